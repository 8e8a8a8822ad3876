namespace Vantor.Native;

/// <summary>
/// Messages from the platform to a scene object by name, as a phone delivers them to the game: queued by the
/// platform (from any thread) and taken by the addressed object's component on the main thread. The queue is
/// bounded by messages and by characters, and a message longer than a receiver reads is refused at once, so a
/// burst of junk from the platform costs bounded memory and at most one log line a message.
/// </summary>
public static class PlatformMessenger
{
    /// <summary>Most messages kept unread; past it the oldest go, so a missing receiver cannot grow the queue.</summary>
    public const int kMaxPending = 1024;

    /// <summary>Most characters kept unread in all; past it the oldest go.</summary>
    public const long kMaxPendingChars = 4L * 1024 * 1024;

    /// <summary>Longest message taken: the longest a receiver reads (<see cref="PlatformCallHubKit.kMaxMessageChars"/>).</summary>
    public const int kMaxMessageChars = PlatformCallHubKit.kMaxMessageChars;

    static readonly object sLock = new();
    static readonly List<(long Frame, string Target, string Msg)> sQueue = new();
    static long sPendingChars;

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
        msg ??= "";
        if (msg.Length > kMaxMessageChars)
        {
            // its text may carry tickets: the length only
            NativeLog.Error("platform messages: a message of " + msg.Length + " chars was dropped: longer than the "
                + kMaxMessageChars + " a receiver reads");
            return;
        }
        lock (sLock)
        {
            while (sQueue.Count > 0 && (sQueue.Count >= kMaxPending || sPendingChars + msg.Length > kMaxPendingChars))
            {
                sPendingChars -= sQueue[0].Msg.Length;
                sQueue.RemoveAt(0);
                NativeLog.Warn("platform messages: nobody reads them; the oldest was dropped");
            }
            sQueue.Add((FrameClock?.Invoke() ?? 0, target ?? "", msg));
            sPendingChars += msg.Length;
        }
    }

    /// <summary>Removes and answers, oldest first, the messages for <paramref name="target"/> sent before frame <paramref name="frame"/>.</summary>
    public static IReadOnlyList<string> Take(string target, long frame)
    {
        // asked every frame: nothing waiting costs nothing
        List<string>? taken = null;
        lock (sLock)
        {
            for (int i = 0; i < sQueue.Count; i++)
            {
                var m = sQueue[i];
                if (m.Frame < frame && m.Target == target)
                {
                    (taken ??= []).Add(m.Msg);
                    sPendingChars -= m.Msg.Length;
                    sQueue.RemoveAt(i--);
                }
            }
        }
        return taken ?? (IReadOnlyList<string>)Array.Empty<string>();
    }

    /// <summary>Characters waiting unread.</summary>
    public static long PendingChars
    {
        get
        {
            lock (sLock)
                return sPendingChars;
        }
    }

    public static void Clear()
    {
        lock (sLock)
        {
            sQueue.Clear();
            sPendingChars = 0;
        }
    }
}
