/*
 * Times two searches made by one fixed actor against the registry of an ActorBenchWorld; no actor
 * is moved or updated between calls, so each call searches the same layout.
 */
using BenchmarkDotNet.Attributes;

namespace Vantor.Benchmarks.Scene;

/// <summary>Target queries from an actor in the middle of 1,000 filed actors over 8 masks.</summary>
[MemoryDiagnoser]
public class BenchmarkActorQueries
{
    ActorBenchWorld? mWorld;
    UActor? mAsker;

    [GlobalSetup]
    public void Setup()
    {
        mWorld = new ActorBenchWorld();
        // Index 520 stands at x = 0, z = 13: the middle row, first column.
        mAsker = mWorld.Actors[ActorBenchWorld.kActors / 2 + 20];
    }

    [GlobalCleanup]
    public void Cleanup() => mWorld?.Dispose();

    [Benchmark]
    public UActor? FindNearestActor() =>
        mWorld!.Mgr.FindNearestActor(mAsker, -1, 0, EFindActorType.eFAT_ALL_EXCLOUD_SELF, true, 0);

    [Benchmark]
    public int FindActorSector() =>
        mWorld!.Mgr.FindActor(mAsker, -1, 0, EFindActorType.eFAT_ALL_EXCLOUD_SELF, EStrikeType.eST_Sector, 0, 6, 90, 0, 0, 50, 0, true, false).Length;
}
