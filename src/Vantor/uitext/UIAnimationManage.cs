using Vantor.Engine.Core;
using Vantor.Engine.Scene;
using Vantor.UI.UILuaBehaviour;

namespace Vantor.UIAnimation;

/// <summary>
/// The per-frame driver of the interface's own animations, on the main camera. Its registries are shared by
/// the whole process: every frame the listed widgets run their follow step, and after all updates every
/// registered keyframe task advances by the scaled frame time. Value animations are only kept.
/// </summary>
public class UIAnimationManage : Behaviour
{
    /// <summary>Widgets whose follow step runs here; no duplicates.</summary>
    public static readonly List<ULuaBehaviourBase> UIBaseList = new();

    /// <summary>Registered value animations; kept, not advanced.</summary>
    public static readonly List<UIAnimatorBase> UIAniBaseList = new();

    /// <summary>Registered keyframe tasks, in registration order.</summary>
    public static readonly List<AnimatorTask> UIAnimtorList = new();

    public static void AddUIBase(ULuaBehaviourBase uiBase)
    {
        if (!UIBaseList.Contains(uiBase))
            UIBaseList.Add(uiBase);
    }

    public static void RemoveUIBase(ULuaBehaviourBase uiBase) => UIBaseList.Remove(uiBase);

    public static void AddUIAniBase(UIAnimatorBase aniBase) => UIAniBaseList.Add(aniBase);

    public static void RemoveAniBase(UIAnimatorBase aniBase) => UIAniBaseList.Remove(aniBase);

    public static void AddUIAnimtor(AnimatorTask task) => UIAnimtorList.Add(task);

    public static void RemoveAnimator(AnimatorTask task) => UIAnimtorList.Remove(task);

    /// <summary>Removes the first task, in list order, that plays <paramref name="Animator"/>.</summary>
    public static void RemoveAnimator(UIAnimator Animator)
    {
        int i = UIAnimtorList.FindIndex(t => t != null && t.Animator == Animator);
        if (i >= 0)
            UIAnimtorList.RemoveAt(i);
    }

    /// <summary>The first task that plays <paramref name="Animator"/>, or null.</summary>
    public static AnimatorTask? ContainsAnimator(UIAnimator Animator) => UIAnimtorList.Find(t => t != null && t.Animator == Animator);

    protected override void OnFrame()
    {
        // the list may change while it runs: read its length at every step
        for (int i = 0; i < UIBaseList.Count; i++)
        {
            var w = UIBaseList[i];
            if (!w.IsAlive())
                continue;
            try
            {
                w.ILateUpdate();
            }
            catch (Exception e)
            {
                ULogger.Error("UIAnimationManage: the follow step of {0} failed: {1}", w.SceneObject.Name, e.Message);
            }
        }
    }

    protected override void OnLateFrame()
    {
        float delta = Host.Time.DeltaTime;
        for (int i = 0; i < UIAnimtorList.Count; i++)
        {
            var task = UIAnimtorList[i];
            if (task == null)
                continue;
            try
            {
                task.Update(delta);
            }
            catch (Exception e)
            {
                ULogger.Error("UIAnimationManage: a keyframe task failed: {0}", e.Message);
            }
        }
    }
}
