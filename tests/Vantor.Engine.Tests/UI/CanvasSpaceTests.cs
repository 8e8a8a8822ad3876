/*
 * Places canvases on the screen, before a camera and in the world, then compares corners,
 * positions, draw commands and hits with numbers worked out by hand. World y grows upwards while
 * screen y grows downwards, so several expectations contain 720 minus a height. Tests that look at
 * drawing must run a frame first, because the recording backend offers the last finished frame.
 * The group and mask tests check drawing and raycasts together, since both have to follow the same
 * tree.
 */
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.Tests.Support;
using Vantor.Engine.UI;

namespace Vantor.Engine.Tests.UI;

/// <summary>World placement of canvases, canvas groups and masks on the recording screen.</summary>
public class CanvasSpaceTests
{
    /// <summary>
    /// Turns the camera half a circle about Y so that it looks along -Z. The size of 360 is half
    /// the visible height, which makes 720 units from bottom to top; it has no bearing on the
    /// perspective case.
    /// </summary>
    static Camera FacingMinusZ(TestHost t, bool orthographic)
    {
        var cam = t.Make("UICamera").AddComponent<Camera>();
        cam.Orthographic = orthographic;
        cam.OrthographicSize = 360;
        cam.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        return cam;
    }

    /// <summary>
    /// The rectangle is inset by 10 at each side and 20 at top and bottom. On 1280x720 this gives x
    /// 10..1270 and y 20..700; at 1920x1080 the scale is 1.5, so 10 becomes 15 and 20 becomes 30.
    /// Before the camera the origin is in the middle, hence -640 + 10 = -630 and -360 + 20 = -340.
    /// </summary>
    public static TheoryData<string, int, int, float[]> Corners => new()
    {
        // canvas kind, screen, expected BL, TL, TR, BR (x, y, z each)
        { "overlay", 1280, 720, [10, 20, 0, 10, 700, 0, 1270, 700, 0, 1270, 20, 0] },
        { "overlay", 1920, 1080, [15, 30, 0, 15, 1050, 0, 1905, 1050, 0, 1905, 30, 0] },
        // an orthographic camera of size 360 looking along -Z: one world unit per canvas unit at either size
        { "camera", 1280, 720, [-630, -340, -100, -630, 340, -100, 630, 340, -100, 630, -340, -100] },
        { "camera", 1920, 1080, [-630, -340, -100, -630, 340, -100, 630, 340, -100, 630, -340, -100] },
    };

