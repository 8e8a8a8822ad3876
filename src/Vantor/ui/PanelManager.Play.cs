using Vantor.Engine.Animation;
using Vantor.Engine.Core;
using Vantor.Engine.Tweening;
using Vantor.Engine.UI;
using Vantor.UIAnimation;

namespace Vantor.UI.UILuaBehaviour;

// Playing animations on the panel: tweens from records, keyframe animations from the panel's animation file,
// states of the root's animator, and alpha over every graphic.
public partial class PanelManager
{
    const int kTweenPruneFirst = 64;

    int mTweenPruneAt = kTweenPruneFirst;

    StateAnimator? _animator;

    /// <summary>Keyframe animation event callbacks by key, raised by <see cref="TriggerEvent"/> in key order.</summary>
    public SortedDictionary<int, Action<int>?> AnimatorFunction = new();

    /// <summary>Next key of <see cref="AnimatorFunction"/>; keys are never reused.</summary>
    internal int AnimatorFunctionIndex;

    /// <summary>Length in seconds of the animator state being played.</summary>
    internal float AnimatorTime;

    /// <summary>Seconds since the animator state started.</summary>
    internal float TimeAdd;

    /// <summary>The animator's clips by name.</summary>
    internal Dictionary<string, AnimationClip> mAnimatorDic = new(StringComparer.Ordinal);

    /// <summary>The single animator event callback.</summary>
    internal Action<int>? animatorEvent;

    /// <summary>The graphics found by the last alpha operation.</summary>
    internal Graphic[] graphics = [];

    /// <summary>The animator on the panel's root object, looked up again whenever the cached one is gone; may be none.</summary>
    public StateAnimator? mAnimator => _animator.IsAlive() ? _animator : _animator = SceneObject.GetComponent<StateAnimator>();

    /// <summary>
    /// Lists a tween built for this panel in <see cref="tweenList"/>. Finished ones need nothing more from the
    /// panel, so they are let go of whenever the list has doubled; otherwise a long-lived panel's list would only grow.
    /// </summary>
    internal void KeepTween(Tween tween)
    {
        if (tweenList.Count >= mTweenPruneAt)
        {
            tweenList.RemoveAll(static t => t.IsComplete || t.IsKilled);
            mTweenPruneAt = Math.Max(kTweenPruneFirst, tweenList.Count * 2);
        }
        tweenList.Add(tween);
    }

    /// <summary>Plays a tween record on a widget of this panel; <paramref name="luafunc"/> runs when it completes.</summary>
    public void PlayAni(UIAnimationBase anim, Action? luafunc)
    {
        if (Refused(nameof(PlayAni)) || Built(anim) is not { } tween)
            return;
        tween.OnComplete = () => luafunc?.Invoke();
        tween.Play();
    }

    /// <summary>
    /// As <see cref="PlayAni(UIAnimationBase, Action?)"/>, started forwards; with <paramref name="isRepeat"/> it
    /// would play back when it had already completed, which a tween never does while it is started.
    /// </summary>
    public void PlayAni(UIAnimationBase anim, Action? luafunc, bool isRepeat)
    {
        if (Refused(nameof(PlayAni)) || Built(anim) is not { } tween)
            return;
        bool completed = false;
        tween.OnComplete = () =>
        {
            completed = true;
            luafunc?.Invoke();
        };
        tween.PlayForward();
        if (isRepeat && completed)
            tween.PlayBackwards();
    }

    Tween? Built(UIAnimationBase? anim)
    {
        var tween = TweenFactoryTemp.GetTween(anim, this);
        // no tween, no callback: a script waiting for one learns why from this line
        if (tween == null)
            ULogger.Warn("PanelManager: PlayAni on {0}: the record builds no tween, nothing plays", SceneObject.Name);
        return tween;
    }

