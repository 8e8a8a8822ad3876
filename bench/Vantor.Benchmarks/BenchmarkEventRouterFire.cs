/*
 * Registers 100 listeners on each of two event names once in setup, then measures one FireEvent
 * per benchmark call. The listeners add to the shared sum, which keeps growing between calls and
 * is returned as the benchmark's result.
 */
using BenchmarkDotNet.Attributes;

namespace Vantor.Benchmarks;

/// <summary>Cost of one firing to 100 listeners, without and with an argument.</summary>
[MemoryDiagnoser]
public class BenchmarkEventRouterFire
{
    readonly UEventController mRouter = new();
    int mSum;

    [GlobalSetup]
    public void Setup()
    {
        for (int i = 0; i < 100; i++)
        {
            mRouter.AddEventListener("Bench.NoArg", () => mSum++);
            mRouter.AddEventListener<int>("Bench.Int", x => mSum += x);
        }
    }

    [Benchmark]
    public int Fire100NoArgument()
    {
        mRouter.FireEvent("Bench.NoArg");
        return mSum;
    }

    [Benchmark]
    public int Fire100IntArgument()
    {
        mRouter.FireEvent("Bench.Int", 3);
        return mSum;
    }
}
