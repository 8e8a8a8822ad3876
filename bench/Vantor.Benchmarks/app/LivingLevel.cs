/*
 * Measures the sample game under load: it parses the arguments, boots the game into the test
 * level, spawns walkers and runs warm-up frames unmeasured. Each measured frame is then timed into
 * a FrameStats ring, while garbage collection counters read before and after the loop give the
 * allocation per frame. The report and the memory figures are printed while the game is still
 * alive, since the run is disposed only on return.
 */
using System.Diagnostics;
using System.Globalization;

namespace Vantor.Benchmarks.App;

/// <summary>
/// The sample game standing in the test level with a crowd of walking humanoids, run for a number of frames
/// outside the benchmark harness: the frame times (median, slowest, over budget) and the managed bytes the
/// main thread allocated per frame. For profiling and for the long frame counts a benchmark does not keep.
/// </summary>
public static class LivingLevel
{
    const string kUsage = "living [--actors N (200)] [--frames N (1200)] [--warmup N (300)] [--window] [--published DIR (a layout of tools/build-content.sh)]";

    /// <summary>The managed heap after full collections and what the glyph atlases hold of it.</summary>
    static void PrintMemory()
    {
        // A finalizer can release objects that only the next collection reclaims, hence the
        // repeated passes.
        for (int i = 0; i < 3; i++)
        {
            GC.Collect(2, GCCollectionMode.Forced, true, true);
            GC.WaitForPendingFinalizers();
        }
        long heap = GC.GetTotalMemory(true);
        long atlases = 0;
        int count = 0;
        foreach (var font in Vantor.FreeType.FontFactory.fontDic.Values)
            foreach (var packer in font.atlasList)
                foreach (var atlas in packer.atlasList)
                {
                    // An atlas without pixel data adds no bytes but is still counted.
                    atlases += atlas.m_rawData?.Length ?? 0;
                    count++;
                }
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "living: managed heap {0:0.0} MB after full collections; {1} glyph atlases hold {2:0.0} MB of pixels; development mode {3}",
            heap / 1048576.0, count, atlases / 1048576.0, USystemConfig.Instance.IsDevelopMode));
    }

    public static int Run(string[] args)
    {
        int actors = 200, frames = 1200, warmup = 300;
        bool window = false;
        string? published = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--published" && i + 1 < args.Length)
            {
                published = Path.GetFullPath(args[++i]);
                continue;
            }
            if (args[i] == "--window")
            {
                window = true;
                continue;
            }
            int v = 0;
            // Zero is accepted, a negative or missing value is not: "--frames -5" leaves ok false,
            // so the switch gets "" and ends in the usage text and exit code 2.
            bool ok = i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out v) && v >= 0;
            switch (ok ? args[i] : "")
            {
                case "--actors": actors = v; break;
                case "--frames": frames = v; break;
                case "--warmup": warmup = v; break;
                default:
                    Console.Error.WriteLine("bad argument " + args[i]);
                    Console.Error.WriteLine(kUsage);
                    return 2;
            }
            // Steps over the value; the loop's own increment then reaches the next option.
            i++;
        }
        using var run = SampleGameRun.InLevel(window, published);
        var crowd = actors > 0 ? WalkerCrowd.Spawn(run.Host.World, actors) : null;
        Console.WriteLine($"living: backend {run.Backend}, {actors} walkers");
        run.Host.RunFrames(warmup);
        // The ring is as large as the measured run, so no frame is overwritten; with 0 frames the
        // summary reads "no frames". Created before the byte counter is read, its array stays out
        // of the figure.
        var stats = new FrameStats(frames);
        long gcs = GC.CollectionCount(0);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t = Stopwatch.GetTimestamp();
            run.Host.RunFrame();
            stats.Add(Stopwatch.GetTimestamp() - t);
        }
        // Read before the summary is formatted, so the report's own strings are not counted.
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine("living: " + stats.Summary());
        // The divisor is at least 1 for a run of 0 frames. Arrivals counts from the spawn on,
        // including first destinations and those picked during warm-up.
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "living: {0:0.0} bytes allocated per frame on the main thread, {1} gen-0 collections, {2} new destinations",
            (double)bytes / Math.Max(1, frames), GC.CollectionCount(0) - gcs, crowd?.Arrivals ?? 0));
        Console.WriteLine("living: problems: " + string.Join(" | ", run.Problems.TakeLast(5)));
        PrintMemory();
        return 0;
    }
}
