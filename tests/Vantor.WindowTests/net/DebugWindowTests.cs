using System.Numerics;
using Raylib_cs;
using Vantor.Engine.Hosting;
using Vantor.Engine.Platform.Raylib;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.UI.Immediate;
using RColor = Raylib_cs.Color;

namespace Vantor.WindowTests.Net;

/// <summary>The debug log window, its keys and the screenshots in the booted window.</summary>
[Collection("BootWindow")]
public class DebugWindowTests(BootWindowFixture window)
{
    // the window's background and title bar, and the overlay's text colour, as bytes
    static readonly (byte R, byte G, byte B) kWindowBg = (28, 31, 38);
    static readonly (byte R, byte G, byte B) kTitleBar = (46, 51, 66);

    /// <summary>Runs <paramref name="work"/> with the log-window setting on and the router enabled on an object of its own.</summary>
    T WithRouter<T>(Func<GameHost, T> work) => window.Run(host =>
    {
        var setting = USystemConfig.Instance;
        bool was = setting.IsEnableLogWindow;
        setting.IsEnableLogWindow = true;
        var obj = new SceneObject(host.World, "debug-test");
        obj.AddComponent<UDebugManager>();
        UDebugManager.mErrorInfoList.Clear();
        UDebugManager.EnableLogUI(true);
        try
        {
            return work(host);
        }
        finally
        {
            obj.DestroyNow();
            setting.IsEnableLogWindow = was;
            UDebugManager.DebugInfo = false;
            UDebugManager.ShowFPS = false;
            UDebugManager.mErrorInfoList.Clear();
            window.Source.Current = window.Input;
            host.RunFrame();
        }
    });

    /// <summary>
    /// Presses and releases a key with real X events until <paramref name="toggled"/> holds: on a loaded machine
    /// the first events after the window is shown are sometimes not delivered to it.
    /// </summary>
    static void Keys(BootWindowFixture window, GameHost host, string key, Func<bool> toggled)
    {
        window.Source.Current = new RaylibInput();
        try
        {
            for (int attempt = 0; attempt < 3 && !toggled(); attempt++)
                XInput.Send(host, null, "mousemove --window %1 40 700", "keydown " + key, "keyup " + key);
        }
        finally
        {
            window.Source.Current = window.Input;
        }
    }

