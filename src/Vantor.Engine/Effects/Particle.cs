using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Physics;

namespace Vantor.Engine.Effects;

/// <summary>Where a particle system keeps its particles: relative to its object, or in the world once emitted.</summary>
public enum ParticleSystemSimulationSpace
{
    Local = 0,
    World = 1,
}

/// <summary>
/// One live particle as <see cref="ParticleSystem.GetParticles(Particle[])"/> reads it and
/// <see cref="ParticleSystem.SetParticles(Particle[], int)"/> writes it back: position and velocity in the system's
/// simulation space, units per second.
/// </summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;

    /// <summary>Euler angles in degrees (z, then x, then y, as transforms); a billboard turns by z about the view axis.</summary>
    public Vector3 Rotation3D;

    /// <summary>Seconds left; a particle written back with none left dies at the next step.</summary>
    public float RemainingLifetime;

    public float StartLifetime;

    /// <summary>Width and height of its quad, world units: its current size.</summary>
    public float Size;

    /// <summary>Its current colour.</summary>
    public Color Color;

    /// <summary>The turn about the view axis, degrees (<see cref="Rotation3D"/>'s z).</summary>
    public float Rotation
    {
        readonly get => Rotation3D.Z;
        set => Rotation3D.Z = value;
    }
}

/// <summary>
/// A particle that met a collider in the system's last step, in world space: where it met the surface, the
/// surface normal there, its velocity as it arrived, and the collider.
/// </summary>
public readonly record struct ParticleCollisionEvent(Vector3 Intersection, Vector3 Normal, Vector3 Velocity, Collider Collider);

/// <summary>A vector setting that is one value, or two that each particle picks between at random per axis.</summary>
public readonly record struct MinMaxVector3(Vector3 Min, Vector3 Max)
{
    public static MinMaxVector3 Constant(Vector3 value) => new(value, value);

    public bool IsConstant => Min == Max;
}
