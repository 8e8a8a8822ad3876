using Vantor.Engine.Core;
using Vantor.Engine.Hosting;
using Vantor.Engine.Input;
using Vantor.Engine.Platform;
using Vantor.Engine.Platform.Raylib;
using Vantor.Engine.Resources;
using Vantor.Engine.Timing;
using Vantor.Scripting;
using Vantor.TestSupport;
using Vantor.Tools;

namespace Vantor.Benchmarks.App;

/// <summary>
/// The sample game as its executable runs it in development mode, in a temporary copy of its layout, against an
/// in-process development game server: booted, signed in and standing in the test level after the intro.
/// The steps its scripts log are kept (their other lines dropped, so a long run stays quiet).
/// </summary>
public sealed class SampleGameRun : IDisposable
{
    const string kStep = "main.lua step: ";

    readonly List<string> mSteps = [];
    readonly List<string> mProblems = [];
    readonly LogSystemOutput? mRouted;

    SampleGameRun(bool window, string? published)
    {
        Folder = Directory.CreateTempSubdirectory("vantor-sample-").FullName.Replace('\\', '/');
        string data = published ?? Folder + "/Data";
        Server = new UGameServer();
        Server.Start();
        if (published == null)
        {
            InstallLayout(data);
            File.WriteAllText(data + "/Resources/Data/xml/gameserver.xml",
                $"<gameserver host=\"127.0.0.1\" port=\"{Server.Port}\" account=\"bench\" retryFirstMs=\"50\" retryMaxMs=\"400\" />");
        }

        var platform = new PlatformInfo
        {
            DataFolder = data,
            PackagedAssetFolder = data + "/Packaged",
            PersistentDataFolder = Folder + "/persistent",
        };
        // a publish layout (tools/build-content.sh) has its own settings, development off; its server address is
        // in its pack, so without that server the game enters the level offline
        USystemConfig.ConfigFile = published == null ? null : Path.GetFullPath(published + "/SystemConfig.xml");
        var options = new HostOptions
        {
            Platform = platform,
            Builtin = new BuiltinResources(data + "/Resources"),
            Clock = new ManualClock(1.0 / 60.0),
            // keys come from the run, also in a window
            Input = Input,
        };
        Host = window
            ? RaylibHost.Create(new WindowSettings { Width = 1280, Height = 720, Hidden = true, Resizable = false, TargetFrameRate = 0 }, options)
            : new GameHost(options);
        Host.ClearColor = Color.FromBytes(16, 20, 32);
        Startup.CreateFirstScene(Host.World);
        // after the log router: the steps and problems are kept here, the router still fills the log window
        mRouted = ULogger.mOutput;
        ULogger.mOutput = Hear;
    }

    public string Folder { get; }

    public GameHost Host { get; }

    public UGameServer Server { get; }

    public ScriptedInput Input { get; } = new();

    /// <summary>Presses the key this frame and lets it go the next (two frames run).</summary>
    public void Press(KeyCode key)
    {
        Input.Enqueue(st => st.SetKey(key, true));
        Input.Enqueue(st => st.SetKey(key, false));
        Host.RunFrame();
        Host.RunFrame();
    }

    public IReadOnlyList<string> Steps => mSteps;

    /// <summary>Gives the logger's lines back to the log router (console, window list, files), as the game routes them; the steps are no longer kept.</summary>
    public void RouteLogs()
    {
        if (ULogger.mOutput == Hear)
            ULogger.mOutput = mRouted;
    }

    /// <summary>Warnings and errors logged so far.</summary>
    public IReadOnlyList<string> Problems => mProblems;

    public string Backend => Host.IsHeadless ? "headless recording (no window)" : "window (" + Host.Renderer.GetType().Name + ", hidden 1280x720)";

    /// <summary>Boots the game and runs it until it stands in the level after the intro; throws naming the last step otherwise.</summary>
    public static SampleGameRun InLevel(bool window, string? published = null)
    {
        var run = new SampleGameRun(window && RaylibHost.HasDisplay(), published);
        try
        {
            // the main panel's Join starts the sign-in (the game signs in at once only without the panel)
            run.PumpUntil(() => run.mPanelWaits || run.HasStep("SDK login"), "the main panel", TimeSpan.FromSeconds(60));
            if (run.mPanelWaits)
                run.Host.World.FindAll<Vantor.Engine.UI.Button>().First(b => b.SceneObject.Name == "Join" && b.SceneObject.ActiveInHierarchy).OnSubmit(null!);
            run.PumpUntil(() => run.HasStep("cutscene end intro"), "the level after the intro", TimeSpan.FromSeconds(60));
            run.PumpUntil(() => run.Flow<bool>("local f = require('Script.gameflow') return f.scene ~= nil and not f.inCutscene"),
                "the level", TimeSpan.FromSeconds(10));
            return run;
        }
        catch
        {
            run.Dispose();
            throw;
        }
    }

