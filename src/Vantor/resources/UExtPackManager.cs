using System.Collections;
using System.Globalization;
using Vantor.Engine.Core;
using Vantor.Engine.Routines;
using Vantor.Native;

namespace Vantor;

/// <summary>
/// Extension packs that <c>qnet</c> downloads in the background (resource folder + "obbupdate/obb" + four-digit id):
/// declaring them, following the download, decoding a downloaded one. The pack manager's operations of the same
/// names forward here; the thin ones pass straight through to the library.
/// </summary>
public static partial class UExtPackManager
{
    public static int GetExtPackState(int extPackId) => QNetDll.GetExtPackState(extPackId);

    public static int GetExtPackDownloadState(int extPackId) => QNetDll.GetExtPackDownloadState(extPackId);

    public static bool DownloadExtPack(int extPackId, bool doNotRequireWifi) => QNetDll.DownloadExtPack(extPackId, doNotRequireWifi);

    public static void PauseDownloading() => QNetDll.PauseDownloading();

    public static bool SetExpPackInfo(int extPackId, int fileCount, int fileSize) => QNetDll.SetExpPackInfo(extPackId, fileCount, fileSize);

    public static void AddExpPackFile(string fileName) => QNetDll.AddExpPackFile(fileName);

    public static void SetHttpSpeedLimit(float speed) => QNetDll.SetHttpSpeedLimit(speed);

    public static int GetMaxIdleTime() => QNetDll.GetMaxIdleTime();

    public static void SetMaxIdleTime(int maxIdleTime) => QNetDll.SetMaxIdleTime(maxIdleTime);

    /// <summary>Seams for the download polling; the library by default.</summary>
    internal static Func<int, int> mGetState = QNetDll.GetExtPackState;
    internal static Func<int, int> mGetDownloadState = QNetDll.GetExtPackDownloadState;
    internal static Func<int, int> mGetTotalSize = QNetDll.GetTotalSize;
    internal static Func<int, int> mGetDownloadedSize = QNetDll.GetDownloadedSize;

    /// <summary>
    /// Follows a pack that is to be or being downloaded on <see cref="UCore.GameEnv"/>: every change of the download
    /// sub-state once, sizes every 0.5 s while active (1, 2, 5), sub-state 4 waited out, any other ends it.
    /// </summary>
    public static void CheckDownloadExpPackState(int extPackId, Action<int> downloadState, Action<int, int> totalAndDownloadSize)
    {
        var env = UCore.GameEnv;
        if (!EngineObject.IsAlive(env))
        {
            ULogger.Error("CheckDownloadExpPackState {0}: no game host to poll on", extPackId);
            return;
        }
        env!.StartRoutine(PollDownload(extPackId, downloadState, totalAndDownloadSize));
    }

    static IEnumerator PollDownload(int extPackId, Action<int> downloadState, Action<int, int> totalAndDownloadSize)
    {
        if (mGetState(extPackId) != 1)
            yield break;
        int lastSub = -1;
        int total = -1;
        while (true)
        {
            int sub = mGetDownloadState(extPackId);
            if (sub != lastSub)
            {
                Call(() => downloadState(sub));
                lastSub = sub;
                if (sub is 1 or 2 or 5)
                    total = -1;
                else if (sub != 4)
                    yield break;
            }
            if (sub == 4)
            {
                yield return new WaitSeconds(1f);
                continue;
            }
            if (total <= 0)
                total = mGetTotalSize(extPackId);
            int downloaded = mGetDownloadedSize(extPackId);
            int t = total;
            Call(() => totalAndDownloadSize(t, downloaded));
            yield return new WaitSeconds(0.5f);
        }
    }

    /// <summary>Resource folder + "obbupdate/obb" + the id in four digits.</summary>
    public static string ExtPackPath(int extPackId)
        => UCoreUtil.CombinePath(USystemConfig.ResourceFolder, "obbupdate/obb" + extPackId.ToString("D4", CultureInfo.InvariantCulture));

    /// <summary>
    /// Decodes a downloaded pack in place on a pool worker and tells the library how it went; a second worker posts
    /// the progress to the main thread every 500 ms. The end shows in <see cref="GetExtPackState"/>.
    /// </summary>
    public static void DecompressExtpack(int extPackId, Action<int, int> decompressProgress)
    {
        string src = ExtPackPath(extPackId);
        string dst = src + ".tmp";
        var ended = new DecodeFlag();
        ThreadPool.QueueUserWorkItem(_ =>
        {
            bool ok = Decode(extPackId, src, dst);
            ended.mEnded = true;
            Finish(ok, src, dst);
        });
        ThreadPool.QueueUserWorkItem(_ =>
        {
            int total = 0;
            while (!ended.mEnded)
            {
                if (total == 0)
                    total = LZMA.GetLzmaDecompressVrzTotalSize();
                if (total > 0)
                {
                    int current = LZMA.GetLzmaDecompressVrzCurrentSize();
                    int t = total;
                    UMainTask.AddTask(new PackManager.PackageProgressTask { func = () => Call(() => decompressProgress(current, t)) });
                }
                Thread.Sleep(500);
            }
        });
    }

    sealed class DecodeFlag
    {
        public volatile bool mEnded;
    }

    static bool Decode(int extPackId, string src, string dst)
    {
        try
        {
            TryDelete(dst);
            int r = LZMA.LzmaDecVrzOrCopyQpk(src, 0, 0, dst);
            if (r != 0)
            {
                TryDelete(dst);
                ULogger.Error("Decompress VRZ Extpack {0} Error", extPackId);
                return false;
            }
            return true;
        }
        catch (Exception e)
        {
            TryDelete(dst);
            ULogger.Error("DecompressExtpack{0} Error{1}", extPackId, e.Message);
            return false;
        }
    }

    static void Finish(bool ok, string src, string dst)
    {
        try
        {
            if (ok)
            {
                File.Delete(src);
                File.Move(dst, src);
            }
            else
            {
                TryDelete(dst);
                TryDelete(src);
            }
        }
        catch (Exception e)
        {
            ULogger.Error("DecompressExtpack could not put {0} in place: {1}", src, e.Message);
            TryDelete(dst);
            TryDelete(src);
            ok = false;
        }
        QNetDll.ExtpackDecompressed(ok);
    }

    static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path))
                File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ULogger.Warn("cannot delete {0}: {1}", path, e.Message);
        }
    }

    static void Call(Action callback)
    {
        try
        {
            callback();
        }
        catch (Exception e)
        {
            ULogger.Error("extension pack callback failed: {0}", e);
        }
    }
}
