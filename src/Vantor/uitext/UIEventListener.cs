using System.Numerics;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;
using Vantor.UI.UILuaBehaviour;

namespace Vantor.UI;

/// <summary>
/// The pointer-event hub of a graphic widget: it raises the scripts' callbacks (one per event) and may hand each
/// event on to a guide target before or after its own callback, feed drags to the scroll view it sits in, and
/// move a follower under the pointer while dragged. Enter and exit only raise their callbacks. Main thread only.
/// </summary>
public class UIEventListener : Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerEnterHandler, IPointerExitHandler,
    IPointerUpHandler, IBeginDragHandler, IEndDragHandler, IDragHandler
{
    /// <summary>Guide target: every handled event but enter and exit is handed on to it.</summary>
    public ULuaUIBase? uiBase;

    public Action? onClick;
    public Action? onDown;
    public Action? onEnter;
    public Action? onExit;
    public Action? onUp;

    /// <summary>Cleared with the others; no event raises it.</summary>
    public Action? onSelect;

    /// <summary>Cleared with the others; no event raises it.</summary>
    public Action? onUpdateSelect;

    /// <summary>Raised when a drag begins.</summary>
    public Action? onDragIn;

    /// <summary>Raised on each drag step with the pointer's movement (screen pixels).</summary>
    public Action<Vector2>? onDrag;

    /// <summary>Raised when a drag ends.</summary>
    public Action? onDragOut;

    /// <summary>The first scroll view at or above the listener when it was made.</summary>
    public ScrollRect? ScrollRectParent;

    /// <summary>A widget that follows the pointer while this one is dragged.</summary>
    public ULuaUIBase? DragUIBase;

    /// <summary>Drags also go to <see cref="ScrollRectParent"/>.</summary>
    public bool ParentScrollDrag = true;

    /// <summary>The guide target gets an event before (true) or after (false) this listener's callback.</summary>
    public bool EventPassBeforeClick = true;

    // set while this listener hands an event on: a chain of targets leading back here would never end
    bool mHanding;

    /// <summary>The listener on <paramref name="go"/>, added when there is none; null (warned) for a missing object.</summary>
    public static UIEventListener? Get(SceneObject? go)
    {
        if (!IsAlive(go))
        {
            ULogger.Warn("{0}", "添加的对象gameobject为空");
            return null;
        }
        return go!.GetComponent<UIEventListener>() ?? go.AddComponent<UIEventListener>();
    }

    protected override void OnWake()
    {
        for (var o = SceneObject; o != null; o = o.Parent)
            if (o.GetComponent<ScrollRect>() is { IsDestroyed: false } s)
            {
                ScrollRectParent = s;
                return;
            }
    }

    /// <summary>Empties the ten callback slots; the target, the follower and the flags stay.</summary>
    public void ClearEvent()
    {
        onClick = onDown = onEnter = onExit = onUp = onSelect = onUpdateSelect = onDragIn = onDragOut = null;
        onDrag = null;
    }

    public void OnPointerDown(PointerEventData e) => Handle(e, InterfaceEvents.PointerDown, onDown, "down");

    public void OnPointerUp(PointerEventData e) => Handle(e, InterfaceEvents.PointerUp, onUp, "up");

    public void OnPointerClick(PointerEventData e) => Handle(e, InterfaceEvents.PointerClick, onClick, "click");

    public void OnPointerEnter(PointerEventData e) => UResCallback.Call(onEnter, "pointer enter");

    public void OnPointerExit(PointerEventData e) => UResCallback.Call(onExit, "pointer exit");

    public void OnBeginDrag(PointerEventData e)
    {
        if (Begin(e, InterfaceEvents.BeginDrag))
            return;
        if (Scroll is { } s)
            s.OnBeginDrag(e);
        UResCallback.Call(onDragIn, "drag in");
        End(e, InterfaceEvents.BeginDrag);
    }

    public void OnDrag(PointerEventData e)
    {
        if (Begin(e, InterfaceEvents.Drag))
            return;
        if (Scroll is { } s)
            s.OnDrag(e);
        UResCallback.Call(onDrag, e.Delta, "drag");
        if (IsAlive(DragUIBase))
            DragUIBase!.SetPosition(FollowerPosition(e.Position));
        End(e, InterfaceEvents.Drag);
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (Begin(e, InterfaceEvents.EndDrag))
            return;
        if (Scroll is { } s)
            s.OnEndDrag(e);
        UResCallback.Call(onDragOut, "drag out");
        End(e, InterfaceEvents.EndDrag);
    }

    ScrollRect? Scroll => ParentScrollDrag && IsAlive(ScrollRectParent) ? ScrollRectParent : null;

    void Handle<T>(PointerEventData e, EventFunction<T> kind, Action? own, string what) where T : class
    {
        if (Begin(e, kind))
            return;
        UResCallback.Call(own, what);
        End(e, kind);
    }

    /// <summary>The first step: the event handed on before the callback. True when this listener is already handing one on.</summary>
    bool Begin<T>(PointerEventData e, EventFunction<T> kind) where T : class
    {
        if (mHanding)
            return true;
        if (EventPassBeforeClick)
            HandOn(e, kind);
        return false;
    }

    void End<T>(PointerEventData e, EventFunction<T> kind) where T : class
    {
        if (!EventPassBeforeClick)
            HandOn(e, kind);
    }

    void HandOn<T>(PointerEventData e, EventFunction<T> kind) where T : class
    {
        if (!IsAlive(uiBase))
            return;
        mHanding = true;
        try
        {
            EventPass.Execute(uiBase!, e, kind);
        }
        finally
        {
            mHanding = false;
        }
    }

    /// <summary>
    /// A screen pixel (y down) as a position from the interface root's centre: the root-unit point (y up) minus
    /// half the root's size.
    /// </summary>
    internal Vector2 FollowerPosition(Vector2 screen)
    {
        float h = Host.Renderer.ScreenHeight;
        var view = UIManager.ScreenToViewPoint(new Vector2(screen.X, h - screen.Y));
        return view - UIManager.GetUIRootSize() * 0.5f;
    }

    /// <summary>A copy keeps its target, follower and flags (led into the copy); callbacks are the scripts' and start empty.</summary>
    protected override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (UIEventListener)source;
        uiBase = map.Map(s.uiBase);
        DragUIBase = map.Map(s.DragUIBase);
        ScrollRectParent = map.Map(s.ScrollRectParent);
        ParentScrollDrag = s.ParentScrollDrag;
        EventPassBeforeClick = s.EventPassBeforeClick;
    }
}
