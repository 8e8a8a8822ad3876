using Vantor.Engine.Core;

namespace Vantor.UI.UILuaBehaviour;

/// <summary>
/// The script-facing facade of one panel: it forwards to the panel while the panel exists and refuses once it
/// has closed (or was never set), with a log line and a neutral result. A facade made by a script has no panel
/// until a script sets <see cref="panelmanager"/>.
/// </summary>
public class PanelManagerPort
{
    /// <summary>The panel; null after a failed load.</summary>
    public PanelManager? panelmanager;

    bool Exists => EngineObject.IsAlive(panelmanager);

    /// <summary>A refusal of an operation that has no text of its own: the panel's own warning.</summary>
    bool Refused(string operation)
    {
        if (Exists)
            return false;
        ULogger.Warn("{0}", PanelManager.Refusal(operation));
        return true;
    }

    /// <summary>The facade of the panel's widget with that identifier; nothing (logged) for an unknown one.</summary>
    public ULuaBehaviourBasePort? GetBehbyGuid(string id)
    {
        if (Exists)
            return panelmanager!.GetBehbyGuid(id);
        ULogger.Warn("{0}", "panelmanager为空_GetBehbyGuid_" + id);
        return new ULuaBehaviourBasePort();
    }

    /// <summary>Shows or hides the panel; nothing once it is gone.</summary>
    public void SetVisible(bool value)
    {
        if (Exists)
            panelmanager!.SetVisible(value);
    }

    /// <summary>Whether the panel's root is active itself; false once it is gone.</summary>
    public bool GetVisible() => Exists && panelmanager!.GetVisible();

    /// <summary>Closes the panel.</summary>
    public void ClosePanel()
    {
        if (Exists)
            panelmanager!.ClosePanel();
        else
            ULogger.Error("panelmanager为空_ClosePanel");
    }

    public void SetSortfrequency(int interval)
    {
        if (Exists)
            panelmanager!.SetSortfrequency(interval);
        else
            ULogger.Error("panelmanager为空_SetSortfrequency");
    }

    /// <summary>The facade of the panel root's own widget.</summary>
    public ULuaBehaviourBasePort GetSelfBeh()
    {
        if (Exists)
            return panelmanager!.GetSelfBeh();
        ULogger.Error("panelmanager为空_GetSelfBeh");
        return new ULuaBehaviourBasePort();
    }

    /// <summary>Stores a close callback; its key, or 0 once the panel is gone.</summary>
    public int AddCloseEvent(Action func) => Refused(nameof(AddCloseEvent)) ? 0 : panelmanager!.AddCloseEvent(func);

    public void RemoveCloseEvent(int index)
    {
        if (!Refused(nameof(RemoveCloseEvent)))
            panelmanager!.RemoveCloseEvent(index);
    }

    public void RemoveAllCloseEvent()
    {
        if (!Refused(nameof(RemoveAllCloseEvent)))
            panelmanager!.RemoveAllCloseEvent();
    }

    /// <summary>Plays a tween record on the panel; <paramref name="luafunc"/> runs when it completes.</summary>
    public void PlayAni(UIAnimationBase anim, Action? luafunc)
    {
        if (Exists)
            panelmanager!.PlayAni(anim, luafunc);
        else
            ULogger.Error("panelmanager为空_PlayAni");
    }

    /// <summary>Plays a tween record forwards.</summary>
    public void PlayAni(UIAnimationBase anim, Action? luafunc, bool isRepeat)
    {
        if (Exists)
            panelmanager!.PlayAni(anim, luafunc, isRepeat);
        else
            ULogger.Error("panelmanager为空_PlayAni2");
    }

    /// <summary>Keeps an animation event callback; its key, or 0 once the panel is gone.</summary>
    public int AddAnimationEvent(Action<int>? function) => Refused(nameof(AddAnimationEvent)) ? 0 : panelmanager!.AddAnimationEvent(function);

    public void RemoveAnimationEvent(int index)
    {
        if (!Refused(nameof(RemoveAnimationEvent)))
            panelmanager!.RemoveAnimationEvent(index);
    }

    public void RemoveAllAnimationEvent()
    {
        if (!Refused(nameof(RemoveAllAnimationEvent)))
            panelmanager!.RemoveAllAnimationEvent();
    }

    /// <summary>Plays a keyframe animation of the panel's animation file.</summary>
    public void PlayAnimation(string AniName, int Times, Action? function, Action<int>? AniEvents, bool isResum)
    {
        if (!Refused(nameof(PlayAnimation)))
            panelmanager!.PlayAnimation(AniName, Times, function, AniEvents, isResum);
    }

    public void StopAnimation(string AniName, bool IsEnd)
    {
        if (!Refused(nameof(StopAnimation)))
            panelmanager!.StopAnimation(AniName, IsEnd);
    }

    /// <summary>Plays a state of the panel root's animator.</summary>
    public void PlayAnimator(string AniName, Action? callBack, float time)
    {
        if (!Refused(nameof(PlayAnimator)))
            panelmanager!.PlayAnimator(AniName, callBack, time);
    }

    /// <summary>
    /// Replaces the animator event callback. The panel has no guard of its own for it, so the facade refuses once
    /// the panel is gone rather than hand a callback to a destroyed panel.
    /// </summary>
    public void AddAnimatorEvent(Action<int>? aniEvent)
    {
        if (!Refused(nameof(AddAnimatorEvent)))
            panelmanager!.AddAnimatorEvent(aniEvent);
    }

    public void PlayAlphaAnimation(float duration, uint delayTime, float targetValue)
    {
        if (!Refused(nameof(PlayAlphaAnimation)))
            panelmanager!.PlayAlphaAnimation(duration, delayTime, targetValue);
    }

    public void ChangeGraphicsAlpha(float TargetValue)
    {
        if (!Refused(nameof(ChangeGraphicsAlpha)))
            panelmanager!.ChangeGraphicsAlpha(TargetValue);
    }
}
