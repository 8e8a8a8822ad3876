/*
 * Checks cutscene tracks at two levels. Some tests build clips in memory and call the selection,
 * path, reveal and sound code directly with a chosen time; others write a cutscene as JSON into a
 * CutsceneWorld, register player actors, load it and step the game before looking at the result.
 * Clip times count time line frames, 30 to the second, while one game frame moves the clock by
 * 1/60 s, so two game frames make one time line frame. The first game frame after a load leaves
 * the clock at zero. The player is static state, hence the shared "Static" collection.
 */
using System.Numerics;
using Vantor.Cutscene;
using Vantor.Data;
using Vantor.Engine.Animation;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using static Vantor.Tests.Skills.CutsceneWorld;

namespace Vantor.Tests.Skills;

using CutsceneManager = Vantor.Cutscene.CutsceneManager;

/// <summary>Clip selection, the path geometry and the play steps of the tracks.</summary>
[Collection("Static")]
public class CutsceneTrackTests
{
    /// <summary>
    /// Start and length are in time line frames, not seconds: Clip(45, 15) covers frames 45 to 60,
    /// which is 1.5 s to 2 s.
    /// </summary>
    static T Clip<T>(float start, float length) where T : CutsceneClipData, new() => new() { StartTime = start, ContinueTime = length };

    /// <summary>
    /// The argument is in seconds and is compared with windows kept in frames: 1.5 s is frame 45,
    /// where the second clip begins, and 2.5 s is frame 75, which only the first clip still covers.
    /// </summary>
    [Theory]
    [InlineData(0.99f, -1)]
    [InlineData(1f, 0)]
    [InlineData(1.5f, 1)]  // both cover it: the later one wins
    [InlineData(2f, 1)]
    [InlineData(2.5f, 0)]
    [InlineData(3f, 0)]
    [InlineData(3.01f, -1)]
    public void The_last_clip_covering_the_time_is_selected_with_both_ends_included(float seconds, int index)
    {
        // frames 30..90 (1 s to 3 s) and 45..60
        var track = new HidePropertyData { clips = [Clip<HideClipData>(30, 60), Clip<HideClipData>(45, 15)] };
        Assert.Equal(index, track.CurrentSelection(seconds));
        // A track without clips gives the same -1 as a time no clip covers, so callers have one
        // "nothing selected" value to handle.
        Assert.Equal(-1, new HidePropertyData().CurrentSelection(seconds));
    }

    /// <summary>
    /// Two legs at a right angle, 10 and 20 long. With keys 0, 30 and 60 each leg takes 30 frames
    /// whatever its length, so frame 15 is 5 along the first and frame 45 is 10 along the second.
    /// </summary>
    static readonly Vector3[] kPath = [new(0, 0, 0), new(10, 0, 0), new(10, 0, 20)];

    /// <summary>
    /// Mode 1 runs straight between the points and mode 0 follows the curve. Frames before the
    /// first key or after the last one are held at the end points: -5 gives the first point, 90 and
    /// 99 the last.
    /// </summary>
    [Theory]
    [InlineData(1, -5f, 0f, 0f, 0f)]
    [InlineData(1, 15f, 5f, 0f, 0f)]
    [InlineData(1, 45f, 10f, 0f, 10f)]   // halfway between the second and third point
    [InlineData(1, 60f, 10f, 0f, 20f)]
    [InlineData(1, 90f, 10f, 0f, 20f)]
    [InlineData(0, 0f, 0f, 0f, 0f)]
    [InlineData(0, 30f, 10f, 0f, 0f)]   // a curve passes through its points at their keys
    [InlineData(0, 60f, 10f, 0f, 20f)]
    [InlineData(0, 99f, 10f, 0f, 20f)]
    public void Move_clips_place_along_straight_segments_or_a_curve_through_their_keyed_points(int mode, float frame, float x, float y, float z)
    {
        // the clip starts at frame 100: keys count from there
        var clip = new MoveClipData { StartTime = 100, ContinueTime = 60, path = kPath, frames = [0, 30, 60], MoveMode = mode };
        // GetPos takes a frame of the time line and subtracts StartTime itself, so the clip's own
        // frame 45 is asked for as 145.
        var p = clip.GetPos(100 + frame);
        Assert.True(Vector3.Distance(new Vector3(x, y, z), p) < 1e-3f, $"{p}");
        // A plain move clip carries no rotation, and so gives identity at any frame tried here,
        // even with no target passed.
        Assert.Equal(Quaternion.Identity, clip.GetRot(100 + frame, null));
    }

