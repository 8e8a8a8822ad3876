/*
 * Checks ULuaBehaviourBasePort and ULuaUIBasePort, the facades through which scripts reach
 * widgets. Lost builds a facade whose widget is gone in one of three ways, and two tables list
 * operations with a call and the neutral result expected of a refusal. The theories run each table
 * and compare the log exactly, so a row's name must match the name in the message. The other tests
 * cover calls that are not guarded, forwarding by an open facade, argument translation, and a Lua
 * script that drives a real widget.
 */
using System.Numerics;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;
using Vantor.UI;
using Vantor.UI.UILuaBehaviour;

namespace Vantor.Tests.UI;

[Collection("Static")]
public sealed class WidgetPortTests
{
    /// <summary>
    /// The common ending of the refusal messages, saying that an interface was called although the
    /// object had been destroyed. It is compared character by character.
    /// </summary>
    const string kGone = "对象被销毁仍调用接口";

    /// <summary>How a facade lost its widget: its panel closed, the widget destroyed without a close, or never set.</summary>
    public enum Loss { Closed, Destroyed, Unbound }

    /// <summary>
    /// Builds the facade in the given state and hands back the scope with it; the caller has to
    /// dispose the scope.
    /// </summary>
    static (WidgetScope Scope, T Port) Lost<T>(Loss how) where T : ULuaBehaviourBasePort, new()
    {
        var s = new WidgetScope();
        var w = s.Widget<ULuaUIBase>("w");
        w.SceneObject.AddComponent<Image>();
        w.SceneObject.AddComponent<Text>();
        // For Unbound the widget still exists in the scene, but the facade never learns of it.
        T port = how == Loss.Unbound ? new T() : new T { behbase = w };
        // Closing sets the flag on the facade alone. The widget stays alive, and the tests of
        // unguarded calls depend on that.
        if (how == Loss.Closed)
            port.IsClose = true;
        if (how == Loss.Destroyed)
            w.SceneObject.DestroyNow();
        // Leaves the log empty, so messages from the setup cannot count as refusals.
        s.ClearLog();
        return (s, port);
    }

    /// <summary>
    /// Calls without a result return null so that they fit the same table as the getters. The two
    /// AddItem rows test two overloads that warn under one name: the first still returns a port,
    /// whose panelmanager is null, and the second an empty array.
    /// </summary>
    static readonly (string Op, Func<ULuaBehaviourBasePort, object?> Call, object? Neutral)[] sBase =
    [
        ("SetUITargetObj", p => { p.SetUITargetObj(new FakeActor(), "", Vector3.Zero); return null; }, null),
        ("GetSize", p => p.GetSize(), Vector2.Zero),
        ("GetWorldPosition", p => p.GetWorldPosition(), Vector2.Zero),
        ("GetPosition", p => p.GetPosition(), Vector2.Zero),
        ("GetScenePosition", p => p.GetScenePosition(), Vector2.Zero),
        ("GetAnchoredPosition", p => p.GetAnchoredPosition(), Vector2.Zero),
        ("GetLocalPosition", p => p.GetLocalPosition(), Vector2.Zero),
        ("SetWorldPosition", p => { p.SetWorldPosition(Vector2.One); return null; }, null),
        ("SetPosition", p => { p.SetPosition(Vector2.One); return null; }, null),
        ("SetScenePosition", p => { p.SetScenePosition(Vector2.One); return null; }, null),
        ("SetAnchoredPosition", p => { p.SetAnchoredPosition(Vector2.One); return null; }, null),
        ("SetLocalPosition", p => { p.SetLocalPosition(Vector2.One); return null; }, null),
        ("SetSize", p => { p.SetSize(1, 2); return null; }, null),
        ("SetRotation", p => { p.SetRotation(Vector3.One); return null; }, null),
        ("SetLocalRotation", p => { p.SetLocalRotation(Vector3.One); return null; }, null),
        ("GetRotation", p => p.GetRotation(), Vector3.Zero),
        ("GetLocalRotation", p => p.GetLocalRotation(), Vector3.Zero),
        ("AddItem", p => p.AddItem("Item", true, true).panelmanager, null),
        ("AddItem", p => p.AddItem("Item", 2, true, true).Length, 0),
        ("RemoveAllChild", p => { p.RemoveAllChild(); return null; }, null),
        ("RemoveCloseEvent", p => { p.RemoveCloseEvent(0); return null; }, null),
        ("RemoveAllCloseEvent", p => { p.RemoveAllCloseEvent(); return null; }, null),
        ("AddHideEvent", p => { p.AddHideEvent(() => { }); return null; }, null),
        ("RemoveAllHideEvent", p => { p.RemoveAllHideEvent(); return null; }, null),
        ("TransformLocalToWold", p => p.TransformLocalToWold(Vector2.One), Vector2.Zero),
        ("TransformWorldToLocal", p => p.TransformWorldToLocal(Vector2.One), Vector2.Zero),
        ("TransformAnchorsToWorld", p => p.TransformAnchorsToWorld(Vector2.One), Vector2.Zero),
        ("TransformWorldToAnchors", p => p.TransformWorldToAnchors(Vector2.One), Vector2.Zero),
        ("SetSiblingIndex", p => { p.SetSiblingIndex(0); return null; }, null),
        ("PlayAlphaAnimation", p => { p.PlayAlphaAnimation(1, 0, 0); return null; }, null),
    ];

