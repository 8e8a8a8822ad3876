/*
 * Builds one scene in the real window, captures frames 0, 15 and 30, and compares single pixels
 * with colours worked out from the layout. The scene is set up inside window.Run, where the host
 * is available, and the captures are checked after it returns. The helpers place everything by
 * top-left screen pixel, so expected positions follow directly from the numbers passed in. Only
 * the tweened square moves, so frame 0 serves for all static checks and the later two for the
 * tween.
 */
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Hosting;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.Tests.Support;
using Vantor.Engine.Tweening;
using Vantor.Engine.UI;

namespace Vantor.Engine.Tests.UI;

/// <summary>
/// The toolkit's drawing in the real window (640x360, a canvas of one unit per pixel): sliced and filled
/// images, a camera's render texture on a raw image, both glyph shaders, a mask and a tween.
/// </summary>
[Collection("Window")]
public class ToolkitWindowTests(WindowFixture window)
{
    /// <summary>A rectangle whose top-left corner is at screen pixel (x, y).</summary>
    static RectTransform At(SceneObject parent, string name, float x, float y, float w, float h) =>
        UITree.Rect(parent, name, new(0, 1), new(x, -y), new(w, h), new(0, 1));

    /// <summary>
    /// Coordinates are those of At: y is given downwards from the canvas top and negated there for
    /// the anchored position.
    /// </summary>
    static T Add<T>(SceneObject parent, string name, float x, float y, float w, float h, Color color) where T : Graphic, new()
    {
        var g = At(parent, name, x, y, w, h).SceneObject.AddComponent<T>();
        g.Color = color;
        return g;
    }

