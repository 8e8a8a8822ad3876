using System.Numerics;

namespace Vantor.Engine.Physics;

/// <summary>A sphere: <c>center</c> in the object's space, <see cref="radius"/> scaled by the largest axis scale.</summary>
public sealed class SphereCollider : Collider
{
    float mRadius = 0.5f;

    public float radius
    {
        get => mRadius;
        set
        {
            mRadius = value;
            Changed();
        }
    }

    internal override ShapeData Shape()
    {
        var t = Transform;
        return ShapeData.Sphere(Vector3.Transform(center, t.WorldMatrix), MathF.Abs(radius) * MaxScale(t.LossyScale));
    }
}
