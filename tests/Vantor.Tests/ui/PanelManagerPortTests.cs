/*
 * Checks PanelManagerPort, the facade that scripts hold in place of a PanelManager, together with
 * the UIManager calls that hand it out. A facade outlives its panel, so half of the contract is
 * how it answers once the panel is closed or was never set. The opening tests then follow a panel
 * into a layer, into the fallback layer, into the world canvas, or into no parent at all. The last
 * test drives the same path from Lua and compares both the values and the log. Layers and canvases
 * are static state of UIManager, hence the "Static" collection.
 */
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;
using Vantor.UI;
using Vantor.UI.UILuaBehaviour;
using static Vantor.Tests.UI.PanelScope;

namespace Vantor.Tests.UI;

/// <summary>The panel's script facade, the interface manager's openings and closing, and both through Lua.</summary>
[Collection("Static")]
public class PanelManagerPortTests
{
    /// <summary>
    /// Operations without a result return null from their lambda, so one theory body can compare
    /// them all. A Type as the neutral answer asks for a fresh facade of that class with no widget
    /// behind it, which lets a script go on calling it. An empty line means silence, as for
    /// SetVisible and GetVisible. "PlayAni2" is the overload with a third argument, which logs
    /// under its own name.
    /// </summary>
    public static TheoryData<string, Func<PanelManagerPort, object?>, object?, string> Refusals => new()
    {
        // the operation, its neutral answer (a type for a new facade), the one line it logs
        { "GetBehbyGuid", p => p.GetBehbyGuid("ok_button"), typeof(ULuaBehaviourBasePort), "[Warn]:panelmanager为空_GetBehbyGuid_ok_button" },
        { "SetVisible", p => { p.SetVisible(true); return null; }, null, "" },
        { "GetVisible", p => p.GetVisible(), false, "" },
        { "ClosePanel", p => { p.ClosePanel(); return null; }, null, "[Error]:panelmanager为空_ClosePanel" },
        { "SetSortfrequency", p => { p.SetSortfrequency(3); return null; }, null, "[Error]:panelmanager为空_SetSortfrequency" },
        { "GetSelfBeh", p => p.GetSelfBeh(), typeof(ULuaBehaviourBasePort), "[Error]:panelmanager为空_GetSelfBeh" },
        { "AddCloseEvent", p => p.AddCloseEvent(() => { }), 0, "[Warn]:PanelManager_AddCloseEvent_对象被销毁仍调用接口" },
        { "RemoveCloseEvent", p => { p.RemoveCloseEvent(0); return null; }, null, "[Warn]:PanelManager_RemoveCloseEvent_对象被销毁仍调用接口" },
        { "RemoveAllCloseEvent", p => { p.RemoveAllCloseEvent(); return null; }, null, "[Warn]:PanelManager_RemoveAllCloseEvent_对象被销毁仍调用接口" },
        { "PlayAni", p => { p.PlayAni(new AniScale { guid = "icon_image" }, null); return null; }, null, "[Error]:panelmanager为空_PlayAni" },
        { "PlayAni2", p => { p.PlayAni(new AniScale { guid = "icon_image" }, null, true); return null; }, null, "[Error]:panelmanager为空_PlayAni2" },
        { "AddAnimationEvent", p => p.AddAnimationEvent(_ => { }), 0, "[Warn]:PanelManager_AddAnimationEvent_对象被销毁仍调用接口" },
        { "RemoveAnimationEvent", p => { p.RemoveAnimationEvent(0); return null; }, null, "[Warn]:PanelManager_RemoveAnimationEvent_对象被销毁仍调用接口" },
        { "RemoveAllAnimationEvent", p => { p.RemoveAllAnimationEvent(); return null; }, null, "[Warn]:PanelManager_RemoveAllAnimationEvent_对象被销毁仍调用接口" },
        { "PlayAnimation", p => { p.PlayAnimation("Show", 1, null, null, false); return null; }, null, "[Warn]:PanelManager_PlayAnimation_对象被销毁仍调用接口" },
        { "StopAnimation", p => { p.StopAnimation("Show", true); return null; }, null, "[Warn]:PanelManager_StopAnimation_对象被销毁仍调用接口" },
        { "PlayAnimator", p => { p.PlayAnimator("Idle", null, 1); return null; }, null, "[Warn]:PanelManager_PlayAnimator_对象被销毁仍调用接口" },
        { "AddAnimatorEvent", p => { p.AddAnimatorEvent(_ => { }); return null; }, null, "[Warn]:PanelManager_AddAnimatorEvent_对象被销毁仍调用接口" },
        { "PlayAlphaAnimation", p => { p.PlayAlphaAnimation(1, 0, 0); return null; }, null, "[Warn]:PanelManager_PlayAlphaAnimation_对象被销毁仍调用接口" },
        { "ChangeGraphicsAlpha", p => { p.ChangeGraphicsAlpha(0.5f); return null; }, null, "[Warn]:PanelManager_ChangeGraphicsAlpha_对象被销毁仍调用接口" },
    };

