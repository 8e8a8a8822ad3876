using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Scene;

namespace Vantor.Engine.Effects;

/// <summary>Whether a wind zone blows one way everywhere or outward from its object within its radius.</summary>
public enum WindZoneMode
{
    Directional = 0,
    Spherical = 1,
}

/// <summary>
/// A wind source blowing along its object's forward axis everywhere (directional) or outward from its object,
/// fading to nothing at <see cref="Radius"/> (spherical). Particle systems that take external forces
/// (<see cref="ParticleSystem.ExternalForces"/>) feel every enabled zone as an acceleration of
/// <see cref="WindMain"/> units/s², swelling and easing by <see cref="WindPulseMagnitude"/> (a share of the main
/// strength) <see cref="WindPulseFrequency"/> times a second, plus gusts of up to <see cref="WindTurbulence"/>
/// units/s² in every direction that vary smoothly over place and time.
/// </summary>
public sealed class WindZone : Behaviour
{
    public WindZoneMode Mode { get; set; } = WindZoneMode.Directional;

    /// <summary>Radius of a spherical zone, world units.</summary>
    public float Radius { get; set; } = 20f;

    /// <summary>The main strength of the wind.</summary>
    public float WindMain { get; set; } = 1f;

    public float WindTurbulence { get; set; } = 1f;

    public float WindPulseMagnitude { get; set; } = 0.5f;

    public float WindPulseFrequency { get; set; } = 0.01f;

    /// <summary>This zone as one step of particle motion sees it: where it stands and how hard it blows at <paramref name="time"/>.</summary>
    internal Gust GustAt(double time)
    {
        float pulse = 1f + Finite(WindPulseMagnitude) * MathF.Sin((float)(2 * Math.PI * Finite(WindPulseFrequency) * (time % 100_000)));
        return new Gust(Mode == WindZoneMode.Spherical, Transform.Position, Transform.Forward, MathF.Max(0f, Finite(Radius)),
            Finite(WindMain) * pulse, Finite(WindTurbulence), (float)(time % 256));
    }

    static float Finite(float v) => float.IsFinite(v) ? v : 0f;

    /// <summary>One zone's wind for one step: the acceleration it gives at a world point.</summary>
    internal readonly record struct Gust(bool Spherical, Vector3 Centre, Vector3 Forward, float Radius, float Strength, float Turbulence, float Time)
    {
        public Vector3 At(Vector3 p)
        {
            float fade = 1f;
            Vector3 along = Forward;
            if (Spherical)
            {
                var d = p - Centre;
                float len = d.Length();
                if (!(len < Radius))
                    return Vector3.Zero;
                fade = 1f - len / Radius;
                along = len > 1e-6f ? d / len : Vector3.Zero;
            }
            var a = along * Strength;
            if (Turbulence != 0)
            {
                // smooth gusts: noise over the ground plane and height, drifting with time, centred on 0
                float x = p.X * 0.5f + Time, y = p.Y * 0.5f, z = p.Z * 0.5f - Time;
                a += Turbulence * new Vector3(
                    2f * PerlinNoise.Sample(z, y) - 1f,
                    2f * PerlinNoise.Sample(x, z) - 1f,
                    2f * PerlinNoise.Sample(y, x) - 1f);
            }
            return a * fade;
        }
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (WindZone)source;
        Mode = s.Mode;
        Radius = s.Radius;
        WindMain = s.WindMain;
        WindTurbulence = s.WindTurbulence;
        WindPulseMagnitude = s.WindPulseMagnitude;
        WindPulseFrequency = s.WindPulseFrequency;
    }
}
