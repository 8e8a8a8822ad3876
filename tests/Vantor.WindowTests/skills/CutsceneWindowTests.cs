/*
 * Plays two cutscenes in one window session and checks what was drawn. Drive runs inside
 * window.Run: it hides the interface, prepares a resource loader, a follow camera and a red
 * avatar, plays "intro" to its end and then "gate" on the same follow camera, and puts the shared
 * statics, settings and files back in its finally block. What it captured and measured comes back
 * as one Shots record, and the test method judges that record after the scene is gone. The order
 * matters: the loader, the pools and the avatar must be in place before the first cutscene loads.
 */
using System.Numerics;
using Vantor.Engine.Bundles;
using Vantor.Engine.Core;
using Vantor.Engine.Hosting;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;
using Vantor.Tools.LayoutBuilder;
using Vantor.UI.UILuaBehaviour;
using Vantor.WindowTests.Scene;

namespace Vantor.WindowTests.Skills;

using CutsceneManager = Vantor.Cutscene.CutsceneManager;
using CutSceneLogic = Vantor.Cutscene.CutSceneLogic;

/// <summary>
/// The sample cutscene "intro" in the window: the cutscene camera shows the red avatar where its path puts it
/// while the follow camera is off, the talk box shows the guard's line as it is revealed, and after the close the
/// follow camera's view is back. Then the curve cutscene "gate" flies the follow camera along its segment.
/// </summary>
[Collection("BootWindow")]
public class CutsceneWindowTests(BootWindowFixture window)
{
    /// <summary>
    /// Differs from the dark blue (0, 0, 80) given to the cutscene camera, so a background pixel
    /// tells which of the two cameras drew the picture.
    /// </summary>
    static readonly Color kFollowBackground = Color.FromBytes(30, 30, 30);
    static readonly Color32 kRed = new(255, 0, 0, 255);
    // the talk box: 960 x 160 at the bottom centre, 24 up; its line below the name
    const int kBoxLeft = 160, kBoxRight = 1120, kBoxTop = 720 - 24 - 160, kBoxBottom = 720 - 24;

    /// <summary>
    /// Wraps a ready-made scene object as an actor, so the avatar needs no model resource.
    /// </summary>
    sealed class ModelActor : UActor
    {
        public ModelActor(SceneObject model) => mEntity = new UObject(model, false);
    }

    /// <summary>
    /// The strings are what Pixels.Capture returned, and the pixel positions were projected while
    /// the cameras still existed. Nothing here needs the scene, which is torn down before the
    /// assertions read it.
    /// </summary>
    sealed record Shots(string Start, (int X, int Y) StartAt, string Middle, (int X, int Y) MiddleAt, string Line, bool MainOff,
        string After, bool MainBack, string Gate, Vector3 GateCamera, Vector3 GateExpected, (int X, int Y) GuardAt);

    /// <summary>
    /// All three channels must pass 150, so the red avatar (255, 0, 0) and both camera backgrounds
    /// never count as text.
    /// </summary>
    static bool Text((int R, int G, int B) c) => c.R > 150 && c.G > 150 && c.B > 150;

    [WindowFact]
    public void The_intro_shows_the_avatar_through_the_cutscene_camera_and_the_revealed_line_then_gives_the_follow_camera_back()
    {
        if (!Display.Require())
            return;
        var s = window.Run(Drive);

        Pixels.AssertColours(s.Start, (s.StartAt.X, s.StartAt.Y, kRed.R, kRed.G, kRed.B, "the avatar at its path's start"));
        Pixels.AssertColours(s.Middle, (s.MiddleAt.X, s.MiddleAt.Y, kRed.R, kRed.G, kRed.B, "the avatar at its path's middle point"));
        Assert.True(s.MainOff, "the follow camera is off during the cutscene");
        // at 1.5 s, 45 of the line's 60 frames: three quarters of "Halt, traveller."
        Assert.StartsWith(s.Line, "Halt, traveller.", StringComparison.Ordinal);
        // The line has 16 characters, and 45 of 60 frames reveal 16 * 0.75 = 12; one frame less
        // gives 11.7, cut to 11. The range also rules out an empty line, which the prefix check
        // above would accept.
        Assert.InRange(s.Line.Length, 11, 12);
        // The searched area is x 180 to 1100 and y 596 to 686: inset from the box's edges and
        // starting 60 below its top, to leave the name out.
        int before = Pixels.Matching(s.Start, kBoxLeft + 20, kBoxTop + 60, kBoxRight - 20, kBoxBottom - 10, c => Text((c.R, c.G, c.B)));
        int during = Pixels.Matching(s.Middle, kBoxLeft + 20, kBoxTop + 60, kBoxRight - 20, kBoxBottom - 10, c => Text((c.R, c.G, c.B)));
        // The zero count at the start shows that nothing else in this area passes for text, so the
        // later pixels come from the line.
        Assert.True(before == 0 && during > 40, $"line pixels: {before} with nothing revealed, {during} half revealed ({s.Middle})");
        var back = kFollowBackground.ToColor32();
        Assert.True(s.MainBack, "the follow camera is back after the close");
        Pixels.AssertColours(s.After, (8, 8, back.R, back.G, back.B, "the follow camera's background"), (640, 360, back.R, back.G, back.B, "no avatar in the follow camera's empty view"));

        Assert.True(Vector3.Distance(s.GateExpected, s.GateCamera) < 0.01f, $"the camera at {s.GateCamera}, its segment at {s.GateExpected}");
        var guard = Pixels.At(s.Gate, s.GuardAt.X, s.GuardAt.Y);
        // The follow camera's empty background sums to 90, so a sum above 300 means something is
        // drawn at the guard's place.
        Assert.True(guard.R + guard.G + guard.B > 300, $"the guard the camera looks at: {guard} in {s.Gate}");
    }

