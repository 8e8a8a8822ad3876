using System.Numerics;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;
using Vantor.UIAnimation;

namespace Vantor.UI.UILuaBehaviour;

// Visibility, callbacks, child panels, following an actor, the sibling order and the delayed fade.
public partial class ULuaBehaviourBase
{
    const string kLayoutFolder = "Data/bytes/";
    const string kLayoutSuffix = ".byte";

    /// <summary>A script may ask for this many child panels at once; more are refused.</summary>
    public const int kMaxItems = 4096;

    /// <summary>Where a followed point behind the camera is put: far outside the screen.</summary>
    public static readonly Vector2 kOffScreen = new(9999, 9999);

    /// <summary>
    /// Shows or hides the widget. Hiding first tells every widget here and below that is active in the hierarchy
    /// (itself included), in search order; showing tells no one.
    /// </summary>
    public void SetVisible(bool value)
    {
        if (!value)
            foreach (var w in SceneObject.GetComponentsInChildren<ULuaBehaviourBase>())
                if (IsAlive(w) && w.SceneObject.ActiveInHierarchy)
                    UResCallback.Call(w.OnHide, "hide");
        SceneObject.SetActive(value);
    }

    /// <summary>Called by the panel when it closes: the close callback runs, the follow list is left, then both callbacks are emptied.</summary>
    public virtual void OnClose()
    {
        UResCallback.Call(onClose, "close");
        if (IsGetTarget)
            UIAnimationManage.RemoveUIBase(this);
        onClose = null;
        onHide = null;
    }

    /// <summary>Called when the widget or a widget above it is hidden; the callback stays.</summary>
    public virtual void OnHide() => UResCallback.Call(onHide, "hide");

    public void AddCloseEvent(Action? callback) => onClose = callback;

    /// <summary>Accepted; the one close callback is emptied by <see cref="RemoveAllCloseEvent"/>.</summary>
    public void RemoveCloseEvent(int index)
    {
    }

    public void RemoveAllCloseEvent() => onClose = null;

    public void AddHideEvent(Action? callback) => onHide = callback;

    public void RemoveAllHideEvent() => onHide = null;

    /// <summary>
    /// Moves the widget among its siblings. The canvases of the layer follow only when the widget is the root of a
    /// main panel: an inner widget's index says nothing of the panel's place in its layer.
    /// </summary>
    public void SetSiblingIndex(int index)
    {
        SceneObject.SetSiblingIndex(index);
        if (IsAlive(panelmanager) && panelmanager!.IsMainPanel && panelmanager.SceneObject == SceneObject && IsAlive(UIManager.instance))
            UIManager.instance!.SortCanvasSortLayerID(panelmanager.LayerID, panelmanager.SortLayerID, index);
    }

    /// <summary>
    /// Starts (an actor) or stops (null) following. A bone name pins the bone's position now; the widget is placed
    /// at once and joins the interface animation manager's follow list.
    /// </summary>
    public void SetUITargetObj(IActor? actor, string? bonename, Vector3 offset)
    {
        if (actor == null)
        {
            if (IsGetTarget)
                UIAnimationManage.RemoveUIBase(this);
            IsGetTarget = false;
            ULogger.Warn("{0}", "SetUITarget设置的UActor对象为空");
            return;
        }
        target = actor;
        IsGetTarget = true;
        if (!string.IsNullOrEmpty(bonename))
            PianyiDian = actor.GetPos(bonename);
        UIOffset = offset;
        Transform.LocalPosition = new Vector3(Trans3DObjPos(), 0);
        UIAnimationManage.AddUIBase(this);
    }

    /// <summary>The followed point on screen, in interface units from the root's centre.</summary>
    public Vector2 Trans3DObjPos()
    {
        if (target == null)
            return Vector2.Zero;
        bool pinned = PianyiDian != Vector3.Zero, offset = UIOffset != Vector3.Zero;
        Vector3 point;
        if (!pinned && !offset)
            point = target.GetPos("");
        else if (pinned && !offset)
            point = PianyiDian;
        else if (!pinned)
            point = target.GetPos("") + UIOffset;
        else
            return Vector2.Zero;
        return V3toV2(point);
    }

