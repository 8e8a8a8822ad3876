using Vantor.Engine.Core;
using Vantor.Engine.Scene;

namespace Vantor.Engine.UI;

/// <summary>Calls one handler kind on one handler with the event.</summary>
public delegate void EventFunction<in T>(T handler, BaseEventData data) where T : class;

/// <summary>
/// Sends interface events by kind. <see cref="Execute{T}"/> runs every usable handler of a kind on exactly one
/// object (nothing bubbles); <see cref="ExecuteHierarchy{T}"/> runs them on the nearest object at or above the
/// start that has one. A handler that throws is logged and the others still run; an object that is destroyed
/// (or queued for destruction) gets nothing more, also when a handler destroys it during the call.
/// </summary>
public static class InterfaceEvents
{
    public static readonly EventFunction<IPointerEnterHandler> PointerEnter = static (h, e) => h.OnPointerEnter(Pointer(e));
    public static readonly EventFunction<IPointerExitHandler> PointerExit = static (h, e) => h.OnPointerExit(Pointer(e));
    public static readonly EventFunction<IPointerDownHandler> PointerDown = static (h, e) => h.OnPointerDown(Pointer(e));
    public static readonly EventFunction<IPointerUpHandler> PointerUp = static (h, e) => h.OnPointerUp(Pointer(e));
    public static readonly EventFunction<IPointerClickHandler> PointerClick = static (h, e) => h.OnPointerClick(Pointer(e));
    public static readonly EventFunction<ISelectHandler> Select = static (h, e) => h.OnSelect(e);
    public static readonly EventFunction<IDeselectHandler> Deselect = static (h, e) => h.OnDeselect(e);
    public static readonly EventFunction<IUpdateSelectedHandler> UpdateSelected = static (h, e) => h.OnUpdateSelected(e);

    public static readonly EventFunction<IInitializePotentialDragHandler> InitializePotentialDrag =
        static (h, e) => h.OnInitializePotentialDrag(Pointer(e));

    public static readonly EventFunction<IBeginDragHandler> BeginDrag = static (h, e) => h.OnBeginDrag(Pointer(e));
    public static readonly EventFunction<IDragHandler> Drag = static (h, e) => h.OnDrag(Pointer(e));
    public static readonly EventFunction<IEndDragHandler> EndDrag = static (h, e) => h.OnEndDrag(Pointer(e));
    public static readonly EventFunction<IScrollHandler> Scroll = static (h, e) => h.OnScroll(Pointer(e));
    public static readonly EventFunction<ISubmitHandler> Submit = static (h, e) => h.OnSubmit(e);

    [ThreadStatic] static List<Component>? sScratch;

    static PointerEventData Pointer(BaseEventData e) =>
        e as PointerEventData ?? throw new ArgumentException("a pointer event needs pointer event data", nameof(e));

    /// <summary>
    /// Runs every usable handler of kind <typeparamref name="T"/> on <paramref name="target"/> only, in component
    /// order; true when at least one ran.
    /// </summary>
    public static bool Execute<T>(SceneObject? target, BaseEventData data, EventFunction<T> function) where T : class
    {
        if (target == null || IsGone(target) || data == null || function == null)
            return false;
        var list = sScratch ??= new List<Component>();
        int start = list.Count;
        // handlers may add or remove components; the ones present at the start are asked
        foreach (var c in target.Components)
            if (c is T)
                list.Add(c);
        bool ran = false;
        try
        {
            for (int i = start; i < list.Count; i++)
            {
                var c = list[i];
                if (IsGone(target))
                    break;
                if (!Usable(c))
                    continue;
                ran = true;
                try
                {
                    function((T)(object)c, data);
                }
                catch (Exception e)
                {
                    EngineLog.Exception("interface event " + typeof(T).Name + " of " + c, e);
                }
            }
        }
        finally
        {
            list.RemoveRange(start, list.Count - start);
        }
        return ran;
    }

    /// <summary>Runs the kind on the nearest object at or above <paramref name="start"/> that handles it; that object, or null.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? start, BaseEventData data, EventFunction<T> function) where T : class
    {
        var target = GetEventHandler<T>(start);
        if (target == null)
            return null;
        Execute(target, data, function);
        return target;
    }

    /// <summary>The nearest object at or above <paramref name="start"/> with a usable handler of the kind, or null.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? start) where T : class
    {
        for (var o = start; o != null; o = o.Parent)
            if (CanHandle<T>(o))
                return o;
        return null;
    }

    /// <summary>Whether <paramref name="obj"/> itself has a usable handler of the kind.</summary>
    public static bool CanHandle<T>(SceneObject? obj) where T : class
    {
        if (obj == null || IsGone(obj))
            return false;
        foreach (var c in obj.Components)
            if (c is T && Usable(c))
                return true;
        return false;
    }

    /// <summary>Destroyed, or queued for destruction at the end of the frame, itself or through an ancestor.</summary>
    public static bool IsGone(SceneObject? obj)
    {
        for (var o = obj; o != null; o = o.Parent)
            if (o.IsDestroyed || o.IsPendingDestroy)
                return true;
        return obj == null;
    }

    static bool Usable(Component c) =>
        !c.IsDestroyed && (c is Behaviour b ? b.IsActiveAndEnabled : c.SceneObject.ActiveInHierarchy);
}