    static Shots Drive(GameHost host)
    {
        // the loading screen's canvases go; the interface root, which holds the talk box's layer, stays
        var uiRoot = UIManager.LayerList.Count > 0 ? UIManager.LayerList[0].Root : null;
        // Only active roots are collected, because the finally block switches every entry on again
        // and must not show what was hidden before.
        var overlays = host.World.FindAll<Canvas>().Select(c => c.SceneObject.Root).Distinct().Where(o => o.ActiveSelf && o != uiRoot).ToList();
        // and the panels already open on the layers (the loading screen)
        foreach (var layer in UIManager.LayerList)
            for (int i = 0; i < layer.ChildCount; i++)
                if (layer.GetChild(i) is { ActiveSelf: true } panel)
                    overlays.Add(panel);
        var bootCamera = host.World.Find(USystemConfig.kMainCamera);
        var setting = USystemConfig.Instance;
        var (develop, cache, asyn) = (setting.IsDevelopMode, setting.IsCaChe, setting.UILoadResIsAsyn);
        var previousCamera = UCamera.mInstance;
        string content = Path.Combine(WalkerContent.RepoRoot, "content");
        string res = SampleUi.Install();
        string builtinNpc = Path.Combine(host.Builtin.Folder, "prefabs", "npc.vobj");
        string gateFile = host.Platform.DataFolder + "/Resources/Data/Cutscene/gate.bytes";
        var made = new List<SceneObject>();
        try
        {
            overlays.ForEach(o => o.SetActive(false));
            bootCamera?.SetActive(false);
            (setting.IsDevelopMode, setting.IsCaChe, setting.UILoadResIsAsyn) = (false, true, false);
            UIManager.ReadUIConfig();
            LayoutBuild.BuildPanel(Path.Combine(AppContext.BaseDirectory, "SampleLayouts", "daojv", "UITalkBox.txt"), Path.Combine(res, "Data", "bytes", "daojv"));
            var ui = UIManager.instance!;
            // UITalkLayer is used as an index, so the list needs at least one layer more than its
            // value.
            while (UIManager.LayerList.Count <= CutsceneManager.UITalkLayer)
                ui.AddLayer();
            Directory.CreateDirectory(Path.Combine(res, "Data", "Cutscene"));
            File.Copy(Path.Combine(content, "Resources/Data/Cutscene/intro.txt"), Path.Combine(res, "Data/Cutscene/intro.txt"), true);
            var loader = SampleUi.Loader();
            loader.Assets["prefabs/npc.vobj"] = new SceneObjectTemplate
            {
                Name = "npc",
                Root = TemplateText.Parse(File.ReadAllText(Path.Combine(content, "sample/prefabs/npc.vobj")), "npc.vobj")[0],
            };
            // 8000 frames at 8000 Hz make a clip of one second.
            loader.Assets["sound/skill_line.wav"] = new AudioClipData { Frequency = 8000, Frames = 8000 };
            UResourceManager.UseReadyLoader(loader);
            if (UPoolManager.Root == null)
                UPoolManager.Create();

            var follow = new SceneObject(host.World, "follow camera") { Tag = "MainCamera" };
            made.Add(follow);
            var followCam = follow.AddComponent<Camera>();
            followCam.Depth = 50;
            followCam.BackgroundColor = kFollowBackground;
            follow.Transform.Position = new Vector3(0, 50, 50);
            follow.AddComponent<UCamera>();
            host.RunFrame();
            // Assigned after the frame, so this camera is the current instance for both cutscenes
            // whatever that frame left in the field.
            UCamera.mInstance = follow.GetComponent<UCamera>();

            var avatar = new SceneObject(host.World, "Avatar");
            made.Add(avatar);
            var body = new SceneObject(host.World, "Body");
            body.SetParent(avatar, false);
            // The body's centre sits 1 above the avatar's root, which is why the projections below
            // add (0, 1, 0) to the root's position.
            body.Transform.LocalPosition = new Vector3(0, 1, 0);
            body.Transform.LocalScale = new Vector3(1, 2, 1);
            var mesh = body.AddComponent<MeshRenderer>();
            mesh.Mesh = Mesh.Cube;
            // Unlit, so the drawn colour equals kRed without any light in the scene.
            mesh.Material = new Material(Shader.kUnlit) { Color = Color.FromBytes(255, 0, 0) };
            var hero = new ModelActor(avatar);
            CutsceneManager.AddActor(hero);
            Assert.True(CutsceneManager.LoadCutScene("intro", false));
            var run = CutSceneLogic.Instance!;
            var cut = run.CutsceneCamera!;
            cut.BackgroundColor = Color.FromBytes(0, 0, 80);
            (int, int) Screen(Vector3 p)
            {
                // Uses the camera's pose at the moment of the call, so it is called after a
                // capture to match the picture just taken.
                var v = cut.WorldToScreenPoint(p);
                return ((int)MathF.Round(v.X), (int)MathF.Round(v.Y));
            }
            // the run's clock reads (frames - 1) / 60 in a frame after the start; the director looks from where it
            // stood before each frame's move, so its first frame still looks from the origin
            host.RunFrame();
            string start = Pixels.Capture(host, "cutscene-start");
            var startAt = Screen(avatar.Transform.Position + new Vector3(0, 1, 0));
            Assert.True(Vector3.Distance(new Vector3(0, 0, -4), avatar.Transform.Position) < 0.1f, avatar.Transform.Position.ToString());
            // With one frame before and one for each of the two captures, 88 more make 91, and (91
            // - 1) / 60 is 1.5 s, the moment the line's expected length is worked out for.
            for (int i = 0; i < 88; i++)
                host.RunFrame();
            string middle = Pixels.Capture(host, "cutscene-middle");
            Assert.True(Vector3.Distance(new Vector3(2, 0, -6), avatar.Transform.Position) < 0.05f, avatar.Transform.Position.ToString());
            var middleAt = Screen(avatar.Transform.Position + new Vector3(0, 1, 0));
            // A missing talk text becomes an empty string, which then fails the length check in
            // the test.
            string line = run.ChatValue?.GetText() ?? "";
            bool mainOff = !follow.ActiveSelf && cut.Enabled;
            // Waits for the cutscene to close by itself, for at most 400 frames or about 6.7 s;
            // the assertion after it fails if it is still running.
            for (int i = 0; i < 400 && CutsceneManager.logic != null; i++)
                host.RunFrame();
            Assert.Null(CutsceneManager.logic);
            string after = Pixels.Capture(host, "cutscene-after");
            bool mainBack = follow.ActiveSelf;

            // the curve cutscene on the same follow camera, its guard from the built-in resources
            Directory.CreateDirectory(Path.GetDirectoryName(builtinNpc)!);
            File.Copy(Path.Combine(content, "sample/prefabs/npc.vobj"), builtinNpc, true);
            Directory.CreateDirectory(Path.GetDirectoryName(gateFile)!);
            File.Copy(Path.Combine(content, "Resources/Data/Cutscene/gate.bytes"), gateFile, true);
            // Written in full because the short name is an alias for the other manager, the one in
            // Vantor.Cutscene that ran the intro.
            Vantor.CutsceneManager.LoadCutScene([], "gate");
            var gate = Vantor.CutsceneManager._Instance!;
            made.Add(gate.SceneObject);
            made.AddRange(gate.CutsceneActor);
            var track = follow.GetComponent<Vantor.CameraMove>()!;
            // Runs until the camera's progress along its segment reaches 1, within rounding, or
            // 600 frames have passed.
            for (int i = 0; i < 600 && track.currtTime < 1f - 1e-4f; i++)
                host.RunFrame();
            string gateShot = Pixels.Capture(host, "cutscene-gate");
            // the capture's frame may have run a step of its own
            var expected = Vantor.CameraMove.MoveLinePath(track.cameraData![0].nodes!, track.currtTime, 2f);
            var guardPos = gate.CutsceneActor[0].Transform.Position + new Vector3(0, 1, 0);
            var g = followCam.WorldToScreenPoint(guardPos);
            return new Shots(start, startAt, middle, middleAt, line, mainOff, after, mainBack, gateShot,
                follow.Transform.Position, expected, ((int)MathF.Round(g.X), (int)MathF.Round(g.Y)));
        }
        finally
        {
            // Normally the intro has closed by now; this call matters when an assertion above
            // threw while it was still running.
            CutsceneManager.CloseCutScene();
            CutsceneManager.ResetForTests();
            Vantor.CutsceneManager._instance = null;
            // Some of these objects may already be gone, so each is checked before it is
            // destroyed.
            foreach (var o in made)
                if (o.IsAlive())
                    o.DestroyNow();
            File.Delete(builtinNpc);
            File.Delete(gateFile);
            UCamera.mInstance = previousCamera;
            SampleUi.ForgetTemplates();
            UPoolManager.Cleanup(true);
            UResourceManager.Destroy();
            (setting.IsDevelopMode, setting.IsCaChe, setting.UILoadResIsAsyn) = (develop, cache, asyn);
            bootCamera?.SetActive(true);
            overlays.ForEach(o => o.SetActive(true));
            host.RunFrame();
        }
    }
}