    /// <summary>A world point on the root rectangle, from its centre; <see cref="kOffScreen"/> when it is not in front of the main camera.</summary>
    public static Vector2 V3toV2(Vector3 point)
    {
        var root = UIManager.UIRootRectTransform;
        var camera = IsAlive(UCore.MainCamera) ? UCore.MainCamera : Camera.Main;
        if (!IsAlive(root) || camera == null)
            return kOffScreen;
        var r = root!.Rect;
        var s = camera.WorldToScreenPoint(point);
        if (!(s.Z > 0))
            return kOffScreen;
        // the camera's screen y runs down; the viewport's runs up
        float vx = s.X / camera.PixelWidth, vy = 1f - s.Y / camera.PixelHeight;
        return new Vector2(r.Width * vx - r.Width * 0.5f, r.Height * vy - r.Height * 0.5f);
    }

    /// <summary>The per-frame follow step, run by the interface animation manager for listed widgets.</summary>
    public virtual void ILateUpdate()
    {
        if (IsGetTarget && target != null && IsActiveAndEnabled)
            Transform.LocalPosition = new Vector3(Trans3DObjPos(), 0);
    }

    /// <summary>Loads the child panel "Data/bytes/" + <paramref name="path"/> + ".byte" into the widget; it closes with the widget's panel.</summary>
    public virtual PanelManagerPort AddItem(string path, bool isCache, bool active) => LoadItem(kLayoutFolder + path + kLayoutSuffix, isCache, active);

    /// <summary>
    /// Loads <paramref name="num"/> child panels of one layout, in order. Once a load fails the rest get facades
    /// without a panel and are not tried again (the same file would fail again).
    /// </summary>
    public virtual PanelManagerPort[] AddItem(string path, int num, bool isCache, bool active)
    {
        if (num <= 0)
            return [];
        if (num > kMaxItems)
        {
            ULogger.Warn("AddItem: {0} panels of {1} asked for, more than {2}; nothing is loaded", num, path, kMaxItems);
            return [];
        }
        string layout = kLayoutFolder + path + kLayoutSuffix;
        var ports = new PanelManagerPort[num];
        bool failed = false;
        for (int i = 0; i < num; i++)
        {
            ports[i] = failed ? new PanelManagerPort() : LoadItem(layout, isCache, active);
            failed |= ports[i].panelmanager == null;
        }
        return ports;
    }

    PanelManagerPort LoadItem(string layout, bool isCache, bool active)
    {
        var port = UILoader.LoadUIData(layout, active, Transform, isCache);
        if (port.panelmanager is { } child && IsAlive(child) && IsAlive(panelmanager))
        {
            panelmanager!.ChildPanel_List.Add(child);
            child.ParentPanel = panelmanager;
            child.SetSubCanvas_ParticleSortLayerID(panelmanager.SortLayerID);
        }
        return port;
    }

    /// <summary>Closes every child panel of the widget, from the last child to the first; other children stay.</summary>
    public virtual void RemoveAllChild()
    {
        if (IsDestroyed)
        {
            ULogger.Warn("{0}", "控件上transform为空");
            return;
        }
        for (int i = SceneObject.ChildCount - 1; i >= 0; i--)
            if (SceneObject.GetChild(i)?.GetComponent<PanelManager>() is { IsClose: false } p && IsAlive(p))
                p.ClosePanel();
    }

    /// <summary>
    /// After <paramref name="delayTime"/> milliseconds, fades every graphic here and below (active ones) to
    /// <paramref name="TargetValue"/> over <paramref name="Duration"/> seconds, ignoring the time scale; nothing
    /// when the widget is gone by then.
    /// </summary>
    public void PlayAlphaAnimation(float Duration, uint delayTime, float TargetValue)
    {
        graphics = [];
        UTimer.AddTimer(delayTime, 0, () =>
        {
            if (!IsAlive(this))
                return;
            graphics = SceneObject.GetComponentsInChildren<Graphic>(false).ToArray();
            foreach (var g in graphics)
                g.CrossFadeAlpha(TargetValue, Duration, true);
        });
    }

    /// <summary>Plays the animator state <paramref name="AniName"/> on layer 0; nothing without an animator.</summary>
    public void PlayAnimator(string AniName)
    {
        if (animator is { } a && !string.IsNullOrEmpty(AniName))
            a.Play(AniName, 0);
    }
}
