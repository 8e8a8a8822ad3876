using System.Numerics;
using Vantor.Engine.Scene;

namespace Vantor.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A continuous force (units·mass/s²), over the step it is added in: depends on the mass.</summary>
    Force = 0,

    /// <summary>A velocity change at once (units·mass/s): depends on the mass.</summary>
    Impulse = 1,

    /// <summary>A velocity change at once (units/s), whatever the mass.</summary>
    VelocityChange = 2,

    /// <summary>A continuous acceleration (units/s²), over the step it is added in, whatever the mass.</summary>
    Acceleration = 5,
}

/// <summary>
/// A body the fixed step moves: each step it takes the forces added since the last, gravity (world -y, 9.81
/// units/s², with <see cref="useGravity"/>), then loses <see cref="drag"/> × the step of its velocity and
/// <see cref="angularDrag"/> × the step of its turning, and moves its object. With a non-trigger collider on its
/// object it is swept as the sphere inside that collider's box and slides along the other non-trigger colliders it
/// meets (no bounce, no push on them), so a crate rests on the ground. A kinematic body is moved only by its
/// object. Bodies move in the fixed step after the fixed-step hooks and before the trigger contacts. Main thread only.
/// </summary>
public sealed class Rigidbody : Component
{
    public const float kGravity = 9.81f;

    // kept off a surface it slides on, so that the next sweep does not start inside it
    const float kSkin = 0.001f;

    float mMass = 1f;
    float mDrag;
    float mAngularDrag = 0.05f;
    Vector3 mAcceleration;
    Vector3 mAngularAcceleration;

    /// <summary>Above 0; other values are refused.</summary>
    public float mass
    {
        get => mMass;
        set => mMass = value > 0 && float.IsFinite(value) ? value : mMass;
    }

    /// <summary>Share of the velocity lost per second (0 or more).</summary>
    public float drag
    {
        get => mDrag;
        set => mDrag = value >= 0 && float.IsFinite(value) ? value : mDrag;
    }

    /// <summary>Share of the turning lost per second (0 or more).</summary>
    public float angularDrag
    {
        get => mAngularDrag;
        set => mAngularDrag = value >= 0 && float.IsFinite(value) ? value : mAngularDrag;
    }

    public bool useGravity { get; set; } = true;

    public bool isKinematic { get; set; }

    /// <summary>World units per second.</summary>
    public Vector3 velocity { get; set; }

    /// <summary>Radians per second about a world axis (its direction), right-handed.</summary>
    public Vector3 angularVelocity { get; set; }

    /// <summary>Adds a force for the next fixed step, or a velocity change at once; a vector that is not finite is ignored.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Finite(force))
            return;
        switch (mode)
        {
            case ForceMode.Force: mAcceleration += force / mMass; break;
            case ForceMode.Acceleration: mAcceleration += force; break;
            case ForceMode.Impulse: velocity += force / mMass; break;
            case ForceMode.VelocityChange: velocity += force; break;
        }
    }

    /// <summary>Adds a torque about a world axis, read as <see cref="AddForce"/> reads its force, with the mass standing for the inertia.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Finite(torque))
            return;
        switch (mode)
        {
            case ForceMode.Force: mAngularAcceleration += torque / mMass; break;
            case ForceMode.Acceleration: mAngularAcceleration += torque; break;
            case ForceMode.Impulse: angularVelocity += torque / mMass; break;
            case ForceMode.VelocityChange: angularVelocity += torque; break;
        }
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    protected override void OnWake() => Host.Physics.AddBody(this);

    protected override void OnDestroyed() => Host.Physics.RemoveBody(this);

    /// <summary>One fixed step of <paramref name="dt"/> seconds.</summary>
    internal void Step(PhysicsScene scene, float dt)
    {
        if (IsDestroyed || !SceneObject.ActiveInHierarchy)
            return;
        var a = mAcceleration;
        var aa = mAngularAcceleration;
        mAcceleration = mAngularAcceleration = Vector3.Zero;
        if (isKinematic)
            return;
        if (useGravity)
            a.Y -= kGravity;
        var v = (velocity + a * dt) * MathF.Max(0f, 1f - mDrag * dt);
        var w = (angularVelocity + aa * dt) * MathF.Max(0f, 1f - mAngularDrag * dt);
        if (!Finite(v) || !Finite(w))
            v = w = Vector3.Zero;
        var move = v * dt;
        if (move != Vector3.Zero)
            Transform.Position += Sweep(scene, move, ref v);
        velocity = v;
        angularVelocity = w;
        float turn = w.Length() * dt;
        if (turn > 1e-9f)
            Transform.Rotation = Quaternion.Normalize(Quaternion.Concatenate(Transform.Rotation, Quaternion.CreateFromAxisAngle(Vector3.Normalize(w), turn)));
    }

    /// <summary>How far the body gets of <paramref name="move"/>, sliding along what it meets (its velocity into it taken away).</summary>
    Vector3 Sweep(PhysicsScene scene, Vector3 move, ref Vector3 v)
    {
        Collider? own = null;
        foreach (var c in SceneObject.Components)
            if (c is Collider { IsLive: true, isTrigger: false } col)
            {
                own = col;
                break;
            }
        if (own == null)
            return move;
        var b = own.bounds;
        float r = MathF.Min(b.Extents.X, MathF.Min(b.Extents.Y, b.Extents.Z));
        if (!(r > 0))
            return move;
        var start = b.Center;
        var centre = start;
        var rest = move;
        for (int i = 0; i < 4; i++)
        {
            float length = rest.Length();
            if (length < 1e-7f)
                break;
            var dir = rest / length;
            if (!scene.SweepSphere(centre, r, dir, length, SceneObject, out float t, out var n))
            {
                centre += rest;
                break;
            }
            float go = MathF.Max(0, t - kSkin);
            centre += dir * go;
            rest -= dir * go;
            float into = Vector3.Dot(rest, n);
            if (into < 0)
                rest -= n * into;
            float vin = Vector3.Dot(v, n);
            if (vin < 0)
                v -= n * vin;
        }
        return centre - start;
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (Rigidbody)source;
        mMass = s.mMass;
        mDrag = s.mDrag;
        mAngularDrag = s.mAngularDrag;
        useGravity = s.useGravity;
        isKinematic = s.isKinematic;
    }
}
