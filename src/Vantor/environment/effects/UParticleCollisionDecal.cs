using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Effects;
using Vantor.Engine.Scene;

namespace Vantor;

/// <summary>
/// Watches the collisions of the particle system on its object (it needs collision messages on) and emits one
/// decal particle into <see cref="mDecalParticles"/> at each collision on a surface flat enough: at every
/// collision, or in rest mode only where particles came to rest, examined every 0.1 s and kept apart.
/// </summary>
public class UParticleCollisionDecal : Behaviour
{
    /// <summary>Seconds between the rest-mode checks.</summary>
    public const float kRestCheckPeriod = 0.1f;

    public ParticleSystem? mDecalParticles;
    public bool mInstantiateWhenZeroSpeed;
    public float mMaxGroundAngleDeviation = 45f;
    public float mMinDistanceBetweenDecals = 0.1f;
    public float mMinDistanceBetweenSurface = 0.03f;
    public List<ParticleCollisionEvent> mCollisionEvents = [];
    public Particle[] mParticles = [];
    public ParticleSystem? mInitiatorPS;
    public List<SceneObject> mCollidedObjects = [];

    protected override void OnEnable()
    {
        mCollisionEvents.Clear();
        mCollidedObjects.Clear();
        mInitiatorPS = GetComponent<ParticleSystem>();
        if (mDecalParticles is { IsDestroyed: false } decals && mParticles.Length != decals.MaxParticles)
            mParticles = new Particle[decals.MaxParticles];
        if (mInstantiateWhenZeroSpeed)
            InvokeRepeating(nameof(CollisionDetect), 0, kRestCheckPeriod);
    }

    protected override void OnDisable() => CancelInvoke(nameof(CollisionDetect));

    protected override void OnParticleCollision(SceneObject other)
    {
        if (!mInstantiateWhenZeroSpeed)
            EmitCollisionDecals(other, -1);
        else if (!mCollidedObjects.Contains(other))
            mCollidedObjects.Add(other);
    }

    /// <summary>The rest-mode check: the decals alive now, then every object hit since the enable, in order.</summary>
    public void CollisionDetect()
    {
        int alive = mDecalParticles is { IsDestroyed: false } decals ? decals.GetParticles(mParticles) : 0;
        for (int i = 0; i < mCollidedObjects.Count; i++)
            EmitCollisionDecals(mCollidedObjects[i], alive);
    }

    /// <summary>One decal per suitable collision with <paramref name="other"/>; with <paramref name="aliveParticles"/> of 1 or more, none near the first that many decals.</summary>
    public void EmitCollisionDecals(SceneObject other, int aliveParticles)
    {
        if (mInitiatorPS is not { IsDestroyed: false } initiator || mDecalParticles is not { IsDestroyed: false } decals)
            return;
        initiator.GetCollisionEvents(other, mCollisionEvents);
        bool local = decals.SimulationSpace == ParticleSystemSimulationSpace.Local;
        var toWorld = local ? decals.Transform.WorldMatrix : Matrix4x4.Identity;
        var toLocal = Matrix4x4.Identity;
        if (local && !Matrix4x4.Invert(toWorld, out toLocal))
            return;
        var unturn = local ? Quaternion.Inverse(decals.Transform.Rotation) : Quaternion.Identity;
        foreach (var e in mCollisionEvents)
        {
            if (UParticleDecal.GroundAngle(e.Normal) > mMaxGroundAngleDeviation)
                continue;
            if (mInstantiateWhenZeroSpeed)
            {
                if (e.Velocity.LengthSquared() > 0.1f)
                    continue;
                if (aliveParticles >= 1 && NearADecal(e.Intersection, Math.Min(aliveParticles, mParticles.Length), local, toWorld))
                    continue;
            }
            var at = e.Intersection + e.Normal * mMinDistanceBetweenSurface;
            var facing = Rotations.LookRotation(-e.Normal, Vector3.UnitY);
            var euler = Rotations.ToEuler(local ? unturn * facing : facing);
            var turn = new Vector3(euler.X, euler.Y, EngineRandom.Range(0, 360));
            decals.Emit(local ? Vector3.Transform(at, toLocal) : at, turn);
        }
    }

    bool NearADecal(Vector3 point, int count, bool local, in Matrix4x4 toWorld)
    {
        float min2 = mMinDistanceBetweenDecals * mMinDistanceBetweenDecals;
        for (int i = 0; i < count; i++)
        {
            var p = local ? Vector3.Transform(mParticles[i].Position, toWorld) : mParticles[i].Position;
            if (Vector3.DistanceSquared(p, point) < min2)
                return true;
        }
        return false;
    }
}
