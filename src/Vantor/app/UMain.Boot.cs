/*
 * Takes the client from wake to a running game. Boot, started from OnBegin, waits in short polls
 * for the SDK, then runs the pack update, then on mobile waits for the server list. Its last step
 * passes OnResourceManagerCreated to CreateResourceManager, so the routine ends there and the rest
 * runs in callbacks: an optional preload, then BeginGame. Message-box clicks come back through
 * waitformsgbox and downloadErrMessageBoxShowingState, which Boot reads on its next pass. The
 * loading screen in mloadingRes stays up until StartGame has returned.
 */
using System.Collections;
using System.Globalization;
using Vantor.Engine.Platform;
using Vantor.Engine.Routines;

namespace Vantor;

public partial class UMain
{
    /// <summary>
    /// Pause between two polls of the boot's waiting loops; yielding it lets frames, and so button
    /// clicks, go on.
    /// </summary>
    const float kBootWait = 0.2f;

    /// <summary>
    /// True while the SDK error box is open; its button clears it, which ends the inner wait in
    /// Boot.
    /// </summary>
    public bool waitformsgbox;

    /// <summary>0 no box, 1 the server-list error box is open, 2 the user chose "Cancel".</summary>
    public int downloadErrMessageBoxShowingState;

    /// <summary>
    /// Ends the server-list loop; it starts out true off mobile, so that loop is skipped there.
    /// </summary>
    public bool downloadOk;

    public Action<bool>? onCreated;

    /// <summary>
    /// Names read from the preload list; refilled in OnResourceManagerCreated, whose callbacks work
    /// on an array copy.
    /// </summary>
    public List<string> preloadres = new();

    /// <summary>The boot as one resumable routine: SDK, lists, packs, resource manager, game start.</summary>
    protected virtual IEnumerator Boot()
    {
        mRealTime = (float)Host.Time.RealTimeSinceStartup;
        UCore.CurrentFrame = 0;
        ULogger.Debug("UMain start...");
        Host.Platform.SleepTimeout = -1;
        loadRes();

        // Inside this namespace the name binds to the facade Vantor.SDK, not to the component of
        // the same name in the global namespace.
        var sdk = SDK.Instance;
        while (true)
        {
            // Above 0 the SDK is ready, 0 means still waiting, and a negative value such as -1
            // falls through to the error box and the exit.
            int state = sdk.SdkState;
            if (state > 0)
                break;
            if (state == 0)
            {
                mloadingRes?.SetStateText("Waiting for SDK initializing ...");
                yield return new WaitSeconds(kBootWait);
                continue;
            }
            waitformsgbox = true;
            mloadingRes?.SetStateText("SDK Init faild. Exit App.");
            ShowMessageBox("Error", "SDK Init faild. ", "Close", "", _ => waitformsgbox = false);
            while (waitformsgbox)
                yield return new WaitSeconds(kBootWait);
            QuitApplication();
            yield break;
        }

        Report("SDKInit");
        StartPreDownload();
        // The path is resolved before the work is queued, so the worker captures just a string.
        string errorLog = UFileAccessor.GetPath(UEngine.kScriptErrorLog);
        ThreadPool.QueueUserWorkItem(_ => UploadScriptErrors(errorLog));
        yield return RunPackManager(OnPackProgress, OnPackError, OnPackConfirm);

        if (!PackUpdateSucceeded())
        {
            Report("UpdateFaild");
            QuitApplication();
            yield break;
        }
        Report("UpdateSucceed");
        // Subscribed only once the packs are in place, so a rebuild event cannot run StartGame
        // during the pack update.
        SubscribeOptions();
        ULogger.Debug("UpdateSucc...");
        downloadErrMessageBoxShowingState = 0;
        downloadOk = !Host.Platform.IsMobile;

        while (!downloadOk)
        {
            // Read afresh on each pass: 0 to 2 keep waiting, 3 and -3 both end the loop, and other
            // values are reported as the error code.
            int state = PreDownloadState();
            switch (state)
            {
                case 0:
                case 1:
                case 2:
                    mloadingRes?.SetStateText("Waiting for download server list ...");
                    yield return new WaitSeconds(kBootWait);
                    continue;
                case 3:
                case -3:
                    downloadOk = true;
                    continue;
            }
            mloadingRes?.SetStateText("download server list faild...");
            if (downloadErrMessageBoxShowingState == 0)
            {
                Report("DownloadServerListFaild " + state.ToString(CultureInfo.InvariantCulture));
                // Set before the box opens, so later passes wait on it instead of opening a second
                // one.
                downloadErrMessageBoxShowingState = 1;
                ShowMessageBox("Error", "Download server list faild. code: " + state.ToString(CultureInfo.InvariantCulture), "Cancel", "Retry", cancel =>
                {
                    if (cancel)
                    {
                        downloadErrMessageBoxShowingState = 2;
                        return;
                    }
                    // Back to 0 before the retry, so a second failure is reported and gets a box
                    // of its own.
                    downloadErrMessageBoxShowingState = 0;
                    RetryPreDownload();
                });
            }
            if (downloadErrMessageBoxShowingState == 1)
            {
                yield return new WaitSeconds(kBootWait);
                continue;
            }
            if (downloadErrMessageBoxShowingState == 2)
            {
                mloadingRes?.SetStateText("Download faild. Exit App.");
                downloadOk = true;
                QuitApplication();
                yield break;
            }
        }

        Report("DownloadServerListSucceed");
        mloadingRes?.SetStateText("Initializing engine, please wait ...");
        mloadingRes?.SetPercent(1);
        UMouse.Init(10f);
        onCreated = OnResourceManagerCreated;
        CreateResourceManager(USystemConfig.Instance.IsDevelopMode, onCreated);
    }

