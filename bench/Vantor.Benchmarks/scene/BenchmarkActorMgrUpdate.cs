using BenchmarkDotNet.Attributes;

namespace Vantor.Benchmarks.Scene;

/// <summary>One frame of the registry's update over 1,000 bound actors in 8 masks, beside the same actors' updates in a plain loop.</summary>
[MemoryDiagnoser]
public class BenchmarkActorMgrUpdate
{
    const float kFrame = 1f / 60f;
    ActorBenchWorld? mWorld;
    UActor[] mActors = [];

    [GlobalSetup]
    public void Setup()
    {
        mWorld = new ActorBenchWorld();
        mActors = mWorld.Actors.ToArray();
        // the first update makes each actor's per-frame lists; frames from then on are steady
        UCore.CurrentFrame++;
        mWorld.Mgr.Update(kFrame);
    }

    [GlobalCleanup]
    public void Cleanup() => mWorld?.Dispose();

    [Benchmark(Baseline = true)]
    public void PlainLoop()
    {
        UCore.CurrentFrame++;
        var actors = mActors;
        for (int i = 0; i < actors.Length; i++)
            actors[i].Update(kFrame);
    }

    [Benchmark]
    public void RegistryUpdate()
    {
        UCore.CurrentFrame++;
        mWorld!.Mgr.Update(kFrame);
    }
}
