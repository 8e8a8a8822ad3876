/*
 * Tests how UI animation data plays: UIAnimationReader turns JSON into UIAnimator records,
 * AnimatorTask.Init binds their tracks to a panel's objects, and UpdataData or Update writes the
 * sampled values to the components. UpdataData samples at a given time, while Update also moves
 * the task's clock, fires events, counts cycles and takes a finished task off UIAnimationManage.
 * Times are in seconds and keyframes in frames, 30 to the second. The manager's task list is
 * static, so it is emptied around each test and the class joins the Static collection, whose tests
 * do not run in parallel.
 */
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;
using Vantor.UIAnimation;

namespace Vantor.Tests.uitext;

[Collection("Static")]
public sealed class KeyframeTaskTests : IDisposable
{
    static readonly string kFixture = Path.Combine(AppContext.BaseDirectory, "uitext", "fixtures", "Icon_Animation.ani");

    readonly AnimScope s = new(1.0 / 30.0);
    readonly RectTransform mIcon;
    readonly Image mImage;

    /// <summary>
    /// xUnit builds a new instance for each test, so each one gets its own panel. The order in
    /// GameObjectList matters: tracks name their object by index, here 0 for the root and 1 for the
    /// icon.
    /// </summary>
    public KeyframeTaskTests()
    {
        UIAnimationManage.UIAnimtorList.Clear();
        var icon = s.Frame.Make("Icon");
        icon.SetParent(s.Root, false);
        mIcon = RectTransform.Of(icon);
        mImage = icon.AddComponent<Image>();
        s.Panel.GameObjectList.AddRange([s.Root, icon]);
    }

    public void Dispose()
    {
        UIAnimationManage.UIAnimtorList.Clear();
        s.Dispose();
    }

    static UIAnimationData Fixture() => UIAnimationReader.Read(File.ReadAllText(kFixture), "Icon_Animation.ani")!;

    AnimatorTask Task(UIAnimator animator)
    {
        // Animator and manager must be set before Init, which resolves the tracks against the
        // panel's objects. The task is not registered here; tests that need the manager's list add
        // it themselves.
        var task = new AnimatorTask { Animator = animator, manager = s.Panel };
        task.Init();
        return task;
    }

    /// <summary>
    /// Goes through the real reader, so fields left out of the JSON take their defaults, such as
    /// 1000 for TotalFrame and 1 for Times.
    /// </summary>
    static UIAnimator Animator(string json) => UIAnimationReader.Read("{\"PanelAnimatorDic\":{\"a\":" + json + "}}", "test")!.PanelAnimatorDic["a"];

    /// <summary>One linear track on the icon's anchored x over the given keyframes.</summary>
    static string Track(string clips, int mode = 0, string extra = "") => "{" + extra + "\"AniGameObjectDic\":{\"1\":{\"AniComponentDic\":{\"Vantor.Engine.UI.RectTransform\":{\"AniPropertyDic\":"
        + "{\"AnchoredPosition\":{\"ChildPropertyDic\":{\"X\":{\"FloatChangeMode\":" + mode + ",\"clips\":[" + clips + "]}}}}}}}}}";

    [Fact]
    public void The_fixture_resolves_onto_the_panels_components_and_samples_at_frames_0_15_and_30()
    {
        var data = Fixture();
        Assert.Equal(["Zoom", "Appear"], data.PanelAnimatorDic.Keys);
        var zoom = data.PanelAnimatorDic["Zoom"];
        Assert.Equal((30, 1, false), (zoom.TotalFrame, zoom.Times, zoom.IsLoop));
        Assert.Equal((1000, true), (data.PanelAnimatorDic["Appear"].TotalFrame, data.PanelAnimatorDic["Appear"].IsLoop));
        // These start values show what the tracks touch: x and y leave −5 and alpha leaves 0.9,
        // while red must stay 0.2 because no track writes it.
        mIcon.AnchoredPosition = new Vector2(-5, -5);
        mImage.Color = new Color(0.2f, 0.3f, 0.4f, 0.9f);

        var task = Task(zoom);
        Assert.Equal(2, task.properties.Count);
        Assert.Equal([0, 10], zoom.AniEvents);
        var samples = new[] { 0, 15, 30 }.Select(frame =>
        {
            task.UpdataData(frame / 30f);
            return (mIcon.AnchoredPosition.X, MathF.Round(mImage.Color.A, 4), mImage.Color.R);
        }).ToArray();
        // x: first keyframe, the middle keyframe exactly, the last; alpha: before its first keyframe, between, after its last
        Assert.Equal([(0f, 1f, 0.2f), (100f, 0.6667f, 0.2f), (40f, 0.5f, 0.2f)], samples);
        Assert.Equal(100f, mIcon.AnchoredPosition.Y, 3);
    }