    /// <summary>
    /// Runs each operation on two facades, one whose panel was closed and one that never had a
    /// panel. Both must give the same answer and the same text.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_closed_or_never_set_facade_refuses_with_its_text_and_a_neutral_answer(string operation, Func<PanelManagerPort, object?> call, object? neutral, string line)
    {
        using var s = new PanelScope();
        var closed = s.Open(s.PutDemo());
        closed.ClosePanel();
        foreach (var port in new[] { closed, new PanelManagerPort() })
        {
            // Remembers where the log stands, so that only lines written by this call are compared
            // and not those of opening, closing or the previous facade.
            int before = s.Ui.Lines.Count;
            object? got = call(port);
            // A new facade cannot be compared by value, so its exact class and its empty behbase
            // are checked instead.
            if (neutral is Type t)
                Assert.True(got?.GetType() == t && ((ULuaBehaviourBasePort)got).behbase == null, operation);
            else
                Assert.Equal(neutral, got);
            // Compares the whole tail of the log, so a second line fails as surely as a missing
            // one.
            Assert.Equal(line.Length == 0 ? [] : [line], s.Ui.Lines.Skip(before).Select(l => l.Msg));
        }
    }

    /// <summary>
    /// Results are compared with the panel's own, by reference where objects are returned, so a
    /// facade that answered from a copy would fail.
    /// </summary>
    [Fact]
    public void An_open_facade_forwards_to_its_panel()
    {
        using var s = new PanelScope();
        var port = s.Open(s.PutDemo());
        var m = port.panelmanager!;
        Assert.Same(m.GetBehbyGuid("title_text"), port.GetBehbyGuid("title_text"));
        port.SetVisible(false);
        Assert.False(port.GetVisible() || m.SceneObject.ActiveSelf);
        port.SetSortfrequency(4);
        Assert.Equal(4, m.SortInterval);
        // The keys are the panel's own numbers handed through. Removing key 0 must therefore leave
        // key 1 in the panel's dictionary.
        Assert.Equal((0, 1), (port.AddCloseEvent(() => { }), port.AddCloseEvent(() => { })));
        port.RemoveCloseEvent(0);
        Assert.Equal([1], m.CloseFuncDic.Keys);
        Assert.Same(m.GetSelfBeh(), port.GetSelfBeh());
        port.ClosePanel();
        Assert.True(m.IsClose);
        // Every refusal text except the silent ones would appear here, so an empty list shows that
        // the calls reached the panel.
        Assert.Empty(s.Complaints);
    }

