using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Scene;

namespace Vantor.Engine.Physics;

/// <summary>
/// A shape on a scene object for casts and overlap tests, placed by the object's world transform (position,
/// rotation, scale). A trigger collider reports colliders that enter and leave it, at the fixed step, to the
/// behaviours of both objects (<see cref="Behaviour"/>'s trigger hooks). Only enabled colliders of active
/// objects take part.
/// </summary>
public abstract class Collider : Component
{
    public bool enabled { get; set; } = true;

    public bool isTrigger { get; set; }

    Vector3 mCenter;

    /// <summary>The shape's centre in the object's space.</summary>
    public Vector3 center
    {
        get => mCenter;
        set
        {
            mCenter = value;
            Changed();
        }
    }

    /// <summary>The world's placement count at the last change of the shape's own settings.</summary>
    internal int mStamp;

    /// <summary>Tells the physics scene the shape's settings changed (every setter that changes <see cref="Shape"/> calls it).</summary>
    protected void Changed()
    {
        if (Owner is { } o)
            mStamp = ++o.World.mPlacementStamp;
    }

    // the physics scene's cache of this collider: its order, slot, tree handle, and the shape as last seen
    internal int mSeq;
    internal int mSlot = -1;
    internal int mProxy = -1;
    internal int mCheckedAt = int.MinValue;
    internal ShapeData mShape;
    internal Bounds mBounds;

    /// <summary>Whether the collider takes part now: enabled, alive and on an active object.</summary>
    public bool IsLive => enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    /// <summary>The world-space box around the shape.</summary>
    public Bounds bounds => Shape().Bounds();

    protected override void OnWake() => Host.Physics.Add(this);

    protected override void OnDestroyed() => Host.Physics.Remove(this);

    /// <summary>The shape in world space.</summary>
    internal abstract ShapeData Shape();

    /// <summary>Whether the collider answers rays only (no sphere casts, sweeps, overlaps or trigger contacts).</summary>
    internal virtual bool RaysOnly => false;

    /// <summary>The first hit of a ray (unit direction) from its origin up to <paramref name="maxDistance"/>.</summary>
    internal virtual bool RayHit(Vector3 origin, Vector3 direction, float maxDistance, out float t, out Vector3 normal) =>
        Shape().Raycast(origin, direction, maxDistance, out t, out normal);

    /// <summary>A ray against this collider alone, up to <paramref name="maxDistance"/>; triggers count too.</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
    {
        hitInfo = default;
        if (!IsLive || ray.Direction == Vector3.Zero || !(maxDistance >= 0))
            return false;
        if (!RayHit(ray.Origin, ray.Direction, maxDistance, out float t, out var normal))
            return false;
        hitInfo = new RaycastHit(ray.GetPoint(t), normal, t, this);
        return true;
    }

    /// <summary>The point of the shape nearest to <paramref name="position"/> (the position itself inside it).</summary>
    public Vector3 ClosestPoint(Vector3 position) => Shape().Closest(position);

    /// <summary>Scale factor of the object across the shape (the largest absolute axis scale).</summary>
    protected static float MaxScale(Vector3 s) => MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
}
