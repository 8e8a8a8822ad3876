/*
 * Times three logger calls against a sink that only bumps a counter, so the sink's own share stays
 * tiny; set-up installs it in the static ULogger.mOutput, and clean-up sets that back to null.
 */
using BenchmarkDotNet.Attributes;

namespace Vantor.Benchmarks.core;

/// <summary>Cost of building one log line and handing it to a sink.</summary>
[MemoryDiagnoser]
public class BenchmarkLogger
{
    int mCount;

    [GlobalSetup]
    public void Setup() => ULogger.mOutput = (_, _) => mCount++;

    [GlobalCleanup]
    public void Cleanup() => ULogger.mOutput = null;

    [Benchmark(Description = "Info, two arguments")]
    public void InfoTwoArgs() => ULogger.Info("loaded {0} in {1} ms", "ui/login", 42);

    [Benchmark(Description = "Warn, width and format")]
    public void WarnFormatted() => ULogger.Warn("slot {0,-6}|{1:D4}", "bag", 7);

    [Benchmark(Description = "Profile, discarded")]
    public void ProfileDiscarded() => ULogger.Profile("frame {0}", 1);
}