    /// <summary>
    /// Plays the keyframe animation <paramref name="AniName"/> of the panel's animation file <paramref name="Times"/>
    /// times (−1 or a looping animation: until stopped), calling <paramref name="function"/> at the end of every
    /// cycle and <paramref name="AniEvents"/> with the file's events; <paramref name="isResume"/> restarts a running one.
    /// </summary>
    public void PlayAnimation(string AniName, int Times, Action? function, Action<int>? AniEvents, bool isResume)
    {
        if (Refused(nameof(PlayAnimation)))
            return;
        // 0 or another negative count would play for ever and call back every cycle
        if (Times == 0 || Times < -1)
        {
            ULogger.Warn("PanelManager: PlayAnimation {0} on {1}: a count of {2} plays nothing (use -1 to loop)", AniName, SceneObject.Name, Times);
            return;
        }
        if (!LoadAnimationData() || AniName == null || !mAnimationData!.PanelAnimatorDic.TryGetValue(AniName, out var animator) || animator == null)
            return;
        if (isResume)
            UIAnimationManage.RemoveAnimator(animator);
        bool loop = animator.IsLoop || Times == -1;
        var task = UIAnimationManage.ContainsAnimator(animator);
        if (task == null)
        {
            int cycles = 0;
            if (!loop && !Cycles(AniName, Times, animator, out cycles))
                return;
            task = new AnimatorTask { Animator = animator, manager = this };
            task.Init();
            if (loop)
                Loop(task, function, AniEvents);
            else
                task.AddTask(cycles, function, AniEvents);
            UIAnimationManage.AddUIAnimtor(task);
        }
        else if (!task.IsLoop)
        {
            if (Times == -1)
                Loop(task, function, AniEvents);
            else if (Cycles(AniName, Times, animator, out int cycles))
                task.AddTask(cycles, function, AniEvents);
        }
    }

    static void Loop(AnimatorTask task, Action? function, Action<int>? events)
    {
        task.IsLoop = true;
        task.LoopFunction = function;
        task.LoopAniEnvents = events;
    }

    /// <summary>Repetitions × the animation's own count; a file whose count is not positive plays nothing.</summary>
    bool Cycles(string name, int times, UIAnimator animator, out int cycles)
    {
        long n = (long)times * animator.Times;
        cycles = (int)Math.Min(n, int.MaxValue);
        if (n > 0)
            return true;
        ULogger.Warn("PanelManager: PlayAnimation {0} on {1}: its animation file counts {2} cycles, nothing plays", name, SceneObject.Name, animator.Times);
        return false;
    }

    /// <summary>Reads the panel's animation file once; a missing, empty or malformed file is read again next time.</summary>
    bool LoadAnimationData()
    {
        if (mAnimationData != null)
            return true;
        if (string.IsNullOrEmpty(AnimationPath))
            return false;
        var text = UFileAccessor.ReadStringFile(AnimationPath);
        if (string.IsNullOrEmpty(text))
            return false;
        mAnimationData = UIAnimationReader.Read(text, AnimationPath);
        return mAnimationData != null;
    }

    /// <summary>Stops a running keyframe animation; with <paramref name="IsEnd"/> its objects first take the state at a cycle's end.</summary>
    public void StopAnimation(string AniName, bool IsEnd)
    {
        if (Refused(nameof(StopAnimation)))
            return;
        if (AniName != null && mAnimationData?.PanelAnimatorDic.TryGetValue(AniName, out var animator) == true && animator != null
            && UIAnimationManage.ContainsAnimator(animator) is { } task)
            task.Stop(IsEnd);
    }

    /// <summary>Keeps an event callback; its key (0, 1, 2 … never reused), or 0 on a closed panel.</summary>
    public int AddAnimationEvent(Action<int>? function)
    {
        if (Refused(nameof(AddAnimationEvent)))
            return 0;
        int key = AnimatorFunctionIndex++;
        AnimatorFunction[key] = function;
        return key;
    }

    public void RemoveAnimationEvent(int index)
    {
        if (!Refused(nameof(RemoveAnimationEvent)))
            AnimatorFunction.Remove(index);
    }

    public void RemoveAllAnimationEvent()
    {
        if (!Refused(nameof(RemoveAllAnimationEvent)))
            AnimatorFunction.Clear();
    }

    /// <summary>Calls every event callback with <paramref name="id"/>, in key order.</summary>
    public void TriggerEvent(int id)
    {
        // a callback may add or remove callbacks: the ones present now run
        foreach (var f in AnimatorFunction.Values.ToArray())
            if (f != null)
                Run(() => f(id), "an animation event callback");
    }

