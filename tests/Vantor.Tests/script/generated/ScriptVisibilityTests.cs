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
}
