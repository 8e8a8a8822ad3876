/*
 * Checks how pointer events travel from a widget's listener to its own callbacks, to a guide
 * target, to a parent scroll view and to a drag follower, and how a pass component and an
 * invisible mask treat them. Each test builds its objects in its own WidgetScope, which is
 * disposed when the test ends. Events are raised in three ways: by calling the listener directly,
 * through InterfaceEvents.Execute, or as pointer steps through the scope. Order is proved by
 * having a recorder component and the callbacks write into one shared list, which is then compared
 * as a whole.
 */
using System.Numerics;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;
using Vantor.Tests.UI;
using Vantor.UI;
using Vantor.UI.UILuaBehaviour;

namespace Vantor.Tests.uitext;

/// <summary>Writes every pointer event its object receives into a shared list, as "name:kind".</summary>
public sealed class EventRecorder : Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler,
    IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, ISubmitHandler
{
    /// <summary>
    /// Can be replaced, so that two recorders write into one list. Add reads the field at each
    /// event, so a swap counts from the next event on.
    /// </summary>
    public List<string> Log = new();

    /// <summary>
    /// The prefix is the receiving object's name, so a shared list shows who got the event:
    /// "b:down" came to object b.
    /// </summary>
    void Add(string kind) => Log.Add(SceneObject.Name + ":" + kind);

    public void OnPointerClick(PointerEventData e) => Add("click");
    public void OnPointerDown(PointerEventData e) => Add("down");
    public void OnPointerUp(PointerEventData e) => Add("up");
    public void OnPointerEnter(PointerEventData e) => Add("enter");
    public void OnPointerExit(PointerEventData e) => Add("exit");
    public void OnBeginDrag(PointerEventData e) => Add("begin");
    public void OnDrag(PointerEventData e) => Add("drag");
    public void OnEndDrag(PointerEventData e) => Add("end");
    public void OnSubmit(BaseEventData e) => Add("submit");
}

/// <summary>
/// xUnit runs the classes of one collection one after another, so these tests do not overlap with
/// others in "Static".
/// </summary>
[Collection("Static")]
public sealed class UIEventListenerTests
{
    /// <summary>
    /// Kind must match the word EventRecorder writes as well as the "own:" entries of the
    /// callbacks, since the expected lists are built from it. HandedOn is false where the guide
    /// target must receive nothing.
    /// </summary>
    static readonly (string Kind, Action<UIEventListener, PointerEventData> Raise, bool HandedOn)[] sKinds =
    [
        ("down", (l, e) => l.OnPointerDown(e), true),
        ("up", (l, e) => l.OnPointerUp(e), true),
        ("click", (l, e) => l.OnPointerClick(e), true),
        ("begin", (l, e) => l.OnBeginDrag(e), true),
        ("drag", (l, e) => l.OnDrag(e), true),
        ("end", (l, e) => l.OnEndDrag(e), true),
        ("enter", (l, e) => l.OnPointerEnter(e), false),
        ("exit", (l, e) => l.OnPointerExit(e), false),
    ];

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_guide_target_gets_each_event_before_or_after_the_callback_but_never_enter_or_exit(bool before)
    {
        using var s = new WidgetScope();
        var a = s.Widget<ULuaUIBase>("a");
        var b = s.Widget<ULuaUIBase>("b");
        // The callbacks below add to the list of b's recorder, so one comparison covers both who
        // ran and in which order.
        var log = b.SceneObject.AddComponent<EventRecorder>().Log;
        var l = a.listener;
        l.onDown = () => log.Add("own:down");
        l.onUp = () => log.Add("own:up");
        l.onClick = () => log.Add("own:click");
        l.onDragIn = () => log.Add("own:begin");
        l.onDrag = _ => log.Add("own:drag");
        l.onDragOut = () => log.Add("own:end");
        l.onEnter = () => log.Add("own:enter");
        l.onExit = () => log.Add("own:exit");
        a.SetGuideTarget(b);
        a.SetEventPassBefore(before);
        foreach (var (kind, raise, handedOn) in sKinds)
        {
            // The list is shared by all kinds, so it is emptied before each raise.
            log.Clear();
            raise(l, new PointerEventData());
            // For "down" this gives b:down, own:down when passing before, and own:down, b:down
            // otherwise; for "enter" it is own:enter alone in both cases.
            string[] expected = !handedOn ? ["own:" + kind] : before ? ["b:" + kind, "own:" + kind] : ["own:" + kind, "b:" + kind];
            Assert.Equal(expected, log);
        }

        // without a target, or with one that is gone, only the callbacks run
        b.SceneObject.DestroyNow();
        // The target is not reset on a, so the listener itself has to notice that b is gone.
        log.Clear();
        l.OnPointerClick(new PointerEventData());
        Assert.Equal(["own:click"], log);
    }

