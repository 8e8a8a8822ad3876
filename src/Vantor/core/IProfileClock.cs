using System.Diagnostics;

namespace Vantor;

/// <summary>The time and frame count the profiler stamps its checkpoints with.</summary>
public interface IProfileClock
{
    /// <summary>Real seconds since start-up.</summary>
    float RealTimeSinceStartup { get; }

    /// <summary>Frames run by the main loop so far.</summary>
    long FrameCount { get; }
}

/// <summary>Stopwatch time since the process started; no frame count until the main loop supplies one.</summary>
public sealed class UStopwatchProfileClock : IProfileClock
{
    static readonly long mStart = Stopwatch.GetTimestamp();

    public float RealTimeSinceStartup => (float)Stopwatch.GetElapsedTime(mStart).TotalSeconds;

    public long FrameCount => 0;
}

/// <summary>The running engine's real time and frame count; the stopwatch's time before a host exists.</summary>
public sealed class UEngineProfileClock : IProfileClock
{
    readonly UStopwatchProfileClock mFallback = new();

    public float RealTimeSinceStartup => Vantor.Engine.Hosting.GameHost.Current?.Time.RealTimeSinceStartup ?? mFallback.RealTimeSinceStartup;

    public long FrameCount => Vantor.Engine.Hosting.GameHost.Current?.Time.FrameCount ?? 0;
}
