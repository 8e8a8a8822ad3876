using System.Numerics;

namespace Vantor.Engine.UI.Immediate;

/// <summary>What the immediate interface is being called for.</summary>
public enum ImmediateEventKind
{
    /// <summary>First call of a frame: controls are placed, nothing is drawn.</summary>
    Layout = 0,

    /// <summary>Last call of a frame: controls draw.</summary>
    Repaint = 1,

    /// <summary>The primary button went down this frame.</summary>
    PointerDown = 2,

    /// <summary>The primary button was released this frame.</summary>
    PointerUp = 3,

    /// <summary>The pointer moved this frame with the primary button held.</summary>
    PointerDrag = 4,

    /// <summary>The wheel turned this frame.</summary>
    Scroll = 5,
}

/// <summary>The event of the current call.</summary>
public sealed class ImmediateEvent
{
    public ImmediateEventKind Kind { get; internal set; }

    /// <summary>The pointer in screen pixels, from the top left.</summary>
    public Vector2 PointerPosition { get; internal set; }

    /// <summary>Drag: the pointer's movement this frame in pixels; scroll: the wheel notches in y, away from the user positive.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>0 for the primary button.</summary>
    public int Button { get; internal set; }

    /// <summary>A control took the event; later controls leave it alone.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void Set(ImmediateEventKind kind, Vector2 position, Vector2 delta)
    {
        Kind = kind;
        PointerPosition = position;
        Delta = delta;
        Button = 0;
        Used = false;
    }
}

/// <summary>A component drawn with the immediate interface: called for every interface event of every frame while enabled.</summary>
public interface IImmediateHandler
{
    void OnImmediateEvent(ImmediateUI ui);
}
