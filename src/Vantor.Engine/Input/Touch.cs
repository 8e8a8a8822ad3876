using System.Numerics;

namespace Vantor.Engine.Input;

/// <summary>Where a finger is in its contact with the screen, as of this frame.</summary>
public enum TouchPhase
{
    Began = 0,
    Moved = 1,
    Stationary = 2,
    Ended = 3,
    Cancelled = 4,
}

/// <summary>One finger on the screen this frame.</summary>
/// <param name="FingerId">The id the window gave the finger; stays the same while it touches.</param>
/// <param name="Position">Screen pixels, origin top left.</param>
/// <param name="DeltaPosition">Movement since the last frame, in pixels.</param>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
