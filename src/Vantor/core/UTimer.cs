using System.Diagnostics;

namespace Vantor;

/// <summary>
/// Delayed and repeating calls on the main thread, ticked once per frame on the service's own
/// real-time millisecond clock.
/// </summary>
public static class UTimer
{
    static uint mNextTimerId;
    static uint mUnTick;
    static readonly UKeyedPriorityQueue<uint, ITimerData, ulong> mQueue = new();
    static readonly object mQueueLock = new();
    static Func<long> mElapsedMs = CreateStopwatchSource(out mRestart);
    static Action mRestart;

    /// <summary>The timer clock: milliseconds counted by <see cref="Tick"/>.</summary>
    public static uint CurrentTick => mUnTick;

    public static int Count
    {
        get { lock (mQueueLock) return mQueue.Count; }
    }

    public static uint AddTimer(uint start, int interval, Action handler)
    {
        var p = GetTimerData(new UTimerData(), start, interval);
        p.Action = handler;
        return AddTimer(p);
    }

    public static uint AddTimer<T>(uint start, int interval, Action<T> handler, T arg1)
    {
        var p = GetTimerData(new UTimerData<T>(), start, interval);
        p.Action = handler;
        p.Arg1 = arg1;
        return AddTimer(p);
    }

    public static uint AddTimer<T, U>(uint start, int interval, Action<T, U> handler, T arg1, U arg2)
    {
        var p = GetTimerData(new UTimerData<T, U>(), start, interval);
        p.Action = handler;
        p.Arg1 = arg1;
        p.Arg2 = arg2;
        return AddTimer(p);
    }

    public static uint AddTimer<T, U, V>(uint start, int interval, Action<T, U, V> handler, T arg1, U arg2, V arg3)
    {
        var p = GetTimerData(new UTimerData<T, U, V>(), start, interval);
        p.Action = handler;
        p.Arg1 = arg1;
        p.Arg2 = arg2;
        p.Arg3 = arg3;
        return AddTimer(p);
    }

    public static uint AddTimer<T, U, V, W>(uint start, int interval, Action<T, U, V, W> handler, T arg1, U arg2, V arg3, W arg4)
    {
        var p = GetTimerData(new UTimerData<T, U, V, W>(), start, interval);
        p.Action = handler;
        p.Arg1 = arg1;
        p.Arg2 = arg2;
        p.Arg3 = arg3;
        p.Arg4 = arg4;
        return AddTimer(p);
    }

    public static void DelTimer(uint timerId)
    {
        lock (mQueueLock)
            mQueue.Remove(timerId);
    }

    /// <summary>
    /// Advances the clock by the whole milliseconds since the previous tick and fires every due timer,
    /// earliest first. A handler's error leaves at once; the queue is already consistent by then.
    /// </summary>
    public static void Tick()
    {
        mUnTick = unchecked(mUnTick + (uint)mElapsedMs());
        mRestart();
        ulong now = mUnTick;
        while (true)
        {
            ITimerData? p;
            lock (mQueueLock)
                p = mQueue.Peek();
            if (p == null || p.NextTick > now)
                return;
            lock (mQueueLock)
                mQueue.Dequeue();
            if (p.Interval >= 1)
            {
                p.NextTick += (ulong)p.Interval;
                lock (mQueueLock)
                    mQueue.Enqueue(p.TimerID, p, p.NextTick);
            }
            p.DoAction();
        }
    }

    /// <summary>Drops every pending timer without running it; clock and ids start again at 0.</summary>
    public static void Reset()
    {
        mUnTick = 0;
        mNextTimerId = 0;
        lock (mQueueLock)
        {
            while (mQueue.Count > 0)
                mQueue.Dequeue();
        }
    }

    /// <summary>Replaces the stopwatch, for tests: <paramref name="elapsedMs"/> is read once per tick, then <paramref name="restart"/> runs.</summary>
    internal static void SetClock(Func<long> elapsedMs, Action restart)
    {
        mElapsedMs = elapsedMs;
        mRestart = restart;
    }

    internal static void UseStopwatch() => mElapsedMs = CreateStopwatchSource(out mRestart);

    /// <summary>
    /// Counts the timers' milliseconds on <paramref name="seconds"/> (a clock read in seconds, such as the host's
    /// fixed-step clock of an unthrottled run) in place of the stopwatch; null goes back to a stopwatch.
    /// </summary>
    [Vantor.Scripting.UBlackList] // the host's wiring, set once at start-up: a script has no clock to give it
    public static void UseClock(Func<double>? seconds)
    {
        if (seconds == null)
        {
            UseStopwatch();
            return;
        }
        // whole milliseconds of that clock handed out so far; the fractions carry over to later ticks
        long given = (long)(seconds() * 1000);
        SetClock(() => (long)(seconds() * 1000) - given, () => given = (long)(seconds() * 1000));
    }

    static uint AddTimer(ITimerData p)
    {
        lock (mQueueLock)
            mQueue.Enqueue(p.TimerID, p, p.NextTick);
        return p.TimerID;
    }

    static T GetTimerData<T>(T p, uint start, int interval) where T : ITimerData
    {
        p.Interval = interval;
        mNextTimerId = unchecked(mNextTimerId + 1);
        p.TimerID = mNextTimerId;
        // +1: due strictly after the current clock, so nothing added while firing fires in the same tick.
        p.NextTick = unchecked(start + mUnTick + 1u);
        return p;
    }

    static Func<long> CreateStopwatchSource(out Action restart)
    {
        var watch = new Stopwatch();
        restart = watch.Restart;
        return () => watch.ElapsedMilliseconds;
    }
}