    [Fact]
    public void A_closed_curve_takes_its_end_tangents_from_the_other_end()
    {
        Vector3[] loop = [new(0, 0, 0), new(10, 0, 0), new(10, 0, 10), new(0, 0, 0)];
        // The generator returns the path with one extra control point at each end. As the first
        // and last points of this loop are equal, the extra points are the neighbours across the
        // joint: the last but one point goes in front and the second point goes behind.
        var q = MoveClipData.PathControlPointGenerator(loop);
        Assert.Equal((new Vector3(10, 0, 10), new Vector3(10, 0, 0)), (q[0], q[^1]));
        // so the curve leaves its start in the direction it arrives
        var start = MoveClipData.Interp(q, 0.01f) - MoveClipData.Interp(q, 0f);
        // Both ends of the curve see (10, 0, 10) before the joint and (10, 0, 0) after it, so the
        // directions agree. They are measured over short steps of 0.01, not as exact tangents,
        // hence the loose bound of 0.9.
        var end = MoveClipData.Interp(q, 1f) - MoveClipData.Interp(q, 0.99f);
        Assert.True(Vector3.Dot(Vector3.Normalize(start), Vector3.Normalize(end)) > 0.9f);
        var open = MoveClipData.PathControlPointGenerator(kPath);
        // An open path has no neighbour to borrow, so the end segment is mirrored outwards: (0, 0,
        // 0) minus (10, 0, 0) in front, and (10, 0, 20) plus (0, 0, 20) behind.
        Assert.Equal((new Vector3(-10, 0, 0), new Vector3(10, 0, 40)), (open[0], open[^1]));
    }

