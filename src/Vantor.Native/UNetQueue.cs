using System.Collections.Concurrent;

namespace Vantor.Native;

/// <summary>A pump message: the code the caller acts on and its text (empty for open, abort and close).</summary>
internal readonly record struct SNetMessage(int Code, string Text);

/// <summary>
/// Messages from the connection threads to the main thread's pump, in arrival order. A reader waits while
/// too much text is waiting, so a peer that floods a client that does not pump cannot exhaust memory.
/// </summary>
internal sealed class UNetQueue
{
    /// <summary>UTF-16 code units queued before readers wait for the pump.</summary>
    public const long kMaxPendingChars = 32L * 1024 * 1024;

    readonly ConcurrentQueue<SNetMessage> mQueue = new();
    readonly object mRoom = new();
    long mPendingChars;

    public int Count => mQueue.Count;

    public void Post(SNetMessage m)
    {
        Interlocked.Add(ref mPendingChars, m.Text.Length);
        mQueue.Enqueue(m);
    }

    public bool TryTake(out SNetMessage m)
    {
        if (!mQueue.TryDequeue(out m))
            return false;
        if (Interlocked.Add(ref mPendingChars, -m.Text.Length) <= kMaxPendingChars)
        {
            lock (mRoom)
                Monitor.PulseAll(mRoom);
        }
        return true;
    }

    /// <summary>Blocks the calling reader while the queue is over its limit, until there is room or <paramref name="stop"/>.</summary>
    public void WaitForRoom(CancellationToken stop)
    {
        while (Interlocked.Read(ref mPendingChars) > kMaxPendingChars && !stop.IsCancellationRequested)
        {
            lock (mRoom)
                Monitor.Wait(mRoom, 50);
        }
    }

    public void Clear()
    {
        while (TryTake(out _))
        {
        }
    }
}
