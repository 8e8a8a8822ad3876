/*
 * Tests PanelManager's animation calls on a hand-built panel: tweens from records, keyframe
 * animations from a file, state animators, alpha fades and animation events. The constructor swaps
 * static services for controllable ones: settings, the file reader and the timer clock; Dispose
 * puts them back. Tests put text into mFiles, call the panel, then advance frames of 1/30 s or set
 * mPendingMs and tick the timer. Results show in callback counts, in the static UIAnimtorList,
 * which holds the running keyframe tasks, and in the logged lines.
 */
using System.Numerics;
using Vantor.Engine.Animation;
using Vantor.Engine.Core;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;
using Vantor.Tests.uitext;
using Vantor.UI;
using Vantor.UIAnimation;

namespace Vantor.Tests.UI;

[Collection("Static")]
public sealed class PanelAnimationTests : IDisposable
{
    // frames of 1/30 s, so a keyframe cycle of 3 frames lasts 0.1 s
    readonly AnimScope s = new(1.0 / 30.0);
    /// <summary>
    /// The settings in force before the test, put back by Dispose.
    /// </summary>
    readonly ULocalSetting mSettings = USystemConfig.Instance;
    /// <summary>
    /// File text by path ending. The panel asks for a full path, and the key Demo_Animation.ani
    /// matches its end.
    /// </summary>
    readonly Dictionary<string, string> mFiles = new(StringComparer.Ordinal);
    readonly RectTransform mIcon;
    /// <summary>
    /// Milliseconds the timer will see at its next tick. The clock's reset delegate sets it back to
    /// 0, so each assignment is an increment and not a running total.
    /// </summary>
    long mPendingMs;
    int mReads;

    public PanelAnimationTests()
    {
        USystemConfig.Instance = new ULocalSetting { IsDevelopMode = false };
        // Counts every attempt, including those for absent files. Without a match FirstOrDefault
        // gives a default pair whose Value is null, and that stands for a missing file.
        UFileReaderProxy.HandlerReadStringFile = path =>
        {
            mReads++;
            return mFiles.FirstOrDefault(f => path.EndsWith(f.Key, StringComparison.OrdinalIgnoreCase)).Value;
        };
        UTimer.SetClock(() => mPendingMs, () => mPendingMs = 0);
        UTimer.Reset();
        UIAnimationManage.UIAnimtorList.Clear();
        s.Frame.Make("MainCamera").AddComponent<UIAnimationManage>();
        var icon = s.Widget("icon");
        mIcon = icon.GetComponent<RectTransform>()!;
        // The order matters: the animation file addresses its target as "1", which is the icon,
        // after the root at 0.
        s.Panel.GameObjectList.AddRange([s.Root, icon]);
        s.Panel.AnimationPath = "Data/bytes/Demo_Animation.ani";
    }

    /// <summary>
    /// Clears the tasks and restores the static services, so that nothing later runs against this
    /// test's files, clock or settings.
    /// </summary>
    public void Dispose()
    {
        UIAnimationManage.UIAnimtorList.Clear();
        UFileReaderProxy.HandlerReadStringFile = null;
        UTimer.Reset();
        UTimer.UseStopwatch();
        USystemConfig.Instance = mSettings;
        s.Dispose();
    }

    /// <summary>
    /// Blink lasts 3 frames, counts 3 cycles per request, raises event 4 at frame 1 and moves X
    /// from 0 to 30. Spin loops by itself, and Never counts 0 cycles.
    /// </summary>
    const string kFile = """
        { "PanelAnimatorDic": {
            "Blink": { "TotalFrame": 3, "Times": 3, "EventDic": { "1": 4 }, "AniGameObjectDic": { "1": { "AniComponentDic": {
                "Vantor.Engine.UI.RectTransform": { "AniPropertyDic": { "AnchoredPosition": { "ChildPropertyDic": {
                    "X": { "clips": [ { "time": 0, "floatValue": 0 }, { "time": 3, "floatValue": 30 } ] } } } } } } } } },
            "Spin": { "TotalFrame": 3, "IsLoop": true },
            "Never": { "TotalFrame": 3, "Times": 0 } } }
        """;

