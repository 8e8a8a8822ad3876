using System.Diagnostics;
using BenchmarkDotNet.Attributes;

namespace Vantor.Benchmarks.App;

/// <summary>
/// One frame of the sample game standing in the test level with 200 of the sample humanoid walking it (each on
/// its motion and navigation agent, playing "run", a new random destination at the end of every path), against
/// the same level alone (the anchor), both headless; and the level alone and the walking frame drawn by the
/// window backend in a hidden 1280x720 window (without a display: headless again, as the output says), for
/// their allocations.
/// The cleanup prints the median, the slowest and the count over 16.6 ms of the last 1,200 frames each ran.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkLivingLevelFrame
{
    public const int kWalkers = 200;

    SampleGameRun mRun = null!;
    WalkerCrowd? mCrowd;
    readonly FrameStats mStats = new(1200);

    [GlobalSetup(Target = nameof(LevelAloneFrame))]
    public void SetupAlone() => Setup(false, 0);

    [GlobalSetup(Target = nameof(WalkingCrowdFrame))]
    public void SetupCrowd() => Setup(false, kWalkers);

    [GlobalSetup(Target = nameof(LevelAloneWindowFrame))]
    public void SetupAloneWindow() => Setup(true, 0);

    [GlobalSetup(Target = nameof(WalkingCrowdWindowFrame))]
    public void SetupWindow() => Setup(true, kWalkers);

    void Setup(bool window, int walkers)
    {
        mRun = SampleGameRun.InLevel(window);
        if (walkers > 0)
            mCrowd = WalkerCrowd.Spawn(mRun.Host.World, walkers);
        // the first walks: every path found once, every model posed and drawn
        mRun.Host.RunFrames(120);
        Console.WriteLine($"// frame backend: {mRun.Backend}; {walkers} walkers");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// {mStats.Summary()}; {mCrowd?.Arrivals ?? 0} destinations picked; problems: {string.Join(" | ", mRun.Problems.TakeLast(5))}");
        mRun.Dispose();
    }

    long Frame()
    {
        long t = Stopwatch.GetTimestamp();
        mRun.Host.RunFrame();
        mStats.Add(Stopwatch.GetTimestamp() - t);
        return mRun.Host.Time.FrameCount;
    }

    [Benchmark(Baseline = true)]
    public long LevelAloneFrame() => Frame();

    [Benchmark]
    public long WalkingCrowdFrame() => Frame();

    [Benchmark]
    public long LevelAloneWindowFrame() => Frame();

    [Benchmark]
    public long WalkingCrowdWindowFrame() => Frame();
}
