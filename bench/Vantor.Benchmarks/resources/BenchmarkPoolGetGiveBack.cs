/*
 * Times get and give-back through the pool once it is warm. Setup takes and returns one hero copy
 * and one note, and each loop returns what it took before asking again, so a single free instance
 * per path is enough and loading stays outside the measurement.
 */
using BenchmarkDotNet.Attributes;

namespace Vantor.Benchmarks.Resources;

/// <summary>10,000 pooled get/give-back pairs: template copies and the shared asset, served from the free lists.</summary>
[MemoryDiagnoser]
public class BenchmarkPoolGetGiveBack
{
    const int kPairs = 10_000;
    BenchWorld? mWorld;

    [GlobalSetup]
    public void Setup()
    {
        mWorld = new BenchWorld(bundles: false);
        UPoolManager.DestroyInstance(BenchWorld.kHero, UPoolManager.SyncGetGameObjectInstance(BenchWorld.kHero, out _, false));
        UPoolManager.DestroyInstance(BenchWorld.kNote, UPoolManager.SyncGetResource(BenchWorld.kNote, out _, false));
    }

    [GlobalCleanup]
    public void Cleanup() => mWorld?.Dispose();

    /// <summary>
    /// The measured time is divided by kPairs, so the report shows the cost of one pair.
    /// </summary>
    [Benchmark(OperationsPerInvoke = kPairs)]
    public int Copies()
    {
        int n = 0;
        for (int i = 0; i < kPairs; i++)
        {
            var copy = UPoolManager.SyncGetGameObjectInstance(BenchWorld.kHero, out _, false);
            UPoolManager.DestroyInstance(BenchWorld.kHero, copy);
            // Counting the non-null results gives the method a value to return, 10,000 when every
            // get succeeds.
            n += copy != null ? 1 : 0;
        }
        return n;
    }

    [Benchmark(OperationsPerInvoke = kPairs)]
    public int SharedAssets()
    {
        int n = 0;
        for (int i = 0; i < kPairs; i++)
        {
            var asset = UPoolManager.SyncGetResource(BenchWorld.kNote, out _, false);
            UPoolManager.DestroyInstance(BenchWorld.kNote, asset);
            n += asset != null ? 1 : 0;
        }
        return n;
    }
}
