/*
 * Times one sweep of the shared-resource map when no entry is in use. Setup makes the entries
 * once, Fill puts the same objects back into the map before each iteration, and ReleaseAll returns
 * how many are left.
 */
using BenchmarkDotNet.Attributes;
using Vantor.TestSupport;
using Vantor.UI;
using Vantor.UI.UILuaBehaviour;

namespace Vantor.Benchmarks.UI;

/// <summary>The periodic release over 5,000 shared resources nothing holds, each given back to a loader that only drops its count.</summary>
[MemoryDiagnoser]
public class BenchmarkReleaseAllRes
{
    const int kEntries = 5_000;

    readonly ResQuote[] mQuotes = new ResQuote[kEntries];

    [GlobalSetup]
    public void Setup()
    {
        UIManager.Reset();
        UResourceManager.UseReadyLoader(new CountingResLoader { KeepUnloaded = false });
        for (int i = 0; i < kEntries; i++)
            mQuotes[i] = new ResQuote { path = "ui/icons/icon" + i + ".png", res = new CountedResource("ui/icons/icon" + i + ".png") };
    }

    /// <summary>
    /// An iteration setup makes BenchmarkDotNet call the benchmark once per iteration by default.
    /// Without the refill, later sweeps would find the map already emptied.
    /// </summary>
    [IterationSetup]
    public void Fill()
    {
        foreach (var q in mQuotes)
            UIManager.mResMap[q.path] = q;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        UResourceManager.Destroy();
        UIManager.Reset();
    }

    [Benchmark]
    public int ReleaseAll()
    {
        UIManager.ReleaseAllRes();
        return UIManager.mResMap.Count;
    }
}
