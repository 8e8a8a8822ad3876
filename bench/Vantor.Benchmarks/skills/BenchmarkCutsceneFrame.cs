/*
 * Setup builds a headless host with a camera and two actors, serves the cutscene and its talk box
 * through the UFileReaderProxy handlers, and starts the run. It throws unless the cutscene is
 * running and its line and camera are showing, so an idle scene cannot be measured by mistake.
 * Both benchmarks then step the same host by one frame, and HeldFrame clears IsBegin around its
 * frame, so the difference between them is the work of the cutscene. Managers, loader and file
 * handlers are static state, which Cleanup has to undo.
 */
using BenchmarkDotNet.Attributes;
using Vantor.Cutscene;
using Vantor.Engine.Hosting;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.TestSupport;
using Vantor.UI;
using Vantor.UI.UILuaBehaviour;

namespace Vantor.Benchmarks.Skills;

using CutsceneManager = Vantor.Cutscene.CutsceneManager;

/// <summary>
/// One frame of a running cutscene: the director flying the cutscene camera on a straight path, one actor walking a
/// curve and playing a sound, the other turning to look at it and filling the talk box with its whole line, beside
/// the same frame with the run's time line held (the components then return at once). Files come from memory.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkCutsceneFrame
{
    /// <summary>
    /// Passed to LoadCutScene and matched, with .txt added, by the string file handler; the two
    /// must agree or the cutscene file is not found.
    /// </summary>
    const string kName = "bench";
    /// <summary>
    /// Long enough that neither the cutscene nor a clip runs out while frames are measured.
    /// </summary>
    const int kForever = 1_000_000_000;

    GameHost? mHost;
    byte[] mTalkBox = [];
    string mWidgets = "";

    /// <summary>
    /// The JSON type tag that names the record class for the entry it opens, as in
    /// Vantor.Data.ActorData, UGame.
    /// </summary>
    static string Tag(string record) => "\"$type\": \"Vantor.Data." + record + ", UGame\"";

    /// <summary>
    /// With two dollar signs, single braces are plain JSON and only double braces insert a value.
    /// The walker's middle key lies at kForever / 2 = 500,000,000, halfway along its three-point
    /// path. The talker's TargetGuid must match the walker's Guid.
    /// </summary>
    static readonly string kFile = $$"""
        { {{Tag("CutSceneData")}}, "TotalTime": {{kForever}}, "CutsceneObjects": [
          { {{Tag("DirectorData")}}, "CutsceneProperties": [ { {{Tag("MovePropertyData")}}, "clips": [
            { {{Tag("WithOutTarget")}}, "ContinueTime": {{kForever}}, "MoveMode": 1, "frames": [0, {{kForever}}],
              "path": [ { "x": 0, "y": 5, "z": -10 }, { "x": 10, "y": 5, "z": -10 } ], "rotes": [ { "x": 20, "y": 0, "z": 0 }, { "x": 20, "y": 30, "z": 0 } ] } ] } ] },
          { {{Tag("ActorData")}}, "Guid": "walker", "IsMainPlayer": true, "CutsceneProperties": [
            { {{Tag("MovePropertyData")}}, "clips": [ { {{Tag("MoveClipData")}}, "ContinueTime": {{kForever}}, "MoveMode": 0, "frames": [0, {{kForever / 2}}, {{kForever}}],
              "path": [ { "x": 0, "y": 0, "z": 0 }, { "x": 5, "y": 0, "z": 5 }, { "x": 10, "y": 0, "z": 0 } ] } ] },
            { {{Tag("AudioPropertyData")}}, "clips": [ { {{Tag("AudioSourceClipData")}}, "ContinueTime": {{kForever}}, "AudioClipPath": "sound/step.wav" } ] } ] },
          { {{Tag("ActorData")}}, "Guid": "talker", "IsMainPlayer": true, "CutsceneProperties": [
            { {{Tag("MovePropertyData")}}, "clips": [ { {{Tag("WithTarget")}}, "ContinueTime": {{kForever}}, "MoveMode": 1, "frames": [0],
              "path": [ { "x": 3, "y": 0, "z": 3 } ], "TargetGuid": "walker" } ] },
            { {{Tag("ChatPropertyData")}}, "clips": [ { {{Tag("ChatClipData")}}, "ContinueTime": {{kForever}}, "offsetB": {{kForever}},
              "ChatName": "Guard", "ChatValue": "The court is closed today." } ] } ] }
        ] }
        """;

    [GlobalSetup]
    public void Setup()
    {
        mHost = new GameHost(new HostOptions());
        CutsceneManager.ResetForTests();
        UIManager.Reset();
        var loader = new CountingResLoader { KeepUnloaded = false };
        // 8000 frames at 8000 Hz make one second of sound, stored under the same path as the
        // cutscene's AudioClipPath.
        loader.Assets["sound/step.wav"] = new Vantor.Engine.Bundles.AudioClipData { Frequency = 8000, Frames = 8000 };
        UResourceManager.UseReadyLoader(loader);
        USystemConfig.Instance.UILoadResIsAsyn = false;
        UIManager.CreateInterfaceScene(mHost.World);
        UIManager.instance!.CreateLayer(11);
        // Also fills mWidgets, so it has to run before the cutscene is loaded and the handlers
        // below are asked for either file.
        mTalkBox = TalkBox();
        // Both handlers match on the end of the path, whatever folder comes before it, and answer
        // null for other files.
        UFileReaderProxy.HandlerReadBinaryFile = p => p.EndsWith("daojv/UITalkBox.byte", StringComparison.Ordinal) ? mTalkBox : null;
        UFileReaderProxy.HandlerReadStringFile = p =>
            p.EndsWith("UITalkBox_Guid.guid", StringComparison.Ordinal) ? mWidgets : p.EndsWith(kName + ".txt", StringComparison.Ordinal) ? kFile : null;
        var camera = new SceneObject(mHost.World, "MainCamera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>();
        camera.AddComponent<UCamera>();
        foreach (var name in new[] { "Walker", "Talker" })
        {
            var go = new SceneObject(mHost.World, name);
            go.AddComponent<MeshRenderer>();
            go.AddComponent<Vantor.Engine.Audio.AudioSource>();
            CutsceneManager.AddActor(new Actor(go));
        }
        mHost.RunFrame();
        var lines = new List<string>();
        // Log messages are collected only while the cutscene loads, so that a failed start can
        // report them in its exception; the former output is then put back.
        var output = ULogger.mOutput;
        ULogger.mOutput = (_, m) => lines.Add(m);
        bool started = CutsceneManager.LoadCutScene(kName, false);
        ULogger.mOutput = output;
        if (!started || CutSceneLogic.Instance is not { IsBegin: true } run)
            throw new InvalidOperationException("the benchmark cutscene did not start: " + string.Join("; ", lines));
        // The line and camera are checked after three frames, since a started run alone does not
        // prove that its clips took effect.
        mHost.RunFrames(3);
        if (run.ChatValue?.GetText() != "The court is closed today." || run.CutsceneCamera?.Enabled != true)
            throw new InvalidOperationException("the cutscene does not show its line and camera");
    }

    /// <summary>
    /// Builds the talk box layout in memory and returns it serialized, leaving the matching widget
    /// list in mWidgets as JSON.
    /// </summary>
    byte[] TalkBox()
    {
        // An object without children gets a Text component and a parent gets none: NpcName and
        // Dialogue become texts, while UITalkBox, with children n and d, only holds them.
        UIGameObject Obj(string name, params string[] children)
        {
            var o = new UIGameObject { objname = name, IsActive = true };
            o.Child_List.AddRange(children);
            if (children.Length == 0)
                o.CompoentsDic["Vantor.Engine.UI.Text"] = new UIClassConfig();
            return o;
        }
        var panel = new UIPanelConfig { UIName = "UITalkBox", UIroot = "r" };
        // The child names n and d are keys of GameObjectDic, not object names, and UIroot refers
        // to the root by its key in the same way.
        panel.GameObjectDic["r"] = Obj("UITalkBox", "n", "d");
        panel.GameObjectDic["n"] = Obj("NpcName");
        panel.GameObjectDic["d"] = Obj("Dialogue");
        var bytes = UISerializer.Serializer(panel) ?? throw new InvalidOperationException("the talk box is refused");
        // GuidMap is read by the panel's own keys, so this has to follow the Serializer call on
        // that panel.
        mWidgets = System.Text.Encoding.UTF8.GetString(UILayoutJson.WriteGuidData([
            new UIGuidData { UIGuid = "npcname", GameObjectIndex = UISerializer.GuidMap["n"], UIType = (int)UIType.Text },
            new UIGuidData { UIGuid = "dialogue", GameObjectIndex = UISerializer.GuidMap["d"], UIType = (int)UIType.Text }]));
        return bytes;
    }

    /// <summary>
    /// Wraps a scene object that already exists as an actor by setting the entity directly, so no
    /// model has to be loaded.
    /// </summary>
    sealed class Actor : UActor
    {
        public Actor(SceneObject model) => mEntity = new UObject(model, false);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The run is closed while the managers, loader and host it uses still exist; those are
        // torn down afterwards.
        CutsceneManager.CloseCutScene();
        CutsceneManager.ResetForTests();
        UFileReaderProxy.HandlerReadBinaryFile = null;
        UFileReaderProxy.HandlerReadStringFile = null;
        UResourceManager.Destroy();
        UIManager.Reset();
        mHost?.Dispose();
    }

    /// <summary>
    /// IsBegin is set again after the frame, so each invocation starts from a running cutscene, as
    /// Setup left it.
    /// </summary>
    [Benchmark(Baseline = true)]
    public void HeldFrame()
    {
        var run = CutSceneLogic.Instance!;
        run.IsBegin = false;
        mHost!.RunFrame();
        run.IsBegin = true;
    }

    [Benchmark]
    public void CutsceneFrame() => mHost!.RunFrame();
}