    /// <summary>
    /// Both widgets add to one counter, and a and b target each other. A click on a must therefore
    /// count exactly 2, one for each widget, rather than circle without end.
    /// </summary>
    [Fact]
    public void Targets_that_lead_back_to_the_listener_end_after_one_round()
    {
        using var s = new WidgetScope();
        var a = s.Widget<ULuaUIBase>("a");
        var b = s.Widget<ULuaUIBase>("b");
        int clicks = 0;
        a.AddClick(() => clicks++);
        b.AddClick(() => clicks++);
        a.SetGuideTarget(b);
        b.SetGuideTarget(a);
        a.listener.OnPointerClick(new PointerEventData());
        Assert.Equal(2, clicks);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Dragging_a_widget_in_a_scroll_view_scrolls_it_unless_told_not_to(bool parentDrag)
    {
        using var s = new WidgetScope();
        var view = s.Obj("view", size: new Vector2(300, 300));
        view.AddComponent<Image>();
        var scroll = view.AddComponent<ScrollRect>();
        var content = s.Obj("content", view, new Vector2(300, 1000));
        scroll.Content = RectTransform.Of(content);
        // With sideways scrolling and inertia off, only the vertical drag itself can move the
        // content, which is 1000 high in a 300 high view.
        scroll.Horizontal = false;
        scroll.Inertia = false;
        var item = s.Widget<ULuaUIBase>("item", content, new Vector2(200, 100));
        item.SceneObject.AddComponent<Image>();
        var deltas = new List<Vector2>();
        int began = 0, ended = 0;
        item.AddDragEvent(deltas.Add);
        item.AddDragEnterEvent(() => began++, null);
        item.AddDragOutEvent(() => ended++);
        item.SetParentDrag(parentDrag);
        // The scroll view is found two levels up: the item sits in content, which sits in view.
        Assert.Same(scroll, item.listener.ScrollRectParent);

        var at = WidgetScope.Centre(item.SceneObject);
        float start = scroll.Content!.AnchoredPosition.Y;
        s.Pointer(at, true);
        // Four steps of 10 carry the pointer 40 along y with x unchanged, so each reported delta
        // must have X = 0.
        for (int i = 1; i <= 4; i++)
            s.Pointer(at - new Vector2(0, 10 * i), true);
        // Released where the last step ended, so letting go adds no movement of its own.
        s.Pointer(at - new Vector2(0, 40), false);
        Assert.Equal((1, 1), (began, ended));
        Assert.NotEmpty(deltas);
        Assert.All(deltas, d => Assert.Equal(0, d.X));
        float moved = scroll.Content.AnchoredPosition.Y - start;
        // Half of the 40 travelled is enough, so the check does not depend on how much is used up
        // before the drag begins.
        if (parentDrag)
            Assert.True(moved > 20, "the content moved " + moved);
        else
            Assert.Equal(0, moved);
    }

    [Fact]
    public void The_drag_follower_sits_under_the_pointer_measured_from_the_root_centre()
    {
        using var s = new WidgetScope();
        var dragged = s.Widget<ULuaUIBase>("dragged");
        var follower = s.Widget<ULuaUIBase>("follower");
        dragged.AddDragEnterEvent(() => { }, follower);
        var l = dragged.listener;
        // The expected values follow (x - 640, 360 - y): the pointer's y grows downwards, the
        // follower's upwards. So (0, 720) becomes (-640, -360).
        l.OnDrag(new PointerEventData { Position = new Vector2(640, 360) });
        Assert.Equal(Vector2.Zero, follower.GetPosition());
        l.OnDrag(new PointerEventData { Position = new Vector2(0, 720) });
        Assert.Equal(new Vector2(-640, -360), follower.GetPosition());
        l.OnDrag(new PointerEventData { Position = new Vector2(1280, 0) });
        Assert.Equal(new Vector2(640, 360), follower.GetPosition());
        follower.SceneObject.DestroyNow();
        // Nothing is asserted: a drag after the follower is destroyed only has to run without
        // throwing.
        l.OnDrag(new PointerEventData { Position = new Vector2(1, 1) });
    }

    [Fact]
    public void An_event_pass_turns_a_click_into_a_submit_on_its_target_alone()
    {
        using var s = new WidgetScope();
        var target = s.Widget<ULuaUIBase>("target");
        var log = target.SceneObject.AddComponent<EventRecorder>().Log;
        var above = s.Obj("above", target.SceneObject);
        // A child sharing the target's list would show up as "above:..." if an event went to it
        // instead of the target.
        above.AddComponent<EventRecorder>().Log = log;
        var cover = s.Obj("cover");
        var pass = cover.AddComponent<EventPass>();
        pass.uiBase = target;
        var e = new PointerEventData();
        InterfaceEvents.Execute(cover, e, InterfaceEvents.PointerClick);
        InterfaceEvents.Execute(cover, e, InterfaceEvents.PointerDown);
        InterfaceEvents.Execute(cover, e, InterfaceEvents.Drag);
        InterfaceEvents.Execute(cover, e, InterfaceEvents.PointerExit);
        Assert.Equal(["target:submit", "target:down", "target:drag", "target:exit"], log);
    }

    [Fact]
    public void A_raycast_mask_draws_nothing_and_still_takes_the_click()
    {
        using var s = new WidgetScope();
        var w = s.Widget<ULuaUIBase>("mask", size: new Vector2(200, 200));
        var mask = w.SceneObject.AddComponent<RayCastMask>();
        int clicks = 0;
        w.AddClick(() => clicks++);
        var at = WidgetScope.Centre(w.SceneObject);
        s.Pointer(at, true);
        s.Pointer(at, false);
        Assert.Equal(1, clicks);
        Assert.Equal(0, mask.Mesh.VertexCount);
        // Read after the pointer steps as the baseline; setting colour and material must leave
        // both flags as they were.
        var flags = (mask.IsVerticesDirty, mask.IsMaterialDirty);
        mask.Color = Vantor.Engine.Core.Color.Red;
        mask.Material = new Vantor.Engine.Rendering.Material(UIShaders.kGray);
        // Without this, the comparison below would also hold for vertices that were dirty from the
        // start.
        Assert.False(flags.IsVerticesDirty);
        Assert.Equal(flags, (mask.IsVerticesDirty, mask.IsMaterialDirty));
        // layouts name it, and a panel root with one counts as an image
        Assert.Equal(typeof(RayCastMask), UILayoutTypes.Find("Vantor.UIExpand.RayCastMask"));
        var root = s.Panels.Ui.OpenPanel(0, "masked");
        root.SceneObject.AddComponent<RayCastMask>();
        Assert.Equal(UIType.Image, root.GetUIType());
    }

    [Fact]
    public void Get_adds_one_listener_and_refuses_a_missing_object()
    {
        using var s = new WidgetScope();
        var obj = s.Obj("o");
        var l = UIEventListener.Get(obj);
        Assert.Same(l, UIEventListener.Get(obj));
        Assert.Null(UIEventListener.Get(null));
        // The whole log is compared, so the two successful calls must not have warned. The message
        // says the object to add to is empty.
        Assert.Equal(["[Warn]:添加的对象gameobject为空"], s.Log);
    }
}
