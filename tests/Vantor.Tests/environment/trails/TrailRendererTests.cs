using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Tests.environment.effects;

namespace Vantor.Tests.environment.trails;

[Collection("Static")]
public sealed class TrailRendererTests : IDisposable
{
    readonly EffectRig mRig = new(0.125);

    public void Dispose() => mRig.Dispose();

    /// <summary>A trail with a line renderer on its object; without forces unless told, so points stay where laid.</summary>
    UEff_TrailRenderer Trail(Action<UEff_TrailRenderer>? set = null, bool still = true)
    {
        var o = mRig.Make("trail");
        o.AddComponent<LineRenderer>();
        return mRig.Add<UEff_TrailRenderer>(o, t =>
        {
            if (still)
            {
                t.mGravity = 0;
                t.mTurbulenceStrength = 0;
                t.mDrag = 0;
            }
            t.mMinVertexDistance = 0.1f;
            set?.Invoke(t);
        });
    }

    static Vector3[] Line(UEff_TrailRenderer t)
    {
        var lr = t.mLineRenderer!;
        var pts = new Vector3[lr.PositionCount];
        lr.GetPositions(pts);
        return pts;
    }

    [Theory]
    [InlineData(0f, 0)]       // a still object keeps only point 0
    [InlineData(1.5f, 0)]     // shorter than two steps: waits
    [InlineData(2.5f, 1)]     // one point halfway
    [InlineData(10.5f, 9)]    // nine points at the tenths
    public void A_move_of_so_many_spacing_steps_lays_the_points_between_leaving_the_end_out(float steps, int laid)
    {
        var t = Trail();
        mRig.Frames(1); // the start: point 0 at the origin
        t.Transform.Position = new Vector3(steps * 0.1f, 0, 0);
        mRig.Frames(1);
        Assert.Equal(1 + laid, t.mPositions.Count);
        Assert.Equal(t.mPositions.Count, t.mCurrentTimes.Count);
        Assert.Equal(t.mPositions.Count, t.mVelocities.Count);
        Assert.Equal(Vector3.Zero, t.mPositions[0]);
        int n = laid + 1;
        for (int i = 1; i <= laid; i++)
        {
            Assert.Equal(steps * 0.1f * i / n, t.mPositions[i].X, 4);
            // a share of the new life by its place, less this frame's ageing
            Assert.Equal(i * 2f / n - 0.125f, t.mCurrentTimes[i], 4);
        }
        Assert.Equal(0f, t.mCurrentTimes[0]); // the tail never ages
        Assert.Equal(t.mPositions, Line(t));
        Assert.Equal((Color.White, Color.White), (t.mLineRenderer!.StartColor, t.mLineRenderer.EndColor));
    }

    [Fact]
    public void With_the_defaults_laying_stops_two_seconds_in_and_the_line_empties_when_its_newest_point_expires()
    {
        var t = Trail(still: false, set: t => t.mMinVertexDistance = 0.01f);
        int emptyAt = -1;
        for (int frame = 1; frame <= 48 && emptyAt < 0; frame++)
        {
            t.Transform.Position += new Vector3(0.25f, 0, 0);
            mRig.Frames(1);
            if (t.mPositions.Count == 0)
                emptyAt = frame;
        }
        // laying counts 17 frames of 0.125 s (the 17th starts at exactly 2 s), then its newest point lives 2 s more
        Assert.Equal(17 * 0.125f, t.mCurrentLifeTime, 4);
        Assert.InRange(emptyAt, 32, 34);
        Assert.Equal((0, 0, 0), (t.mPositions.Count, t.mCurrentTimes.Count, t.mVelocities.Count));
        Assert.Equal(0, t.mLineRenderer!.PositionCount);
        // nothing is laid again until the next enable
        t.Transform.Position += new Vector3(5, 0, 0);
        mRig.Frames(2);
        Assert.Empty(t.mPositions);
        t.Enabled = false;
        t.Enabled = true;
        Assert.Equal([t.Transform.Position], t.mPositions);
    }

    [Fact]
    public void When_the_oldest_laid_points_expire_the_last_expired_becomes_the_tail()
    {
        var t = Trail(t => t.mVertexLifeTime = 1);
        mRig.Frames(1);
        t.Transform.Position = new Vector3(0.45f, 0, 0); // four steps: three points, lives 0.25, 0.5, 0.75
        mRig.Frames(1);
        Assert.Equal(4, t.mPositions.Count);
        mRig.Frames(3); // the first two laid are spent in turn; the second is the tail now
        Assert.Equal(2, t.mPositions.Count);
        Assert.Equal(0.45f * 2 / 4, t.mPositions[0].X, 4);
        float tail = t.mCurrentTimes[0];
        mRig.Frames(1);
        Assert.Equal(tail, t.mCurrentTimes[0]); // the tail does not age
        Assert.True(tail <= 0);
        mRig.Frames(1); // the newest expires: all go
        Assert.Empty(t.mPositions);
    }

    [Fact]
    public void Gravity_and_the_force_in_the_object_axes_push_every_point_and_the_newest_inherits_the_object_speed()
    {
        var t = Trail(t =>
        {
            t.mGravity = 2;
            t.mForce = new Vector3(1, 0, 0);
            t.mInheritVelocity = 0.5f;
        });
        t.Transform.SetLocalEuler(new Vector3(0, 90, 0)); // local +x turns to world -z
        mRig.Frames(1);
        var v0 = t.mVelocities[0];
        Assert.Equal(new Vector3(0, -2 * 0.125f, -0.125f), Vector3.Round(v0 * 1e4f) / 1e4f);

        t.Transform.Position = new Vector3(0, 0, 1); // 8 units/s over the frame
        mRig.Frames(1);
        var newest = t.mVelocities[^1];
        // its force share this frame, plus half the object's speed × the frame along the move
        Assert.Equal(-0.125f, newest.Z - 0.5f * 8 * 0.125f, 4);
        Assert.Equal(8f, t.mCurrentVelocity, 4);
    }

