/*
 * Drives the follow camera through frames in a headless world and measures where it ends up, what
 * it fades and what a tap picks. Box places the obstacles; collision tests switch EnableCollision
 * on and run frames, while pick tests go through Picks, which places boxes, registers actors and
 * taps, before they call HitTest. Layers, the timer's clock, the level and the shader registry are
 * static, so the constructor sets up those it needs and Dispose puts them back. xunit makes a new
 * instance for each test, so the camera starts at distance 10 every time.
 */
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Input;
using Vantor.Engine.Physics;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;

namespace Vantor.Tests.environment;

/// <summary>
/// The follow camera's collision, fading, culling and picking. The orbit stands 10 behind the pivot (0, 1.5, 0)
/// along −z (yaw 0, pitch 0), so obstacles are boxes across the line between them; layer 8 is "Wall" and layer 9
/// "UI_Preview".
/// </summary>
[Collection("Static")]
public sealed class UCameraCollisionTests : IDisposable
{
    /// <summary>
    /// Built in the constructor and not here, because the layers, the clock and the cleared level
    /// have to be in place first.
    /// </summary>
    readonly CameraWorld mW;
    readonly LogCapture mLog = new();
    /// <summary>
    /// Milliseconds the fake clock reports. The timer's restart callback sets it to 0, so a test
    /// writes the time elapsed since the last tick, not a running total.
    /// </summary>
    long mTimerMs;

    /// <summary>
    /// The first value given to ChangeLockSightData is the distance of 10, the second the least
    /// distance of 1, and the last two are the yaw and pitch of 0. The closing frame moves the
    /// camera there, so that tests start from a settled orbit.
    /// </summary>
    public UCameraCollisionTests()
    {
        Layers.Define(8, "Wall");
        Layers.Define(9, "UI_Preview");
        UTimer.Reset();
        UTimer.SetClock(() => mTimerMs, () => mTimerMs = 0);
        ULevel.Instance = null;
        mW = new CameraWorld();
        mW.Controller.SetTarget(mW.Actor);
        mW.Controller.ChangeLockSightData(10, 1, 30, 8, -15.5f, 89.5f, 15, 0.08f, 0, 0);
        mW.Frame();
    }

    /// <summary>
    /// The world goes first, while the static state it was built on still stands; the clock,
    /// layers, level and shaders are reset after it.
    /// </summary>
    public void Dispose()
    {
        mW.Dispose();
        mLog.Dispose();
        UTimer.UseStopwatch();
        UTimer.Reset();
        Layers.Reset();
        ULevel.Instance = null;
        UShaderManager.ResetForTests();
    }

    UCamera C => mW.Controller;

    static readonly Vector3 kLook = new(0, 1.5f, 0);

    /// <summary>
    /// Measured from the camera's real position, so it also catches a status that is right but was
    /// not applied.
    /// </summary>
    float Distance => Vector3.Distance(mW.Position, kLook);

    /// <summary>
    /// Centres a box at the height of the look point. Without a size it is 10 wide, 4 high and 0.5
    /// deep, so its face towards the pivot lies 0.25 nearer than z: a wall at −4 is met at 3.75.
    /// </summary>
    SceneObject Box(string name, float z, Vector3? size = null, int layer = 0, float x = 0)
    {
        var o = mW.Host.Make(name);
        o.Layer = layer;
        o.Transform.Position = new Vector3(x, 1.5f, z);
        o.Transform.LocalScale = size ?? new Vector3(10, 4, 0.5f);
        o.AddComponent<BoxCollider>();
        return o;
    }

