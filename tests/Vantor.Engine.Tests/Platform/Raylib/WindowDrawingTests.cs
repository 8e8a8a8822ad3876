/*
 * Draws known shapes, text and textures in the window and checks the pixels of a screenshot at
 * places worked out from their positions and sizes. A test loads its scene, runs a frame, requests
 * the screenshot and runs another frame to have it taken; only then does it unload textures and
 * load the empty scene. A separate test compares the sizes and font the host reports with the
 * fixture's.
 */
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Platform;
using Vantor.Engine.Rendering;
using Vantor.Engine.Tests.Support;

namespace Vantor.Engine.Tests.Platform.Raylib;

[Collection("Window")]
public class WindowDrawingTests(WindowFixture window)
{
    [WindowFact]
    public void Known_scene_draws_rects_texture_text_and_a_cube_at_known_places()
    {
        if (!Display.Require())
            return;
        string shot = Pixels.NewCapturePath(nameof(Known_scene_draws_rects_texture_text_and_a_cube_at_known_places));
        window.Run(host =>
        {
            var w = host.World;
            w.LoadScene("known");
            var cam = new Engine.Scene.SceneObject(w, "cam").AddComponent<Camera>();
            // The cube stays at the origin straight ahead of this camera, so it shows in the
            // middle of the window.
            cam.Transform.Position = new Vector3(0, 0, -5);
            cam.BackgroundColor = Color.FromBytes(40, 40, 40);
            var cube = new Engine.Scene.SceneObject(w, "cube").AddComponent<MeshRenderer>();
            cube.Mesh = Mesh.Cube;
            cube.Material!.Color = Color.FromBytes(255, 128, 0);

            Rect(w, 20, 20, Color.Red);
            Rect(w, 140, 20, Color.Green);
            Rect(w, 260, 20, Color.Blue);
            var tex = host.Renderer.LoadTexture(Png.Solid(8, 8, 255, 0, 255), "magenta");
            Assert.NotNull(tex);
            var img = new Engine.Scene.SceneObject(w, "img").AddComponent<ImageGraphic>();
            img.Texture = tex;
            img.Size = new Vector2(64, 64);
            img.Transform.Position = new Vector3(20, 120, 0);
            var text = new Engine.Scene.SceneObject(w, "text").AddComponent<TextGraphic>();
            text.Text = "Vantor";
            text.FontSize = 48;
            text.Transform.Position = new Vector3(20, 260, 0);

            host.RunFrame();
            host.RequestScreenshot(shot);
            host.RunFrame();
            // The texture may go only after the captured frame, because the image still draws with
            // it until then.
            host.Renderer.Unload(tex!);
            w.LoadScene("empty");
            return 0;
        });

        // Glyph edges make any single pixel uncertain, so the brightest one in the area of the
        // text is tested instead.
        Assert.True(Pixels.MaxBrightness(shot, 20, 260, 180, 320) > 600, "no bright text pixels where the text was drawn");
        // Each point is the middle of its shape: the red rect starts at (20, 20) and measures 100
        // by 60, giving (70, 50), and the 64 pixel image at (20, 120) gives (52, 152).
        Pixels.AssertColours(shot,
            (70, 50, 255, 0, 0, "red rect"),
            (190, 50, 0, 255, 0, "green rect"),
            (310, 50, 0, 0, 255, "blue rect"),
            (52, 152, 255, 0, 255, "texture"),
            (WindowFixture.kWidth / 2, WindowFixture.kHeight / 2, 255, 128, 0, "cube"),
            (600, 340, 40, 40, 40, "camera background"));
    }

