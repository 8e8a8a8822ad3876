/*
 * Checks how USpline turns control points into segments with distances and samples positions and
 * normals along them. Most tests build a spline through Make, which adds the points and then calls
 * RefreshSpline, because segments and distances come from that refresh and not from adding points.
 * Sampling by length takes a fraction of the measured length, finds the segment holding it and
 * interpolates between its two points with the neighbours as tangents. The measured length ends at
 * the start of the last segment, so the final control point only shapes a tangent.
 */
using System.Numerics;

namespace Vantor.Tests.Core;

public class USplineTests
{
    /// <summary>
    /// Puts each x on the X axis as position and on the Y axis as normal, so position X and normal
    /// Y must give the same number at the same sample. RefreshSpline comes last because it measures
    /// the points added so far.
    /// </summary>
    static USpline Make(params float[] xs)
    {
        var spline = new USpline();
        foreach (float x in xs)
            spline.AddControlPoint(new Vector3(x, 0, 0), new Vector3(0, x, 0));
        spline.RefreshSpline();
        return spline;
    }

    [Fact]
    public void CatmulRom_matches_the_formula_and_extrapolates_outside_0_to_1()
    {
        // With points 0, 0, 1, 0 and t = 0.5 the formula gives 0.5 * (0.5 + 4 * 0.25 - 3 * 0.125)
        // = 0.5625.
        Assert.Equal(0.5625f, USpline.CatmulRom(Vector3.Zero, Vector3.Zero, Vector3.One, Vector3.Zero, 0.5f).X);
        Assert.Equal(1.5f, USpline.CatmulRom(Vector3.Zero, Vector3.One, new Vector3(2), new Vector3(3), 0.5f).X);
        // Evenly spaced points make the curve a straight line, so t = 2 lands on 1 + 2 = 3; the
        // static function does not clamp t.
        Assert.Equal(3f, USpline.CatmulRom(Vector3.Zero, Vector3.One, new Vector3(2), new Vector3(3), 2f).X);
    }

    [Fact]
    public void Refresh_builds_segment_starts_with_chord_distances()
    {
        var spline = Make(0, 1, 3, 6);

        Assert.Equal(3, spline.Segments.Count);
        Assert.Equal([0, 1, 2], spline.Segments.Select(s => s.mSegmentIndex));
        // Each distance is the sum of the chords before that point: 0, then 1, then 1 + 2 = 3. The
        // last point starts no segment and keeps index -1.
        Assert.Equal([0f, 1f, 3f], spline.Segments.Select(s => s.mDist));
        Assert.Same(spline.ControlPoints[2], spline[2]);
        Assert.Null(spline[3]);
        Assert.Null(spline[-1]);
        Assert.Equal(-1, spline.ControlPoints[3].mSegmentIndex);
    }

    [Fact]
    public void Sampling_by_length_uses_chord_fraction_inside_a_segment()
    {
        var spline = Make(0, 1, 3, 6);

        Assert.Equal(0f, spline.InterpolateByLen(0f).X);
        // The measured length is 3, so a third of it is distance 1, exactly where the second
        // segment starts.
        Assert.Equal(1f, spline.InterpolateByLen(1f / 3f).X, 5);
        // target 1.5 lies a quarter into segment B..C, whose tangents come from A and D.
        Assert.Equal(1.40625f, spline.InterpolateByLen(0.5f).X, 5);
        Assert.Equal(1.40625f, spline.InterpolateNormalByLen(0.5f).Y, 5);
        Assert.Equal(3f, spline.InterpolateByLen(1f).X, 5);
        // Fractions above 1 act as 1, and NaN acts as 0.
        Assert.Equal(spline.InterpolateByLen(1f), spline.InterpolateByLen(7f));
        Assert.Equal(spline.InterpolateByLen(0f), spline.InterpolateByLen(float.NaN));
    }

    /// <summary>
    /// Only the chord from the first to the second point is measured here, so fraction 1 ends at x
    /// = 2 wherever the third point lies.
    /// </summary>
    [Fact]
    public void Three_points_run_from_the_first_to_the_second_and_the_third_shapes_only_the_end_tangent()
    {
        var a = Make(0, 2, 3);
        var b = Make(0, 2, 9);

        Assert.Equal(2f, a.InterpolateByLen(1f).X, 5);
        Assert.Equal(2f, b.InterpolateByLen(1f).X, 5);
        Assert.NotEqual(a.InterpolateByLen(0.5f).X, b.InterpolateByLen(0.5f).X);
    }