    /// <summary>
    /// Follows two panels in one layer through opening, renumbering and closing, and then the
    /// openings that get no layer of their own.
    /// </summary>
    [Fact]
    public void A_layer_opening_makes_a_sorted_main_panel_and_a_bad_layer_falls_back_to_layer_0()
    {
        using var s = new PanelScope();
        s.PutDemo();
        var ui = s.Ui.Manager;
        ui.CreateLayer(3);
        var a = ui.OpenUI("Demo", 2, true, true).panelmanager!;
        var b = ui.OpenUI("Demo", 2, true, true).panelmanager!;
        Assert.True(UIManager.LayerList[2].ActiveSelf);
        // A main panel's position in its layer is used twice, as SortLayerID and as the name of
        // its canvas's sorting layer. The first opening gets 0 and "0", the second 1 and "1".
        foreach (var (p, name) in new[] { (a, "0"), (b, "1") })
        {
            Assert.Equal((true, 2, int.Parse(name)), (p.IsMainPanel, p.LayerID, p.SortLayerID));
            Assert.Same(p.SceneObject.GetComponent<Canvas>(), p.mCanvas);
            Assert.Equal((true, name), (p.mCanvas!.OverrideSorting, p.mCanvas.SortingLayerName));
            Assert.True(p.mCanvas.AdditionalShaderChannels.HasFlag(ShaderChannels.TexCoord1));
            Assert.NotNull(p.SceneObject.GetComponent<GraphicRaycaster>());
            // Particle renderers are sorted separately from the canvas, so they have to be given
            // the same layer name to draw with their panel.
            Assert.All(p.Particles, r => Assert.Equal(name, r.SortingLayerName));
            Assert.Same(UIManager.LayerList[2], p.SceneObject.Parent);
        }
        Assert.Equal([a.mCanvas, b.mCanvas], ui.canvasList[2]);
        // A new facade around the same panel is enough: CloseUI goes by the panel inside, not by
        // the facade it once returned.
        ui.CloseUI(new PanelManagerPort { panelmanager = a });
        // The remaining panel moves up from position 1 to 0, and its canvas is renamed with it.
        Assert.Equal(("0", 0), (b.mCanvas!.SortingLayerName, b.SortLayerID));
        b.ClosePanel();
        // Closing the last panel switches the layer object off.
        Assert.False(UIManager.LayerList[2].ActiveSelf);

        var plain = ui.OpenUI("Demo", true, true).panelmanager!;
        var fallback = ui.OpenUI("Demo", 5, true, true).panelmanager!;
        // One error for two openings: the overload without a layer is legitimate and silent, and
        // only layer 5 is reported. Both end up under layer 0 as ordinary panels, without canvas
        // or sort position.
        Assert.Equal(["[Error]:输入层级越界"], s.Complaints);
        foreach (var p in new[] { plain, fallback })
        {
            Assert.Same(UIManager.LayerList[0], p.SceneObject.Parent);
            Assert.Equal((false, -1, null), (p.IsMainPanel, p.SortLayerID, p.mCanvas));
        }
        // A negative layer is out of range as well and adds the second complaint.
        ui.OpenUI("Demo", -1, true, true);
        Assert.Equal(2, s.Complaints.Count);
    }

    [Fact]
    public void Without_layers_an_opening_is_an_error_and_a_facade_without_panel()
    {
        using var s = new PanelScope();
        s.PutDemo();
        // Both lists are emptied, since the layer objects and the canvases per layer are kept
        // separately.
        UIManager.LayerList.Clear();
        s.Ui.Manager.canvasList.Clear();
        // The returned facade itself is not null, so a script can still call it and gets the
        // refusals tested above.
        Assert.Null(s.Ui.Manager.OpenUI("Demo", 1, true, true).panelmanager);
        Assert.Null(s.Ui.Manager.OpenUI("Demo", true, true).panelmanager);
        Assert.Equal(["[Error]:Layer创建的层级为空", "[Error]:Layer创建的层级为空"], s.Complaints);
        // The missing layer is noticed before the layout is read, so a failed opening costs no
        // file access.
        Assert.Equal(0, s.ReadsOf("Demo.byte"));
    }

