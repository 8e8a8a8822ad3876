using System.Numerics;
using Raylib_cs;
using Vantor.Engine.Hosting;
using Vantor.Engine.Input;
using Vantor.Engine.Platform;
using Vantor.Engine.Platform.Raylib;
using Vantor.Engine.Scene;
using Vantor.Engine.Timing;
using Vantor.Engine.UI;

namespace Vantor.WindowTests;

/// <summary>An SDK that never gets ready, so the boot stays on its loading screen.</summary>
public sealed class WaitingSdk : SDKImpl
{
    public override void Init(string gameObjectName, ISDKCallBackManager callBackMan) { }
}

/// <summary>
/// The process's one window (hidden, 1280x720) on a thread of its own, with the first scene booted up to the
/// loading screen (the SDK never gets ready). All window work runs on that thread: the GL context belongs to it.
/// </summary>
public sealed class BootWindowFixture : IDisposable
{
    public const int kWidth = 1280;
    public const int kHeight = 720;

    readonly string mFolder = Directory.CreateTempSubdirectory("vantor-window-").FullName.Replace('\\', '/');
    readonly WindowThread mWindow;

    public BootWindowFixture() => mWindow = new WindowThread(Open, Boot);

    public ScriptedInput Input { get; } = new();

    /// <summary>Where the host's input comes from: the scripted input unless a test hands it the window's own.</summary>
    public SwitchedInput Source { get; } = new();

    /// <summary>The platform facts of the run (tests may simulate a phone for a while).</summary>
    public PlatformInfo? Platform { get; private set; }

    GameHost Open()
    {
        var platform = new PlatformInfo
        {
            DataFolder = mFolder + "/Data",
            PersistentDataFolder = mFolder + "/persistent",
            PackagedAssetFolder = mFolder + "/packaged",
            DeviceModel = "TestPad",
            OperatingSystem = "TestOS",
            SystemMemoryMB = 4096,
        };
        USystemConfig.Platform = platform;
        Platform = platform;
        Source.Current = Input;
        File.WriteAllText(mFolder + "/SystemConfig.xml", "<root><IsDevelopMode>True</IsDevelopMode><InnerVersion>9</InnerVersion></root>");
        USystemConfig.ConfigFile = mFolder + "/SystemConfig.xml";
        SDKInterface.Instance = new WaitingSdk();
        return RaylibHost.Create(
            new WindowSettings { Width = kWidth, Height = kHeight, Hidden = true, Resizable = false, TargetFrameRate = 0 },
            // a window host draws a fresh random seed by default (particles, effects); the tests repeat only with a fixed one
            new HostOptions { Platform = platform, Input = Source, Clock = new ManualClock(1.0 / 60.0), RandomSeed = GameHost.kHeadlessSeed });
    }

