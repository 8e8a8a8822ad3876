/*
 * Checks how mouse, wheel and key input becomes events on interface objects: which object gets
 * them, in what order, and when a press turns into a drag or a click. The nested Scene owns a
 * host, a canvas and a log; its Step method queues one input change and runs one frame, and Move,
 * Down and Up are built on that. Handler components write lines such as "a:down" into the log, and
 * the tests compare the whole sequence. One test skips the input and calls InterfaceEvents
 * directly.
 */
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Input;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.Tests.Support;
using Vantor.Engine.UI;

namespace Vantor.Engine.Tests.UI;

/// <summary>Logs every pointer event kind it is told; optionally only some kinds, so it can stand for a drag-only object.</summary>
public sealed class KindProbe : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler,
    ISubmitHandler
{
    /// <summary>
    /// Box replaces this list with the scene's shared one. A probe added by hand keeps its own list
    /// and stays out of the comparison until a test assigns the shared log.
    /// </summary>
    public List<string> Log = new();
    /// <summary>
    /// Runs after the line is logged, so a callback that throws or destroys the object still leaves
    /// a record of the event.
    /// </summary>
    public Action<string>? OnEvent;

    void Add(string what)
    {
        Log.Add(SceneObject.Name + ":" + what);
        OnEvent?.Invoke(what);
    }

    public void OnPointerEnter(PointerEventData e) => Add("enter");
    public void OnPointerExit(PointerEventData e) => Add("exit");
    public void OnPointerDown(PointerEventData e) => Add("down");
    public void OnPointerUp(PointerEventData e) => Add("up");
    public void OnPointerClick(PointerEventData e) => Add("click");
    public void OnInitializePotentialDrag(PointerEventData e) => Add("potential");
    public void OnBeginDrag(PointerEventData e) => Add("begin");
    public void OnDrag(PointerEventData e) => Add("drag");
    public void OnEndDrag(PointerEventData e) => Add("end");
    public void OnScroll(PointerEventData e) => Add("scroll " + e.ScrollDelta.Y);
    public void OnSubmit(BaseEventData e) => Add("submit");
}

/// <summary>A drag-only handler, as a scroll view is to the buttons inside it.</summary>
public sealed class DragOnly : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Log = new();

    public void OnBeginDrag(PointerEventData e) => Log.Add(SceneObject.Name + ":begin");
    /// <summary>
    /// The horizontal delta is logged as well, to show that a drag reports the movement since the
    /// last step and not since the press.
    /// </summary>
    public void OnDrag(PointerEventData e) => Log.Add(SceneObject.Name + ":drag " + e.Delta.X);
    public void OnEndDrag(PointerEventData e) => Log.Add(SceneObject.Name + ":end");
}

/// <summary>A click handler only, to show the press going to the click handler when nothing takes the down.</summary>
public sealed class ClickOnly : Behaviour, IPointerClickHandler
{
    public int Clicks;

    public void OnPointerClick(PointerEventData e) => Clicks++;
}

/// <summary>Refuses the pointer left of a screen x.</summary>
public sealed class LeftHalfRefuser : Behaviour, IRaycastFilter
{
    public float X;

    /// <summary>
    /// The edge itself is accepted: with X = 200 a point at 200 passes and one at 199 does not.
    /// </summary>
    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) => screenPoint.X >= X;
}

[Collection("Static")]
public class PointerDispatchTests
{
    sealed class Scene : IDisposable
    {
        public readonly TestHost T = new();
        public readonly List<string> Log = new();
        public readonly Canvas Canvas;
        readonly ScriptedInput mInput;

        public Scene()
        {
            Canvas = UITree.Canvas(T.World, "Canvas");
            mInput = (ScriptedInput)T.Host.Input;
        }

