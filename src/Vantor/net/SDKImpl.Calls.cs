using System.Globalization;
using Vantor.Native;

namespace Vantor;

public partial class SDKImpl
{
    public override void Enter()
    {
        ULogger.Info("SDK: Enter");
        Hub.Invoke(kPlatform, "enterGame", RoleData());
        Hub.Invoke("xsdk", "enterGame", RoleData());
    }

    public override void GetAccountInfo(bool isMask, Action<string>? callback)
    {
        Hub.Invoke(kPlatform, "accountInfo", new HubKitParams { { "isMask", isMask } });
        Store("accountInfo", callback);
    }

    public override void ShowAccountLink(string type, Action<string>? callback)
    {
        Hub.Invoke(kPlatform, "showAccountLink", new HubKitParams { { "bindType", type } });
        Store("showAccountLink", callback);
    }

    public override void CreateRole()
    {
        ULogger.Info("SDK: CreateRole");
        Hub.Invoke(kPlatform, "createRole", RoleData());
        Hub.Invoke("xsdk", "createRole", RoleData());
    }

    public override void LevelUp()
    {
        ULogger.Info("SDK: LevelUp");
        Hub.Invoke(kPlatform, "levelUp", RoleData());
        Hub.Invoke("xsdk", "updateRole", RoleData());
    }

    public override void OpenLoginPage()
    {
        ULogger.Info("SDK: OpenLoginPage");
        Hub.Invoke(kPlatform, "openLoginPage", null);
    }

    public override void OpenHomePage()
    {
        ULogger.Info("SDK: OpenHomePage");
        Hub.Invoke(kPlatform, "openHomePage", RoleData());
    }

    public override bool HasForum() => Hub.InvokeBool(kPlatform, "hasForum", null);

    public override void OpenForum()
    {
        ULogger.Info("SDK: OpenForum");
        if (HasForum())
            Hub.Invoke(kPlatform, "openForum", null);
    }

    public override bool HasUserCenter() => Hub.InvokeBool(kPlatform, "hasUserCenter", null);

    public override void OpenUserCenter()
    {
        ULogger.Info("SDK: OpenUserCenter");
        Hub.Invoke(kPlatform, "openUserCenter", null);
    }

    public override bool HasCustomerService() => Hub.InvokeBool(kPlatform, "hasCustomerService", null);

    public override void OpenCustomerService()
    {
        ULogger.Info("SDK: OpenCustomerService");
        Hub.Invoke(kPlatform, "openCustomerService", null);
    }

    public override void Pay(int price, string productId, string productName, string productDesc, int pointRate, string pointName,
        string orderTitle, string arg)
    {
        // the product id alone: the rest is payment data, which stays out of the log files
        ULogger.Info("SDK: Pay productId = {0}", productId);
        Hub.Invoke(kPlatform, "pay", new HubKitParams
        {
            { "price", price },
            { "productId", productId },
            { "productName", productName },
            { "productDesc", productDesc },
            { "pointRate", pointRate },
            { "pointName", pointName },
            { "orderTitle", orderTitle },
            { "payExtra", arg },
        });
    }

    public override void Report(string id, string? arg)
    {
        ULogger.Info("SDK: Report id = {0}, arg = {1}", id, arg);
        var p = new HubKitParams { { "event_id", id } };
        if (!string.IsNullOrEmpty(arg))
            p.Add("extra", arg);
        Hub.InvokeFloat("stats", "report", p);
    }

    public override string GetDeviceID() => Hub.InvokeString("tools", "getNewDeviceId", null);

    public override void RegisterPush()
    {
        ULogger.Info("SDK: RegisterPush");
        Hub.Invoke("push", "registerPush", new HubKitParams { { "lang", "en" } });
    }

    public override void BindUser()
    {
        ULogger.Info("SDK: BindUser");
        Hub.Invoke("push", "bindUser", new HubKitParams { { "osdk_user_id", OsdkUserId } });
    }

    public override void DeleteLocalNotification(int identifier)
    {
        ULogger.Info("SDK: DeleteLocalNotification id = {0}", identifier);
        Hub.Invoke("push", "deleteLocalNotification", new HubKitParams { { "identifier", Dec(identifier) } });
    }

