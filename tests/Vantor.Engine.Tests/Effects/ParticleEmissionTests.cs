using Vantor.Engine.Core;
using Vantor.Engine.Effects;
using Vantor.Engine.Tests.Support;

namespace Vantor.Engine.Tests.Effects;

/// <summary>What a system emits and when: its cap, its cycles, its timed bursts and its start colours, stepped by hand.</summary>
[Collection("Static")]
public sealed class ParticleEmissionTests : IDisposable
{
    readonly TestHost mHost = new();

    public void Dispose() => mHost.Dispose();

    /// <summary>A still system with a fixed seed that plays only when told and whose particles outlive the test.</summary>
    ParticleSystem Make(Action<ParticleSystem> set)
    {
        var o = mHost.Make("fx");
        o.SetActive(false);
        var ps = o.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.UseAutoRandomSeed = false;
        ps.RateOverTime = 0;
        ps.StartSpeed = 0;
        ps.StartLifetime = 100;
        set(ps);
        o.SetActive(true);
        return ps;
    }

    public static TheoryData<string, Action<ParticleSystem>> Emitters => new()
    {
        { "the play's burst", p => p.BurstCount = 50 },
        { "the rate", p => p.RateOverTime = 1000 },
        { "a timed burst", p => p.Emission.SetBursts([new ParticleBurst(0.1f, 40)]) },
        { "a burst at each cycle", p => { p.Duration = 0.1f; p.BurstCount = 7; } },
    };

    [Theory]
    [MemberData(nameof(Emitters))]
    public void The_live_count_never_passes_the_maximum_and_emission_goes_on_once_there_is_room(string what, Action<ParticleSystem> emitter)
    {
        var ps = Make(p =>
        {
            p.MaxParticles = 10;
            p.StartLifetime = 0.55f;
            emitter(p);
        });
        ps.Play();
        int most = ps.ParticleCount;
        for (int i = 0; i < 50; i++)
        {
            ps.Simulate(0.05f);
            most = Math.Max(most, ps.ParticleCount);
        }
        ps.Emit(40);
        Assert.True(most == 10 && ps.ParticleCount == 10, $"{what}: at most {most}, {ps.ParticleCount} at the end");
    }

    [Theory]
    // step, steps, bursts (the play's one included), the cycle's time at the end (1.25 s, 0.6875 s and 1 s run)
    [InlineData(0.125f, 10, 5, 0.05f)]
    [InlineData(0.0625f, 11, 3, 0.0875f)]
    [InlineData(1f, 1, 2, 0.1f)]
    public void A_looping_system_wraps_its_time_and_bursts_once_at_each_cycle_start(float step, int steps, int bursts, float time)
    {
        var ps = Make(p =>
        {
            p.Duration = 0.3f;
            p.BurstCount = 3;
        });
        ps.Play();
        for (int i = 0; i < steps; i++)
            ps.Simulate(step);
        Assert.Equal(3 * bursts, ps.ParticleCount);
        Assert.Equal(time, ps.Time, 4);
        Assert.True(ps.IsPlaying);
    }

    [Fact]
    public void Timed_bursts_emit_their_counts_at_their_times_and_their_repeats()
    {
        // the sample Demo panel's sparkle: 5 at the play, 30 at 0 s, 10 at 0.5 s and again 0.25 s later
        var ps = Make(p =>
        {
            p.Duration = 2;
            p.Loop = false;
            p.BurstCount = 5;
            p.Emission.SetBursts([new ParticleBurst(0, 30, 1, 0.01f), new ParticleBurst(0.5f, 10, 2, 0.25f)]);
        });
        ps.Play();
        var counts = new List<(int Step, int Count)> { (0, ps.ParticleCount) };
        for (int i = 1; i <= 40; i++)
        {
            ps.Simulate(0.0625f);
            if (counts[^1].Count != ps.ParticleCount)
                counts.Add((i, ps.ParticleCount));
        }
        // step i covers [(i - 1) / 16, i / 16) s: 0.5 s falls in step 9, 0.75 s in step 13
        Assert.Equal([(0, 5), (1, 35), (9, 45), (13, 55)], counts);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void A_start_colour_between_two_colours_takes_one_point_between_them_in_every_channel()
    {
        var (lo, hi) = (new Color(0.1f, 0.8f, 0.2f, 0.4f), new Color(0.9f, 0.4f, 0.6f, 1f));
        var ps = Make(p => p.MainStartColor = MinMaxColor.TwoColors(lo, hi));
        ps.Emit(40);
        var all = new Particle[40];
        Assert.Equal(40, ps.GetParticles(all));
        var spread = new List<float>();
        foreach (var p in all)
        {
            float f = (p.Color.R - lo.R) / (hi.R - lo.R);
            Assert.InRange(f, 0f, 1f);
            Assert.Equal((lo.G + (hi.G - lo.G) * f, lo.B + (hi.B - lo.B) * f, lo.A + (hi.A - lo.A) * f),
                (p.Color.G, p.Color.B, p.Color.A), (a, b) => MathF.Abs(a.Item1 - b.Item1) + MathF.Abs(a.Item2 - b.Item2) + MathF.Abs(a.Item3 - b.Item3) < 1e-4f);
            spread.Add(f);
        }
        Assert.True(spread.Max() - spread.Min() > 0.5f, $"the colours are not spread: {spread.Min()} to {spread.Max()}");
    }
}
