using Vantor.UIAnimation;
namespace Vantor.UI.UILuaBehaviour;

// Visibility, close callbacks and the close itself.
public partial class PanelManager
{
    bool mClosing;

    /// <summary>Hides or shows the panel; hiding first tells every active widget below the root, in search order.</summary>
    public void SetVisible(bool value)
    {
        if (Refused(nameof(SetVisible)))
            return;
        if (!value)
            foreach (var w in SceneObject.GetComponentsInChildren<ULuaBehaviourBase>())
                if (IsAlive(w) && w.SceneObject.ActiveInHierarchy)
                    Guarded(w.OnHide, "a widget's hide");
        SceneObject.SetActive(value);
    }

    /// <summary>The root object's own active flag (not its activity in the hierarchy).</summary>
    public bool GetVisible() => !Refused(nameof(GetVisible)) && SceneObject.ActiveSelf;

    /// <summary>Stores a close callback and returns its key: 0, 1, 2 … per panel, never reused.</summary>
    public int AddCloseEvent(Action? func)
    {
        if (Refused(nameof(AddCloseEvent)))
            return 0;
        int key = EventIndex++;
        CloseFuncDic[key] = func;
        return key;
    }

    /// <summary>Removes the close callback of that key; an unknown key is ignored.</summary>
    public void RemoveCloseEvent(int index)
    {
        if (!Refused(nameof(RemoveCloseEvent)))
            CloseFuncDic.Remove(index);
    }

    /// <summary>Empties the close callbacks; keys keep counting.</summary>
    public void RemoveAllCloseEvent()
    {
        if (!Refused(nameof(RemoveAllCloseEvent)))
            CloseFuncDic.Clear();
    }

    /// <summary>
    /// Runs every close callback in the order they were added. The keys are taken first: a callback removed by an
    /// earlier one does not run, one added meanwhile waits for the next call.
    /// </summary>
    public void OnCloseEvent()
    {
        foreach (int key in CloseFuncDic.Keys.ToArray())
            if (CloseFuncDic.TryGetValue(key, out var f) && f != null)
                Guarded(f, "a close callback");
    }

    /// <summary>
    /// Closes the panel, in this order: the animator's end callback dropped; every facade told hide, then each
    /// told close and marked closed; child panels closed from the last, then the pooled ones; asset references
    /// released; unfinished tweens stripped of their completions and stopped; close callbacks run (the objects still alive);
    /// out of the parent's child list; keyframe animations unregistered; <see cref="IsClose"/>; for a main panel
    /// its canvas out of the layer's order and the layer hidden when it was the last; the root destroyed at once.
    /// A closed panel, or one already closing, refuses with a warning.
    /// </summary>
    public void ClosePanel()
    {
        if (mClosing || IsClose || IsDestroyed)
        {
            ULogger.Warn("{0}", Refusal(nameof(ClosePanel)));
            return;
        }
        mClosing = true;
        AnimatorCallBack = null;
        foreach (var port in BehPort_List.ToArray())
            Guarded(port.OnHide, "a widget's hide");
        foreach (var port in BehPort_List.ToArray())
        {
            Guarded(port.OnClose, "a widget's close");
            port.IsClose = true;
        }
        for (int i = ChildPanel_List.Count - 1; i >= 0; i--)
        {
            if (i >= ChildPanel_List.Count)
                continue;
            var child = ChildPanel_List[i];
            if (IsAlive(child) && !child.IsClose && !child.mClosing)
                child.ClosePanel();
        }
        foreach (var pooled in ObjectPool.Values.ToArray())
            if (IsAlive(pooled) && pooled.GetComponent<PanelManager>() is { IsClose: false, mClosing: false } p)
                p.ClosePanel();
        ReleasRes();
        // unfinished tweens lose their completions and stop: left running they would write to destroyed objects
        foreach (var tween in tweenList)
            if (tween != null && !tween.IsComplete)
            {
                tween.OnComplete = null;
                tween.Kill();
            }
        OnCloseEvent();
        if (IsAlive(ParentPanel))
            ParentPanel!.ChildPanel_List.Remove(this);
        if (mAnimationData?.PanelAnimatorDic is { } animators)
            foreach (var animator in animators.Values)
                UIAnimationManage.RemoveAnimator(animator);
        IsClose = true;
        // loads a close callback started are given back too: nothing else would
        ReleasRes();
        if (IsMainPanel && IsAlive(UIManager.instance))
        {
            UIManager.instance!.RemoveCanvasSortLayerID(LayerID, SortLayerID);
            UIManager.instance.SetActiveLayer(LayerID, false);
        }
        SceneObject.DestroyNow();
    }

    /// <summary>Runs a callback of widgets or scripts; what it throws is logged, so the close goes on.</summary>
    static void Guarded(Action a, string what)
    {
        try
        {
            a();
        }
        catch (Exception e)
        {
            ULogger.Error("PanelManager: {0} failed: {1}", what, e);
        }
    }
}