    public override void DeleteAllLocalNotifications()
    {
        ULogger.Info("SDK: DeleteAllLocalNotifications");
        Hub.Invoke("push", "deleteAllLocalNotifications", null);
    }

    public override string GetLanguage() => Hub.InvokeString("tools", "getLanguage", null);

    public override string GetCountry() => Hub.InvokeString("tools", "getCountry", null);

    public override string GetContinent() => "AP";

    public override void Copy(string text) => Hub.Invoke("tools", "copyToClipboard", new HubKitParams { { "value", text } });

    public override void SetScreenLight(double light) => Hub.Invoke("tools", "setScreenLight", new HubKitParams { { "value", light } });

    public override string GetAppName() => Hub.InvokeString("tools", "getAppName", null);

    /// <summary>The operator id; the setting `TestOpID` (with a warning) when the SDK's text is no decimal number.</summary>
    public override int GetOpID() => ReadId("tolvar", "opid", USystemConfig.Instance.TestOpID);

    public override int GetOpGameID() => ReadId("tolvar", "opgameid", 0);

    public override int GetGameID() => ReadId("config", "tolvar_game_id", 0);

    public override string GetFieldNameOfServerName() => "server_name";

    public override string GetFieldNameOfServerList() => "data.list";

    public override string GetFieldNameOfServerStatus() => "new_style";

    public override string GetFieldNameOfRoleUpdateTime() => "roleLoginTime";

    public override string GetFieldNameOfAccount() => "osdk_user_id";

    public override string GetServerStatusMapStr() => "1,1;" + "3,2;" + "4,5;" + "5,4;" + "6,5;" + "7,5";

    public override int GetQueryRoleListSuccessCode() => 1;

    public override void SetRoleData(int enumid, string value)
    {
        if (enumid < 0 || enumid >= ENUMIDS.Length)
        {
            ULogger.Warn("SDK: SetRoleData id {0} is outside 0 to {1}; ignored", enumid, ENUMIDS.Length - 1);
            return;
        }
        SDKData.Instance.Set(ENUMIDS[enumid], value);
    }

    public override void SetRemoteLastestServers(string url) { }

    public override void SetH5Callback(Action<string>? pay, Action? onClose, Action<string>? common)
    {
        mH5PayCallback = pay;
        mH5OnCloseCallback = onClose;
        mH5CommonCallback = common;
    }

    public override void InitTolvarPlay() =>
        Hub.Invoke("social", "TolvarPInit", new HubKitParams { { "language", "TolvarPlayLanguageTypeZh" } });

    public override void LoginTolvarPlay()
    {
        var data = SDKData.Instance;
        Hub.Invoke("social", "TolvarPLogin", new HubKitParams
        {
            { "role_name", data.GetString("role_name") },
            { "role_id", data.GetString("role_id") },
            { "server_id", data.GetString("server_id") },
            { "osdk_ticket", Token },
            { "avatar_identity", "" },
        });
    }

    public override bool IsTolvarPlayAvailable() => Hub.InvokeBool("social", "TolvarPAvaliable", null);

    public override void ShowTolvarPlay() => Hub.Invoke("social", "TolvarPShow", null);

    public override void LogoutTolvarPlay() => Hub.Invoke("social", "TolvarPLogout", null);

    public override void CloseTolvarPlay() => Hub.Invoke("social", "TolvarPLogout", null);

    public override void SetTolvarPlayViewAppearListener() => Hub.Invoke("social", "TolvarPSetViewAppearListener", null);

    int ReadId(string module, string key, int fallback)
    {
        string text = Hub.InvokeString(module, "getValue", new HubKitParams { { "key", key } });
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int id))
            return id;
        ULogger.Warn("SDK: {0} \"{1}\" is no decimal number; {2} used", key, text, fallback);
        return fallback;
    }

    /// <summary>The whole role and account map as call parameters.</summary>
    static HubKitParams RoleData()
    {
        var p = new HubKitParams();
        foreach (var pair in SDKData.Instance.Data)
            p.Add(pair.Key, pair.Value);
        return p;
    }

    void Store(string func, Action<string>? callback) => mCallbacks[kPlatform][func] = callback;

    static string Dec(long n) => n.ToString(CultureInfo.InvariantCulture);
}
