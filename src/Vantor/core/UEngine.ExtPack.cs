/*
 * Forwards calls straight to PackManager, keeping no state and checking no argument here, so
 * return values and exceptions reach the caller as PackManager gives them.
 */
namespace Vantor;

// The extension-pack operations for scripts: each passes its arguments unchanged to the pack manager's.
public static partial class UEngine
{
    public static int GetExtPackState(int extPackId) => PackManager.GetExtPackState(extPackId);

    public static int GetExtPackDownloadState(int extPackId) => PackManager.GetExtPackDownloadState(extPackId);

    public static bool DownloadExtPack(int extPackId, bool doNotRequireWifi) => PackManager.DownloadExtPack(extPackId, doNotRequireWifi);

    public static void PauseDownloading() => PackManager.PauseDownloading();

    /// <summary>
    /// Both callbacks go on unwrapped; nothing here catches an exception thrown by either.
    /// </summary>
    public static void CheckDownloadExpPackState(int extPackId, Action<int> downloadState, Action<int, int> totalAndDownloadSize)
        => PackManager.CheckDownloadExpPackState(extPackId, downloadState, totalAndDownloadSize);

    public static void DecompressExtpack(int extPackId, Action<int, int> decompressProgress)
        => PackManager.DecompressExtpack(extPackId, decompressProgress);

    /// <summary>
    /// Both numbers are int, so neither can carry more than 2,147,483,647.
    /// </summary>
    public static bool SetExpPackInfo(int extPackId, int fileCount, int fileSize) => PackManager.SetExpPackInfo(extPackId, fileCount, fileSize);

    public static void AddExpPackFile(string fileName) => PackManager.AddExpPackFile(fileName);

    public static void SetHttpSpeedLimit(float speed) => PackManager.SetHttpSpeedLimit(speed);

    /// <summary>
    /// callback may be null, unlike the delegates of the other calls, and is passed on as it is;
    /// the returned bool is separate from the one the callback takes.
    /// </summary>
    public static bool UnPackFile(string fileName, Action<bool>? callback) => PackManager.UnPackFile(fileName, callback);

    public static int GetMaxIdleTime() => PackManager.GetMaxIdleTime();

    public static void SetMaxIdleTime(int maxIdleTime) => PackManager.SetMaxIdleTime(maxIdleTime);
}