    [Theory]
    [InlineData(Loss.Closed)]
    [InlineData(Loss.Destroyed)]
    [InlineData(Loss.Unbound)]
    public void A_facade_without_its_widget_refuses_each_guarded_call_with_one_warning_and_a_neutral_result(Loss how)
    {
        var (s, port) = Lost<ULuaBehaviourBasePort>(how);
        // Takes over the scope made in Lost, so it is disposed even when an assertion fails.
        using var _ = s;
        foreach (var (op, call, neutral) in sBase)
        {
            // Cleared before each call, so the exact comparison below proves one warning per
            // operation and not merely one somewhere.
            s.ClearLog();
            Assert.Equal(neutral, call(port));
            Assert.Equal(["[Warn]:ULuaBehaviourBasePort_" + op + "_" + kGone], s.Log);
        }
        s.ClearLog();
        // These two calls are not guarded: without a widget they do nothing or give a fixed kind,
        // and they log no warning.
        port.SetVisible(false);
        Assert.Equal(UIType.BaseTransform, port.GetUIType());
        Assert.Empty(s.Log);
    }

    [Fact]
    public void Unguarded_calls_forward_on_a_closed_facade_and_do_nothing_once_the_widget_is_gone()
    {
        var (s, closed) = Lost<ULuaBehaviourBasePort>(Loss.Closed);
        using var _ = s;
        // Kept so the widget can be checked directly and later destroyed while the closed facade
        // still refers to it.
        var w = closed.behbase!;
        bool called = false;
        closed.AddCloseEvent(() => called = true);
        // IsClose does not affect these getters; they still report the live widget.
        Assert.True(closed.GetVisible() && closed.GetActiveScene());
        closed.OnHide();
        closed.OnClose();
        // The callback was added and run through a facade already marked as closed, so both calls
        // reached the widget.
        Assert.True(called);
        closed.SetVisible(false);
        Assert.False(w.GetVisible());

        // From here the closed facade refers to a destroyed widget and the new one to none; both
        // must behave alike.
        w.SceneObject.DestroyNow();
        foreach (var gone in new[] { closed, new ULuaBehaviourBasePort() })
        {
            // The callback throws, so the OnClose below would fail the test if it were kept and
            // run.
            gone.AddCloseEvent(() => throw new InvalidOperationException("must not run"));
            gone.OnHide();
            gone.OnClose();
            gone.SetVisible(true);
            Assert.False(gone.GetVisible() || gone.GetActiveScene());
        }
        // Covers the whole test: neither the forwarded calls nor the ignored ones may log
        // anything.
        Assert.Empty(s.Log);
    }

