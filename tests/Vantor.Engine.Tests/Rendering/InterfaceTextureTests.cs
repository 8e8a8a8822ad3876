/*
 * Exercises the recording backend's pixel storage and the interface draw path, judging both by
 * what the backend holds afterwards. The glyph test works on a bare RecordingBackend, while the
 * others start a TestHost, build a small scene, run frames and inspect the commands in LastFrame.
 * Render targets come from the static temporary pool, and RenderTexture.Active is static as well,
 * so the tests share process-wide state. The "Static" collection keeps them from running in
 * parallel with the other classes in it.
 */
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Tests.Support;
using Vantor.Engine.UI;

namespace Vantor.Engine.Tests.Rendering;

/// <summary>Created textures, interface shaders, render targets and read-backs on the recording backend.</summary>
[Collection("Static")]
public class InterfaceTextureTests
{
    /// <summary>
    /// A refused upload returns false, logs a warning and leaves the texture's earlier contents as
    /// they were.
    /// </summary>
    [Fact]
    public void Glyph_textures_take_whole_and_region_uploads_of_bottom_up_buffers_and_refuse_what_does_not_fit()
    {
        using var logs = new LogCapture();
        var rec = new RecordingBackend();
        var a8 = rec.CreateTexture(4, 2, TexelFormat.Alpha8, "Size:20")!;
        var rg = rec.CreateTexture(2, 2, TexelFormat.RG16, "Size:20 outline")!;
        // Alpha8 takes one byte per texel, 4 * 2 = 8, and RG16 takes two, 2 * 2 * 2 = 8.
        Assert.Equal((8, 8), (a8.ByteSize, rg.ByteSize));

        // row 0 is the bottom row; only the region x 1..2 of the top row goes up
        byte[] buffer = [1, 2, 3, 4, 5, 6, 7, 8];
        // The region arguments are x, y, width and height, and the source is still a buffer for
        // the whole texture, read at the region's own offsets. Texel (1, 1) is index 1 * 4 + 1 =
        // 5, so the values 6 and 7 land at indices 5 and 6 and the rest stays zero.
        Assert.True(rec.UploadPixels(a8, buffer, 1, 1, 2, 1));
        Assert.Equal(new byte[] { 0, 0, 0, 0, 0, 6, 7, 0 }, a8.GetPixels32()!.Select(c => c.R));
        Assert.True(rec.UploadPixels(a8, buffer));
        Assert.Equal(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }, a8.GetPixels32()!.Select(c => c.R));
        Assert.True(rec.UploadPixels(rg, [10, 11, 20, 21, 30, 31, 40, 41]));
        // An RG16 texel reads back with its first byte in red, green and blue and its second in
        // alpha. Texel 2 starts at byte 4, which gives 30 and 31.
        Assert.Equal(new Color32(30, 30, 30, 31), rg.GetPixels32()![2]);

