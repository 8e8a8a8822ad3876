using System.Numerics;
using Vantor.Engine.Scene;

namespace Vantor.Engine.Physics;

/// <summary>Where a cast met a collider: the point, the surface normal there, the distance along the cast and the collider.</summary>
public readonly struct RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
{
    public Vector3 point { get; } = point;
    public Vector3 normal { get; } = normal;
    public float distance { get; } = distance;
    public Collider collider { get; } = collider;
    public Transform transform => collider.Transform;
}
