/*
 * Checks how the follow camera moves on its own: scripted moves, clips, shakes and the field of
 * view pulse. Most tests take a world from Orbiting, call the controller and step frames of 1/60
 * s, so expected values follow from counted frames. A move or shake only records its start when
 * called; the steps happen in the frames after it, and the state they find decides whether the
 * orbit places the camera again or their offsets add up. Some tests replace the resource loader,
 * the timer's clock or the shake rows, which are static.
 */
using System.Numerics;
using Vantor.Data;
using Vantor.Engine.Animation;
using Vantor.Engine.Bundles;
using Vantor.Engine.Scene;
using Vantor.TestSupport;

namespace Vantor.Tests.environment;

/// <summary>
/// The timer, the resource manager and the shake rows are shared by the whole process, so these
/// tests must not run beside others that use them.
/// </summary>
[Collection("Static")]
public class UCameraMotionTests
{
    /// <summary>
    /// Compares by distance and not by component, and prints both points when it fails.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    static readonly Vector3 kLook = new(0, 1.5f, 0);

    /// <summary>The camera in the orbit at distance 10, yaw 45, pitch 30 about the hero's pivot.</summary>
    static CameraWorld Orbiting(ULocalSetting? settings = null)
    {
        // No frame is run here, so the camera itself reaches the orbit only with the caller's
        // first frame.
        var w = new CameraWorld(settings: settings);
        w.Controller.SetTarget(w.Actor);
        w.Controller.ChangeLockSightData(10, 1, 30, 8, -15.5f, 89.5f, 15, 0.08f, 45, 30);
        return w;
    }

    /// <summary>
    /// The state is recorded inside the finishing action, which shows the order: the controller
    /// first goes to eCS_NONE and then calls the action. An action that starts a new move is
    /// therefore not overwritten by the end of the old one.
    /// </summary>
    [Fact]
    public void A_move_of_length_0_ends_in_its_first_step_in_none_before_its_finishing_action()
    {
        using var w = Orbiting();
        var c = w.Controller;
        var seen = new List<ECameraState>();
        c.PlayCGAnim(5, 5, 0, 0, 0, 0, 0, 0, 0, Vector3.Zero, null, () => seen.Add(c.mState));
        Assert.Equal(ECameraState.eCS_CG, c.mState);
        w.Frame();
        Assert.Equal([ECameraState.eCS_NONE], seen);
        Assert.Null(c.mCurrentAnim);
        // Two more frames prove that the action runs only once.
        w.Frames(2);
        Assert.Single(seen);
    }

    [Fact]
    public void A_move_replaced_by_a_newer_one_never_runs_its_finishing_action()
    {
        using var w = Orbiting();
        var c = w.Controller;
        var done = new List<string>();
        c.PlayCGAnim(5, 5, 0, 0, 0, 0, 0, 0, 1, Vector3.Zero, null, () => done.Add("first"));
        w.Frame();
        c.PlayCGAnim(5, 5, 0, 0, 0, 0, 0, 0, 0.05f, Vector3.Zero, null, () => done.Add("second"));
        // A move keeps the state it was started from. The second one began during the first, so it
        // holds eCS_CG.
        Assert.Equal(ECameraState.eCS_CG, c.mCurrentAnim!.mState);
        // 80 frames are 1.33 s, longer than the first move's full second, so its action would have
        // run by now if it were still pending.
        w.Frames(80);
        Assert.Equal(["second"], done);
    }

    /// <summary>
    /// An exception in the caller's action must not escape from the frame or leave the camera stuck
    /// in eCS_CG.
    /// </summary>
    [Fact]
    public void A_throwing_finishing_action_is_logged_and_the_camera_goes_on()
    {
        using var w = Orbiting();
        using var log = new LogCapture();
        w.Controller.PlayCGAnim(5, 5, 0, 0, 0, 0, 0, 0, 0, Vector3.Zero, null, () => throw new InvalidOperationException("boom"));
        w.Frames(2);
        Assert.Contains(log.Lines, l => l.Type == ELogType.eLT_Error && l.Msg.Contains("boom"));
        Assert.Equal(ECameraState.eCS_NONE, w.Controller.mState);
    }