    void Frames(int n) => s.Frames(n);

    [Fact]
    public void PlayAni_plays_the_record_and_calls_back_at_its_end_and_a_record_without_tween_calls_nothing()
    {
        int done = 0, repeat = 0;
        s.Panel.PlayAni(new AniPosMove { guid = "icon", endTime = 0.1f, endPos = new(10, 0) }, () => done++);
        s.Panel.PlayAni(new AniPosMove { guid = "icon", startTime = 0.2f, endTime = 0.3f, startPos = new(10, 0), endPos = new(10, 5) }, () => repeat++, true);
        // The first tween ends at 0.1 s, or 3 frames, and the second at 0.3 s, or 9. After 4
        // frames only the first is done; after 10 both are.
        Frames(4);
        Assert.Equal((1, 0), (done, repeat));
        Frames(6);
        Assert.Equal((1, 1), (done, repeat));
        Assert.Equal(new Vector3(10, 5, 0), mIcon.Transform.LocalPosition);

        // Neither a custom record nor an unknown guid gives a tween. Each logs a line, and the
        // callback is not run, so done stays at 1.
        s.Panel.PlayAni(new CustomAni(), () => done++);
        s.Panel.PlayAni(new AniPosMove { guid = "nope" }, () => done++);
        Frames(3);
        Assert.Equal(1, done);
        Assert.Equal(2, s.Lines.Count(l => l.Msg.Contains("PlayAni on Panel: the record builds no tween")));
    }

    [Fact]
    public void A_counted_request_plays_n_times_the_files_count_and_calls_back_every_cycle()
    {
        mFiles["Demo_Animation.ani"] = kFile;
        int f = 0;
        var events = new List<int>();
        s.Panel.PlayAnimation("Blink", 2, () => f++, events.Add, false);
        // 2 requested times 3 from the file makes 6 cycles of 3 frames, about 18 frames, so 60
        // leave room to finish and to unregister the task.
        Frames(60);
        Assert.Equal(6, f);
        Assert.Equal(Enumerable.Repeat(4, 6), events);
        Assert.Empty(UIAnimationManage.UIAnimtorList);
        Assert.Equal(1, mReads);
    }

    [Fact]
    public void Requests_queue_on_one_task_minus_one_loops_and_only_a_resume_replaces_a_loop()
    {
        mFiles["Demo_Animation.ani"] = kFile;
        var calls = new List<string>();
        s.Panel.PlayAnimation("Blink", 1, () => calls.Add("a"), null, false);
        s.Panel.PlayAnimation("Blink", 1, () => calls.Add("b"), null, false);
        Assert.Single(UIAnimationManage.UIAnimtorList);
        // Both requests hang on one task and run in turn: three cycles for a, then three for b,
        // about 18 of these 40 frames.
        Frames(40);
        Assert.Equal(["a", "a", "a", "b", "b", "b"], calls);

        calls.Clear();
        s.Panel.PlayAnimation("Blink", -1, () => calls.Add("loop"), null, false);
        s.Panel.PlayAnimation("Blink", 1, () => calls.Add("ignored"), null, false);
        Frames(40);
        // 40 frames hold about 13 cycles of 3 frames; 10 leaves a margin. The request made during
        // the loop is dropped, not queued.
        Assert.True(calls.Count >= 10 && calls.All(c => c == "loop"));
        calls.Clear();
        // The last argument, true, makes this a resume: it ends the endless loop and plays the
        // file's 3 cycles with the new callback.
        s.Panel.PlayAnimation("Blink", 1, () => calls.Add("fresh"), null, true);
        Frames(40);
        Assert.Equal(["fresh", "fresh", "fresh"], calls);
        Assert.Empty(UIAnimationManage.UIAnimtorList);

        // an animation that loops by itself ignores the count
        s.Panel.PlayAnimation("Spin", 1, () => calls.Add("spin"), null, false);
        Frames(40);
        Assert.True(UIAnimationManage.ContainsAnimator(s.Panel.mAnimationData!.PanelAnimatorDic["Spin"])!.IsLoop);
    }