        /// <summary>An image with its top-left corner at screen (x, y) and a probe logging into <see cref="Log"/>.</summary>
        public KindProbe Box(SceneObject parent, string name, float x, float y, float w, float h)
        {
            // Anchor and pivot are both the top-left corner, so x and y count from the parent's
            // corner, which is the screen's for a child of the canvas. The sign of y flips because
            // canvas units run upwards.
            var rt = UITree.Rect(parent, name, new(0, 1), new(x, -y), new(w, h), new(0, 1));
            // The probe draws nothing, so the image is what gives the pointer something to hit.
            rt.SceneObject.AddComponent<Image>();
            var p = rt.SceneObject.AddComponent<KindProbe>();
            p.Log = Log;
            return p;
        }

        public void Step(Action<InputState> change)
        {
            // The change must be queued before the frame that is to read it. It touches only what
            // it names, so a button set by Down stays held through later Move calls.
            mInput.Enqueue(change);
            T.Host.RunFrame();
        }

        public void Move(float x, float y) => Step(s => s.MousePosition = new(x, y));

        public void Down(float x, float y) => Step(s => { s.MousePosition = new(x, y); s.SetButton(MouseButton.Left, true); });

        public void Up(float x, float y) => Step(s => { s.MousePosition = new(x, y); s.SetButton(MouseButton.Left, false); });

        public void Dispose() => T.Dispose();
    }

    /// <summary>
    /// The drag threshold is 5 pixels, measured as a distance from the point of the press.
    /// </summary>
    [Fact]
    public void Press_release_and_click_come_in_order_and_a_drag_begins_only_past_the_threshold()
    {
        using var s = new Scene();
        s.Box(s.Canvas.SceneObject, "a", 100, 100, 200, 100);
        s.Down(150, 150);
        Assert.Equal(["a:enter", "a:down", "a:potential"], s.Log);
        s.Log.Clear();
        s.Move(155, 150);            // exactly the threshold: not beyond it
        Assert.Empty(s.Log);
        Assert.False(s.T.Host.Interface.Pointer.IsDragging);
        // The distance from the press is now the root of 25 + 1, about 5.1, so the drag begins and
        // takes its first step in the same frame.
        s.Move(155, 151);
        Assert.Equal(["a:begin", "a:drag"], s.Log);
        s.Move(155, 151);            // held still: no drag step
        // The release also moves the pointer by 5, which gives one more drag step before the up.
        // The end of the drag comes after the click.
        s.Up(160, 151);
        // the drag went to the object that took the press, so the release still clicks
        Assert.Equal(["a:begin", "a:drag", "a:drag", "a:up", "a:click", "a:end"], s.Log);
        s.Log.Clear();

        // released outside (the move there drags first): up and no click
        s.Down(150, 150);
        // There is no enter in this round, because the pointer was still over the object when it
        // was pressed again.
        s.Up(500, 500);
        Assert.Equal(["a:down", "a:potential", "a:exit", "a:begin", "a:drag", "a:up", "a:end"], s.Log);
    }

    /// <summary>
    /// The press and the drag are resolved separately: the button has a click handler but no drag
    /// handler, so the drag target is found further up, on the list.
    /// </summary>
    [Fact]
    public void A_drag_taken_by_another_object_lets_the_pressed_one_go_at_once_and_the_release_does_not_click()
    {
        using var s = new Scene();
        // a list that drags, holding a button that clicks
        var list = UITree.Rect(s.Canvas.SceneObject, "list", new(0, 1), new(100, -100), new(400, 400), new(0, 1));
        list.SceneObject.AddComponent<Image>();
        var dragger = list.SceneObject.AddComponent<DragOnly>();
        dragger.Log = s.Log;
        var button = UITree.Rect(list.SceneObject, "button", new(0, 1), new(10, -10), new(100, 50), new(0, 1));
        button.SceneObject.AddComponent<Image>();
        var clicks = button.SceneObject.AddComponent<ClickOnly>();

        s.Down(150, 130);
        Assert.Equal(button.SceneObject, s.T.Host.Interface.Pointer.PointerPress);
        Assert.Equal(list.SceneObject, s.T.Host.Interface.Pointer.PointerDrag);
        // Moving 20 passes the threshold, and since the drag belongs to the list, the button loses
        // its press here. Coming back over it does not restore the click.
        s.Move(170, 130);
        s.Up(150, 130);              // back over the button: still no click
        Assert.Equal(["list:begin", "list:drag 20", "list:drag -20", "list:end"], s.Log);
        Assert.Equal(0, clicks.Clicks);
        // without a drag the button clicks (no down handler: the click handler took the press)
        s.Down(150, 130);
        // The pointer moves by about 2.2, within the threshold, so the press survives and the
        // release clicks.
        s.Up(152, 131);
        Assert.Equal(1, clicks.Clicks);
    }

