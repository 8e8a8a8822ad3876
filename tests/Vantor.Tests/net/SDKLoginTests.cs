using System.Text;
using Vantor.Native;

namespace Vantor.Tests.net;

[Collection("Static")]
public sealed class SDKLoginTests
{
    static string Ticket(string json) => Convert.ToBase64String(Encoding.UTF8.GetBytes(json));

    static string LoginResult(string ticket) => "{\"code\":1,\"data\":{\"osdk_ticket\":\"" + ticket + "\"}}";

    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, -1)]
    public void Init_answered_by_the_stand_in_sets_the_state_and_the_open_advert_follows(int initCode, int state)
    {
        using var s = new SdkScope("{\"init_code\":" + initCode + "}");
        Assert.Equal(0, s.Facade.SdkState);
        s.Settle();
        Assert.Equal(state, s.Facade.SdkState);
        Assert.Equal(initCode != 1, s.Logged("[Warn]:SDK Init Error: code:" + initCode));
        var track = Assert.Single(s.Journal("advert", "track"));
        Assert.Equal("ad_open", track.GetProperty("event_id").GetString());
    }

    [Fact]
    public void Answers_arrive_in_a_later_frame_never_inside_the_call()
    {
        using var s = new SdkScope();
        s.Settle();
        s.Facade.Login(null);
        Assert.Equal("", s.Facade.Token);
        s.Host.Host.RunFrame();
        Assert.NotEqual("", s.Facade.Token);
    }

    [Fact]
    public void Login_fills_the_identity_and_role_data_and_a_second_login_replaces_the_callback()
    {
        using var s = new SdkScope("{\"account_id\":\"777\",\"tolvar_game_id\":\"1001\"}");
        s.Settle();
        var first = new List<int>();
        var second = new List<int>();
        var onLogin = new List<bool>();
        s.Facade.OnLogin = onLogin.Add;

        s.Facade.Login(first.Add);
        s.Settle();
        Assert.Equal(Ticket("{\"osdk_user_id\":\"777\"}"), s.Facade.Token);
        Assert.Equal(("777", "777"), (s.Facade.OsdkUserId, s.Facade.UserId));
        var data = SDKData.Instance;
        Assert.Equal(2173, data.Get<int>("opid"));
        Assert.Equal(1001, data.Get<int>("tolvar_game_id"));
        Assert.Equal(("777", "777", ""), (data.GetString("userId"), data.GetString("osdk_user_id"), data.GetString("extend")));
        // an int is no text, nor a text an int: a type error, the map unchanged
        Assert.Equal("SDKData: opid holds a Int32, not a String", Assert.Throws<InvalidCastException>(() => data.GetString("opid")).Message);
        Assert.Throws<InvalidCastException>(() => data.Get<int>("userId"));
        Assert.Equal(2173, data.Get<int>("opid"));

        s.Facade.Login(second.Add);
        s.Settle();
        Assert.Equal([1], first);
        Assert.Equal([1], second);
        Assert.Equal([true, true], onLogin);
    }

    [Fact]
    public void A_refused_login_keeps_the_identity_passes_its_code_and_reports_false()
    {
        using var s = new SdkScope();
        s.Settle();
        s.Facade.Login(null);
        s.Settle();
        string token = s.Facade.Token;
        var codes = new List<int>();
        var onLogin = new List<bool>();
        s.Facade.OnLogin = onLogin.Add;

        s.Facade.Login(codes.Add);
        s.DropAnswers();
        s.Answer("platform", "login", "{\"code\":3}");
        Assert.Equal(token, s.Facade.Token);
        Assert.Equal([3], codes);
        Assert.Equal([false], onLogin);
    }

    public static TheoryData<string> BadTickets => new()
    {
        "not base64 at all!",
        Ticket("plain text, no JSON"),
        Ticket("{\"other\":1}"),
        Ticket("[1,2]"),
    };

    [Theory]
    [MemberData(nameof(BadTickets))]
    public void An_unreadable_ticket_keeps_all_three_identity_values_fails_the_login_and_is_never_logged(string ticket)
    {
        using var s = new SdkScope("{\"account_id\":\"42\"}");
        s.Settle();
        s.Facade.Login(null);
        s.Settle();
        var before = (s.Facade.Token, s.Facade.OsdkUserId, s.Facade.UserId);
        var codes = new List<int>();
        var onLogin = new List<bool>();
        s.Facade.OnLogin = onLogin.Add;

        s.Facade.Login(codes.Add);
        s.DropAnswers();
        s.Answer("platform", "login", LoginResult(ticket));
        Assert.Equal(before, (s.Facade.Token, s.Facade.OsdkUserId, s.Facade.UserId));
        Assert.Equal([SDKImpl.kUnreadableCode], codes);
        Assert.Equal([false], onLogin);
        Assert.True(s.Logged("the login ticket cannot be read"));
        Assert.DoesNotContain(s.Log.Lines, l => l.Msg.Contains(ticket, StringComparison.Ordinal) || l.Msg.Contains(before.Token, StringComparison.Ordinal));
    }

    [Fact]
    public void Logout_clears_the_identity_and_the_role_data()
    {
        using var s = new SdkScope();
        s.Settle();
        s.Facade.Login(null);
        s.Facade.SetRoleData(SDK.KEY_ROLE_ID, "9");
        s.Settle();
        var codes = new List<int>();
        var onLogout = new List<bool>();
        s.Facade.OnLogout = onLogout.Add;

        s.Facade.Logout(codes.Add);
        s.Settle();
        Assert.Equal(("", "", ""), (s.Facade.Token, s.Facade.OsdkUserId, s.Facade.UserId));
        Assert.Empty(SDKData.Instance.Data);
        Assert.Equal([1], codes);
        Assert.Equal([true], onLogout);
    }

    [Fact]
    public void Exit_calls_its_callback_once_and_a_second_answer_calls_nothing()
    {
        using var s = new SdkScope();
        s.Settle();
        var codes = new List<int>();
        s.Facade.Exit(codes.Add);
        s.Settle();
        s.Answer("platform", "exit", "{\"code\":1}");
        Assert.Equal([1], codes);
    }

    [Theory]
    [InlineData("init", "not json")]
    [InlineData("init", "{\"code\":\"one\"}")]
    [InlineData("exit", "[1]")]
    [InlineData("exit", "{\"code\":1.5}")]
    [InlineData("logout", "{}")]
    public void An_answer_that_is_no_JSON_or_has_no_whole_code_counts_as_a_failure_of_that_call(string function, string result)
    {
        using var s = new SdkScope();
        s.Settle();
        var codes = new List<int>();
        if (function == "init")
            s.Facade.Init(SdkScope.kObject, s.Component);
        else if (function == "exit")
            s.Facade.Exit(codes.Add);
        else
            s.Facade.Logout(codes.Add);
        s.DropAnswers();
        s.Answer("platform", function, result);
        if (function == "init")
            Assert.Equal(-1, s.Facade.SdkState);
        else
            Assert.Equal([SDKImpl.kUnreadableCode], codes);
        Assert.True(s.Logged("SDK: the answer of platform." + function));
        Assert.DoesNotContain(s.Log.Lines, l => l.Msg.Contains(result, StringComparison.Ordinal) && result.Length > 2);
    }

    [Fact]
    public void A_throwing_script_callback_is_logged_and_the_dispatch_goes_on()
    {
        using var s = new SdkScope();
        s.Settle();
        var onLogin = new List<bool>();
        s.Facade.OnLogin = onLogin.Add;
        s.Facade.Login(_ => throw new InvalidOperationException("script failed"));
        s.Settle();
        Assert.True(s.Logged("SDK: callback platform.login failed: script failed"));
        Assert.Equal([true], onLogin);
    }
}

