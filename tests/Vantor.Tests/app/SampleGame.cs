using System.Reflection;
using Vantor.Data;
using Vantor.Engine.Input;
using Vantor.Engine.Navigation;
using Vantor.TestSupport;

namespace Vantor.Tests.App;

/// <summary>
/// The sample game in its development layout on a <see cref="BootScope"/>: its scripts, the sample sources and
/// tables, the game-server address and the flow's settings, and the steps its scripts log.
/// </summary>
public static class SampleGame
{
    public const string kStep = "main.lua step: ";

    public static string RepoRoot => Path.GetFullPath(typeof(SampleGame).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .First(a => a.Key == "RepoRoot").Value!);

    /// <summary>
    /// Installs the loose scripts, sources and tables; the game server at <paramref name="port"/> (one nothing
    /// listens on by default) with a short back-off, and the flow's settings as given.
    /// </summary>
    public static void Install(BootScope s, int port = 1, string level = "test", int offlineAfterMs = 5000, string intro = "intro")
    {
        foreach (string file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "SampleScripts")))
            s.Gateway.Write("app/Data/Program/Script/" + Path.GetFileName(file), File.ReadAllText(file));
        string res = s.Gateway.Folder + "/app/Data/Resources";
        FileTree.Copy(Path.Combine(RepoRoot, "content/sample"), res);
        FileTree.Copy(Path.Combine(RepoRoot, "content/Resources"), res);
        FileTree.Copy(Path.Combine(RepoRoot, "content/BuiltinResources/data"), s.Gateway.Folder + "/builtin/data");
        // the panels: the main panel with its Join, the cutscene's talk box
        Assert.Equal(0, Vantor.Tools.LayoutBuilder.LayoutBuild.BuildFolder(Path.Combine(RepoRoot, "content/layouts"), res + "/Data/bytes", TextWriter.Null, TextWriter.Null));
        // development runs read their tables from the built-in resources
        FileTree.Copy(Path.Combine(RepoRoot, "content/Resources"), s.Gateway.Folder + "/builtin");
        s.Gateway.WriteBuiltin("Data/xml/gameserver.xml",
            $"<gameserver host=\"127.0.0.1\" port=\"{port}\" account=\"tester\" retryFirstMs=\"1\" retryMaxMs=\"16\" />");
        s.Gateway.WriteBuiltin("Data/xml/gameflow.xml",
            $"<gameflow level=\"{level}\" offlineAfterMs=\"{offlineAfterMs}\" intro=\"{intro}\" skill=\"attack01\" />");
    }

    /// <summary>The steps logged so far, without their prefix.</summary>
    public static List<string> Steps(BootScope s) =>
        s.Lines.Where(l => l.Contains(kStep, StringComparison.Ordinal)).Select(l => l[(l.IndexOf(kStep, StringComparison.Ordinal) + kStep.Length)..]).ToList();

    public static bool HasStep(BootScope s, string prefix) => Steps(s).Any(x => x.StartsWith(prefix, StringComparison.Ordinal));

    public static int CountSteps(BootScope s, string prefix) => Steps(s).Count(x => x.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>The avatar dressed and the target dummy standing: the level is ready for a cast.</summary>
    public static bool DummyStands(BootScope s) => s.Has("main.lua the target dummy stands at") && s.Has("main.lua the avatar is dressed: true");

    /// <summary>The main panel's Join button.</summary>
    public static Vantor.Engine.UI.Button JoinButton(BootScope s) =>
        s.Host.World.FindAll<Vantor.Engine.UI.Button>().Single(b => b.SceneObject.Name == "Join" && b.SceneObject.ActiveInHierarchy);

    /// <summary>Clicks the main panel's Join, which starts the sign-in (nothing to click when the panel did not open and the game signed in at once).</summary>
    public static void Join(BootScope s)
    {
        s.Pump(() => s.Has("main.lua the main panel waits for Join") || s.Has("signing in at once"), "the main panel");
        if (!s.Has("main.lua the main panel waits for Join"))
            return;
        JoinButton(s).OnSubmit(null!);
    }

    /// <summary>A key pressed for one frame and let go.</summary>
    public static void Press(BootScope s, KeyCode key)
    {
        var input = (ScriptedInput)s.Host.Input;
        input.Enqueue(st => st.SetKey(key, true));
        input.Enqueue(st => st.SetKey(key, false));
        s.Host.RunFrame();
        s.Host.RunFrame();
    }

    /// <summary>The script's lines and every warning or error, for a failure message.</summary>
    public static string Said(BootScope s) =>
        "the script said:\n" + string.Join("\n", s.Lines.Where(l => l.Contains("main.lua") || l.Contains("rror") || l.Contains("[Warn]")));

    /// <summary>Pumps frames until <paramref name="done"/>; a timeout carries what the script said.</summary>
    public static void Pump(BootScope s, Func<bool> done, string what)
    {
        try
        {
            s.Pump(done, what);
        }
        catch (Exception e)
        {
            throw new Exception(Said(s), e);
        }
    }

    public static void PumpStep(BootScope s, string prefix) => Pump(s, () => HasStep(s, prefix), "the step " + prefix);

    /// <summary>A boot scope for <paramref name="body"/>, the statics cleared before and after.</summary>
    public static void Run(Action<BootScope> body)
    {
        Reset();
        using var s = new BootScope();
        try
        {
            body(s);
        }
        finally
        {
            Reset();
        }
    }

    /// <summary>What the level and the camera leave in statics, cleared before and after a run.</summary>
    public static void Reset()
    {
        USceneData.Reset();
        NavMesh.RemoveAllNavMeshData();
        UCameraAnimData.DataMap = null!;
        UCamera.mInstance = null;
        Vantor.Cutscene.CutsceneManager.cutsceneBeginCallBack = null;
        Vantor.Cutscene.CutsceneManager.cutsceneEndCallBack = null;
        Vantor.Cutscene.CutsceneManager.logic = null;
        Vantor.Cutscene.CutsceneManager.ActorList?.Clear();
        UDebugManager.DebugInfo = false;
        // a published run before leaves its bundle manifest behind
        Vantor.UBundleManager.ResetForTests();
    }
}