    /// <summary>
    /// The move runs for 1 s from yaw 45 to 85 and from pitch 30 to 60. Halfway, that makes 65 and
    /// 45 whether or not the camera is locked; only the distance differs.
    /// </summary>
    [Theory]
    [InlineData(false, 10f)]   // the zoom overrides the move's distance every frame
    [InlineData(true, 6f)]     // locked: the move shows its distance, halfway from 10 to 2
    public void A_move_from_the_orbit_shows_its_angles_and_only_with_IsLock_its_distance(bool isLock, float distance)
    {
        using var w = Orbiting();
        var c = w.Controller;
        c.IsLock = isLock;
        c.ChangeLockSightData(2, 85, 60, 1, 0);
        // half the move's second: 30 frames of 1/60
        w.Frames(30);
        // Taken from the game's clock and the move's own start, so a slip in the frame count fails
        // here and not in the angles.
        float t = (float)(w.Host.Host.Time.GameTime - c.mCurrentAnim!.mStartTime);
        Assert.Equal(0.5f, t, 3);
        Assert.Equal(65f, c.mRotateXSmooth, 2);
        Assert.Equal(45f, c.mRotateYSmooth, 2);
        Assert.Equal(distance, c.mStatus.mDistance, 3);
        Near(CameraWorld.Orbit(kLook, distance, 65, 45), w.Position, 0.01f);
    }

    /// <summary>
    /// Traced for the first row: yaw 90 puts the camera at (−5, 0, 0), which the pitch about world
    /// x leaves alone. The pitch does tilt the right axis, so a pan of 2 adds (0, −2 sin 30°, −2
    /// cos 30°) = (0, −1, −1.732).
    /// </summary>
    [Theory]
    // yaw 90: the world x turn leaves a point on the x axis where it is; the pan goes along the camera's final right axis
    [InlineData(90f, 30f, 2f, -5f, -1f, -1.7320508f)]
    // no pitch limits: 120 swings the camera under and past the point
    [InlineData(0f, 120f, 0f, 0f, -4.330127f, 2.5f)]
    public void A_move_from_another_state_turns_about_world_axes_ignoring_the_pitch_limits_with_the_pan_last(
        float yaw, float pitch, float pan, float x, float y, float z)
    {
        using var w = Orbiting();
        var c = w.Controller;
        // Reset leaves the orbit for eCS_NONE, so the move has no orbit to start from and works
        // about the given point.
        c.Reset();
        var p = new Vector3(1, 2, 3);
        // Start and end are equal for each value, so the result does not depend on how far the
        // move has come.
        c.PlayCGAnim(5, 5, yaw, yaw, pitch, pitch, pan, pan, 1, p, null, null);
        Assert.Equal(ECameraState.eCS_NONE, c.mCurrentAnim!.mState);
        w.Frame();
        Near(p + new Vector3(x, y, z), w.Position);
        // A pan shifts the camera sideways after it was aimed, so it looks straight at the point
        // only without one.
        if (pan == 0)
            Assert.True(Vector3.Dot(Vector3.Normalize(p - w.Position), w.CameraObject.Transform.Forward) > 0.9999f);

        // about a transform: its position at each step
        var pivot = w.Host.Make("pivot").Transform;
        // The pivot is moved away from p; a move still using the earlier point would miss by 1.
        pivot.Position = p + Vector3.UnitX;
        c.PlayCGAnim(5, 5, yaw, yaw, pitch, pitch, pan, pan, 1, pivot, null);
        w.Frame();
        Near(p + Vector3.UnitX + new Vector3(x, y, z), w.Position);
    }

