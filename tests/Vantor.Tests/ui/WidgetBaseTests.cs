/*
 * Exercises ULuaBehaviourBase, the widget base, against a small interface set up by WidgetScope.
 * The tests cover conversions between coordinate frames, hide and close callbacks, following an
 * actor, child panels, canvas order and the delayed fade. Time passes when a test calls Frames or
 * Timers, so the state just before and just after a step can be checked. Complaints and Log
 * collect messages, and several tests end by requiring them to be empty or to hold an exact text.
 */
using System.Numerics;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;
using Vantor.UI;
using Vantor.UI.UILuaBehaviour;
using Vantor.UIAnimation;
using static Vantor.Tests.UI.Layouts;

namespace Vantor.Tests.UI;

/// <summary>
/// UIAnimationManage.UIBaseList is static, so these tests must not overlap with others that make
/// widgets follow actors.
/// </summary>
[Collection("Static")]
public sealed class WidgetBaseTests
{
    /// <summary>
    /// Compares by distance with a tolerance of 0.01 units, which absorbs float rounding from the
    /// conversions; what names the failing step.
    /// </summary>
    static void Near(Vector2 expected, Vector2 got, string what)
    {
        Assert.True(Vector2.Distance(expected, got) < 0.01f, what + ": expected " + expected + ", got " + got);
    }

    /// <summary>
    /// 1920 / 1280 and 1080 / 720 are both 1.5, so the root stays 1280 x 720 units in both cases.
    /// Of the frames below, only the canvas-scaled one changes its numbers.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    public void Positions_convert_between_the_frames_of_the_interface(int width, int height, float scale)
    {
        using var s = new WidgetScope();
        s.Panels.Ui.Backend.ScreenWidth = width;
        s.Panels.Ui.Backend.ScreenHeight = height;
        s.Panels.Ui.Manager.Init();
        // a 400 x 300 parent at (-200, 100) from the root's centre, the widget 80 x 40 at (100, 50) in it
        var parent = s.Obj("parent", size: new Vector2(400, 300), at: new Vector2(-200, 100));
        var w = s.Widget<ULuaBehaviourBase>("w", parent, new Vector2(80, 40), new Vector2(100, 50));
        // This rate turns interface units into world units, and the world position below depends
        // on it: 1280 units become 12.8.
        Assert.Equal(0.01f, UIManager.UIRootRate, 5);

        Near(new(100, 50), w.GetPosition(), "parent-local");
        Near(new(100, 50), w.GetAnchoredPosition(), "anchored");
        Near(new(100 * scale, 50 * scale), w.GetScenePosition(), "canvas-scaled");
        // from the parent's bottom-left corner: half the parent plus the offset
        Near(new(300, 200), w.GetLocalPosition(), "parent-corner");
        // the parent's corner lies at (240, 310) from the root's corner, its pivot at (440, 460)
        Near(new(540, 510), w.TransformLocalToWold(new(300, 200)), "parent corner to root corner");
        Near(new(300, 200), w.TransformWorldToLocal(new(540, 510)), "root corner to parent corner");
        // The anchored input is 10 more on both axes than the widget's own (100, 50), so the
        // result is 10 past (540, 510).
        Near(new(550, 520), w.TransformAnchorsToWorld(new(110, 60)), "anchored to root corner");
        Near(new(100, 50), w.TransformWorldToAnchors(new(540, 510)), "root corner to anchored");
        // world units: the root's corner at (-6.4, -3.6), 1/100 world unit each
        Near(new(-1.0f, 1.5f), w.GetWorldPosition(), "world");
        Assert.Equal(new Vector2(80, 40), w.GetSize());

        w.SetLocalPosition(new(10, 20));
        Near(new(10, 20), w.GetLocalPosition(), "parent-corner after setting it");
        // Half the parent is (200, 150), so a corner position of (10, 20) is (10 - 200, 20 - 150)
        // from its centre.
        Near(new(-190, -130), w.GetAnchoredPosition(), "anchored after setting the parent-corner position");
        w.SetScenePosition(new(30 * scale, 60 * scale));
        Near(new(30, 60), w.GetPosition(), "parent-local after setting the scaled one");
        w.SetWorldPosition(new(0, 0));
        // Half of 1280 x 720 is (640, 360), whatever the parent's offset.
        Near(new(640, 360), w.TransformLocalToWold(w.GetLocalPosition()), "the world origin is the root's centre");
        w.SetSize(50, 70);
        w.SetLocalRotation(new(0, 0, 30));
        Assert.Equal(new Vector2(50, 70), w.GetSize());
        Assert.Equal(30f, w.GetLocalRotation().Z, 0.01f);
    }

