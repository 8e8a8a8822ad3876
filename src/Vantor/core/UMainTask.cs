using System.Diagnostics;

namespace Vantor;

/// <summary>
/// Hand-over of tasks from any thread to the main loop, which runs them in post order within
/// the frame budget <c>MainTaskLimit</c> (at least one per frame).
/// </summary>
public static class UMainTask
{
    static readonly UCommandBuffer<UTask> mCommands = new(1024);
    static readonly Stopwatch mSinceStart = Stopwatch.StartNew();
    static Func<double> mRealTime = () => mSinceStart.Elapsed.TotalSeconds;

    /// <summary>Posts a task; raises "Not enough space." when 1024 tasks already wait.</summary>
    public static void AddTask(UTask task) => mCommands.Write(task);

    /// <summary>Runs waiting tasks on the main thread. A task's error leaves at once; the rest wait for the next frame.</summary>
    public static void DoTask()
    {
        float start = (float)mRealTime();
        float limit = USystemConfig.Instance.MainTaskLimit;
        while (mCommands.Read(out var task))
        {
            task.DoTask();
            // Measured only between tasks: a single long task is never cut short.
            if ((float)mRealTime() - start > limit)
                return;
        }
    }

    internal static int Waiting => mCommands.Available;

    internal static void Reset() => mCommands.Clear();

    /// <summary>Replaces the real-time clock (seconds since start-up), for tests; null restores it.</summary>
    internal static void SetClock(Func<double>? realTime)
        => mRealTime = realTime ?? (() => mSinceStart.Elapsed.TotalSeconds);
}
