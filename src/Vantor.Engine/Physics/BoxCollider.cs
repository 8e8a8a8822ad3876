/*
 * Builds the world-space box from the current transform on each Shape call; the size setter
 * reports through Changed.
 */
using System.Numerics;

namespace Vantor.Engine.Physics;

/// <summary>A box: <c>center</c> and <see cref="size"/> in the object's space.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 mSize = Vector3.One;

    public Vector3 size
    {
        get => mSize;
        set
        {
            mSize = value;
            Changed();
        }
    }

    internal override ShapeData Shape()
    {
        var t = Transform;
        var rot = t.Rotation;
        var scale = t.LossyScale;
        var c = Vector3.Transform(center, t.WorldMatrix);
        // Half extents stay non-negative under a mirroring scale: size 2 at scale -3 gives 3.
        var half = new Vector3(MathF.Abs(size.X * scale.X), MathF.Abs(size.Y * scale.Y), MathF.Abs(size.Z * scale.Z)) * 0.5f;
        return ShapeData.Box(c, rot, half);
    }
}
