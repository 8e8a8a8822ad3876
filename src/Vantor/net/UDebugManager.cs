using System.Globalization;
using System.Text;
using Vantor.Engine.Core;
using Vantor.Engine.Input;
using Vantor.Engine.Scene;
using Vantor.Scripting;

namespace Vantor;

/// <summary>The memory figures of the statistics text.</summary>
public struct SProfileState
{
    /// <summary>Graphics memory in GB.</summary>
    public long mGPUMemory;

    /// <summary>System memory in GB.</summary>
    public long mSysMemory;

    /// <summary>Managed heap in MB.</summary>
    public long mManagedSize;

    /// <summary>Engine-allocated memory in MB.</summary>
    public long mAllocatedMemory;

    /// <summary>Engine-reserved memory in MB.</summary>
    public long mTotalMemory;
}

/// <summary>
/// The log router. While enabled it is the logger's only output: logger lines go to the engine log (with the
/// script stack on errors, and on warnings off phones), profile and script-error lines also to their files.
/// It listens to everything the engine logs: those lines fill the debug list and the client, warning and error
/// logs. It also measures the frame rate and memory for the statistics text, switches the debug window on F1 and
/// F12 and attaches or removes the window component.
/// </summary>
public partial class UDebugManager : Behaviour
{
    /// <summary>Longest line text listed and written; a longer one is cut with a mark (<see cref="ULogText.CutMark"/>).</summary>
    public const int kMaxLineChars = 65536;

    static readonly HashSet<string> mUnwritable = new(StringComparer.Ordinal);

    /// <summary>Repeated warnings, folded before they cost a script stack, a list entry or a file line.</summary>
    internal static readonly ULogFold mFold = new();

    static bool mDebugInfo;
    static SProfileState mProfileState;
    static float mTimeTick;
    static int mFrames;
    internal static int mTimeTickAvg;
    static float mFramesAvg;
    static bool msPhone;
    static int msMainThread = -1;

    [ThreadStatic]
    static bool tsTakingStack;

    /// <summary>The component, from its creation until it is destroyed.</summary>
    internal static UDebugManager? msInstance;

    /// <summary>The statistics texts: frame rate and memory, and the managers' counts; made at the first enable.</summary>
    internal static StringBuilder? mProfileInfo;

    internal static StringBuilder? mProfileDetailInfo;

    /// <summary>The two texts as of their last rebuild (the window draws these every event).</summary>
    internal static string ProfileInfoText { get; private set; } = "";

    internal static string ProfileDetailText { get; private set; } = "";

    /// <summary>The lines the debug window shows.</summary>
    internal static readonly ULogRing mErrorInfoList = new();

    readonly LogSystemOutput mRoute;
    readonly EngineLogListener mListener;
    bool msShowDebugUI;

    public UDebugManager()
    {
        mRoute = Route;
        mListener = OnEngineLog;
    }

    /// <summary>Shows the debug window while it and the log-window setting are both on.</summary>
    public static bool DebugInfo
    {
        get => mDebugInfo;
        set => mDebugInfo = value;
    }

    /// <summary>Enables every file write; on after every enable.</summary>
    public static bool LogToDisk { get; set; }

    /// <summary>Also writes engine info and warning lines; on after every enable.</summary>
    public static bool LogIandWToDisk { get; set; }

    /// <summary>Measures frames and memory and shows the statistics text; off after every enable.</summary>
    public static bool ShowFPS { get; set; }

    /// <summary>Written into the file lines; empty after creation.</summary>
    public static string LogTag { get; set; } = "";

    /// <summary>Sets the component's <see cref="ShowDebugUI"/> when it exists.</summary>
    public static void EnableLogUI(bool enable)
    {
        if (EngineObject.IsAlive(msInstance))
            msInstance!.ShowDebugUI = enable;
    }

    /// <summary>Whether the window component is attached; writing attaches one (unless there is one) or removes it.</summary>
    [UBlackList]
    public bool ShowDebugUI
    {
        get => msShowDebugUI;
        set
        {
            var window = SceneObject.GetComponent<UDebugGUI>();
            if (value && window == null)
                SceneObject.AddComponent<UDebugGUI>();
            else if (!value && window != null)
                window.Destroy();
            msShowDebugUI = value;
        }
    }

    /// <summary>Measures the memory figures now, keeps and answers them.</summary>
    public static SProfileState ProfileState
    {
        get
        {
            var platform = USystemConfig.Platform;
            const long kMB = 1024 * 1024;
            mProfileState = new SProfileState
            {
                mGPUMemory = platform.GraphicsMemoryMB / 1024,
                mSysMemory = platform.SystemMemoryMB / 1024,
                mManagedSize = Engine.Platform.EngineMemory.ManagedHeapBytes / kMB,
                mAllocatedMemory = Engine.Platform.EngineMemory.AllocatedBytes / kMB,
                mTotalMemory = (Engine.Platform.EngineMemory.ReservedBytes + Engine.Platform.EngineMemory.UnusedReservedBytes) / kMB,
            };
            return mProfileState;
        }
    }