    [Fact]
    public void The_parent_corner_is_read_again_only_after_a_widget_was_moved_by_its_own_operations()
    {
        using var s = new WidgetScope();
        var parent = s.Widget<ULuaBehaviourBase>("parent", size: new Vector2(400, 300));
        var child = s.Widget<ULuaBehaviourBase>("child", parent.SceneObject);
        // This read also stores the parent's corner. The child sits at the centre of a 400 x 300
        // parent, hence (200, 150).
        Near(new(200, 150), child.GetLocalPosition(), "first read");
        RectTransform.Of(parent.SceneObject).AnchoredPosition = new(50, 0);
        // The child moved 50 to the right along with its parent but is measured from the stored
        // corner, so 200 becomes 250.
        Near(new(250, 150), child.GetLocalPosition(), "a move by other means is not seen: the old corner is used");
        // The position is the one the parent already has; what counts is that the widget's own
        // operation marks the stored corner as out of date.
        parent.SetAnchoredPosition(new(50, 0));
        Near(new(200, 150), child.GetLocalPosition(), "the widget's own move marks the widgets below");
    }

    [Fact]
    public void Hiding_tells_every_active_widget_below_and_closing_empties_both_callbacks()
    {
        using var s = new WidgetScope();
        var calls = new List<string>();
        var top = s.Widget<ULuaBehaviourBase>("top");
        var a = s.Widget<ULuaBehaviourBase>("a", top.SceneObject);
        var off = s.Widget<ULuaBehaviourBase>("off", top.SceneObject);
        var b = s.Widget<ULuaBehaviourBase>("b", a.SceneObject);
        // Hidden before the callbacks are added, so off has a callback that must stay silent when
        // top is hidden.
        off.SceneObject.SetActive(false);
        foreach (var w in new[] { top, a, off, b })
            w.AddHideEvent(() => calls.Add(w.SceneObject.Name));

        top.SetVisible(false);
        // The parent is told before its descendants, and b is reached through a although it is not
        // a direct child of top.
        Assert.Equal(["top", "a", "b"], calls);
        // GetVisible reports the widget's own state and GetActiveScene counts its ancestors too,
        // so b is still visible by itself but not active in the scene.
        Assert.False(top.GetVisible() || b.GetActiveScene());
        Assert.True(b.GetVisible());
        calls.Clear();
        top.SetVisible(true);
        Assert.Empty(calls);
        // Called directly, OnHide tells this widget alone; the walk down the tree belongs to
        // SetVisible.
        top.OnHide();
        Assert.Equal(["top"], calls);

        top.AddCloseEvent(() => calls.Add("first close"));
        // A second close callback replaces the first, so "first close" never shows up in the
        // calls.
        top.AddCloseEvent(() => calls.Add("second close"));
        top.OnClose();
        // The first OnClose emptied both callbacks, so neither this call nor the OnHide after it
        // adds anything.
        top.OnClose();
        top.OnHide();
        Assert.Equal(["top", "second close"], calls);
        top.AddCloseEvent(() => calls.Add("third"));
        // Removing by index leaves the callback in place; RemoveAllCloseEvent is what clears it.
        top.RemoveCloseEvent(0);
        Assert.NotNull(top.onClose);
        top.RemoveAllCloseEvent();
        top.AddHideEvent(() => calls.Add("hidden"));
        top.RemoveAllHideEvent();
        // The ?? result is null only when both callbacks are null, so one assertion covers the
        // two.
        Assert.Null(top.onClose ?? top.onHide);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_hide_goes_on()
    {
        using var s = new WidgetScope();
        var top = s.Widget<ULuaBehaviourBase>("top");
        var below = s.Widget<ULuaBehaviourBase>("below", top.SceneObject);
        bool told = false;
        // The throwing callback sits on the parent, which is told first. The widget below still
        // has to hear of the hide, and the parent must still end up hidden.
        top.AddHideEvent(() => throw new InvalidOperationException("boom"));
        below.AddHideEvent(() => told = true);
        top.SetVisible(false);
        Assert.True(told);
        Assert.Contains(s.Complaints, c => c.Contains("boom"));
        Assert.False(top.GetVisible());
    }

    // the camera is orthographic with half height 5 over 1280 x 720: a point (-2, 1) right and up of the view's
    // middle lands 144 and 72 interface units from the root's centre (screen right is -x here)
    static readonly Vector3 kSeen = new(-2, 1, 10);
    /// <summary>
    /// A half height of 5 shows 10 world units over 720, or 72 interface units each: 2 x 72 = 144
    /// and 1 x 72 = 72.
    /// </summary>
    static readonly Vector2 kSeenOnScreen = new(144, 72);

    /// <summary>
    /// Moving the actor by -1 in x shifts an unpinned widget 72 to the right, and an offset of one
    /// unit up adds 72 in y. With a non-zero bone position, a change of the actor's Pos leaves the
    /// widget in place. With both a bone and an offset the result is (0, 0), whatever the actor
    /// does.
    /// </summary>
    public static TheoryData<string, string, Vector3, Vector3, Vector3, Vector2, Vector2> FollowCases => new()
    {
        // case, bone, bone position, offset, actor's second position, widget at first, widget after the actor moved
        { "neither: the actor's own position", "", default, default, kSeen + new Vector3(-1, 0, 0), kSeenOnScreen, kSeenOnScreen + new Vector2(72, 0) },
        { "a bone: pinned where it was", "head", kSeen, default, kSeen + new Vector3(-1, 0, 0), kSeenOnScreen, kSeenOnScreen },
        { "a bone at exactly zero counts as none", "head", Vector3.Zero, default, kSeen + new Vector3(-1, 0, 0), kSeenOnScreen, kSeenOnScreen + new Vector2(72, 0) },
        { "an offset: the actor plus it", "", default, new(0, 1, 0), kSeen, kSeenOnScreen + new Vector2(0, 72), kSeenOnScreen + new Vector2(0, 72) },
        { "both: the origin, unprojected", "head", kSeen, new(0, 1, 0), kSeen, Vector2.Zero, Vector2.Zero },
        { "behind the camera: far off screen", "", default, default, new(0, 0, 10), new(9999, 9999), Vector2.Zero },
    };

    [Theory]
    [MemberData(nameof(FollowCases))]
    public void A_widget_follows_its_actor_through_the_pin_and_offset_table(string what, string bone, Vector3 bonePos, Vector3 offset,
        Vector3 moved, Vector2 first, Vector2 after)
    {
        using var s = new WidgetScope();
        var w = s.Widget<ULuaBehaviourBase>("label");
        // The label decides the start position: a case whose text begins with "behind" starts at z
        // = -3. Rewording that label would change what the case tests.
        var actor = new FakeActor { Pos = what.StartsWith("behind", StringComparison.Ordinal) ? new Vector3(0, 0, -3) : kSeen };
        // The bone is set in every case, but only those that pass "head" ask for it.
        actor.Bones["head"] = bonePos;
        w.SetUITargetObj(actor, bone, offset);
        // Setting the target places the widget at once, before a frame has run.
        Near(first, w.GetPosition(), what + ", placed at once");
        actor.Pos = moved;
        s.Frames(1);
        Near(after, w.GetPosition(), what + ", a frame after the actor moved");
        Assert.Equal([w], UIAnimationManage.UIBaseList);
    }

    [Fact]
    public void Following_stops_on_a_null_actor_and_a_closed_widget_leaves_the_list()
    {
        using var s = new WidgetScope();
        var w = s.Widget<ULuaBehaviourBase>("label");
        // With a null actor the offset is not taken over: Vector3.One is passed and UIOffset stays
        // zero.
        w.SetUITargetObj(null, "", Vector3.One);
        Assert.Equal(["[Warn]:SetUITarget设置的UActor对象为空"], s.Log);
        Assert.Equal((false, Vector3.Zero), (w.IsGetTarget, w.UIOffset));

        var actor = new FakeActor { Pos = kSeen };
        w.SetUITargetObj(actor, "", Vector3.Zero);
        // Setting a target again must not enter the widget twice in the list.
        w.SetUITargetObj(actor, "", Vector3.Zero);
        Assert.Single(UIAnimationManage.UIBaseList);
        // An inactive widget stays in the list but is skipped by the frame update, so it keeps its
        // place while the actor moves to the origin.
        w.SceneObject.SetActive(false);
        actor.Pos = Vector3.Zero;
        s.Frames(1);
        Near(kSeenOnScreen, w.GetPosition(), "an inactive widget keeps its place");
        // Passing null also takes a widget that was following out of the list.
        w.SetUITargetObj(null, "", Vector3.One);
        Assert.Empty(UIAnimationManage.UIBaseList);
        Assert.Equal(Vector3.Zero, w.UIOffset);

        w.SetUITargetObj(actor, "", Vector3.Zero);
        w.OnClose();
        Assert.Empty(UIAnimationManage.UIBaseList);
        // Closing removes the widget from the list but leaves the flag set, so IsGetTarget does
        // not tell whether it is still being followed.
        Assert.True(w.IsGetTarget);
    }

    [Fact]
    public void Child_panels_load_into_a_widget_close_from_the_last_and_close_with_the_widget_panel()
    {
        using var s = new WidgetScope();
        s.Panels.PutLayout("Item", PanelScope.RootOnly("Item"));
        var host = s.Widget<ULuaBehaviourBase>("list");
        // A plain object that is not a child panel, there to show that RemoveAllChild leaves it
        // alone.
        s.Obj("decoration", host.SceneObject);
        // Set before the items are added, because the children are expected to take the value 4
        // from their parent panel.
        s.Panel.SortLayerID = 4;

        var one = host.AddItem("Item", true, true);
        var three = host.AddItem("Item", 3, true, true);
        // A count of zero or less gives an empty array and adds no panel, which the list of four
        // children below confirms.
        Assert.Empty(host.AddItem("Item", 0, true, true));
        Assert.Empty(host.AddItem("Item", -2, true, true));
        var children = new[] { one }.Concat(three).Select(p => p.panelmanager!).ToArray();
        Assert.Equal(children, s.Panel.ChildPanel_List);
        Assert.All(children, c => Assert.Equal((host.SceneObject, s.Panel, 4), (c.SceneObject.Parent, c.ParentPanel, c.SortLayerID)));

        var order = new List<int>();
        for (int i = 0; i < children.Length; i++)
        {
            // The copy is needed because lambdas share the for variable; with i itself they would
            // all record its final value, 4.
            int k = i;
            children[i].AddCloseEvent(() => order.Add(k));
        }
        host.RemoveAllChild();
        // One item plus three gives indices 0 to 3, closed from the last to the first.
        Assert.Equal([3, 2, 1, 0], order);
        Assert.Equal(["decoration"], host.SceneObject.Children.Select(c => c.Name));

        var again = host.AddItem("Item", true, true).panelmanager!;
        // No item is closed by hand here: closing the host's panel has to reach the child panel.
        s.Panel.ClosePanel();
        Assert.True(again.IsClose);
    }

    [Fact]
    public void A_layout_that_fails_is_tried_once_and_too_many_items_are_refused()
    {
        using var s = new WidgetScope();
        var host = s.Widget<ULuaBehaviourBase>("list");
        var ports = host.AddItem("Missing", 5, true, true);
        Assert.Equal(5, ports.Length);
        // The caller still gets the five ports it asked for, but with no panel behind them.
        Assert.All(ports, p => Assert.Null(p.panelmanager));
        // Five items with a single complaint show that a failed layout is not tried again for the
        // rest of the call.
        Assert.Single(s.Complaints, c => c.Contains("Missing"));
        // Exactly kMaxItems is still accepted; one more gives an empty array and a complaint.
        Assert.Equal(ULuaBehaviourBase.kMaxItems, host.AddItem("Missing", ULuaBehaviourBase.kMaxItems, true, true).Length);
        Assert.Empty(host.AddItem("Missing", ULuaBehaviourBase.kMaxItems + 1, true, true));
        Assert.Contains(s.Complaints, c => c.Contains("more than"));
    }

    [Fact]
    public void Only_a_main_panel_root_moves_its_canvas_in_the_layer_order()
    {
        using var s = new WidgetScope();
        var a = s.Panels.Ui.OpenPanel(0, "A");
        var b = s.Panels.Ui.OpenPanel(0, "B");
        var rootA = a.SceneObject.AddComponent<ULuaBehaviourBase>();
        rootA.panelmanager = a;
        // Takes sibling index 0, so inner starts behind it and moving inner to 0 is a real change.
        new SceneObject(s.World, "first").SetParent(b.SceneObject, false);
        var inner = new SceneObject(s.World, "inner");
        inner.SetParent(b.SceneObject, false);
        var innerW = inner.AddComponent<ULuaBehaviourBase>();
        innerW.panelmanager = b;
        // Joins the sorting layer names of A and B at the time of the call, so "01" means A before
        // B and "10" the reverse.
        string Order() => a.mCanvas!.SortingLayerName + b.mCanvas!.SortingLayerName;

        // This widget belongs to panel B but is not its root, so it moves among its siblings and
        // the canvases keep their order.
        innerW.SetSiblingIndex(0);
        Assert.Equal(0, inner.SiblingIndex);
        Assert.Equal("01", Order());
        // This widget sits on panel A's own root object. An index of 5, past both panels, puts A
        // after B.
        rootA.SetSiblingIndex(5);
        Assert.Equal("10", Order());
        Assert.Empty(s.Complaints);
    }

    [Fact]
    public void The_delayed_fade_waits_its_timer_and_is_dropped_when_the_widget_is_gone()
    {
        using var s = new WidgetScope();
        var w = s.Widget<ULuaBehaviourBase>("fading");
        var img = w.SceneObject.AddComponent<Image>();
        var gone = s.Widget<ULuaBehaviourBase>("gone");
        gone.SceneObject.AddComponent<Image>();
        // The fade has to run to its end with the time scale at zero.
        s.Panels.Ui.Host.Time.TimeScale = 0;
        w.PlayAlphaAnimation(0.2f, 300, 0f);
        gone.PlayAlphaAnimation(0.2f, 300, 0f);
        // Destroyed between the request and the end of the delay; the timer must then pass without
        // a complaint and without collecting graphics.
        gone.SceneObject.DestroyNow();
        s.Timers(200);
        // The graphics are collected when the delay ends, not when the fade is requested: 200 is
        // short of 300, and 200 + 101 = 301 is past it.
        Assert.Empty(w.graphics);
        s.Timers(101);
        Assert.Equal([img], w.graphics);
        Assert.Empty(gone.graphics);
        s.Frames(20);
        Assert.Equal(0f, img.FadeAlpha);
        Assert.Empty(s.Complaints);
    }
}
