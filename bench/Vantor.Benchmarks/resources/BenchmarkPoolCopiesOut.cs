using BenchmarkDotNet.Attributes;
using Vantor.Engine.Scene;

namespace Vantor.Benchmarks.Resources;

/// <summary>
/// One get/give-back pair of a template copy while many copies of the same path are out, as in a crowded
/// scene. The pair should cost the same with one copy out as with 100,000. "Newest" gives back the copy it
/// just got; "Oldest" keeps it and gives back the copy out longest, so give-back meets every position.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkPoolCopiesOut
{
    const int kPairs = 1_000;

    [Params(1, 1_000, 10_000, 100_000)]
    public int CopiesOut;

    BenchWorld? mWorld;
    readonly Queue<SceneObject> mOut = new();

    [GlobalSetup]
    public void Setup()
    {
        mWorld = new BenchWorld(bundles: false);
        // one free copy, so every get of the pairs is served from the free list
        for (int i = 0; i < CopiesOut; i++)
            mOut.Enqueue(UPoolManager.SyncGetGameObjectInstance(BenchWorld.kHero, out _, false)!);
        UPoolManager.DestroyInstance(BenchWorld.kHero, mOut.Dequeue());
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        mOut.Clear();
        mWorld?.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = kPairs)]
    public int Newest()
    {
        int n = 0;
        for (int i = 0; i < kPairs; i++)
        {
            var copy = UPoolManager.SyncGetGameObjectInstance(BenchWorld.kHero, out _, false);
            UPoolManager.DestroyInstance(BenchWorld.kHero, copy);
            n += copy != null ? 1 : 0;
        }
        return n;
    }

    [Benchmark(OperationsPerInvoke = kPairs)]
    public int Oldest()
    {
        int n = 0;
        for (int i = 0; i < kPairs; i++)
        {
            var copy = UPoolManager.SyncGetGameObjectInstance(BenchWorld.kHero, out _, false)!;
            mOut.Enqueue(copy);
            UPoolManager.DestroyInstance(BenchWorld.kHero, mOut.Dequeue());
            n += copy != null ? 1 : 0;
        }
        return n;
    }
}
