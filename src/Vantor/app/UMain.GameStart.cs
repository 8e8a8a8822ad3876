using Vantor.Engine.Platform;
using Vantor.FreeType;
using Vantor.Native;
using Vantor.Scripting;
using Vantor.UI;
using Vantor.UI.UILuaBehaviour;
using Vantor.UIAnimation;

namespace Vantor;

public partial class UMain
{
    public const int kLuaGCStep = 100;
    public const int kLuaGCStepMul = 500;

    /// <summary>
    /// Turns the booted client into the running game: fresh log files, the main camera equipped, a new script
    /// environment running the main script, whose entry functions are then bound. Runs again on every rebuild.
    /// </summary>
    protected virtual void StartGame()
    {
        // lines queued before the restart belong to the old logs, not the new ones
        UDebugManager.FlushLogs();
        foreach (string log in (string[])[UEngine.kClientLog, UEngine.kWarningLog, UEngine.kErrorLog, UEngine.kProfileLog])
            UCoreUtil.CreateFile(UFileAccessor.GetPath(log), null, true, false);

        EquipMainCamera();
        UIManager.ReadUIConfig();

        var env = new ULuaEnv(true);
        UEngine.mLuaEnv = env;
        mScriptEnv = env.NewTable();
        var meta = env.NewTable();
        meta.Set("__index", env.Global);
        mScriptEnv.SetMetaTable(meta);
        meta.Dispose();
        mScriptEnv.Set("self", this);
        env.ErrorCallback = OnLuaError;
        env.GCStep = kLuaGCStep;
        env.GCStepmul = kLuaGCStepMul;
        QNetDll.InitLua(env.L);
        Host.Quality.VSyncCount = 0;

        RunMainScript(env);

        UTimer.AddTimer(0, USystemConfig.Instance.LuaGCTick, static () =>
        {
            var current = UEngine.mLuaEnv;
            if (current != null && !current.IsDisposed)
                current.Tick();
        });
        UGlobalFunction.Init(mScriptEnv);
        FontFactory.GetFontData(UIManager.fontPath);
        ULogger.Debug("ULua version = {0}", ULuaAPI.luaex_get_lib_version());
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }

    /// <summary>The platform number the scripts see: the desktop editor counts as the desktop player.</summary>
    public int ScriptPlatform
    {
        get
        {
            var p = Host.Platform.Platform;
            return (int)(p == PlatformCode.DesktopEditor ? PlatformCode.DesktopPlayer : p);
        }
    }

    void RunMainScript(ULuaEnv env)
    {
        string main = USystemConfig.Instance.MainGame ?? string.Empty;
        bool ran;
        try
        {
            ran = main.Length > 0 && env.DoFile(main, out _, "@" + main, mScriptEnv);
        }
        catch (ULuaException)
        {
            // the error went to the script-error log already; a main script that stops half-way is not bound
            ran = false;
        }
        if (!ran)
        {
            ULogger.Error("load main lua entry failed.");
            return;
        }
        ULogger.Info("load main lua entry succeeded.");
        var t = mScriptEnv!;
        t.Get("OnStart", out OnStart);
        t.Get("OnUpdate", out OnUpdate);
        t.Get("OnCleanup", out OnCleanup);
        t.Get("OnError", out OnError);
        t.Get("OnPause", out OnPause);
        t.Get("OnResume", out OnResume);
        OnStart?.Invoke(ScriptPlatform);
    }

    void EquipMainCamera()
    {
        var camera = World.Find(USystemConfig.kMainCamera);
        if (camera == null)
        {
            // nothing to follow or animate with; the script can still run
            ULogger.Error("StartGame: the scene has no object named {0}", USystemConfig.kMainCamera);
            return;
        }
        if (camera.GetComponent<UCamera>() == null)
            camera.AddComponent<UCamera>();
        if (camera.GetComponent<UIAnimationManage>() == null)
            camera.AddComponent<UIAnimationManage>();
    }
}
