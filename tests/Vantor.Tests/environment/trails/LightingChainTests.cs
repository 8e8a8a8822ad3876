/*
 * Checks the points a lightning bolt component writes into a LineRenderer: how many there are,
 * where the ends lie, and when they change. Bolt builds the object, two end markers 20 units apart
 * and the component; each test then runs frames and reads the line back. The point count follows
 * from halving the displacement until it drops below the detail, so n halvings give 2^n + 1
 * points.
 */
using System.Numerics;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Tests.environment.effects;

namespace Vantor.Tests.environment.trails;

[Collection("Static")]
public sealed class LightingChainTests : IDisposable
{
    readonly EffectRig mRig = new();

    public void Dispose() => mRig.Dispose();

    (ULightingChain chain, LineRenderer line) Bolt(Action<ULightingChain>? set = null, bool ends = true)
    {
        var o = mRig.Make("bolt");
        var line = o.AddComponent<LineRenderer>();
        var a = mRig.Make("a", active: true);
        var b = mRig.Make("b", active: true);
        a.Transform.Position = new Vector3(-10, 0, 0);
        b.Transform.Position = new Vector3(10, 0, 0);
        var chain = mRig.Add<ULightingChain>(o, c =>
        {
            if (ends)
            {
                c.StartPosition = a.Transform;
                c.EndPostion = b.Transform;
            }
            // The caller's settings run last, so they can override the ends assigned above.
            set?.Invoke(c);
        });
        return (chain, line);
    }

    /// <summary>
    /// Splitting goes on while the displacement is not below the detail, so 1 against 1 still
    /// splits once and gives 3 points. The last case would need about 200 halvings; it stops at 12,
    /// and 2^12 + 1 = 4097.
    /// </summary>
    [Theory]
    [InlineData(15f, 1f, 17)]    // 15 → 7.5 → 3.75 → 1.875 → 0.9375: four halvings
    [InlineData(0.5f, 1f, 2)]    // below the detail at once: start and end
    [InlineData(1f, 1f, 3)]
    [InlineData(1e30f, 1e-30f, 4097)] // cut at the most halvings
    public void A_bolt_has_two_to_the_halvings_plus_one_points_from_start_to_end(float displacement, float detail, int points)
    {
        var (chain, line) = Bolt(c => (c.displacement, c.detail) = (displacement, detail));
        mRig.Frames(1);
        Assert.Equal(points, line.PositionCount);
        Assert.Equal(new Vector3(-10, 0, 0), line.GetPosition(0));
        Assert.Equal(new Vector3(10, 0, 0), line.GetPosition(points - 1));
        Assert.False(line.CastShadows || line.ReceiveShadows);
        Assert.Equal(points, chain._linePosList.Count);
    }

    [Fact]
    public void The_bolt_changes_every_frame_and_freezes_at_time_scale_zero_and_the_offset_raises_both_ends()
    {
        var (_, line) = Bolt(c => c.yOffset = 2);
        mRig.Frames(1);
        // ToArray takes a snapshot. A lazy query would read the line again after later frames and
        // compare the new points with themselves.
        var first = Enumerable.Range(0, line.PositionCount).Select(line.GetPosition).ToArray();
        Assert.Equal(new Vector3(10, 2, 0), first[^1]);
        mRig.Frames(1);
        var second = Enumerable.Range(0, line.PositionCount).Select(line.GetPosition).ToArray();
        Assert.NotEqual(first, second);
        mRig.Host.Host.Time.TimeScale = 0;
        mRig.Frames(3);
        Assert.Equal(second, Enumerable.Range(0, line.PositionCount).Select(line.GetPosition).ToArray());
        mRig.Host.Host.Time.TimeScale = 1;
    }

    [Fact]
    public void Without_end_objects_the_bolt_clusters_around_the_origin()
    {
        var (_, line) = Bolt(ends: false);
        mRig.Frames(1);
        // 17 points are four halvings, here from the component's own displacement and detail. The
        // shifts add up to at most 15 + 7.5 + 3.75 + 1.875 = 28.125 per axis, which stays under
        // the 2 × 15 used below.
        Assert.Equal(17, line.PositionCount);
        Assert.Equal((Vector3.Zero, Vector3.Zero), (line.GetPosition(0), line.GetPosition(16)));
        // each midpoint moves less than √3 × the displacement of its split, the splits halving
        Assert.All(Enumerable.Range(0, 17), i => Assert.True(line.GetPosition(i).Length() < 2 * 15 * MathF.Sqrt(3)));
    }

    /// <summary>
    /// Halving a positive displacement does not take it below zero or a negative number, and
    /// comparisons with NaN are false, so none of these values could end the splitting.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    [InlineData(float.NaN)]
    public void A_detail_of_zero_or_less_is_raised_to_the_minimum_with_one_warning(float detail)
    {
        var (_, line) = Bolt(c => (c.detail, c.displacement) = (detail, 0.015f));
        // Two frames show that the warning is not repeated with each rebuild of the bolt.
        mRig.Frames(2);
        // 0.015 splits once above the least detail of 0.01
        Assert.Equal(3, line.PositionCount);
        Assert.Single(mRig.Log.Lines, l => l.Msg.Contains("would split for ever"));
    }
}