    /// <summary>
    /// Frame and expected x. Between two keys the value is interpolated: 7.5 lies halfway from 5 to
    /// 10, so x is halfway from 10 to 20, which is 15; frame 15 gives 25 in the same way. Frames −3
    /// and 25 lie outside the keys and take the nearest key's value.
    /// </summary>
    public static IEnumerable<object[]> LinearSamples =>
    [
        [-3, 10f], [0, 10f], [5, 10f], [7.5f, 15f], [10, 20f], [15, 25f], [20, 30f], [25, 30f],
    ];

    [Theory]
    [MemberData(nameof(LinearSamples))]
    public void Linear_tracks_clamp_before_the_first_and_after_the_last_keyframe(float frame, float x)
    {
        var task = Task(Animator(Track("{\"time\":5,\"floatValue\":10},{\"time\":10,\"floatValue\":20},{\"time\":20,\"floatValue\":30}")));
        task.UpdataData(frame / 30f);
        Assert.Equal(x, mIcon.AnchoredPosition.X, 3);
    }

    [Fact]
    public void Smooth_tracks_step_by_the_time_since_the_cycle_began()
    {
        var task = Task(Animator(Track("{\"time\":0,\"floatValue\":0},{\"time\":30,\"floatValue\":100}", 1)));
        // at frame 15: smooth time 0.5 s and step 0.5 s give 100 − 300 / 6.8; a step of one frame would give about 0.8
        task.UpdataData(0.5f);
        // The numbers follow the usual critically damped step: 2 / 0.5 s = 4 per second, times the
        // 0.5 s step, is 2, and the divisor is 1 + 2 + 0.48 × 4 + 0.235 × 8 = 6.8. The 300 is the
        // distance of 100 plus 4 × 100 × 0.5.
        Assert.Equal(100f - 300f / 6.8f, mIcon.AnchoredPosition.X, 2);
        // The velocity is kept on the track between updates, since the next smoothing step starts
        // from it. At 1 s, frame 30, the last keyframe's value stands.
        Assert.True(task.properties[0].ChildPropertyDic["X"].currentV != 0);
        task.UpdataData(1f);
        Assert.Equal(100f, mIcon.AnchoredPosition.X, 3);
    }

    [Fact]
    public void Events_fire_strictly_after_their_frame_one_per_update_and_again_every_cycle()
    {
        var animator = Animator("{\"TotalFrame\":4,\"EventDic\":{\"0\":7,\"1\":8,\"2\":9}}");
        var task = Task(animator);
        var seen = new List<int>();
        // Two repetitions are requested so that the task is still playing during the second cycle.
        task.AddTask(2, null, seen.Add);
        UIAnimationManage.AddUIAnimtor(task);
        // updates at cycle times 0, 1/30, 2/30 … (frames of 1/30 s)
        task.Update(1 / 30f);
        // The first update runs at time 0, which is not past frame 0, so nothing fires. The next
        // two run at 1/30 and 2/30 s, past frames 0 and 1, and yield 7 and 8.
        Assert.Empty(seen);
        task.Update(1 / 30f);
        task.Update(1 / 30f);
        Assert.Equal([7, 8], seen);
        task.Update(1 / 30f);
        task.Update(1 / 30f);
        // the last event was due at the cycle's end, so the new cycle re-arms all three first
        Assert.Equal([7, 8, 9], seen);
        for (int i = 0; i < 4; i++)
            task.Update(1 / 30f);
        // Four updates are enough for the second round because the update that ended the first
        // cycle already counts towards it.
        Assert.Equal([7, 8, 9, 7, 8, 9], seen);
    }

    [Fact]
    public void A_request_of_n_repetitions_plays_n_times_Times_cycles_then_leaves_the_manager_in_that_update()
    {
        var animator = Animator("{\"TotalFrame\":3,\"Times\":3}");
        var task = Task(animator);
        int calls = 0, second = 0;
        // Requests run one after the other, and the callback comes once per cycle: 2 × 3 cycles
        // give six calls before the second request gets its single one.
        task.AddTask(2 * animator.Times, () => calls++, null);
        task.AddTask(1, () => second++, null);
        UIAnimationManage.AddUIAnimtor(task);
        int updates = 0;
        // The bound of 100 ends the loop if the task never unregisters. The check inside shows
        // that the task stays registered between the two requests.
        while (UIAnimationManage.UIAnimtorList.Contains(task) && updates < 100)
        {
            task.Update(1 / 30f);
            updates++;
            if (calls == 6 && second == 0)
                Assert.Contains(task, UIAnimationManage.UIAnimtorList);
        }
        Assert.Equal((6, 1), (calls, second));
        // a cycle ends at the first update at or after 0.1 s; the first takes 4 updates (times 0 to 0.1), the
        // others 3, since the time of the update that ends a cycle already counts towards the next
        Assert.Equal(4 + 6 * 3, updates);
    }

