using System.Numerics;
using Vantor.Engine.Core;

namespace Vantor.Engine.Effects;

/// <summary>Where a particle system keeps its particles: relative to its object, or in the world once emitted.</summary>
public enum ParticleSystemSimulationSpace
{
    Local = 0,
    World = 1,
}

/// <summary>
/// One live particle as <see cref="ParticleSystem.GetParticles"/> reads it and <see cref="ParticleSystem.SetParticles"/>
/// writes it back: position and velocity in the system's simulation space, units per second.
/// </summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;

    /// <summary>Seconds left; a particle written back with none left dies at the next step.</summary>
    public float RemainingLifetime;

    public float StartLifetime;

    /// <summary>Width and height of its quad, world units.</summary>
    public float Size;

    public Color Color;
}
