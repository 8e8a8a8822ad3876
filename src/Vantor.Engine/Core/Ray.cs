using System.Numerics;

namespace Vantor.Engine.Core;

/// <summary>A ray in 3D: an origin and a unit direction (the setter normalises).</summary>
public struct Ray
{
    Vector3 mOrigin;
    Vector3 mDirection;

    public Ray(Vector3 origin, Vector3 direction)
    {
        mOrigin = origin;
        mDirection = Normalised(direction);
    }

    public Vector3 Origin
    {
        readonly get => mOrigin;
        set => mOrigin = value;
    }

    public Vector3 Direction
    {
        readonly get => mDirection;
        set => mDirection = Normalised(value);
    }

    public readonly Vector3 GetPoint(float distance) => mOrigin + mDirection * distance;

    // a zero direction stays zero instead of turning into NaN
    static Vector3 Normalised(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-12f ? v / len : Vector3.Zero;
    }

    public override readonly string ToString() => "Origin: " + mOrigin + ", Dir: " + mDirection;
}
