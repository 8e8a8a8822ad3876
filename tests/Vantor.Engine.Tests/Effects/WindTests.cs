/*
 * Measures wind by the velocity it gives to a single particle that starts at rest. Zone sets up a
 * wind blowing along +X and Still a system with one emitted particle; a test steps the system with
 * Simulate or a frame of 0.1 s and reads the result through Velocity. As the particle has no other
 * motion, its velocity is the wind's acceleration times the time stepped.
 */
using System.Numerics;
using Vantor.Engine.Effects;
using Vantor.Engine.Tests.Support;
using Vantor.TestSupport;

namespace Vantor.Engine.Tests.Effects;

/// <summary>Wind zones pushing the particles of systems that take external forces.</summary>
[Collection("Static")]
public sealed class WindTests : IDisposable
{
    readonly TestHost mHost = new(0.1);

    public void Dispose() => mHost.Dispose();

    WindZone Zone(WindZoneMode mode, Vector3 at, float main = 2, float turbulence = 0)
    {
        var z = mHost.Make("wind").AddComponent<WindZone>();
        z.Mode = mode;
        z.Transform.Position = at;
        z.Transform.SetLocalEuler(new Vector3(0, 90, 0));   // blowing along +X
        z.WindMain = main;
        z.WindTurbulence = turbulence;
        // Pulse and, by default, turbulence are 0, so the push is constant and the tests can
        // expect exact numbers.
        z.WindPulseMagnitude = 0;
        z.Radius = 5;
        return z;
    }

    ParticleSystem Still(Vector3 at, bool external = true, bool world = true)
    {
        var o = mHost.Make("fx");
        o.Transform.Position = at;
        var ps = StillParticles.Add(o, 4, world: world);
        ps.ExternalForces.Enabled = external;
        ps.Emit(1);
        return ps;
    }

    /// <summary>
    /// Reads the oldest particle only. The buffer starts zeroed, so a system without particles
    /// would also read as zero; Still therefore emits one first.
    /// </summary>
    static Vector3 Velocity(ParticleSystem ps)
    {
        var buf = new Particle[1];
        ps.GetParticles(buf);
        return buf[0].Velocity;
    }

    [Fact]
    public void A_directional_wind_pushes_the_systems_that_take_external_forces_along_its_axis_by_its_strength()
    {
        // Placed 100 units away with a radius of 5: a directional wind reaches everywhere,
        // whatever the distance.
        Zone(WindZoneMode.Directional, new Vector3(100, 0, 0));
        var pushed = Still(Vector3.Zero);
        var still = Still(Vector3.Zero, external: false);
        var twice = Still(new Vector3(0, 0, 50));
        twice.ExternalForces.Multiplier = 2;
        // local space: the push turns into the system's own axes
        var turned = Still(Vector3.Zero, world: false);
        turned.Transform.SetLocalEuler(new Vector3(0, 90, 0));
        foreach (var ps in new[] { pushed, still, twice, turned })
            ps.Simulate(0.5f);
        // 2 units/s² for 0.5 s gives 1 unit/s, and the multiplier of 2 doubles it below.
        AssertNear(new Vector3(1, 0, 0), Velocity(pushed));
        Assert.Equal(Vector3.Zero, Velocity(still));
        AssertNear(new Vector3(2, 0, 0), Velocity(twice));
        AssertNear(new Vector3(0, 0, 1), Velocity(turned));   // turned like the wind: its own +Z is the world's +X
    }

    [Fact]
    public void A_spherical_wind_blows_outward_fading_to_nothing_at_its_radius_and_a_disabled_zone_not_at_all()
    {
        // The yaw set by Zone plays no part here: the push points from the zone's centre to the
        // particle, so along +Z for both systems.
        var zone = Zone(WindZoneMode.Spherical, Vector3.Zero);
        var near = Still(new Vector3(0, 0, 1));
        var far = Still(new Vector3(0, 0, 6));
        near.Simulate(0.5f);
        far.Simulate(0.5f);
        // 1 unit out of 5: four fifths of 2 units/s² for half a second
        AssertNear(new Vector3(0, 0, 0.8f), Velocity(near));
        Assert.Equal(Vector3.Zero, Velocity(far));
        zone.Enabled = false;
        near.Simulate(0.5f);
        // The second step adds nothing, and the speed gained before stays, since no drag slows the
        // particle.
        AssertNear(new Vector3(0, 0, 0.8f), Velocity(near));
    }

    /// <summary>
    /// Takes eight samples, each from a new particle at another place and one frame later, so both
    /// the position and the time differ between them.
    /// </summary>
    [Fact]
    public void Pulse_and_turbulence_vary_the_push_over_time_and_place_around_the_main_strength()
    {
        var zone = Zone(WindZoneMode.Directional, Vector3.Zero, main: 1, turbulence: 1);
        zone.WindPulseMagnitude = 0.5f;
        zone.WindPulseFrequency = 1;
        var pushes = new List<Vector3>();
        for (int i = 0; i < 8; i++)
        {
            var ps = Still(new Vector3(i * 1.7f, 0, i * 0.9f));
            mHost.Host.RunFrame();
            pushes.Add(Velocity(ps));
            // Removed so that the next sample runs with one system only.
            ps.SceneObject.DestroyNow();
        }
        Assert.True(pushes.Distinct().Count() > 4, string.Join(" ", pushes));
        // gusts stay within the turbulence, the pulse within half the main strength
        Assert.All(pushes, v => Assert.InRange(v.X / 0.1f, 1 - 0.5f - 1 - 1e-3f, 1 + 0.5f + 1 + 1e-3f));
        // The main wind and its pulse blow along X, so a vertical part can come from turbulence
        // only and is at most 1.
        Assert.All(pushes, v => Assert.InRange(MathF.Abs(v.Y) / 0.1f, 0, 1 + 1e-3f));
    }

    /// <summary>
    /// The axes come out of rotations, which leave small rounding errors, so vectors are compared
    /// by distance and not for equality.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
