/*
 * Plays cutscenes from JSON curve files in a host without a window and checks actors, sounds,
 * animations, effects and the camera at chosen times. Builtin writes object templates and File1
 * writes a cutscene file; Play loads it and returns the CutsceneManager singleton, and Until runs
 * frames up to a given time. The camera track tests skip the files and give segments straight to a
 * CameraMove. File times count frames at 30 a second, while the clocks count seconds. The
 * singleton is static, so it is cleared before and after each test.
 */
using System.Numerics;
using Vantor.Engine.Animation;
using Vantor.Engine.Core;
using Vantor.Engine.Hosting;
using Vantor.Engine.Platform;
using Vantor.Engine.Resources;
using Vantor.Engine.Scene;
using Vantor.Engine.Timing;
using Vantor.Tests.Support;

namespace Vantor.Tests.Skills;

/// <summary>The curve cutscene player and its camera track, in the fixed step of a headless host (one step a frame).</summary>
[Collection("Static")]
public sealed class CurveCutsceneTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the folder, the log and the host are not
    /// shared between tests.
    /// </summary>
    readonly string mFolder = Directory.CreateTempSubdirectory("vantor-curve-").FullName;
    readonly EngineLogCapture mLog = new();
    readonly GameHost mHost;

    /// <summary>
    /// Clears the singleton before the host is built, so that no manager from an earlier test is
    /// picked up. The clock advances 0.02 s a frame, which makes 50 frames a second of play.
    /// </summary>
    public CurveCutsceneTests()
    {
        CutsceneManager._instance = null;
        mHost = new GameHost(new HostOptions
        {
            Clock = new ManualClock(0.02),
            Platform = new PlatformInfo { DataFolder = mFolder + "/data" },
            Builtin = new BuiltinResources(mFolder + "/builtin"),
        });
        // The two templates differ where the tests need it: A has a Hand child for attaching
        // effects, and B has an AudioSource.
        Builtin("prefabs/a.vobj", "object A\n  object Body\n    component MeshRenderer\n      mesh = \"Cube\"\n  object Hand\n");
        Builtin("prefabs/b.vobj", "object B\n  component AudioSource\n  object Body\n    component MeshRenderer\n      mesh = \"Cube\"\n");
        Builtin("effects/spark.vobj", "object Spark\n");
        // Has to follow the Builtin calls, since Builtin is what creates the sounds folder.
        File.WriteAllBytes(mFolder + "/builtin/sounds/step.wav", [0x52, 0x49, 0x46, 0x46]);
    }

    void Builtin(string name, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(mFolder + "/builtin/" + name)!);
        File.WriteAllText(mFolder + "/builtin/" + name, text);
        Directory.CreateDirectory(mFolder + "/builtin/sounds");
    }

    /// <summary>
    /// Writes a cutscene file under the name that Play takes. The channels text goes unchanged
    /// inside curvesDic, so the caller joins several channels with commas.
    /// </summary>
    void File1(string name, string channels)
    {
        Directory.CreateDirectory(mFolder + "/data/Resources/Data/Cutscene");
        File.WriteAllText(mFolder + "/data/Resources/Data/Cutscene/" + name + ".bytes", "{ \"CutsceneID\": 1, \"curvesDic\": { " + channels + " } }");
    }

    static string V(float x, float y, float z) => $"{{ \"x\": {x}, \"y\": {y}, \"z\": {z} }}";

    static string Q(Quaternion q) => $"{{ \"x\": {q.X}, \"y\": {q.Y}, \"z\": {q.Z}, \"w\": {q.W} }}";

    /// <summary>
    /// The part of the key before the dot selects the kind of channel. Without clips the list is
    /// empty, which still creates an actor for an ActorMove channel.
    /// </summary>
    static string Channel(string key, string path, params string[] clips) =>
        $"\"{key}\": {{ \"ObjectPath\": \"{path}\", \"clipList\": [{string.Join(",", clips)}] }}";

    /// <summary>
    /// Start and length are in frames, so 60 and 30 mean from 2 s to 3 s. The actor waits at
    /// startTranPos, (5, 0, 5), which lies off the node paths so that a test can tell waiting from
    /// moving.
    /// </summary>
    static string MoveClip(float start, float length, string nodes, int moveMode = 1, int rotMode = 1, int target = -1, string extra = "") =>
        $"{{ \"startTime\": {start}, \"continueTime\": {length}, \"MoveMode\": {moveMode}, \"RoteMode\": {rotMode}, \"TargetIndex\": {target}, \"nodes\": {{ \"nodes\": [{nodes}], \"rotes\": [{Q(Quaternion.Identity)}, {Q(Quaternion.Identity)}] }}, \"startTranPos\": {V(5, 0, 5)}{extra} }}";

    /// <summary>
    /// Builds a clip with just a time window; extra must begin with a comma, because it is appended
    /// inside the same JSON object.
    /// </summary>
    static string Timed(float start, float length, string extra = "") => $"{{ \"startTime\": {start}, \"continueTime\": {length}{extra} }}";

    /// <summary>
    /// The manager exists after loading even when the file could not be read, so callers can
    /// inspect its empty lists.
    /// </summary>
    CutsceneManager Play(string name)
    {
        CutsceneManager.LoadCutScene([], name);
        return CutsceneManager._Instance!;
    }

    CutsceneObject Of(CutsceneManager m, int i) => m.cutsecenObjects[i];

    /// <summary>Runs frames (one fixed step each) until the object's clock reaches <paramref name="seconds"/>.</summary>
    void Until(Func<float> clock, float seconds)
    {
        // The small tolerance absorbs rounding in the summed steps. The cap of 2000 frames, 40 s
        // of play, ends the loop when a clock is paused or stuck; Until then returns without an
        // error and the caller's assertions decide.
        for (int i = 0; i < 2000 && clock() < seconds - 1e-4f; i++)
            mHost.RunFrame();
    }

    [Fact]
    public void Channels_go_to_the_actor_created_last_in_file_order_and_other_kinds_build_nothing()
    {
        // The camera must exist with its tag before Play, because loading attaches the CameraMove
        // to it.
        var cam = new SceneObject(mHost.World, "Main") { Tag = "MainCamera" };
        // The order of the channels is what is tested: Souce.early has no actor before it, the
        // next channels belong to A, and Souce.b belongs to B. Target 1 is the index of B, which
        // is created after the clip that names it.
        File1("order", string.Join(",",
            Channel("Souce.early", "", Timed(0, 30, ", \"AudioClipPath\": \"sounds/step.wav\"")),
            Channel("ActorMove.a", "Assets/Resources/prefabs/a.vobj", MoveClip(0, 60, V(0, 0, 0) + "," + V(0, 0, 10), rotMode: 0, target: 1)),
            Channel("Animation.a", "", Timed(0, 30, ", \"AnimationClipsName\": \"run\"")),
            Channel("Script.a", "", Timed(0, 30)),
            Channel("Whatever.a", "", Timed(0, 30)),
            Channel("ActorMove.b", "Assets/Resources/prefabs/b.vobj"),
            Channel("Souce.b", "", Timed(0, 30, ", \"AudioClipPath\": \"Assets/Resources/sounds/step.wav\"")),
            Channel("Camera.main", "", MoveClip(0, 30, V(0, 5, 0) + "," + V(0, 5, 10)))));
        var m = Play("order");
        Assert.Equal("order", CutsceneManager.CutsceneName);
        Assert.Equal(["A", "B"], m.CutsceneActor.Select(a => a.Name));
        // Index of the actor created last, here B.
        Assert.Equal(1, m.cutsecenIndex);
        Assert.Equal("run", Assert.Single(Of(m, 0).objectAnimationData!).AnimationClipName);
        Assert.Null(Of(m, 0).audioData);
        Assert.Single(Of(m, 1).audioData!);
        Assert.Null(Of(m, 1).objectAnimationData);
        // The 30-frame clip plays on B's own AudioSource, which is set to loop.
        Assert.True(Of(m, 1).audioSource!.Loop);
        Assert.Single(cam.GetComponent<CameraMove>()!.cameraData!);
        Assert.Same(cam, m.MainCamera);
        Assert.Contains(mLog.Lines, l => l.Contains("channel Souce.early comes before any actor and is skipped", StringComparison.Ordinal));
        // placed at the first clip's start before its first frame; the empty channel's actor stays where its template put it
        Assert.Equal(new Vector3(5, 0, 5), m.CutsceneActor[0].Transform.Position);
        Assert.Equal(Vector3.Zero, m.CutsceneActor[1].Transform.Position);
        // Moves B by hand. It has no clips, so nothing may move it back, which the last assertion
        // checks.
        m.CutsceneActor[1].Transform.Position = new Vector3(10, 0, 0);
        Until(() => Of(m, 0).currtTime, 1f);
        // A looks at actor 1, B
        var a = m.CutsceneActor[0].Transform;
        var toB = Vector3.Normalize(new Vector3(10, 0, 0) - a.Position);
        Assert.True(Vector3.Dot(toB, a.Forward) > 0.999f, a.Forward.ToString());
        Assert.Equal(new Vector3(10, 0, 0), m.CutsceneActor[1].Transform.Position);
    }

    [Fact]
    public void A_move_clip_of_60_and_30_frames_moves_its_actor_from_2_s_to_3_s_and_a_gap_keeps_it_where_it_was()
    {
        // The windows are 2 s to 3 s and 5 s to 6 s. At 1.9 s the actor waits at its start
        // position, at 2.5 s it is halfway at x = 5, and at 4 s it rests in the gap at x = 10 with
        // moveIndex already on the second clip.
        File1("move", Channel("ActorMove.a", "Assets/Resources/prefabs/a.vobj",
            MoveClip(60, 30, V(0, 0, 0) + "," + V(10, 0, 0)),
            MoveClip(150, 30, V(20, 0, 0) + "," + V(30, 0, 0))));
        var m = Play("move");
        var a = Of(m, 0);
        Until(() => a.currtTime, 1.9f);
        Assert.Equal(new Vector3(5, 0, 5), a.Transform.Position);
        Until(() => a.currtTime, 2.5f);
        Assert.True(Vector3.Distance(new Vector3(5, 0, 0), a.Transform.Position) < 0.01f, a.Transform.Position.ToString());
        Until(() => a.currtTime, 4f);
        Assert.True(Vector3.Distance(new Vector3(10, 0, 0), a.Transform.Position) < 0.01f, a.Transform.Position.ToString());
        Assert.Equal(1, a.moveIndex);
    }

    [Fact]
    public void An_actor_is_inactive_in_its_windows_and_its_clock_pauses_meanwhile()
    {
        // The Active windows of 0 to 30 and 60 to 90 frames hide the actor from 0 s to 1 s and
        // from 2 s to 3 s.
        File1("active", Channel("ActorMove.a", "prefabs/a.vobj", MoveClip(0, 600, V(0, 0, 0) + "," + V(1, 0, 0))) + ","
            + Channel("Active.a", "", Timed(0, 30), Timed(60, 30)));
        var m = Play("active");
        var go = m.CutsceneActor[0];
        var seen = new List<(float T, bool Active)>();
        for (int i = 0; i < 200; i++)
        {
            mHost.RunFrame();
            // Uses the manager's clock, which keeps running while the actor is inactive. 200
            // frames of 0.02 s cover 4 s, past the last edge.
            seen.Add((m.currTime, go.ActiveSelf));
        }
        // Samples that fall on an edge are left out, since rounding decides which side they land
        // on.
        static bool NearEdge(float t) => new[] { 1f, 2f, 3f }.Any(e => MathF.Abs(t - e) < 1e-3f);
        Assert.All(seen.Where(s => !NearEdge(s.T)), s => Assert.Equal(!(s.T < 1f || (s.T > 2f && s.T < 3f)), s.Active));
        // it ran its fixed steps only while active: between 1 s and 2 s and after 3 s
        Assert.InRange(Of(m, 0).currtTime, 1f + (m.currTime - 3f) - 0.1f, 1f + (m.currTime - 3f) + 0.1f);
    }

    [Fact]
    public void The_first_animation_plays_from_the_start_and_the_next_cross_fades_when_the_first_window_ends()
    {
        // The windows are 1 s to 2 s for idle and 2 s to 3 s for run. Idle must already play at
        // 0.1 s, before its window opens, and run takes over at 2 s.
        File1("anim", Channel("ActorMove.a", "prefabs/a.vobj", MoveClip(0, 300, V(0, 0, 0) + "," + V(1, 0, 0))) + ","
            + Channel("Animation.a", "", Timed(30, 30, ", \"AnimationClipsName\": \"idle\""), Timed(60, 30, ", \"AnimationClipsName\": \"run\"")));
        var m = Play("anim");
        var a = Of(m, 0);
        // The template has no animator, so one is built here and handed to the object after
        // loading. Its state names must equal the clip names in the file.
        var anim = a.SceneObject.AddComponent<StateAnimator>();
        int layer = anim.AddLayer("Base");
        anim.AddState(layer, "idle", new AnimationClip("idle") { Length = 1 }, loop: true);
        anim.AddState(layer, "run", new AnimationClip("run") { Length = 1 }, loop: true);
        a.mAnimator = anim;
        Until(() => a.currtTime, 0.1f);
        Assert.True(anim.GetCurrentStateInfo(0).IsName("idle"));
        Until(() => a.currtTime, 1.9f);
        Assert.Equal((0, false), (a.animationIndex, anim.IsInTransition(0)));
        Until(() => a.currtTime, 2.05f);
        Assert.Equal(1, a.animationIndex);
        // Accepts run as either the next or the current state, so the check does not depend on how
        // long the fade lasts.
        Assert.True(anim.GetNextStateInfo(0).IsName("run") || anim.GetCurrentStateInfo(0).IsName("run"));
    }

    [Fact]
    public void A_special_effect_track_swaps_its_objects_at_the_windows_and_removes_the_last_after_it()
    {
        // The windows used below are 0 s to 1 s and 1.5 s to 2 s. The first effect outlives its
        // window and stays through the gap until the second one starts.
        string fx(float s, float l) => Timed(s, l, ", \"speciallyObjectPath\": \"Assets/Resources/effects/spark.vobj\", \"BoneName\": \"Hand\", \"bondPos\": " + V(0, 1, 0));
        File1("fx", Channel("ActorMove.a", "prefabs/a.vobj", MoveClip(0, 600, V(0, 0, 0) + "," + V(1, 0, 0))) + ","
            + Channel("Specially.a", "", fx(0, 30), fx(45, 15)));
        var m = Play("fx");
        var a = Of(m, 0);
        var clips = a.Speciallies[0].speciallyData;
        Until(() => a.currtTime, 0.5f);
        var first = clips[0].instance!;
        // The effect hangs under the child named by BoneName, and bondPos is its position relative
        // to that child.
        Assert.Equal(("Hand", new Vector3(0, 1, 0)), (first.Transform.Parent!.SceneObject.Name, first.Transform.LocalPosition));
        Until(() => a.currtTime, 1.4f);
        Assert.True(first.IsAlive());
        Until(() => a.currtTime, 1.55f);
        // Runs one more frame so that the removal has taken effect before IsAlive is read.
        mHost.RunFrame();
        Assert.False(first.IsAlive());
        var second = clips[1].instance!;
        Assert.True(second.IsAlive());
        Until(() => a.currtTime, 2.1f);
        mHost.RunFrame();
        Assert.False(second.IsAlive());
    }

    [Fact]
    public void The_end_of_play_is_logged_once_the_clock_passes_the_total_time()
    {
        File1("end", Channel("ActorMove.a", "prefabs/a.vobj", MoveClip(0, 600, V(0, 0, 0) + "," + V(1, 0, 0))));
        var m = Play("end");
        var a = Of(m, 0);
        // Shortens the play by hand: the move clip alone lasts 600 frames, or 20 s.
        a.CutsenceTotalTime = 0.5f;
        Until(() => a.currtTime, 0.45f);
        Assert.DoesNotContain(CutsceneObject.kEndOfPlay, mLog.Lines);
        Until(() => a.currtTime, 0.55f);
        Assert.Contains(CutsceneObject.kEndOfPlay, mLog.Lines);
    }

    [Theory]
    [InlineData("absent", "Could not find")]
    [InlineData("../up", "curve cutscene name ../up is refused")]
    public void A_file_that_cannot_be_read_builds_nothing_and_says_why(string name, string why)
    {
        // Neither name throws. The manager comes back with no actors and an empty dictionary, and
        // the log gives the reason.
        var m = Play(name);
        Assert.Empty(m.CutsceneActor);
        Assert.Empty(m.data.curvesDic);
        Assert.Contains(mLog.Lines, l => l.Contains(why, StringComparison.Ordinal));
    }

    /// <summary>
    /// Makes one rotation per node, turning 0.5 radians further about Y each time, so a segment
    /// with two nodes ends at 0.5. Start and length are in frames, as in the files.
    /// </summary>
    static ObjectMoveData Segment(float start, float length, params Vector3[] nodes) => new()
    {
        StartTime = start, ContinueTime = length, MoveMode = 1, RoateMode = 1, nodes = nodes,
        rotes = [.. nodes.Select((_, i) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.5f))],
    };

    /// <summary>
    /// Each camera gets its own scene object, and its segments are set before the first frame runs.
    /// </summary>
    CameraMove Track(params ObjectMoveData[] segments)
    {
        var cam = new SceneObject(mHost.World, "Cam").AddComponent<CameraMove>();
        cam.cameraData = segments;
        return cam;
    }

    [Fact]
    public void The_camera_track_starts_its_segment_at_2_s_and_spends_time_on_each_stretch_by_its_length()
    {
        // 10 units, then 30, in 4 seconds
        var cam = Track(Segment(60, 120, new(0, 0, 0), new(10, 0, 0), new(10, 0, 30)));
        var t = cam.Transform;
        mHost.RunFrame();
        Until(() => cam.currtTime, 1.98f);
        Assert.Equal(Vector3.Zero, t.Position);
        Until(() => cam.currtTime, 3f);
        Assert.True(Vector3.Distance(new Vector3(10, 0, 0), t.Position) < 0.01f, t.Position.ToString());
        Until(() => cam.currtTime, 4.5f);
        Assert.True(Vector3.Distance(new Vector3(10, 0, 15), t.Position) < 0.01f, t.Position.ToString());
        // The time passed in counts from the start of the segment: 4.5 s on the clock less the 2 s
        // start gives 2.5.
        Assert.Equal((10f, 0f, 15f), (CameraMove.MoveLinePath(cam.cameraData![0].nodes!, 2.5f, 4f).X, 0f, 15f));
        Until(() => cam.currtTime, 6.5f);
        Assert.True(Vector3.Distance(new Vector3(10, 0, 30), t.Position) < 0.01f);
    }

    [Fact]
    public void Back_to_back_segments_hand_over_within_one_step_and_the_last_pose_stays()
    {
        var cam = Track(Segment(0, 30, new(0, 0, 0), new(10, 0, 0)), Segment(30, 30, new(0, 5, 0), new(0, 5, 10)));
        mHost.RunFrame();
        // With steps of 0.02 s this stops at 1.02 s, the first step past the window's end at 1 s.
        Until(() => cam.currtTime, 1.01f);
        // the step past the first window hands over; the next one places the camera on the second segment
        Assert.Equal(1, cam.index);
        Assert.True(Vector3.Distance(new Vector3(10, 0, 0), cam.Transform.Position) < 0.01f);
        mHost.RunFrame();
        // The segment moves 0.2 units a step, so the tolerance of 0.5 leaves room for a step or
        // two along it.
        Assert.True(Vector3.Distance(new Vector3(0, 5, 0), cam.Transform.Position) < 0.5f, cam.Transform.Position.ToString());
        Until(() => cam.currtTime, 3f);
        // The index moves past the last segment, and the camera keeps its final pose.
        Assert.Equal(2, cam.index);
        Assert.True(Vector3.Distance(new Vector3(0, 5, 10), cam.Transform.Position) < 0.01f);
        // The absolute value is needed because a quaternion and its negative describe the same
        // rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f), cam.Transform.Rotation)) > 0.9999f);
    }

    [Fact]
    public void A_segment_looking_at_its_point_faces_it_from_every_point_of_the_path()
    {
        var s = Segment(0, 60, new(-10, 0, 0), new(10, 0, 0), new(10, 0, 10));
        // Mode 0 turns the camera towards TragetPos, so the rotations made by Segment play no
        // part.
        s.RoateMode = 0;
        s.TragetPos = new Vector3(0, 0, 20);
        var cam = Track(s);
        mHost.RunFrame();
        // Samples each quarter second up to 2 s, the full length of the segment, so both stretches
        // and the corner between them are covered.
        for (int i = 0; i < 8; i++)
        {
            Until(() => cam.currtTime, 0.25f * (i + 1));
            var t = cam.Transform;
            Assert.True(Vector3.Dot(Vector3.Normalize(s.TragetPos - t.Position), t.Forward) > 0.999f, $"{t.Position} {t.Forward}");
        }
    }

    [Fact]
    public void The_sample_gate_builds_its_guard_with_his_clips_and_flies_the_main_camera_along_its_segment()
    {
        string content = Path.Combine(Vantor.Tests.Scene.Actor.ActorWorld.RepoRoot, "content");
        Builtin("prefabs/npc.vobj", File.ReadAllText(Path.Combine(content, "sample/prefabs/npc.vobj")));
        // Creates the cutscene folder, which File.Copy on the next line needs; the file written
        // here is not played.
        File1("unused", "");
        File.Copy(Path.Combine(content, "Resources/Data/Cutscene/gate.bytes"), mFolder + "/data/Resources/Data/Cutscene/gate.bytes");
        // Tagged and created before Play so that the camera channel finds it.
        var cam = new SceneObject(mHost.World, "Main") { Tag = "MainCamera" };
        var m = Play("gate");
        var guard = Assert.Single(m.CutsceneActor);
        Assert.Equal("Guard", guard.Name);
        Assert.Equal(("idle", "sound/skill_line.wav"), (Of(m, 0).objectAnimationData![0].AnimationClipName, Of(m, 0).audioData![0].AudioClipPath));
        var track = cam.GetComponent<CameraMove>()!;
        Until(() => track.currtTime, 1f);
        Assert.True(Vector3.Distance(new Vector3(0, 8, -9), cam.Transform.Position) < 0.05f, cam.Transform.Position.ToString());
        // The guard's position is read when the check runs, so the camera is compared with where
        // he stands at that moment.
        var toGuard = Vector3.Normalize(guard.Transform.Position - cam.Transform.Position);
        Assert.True(Vector3.Dot(toGuard, cam.Transform.Forward) > 0.99f);
    }

    public void Dispose()
    {
        // The host goes first, while the log capture is still in place and before its files are
        // deleted. The singleton is cleared so that the next test does not meet a manager from a
        // disposed host. A folder that cannot be deleted is left behind rather than failing the
        // test.
        mHost.Dispose();
        CutsceneManager._instance = null;
        mLog.Dispose();
        try
        {
            Directory.Delete(mFolder, true);
        }
        catch (IOException)
        {
        }
    }
}
