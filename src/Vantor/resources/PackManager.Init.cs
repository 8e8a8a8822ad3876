using System.Collections;
using System.Globalization;
using Vantor.Engine.Core;
using Vantor.Engine.Platform;
using Vantor.Engine.Routines;
using Vantor.Native;

namespace Vantor;

public static partial class PackManager
{
    /// <summary>Shown with progress −1 when the packs cannot be installed or opened.</summary>
    public const string kPrepareFailedText = "Preparing resources faild, please try again.";

    const string kDebugFileMarker = "debug_file.txt";
    const string kSkipUpdateMarker = "skip_update.txt";
    const string kResVersionFile = "res_version";
    const string kObbText = "Preparing extera resources for the first running ... (Won't use mobile data)";

    /// <summary>A progress report of the pack workers, run on the main thread.</summary>
    public class PackageProgressTask : UTask
    {
        public Action? func;

        public override void DoTask() => func?.Invoke();
    }

    // one record per run, shared by the routine, its workers and the progress tasks
    sealed class PackRun
    {
        public string qpkPath = string.Empty;
        public string packPath = string.Empty;
        public int oldVersion = -1;
        // written by the workers, polled by the routine
        public volatile bool copySucc;
        public volatile bool copyEnd;
        public volatile bool obbCopyEnd;
        // written by the progress tasks on the main thread
        public bool compressing;
        public bool totalProVaild;
        public float totalPro;
        public float singlePro;
        public string text = string.Empty;
        public int totalSize;
        // progress tasks posted and not yet run, so the last report lands before the routine goes on
        public int pendingTasks;
    }

    /// <summary>
    /// The start routine: on phones installs the shipped packs (and Android expansion files), hands over to the
    /// content update unless "skip_update.txt" is present, then opens the packs. On the desktop it only opens
    /// "packages" when it exists. Runs only in publish mode with development mode off.
    /// </summary>
    /// <param name="func">progress text and fraction 0..1 (−1 announces failure)</param>
    /// <param name="errFunc">the update's error question: code and an answer taking isClose</param>
    /// <param name="comformFunc">the update's download-size question: bytes and an answer taking isleft</param>
    public static IEnumerator Init(Action<string, float> func, Action<int, Action<bool>> errFunc, Action<int, Action<bool>> comformFunc)
    {
        bUpdateSucc = true;
        var setting = USystemConfig.Instance;
        if (bInit || setting.IsDevelopMode || !setting.IsPublishMode)
            yield break;
        yield return new WaitRealSeconds(0.001f);
        string packDir = UCoreUtil.CombinePath(USystemConfig.ResourceFolder, USystemConfig.kPkgFolder);
        ULogger.Debug("pack init {0}", packDir);

        var platform = USystemConfig.Platform;
        if (!platform.IsMobile)
        {
            // no packs on the desktop: the gateway keeps reading loose files
            if (Directory.Exists(packDir))
                OpenPacks(packDir);
            yield break;
        }

        string persistent = platform.PersistentDataFolder;
        ReadDebugMarker(persistent);
        var run = new PackRun
        {
            qpkPath = USystemConfig.AssetPath + USystemConfig.kPkgFolder,
            packPath = USystemConfig.ResourceFolder + USystemConfig.kPkgFolder,
            oldVersion = ReadResVersion(),
        };
        bUpdateSucc = false;

        yield return InstallShippedPacks(run, func);
        if (!Directory.Exists(packDir) || !run.copySucc)
        {
            func(kPrepareFailedText, -1);
            Report("Preparing all resources faild");
            yield break;
        }

        if (platform.Platform == PlatformCode.Android)
            yield return UnpackExpansionFiles(run, func);

        Report("Copy File Success");
        if (File.Exists(persistent + "/" + kSkipUpdateMarker))
        {
            func("Skip Update ... ", 0);
            bUpdateSucc = true;
            // a cut-off install must never be opened half-done
            QNetDll.RecoverInterruptedUpdate(USystemConfig.ResourceFolder);
        }
        else
        {
            Report("StartUpdate");
            func("Updating ... ", 0);
            yield return RunContentUpdate(func, errFunc, comformFunc);
        }
        if (!bUpdateSucc)
            yield break;

        if (!OpenPacks(packDir))
        {
            // installed but unreadable: the start-up must give up rather than run on loose files
            ULogger.Error("the installed packs in {0} could not be opened", packDir);
            bUpdateSucc = false;
            func(kPrepareFailedText, -1);
        }
    }

    /// <summary>
    /// The content update's entry: sets <paramref name="routine"/> to the update routine, which ends with
    /// <see cref="bUpdateSucc"/> telling whether it succeeded. Implemented beside the update itself.
    /// </summary>
    static partial void BeginContentUpdate(ref IEnumerator? routine, Action<string, float> func,
        Action<int, Action<bool>> errFunc, Action<int, Action<bool>> comformFunc);