    [Theory]
    [MemberData(nameof(Corners))]
    public void World_corners_of_a_stretched_rectangle_run_bottom_left_top_left_top_right_bottom_right(string kind, int w, int h, float[] expected)
    {
        using var t = new TestHost();
        var screen = (RecordingBackend)t.Host.Renderer;
        screen.ScreenWidth = w;
        screen.ScreenHeight = h;
        var canvas = UITree.Canvas(t.World, "Canvas");
        canvas.SceneObject.AddComponent<CanvasScaler>();
        if (kind == "camera")
        {
            canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
            canvas.WorldCamera = FacingMinusZ(t, orthographic: true);
        }
        // With stretched anchors a negative size shrinks the rectangle: -20 across and -40 down
        // are split evenly between opposite sides because the pivot is central.
        var rect = UITree.Rect(canvas.SceneObject, "Stretched", Vector2.Zero, Vector2.Zero, new(-20, -40), new(0.5f, 0.5f));
        rect.AnchorMax = Vector2.One;

        var corners = rect.GetWorldCorners();
        for (int i = 0; i < 4; i++)
            for (int k = 0; k < 3; k++)
                Assert.Equal(expected[i * 3 + k], k == 0 ? corners[i].X : k == 1 ? corners[i].Y : corners[i].Z, 2);
        // the transform agrees: the pivot sits in the middle of the corners
        Assert.True(Vector3.Distance((corners[0] + corners[2]) / 2, rect.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void Local_positions_follow_the_rectangle_and_write_back_into_the_anchored_position()
    {
        using var t = new TestHost();
        var canvas = UITree.Canvas(t.World, "Canvas");
        var parent = UITree.Rect(canvas.SceneObject, "Parent", Vector2.Zero, new(100, 100), new(400, 200), Vector2.Zero);
        var child = UITree.Rect(parent.SceneObject, "Child", Vector2.One, new(-10, -10), new(20, 20), new(0.5f, 0.5f));
        // the pivot is 10 left of and 10 below the parent's upper-right corner, measured from the parent's pivot
        Assert.Equal(new Vector3(390, 190, 0), child.Transform.LocalPosition);
        // The parent's pivot is its lower-left corner at (100, 100) in the world, so 390 + 100 and
        // 190 + 100.
        Assert.Equal(new Vector3(490, 290, 0), child.Transform.Position);
        child.Transform.LocalPosition = new Vector3(0, 0, 5);
        // The anchor is at (400, 200) from the parent's pivot, so a local position of zero means
        // (-400, -200) from the anchor. The depth of 5 has no place in the anchored position.
        Assert.Equal(new Vector2(-400, -200), child.AnchoredPosition);
        // The pivot is now at world (100, 100), so the 20x20 square spans 90..110 both ways; its
        // top edge at 110 becomes 720 - 110 = 610 on screen.
        Assert.Equal(new RectF(90, 610, 20, 20), child.ScreenRect);
        child.Transform.Position = new Vector3(300, 200, 0);
        // World (300, 200) is (200, 100) from the parent's pivot, and taking off the anchor's
        // (400, 200) leaves (-200, -100).
        Assert.Equal(new Vector2(-200, -100), child.AnchoredPosition);

        // screen points come back in the rectangle's own units, turned with it
        Assert.True(child.ScreenPointToLocal(new Vector2(300, 720 - 200), null, out var local));
        Assert.Equal(Vector2.Zero, local);
        child.Transform.SetLocalEuler(new Vector3(0, 0, 90));
        Assert.True(child.ScreenPointToLocal(new Vector2(300, 720 - 210), null, out local));
        // The point lies 10 above the pivot. After the quarter turn the rectangle's own x axis
        // points up, so the offset is read as (10, 0).
        Assert.Equal(10f, local.X, 3);
        Assert.Equal(0f, local.Y, 3);

        parent.SceneObject.SetSiblingIndex(0);
        Assert.Equal(0, parent.SceneObject.SiblingIndex);
    }

    [Fact]
    public void A_world_canvas_is_drawn_inside_the_camera_pass_and_hit_through_its_event_camera()
    {
        using var t = new TestHost();
        var cam = FacingMinusZ(t, orthographic: false);
        cam.FieldOfView = 60;
        var canvas = UITree.Canvas(t.World, "World");
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.WorldCamera = cam;
        // In world space canvas units are world units, so the panel is 4 wide and 2 high, ten
        // units before the camera.
        RectTransform.Of(canvas.SceneObject).SizeDelta = new(4, 2);
        canvas.Transform.LocalPosition = new Vector3(0, 0, -10);
        var img = UITree.Image(canvas.SceneObject, "Panel", new(0.5f, 0.5f), Vector2.Zero, new(4, 2), Color.Red);

        t.Host.RunFrame();
        var cmds = ((RecordingBackend)t.Host.Renderer).LastFrame!.Commands;
        int begin = cmds.ToList().FindIndex(c => c is BeginCameraCommand);
        int mesh = cmds.ToList().FindIndex(c => c is UIMeshCommand);
        int end = cmds.ToList().FindIndex(c => c is EndCameraCommand);
        // The mesh must come between the camera's begin and end commands; outside them it would
        // not belong to that camera's pass.
        Assert.True(begin < mesh && mesh < end);
        var m = (UIMeshCommand)cmds[mesh];
        Assert.True(m.World);
        // Vertices of a world canvas are in world space: the lower-right corner is half the size
        // away from the centre at (0, 0, -10).
        Assert.Contains(m.Vertices, v => Vector3.Distance(v.Position, new Vector3(2, -1, -10)) < 1e-4f);
        Assert.Same(img, t.Host.Interface.Raycast(new Vector2(640, 360)));
        Assert.True(img.RectTransform.ScreenPointToLocal(new Vector2(640, 360), cam, out var local));
        Assert.True(local.Length() < 1e-3f);
        // At distance 10 with a 60 degree view the panel covers about 125 pixels to each side of
        // the middle and 62 up and down, so this corner misses it.
        Assert.Null(t.Host.Interface.Raycast(new Vector2(20, 20)));
    }

    [Fact]
    public void Canvas_groups_multiply_into_vertex_colours_and_can_let_the_pointer_through()
    {
        using var t = new TestHost();
        var canvas = UITree.Canvas(t.World, "Canvas");
        var outer = UITree.Rect(canvas.SceneObject, "Outer", new(0.5f, 0.5f), Vector2.Zero, new(400, 400)).SceneObject;
        var group = outer.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        var inner = UITree.Rect(outer, "Inner", new(0.5f, 0.5f), Vector2.Zero, new(400, 400)).SceneObject;
        inner.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var img = UITree.Image(inner, "Child", new(0.5f, 0.5f), Vector2.Zero, new(100, 100), Color.White with { A = 0.8f });

        // Draws a fresh frame and reads the image's final alpha. Single also requires that the
        // image is the one thing drawn, as the groups have no picture of their own.
        byte Alpha()
        {
            t.Host.RunFrame();
            return ((RecordingBackend)t.Host.Renderer).LastFrame!.Of<UIMeshCommand>().Single().Vertices[0].Color.A;
        }

        Assert.Equal((byte)51, Alpha()); // 204 x 0.25
        img.CrossFadeAlpha(0.5f, 0f, true);
        // The fade multiplies as well: 204 x 0.25 x 0.5 = 25.5, which is rounded up to 26.
        Assert.Equal((byte)26, Alpha());
        inner.GetComponent<CanvasGroup>()!.IgnoreParentGroups = true;
        // Without the outer group's 0.5 the result is 204 x 0.5 x 0.5, the same 51 as before the
        // fade but made of other factors.
        Assert.Equal((byte)51, Alpha());
        Assert.Same(img, t.Host.Interface.Raycast(new(640, 360)));
        group.BlocksRaycasts = false;
        // the inner group ignores its parents, so it blocks again
        Assert.Same(img, t.Host.Interface.Raycast(new(640, 360)));
        inner.GetComponent<CanvasGroup>()!.IgnoreParentGroups = false;
        // The inner group listens to its parents again, and the outer one lets the pointer
        // through, so nothing is left to hit.
        Assert.Null(t.Host.Interface.Raycast(new(640, 360)));
        group.Alpha = 0;
        // At zero alpha the image yields no draw command at all, rather than an invisible one.
        Assert.Empty(RunAndDraws(t));
    }

    /// <summary>
    /// Runs one frame first, so the commands returned reflect changes made just before the call.
    /// </summary>
    static List<UIMeshCommand> RunAndDraws(TestHost t)
    {
        t.Host.RunFrame();
        return ((RecordingBackend)t.Host.Renderer).LastFrame!.Of<UIMeshCommand>().ToList();
    }

    [Fact]
    public void A_rectangle_mask_clips_what_is_below_it_when_drawn_and_when_hit()
    {
        using var t = new TestHost();
        var canvas = UITree.Canvas(t.World, "Canvas");
        var viewport = UITree.Image(canvas.SceneObject, "Viewport", new(0.5f, 0.5f), Vector2.Zero, new(200, 100), Color.Blue); // x 540..740, y 310..410
        // The mask applies to what is below it and not to the viewport's own image, whose clip is
        // expected to be null.
        viewport.SceneObject.AddComponent<RectMask>();
        var half = UITree.Image(viewport.SceneObject, "HalfIn", new(0.5f, 0.5f), new(150, 0), new(200, 100), Color.Red);  // x 690..890
        UITree.Image(viewport.SceneObject, "Out", new(0.5f, 0.5f), new(400, 0), new(100, 100), Color.Green);             // x 940..1040
        var inner = UITree.Rect(viewport.SceneObject, "Inner", new(0.5f, 0.5f), new(-50, 0), new(200, 40)).SceneObject;  // x 490..690, y 340..380
        inner.AddComponent<RectMask>();
        var deep = UITree.Image(inner, "Deep", new(0.5f, 0.5f), Vector2.Zero, new(400, 400), Color.White);

        var draws = RunAndDraws(t);
        // "Out" lies wholly outside and gives no command. "HalfIn" carries the viewport's whole
        // rectangle as its clip, and "Deep" the overlap of both masks: x 540..690 and y 340..380,
        // which is 150 by 40.
        Assert.Equal([(RectF?)null, new RectF(540, 310, 200, 100), new RectF(540, 340, 150, 40)], draws.Select(d => d.Clip));
        Assert.Equal([Color.Blue.ToColor32(), Color.Red.ToColor32(), Color.White.ToColor32()], draws.Select(d => d.Vertices[0].Color));
        Assert.Same(half, t.Host.Interface.Raycast(new(700, 360)));
        Assert.Null(t.Host.Interface.Raycast(new(800, 360)));      // on the red image, outside the viewport
        Assert.Same(deep, t.Host.Interface.Raycast(new(600, 360)));
        Assert.Same(viewport, t.Host.Interface.Raycast(new(600, 320))); // outside the inner mask: the viewport itself
        viewport.SceneObject.GetComponent<RectMask>()!.Enabled = false;
        // A disabled mask stops limiting hits: the same point found nothing while it was enabled.
        Assert.Same(half, t.Host.Interface.Raycast(new(800, 360)));
    }
}
