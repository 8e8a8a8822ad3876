using System.Collections.Concurrent;

namespace Vantor.Native;

/// <summary>A pump message: the code the caller acts on and its text (empty for open, abort and close).</summary>
internal readonly record struct SNetMessage(int Code, string Text);

/// <summary>
/// Messages from the connection threads to the main thread's pump, in arrival order. It is bounded by messages
/// and by bytes (two a UTF-16 code unit plus <see cref="kMessageOverhead"/> a message): a reader asks
/// <see cref="HasRoom"/> first and waits for the pump, or gives the connection up while the pump is paused, so a
/// peer that floods a client that does not pump cannot exhaust memory. An empty queue always takes one message.
/// </summary>
internal sealed class UNetQueue
{
    public const int kMaxPendingMessages = 65536;
    public const long kMaxPendingBytes = 8L * 1024 * 1024;

    /// <summary>What a message costs beside its text: the text object and the queue's slot.</summary>
    public const int kMessageOverhead = 64;

    readonly ConcurrentQueue<SNetMessage> mQueue = new();
    readonly object mRoom = new();
    long mPendingBytes;
    int mWaiting;

    public int Count => mQueue.Count;

    public long PendingBytes => Interlocked.Read(ref mPendingBytes);

    static long Cost(in SNetMessage m) => kMessageOverhead + 2L * m.Text.Length;

    /// <summary>Whether a message of <paramref name="chars"/> code units fits within both bounds now.</summary>
    public bool HasRoom(int chars)
    {
        int count = mQueue.Count;
        if (count == 0)
            return true;
        return count < kMaxPendingMessages && Interlocked.Read(ref mPendingBytes) + kMessageOverhead + 2L * chars <= kMaxPendingBytes;
    }

    /// <summary>Queues a message whatever the bounds: the connection's own end always gets in.</summary>
    public void Post(SNetMessage m)
    {
        Interlocked.Add(ref mPendingBytes, Cost(m));
        mQueue.Enqueue(m);
    }

    public bool TryTake(out SNetMessage m)
    {
        if (!mQueue.TryDequeue(out m))
            return false;
        Interlocked.Add(ref mPendingBytes, -Cost(m));
        // the pump takes thousands a frame: only a waiting reader is worth a lock
        if (Volatile.Read(ref mWaiting) > 0)
        {
            lock (mRoom)
                Monitor.PulseAll(mRoom);
        }
        return true;
    }

    /// <summary>Waits up to <paramref name="ms"/> for the pump to take a message.</summary>
    public void WaitForTake(int ms)
    {
        Interlocked.Increment(ref mWaiting);
        try
        {
            lock (mRoom)
                Monitor.Wait(mRoom, ms);
        }
        finally
        {
            Interlocked.Decrement(ref mWaiting);
        }
    }

    public void Clear()
    {
        while (TryTake(out _))
        {
        }
    }
}
