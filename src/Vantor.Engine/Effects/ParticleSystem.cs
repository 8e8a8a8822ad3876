using System.Numerics;
using Vantor.Engine.Animation;
using Vantor.Engine.Core;
using Vantor.Engine.Scene;

namespace Vantor.Engine.Effects;

/// <summary>
/// Emits, moves and ages particles; its <see cref="ParticleSystemRenderer"/> draws them as quads facing the
/// camera. A play runs cycles of <see cref="Duration"/> seconds: each cycle starts with a burst of
/// <see cref="BurstCount"/> particles and emits <see cref="RateOverTime"/> per second; a looping system starts
/// the next cycle, another stops emitting at the end of its cycle. Particles leave the object's origin along its
/// up axis within <see cref="ShapeAngle"/>, at <see cref="StartSpeed"/>, fall with <see cref="GravityModifier"/>
/// times 9.81 units/s² and die after <see cref="StartLifetime"/> seconds. The host steps every active system once
/// per frame by the scaled frame time, after the routines and before the late hooks (the animation step), so a
/// per-frame hook that steers particles sees the last frame's and is seen by this frame's step.
/// Order is kept: particle 0 is the oldest alive. Main thread only.
/// </summary>
public sealed class ParticleSystem : Behaviour, IFrameAnimated
{
    /// <summary>Most particles one system keeps, whatever a template asks for.</summary>
    public const int kMaxParticlesLimit = 100_000;

    /// <summary>Shortest cycle: a zero cycle would loop without end within one frame.</summary>
    public const float kMinDuration = 0.05f;

    public const float kGravity = 9.81f;

    Particle[] mParticles = [];
    int mCount;
    float mTime;
    bool mEmitting;
    float mEmitCarry;
    Random mRandom = new(1);

    float mDuration = 5f;
    float mStartLifetime = 5f;
    float mStartSpeed = 5f;
    float mStartSize = 1f;
    float mGravityModifier;
    int mMaxParticles = 1000;
    float mRate = 10f;
    int mBurst;
    float mShapeAngle = 25f;
    float mSimulationSpeed = 1f;
    ParticleBurst[] mBursts = [];

    /// <summary>Seconds of one cycle (at least <see cref="kMinDuration"/>).</summary>
    public float Duration
    {
        get => mDuration;
        set => mDuration = float.IsFinite(value) ? MathF.Max(kMinDuration, value) : mDuration;
    }

    /// <summary>Starts a new cycle at the end of each; switching it off lets the running cycle end and starts no other.</summary>
    public bool Loop { get; set; } = true;

    /// <summary>Plays (this system only) each time the component becomes enabled and active.</summary>
    public bool PlayOnAwake { get; set; } = true;

    public float StartLifetime
    {
        get => mStartLifetime;
        set => mStartLifetime = Finite(value, mStartLifetime, 0f);
    }

    public float StartSpeed
    {
        get => mStartSpeed;
        set => mStartSpeed = float.IsFinite(value) ? value : mStartSpeed;
    }

    public float StartSize
    {
        get => mStartSize;
        set => mStartSize = Finite(value, mStartSize, 0f);
    }

    /// <summary>The start colour as one colour: the constant, or the maximum of two; setting it makes it a constant.</summary>
    public Color StartColor
    {
        get => MainStartColor.Color;
        set => MainStartColor = MinMaxColor.Constant(value);
    }

    /// <summary>The start colour of new particles: a constant, or a random blend between two colours per particle.</summary>
    public MinMaxColor MainStartColor { get; set; } = MinMaxColor.Constant(Color.White);

    /// <summary>Multiplies 9.81 units/s² downwards (world -y); 0 for none.</summary>
    public float GravityModifier
    {
        get => mGravityModifier;
        set => mGravityModifier = float.IsFinite(value) ? value : mGravityModifier;
    }

    public ParticleSystemSimulationSpace SimulationSpace { get; set; } = ParticleSystemSimulationSpace.Local;

    /// <summary>Factor on the time the system is stepped by (0 or more; 0 holds it still), so a skill can play its effects faster or slower.</summary>
    public float SimulationSpeed
    {
        get => mSimulationSpeed;
        set => mSimulationSpeed = Finite(value, mSimulationSpeed, 0f);
    }

    /// <summary>Particles alive at most (0 to <see cref="kMaxParticlesLimit"/>); emission waits while full.</summary>
    public int MaxParticles
    {
        get => mMaxParticles;
        set => mMaxParticles = Math.Clamp(value, 0, kMaxParticlesLimit);
    }

    /// <summary>Particles per second during a cycle.</summary>
    public float RateOverTime
    {
        get => mRate;
        set => mRate = Finite(value, mRate, 0f);
    }

    /// <summary>Particles emitted at the start of each cycle, the play's first among them.</summary>
    public int BurstCount
    {
        get => mBurst;
        set => mBurst = Math.Clamp(value, 0, kMaxParticlesLimit);
    }

