using Raylib_cs;

namespace Vantor.TestSupport;

/// <summary>The capture checks both window-test projects make, behind their own Pixels helpers.</summary>
public static class PixelChecks
{
    /// <summary>Largest difference per channel accepted between an expected and a captured colour.</summary>
    public const int kTolerance = 8;

    /// <summary>Checks colours at points of a PNG; on any miss the capture is left in place and the test fails naming every miss.</summary>
    public static void AssertColours(string pngPath, IEnumerable<(int X, int Y, byte R, byte G, byte B, string What)> expected)
    {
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
