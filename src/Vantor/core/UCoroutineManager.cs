using System.Collections;

namespace Vantor;

/// <summary>
/// Runs queued routines one after another on the main thread, one in progress at a time,
/// independently of any scene object. Stepped once per frame by the main loop.
/// </summary>
public static class UCoroutineManager
{
    static readonly LinkedList<IEnumerator> mCoroutineTasks = new();
    static IEnumerator? mCurrentWork;
    static IEnumerator? mCurrentTask;

    public static void AddTask(IEnumerator task) => mCoroutineTasks.AddLast(task);

    /// <summary>Removes a waiting routine; the one in progress is never stopped.</summary>
    public static bool RmvTask(IEnumerator task)
    {
        if (ReferenceEquals(task, mCurrentTask))
            return false;
        return mCoroutineTasks.Remove(task);
    }

    public static void Update() => DoTask();

    public static bool IsRunningTask(IEnumerator task) => task != null && ReferenceEquals(task, mCurrentTask);

    public static void WaitEndOfCurrentTask()
    {
        while (!DoTask())
        {
        }
    }

    /// <summary>Runs <paramref name="task"/> to its end at once, following nested routines in place of their parent.</summary>
    public static void WaitEndOfTask(IEnumerator? task)
    {
        if (task == null)
            return;
        var current = task;
        while (current.MoveNext())
        {
            if (current.Current is IEnumerator nested)
                current = nested;
        }
    }

    public static string Print() => string.Format(System.Globalization.CultureInfo.InvariantCulture, "Total asset create task {0}.", mCoroutineTasks.Count);

    /// <summary>Drops every routine; for a restart of the client and for tests.</summary>
    internal static void Clear()
    {
        mCoroutineTasks.Clear();
        mCurrentWork = null;
        mCurrentTask = null;
    }

    // A step's error is not caught: it leaves the frame and the routine stays in progress.
    static bool DoTask()
    {
        if (mCurrentWork == null && mCoroutineTasks.Count == 0)
            return true;
        if (mCurrentWork == null)
        {
            mCurrentTask = mCoroutineTasks.First!.Value;
            mCoroutineTasks.RemoveFirst();
            mCurrentWork = mCurrentTask;
        }
        while (true)
        {
            if (!mCurrentWork.MoveNext())
            {
                mCurrentWork = null;
                mCurrentTask = null;
                return true;
            }
            // A non-empty yield is not waited on: the routine goes on in this same frame.
            if (mCurrentWork.Current == null)
                return false;
        }
    }
}