    [Fact]
    public void An_open_facade_forwards_to_its_widget()
    {
        using var s = new WidgetScope();
        var w = s.Widget<ULuaBehaviourBase>("w", size: new Vector2(30, 20));
        var port = s.Port<ULuaBehaviourBasePort>(w);
        port.SetPosition(new Vector2(5, 6));
        Assert.Equal((new Vector2(5, 6), new Vector2(30, 20)), (port.GetPosition(), port.GetSize()));
        port.AddCloseEvent(() => { });
        port.RemoveAllCloseEvent();
        // Read on the widget and not on the facade, which shows that the removal went through.
        Assert.Null(w.onClose);
        // This warning is the widget's own complaint about a null actor, so the call has passed
        // the facade's guard.
        port.SetUITargetObj(null, "", Vector3.Zero);
        Assert.Equal(["[Warn]:SetUITarget设置的UActor对象为空"], s.Log);
    }

    /// <summary>
    /// WidgetTest marks the calls that look for the widget itself and report its absence as an
    /// error. The other rows give the ordinary warning in all three states.
    /// </summary>
    static readonly (string Op, Func<ULuaUIBasePort, object?> Call, object? Neutral, bool WidgetTest)[] sGraphic =
    [
        ("SetBtenable", p => { p.SetBtenable(true); return null; }, null, false),
        ("SetBtenableImage", p => { p.SetBtenableImage(false, "ui/atlas/icon.png", false); return null; }, null, false),
        ("GetBtenable", p => p.GetBtenable(), false, false),
        ("SetImage", p => { p.SetImage("ui/atlas/icon.png", false); return null; }, null, true),
        ("SetNetImage", p => { p.SetNetImage("http://x/y.png"); return null; }, null, false),
        ("SetTextSize", p => { p.SetTextSize(20); return null; }, null, false),
        ("SetFontStyle", p => { p.SetFontStyle(1); return null; }, null, false),
        ("SetText", p => { p.SetText("x"); return null; }, null, true),
        ("GetText", p => p.GetText(), "", true),
        ("SetFillAmount", p => { p.SetFillAmount(0.5f); return null; }, null, false),
        ("SetColor", p => { p.SetColor(0xFF0000FF); return null; }, null, true),
        ("SetGradientColor", p => { p.SetGradientColor(1, 2); return null; }, null, false),
        ("SetOutLineSize", p => { p.SetOutLineSize(1); return null; }, null, false),
        ("SetOutLineColor", p => { p.SetOutLineColor(1); return null; }, null, false),
        ("SetRaycastTarget", p => { p.SetRaycastTarget(false); return null; }, null, false),
        ("AddClick", p => { p.AddClick(() => { }); return null; }, null, true),
        ("RemoveClick", p => { p.RemoveClick(0); return null; }, null, true),
        ("RemoveAllClick", p => { p.RemoveAllClick(); return null; }, null, true),
        ("AddUpClick", p => { p.AddUpClick(() => { }); return null; }, null, true),
        ("RemoveUpClick", p => { p.RemoveUpClick(0); return null; }, null, true),
        ("RemoveAllUpClick", p => { p.RemoveAllUpClick(); return null; }, null, true),
        ("AddDownClick", p => { p.AddDownClick(() => { }); return null; }, null, true),
        ("RemoveDownClick", p => { p.RemoveDownClick(0); return null; }, null, true),
        ("RemoveAllDownClick", p => { p.RemoveAllDownClick(); return null; }, null, true),
        ("AddDragEvent", p => { p.AddDragEvent(_ => { }); return null; }, null, false),
        ("RemoveDragEvent", p => { p.RemoveDragEvent(0); return null; }, null, false),
        ("RemoveAllDragEvent", p => { p.RemoveAllDragEvent(); return null; }, null, false),
        ("AddDragOutEvent", p => { p.AddDragOutEvent(() => { }); return null; }, null, false),
        ("RemoveDragOutEvent", p => { p.RemoveDragOutEvent(0); return null; }, null, false),
        ("RemoveAllDragOutEvent", p => { p.RemoveAllDragOutEvent(); return null; }, null, false),
        ("AddDragEnterEvent", p => { p.AddDragEnterEvent(() => { }, null); return null; }, null, false),
        ("RemoveDragEnterEvent", p => { p.RemoveDragEnterEvent(0); return null; }, null, false),
        ("RemoveAllDragEnterEvent", p => { p.RemoveAllDragEnterEvent(); return null; }, null, false),
        ("SetParentDrag", p => { p.SetParentDrag(false); return null; }, null, false),
        ("SetGray", p => { p.SetGray(true); return null; }, null, false),
        ("SetGrayChild", p => { p.SetGrayChild(true, true); return null; }, null, false),
        ("SetGuideTarget", p => { p.SetGuideTarget(new ULuaUIBasePort()); return null; }, null, false),
        ("SeteventAlphaThreshold", p => { p.SeteventAlphaThreshold(true); return null; }, null, false),
        ("SetEventPassBefore", p => { p.SetEventPassBefore(false); return null; }, null, false),
    ];