    [Fact]
    public void Stop_at_the_end_applies_the_cycles_end_and_before_any_play_reads_nothing()
    {
        // Nothing has been played yet, so there is no animation to stop and no reason to load the
        // file.
        s.Panel.StopAnimation("Blink", true);
        Assert.Equal(0, mReads);
        mFiles["Demo_Animation.ani"] = kFile;
        s.Panel.PlayAnimation("Blink", -1, null, null, false);
        Frames(1);
        // 3 frames / 30 in whole seconds is 0: the state at the cycle's start
        mIcon.AnchoredPosition = new Vector2(99, 0);
        s.Panel.StopAnimation("Blink", true);
        Assert.Equal(0f, mIcon.AnchoredPosition.X);
        Assert.Empty(UIAnimationManage.UIAnimtorList);
        // An unknown name must pass without an exception.
        s.Panel.StopAnimation("Missing", true);
    }

    /// <summary>
    /// -1 is left out because it is the one negative count that is valid: it loops.
    /// </summary>
    public static IEnumerable<object[]> BadCounts => [[0], [-2], [int.MinValue]];

    [Theory]
    [MemberData(nameof(BadCounts))]
    public void A_count_of_0_or_below_minus_one_plays_nothing_with_a_warning(int times)
    {
        mFiles["Demo_Animation.ani"] = kFile;
        s.Panel.PlayAnimation("Blink", times, () => { }, null, false);
        Assert.Empty(UIAnimationManage.UIAnimtorList);
        Assert.True(s.Has("a count of " + times + " plays nothing"));
        // The request's own count of 1 is fine here; it is the file's Times of 0 that refuses it,
        // with a different warning.
        s.Panel.PlayAnimation("Never", 1, () => { }, null, false);
        Assert.Empty(UIAnimationManage.UIAnimtorList);
        Assert.True(s.Has("its animation file counts 0 cycles"));
    }

    [Fact]
    public void A_missing_file_does_nothing_and_a_malformed_one_gives_one_error_and_is_read_again_next_time()
    {
        // The reader answers null: no data and no log line, since a panel may have no animation
        // file.
        s.Panel.PlayAnimation("Blink", 1, null, null, false);
        Assert.Null(s.Panel.mAnimationData);
        Assert.Empty(s.Lines);
        mFiles["Demo_Animation.ani"] = "{ \"PanelAnimatorDic\": ";
        s.Panel.PlayAnimation("Blink", 1, null, null, false);
        Assert.Single(s.Lines, l => l.Type == ELogType.eLT_Error && l.Msg.Contains("Demo_Animation.ani is malformed"));
        Assert.Empty(UIAnimationManage.UIAnimtorList);
        mFiles["Demo_Animation.ani"] = kFile;
        s.Panel.PlayAnimation("Blink", 1, null, null, false);
        Assert.Single(UIAnimationManage.UIAnimtorList);
        // One read each for the missing, the malformed and the good file. A failed load is not
        // remembered, so a later call can succeed.
        Assert.Equal(3, mReads);
    }

