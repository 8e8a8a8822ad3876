/*
 * Measures UTimer.Tick on a hand-driven clock: set-up fills the static timer store, each benchmark
 * sets mPending and ticks once, and clean-up empties the store and restores the stopwatch.
 */
using BenchmarkDotNet.Attributes;

namespace Vantor.Benchmarks.core;

/// <summary>One frame's tick with 10,000 live timers: the quiet case and a frame where 100 come due.</summary>
[MemoryDiagnoser]
public class BenchmarkTimerService
{
    long mPending;

    [GlobalSetup]
    public void Setup()
    {
        UTimer.SetClock(() => mPending, () => mPending = 0);
        UTimer.Reset();
        for (int i = 0; i < 10_000; i++)
            UTimer.AddTimer((uint)(1_000_000 + i), 1000, static () => { });
        // Interval 1 makes these hundred due again whenever the clock moves on by 1.
        for (int i = 0; i < 100; i++)
            UTimer.AddTimer(0, 1, static () => { });
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        UTimer.Reset();
        UTimer.UseStopwatch();
    }

    [Benchmark(Description = "Tick, 10,000 pending, none due")]
    public void TickIdle()
    {
        mPending = 0;
        UTimer.Tick();
    }

    [Benchmark(Description = "Tick, 10,000 pending, 100 due")]
    public void TickHundredDue()
    {
        mPending = 1;
        UTimer.Tick();
    }
}