    protected override void OnWake()
    {
        msInstance = this;
        LogTag = "";
    }

    protected override void OnEnable()
    {
        ShowFPS = false;
        LogToDisk = true;
        LogIandWToDisk = true;
        mTimeTick = 0;
        EnsureTexts();
        EngineLog.AddListener(mListener);
        msPhone = USystemConfig.Platform.IsMobile;
        msMainThread = Environment.CurrentManagedThreadId;
        mFold.Clear();
        ULogger.mOutput = mRoute;
    }

    protected override void OnDisable()
    {
        // the counts of folded warnings and every queued file line go out before the router stops
        ReportFolded(all: true);
        EngineLog.RemoveListener(mListener);
        // a sink put in after ours stays
        if (ULogger.mOutput == mRoute)
            ULogger.mOutput = null;
        FlushLogs();
    }

    /// <summary>Writes every queued log-file line now (the writer does so on its own within a second).</summary>
    internal static void FlushLogs() => ULogFileWriter.Flush();

    /// <summary>One line per kind of folded warnings whose second is over (all of them when <paramref name="all"/>).</summary>
    static void ReportFolded(bool all)
    {
        foreach (string line in mFold.Due(all))
            EngineLog.Warning(line);
    }

    protected override void OnDestroyed()
    {
        if (msInstance == this)
            msInstance = null;
    }

    protected override void OnFrame()
    {
        ReportFolded(all: false);
        if (!USystemConfig.Instance.IsEnableLogWindow)
            return;
        if (ShowFPS)
            Measure(Host.Time.DeltaTime);
        if (UKeyboard.IsKeyUp(KeyCode.F1))
            DebugInfo = !DebugInfo;
        else if (UKeyboard.IsKeyUp(KeyCode.F12))
            ShowFPS = !ShowFPS;
    }

    static void EnsureTexts()
    {
        mProfileInfo ??= new StringBuilder(512);
        mProfileDetailInfo ??= new StringBuilder(512);
    }

    static void Measure(float deltaTime)
    {
        mFrames++;
        mTimeTick += deltaTime;
        if (mTimeTick <= 0.5f)
            return;
        EnsureTexts();
        mTimeTickAvg++;
        float fps = mFrames / mTimeTick;
        mFramesAvg += fps;
        var state = ProfileState;
        var c = CultureInfo.InvariantCulture;
        mProfileInfo!.Clear()
            .AppendFormat(c, "Time : {0,-4:#,###00.00}(ms)    Current FPS: {1,-6:#,###00.00}    AvgFPS: {2,-6:#,###00.00}\n",
                2 * mTimeTick * 1000 / Math.Max(fps, 0.00001f), fps, mFramesAvg / mTimeTickAvg)
            .AppendFormat(c, "GPU memory : {0}(GB)    Sys Memory : {1}(GB)    Managed Memory : {2}(MB)\n",
                state.mGPUMemory, state.mSysMemory, state.mManagedSize)
            .AppendFormat(c, "AllocatedMemory : {0,-6:#,###00.00}(MB)    TotalMemory : {1,-6:#,###00.00}(MB)\n",
                state.mAllocatedMemory, state.mTotalMemory)
            .Append('\n');
        var env = UEngine.mLuaEnv;
        int luaKB = env != null && !env.IsDisposed ? env.Memroy : 0;
        mProfileDetailInfo!.Clear()
            .AppendFormat(c, "lua memory {0}\n", luaKB / 1024)
            .Append(UActor.Print()).Append('\n');
        if (ULevel.Existing?.ActorMgr is { } actors)
            mProfileDetailInfo.Append(actors.Print()).Append('\n');
        mProfileDetailInfo
            .Append(UResourceManager.Print()).Append('\n')
            .Append(ULoadThread.Print()).Append('\n')
            .Append(UCoroutineManager.Print()).Append('\n')
            .Append(UBundleManager.Print()).Append('\n')
            .Append(UPoolManager.Print()).Append('\n')
            .Append('\n');
        ProfileInfoText = mProfileInfo.ToString();
        ProfileDetailText = mProfileDetailInfo.ToString();
        mTimeTick = 0;
        mFrames = 0;
    }