    /// <summary>Half-angle in degrees of the cone around the object's up axis that particles leave in (0 to 180).</summary>
    public float ShapeAngle
    {
        get => mShapeAngle;
        set => mShapeAngle = float.IsFinite(value) ? Math.Clamp(value, 0f, 180f) : mShapeAngle;
    }

    /// <summary>A fresh seed at every play (true), or <see cref="RandomSeed"/> so that each play repeats the last.</summary>
    public bool UseAutoRandomSeed { get; set; } = true;

    public int RandomSeed { get; set; }

    public int ParticleCount => mCount;

    /// <summary>Emitting: a cycle is running.</summary>
    public bool IsPlaying => mEmitting;

    /// <summary>Seconds into the running cycle.</summary>
    public float Time => mTime;

    public ParticleSystemRenderer? Renderer => SceneObject.GetComponent<ParticleSystemRenderer>();

    /// <summary>The emission settings as one module that writes through to this system (layouts fill it in place).</summary>
    public EmissionModule Emission => new(this);

    static float Finite(float v, float keep, float min) => float.IsFinite(v) ? MathF.Max(min, v) : keep;

    protected override void OnWake()
    {
        if (SceneObject.GetComponent<ParticleSystemRenderer>() == null)
            SceneObject.AddComponent<ParticleSystemRenderer>();
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake)
            Play(false);
    }

    // a pooled effect comes back empty
    protected override void OnDisable()
    {
        mEmitting = false;
        mCount = 0;
    }

    /// <summary>Starts a play from the first cycle (its burst at once); one already emitting goes on. With children, every active system below too.</summary>
    public void Play(bool withChildren = true)
    {
        foreach (var ps in Systems(withChildren))
            ps.PlayOne();
    }

    /// <summary>Stops emitting; the particles live out their lifetimes.</summary>
    public void Stop(bool withChildren = true)
    {
        foreach (var ps in Systems(withChildren))
            ps.mEmitting = false;
    }

    /// <summary>Removes every particle at once.</summary>
    public void Clear(bool withChildren = true)
    {
        foreach (var ps in Systems(withChildren))
            ps.mCount = 0;
    }

    /// <summary>Emitting, or particles left (with children: of any system below too).</summary>
    public bool IsAlive(bool withChildren = true)
    {
        foreach (var ps in Systems(withChildren))
            if (ps.mEmitting || ps.mCount > 0)
                return true;
        return false;
    }

    /// <summary>Copies the first live particles (oldest first) into <paramref name="buffer"/>; answers how many.</summary>
    public int GetParticles(Particle[]? buffer)
    {
        if (buffer == null)
            return 0;
        int n = Math.Min(buffer.Length, mCount);
        Array.Copy(mParticles, buffer, n);
        return n;
    }

    /// <summary>Writes the first <paramref name="count"/> entries of <paramref name="buffer"/> over the first live particles; the others stay as they are.</summary>
    public void SetParticles(Particle[]? buffer, int count)
    {
        if (buffer == null)
            return;
        int n = Math.Clamp(count, 0, Math.Min(buffer.Length, mCount));
        Array.Copy(buffer, mParticles, n);
    }

    IEnumerable<ParticleSystem> Systems(bool withChildren)
    {
        if (!withChildren)
            return [this];
        var all = SceneObject.GetComponentsInChildren<ParticleSystem>(false);
        return all.Contains(this) ? all : all.Prepend(this);
    }

    void PlayOne()
    {
        if (mEmitting)
            return;
        mRandom = new Random(UseAutoRandomSeed ? System.Random.Shared.Next() : RandomSeed);
        mEmitting = true;
        mTime = 0;
        mEmitCarry = 0;
        Emit(mBurst);
    }

    void IFrameAnimated.Advance(float seconds) => Simulate(seconds * mSimulationSpeed);

    /// <summary>
    /// Advances the system by <paramref name="dt"/> seconds now (not scaled by <see cref="SimulationSpeed"/>, which
    /// scales the frame's step): ages and moves the particles, then emits.
    /// </summary>
    public void Simulate(float dt)
    {
        if (!(dt > 0) || !float.IsFinite(dt))
            return;
        if (mCount > 0)
            Move(dt);
        if (!mEmitting)
            return;
        EmitBursts(mTime, MathF.Min(mTime + dt, mDuration));
        float left = mDuration - mTime;
        mEmitCarry += mRate * MathF.Min(dt, MathF.Max(0, left));
        // a rate that comes to whole particles per frame must not lose one to rounding
        int due = (int)(mEmitCarry + 1e-4f);
        mEmitCarry -= due;
        Emit(due);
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
        Emit(mBurst);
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
                    Emit(b.Count);
            }
        }
    }

    internal ParticleBurst[] Bursts
    {
        get => (ParticleBurst[])mBursts.Clone();
        set => mBursts = value == null ? [] : (ParticleBurst[])value.Clone();
    }

    void Move(float dt)
    {
        var g = new Vector3(0, -kGravity * mGravityModifier, 0);
        if (SimulationSpace == ParticleSystemSimulationSpace.Local && g != Vector3.Zero)
            g = Vector3.Transform(g, Quaternion.Inverse(Transform.Rotation));
        var gdt = g * dt;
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
            p.Velocity = v;
            p.Position += v * dt;
            if (kept != i)
                live[kept] = p;
            kept++;
        }
        mCount = kept;
    }

    void Emit(int n)
    {
        n = Math.Min(n, mMaxParticles - mCount);
        if (n <= 0 || !(mStartLifetime > 0))
            return;
        if (mParticles.Length < mCount + n)
            Array.Resize(ref mParticles, Math.Min(kMaxParticlesLimit, Math.Max(mCount + n, Math.Max(8, mParticles.Length * 2))));
        bool world = SimulationSpace == ParticleSystemSimulationSpace.World;
        var origin = world ? Transform.Position : Vector3.Zero;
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
                RemainingLifetime = mStartLifetime,
                StartLifetime = mStartLifetime,
                Size = mStartSize,
                Color = StartColorFor(),
            };
        }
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

    /// <summary>A particle's colour now, in 8-bit channels (its start colour: nothing changes it over its life yet).</summary>
    public Color32 GetCurrentColor(in Particle particle) => particle.Color.ToColor32();

    /// <summary>A particle's size now (its start size: nothing changes it over its life yet).</summary>
    public float GetCurrentSize(in Particle particle) => particle.Size;

    /// <summary>The settings; the copy starts without particles.</summary>
    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (ParticleSystem)source;
        mDuration = s.mDuration;
        Loop = s.Loop;
        PlayOnAwake = s.PlayOnAwake;
        mStartLifetime = s.mStartLifetime;
        mStartSpeed = s.mStartSpeed;
        mStartSize = s.mStartSize;
        MainStartColor = s.MainStartColor;
        mGravityModifier = s.mGravityModifier;
        SimulationSpace = s.SimulationSpace;
        mMaxParticles = s.mMaxParticles;
        mRate = s.mRate;
        mBurst = s.mBurst;
        mShapeAngle = s.mShapeAngle;
        mSimulationSpeed = s.mSimulationSpeed;
        UseAutoRandomSeed = s.UseAutoRandomSeed;
        RandomSeed = s.RandomSeed;
        mBursts = (ParticleBurst[])s.mBursts.Clone();
    }

    /// <summary>The live particles for drawing (oldest first).</summary>
    internal ReadOnlySpan<Particle> Live => mParticles.AsSpan(0, mCount);
}

