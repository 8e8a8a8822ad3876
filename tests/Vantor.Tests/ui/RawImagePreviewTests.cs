/*
 * Tests the raw image widget in three areas: actor previews, the box blur and the screen capture.
 * Each test opens its own WidgetScope and makes widgets with Image and actors with Actor.
 * CreatePreviewActor queues a job on UIManager, and a hand-made call to UIManager.Housekeeping
 * then renders the queued jobs through one shared preview camera that is otherwise disabled. A
 * PreviewProbe on that camera records the state during each render, which the tests compare with
 * the state left afterwards. The camera, the light and the job list are static, so a probe is
 * added after the scope exists and before the first Housekeeping call.
 */
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Physics;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;
using Vantor.UI;
using Vantor.UI.UILuaBehaviour;

namespace Vantor.Tests.UI;

/// <summary>Records, on the preview camera, what each render saw: the light's state and the scene lighting.</summary>
sealed class PreviewProbe : Behaviour
{
    /// <summary>
    /// Entries are in render order, so with two jobs index 0 is the job created first. The values
    /// are taken during the render because the light and the scene lighting are put back once the
    /// jobs are done.
    /// </summary>
    public readonly List<(bool LightActive, bool LightOn, Color Ambient, float Reflection, RenderTexture? Target, Vector3 CameraAt)> Renders = new();

    /// <summary>Called at each render as well, to look at more of what the render sees.</summary>
    public Action? Seen;

    /// <summary>
    /// Runs just before the camera draws, when the job's slot, light and lighting are already
    /// applied. The camera is looked up on the probe's own object, so the probe only works when it
    /// is attached to the preview camera's object.
    /// </summary>
    protected override void OnPreRender()
    {
        Seen?.Invoke();
        var cam = GetComponent<Camera>()!;
        Renders.Add((UIManager.UIPreviewLight!.ActiveSelf, UIManager.mUIPreviewLight!.Enabled, Host.Lighting.Ambient,
            Host.Lighting.ReflectionIntensity, cam.TargetTexture, cam.Transform.Position));
    }
}

/// <summary>
/// xUnit does not run tests of one collection in parallel, which these need because they share
/// UIManager's and UCore's static state.
/// </summary>
[Collection("Static")]
public class RawImagePreviewTests
{
    /// <summary>
    /// Gives the transform and Pos the same position, so the actor starts from one agreed place
    /// before the preview moves it to its slot.
    /// </summary>
    static FakeActor Actor(WidgetScope s, string name, Vector3 at)
    {
        var obj = new SceneObject(s.World, name);
        obj.Transform.Position = at;
        return new FakeActor { Obj = obj, Pos = at };
    }

    static PreviewProbe Probe() => UIManager.mCameraPreview!.SceneObject.AddComponent<PreviewProbe>();

    /// <summary>
    /// The default 100x50 rectangle matters to tests that check texture sizes, as a preview texture
    /// is twice the rectangle unless the screen bounds it.
    /// </summary>
    static ULuaRawImage Image(WidgetScope s, string name = "raw", Vector2? size = null) =>
        s.Widget<ULuaRawImage>(name, o => o.AddComponent<RawImage>(), size: size ?? new Vector2(100, 50));

    [Fact]
    public void The_interface_scene_has_the_preview_camera_on_its_orbit_and_slots_lie_100_apart()
    {
        using var s = new WidgetScope();
        // A slot lies at 10000 + 100 * index on both x and y with z at 0, so slot 3 gives 10300.
        Assert.Equal(new Vector3(10300, 10300, 0), UIManager.GetPreviewPosition(3));
        var cam = UIManager.mCameraPreview!;
        Assert.Equal(3f, cam.OrthographicSize);
        // The camera sees the UI_Preview layer alone, so an actor shows up only after it has been
        // put on that layer.
        Assert.Equal(1 << Layers.NameToLayer("UI_Preview"), cam.CullingMask);
        Assert.False(cam.Enabled);
        // elevation 45 at distance 30, looking at the origin
        Assert.True(Vector3.Distance(new Vector3(0, 30 * MathF.Sin(MathF.PI / 4), 30 * MathF.Cos(MathF.PI / 4)), cam.Transform.Position) < 1e-3f);
        // The dot product of two unit vectors is the cosine of the angle between them, so this
        // allows the camera to miss the origin by less than about 0.8 degrees.
        Assert.True(Vector3.Dot(Vector3.Normalize(-cam.Transform.Position), cam.Transform.Forward) > 0.9999f);
    }