    [WindowFact]
    public void Window_host_reports_its_size_and_draws_the_shipped_font()
    {
        if (!Display.Require())
            return;
        var (w, h, font) = window.Run(host => (host.Renderer.ScreenWidth, host.Renderer.ScreenHeight, host.Renderer.DefaultFont));
        Assert.Equal((WindowFixture.kWidth, WindowFixture.kHeight), (w, h));
        // The static Screen values are read inside the run as well, and have to agree with what
        // the renderer reported.
        var screen = window.Run(_ => (Screen.Width, Screen.Height, Screen.Dpi, Screen.FullScreen));
        Assert.Equal((w, h, false), (screen.Width, screen.Height, screen.FullScreen));
        Assert.True(screen.Dpi >= Screen.kDefaultDpi);
        Assert.NotNull(font);
        Assert.Equal(EngineFonts.kDefaultFontFile, font!.Name);
        var size = window.Run(host => host.Renderer.MeasureText(null, "Vantor", 32));
        // The range is wide on purpose of the check: it tells a sensible width from none, without
        // fixing the font's exact metrics.
        Assert.InRange(size.X, 60, 200);
    }

    [WindowFact]
    public void An_uploaded_render_texture_draws_upright_whole_and_by_region()
    {
        if (!Display.Require())
            return;
        string shot = Pixels.NewCapturePath(nameof(An_uploaded_render_texture_draws_upright_whole_and_by_region));
        window.Run(host =>
        {
            var w = host.World;
            w.LoadScene("target");
            // 2x2 target, rows bottom first: bottom row blue|yellow, top row red|green
            var rt = host.Renderer.CreateRenderTexture(2, 2, "target");
            Assert.NotNull(rt);
            // Four bytes a pixel, in the order blue, yellow, red, green.
            host.Renderer.Upload(rt!, [0, 0, 255, 255, 255, 255, 0, 255, 255, 0, 0, 255, 0, 255, 0, 255]);
            var whole = new Engine.Scene.SceneObject(w, "whole").AddComponent<ImageGraphic>();
            whole.Texture = rt!.Texture;
            whole.Size = new Vector2(100, 100);
            whole.Transform.Position = new Vector3(20, 20, 0);
            var part = new Engine.Scene.SceneObject(w, "part").AddComponent<RegionGraphic>();
            part.Texture = rt.Texture;
            // Region rows count from the top, unlike the uploaded rows: column 1, row 0 is the
            // green top right pixel.
            part.Source = new RectF(1, 0, 1, 1);
            part.Size = new Vector2(50, 50);
            part.Transform.Position = new Vector3(200, 20, 0);
            host.RunFrame();
            host.RequestScreenshot(shot);
            host.RunFrame();
            host.Renderer.Unload(rt);
            w.LoadScene("empty");
            return 0;
        });
        // At 100 by 100 each texel covers 50 pixels, so (45, 45) is the exact centre of the top
        // left one starting at (20, 20). At the centres, blending between neighbouring texels
        // cannot change the colour.
        Pixels.AssertColours(shot,
            (45, 45, 255, 0, 0, "top left"),
            (95, 45, 0, 255, 0, "top right"),
            (45, 95, 0, 0, 255, "bottom left"),
            (95, 95, 255, 255, 0, "bottom right"),
            (225, 45, 0, 255, 0, "top right region"));
    }

    /// <summary>Draws one region of its texture, as sprites do.</summary>
    public sealed class RegionGraphic : Graphic2D
    {
        public Texture? Texture { get; set; }

        public RectF Source { get; set; }

        protected override void Draw(IRenderBackend backend)
        {
            // Without a texture nothing is drawn.
            if (Texture != null)
                backend.DrawTexture(Texture, Source, Rect, Color);
        }
    }

    /// <summary>
    /// Adds a rectangle of 100 by 60 pixels whose top left corner is at x, y, with y counted
    /// downwards; the sampled points depend on that size.
    /// </summary>
    static void Rect(Engine.Scene.World w, float x, float y, Color c)
    {
        var r = new Engine.Scene.SceneObject(w, "rect").AddComponent<RectGraphic>();
        r.Size = new Vector2(100, 60);
        r.Color = c;
        r.Transform.Position = new Vector3(x, y, 0);
    }
}
