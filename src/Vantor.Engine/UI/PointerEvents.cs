using System.Numerics;
using Vantor.Engine.Input;
using Vantor.Engine.Scene;

namespace Vantor.Engine.UI;

/// <summary>What a pointer handler is told: where the pointer is and what it pressed.</summary>
public sealed class PointerEventData
{
    public MouseButton Button { get; internal set; }

    /// <summary>Screen pixels, origin top left.</summary>
    public Vector2 Position { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object whose graphic the pointer was over when pressed.</summary>
    public SceneObject? PressedObject { get; internal set; }

    /// <summary>The object whose graphic the pointer is over now (null: none).</summary>
    public SceneObject? CurrentObject { get; internal set; }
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