    /// <summary>
    /// Plays the state <paramref name="AniName"/> of the root's animator and calls <paramref name="callBack"/> once
    /// its clip's length has passed; with <paramref name="time"/> ≥ 0 it starts there (normalised) and calls back
    /// at the next update.
    /// </summary>
    public void PlayAnimator(string AniName, Action? callBack, float time)
    {
        if (Refused(nameof(PlayAnimator)) || mAnimator is not { } animator)
            return;
        TimeAdd = 0;
        if (mAnimatorDic.Count == 0)
            AnimatorInit();
        int hash = StateHash.Of(AniName);
        // switching the root off and on restarts the animator
        SceneObject.SetActive(false);
        SceneObject.SetActive(true);
        if (AniName != null && mAnimatorDic.TryGetValue(AniName, out var clip))
            AnimatorTime = clip.Length;
        if (time >= 0)
        {
            animator.Play(hash, 0, time);
            AnimatorTime = 0;
        }
        else
            animator.Play(hash, -1, 0f);
        AnimatorCallBack = callBack;
    }

    /// <summary>Fills <see cref="mAnimatorDic"/> with the animator's clips by name, the first of a name winning.</summary>
    internal void AnimatorInit()
    {
        if (mAnimator is not { } animator)
            return;
        foreach (var clip in animator.AnimationClips)
            if (clip.IsAlive())
                mAnimatorDic.TryAdd(clip.Name, clip);
    }

    /// <summary>Calls the animator event callback with <paramref name="EventID"/>.</summary>
    public void AnimatorEvent(int EventID)
    {
        if (animatorEvent is { } e)
            Run(() => e(EventID), "the animator event callback");
    }

    /// <summary>Replaces the animator event callback.</summary>
    public void AddAnimatorEvent(Action<int>? aniEvent) => animatorEvent = aniEvent;

    /// <summary>
    /// After <paramref name="delayTime"/> milliseconds, fades every graphic of the panel (the root and its active
    /// descendants) to <paramref name="TargetValue"/> over <paramref name="Duration"/> seconds, ignoring the time scale.
    /// </summary>
    public void PlayAlphaAnimation(float Duration, uint delayTime, float TargetValue)
    {
        if (Refused(nameof(PlayAlphaAnimation)))
            return;
        graphics = [];
        UTimer.AddTimer(delayTime, 0, () =>
        {
            // the panel may have closed meanwhile
            if (!this.IsAlive() || IsClose)
                return;
            graphics = Graphics();
            foreach (var g in graphics)
                g.CrossFadeAlpha(TargetValue, Duration, true);
        });
    }

    /// <summary>Sets the alpha of every graphic of the panel at once, keeping their colours.</summary>
    public void ChangeGraphicsAlpha(float TargetValue)
    {
        if (Refused(nameof(ChangeGraphicsAlpha)))
            return;
        graphics = Graphics();
        foreach (var g in graphics)
            g.Color = g.Color with { A = TargetValue };
    }

    Graphic[] Graphics() => SceneObject.GetComponentsInChildren<Graphic>(false).ToArray();

    protected override void OnEnable()
    {
        // the development build previews the first animation whenever the panel shows
        if (!Host.IsPlaying || !USystemConfig.Instance.IsDevelopMode || !LoadAnimationData())
            return;
        string first = mAnimationData!.PanelAnimatorDic.Count > 0 ? mAnimationData.PanelAnimatorDic.GetAt(0).Key : "";
        PlayAnimation(first, 1, null, null, true);
    }

    protected override void OnFrame()
    {
        if (AnimatorCallBack is not { } callBack)
            return;
        // the test comes first: a start time calls back at the next update
        if (TimeAdd >= AnimatorTime)
        {
            AnimatorCallBack = null;
            TimeAdd = 0;
            Run(callBack, "the animator end callback");
        }
        else
            TimeAdd += Host.Time.DeltaTime;
    }

    static void Run(Action a, string what)
    {
        try
        {
            a();
        }
        catch (Exception e)
        {
            ULogger.Error("PanelManager: {0} failed: {1}", what, e.Message);
        }
    }
}
