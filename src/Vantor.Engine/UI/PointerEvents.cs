using System.Numerics;
using Vantor.Engine.Input;
using Vantor.Engine.Scene;

namespace Vantor.Engine.UI;

// Every event a component can be told by the interface system is declared here, so the system's handler set
// grows in one place.

/// <summary>What every interface event carries.</summary>
public class BaseEventData
{
    /// <summary>The object the interface system has selected (null: none).</summary>
    public SceneObject? SelectedObject { get; internal set; }
}

/// <summary>What a pointer handler is told: where the pointer is and what it pressed.</summary>
public sealed class PointerEventData : BaseEventData
{
    /// <summary>The id of the mouse pointer; fingers keep their own ids.</summary>
    public const int kMousePointerId = -1;

    public int PointerId { get; internal set; } = kMousePointerId;

    public MouseButton Button { get; internal set; }

    /// <summary>Screen pixels, origin top left.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Pointer movement since the last frame, in screen pixels (y down).</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object whose graphic the pointer was over when pressed.</summary>
    public SceneObject? PressedObject { get; internal set; }

    /// <summary>The object whose graphic the pointer is over now (null: none).</summary>
    public SceneObject? CurrentObject { get; internal set; }

    /// <summary>A drag is under way: the held pointer moved beyond the drag threshold.</summary>
    public bool Dragging { get; internal set; }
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

/// <summary>Told every frame while its object is selected.</summary>
public interface IUpdateSelectedHandler
{
    void OnUpdateSelected(BaseEventData e);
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