    void OnResourceManagerCreated(bool ok)
    {
        Report("onCreated :" + (ok ? "True" : "False"));
        if (!ok)
        {
            // left alone the boot would stop here with the loading screen up for ever
            ULogger.Error("the resource manager could not be created");
            mloadingRes?.SetStateText("Initializing engine faild. Exit App.");
            ShowMessageBox("Error", "Initializing engine faild. ", "Close", "", _ => QuitApplication());
            return;
        }
        // Development mode skips the preload list and starts the game at once.
        if (USystemConfig.Instance.IsDevelopMode)
        {
            BeginGame();
            return;
        }
        string? text = UFileAccessor.ReadStringFile(USystemConfig.kPreloadRes);
        if (string.IsNullOrEmpty(text))
        {
            // nothing to warm up: start without preloading rather than stop with the loading screen up
            ULogger.Warn("{0} is missing or empty; the game starts without preloading", USystemConfig.kPreloadRes);
            BeginGame();
            return;
        }
        preloadres.Clear();
        var root = UXMLParser.LoadXML(text);
        if (root?.Children != null)
            foreach (var child in root.Children)
                preloadres.Add(child.Text ?? string.Empty);
        // One array serves both the load and the unload, so the same names are released even if
        // preloadres changes in between.
        string[] names = preloadres.ToArray();
        LoadResources(names, () =>
        {
            UnloadResources(names);
            BeginGame();
        });
    }

    void BeginGame()
    {
        // The pools are created before StartGame, since the main script runs inside it and may
        // already need them.
        CreatePools();
        StartGame();
        unloadRes();
    }

    void OnPackProgress(string text, float percent)
    {
        mloadingRes?.SetStateText(text);
        mloadingRes?.SetPercent(percent);
    }

    /// <summary>
    /// The left button answers true, so "Close" passes true to the callback and "Retry" passes
    /// false, whatever the parameter's name suggests.
    /// </summary>
    void OnPackError(int code, Action<bool> retry)
    {
        mloadingRes?.SetStateText("Update resource error. Exit App.");
        Report("UpdateFaild Code" + code.ToString(CultureInfo.InvariantCulture));
        string message = code switch
        {
            -1015 => "Update resource timeout.",
            -1005 => "Resource not found.",
            -1003 => "Update resource meta file failed.",
            _ => "Update resource error. code: " + code.ToString(CultureInfo.InvariantCulture),
        };
        ShowMessageBox("Error", message, "Close", "Retry", retry);
    }

    void OnPackConfirm(int size, Action<bool> answer)
    {
        if (Host.Platform.Platform != PlatformCode.IOS)
            return;
        // Bytes to KB with up to seven significant digits and a point in any culture: 1536 gives
        // "1.5".
        string kb = (size / 1024f).ToString("G7", CultureInfo.InvariantCulture);
        // As the left button, "No" answers true; "Yes" answers false.
        ShowMessageBox("Update", "New upgrade detected, need to download files of " + kb + "KB, do you want to start the download now?",
            "No", "Yes", answer);
    }

    static void Report(string id) => SDK.Instance.BeforeEnterReport(id, string.Empty, string.Empty);

    /// <summary>Closes the application; the boot's way out after a failure it cannot recover from.</summary>
    protected virtual void QuitApplication() => Host.Quit();
}
