using BenchmarkDotNet.Attributes;
using Vantor.Engine.Bundles;

namespace Vantor.Benchmarks.Resources;

/// <summary>
/// One frame's budget of 1,000 asynchronous loads of a bundle that is already loaded (answered within the call,
/// counted along its dependency list), given back again, then one headless frame.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkCachedAsyncLoads
{
    const int kLoads = 1_000;
    BenchWorld? mWorld;
    int mAnswered;
    Action<string, int, IResource?>? mOnLoaded;

    [GlobalSetup]
    public void Setup()
    {
        mWorld = new BenchWorld(bundles: true);
        if (UResourceManager.SynLoadResource<AssetObject>(BenchWorld.kHero) == null)
            throw new InvalidOperationException("bench bundle did not load");
        mOnLoaded = (_, _, r) => mAnswered += r != null ? 1 : 0;
    }

    [GlobalCleanup]
    public void Cleanup() => mWorld?.Dispose();

    [Benchmark]
    public int LoadsPerFrame()
    {
        mAnswered = 0;
        for (int i = 0; i < kLoads; i++)
            UResourceManager.LoadResource<AssetObject>(BenchWorld.kHero, mOnLoaded);
        for (int i = 0; i < kLoads; i++)
            UResourceManager.UnloadResource(BenchWorld.kHero);
        mWorld!.Host.RunFrame();
        return mAnswered;
    }
}