    [Fact]
    public void Removing_the_first_job_moves_the_second_to_slot_0_once_and_each_job_renders_into_its_texture()
    {
        using var s = new WidgetScope();
        var probe = Probe();
        var a = Image(s, "a");
        var b = Image(s, "b");
        var first = Actor(s, "first", Vector3.Zero);
        var second = Actor(s, "second", new Vector3(1, 2, 3));
        a.CreatePreviewActor(first, "", 1, 0.6764706f, 0.6764706f, 0.6764706f, 0.429f, true, 0.82f, 0.77f, 0.72f, 1);
        b.CreatePreviewActor(second, "", 1, 0.6764706f, 0.6764706f, 0.6764706f, 0.429f, true, 0.82f, 0.77f, 0.72f, 1);
        // The second job gets slot 1 at (10100, 10100, 0), and the actor's own (1, 2, 3) is kept
        // as an offset from it.
        Assert.Equal(new Vector3(10101, 10102, 3), second.Obj!.Transform.Position);
        Assert.Equal(["UI_Preview"], second.Layers);

        UIManager.instance!.Housekeeping(1 / 60f);
        Assert.Equal([a.renderTex, b.renderTex], probe.Renders.Select(r => r.Target));
        // each render happens with the camera shifted to the job's slot
        Assert.True(probe.Renders[1].CameraAt.X > 10050 && probe.Renders[1].CameraAt.Y > 10050);
        Assert.False(UIManager.mCameraPreview!.Enabled);

        // Closing the first widget drops its job, which frees slot 0. Two rounds follow so that a
        // shift applied on every round would show: one move of -100 takes x from 10101 to 10001, a
        // second would take it to 9901.
        a.OnClose();
        UIManager.instance!.Housekeeping(1 / 60f);
        UIManager.instance!.Housekeeping(1 / 60f);
        Assert.Equal(new Vector3(10001, 10002, 3), second.Obj.Transform.Position);
        Assert.Equal(0, b.mRenderTask!.index);
        Assert.Null(a.renderTex);
    }

    [Fact]
    public void Each_job_renders_with_its_own_light_and_lighting_and_the_scene_gets_its_own_back()
    {
        using var s = new WidgetScope();
        var probe = Probe();
        var lighting = s.Panels.Ui.Host.Lighting;
        // These values differ from those of both jobs, so lighting left over from either job would
        // fail the last checks.
        lighting.Ambient = new Color(0.1f, 0.2f, 0.3f);
        lighting.ReflectionIntensity = 0.5f;
        var lit = Image(s, "lit");
        var dark = Image(s, "dark");
        // After the cube map path and the look-at height come the ambient colour, the reflection
        // strength, the light switch, and the light's colour and intensity. The two jobs differ in
        // all of these from the ambient colour on, so mixed-up settings are noticed.
        lit.CreatePreviewActor(Actor(s, "x", Vector3.Zero), "", 1, 0.9f, 0.8f, 0.7f, 0.25f, true, 1, 0, 0, 2);
        dark.CreatePreviewActor(Actor(s, "y", Vector3.Zero), "", 1, 0.5f, 0.5f, 0.5f, 0.75f, false, 0, 1, 0, 3);

        UIManager.instance!.Housekeeping(1 / 60f);

        Assert.Equal((true, true, new Color(0.9f, 0.8f, 0.7f, 1), 0.25f), (probe.Renders[0].LightActive, probe.Renders[0].LightOn, probe.Renders[0].Ambient, probe.Renders[0].Reflection));
        // With the switch off the light's object is inactive during the render, so whether the
        // light component is enabled makes no difference and is not compared.
        Assert.Equal((false, new Color(0.5f, 0.5f, 0.5f, 1), 0.75f), (probe.Renders[1].LightActive, probe.Renders[1].Ambient, probe.Renders[1].Reflection));
        // the light keeps the colour of the last job that used it
        Assert.Equal((new Color(1, 0, 0, 1), 2f), (UIManager.mUIPreviewLight!.Color, UIManager.mUIPreviewLight.Intensity));
        // Between rounds the light is held off by its component while its object stays active.
        // Both halves are checked because a job with its switch off deactivates the object, which
        // must be undone afterwards.
        Assert.True(UIManager.UIPreviewLight!.ActiveSelf);
        Assert.False(UIManager.mUIPreviewLight.Enabled);
        Assert.Equal((new Color(0.1f, 0.2f, 0.3f), 0.5f), (lighting.Ambient, lighting.ReflectionIntensity));
        Assert.Null(lighting.CustomReflection);
    }

