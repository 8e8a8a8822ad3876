using System.Numerics;
using Vantor.Engine.Animation;
using Vantor.Engine.Core;
using Vantor.Engine.Physics;
using Vantor.Engine.Scene;

namespace Vantor.Engine.Effects;

public sealed partial class ParticleSystem
{
    ParticleCollisionEvent[] mEvents = [];
    int mEventCount;
    readonly List<SceneObject> mHitObjects = [];

    void IFrameAnimated.Advance(float seconds) => Simulate(seconds * mSimulationSpeed);

    /// <summary>
    /// Advances the system by <paramref name="dt"/> seconds now (not scaled by <see cref="SimulationSpeed"/>, which
    /// scales the frame's step): ages the particles, moves them (gravity, then the world's colliders), emits, and
    /// then tells the object's behaviours of the objects met. A step of no time changes nothing, the last
    /// collisions included.
    /// </summary>
    public void Simulate(float dt)
    {
        if (!(dt > 0) || !float.IsFinite(dt))
            return;
        mEventCount = 0;
        if (mCount > 0)
            Move(dt);
        if (mEmitting)
            EmitOverTime(dt);
        if (mHitObjects.Count > 0)
            SendCollisionMessages();
    }

    void EmitOverTime(float dt)
    {
        EmitBursts(mTime, MathF.Min(mTime + dt, mDuration));
        float left = mDuration - mTime;
        mEmitCarry += mRate * MathF.Min(dt, MathF.Max(0, left));
        // a rate that comes to whole particles per frame must not lose one to rounding
        int due = (int)(mEmitCarry + 1e-4f);
        mEmitCarry -= due;
        EmitAtShape(due);
        mTime += dt;
        if (mTime < mDuration)
            return;
        if (!Loop)
        {
            mEmitting = false;
            return;
        }
        // a frame longer than a cycle starts one new cycle, not every one it covered
        mTime %= mDuration;
        mEmitCarry = 0;
        EmitAtShape(mBurst);
    }

    // the timed bursts falling in [from, to) of the running cycle
    void EmitBursts(float from, float to)
    {
        foreach (var b in mBursts)
        {
            int cycles = Math.Clamp(b.Cycles, 1, ParticleBurst.kMaxCycles);
            float interval = MathF.Max(ParticleBurst.kMinInterval, b.Interval);
            for (int c = 0; c < cycles; c++)
            {
                float t = b.Time + c * interval;
                if (t >= from && t < to)
                    EmitAtShape(b.Count);
            }
        }
    }

    void Move(float dt)
    {
        bool local = SimulationSpace == ParticleSystemSimulationSpace.Local;
        var g = new Vector3(0, -kGravity * mGravityModifier, 0);
        if (local && g != Vector3.Zero)
            g = Vector3.Transform(g, Quaternion.Inverse(Transform.Rotation));
        var gdt = g * dt;
        var world = new CollisionSpace(this, local);
        int gusts = mExternalForces ? CollectWind() : 0;
        var toWorld = gusts > 0 && local ? Transform.WorldMatrix : Matrix4x4.Identity;
        var fromWorld = gusts > 0 && local ? Quaternion.Inverse(Transform.Rotation) : Quaternion.Identity;
        float push = mExternalMultiplier * dt;
        var live = mParticles.AsSpan(0, mCount);
        int kept = 0;
        for (int i = 0; i < live.Length; i++)
        {
            ref var p = ref live[i];
            float left = p.RemainingLifetime - dt;
            if (!(left > 0))
                continue;
            p.RemainingLifetime = left;
            var v = p.Velocity + gdt;
            if (gusts > 0)
                v += Wind(local ? Vector3.Transform(p.Position, toWorld) : p.Position, gusts, local, fromWorld) * push;
            p.Velocity = v;
            var from = p.Position;
            p.Position = from + v * dt;
            if (world.Active && !Collide(ref p, from, world))
                continue;
            if (kept != i)
                live[kept] = p;
            kept++;
        }
        mCount = kept;
    }

    WindZone.Gust[] mGusts = [];

