using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using Vantor.Benchmarks.App;
using Vantor.Native;

namespace Vantor.Benchmarks.net;

/// <summary>
/// Frames of the running sample game (headless, in the test level, logs routed to the console, the window list and
/// the log files as the game routes them) while the game server floods the connection with 100,000 empty or
/// unknown-kind frames a second, against the same frames with a quiet server (the anchor). One iteration is one
/// frame, started on the 60 Hz tick, 300 of them: five seconds; P95 and Max are the frame times asked about. The log
/// folder's growth over the run is printed at the end, also per 5 s. Run without --job: the job is this class's own.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(FrameConfig))]
public class BenchmarkNetFlood
{
    sealed class FrameConfig : ManualConfig
    {
        public FrameConfig()
        {
            AddJob(Job.Default.WithStrategy(RunStrategy.Monitoring).WithLaunchCount(1).WithWarmupCount(30)
                .WithIterationCount(300).WithInvocationCount(1).WithUnrollFactor(1));
            AddColumn(StatisticColumn.P95, StatisticColumn.Max);
        }
    }

    public enum EFlood
    {
        Quiet,
        EmptyFrames,
        UnknownKind,
    }

    const int kFramesPerSecond = 100_000;
    const int kBurstsPerSecond = 100;

    [Params(EFlood.Quiet, EFlood.EmptyFrames, EFlood.UnknownKind)]
    public EFlood Flood { get; set; }

    SampleGameRun mRun = null!;
    Thread? mFlooder;
    volatile bool mStop;
    long mSent;
    readonly Stopwatch mClock = new();
    long mNextTick;
    string mLogFolder = "";
    long mLogAtStart;

    [GlobalSetup]
    public void Setup()
    {
        mRun = SampleGameRun.InLevel(window: false);
        mRun.RouteLogs();
        // the console is not what is measured; the router's list and files are
        Vantor.Engine.Core.EngineLog.Sink = static (_, _) => { };
        mLogFolder = Path.GetDirectoryName(UFileAccessor.GetPath(UEngine.kClientLog))!;
        UDebugManager.FlushLogs();
        mLogAtStart = LogBytes();
        if (Flood != EFlood.Quiet)
        {
            byte[] one = Flood == EFlood.EmptyFrames ? [0, 0, 0, 0] : [0, 0, 0, 3, 9, (byte)'h', (byte)'i'];
            int perBurst = kFramesPerSecond / kBurstsPerSecond;
            var burst = new byte[one.Length * perBurst];
            for (int i = 0; i < perBurst; i++)
                one.CopyTo(burst, i * one.Length);
            mFlooder = new Thread(() =>
            {
                var clock = Stopwatch.StartNew();
                long bursts = 0;
                while (!mStop)
                {
                    mRun.Server.SendRaw(burst);
                    Interlocked.Add(ref mSent, perBurst);
                    bursts++;
                    long due = bursts * 1000 / kBurstsPerSecond;
                    long wait = due - clock.ElapsedMilliseconds;
                    if (wait > 0)
                        Thread.Sleep((int)wait);
                }
            }) { IsBackground = true, Name = "flood" };
            mFlooder.Start();
        }
        mClock.Start();
    }

    long LogBytes() => Directory.Exists(mLogFolder) ? Directory.GetFiles(mLogFolder).Sum(f => new FileInfo(f).Length) : 0;

    /// <summary>Waits for the next 60 Hz tick, as a game at 60 frames a second would, outside the measured frame.</summary>
    [IterationSetup]
    public void WaitForTick()
    {
        long tickTicks = Stopwatch.Frequency / 60;
        mNextTick = Math.Max(mNextTick + tickTicks, mClock.ElapsedTicks);
        while (mClock.ElapsedTicks < mNextTick)
            Thread.Sleep(0);
    }

    [Benchmark(Baseline = true, Description = "sample game frame")]
    public void Frame() => mRun.Host.RunFrame();

    [GlobalCleanup]
    public void Cleanup()
    {
        mStop = true;
        mFlooder?.Join();
        double seconds = mClock.Elapsed.TotalSeconds;
        UDebugManager.FlushLogs();
        long grown = LogBytes() - mLogAtStart;
        Console.WriteLine($"// flood {Flood}: {Interlocked.Read(ref mSent)} frames sent in {seconds:0.0} s; the log folder grew {grown} bytes"
            + $" ({grown * 5 / Math.Max(seconds, 0.001):0} bytes per 5 s); connected: {NetManager.Instance.ClientConnected}");
        Vantor.Engine.Core.EngineLog.Sink = null;
        mRun.Dispose();
    }
}
