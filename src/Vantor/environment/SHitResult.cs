using System.Numerics;

namespace Vantor;

/// <summary>The result of a screen pick (<see cref="UCamera.HitTest"/>), handed out by copy.</summary>
public struct SHitResult
{
    /// <summary>Something was picked: ground, or at least one actor.</summary>
    public bool mHit;

    /// <summary>The nearest hit was not an actor.</summary>
    public bool mHitGround;

    /// <summary>The point of the nearest hit; kept from the last pick when nothing is hit.</summary>
    public Vector3 mHitPos;

    /// <summary>The actors picked; null before a pick has looked.</summary>
    public UActor[]? mHitObjs;
}