    static void Boot(GameHost host)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Startup.CreateFirstScene(host.World, routeLogs: false);
        for (int i = 0; i < 5; i++)
            host.RunFrame();
    }

    /// <summary>One frame with the pointer at <paramref name="at"/> and the left button held or let go.</summary>
    public void Pointer(GameHost host, Vector2 at, bool held)
    {
        Input.Enqueue(st =>
        {
            st.MousePosition = at;
            st.SetButton(Vantor.Engine.Input.MouseButton.Left, held);
        });
        host.RunFrame();
    }

    /// <summary>Hides the active UI roots so the scene under them is captured bare; the test shows them again.</summary>
    public static List<SceneObject> HideOverlays(GameHost host)
    {
        var overlays = host.World.FindAll<Canvas>().Select(c => c.SceneObject.Root).Distinct().Where(o => o.ActiveSelf).ToList();
        overlays.ForEach(o => o.SetActive(false));
        return overlays;
    }

    /// <summary>Runs <paramref name="work"/> on the window thread and waits for it; its exception is rethrown here.</summary>
    public T Run<T>(Func<GameHost, T> work) => mWindow.Run(work);

    public void Dispose()
    {
        mWindow.Dispose();
        try
        {
            Directory.Delete(mFolder, true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Hands the poll on to whichever source is current.</summary>
public sealed class SwitchedInput : IInputSource
{
    public IInputSource Current { get; set; } = new ScriptedInput();

    public void Poll(InputState state) => Current.Poll(state);
}

[CollectionDefinition("BootWindow", DisableParallelization = true)]
public sealed class BootWindowCollection : ICollectionFixture<BootWindowFixture>
{
}

/// <summary>Pixel checks on captured frames, with one tolerance for every check.</summary>
public static class Pixels
{
    /// <summary>Largest difference per channel accepted between an expected and a captured colour.</summary>
    public const int kTolerance = PixelChecks.kTolerance;

    public static string CapturePath(string name)
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "window-captures");
        Directory.CreateDirectory(folder);
        return Path.Combine(folder, name + ".png");
    }

    /// <summary>Draws the next frame into a PNG and returns its path.</summary>
    public static string Capture(GameHost host, string name)
    {
        string path = CapturePath(name);
        File.Delete(path);
        host.RequestScreenshot(path);
        host.RunFrame();
        Assert.True(File.Exists(path), "no capture at " + path);
        return path;
    }

    /// <summary>Checks colours at points; on a miss the capture is kept and every miss named.</summary>
    public static void AssertColours(string pngPath, params (int X, int Y, byte R, byte G, byte B, string What)[] expected) =>
        PixelChecks.AssertColours(pngPath, expected);

    /// <summary>The colour of one pixel of a capture.</summary>
    public static (int R, int G, int B) At(string pngPath, int x, int y)
    {
        var img = Raylib.LoadImage(pngPath);
        try
        {
            var c = Raylib.GetImageColor(img, x, y);
            return (c.R, c.G, c.B);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    /// <summary>Pixels within the tolerance of a colour in a region (clipped to the image).</summary>
    public static int Count(string pngPath, int x0, int y0, int x1, int y1, byte r, byte g, byte b)
    {
        var img = Raylib.LoadImage(pngPath);
        try
        {
            int n = 0;
            for (int y = Math.Max(0, y0); y < Math.Min(img.Height, y1); y++)
                for (int x = Math.Max(0, x0); x < Math.Min(img.Width, x1); x++)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    if (Math.Abs(c.R - r) <= kTolerance && Math.Abs(c.G - g) <= kTolerance && Math.Abs(c.B - b) <= kTolerance)
                        n++;
                }
            return n;
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    public readonly record struct Rgb(int R, int G, int B);

    /// <summary>Pixels of a region (clipped to the image) that <paramref name="match"/> accepts.</summary>
    public static int Matching(string pngPath, int x0, int y0, int x1, int y1, Func<Rgb, bool> match)
    {
        var img = Raylib.LoadImage(pngPath);
        try
        {
            int n = 0;
            for (int y = Math.Max(0, y0); y < Math.Min(img.Height, y1); y++)
                for (int x = Math.Max(0, x0); x < Math.Min(img.Width, x1); x++)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    if (match(new Rgb(c.R, c.G, c.B)))
                        n++;
                }
            return n;
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    /// <summary>Pixels of a region that differ between two captures by more than the tolerance in some channel.</summary>
    public static int Differing(string pngA, string pngB, int x0, int y0, int x1, int y1)
    {
        var a = Raylib.LoadImage(pngA);
        var b = Raylib.LoadImage(pngB);
        try
        {
            int n = 0;
            for (int y = Math.Max(0, y0); y < Math.Min(Math.Min(a.Height, b.Height), y1); y++)
                for (int x = Math.Max(0, x0); x < Math.Min(Math.Min(a.Width, b.Width), x1); x++)
                {
                    var p = Raylib.GetImageColor(a, x, y);
                    var q = Raylib.GetImageColor(b, x, y);
                    if (Math.Abs(p.R - q.R) > kTolerance || Math.Abs(p.G - q.G) > kTolerance || Math.Abs(p.B - q.B) > kTolerance)
                        n++;
                }
            return n;
        }
        finally
        {
            Raylib.UnloadImage(a);
            Raylib.UnloadImage(b);
        }
    }

    /// <summary>Brightest channel sum in a region (text has no single exact pixel to test).</summary>
    public static int MaxBrightness(string pngPath, int x0, int y0, int x1, int y1) => PixelChecks.MaxBrightness(pngPath, x0, y0, x1, y1);
}
