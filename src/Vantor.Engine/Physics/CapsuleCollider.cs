/*
 * Builds a world-space capsule, as two segment ends and a radius, from the current transform on
 * each Shape call. The setters store values unchecked and report through Changed; Shape takes
 * absolute sizes and reads any direction but 0 or 2 as y.
 */
using System.Numerics;

namespace Vantor.Engine.Physics;

/// <summary>
/// A capsule: a segment along the object's axis <see cref="direction"/> (0 x, 1 y, 2 z) through
/// <c>center</c>, of total <see cref="height"/> (caps included) and <see cref="radius"/>.
/// </summary>
public class CapsuleCollider : Collider
{
    float mRadius = 0.5f;
    float mHeight = 2f;
    int mDirection = 1;

    public float radius
    {
        get => mRadius;
        set
        {
            mRadius = value;
            Changed();
        }
    }

    public float height
    {
        get => mHeight;
        set
        {
            mHeight = value;
            Changed();
        }
    }

    public int direction
    {
        get => mDirection;
        set
        {
            mDirection = value;
            Changed();
        }
    }

    internal override ShapeData Shape()
    {
        var t = Transform;
        var s = t.LossyScale;
        var axis = direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };
        float along = MathF.Abs(direction switch { 0 => s.X, 2 => s.Z, _ => s.Y });
        // The section stays round, so the larger cross scale wins: scale (2, 1, 3) along y triples
        // the radius.
        float across = direction switch
        {
            0 => MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)),
            2 => MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)),
            _ => MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z)),
        };
        float r = MathF.Abs(radius) * across;
        // Half the segment without its caps: the defaults at scale 1 give 1 - 0.5 = 0.5; a height
        // under twice the radius gives 0, a sphere.
        float half = MathF.Max(0, MathF.Abs(height) * along * 0.5f - r);
        var c = Vector3.Transform(center, t.WorldMatrix);
        var dir = Vector3.Normalize(Vector3.Transform(axis, t.Rotation));
        return ShapeData.Capsule(c - dir * half, c + dir * half, r);
    }
}
