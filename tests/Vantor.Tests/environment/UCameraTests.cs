/*
 * Pins down the follow camera's arithmetic, start-up, effect and depth switches, orbit, drags,
 * automatic turn and timed moves. Scene tests build a CameraWorld, whose constructor has already
 * started the controller, then typically set a target, give the orbit with the ten-argument
 * ChangeLockSightData and step frames or drags before reading the controller's fields. The status
 * holds the wanted distance and angles, while separate smoothed angles and velocities chase them
 * from frame to frame. Setting the orbit can itself run a step, so a test that needs exact
 * smoothed values overwrites them afterwards.
 */
using System.Numerics;
using Vantor.Engine.Physics;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;

namespace Vantor.Tests.environment;

/// <summary>
/// The tests share static state such as UCamera.Instance, UCore.MainCamera and UGameSettings. xUnit
/// runs the tests of one collection one after another, so they cannot change it under each other.
/// </summary>
[Collection("Static")]
public class UCameraTests
{
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    // the values worked out by hand from the approach's formula
    [Theory]
    [InlineData(0f, 89.5f, 0f, 0.08f, 5.9194f, 614.56f)]
    [InlineData(0f, 1f, 1000f, 0.08f, 1f, 0f)]         // overshoot: the target and no velocity
    [InlineData(5f, 5f, 0f, 0.08f, 5f, 0f)]
    [InlineData(0f, 10f, 0f, 0f, 9.9996f, 7.6126f)]     // smoothing time taken as 0.0001
    [InlineData(10f, -10f, -20f, 1.6f, 9.6694f, -19.6898f)]
    public void The_damped_approach_follows_its_formula_and_never_overshoots(float c, float t, float v, float T, float r, float v2)
    {
        // The velocity goes in from the previous step and comes back for the next one, so a caller
        // must keep it between frames. From rest at 0 towards 89.5, one step of 1/60 s reaches
        // 5.9194 and leaves a velocity of 614.56.
        float result = UCamera.SmoothDamp(c, t, ref v, T, 1f / 60f);
        Assert.Equal(r, result, 3);
        Assert.Equal(v2, v, 1);
    }

    /// <summary>
    /// Both modes first take off whole turns: 725 becomes 5, and 1000 within -180 to 540 becomes
    /// 280, as 640 is still too high. Clamping then cuts what is left to the limits. The float
    /// nearest to -9e15 leaves -32 after its whole turns, hence -32 when repeated and -15.5 when
    /// clamped. A mode that is neither of the two returns the angle unchanged.
    /// </summary>
    [Theory]
    [InlineData(725f, -15.5f, 89.5f, EAngleWrapMode.eAWM_Clamp, 5f)]
    [InlineData(-370f, -15.5f, 89.5f, EAngleWrapMode.eAWM_Clamp, -10f)]
    [InlineData(135f, -15.5f, 89.5f, EAngleWrapMode.eAWM_Clamp, 89.5f)]
    [InlineData(float.PositiveInfinity, -15.5f, 89.5f, EAngleWrapMode.eAWM_Clamp, 89.5f)]
    [InlineData(370f, 0f, 360f, EAngleWrapMode.eAWM_Repeat, 10f)]
    [InlineData(-10f, 0f, 360f, EAngleWrapMode.eAWM_Repeat, 350f)]
    [InlineData(360f, 0f, 360f, EAngleWrapMode.eAWM_Repeat, 360f)]
    // far out: whole turns at once, no endless loop; from above the first turn at or below max, as for 720
    [InlineData(7.2e9f, 0f, 360f, EAngleWrapMode.eAWM_Repeat, 360f)]
    [InlineData(720f, 0f, 360f, EAngleWrapMode.eAWM_Repeat, 360f)]
    [InlineData(1000f, -180f, 540f, EAngleWrapMode.eAWM_Repeat, 280f)]
    [InlineData(-9e15f, -180f, 180f, EAngleWrapMode.eAWM_Repeat, -32f)]
    [InlineData(-9e15f, -15.5f, 89.5f, EAngleWrapMode.eAWM_Clamp, -15.5f)]
    [InlineData(500f, 0f, 100f, EAngleWrapMode.eAWM_Repeat, 100f)]   // a range narrower than a turn would never settle
    [InlineData(500f, 0f, 100f, (EAngleWrapMode)7, 500f)]
    public void Angles_are_clamped_or_wrapped_by_whole_turns(float angle, float min, float max, EAngleWrapMode mode, float expected)
        => Assert.Equal(expected, UCamera.ClampAngle(angle, min, max, mode), 3);

