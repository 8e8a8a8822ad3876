namespace Vantor;

/// <summary>Looks up where a file's bytes lie, for <see cref="ULoadThread"/>.</summary>
public delegate void UQueryFileHandler(string fileName, out string filePath, out int fileOffset);

/// <summary>
/// Background worker that looks up packed files (the pack holding each and the offset of its bytes)
/// and hands the answers to the main thread.
/// </summary>
public class ULoadThread : UThread
{
    /// <summary>Requests waiting for the worker.</summary>
    public static readonly UCommandBuffer<ULoadTask> mCommands = new(1024);

    static ULoadThread? msInstance;

    /// <summary>
    /// The lookup the tasks run: the file gateway sets it to <c>UFileReaderProxy.QueryFile</c> (names as
    /// given) on Android and iOS and to <c>UFileAccessor.QueryFile</c> (resource-relative) elsewhere.
    /// Unset, every lookup answers an empty path.
    /// </summary>
    public static UQueryFileHandler? mQueryFile;

    /// <summary>The single worker, made and started on first use.</summary>
    public static ULoadThread Instance
    {
        get
        {
            if (msInstance is null)
            {
                var worker = new ULoadThread();
                if (Interlocked.CompareExchange(ref msInstance, worker, null) is null)
                    worker.Start();
            }
            return msInstance!;
        }
    }

    /// <summary>Queues a lookup; the caller may cancel the returned task. Raises "Not enough space." when 1024 wait.</summary>
    public static ULoadTask AddLoadTask(string fileName, Action<string, int, Action> onLoaded)
    {
        var task = new ULoadTask { mFileName = fileName, mOnLoaded = onLoaded };
        mCommands.Write(task);
        return task;
    }

    public static string Print() => string.Format(System.Globalization.CultureInfo.InvariantCulture, "Total file load task {0}.", mCommands.Available);

    protected override void Do()
    {
        if (mCommands.Read(out var task))
            task.DoTask();
        else
            Thread.Sleep(50);
    }

    internal void DoOnce() => Do();

    /// <summary>A lookup request, run on the worker.</summary>
    public class ULoadTask : UTask
    {
        public string mFileName = "";
        public Action<string, int, Action>? mOnLoaded;

        public override void DoTask()
        {
            if (IsCancel())
                return;
            string path = "";
            int offset = 0;
            try
            {
                mQueryFile?.Invoke(mFileName, out path, out offset);
            }
            catch (Exception e)
            {
                // one bad lookup must not end the worker; the caller gets the empty answer
                ULogger.Error("load task {0} failed: {1}", mFileName, e.Message);
                path = "";
                offset = 0;
            }
            Post(new ULoadedTask { mTask = this, mOnLoaaded = mOnLoaded, mFilePath = path ?? "", mFileOffset = offset });
        }

        // a full main-thread queue is waited out rather than losing the answer
        void Post(ULoadedTask answer)
        {
            while (true)
            {
                try
                {
                    UMainTask.AddTask(answer);
                    return;
                }
                catch (InvalidOperationException)
                {
                    if (IsCancel())
                        return;
                    Thread.Sleep(10);
                }
            }
        }
    }

    /// <summary>The answer to a <see cref="ULoadTask"/>, run on the main thread.</summary>
    public class ULoadedTask : UTask
    {
        public ULoadTask? mTask;
        public Action<string, int, Action>? mOnLoaaded;
        public string mFilePath = "";
        public int mFileOffset;

        public override bool IsCancel() => mTask is null || base.IsCancel() || mTask.IsCancel();

        public override void DoTask()
        {
            if (mOnLoaaded is not null && !IsCancel())
                mOnLoaaded(mFilePath, mFileOffset, static () => { });
        }
    }
}
