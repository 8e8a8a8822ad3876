using System.Diagnostics;
using System.Globalization;

namespace Vantor.Benchmarks.App;

/// <summary>
/// Times of the last frames in a fixed ring (nothing allocated while recording): median, slowest and the count
/// over the 60 Hz budget of the last <see cref="Capacity"/>.
/// </summary>
public sealed class FrameStats(int capacity)
{
    public const double kBudgetMs = 1000.0 / 60.0;

    readonly long[] mTicks = new long[capacity];
    long mCount;

    public int Capacity => mTicks.Length;

    public void Add(long ticks) => mTicks[mCount++ % mTicks.Length] = ticks;

    public long Count => mCount;

    public string Summary()
    {
        int n = (int)Math.Min(mCount, mTicks.Length);
        if (n == 0)
            return "no frames";
        var ms = new double[n];
        for (int i = 0; i < n; i++)
            ms[i] = mTicks[i] * 1000.0 / Stopwatch.Frequency;
        Array.Sort(ms);
        int over = ms.Count(m => m > kBudgetMs);
        return string.Format(CultureInfo.InvariantCulture, "last {0} frames: median {1:0.000} ms, 99th percentile {2:0.000} ms, slowest {3:0.000} ms, {4} over {5:0.0} ms",
            n, ms[n / 2], ms[Math.Min(n - 1, (int)(n * 0.99))], ms[n - 1], over, kBudgetMs);
    }
}
