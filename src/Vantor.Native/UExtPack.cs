namespace Vantor.Native;

/// <summary>Values of <see cref="QNetDll.GetExtPackState"/>.</summary>
internal static class UExtPackState
{
    public const int kUnknown = 0;
    public const int kToDownload = 1;
    public const int kDownloaded = 2;
    public const int kReady = 3;
}

/// <summary>Values of <see cref="QNetDll.GetExtPackDownloadState"/>; 1, 2 and 5 are active, 4 waits, the rest are final.</summary>
internal static class UExtPackSubState
{
    public const int kIdle = 0;
    public const int kConnecting = 1;
    public const int kDownloading = 2;
    public const int kDone = 3;
    public const int kWaitWifi = 4;
    public const int kVerifying = 5;
    public const int kFailed = 6;
}

/// <summary>One declared extension pack and the state of its download.</summary>
internal sealed class UExtPack(int id, int fileCount, long fileSize)
{
    public readonly int mId = id;
    public readonly int mFileCount = fileCount;
    public readonly long mFileSize = fileSize;
    public readonly List<string> mFiles = new();
    public volatile int mState = UExtPackState.kToDownload;
    public volatile int mSubState = UExtPackSubState.kIdle;
    public long mTotal;
    public long mDownloaded;
    public bool mDiskChecked;
    public CancellationTokenSource? mCts;
    public Task mTask = Task.CompletedTask;

    public bool Complete => mFiles.Count == mFileCount;

    public static string FinalPath(string respath, int id) => Path.Combine(respath, "obbupdate", "obb" + id.ToString("D4", System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Marks a decoded pack and names the content it was made from, so a changed pack downloads again.</summary>
    public static string ReadyMarkPath(string respath, int id) => FinalPath(respath, id) + ".ok";

    /// <summary>The answer's entries for the declared files in order; null when one is not listed.</summary>
    public List<SContentFile>? Resolve(UVersionAnswer answer)
    {
        var list = new List<SContentFile>();
        foreach (string name in mFiles)
        {
            var entry = answer.mExtFiles.Find(f => f.name == name);
            if (entry == null)
                return null;
            list.Add(entry);
        }
        return list;
    }

    public static string Token(List<SContentFile> entries) => string.Join("\n", entries.Select(e => e.name + ":" + e.sha256));
}