    public bool HasStep(string prefix)
    {
        lock (mSteps)
            return mSteps.Exists(s => s.StartsWith(prefix, StringComparison.Ordinal));
    }

    public int CountSteps(string prefix)
    {
        lock (mSteps)
            return mSteps.Count(s => s.StartsWith(prefix, StringComparison.Ordinal));
    }

    /// <summary>Runs Lua in the game's environment and answers its first result.</summary>
    public T Flow<T>(string chunk)
    {
        var env = UEngine.mLuaEnv ?? throw new InvalidOperationException("the game has no script environment");
        var r = env.DoString(chunk);
        return r is { Length: > 0 } && r[0] is T t ? t : default!;
    }

    /// <summary>Runs frames, paced so the server and the workers answer meanwhile, until done; throws after the timeout.</summary>
    public void PumpUntil(Func<bool> done, string what, TimeSpan timeout)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!SafeDone(done))
        {
            if (clock.Elapsed > timeout)
                throw new TimeoutException(what + " was not reached within " + timeout.TotalSeconds + " s; steps: "
                    + string.Join(" | ", mSteps) + "; problems: " + string.Join(" | ", mProblems.TakeLast(8)));
            Host.RunFrame();
            Thread.Sleep(1);
        }
    }

    static bool SafeDone(Func<bool> done)
    {
        try
        {
            return done();
        }
        catch (InvalidOperationException)
        {
            return false;   // no script environment yet
        }
    }

    volatile bool mPanelWaits;

    void Hear(ELogType type, string msg)
    {
        if (msg.Contains("main.lua the main panel waits for Join", StringComparison.Ordinal))
            mPanelWaits = true;
        int at = msg.IndexOf(kStep, StringComparison.Ordinal);
        if (at >= 0)
            lock (mSteps)
                mSteps.Add(msg[(at + kStep.Length)..]);
        if (type is ELogType.eLT_Warn or >= ELogType.eLT_Error)
            lock (mProblems)
            {
                // a long run keeps only the latest
                if (mProblems.Count >= 200)
                    mProblems.RemoveAt(0);
                mProblems.Add(msg);
            }
    }

    /// <summary>The development layout of the game's build: scripts, resources, sample sources, the font and the built panels.</summary>
    static void InstallLayout(string data)
    {
        string root = EffectsTestScene.RepoRoot;
        FileTree.Copy(Path.Combine(root, "content/Program"), data + "/Program");
        foreach (string from in new[] { "content/BuiltinResources", "content/Resources", "content/sample" })
            FileTree.Copy(Path.Combine(root, from), data + "/Resources");
        Directory.CreateDirectory(data + "/Resources/font");
        File.Copy(Path.Combine(root, "src/Vantor.Engine/Fonts/DejaVuSans.ttf"), data + "/Resources/font/jht.ttf", true);
        // the layout builder runs in a process of its own, as the game's build runs it: its readers leave
        // caches behind (fonts, panels) that the game in this process must not inherit
        var build = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("dotnet")
        {
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "LayoutBuilder.dll"), Path.Combine(root, "content/layouts"), data + "/Resources/Data/bytes" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        string said = build.StandardError.ReadToEndAsync().Result;
        build.StandardOutput.ReadToEnd();
        build.WaitForExit();
        if (build.ExitCode != 0)
            throw new InvalidOperationException("the panel layouts did not build: " + said);
    }

    public void Dispose()
    {
        if (ULogger.mOutput == Hear)
            ULogger.mOutput = mRouted;
        Host.Shutdown();
        Host.Dispose();
        if (UEngine.mLuaEnv is { IsDisposed: false } env)
            env.Dispose();
        UEngine.mLuaEnv = null;
        Server.Dispose();
        try
        {
            Directory.Delete(Folder, true);
        }
        catch (IOException)
        {
        }
    }
}