    [Fact]
    public void Loop_mode_calls_back_every_cycle_and_never_ends()
    {
        var task = Task(Animator("{\"TotalFrame\":3}"));
        int loops = 0;
        task.IsLoop = true;
        task.LoopFunction = () => loops++;
        UIAnimationManage.AddUIAnimtor(task);
        for (int i = 0; i < 40; i++)
            task.Update(1 / 30f);
        // The first cycle takes 4 of the 40 updates and the other 36 hold 12 cycles of 3, so 13
        // calls.
        Assert.Equal(1 + 36 / 3, loops);
        Assert.Contains(task, UIAnimationManage.UIAnimtorList);
    }

    [Fact]
    public void A_default_cycle_of_1000_frames_ends_past_33_and_a_third_seconds_and_Stop_at_the_end_applies_33_seconds()
    {
        var animator = Animator(Track("{\"time\":0,\"floatValue\":0},{\"time\":1000,\"floatValue\":1000}"));
        Assert.Equal((1000, 1), (animator.TotalFrame, animator.Times));
        var task = Task(animator);
        int ends = 0;
        task.AddTask(5, () => ends++, null);
        // A cycle lasts 1000 / 30 = 33.333 s. An update works with the time before its own step,
        // so the first runs at 33.33 s, just short of the end, and the second at 33.34 s, past it.
        task.mCurrentTime = 33.33f;
        task.Update(0.01f);
        Assert.Equal(0, ends);
        task.Update(0.01f);
        Assert.Equal(1, ends);
        // Registered only now, so that Stop has an entry to remove. Its final sample is taken at
        // 33 s, which is frame 990, and this track maps frame to value one to one.
        UIAnimationManage.AddUIAnimtor(task);
        task.Stop(true);
        Assert.Equal(990f, mIcon.AnchoredPosition.X, 2);
        Assert.DoesNotContain(task, UIAnimationManage.UIAnimtorList);
    }

    [Fact]
    public void Tasks_advance_after_every_per_frame_update()
    {
        s.Frame.Make("MainCamera").AddComponent<UIAnimationManage>();
        // Pusher sets x to 999 in each per-frame update, so reading 5 after the frame shows that
        // the task wrote later than the behaviour did.
        mIcon.SceneObject.AddComponent<Pusher>();
        var task = Task(Animator(Track("{\"time\":0,\"floatValue\":5}")));
        task.IsLoop = true;
        UIAnimationManage.AddUIAnimtor(task);
        // the same task twice is advanced twice per frame
        UIAnimationManage.AddUIAnimtor(task);
        s.Frames(3);
        Assert.Equal(5f, mIcon.AnchoredPosition.X);
        // Three frames of 1/30 s, each advanced once per registration, make 6/30 s.
        Assert.Equal(6 / 30f, task.mCurrentTime, 4);
    }

    sealed class Pusher : Behaviour
    {
        protected override void OnFrame() => RectTransform.Of(SceneObject).AnchoredPosition = new Vector2(999, 0);
    }

    [Fact]
    public void A_task_whose_panel_is_gone_unregisters_itself()
    {
        var task = Task(Animator(Track("{\"time\":0,\"floatValue\":5}")));
        // Looping keeps the task from finishing by itself, so the list can only become empty
        // because the root is gone.
        task.IsLoop = true;
        UIAnimationManage.AddUIAnimtor(task);
        s.Root.DestroyNow();
        task.Update(1 / 30f);
        Assert.Empty(UIAnimationManage.UIAnimtorList);
    }

    /// <summary>
    /// Label, animation JSON and a part of the expected warning. The first row puts float keys
    /// directly on a vector property, which has to be driven through members such as X instead.
    /// </summary>
    public static IEnumerable<object[]> BadTracks =>
    [
        ["float keyframes on a property", "{\"AniGameObjectDic\":{\"1\":{\"AniComponentDic\":{\"Vantor.Engine.UI.RectTransform\":{\"AniPropertyDic\":{\"AnchoredPosition\":{\"clips\":[{\"time\":0,\"floatValue\":1,\"m_Type\":\"System.Single\"}]}}}}}}}", "has float keyframes of its own"],
        ["unknown property", "{\"AniGameObjectDic\":{\"1\":{\"AniComponentDic\":{\"Vantor.Engine.UI.RectTransform\":{\"AniPropertyDic\":{\"Nope\":{}}}}}}}", "has no readable property Nope"],
        ["unknown member", "{\"AniGameObjectDic\":{\"1\":{\"AniComponentDic\":{\"Vantor.Engine.UI.RectTransform\":{\"AniPropertyDic\":{\"AnchoredPosition\":{\"ChildPropertyDic\":{\"W\":{\"clips\":[{\"time\":0,\"floatValue\":1}]}}}}}}}}}", "has no member W"],
        ["negative index", "{\"AniGameObjectDic\":{\"-1\":{}}}", "object index -1 is negative"],
    ];

