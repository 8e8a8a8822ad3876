using Vantor.Engine.Effects;
using Vantor.Engine.Scene;

namespace Vantor.TestSupport;

/// <summary>Particle systems whose particles stay where they are emitted, for tests that move them by hand.</summary>
public static class StillParticles
{
    /// <summary>A system on <paramref name="o"/> with no speed, gravity, play or emission of its own and long lives.</summary>
    public static ParticleSystem Add(SceneObject o, int max, float lifetime = 100, bool world = true)
    {
        var ps = o.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Loop = false;
        ps.StartSpeed = 0;
        ps.GravityModifier = 0;
        ps.StartLifetime = lifetime;
        ps.RateOverTime = 0;
        ps.BurstCount = 0;
        ps.MaxParticles = max;
        ps.SimulationSpace = world ? ParticleSystemSimulationSpace.World : ParticleSystemSimulationSpace.Local;
        return ps;
    }
}