[Collection("Static")]
public sealed class SDKScriptTests
{
    [Fact]
    public void Scripts_set_role_data_and_sign_in_through_the_bound_facade()
    {
        using var s = new SdkScope("{\"account_id\":\"55\"}");
        s.Settle();
        using var t = Script.GenTestEnv.Create();
        t.Env.DoString("""
            local sdk = CS.Vantor.SDK.Instance
            sdk:SetRoleData(CS.Vantor.SDK.KEY_VIP_GRADE, '5')
            codes = {}
            sdk.OnLogin = function(ok) signedIn = ok end
            sdk:Login(function(code) codes[#codes + 1] = code end)
            """);
        s.Settle();
        Assert.Equal("5", t.Eval("CS.Vantor.SDKData.Instance:GetString('vip_grade')"));
        Assert.Equal(1L, t.Eval("codes[1]"));
        Assert.Equal(true, t.Eval("signedIn"));
        Assert.Equal("55", t.Eval("CS.Vantor.SDK.Instance.UserId"));
        // an int read as a text is a type error, which the script can catch
        t.Env.DoString("""
            local data = CS.Vantor.SDKData.Instance
            data:Set('level', 12)
            ok, err = pcall(function() return data:GetString('level') end)
            """);
        Assert.Equal(false, t.Eval("ok"));
        Assert.Contains("SDKData: level holds a Int32, not a String", (string)t.Eval("tostring(err)")!);
        Assert.Equal(12, SDKData.Instance.Get<int>("level"));
        Assert.Empty(t.Errors);
    }
}