    [Theory]
    [MemberData(nameof(BadTracks))]
    public void A_track_the_panel_cannot_take_is_skipped_with_a_warning_and_the_others_still_play(string what, string json, string line)
    {
        var bad = Animator(json);
        // a good track on the root beside the bad one
        bad.AniGameObjectDic[0] = Animator(Track("{\"time\":0,\"floatValue\":5}")).AniGameObjectDic[1];
        var task = Task(bad);
        task.UpdataData(0);
        Assert.True(s.Has(line), what);
        // The root reaches 5 only if Init carries on with the remaining tracks after rejecting
        // one.
        Assert.Equal(5f, s.Root.GetComponent<RectTransform>()!.AnchoredPosition.X);
    }

    [Fact]
    public void Unresolvable_objects_and_components_are_left_alone_silently()
    {
        // Index 7 lies past the panel's two objects, No.Such.Type names no component, and the icon
        // carries no Button. Such entries bind nothing and, unlike the bad tracks above, do not
        // warn.
        var animator = Animator("{\"AniGameObjectDic\":{\"7\":{},\"1\":{\"AniComponentDic\":{\"No.Such.Type\":{\"AniPropertyDic\":{\"X\":{}}},"
            + "\"Vantor.Engine.UI.Button\":{\"AniPropertyDic\":{\"Interactable\":{}}}}}}}");
        var task = Task(animator);
        Assert.Empty(task.properties);
        Assert.DoesNotContain(s.Lines, l => l.Type >= ELogType.eLT_Warn);
    }

    /// <summary>
    /// Several rows are valid JSON of the wrong shape: a keyframe time must be a whole number, an
    /// event key must parse as a number, and 1e999 is beyond the range of a float.
    /// </summary>
    public static IEnumerable<object[]> Malformed =>
    [
        ["not JSON", "{\"PanelAnimatorDic\": {"],
        ["a list at the top", "[1, 2]"],
        ["animations as a list", "{\"PanelAnimatorDic\": []}"],
        ["a count as text", "{\"PanelAnimatorDic\": {\"a\": {\"TotalFrame\": \"ten\"}}}"],
        ["a fractional frame", "{\"PanelAnimatorDic\": {\"a\": {\"AniGameObjectDic\": {\"0\": {\"AniComponentDic\": {\"T\": {\"AniPropertyDic\": {\"P\": {\"clips\": [{\"time\": 1.5}]}}}}}}}}}"],
        ["a key that is no number", "{\"PanelAnimatorDic\": {\"a\": {\"EventDic\": {\"x\": 1}}}}"],
        ["a huge value", "{\"PanelAnimatorDic\": {\"a\": {\"AniGameObjectDic\": {\"0\": {\"AniComponentDic\": {\"T\": {\"AniPropertyDic\": {\"P\": {\"clips\": [{\"floatValue\": 1e999}]}}}}}}}}}"],
    ];

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_file_gives_nothing_and_one_error(string what, string json)
    {
        Assert.Null(UIAnimationReader.Read(json, "Bad_Animation.ani"));
        Assert.Single(s.Lines, l => l.Type == ELogType.eLT_Error && l.Msg.Contains("Bad_Animation.ani is malformed"));
        // A further line of any level fails the test: a bad file is reported once and nothing else
        // is logged.
        Assert.Single(s.Lines);
        // The label only names the row in the test output; the discard counts as a use, so the
        // parameter is not reported as unused.
        _ = what;
    }

    [Fact]
    public void Null_values_are_skipped_and_an_empty_file_is_no_file()
    {
        // A null counts as absent: animation a and event 3 are dropped, and Times keeps its
        // default of 1.
        var data = UIAnimationReader.Read("{\"uiName\": null, \"PanelAnimatorDic\": {\"a\": null, \"b\": {\"Times\": null, \"EventDic\": {\"3\": null}}}}", "n")!;
        Assert.Equal("", data.uiName);
        Assert.Equal(["b"], data.PanelAnimatorDic.Keys);
        Assert.Equal((1, 0), (data.PanelAnimatorDic["b"].Times, data.PanelAnimatorDic["b"].EventDic.Count));
        // Missing text is answered with null and no log line, unlike malformed text, which logs an
        // error.
        Assert.Null(UIAnimationReader.Read("", "e"));
        Assert.Null(UIAnimationReader.Read(null, "e"));
        Assert.Empty(s.Lines);
    }
}