    /// <summary>
    /// Reset is called first, so the orbit and the values must come from ResetToNormal. The pitch
    /// of 135 is stored as it is, although the orbit's own limit is 89.5.
    /// </summary>
    [Fact]
    public void ResetToNormal_gives_distance_7_yaw_45_pitch_135_and_the_orbit()
    {
        using var w = Orbiting();
        var c = w.Controller;
        c.IsLock = true;
        c.Reset();
        c.ResetToNormal();
        Assert.Equal((7f, 45f, 135f), (c.mStatus.mDistance, c.mStatus.mRotationX, c.mStatus.mRotationY));
        Assert.Equal(ECameraState.eCS_LOCK_SIGHT3, c.mState);
        Assert.Equal(60f, w.Cam!.FieldOfView);
    }

    /// <summary>
    /// LockSight1 places the camera from the status at once, without a frame: yaw 90 at distance 5
    /// gives (−5, 0, 0), where the pitch has no effect. LockSight2 only turns the camera towards
    /// the look point.
    /// </summary>
    [Fact]
    public void The_fixed_offset_and_look_only_modes_place_the_camera_by_the_status_or_not_at_all()
    {
        using var w = Orbiting();
        var c = w.Controller;
        c.mStatus = new SCameraStatus(5, 90, 30);
        c.LockSight1();
        Near(kLook + new Vector3(-5, 0, 0), w.Position);
        Assert.True(Vector3.Dot(Vector3.Normalize(kLook - w.Position), w.CameraObject.Transform.Forward) > 0.9999f);

        w.CameraObject.Transform.Position = new Vector3(0, 10, -10);
        c.LockSight2();
        w.Frames(2);
        // Compared without a tolerance, since this mode must not touch the position at all.
        Assert.Equal(new Vector3(0, 10, -10), w.Position);
        Assert.True(Vector3.Dot(Vector3.Normalize(kLook - w.Position), w.CameraObject.Transform.Forward) > 0.9999f);
        Assert.Equal(ECameraState.eCS_LOCK_SIGHT2, c.mState);
    }

    /// <summary>
    /// The hero is moved and turned first, so that a camera keeping its world position or rotation
    /// would show non-zero local values.
    /// </summary>
    [Fact]
    public void SetCameraParent_attaches_at_the_model_origin_unturned_and_detaches_for_no_actor()
    {
        using var w = new CameraWorld();
        var c = w.Controller;
        w.Hero.Transform.Position = new Vector3(2, 0, 2);
        w.Hero.Transform.SetLocalEuler(new Vector3(0, 30, 0));
        c.SetCameraParent(w.Actor);
        Assert.Same(w.Hero, w.CameraObject.Parent);
        Assert.Equal((Vector3.Zero, Quaternion.Identity), (w.CameraObject.Transform.LocalPosition, w.CameraObject.Transform.LocalRotation));

        // a model without its scene object changes nothing; no model detaches
        c.SetCameraParent(TestActor.WithEmptyModel());
        Assert.Same(w.Hero, w.CameraObject.Parent);
        c.SetCameraParent(new TestActor(null));
        Assert.Null(w.CameraObject.Parent);
        // Attached again, so that the null actor has a parent to detach from.
        c.SetCameraParent(w.Actor);
        c.SetCameraParent(null);
        Assert.Null(w.CameraObject.Parent);
    }

