using Vantor.Engine.Core;

namespace Vantor.Engine.Effects;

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

/// <summary>
/// The world-collision settings of one <see cref="ParticleSystem"/>: a view that reads and writes the system.
/// With it enabled, each particle's move in a step is cast against the live, non-trigger colliders of the layers
/// in <see cref="CollidesWith"/>; a particle that meets one stops at <see cref="Radius"/> off the surface, its
/// velocity into the surface reflected by <see cref="Bounce"/> and the whole of it reduced by <see cref="Dampen"/>,
/// and loses <see cref="LifetimeLoss"/> of its start lifetime. The system keeps the collisions of its last step
/// (<see cref="ParticleSystem.GetCollisionEvents"/>) and, with <see cref="SendCollisionMessages"/>, tells the
/// behaviours of its own object once per object met (<c>OnParticleCollision</c>).
/// </summary>
public sealed class CollisionModule
{
    readonly ParticleSystem mSystem;

    internal CollisionModule(ParticleSystem system) => mSystem = system;

    public bool Enabled
    {
        get => mSystem.mCollision.Enabled;
        set => mSystem.mCollision.Enabled = value;
    }

    /// <summary>Share of the speed into the surface sent back out (0: none, 1: a full bounce; 0 to 2).</summary>
    public float Bounce
    {
        get => mSystem.mCollision.Bounce;
        set => mSystem.mCollision.Bounce = float.IsFinite(value) ? Math.Clamp(value, 0f, 2f) : mSystem.mCollision.Bounce;
    }

    /// <summary>Share of the speed lost at each collision (0 to 1).</summary>
    public float Dampen
    {
        get => mSystem.mCollision.Dampen;
        set => mSystem.mCollision.Dampen = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : mSystem.mCollision.Dampen;
    }

    /// <summary>Share of its start lifetime a particle loses at each collision (0 to 1).</summary>
    public float LifetimeLoss
    {
        get => mSystem.mCollision.LifetimeLoss;
        set => mSystem.mCollision.LifetimeLoss = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : mSystem.mCollision.LifetimeLoss;
    }

    /// <summary>How far off the surface a particle is kept, world units (0 to 10).</summary>
    public float Radius
    {
        get => mSystem.mCollision.Radius;
        set => mSystem.mCollision.Radius = float.IsFinite(value) ? Math.Clamp(value, 0f, 10f) : mSystem.mCollision.Radius;
    }

    /// <summary>Bit mask of the layers whose colliders particles meet (bit n for layer n).</summary>
    public int CollidesWith
    {
        get => mSystem.mCollision.CollidesWith;
        set => mSystem.mCollision.CollidesWith = value;
    }

    public bool SendCollisionMessages
    {
        get => mSystem.mCollision.SendMessages;
        set => mSystem.mCollision.SendMessages = value;
    }
}

/// <summary>
/// Whether the particles of one <see cref="ParticleSystem"/> feel the world's wind zones (<see cref="WindZone"/>):
/// a view that reads and writes the system. While enabled, each step every enabled zone on an active object adds
/// its acceleration at the particle's place, times <see cref="Multiplier"/>, to the particle's velocity.
/// </summary>
public sealed class ExternalForcesModule
{
    readonly ParticleSystem mSystem;

    internal ExternalForcesModule(ParticleSystem system) => mSystem = system;

    public bool Enabled
    {
        get => mSystem.mExternalForces;
        set => mSystem.mExternalForces = value;
    }

    /// <summary>Factor on the wind's push (a value that is not finite is ignored).</summary>
    public float Multiplier
    {
        get => mSystem.mExternalMultiplier;
        set => mSystem.mExternalMultiplier = float.IsFinite(value) ? value : mSystem.mExternalMultiplier;
    }
}

/// <summary>The collision settings as the system stores them.</summary>
internal struct CollisionSettings
{
    public bool Enabled;
    public float Bounce;
    public float Dampen;
    public float LifetimeLoss;
    public float Radius;
    public int CollidesWith;
    public bool SendMessages;

    public static CollisionSettings Default => new() { Bounce = 1f, Radius = 0.01f, CollidesWith = -1 };
}
