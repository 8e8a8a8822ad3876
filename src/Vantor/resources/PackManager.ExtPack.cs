/*
 * Gives callers of PackManager the extension-pack functions by passing every call straight on to
 * UExtPackManager, with arguments, results and callbacks unchanged. It keeps no state and does not
 * look at bInit, so ranges, null callbacks and the order of calls are for UExtPackManager to
 * handle.
 */
namespace Vantor;

public static partial class PackManager
{
    public static int GetExtPackState(int extPackId) => UExtPackManager.GetExtPackState(extPackId);

    public static int GetExtPackDownloadState(int extPackId) => UExtPackManager.GetExtPackDownloadState(extPackId);

    public static bool DownloadExtPack(int extPackId, bool doNotRequireWifi) => UExtPackManager.DownloadExtPack(extPackId, doNotRequireWifi);

    public static void PauseDownloading() => UExtPackManager.PauseDownloading();

    /// <summary>
    /// Both figures are ints, so neither can exceed 2,147,483,647.
    /// </summary>
    public static bool SetExpPackInfo(int extPackId, int fileCount, int fileSize) => UExtPackManager.SetExpPackInfo(extPackId, fileCount, fileSize);

    public static void AddExpPackFile(string fileName) => UExtPackManager.AddExpPackFile(fileName);

    public static void SetHttpSpeedLimit(float speed) => UExtPackManager.SetHttpSpeedLimit(speed);

    public static int GetMaxIdleTime() => UExtPackManager.GetMaxIdleTime();

    public static void SetMaxIdleTime(int maxIdleTime) => UExtPackManager.SetMaxIdleTime(maxIdleTime);

    public static void CheckDownloadExpPackState(int extPackId, Action<int> downloadState, Action<int, int> totalAndDownloadSize)
        => UExtPackManager.CheckDownloadExpPackState(extPackId, downloadState, totalAndDownloadSize);

    public static void DecompressExtpack(int extPackId, Action<int, int> decompressProgress)
        => UExtPackManager.DecompressExtpack(extPackId, decompressProgress);

    /// <summary>
    /// A null callback is passed on as null; the returned bool reaches the caller separately from
    /// the callback's.
    /// </summary>
    public static bool UnPackFile(string fileName, Action<bool>? callback) => UExtPackManager.UnPackFile(fileName, callback);
}