    /// <summary>
    /// Loading is asynchronous: PlayCGAnim only asks for the clip, and nothing plays until Deliver
    /// hands it over. The resource is released later still, by a timer, so the order of Deliver,
    /// Frame and Tick matters.
    /// </summary>
    [Fact]
    public void A_clip_plays_on_the_camera_s_object_once_loaded_and_its_resource_goes_back_at_the_next_timer_tick()
    {
        using var w = new CameraWorld();
        using var log = new LogCapture();
        var loader = new CountingResLoader();
        var clip = new AnimationClipData { Name = "swing", Length = 1 };
        loader.Assets["cg/swing.anim"] = clip;
        loader.Missing.Add("cg/none.anim");
        UResourceManager.UseReadyLoader(loader);
        UTimer.Reset();
        UTimer.SetClock(() => 16, () => { });
        try
        {
            var c = w.Controller;
            c.PlayCGAnim("cg/none.anim");
            loader.Deliver();
            // A clip that cannot be loaded leaves the camera in its orbit state, so a missing file
            // does not freeze the view.
            Assert.Equal(ECameraState.eCS_LOCK_SIGHT3, c.mState);
            Assert.Contains(log.Lines, l => l.Type == ELogType.eLT_Warn && l.Msg.Contains("cg/none.anim"));

            c.PlayCGAnim("cg/swing.anim");
            loader.Deliver();
            var animator = w.CameraObject.GetComponent<ClipAnimator>()!;
            Assert.True(animator.IsPlaying("cg/swing.anim"));
            Assert.Equal(ECameraState.eCS_CG, c.mState);
            // The resource is still held just after the clip has started; it takes the timer's
            // tick below to give it back.
            Assert.Empty(loader.Unloaded);
            w.Frame();
            UTimer.Tick();
            Assert.Single(loader.Unloaded);

            // a clip the component holds plays again without a load
            c.OnCGAnimStop();
            Assert.Equal(ECameraState.eCS_NONE, c.mState);
            c.PlayCGAnim("cg/swing.anim");
            // The state changes without a Deliver and no request is pending, so the clip came from
            // the component.
            Assert.Equal((ECameraState.eCS_CG, 0), (c.mState, loader.PendingCount));

            // A null pivot and an empty path are both refused with a warning. The count leaves out
            // the warning about none.anim, so it is exactly these two.
            c.PlayCGAnim(5, 5, 0, 0, 0, 0, 0, 0, 1, null, null);
            c.PlayCGAnim("");
            Assert.Equal(2, log.Lines.Count(l => l.Type == ELogType.eLT_Warn && l.Msg.Contains("nothing plays") && !l.Msg.Contains("none.anim")));
        }
        finally
        {
            // The loader and the clock are static; left in place, they would leak into the next
            // test even after a failed assert.
            UResourceManager.Destroy();
            UTimer.UseStopwatch();
            UTimer.Reset();
        }
    }

    /// <summary>
    /// A shake given by values is ignored when a running one has a higher priority; an equal
    /// priority replaces it. Trace: 3 starts, 2 is ignored, 3 and 4 replace, the table's 1 replaces
    /// regardless, then 1 replaces and 0 is ignored.
    /// </summary>
    [Fact]
    public void Value_shakes_yield_to_higher_priorities_and_table_shakes_always_replace()
    {
        using var w = Orbiting();
        var c = w.Controller;
        CameraWorld.ShakeRows((1, 0.1f, 5, 1));
        var order = new List<int>();
        void Value(float swing, int priority)
        {
            c.Shake(swing, 0, 0, 1, 1, 1, 1, priority);
            // The amplitude times ten serves as a tag for the shake that is running after the
            // call: 3 for 0.3.
            order.Add((int)MathF.Round(c.mCurrentShake!.SwingX * 10));
        }
        Value(0.3f, 3);
        Value(0.2f, 2);   // ignored under 3
        Value(0.4f, 3);
        Value(0.5f, 4);
        c.Shake(1, 1);    // the table's priority 1 still replaces
        Assert.Equal(1, c.mCurrentShake!.Priority);
        Value(0.6f, 1);
        Value(0.7f, 0);
        Assert.Equal([3, 3, 4, 5, 6, 6], order);

        // once a shake has ended any priority starts
        w.Frames(70);
        Assert.False(c.mIsShaking);
        Value(0.8f, 0);
        Assert.Equal(8, order[^1]);
    }

