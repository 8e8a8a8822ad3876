/*
 * Gives each UEventTriggerListener handler field a string name: onUpdateSelect pairs with
 * E_UpdateSelect, and onDragOut, raised when a drag ends, with E_DragOut.
 */
namespace Vantor;

/// <summary>Names of the input events, one per handler of <see cref="UEventTriggerListener"/>.</summary>
public static class UInputEvents
{
    /// <summary>
    /// Readonly fields are not compile-time constants, so they cannot serve as case labels.
    /// </summary>
    public static readonly string E_Click = "InputEvent.Click";
    public static readonly string E_Down = "InputEvent.Down";
    public static readonly string E_Enter = "InputEvent.Enter";
    public static readonly string E_Exit = "InputEvent.Exit";
    public static readonly string E_Up = "InputEvent.Up";
    public static readonly string E_Select = "InputEvent.Select";
    public static readonly string E_UpdateSelect = "InputEvent.UpdateSelect";
    public static readonly string E_Drag = "InputEvent.Drag";
    public static readonly string E_DragOut = "InputEvent.DragOut";
}
