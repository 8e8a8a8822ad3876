using Vantor.Engine.Platform;
using Vantor.Native;
using Vantor.Scripting;

namespace Vantor;

public partial class UMain
{
    /// <summary>The table the main script runs in: its own definitions, the globals behind them, "self" this component.</summary>
    public ULuaTable? mScriptEnv;

    public Action<int>? OnStart;
    public Action? OnUpdate;
    public Action? OnCleanup;
    public Action<string>? OnError;
    public Action? OnPause;
    public Action? OnResume;

    /// <summary>Real time since start-up, taken at wake and again when the boot begins.</summary>
    public float mRealTime;

    /// <summary>Real time of the last push of the network kind to the native library.</summary>
    public float mLastCheckWifiTime;

    protected override void OnWake()
    {
        mRealTime = (float)Host.Time.RealTimeSinceStartup;
        UCore.GameEnv = this;
        UCore.ThreadID = Environment.CurrentManagedThreadId;
        UCore.CurrentFrame = 0;
        USystemConfig.Init();
        ULogger.Debug("UMain awake...");
        CreateAudioSources();
        Host.Platform.LowMemory += OnLowMemory;
        InitGame();
    }

    protected override void OnBegin() => StartRoutine(Boot());

    protected override void OnFrame()
    {
        UCore.CurrentFrame = unchecked(UCore.CurrentFrame + 1);
        UCoroutineManager.Update();
        UTimer.Tick();
        UCmdDispatcher.Tick();
        UMouse.Update();
        TidyPools();
        UpdateResources();
        UMainTask.DoTask();
        UpdateGame();
    }

    protected override void OnAppPause(bool paused)
    {
        if (paused)
            OnPause?.Invoke();
        else
            OnResume?.Invoke();
    }

    protected override void OnAppQuit()
    {
        ULogger.Debug("UMain destroy...");
        ClearShaderCache();
        ResetNavMeshes();
        ExitGame();
        ClosePacks();
    }

    protected override void OnDestroyed()
    {
        Host.Platform.LowMemory -= OnLowMemory;
        UnsubscribeOptions();
        if (ReferenceEquals(UCore.GameEnv, this))
            UCore.GameEnv = null;
    }

    /// <summary>Last step of wake; empty here.</summary>
    protected virtual void InitGame() { }

    /// <summary>From the quit hook: the script's <c>OnCleanup</c>.</summary>
    protected virtual void ExitGame() => OnCleanup?.Invoke();

    /// <summary>Last step of every frame: the network kind, the level, the script's <c>OnUpdate</c>.</summary>
    protected virtual void UpdateGame()
    {
        float now = (float)Host.Time.RealTimeSinceStartup;
        if (now - mLastCheckWifiTime > USystemConfig.Instance.CheckWifiTime)
        {
            mLastCheckWifiTime = now;
            QNetDll.SetNetworkState(Host.Platform.Reachability == NetworkReachability.ViaLocalNetwork);
        }
        ULevel.Instance?.Update(Host.Time.DeltaTime);
        OnUpdate?.Invoke();
    }

    /// <summary>The script bridge's error callback: hands the text to the script's <c>OnError</c>.</summary>
    protected virtual void OnLuaError(string err) => OnError?.Invoke(err);
}
