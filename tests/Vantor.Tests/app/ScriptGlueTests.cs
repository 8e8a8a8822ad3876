/*
 * Checks the static NetMgr and UIMgr through which scripts reach the network and the UI. The
 * network tests open channels, set handlers and pump until a packet or an event arrives from the
 * server in NetScope; channels share one connection, and their handlers add up instead of
 * replacing each other. The last test binds click handlers to scene objects by name.
 */
using Vantor.Engine.Scene;
using Vantor.Tests.Support;

namespace Vantor.Tests.App;

[Collection("Static")]
public class ScriptGlueTests
{
    [Fact]
    public void Every_channel_gets_every_packet_and_a_handler_set_twice_runs_twice()
    {
        using var s = new NetScope(record: false);
        var got = new List<string>();
        var a = NetMgr.NewChannel();
        var b = NetMgr.NewChannel();
        a.SetMessageHandler(m => got.Add("a:" + m));
        b.SetMessageHandler(m => got.Add("b:" + m));
        // Set a second time on purpose: b must now report each packet twice.
        b.SetMessageHandler(m => got.Add("b:" + m));
        bool ready = false;
        a.SetReadyHandler((_, _) => ready = true);
        // Only a connects, yet b sends below, which works because the connection belongs to NetMgr
        // and not to a channel.
        a.Connect("127.0.0.1", s.Server.Port);
        s.PumpUntil(() => ready, "the ready");
        b.SendMessage("1\u0001Login\u0001ok");
        s.PumpUntil(() => got.Count == 3, "the welcome");
        // The order is fixed: channels in the order they were made, then the handlers of each in
        // the order they were set.
        Assert.Equal(["a:1\u0001Welcome\u0001ok\u00011", "b:1\u0001Welcome\u0001ok\u00011", "b:1\u0001Welcome\u0001ok\u00011"], got);
        Assert.True(s.Has($"[Debug]:connect: 127.0.0.1:{s.Server.Port}"));
    }

    [Fact]
    public void After_two_script_rebuilds_a_packet_reaches_the_one_handler_of_the_live_scripts_and_warns_of_nothing()
    {
        using var s = new NetScope(record: false);
        // got stays nil until the first packet, so the test can tell "nothing yet" from a count.
        const string kScript = """
            channel = CS.Vantor.NetMgr.NewChannel()
            channel:SetMessageHandler(function(m) got = (got or 0) + 1 end)
            channel:SetReadyHandler(function() ready = true end)
            """;
        // two environments thrown away after their scripts set their handlers, as a rebuild does
        for (int i = 0; i < 2; i++)
        {
            // Disposed while its handlers are still set, which leaves NetMgr with channels whose
            // Lua functions are gone.
            var old = Vantor.Tests.Script.GenTestEnv.Create();
            old.Env.DoString(kScript);
            old.Dispose();
        }
        using var t = Vantor.Tests.Script.GenTestEnv.Create();
        t.Env.DoString(kScript + $"channel:Connect('127.0.0.1', {s.Server.Port})");
        s.PumpUntil(() => t.Eval("ready") is true, "the ready");
        // The doubled backslash leaves \1 for Lua, which reads it as the separator character.
        t.Env.DoString("channel:SendMessage('1\\1Login\\1ok')");
        s.PumpUntil(() => t.Eval("got") != null, "the welcome");
        // Further updates give a late or doubled delivery the chance to show up before the count
        // is checked.
        for (int i = 0; i < 5; i++)
            NetMgr.Update();
        Assert.Equal(1L, t.Eval("got"));
        Assert.DoesNotContain(t.Log, l => l.Contains("after its lua env had been disposed", StringComparison.Ordinal));
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void A_refused_connection_reports_an_abort_to_the_channel_handlers()
    {
        using var s = new NetScope(record: false);
        // The port is read before the stop, so the connection goes to a port where nothing listens
        // any more.
        int port = s.Server.Port;
        s.Server.Stop();
        int aborts = 0, closes = 0;
        var channel = NetMgr.NewChannel();
        channel.SetAbortHandler(() => aborts++);
        channel.SetCloseHandler(() => closes++);
        channel.Connect("127.0.0.1", port);
        s.PumpUntil(() => aborts == 1, "the abort");
        Assert.Equal(0, closes);
    }

    /// <summary>
    /// The event name is case-sensitive: "onclick" binds nothing, just like an event of another
    /// kind.
    /// </summary>
    [Theory]
    [InlineData("onClick", true)]
    [InlineData("onclick", false)]
    [InlineData("onDown", false)]
    public void Click_handlers_bind_by_object_name_only_for_onClick(string evt, bool bound)
    {
        using var s = new BootScope();
        var button = new SceneObject(s.Host.World, "StartButton");
        SceneObject? clicked = null;
        UIMgr.RegisterEventHdr("StartButton", evt, o => clicked = o);
        var listener = button.GetComponent<UEventTriggerListener>();
        // With no listener or no handler the call is skipped and clicked stays null, which the
        // next line reads as not bound.
        listener?.onClick?.Invoke(button);
        Assert.Equal(bound, clicked == button);
        // Also run for the names that bound nothing, so unregistering something never registered
        // must not throw.
        UIMgr.UnregisterEventHdr("StartButton", "onClick");
        Assert.Null(button.GetComponent<UEventTriggerListener>()?.onClick);
    }
}