    /// <summary>The enabled wind zones on active objects as this step sees them; answers how many.</summary>
    int CollectWind()
    {
        var zones = Host.World.WindZones;
        int n = 0;
        double time = Host.Time.GameTime;
        for (int i = 0; i < zones.Count; i++)
        {
            if (!zones[i].IsActiveAndEnabled)
                continue;
            if (n == mGusts.Length)
                Array.Resize(ref mGusts, Math.Max(4, n * 2));
            mGusts[n++] = zones[i].GustAt(time);
        }
        return n;
    }

    /// <summary>The summed wind acceleration at a world point, in the simulation space.</summary>
    Vector3 Wind(Vector3 at, int gusts, bool local, Quaternion fromWorld)
    {
        var a = Vector3.Zero;
        for (int k = 0; k < gusts; k++)
            a += mGusts[k].At(at);
        return local ? Vector3.Transform(a, fromWorld) : a;
    }

    /// <summary>The colliders' world and the way into and out of the simulation space, for one step.</summary>
    readonly struct CollisionSpace
    {
        public readonly bool Active;
        public readonly bool Local;
        public readonly Matrix4x4 ToWorld;
        public readonly Matrix4x4 ToLocal;
        public readonly PhysicsScene? Physics;

        public CollisionSpace(ParticleSystem ps, bool local)
        {
            Local = local;
            ToWorld = ToLocal = Matrix4x4.Identity;
            Physics = ps.mCollision.Enabled ? ps.Host.Physics : null;
            Active = Physics != null && Physics.ColliderCount > 0;
            if (Active && local)
            {
                ToWorld = ps.Transform.WorldMatrix;
                // a system scaled to nothing has no way back into its space: it collides with nothing
                Active = Matrix4x4.Invert(ToWorld, out ToLocal);
            }
        }
    }

    /// <summary>Casts the particle's move in this step; answers false when a collision took the rest of its life.</summary>
    bool Collide(ref Particle p, Vector3 from, in CollisionSpace space)
    {
        var a = space.Local ? Vector3.Transform(from, space.ToWorld) : from;
        var b = space.Local ? Vector3.Transform(p.Position, space.ToWorld) : p.Position;
        var d = b - a;
        float length = d.Length();
        if (!(length > 1e-7f) || !float.IsFinite(length))
            return true;
        float radius = mCollision.Radius;
        if (!space.Physics!.Raycast(new Ray(a, d / length), out var hit, length + radius, mCollision.CollidesWith, false))
            return true;
        // a particle born inside a collider is let out rather than held there
        if (!(hit.distance > 0))
            return true;
        var n = hit.normal;
        var arriving = space.Local ? Vector3.TransformNormal(p.Velocity, space.ToWorld) : p.Velocity;
        var v = arriving;
        float into = Vector3.Dot(v, n);
        if (into < 0)
            v -= n * (into * (1f + mCollision.Bounce));
        v *= 1f - mCollision.Dampen;
        var at = hit.point + n * radius;
        p.Position = space.Local ? Vector3.Transform(at, space.ToLocal) : at;
        p.Velocity = space.Local ? Vector3.TransformNormal(v, space.ToLocal) : v;
        AddEvent(new ParticleCollisionEvent(hit.point, n, arriving, hit.collider));
        p.RemainingLifetime -= mCollision.LifetimeLoss * p.StartLifetime;
        return p.RemainingLifetime > 0;
    }

    void AddEvent(in ParticleCollisionEvent e)
    {
        if (mEventCount == mEvents.Length)
            Array.Resize(ref mEvents, Math.Max(16, mEvents.Length * 2));
        mEvents[mEventCount++] = e;
        if (mCollision.SendMessages && !mHitObjects.Contains(e.Collider.SceneObject))
            mHitObjects.Add(e.Collider.SceneObject);
    }

