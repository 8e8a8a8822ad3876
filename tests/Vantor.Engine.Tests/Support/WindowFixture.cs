using Raylib_cs;
using Vantor.Engine.Hosting;
using Vantor.Engine.Platform.Raylib;

namespace Vantor.Engine.Tests.Support;

/// <summary>The one window of the test process (hidden, 640x360) on a thread of its own.</summary>
public sealed class WindowFixture : IDisposable
{
    public const int kWidth = 640;
    public const int kHeight = 360;

    // a window host draws a fresh random seed by default; tests repeat only with a fixed one
    readonly WindowThread mWindow = new(() =>
        RaylibHost.Create(new WindowSettings { Width = kWidth, Height = kHeight, Hidden = true, Resizable = false, TargetFrameRate = 0 },
            new HostOptions { RandomSeed = GameHost.kHeadlessSeed }));

    /// <summary>Runs <paramref name="work"/> on the window thread and waits for it; its exception is rethrown here.</summary>
    public T Run<T>(Func<GameHost, T> work) => mWindow.Run(work);

    public void Dispose() => mWindow.Dispose();
}

/// <summary>Pixel checks on captured PNG files, with the one tolerance every window test uses.</summary>
public static class Pixels
{
    /// <summary>Largest difference per channel accepted between an expected and a captured colour.</summary>
    public const int kTolerance = PixelChecks.kTolerance;

    /// <summary>Folder beside the test results where failing captures are kept.</summary>
    public static string CaptureFolder => Path.Combine(AppContext.BaseDirectory, "window-captures");

    public static string NewCapturePath(string name)
    {
        Directory.CreateDirectory(CaptureFolder);
        return Path.Combine(CaptureFolder, name + ".png");
    }

    /// <summary>Checks colours at points of a PNG; on any mismatch the file is kept and the test fails naming every miss.</summary>
    public static void AssertColours(string pngPath, params (int X, int Y, byte R, byte G, byte B, string What)[] expected) =>
        AssertColours(pngPath, expected, keep: false);

    /// <summary>As above; with <paramref name="keep"/> the capture stays for further checks even when all match.</summary>
    public static void AssertColours(string pngPath, IEnumerable<(int X, int Y, byte R, byte G, byte B, string What)> expected, bool keep)
    {
        Assert.True(File.Exists(pngPath), "no capture at " + pngPath);
        PixelChecks.AssertColours(pngPath, expected);
        if (!keep)
            File.Delete(pngPath);
    }

    /// <summary>The first column from <paramref name="x0"/> up to <paramref name="x1"/> on row <paramref name="y"/> whose colour is not within the tolerance of (r, g, b); x1 when all are.</summary>
    public static int FirstColumnNot(string pngPath, int y, int x0, int x1, byte r, byte g, byte b)
    {
        var img = Raylib.LoadImage(pngPath);
        try
        {
            for (int x = x0; x < x1; x++)
            {
                var c = Raylib.GetImageColor(img, x, y);
                if (Math.Abs(c.R - r) > kTolerance || Math.Abs(c.G - g) > kTolerance || Math.Abs(c.B - b) > kTolerance)
                    return x;
            }
            return x1;
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    /// <summary>Brightest channel sum in a region (text has no single exact pixel to test).</summary>
    public static int MaxBrightness(string pngPath, int x0, int y0, int x1, int y1) => PixelChecks.MaxBrightness(pngPath, x0, y0, x1, y1);

    /// <summary>Pixels of a region that match, and the leftmost and rightmost column holding one.</summary>
    public static (int Count, int Left, int Right) Matching(string pngPath, int x0, int y0, int x1, int y1, Func<Color, bool> match)
    {
        var img = Raylib.LoadImage(pngPath);
        try
        {
            int count = 0, left = int.MaxValue, right = -1;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    if (!match(Raylib.GetImageColor(img, x, y)))
                        continue;
                    count++;
                    left = Math.Min(left, x);
                    right = Math.Max(right, x);
                }
            return (count, left, right);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }
}
