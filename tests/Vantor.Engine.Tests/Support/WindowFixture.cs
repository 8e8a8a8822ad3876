using System.Collections.Concurrent;
using Raylib_cs;
using Vantor.Engine.Hosting;
using Vantor.Engine.Platform.Raylib;

namespace Vantor.Engine.Tests.Support;

/// <summary>
/// Opens the one window of the test process (hidden, 640x360) on a thread of its own and runs every piece of
/// window work there: the GL context belongs to the thread that opened it, and xunit may run each test on
/// another thread. Without a display the window stays closed (see <see cref="Display.Require"/>).
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public const int kWidth = 640;
    public const int kHeight = 360;

    readonly BlockingCollection<Action> mWork = new();
    readonly Thread? mThread;
    GameHost? mHost;
    Exception? mOpenError;

    public WindowFixture()
    {
        if (!RaylibHost.HasDisplay())
            return;
        using var opened = new ManualResetEventSlim();
        mThread = new Thread(() =>
        {
            try
            {
                mHost = RaylibHost.Create(new WindowSettings { Width = kWidth, Height = kHeight, Hidden = true, Resizable = false, TargetFrameRate = 0 });
            }
            catch (Exception e)
            {
                mOpenError = e;
            }
            opened.Set();
            foreach (var work in mWork.GetConsumingEnumerable())
                work();
            mHost?.Dispose();
        }) { IsBackground = true, Name = "window" };
        mThread.Start();
        opened.Wait();
    }

    /// <summary>Runs <paramref name="work"/> on the window thread and waits for it; its exception is rethrown here.</summary>
    public T Run<T>(Func<GameHost, T> work)
    {
        if (mHost == null)
            throw new InvalidOperationException("the window did not open", mOpenError);
        T result = default!;
        Exception? error = null;
        using var done = new ManualResetEventSlim();
        mWork.Add(() =>
        {
            try
            {
                result = work(mHost);
            }
            catch (Exception e)
            {
                error = e;
            }
            done.Set();
        });
        done.Wait();
        if (error != null)
            throw new AggregateException("window work failed", error);
        return result;
    }

    public void Dispose()
    {
        mWork.CompleteAdding();
        mThread?.Join(TimeSpan.FromSeconds(10));
    }
}

/// <summary>A test that needs a display: skipped with the reason when there is none, except under CI=true, where it runs and fails.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!Vantor.Engine.Platform.Raylib.RaylibHost.HasDisplay()
            && !string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
            Skip = "no display (DISPLAY is empty): run the window tests under a virtual screen, e.g. bash tools/test.sh";
    }
}


/// <summary>Whether window tests can run: locally they return early without a display; under CI=true they fail.</summary>
public static class Display
{
    public static bool Require()
    {
        if (RaylibHost.HasDisplay())
            return true;
        if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
            Assert.Fail("CI=true but DISPLAY is empty: window tests must run under a virtual screen (xvfb-run)");
        return false;
    }
}

/// <summary>Pixel checks on captured PNG files, with the one tolerance every window test uses.</summary>
public static class Pixels
{
    /// <summary>Largest difference per channel accepted between an expected and a captured colour.</summary>
    public const int kTolerance = 8;

    /// <summary>Folder beside the test results where failing captures are kept.</summary>
    public static string CaptureFolder => Path.Combine(AppContext.BaseDirectory, "window-captures");

    public static string NewCapturePath(string name)
    {
        Directory.CreateDirectory(CaptureFolder);
        return Path.Combine(CaptureFolder, name + ".png");
    }

    /// <summary>Checks colours at points of a PNG; on any mismatch the file is kept and the test fails naming every miss.</summary>
    public static void AssertColours(string pngPath, params (int X, int Y, byte R, byte G, byte B, string What)[] expected)
    {
        Assert.True(File.Exists(pngPath), "no capture at " + pngPath);
        var img = Raylib.LoadImage(pngPath);
        var misses = new List<string>();
        try
        {
            foreach (var e in expected)
            {
                var c = Raylib.GetImageColor(img, e.X, e.Y);
                if (Math.Abs(c.R - e.R) > kTolerance || Math.Abs(c.G - e.G) > kTolerance || Math.Abs(c.B - e.B) > kTolerance)
                    misses.Add($"{e.What} at ({e.X},{e.Y}): expected {e.R},{e.G},{e.B} got {c.R},{c.G},{c.B}");
            }
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
        if (misses.Count > 0)
            Assert.Fail("capture kept at " + pngPath + "\n" + string.Join("\n", misses));
        File.Delete(pngPath);
    }

    /// <summary>Brightest channel sum in a region (text has no single exact pixel to test).</summary>
    public static int MaxBrightness(string pngPath, int x0, int y0, int x1, int y1)
    {
        var img = Raylib.LoadImage(pngPath);
        try
        {
            int best = 0;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    best = Math.Max(best, c.R + c.G + c.B);
                }
            return best;
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }
}
