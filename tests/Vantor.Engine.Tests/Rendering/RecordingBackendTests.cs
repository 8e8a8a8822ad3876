/*
 * Checks the order and content of the commands recorded for a frame, how many frames are kept, and
 * how image and font bytes are loaded. The frame tests build a scene on a TestHost, run it and
 * read LastFrame through Rec, while the loading tests use a bare RecordingBackend. Objects are
 * often created in the opposite order to the one expected, so a pass that drew in creation order
 * would fail.
 */
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Tests.Support;

namespace Vantor.Engine.Tests.Rendering;

public class RecordingBackendTests
{
    /// <summary>
    /// The cast relies on TestHost running on the recording backend and throws if it ever uses
    /// another renderer.
    /// </summary>
    static RecordingBackend Rec(TestHost t) => (RecordingBackend)t.Host.Renderer;

    [Fact]
    public void Cameras_draw_by_depth_with_their_culling_mask_and_renderers_by_render_queue()
    {
        using var t = new TestHost();
        var overlay = t.Make("OverlayCam").AddComponent<Camera>();
        overlay.Depth = 5;
        overlay.ClearFlags = CameraClear.DepthOnly;
        // The masks are complements: this camera sees only layer 9 and the main one everything
        // else, so each mesh is drawn by one camera only.
        overlay.CullingMask = 1 << 9;
        var main = t.Make("MainCam").AddComponent<Camera>();
        main.BackgroundColor = Color.Blue;
        main.CullingMask = ~(1 << 9);

        var glass = Cube(t, "glass", 0, Material.kTransparentQueue);
        var wall = Cube(t, "wall", 0, Material.kOpaqueQueue);
        var effect = Cube(t, "effect", 9, Material.kOpaqueQueue);
        var off = Cube(t, "off", 0, Material.kOpaqueQueue);
        off.Enabled = false;
        wall.Transform.LocalPosition = new Vector3(1, 2, 3);

        t.Host.RunFrame();
        var cmds = Rec(t).LastFrame!.Commands;
        // Flattening the commands to strings lets one comparison check the whole sequence,
        // including that nothing extra was recorded.
        var names = cmds.Select(c => c switch
        {
            ClearCommand cl => cl.ColorBuffer ? "clear " + cl.Color : "clear depth",
            BeginCameraCommand b => "cam " + b.View.Name,
            MeshCommand m => "mesh " + m.ObjectName,
            EndCameraCommand => "end",
            _ => c.ToString(),
        }).ToList();

        // The frame first clears to black, then the main camera clears to its own blue. The
        // overlay, of higher depth, clears depth only and so keeps the picture beneath it. The
        // wall precedes the glass by queue, and the disabled cube is absent.
        Assert.Equal(new[]
        {
            "clear " + Color.Black, "clear " + Color.Blue, "cam MainCam", "mesh wall", "mesh glass", "end",
            "clear depth", "cam OverlayCam", "mesh effect", "end",
        }, names);
        var wallCmd = cmds.OfType<MeshCommand>().First(m => m.ObjectName == "wall");
        Assert.Equal(new Vector3(1, 2, 3), wallCmd.World.Translation);
        Assert.Equal(MeshShape.Cube, wallCmd.Shape);
    }

    /// <summary>
    /// Layer decides which camera sees the cube and queue decides its place among that camera's
    /// draws.
    /// </summary>
    static MeshRenderer Cube(TestHost t, string name, int layer, int queue)
    {
        var o = t.Make(name);
        o.Layer = layer;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Cube;
        r.Material = new Material("Unlit") { RenderQueue = queue, Color = Color.Red };
        return r;
    }

    [Fact]
    public void The_2D_pass_comes_after_the_cameras_in_sort_order_with_rects_textures_and_text()
    {
        using var t = new TestHost();
        t.Make("cam").AddComponent<Camera>();
        var tex = t.Host.Renderer.LoadTexture(Png.Solid(4, 2, 255, 0, 255), "magenta")!;
        Assert.Equal((4, 2), (tex.Width, tex.Height));

        var text = t.Make("label").AddComponent<TextGraphic>();
        text.Text = "Hello";
        // The text is made first but has the highest sort order, the image comes next with 1, and
        // the rect keeps its default and is drawn first.
        text.SortOrder = 2;
        text.Transform.Position = new Vector3(10, 20, 0);
        var image = t.Make("image").AddComponent<ImageGraphic>();
        image.Texture = tex;
        image.SortOrder = 1;
        var rect = t.Make("rect").AddComponent<RectGraphic>();
        rect.Color = Color.Green;
        rect.Size = new Vector2(30, 40);
        var empty = t.Make("empty").AddComponent<TextGraphic>(); // no text: nothing drawn

        t.Host.RunFrame();
        var cmds = Rec(t).LastFrame!.Commands;
        int end = cmds.ToList().FindIndex(c => c is EndCameraCommand);
        // There is one camera, so whatever follows its end command belongs to the 2D pass.
        var twoD = cmds.Skip(end + 1).ToList();

        Assert.Equal(3, twoD.Count);
        // The rect was never moved, so it starts at (0, 0), and its size gives the 30 by 40.
        Assert.Equal(new RectCommand(new RectF(0, 0, 30, 40), Color.Green), twoD[0]);
        Assert.Equal(tex.InstanceId, Assert.IsType<TextureCommand>(twoD[1]).TextureId);
        var tc = Assert.IsType<TextCommand>(twoD[2]);
        Assert.Equal(("Hello", new Vector2(10, 20), EngineFonts.kDefaultFontFile), (tc.Text, tc.Position, tc.FontName));
    }

    [Fact]
    public void Each_frame_is_kept_separately_and_only_the_latest_frames_are_kept()
    {
        using var t = new TestHost();
        var rect = t.Make("r").AddComponent<RectGraphic>();
        t.Host.RunFrame();
        rect.Enabled = false;
        // With the first frame this makes kKeptFrames + 3 frames in all. The index counts every
        // frame run, starting at 1, while the list stays at kKeptFrames, so the only frame with
        // the rect has been dropped.
        t.Host.RunFrames(RecordingBackend.kKeptFrames + 2);
        var rec = Rec(t);
        Assert.Equal(RecordingBackend.kKeptFrames, rec.Frames.Count);
        Assert.Equal(RecordingBackend.kKeptFrames + 3, rec.LastFrame!.Index);
        Assert.Empty(rec.LastFrame.Of<RectCommand>());
    }

    /// <summary>
    /// Unreadable bytes must give null and not an exception, for an empty array as well as for 24
    /// bytes of no known format.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24 })]
    public void Bytes_that_are_no_image_or_font_load_nothing(byte[] bytes)
    {
        var rec = new RecordingBackend();
        Assert.Null(rec.LoadTexture(bytes, "x"));
        Assert.Null(rec.LoadFont(bytes, 16, "x"));
    }

    [Fact]
    public void The_shipped_font_is_copied_beside_the_engine()
    {
        // The path is passed as the message so that a failure shows where the font was looked for.
        Assert.True(File.Exists(EngineFonts.DefaultFontPath), EngineFonts.DefaultFontPath);
        var bytes = File.ReadAllBytes(EngineFonts.DefaultFontPath);
        Assert.NotNull(new RecordingBackend().LoadFont(bytes, 16, "dejavu"));
        // The licence text has to be copied to the output along with the font.
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, "Fonts", "LICENSE-DejaVu.txt")));
    }
}