    void SendCollisionMessages()
    {
        var comps = SceneObject.Components;
        for (int k = 0; k < mHitObjects.Count; k++)
        {
            var other = mHitObjects[k];
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Behaviour { IsActiveAndEnabled: true } b)
                    continue;
                try
                {
                    b.CallParticleCollision(other);
                }
                catch (Exception e)
                {
                    EngineLog.Exception("particle collision hook of " + b, e);
                }
            }
        }
        mHitObjects.Clear();
    }

    /// <summary>Collisions of the last step (every object met).</summary>
    public int CollisionEventCount => mEventCount;

    /// <summary>
    /// Fills <paramref name="events"/> (emptied first) with the collisions of the last step with colliders of
    /// <paramref name="other"/>, in the order they happened; answers how many.
    /// </summary>
    public int GetCollisionEvents(SceneObject? other, List<ParticleCollisionEvent>? events)
    {
        events?.Clear();
        if (other == null || events == null)
            return 0;
        for (int i = 0; i < mEventCount; i++)
            if (ReferenceEquals(mEvents[i].Collider.SceneObject, other))
                events.Add(mEvents[i]);
        return events.Count;
    }

    /// <summary>Emits <paramref name="count"/> particles now, as the shape gives them, whether or not the system plays.</summary>
    public void Emit(int count) => EmitAtShape(count);

    /// <summary>
    /// Emits <paramref name="count"/> particles now at <paramref name="position"/> (in the simulation space), turned
    /// by <paramref name="rotation3D"/> (degrees); their speed, direction, lifetime, size and colour are the system's.
    /// </summary>
    public void Emit(Vector3 position, Vector3 rotation3D, int count = 1)
    {
        if (Finite(position) && Finite(rotation3D))
            EmitCore(count, (position, rotation3D));
    }

    void EmitAtShape(int n) => EmitCore(n, null);

    // at: a place and turn given for every particle, in place of the shape's origin and the start rotation
    void EmitCore(int n, (Vector3 Position, Vector3 Rotation)? at)
    {
        n = Math.Min(n, mMaxParticles - mCount);
        if (n <= 0 || !(mStartLifetime > 0))
            return;
        if (mParticles.Length < mCount + n)
            Array.Resize(ref mParticles, Math.Min(kMaxParticlesLimit, Math.Max(mCount + n, Math.Max(8, mParticles.Length * 2))));
        bool world = SimulationSpace == ParticleSystemSimulationSpace.World;
        var origin = at?.Position ?? (world ? Transform.Position : Vector3.Zero);
        var turn = world ? Transform.Rotation : Quaternion.Identity;
        float cosMax = MathF.Cos(mShapeAngle * (MathF.PI / 180f));
        for (int i = 0; i < n; i++)
        {
            // uniform over the cone's cap: cos of the angle from the axis between 1 and cos(max)
            float cos = 1f - (float)mRandom.NextDouble() * (1f - cosMax);
            float sin = MathF.Sqrt(MathF.Max(0, 1 - cos * cos));
            float phi = (float)mRandom.NextDouble() * 2f * MathF.PI;
            var dir = new Vector3(sin * MathF.Cos(phi), cos, sin * MathF.Sin(phi));
            mParticles[mCount++] = new Particle
            {
                Position = origin,
                Velocity = Vector3.Transform(dir, turn) * mStartSpeed,
                Rotation3D = at?.Rotation ?? StartRotationFor(),
                RemainingLifetime = mStartLifetime,
                StartLifetime = mStartLifetime,
                Size = mStartSize,
                Color = StartColorFor(),
            };
        }
    }

    Vector3 StartRotationFor()
    {
        var (lo, hi) = (mStartRotation.Min, mStartRotation.Max);
        if (lo == hi)
            return lo;
        return new Vector3(
            lo.X + (hi.X - lo.X) * (float)mRandom.NextDouble(),
            lo.Y + (hi.Y - lo.Y) * (float)mRandom.NextDouble(),
            lo.Z + (hi.Z - lo.Z) * (float)mRandom.NextDouble());
    }

    Color StartColorFor()
    {
        var c = MainStartColor;
        if (c.Mode != MinMaxColorMode.TwoColors)
            return c.ColorMax;
        float f = (float)mRandom.NextDouble();
        var (a, b) = (c.ColorMin, c.ColorMax);
        return new Color(a.R + (b.R - a.R) * f, a.G + (b.G - a.G) * f, a.B + (b.B - a.B) * f, a.A + (b.A - a.A) * f);
    }
}
