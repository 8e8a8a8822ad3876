/*
 * Drives whole cutscene runs through the static CutsceneManager and watches the cameras,
 * callbacks, log lines and loads that result. Each test opens a CutsceneWorld, registers its
 * files, templates and players, calls LoadCutScene, and then advances time with Frames or
 * completes queued loads with Loader.Deliver. Players and callbacks have to be added before
 * LoadCutScene, because the start checks the players against the file. The run, the player list
 * and the callbacks are static state, so both classes share the "Static" collection, which keeps
 * xUnit from running them in parallel.
 */
using System.Numerics;
using Vantor.Cutscene;
using Vantor.Engine.Audio;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using static Vantor.Tests.Skills.CutsceneWorld;

namespace Vantor.Tests.Skills;

using CutsceneManager = Vantor.Cutscene.CutsceneManager;

/// <summary>Starting, running and closing cutscene runs through the script facade.</summary>
[Collection("Static")]
public class CutscenePlayerTests
{
    /// <summary>
    /// Serves as a player actor's ObjectPath, where no template is registered for it, and as the
    /// path of a template that contains a camera.
    /// </summary>
    const string kOwnCamera = "prefabs/guideCutscene.vobj";
    /// <summary>
    /// The camera sits on the child Eye and not on the root, so code that looks for it has to
    /// search the children.
    /// </summary>
    const string kCameraTemplate = "object Guide\n  object Eye\n    component Camera\n      depth = 3\n  object Body\n    component MeshRenderer\n      mesh = \"Cube\"\n";

