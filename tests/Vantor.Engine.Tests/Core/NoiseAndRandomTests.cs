/*
 * Pins down the numeric behaviour of PerlinNoise and EngineRandom. The noise test sweeps a grid of
 * points for range and smoothness, then checks single points for lattice value, period and extreme
 * input. The random test reseeds the shared static stream to compare two runs, so the order and
 * number of draws matter there.
 */
using System.Numerics;
using Vantor.Engine.Core;

namespace Vantor.Engine.Tests.Core;

[Collection("Static")]
public sealed class NoiseAndRandomTests
{
    [Fact]
    public void Perlin_noise_is_smooth_repeatable_within_zero_to_one_and_half_on_the_lattice()
    {
        // Both start at the opposite end of the range, so the first samples pull them inwards to
        // real values.
        float lo = 1, hi = 0;
        for (float x = -20; x < 20; x += 0.173f)
            for (float y = -20; y < 20; y += 0.191f)
            {
                float n = PerlinNoise.Sample(x, y);
                lo = MathF.Min(lo, n);
                hi = MathF.Max(hi, n);
                // smooth: a step of 0.001 moves the value by little
                Assert.True(MathF.Abs(PerlinNoise.Sample(x + 0.001f, y) - n) < 0.01f, $"jump at {x},{y}");
            }
        // Checks spread as well as bounds: a constant 0.5 would stay within 0 to 1 but fail here.
        Assert.InRange(lo, 0f, 0.3f);
        Assert.InRange(hi, 0.7f, 1f);
        Assert.Equal(0.5f, PerlinNoise.Sample(3, -7), 5);
        Assert.Equal(PerlinNoise.Sample(1.25f, 2.5f), PerlinNoise.Sample(1.25f, 2.5f));
        // Shifts of 256 and 512 must be whole periods of the pattern.
        Assert.Equal(PerlinNoise.Sample(1.25f, 2.5f), PerlinNoise.Sample(1.25f + 256, 2.5f - 512), 4);
        Assert.NotEqual(PerlinNoise.Sample(1.25f, 2.5f), PerlinNoise.Sample(2.5f, 1.25f));
        foreach (float bad in new[] { float.NaN, float.PositiveInfinity, 3e30f, -3e30f })
            Assert.InRange(PerlinNoise.Sample(bad, 1.5f), 0f, 1f);
    }

    [Fact]
    public void The_random_stream_repeats_from_a_seed_and_keeps_its_ranges()
    {
        EngineRandom.InitState(7);
        var first = Enumerable.Range(0, 20).Select(_ => EngineRandom.Range(-2f, 3f)).ToArray();
        EngineRandom.InitState(7);
        // Drawn lazily while being compared, so no other draw may come between the reseed and this
        // line.
        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => EngineRandom.Range(-2f, 3f)));
        Assert.All(first, v => Assert.InRange(v, -2f, 3f));
        Assert.Equal(5f, EngineRandom.Range(5f, 5f));
        Assert.InRange(EngineRandom.Range(3f, 1f), 1f, 3f);
        Assert.Equal(1f, EngineRandom.Range(1f, float.NaN));
        // Stored as an array because several checks read it; a lazy sequence would draw new points
        // for each.
        var inside = Enumerable.Range(0, 200).Select(_ => EngineRandom.InsideUnitSphere).ToArray();
        Assert.All(inside, p => Assert.InRange(p.Length(), 0f, 1f));
        // spread over the whole ball, not bunched
        Assert.Contains(inside, p => p.X < -0.5f);
        Assert.Contains(inside, p => p.Z > 0.5f);
        // The integer overload leaves out its upper bound, so 360 must not occur.
        Assert.All(Enumerable.Range(0, 200).Select(_ => EngineRandom.Range(0, 360)), v => Assert.InRange(v, 0, 359));
        EngineRandom.InitState(0);
    }
}