    [Fact]
    public void Drag_slows_the_points_and_a_tiny_velocity_is_zero()
    {
        var t = Trail(t => t.mDrag = 2);
        mRig.Frames(1);
        t.mVelocities[0] = new Vector3(4, 0, 0);
        mRig.Frames(1);
        Assert.Equal(4 * (1 - 2 * 0.125f), t.mVelocities[0].X, 4);
        Assert.Equal(4 * (1 - 2 * 0.125f) * 0.125f, t.mPositions[0].X, 4);
        t.mVelocities[0] = new Vector3(0.000005f, 0, 0);
        mRig.Frames(1);
        Assert.Equal(Vector3.Zero, t.mVelocities[0]);
    }

    [Fact]
    public void A_frame_of_no_time_skips_the_impulse_so_no_point_turns_undefined()
    {
        var t = Trail(t => t.mInheritVelocity = 1, still: false);
        mRig.Frames(1);
        mRig.Host.Host.Time.TimeScale = 0;
        t.Transform.Position = new Vector3(3, 0, 0);
        mRig.Frames(2);
        // and a still object pushes along no direction
        mRig.Host.Host.Time.TimeScale = 1;
        mRig.Frames(2);
        Assert.All(t.mPositions.Concat(t.mVelocities), v => Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z), v.ToString()));
        Assert.All(Line(t), v => Assert.True(float.IsFinite(v.X)));
        Assert.True(float.IsFinite(t.mCurrentVelocity));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(float.PositiveInfinity)]
    public void A_noise_frequency_of_zero_or_endless_leaves_the_noise_out_rather_than_undefined_points(float frequency)
    {
        var t = Trail(t => { t.mFrequency = frequency; t.mTurbulenceStrength = 1; }, still: false);
        for (int i = 1; i <= 4; i++)
        {
            t.Transform.Position = new Vector3(i * 0.5f, 0, 0);
            mRig.Frames(1);
        }
        Assert.All(t.mPositions, v => Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z), v.ToString()));
        // gravity still acts: the tail has sunk
        Assert.True(t.mPositions[0].Y < 0);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_spacing_of_zero_or_less_is_raised_to_the_floor_with_one_warning(float spacing)
    {
        var t = Trail(t => t.mMinVertexDistance = spacing);
        mRig.Frames(1);
        t.Transform.Position = new Vector3(1, 0, 0);
        mRig.Frames(2);
        Assert.Equal(UEff_TrailRenderer.kMinVertexDistanceFloor, t.mMinVertexDistance);
        // laid one floor spacing apart up to a spacing behind the object
        Assert.InRange(t.mPositions[^1].X, 0.998f, 0.99999f);
        Assert.Equal(0.001f, t.mPositions[^1].X - t.mPositions[^2].X, 4);
        Assert.Single(mRig.Log.Lines, l => l.Msg.Contains("point spacing", StringComparison.Ordinal));
    }

    [Fact]
    public void A_jump_across_the_world_lays_no_more_points_than_a_line_holds()
    {
        var t = Trail();
        mRig.Frames(1);
        t.Transform.Position = new Vector3(1e9f, 0, 0);
        mRig.Frames(1);
        Assert.InRange(t.mPositions.Count, 2, LineRenderer.kMaxPositions);
        Assert.Equal(t.mPositions.Count, t.mLineRenderer!.PositionCount);
    }

    [Fact]
    public void Smoothing_shows_two_points_raw_and_three_through_subdivided_curves()
    {
        var t = Trail(t => t.mSmoothCurves = true);
        mRig.Frames(1);
        t.Transform.Position = new Vector3(0.25f, 0, 0); // two steps: one point
        mRig.Frames(1);
        Assert.Equal(2, t.mPositions.Count);
        Assert.Equal(t.mPositions, Line(t));

        t.Transform.Position = new Vector3(0.125f, 0.25f, 0); // a right angle: one more point
        mRig.Frames(1);
        Assert.Equal(3, t.mPositions.Count);
        Assert.Equal(2, t.mCurveCount);
        Assert.Equal(7, t.mControlPoints.Count);
        var line = Line(t);
        Assert.True(line.Length > 3, "the bend is subdivided: " + line.Length);
        // the curves run through the raw points, first and last included
        foreach (var p in t.mPositions)
            Assert.Contains(line, q => Vector3.Distance(p, q) < 1e-4f);
        Assert.Equal(t.mPositions[0], line[0]);
        Assert.Equal(t.mPositions[^1], line[^1]);
    }

    [Theory]
    [InlineData(1f, 3)]      // straight, ends 1 apart: the forced first split only
    [InlineData(0.3f, 3)]
    [InlineData(0.05f, 2)]   // ends nearer than 0.1: no split at all
    public void A_straight_piece_is_split_once_at_its_middle_when_its_ends_are_far_enough_apart(float length, int points)
    {
        var t = Trail();
        t.InterpolateBezier([Vector3.Zero, new Vector3(length, 0, 0)], UEff_TrailRenderer.mSmoothCurvesScale);
        Assert.Equal(1, t.mCurveCount);
        var pts = t.FindDrawingPoints(0);
        Assert.Equal(points, pts.Count);
        if (points == 3)
            Assert.Equal(new Vector3(length / 2, 0, 0), pts[1]);
        Assert.Equal(pts, t.GetDrawingPoints());
    }
}
