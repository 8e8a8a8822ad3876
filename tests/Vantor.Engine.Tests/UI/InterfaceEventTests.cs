/*
 * Checks which objects the interface tells about pointer, selection and drag events, and in what
 * order. EventProbe writes each call with its object's name into a list, and giving two probes the
 * same list makes the order across objects visible. The tests queue input on the scripted device
 * and run frames, then compare the log or ask the host's interface about hover and selection.
 * Further tests cover touch pointers and the entries of an event trigger.
 */
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Input;
using Vantor.Engine.Scene;
using Vantor.Engine.Tests.Support;
using Vantor.Engine.UI;

namespace Vantor.Engine.Tests.UI;

/// <summary>Writes every interface event it is told into a shared log.</summary>
public sealed class EventProbe : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, ISelectHandler, IUpdateSelectedHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Can be replaced from outside: the test gives its probes one common list, which it then reads
    /// and clears.
    /// </summary>
    public List<string> Log = new();

    /// <summary>
    /// Produces entries such as "item:enter".
    /// </summary>
    void Add(string what) => Log.Add(SceneObject.Name + ":" + what);

    public void OnPointerEnter(PointerEventData e) => Add("enter");
    public void OnPointerExit(PointerEventData e) => Add("exit");
    public void OnPointerDown(PointerEventData e) => Add("down");
    public void OnPointerUp(PointerEventData e) => Add("up");
    public void OnPointerClick(PointerEventData e) => Add("click");
    public void OnSelect(BaseEventData e) => Add("select");
    public void OnUpdateSelected(BaseEventData e) => Add("updateSelected");
    /// <summary>
    /// Logs the movement since the last frame, not the distance from the press.
    /// </summary>
    public void OnDrag(PointerEventData e) => Add($"drag {e.Delta.X},{e.Delta.Y}");
    public void OnEndDrag(PointerEventData e) => Add("endDrag");
}

/// <summary>
/// The same collection as other tests marked "Static", so xUnit does not run them in parallel with
/// these.
/// </summary>
[Collection("Static")]
public class InterfaceEventTests
{
    [Fact]
    public void Enter_exit_select_down_drag_up_click_and_end_of_drag_reach_the_objects_under_the_pointer_in_order()
    {
        using var t = new TestHost();
        var log = new List<string>();
        var canvas = UITree.Canvas(t.World, "Canvas");
        // a panel (x 440..840, y 260..460) holding an item in its left half (x 440..640)
        var panel = UITree.Image(canvas.SceneObject, "panel", new(0.5f, 0.5f), Vector2.Zero, new(400, 200), Color.Blue);
        var item = UITree.Image(panel.SceneObject, "item", new(0, 0.5f), Vector2.Zero, new(200, 200), Color.Red);
        panel.SceneObject.AddComponent<EventProbe>().Log = log;
        item.SceneObject.AddComponent<EventProbe>().Log = log;
        var input = (ScriptedInput)t.Host.Input;
        // One input change per frame, so each part of the log belongs to a known frame.
        void Step(Action<InputState> change)
        {
            input.Enqueue(change);
            t.Host.RunFrame();
        }

        // x 500 is inside the item, which lies inside the panel: both are entered, the inner one
        // first.
        Step(s => s.MousePosition = new(500, 360));
        Assert.Equal(["item:enter", "panel:enter"], log);
        Assert.True(t.Host.Interface.IsPointerOverElement());
        log.Clear();
        // Still on the panel but outside the item, so just the item is left.
        Step(s => s.MousePosition = new(700, 360));
        Assert.Equal(["item:exit"], log);
        log.Clear();

        // Move and press come in one frame, and the enter is reported before the selection and the
        // press. The panel gets neither of these, as the item on top takes them.
        Step(s => { s.MousePosition = new(500, 360); s.SetButton(MouseButton.Left, true); });
        Assert.Equal(["item:enter", "item:select", "item:down", "item:updateSelected"], log);
        log.Clear();
        Step(s => s.MousePosition = new(502, 360));          // below the drag threshold
        // The drag starts here and reports (8, -5), the step from (502, 360), leaving out the 2 px
        // before it.
        Step(s => s.MousePosition = new(510, 355));
        Step(_ => { });                                          // held still: no drag step
        Step(s => { s.MousePosition = new(512, 355); s.SetButton(MouseButton.Left, false); });
        // updateSelected closes each of the four frames. The release over the pressed item still
        // counts as a click despite the drag, and the end of the drag comes after it.
        Assert.Equal(["item:updateSelected", "item:drag 8,-5", "item:updateSelected", "item:updateSelected",
            "item:drag 2,0", "item:up", "item:click", "item:endDrag", "item:updateSelected"], log);
        log.Clear();

        // pressing where nothing is clears the selection; leaving the canvas exits both
        Step(s => { s.MousePosition = new(100, 100); s.SetButton(MouseButton.Left, true); });
        // No updateSelected follows, since the press on nothing has already cleared the selection
        // in this frame.
        Assert.Equal(["item:exit", "panel:exit"], log);
        Assert.Null(t.Host.Interface.SelectedObject);
        Assert.False(t.Host.Interface.IsPointerOverElement());
    }

    [Fact]
    public void A_finger_is_over_an_element_only_while_it_touches_there()
    {
        using var t = new TestHost();
        var canvas = UITree.Canvas(t.World, "Canvas");
        UITree.Image(canvas.SceneObject, "button", new(0.5f, 0.5f), Vector2.Zero, new(200, 100), Color.Blue);
        var input = (ScriptedInput)t.Host.Input;
        // Turned on before the frame, as the test needs two fingers at once.
        t.Host.InputState.MultiTouchEnabled = true;
        // Finger 4 touches the button, which covers x 540..740 and y 310..410, and finger 5 the
        // corner of the screen. Finger 6 is never set, so asking for a finger that does not touch
        // must give false.
        input.Enqueue(s => { s.SetFinger(4, new(640, 360)); s.SetFinger(5, new(10, 10)); });
        t.Host.RunFrame();
        Assert.True(t.Host.Interface.IsPointerOverElement(4));
        Assert.False(t.Host.Interface.IsPointerOverElement(5));
        Assert.False(t.Host.Interface.IsPointerOverElement(6));
    }

    [Fact]
    public void An_event_trigger_runs_its_entries_by_kind_and_a_throwing_entry_does_not_stop_the_rest()
    {
        using var t = new TestHost();
        using var log = new LogCapture();
        var canvas = UITree.Canvas(t.World, "Canvas");
        var button = UITree.Image(canvas.SceneObject, "button", new(0.5f, 0.5f), Vector2.Zero, new(200, 100), Color.Blue);
        var trigger = button.SceneObject.AddComponent<EventTrigger>();
        var got = new List<string>();
        // The throwing entry is added first, so "click" in the list shows that the next entry of
        // the same kind still ran.
        trigger.AddEntry(EventTriggerType.PointerClick, _ => throw new InvalidOperationException("boom"));
        trigger.AddEntry(EventTriggerType.PointerClick, _ => got.Add("click"));
        // Entries receive the base event type; a pointer kind carries PointerEventData, so the
        // cast holds.
        trigger.AddEntry(EventTriggerType.PointerDown, e => got.Add("down at " + ((PointerEventData)e).Position));
        UITree.Click(t, new(640, 360));
        // The press comes first although its entry was added last: the kind of event decides, not
        // the order of adding.
        Assert.Equal(["down at <640, 360>", "click"], got);
        Assert.Single(log.Errors, e => e.StartsWith("event trigger entry PointerClick: System.InvalidOperationException: boom"));
    }
}