/// <summary>How a <see cref="MinMaxColor"/> picks a colour.</summary>
public enum MinMaxColorMode
{
    /// <summary>Always <see cref="MinMaxColor.ColorMax"/>.</summary>
    Constant = 0,

    /// <summary>A random blend between <see cref="MinMaxColor.ColorMin"/> and <see cref="MinMaxColor.ColorMax"/>.</summary>
    TwoColors = 2,
}

/// <summary>A colour setting that is one colour, or two that each particle blends between at random.</summary>
public readonly record struct MinMaxColor(MinMaxColorMode Mode, Color ColorMin, Color ColorMax)
{
    public static MinMaxColor Constant(Color color) => new(MinMaxColorMode.Constant, color, color);

    public static MinMaxColor TwoColors(Color min, Color max) => new(MinMaxColorMode.TwoColors, min, max);

    /// <summary>The one colour: the constant, or the maximum of two.</summary>
    public Color Color => ColorMax;
}

/// <summary>The emission settings of one <see cref="ParticleSystem"/>: a view that reads and writes the system.</summary>
public sealed class EmissionModule
{
    readonly ParticleSystem mSystem;

    internal EmissionModule(ParticleSystem system) => mSystem = system;

    /// <summary>Particles per second during a cycle.</summary>
    public float RateOverTime
    {
        get => mSystem.RateOverTime;
        set => mSystem.RateOverTime = value;
    }

    /// <summary>Particles emitted at the start of each cycle.</summary>
    public int BurstCount
    {
        get => mSystem.BurstCount;
        set => mSystem.BurstCount = value;
    }

    /// <summary>Replaces the timed bursts of each cycle with a copy of <paramref name="bursts"/> (null: none).</summary>
    public void SetBursts(ParticleBurst[]? bursts) => mSystem.Bursts = bursts!;

    /// <summary>A copy of the timed bursts.</summary>
    public ParticleBurst[] GetBursts() => mSystem.Bursts;
}

/// <summary>
/// <see cref="Count"/> particles emitted <see cref="Time"/> seconds into each cycle, <see cref="Cycles"/> times
/// (1 at least) <see cref="Interval"/> seconds apart.
/// </summary>
public record struct ParticleBurst(float Time, int Count, int Cycles = 1, float Interval = 0.01f)
{
    public const int kMaxCycles = 1000;

    public const float kMinInterval = 0.01f;
}
