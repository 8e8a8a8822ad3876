using System.Numerics;
using Vantor.Engine.Animation;
using Vantor.Engine.Core;
using Vantor.Engine.Scene;

namespace Vantor.Engine.Effects;

/// <summary>
/// Emits, moves and ages particles; its <see cref="ParticleSystemRenderer"/> draws them as quads. A play runs
/// cycles of <see cref="Duration"/> seconds: each cycle starts with a burst of <see cref="BurstCount"/> particles
/// and emits <see cref="RateOverTime"/> per second; a looping system starts the next cycle, another stops emitting
/// at the end of its cycle. Particles leave the object's origin along its up axis within <see cref="ShapeAngle"/>,
/// at <see cref="StartSpeed"/>, turned by <see cref="StartRotation3D"/>, fall with <see cref="GravityModifier"/>
/// times 9.81 units/s², optionally meet the world's colliders (<see cref="Collision"/>) and die after
/// <see cref="StartLifetime"/> seconds. The host steps every active system once per frame by the scaled frame time
/// times <see cref="SimulationSpeed"/>, after the routines and delayed calls and before the late hooks (the
/// animation step), so a per-frame hook that writes particles is seen by this frame's step and a late hook sees its
/// result. Order is kept: particle 0 is the oldest alive. Main thread only.
/// </summary>
public sealed partial class ParticleSystem : Behaviour, IFrameAnimated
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
    MinMaxVector3 mStartRotation;
    ParticleBurst[] mBursts = [];
    internal CollisionSettings mCollision = CollisionSettings.Default;
    internal TextureSheetSettings mSheet = TextureSheetSettings.Default;
    internal bool mExternalForces;
    internal float mExternalMultiplier = 1f;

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

    /// <summary>
    /// The 3D rotation of new particles in degrees: one value, or per axis a random pick between two (a
    /// spread gives particles distinct rotations). Values that are not finite are refused.
    /// </summary>
    public MinMaxVector3 StartRotation3D
    {
        get => mStartRotation;
        set
        {
            if (Finite(value.Min) && Finite(value.Max))
                mStartRotation = value;
        }
    }

    /// <summary>The start turn about the view axis in degrees (<see cref="StartRotation3D"/>'s z, as one value).</summary>
    public float StartRotation
    {
        get => mStartRotation.Max.Z;
        set
        {
            if (float.IsFinite(value))
                mStartRotation = new MinMaxVector3(mStartRotation.Min with { Z = value }, mStartRotation.Max with { Z = value });
        }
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

    /// <summary>A fresh seed from the host at every play (true), or <see cref="RandomSeed"/> so that each play repeats the last.</summary>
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

    /// <summary>The world-collision settings as one module that writes through to this system.</summary>
    public CollisionModule Collision => new(this);

    /// <summary>Whether the wind zones push this system's particles, as one module that writes through.</summary>
    public ExternalForcesModule ExternalForces => new(this);

    /// <summary>The texture-sheet settings (which tile of the material's texture each particle shows) as one module that writes through.</summary>
    public TextureSheetAnimationModule TextureSheetAnimation => new(this);

    static float Finite(float v, float keep, float min) => float.IsFinite(v) ? MathF.Max(min, v) : keep;

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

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
        mEventCount = 0;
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
        {
            ps.mCount = 0;
            ps.mEventCount = 0;
        }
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
    public int GetParticles(Particle[]? buffer) => buffer == null ? 0 : GetParticles(buffer.AsSpan());

    /// <summary>Copies the first live particles (oldest first) into <paramref name="buffer"/>; answers how many.</summary>
    public int GetParticles(Span<Particle> buffer)
    {
        int n = Math.Min(buffer.Length, mCount);
        mParticles.AsSpan(0, n).CopyTo(buffer);
        return n;
    }

    /// <summary>Writes the first <paramref name="count"/> entries of <paramref name="buffer"/> over the first live particles; the others stay as they are.</summary>
    public void SetParticles(Particle[]? buffer, int count)
    {
        if (buffer != null)
            SetParticles(buffer.AsSpan(0, Math.Clamp(count, 0, buffer.Length)));
    }

    /// <summary>Writes <paramref name="particles"/> over the first live particles (as many as are alive); the others stay as they are.</summary>
    public void SetParticles(ReadOnlySpan<Particle> particles)
    {
        int n = Math.Min(particles.Length, mCount);
        particles[..n].CopyTo(mParticles);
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
        mRandom = new Random(UseAutoRandomSeed ? Host.Random.Next() : RandomSeed);
        mEmitting = true;
        mTime = 0;
        mEmitCarry = 0;
        EmitAtShape(mBurst);
    }

    internal ParticleBurst[] Bursts
    {
        get => (ParticleBurst[])mBursts.Clone();
        set => mBursts = value == null ? [] : (ParticleBurst[])value.Clone();
    }

    /// <summary>A particle's colour now, in 8-bit channels.</summary>
    public Color32 GetCurrentColor(in Particle particle) => particle.Color.ToColor32();

    /// <summary>A particle's size now.</summary>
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
        mStartRotation = s.mStartRotation;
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
        mCollision = s.mCollision;
        mExternalForces = s.mExternalForces;
        mExternalMultiplier = s.mExternalMultiplier;
        mSheet = s.mSheet;
        if (s.mSheet.FrameOverTime is { } curve)
            mSheet.FrameOverTime = new AnimationCurve(curve.Keys) { PreWrapMode = curve.PreWrapMode, PostWrapMode = curve.PostWrapMode };
    }

    /// <summary>The live particles for drawing (oldest first).</summary>
    internal ReadOnlySpan<Particle> Live => mParticles.AsSpan(0, mCount);
}