    /// <summary>The logger's output while enabled.</summary>
    void Route(ELogType type, string msg)
    {
        msg ??= "";
        switch (type)
        {
            case ELogType.eLT_Debug:
            case ELogType.eLT_Info:
                EngineLog.Info(msg);
                break;
            case ELogType.eLT_Warn:
                // a repeat costs no stack and no line; a summary of repeats carries no stack
                switch (mFold.Admit(ULogger.CurrentKind ?? msg, msg, out string? summary))
                {
                    case ULogFold.EVerdict.Fold:
                        return;
                    case ULogFold.EVerdict.Summary:
                        EngineLog.Warning(summary!);
                        return;
                }
                if (!msPhone)
                    msg = WithScriptStack(msg);
                EngineLog.Warning(msg);
                break;
            case ELogType.eLT_Profile:
                if (LogToDisk)
                    Append(UEngine.kProfileLog, Now() + ": [" + LogTag + "] " + msg + "\n");
                EngineLog.Info(msg);
                break;
            case ELogType.eLT_Error:
            case ELogType.eLT_Assert:
                EngineLog.Error(WithScriptStack(msg));
                break;
            case ELogType.eLT_ScriptError:
                RouteScriptError(msg);
                break;
        }
    }

    // it skips its own frame when taking the stack
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static void RouteScriptError(string msg)
    {
        string stack = EngineLog.CurrentStack(1);
        mErrorInfoList.Add(ELogType.eLT_ScriptError, msg);
        mErrorInfoList.Add(ELogType.eLT_ScriptError, stack);
        if (LogToDisk)
        {
            var c = CultureInfo.InvariantCulture;
            // the uploader reads the UTC date and hour that follow the marker
            string block = UMain.kScriptErrorMarker + DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm", c) + "-=-=-\n"
                + LogTag + "|" + USystemConfig.Instance.InnerVersion.ToString(c) + "\n"
                + DateTime.Now.ToString("yyyy-MM-dd HH:mm", c) + " :" + msg + "\n"
                + "Call stack:\n" + stack + "\n";
            Append(UEngine.kScriptErrorLog, block);
        }
        EngineLog.Error(msg);
    }

    /// <summary>Adds the script stack when the script environment runs; only on the main thread, where the scripts live.</summary>
    static string WithScriptStack(string msg)
    {
        var env = UEngine.mLuaEnv;
        if (env == null || env.IsDisposed || tsTakingStack || Environment.CurrentManagedThreadId != msMainThread)
            return msg;
        tsTakingStack = true;
        try
        {
            return msg + "\nLua Stack:\n" + env.GetStack();
        }
        catch (Exception e)
        {
            return msg + "\nLua Stack:\n(no stack: " + e.Message + ")";
        }
        finally
        {
            tsTakingStack = false;
        }
    }

    /// <summary>Every engine line while enabled, from any thread: into the list, then into its file.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static void OnEngineLog(string condition, string stackTrace, EngineLogType type)
    {
        condition ??= "";
        if (condition.Length > kMaxLineChars)
            condition = condition[..kMaxLineChars] + ULogText.CutMark(condition.Length - kMaxLineChars);
        bool error = type is EngineLogType.Error or EngineLogType.Assert or EngineLogType.Exception;
        if (error)
        {
            mErrorInfoList.Add(ELogType.eLT_Error, condition);
            mErrorInfoList.Add(ELogType.eLT_Error, stackTrace ?? "");
        }
        else if (type == EngineLogType.Warning)
            mErrorInfoList.Add(ELogType.eLT_Warn, condition);
        else if (type == EngineLogType.Log)
            mErrorInfoList.Add(ELogType.eLT_Info, condition);
        else
            return;
        if (!LogToDisk)
            return;
        string tag = LogTag;
        string line = string.IsNullOrEmpty(tag) ? Now() + ": " + condition + "\n" : Now() + ": [" + tag + "] " + condition + "\n";
        if (error)
            Append(UEngine.kErrorLog, line + "Call stack:\n" + EngineLog.CurrentStack(1) + "\n");
        else if (LogIandWToDisk)
            Append(type == EngineLogType.Warning ? UEngine.kWarningLog : UEngine.kClientLog, line);
    }

    static string Now() => DateTime.Now.ToString("G", CultureInfo.CurrentCulture);

    /// <summary>Queues text for a log file (<see cref="ULogFileWriter"/>); a name that resolves to no path is reported once on the console and never throws.</summary>
    static void Append(string name, string text)
    {
        string path;
        try
        {
            path = UFileAccessor.GetPath(name);
        }
        catch (Exception e)
        {
            bool first;
            lock (mUnwritable)
                first = mUnwritable.Add(name);
            if (first)
                Console.Error.WriteLine("log file " + name + " cannot be written: " + e.Message);
            return;
        }
        ULogFileWriter.Append(path, text);
    }
}