    [Fact]
    public void Event_keys_count_from_0_never_reused_and_trigger_in_key_order()
    {
        var seen = new List<string>();
        Assert.Equal(0, s.Panel.AddAnimationEvent(i => seen.Add("a" + i)));
        Assert.Equal(1, s.Panel.AddAnimationEvent(i => seen.Add("b" + i)));
        Assert.Equal(2, s.Panel.AddAnimationEvent(i => seen.Add("c" + i)));
        s.Panel.TriggerEvent(7);
        s.Panel.RemoveAnimationEvent(1);
        s.Panel.TriggerEvent(8);
        Assert.Equal(["a7", "b7", "c7", "a8", "c8"], seen);
        s.Panel.RemoveAllAnimationEvent();
        // The key is 3 although the list is empty again, so an old key cannot remove a newer
        // handler. The null handler must also survive the trigger that follows.
        Assert.Equal(3, s.Panel.AddAnimationEvent(null));
        s.Panel.TriggerEvent(1);
        int last = 0;
        // The handler added last decides the final value: 5, not -1.
        s.Panel.AddAnimatorEvent(_ => last = -1);
        s.Panel.AddAnimatorEvent(i => last = i);
        s.Panel.AnimatorEvent(5);
        Assert.Equal(5, last);
    }

    /// <summary>
    /// Puts a StateAnimator with one layer on the panel's root. Each clip bears its state's name,
    /// because the panel looks up a clip's length by that name.
    /// </summary>
    StateAnimator Animator(params (string Name, float Length)[] states)
    {
        var animator = s.Root.AddComponent<StateAnimator>();
        animator.AddLayer("Base");
        foreach (var (name, length) in states)
            animator.AddState(0, name, new AnimationClip(name) { Length = length }, false);
        return animator;
    }

    [Fact]
    public void The_animator_calls_back_once_its_clips_length_has_passed_or_at_the_next_update_from_a_start_time()
    {
        // There is no animator yet, so the callback must not run; it would fail the test.
        s.Panel.PlayAnimator("Open", () => Assert.Fail("no animator"), -1);
        Frames(1);
        var animator = Animator(("Idle", 2f), ("Open", 0.5f));
        int frame = 0, at = -1, at2 = -1;
        // The callback stores the loop's current frame number, so at tells at which update it was
        // called. -1 means that no start time is given.
        s.Panel.PlayAnimator("Open", () => at = frame, -1);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Open"));
        for (frame = 1; frame <= 20; frame++)
            Frames(1);
        // 0.5 s at 1/30 s per update: the 16th update finds 15 steps accumulated
        Assert.Equal(16, at);
        // The 0.5 is a normalized time, halfway through the clip. With a start time the callback
        // does not wait for the rest and comes at the next update.
        s.Panel.PlayAnimator("Open", () => at2 = frame, 0.5f);
        Assert.Equal(0.5f, animator.GetCurrentStateInfo(0).NormalizedTime, 3);
        int called = frame;
        Frames(1);
        Assert.Equal(called, at2);
        // The dictionary is keyed by clip name and holds both clips, not just the one played.
        Assert.Equal(["Idle", "Open"], s.Panel.mAnimatorDic.Keys);

        // a state without a clip of its name keeps the earlier length (0 here: the call with a start time set it)
        int unknown = 0;
        s.Panel.PlayAnimator("Jump", () => unknown++, -1);
        Frames(1);
        Assert.Equal(1, unknown);
        // If the exception from the first callback were logged instead of thrown onward, its
        // message would turn up here.
        Assert.DoesNotContain(s.Lines, l => l.Msg.Contains("no animator"));
    }

    [Fact]
    public void The_alpha_fade_waits_its_delay_in_timer_milliseconds_and_ignores_the_time_scale()
    {
        var image = s.Widget("img").AddComponent<Image>();
        var hidden = s.Widget("off").AddComponent<Image>();
        hidden.SceneObject.SetActive(false);
        // Stops scaled time. The fade below must still finish, so it has to run on unscaled time.
        s.Frame.Host.Time.TimeScale = 0;
        s.Panel.PlayAlphaAnimation(0.3f, 500, 0);
        mPendingMs = 500;
        UTimer.Tick();
        Frames(2);
        Assert.Equal(1f, image.FadeAlpha);
        // At exactly 500 ms the fade has not begun; this one further millisecond takes the total
        // past the delay.
        mPendingMs = 1;
        UTimer.Tick();
        // The graphics are gathered when the fade starts, and the inactive image is not among
        // them.
        Assert.Equal([image], s.Panel.graphics);
        // 30 frames are 1 s, well over the 0.3 s fade.
        Frames(30);
        Assert.Equal((0f, 1f), (image.FadeAlpha, hidden.FadeAlpha));

        // Sets the alpha of Color, unlike the fade, which works on FadeAlpha. Red stays as it was,
        // and the inactive image is again left alone.
        s.Panel.ChangeGraphicsAlpha(0.25f);
        Assert.Equal((0.25f, 1f, 1f), (image.Color.A, image.Color.R, hidden.Color.A));
    }