    [Fact]
    public void A_keyed_rotation_clip_looks_its_keys_up_by_the_time_lines_frame_while_its_points_count_from_its_start()
    {
        // StartTime must differ from zero here, or the two ways of counting frames would give the
        // same answer and the test could not tell them apart.
        var clip = new WithOutTarget
        {
            StartTime = 30, ContinueTime = 60, MoveMode = 1, path = [Vector3.Zero, new(30, 0, 0)], frames = [0, 60],
            rotes = [new(0, 0, 0), new(0, 90, 0)],
        };
        // frame 60 of the time line: 30 frames into the clip (half the path), but the keys read frame 60 itself: the last key
        var pose = clip.ReturnPosRot(60, null);
        Assert.Equal(new Vector3(15, 0, 0), pose.position);
        Assert.True(Same(Rotations.FromEuler(new Vector3(0, 90, 0)), pose.rotation));
        // Frame 30 lies halfway between the keys 0 and 60, giving 45 degrees, although the clip
        // has only just begun there. A frame before the first key is held at that key.
        Assert.True(Same(Rotations.FromEuler(new Vector3(0, 45, 0)), clip.GetRot(30, null)));
        Assert.True(Same(Quaternion.Identity, clip.GetRot(-10, null)));
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, so the sign of the dot product is
    /// dropped before comparing.
    /// </summary>
    static bool Same(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.9999f;

    /// <summary>
    /// The count is the line's length times (frame - offsetF) / (length - offsetF - offsetB), held
    /// between none and the whole line. With a back offset of 30 the span is 60 - 30 = 30, so frame
    /// 30 already shows all twelve. A span of zero or less shows the whole line, even at frame 0.
    /// </summary>
    [Theory]
    [InlineData(60f, 0f, 0f, 30f, 6)]    // half of twelve after 30 of 60 frames
    [InlineData(60f, 0f, 30f, 30f, 12)]  // the reveal is 30 frames long
    [InlineData(60f, 10f, 0f, 10f, 0)]   // not yet begun
    [InlineData(60f, 0f, 0f, 90f, 12)]
    [InlineData(60f, 0f, 60f, 0f, 12)]   // no reveal span: the whole line
    [InlineData(60f, 0f, 90f, 0f, 12)]
    public void A_line_is_revealed_over_the_clip_less_its_offsets(float length, float offsetF, float offsetB, float frame, int shown) =>
        Assert.Equal(shown, ChatPropertyData.Revealed(12, frame, new ChatClipData { ContinueTime = length, offsetF = offsetF, offsetB = offsetB }));

    /// <summary>
    /// Name and line go into the JSON unescaped, so they must not contain quotes or backslashes.
    /// </summary>
    static string Chat(float start, float length, string name, string line, float offsetB = 0) =>
        CutsceneWorld.Clip("ChatClipData", start, length, $"\"ChatName\": \"{name}\", \"ChatValue\": \"{line}\", \"offsetB\": {offsetB}");

    [Fact]
    public void Two_actors_share_the_talk_box_and_the_one_updated_last_decides_whether_it_shows()
    {
        using var w = new CutsceneWorld();
        // The first actor speaks in frames 0 to 60 (0 s to 2 s) and the second in 90 to 120 (3 s
        // to 4 s). The gap lets the checks tell a closed box from a change of speaker.
        w.File("talk", Cut(300,
            Actor("a", true, "a.vobj", Track("ChatPropertyData", Chat(0, 60, "Ann", "abcdefghijkl"))),
            Actor("b", true, "b.vobj", Track("ChatPropertyData", Chat(90, 30, "Bob", "hello")))));
        w.Player("A");
        w.Player("B");
        Assert.True(CutsceneManager.LoadCutScene("talk", false));
        Assert.False(w.TalkShown);
        // One game frame for the start, then 61 steps: time line frame 30.5. That reveals 12 *
        // 30.5 / 60 = 6.1, cut to six letters.
        w.Frames(1 + 61);
        // a's clock is just past one second: half of its line; b (updated last) has no clip and hides the box
        Assert.Equal(("Ann", "abcdef", false), (w.Speaker, w.Line, w.TalkShown));
        // 192 game frames in all put the clock at frame 95.5, inside the second actor's window.
        w.Frames(130);
        Assert.Equal(("Bob", true), (w.Speaker, w.TalkShown));
        // The clock is now at frame 125.5, past the end of the last clip at 120.
        w.Frames(60);
        Assert.False(w.TalkShown);
    }

    [Fact]
    public void A_talk_box_without_its_name_widget_logs_the_missing_id_and_chats_show_nothing()
    {
        // Only the name widget is left out; the widget for the line itself is still in the layout.
        // The empty line below therefore shows that one missing widget turns off the chat as a
        // whole.
        using var w = new CutsceneWorld(nameWidget: false);
        w.File("mute", Cut(300, Actor("a", true, "a.vobj", Track("ChatPropertyData", Chat(0, 60, "Ann", "abc")))));
        w.Player("A");
        Assert.True(CutsceneManager.LoadCutScene("mute", false));
        // This compares a whole log entry, not a part of it, so any change to the message text
        // must be made here too.
        Assert.Contains("[Error]:面板: TalkBox 上不存在Guid: npcname", w.Errors);
        w.Frames(30);
        Assert.Equal(("", false), (w.Line, w.TalkShown));
    }

    [Fact]
    public void A_hide_clip_hides_the_actor_only_in_its_window_and_renderers_added_after_the_first_change_stay_as_they_are()
    {
        using var w = new CutsceneWorld();
        w.File("hide", Cut(300, Actor("a", true, "a.vobj", Track("HidePropertyData", CutsceneWorld.Clip("HideClipData", 30, 30)))));
        var body = w.Player("A").Entity!.GameEntity!.FindChild("Body")!.GetComponent<MeshRenderer>()!;
        Assert.True(CutsceneManager.LoadCutScene("hide", false));
        // 30 game frames reach only time line frame 14.5, and the window opens at 30. The next 32
        // bring the clock to 30.5, just inside it.
        w.Frames(30);
        Assert.True(body.Enabled);
        w.Frames(32);
        Assert.False(body.Enabled);
        // This renderer is added while the actor is already hidden. Staying enabled on the next
        // frame shows that hiding works on the renderers found at the first change and does not
        // search again.
        var late = w.Actor("a").SceneObject.AddComponent<MeshRenderer>();
        w.Frames();
        Assert.True(!body.Enabled && late.Enabled);
        // The clock reaches frame 62, past the window's end at 60, so the body is shown again.
        w.Frames(62);
        Assert.True(body.Enabled && late.Enabled);
    }

    [Fact]
    public void A_clip_of_the_wrong_kind_logs_an_error_every_frame_and_skips_the_later_tracks_and_the_clock()
    {
        using var w = new CutsceneWorld();
        // The second track is valid and covers frame 0, so it would hide the body at once if it
        // were reached. The body staying enabled is thus the proof that the first track's error
        // cut the update short.
        w.File("bad", Cut(300, Actor("a", true, "a.vobj",
            Track("MovePropertyData", CutsceneWorld.Clip("HideClipData", 0, 300)),
            Track("HidePropertyData", CutsceneWorld.Clip("HideClipData", 0, 300)))));
        var body = w.Player("A").Entity!.GameEntity!.FindChild("Body")!.GetComponent<MeshRenderer>()!;
        Assert.True(CutsceneManager.LoadCutScene("bad", false));
        w.Frames(4);
        Assert.Equal(4, w.Errors.Count(e => e.Contains("MovePropertyData clip 0 is a HideClipData, not a MoveClipData", StringComparison.Ordinal)));
        Assert.True(body.Enabled);
        // The clock moves only after the tracks have played. As the error comes before that, time
        // stays at zero and the same clip fails again in each frame.
        Assert.Equal((0f, 0), (w.Actor("a")._curentTime, w.Actor("a").waitUpdate));
    }

    /// <summary>An actor model with an animator of a looping "idle", a one-second "attack" and a one-second "jump".</summary>
    static StateAnimator Animated(CutsceneWorld w)
    {
        // Player calls the build delegate before it returns, so the variable is set by the time it
        // is read.
        StateAnimator? made = null;
        w.Player("A", build: go => made = Build(go));
        return made!;
    }

    static StateAnimator Build(SceneObject go)
    {
        // The state names must match the "ClipName" values in the cutscene files. Each state lasts
        // one second, which is 30 time line frames, the cycle length the tests pass to Anim.
        var anim = go.AddComponent<StateAnimator>();
        int layer = anim.AddLayer("Base");
        anim.AddState(layer, "idle", new AnimationClip("idle") { Length = 1 }, loop: true);
        anim.AddState(layer, "attack", new AnimationClip("attack") { Length = 1 }, loop: false);
        anim.AddState(layer, "jump", new AnimationClip("jump") { Length = 1 }, loop: false);
        return anim;
    }

    /// <summary>
    /// The window's length and the cycle are separate numbers, both in time line frames: a length
    /// of 45 with a cycle of 30 plays one and a half cycles.
    /// </summary>
    static string Anim(float start, float length, string name, float cycle, bool blend = false) =>
        CutsceneWorld.Clip("AnimatorClipData", start, length, $"\"ClipName\": \"{name}\", \"ClipLength\": {cycle}, \"IsBlend\": {(blend ? "true" : "false")}");

    [Fact]
    public void The_first_animation_plays_at_once_and_the_next_cross_fades_when_its_window_begins()
    {
        using var w = new CutsceneWorld();
        w.File("anim", Cut(300, Actor("a", true, "a.vobj", Track("AnimationPropertyData", Anim(0, 30, "attack", 30), Anim(30, 30, "jump", 30)))));
        var anim = Animated(w);
        Assert.True(CutsceneManager.LoadCutScene("anim", false));
        w.Frames(2);
        Assert.True(anim.GetCurrentStateInfo(0).IsName("attack"));
        w.Frames(60);
        // During a cross fade the new state is the animator's next state and becomes the current
        // one only when the fade ends, so either counts as started.
        Assert.True(anim.GetCurrentStateInfo(0).IsName("jump") || anim.GetNextStateInfo(0).IsName("jump"));
        var track = (AnimationPropertyData)w.Actor("a").cutsceneData!.CutsceneProperties[0];
        Assert.Equal(1, track.tempSele);
        // The file says false for this clip. The flag is set when the clip is started, so the clip
        // data changes during a run.
        Assert.True(((AnimatorClipData)track.clips[1]).IsBlend);
    }

    [Fact]
    public void A_waiting_clip_after_a_looping_one_never_starts_when_its_threshold_has_not_passed()
    {
        using var w = new CutsceneWorld();
        w.File("loop", Cut(300, Actor("a", true, "a.vobj", Track("AnimationPropertyData", Anim(0, 45, "idle", 30), Anim(45, 60, "attack", 30, blend: true)))));
        var anim = Animated(w);
        Assert.True(CutsceneManager.LoadCutScene("loop", false));
        // 120 steps bring the clock to frame 60, which is 15 frames into the attack's window, yet
        // the loop is still playing and no fade is under way.
        w.Frames(1 + 120);
        Assert.True(anim.GetCurrentStateInfo(0).IsName("idle"));
        Assert.False(anim.GetNextStateInfo(0).IsName("attack"));
    }

    [Fact]
    public void A_move_track_places_the_actor_and_a_target_clip_looks_at_its_actor_plus_the_offset()
    {
        using var w = new CutsceneWorld();
        // The path covers 10 units in 300 frames. The second actor has no tracks, so it stays at
        // its place on the x axis as a fixed thing to look at.
        w.File("look", Cut(300,
            Actor("a", true, "a.vobj", Track("MovePropertyData", CutsceneWorld.Clip("WithTarget", 0, 300,
                "\"path\": [{\"x\": 0, \"y\": 0, \"z\": 0}, {\"x\": 0, \"y\": 0, \"z\": 10}], \"frames\": [0, 300], \"MoveMode\": 1, \"TargetGuid\": \"b\", \"pianYi\": {\"x\": 0, \"y\": 0, \"z\": 0}"))),
            Actor("b", true, "b.vobj")));
        w.Player("A");
        w.Player("B", new Vector3(10, 0, 0));
        Assert.True(CutsceneManager.LoadCutScene("look", false));
        w.Frames(2);
        var a = w.Actor("a").Transform;
        // One clock step is half a time line frame, so z is 10 * 0.5 / 300. The tolerance on the
        // direction below matters: looking from the moved position would turn it by about 0.0017,
        // more than the 0.001 allowed.
        Assert.True(Vector3.Distance(new Vector3(0, 0, 0.5f / 30f), a.Position) < 1e-4f, a.Position.ToString());
        // it looked from where it stood before the move, the origin, at b
        Assert.True(Vector3.Distance(Vector3.UnitX, a.Forward) < 1e-3f, a.Forward.ToString());
    }

    /// <summary>Frames until the animator starts fading into or plays <paramref name="state"/>; how many.</summary>
    static int FramesUntil(CutsceneWorld w, StateAnimator anim, string state)
    {
        // The state is checked before stepping, so the result is 0 when it already plays. The cap
        // of 400 game frames makes a state that never starts a failure, not an endless loop.
        for (int i = 0; i < 400; i++)
        {
            if (anim.GetCurrentStateInfo(0).IsName(state) || anim.GetNextStateInfo(0).IsName(state))
                return i;
            w.Frames();
        }
        // Assert.Fail throws; the return after it only satisfies the compiler.
        Assert.Fail(state + " never started");
        return -1;
    }

    [Theory]
    // the previous clip, a loop of 30 frames, ran 45: half a cycle had played, so the fade takes half of the
    // looping state's second; 40: a third; 60: whole cycles, the next clip starts at once
    [InlineData(45, 30)]
    [InlineData(40, 20)]
    [InlineData(60, 0)]
    public void The_second_clip_cross_fades_over_the_part_of_the_first_clips_last_cycle_that_had_played(int first, int fadeFrames)
    {
        using var w = new CutsceneWorld();
        w.File("fade", Cut(300, Actor("a", true, "a.vobj", Track("AnimationPropertyData", Anim(0, first, "idle", 30), Anim(first, 60, "jump", 30)))));
        var anim = Animated(w);
        Assert.True(CutsceneManager.LoadCutScene("fade", false));
        FramesUntil(w, anim, "jump");
        int fading = 0;
        // Counts the game frames of the fade at 60 to the second: 45 frames of a 30-frame loop
        // leave 15, half a cycle, so half a second or 30 game frames. The cap of 200 ends the loop
        // if the fade never does.
        while (anim.IsInTransition(0) && fading < 200)
        {
            w.Frames();
            fading++;
        }
        // One frame either way is allowed for where the start falls between steps; Math.Max keeps
        // the lower bound from going below zero.
        Assert.InRange(fading, Math.Max(0, fadeFrames - 1), fadeFrames + 1);
        Assert.True(anim.GetCurrentStateInfo(0).IsName("jump"));
        var track = (AnimationPropertyData)w.Actor("a").cutsceneData!.CutsceneProperties[0];
        Assert.True(((AnimatorClipData)track.clips[1]).IsBlend);
    }

    [Fact]
    public void A_blending_clip_waits_until_the_cycle_of_the_clip_before_it_has_played_out()
    {
        // attack (a 30-frame cycle of a one-second state) runs 45 frames: it starts again at frame 30, so its last
        // cycle ends at frame 60; the blending jump selected from frame 45 starts only then, at once
        using var w = new CutsceneWorld();
        w.File("wait", Cut(300, Actor("a", true, "a.vobj", Track("AnimationPropertyData", Anim(0, 45, "attack", 30), Anim(45, 60, "jump", 30, blend: true)))));
        var anim = Animated(w);
        Assert.True(CutsceneManager.LoadCutScene("wait", false));
        int frames = FramesUntil(w, anim, "jump");
        // Time line frame 60 is two seconds, or 120 steps of the clock. A start at the window's
        // opening, frame 45, would be seen after about 90.
        Assert.InRange(frames, 119, 124);
        Assert.False(anim.IsInTransition(0));
    }

    /// <summary>A player actor whose model carries an animation-event component with the state "attack" mapped.</summary>
    sealed class AttackActor : UActor
    {
        public AttackActor(CutsceneWorld w, SceneObject model)
        {
            // The mapping file is written before Init is called with the model's path; its place
            // follows from that path, "models/hero.glb" giving the folder "models/hero_anibytes".
            // The same component is then handed to the base actor, so a test reads what the
            // cutscene wrote.
            mEntity = new UObject(model, false);
            w.Panels.Put("models/hero_anibytes/hero.bytes", System.Text.Encoding.UTF8.GetBytes("attack=attack,idle=idle"));
            Events = model.AddComponent<AniEventScript>();
            Events.Init("models/hero.glb");
            mAniEvent = Events;
        }

        public AniEventScript Events { get; }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void An_attack_clip_aims_its_effects_at_its_position_or_at_the_actor_it_names(int attackType)
    {
        using var w = new CutsceneWorld();
        // The clip names both a position and a target actor, so only "AttackType" decides which of
        // them is used: 0 the position, 1 the actor.
        string attack = CutsceneWorld.Clip("AnimatorClipData", 0, 60, "\"ClipName\": \"attack\", \"ClipLength\": 30, \"IsTarget\": true, "
            + $"\"AttackType\": {attackType}, \"target\": \"b\", \"position\": {{\"x\": 1, \"y\": 2, \"z\": 3}}, \"StopAll\": true, \"stage\": 2");
        w.File("hit", Cut(300, Actor("a", true, "a.vobj", Track("AnimationPropertyData", attack)), Actor("b", false, kNpc)));
        var model = new SceneObject(w.Host.World, "Hero");
        Build(model);
        var hero = new AttackActor(w, model);
        CutsceneManager.AddActor(hero);
        Assert.True(CutsceneManager.LoadCutScene("hit", false));
        w.Frames(2);

        var e = hero.Events;
        Assert.Equal(("0", 2, attackType), (e.guid, e.m_EffectStage, e.targetType));
        if (attackType == 0)
            Assert.Equal([new Vector3(1, 2, 3)], e.Pos_List);
        else
            Assert.Same(w.Actor("b").Actor!.Entity, Assert.Single(e.Target_List));
    }

    sealed class RecordingAudio : Vantor.Engine.Audio.IAudioDevice
    {
        public readonly List<string> Calls = [];
        /// <summary>
        /// A source stays in this set until it is stopped, since no sound runs out by itself here.
        /// What ends a clip in the log is thus the track's doing.
        /// </summary>
        readonly HashSet<Vantor.Engine.Audio.AudioSource> mPlaying = [];

        public void Play(Vantor.Engine.Audio.AudioSource source, Vantor.Engine.Audio.AudioClip clip, float volumeScale, bool oneShot)
        {
            Calls.Add("play " + clip.Name);
            mPlaying.Add(source);
        }

        public void Stop(Vantor.Engine.Audio.AudioSource source)
        {
            // Stopping a silent source is not recorded, so a track that stops again in each frame
            // of a gap still leaves a single "stop".
            if (mPlaying.Remove(source))
                Calls.Add("stop");
        }

        public void Pause(Vantor.Engine.Audio.AudioSource source, bool paused)
        {
        }

        public bool IsPlaying(Vantor.Engine.Audio.AudioSource source) => mPlaying.Contains(source);

        public void Refresh(Vantor.Engine.Audio.AudioSource source)
        {
        }

        public void Update(float unscaledDelta)
        {
        }

        public void Dispose()
        {
        }
    }

    [Fact]
    public void The_sound_track_starts_each_clip_once_and_stops_between_and_after_its_clips()
    {
        var audio = new RecordingAudio();
        using var host = new Vantor.Engine.Hosting.GameHost(new Vantor.Engine.Hosting.HostOptions { Audio = audio });
        var source = new SceneObject(host.World, "speaker").AddComponent<Vantor.Engine.Audio.AudioSource>();
        AudioSourceClipData Sound(float start, string name)
        {
            var c = Clip<AudioSourceClipData>(start, 30);
            c.audioClip = new Vantor.Engine.Audio.AudioClip(name, 1f);
            return c;
        }
        // The clips cover 0 s to 1 s and 2 s to 3 s. Several times fall inside each clip and two
        // in the gap, so a sound restarted in each call would show up as extra "play" entries.
        var track = new AudioPropertyData { clips = [Sound(0, "one"), Sound(60, "two")] };
        foreach (float t in new[] { 0f, 0.5f, 0.9f, 1.5f, 1.7f, 2f, 2.5f, 3.5f })
            track.Play(source, t);
        Assert.Equal(["play one", "stop", "play two", "stop"], audio.Calls);
        // Stopping leaves the last clip assigned to the source.
        Assert.Same(track.GetClip(1)!.audioClip, source.Clip);
    }
}
