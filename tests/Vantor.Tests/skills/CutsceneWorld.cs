using System.Numerics;
using System.Text;
using Vantor.Cutscene;
using Vantor.Engine.Bundles;
using Vantor.Engine.Hosting;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Tests.UI;
using Vantor.TestSupport;
using Vantor.UI;
using Vantor.UI.UILuaBehaviour;
using static Vantor.Tests.UI.Layouts;

namespace Vantor.Tests.Skills;

using CutsceneManager = Vantor.Cutscene.CutsceneManager;

/// <summary>
/// A headless game for cutscene runs: the interface scene with eleven layers and the talk box layout, the follow
/// camera on "MainCamera", cutscene files written under "Data/Cutscene/", and templates and sounds answered by a
/// counting loader (synchronous loads at once, asynchronous ones on <see cref="CountingResLoader.Deliver"/>).
/// Not in development mode. Every static of the player is put back on dispose.
/// </summary>
sealed class CutsceneWorld : IDisposable
{
    public const string kNpc = "prefabs/npc.vobj";

    public PanelScope Panels { get; }
    public CountingResLoader Loader { get; } = new();
    public SceneObject MainCamera { get; }
    public UCamera Follow { get; }

    public CutsceneWorld(bool talkBox = true, bool nameWidget = true)
    {
        CutsceneManager.ResetForTests();
        // the cutscene camera leaves layers out by name: the names an earlier test gave must not count
        Layers.Reset();
        Panels = new PanelScope(develop: false);
        UResourceManager.UseReadyLoader(Loader);
        UPoolManager.ResetForTests();
        UPoolManager.Create();
        UTimer.Reset();
        UGameSettings.ResetToDefaults();
        UCamera.mInstance = null;
        UCore.MainCamera = null;
        Panels.Ui.Manager.CreateLayer(11);
        if (talkBox)
        {
            var objects = new List<(string, Vantor.UI.UIGameObject)>
            {
                ("r", Obj("TalkBox", nameWidget ? ["n", "d"] : ["d"])),
                ("d", Obj("Line", null, ("Vantor.Engine.UI.Text", Rec()))),
            };
            var widgets = new List<UIGuidData> { PanelScope.Widget("dialogue", 1, UIType.Text) };
            if (nameWidget)
            {
                objects.Add(("n", Obj("Name", null, ("Vantor.Engine.UI.Text", Rec()))));
                widgets.Add(PanelScope.Widget("npcname", 2, UIType.Text));
            }
            Panels.PutLayout("daojv/UITalkBox", UISerializer.Serializer(Panel("r", [.. objects]))!, widgets);
        }
        MainCamera = new SceneObject(Host.World, "MainCamera") { Tag = "MainCamera" };
        MainCamera.AddComponent<Camera>();
        Follow = MainCamera.AddComponent<UCamera>();
        Template(kNpc);
        // the follow camera becomes the one camera controller when it starts
        Frames();
    }

    public GameHost Host => Panels.Ui.Host;

    public List<(ELogType Type, string Msg)> Lines => Panels.Ui.Lines;

    public List<string> Errors => Lines.Where(l => l.Type >= ELogType.eLT_Error).Select(l => l.Msg).ToList();

    /// <summary>Writes the cutscene file "Data/Cutscene/NAME.txt".</summary>
    public void File(string name, string json) => Panels.Put("Data/Cutscene/" + name + ".txt", Encoding.UTF8.GetBytes(json));

    /// <summary>A template at <paramref name="path"/>: by default a root with a body renderer and a sound source.</summary>
    public void Template(string path, string? body = null) =>
        Loader.Assets[UCoreUtil.PathNormalize(path)] = new SceneObjectTemplate
        {
            Name = path,
            Root = TemplateText.Parse(body ?? "object Npc\n  object Body\n    component MeshRenderer\n      mesh = \"Cube\"\n", path)[0],
        };

    /// <summary>A sound of one second at <paramref name="path"/>.</summary>
    public void Sound(string path) =>
        Loader.Assets[UCoreUtil.AssetPathNormalize(path)] = new AudioClipData { Frequency = 8000, Frames = 8000 };

    /// <summary>A player actor whose model is a new object with a renderer, placed at <paramref name="at"/>.</summary>
    public UActor Player(string name = "Hero", Vector3 at = default, Action<SceneObject>? build = null)
    {
        var go = new SceneObject(Host.World, name);
        build?.Invoke(go);
        go.Transform.Position = at;
        new SceneObject(Host.World, "Body").SetParent(go, false);
        go.FindChild("Body")!.AddComponent<MeshRenderer>();
        go.Layer = 8;
        var actor = new Vantor.Tests.environment.TestActor(go);
        CutsceneManager.AddActor(actor);
        return actor;
    }

    public void Frames(int n = 1) => Host.RunFrames(n);

    public CutSceneLogic Run => CutSceneLogic.Instance!;

    public CActor Actor(string guid) => Run.ObjectDic[guid];

    public string Line => Run.ChatValue?.GetText() ?? "";

    public string Speaker => Run.ChatName?.GetText() ?? "";

    public bool TalkShown => Run.ChatManager?.GetVisible() ?? false;

    public static string Tag(string record) => "\"$type\": \"Vantor.Data." + record + ", UGame\"";

    /// <summary>A cutscene file of <paramref name="totalFrames"/> with the given object entries.</summary>
    public static string Cut(float totalFrames, params string[] objects) =>
        "{ " + Tag("CutSceneData") + ", \"TotalTime\": " + totalFrames + ", \"CutsceneObjects\": [" + string.Join(",", objects) + "] }";

    public static string Actor(string guid, bool player, string path, params string[] tracks) =>
        "{ " + Tag("ActorData") + ", \"Guid\": \"" + guid + "\", \"IsMainPlayer\": " + (player ? "true" : "false")
        + ", \"ObjectPath\": \"Assets/Resources/" + path + "\", \"CutsceneProperties\": [" + string.Join(",", tracks) + "] }";

    public static string Director(params string[] tracks) =>
        "{ " + Tag("DirectorData") + ", \"CutsceneProperties\": [" + string.Join(",", tracks) + "] }";

    public static string Track(string record, params string[] clips) =>
        "{ " + Tag(record) + ", \"clips\": [" + string.Join(",", clips) + "] }";

    public static string Clip(string record, float start, float length, string more = "") =>
        "{ " + Tag(record) + ", \"StartTime\": " + start + ", \"ContinueTime\": " + length + (more.Length > 0 ? ", " + more : "") + " }";

    public void Dispose()
    {
        CutsceneManager.ResetForTests();
        UTimer.Reset();
        UGameSettings.ResetToDefaults();
        UCamera.mInstance = null;
        UCore.MainCamera = null;
        UPoolManager.ResetForTests();
        Layers.Reset();
        Panels.Dispose();
    }
}
