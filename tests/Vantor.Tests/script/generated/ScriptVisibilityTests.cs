using Vantor.Tests.UI;

namespace Vantor.Tests.Script;

/// <summary>What scripts cannot reach: members kept to the framework itself, and types whose calls can stall the frame.</summary>
[Collection("Static")]
public class ScriptVisibilityTests
{
    [Fact]
    public void Members_kept_inside_the_framework_are_nil_from_lua()
    {
        using var s = new WidgetScope();
        using var t = GenTestEnv.Create();
        t.Env.Global.Set("panel", s.Panel);
        t.Env.DoString("UI = CS.Vantor.UI.UILuaBehaviour.UIManager");
        foreach (string member in new[]
                 {
                     "panel.AnimatorInit", "UI.instance.SetCameraRotation", "UI.instance.GetNetImage", "UI.CachePath", "UI.CacheName",
                     "CS.Vantor.UDebugManager.msInstance",
                 })
            Assert.True(t.Eval(member + " == nil") is true, member + " is reachable from Lua");
        // the members beside them are there
        Assert.Equal(true, t.Eval("UI.instance.SynGetNetImage ~= nil and panel.PlayAnimator ~= nil"));
    }

    [Fact]
    public void Types_whose_members_can_hold_the_main_thread_cannot_be_named_and_their_objects_carry_no_members()
    {
        using var t = GenTestEnv.Create();
        foreach (string name in new[] { "System.GC", "System.Threading.Thread", "System.Threading.Monitor", "System.Console",
                     "System.Threading.ManualResetEvent", "System.Threading.Tasks.Task", "System.Diagnostics.Process" })
        {
            // an unknown name stays a namespace of the lookup, which calls nothing
            Assert.True(t.Eval("rawget(CS." + name + ", '.fqn') == '" + name + "'") is true, name + " can be named");
            Assert.True(t.Eval("luaex.import_type('" + name + "') == nil") is true, name + " can be imported");
        }
        Assert.EndsWith("no such type: System.GC.Collect", t.ErrorOf("CS.System.GC.Collect()"), StringComparison.Ordinal);
        using var gate = new ManualResetEvent(false);
        t.Env.Global.Set("gate", gate);
        t.Env.Global.Set("task", Task.Delay(Timeout.Infinite));
        Assert.Equal(true, t.Eval("gate.WaitOne == nil and task.Wait == nil and task.Result == nil"));
        // the environment a script may hold carries nothing either: disposing it would wait and close the running state
        t.Env.Global.Set("env", t.Env);
        Assert.Equal(true, t.Eval("env ~= nil and env.Dispose == nil and env.DoString == nil"));
        // nor through reflection, which would call them for the script
        Assert.Equal(true, t.Eval("typeof(CS.Vantor.UMD5):GetMethod('GetFileMD5Hash').Invoke == nil"));
        // the types scripts use are there
        Assert.Equal(true, t.Eval("CS.System.Object ~= nil and CS.Vantor.UMathFunc.WrapAngle(540) == 180"));
    }
}
