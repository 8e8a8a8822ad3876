/*
 * Checks Gradient evaluation in blend and fixed mode, its default colour and its key limit. Make
 * gives the colour and alpha keys different times, so a result shows whether the two tracks are
 * read separately.
 */
using Vantor.Engine.Animation;
using Vantor.Engine.Core;

namespace Vantor.Engine.Tests.Animation;

/// <summary>
/// LogCapture swaps the engine log, which is shared, so this class joins a collection whose tests
/// xunit does not run in parallel with each other.
/// </summary>
[Collection("Static")]
public class GradientTests
{
    static Gradient Make(GradientMode mode = GradientMode.Blend)
    {
        var g = new Gradient { Mode = mode };
        g.SetKeys([new(Color.Red, 0.2f), new(Color.Blue, 0.6f)], [new(1f, 0f), new(0f, 1f)]);
        return g;
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 1f)]      // before the first colour key: held
    [InlineData(0.4f, 0.5f, 0f, 0.5f, 0.6f)]
    [InlineData(0.6f, 0f, 0f, 1f, 0.4f)]
    [InlineData(2f, 0f, 0f, 1f, 0f)]      // clamped into 0..1
    [InlineData(float.NaN, 1f, 0f, 0f, 1f)]
    public void Blend_mixes_neighbouring_keys_and_reads_colour_and_alpha_apart(float t, float r, float g, float b, float a)
    {
        // At 0.4 the colour is halfway from red at 0.2 to blue at 0.6, while alpha, falling from 1
        // to 0 over the full range, is 0.6. NaN gives the same result as time 0.
        var c = Make().Evaluate(t);
        Assert.Equal(r, c.R, 4);
        Assert.Equal(g, c.G, 4);
        Assert.Equal(b, c.B, 4);
        Assert.Equal(a, c.A, 4);
    }

    [Fact]
    public void Fixed_holds_the_key_at_or_after_the_time_and_a_new_gradient_is_opaque_white()
    {
        var g = Make(GradientMode.Fixed);
        // 0.3 lies past red at 0.2, so blue at 0.6 is held; the next alpha key is the one at 1,
        // with alpha 0.
        Assert.Equal(Color.Blue.B, g.Evaluate(0.3f).B);
        Assert.Equal(0f, g.Evaluate(0.3f).A);
        Assert.Equal(Color.White, new Gradient().Evaluate(0.7f));
    }

    [Fact]
    public void Keys_beyond_the_limit_are_dropped_and_unsorted_keys_are_sorted()
    {
        using var log = new Support.LogCapture();
        var g = new Gradient();
        // Twelve keys exceed the limit and their times fall from 1 to 0, so one call tests both
        // dropping and sorting.
        var keys = Enumerable.Range(0, 12).Select(i => new GradientColorKey(new Color(i / 10f, 0, 0), 1f - i / 11f)).ToArray();
        g.SetKeys(keys, null);
        Assert.Equal(Gradient.kMaxKeys, g.ColorKeys.Length);
        Assert.True(g.ColorKeys.Select(k => k.Time).SequenceEqual(g.ColorKeys.Select(k => k.Time).Order()));
        Assert.Contains(log.Lines, l => l.Message.Contains("dropped"));
    }
}