    /// <summary>
    /// Going in is immediate and coming out is damped, so that a wall is not seen through for some
    /// frames. Both directions are checked, and then the lower limit.
    /// </summary>
    [Fact]
    public void A_wall_pulls_the_camera_in_at_once_to_its_distance_less_twice_the_near_clip_and_it_glides_out_over_the_smoothing_time()
    {
        Assert.Equal(10f, Distance, 3);
        var wall = Box("wall", -4);
        C.EnableCollision = true;
        mW.Frame();
        // the wall's face at 3.75; the centre cast takes the near clip off, the step takes it again
        Assert.Equal(3.75f - 2 * 0.3f, Distance, 3);
        Assert.Equal(3.15f, C.GetCurrentStatus().mDistance, 3);

        wall.SetActive(false);
        var seen = new List<float>();
        // 42 frames of 1/60 s make the smoothing time of 0.7 s.
        for (int i = 0; i < 42; i++)
        {
            mW.Frame();
            seen.Add(Distance);
        }
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second > p.First), "the glide keeps moving out");
        // the damped approach covers about 60 % of the way in its smoothing time of 0.7 s
        Assert.InRange(seen[^1], 3.15f + 0.5f * 6.55f, 3.15f + 0.7f * 6.55f);
        // Five more seconds let the glide settle. It comes to rest at 9.7, one near clip short of
        // the wanted 10, which is why the way to cover above is 9.7 − 3.15 = 6.55.
        mW.Frames(300);
        Assert.Equal(10f - 0.3f, Distance, 2);

        // a wall right at the look point: never nearer than the least distance
        Box("close", -0.6f);
        // The box's face is 0.35 from the look point. Less two near clips that would be negative,
        // so the least distance of 1 takes over.
        mW.Frame();
        Assert.Equal(1f, Distance, 3);
    }

    /// <summary>
    /// The null row leaves the marker component off, so an ordinary collider is compared with one
    /// marked eCT_Throw.
    /// </summary>
    [Theory]
    [InlineData(UColliderObject.EColliderType.eCT_Throw)]
    [InlineData(null)]
    public void A_collider_marked_to_block_or_not_marked_blocks_like_a_wall(UColliderObject.EColliderType? type)
    {
        var o = Box("pillar", -5, new Vector3(1, 4, 1));
        if (type is { } t)
        {
            var marker = o.AddComponent<UColliderObject>();
            marker.m_Type = t;
            marker.m_Target = o;
        }
        C.EnableCollision = true;
        mW.Frame();
        // The pillar is 1 deep around −5, so its face is at 4.5; less two near clips of 0.3 the
        // camera stands at 3.9.
        Assert.Equal(4.5f - 0.6f, Distance, 3);
    }

    [Fact]
    public void A_trigger_zone_between_the_camera_and_the_avatar_never_pulls_the_camera_in()
    {
        // as wide as the near plane's corner casts reach: a solid one would pull the camera in to 4.5 less the near clips
        Box("zone", -5, new Vector3(10, 4, 1)).GetComponent<BoxCollider>()!.isTrigger = true;
        C.EnableCollision = true;
        mW.Frames(3);
        // The lower limit of 9.99 is tight enough to fail even for a camera that has given up a
        // single near clip.
        Assert.InRange(Distance, 9.99f, 10.001f);
    }

    /// <summary>
    /// A fading collider swaps the material's shader for a transparent one and lowers its alpha,
    /// and both are undone once the line is free. The material is changed in place, so what was
    /// saved has to survive several casts hitting the same object.
    /// </summary>
    [Fact]
    public void A_fading_occluder_never_pulls_the_camera_in_fades_for_the_frame_and_gets_its_shader_colour_and_queue_back()
    {
        var pillar = Box("pillar", -5, new Vector3(1, 4, 1));
        var visual = mW.Host.Make("visual");
        // The renderer sits on a child of the object with the collider, so fading must reach below
        // m_Target.
        visual.SetParent(pillar, false);
        var renderer = visual.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Cube;
        renderer.Material = new Material(Shader.kLit, "stone") { Color = new Color(0.5f, 0.4f, 0.3f, 0.8f), RenderQueue = 2450 };
        var marker = pillar.AddComponent<UColliderObject>();
        marker.m_Target = pillar;
        Assert.Equal((0.25f, UColliderObject.EColliderType.eCT_Fade), (marker.m_Alpha, marker.m_Type));
        C.EnableCollision = true;

        mW.Frame();
        Assert.True(Distance > 9.7f, "pulled in to " + Distance);
        // The same material object is read again after the restore, which proves that it was
        // altered and put back, not exchanged.
        var m = renderer.Materials[0]!;
        Assert.Equal((Shader.kTransparentDiffuse, 0.25f), (m.Shader.Name, m.Color.A));
        Assert.Equal((0.5f, 0.4f, 0.3f), (m.Color.R, m.Color.G, m.Color.B));
        // every cast that met it faded it: five records of one renderer
        Assert.Equal(5, C.m_FadeRenderers.Count);
        // Casts after the first found the shader already swapped, so they recorded the transparent
        // one. Only the first record can hold the real shader, and restoring has to end with it;
        // ending with a later one would leave the object transparent.
        Assert.All(C.m_FadeMaterials.Skip(1), names => Assert.Equal([Shader.kTransparentDiffuse], names));

        mW.Frame();
        Assert.Equal(Shader.kTransparentDiffuse, m.Shader.Name);
        // Out of the casts' way, the pillar gets its values back in the next frame, and the
        // records are emptied with it.
        pillar.Transform.Position = new Vector3(20, 1.5f, -5);
        mW.Frame();
        Assert.Equal((Shader.kLit, 0.8f, 2450), (m.Shader.Name, m.Color.A, m.RenderQueue));
        Assert.Empty(C.m_FadeRenderers);
    }

    /// <summary>
    /// The ignore mask starts with all bits set and loses one bit for each ignored layer.
    /// </summary>
    [Fact]
    public void The_casts_hit_every_layer_until_one_is_ignored_and_the_mask_sets_each_bit_once()
    {
        Box("wall", -4, layer: 8);
        C.EnableCollision = true;
        Assert.Equal(-1, C.mIgnoreCastLayerMask);
        mW.Frame();
        Assert.Equal(3.15f, Distance, 3);

        C.AddIgnoreCastLayer("Wall");
        // A second add must change neither the mask nor the list. Subtracting 1 << 8 twice, for
        // example, would also disturb other bits.
        C.AddIgnoreCastLayer("Wall");
        C.AddIgnoreCastLayer("Nope");
        Assert.Equal(~(1 << 8), C.mIgnoreCastLayerMask);
        Assert.Equal([8], C.IgnoreCastLayer);
        Assert.True(mLog.Has("no layer is named Nope"));
        // With the wall ignored, the camera needs time to glide out; 400 frames bring it to the
        // 9.7 where a free line leaves it.
        mW.Frames(400);
        Assert.Equal(9.7f, Distance, 2);

        C.RmvIgnoreCastLayer("Wall");
        Assert.Equal(-1, C.mIgnoreCastLayerMask);
        C.AddIgnoreCastLayer("Wall");
        // Reset is tried with a layer ignored, so it has something to undo. The wall then blocks
        // again within one frame.
        C.ResetIgnoreCastLayer();
        Assert.Equal((-1, 0), (C.mIgnoreCastLayerMask, C.IgnoreCastLayer.Count));
        mW.Frame();
        Assert.Equal(3.15f, Distance, 3);
    }

    /// <summary>
    /// Besides the cast along the centre line, the camera casts along the corners of its near
    /// plane, so an object at the edge of the view can pull it in as well.
    /// </summary>
    [Fact]
    public void A_corner_cast_that_meets_what_the_centre_misses_pulls_the_camera_in_to_its_hit_on_the_centre_line()
    {
        C.EnableCollision = true;
        var right = mW.CameraObject.Transform.Right;
        var up = mW.CameraObject.Transform.Up;
        // a small post where only the upper-left corner cast passes, 5 along the line
        var at = kLook + new Vector3(0, 0, -5) - right * C.mHalfPlaneWidth + up * C.mHalfPlaneHeight;
        var post = Box("post", at.Z, new Vector3(0.1f, 0.1f, 0.1f), x: at.X);
        post.Transform.Position = at;
        // A control: the centre line passes the post by, so whatever pulls the camera in below
        // comes from a corner cast.
        Assert.False(mW.Host.Host.Physics.Linecast(kLook, kLook + new Vector3(0, 0, -10), out _, -1, false));

        mW.Frame();
        // The post is 0.1 deep around 5, so its face is at 4.95. A corner hit loses the near clip
        // once and gives 4.65, where a centre hit loses it twice.
        Assert.Equal(4.95f - 0.3f, C.GetCurrentStatus().mDistance, 2);
    }

    /// <summary>
    /// Hittable matters only for a box that is an actor; without Actor the box counts as ground
    /// unless it is a trigger.
    /// </summary>
    sealed record Pick(string Name, float Z, bool Actor, bool Hittable = true, bool Trigger = false);

    /// <summary>Boxes across the pick ray in the order given (the query's order), actors registered with the level.</summary>
    Dictionary<string, UActor> Picks(params Pick[] picks)
    {
        var actors = new Dictionary<string, UActor>();
        foreach (var p in picks)
        {
            var o = Box(p.Name, p.Z, new Vector3(1, 1, 0.5f));
            o.GetComponent<BoxCollider>()!.isTrigger = p.Trigger;
            if (!p.Actor)
                continue;
            var actor = new TestActor(o) { IsHittable = p.Hittable };
            // A hit object is traced back to its actor by its instance id, so the actor is
            // registered under the id of the object that holds the collider.
            ULevel.Instance!.ActorMgr.RegisterActor(o.InstanceId, actor);
            actors[p.Name] = actor;
        }
        // the pointer rests in the middle: the ray runs down the view's axis
        mW.Frame(i => i.SetButton(MouseButton.Left, true));
        // A tap is a press in one frame and a release in the next. HitTest uses the pointer, so
        // callers need both frames behind them.
        mW.Frame(i => i.SetButton(MouseButton.Left, false));
        return actors;
    }

    /// <summary>
    /// The view runs along +z and the boxes are 0.5 deep, so the ray enters a quarter before the
    /// centre: a box at 4 is hit at 3.75.
    /// </summary>
    static float FaceZ(float z) => z - 0.25f;

    /// <summary>
    /// HitTest takes whether actors are wanted and then whether ground is. With ground only, the
    /// list stays empty, yet the actor's face at −0.25 still wins as the nearest point.
    /// </summary>
    [Fact]
    public void A_ground_pick_keeps_its_ground_flag_against_a_nearer_actor_and_reports_the_nearest_point()
    {
        Picks(new("ground", 4, false), new("actor", 0, true));
        var r = C.HitTest(false, true);
        Assert.True(r.mHit && r.mHitGround);
        Assert.Empty(r.mHitObjs!);
        Assert.Equal(FaceZ(0), r.mHitPos.Z, 3);
    }

    /// <summary>
    /// Both triggers stand nearer than the ground, one of them a registered actor, and neither may
    /// supply the point or enter the list. The ground's face at 3.75 is the answer with and without
    /// actors wanted.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tap_through_a_trigger_zone_picks_the_ground_behind_it(bool hitObject)
    {
        var a = Picks(new("zone", 1, false, Trigger: true), new("ground", 4, false), new("zone actor", 2, true, Trigger: true));
        var r = C.HitTest(hitObject, true);
        Assert.True(r.mHit && r.mHitGround);
        Assert.Empty(r.mHitObjs!);
        Assert.Equal(FaceZ(4), r.mHitPos.Z, 3);
        Assert.NotNull(a["zone actor"]);
    }

    [Fact]
    public void A_pick_of_both_empties_the_actors_before_a_nearer_ground_hit_and_still_adds_the_farther_ones_after_it()
    {
        // Hits are handled in this order, not by distance. "first" is listed, the ground at 2 is
        // nearer and empties the list, "after" is then added although it is farther away, and
        // "shy" is skipped as not hittable.
        var a = Picks(new("first", 6, true), new("ground", 2, false), new("after", 8, true), new("shy", 7, true, Hittable: false));
        var r = C.HitTest(true, true);
        Assert.True(r.mHit && r.mHitGround);
        Assert.Equal([a["after"]], r.mHitObjs!);
        Assert.Equal(FaceZ(2), r.mHitPos.Z, 3);
    }

    [Fact]
    public void An_actor_pick_lists_the_actors_reports_the_nearest_point_and_keeps_the_last_point_when_nothing_is_hit()
    {
        var a = Picks(new("ground", 2, false), new("actor", 6, true));
        var r = C.HitTest(true, false);
        Assert.True(r.mHit);
        Assert.False(r.mHitGround);
        Assert.Equal([a["actor"]], r.mHitObjs!);
        // Ground was not asked for, so its flag stays off, but its face at 1.75 still gives the
        // point.
        Assert.Equal(FaceZ(2), r.mHitPos.Z, 3);

        // In the corner of the window the ray misses the boxes. The flags and the list start
        // afresh, while the point stays at its last value, so callers have to look at mHit before
        // they use it.
        mW.Frame(i => { i.MousePosition = new Vector2(5, 5); i.SetButton(MouseButton.Left, true); });
        mW.Frame(i => i.SetButton(MouseButton.Left, false));
        r = C.HitTest(true, true);
        Assert.False(r.mHit || r.mHitGround);
        Assert.Empty(r.mHitObjs!);
        Assert.Equal(FaceZ(2), r.mHitPos.Z, 3);

        // Asking for neither gives a null list, not an empty one.
        r = C.HitTest(false, false);
        Assert.Null(r.mHitObjs);
        Assert.Equal(FaceZ(2), r.mHitPos.Z, 3);
    }

    /// <summary>
    /// Layer masks reach the camera at once, while distances per layer are held back in the
    /// controller until culling by distance is switched on.
    /// </summary>
    [Fact]
    public void Cull_layers_and_distances_reach_the_camera_as_their_operations_say()
    {
        var cam = mW.Cam!;
        C.ResetCullLayer(true);
        Assert.Equal(~((1 << 5) | (1 << 9)), cam.CullingMask);
        C.ResetCullLayer(false);
        Assert.Equal(-1, cam.CullingMask);
        C.AddCullLayer("Wall");
        C.AddCullLayer("Nope");
        Assert.Equal(~(1 << 8), cam.CullingMask);
        C.RmvCullLayer("Wall");
        Assert.Equal(-1, cam.CullingMask);

        C.SetCullLayerByDistance("Wall", 12);
        C.SetCullLayerByDistance("Nope", 3);
        // The distance of 12 is stored but not applied yet, so the camera still shows its far clip
        // for the layer.
        Assert.Equal(cam.FarClip, cam.LayerCullDistances[8]);
        C.CullLayerByDistance = true;
        Assert.Equal((12f, true), (cam.LayerCullDistances[8], cam.LayerCullSpherical));
        // While culling by distance is on, a reset changes only the stored values. Switching it
        // off is what hands the 50 to the camera for each layer.
        C.ResetCullLayerByDistance(50);
        Assert.Equal(12f, cam.LayerCullDistances[8]);
        C.CullLayerByDistance = false;
        Assert.All(cam.LayerCullDistances, d => Assert.Equal(50f, d));
        // A negative distance stands for the camera's far clip.
        C.ResetCullLayerByDistance(-1);
        Assert.All(C.mCullDistances, d => Assert.Equal(cam.FarClip, d));

        C.SetViewDistance(333);
        C.EnableOcclusion(false);
        Assert.Equal((333f, false), (cam.FarClip, cam.UseOcclusionCulling));
    }

    /// <summary>
    /// Hiding clears the layer's bit and showing sets it. Flipping the bit instead would make "hide
    /// hide" draw the layer again.
    /// </summary>
    [Theory]
    // showing a shown layer or hiding a hidden one leaves it as it is
    [InlineData("show show", true)]
    [InlineData("hide hide", false)]
    [InlineData("hide show show", true)]
    [InlineData("show hide hide", false)]
    public void Showing_or_hiding_a_layer_again_keeps_it_as_it_is(string steps, bool drawn)
    {
        var cam = mW.Cam!;
        C.ResetCullLayer(false);
        foreach (string step in steps.Split(' '))
        {
            if (step == "show")
                C.RmvCullLayer("Wall");
            else
                C.AddCullLayer("Wall");
        }
        Assert.Equal(drawn, (cam.CullingMask & (1 << 8)) != 0);
        // the other layers are untouched
        Assert.Equal(-1, cam.CullingMask | (1 << 8));
    }

    [Fact]
    public void The_black_screen_draws_only_the_named_layers_each_once_and_a_second_call_extends_it_keeping_the_first_saved_state()
    {
        var cam = mW.Cam!;
        // Values unlike the black screen's own are set first, so the restore at the end cannot
        // pass by accident.
        cam.ClearFlags = CameraClear.DepthOnly;
        cam.BackgroundColor = new Color(1, 0, 0);
        cam.CullingMask = 0x0F0;
        C.RefreshSkillVFXPresention(["Wall", "Wall", "Nope"], 500);
        Assert.Equal((CameraClear.SolidColor, new Color(0, 0, 0, 1), 1 << 8), (cam.ClearFlags, cam.BackgroundColor, cam.CullingMask));
        Assert.True(mLog.Has("no layer is named Nope"));

        mTimerMs = 300;
        UTimer.Tick();
        // The second call starts a new 500 ms at 300 ms, so it runs until 800. The tick at 600
        // would have ended the first call but leaves the screen black; the one at 900 ends it.
        C.RefreshSkillVFXPresention(["UI"], 500);
        Assert.Equal(1 << 5, cam.CullingMask);
        mTimerMs = 300;
        UTimer.Tick();
        Assert.Equal(1 << 5, cam.CullingMask);
        Assert.NotEqual(0u, C.mBlackScreenTimeID);
        mTimerMs = 300;
        UTimer.Tick();
        // What comes back is the state from before the first call. Had the second call saved
        // again, the camera would be left black with layer 8 only.
        Assert.Equal((CameraClear.DepthOnly, new Color(1, 0, 0), 0x0F0, 0u), (cam.ClearFlags, cam.BackgroundColor, cam.CullingMask, C.mBlackScreenTimeID));

        C.RefreshSkillVFXPresention(null, 500);
        Assert.Equal(0x0F0, cam.CullingMask);
    }

    /// <summary>
    /// A controller without a camera must get through each of these calls without throwing.
    /// </summary>
    [Fact]
    public void Without_a_camera_the_collision_step_is_free_the_pick_is_the_reset_record_and_culling_does_nothing()
    {
        using var w = new CameraWorld(camera: false);
        var c = w.Controller;
        // −1 is the answer for a free line: no distance to pull in to.
        Assert.Equal(-1f, c.CheckCameraClipPlane(Vector3.Zero, new Vector3(0, 0, -10)));
        var r = c.HitTest(true, true);
        Assert.False(r.mHit);
        Assert.Null(r.mHitObjs);
        c.ResetCullLayer(true);
        c.AddCullLayer("Wall");
        c.SetViewDistance(3);
        c.EnableOcclusion(false);
        c.CullLayerByDistance = true;
        c.RefreshSkillVFXPresention(["Wall"], 10);
        Assert.Equal(0u, c.mBlackScreenTimeID);
        c.ResetCullLayerByDistance(0);
        // Without a camera there is no far clip to fall back on for a distance of 0, and 1024 is
        // used.
        Assert.All(c.mCullDistances, d => Assert.Equal(1024f, d));
    }
}