    [Fact]
    public void A_cube_map_path_gives_the_job_its_cube_map_and_it_is_the_reflection_only_while_the_job_renders()
    {
        using var s = new WidgetScope();
        string folder = Path.Combine(s.Panels.Res, "preview_sky");
        Directory.CreateDirectory(folder);
        try
        {
            // A cross has four faces across and three down, so an 8x6 picture gives faces of 2x2
            // pixels, the size checked below. One solid colour makes the result independent of how
            // the faces are laid out.
            File.WriteAllBytes(Path.Combine(folder, "sky.png"), Vantor.Engine.Tests.Support.Png.Solid(8, 6, 200, 100, 50));
            File.WriteAllText(Path.Combine(folder, "sky.vcube"), "cross = \"sky.png\"\n");
            WidgetScope.ShippedContent();
            var probe = Probe();
            var w = Image(s);
            w.CreatePreviewActor(Actor(s, "x", Vector3.Zero), "preview_sky/sky.vcube", 1, 0.6764706f, 0.6764706f, 0.6764706f, 0.429f, true, 0.82f, 0.77f, 0.72f, 1);
            var cube = w.mRenderTask!.mCubeMap;
            Assert.NotNull(cube);
            Assert.Equal((2, new Color32(200, 100, 50, 255)), (cube!.Size, cube.GetPixel(4, 1, 1)));
            Cubemap? during = null;
            // The reflection is null again once Housekeeping returns, so it has to be read from
            // inside the render.
            probe.Seen = () => during = s.Panels.Ui.Host.Lighting.CustomReflection;
            UIManager.instance!.Housekeeping(1 / 60f);
            Assert.Same(cube, during);
            Assert.Null(s.Panels.Ui.Host.Lighting.CustomReflection);
        }
        finally
        {
            // Runs even when an assertion fails, so the sample sky does not stay behind in the
            // resource folder.
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Nothing_renders_without_the_preview_camera_or_an_actor_object()
    {
        using var s = new WidgetScope();
        var probe = Probe();
        var w = Image(s);
        var actor = Actor(s, "x", Vector3.Zero);
        w.CreatePreviewActor(actor, "", 1, 0.6764706f, 0.6764706f, 0.6764706f, 0.429f, true, 0.82f, 0.77f, 0.72f, 1);
        // The job stays queued while its actor's object is gone, and the round has to pass over it
        // without rendering.
        actor.Obj!.DestroyNow();
        UIManager.instance!.Housekeeping(1 / 60f);
        Assert.Empty(probe.Renders);

        // A live actor replaces the destroyed one, leaving the missing camera as the only reason
        // for the next round to render nothing.
        w.CreatePreviewActor(Actor(s, "y", Vector3.Zero), "", 1, 0.6764706f, 0.6764706f, 0.6764706f, 0.429f, true, 0.82f, 0.77f, 0.72f, 1);
        var camObj = UIManager.mCameraPreview!.SceneObject;
        var ambient = s.Panels.Ui.Host.Lighting.Ambient;
        camObj.DestroyNow();
        UIManager.instance!.Housekeeping(1 / 60f);
        Assert.Empty(probe.Renders);
        // A round that cannot render must not leave the job's ambient colour in the scene either.
        Assert.Equal(ambient, s.Panels.Ui.Host.Lighting.Ambient);
    }

    /// <summary>
    /// The scaled rectangle shrinks by one ratio until both sides fit the screen. 600x400 doubled
    /// is 1200x800, and the width limit of 1080 scales it by 0.9 to 1080x720. 400x600 doubled is
    /// 800x1200, and the height limit of 720 scales it by 0.6 to 480x720. 100x50 doubled already
    /// fits and stays 200x100.
    /// </summary>
    [Theory]
    [InlineData(600, 400, 2f, 1080, 1920, 1080, 720)]
    [InlineData(100, 50, 2f, 1280, 720, 200, 100)]
    [InlineData(400, 600, 2f, 1280, 720, 480, 720)]
    [InlineData(900, 900, 1f, 1280, 720, 720, 720)]
    public void The_preview_size_is_the_rectangle_times_the_factor_bounded_by_the_screen_keeping_the_aspect(
        float w, float h, float factor, int sw, int sh, float ew, float eh)
    {
        Assert.Equal(new Vector2(ew, eh), ULuaRawImage.PreviewSize(new RectF(0, 0, w, h), factor, sw, sh));
    }

    [Fact]
    public void A_new_preview_of_the_same_size_keeps_the_texture_and_the_slot_and_starts_unturned()
    {
        using var s = new WidgetScope();
        var w = Image(s, size: new Vector2(100, 50));
        var actor = Actor(s, "x", Vector3.Zero);
        w.CreatePreviewActor(actor, "", 1, 0.5f, 0.5f, 0.5f, 1, true, 1, 1, 1, 1);
        var tex = w.renderTex!;
        Assert.Equal((200, 100), (tex.Width, tex.Height));
        Assert.Equal(tex.Texture, w.rawImage!.Texture);
        // Turns the first job away from its starting state, so that a value carried over into the
        // next job would be seen.
        w.SetCameraAngle(90);
        w.SetRotateSpeed(0.5f, 0);
        var firstJob = w.mRenderTask;

        w.CreatePreviewActor(actor, "", 1, 0.5f, 0.5f, 0.5f, 1, true, 1, 1, 1, 1);
        Assert.Same(tex, w.renderTex);
        Assert.Equal((0f, 0f), (w.mRenderTask!.Angle_Y, w.mRenderTask.RotateSpeed));
        // The list holds the new job alone, so it replaced the old one instead of joining it, and
        // the actor stays in slot 0.
        Assert.Equal([w.mRenderTask], UIManager.mRenderTasks);
        Assert.NotSame(firstJob, w.mRenderTask);

        // A 60x60 rectangle doubles to 120x120, which no longer matches the 200x100 texture and
        // forces a new one.
        RectTransform.Of(w.SceneObject).SizeDelta = new Vector2(60, 60);
        w.CreatePreviewActor(actor, "", 1, 0.5f, 0.5f, 0.5f, 1, true, 1, 1, 1, 1);
        Assert.NotSame(tex, w.renderTex);
        Assert.Equal((120, 120), (w.tempX, w.tempY));
    }

    [Fact]
    public void The_look_at_height_comes_from_a_box_collider_when_none_is_given()
    {
        using var s = new WidgetScope();
        var w = Image(s);
        var actor = Actor(s, "x", Vector3.Zero);
        actor.Obj!.AddComponent<BoxCollider>().center = new Vector3(0, 1, 0);
        actor.Obj.Transform.LocalScale = new Vector3(1, 1.5f, 1);
        w.CreatePreviewActor(actor, "", 0, 0.5f, 0.5f, 0.5f, 1, true, 1, 1, 1, 1);
        // A height of 0 asks for the collider's centre, scaled by the object: 1 * 1.5 = 1.5. Any
        // collider is ignored below, where a height of 0.25 is given.
        Assert.Equal(1.5f, w.mRenderTask!.offset_Y);
        w.CreatePreviewActor(actor, "", 0.25f, 0.5f, 0.5f, 0.5f, 1, true, 1, 1, 1, 1);
        Assert.Equal(0.25f, w.mRenderTask!.offset_Y);
    }

    [Fact]
    public void The_view_turns_by_itself_once_per_1_over_speed_seconds_and_by_drags_in_manual_mode_only()
    {
        using var s = new WidgetScope();
        var w = Image(s);
        w.CreatePreviewActor(Actor(s, "x", Vector3.Zero), "", 1, 0.5f, 0.5f, 0.5f, 1, true, 1, 1, 1, 1);
        var job = w.mRenderTask!;
        w.SetRendererMode(1);
        // The first number is turns per second, so 0.25 means 90 degrees for each one-second step.
        // The second is a fixed tilt about z in degrees.
        w.SetRotateSpeed(0.25f, 10);
        Assert.Equal(10f, Rotations.ToEuler(w.Transform.LocalRotation).Z, 3);
        var angles = new List<float>();
        for (int i = 0; i < 5; i++)
        {
            w.Turn(1.0f);
            angles.Add(job.Angle_Y);
        }
        // 0, 90, 180, 270 and then the phase passes 1 and starts over
        Assert.Equal([0f, 90f, 180f, 270f, 360f], angles);
        // The fifth step reached a phase of exactly 1, which still counts as 360. This one would
        // be at 1.25 and so begins again at 0.
        w.Turn(1.0f);
        Assert.Equal(0f, job.Angle_Y);

        w.Turn(1.0f);
        // Going to mode 0 clears the angle together with the elapsed time, so a later automatic
        // turn begins from the front.
        w.SetRendererMode(0);
        Assert.Equal((0f, 0f), (job.Angle_Y, w.currentTime));

        // The manual speed is accepted in mode 2 alone; in mode 0 the call leaves it at 0.
        w.SetManualSpeed(3);
        Assert.Equal(0f, w.ManualSpeed);
        w.SetRendererMode(2);
        w.SetManualSpeed(3);
        // Only the horizontal part of the drag turns the view: 10 * 3 = 30 degrees, with the 5
        // ignored.
        w.EventListener.onDrag!(new Vector2(10, 5));
        Assert.Equal(30f, job.Angle_Y);
    }

    [Fact]
    public void A_missing_actor_is_refused_and_an_attached_part_joins_the_preview_layer()
    {
        using var s = new WidgetScope();
        var w = Image(s);
        s.ClearLog();
        // A null actor is logged and queues no job, which leaves UpdateActor without an actor to
        // work on, and that is logged too.
        w.CreatePreviewActor(null, "", 1, 0.5f, 0.5f, 0.5f, 1, true, 1, 1, 1, 1);
        w.UpdateActor();
        Assert.Equal(["[Warn]:传入的Actor对象为空", "[Error]:传入的Actor对象为空"], s.Log);
        Assert.Empty(UIManager.mRenderTasks);

        var actor = Actor(s, "x", Vector3.Zero);
        w.CreatePreviewActor(actor, "", 1, 0.5f, 0.5f, 0.5f, 1, true, 1, 1, 1, 1);
        // Raising the actor's event puts the actor on the preview layer again, hence the second
        // entry, so that a part attached later is visible to the preview camera.
        actor.GetAddChlidEvent!();
        Assert.Equal(["UI_Preview", "UI_Preview"], actor.Layers);
    }

    [Fact]
    public void The_facade_fills_trailing_defaults_and_refuses_once_closed()
    {
        using var s = new WidgetScope();
        var w = Image(s);
        var port = s.Port<ULuaRawImagePort>(w);
        Assert.Equal(UIType.RawImage, port.GetUIType());
        port.CreatePreviewActor(Actor(s, "x", Vector3.Zero), "", 1);
        var job = w.mRenderTask!;
        Assert.Equal((new Color(0.6764706f, 0.6764706f, 0.6764706f, 1), 0.429f, true, new Color(0.82f, 0.77f, 0.72f, 1), 1f),
            (job.ambColor, job.Intensity, job.SceneLight, job.difColor, job.difIntensity));

        // From here on the port logs a warning for each refused call and does not pass it to the
        // widget, so the angle stays 0.
        port.IsClose = true;
        s.ClearLog();
        port.SetCameraAngle(40);
        port.CaptureScreen();
        Assert.Equal(0f, job.Angle_Y);
        Assert.Equal(["[Warn]:ULuaRawImagePort_SetCameraAngle_对象被销毁仍调用接口", "[Warn]:ULuaRawImagePort_CaptureScreen_对象被销毁仍调用接口"], s.Log);
        // OnClose still works on a port marked closed: it removes the job and makes the image
        // fully transparent.
        port.OnClose();
        Assert.Empty(UIManager.mRenderTasks);
        Assert.Equal(0f, w.rawImage!.Color.A);
    }

    /// <summary>
    /// Slow reference for BlurImage that visits the whole box for each pixel. The divisor is always
    /// the full box size, because positions outside the image are clamped to the edge and counted
    /// again. Sums are divided as integers, which drops the remainder, and the source alpha is
    /// ignored.
    /// </summary>
    static Color32[] NaiveBlur(Color32[] img, int w, int h, int r)
    {
        var o = new Color32[img.Length];
        int n = (2 * r + 1) * (2 * r + 1);
        for (int i = 0; i < h; i++)
            for (int j = 0; j < w; j++)
            {
                int rs = 0, gs = 0, bs = 0;
                for (int dy = -r; dy <= r; dy++)
                    for (int dx = -r; dx <= r; dx++)
                    {
                        var p = img[Math.Clamp(i + dy, 0, h - 1) * w + Math.Clamp(j + dx, 0, w - 1)];
                        rs += p.R;
                        gs += p.G;
                        bs += p.B;
                    }
                o[i * w + j] = new Color32((byte)(rs / n), (byte)(gs / n), (byte)(bs / n), 255);
            }
        return o;
    }

    /// <summary>
    /// The last two cases have a radius larger than the image, where most of the box is clamped to
    /// the edges.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 1)]
    [InlineData(7, 5, 2)]
    [InlineData(4, 3, 6)]
    [InlineData(1, 1, 3)]
    public void The_box_blur_averages_the_clamped_box_with_integer_division_and_opaque_alpha(int w, int h, int r)
    {
        using var s = new WidgetScope();
        // The seed comes from the case's own numbers, so a failure repeats with the same pixels.
        var rnd = new Random(w * 31 + h * 7 + r);
        var img = Enumerable.Range(0, w * h).Select(_ => new Color32((byte)rnd.Next(256), (byte)rnd.Next(256), (byte)rnd.Next(256), (byte)rnd.Next(256))).ToArray();
        Assert.Equal(NaiveBlur(img, w, h, r), Image(s).BlurImage(img, w, h, r));
    }

    [Fact]
    public void A_corner_pixel_counts_its_edge_neighbours_again_and_radius_0_copies_with_alpha_255()
    {
        using var s = new WidgetScope();
        var w = Image(s);
        // 2x2: corner (0,0) sees itself 4 times, its two neighbours twice and the far corner once
        var img = new[] { new Color32(90, 0, 0, 7), new Color32(0, 9, 0, 7), new Color32(0, 0, 18, 7), new Color32(9, 9, 9, 7) };
        // The nine samples give red 369 / 9 = 41, green 27 / 9 = 3 and blue 45 / 9 = 5.
        Assert.Equal(new Color32((90 * 4 + 9) / 9, (9 * 2 + 9) / 9, (18 * 2 + 9) / 9, 255), w.BlurImage(img, 2, 2, 1)[0]);
        Assert.Equal(img.Select(p => p with { A = 255 }), w.BlurImage(img, 2, 2, 0));
        s.ClearLog();
        // Three pixels cannot fill a 2x2 image, so the call logs one line and returns an array of
        // the length it was given.
        Assert.Equal(3, w.BlurImage(img[..3], 2, 2, 1).Length);
        Assert.Single(s.Log);
    }

    [Fact]
    public void A_capture_at_scale_8_of_1280x720_is_160x90_and_a_scale_below_1_or_no_main_camera_captures_nothing()
    {
        using var s = new WidgetScope();
        var w = Image(s);
        UCore.MainCamera = s.Camera;
        try
        {
            s.ClearLog();
            // A scale of 0 is refused with one log line before any image is made.
            w.CaptureScreen(0, 1);
            Assert.Null(w.captureImage);
            Assert.Single(s.Log);

            w.CaptureScreen(8, 1);
            var tex = w.captureImage!;
            Assert.Equal((160, 90), (tex.Width, tex.Height));
            Assert.Same(tex, w.rawImage!.Texture);
            Assert.Equal(1f, w.rawImage.Color.A);
            // The capture works with a temporary camera and a pooled render texture, and neither
            // may outlive the call.
            Assert.Null(s.World.Find("Capture Camera"));
            Assert.Equal(0, s.Panels.Ui.Host.RenderTexturePool.InUseCount);

            w.CaptureScreen(8, 1);
            // The widget owns its captured texture and destroys it when the next capture takes its
            // place.
            Assert.True(tex.IsDestroyed);

            // Without a main camera the call keeps the previous picture instead of clearing it.
            UCore.MainCamera = null;
            var last = w.captureImage;
            w.CaptureScreen(8, 1);
            Assert.Same(last, w.captureImage);
        }
        finally
        {
            // MainCamera is static and would otherwise point at this scope's camera in later
            // tests.
            UCore.MainCamera = null;
        }
    }
}
