using System.Text;
using System.Text.Json;

namespace Vantor.Native;

/// <summary>
/// The desktop's publisher SDK: answers each call as a phone SDK would, from <see cref="StandInSettings"/>.
/// Asynchronous answers go out as raw messages to the scene object named at init, so they arrive in a later
/// frame, never inside the call. Reports, advert tracks and local notifications are appended to a journal
/// file, one JSON line per call.
/// </summary>
public sealed class HubKitStandIn : IHubKitPlatform
{
    readonly StandInSettings mSettings;
    readonly string? mJournalPath;
    string? mTarget;
    int mRoleFailuresLeft;
    int mOrders;
    bool mJournalFailed;

    public HubKitStandIn(StandInSettings settings, string? journalPath)
    {
        mSettings = settings;
        mJournalPath = journalPath;
        mRoleFailuresLeft = settings.QueryRolesFailures;
    }

    public StandInSettings Settings => mSettings;

    public string? JournalPath => mJournalPath;

    public void OpenLog(bool isShow) { }

    public void Init(string gameObjectName)
    {
        mTarget = gameObjectName;
        Answer("platform", "init", Result(mSettings.InitCode, null));
    }

    public string? Call(string module, string function, string parameters)
    {
        switch (module, function)
        {
            case ("platform", "login"):
                Answer(module, function, mSettings.LoginCode == 1
                    ? Result(1, w => w.WriteString("osdk_ticket", Ticket()))
                    : Result(mSettings.LoginCode, null, "login refused"));
                return null;
            case ("platform", "logout"):
            case ("platform", "exit"):
            case ("platform", "showAccountLink"):
            case ("push", "bindUser"):
            case ("social", "TolvarPLogin"):
                Answer(module, function, Result(1, null));
                return null;
            case ("platform", "accountInfo"):
                Answer(module, function, Result(1, w => w.WriteString("osdk_user_id", mSettings.AccountId)));
                return null;
            case ("platform", "pay"):
                Answer("platform", "payOrderId", Result(1, w =>
                {
                    w.WriteString("orderId", "standin-" + (++mOrders).ToString(System.Globalization.CultureInfo.InvariantCulture));
                    w.WriteString("productId", Param(parameters, "productId"));
                }));
                return null;
            case ("platform", "hasForum"):
                return mSettings.HasForum ? "true" : "false";
            case ("platform", "hasUserCenter"):
                return mSettings.HasUserCenter ? "true" : "false";
            case ("platform", "hasCustomerService"):
                return mSettings.HasCustomerService ? "true" : "false";
            case ("social", "TolvarPAvaliable"):
                return "false";
            case ("tolvar", "getValue"):
                return Param(parameters, "key") switch
                {
                    "opid" => mSettings.OpId,
                    "opgameid" => mSettings.OpGameId,
                    _ => "",
                };
            case ("config", "getValue"):
                return Param(parameters, "key") == "tolvar_game_id" ? mSettings.GameId : "";
            case ("xsdk", "queryRoles"):
                if (mRoleFailuresLeft > 0)
                {
                    mRoleFailuresLeft--;
                    Answer(module, function, Result(0, null, "role query failed"));
                }
                else
                {
                    Answer(module, function, Result(1, w =>
                    {
                        w.WritePropertyName("list");
                        w.WriteRawValue(mSettings.RolesJson);
                    }));
                }
                return null;
            case ("stats", "getDeviceInfo"):
                return "{\"device_id\":\"standin-device\",\"device_model\":\"desktop\",\"os\":\"desktop\"}";
            case ("tools", "getNewDeviceId"):
                return "standin-device";
            case ("tools", "getLanguage"):
                return "en";
            case ("tools", "getCountry"):
                return "US";
            case ("tools", "getAppName"):
                return "Vantor";
            case ("stats", "report"):
                Journal(module, function, parameters);
                return "0";
            case ("stats", "reportCustomData"):
            case ("advert", "track"):
            case ("push", "deleteLocalNotification"):
            case ("push", "deleteAllLocalNotifications"):
                Journal(module, function, parameters);
                return null;
            case ("push", "addLocalNotifcation"):
                Journal(module, function, parameters);
                Answer(module, function, Result(1, null));
                return null;
            case ("push", "registerPush"):
                Answer(module, function, Result(1, w => w.WriteString("token", "standin-push-token")));
                return null;
            default:
                return null;
        }
    }

    string Ticket() =>
        Convert.ToBase64String(Encoding.UTF8.GetBytes(Json(w =>
        {
            w.WriteStartObject();
            w.WriteString("osdk_user_id", mSettings.AccountId);
            w.WriteEndObject();
        })));

    void Answer(string module, string function, string result)
    {
        if (mTarget == null)
        {
            NativeLog.Warn("SDK stand-in: " + module + "." + function + " before init; no answer");
            return;
        }
        PlatformMessenger.Send(mTarget, Json(w =>
        {
            w.WriteStartObject();
            w.WriteString("modulename", module);
            w.WriteString("methodname", function);
            w.WriteString("result", result);
            w.WriteEndObject();
        }));
    }

    void Journal(string module, string function, string parameters)
    {
        if (mJournalPath == null || mJournalFailed)
            return;
        string line = Json(w =>
        {
            w.WriteStartObject();
            w.WriteString("module", module);
            w.WriteString("function", function);
            w.WritePropertyName("params");
            if (IsJson(parameters))
                w.WriteRawValue(parameters);
            else
                w.WriteNullValue();
            w.WriteEndObject();
        });
        try
        {
            string? dir = Path.GetDirectoryName(mJournalPath);
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            File.AppendAllText(mJournalPath, line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            mJournalFailed = true;
            NativeLog.Warn("SDK stand-in: journal " + mJournalPath + " cannot be written (" + e.Message + "); journal off");
        }
    }

    static bool IsJson(string text)
    {
        if (string.IsNullOrEmpty(text))
            return false;
        using var doc = JsonText.Parse(text, JsonText.Strict, out _);
        return doc != null;
    }

    /// <summary>A top-level text (or number) parameter of a call; "" when absent.</summary>
    static string Param(string parameters, string name)
    {
        if (string.IsNullOrEmpty(parameters))
            return "";
        using var doc = JsonText.Parse(parameters, JsonText.Strict, out _);
        if (doc != null && doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty(name, out var v))
            return v.ValueKind == JsonValueKind.String ? v.GetString()! : v.GetRawText();
        return "";
    }

    static string Result(int code, Action<Utf8JsonWriter>? data, string? msg = null) =>
        Json(w =>
        {
            w.WriteStartObject();
            w.WriteNumber("code", code);
            if (data != null)
            {
                w.WriteStartObject("data");
                data(w);
                w.WriteEndObject();
            }
            if (msg != null)
                w.WriteString("msg", msg);
            w.WriteEndObject();
        });

    static string Json(Action<Utf8JsonWriter> write)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
            write(w);
        return Encoding.UTF8.GetString(ms.GetBuffer(), 0, (int)ms.Length);
    }
}