    /// <summary>
    /// Two points give a single segment at distance 0, and four equal points give chords of 0. Both
    /// leave a total of 0, which must not be divided by.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 4, 9 })]
    [InlineData(new float[] { 4, 4, 4, 4 })]
    public void Zero_measured_length_yields_the_first_point_everywhere(float[] xs)
    {
        var spline = Make(xs);

        foreach (float tl in new[] { 0f, 0.3f, 1f })
        {
            Assert.Equal(new Vector3(4, 0, 0), spline.InterpolateByLen(tl));
            Assert.Equal(new Vector3(0, 4, 0), spline.InterpolateNormalByLen(tl));
        }
    }

    [Fact]
    public void Coincident_interior_points_give_finite_samples()
    {
        // The two points at 1 form a segment of chord 0, where dividing by the chord would give
        // NaN or infinity.
        var spline = Make(0, 1, 1, 2, 3);

        for (int j = 0; j <= 20; j++)
        {
            var p = spline.InterpolateByLen(j / 20f);
            Assert.True(float.IsFinite(p.X), $"sample {j} is {p}");
        }
    }

    [Fact]
    public void With_one_point_sampling_gives_it_and_with_none_zero()
    {
        var one = new USpline();
        one.AddControlPoint(new Vector3(1, 2, 3), Vector3.UnitY);
        Assert.Equal(new Vector3(1, 2, 3), one.InterpolateByLen(0.5f)); // before any refresh too
        one.RefreshSpline();
        Assert.Equal(new Vector3(1, 2, 3), one.InterpolateByLen(0.5f));
        Assert.Equal(Vector3.UnitY, one.InterpolateNormalByLen(0.5f));
        // A single point starts no segment, so there is none to return and the local parameter is
        // set to 0.
        Assert.Null(one.LenToSegment(0.5f, out float localF));
        Assert.Equal(0f, localF);

        var none = new USpline();
        none.RefreshSpline();
        Assert.Equal(Vector3.Zero, none.InterpolateByLen(1f));
        Assert.Equal(Vector3.Zero, none.InterpolateNormalByLen(1f));
    }

    [Fact]
    public void Local_parameter_is_clamped_on_control_points()
    {
        var cp = Make(0, 1, 3, 6).ControlPoints[1];

        // Unlike the static CatmulRom, the control point's own Interpolate limits t to 0..1 and
        // cannot leave its segment.
        Assert.Equal(cp.Interpolate(0f), cp.Interpolate(-0.3f));
        Assert.Equal(cp.Interpolate(1f), cp.Interpolate(1.7f));
        Assert.Equal(cp.NextPosition, cp.Interpolate(1f));
    }

    [Fact]
    public void Neighbours_fall_back_to_the_point_itself_at_the_ends()
    {
        var spline = Make(0, 1, 3);
        var first = spline.ControlPoints[0];
        var last = spline.ControlPoints[2];

        Assert.Null(first.PreviousControlPoint);
        Assert.Equal(first.mPosition, first.PreviousPosition);
        Assert.Null(last.NextControlPoint);
        Assert.False(last.IsValid);
        Assert.Equal(last.mPosition, last.GetNext2Position());
        Assert.Equal(last.mNormal, last.GetNext2Normal());
        // The middle point has a next point but none after that, so the last existing point stands
        // in.
        Assert.Equal(last.mPosition, spline.ControlPoints[1].GetNext2Position());
        Assert.Equal(last.mPosition, last.Interpolate(0f));
    }

    [Fact]
    public void Segments_and_distances_stay_stale_until_the_next_refresh()
    {
        var spline = Make(0, 1, 3);
        spline.ControlPoints[1].mPosition = new Vector3(10, 0, 0);
        Assert.Equal(1f, spline.Segments[1].mDist);

        spline.RefreshSpline();
        Assert.Equal(10f, spline.Segments[1].mDist);

        spline.Clear();
        Assert.Empty(spline.ControlPoints);
        // Clear empties the control points only; the indexer reads the segments, which remain
        // until the refresh.
        Assert.NotNull(spline[1]);
        spline.RefreshSpline();
        Assert.Null(spline[0]);
    }
}