    [Fact]
    public void Start_publishes_the_camera_takes_its_effects_disabled_hands_it_the_cull_distances_and_fires_the_event()
    {
        int fired = 0;
        Action heard = () => fired++;
        // The listener has to be in place before the CameraWorld is built, because the event fires
        // while its constructor runs. The finally block takes it off again, as the dispatcher is
        // static and outlives the test.
        UEventDispatcher.AddEventListener(UGameEvents.E_MainCameraComplete, heard);
        try
        {
            using var w = new CameraWorld();
            var c = w.Controller;
            Assert.Equal(1, fired);
            Assert.Same(c, UCamera.Instance);
            Assert.Same(w.Cam, UCore.MainCamera);
            Assert.True(c.IsEnable);
            // The pitch starts at 135, beyond the upper limit of 89.5, and stays there until an
            // orbit step clamps it.
            Assert.Equal((7f, 45f, 135f), (c.mStatus.mDistance, c.mStatus.mRotationX, c.mStatus.mRotationY));
            Assert.Equal(ECameraState.eCS_LOCK_SIGHT3, c.mState);
            // IsAssignableFrom also fails on null, so this checks that the effects were found as
            // well as switched off.
            foreach (var effect in new Behaviour?[] { c.BloomEffect, c.MotionBlurEffect, c.ColorCorrectionEffect, c.MetalGlowEffect })
                Assert.False(Assert.IsAssignableFrom<Behaviour>(effect).Enabled);
            Assert.All(w.Cam!.LayerCullDistances, d => Assert.Equal(w.Cam.FarClip, d));
            Assert.False(w.Cam.LayerCullSpherical);

            // the near plane's half sizes are worked out at start only
            float h = 0.3f * MathF.Tan(30f * MathF.PI / 180f);
            // With a near plane of 0.3 and half of a 60 degree view, h is 0.1732 and the half
            // width 0.3079. Working them out again at 90 degrees would give a half height of 0.3,
            // which is what the check after the two frames rules out.
            Assert.Equal((h, h * 1280f / 720f), (c.mHalfPlaneHeight, c.mHalfPlaneWidth));
            w.Cam.FieldOfView = 90;
            w.Frames(2);
            Assert.Equal(h, c.mHalfPlaneHeight);

            // the instance stays set after the controller is gone
            c.DestroyNow();
            Assert.Same(c, UCamera.Instance);
        }
        finally
        {
            UEventDispatcher.RmvEventListener(UGameEvents.E_MainCameraComplete, heard);
        }
    }