    [Theory]
    [InlineData(Loss.Closed)]
    [InlineData(Loss.Destroyed)]
    [InlineData(Loss.Unbound)]
    public void A_graphic_facade_refuses_once_closed_and_its_most_used_calls_name_the_missing_widget(Loss how)
    {
        var (s, port) = Lost<ULuaUIBasePort>(how);
        using var _ = s;
        foreach (var (op, call, neutral, widgetTest) in sGraphic)
        {
            s.ClearLog();
            Assert.Equal(neutral, call(port));
            // the one refusal spelled differently
            string refusal = op == "SetParentDrag" ? "ULuaUIBasePort_SetParentDrag_s" + kGone : "ULuaUIBasePort_" + op + "_" + kGone;
            // SetText, for example, logs the warning on a closed facade but the error on a
            // destroyed or unbound one, while SetTextSize logs the warning in each case.
            string expected = how != Loss.Closed && widgetTest ? "[Error]:uibase的对象为空" : "[Warn]:" + refusal;
            Assert.Equal([expected], s.Log);
        }
        s.ClearLog();
        // Without a widget a graphic facade answers Image, where the base facade answers
        // BaseTransform.
        Assert.Equal(UIType.Image, port.GetUIType());
        Assert.Equal(Vector2.Zero, port.GetSize());
        // The inherited call names the base class in its warning even though the facade is a
        // ULuaUIBasePort.
        Assert.Equal(["[Warn]:ULuaBehaviourBasePort_GetSize_" + kGone], s.Log);
    }

    [Fact]
    public void A_graphic_facade_translates_its_arguments_and_forwards()
    {
        using var s = new WidgetScope();
        var a = s.Widget<ULuaUIBase>("a");
        var b = s.Widget<ULuaUIBase>("b");
        a.SceneObject.AddComponent<Image>();
        var port = s.Port<ULuaUIBasePort>(a);
        var other = s.Port<ULuaUIBasePort>(b);

        // A null target is allowed: the handler is still set and the listener has no widget to
        // compare with.
        port.AddDragEnterEvent(() => { }, null);
        Assert.NotNull(a.listener.onDragIn);
        Assert.Null(a.listener.DragUIBase);
        port.AddDragEnterEvent(() => { }, other);
        // The facade passed in is translated to the widget behind it; the listener holds the
        // widget, not the facade.
        Assert.Same(b, a.listener.DragUIBase);
        port.SetGuideTarget(null);
        Assert.Null(a.listener.uiBase);
        port.SetGuideTarget(other);
        Assert.Same(b, a.listener.uiBase);
        // A target whose widget is destroyed is passed on as null, the same as no target, and
        // replaces the b set earlier.
        b.SceneObject.DestroyNow();
        port.AddDragEnterEvent(() => { }, other);
        Assert.Null(a.listener.DragUIBase);

        // asynchronous only when the setting allows it (textures of their own, so nothing is shared yet)
        var loader = s.Layout.Loader;
        // Asynchronous loading is asked for while the setting does not allow it, so the load is
        // done at once and nothing is pending.
        port.SetImage("ui/first.png", true);
        Assert.Equal((0, "ui/first.png"), (loader.PendingCount, loader.Loads[^1]));
        s.Layout.Setting.UILoadResIsAsyn = true;
        // With the setting on, the same argument leaves one load pending.
        port.SetImage("ui/second.png", true);
        Assert.Equal(1, loader.PendingCount);
        // The argument can still demand an immediate load. The pending count stays 1 because of
        // the second image, not this one.
        port.SetImage("ui/third.png", false);
        Assert.Equal((1, "ui/third.png"), (loader.PendingCount, loader.Loads[^1]));
    }

