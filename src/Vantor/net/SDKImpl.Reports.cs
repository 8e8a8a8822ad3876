using System.Globalization;
using System.Text.Json.Nodes;
using Vantor.Engine.Hosting;
using Vantor.Native;

namespace Vantor;

public partial class SDKImpl
{
    /// <summary>The week-day mask of a daily notification (bits 1 to 7); the only one that is sent.</summary>
    public const int kEveryDay = 254;

    public override void BeforeEnterReport(string id, string serverid, string roleid)
    {
        ULogger.Info("SDK: BeforeEnterReport id = {0}", id);
        var data = SDKData.Instance;
        var host = GameHost.Current;
        string screen = host == null ? "0X0" : Dec(host.Renderer.ScreenWidth) + "X" + Dec(host.Renderer.ScreenHeight);
        var extra = new HubKitParams
        {
            { "eventname", "clientreport" },
            { "client_ip", USystemConfig.Platform.LocalIPAddress },
            { "opid", Dec(GetOpID()) },
            { "opgameid", Dec(GetOpGameID()) },
            { "server_id", serverid },
            { "account", UserId },
            { "account_register_time", "" },
            { "account_first_ingame_time", "" },
            { "role_id", data.GetString("role_id") },
            { "role_name", data.GetString("role_name") },
            { "level", data.GetString("level") },
            { "vip_level", data.GetString("vip_grade") },
            { "role_register_time", data.GetString("roleCreateTime") },
            { "extra_1", Dec(innerVersion) },
            { "extra_2", screen },
            { "extra_event_id", id },
        };
        Hub.Invoke("stats", "reportCustomData", new HubKitParams
        {
            { "event_id", "adv_effective_report" },
            { "event_label", "HubKit_ClientReport" },
            { "extra", extra },
        });
    }

    public override void ReportDeviceInfo()
    {
        string info = Hub.InvokeString("stats", "getDeviceInfo", null);
        if (info.Length == 0)
            return;
        if (ParseObject(info) is not { } obj)
        {
            ULogger.Warn("SDK: the device info is no JSON object; not reported");
            return;
        }
        var data = SDKData.Instance;
        obj["role_id"] = data.GetString("role_id");
        obj["role_name"] = data.GetString("role_name");
        Report("ReportDeviceInfo", obj.ToJsonString());
    }

    public override void AddLocalNotification(int identifier, string title, string desc, int weekDays, long times, bool enableSound, int badge)
    {
        ULogger.Info("SDK: AddLocalNotification id = {0} title = {1} desc = {2} weekDays = {3} times = {4} enableSound = {5} badge = {6}",
            identifier, title, desc, weekDays, times, enableSound, badge);
        if (weekDays != kEveryDay)
            return;
        var userInfo = new JsonObject { ["identifier"] = Dec(identifier) };
        Hub.Invoke("push", "addLocalNotifcation", new HubKitParams
        {
            { "userInfo", userInfo.ToJsonString() },
            { "identifier", Dec(identifier) },
            { "alertTitle", title },
            { "alertBody", desc },
            { "isSound", enableSound ? "1" : "0" },
            { "badge", badge },
            { "repeat", "1" },
            { "fireDate", Dec(times) },
        });
    }

    public override void AdvReport(string eventID, string? value)
    {
        var data = SDKData.Instance;
        var p = new HubKitParams
        {
            { "event_id", eventID },
            { "osdk_user_id", OsdkUserId },
            { "serverId", data.Get<string>("server_id") },
            { "level", data.Get<string>("level") },
            { "roleId", data.Get<string>("role_id") },
            { "roleName", data.Get<string>("role_name") },
            { "roleType", "-1" },
            { "roleCareer", "-1" },
        };
        AddPairs(p, value);
        Hub.Invoke("advert", "track", p);
    }

    public override void OpenH5View(string url, string extand)
    {
        var data = SDKData.Instance;
        var setting = USystemConfig.Instance;
        Hub.Invoke("h5sdk", "openH5View", new HubKitParams
        {
            { "h5url", url },
            { "ticket", Token },
            { "gameId", Dec(GetGameID()) },
            { "opId", Dec(GetOpID()) },
            { "vip_grade", data.GetString("vip_grade") },
            { "server_id", data.GetString("server_id") },
            { "server_name", data.GetString("server_name") },
            { "role_id", data.GetString("role_id") },
            { "role_name", data.GetString("role_name") },
            { "level", data.GetString("level") },
            { "extend", extand },
            { "mobAppKey", setting.MobAppKey ?? "" },
            { "mobAppSecret", setting.MobAppSecret ?? "" },
        });
    }

    public override void H5CommonCall(string param)
    {
        var p = new HubKitParams();
        AddPairs(p, param);
        Hub.Invoke("h5sdk", "callH5APIForCommon", p);
    }

    public override void GetRemoteLastestServersAsync(int retry, Action? retryCallBack, Action<int, string>? callBack)
    {
        _queryRoleListRetryCount = retry;
        _queryRoleListRetryCallBack = retryCallBack;
        _queryRoleListCallBack = callBack;
        Hub.Invoke("xsdk", "queryRoles", new HubKitParams
        {
            { "opid", GetOpID() },
            { "tolvar_game_id", GetGameID() },
            { "osdk_user_id", OsdkUserId },
            { "opgameid", GetOpGameID() },
            { "backColums", new[] { "op_sid", "socket_domain", "socket_port", "is_active", "is_recommend" } },
        });
    }

    void OnRoleListResult(string result)
    {
        int code = ReadCode("xsdk", "queryRoles", result, out _);
        (int Number, string Text) answer;
        if (code == 1)
        {
            answer = (200, "QueryRoleList  Success");
        }
        else if (_queryRoleListRetryCount > 0)
        {
            ULogger.Info("QueryRoleList  Fail");
            var retry = _queryRoleListRetryCallBack;
            if (retry != null)
                Call("role list retry", retry);
            GetRemoteLastestServersAsync(_queryRoleListRetryCount - 1, retry, _queryRoleListCallBack);
            return;
        }
        else
        {
            answer = (-1, "QueryRoleList  Final Fail");
        }
        _queryRoleListRetryCallBack = null;
        var callback = _queryRoleListCallBack;
        if (callback == null)
            return;
        _queryRoleListCallBack = null;
        ULogger.Info("{0}", answer.Text);
        try
        {
            callback(answer.Number, result);
        }
        catch (Exception e)
        {
            ULogger.Error("SDK: callback role list failed: {0}", e.Message);
        }
    }

    /// <summary>
    /// Adds "name,value" pieces of "|"-separated text as text parameters; other pieces are skipped. A name
    /// already there keeps its first value, so the call still goes out.
    /// </summary>
    static void AddPairs(HubKitParams p, string? text)
    {
        if (string.IsNullOrEmpty(text))
            return;
        foreach (string piece in text.Split('|'))
        {
            string[] parts = piece.Split(',');
            if (parts.Length != 2)
                continue;
            if (!p.TryAdd(parts[0], parts[1]))
                ULogger.Warn("SDK: parameter {0} given twice; the first value is kept", parts[0]);
        }
    }
}