    /// <summary>
    /// On screen left covers x 100 to 300, right 300 to 500, and dot the square from (350, 150) to
    /// (370, 170) inside right.
    /// </summary>
    [Fact]
    public void Enter_and_exit_follow_the_hovered_chain_down_to_the_common_ancestor()
    {
        using var s = new Scene();
        var panel = s.Box(s.Canvas.SceneObject, "panel", 100, 100, 400, 200);
        s.Box(panel.SceneObject, "left", 0, 0, 200, 200);
        var right = s.Box(panel.SceneObject, "right", 200, 0, 200, 200);
        s.Box(right.SceneObject, "dot", 50, 50, 20, 20);

        s.Move(150, 150);
        s.Move(420, 150);
        s.Move(355, 155);
        s.Move(700, 700);
        // Enters and exits are both listed from the innermost object outwards. Going from left to
        // right skips the panel, their common ancestor, and entering dot does not exit right,
        // which contains it.
        Assert.Equal([
            "left:enter", "panel:enter",
            "left:exit", "right:enter",
            "dot:enter",
            "dot:exit", "right:exit", "panel:exit",
        ], s.Log);
    }

    /// <summary>
    /// Two probes on one object double each line, which shows that a call reaches both. The child
    /// has no handler: Execute on it returns false, while ExecuteHierarchy climbs to the parent and
    /// returns the object that handled the event.
    /// </summary>
    [Fact]
    public void Execute_reaches_every_handler_on_exactly_that_object_and_bubbling_finds_the_nearest()
    {
        using var s = new Scene();
        var parent = s.Box(s.Canvas.SceneObject, "parent", 0, 0, 100, 100);
        var second = parent.SceneObject.AddComponent<KindProbe>();
        second.Log = s.Log;
        var child = UITree.Rect(parent.SceneObject, "child", new(0, 1), Vector2.Zero, new(10, 10)).SceneObject;
        var data = new PointerEventData();

        Assert.False(InterfaceEvents.Execute(child, data, InterfaceEvents.Submit));
        Assert.Empty(s.Log);
        Assert.True(InterfaceEvents.Execute(parent.SceneObject, data, InterfaceEvents.Submit));
        Assert.Equal(["parent:submit", "parent:submit"], s.Log);
        s.Log.Clear();
        Assert.Same(parent.SceneObject, InterfaceEvents.ExecuteHierarchy(child, data, InterfaceEvents.PointerClick));
        Assert.Equal(["parent:click", "parent:click"], s.Log);
        // A disabled handler is passed over, so a single line remains.
        second.Enabled = false;
        s.Log.Clear();
        InterfaceEvents.Execute(parent.SceneObject, data, InterfaceEvents.PointerDown);
        Assert.Equal(["parent:down"], s.Log);
        // The search goes upwards: the canvas has a scroll handler below it, but none on itself or
        // above, so the result is null.
        Assert.Null(InterfaceEvents.GetEventHandler<IScrollHandler>(s.Canvas.SceneObject));
    }

