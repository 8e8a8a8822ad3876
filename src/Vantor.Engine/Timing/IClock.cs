using System.Diagnostics;

namespace Vantor.Engine.Timing;

/// <summary>Source of real time; the host reads it once per frame. Injected so tests control time.</summary>
public interface IClock
{
    /// <summary>Seconds since the clock started; never goes backwards.</summary>
    double Now { get; }
}

/// <summary>Real time from a monotonic stopwatch.</summary>
public sealed class SystemClock : IClock
{
    readonly Stopwatch mWatch = Stopwatch.StartNew();

    public double Now => mWatch.Elapsed.TotalSeconds;
}

/// <summary>
/// A clock that moves only when told: by <see cref="Advance"/>, or by <see cref="StepPerFrame"/> each time the
/// host starts a frame. Headless runs and tests use it so frame times are exact.
/// </summary>
public sealed class ManualClock : IClock
{
    public ManualClock(double stepPerFrame = 1.0 / 60.0) => StepPerFrame = stepPerFrame;

    public double Now { get; private set; }

    /// <summary>Seconds added at the start of every frame (0 keeps time still unless advanced by hand).</summary>
    public double StepPerFrame { get; set; }

    public void Advance(double seconds)
    {
        if (seconds > 0)
            Now += seconds;
    }

    internal void OnFrameStart() => Advance(StepPerFrame);
}