    static IEnumerator RunContentUpdate(Action<string, float> func, Action<int, Action<bool>> errFunc, Action<int, Action<bool>> comformFunc)
    {
        IEnumerator? update = null;
        BeginContentUpdate(ref update, func, errFunc, comformFunc);
        if (update is null)
        {
            ULogger.Warn("this build has no content update; the installed packs are opened as they are");
            QNetDll.RecoverInterruptedUpdate(USystemConfig.ResourceFolder);
            bUpdateSucc = true;
            yield break;
        }
        var host = UCore.GameEnv;
        if (EngineObject.IsAlive(host))
            yield return host!.StartRoutine(update);
        else
            yield return update;
    }

    static IEnumerator InstallShippedPacks(PackRun run, Action<string, float> func)
    {
        try
        {
            AppPackage.Init();
            ThreadPool.QueueUserWorkItem(_ => CopyWorker(run, func));
        }
        catch (Exception e)
        {
            ULogger.Error("CopyFile Error{0}", e.ToString());
            run.copySucc = false;
            run.copyEnd = true;
        }
        while (!run.copyEnd)
        {
            yield return new WaitRealSeconds(0.1f);
            if (run.compressing)
            {
                if (run.totalSize == 0)
                    run.totalSize = LZMA.GetLzmaDecompressVrzTotalSize();
                if (run.totalSize > 0)
                    func(run.text, run.totalPro + LZMA.GetLzmaDecompressVrzCurrentSize() * run.singlePro / run.totalSize);
            }
            else
            {
                run.totalSize = 0;
            }
        }
        while (Volatile.Read(ref run.pendingTasks) > 0)
            yield return null;
    }

    static void CopyWorker(PackRun run, Action<string, float> func)
    {
        try
        {
            run.copySucc = CopyFiles(run.oldVersion, run.qpkPath, run.packPath,
                (text, progress, isCompressing) => Post(run, () => OnCopyProgress(run, func, text, progress, isCompressing)),
                (index, count) => Post(run, () => OnPackageProgress(run, index, count)));
        }
        catch (Exception e)
        {
            ULogger.Error("CopyFile Error{0}", e.ToString());
            run.copySucc = false;
        }
        finally
        {
            run.copyEnd = true;
        }
    }

    static IEnumerator UnpackExpansionFiles(PackRun run, Action<string, float> func)
    {
        Report("PreparingOBB");
        string? root = AppPackage.ExternalStorageDirectory;
        string? package = AppPackage.PackageName;
        if (!string.IsNullOrEmpty(root) && !string.IsNullOrEmpty(package))
        {
            string obbPath = root + "/Android/obb/" + package;
            if (Directory.Exists(obbPath))
            {
                run.obbCopyEnd = false;
                run.totalSize = 0;
                ThreadPool.QueueUserWorkItem(_ =>
                {
                    try
                    {
                        CopyObbFiles(run.oldVersion, obbPath, run.packPath);
                    }
                    catch (Exception e)
                    {
                        ULogger.Error("CopyObbFile Error{0}", e.ToString());
                    }
                    finally
                    {
                        run.obbCopyEnd = true;
                    }
                });
                while (!run.obbCopyEnd)
                {
                    yield return new WaitRealSeconds(0.1f);
                    if (run.totalSize < 1)
                        run.totalSize = QNetDll.GetDecompressZipTotalSize();
                    if (run.totalSize > 0)
                        func(kObbText, QNetDll.GetDecompressZipCurrentSize() / (float)run.totalSize);
                }
            }
        }
        Report("PreparingOBBEnd");
    }

    static void OnCopyProgress(PackRun run, Action<string, float> func, string showText, float progress, bool isCompressing)
    {
        run.text = showText;
        run.compressing = isCompressing;
        if (run.totalProVaild)
        {
            if (progress < 0)
                progress = 0;
            progress = run.totalPro + run.singlePro * progress;
        }
        func(showText, progress);
    }

    static void OnPackageProgress(PackRun run, int index, int count)
    {
        if (count <= 0)
        {
            run.totalProVaild = false;
            return;
        }
        run.totalSize = 0;
        run.totalProVaild = true;
        run.totalPro = index / (float)count;
        run.singlePro = 1f / count;
    }

    static void Post(PackRun run, Action report)
    {
        Interlocked.Increment(ref run.pendingTasks);
        try
        {
            UMainTask.AddTask(new PackageProgressTask
            {
                func = () =>
                {
                    Interlocked.Decrement(ref run.pendingTasks);
                    report();
                },
            });
        }
        catch
        {
            Interlocked.Decrement(ref run.pendingTasks);
            throw;
        }
    }

    internal static void ReadDebugMarker(string persistent)
    {
        sDebugFilePath = persistent + "/";
        bool marker = File.Exists(sDebugFilePath + kDebugFileMarker);
        bDebugFile = marker && mLooseOverrideAllowed;
        if (marker && !mLooseOverrideAllowed)
            ULogger.Info("{0} is ignored: loose files override packs in developer builds only", kDebugFileMarker);
    }

    // a missing or unreadable version counts as -1: every shipped pack is installed afresh
    static int ReadResVersion()
    {
        try
        {
            using var reader = new StreamReader(USystemConfig.ResourceFolder + kResVersionFile);
            return int.Parse(reader.ReadLine() ?? string.Empty, NumberStyles.Integer, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or OverflowException)
        {
            return -1;
        }
    }

    static void Report(string id) => SDK.Instance.BeforeEnterReport(id, string.Empty, string.Empty);
}
