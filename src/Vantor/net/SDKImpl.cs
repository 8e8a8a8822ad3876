using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vantor.Engine.Storage;
using Vantor.Native;

namespace Vantor;

/// <summary>
/// The SDK binding over <see cref="HubKit"/>: per-call callbacks (module "platform" only), the answers'
/// dispatch, the login identity and the report parameters filled from <see cref="SDKData"/>. An answer that
/// cannot be read counts as a failure of that call; nothing thrown by a handler or callback leaves
/// <see cref="OnCallBack"/>. No log line shows a ticket, payment data or the web view's secret.
/// </summary>
public partial class SDKImpl : SDKInterface
{
    /// <summary>The code handed on when an answer cannot be read.</summary>
    public const int kUnreadableCode = -1;

    public static readonly string[] ENUMIDS = ["", "role_id", "role_name", "level", "vip_grade", "server_id", "server_name", "opSid", "roleCreateTime"];

    const string kPlatform = "platform";

    readonly Func<IHubKitPlatform?> mPlatformFactory;
    HubKit? mHub;
    bool? mLoginOutcome;

    public SDKCallBackManager? mCallbackMan;
    public Action<string>? mH5PayCallback;
    public Action? mH5OnCloseCallback;
    public Action<string>? mH5CommonCallback;
    public readonly Dictionary<string, Dictionary<string, Action<string>?>> mCallbacks = new() { [kPlatform] = new() };

    protected int _queryRoleListRetryCount;
    protected Action? _queryRoleListRetryCallBack;
    protected Action<int, string>? _queryRoleListCallBack;

    public SDKImpl() : this(null)
    {
    }

    /// <param name="platform">Makes the native SDK behind the binding at its first call; null: the desktop stand-in.</param>
    protected SDKImpl(Func<IHubKitPlatform?>? platform)
    {
        SERVER_STATE_STR = "retCode";
        SERVER_STATE_VALUE = "000";
        mPlatformFactory = platform ?? SdkStandInSetup.Create;
    }

    /// <summary>The SDK's instance, bound to its platform on first use and made the one the raw-message receiver uses.</summary>
    protected HubKit Hub
    {
        get
        {
            if (mHub == null)
            {
                mHub = new HubKit(mPlatformFactory());
                HubKit.Instance = mHub;
            }
            return mHub;
        }
    }

    public override void Init(string gameObjectName, ISDKCallBackManager callBackManager)
    {
        ULogger.Info("SDK: Init");
        SdkState = 0;
        mCallbackMan = new SDKCallBackManager(callBackManager);
        Store("init", OnInitResult);
        Hub.OpenLog(USystemConfig.Instance.IsDevelopMode);
        Hub.Init(gameObjectName, mCallbackMan);
    }

    public override void Login(Action<int>? callback)
    {
        ULogger.Info("SDK: Login");
        Hub.Invoke(kPlatform, "login", null);
        Store("login", result => OnLoginResult(result, callback));
    }

    public override void Logout(Action<int>? callback)
    {
        ULogger.Info("SDK: Logout");
        Store("logout", result => OnLogoutResult(result, callback));
        Hub.Invoke(kPlatform, "logout", null);
    }

    public override void Exit(Action<int>? callback)
    {
        ULogger.Info("SDK: Exit");
        Hub.Invoke(kPlatform, "exit", null);
        Store("exit", result => Call("platform.exit", callback, ReadCode(kPlatform, "exit", result, out _)));
    }

    public override void CallBack(string msg)
    {
        _ = Hub;
        PlatformCallHubKit.CallBack(msg);
    }

    public override void OnException(int code, string msg) =>
        ULogger.Error("SDK: On Exception code = {0}, msg = {1}", code, msg ?? "-");

    public override void OnCallBack(string moduleName, string funcName, string result)
    {
        moduleName ??= "";
        funcName ??= "";
        result ??= "";
        ULogger.Info("SDK: On Callback module = {0} func = {1}", moduleName, funcName);
        mLoginOutcome = null;
        if (mCallbacks.TryGetValue(moduleName, out var byFunc) && byFunc.TryGetValue(funcName, out var handler) && handler != null)
        {
            // one-shot callbacks leave before they run, so one that asks again keeps its new callback
            if (moduleName == kPlatform && funcName != "login" && funcName != "logout")
                byFunc[funcName] = null;
            Call(moduleName + "." + funcName, handler, result);
        }
        try
        {
            Dispatch(moduleName, funcName, result);
        }
        catch (Exception e)
        {
            ULogger.Error("SDK: answer of {0}.{1} failed: {2}", moduleName, funcName, e.Message);
        }
    }