    /// <summary>
    /// Amplitudes fade while a shake runs. If that happened on the table's row itself, each later
    /// shake of the row would start weaker.
    /// </summary>
    [Fact]
    public void A_table_shake_works_on_a_copy_so_the_next_shake_of_the_row_starts_at_full_amplitude()
    {
        using var w = Orbiting();
        var c = w.Controller;
        CameraWorld.ShakeRows((7, 0.5f, 10, 1));
        var row = UCameraAnimData.DataMap[7];
        c.Shake(7, 1);
        Assert.Equal((20f, 0.5f), (c.mSpeedX, c.mSwingX));   // amplitude × 4 × rate
        // 20 per second reaches the bound of 0.5 after 0.025 s: the second frame turns and lowers the amplitude
        w.Frames(3);
        // The offset goes 0.33, then 0.67 folded back to 0.33, then 0. The amplitude is thus
        // lowered only in the second frame, and e is the time elapsed then, one frame less than
        // now.
        float e = (float)(w.Host.Host.Time.GameTime - c.mAnimStarTime) - 1f / 60f;
        Assert.True(c.mCurrentShake!.SwingX < 0.5f);
        Assert.Equal(0.5f * (1 - e * e), c.mCurrentShake.SwingX, 3);
        Assert.Equal(0.5f, row.SwingX);

        c.Shake(7, 1);
        // The second shake replaces one in progress, so both the amplitude and the offset covered
        // so far have to start afresh.
        Assert.Equal((0.5f, 0.5f), (c.mCurrentShake.SwingX, c.mSwingX));
        Assert.Equal(0f, c.mShakeLen.Length());

        using var log = new LogCapture();
        // An unknown row is reported and leaves the running shake as it was.
        c.Shake(99, 1);
        Assert.Same(row, UCameraAnimData.DataMap[7]);
        Assert.Equal(0.5f, c.mCurrentShake.SwingX);
        Assert.Contains(log.Lines, l => l.Type == ELogType.eLT_Warn && l.Msg.Contains("99"));
    }

    /// <summary>
    /// Y has a rate but no amplitude and Z an amplitude but no rate, so only X may move.
    /// </summary>
    [Fact]
    public void An_axis_with_rate_or_amplitude_0_stays_still_and_a_shake_in_none_adds_up_and_is_taken_back_at_its_end()
    {
        using var w = Orbiting();
        var c = w.Controller;
        c.Reset();
        var start = w.Position;
        var rotation = w.CameraObject.Transform.Rotation;
        c.Shake(0.2f, 0f, 0.3f, 3, 5, 0, 0.5f, 1);
        float maxX = 0;
        for (int i = 0; i < 20; i++)
        {
            w.Frame();
            // The turn is taken back out, because a shake runs along the camera's own axes and not
            // the world's.
            var local = Vector3.Transform(w.Position - start, Quaternion.Inverse(rotation));
            Assert.Equal(0f, local.Y, 5);
            Assert.Equal(0f, local.Z, 5);
            Near(c.mShakeLen, local, 1e-4f);
            Assert.True(MathF.Abs(local.X) <= 0.2f + 1e-5f, local.ToString());
            maxX = MathF.Max(maxX, MathF.Abs(local.X));
        }
        Assert.True(maxX > 0.1f);
        // With the 20 frames above this makes 40, more than the shake's 0.5 s, so its end has been
        // reached.
        w.Frames(20);
        Assert.False(c.mIsShaking);
        Near(start, w.Position, 1e-4f);
    }

