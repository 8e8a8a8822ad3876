namespace Vantor;

/// <summary>
/// Deferred calls posted from any thread and run on the main thread, one per frame.
/// </summary>
public static class UCmdDispatcher
{
    static readonly Queue<ICmd> mCmdQueue = new();
    static readonly object mQueueLock = new();

    public static void AddCmd(Action handler)
    {
        var p = new UCmd { Action = handler };
        AddCmd(p);
    }

    public static void AddCmd<T>(Action<T> handler, T arg1)
    {
        var p = new UCmd<T> { Action = handler };
        p.Arg1 = arg1;
        AddCmd(p);
    }

    public static void AddCmd<T, U>(Action<T, U> handler, T arg1, U arg2)
    {
        var p = new UCmd<T, U> { Action = handler };
        p.Arg1 = arg1;
        p.Arg2 = arg2;
        AddCmd(p);
    }

    public static void AddCmd<T, U, V>(Action<T, U, V> handler, T arg1, U arg2, V arg3)
    {
        var p = new UCmd<T, U, V> { Action = handler };
        p.Arg1 = arg1;
        p.Arg2 = arg2;
        p.Arg3 = arg3;
        AddCmd(p);
    }

    /// <summary>Runs the oldest posted call, if any. Its error reaches the caller; the call is already dequeued.</summary>
    public static void Tick()
    {
        ICmd p;
        lock (mQueueLock)
        {
            if (!mCmdQueue.TryDequeue(out var next))
                return;
            p = next;
        }
        // Never run a call under the lock: it may post further calls.
        p.DoAction();
    }

    /// <summary>Drops every posted call without running it.</summary>
    public static void Reset()
    {
        lock (mQueueLock)
            mCmdQueue.Clear();
    }

    internal static int Count
    {
        get { lock (mQueueLock) return mCmdQueue.Count; }
    }

    static void AddCmd(ICmd p)
    {
        lock (mQueueLock)
            mCmdQueue.Enqueue(p);
    }
}