    [Fact]
    public void Scripts_drive_widgets_through_the_wrappers()
    {
        using var s = new WidgetScope();
        var w = s.Widget<ULuaUIBase>("label", size: new Vector2(120, 30));
        var text = w.SceneObject.AddComponent<Text>();
        s.Obj("other");
        using var t = Vantor.Tests.Script.GenTestEnv.Create();
        t.Env.Global.Set("label", s.Port<ULuaUIBasePort>(w));
        t.Env.Global.Set("actor", new UActor());
        // The order matters: the nil target gives the first warning, the real actor then places
        // the label, and closing the facade comes just before the last SetText so that this call
        // is refused. Asking for 0 items gives an empty array although no layout "Nothing" was set
        // up.
        t.Env.DoString("""
            local V2 = CS.System.Numerics.Vector2
            local V3 = CS.System.Numerics.Vector3
            label:SetText("hello")
            read = label:GetText()
            label:AddClick(function() clicks = (clicks or 0) + 1 end)
            label:SetPosition(V2(10, 20))
            x = label:GetPosition().X
            label:SetUITargetObj(nil, "", V3(0, 0, 0))
            actor:SetPos(V3(0, 0, 10))
            label:SetUITargetObj(actor, "", V3(0, 0, 0))
            items = label:AddItem("Nothing", 0, true, true)
            kind = label:GetUIType()
            label.IsClose = true
            label:SetText("late")
            """);
        Assert.Empty(t.Errors);
        // Runs the Lua function from the C# side. The facade is closed by now, but the callback is
        // held by the widget's listener.
        w.listener.onClick!();
        // The text is still "hello" because "late" was refused, and x keeps the 10 that was read
        // before the label began to follow the actor.
        Assert.Equal(("hello", "hello", 10.0), (text.Value, t.Eval("read"), Convert.ToDouble(t.Eval("x"))));
        Assert.Empty(Assert.IsType<PanelManagerPort[]>(t.Eval("items")));
        // The widget carries a Text and no Image, so Image is the facade's fixed answer and not
        // derived from components. Lua hands the enum back as a value that needs converting.
        Assert.Equal(UIType.Image, Enum.ToObject(typeof(UIType), Convert.ToInt32(t.Eval("kind"))));
        Assert.Equal(1L, Convert.ToInt64(t.Eval("clicks")));
        // The (10, 20) set by the script was replaced by following: an actor at (0, 0, 10) is in
        // the middle of the camera's view, which is (0, 0) for the label.
        Assert.Equal(Vector2.Zero, w.GetPosition());
        // Other log lines are filtered out, and the two that remain must come in the order of the
        // script.
        Assert.Equal(["[Warn]:SetUITarget设置的UActor对象为空", "[Warn]:ULuaUIBasePort_SetText_" + kGone],
            t.Log.Where(l => l.StartsWith("[Warn]", StringComparison.Ordinal) || l.StartsWith("[Error]", StringComparison.Ordinal)));
    }
}
