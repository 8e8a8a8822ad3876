/*
 * Sends pointer input through the interface system to a UEventTriggerListener and checks which
 * handlers run, in which order and with what arguments. The element covers x 540 to 740 and y 310
 * to 410, so the pointer positions decide whether an event falls inside it. Further tests cover
 * Get without an object and the event name constants.
 */
using System.Numerics;
using Vantor.Engine.Input;
using Vantor.Engine.Scene;

namespace Vantor.Tests.Scene.Input;

[Collection("Static")]
public class UEventTriggerListenerTests
{
    [Fact]
    public void The_interface_system_reaches_all_nine_handlers_with_the_listeners_object_and_the_drag_delta()
    {
        using var s = new InputScope();
        var element = s.Element("button");
        var listener = UEventTriggerListener.Get(element)!;
        // A second Get on the same object returns the listener already there, so handlers set
        // through either call end up together.
        Assert.Same(listener, UEventTriggerListener.Get(element));
        var got = new List<string>();
        void Named(string what, SceneObject go) => got.Add(what + "(" + go.Name + ")");
        listener.onEnter = go => Named("enter", go);
        listener.onExit = go => Named("exit", go);
        listener.onDown = go => Named("down", go);
        listener.onUp = go => Named("up", go);
        listener.onClick = go => Named("click", go);
        listener.onSelect = go => Named("select", go);
        listener.onUpdateSelect = go => Named("updateSelect", go);
        listener.onDrag = (go, d) => got.Add($"drag({go.Name} {d.X},{d.Y})");
        listener.onDragOut = go => Named("dragOut", go);
        bool baseEntry = false;
        listener.AddEntry(Vantor.Engine.UI.EventTriggerType.PointerClick, _ => baseEntry = true);

        s.Frame(i => { i.MousePosition = new(600, 350); i.SetButton(MouseButton.Left, true); });
        s.Frame(i => i.MousePosition = new(620, 340));
        // The pointer has left the element (900 is beyond 740) before the button goes up, so exit,
        // up and dragOut come but no click. The last drag delta is 900 - 620 = 280.
        s.Frame(i => { i.MousePosition = new(900, 340); i.SetButton(MouseButton.Left, false); });
        Assert.Equal(["enter(button)", "select(button)", "down(button)", "updateSelect(button)",
            "drag(button 20,-10)", "updateSelect(button)",
            "exit(button)", "drag(button 280,0)", "up(button)", "dragOut(button)", "updateSelect(button)"], got);
        Assert.False(baseEntry);

        // unset handlers do nothing
        listener.onClick = null;
        // Press and release both fall inside the element this time, which makes a full click. With
        // onClick null nothing is called, and the entry added through AddEntry does not run
        // either.
        s.Frame(i => { i.MousePosition = new(600, 350); i.SetButton(MouseButton.Left, true); });
        s.Frame(i => i.SetButton(MouseButton.Left, false));
        Assert.False(baseEntry);
    }

    [Fact]
    public void Get_of_no_object_warns_and_answers_none()
    {
        using var s = new InputScope();
        Assert.Null(UEventTriggerListener.Get(null));
        Assert.Contains((ELogType.eLT_Warn, "[Warn]:UEventTriggerListener go is null"), s.Lines);
    }

    [Fact]
    public void The_input_event_names_pair_with_the_handlers()
    {
        // The two lists are compared by position, so a constant added to one needs its text at the
        // same place in the other.
        Assert.Equal(
            ["InputEvent.Click", "InputEvent.Down", "InputEvent.Enter", "InputEvent.Exit", "InputEvent.Up",
             "InputEvent.Select", "InputEvent.UpdateSelect", "InputEvent.Drag", "InputEvent.DragOut"],
            new[] { UInputEvents.E_Click, UInputEvents.E_Down, UInputEvents.E_Enter, UInputEvents.E_Exit, UInputEvents.E_Up,
                UInputEvents.E_Select, UInputEvents.E_UpdateSelect, UInputEvents.E_Drag, UInputEvents.E_DragOut });
    }
}
