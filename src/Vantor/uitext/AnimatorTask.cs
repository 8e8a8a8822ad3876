using Vantor.Engine.Core;
using Vantor.UI.UILuaBehaviour;

namespace Vantor.UIAnimation;

/// <summary>One queued play request: cycles to play, a callback at the end of each, and the event callback.</summary>
public class AnimatorTaskHelp
{
    public int Times;
    public Action? function;
    public Action<int>? AniEvent;
}

/// <summary>
/// One running instance of a keyframe animation on a panel, advanced by the animation manager after all updates:
/// in loop mode it repeats until stopped; otherwise it plays its queued requests in turn and unregisters itself
/// after the last one.
/// </summary>
public class AnimatorTask
{
    public bool IsLoop;
    public UIAnimator? Animator;
    public Action? LoopFunction;
    public Action<int>? LoopAniEnvents;

    /// <summary>Seconds within the current cycle.</summary>
    public float mCurrentTime;

    /// <summary>Key of the next request added to <see cref="mTaskDic"/>.</summary>
    public int index;

    /// <summary>Queued requests of counted mode, by key in order.</summary>
    public Dictionary<int, AnimatorTaskHelp> mTaskDic = new();

    public PanelManager? manager;

    /// <summary>Key of the request being played.</summary>
    public int TriggerIndex;

    /// <summary>Cycles completed within that request.</summary>
    public int mCurrentTimes;

    /// <summary>The top-level tracks, in resolution order.</summary>
    public List<UIAniProperty> properties = new();

    public void Init() => Animator?.Init(manager, this);

    public void AddTask(int Times, Action? function, Action<int>? AniEvents)
    {
        mTaskDic[index] = new AnimatorTaskHelp { Times = Times, function = function, AniEvent = AniEvents };
        index++;
    }

    public void Update(float deltaTime)
    {
        var animator = Animator;
        // a panel destroyed without being closed would leave its tracks writing to dead objects every frame
        if (animator == null || !manager.IsAlive())
        {
            Stop(false);
            return;
        }
        float cycle = animator.TotalFrame / UIAnimator.kFramesPerSecond;
        UpdataData(mCurrentTime);
        if (IsLoop)
        {
            animator.UpdateEvent(mCurrentTime, LoopAniEnvents);
            if (mCurrentTime >= cycle)
            {
                mCurrentTime = 0;
                animator.InitEvent();
                Call(LoopFunction);
            }
        }
        else if (mTaskDic.TryGetValue(TriggerIndex, out var e))
        {
            animator.UpdateEvent(mCurrentTime, e.AniEvent);
            if (mCurrentTime >= cycle)
            {
                mCurrentTime = 0;
                animator.InitEvent();
                mCurrentTimes++;
                Call(e.function);
                // a count of 0 or less ends after its first cycle instead of playing for ever
                if (mCurrentTimes >= e.Times)
                {
                    TriggerIndex++;
                    mCurrentTimes = 0;
                    if (TriggerIndex >= mTaskDic.Count)
                        Stop(false);
                }
            }
        }
        else
        {
            ULogger.Warn("AnimatorTask: nothing queued to play; the task stops");
            Stop(false);
        }
        mCurrentTime += deltaTime;
    }

    /// <summary>Applies every top-level track and its direct children at <paramref name="time"/> seconds.</summary>
    public void UpdataData(float time)
    {
        foreach (var p in properties)
        {
            p.Updata(time);
            foreach (var child in p.ChildPropertyDic.Values)
                child?.Updata(time);
        }
    }

    /// <summary>Unregisters the task; with <paramref name="IsEnd"/> it first applies the state at the end of a cycle.</summary>
    public void Stop(bool IsEnd)
    {
        // whole seconds: 1000 frames end at 33 s, as the stored animations expect
        if (IsEnd && Animator != null)
            UpdataData(Animator.TotalFrame / 30);
        UIAnimationManage.RemoveAnimator(this);
    }

    internal static void Call(Action? callback)
    {
        if (callback == null)
            return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            ULogger.Error("AnimatorTask: a callback failed: {0}", e.Message);
        }
    }

    internal static void Call(Action<int> callback, int id)
    {
        try
        {
            callback(id);
        }
        catch (Exception e)
        {
            ULogger.Error("AnimatorTask: an event callback failed: {0}", e.Message);
        }
    }
}