        Assert.False(rec.UploadPixels(a8, buffer, 3, 1, 2, 1));  // runs past the right edge
        Assert.False(rec.UploadPixels(a8, buffer, 0, 0, 0, 1));  // empty
        Assert.False(rec.UploadPixels(a8, new byte[7]));          // short buffer
        // One warning is expected for each of the three refusals: x 3 plus width 2 passes the
        // width of 4, a width of 0 is empty, and 7 bytes are fewer than 8.
        Assert.Equal(3, logs.Lines.Count(l => l.Level == EngineLogLevel.Warning && l.Message.Contains("upload refused")));
        Assert.Equal(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }, a8.GetPixels32()!.Select(c => c.R));
        Assert.Null(rec.CreateTexture(0, 5, TexelFormat.Alpha8, "empty"));
    }

    [Fact]
    public void Interface_shaders_are_found_by_their_content_names_and_an_unknown_one_falls_back_with_one_warning()
    {
        using var logs = new LogCapture();
        using var t = new TestHost();
        foreach (string name in new[] { "Vantor/UI/UITextAlpha8", "Vantor/UI/TextOutlineRG16", "UI/Particles/Hidden", UIShaders.kGray, UIShaders.kFlowLight })
        {
            Assert.False(Shader.Find(name)!.IsMissing);
            // the asset registry the framework's shader manager asks knows them as well
            Assert.NotNull(Engine.Bundles.Shaders.Find(name));
        }
        var canvas = UITree.Canvas(t.World, "Canvas");
        var odd = new Material("Nowhere/Shader", "odd");
        var a = UITree.Image(canvas.SceneObject, "A", new(0.5f, 0.5f), Vector2.Zero, new(10, 10), Color.White);
        var b = UITree.Image(canvas.SceneObject, "B", new(0.5f, 0.5f), Vector2.Zero, new(10, 10), Color.White);
        var hidden = UITree.Image(canvas.SceneObject, "Hidden", new(0.5f, 0.5f), Vector2.Zero, new(10, 10), Color.White);
        var glyphs = UITree.Image(canvas.SceneObject, "Glyphs", new(0.5f, 0.5f), Vector2.Zero, new(10, 10), Color.White);
        // Both images share the unknown shader's material and two frames are run, so a warning
        // given per draw or per frame would break the single-line check at the end.
        a.Material = odd;
        b.Material = odd;
        hidden.Material = new Material(UIShaders.kHidden, "hide");
        var outline = new Material(UIShaders.kTextOutline, "Size:20");
        outline.SetColor(UIShaders.kOutlineColor, Color.Black);
        glyphs.Material = outline;

        t.Host.RunFrames(2);
        var draws = ((RecordingBackend)t.Host.Renderer).LastFrame!.Of<UIMeshCommand>().ToList();
        // Four images leave three draws: A and B fall back to the default interface shader, the
        // image with the hidden shader records nothing, and the glyphs keep the outline shader
        // along with its colour.
        Assert.Equal(["Vantor/UI/Default", "Vantor/UI/Default", "Vantor/UI/TextOutlineRG16"], draws.Select(d => d.Shader));
        Assert.Equal(Color.Black, draws[2].Colors[UIShaders.kOutlineColor]);
        Assert.Single(logs.Lines, l => l.Message.Contains("\"Nowhere/Shader\" not found"));
    }

    [Fact]
    public void The_temporary_pool_hands_out_by_size_and_depth_and_unloads_what_waits_too_long()
    {
        using var t = new TestHost();
        var a = RenderTexture.GetTemporary(64, 32, 16)!;
        var b = RenderTexture.GetTemporary(64, 32, 0)!;
        Assert.NotSame(a, b);
        Assert.Equal((16, 0), (a.Depth, b.Depth));
        RenderTexture.ReleaseTemporary(a);
        // A released texture is handed out again for the same size and depth. The next equal
        // request must get a different one, because the first is in use again.
        Assert.Same(a, RenderTexture.GetTemporary(64, 32, 16));
        Assert.NotSame(a, RenderTexture.GetTemporary(64, 32, 16));
        RenderTexture.ReleaseTemporary(b);
        // Only b waits in the pool here, so running past kKeepFrames destroys it. The two still in
        // use are a and the unnamed texture from the last request.
        t.Host.RunFrames(RenderTexturePool.kKeepFrames + 2);
        Assert.True(b.IsDestroyed);
        Assert.False(a.IsDestroyed);
        Assert.Equal(2, t.Host.RenderTexturePool.InUseCount);
        Assert.Null(RenderTexture.GetTemporary(-1, 5));
    }

    [Fact]
    public void A_camera_draws_its_canvas_into_its_target_a_raw_image_shows_it_and_read_backs_give_the_pixels()
    {
        using var t = new TestHost();
        var rec = (RecordingBackend)t.Host.Renderer;
        var rt = RenderTexture.GetTemporary(200, 100, 16)!;
        var cam = t.Make("PreviewCamera").AddComponent<Camera>();
        cam.TargetTexture = rt;
        // This value is also what the CopyFrom check at the end looks for.
        cam.Depth = 5;
        var onTarget = UITree.Canvas(t.World, "OnTarget");
        onTarget.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        onTarget.WorldCamera = cam;
        var stretched = UITree.Image(onTarget.SceneObject, "Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero, Color.Green);
        // Anchors at (0, 0) and (1, 1) with a zero size make the image fill its canvas, so its
        // bounds reveal the canvas size.
        stretched.RectTransform.AnchorMax = Vector2.One;
        var screen = UITree.Canvas(t.World, "Screen");
        var raw = UITree.Rect(screen.SceneObject, "Raw", new(0.5f, 0.5f), Vector2.Zero, new(400, 200)).SceneObject.AddComponent<RawImage>();
        raw.RenderTexture = rt;
        // Only the left half of the target is shown, hence a largest U of 0.5 in the drawn
        // vertices.
        raw.UVRect = new RectF(0, 0, 0.5f, 1);
        t.Make("MainCamera").AddComponent<Camera>();

        t.Host.RunFrame();
        var cmds = rec.LastFrame!.Commands.ToList();
        int begin = cmds.FindIndex(c => c is BeginTargetCommand b && b.TargetId == rt.InstanceId);
        int end = cmds.FindIndex(c => c is EndTargetCommand);
        var fill = cmds.OfType<UIMeshCommand>().First();
        var shown = cmds.OfType<UIMeshCommand>().Last();
        // The target has to be begun, filled and ended before the raw image samples it, otherwise
        // the screen would show contents from before this frame's fill.
        Assert.True(begin >= 0 && begin < cmds.IndexOf(fill) && cmds.IndexOf(fill) < end && end < cmds.IndexOf(shown));
        Assert.Equal(new RectF(0, 0, 200, 100), fill.Bounds);   // the canvas covers the target, not the screen
        // The raw image is centred on (640, 360), so a 400 by 200 rect starts at 640 - 200 = 440
        // and 360 - 100 = 260.
        Assert.Equal((rt.Texture.InstanceId, new RectF(440, 260, 400, 200)), (shown.TextureId, shown.Bounds));
        Assert.Equal(0.5f, shown.Vertices.Max(v => v.UV.X));

        // rendered on request outside the frame, the draws are kept apart
        cam.Render();
        Assert.Contains(rec.OffscreenFrames[^1].Commands, c => c is UIMeshCommand);

        // read the active target back into a 24-bit texture and out as 32-bit colours
        var pixels = new byte[rt.ByteSize];
        // Red holds the column and green the row, as a row is 200 * 4 = 800 bytes. Texel (3, 2)
        // starts at byte 1612, where 403 % 200 = 3 and 1612 / 800 = 2, which the read-back below
        // expects.
        for (int i = 0; i < pixels.Length; i += 4)
            (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = ((byte)(i / 4 % 200), (byte)(i / 800), 7, 255);
        rec.Upload(rt, pixels);
        RenderTexture.Active = rt;
        var copy = rec.CreateTexture(200, 100, TexelFormat.RGB24, "capture")!;
        // ReadPixels takes its source from RenderTexture.Active, so the target must be made active
        // first and is cleared again right afterwards.
        Assert.True(copy.ReadPixels(0, 0, 200, 100, 0, 0));
        RenderTexture.Active = null;
        Assert.True(copy.Apply());
        var c32 = copy.GetPixels32()!;
        Assert.Equal(new Color32(3, 2, 7, 255), c32[2 * 200 + 3]);
        c32[0] = new Color32(9, 9, 9, 9);
        Assert.True(copy.SetPixels32(c32));
        Assert.Equal(new Color32(9, 9, 9, 255), copy.GetPixels32()![0]);   // no alpha in 24 bits
        Assert.False(copy.ReadPixels(0, 0, 10, 10, 0, 0));                  // nothing active
        // Three colours cannot cover 200 * 100 texels, so the call is refused.
        Assert.False(copy.SetPixels32(new Color32[3]));

        // a copied camera takes every setting and the placement
        var other = t.Make("Copy").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(1, 2, 3);
        other.CopyFrom(cam);
        Assert.Equal((rt, 5f, new Vector3(1, 2, 3)), (other.TargetTexture, other.Depth, other.Transform.Position));
    }
}
