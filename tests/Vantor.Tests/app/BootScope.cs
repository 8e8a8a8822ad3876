using Vantor.Engine.Hosting;
using Vantor.Engine.Platform;
using Vantor.Engine.Scene;
using Vantor.Engine.Timing;
using Vantor.FreeType;
using Vantor.Scripting;
using Vantor.Tests.Support;
using Vantor.UI.UILuaBehaviour;

namespace Vantor.Tests.App;

/// <summary>
/// A headless host over a temporary gateway with the shipped interface templates, a stand-in SDK that records
/// milestones, captured log lines, and every static service the boot touches put back on dispose.
/// </summary>
public sealed class BootScope : IDisposable
{
    readonly LogCapture mLog = new();

    public BootScope(bool develop = true, bool publish = false, PlatformCode platform = PlatformCode.DesktopPlayer, RecordingSdk? sdk = null)
    {
        ResetStatics();
        Gateway = new GatewayScope(develop, publish, platform);
        CopyDir(Path.Combine(AppContext.BaseDirectory, "BuiltinResources", "GUI"), Gateway.Folder + "/builtin/GUI");
        string font = Gateway.Folder + "/app/Data/Resources/font/jht.ttf";
        Directory.CreateDirectory(Path.GetDirectoryName(font)!);
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Fonts", "DejaVuSans.ttf"), font, true);
        Sdk = sdk ?? new RecordingSdk();
        SDKInterface.Instance = Sdk;
        SDK.Reset();
        Clock = new ManualClock(1.0 / 60.0);
        Host = new GameHost(new HostOptions { Clock = Clock, Platform = Gateway.Platform, Builtin = Gateway.Builtin });
    }

    public GatewayScope Gateway { get; }

    public GameHost Host { get; }

    public ManualClock Clock { get; }

    public RecordingSdk Sdk { get; }

    public ULocalSetting Setting => Gateway.Setting;

    public List<string> Lines => mLog.Lines.Select(l => l.Msg).ToList();

    public bool Has(string fragment) => mLog.Has(fragment);

    /// <summary>Writes the main script (or another script) under the script folder.</summary>
    public void WriteScript(string text, string name = "Script/main.lua") => Gateway.Write("app/Data/Program/" + name, text);

    /// <summary>Builds the first scene (without the log router) and answers the start-up object.</summary>
    public SceneObject Start() => Startup.CreateFirstScene(Host.World, routeLogs: false);

    public Game? Main => UCore.GameEnv as Game;

    public void RunUntil(Func<bool> done, string what, int maxFrames = 200)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done())
                return;
            Host.RunFrame();
        }
        Assert.Fail($"{what} did not happen within {maxFrames} frames");
    }

    /// <summary>Runs frames paced in real time (workers and web requests answer meanwhile) until done; fails after 20 s.</summary>
    public void Pump(Func<bool> done, string what)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(20))
                Assert.Fail(what + " did not happen within 20 s");
            Host.RunFrame();
            Thread.Sleep(1);
        }
    }

    /// <summary>Boots to the running game (script bound) and fails if it does not get there.</summary>
    public Game Boot()
    {
        Start();
        RunUntil(() => Main?.mScriptEnv != null && Main.mloadingRes == null, "the game start");
        return Main!;
    }

    static void CopyDir(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from))
            File.Copy(f, Path.Combine(to, Path.GetFileName(f)), true);
    }

    static void ResetStatics()
    {
        UTimer.Reset();
        UCmdDispatcher.Reset();
        UEventDispatcher.Cleanup();
        UMouse.Drop();
        UIManager.Reset();
        FontFactory.Reset();
        UGlobalFunction.Reset();
        NetManager.Reset();
        Vantor.Native.QNetDll.ResetNet();
        UGameSettings.ResetToDefaults();
        ULevel.Instance = null;
        UCore.GameEnv = null;
        UCore.MainCamera = null;
        UCore.CurrentFrame = 0;
        UEngine.mBGMAudioSource = null;
        UEngine.mSFXAudioSource = null;
        UEngine.mPlayBGM = "";
        UEngine.mPlaySFX = "";
        UEngine.mPlayBGMInResource = false;
        LoadingUI.mUI = null;
        UMainTask.Reset();
        PreDownload.Reset();
        PackManager.ResetForTests();
        UResourceManager.Destroy();
        UPoolManager.ResetForTests();
    }

    public void Dispose()
    {
        Host.Dispose();
        var env = UEngine.mLuaEnv;
        UEngine.mLuaEnv = null;
        if (env != null && !env.IsDisposed)
            env.Dispose();
        ResetStatics();
        SDKInterface.Instance = null!;
        SDK.Reset();
        Gateway.Dispose();
        mLog.Dispose();
    }
}
