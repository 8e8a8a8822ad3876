namespace Vantor.Native;

/// <summary>
/// Messages from the platform to a scene object by name, as a phone delivers them to the game: queued by the
/// platform (from any thread) and taken by the addressed object's component on the main thread.
/// </summary>
public static class PlatformMessenger
{
    /// <summary>Most messages kept unread; past it the oldest go, so a missing receiver cannot grow the queue.</summary>
    public const int kMaxPending = 1024;

    static readonly object sLock = new();
    static readonly List<(long Frame, string Target, string Msg)> sQueue = new();

    /// <summary>The game's current frame number; messages carry it, so a receiver can leave this frame's for the next.</summary>
    public static Func<long>? FrameClock;

    public static int Pending
    {
        get
        {
            lock (sLock)
                return sQueue.Count;
        }
    }

    public static void Send(string target, string msg)
    {
        lock (sLock)
        {
            if (sQueue.Count >= kMaxPending)
            {
                sQueue.RemoveAt(0);
                NativeLog.Warn("platform messages: nobody reads them; the oldest was dropped");
            }
            sQueue.Add((FrameClock?.Invoke() ?? 0, target ?? "", msg ?? ""));
        }
    }

    /// <summary>Removes and answers, oldest first, the messages for <paramref name="target"/> sent before frame <paramref name="frame"/>.</summary>
    public static List<string> Take(string target, long frame)
    {
        var taken = new List<string>();
        lock (sLock)
        {
            for (int i = 0; i < sQueue.Count; i++)
            {
                var m = sQueue[i];
                if (m.Frame < frame && m.Target == target)
                {
                    taken.Add(m.Msg);
                    sQueue.RemoveAt(i--);
                }
            }
        }
        return taken;
    }

    public static void Clear()
    {
        lock (sLock)
            sQueue.Clear();
    }
}
