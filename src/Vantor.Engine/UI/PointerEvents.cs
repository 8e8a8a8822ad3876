using System.Numerics;
using Vantor.Engine.Input;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;

namespace Vantor.Engine.UI;

// Every event a component can be told by the interface system is declared here, so the system's handler set
// grows in one place.

/// <summary>What every interface event carries.</summary>
public class BaseEventData
{
    /// <summary>The object the interface system has selected (null: none).</summary>
    public SceneObject? SelectedObject { get; internal set; }

    /// <summary>A handler took the event; controls that share it (a nested scroll view) may read this.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void Reset() => Used = false;
}

/// <summary>What a pointer handler is told: where the pointer is and what it pressed.</summary>
public sealed class PointerEventData : BaseEventData
{
    /// <summary>The id of the mouse pointer; fingers keep their own ids.</summary>
    public const int kMousePointerId = -1;

    public int PointerId { get; internal set; } = kMousePointerId;

    public MouseButton Button { get; internal set; }

    /// <summary>Screen pixels, origin top left.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Pointer movement since the last event (the last frame), in screen pixels (y down).</summary>
    public Vector2 Delta { get; set; }

    /// <summary>Where the pointer was pressed (screen pixels).</summary>
    public Vector2 PressPosition { get; set; }

    /// <summary>Wheel movement in notches; y positive is away from the user.</summary>
    public Vector2 ScrollDelta { get; set; }

    /// <summary>The camera that saw the press: the pressed canvas's event camera (null for an overlay canvas).</summary>
    public Camera? PressEventCamera { get; internal set; }

    /// <summary>The event camera of the canvas the pointer is over now (null for an overlay canvas or none).</summary>
    public Camera? EnterEventCamera { get; internal set; }

    /// <summary>The object whose graphic the pointer was over when pressed.</summary>
    public SceneObject? PressedObject { get; internal set; }

    /// <summary>The object that took the press (its down handler, else its click handler); null after a drag began elsewhere.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object that receives the drag of this press (null: none).</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>The object whose graphic the pointer is over now (null: none).</summary>
    public SceneObject? CurrentObject { get; internal set; }

    /// <summary>A drag is under way: the held pointer moved beyond the drag threshold.</summary>
    public bool IsDragging { get; internal set; }

    /// <summary>A release may still click: false once a drag began on another object than the pressed one.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>Set false by a potential-drag handler (a slider) for a drag that starts with the first movement.</summary>
    public bool UseDragThreshold { get; set; } = true;
}

/// <summary>Told when the pointer comes over its object's graphics (or a child's).</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData e);
}

/// <summary>Told when the pointer leaves its object's graphics and those of its children.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData e);
}

/// <summary>Told when the pointer is pressed over its object's graphics (or a child's).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData e);
}

/// <summary>Told when the pointer that was pressed on its object is released, wherever it is.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData e);
}

/// <summary>Told when the pointer is pressed and released over the same handler.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData e);
}

/// <summary>Told when a press selects its object.</summary>
public interface ISelectHandler
{
    void OnSelect(BaseEventData e);
}

/// <summary>Told when its object stops being the selected one.</summary>
public interface IDeselectHandler
{
    void OnDeselect(BaseEventData e);
}

/// <summary>Told every frame while its object is selected.</summary>
public interface IUpdateSelectedHandler
{
    void OnUpdateSelected(BaseEventData e);
}

/// <summary>Told at the press when its object would receive the drag, before any drag begins.</summary>
public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData e);
}

/// <summary>Told once when a drag of its object begins.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData e);
}

/// <summary>Told every frame in which the pointer that was pressed on its object moves during a drag.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData e);
}

/// <summary>Told when the pointer that dragged its object is released.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData e);
}

/// <summary>Told when the wheel turns over its object's graphics (or a child's).</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData e);
}

/// <summary>Told when its selected object is submitted (the Enter key), or when a pass-through hands on a click.</summary>
public interface ISubmitHandler
{
    void OnSubmit(BaseEventData e);
}

/// <summary>
/// Lets a graphic (or a component beside it, or above it) refuse pointer hits at points of its rectangle: the
/// raycast asks every such component on the hit object and its ancestors.
/// </summary>
public interface IRaycastFilter
{
    /// <summary>False lets the pointer through at this screen point.</summary>
    bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera);
}
