namespace Vantor.Native;

/// <summary>Stand-in for the maker's <c>qnet</c> library: content update (docs/formats/update.md).</summary>
public static partial class QNetDll
{
    static readonly object sUpdateLock = new();
    static UUpdateAttempt? sUpdate;
    static Task sUpdateTask = Task.CompletedTask;
    static SContentSource? sContentSource;
    static volatile float sHttpSpeedLimit;
    static volatile int sMaxIdleTime = 30;

    /// <summary>
    /// Starts the content update in the background, dropping any attempt under way: the version
    /// answer from hostDIR:portDIR at <paramref name="path"/>, the changed packs from
    /// hostCDN:portCDN under <paramref name="cdnDirname"/>, installed into respath "packages" and
    /// "res_version". With <paramref name="needComform"/> it waits, once the size is known, for
    /// <see cref="StartDownloadUpdate"/>.
    /// </summary>
    public static void StartUpdateRes(bool bHTTPS, string hostDIR, int portDIR, string path, string hostCDN, int portCDN,
        string cdnDirname, string respath, bool needComform)
    {
        lock (sUpdateLock)
        {
            sUpdate?.Drop();
            var attempt = new UUpdateAttempt(bHTTPS, hostDIR, portDIR, path, hostCDN, portCDN, cdnDirname, respath, needComform);
            var previous = sUpdateTask;
            sUpdate = attempt;
            sUpdateTask = Task.Run(() => attempt.RunAsync(previous));
        }
    }

    /// <summary>Lets an update started with needComform go on to the download.</summary>
    public static void StartDownloadUpdate()
    {
        lock (sUpdateLock)
            sUpdate?.Confirm();
    }

    /// <summary>Per-mille progress, 1000 when installed; a negative value is the error code of the failed attempt.</summary>
    public static int CheckUpdateProgress()
    {
        lock (sUpdateLock)
            return sUpdate?.Progress ?? 0;
    }

    /// <summary>Fills <paramref name="state"/>; 0 when an update was started, -1 (record zeroed) before.</summary>
    public static int CheckUpdateResState(ref QNET.UpdateResState state)
    {
        UUpdateAttempt? attempt;
        lock (sUpdateLock)
            attempt = sUpdate;
        state = attempt?.State ?? default;
        return attempt == null ? -1 : 0;
    }

    /// <summary>Speed limit of all downloads in KiB per second; 0 or less is no limit.</summary>
    public static void SetHttpSpeedLimit(float speed) => sHttpSpeedLimit = float.IsFinite(speed) ? speed : 0;

    internal static float HttpSpeedLimit => sHttpSpeedLimit;

    /// <summary>Seconds a transfer may go without receiving a byte before it fails as timed out.</summary>
    public static int GetMaxIdleTime() => sMaxIdleTime;

    public static void SetMaxIdleTime(int maxIdleTime) => sMaxIdleTime = Math.Max(1, maxIdleTime);

    internal static void SetContentSource(SContentSource source)
    {
        lock (sUpdateLock)
            sContentSource = source;
    }

    internal static SContentSource? ContentSource
    {
        get
        {
            lock (sUpdateLock)
                return sContentSource;
        }
    }

    /// <summary>
    /// Finishes or rolls back an install that was cut off; every update start does this first.
    /// The pack layer may call it before opening the packs when it skips the update.
    /// </summary>
    public static void RecoverInterruptedUpdate(string respath)
    {
        try
        {
            UUpdateInstall.Recover(respath);
        }
        catch (Exception e)
        {
            NativeLog.Error("recovering the interrupted update: " + e.Message);
        }
    }

    /// <summary>Waits for the current attempt to stop; for tests and shut-down.</summary>
    internal static bool WaitUpdateIdle(TimeSpan timeout)
    {
        Task t;
        lock (sUpdateLock)
            t = sUpdateTask;
        return t.Wait(timeout);
    }

    /// <summary>Drops the update and forgets its state and content source; for tests.</summary>
    internal static void ResetUpdate()
    {
        lock (sUpdateLock)
        {
            sUpdate?.Drop();
            sUpdate = null;
            sContentSource = null;
        }
        WaitUpdateIdle(TimeSpan.FromSeconds(10));
        sHttpSpeedLimit = 0;
        sMaxIdleTime = 30;
    }
}