    [Fact]
    public void A_fade_whose_panel_closed_during_its_delay_does_nothing()
    {
        var image = s.Widget("img").AddComponent<Image>();
        s.Panel.PlayAlphaAnimation(0.3f, 500, 0);
        s.Panel.IsClose = true;
        // Destroys the root at once while the delayed call is still queued in the timer, which
        // comes due at 600 ms.
        s.Root.DestroyNow();
        mPendingMs = 600;
        UTimer.Tick();
        Assert.Empty(s.Panel.graphics);
    }

    [Fact]
    public void Every_operation_on_a_closed_panel_warns_and_does_nothing()
    {
        mFiles["Demo_Animation.ani"] = kFile;
        s.Panel.IsClose = true;
        s.Panel.PlayAni(new AniPosMove(), null);
        s.Panel.PlayAni(new AniPosMove(), null, true);
        s.Panel.PlayAnimation("Blink", 1, null, null, false);
        s.Panel.StopAnimation("Blink", false);
        Assert.Equal(0, s.Panel.AddAnimationEvent(_ => { }));
        s.Panel.RemoveAnimationEvent(0);
        s.Panel.RemoveAllAnimationEvent();
        s.Panel.PlayAnimator("Open", null, 0);
        s.Panel.PlayAlphaAnimation(1, 0, 0);
        s.Panel.ChangeGraphicsAlpha(0);
        // In the order of the calls above, since the log is compared line by line. PlayAni appears
        // twice because its two overloads warn under the same name.
        string[] names = ["PlayAni", "PlayAni", "PlayAnimation", "StopAnimation", "AddAnimationEvent", "RemoveAnimationEvent",
            "RemoveAllAnimationEvent", "PlayAnimator", "PlayAlphaAnimation", "ChangeGraphicsAlpha"];
        Assert.Equal(names.Select(n => "[Warn]:PanelManager_" + n + "_对象被销毁仍调用接口"), s.Lines.Select(l => l.Msg));
        Assert.Equal(0, mReads);
        Assert.Empty(s.Panel.AnimatorFunction);
    }

    [Fact]
    public void The_development_build_plays_the_first_animation_whenever_the_panel_shows()
    {
        mFiles["Demo_Animation.ani"] = kFile;
        // Hiding and showing again triggers the preview. With development mode off, this first
        // round must start nothing.
        s.Root.SetActive(false);
        s.Root.SetActive(true);
        Assert.Empty(UIAnimationManage.UIAnimtorList);
        // Replaced while the panel already exists, so the setting has to be read at each showing
        // and not once at creation.
        USystemConfig.Instance = new ULocalSetting { IsDevelopMode = true };
        s.Root.SetActive(false);
        s.Root.SetActive(true);
        var task = Assert.Single(UIAnimationManage.UIAnimtorList);
        // Blink is the first entry in the file.
        Assert.Same(s.Panel.mAnimationData!.PanelAnimatorDic["Blink"], task.Animator);
        Frames(2);
        s.Root.SetActive(false);
        s.Root.SetActive(true);
        // shown again: a fresh task from the start
        Assert.NotSame(task, Assert.Single(UIAnimationManage.UIAnimtorList));
    }
}
