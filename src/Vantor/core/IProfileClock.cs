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