    /// <summary>
    /// The same opening is tried before and after CreateWorldUI. Without the canvas it yields one
    /// complaint and a facade with no panel.
    /// </summary>
    [Fact]
    public void A_world_panel_opens_under_the_world_canvas_once_it_exists()
    {
        using var s = new PanelScope(develop: false);
        s.PutDemo();
        Assert.Null(s.Ui.Manager.OpenWorldUI("Demo", true, true).panelmanager);
        Assert.Single(s.Complaints);
        new SceneObject(s.World, "MainCamera").AddComponent<Camera>();
        UIManager.CreateWorldUI();
        var p = s.Ui.Manager.OpenWorldUI("Demo", true, true).panelmanager!;
        Assert.Same(UIManager.WorldUICanvasObj, p.SceneObject.Parent);
        Assert.False(p.IsMainPanel);
    }

    /// <summary>
    /// The script leaves its results in Lua globals, which Eval reads back afterwards. The panels
    /// are opened through the generated wrappers, so overload choice and the conversion of
    /// callbacks are covered too.
    /// </summary>
    [Fact]
    public void Scripts_open_look_up_hide_and_close_panels_through_the_wrappers()
    {
        using var s = new PanelScope();
        s.PutDemo();
        var talk = UISerializer.Serializer(Layouts.Panel("r", ("r", Layouts.Obj("Talk", ["t"])),
            ("t", Layouts.Obj("Line", null, ("Vantor.Engine.UI.Text", Layouts.Rec())))))!;
        // Index 1 is the Line object, the root's only child, and it carries the Text component
        // that the widget stands for.
        s.PutLayout("Talk", talk, [Widget("text", 1, UIType.Text)]);
        s.Ui.Manager.CreateLayer(3);
        using var t = Vantor.Tests.Script.GenTestEnv.Create();
        t.Env.DoString("""
            local M = CS.Vantor.UI.UILuaBehaviour.UIManager
            local demo = M.instance:OpenUI("Demo", true, true)
            button = demo:GetBehbyGuid("ok_button")
            keys = demo:AddCloseEvent(function() closed = (closed or 0) + 1 end) .. "," .. demo:AddCloseEvent(function() end)
            demo:ClosePanel()
            late = demo:AddCloseEvent(function() end)
            demo:ClosePanel()

            -- the cutscene's talk box
            local talk = M.instance:OpenUI("Talk", 2, true, true)
            line = talk:GetBehbyGuid("text")
            main = talk.panelmanager.IsMainPanel
            talk:SetVisible(false)
            shown = talk:GetVisible()
            missing = talk:GetBehbyGuid("nope")
            talk:ClosePanel()
            after = talk:GetBehbyGuid("text")
            """);
        Assert.Empty(t.Errors);
        Assert.IsType<ULuaButtonPort>(t.Eval("button"));
        Assert.Equal("0,1", t.Eval("keys"));
        // The script closes the panel twice but the callback has run once: the second close is
        // refused. Convert accepts whichever numeric type Eval returns.
        Assert.Equal(1L, Convert.ToInt64(t.Eval("closed")));
        Assert.Equal(0L, Convert.ToInt64(t.Eval("late")));
        Assert.IsType<ULuaUIBasePort>(t.Eval("line"));
        Assert.Equal((true, false), (t.Eval("main"), t.Eval("shown")));
        Assert.Null(t.Eval("missing"));
        // Compare with "missing" above: an unknown identifier on an open panel gives nil, but on a
        // closed panel any lookup gives an empty facade.
        Assert.IsType<ULuaBehaviourBasePort>(t.Eval("after"));
        // The four lines come in script order: two calls on the closed Demo, the unknown
        // identifier on the open Talk, and the lookup after Talk closed.
        Assert.Equal([
            "[Warn]:PanelManager_AddCloseEvent_对象被销毁仍调用接口", "[Error]:panelmanager为空_ClosePanel",
            "[Error]:面板: Talk 上不存在Guid: nope", "[Warn]:panelmanager为空_GetBehbyGuid_text"],
            t.Log.Where(l => l.StartsWith("[Warn]", StringComparison.Ordinal) || l.StartsWith("[Error]", StringComparison.Ordinal)));
    }
}