    [Fact]
    public void Only_the_topmost_target_takes_the_press_and_a_raycast_filter_can_let_it_through()
    {
        using var s = new Scene();
        s.Box(s.Canvas.SceneObject, "low", 100, 100, 200, 100);
        // Same place and size as the lower box, but a later sibling, so it is drawn on top and hit
        // first.
        var high = s.Box(s.Canvas.SceneObject, "high", 100, 100, 200, 100);
        s.Down(150, 150);
        s.Up(150, 150);
        Assert.DoesNotContain(s.Log, e => e.StartsWith("low:"));
        Assert.Contains("high:click", s.Log);

        high.SceneObject.AddComponent<LeftHalfRefuser>().X = 200;
        s.Log.Clear();
        // The pointer has not moved since the release; the hovered object is worked out again in
        // this frame and changes because of the new filter.
        s.Move(150, 150);            // refused there: the pointer reaches the lower one
        Assert.Equal(["high:exit", "low:enter"], s.Log);
        // At x 250 the filter accepts the point, so the upper box is hit again.
        Assert.Equal("high", s.T.Host.Interface.Raycast(new(250, 150))!.SceneObject.Name);

        // a group that does not block lets the pointer through too
        var group = high.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        Assert.Equal("low", s.T.Host.Interface.Raycast(new(250, 150))!.SceneObject.Name);
    }

    /// <summary>
    /// The inner image is what the pointer hits. The wheel then climbs past it to the outer probe,
    /// whereas Enter goes to the selected object wherever the pointer is.
    /// </summary>
    [Fact]
    public void The_wheel_scrolls_the_nearest_scroll_handler_and_Enter_submits_the_selected_object()
    {
        using var s = new Scene();
        var outer = s.Box(s.Canvas.SceneObject, "outer", 0, 0, 400, 400);
        var inner = UITree.Rect(outer.SceneObject, "inner", new(0, 1), Vector2.Zero, new(100, 100), new(0, 1));
        inner.SceneObject.AddComponent<Image>();
        inner.SceneObject.AddComponent<EventTrigger>();   // a trigger does not take the wheel
        s.Step(st => { st.MousePosition = new(50, 50); st.WheelDelta = -2; });
        Assert.Equal(["outer:enter", "outer:scroll -2"], s.Log);

        s.Log.Clear();
        s.T.Host.Interface.SetSelectedObject(outer.SceneObject);
        s.Step(st => st.SetKey(KeyCode.Enter, true));
        // Pressing and releasing the key take two frames, yet one submit is expected.
        s.Step(st => st.SetKey(KeyCode.Enter, false));
        Assert.Equal(["outer:submit"], s.Log);
    }

    /// <summary>
    /// Three probes share one object: the first and the last write to the scene's log, and the
    /// throwing one in between keeps a list of its own.
    /// </summary>
    [Fact]
    public void A_throwing_handler_is_logged_and_an_object_destroyed_during_dispatch_gets_nothing_more()
    {
        using var s = new Scene();
        using var log = new LogCapture();
        var a = s.Box(s.Canvas.SceneObject, "a", 100, 100, 200, 100);
        var thrower = a.SceneObject.AddComponent<KindProbe>();
        thrower.OnEvent = k => { if (k == "down") throw new InvalidOperationException("boom"); };
        var after = a.SceneObject.AddComponent<KindProbe>();
        after.Log = s.Log;
        s.Down(150, 150);
        Assert.Single(log.Errors, e => e.Contains("IPointerDownHandler") && e.Contains("boom"));
        // the handler after the throwing one still got the press
        Assert.Equal(2, s.Log.Count(e => e == "a:down"));

        // destroyed by its own down handler (queued for the end of the frame): no drag, up or click after it
        s.Up(150, 150);
        s.Log.Clear();
        a.OnEvent = k => { if (k == "down") a.SceneObject.Destroy(); };
        s.Down(150, 150);
        // The last probe would have logged a second "a:down"; its absence shows that dispatch
        // stops within the object once it is destroyed.
        Assert.Equal(["a:down"], s.Log);
        // Moving 40 is far past the threshold and would begin a drag on an object that was still
        // alive.
        s.Move(190, 150);
        s.Up(190, 150);
        Assert.Equal(["a:down"], s.Log);
    }
}