    /// <summary>The topmost row in the region with a pixel that passes <paramref name="test"/>, or -1.</summary>
    static int FirstRow(string path, int x0, int y0, int x1, int y1, Func<RColor, bool> test)
    {
        var img = Raylib.LoadImage(path);
        try
        {
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                    if (test(Raylib.GetImageColor(img, x, y)))
                        return y;
            return -1;
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    static RColor Colour(string path, int x, int y)
    {
        var img = Raylib.LoadImage(path);
        try
        {
            return Raylib.GetImageColor(img, x, y);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    /// <summary>The leftmost and rightmost columns in a band with a bright pixel.</summary>
    static (int, int) BrightSpan(string path, int x0, int y0, int x1, int y1)
    {
        var img = Raylib.LoadImage(path);
        try
        {
            int left = -1, right = -1;
            for (int x = x0; x < x1; x++)
                for (int y = y0; y < y1; y++)
                    if (Raylib.GetImageColor(img, x, y) is { R: > 180, G: > 180, B: > 180 })
                    {
                        if (left < 0)
                            left = x;
                        right = x;
                        break;
                    }
            return (left, right);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    [WindowFact]
    public void F1_opens_the_centred_log_window_with_its_tabs_and_coloured_rows_and_F12_the_statistics_overlay()
    {
        if (!Display.Require() || !XInput.Require())
            return;
        var (shot, before, overlay, (titleWidth, askWidth)) = WithRouter(host =>
        {
            ULogger.Warn("window test warning");
            ULogger.Error("window test error");
            string closed = Pixels.Capture(host, "debug-closed");
            Keys(window, host, "F1", () => UDebugManager.DebugInfo);
            Assert.True(UDebugManager.DebugInfo);
            Assert.False(UDebugManager.ShowFPS);
            string open = Pixels.Capture(host, "debug-open");
            Keys(window, host, "F12", () => UDebugManager.ShowFPS);
            Assert.True(UDebugManager.ShowFPS);
            host.RunFrames(40);
            string stats = Pixels.Capture(host, "debug-stats");
            var ui = host.ImmediateUI;
            float size = ui.Skin.Window.FontSize;
            return (open, closed, stats, (host.Renderer.MeasureText(ui.Font, "日志信息", size).X, host.Renderer.MeasureText(ui.Font, "????", size).X));
        });

        // the window: 640 wide plus its padding, centred at (320, 180), title bar on top
        var outside = Colour(before, 316, 600);
        Pixels.AssertColours(shot,
            (316, 600, outside.R, outside.G, outside.B, "loading screen left of the window, as before it opened"),
            (323, 600, kWindowBg.R, kWindowBg.G, kWindowBg.B, "window, left edge"),
            (973, 600, kWindowBg.R, kWindowBg.G, kWindowBg.B, "window, right edge"),
            (330, 184, kTitleBar.R, kTitleBar.G, kTitleBar.B, "title bar"));
        // the title's four characters are the interface font's own wide glyphs (a missing glyph draws as a narrow
        // "?"), drawn centred in the bar
        Assert.True(titleWidth > 1.4f * askWidth, $"the title measures {titleWidth}, four question marks {askWidth}");
        var (left, right) = BrightSpan(shot, 560, 182, 760, 202);
        Assert.True(left > 0 && right - left >= 0.8f * titleWidth && Math.Abs((left + right) / 2 - 648) < 12, $"title spans {left}..{right}");
        // tab labels in the grid below the title
        Assert.True(Pixels.MaxBrightness(shot, 330, 212, 960, 270) > 600, "no tab labels");
        // the rows start below the texture line and its button (whose colour is the last row's: the style is shared)
        int yellow = FirstRow(shot, 330, 366, 960, 660, c => c.R > 200 && c.G > 200 && c.B < 90);
        int red = FirstRow(shot, 330, 366, 960, 660, c => c.R > 200 && c.G < 80 && c.B < 80);
        Assert.True(yellow > 0 && red > yellow, $"yellow warning row at {yellow}, red error row at {red}");
        Assert.Equal(-1, FirstRow(before, 330, 300, 960, 660, c => c.R > 200 && c.G > 200 && c.B < 90));

        // the overlay at the top, in its own colour, only after F12
        static bool Overlay(RColor c) => Math.Abs(c.R - 153) < 40 && Math.Abs(c.G - 217) < 40 && Math.Abs(c.B - 235) < 40;
        Assert.True(FirstRow(overlay, 300, 0, 800, 60, Overlay) >= 0, "no statistics text at the top");
        Assert.Equal(-1, FirstRow(shot, 300, 0, 800, 60, Overlay));
    }

    [WindowFact]
    public void A_screenshot_with_the_interface_holds_the_log_window_one_without_does_not_and_both_hold_the_scene()
    {
        if (!Display.Require())
            return;
        string jpg = Pixels.CapturePath("shot-ui").Replace(".png", ".jpg");
        string camera = Pixels.CapturePath("shot-camera");
        var done = new List<string>();
        var (frame, cube) = WithRouter(host =>
        {
            var root = host.World.Find("UIRoot")!;
            var cam = Camera.Main!;
            var obj = new SceneObject(host.World, "shot-cube");
            obj.Transform.Position = cam.Transform.Position + new Vector3(4.8f, 2.2f, 6);
            var cube = obj.AddComponent<MeshRenderer>();
            cube.Mesh = Engine.Rendering.Mesh.Cube;
            cube.Material!.Color = Engine.Core.Color.Green;
            root.SetActive(false);
            try
            {
                UDebugManager.DebugInfo = true;
                host.RunFrame();
                File.Delete(jpg);
                File.Delete(camera);
                string png = Pixels.CapturePath("shot-frame");
                File.Delete(png);
                host.RequestScreenshot(png);
                ScreenShot.CaptureScreen(jpg, done.Add, true);
                host.RunFrame();
                ScreenShot.CaptureScreen(camera, done.Add, false);
                host.RunFrame();
                var p = cam.WorldToScreenPoint(obj.Transform.Position);
                return (png, new Vector2(p.X, p.Y));
            }
            finally
            {
                obj.DestroyNow();
                root.SetActive(true);
            }
        });
        Assert.Equal([jpg, camera], done);
        int cx = (int)cube.X, cy = (int)cube.Y;
        Assert.InRange(cx, 40, 300);
        Assert.InRange(cy, 40, 300);
        // the scene in both (the cube up and to the left, the camera's background below it), the window only with the interface
        Pixels.AssertColours(camera,
            (cx, cy, 0, 255, 0, "cube"),
            (100, 650, 48, 77, 120, "camera background"),
            (323, 600, 48, 77, 120, "no window in the camera's view"));
        Pixels.AssertColours(frame,
            (cx, cy, 0, 255, 0, "cube"),
            (100, 650, 48, 77, 120, "camera background"),
            (323, 600, kWindowBg.R, kWindowBg.G, kWindowBg.B, "the log window"));

        // the JPEG is the same frame within the encoder's loss
        var a = Raylib.LoadImage(jpg);
        var b = Raylib.LoadImage(frame);
        try
        {
            Assert.Equal((b.Width, b.Height), (a.Width, a.Height));
            long sum = 0, n = 0;
            int worst = 0;
            for (int y = 2; y < a.Height; y += 7)
                for (int x = 2; x < a.Width; x += 7)
                {
                    var p = Raylib.GetImageColor(a, x, y);
                    var q = Raylib.GetImageColor(b, x, y);
                    int d = Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B)));
                    sum += d;
                    n++;
                    worst = Math.Max(worst, d);
                }
            Assert.True(sum / (double)n < 4, $"mean difference {sum / (double)n:0.00}, worst {worst}");
            foreach (var (x, y) in new[] { (cx, cy), (100, 650), (323, 600) })
            {
                var p = Raylib.GetImageColor(a, x, y);
                var q = Raylib.GetImageColor(b, x, y);
                Assert.True(Math.Abs(p.R - q.R) <= 16 && Math.Abs(p.G - q.G) <= 16 && Math.Abs(p.B - q.B) <= 16, $"at ({x},{y}) {p.R},{p.G},{p.B} vs {q.R},{q.G},{q.B}");
            }
        }
        finally
        {
            Raylib.UnloadImage(a);
            Raylib.UnloadImage(b);
        }
    }
}