    void Dispatch(string module, string func, string result)
    {
        switch (module)
        {
            case kPlatform when func == "login":
                Call("OnLogin", OnLogin, mLoginOutcome ?? ReadCode(module, func, result, out _) == 1);
                break;
            case kPlatform when func == "logout":
                Call("OnLogout", OnLogout, ReadCode(module, func, result, out _) == 1);
                break;
            case kPlatform when func == "payOrderId":
                ReadCode(module, func, result, out var order);
                if (order != null)
                    Hub.Invoke("h5sdk", "callH5APIForOderID", new HubKitParams { { "orderId", order?["data"]?.ToJsonString() ?? "null" } });
                break;
            case "push":
            {
                int code = ReadCode(module, func, result, out _);
                ULogger.Info("模式方法名{0}", module);
                ULogger.Info("方法名{0}", func);
                ULogger.Info("结果{0}", code);
                break;
            }
            case "xsdk" when func == "queryRoles":
                OnRoleListResult(result);
                break;
            case "xsdk" when func == "queryLastRole":
                if (ReadCode(module, func, result, out var last) != 1)
                    ULogger.Info("查询角色失败，msg为：{0}", Text(last?["msg"]));
                break;
            case "social" when func == "TolvarPLogin":
                ULogger.Info("HubKit TolvarPlay LoginResult = {0}", ReadCode(module, func, result, out _));
                break;
            case "h5sdk" when func == "callNativeAPIForPay":
                if (mH5PayCallback != null)
                {
                    ReadCode(module, func, result, out var pay);
                    Call("h5 pay", mH5PayCallback, Text(pay?["data"]));
                }
                break;
            case "h5sdk" when func == "callNativeAPIForCommon":
                Call("h5 common", mH5CommonCallback, result);
                break;
            case "h5sdk" when func == "H5ViewDidClose":
                if (mH5OnCloseCallback != null)
                    Call("h5 close", mH5OnCloseCallback);
                break;
        }
    }

    void OnInitResult(string result)
    {
        int code = ReadCode(kPlatform, "init", result, out _);
        if (code == 1)
        {
            SdkState = 1;
        }
        else
        {
            SdkState = -1;
            ULogger.Warn("SDK Init Error: code:{0}", code);
        }
        AdvReport("ad_open", null);
    }

    void OnLoginResult(string result, Action<int>? callback)
    {
        int code = ReadCode(kPlatform, "login", result, out var root);
        if (code == 1)
        {
            if (TryReadIdentity(root!, out string token, out string userId))
            {
                Token = token;
                OsdkUserId = userId;
                UserId = userId;
                var data = SDKData.Instance;
                data.Set("opid", GetOpID());
                data.Set("tolvar_game_id", GetGameID());
                data.Set("userId", UserId);
                data.Set("osdk_user_id", OsdkUserId);
                data.Set("extend", "");
            }
            else
            {
                ULogger.Warn("SDK: the login ticket cannot be read; the signed-in account is kept");
                code = kUnreadableCode;
            }
        }
        mLoginOutcome = code == 1;
        Call("platform.login", callback, code);
    }

    void OnLogoutResult(string result, Action<int>? callback)
    {
        int code = ReadCode(kPlatform, "logout", result, out _);
        if (code == 1)
        {
            Token = "";
            OsdkUserId = "";
            UserId = "";
            SDKData.Instance.Clear();
        }
        Call("platform.logout", callback, code);
    }

    /// <summary>The ticket of <c>data.osdk_ticket</c> and the account id inside it (Base64 of a JSON object).</summary>
    static bool TryReadIdentity(JsonNode root, out string token, out string userId)
    {
        token = userId = "";
        if (root["data"] is not JsonObject data || Text(data["osdk_ticket"]) is not { Length: > 0 } ticket)
            return false;
        string decoded = UCoreUtil.Base64ToUTF8String(ticket);
        if (decoded.Length == 0 || ParseObject(decoded) is not { } inner || Text(inner["osdk_user_id"]) is not { Length: > 0 } id)
            return false;
        token = ticket;
        userId = id;
        return true;
    }

    /// <summary>
    /// The answer's `code` (a whole number, or its decimal text); <see cref="kUnreadableCode"/> with a warning
    /// naming the call (never the text) when the answer is no JSON object or the code no whole number.
    /// </summary>
    protected static int ReadCode(string module, string func, string result, out JsonObject? root)
    {
        root = ParseObject(result);
        if (root == null)
        {
            ULogger.Warn("SDK: the answer of {0}.{1} is no JSON object", module, func);
            return kUnreadableCode;
        }
        if (ReadInt(root["code"]) is int code)
            return code;
        ULogger.Warn("SDK: the answer of {0}.{1} has no whole-number code", module, func);
        return kUnreadableCode;
    }

    protected static JsonObject? ParseObject(string? text) =>
        string.IsNullOrEmpty(text) ? null : JsonText.ParseNode(text, JsonText.Strict, out _) as JsonObject;

    static int? ReadInt(JsonNode? node)
    {
        if (node is not JsonValue v)
            return null;
        if (v.TryGetValue(out int i))
            return i;
        if (v.TryGetValue(out string? s) && int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out i))
            return i;
        return null;
    }

    /// <summary>A text value as it stands, any other JSON as its JSON text; "" for none.</summary>
    static string Text(JsonNode? node) =>
        node is JsonValue v && v.TryGetValue(out string? s) ? s : node?.ToJsonString() ?? "";

    static void Call<T>(string what, Action<T>? callback, T arg)
    {
        if (callback == null)
            return;
        try
        {
            callback(arg);
        }
        catch (Exception e)
        {
            ULogger.Error("SDK: callback {0} failed: {1}", what, e.Message);
        }
    }

    static void Call(string what, Action callback)
    {
        try
        {
            callback();
        }
        catch (Exception e)
        {
            ULogger.Error("SDK: callback {0} failed: {1}", what, e.Message);
        }
    }
}