    [Fact]
    public void Without_a_camera_nothing_is_published_the_cull_distances_are_1024_and_IsEnable_reads_false()
    {
        using var w = new CameraWorld(camera: false);
        var c = w.Controller;
        Assert.Null(UCore.MainCamera);
        Assert.All(c.mCullDistances, d => Assert.Equal(1024f, d));
        Assert.Equal((0f, 0f), (c.mHalfPlaneHeight, c.mHalfPlaneWidth));
        Assert.False(c.IsEnable);
        // The write is dropped because there is no camera to switch on, so the property still
        // reads false.
        c.IsEnable = true;
        Assert.False(c.IsEnable);
        c.OnEnableWaterBlend(1);
        Assert.Null(w.CameraObject.GetComponent<UDepthRenderer>());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Water_blend_mode_1_asks_the_camera_for_depth_or_adds_a_depth_renderer_and_other_modes_put_it_back(bool cameraDepth)
    {
        using var w = new CameraWorld();
        var c = w.Controller;
        // The camera's mode and the controller's remembered one are set to the same distinctive
        // value, so that putting the mode back can be told from resetting it to a default.
        w.Cam!.DepthTextureMode = DepthTextureMode.MotionVectors;
        c.mDepthTextureMode = DepthTextureMode.MotionVectors;
        UGameSettings.EnableCameraDepth = cameraDepth;
        UGameSettings.WaterBlendMode = 1;
        // No frame has run since the setting was written: the controller reacts to the change at
        // once through its listener.
        Assert.Equal(cameraDepth ? DepthTextureMode.Depth : DepthTextureMode.MotionVectors, w.Cam.DepthTextureMode);
        Assert.Equal(!cameraDepth, w.CameraObject.GetComponent<UDepthRenderer>() != null);

        // a change of who may make the depth while water blending asks for it moves the job
        UGameSettings.EnableCameraDepth = !cameraDepth;
        w.Frame();
        Assert.Equal(cameraDepth, w.CameraObject.GetComponent<UDepthRenderer>() != null);

        // By now the first run has a depth renderer and the second has the camera's Depth mode, so
        // leaving mode 1 is checked for undoing either arrangement.
        UGameSettings.WaterBlendMode = 2;
        Assert.Equal(DepthTextureMode.MotionVectors, w.Cam.DepthTextureMode);
        Assert.Null(w.CameraObject.GetComponent<UDepthRenderer>());

        UGameSettings.WaterBlendMode = 1;
        w.Frame();
        c.DestroyNow();
        Assert.Equal(DepthTextureMode.MotionVectors, w.Cam.DepthTextureMode);
        // the controller's end leaves a depth renderer in place for the water that still blends with it
        Assert.Equal(cameraDepth, w.CameraObject.GetComponent<UDepthRenderer>() != null);
        // the listeners went with it
        UGameSettings.WaterBlendMode = 0;
        UGameSettings.WaterBlendMode = 1;
        // In the run that began with false, EnableCameraDepth is now true, so a listener still
        // attached would have turned the mode to Depth.
        Assert.Equal(DepthTextureMode.MotionVectors, w.Cam.DepthTextureMode);
    }

    [Fact]
    public void Effect_switches_read_the_component_and_the_metal_glow_gets_its_threshold_and_intensity_first()
    {
        using var w = new CameraWorld();
        var c = w.Controller;
        c.EnableBloom = true;
        c.EnaleMotionBlur = true;
        Assert.True(c.BloomEffect!.Enabled && c.EnableBloom && c.EnaleMotionBlur);
        Assert.False(c.EnableColorCorrection);

        // Both values are moved away from what switching on writes, so that 0.18 and 6 can only
        // come from the switch itself.
        c.MetalGlowEffect!.mThreshold = 1;
        c.MetalGlowEffect.mIntensity = 1;
        c.EnableMetalGlow = true;
        Assert.Equal((0.18f, 6f, true), (c.MetalGlowEffect.mThreshold, c.MetalGlowEffect.mIntensity, c.EnableMetalGlow));
        c.SetMetalGlowThreshold(0.3f);
        c.SetMetalGlowIntensity(2);
        Assert.Equal((0.3f, 2f), (c.MetalGlowEffect.mThreshold, c.MetalGlowEffect.mIntensity));

        // an effect on an inactive object reads false; a missing one reads false and ignores writes
        w.CameraObject.SetActive(false);
        // The getter takes the object's active state into account, not just the component's own
        // flag.
        Assert.False(c.EnableBloom);
        w.CameraObject.SetActive(true);
        c.BloomEffect.DestroyNow();
        c.EnableBloom = true;
        Assert.False(c.EnableBloom);
    }

    [Fact]
    public void SetTarget_follows_the_cameraPivot_or_the_model_and_ignores_an_actor_without_one()
    {
        using var w = new CameraWorld();
        using var log = new LogCapture();
        var c = w.Controller;
        c.SetTarget(w.Actor);
        Assert.Same(w.Pivot.Transform, c.CameraPivot);
        Assert.Same(w.Hero, c.Target);
        Assert.Same(w.Actor, c.mActor);

        c.SetTarget(null);
        // An actor without a model is treated like null: each call logs a warning and leaves the
        // previous pivot, target and actor model in use.
        c.SetTarget(new TestActor(null));
        Assert.Same(w.Pivot.Transform, c.CameraPivot);
        Assert.Same(w.Hero, c.Target);
        Assert.Equal(2, log.Lines.Count(l => l.Type == ELogType.eLT_Warn && l.Msg.Contains("SetTarget")));

        var plain = w.Host.Make("plain");
        c.SetTarget(new TestActor(plain));
        Assert.Same(plain.Transform, c.CameraPivot);

        // a fixed point replaces the pivot while set
        c.LookTarget(new Vector3(3, 0, 3));
        Assert.Equal(new Vector3(3, 0, 3), c.GetLookPos());
        // Called without a point, LookTarget drops the fixed one, and the look position is again
        // that of the pivot, here the plain object at the origin.
        c.LookTarget();
        Assert.Equal(Vector3.Zero, c.GetLookPos());
    }

    [Fact]
    public void The_orbit_settles_on_the_status_set_by_the_full_ChangeLockSightData_and_follows_the_pivot()
    {
        using var w = new CameraWorld();
        var c = w.Controller;
        c.SetTarget(w.Actor);
        // The arguments are the distance, its minimum and maximum, the degrees turned per unit of
        // drag, the pitch limits, the scroll divisor, the smoothing time, and the yaw and pitch to
        // start from.
        c.ChangeLockSightData(10, 1, 30, 8, -15.5f, 89.5f, 15, 0.08f, 45, 30);
        Assert.Equal(10f / 15f, UMouse.GetScale(), 5);
        w.Frames(5);
        var look = new Vector3(0, 1.5f, 0);
        Near(CameraWorld.Orbit(look, 10, 45, 30), w.Position, 0.01f);
        // A dot product above 0.9999 allows the view direction to be off by about 0.8 degrees.
        Assert.True(Vector3.Dot(Vector3.Normalize(look - w.Position), w.CameraObject.Transform.Forward) > 0.9999f);

        w.Hero.Transform.Position = new Vector3(4, 0, -2);
        w.Frame();
        Near(CameraWorld.Orbit(look + new Vector3(4, 0, -2), 10, 45, 30), w.Position, 0.01f);

        // the zoom limits follow the distances over the scroll; a wheel notch of the mouse zooms out 1.5
        w.Frame(i => i.WheelDelta = -1);
        // The mouse scale is the distance over the scroll value, 10 / 15. The notch adds 0.1 to
        // it, and 0.7667 × 15 gives the new distance of 11.5.
        Assert.Equal(10f / 15f + 0.1f, UMouse.GetScale(), 5);
        Assert.Equal(11.5f, c.mStatus.mDistance, 3);
    }

    [Fact]
    public void Bad_orbit_parameters_and_values_that_are_no_numbers_are_refused_with_an_error()
    {
        using var w = new CameraWorld();
        using var log = new LogCapture();
        var c = w.Controller;
        var before = c.mStatus;
        // The scroll value is 0 here, which the distance would be divided by. The next call has
        // its minimum distance above its maximum.
        c.ChangeLockSightData(10, 1, 30, 8, -15.5f, 89.5f, 0, 0.08f, 45, 30);
        c.ChangeLockSightData(10, 30, 1, 8, -15.5f, 89.5f, 15, 0.08f, 45, 30);
        c.ChangeLockSightData(float.NaN, 0, 0, 0, 0);
        c.RotateX(float.PositiveInfinity, 1);
        c.PlayFovAni(float.NaN, 1, 1, 1);
        c.Shake(float.NaN, 0, 0, 1, 1, 1, 1, 1);
        Assert.Equal(before, c.mStatus);
        Assert.Null(c.mCurrentAnim);
        Assert.False(c.mIsShaking || c.mPlayFovAni);
        // Six calls, six errors: each refused call logs once and leaves the status, the move, the
        // shake and the field of view animation alone.
        Assert.Equal(6, log.Lines.Count(l => l.Type == ELogType.eLT_Error));
    }

    [Fact]
    public void The_first_orbit_step_clamps_the_pitch_of_135_to_89_5_and_the_smoothed_pitch_sets_out_from_0()
    {
        using var w = new CameraWorld();
        var c = w.Controller;
        // The press comes before the target is set, so that the drag's frame is the first one to
        // orbit. An earlier step would already have moved the smoothed pitch away from 0.
        w.BeginDrag();
        c.SetTarget(w.Actor);
        w.Drag(0.5f, 0);
        Assert.True(c.mMaunalRotateState.mIsEnable);
        // The yaw is 45 + 0.5 × 8. With no vertical drag the pitch only gets clamped, and one step
        // from 0 towards 89.5 gives the 5.9194 below.
        Assert.Equal((49f, 89.5f), (c.mStatus.mRotationX, c.mStatus.mRotationY));
        Assert.Equal(5.9194f, c.mRotateYSmooth, 3);
    }

    [Theory]
    [InlineData(0.05f, 0.05f, false, false)]   // exactly the threshold: no drag
    [InlineData(-0.05f, 0f, false, false)]
    [InlineData(0.06f, 0f, false, true)]
    [InlineData(0f, -0.06f, false, true)]
    [InlineData(0.05f, 0.05f, true, false)]    // no drag, so the automatic turn runs
    public void Only_a_drag_step_above_0_05_on_an_axis_turns_the_camera(float dx, float dy, bool auto, bool manual)
    {
        using var w = new CameraWorld(settings: new ULocalSetting { isAutoCamera = auto });
        var c = w.Controller;
        c.SetTarget(w.Actor);
        c.ChangeLockSightData(10, 1, 30, 8, -15.5f, 89.5f, 15, 0.08f, 45, 30);
        w.BeginDrag();
        w.Drag(dx, dy);
        Assert.Equal(manual, c.mMaunalRotateState.mIsEnable);
        Assert.Equal(auto, c.mAutoRotateState.mIsEnable);
        // A drag of 0.06 turns the yaw to 45 + 0.06 × 8 = 45.48, while a vertical one leaves it at
        // 45. The automatic turn aims at 0 because the actor faces yaw 0.
        Assert.Equal(manual ? 45 + dx * 8 : auto ? 0 : 45, c.mStatus.mRotationX, 3);
    }

    [Theory]
    [InlineData(false, 1f, 22f)]     // a drag up lowers the pitch
    [InlineData(true, 1f, 30f)]      // lockRotateX: the yaw only
    [InlineData(false, -1f, 38f)]
    public void Drags_turn_the_yaw_and_unless_lockRotateX_the_pitch(bool lockRotateX, float dy, float pitch)
    {
        using var w = new CameraWorld(settings: new ULocalSetting { lockRotateX = lockRotateX });
        var c = w.Controller;
        c.SetTarget(w.Actor);
        c.ChangeLockSightData(10, 1, 30, 8, -15.5f, 89.5f, 15, 0.08f, 45, 30);
        w.BeginDrag();
        w.Drag(1, dy);
        // One unit of drag is 8 degrees: the yaw goes from 45 to 53, and the pitch from 30 to 22
        // or 38 depending on the direction.
        Assert.Equal((53f, pitch), (c.mStatus.mRotationX, c.mStatus.mRotationY));
    }

    [Theory]
    [InlineData(0, 1f, -10f)]    // grounded: a drag that would lower the camera is ignored
    [InlineData(0, -1f, -2f)]    // one that raises it is taken, and the smoothed pitch cannot stay below it
    [InlineData(2, 1f, -15.5f)]  // layer 2 is not probed: not grounded, the drag lowers it (to the limit)
    public void A_grounded_camera_ignores_drags_that_would_lower_it(int groundLayer, float dy, float pitch)
    {
        using var w = new CameraWorld();
        var c = w.Controller;
        var ground = w.Host.Make("ground");
        ground.Layer = groundLayer;
        // The box is one unit high around y -1, so its top is at -0.5.
        ground.AddComponent<BoxCollider>().size = new Vector3(100, 1, 100);
        ground.Transform.Position = new Vector3(0, -1, 0);
        c.SetTarget(w.Actor);
        // 10 below a pitch of -10 puts the camera at y -0.24, half a unit over the ground's top at -0.5
        c.ChangeLockSightData(10, 1, 30, 8, -15.5f, 89.5f, 15, 0.08f, 45, -10);
        w.BeginDrag();
        w.Drag(0, dy);
        Assert.Equal(groundLayer == 0, c.mCameraBottom);
        // From -10, the raising drag gives -10 + 8 = -2. The lowering one would give -18, which is
        // cut to -15.5 when no ground is found and not applied at all when grounded.
        Assert.Equal(pitch, c.mStatus.mRotationY, 3);
        // Ordinary smoothing would still be on its way up from -10 after a single drag; on the
        // ground it is lifted to the wanted pitch at once.
        if (groundLayer == 0 && dy < 0)
            Assert.Equal(pitch, c.mRotateYSmooth, 3);
    }

    [Fact]
    public void The_automatic_turn_goes_behind_the_actor_the_shorter_way_resetting_only_the_yaw_velocity()
    {
        using var w = new CameraWorld(settings: new ULocalSetting { isAutoCamera = true, rotateSpeed = 20 });
        var c = w.Controller;
        c.SetTarget(w.Actor);
        w.Hero.Transform.SetLocalEuler(new Vector3(0, 350, 0));
        c.ChangeLockSightData(10, 1, 30, 8, -15.5f, 89.5f, 15, 0.08f, 10, 30);
        // the set-up's own orbit step has turned already: start from known values
        (c.mStatus.mRotationX, c.mRotateXSmooth, c.mStatus.mRotationY) = (10, 10, 30);
        c.mRotateYSmooth = 20;
        // A yaw velocity of 999 would show in the result if it were carried over, and the pitch
        // velocity of 7 would be missed if it were reset.
        c.mRotateXVel = 999;
        c.mRotateYVel = 7;
        w.Frame();
        // The actor faces 350 and the yaw is 10, so the target becomes 350 - 360 = -10: a turn of
        // 20 degrees instead of 340.
        Assert.Equal(-10f, c.mStatus.mRotationX, 3);
        Assert.True(c.mAutoRotateState.mIsEnable && c.mAutoRotateState.mIsRotation);
        // the yaw velocity set to -rotateSpeed before the approach, over 0.08 × 20 s; the pitch keeps its own
        float vx = -20, vy = 7;
        float dt = 1f / 60f;
        Assert.Equal(UCamera.SmoothDamp(10, -10, ref vx, 1.6f, dt), c.mRotateXSmooth, 4);
        Assert.Equal(vx, c.mRotateXVel, 3);
        Assert.Equal(UCamera.SmoothDamp(20, 30, ref vy, 1.6f, dt), c.mRotateYSmooth, 4);
        Assert.Equal(vy, c.mRotateYVel, 3);

        // a drag leaves the automatic turn and takes over
        w.BeginDrag();
        w.Drag(1, 0);
        Assert.False(c.mAutoRotateState.mIsEnable);
        Assert.True(c.mMaunalRotateState.mIsEnable);
    }

    [Fact]
    public void The_drag_turn_ends_a_second_of_real_time_after_it_settled()
    {
        using var w = new CameraWorld();
        var c = w.Controller;
        c.SetTarget(w.Actor);
        c.ChangeLockSightData(10, 1, 30, 8, -15.5f, 89.5f, 15, 0.08f, 45, 30);
        w.BeginDrag();
        w.Drag(1, 0);
        w.EndDrag();
        // Two flags describe the turn: mIsRotation drops once the smoothed angles have arrived,
        // while mIsEnable holds the drag mode for a further second.
        w.Host.RunUntil(() => !c.mMaunalRotateState.mIsRotation, "the turn to settle");
        Assert.True(c.mMaunalRotateState.mIsEnable);
        Assert.Equal(53f, c.mStatus.mRotationX, 1);
        // 61 frames of 1/60 s are just over that second.
        w.Frames(61);
        Assert.False(c.mMaunalRotateState.mIsEnable);
    }

    [Fact]
    public void IsLock_keeps_the_status_distance_and_angles_and_reads_no_input()
    {
        using var w = new CameraWorld();
        var c = w.Controller;
        c.SetTarget(w.Actor);
        c.ChangeLockSightData(10, 1, 30, 8, -15.5f, 89.5f, 15, 0.08f, 45, 30);
        c.IsLock = true;
        // The lock stops input from changing the status, but the status still places the camera,
        // so a distance written directly takes effect.
        c.mStatus.mDistance = 4;
        w.BeginDrag();
        w.Drag(2, 2);
        Assert.Equal((4f, 45f, 30f), (c.mStatus.mDistance, c.mStatus.mRotationX, c.mStatus.mRotationY));
        Assert.False(c.mMaunalRotateState.mIsEnable);
        Near(CameraWorld.Orbit(new Vector3(0, 1.5f, 0), 4, 45, 30), w.Position);
    }

    [Theory]
    [InlineData(350f, 30f, 10f, 250f, 370f, -110f, -15.5f)]   // through 360, and the pitch shifted towards the current
    [InlineData(10f, 30f, 350f, 60f, -10f, 60f, 60f)]
    [InlineData(45f, 30f, 400f, 100f, 40f, 100f, 89.5f)]       // the target yaw wrapped, the pitch not
    public void ChangeLockSightData_moves_the_shorter_way_and_keeps_only_the_clamped_pitch_in_the_status(
        float yaw, float pitch, float toYaw, float toPitch, float moveYaw, float movePitch, float statusPitch)
    {
        using var w = new CameraWorld();
        var c = w.Controller;
        c.SetTarget(w.Actor);
        c.ChangeLockSightData(10, 1, 30, 8, -15.5f, 89.5f, 15, 0.08f, yaw, pitch);
        // The move starts from the yaw and pitch just set. From yaw 350 to 10 it heads for 370, a
        // turn of 20 degrees. A pitch of 250 is 220 away from 30, so it becomes -110, which is 140
        // away.
        c.ChangeLockSightData(6, toYaw, toPitch, 1, 99);
        var move = c.mCurrentAnim!;
        // The move keeps its unclamped pitch, so its path can go past the limits that the status
        // respects.
        Assert.Equal((yaw, moveYaw, pitch, movePitch), (move.mOrginalRx, move.mTargetRx, move.mOrginalRy, move.mTargetRy));
        // mState is the mode to return to when the move ends, recorded before the controller
        // switches to eCS_CG.
        Assert.Equal((10f, 6f, ECameraState.eCS_LOCK_SIGHT3), (move.mOriginalDis, move.mTargetDis, move.mState));
        Assert.Equal(new Vector3(0, 1.5f, 0), move.ActualPos);
        Assert.Equal((6f, moveYaw, statusPitch), (c.mStatus.mDistance, c.mStatus.mRotationX, c.mStatus.mRotationY));
        // The status and the smoothed values take the end of the move at its start, so the orbit
        // that resumes afterwards has nothing left to catch up with. The yaw may lie outside 0 to
        // 360, as with 370 or -10.
        Assert.Equal((moveYaw, statusPitch, 6f), (c.mRotateXSmooth, c.mRotateYSmooth, c.mLastDistance));
        Assert.Equal(ECameraState.eCS_CG, c.mState);
    }

    [Fact]
    public void A_move_hands_the_camera_back_to_its_lock_sight_mode_but_one_started_during_a_move_leaves_it_in_none()
    {
        using var w = new CameraWorld();
        var c = w.Controller;
        c.SetTarget(w.Actor);
        c.ChangeLockSightData(10, 1, 30, 8, -15.5f, 89.5f, 15, 0.08f, 45, 30);
        c.RotateY(40, 0.1f);
        Assert.Equal(40f, c.mStatus.mRotationY);
        // Ten frames are about 0.17 s, enough for the move of 0.1 s to end.
        w.Frames(10);
        Assert.Equal(ECameraState.eCS_LOCK_SIGHT3, c.mState);

        c.RotateX(90, 0.1f);
        c.ChangeLockSightData(10, 0, 30, 0.1f, 0);
        // The second move begins while the first has the camera in eCS_CG, so that is the mode it
        // records. At its end there is no lock sight mode to go back to, and the state becomes
        // eCS_NONE.
        Assert.Equal(ECameraState.eCS_CG, c.mCurrentAnim!.mState);
        w.Frames(10);
        Assert.Equal(ECameraState.eCS_NONE, c.mState);
        Assert.Null(c.mCurrentAnim);
    }
}
