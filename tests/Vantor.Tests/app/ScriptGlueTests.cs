using Vantor.Engine.Scene;

namespace Vantor.Tests.App;

[Collection("Static")]
public class ScriptGlueTests
{
    [Fact]
    public void Every_channel_gets_every_packet_and_a_handler_set_twice_runs_twice()
    {
        using var s = new BootScope();
        var got = new List<string>();
        var a = NetMgr.NewChannel();
        var b = NetMgr.NewChannel();
        a.SetMessageHandler(m => got.Add("a:" + m));
        b.SetMessageHandler(m => got.Add("b:" + m));
        b.SetMessageHandler(m => got.Add("b:" + m));
        NetManager.Instance.Receive("login\u0001ok");
        NetMgr.Update();
        Assert.Equal(["a:login\u0001ok", "b:login\u0001ok", "b:login\u0001ok"], got);
    }

    [Fact]
    public void A_connection_attempt_without_a_transport_reports_an_abort()
    {
        using var s = new BootScope();
        int aborts = 0;
        NetMgr.NewChannel().SetAbortHandler(() => aborts++);
        NetMgr.NewChannel().Connect("127.0.0.1", 7000);
        Assert.Equal(1, aborts);
        Assert.Contains("[Debug]:connect: 127.0.0.1:7000", s.Lines);
    }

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
        listener?.onClick?.Invoke(button);
        Assert.Equal(bound, clicked == button);
        UIMgr.UnregisterEventHdr("StartButton", "onClick");
        Assert.Null(button.GetComponent<UEventTriggerListener>()?.onClick);
    }
}
