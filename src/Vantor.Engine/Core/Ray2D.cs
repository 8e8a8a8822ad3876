/*
 * Holds a point and a direction that both the constructor and the Direction setter pass through
 * Normalised, so GetPoint takes its distance in plain length units.
 */
using System.Numerics;

namespace Vantor.Engine.Core;

/// <summary>A ray in 2D: an origin and a unit direction (the setter normalises).</summary>
public struct Ray2D
{
    Vector2 mOrigin;
    Vector2 mDirection;

    public Ray2D(Vector2 origin, Vector2 direction)
    {
        mOrigin = origin;
        mDirection = Normalised(direction);
    }

    public Vector2 Origin
    {
        readonly get => mOrigin;
        set => mOrigin = value;
    }

    public Vector2 Direction
    {
        readonly get => mDirection;
        set => mDirection = Normalised(value);
    }

    public readonly Vector2 GetPoint(float distance) => mOrigin + mDirection * distance;

    /// <summary>
    /// (3, 4) has length 5 and becomes (0.6, 0.8); a length of 1e-12 or less gives zero instead of
    /// NaN, and GetPoint then stays at the origin.
    /// </summary>
    static Vector2 Normalised(Vector2 v)
    {
        float len = v.Length();
        return len > 1e-12f ? v / len : Vector2.Zero;
    }

    public override readonly string ToString() => "Origin: " + mOrigin + ", Dir: " + mDirection;
}
