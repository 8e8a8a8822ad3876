using BenchmarkDotNet.Attributes;

namespace Vantor.Benchmarks.core;

/// <summary>Adding a timer and deleting it again while many are pending; the pair should grow with log n, not n.</summary>
[MemoryDiagnoser]
public class BenchmarkTimerAddDelete
{
    const int kPairs = 1_000;

    [Params(1_000, 100_000)]
    public int Live;

    static readonly Action sNothing = static () => { };

    [GlobalSetup]
    public void Setup()
    {
        UTimer.SetClock(static () => 0, static () => { });
        UTimer.Reset();
        var rnd = new Random(17);
        for (int i = 0; i < Live; i++)
            UTimer.AddTimer((uint)rnd.Next(1_000, 1_000_000), 1000, sNothing);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        UTimer.Reset();
        UTimer.UseStopwatch();
    }

    [Benchmark(OperationsPerInvoke = kPairs)]
    public uint AddAndDelete()
    {
        uint last = 0;
        for (int i = 0; i < kPairs; i++)
        {
            // due times spread over those of the pending timers, so the new one lands anywhere in the heap
            last = UTimer.AddTimer((uint)(1_000 + i * 997), 0, sNothing);
            UTimer.DelTimer(last);
        }
        return last;
    }
}