    /// <summary>
    /// Calls at(x, y) for each texel and stores it row by row, at y * size + x. Apply has to follow
    /// SetPixels32 before the texture is drawn.
    /// </summary>
    static Texture Pixels32(GameHost host, int size, Func<int, int, Color32> at)
    {
        var tex = host.Renderer.CreateTexture(size, size, TexelFormat.RGBA32, "frame")!;
        var px = new Color32[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                px[y * size + x] = at(x, y);
        tex.SetPixels32(px);
        tex.Apply();
        return tex;
    }

    static readonly Color32 kYellow = new(255, 255, 0), kRed = new(255, 0, 0), kWhite = new(255, 255, 255);

    [WindowFact]
    public void Sliced_filled_raw_glyph_masked_and_tweened_images_draw_where_they_should()
    {
        if (!Display.Require())
            return;
        // One path per captured frame; frame f is stored at index f / 15.
        string[] shots = new[] { 0, 15, 30 }.Select(f => Pixels.NewCapturePath(nameof(ToolkitWindowTests) + "_frame" + f)).ToArray();
        window.Run(host =>
        {
            var w = host.World;
            w.LoadScene("toolkit");
            var canvas = UITree.Canvas(w, "Canvas").SceneObject;

            // a 16x16 frame: yellow 4x4 corners, red edges, white middle
            var frameTex = Pixels32(host, 16, (x, y) =>
                (x < 4 || x >= 12) && (y < 4 || y >= 12) ? kYellow : x < 4 || x >= 12 || y < 4 || y >= 12 ? kRed : kWhite);
            var frame = new Sprite("frame", frameTex, new RectF(0, 0, 16, 16)) { Border = new Vector4(4, 4, 4, 4) };
            // Three sizes share one sprite, so a border that stretched with the image would put
            // the wrong colour at the points sampled below.
            foreach (var (x, wd, ht) in new[] { (10, 40, 40), (60, 80, 40), (150, 120, 60) })
            {
                var img = Add<Image>(canvas, "Frame" + wd, x, 10, wd, ht, Color.White);
                img.Sprite = frame;
                img.Type = ImageType.Sliced;
            }

            foreach (var (i, amount) in new[] { (0, 0.3f), (1, 0.6f), (2, 0.9f) })
            {
                // The filled part ends at 300 + 200 x amount: columns 360, 420 and 480.
                var bar = Add<Image>(canvas, "Bar" + i, 300, 10 + 20 * i, 200, 12, Color.Green);
                bar.Type = ImageType.Filled;
                bar.FillMethod = FillMethod.Horizontal;
                bar.FillAmount = amount;
            }

            // a camera draws a cyan top-left quarter on magenta into its target; a raw image shows it
            var target = RenderTexture.GetTemporary(64, 64, 16)!;
            var cam = new SceneObject(w, "TargetCamera").AddComponent<Camera>();
            cam.TargetTexture = target;
            cam.BackgroundColor = Color.FromBytes(200, 0, 200);
            var onTarget = UITree.Canvas(w, "OnTarget");
            onTarget.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
            onTarget.WorldCamera = cam;
            // Anchors from (0, 0.5) to (0.5, 1) with zero size cover the left half and the top
            // half. On the 128 x 64 raw image that is x 10 to 74 and y 100 to 132.
            var quarter = UITree.Rect(onTarget.SceneObject, "Quarter", new(0, 0.5f), Vector2.Zero, Vector2.Zero, Vector2.Zero);
            quarter.AnchorMax = new Vector2(0.5f, 1);
            quarter.SceneObject.AddComponent<Image>().Color = Color.FromBytes(0, 255, 255);
            Add<RawImage>(canvas, "Raw", 10, 100, 128, 64, Color.White).RenderTexture = target;

            // one channel: the left half covered, drawn in orange
            var a8 = host.Renderer.CreateTexture(8, 8, TexelFormat.Alpha8, "alpha")!;
            // The first four texels of each row of eight are covered, so at 8 pixels a texel the
            // colour ends at x 192.
            host.Renderer.UploadPixels(a8, Enumerable.Range(0, 64).Select(i => i % 8 < 4 ? (byte)255 : (byte)0).ToArray());
            var text8 = Add<Image>(canvas, "Alpha8", 160, 100, 64, 64, Color.FromBytes(255, 128, 0));
            text8.Texture = a8;
            text8.Material = new Material(UIShaders.kTextAlpha8, "Size:8");

            // two channels: a 4x4 glyph in a 2-texel outline ring, outline blue, glyph in vertex white
            var rg = host.Renderer.CreateTexture(12, 12, TexelFormat.RG16, "outline")!;
            var rgData = new byte[12 * 12 * 2];
            for (int y = 0; y < 12; y++)
                for (int x = 0; x < 12; x++)
                {
                    bool glyph = x is >= 4 and < 8 && y is >= 4 and < 8;
                    bool ring = x is >= 2 and < 10 && y is >= 2 and < 10;
                    // Two bytes a texel: the glyph first, then the ring, which is also set under
                    // the glyph. At 96 / 12 = 8 pixels a texel the glyph spans x 272 to 304 and
                    // the ring 256 to 320.
                    rgData[(y * 12 + x) * 2] = glyph ? (byte)255 : (byte)0;
                    rgData[(y * 12 + x) * 2 + 1] = ring ? (byte)255 : (byte)0;
                }
            host.Renderer.UploadPixels(rg, rgData);
            var outlined = Add<Image>(canvas, "Outline", 240, 100, 96, 96, Color.White);
            outlined.Texture = rg;
            var outlineMat = new Material(UIShaders.kTextOutline, "Size:12");
            outlineMat.SetColor(UIShaders.kOutlineColor, Color.Blue);
            outlined.Material = outlineMat;

            // a list of rows of 30 under a 60 high viewport: the third row is cut off
            var viewport = At(canvas, "Viewport", 360, 100, 100, 60);
            viewport.SceneObject.AddComponent<RectMask>();
            // Rows start at y 100, 130 and 160, and the viewport ends at 160. Row 2 is red, so
            // without the mask the sample at y 175 would be red instead of black.
            for (int i = 0; i < 5; i++)
                Add<Image>(viewport.SceneObject, "Row" + i, 0, 30 * i, 100, 30, i % 2 == 0 ? Color.Red : Color.FromBytes(255, 255, 0));

            var slider = Add<Image>(canvas, "Slider", 480, 250, 20, 20, Color.White);
            var runner = new TweenRunner();
            // stepped by 1/60 s per frame: the window's own clock is real time
            var rect = slider.RectTransform;
            var tween = Tweens.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, new Vector2(600, -250), 0.5f);
            tween.SetTarget(rect);
            // The tween gets this runner before Play, so that the Update calls in the loop drive
            // it by fixed steps. 30 steps of 1/60 s make up its 0.5 s.
            tween.mRunner = runner;
            tween.Play();

            for (int f = 0; f <= 30; f++)
            {
                // Frame 0 is drawn before any step, so the first capture shows the square at its
                // start, x 480.
                if (f > 0)
                    runner.Update(TweenPhase.Normal, 1f / 60f, 1f / 60f);
                // The request comes before RunFrame so that it applies to the frame about to be
                // drawn.
                if (f % 15 == 0)
                    host.RequestScreenshot(shots[f / 15]);
                host.RunFrame();
            }
            // Released only after the last frame, because the camera draws into the target for as
            // long as frames run.
            RenderTexture.ReleaseTemporary(target);
            w.LoadScene("empty");
            return 0;
        });

        // Each point lies inside its 4 pixel border or in the middle. For the 40 x 40 frame at x
        // 10 they are (11, 11), (48, 48), (30, 11) and (30, 30). The capture is kept because later
        // checks read it again.
        foreach (var (x, wd, ht) in new[] { (10, 40, 40), (60, 80, 40), (150, 120, 60) })
            Pixels.AssertColours(shots[0] + "", [
                (x + 1, 11, 255, 255, 0, "top-left corner of " + wd),
                (x + wd - 2, 10 + ht - 2, 255, 255, 0, "bottom-right corner of " + wd),
                (x + wd / 2, 11, 255, 0, 0, "top edge of " + wd),
                (x + wd / 2, 10 + ht / 2, 255, 255, 255, "middle of " + wd),
            ], keep: true);
        // Scans the middle row of each bar for the first column that is not green, allowing one
        // pixel either way for rounding at the edge.
        foreach (var (i, amount) in new[] { (0, 0.3f), (1, 0.6f), (2, 0.9f) })
            Assert.InRange(Pixels.FirstColumnNot(shots[0], 16 + 20 * i, 300, 520, 0, 255, 0), 300 + (int)(200 * amount) - 1, 300 + (int)(200 * amount) + 1);
        Pixels.AssertColours(shots[0], [
            (26, 116, 0, 255, 255, "render texture, top-left quarter"),
            (106, 116, 200, 0, 200, "render texture, top-right"),
            (26, 148, 200, 0, 200, "render texture, bottom-left"),
            (176, 132, 255, 128, 0, "single channel covered, tinted"),
            (208, 132, 0, 0, 0, "single channel uncovered"),
            (288, 148, 255, 255, 255, "glyph inside"),
            (264, 148, 0, 0, 255, "outline around"),
            (246, 148, 0, 0, 0, "outside the outline"),
            (410, 115, 255, 0, 0, "first row"),
            (410, 145, 255, 255, 0, "second row"),
            (410, 175, 0, 0, 0, "third row, cut at the viewport"),
            (490, 260, 255, 255, 255, "tweened image at frame 0"),
        ], keep: true);
        // ease-out: three quarters of the way at half time
        Pixels.AssertColours(shots[1], [(580, 260, 255, 255, 255, "tweened image at frame 15"), (566, 260, 0, 0, 0, "behind it at frame 15")]);
        // The tween has arrived: the square covers x 600 to 620, and x 596, which it has just
        // passed over, is black again. At frame 15 it stood at 480 + 0.75 x 120 = 570.
        Pixels.AssertColours(shots[2], [(610, 260, 255, 255, 255, "tweened image at frame 30"), (596, 260, 0, 0, 0, "behind it at frame 30")]);
        File.Delete(shots[0]);
    }
}