    [Fact]
    public void One_player_actor_starts_the_time_line_inside_LoadCutScene_and_TotalTime_90_ends_the_run_after_3_seconds()
    {
        using var w = new CutsceneWorld();
        // A player actor uses the entity handed in by w.Player, so hero.vobj needs no template and
        // the run has no load to wait for.
        w.File("solo", Cut(90, Actor("hero", true, "hero.vobj")));
        var hero = w.Player();
        int ended = 0;
        CutsceneManager.AddCutsceneEndCallBack(() => ended++);
        Assert.True(CutsceneManager.LoadCutScene("solo", false));
        Assert.True(w.Run.IsBegin);
        Assert.Equal(0, hero.Entity!.Layer);
        var info = w.Lines.Where(l => l.Type == ELogType.eLT_Info).Select(l => l.Msg).ToList();
        Assert.StartsWith("[Info]:solo过场动画开始加载", info[0], StringComparison.Ordinal);
        Assert.StartsWith("[Info]:solo过场动画序列化完成", info[1], StringComparison.Ordinal);
        int frames = 0;
        // The manager drops its logic when the run ends, which makes null the end signal. The cap
        // of 400 frames makes a run that never ends fail the range check below instead of hanging.
        while (CutsceneManager.logic != null && frames < 400)
        {
            w.Frames();
            frames++;
        }
        // the host's first frame comes after the load; 180 frames of 1/60 s make 90 frames of the time line
        Assert.InRange(frames, 181, 183);
        var end = w.Lines.Single(l => l.Msg.StartsWith("[Info]:播放结束", StringComparison.Ordinal)).Msg;
        // The time line moves half a frame per host frame (30 against 60 per second), so the
        // logged end time may pass 90 slightly. Parsing with the invariant culture keeps the check
        // independent of the machine's decimal separator.
        Assert.InRange(float.Parse(end["[Info]:播放结束".Length..], System.Globalization.CultureInfo.InvariantCulture), 90f, 91f);
        Assert.Equal(1, ended);
        Assert.Null(w.Host.World.Find(CutSceneLogic.kHostName));
        Assert.True(w.MainCamera.ActiveSelf);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void The_cutscene_camera_takes_the_screen_and_the_close_calls_the_end_callback_before_the_main_camera_is_back()
    {
        using var w = new CutsceneWorld();
        // The layer names are static and must exist before the load, where the cutscene camera's
        // culling mask is built from them. The finally block blanks them again even when an
        // assertion throws, so they do not reach later tests.
        Layers.Define(20, "Game_Player");
        Layers.Define(21, "Game_Monster");
        try
        {
            // The path has a single point, so the camera's position is (0, 5, -10) whatever the
            // clock says.
            w.File("cam", Cut(300,
                Director(Track("MovePropertyData", Clip("MoveClipData", 0, 300, "\"path\": [{\"x\": 0, \"y\": 5, \"z\": -10}], \"frames\": [0]"))),
                Actor("hero", true, kOwnCamera)));
            var hero = w.Player();
            hero.Entity!.GameEntity!.AddComponent<Camera>().Enabled = false;
            var calls = new List<string>();
            // The second registration replaces this one: "first" is missing from the calls checked
            // after the close. A script therefore cannot stack several begin callbacks.
            CutsceneManager.AddCutsceneBeginCallBack(() => calls.Add("first"));
            CutsceneManager.AddCutsceneBeginCallBack(() => calls.Add("begin " + w.MainCamera.ActiveSelf));
            CutsceneManager.AddCutsceneEndCallBack(() => calls.Add("end " + w.MainCamera.ActiveSelf));
            Assert.True(CutsceneManager.LoadCutScene("cam", false));
            var cut = w.Run.CutsceneCamera!;
            Assert.Equal(("MainCamera", false, 0f), (cut.SceneObject.Tag, cut.Enabled, cut.Depth));
            // Starts from all bits set and clears bits 20 and 21, which gives 0xFFCFFFFF: the
            // camera draws every layer except Game_Player and Game_Monster.
            Assert.Equal(-1 & ~(1 << 20) & ~(1 << 21), cut.CullingMask);
            // Loading alone does not switch the screen. The main camera stays active until the
            // first evaluated frame, so there is no gap without a picture between the load and
            // that frame.
            Assert.True(w.MainCamera.ActiveSelf);
            w.Frames();
            // the director and the actor's own camera both take the screen in this frame; the callback runs once
            Assert.True(cut.Enabled && hero.Entity.GameEntity.GetComponent<Camera>()!.Enabled);
            Assert.False(w.MainCamera.ActiveSelf);
            Assert.Equal(new Vector3(0, 5, -10), cut.Transform.Position);
            w.Frames(5);
            Assert.False(w.MainCamera.ActiveSelf);
            CutsceneManager.CloseCutScene();
            // Both callbacks see the main camera inactive: begin runs after it was switched off,
            // end before it is switched on again. An end callback must not rely on the main camera
            // being back.
            Assert.Equal(["begin False", "end False"], calls);
            Assert.True(w.MainCamera.ActiveSelf);
            Assert.False(cut.IsAlive());
            // The ?? yields null only if both callbacks are null, so one assertion covers the two.
            Assert.Null(CutsceneManager.cutsceneBeginCallBack ?? CutsceneManager.cutsceneEndCallBack);
            Assert.Empty(CutsceneManager.ActorList!);
            // The close takes its CActor component off the player but leaves the player's object
            // alive, because that object belongs to the caller and not to the run.
            Assert.Null(hero.Entity.GameEntity.GetComponent<CActor>());
            Assert.True(hero.Entity.GameEntity.IsAlive());
        }
        finally
        {
            Layers.Define(20, "");
            Layers.Define(21, "");
        }
    }

    /// <summary>
    /// The two cases are a file with a director but no actor and a file with no objects at all.
    /// Neither has an actor whose readiness could start the time line.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_file_without_actors_loads_but_never_begins_its_time_line_until_it_is_closed(bool director)
    {
        using var w = new CutsceneWorld();
        w.File("still", director ? Cut(30, Director()) : "{ \"TotalTime\": 30 }");
        int ended = 0;
        CutsceneManager.AddCutsceneEndCallBack(() => ended++);
        Assert.True(CutsceneManager.LoadCutScene("still", false));
        // A TotalTime of 30 would be over after about 60 frames, so 120 frames leave no doubt that
        // the clock stands still and does not merely run late.
        w.Frames(120);
        Assert.Equal((false, 0f, 0), (w.Run.IsBegin, w.Run.currtTime, ended));
        Assert.True(w.MainCamera.ActiveSelf);
        CutsceneManager.CloseCutScene();
        Assert.Equal(1, ended);
        Assert.Null(w.Host.World.Find(CutSceneLogic.kHostName) ?? w.Host.World.Find(CutSceneLogic.kCameraName));
    }

    /// <summary>
    /// The rows fail at successive stages: finding the file, refusing the name, parsing, and
    /// setting up the objects. An empty file counts as no file. In "players" the file asks for two
    /// player actors and the list holds one, and a mismatch in that count stops the start.
    /// </summary>
    public static TheoryData<string, string?, int, string> Refusals => new()
    {
        // cutscene name, file text (null: none), player actors added, the error line's fragment
        { "absent", null, 0, "cutscene absent: no file Data/Cutscene/absent.txt" },
        { "empty", "", 0, "cutscene empty: no file" },
        { "../up", null, 0, "cutscene name ../up is refused" },
        { "broken", "{ \"TotalTime\": ", 0, "cutscene broken: not valid JSON" },
        { "tagged", Cut(30, "{ \"$type\": \"Vantor.Data.Camera, UGame\" }"), 0, "unknown type tag Vantor.Data.Camera, UGame" },
        { "plain", Cut(30, "{ \"ObjectPath\": \"x\" }"), 0, "object 0 is a CutsceneObjectData, neither a director nor an actor" },
        { "twice", Cut(30, Actor("a", false, "prefabs/npc.vobj"), Actor("a", false, "prefabs/npc.vobj")), 0, "actor 1 repeats the Guid a" },
        { "players", Cut(30, Actor("a", true, "x.vobj"), Actor("b", true, "y.vobj")), 1, "the file has 2 player actors and 1 were added" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_cutscene_that_cannot_be_read_or_set_up_answers_false_with_its_cause_and_leaves_no_run(string name, string? text, int players, string error)
    {
        using var w = new CutsceneWorld();
        // A name with a slash is meant to be refused before any file is looked up, so nothing is
        // written for it.
        if (text != null && !name.Contains('/'))
            w.File(name, text);
        for (int i = 0; i < players; i++)
            w.Player("P" + i);
        Assert.False(CutsceneManager.LoadCutScene(name, false));
        // The start line is logged before the name or the file is checked, so it comes first in
        // the log even for a refused cutscene.
        Assert.StartsWith("[Info]:" + name + "过场动画开始加载", w.Lines[0].Msg, StringComparison.Ordinal);
        Assert.Contains(w.Errors, e => e.Contains(error, StringComparison.Ordinal));
        Assert.Null(CutsceneManager.logic);
        Assert.Null(w.Host.World.Find(CutSceneLogic.kHostName));
        // Rows such as "twice" fail after the first actor was accepted, so this checks that no
        // actor component of a half-built run stays in the world.
        Assert.Empty(w.Host.World.FindAllWithTag("Untagged").Where(o => o.GetComponent<CActor>() != null));
    }

    [Fact]
    public void A_nil_player_actor_from_a_script_is_refused_and_the_cutscene_answers_false_leaving_nothing_open()
    {
        using var w = new CutsceneWorld();
        w.File("withplayer", Cut(90, Actor("hero", true, "hero.vobj"), Actor("npc", false, kNpc)));
        using var t = Vantor.Tests.Script.GenTestEnv.Create();   // the log lines now go to t.Log
        List<string> Errors() => t.Log.Where(l => l.StartsWith("[Error]:", StringComparison.Ordinal)).ToList();
        // AddActor(nil) logs a message and adds nothing, and the script carries on. LoadCutScene
        // then fails on the count: the file has 1 player actor, the list has 0.
        var r = t.Env.DoString("""
            local M = CS.Vantor.Cutscene.CutsceneManager
            M.AddActor(nil)
            return M.LoadCutScene('withplayer', false)
            """)!;
        Assert.Equal(false, r[0]);
        Assert.Contains("the file has 1 player actors and 0 were added", Assert.Single(Errors()), StringComparison.Ordinal);
        Assert.Contains(t.Log, l => l.Contains("AddActor: nil is not an actor", StringComparison.Ordinal));
        AssertNothingLeft(w);
        Assert.Empty(t.Errors);

        // a nil that reaches the list all the same is caught by the player check
        CutsceneManager.ActorList = [null!];
        Assert.Equal(false, t.Eval("CS.Vantor.Cutscene.CutsceneManager.LoadCutScene('withplayer', true)"));
        // The log still holds the error of the first attempt, so only the newest line is examined.
        Assert.Contains("player actor 0 is nil", Errors()[^1], StringComparison.Ordinal);
        AssertNothingLeft(w);
    }

    /// <summary>
    /// A talk box panel may still exist in the world after a refused start, but it has to be
    /// closed.
    /// </summary>
    static void AssertNothingLeft(CutsceneWorld w)
    {
        Assert.Null(CutsceneManager.logic);
        Assert.Null(w.Host.World.Find(CutSceneLogic.kHostName));
        Assert.DoesNotContain(w.Host.World.FindAll<Vantor.UI.UILuaBehaviour.PanelManager>(), p => p.SceneObject.Name.Contains("TalkBox") && !p.IsClose);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Asynchronous_templates_start_the_time_line_in_the_frame_the_last_one_completes(bool reversed)
    {
        using var w = new CutsceneWorld();
        w.Template("prefabs/b.vobj");
        w.File("two", Cut(300, Actor("a", false, kNpc), Actor("b", false, "prefabs/b.vobj")));
        Assert.True(CutsceneManager.LoadCutScene("two", true));
        // ResIndex counts the templates still outstanding: 2 after the load, 1 after the first
        // delivery, and the run begins when the last one arrives. Passing frames do not change it.
        Assert.Equal((false, 2), (w.Run.IsBegin, CutSceneLogic.ResIndex));
        w.Frames(2);
        Assert.False(w.Run.IsBegin);
        // Delivering the last queued load first completes b before a. The start must depend on how
        // many loads are left, not on which one arrives last.
        if (reversed)
            w.Loader.Deliver(w.Loader.PendingCount - 1);
        else
            w.Loader.Deliver();
        Assert.Equal((false, 1), (w.Run.IsBegin, CutSceneLogic.ResIndex));
        w.Loader.Deliver();
        Assert.True(w.Run.IsBegin);
        // The keys are sorted before the comparison because the order of arrival differs between
        // the two cases.
        Assert.Equal(["a", "b"], w.Run.ObjectDic.Keys.Order());
        Assert.Equal(2, w.Run.CutsceneObjs.Count);
    }

    /// <summary>
    /// A failed load has to lower the count as well, or the run would wait forever for a template
    /// that cannot come. The actor is left out with an error and the others play on.
    /// </summary>
    [Fact]
    public void A_failed_asynchronous_template_is_left_out_while_it_still_counts_down()
    {
        using var w = new CutsceneWorld();
        w.Loader.Missing.Add("prefabs/gone.vobj");
        w.File("gap", Cut(300, Actor("a", false, kNpc), Actor("gone", false, "prefabs/gone.vobj")));
        Assert.True(CutsceneManager.LoadCutScene("gap", true));
        w.Loader.Deliver();
        w.Loader.Deliver();
        Assert.True(w.Run.IsBegin);
        Assert.Equal(["a"], w.Run.ObjectDic.Keys);
        Assert.Contains(w.Errors, e => e.Contains("cutscene actor gone: template prefabs/gone.vobj did not load", StringComparison.Ordinal));
    }

    /// <summary>
    /// The expected state is the opposite of the mode: a synchronous load leaves the template's
    /// camera enabled, an asynchronous one disables it until its actor takes the screen. In both
    /// modes the main camera stays active up to that frame.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_template_with_its_own_camera_has_it_disabled_at_load_only_in_asynchronous_mode(bool async, bool enabledAfterLoad)
    {
        using var w = new CutsceneWorld();
        w.Template(kOwnCamera, kCameraTemplate);
        w.File("own", Cut(300, Actor("guide", false, kOwnCamera)));
        Assert.True(CutsceneManager.LoadCutScene("own", async));
        if (async)
            w.Loader.Deliver();
        var cam = w.Actor("guide").SceneObject.GetComponentInChildren<Camera>(true)!;
        Assert.Equal(enabledAfterLoad, cam.Enabled);
        Assert.True(w.MainCamera.ActiveSelf);
        // frame WaitUpdate (0) of the actor hands it the screen
        w.Frames(2);
        Assert.True(cam.Enabled);
        Assert.False(w.MainCamera.ActiveSelf);
    }

    [Fact]
    public void With_WaitUpdate_2_an_actor_with_its_own_camera_takes_the_screen_on_its_third_evaluated_frame()
    {
        using var w = new CutsceneWorld();
        w.Template(kOwnCamera, kCameraTemplate);
        w.File("wait", Cut(300, Actor("guide", false, kOwnCamera)));
        // Set before the load. The actor counts its evaluated frames in waitUpdate and takes the
        // screen in the frame that starts with the count at WaitUpdate: after two frames the count
        // is 2 and nothing has happened, and the third frame switches and leaves 3.
        CutsceneManager.WaitUpdate = 2;
        int begun = 0;
        CutsceneManager.AddCutsceneBeginCallBack(() => begun++);
        Assert.True(CutsceneManager.LoadCutScene("wait", false));
        var guide = w.Actor("guide");
        w.Frames(2);
        Assert.Equal((2, 0, true), (guide.waitUpdate, begun, w.MainCamera.ActiveSelf));
        w.Frames();
        Assert.Equal((3, 1, false), (guide.waitUpdate, begun, w.MainCamera.ActiveSelf));
    }

    [Fact]
    public void CloseCutScene_with_nothing_running_still_empties_the_players_calls_and_clears_the_end_callback_and_activates_the_main_camera()
    {
        using var w = new CutsceneWorld();
        w.Player();
        w.MainCamera.SetActive(false);
        int ended = 0;
        CutsceneManager.AddCutsceneEndCallBack(() => ended++);
        CutsceneManager.CloseCutScene();
        // The first close clears the callback after calling it, so the second one finds nothing to
        // call and ended stays at 1.
        CutsceneManager.CloseCutScene();
        Assert.Equal(1, ended);
        Assert.Empty(CutsceneManager.ActorList!);
        Assert.True(w.MainCamera.ActiveSelf);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void A_second_start_closes_the_running_one_first_and_a_template_loading_at_the_close_gives_its_actor_up()
    {
        using var w = new CutsceneWorld();
        w.File("first", Cut(300, Actor("hero", true, "hero.vobj"), Actor("late", false, kNpc)));
        // Only one player is added for both files. The second start succeeds with it, so closing a
        // run to make room for another keeps the player list, whereas CloseCutScene empties it.
        w.File("second", Cut(300, Actor("hero", true, "hero.vobj")));
        w.Player();
        int ended = 0;
        CutsceneManager.AddCutsceneEndCallBack(() => ended++);
        Assert.True(CutsceneManager.LoadCutScene("first", true));
        var first = w.Run;
        Assert.True(CutsceneManager.LoadCutScene("second", false));
        Assert.False(first.IsAlive());
        // Replacing a run does not count as its end: the callback stays silent and remains
        // registered.
        Assert.Equal(0, ended);
        Assert.True(w.Run.IsBegin);
        // the late template's load finds its actor gone: no actor component joins any run
        w.Loader.Deliver();
        w.Frames(2);
        Assert.Single(w.Run.ObjectDic);
        // Searches the whole world, inactive objects included, so an actor component left by the
        // first run or by the late template would be found even outside the current run's
        // ObjectDic.
        Assert.Single(w.Host.World.RootObjects.SelectMany(r => r.GetComponentsInChildren<CActor>(true)));
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Scripts_hand_in_the_player_register_the_callbacks_start_and_close_a_cutscene_through_the_binding()
    {
        using var w = new CutsceneWorld();
        w.File("lua", Cut(300, Actor("hero", true, "hero.vobj")));
        var hero = w.Player();
        // w.Player has already put the hero into the list. Without the clearing, the script's
        // AddActor would make it two players against the file's one, and the start would be
        // refused.
        CutsceneManager.ActorList!.Clear();
        using var t = Vantor.Tests.Script.GenTestEnv.Create();
        t.Env.Global.Set("hero", hero);
        // The second LoadCutScene names a file that does not exist and must answer false without
        // raising a script error. Over that failed start and the final close the end callback runs
        // once in total.
        t.Env.DoString("""
            local M = CS.Vantor.Cutscene.CutsceneManager
            M.AddActor(hero)
            M.AddCutsceneEndCallBack(function() ended = (ended or 0) + 1 end)
            layer = M.UITalkLayer
            started = M.LoadCutScene("lua", false)
            missing = M.LoadCutScene("nothing", true)
            M.CloseCutScene()
            """);
        Assert.Empty(t.Errors);
        Assert.Equal((10L, true, false, 1L), (Convert.ToInt64(t.Eval("layer")), t.Eval("started"), t.Eval("missing"), Convert.ToInt64(t.Eval("ended"))));
        Assert.Null(CutsceneManager.logic);
    }

    [Fact]
    public void A_sound_loads_once_per_clip_a_failed_one_is_not_asked_again_and_the_close_gives_the_loaded_ones_back()
    {
        using var w = new CutsceneWorld();
        w.Sound("sounds/hit.wav");
        w.Loader.Missing.Add("sounds/gone.wav");
        // The loader sees paths without Assets/Resources/ and in lower case, so Sounds/Gone.wav is
        // requested as sounds/gone.wav. The log line keeps the spelling of the file.
        w.File("sound", Cut(300, Actor("hero", true, "hero.vobj", Track("AudioPropertyData",
            Clip("AudioSourceClipData", 0, 30, "\"AudioClipPath\": \"Assets/Resources/sounds/hit.wav\""),
            Clip("AudioSourceClipData", 40, 60, "\"AudioClipPath\": \"Assets/Resources/Sounds/Gone.wav\"")))));
        var hero = w.Player();
        var source = hero.Entity!.GameEntity!.AddComponent<AudioSource>();
        Assert.True(CutsceneManager.LoadCutScene("sound", false));
        w.Frames(2);
        Assert.NotNull(source.Clip);
        // After 102 frames the time line stands near 50, past the start of the second clip at 40.
        // The missing sound has been due for about 20 frames by then, yet it was requested and
        // logged only once.
        w.Frames(100);
        Assert.Equal(1, w.Loader.Loads.Count(l => l == "sounds/hit.wav"));
        Assert.Equal(1, w.Loader.Loads.Count(l => l == "sounds/gone.wav"));
        Assert.Null(source.Clip);
        // The run's resList holds just the sounds that did load, and the close hands exactly these
        // back to the loader.
        var held = Assert.Single(w.Run.resList);
        CutsceneManager.CloseCutScene();
        Assert.Contains(held, w.Loader.Unloaded);
        Assert.Single(w.Lines, l => l.Msg.Contains("cutscene sound Assets/Resources/Sounds/Gone.wav did not load", StringComparison.Ordinal));
    }
}

/// <summary>The shipped sample cutscene "intro" with the shipped talk box.</summary>
[Collection("Static")]
public class SampleCutsceneTests
{
    static string Content(string rel) => Path.Combine(Vantor.Tests.Scene.Actor.ActorWorld.RepoRoot, "content", rel);

    [Fact]
    public void The_intro_walks_the_avatar_reveals_the_guards_two_lines_hides_him_and_ends_after_5_seconds()
    {
        // The world's own talk box is turned off because the next line builds the panel from the
        // shipped layout, so layout, cutscene and guard template are tested together as content.
        using var w = new CutsceneWorld(talkBox: false);
        Vantor.Tools.LayoutBuilder.LayoutBuild.BuildPanel(Content("layouts/daojv/UITalkBox.txt"), Path.Combine(w.Panels.Res, "Data/bytes/daojv"));
        w.File("intro", File.ReadAllText(Content("Resources/Data/Cutscene/intro.txt")));
        w.Template(kNpc, File.ReadAllText(Content("sample/prefabs/npc.vobj")));
        w.Sound("sound/skill_line.wav");
        var hero = w.Player("Avatar");
        int ended = 0;
        CutsceneManager.AddCutsceneEndCallBack(() => ended++);
        Assert.True(CutsceneManager.LoadCutScene("intro", false));
        Assert.True(w.Run.IsBegin);
        Assert.True(w.Run.CutsceneCamera.IsAlive());
        // the actors' clocks stand at (frames - 1) / 60 seconds
        w.Frames(62);
        var avatar = hero.Entity!.GameEntity!.Transform;
        Assert.Equal(("Guard", "Halt, tr", true), (w.Speaker, w.Line, w.TalkShown));
        Assert.True(Vector3.Distance(avatar.Position, new Vector3(0, 0, -4)) > 0.5f, avatar.Position.ToString());
        w.Frames(80);
        // the second line from frame 60, revealed over 40 frames: 10.5 of them shown
        Assert.Equal("The co", w.Line);
        Assert.False(w.MainCamera.ActiveSelf);
        var guard = w.Actor("guard");
        var body = guard.SceneObject.FindChild("Body")!.GetComponent<MeshRenderer>()!;
        Assert.True(body.Enabled);
        w.Frames(108);
        Assert.False(body.Enabled);
        Assert.True(Vector3.Distance(new Vector3(4, 0, -4), avatar.Position) < 0.1f, avatar.Position.ToString());
        // Five seconds are 300 frames, and 250 have passed. The loop allows 80 more, enough for
        // the end, but stops if the run never finishes.
        for (int i = 0; i < 80 && CutsceneManager.logic != null; i++)
            w.Frames();
        Assert.Equal(1, ended);
        Assert.True(w.MainCamera.ActiveSelf);
        // Errors that mention a material are tolerated; any other error fails the sample.
        Assert.DoesNotContain(w.Errors, e => !e.Contains("material", StringComparison.Ordinal));
    }
}