    /// <summary>
    /// Where the camera is placed anew each frame, only the latest step shows. In the other states
    /// nobody resets it, so the steps pile up to mShakeLen.
    /// </summary>
    [Theory]
    [InlineData(ECameraState.eCS_LOCK_SIGHT3, false)]
    [InlineData(ECameraState.eCS_LOCK_SIGHT1, false)]
    [InlineData(ECameraState.eCS_LOCK_SIGHT2, true)]
    [InlineData(ECameraState.eCS_NONE, true)]
    public void Shake_steps_add_up_only_where_nothing_places_the_camera_each_frame(ECameraState state, bool addsUp)
    {
        using var w = Orbiting();
        var c = w.Controller;
        switch (state)
        {
            case ECameraState.eCS_LOCK_SIGHT1: c.LockSight1(); break;
            case ECameraState.eCS_LOCK_SIGHT2: c.LockSight2(); break;
            case ECameraState.eCS_NONE: c.Reset(); break;
        }
        w.Frame();
        var placed = w.Position;
        // The speed is 0.3 × 4 × 2 = 2.4 per second, or 0.04 a frame. Four frames reach 0.16,
        // short of the bound, so no fold confuses the sums.
        c.Shake(0.3f, 0, 0, 2, 0, 0, 1, 1);
        for (int i = 0; i < 4; i++)
        {
            float before = c.mDeltaX;
            w.Frame();
            float offset = Vector3.Distance(placed, w.Position);
            float expected = addsUp ? MathF.Abs(c.mShakeLen.X) : MathF.Abs(c.mDeltaX - before);
            Assert.Equal(expected, offset, 3);
        }
        // Guards the comparison: had the shake barely moved, the total and the last step would
        // look alike.
        Assert.True(c.mShakeLen.X > 0.05f);
    }

    /// <summary>
    /// Fold replaces a loop of reflections by one calculation and returns whether their number was
    /// odd, meaning the direction turns round. For 2.5 one reflection gives −0.5 and true; 3.5 goes
    /// to −1.5 and then −0.5, which is two and false.
    /// </summary>
    [Fact]
    public void The_fold_of_a_fast_axis_lands_where_reflecting_one_bound_at_a_time_does()
    {
        foreach (float x in new[] { 0.5f, 1.5f, 2.5f, 3.5f, 4.5f, 7.25f, -2.5f, -9.75f })
        {
            float slow = x;
            bool odd = false;
            while (1f < MathF.Abs(slow))
            {
                slow = slow > 0 ? 2 - slow : -2 - slow;
                odd = !odd;
            }
            float fast = x;
            Assert.Equal(odd, UCamera.Fold(ref fast, 1f));
            Assert.Equal(slow, fast, 4);
        }
        // a rate no loop could follow in a frame still ends the step at once, inside the bounds
        using var w = Orbiting();
        w.Controller.Shake(0.001f, 0, 0, int.MaxValue, 0, 0, 1, 1);
        w.Frames(3);
        Assert.InRange(w.Controller.mDeltaX, -0.001f, 0.001f);
    }

    /// <summary>
    /// The pulse takes a length and an offset for each of its two phases. Here 60 widens by 10 in
    /// 0.25 s and returns to an offset of 0 in another 0.25 s.
    /// </summary>
    [Fact]
    public void The_field_of_view_pulse_widens_and_narrows_back_and_stops_at_169_9()
    {
        using var w = Orbiting();
        var c = w.Controller;
        c.PlayFovAni(0.25f, 10, 0.25f, 0);
        var seen = new List<float>();
        // The count makes sure that at least one frame is run, and 40 frames cap the loop if the
        // pulse does not end.
        for (int i = 0; i < 40 && (c.mPlayFovAni || seen.Count == 0); i++)
        {
            w.Frame();
            seen.Add(w.Cam!.FieldOfView);
        }
        Assert.False(c.mPlayFovAni);
        Assert.Equal(70f, seen.Max(), 2);
        Assert.Equal(60f, seen[^1], 3);
        // The peak is due after 0.25 s, about 15 frames, so it must lie between the two phases and
        // not at either end.
        Assert.True(seen.IndexOf(seen.Max()) is > 10 and < 20);

        // 165 + 10 would be 175, past the limit. The second phase keeps the offset of 10, so the
        // value stays capped after the first phase is over.
        c.mInitFOV = 165;
        c.PlayFovAni(0.1f, 10, 1, 10);
        w.Frames(20);
        Assert.Equal(169.9f, w.Cam!.FieldOfView);

        // a phase of no length is at its end value at once
        c.mInitFOV = 60;
        c.PlayFovAni(0, 8, 1, 8);
        w.Frame();
        Assert.Equal(68f, w.Cam.FieldOfView);
    }
}
