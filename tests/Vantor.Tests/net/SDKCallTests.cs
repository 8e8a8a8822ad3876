/*
 * Tests the SDK binding through a scope that records the calls it makes, feeds it answers and
 * captures the log. Most tests set role data or settings, make one call on the facade, then
 * compare the recorded module, function and JSON parameters. Where answers matter, Settle lets
 * pending ones come in, or Answer hands one over directly. Role data lives in the shared SDKData
 * instance, from which several calls build their parameters. The last class sends a raw message in
 * through the receiver interface instead.
 */
using System.Text.Json;
using Vantor.Engine.Platform;
using Vantor.Native;

namespace Vantor.Tests.net;

[Collection("Static")]
public sealed class SDKCallTests
{
    /// <summary>
    /// Flattens an object to name and text: strings lose their quotes and other values keep their
    /// JSON form. A number -1 and a string "-1" therefore compare as equal.
    /// </summary>
    static Dictionary<string, string?> Texts(JsonElement obj) =>
        obj.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : p.Value.GetRawText());

    [Theory]
    [InlineData(false, new[] { "platform.hasForum" })]
    [InlineData(true, new[] { "platform.hasForum", "platform.openForum" })]
    public void OpenForum_asks_first_and_sends_only_when_there_is_a_forum(bool hasForum, string[] calls)
    {
        using var s = new SdkScope("{\"has_forum\":" + (hasForum ? "true" : "false") + "}");
        // Drops what was recorded so far, so that the list holds the calls of OpenForum alone.
        s.Calls.List.Clear();
        s.Facade.OpenForum();
        // The question goes out in both cases; the call that opens the forum follows only when the
        // answer was true.
        Assert.Equal(calls, s.Calls.Names);
        Assert.True(s.Logged("[Info]:SDK: OpenForum"));
    }

    [Fact]
    public void Role_data_by_id_and_the_shared_map_reads()
    {
        using var s = new SdkScope();
        // Role data is set by a numeric id, which is turned into the field name under which the
        // map keeps it, here "vip_grade".
        s.Facade.SetRoleData(SDK.KEY_VIP_GRADE, "5");
        Assert.Equal("5", SDKData.Instance.GetString("vip_grade"));
        // A missing field reads as an empty string through GetString, but as the default of the
        // type through Get: null for a string, 0 for an int.
        Assert.Equal("", SDKData.Instance.GetString("missing"));
        Assert.Null(SDKData.Instance.Get<string>("missing"));
        Assert.Equal(0, SDKData.Instance.Get<int>("missing"));

        // Ids outside the known range are ignored with a warning each, so the map still has its
        // single entry and the log has two warnings.
        s.Facade.SetRoleData(-1, "x");
        s.Facade.SetRoleData(9, "x");
        Assert.Single(SDKData.Instance.Data);
        Assert.Equal(2, s.Log.Lines.Count(l => l.Msg.Contains("SetRoleData id", StringComparison.Ordinal) && l.Type == ELogType.eLT_Warn));

        Assert.Same(SDK.Instance, SDK.Instance);
        Assert.Equal(("retCode", "000"), (SDK.Instance.server_state_str, SDK.Instance.server_state_value));
    }

    // the call, the calls it makes with their parameters (the role map where it is sent whole), its log line
    static readonly Dictionary<string, (Action<SDK, Action<string>> Call, string[] Calls, string Params, string? Log)> kRecorded = new()
    {
        ["Enter"] = ((f, _) => f.Enter(), ["platform.enterGame", "xsdk.enterGame"], "map", "SDK: Enter"),
        ["CreateRole"] = ((f, _) => f.CreateRole(), ["platform.createRole", "xsdk.createRole"], "map", "SDK: CreateRole"),
        ["LevelUp"] = ((f, _) => f.LevelUp(), ["platform.levelUp", "xsdk.updateRole"], "map", "SDK: LevelUp"),
        ["OpenHomePage"] = ((f, _) => f.OpenHomePage(), ["platform.openHomePage"], "map", "SDK: OpenHomePage"),
        ["GetAccountInfo"] = ((f, cb) => f.GetAccountInfo(true, cb), ["platform.accountInfo"], """{"isMask":true}""", null),
        ["ShowAccountLink"] = ((f, cb) => f.ShowAccountLink("fb", cb), ["platform.showAccountLink"], """{"bindType":"fb"}""", null),
        ["BindUser"] = ((f, _) => f.BindUser(), ["push.bindUser"], """{"osdk_user_id":""}""", "SDK: BindUser"),
        ["Copy"] = ((f, _) => f.Copy("hi"), ["tools.copyToClipboard"], """{"value":"hi"}""", null),
        ["SetScreenLight"] = ((f, _) => f.SetScreenLight(0.5), ["tools.setScreenLight"], """{"value":0.5}""", null),
    };

    /// <summary>
    /// Attribute arguments must be constants, so each case passes a key and the delegate with its
    /// expectations is looked up in kRecorded. A new entry there needs its own line here to run.
    /// </summary>
    [Theory]
    [InlineData("Enter")]
    [InlineData("CreateRole")]
    [InlineData("LevelUp")]
    [InlineData("OpenHomePage")]
    [InlineData("GetAccountInfo")]
    [InlineData("ShowAccountLink")]
    [InlineData("BindUser")]
    [InlineData("Copy")]
    [InlineData("SetScreenLight")]
    public void Each_call_sends_its_module_calls_with_its_parameters_and_a_stored_callback_fires_once(string name)
    {
        using var s = new SdkScope();
        s.Settle();
        // These two values make up the whole role map, so a call that sends it gives exactly
        // {"role_id":"r1","opid":7}, in the order they were set.
        s.Facade.SetRoleData(SDK.KEY_ROLE_ID, "r1");
        SDKData.Instance.Set("opid", 7);
        s.Calls.List.Clear();
        var heard = new List<string>();
        var (call, calls, parameters, log) = kRecorded[name];

        call(s.Facade, heard.Add);

        Assert.Equal(calls, s.Calls.Names);
        // The word "map" in the table means the whole role map; any other text is the literal JSON
        // expected.
        string expected = parameters == "map" ? """{"role_id":"r1","opid":7}""" : parameters;
        Assert.All(s.Calls.List, c => Assert.Equal(expected, c.Params));
        if (log != null)
            Assert.True(s.Logged("[Info]:" + log), log);
        // Removes the answers that the calls themselves caused, so that the two given by hand
        // below are the ones a callback hears.
        s.DropAnswers();
        string function = calls[0].Split('.')[1];
        s.Answer("platform", function, "{\"code\":1,\"n\":1}");
        s.Answer("platform", function, "{\"code\":1,\"n\":2}");
        // These two calls keep the caller's callback. It must get the first answer and be gone at
        // the second; for the other calls the list stays empty.
        bool stores = name is "GetAccountInfo" or "ShowAccountLink";
        Assert.Equal(stores ? ["{\"code\":1,\"n\":1}"] : [], heard);
    }

    /// <summary>
    /// In the first case "b" has one part and "c,2,3" has three, so both are skipped. In the
    /// second, a repeated "a" and a pair named like the fixed event_id lose to the value already
    /// there, with a warning.
    /// </summary>
    [Theory]
    [InlineData("a,1|b|c,2,3|d,4", "a=1 d=4", false)]
    [InlineData("a,1|a,2|event_id,evil", "a=1", true)]
    [InlineData("", "", false)]
    public void AdvReport_adds_the_two_part_pairs_after_the_fixed_parameters_keeping_the_first_of_a_name(string value, string pairs, bool warned)
    {
        using var s = new SdkScope();
        s.Facade.SetRoleData(SDK.KEY_SERVER_ID, "s1");
        s.Calls.List.Clear();
        s.Facade.AdvReport("level_up", value);
        var sent = Texts(Assert.Single(s.Calls.Of("advert", "track")));
        var expected = new Dictionary<string, string?>
        {
            ["event_id"] = "level_up", ["osdk_user_id"] = "", ["serverId"] = "s1", ["level"] = "null", ["roleId"] = "null",
            ["roleName"] = "null", ["roleType"] = "-1", ["roleCareer"] = "-1",
        };
        // The accepted pairs are added to the fixed parameters, written in the test data as "a=1
        // d=4".
        foreach (var pair in pairs.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            expected[pair.Split('=')[0]] = pair.Split('=')[1];
        Assert.Equal(expected, sent);
        Assert.Equal(warned, s.Logged("given twice"));
    }

    [Fact]
    public void A_local_notification_is_sent_only_for_every_day_and_every_notification_call_is_journaled()
    {
        using var s = new SdkScope();
        // The mask 62 has five bits set and 254 below has seven. The first call is logged but
        // sends nothing to the push module; the second is sent.
        s.Facade.AddLocalNotification(3, "Title", "Body", 62, 1700000000, true, 2);
        Assert.True(s.Logged("SDK: AddLocalNotification id = 3 title = Title desc = Body weekDays = 62"));
        Assert.Empty(s.Calls.Of("push", "addLocalNotifcation"));

        s.Facade.AddLocalNotification(3, "Title", "Body", 254, 1700000000, false, 2);
        s.Facade.DeleteLocalNotification(3);
        s.Facade.DeleteAllLocalNotifications();
        var sent = Assert.Single(s.Journal("push", "addLocalNotifcation"));
        // The order of the properties is checked as well as their names, so reordering them in the
        // binding fails here.
        Assert.Equal(["userInfo", "identifier", "alertTitle", "alertBody", "isSound", "badge", "repeat", "fireDate"],
            sent.EnumerateObject().Select(p => p.Name));
        // The id, the flags and the time go out as strings, and the id appears a second time as
        // JSON text inside userInfo; the badge remains a number. The false passed for sound
        // becomes "0".
        Assert.Equal(("{\"identifier\":\"3\"}", "3", "Title", "Body", "0", 2, "1", "1700000000"),
            (sent.GetProperty("userInfo").GetString(), sent.GetProperty("identifier").GetString(), sent.GetProperty("alertTitle").GetString(),
                sent.GetProperty("alertBody").GetString(), sent.GetProperty("isSound").GetString(), sent.GetProperty("badge").GetInt32(),
                sent.GetProperty("repeat").GetString(), sent.GetProperty("fireDate").GetString()));
        Assert.Equal("3", Assert.Single(s.Journal("push", "deleteLocalNotification")).GetProperty("identifier").GetString());
        Assert.Single(s.Journal("push", "deleteAllLocalNotifications"));
    }

    /// <summary>
    /// With three failures and two retries, the first attempt and both retries fail, so the answer
    /// is -1. With one failure the first retry succeeds and the second is not used. Without a
    /// failure no retry is reported.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 2, -1, "QueryRoleList  Final Fail")]
    [InlineData(1, 2, 1, 200, "QueryRoleList  Success")]
    [InlineData(0, 0, 0, 200, "QueryRoleList  Success")]
    public void The_role_query_retries_on_failure_then_answers_once(int failures, int retry, int retries, int number, string text)
    {
        using var s = new SdkScope("{\"query_roles_failures\":" + failures + ",\"roles\":[{\"op_sid\":\"7\"}]}");
        s.Settle();
        int retried = 0;
        var answers = new List<(int, string)>();
        s.Facade.GetRemoteLastestServersAsync(retry, () => retried++, (n, r) => answers.Add((n, r)));
        // Each round lets pending answers in. Four are enough for the longest case, which takes
        // three attempts.
        for (int i = 0; i < 4; i++)
            s.Settle();
        Assert.Equal(retries, retried);
        // However many attempts were made, the caller gets one answer.
        var (n, result) = Assert.Single(answers);
        Assert.Equal(number, n);
        Assert.True(s.Logged("[Info]:" + text));
        if (number == 200)
            Assert.Equal("7", JsonDocument.Parse(result).RootElement.GetProperty("data").GetProperty("list")[0].GetProperty("op_sid").GetString());
        var query = s.Calls.Of("xsdk", "queryRoles")[0];
        Assert.Equal(("2173", "1001", "1", JsonValueKind.Array),
            (query.GetProperty("opid").GetRawText(), query.GetProperty("tolvar_game_id").GetRawText(), query.GetProperty("opgameid").GetRawText(),
                query.GetProperty("backColums").ValueKind));
    }

    [Fact]
    public void The_channel_ids_come_from_the_SDK_on_phones_and_fall_back_on_text_that_is_no_number()
    {
        using var s = new SdkScope("{\"opid\":\"12x\",\"opgameid\":\"\",\"tolvar_game_id\":\"55\"}");
        s.Gateway.Setting.TestOpID = 4321;
        Assert.Equal(4321, s.Facade.GetOpID()); // desktop: the setting, without asking
        Assert.Empty(s.Calls.Of("tolvar", "getValue"));
        // Impl does ask the SDK, gets "12x" and falls back on the setting, 4321. The game id of
        // the operator is an empty text and becomes 0, while "55" is a proper number and is used.
        Assert.Equal((4321, 0, 55), (s.Impl.GetOpID(), s.Facade.GetOpGameID(), s.Facade.GetGameID()));
        Assert.True(s.Logged("[Warn]:SDK: opid \"12x\" is no decimal number; 4321 used"));
        Assert.True(s.Logged("[Warn]:SDK: opgameid \"\" is no decimal number; 0 used"));
    }

    /// <summary>
    /// Both conditions are needed: the switch does nothing on the desktop, and a phone with the
    /// switch off counts as not in use. The op id shows which source was taken, 99 from the SDK or
    /// 2173 from the setting.
    /// </summary>
    [Theory]
    [InlineData(PlatformCode.DesktopPlayer, true, false)]
    [InlineData(PlatformCode.Android, false, false)]
    [InlineData(PlatformCode.Android, true, true)]
    [InlineData(PlatformCode.IOS, true, true)]
    public void The_SDK_is_in_use_only_on_a_phone_with_the_switch_on(PlatformCode platform, bool enableSdk, bool enabled)
    {
        using var s = new SdkScope("{\"opid\":\"99\"}", platform);
        s.Gateway.Setting.IsEnableSDK = enableSdk;
        s.Gateway.Setting.TestOpID = 2173;
        Assert.Equal(enabled, s.Facade.IsEnabled);
        Assert.Equal(enabled ? 99 : 2173, s.Facade.GetOpID());
    }

    [Fact]
    public void The_client_report_carries_the_nested_extra_map_in_order()
    {
        using var s = new SdkScope();
        s.Gateway.Platform.LocalIPAddress = "10.1.2.3";
        s.Gateway.Setting.InnerVersion = 9;
        s.Facade.Init(SdkScope.kObject, s.Component);
        s.Facade.SetRoleData(SDK.KEY_ROLE_ID, "r1");
        s.Facade.SetRoleData(SDK.KEY_VIP_GRADE, "3");
        // The second argument ends up as server_id; the third, "ignored", appears nowhere in the
        // expected report.
        s.Facade.BeforeEnterReport("SDKInit", "srv", "ignored");
        var report = Assert.Single(s.Journal("stats", "reportCustomData"));
        Assert.Equal(("adv_effective_report", "HubKit_ClientReport"),
            (report.GetProperty("event_id").GetString(), report.GetProperty("event_label").GetString()));
        // Here extra is a nested object, not JSON inside a string. Comparing a list of pairs
        // checks the order too, and role fields that were not set are sent as empty strings.
        var extra = report.GetProperty("extra");
        Assert.Equal(
            [
                ("eventname", "clientreport"), ("client_ip", "10.1.2.3"), ("opid", "2173"), ("opgameid", "1"), ("server_id", "srv"),
                ("account", ""), ("account_register_time", ""), ("account_first_ingame_time", ""), ("role_id", "r1"), ("role_name", ""),
                ("level", ""), ("vip_level", "3"), ("role_register_time", ""), ("extra_1", "9"), ("extra_2", "1280X720"),
                ("extra_event_id", "SDKInit"),
            ],
            extra.EnumerateObject().Select(p => (p.Name, p.Value.GetString())));
        Assert.True(s.Logged("[Info]:SDK: BeforeEnterReport id = SDKInit"));
    }

    [Fact]
    public void Fixed_answers_of_the_binding()
    {
        using var s = new SdkScope();
        var f = s.Facade;
        Assert.Equal("1,1;3,2;4,5;5,4;6,5;7,5", f.GetServerStatusMapStr());
        Assert.Equal(("server_name", "data.list", "new_style", "roleLoginTime", "osdk_user_id"),
            (f.GetFieldNameOfServerName(), f.GetFieldNameOfServerList(), f.GetFieldNameOfServerStatus(), f.GetFieldNameOfRoleUpdateTime(),
                f.GetFieldNameOfAccount()));
        Assert.Equal((1, "AP"), (f.GetQueryRoleListSuccessCode(), f.GetContinent()));
        // A null message is logged as "-" and does not throw.
        f.OnException(5, null!);
        Assert.True(s.Logged("[Error]:SDK: On Exception code = 5, msg = -"));
    }

    [Fact]
    public void Device_info_is_reported_with_the_role_fields_and_reports_skip_an_empty_extra()
    {
        using var s = new SdkScope();
        s.Facade.SetRoleData(SDK.KEY_ROLE_NAME, "Ana");
        s.Facade.ReportDeviceInfo();
        s.Facade.Report("plain", "");
        var reports = s.Journal("stats", "report");
        Assert.Equal(2, reports.Count);
        Assert.Equal("ReportDeviceInfo", reports[0].GetProperty("event_id").GetString());
        // Unlike in the client report, extra is a string that holds JSON, so it has to be parsed a
        // second time. The role id was not set and is sent as an empty string.
        var info = JsonDocument.Parse(reports[0].GetProperty("extra").GetString()!).RootElement;
        Assert.Equal(("desktop", "", "Ana"), (info.GetProperty("device_model").GetString(), info.GetProperty("role_id").GetString(),
            info.GetProperty("role_name").GetString()));
        // An empty extra leaves the property out altogether instead of sending it empty.
        Assert.False(reports[1].TryGetProperty("extra", out _));
    }

    [Fact]
    public void Payment_push_and_social_answers_reach_the_log_as_call_and_code_only_and_the_web_view_secret_never()
    {
        using var s = new SdkScope();
        s.Gateway.Setting.MobAppKey = "KEY-1234";
        s.Gateway.Setting.MobAppSecret = "SECRET-5678";
        s.Settle();
        // The login comes first and is settled, because the token it yields is what the web view
        // receives as its ticket further down.
        s.Facade.Login(null);
        s.Settle();
        string ticket = s.Facade.Token;
        Assert.NotEqual("", ticket);

        s.Facade.Pay(600, "gem_60", "Sixty gems", "A bag of gems", 10, "gems", "Gem order", "extra-payload");
        s.Facade.RegisterPush();
        s.Facade.LoginTolvarPlay();
        s.Facade.OpenH5View("https://h5.example/x", "ext");
        // The calls above are answered here; the log lines and the order handed to the web view
        // come from those answers.
        s.Settle();

        Assert.True(s.Logged("[Info]:SDK: Pay productId = gem_60"));
        Assert.True(s.Logged("[Info]:结果1"));
        Assert.True(s.Logged("[Info]:HubKit TolvarPlay LoginResult = 1"));
        // the order goes on to the web view as the order data
        var order = JsonDocument.Parse(Assert.Single(s.Calls.Of("h5sdk", "callH5APIForOderID")).GetProperty("orderId").GetString()!).RootElement;
        Assert.Equal(("standin-1", "gem_60"), (order.GetProperty("orderId").GetString(), order.GetProperty("productId").GetString()));
        var view = Assert.Single(s.Calls.Of("h5sdk", "openH5View"));
        // The keys and the ticket must reach the web view unchanged, which makes the log check
        // below meaningful: the binding did handle these values.
        Assert.Equal(("KEY-1234", "SECRET-5678", ticket), (view.GetProperty("mobAppKey").GetString(), view.GetProperty("mobAppSecret").GetString(),
            view.GetProperty("ticket").GetString()));

        // The product id is not in this list, since the payment line in the log names it. The
        // ticket was checked to be non-empty above; an empty one would be found in any line.
        string[] secret = [ticket, "SECRET-5678", "Sixty gems", "A bag of gems", "extra-payload", "standin-push-token", "Gem order"];
        Assert.DoesNotContain(s.Log.Lines, l => secret.Any(x => l.Msg.Contains(x, StringComparison.Ordinal)));
    }

    [Fact]
    public void Web_view_answers_reach_their_callbacks_and_pairs_go_to_the_common_call()
    {
        using var s = new SdkScope();
        var seen = new List<string>();
        s.Facade.SetH5Callback(d => seen.Add("pay " + d), () => seen.Add("close"), r => seen.Add("common " + r));
        // The payment callback gets just the data field of the answer, the common one gets the
        // whole JSON text, and the closing one takes no argument.
        s.Answer("h5sdk", "callNativeAPIForPay", "{\"code\":1,\"data\":\"order-7\"}");
        s.Answer("h5sdk", "callNativeAPIForCommon", "{\"code\":1,\"x\":2}");
        s.Answer("h5sdk", "H5ViewDidClose", "");
        // An answer about the last role belongs to none of the three callbacks; its message goes
        // to the log.
        s.Answer("xsdk", "queryLastRole", "{\"code\":0,\"msg\":\"none\"}");
        Assert.Equal(["pay order-7", "common {\"code\":1,\"x\":2}", "close"], seen);
        Assert.True(s.Logged("查询角色失败，msg为：none"));

        // A pair without a comma is left out, so "bad" does not appear in the object sent.
        s.Facade.H5CommonCall("k,v|bad");
        Assert.Equal("{\"k\":\"v\"}", Assert.Single(s.Calls.Of("h5sdk", "callH5APIForCommon")).GetRawText());
    }

    /// <summary>
    /// The steps are compared in order, so the channel and the version must be set before the
    /// start. The version joins the inner version and the application version with an underscore, 9
    /// and 2.4.1 here, and the two phone platforms start with different ids. On the desktop the
    /// reporter is not touched.
    /// </summary>
    [Theory]
    [InlineData(PlatformCode.DesktopPlayer, new string[0])]
    [InlineData(PlatformCode.Android, new[] { "debug False", "channel 2173", "version 9_2.4.1", "start 3f9a1c7e52" })]
    [InlineData(PlatformCode.IOS, new[] { "debug False", "channel 2173", "version 9_2.4.1", "start b04d6e28a1" })]
    public void The_crash_reporter_starts_on_phones_only(PlatformCode platform, string[] steps)
    {
        using var s = new SdkScope(platform: platform);
        s.Gateway.Setting.InnerVersion = 9;
        s.Gateway.Platform.ApplicationVersion = "2.4.1";
        var reporter = new CrashReporterStandIn();
        // The reporter is reached through a static instance, so it has to be in place before the
        // call.
        CrashReporterStandIn.Instance = reporter;
        s.Facade.InitCrashReporter();
        Assert.Equal(steps, reporter.Steps);
    }
}

/// <summary>The receiver interface the SDK binding is handed, with its raw-message slot.</summary>
[Collection("Static")]
public sealed class SDKCallBackManagerTests
{
    [Fact]
    public void A_raw_message_handed_through_the_receiver_interface_reaches_the_binding()
    {
        // Pins the methods of the interface with their order; adding, renaming or moving one fails
        // here.
        Assert.Equal(["OnCallBack", "OnException", "CallBack"], typeof(ISDKCallBackManager).GetMethods().Select(m => m.Name));
        using var s = new SdkScope();
        s.Settle();
        ISDKCallBackManager receiver = s.Component;
        // The result is itself JSON text inside a string. The log line shows that the message was
        // taken apart into its module and function by the time it reached the binding.
        receiver.CallBack("{\"modulename\":\"platform\",\"methodname\":\"ping\",\"result\":\"{}\"}");
        Assert.True(s.Logged("SDK: On Callback module = platform func = ping"));
    }
}
