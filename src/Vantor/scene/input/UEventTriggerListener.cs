using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;

namespace Vantor;

/// <summary>
/// Forwards an interface element's pointer, selection and drag events to its handler fields, each called with
/// the listener's own scene object (the drag also with the pointer delta). These nine events no longer reach
/// the base trigger's entries; the others keep the base behaviour.
/// </summary>
public sealed class UEventTriggerListener : EventTrigger
{
    public delegate void VoidDelegate(SceneObject go);

    public delegate void Vec2Delegate(SceneObject go, Vector2 delta);

    public VoidDelegate? onClick;
    public VoidDelegate? onDown;
    public VoidDelegate? onEnter;
    public VoidDelegate? onExit;
    public VoidDelegate? onUp;
    public VoidDelegate? onSelect;
    public VoidDelegate? onUpdateSelect;
    public Vec2Delegate? onDrag;
    public VoidDelegate? onDragOut;

    /// <summary>The listener of <paramref name="go"/>, added when it has none; none (with a warning) for no object.</summary>
    public static UEventTriggerListener? Get(SceneObject? go)
    {
        if (!go.IsAlive())
        {
            ULogger.Warn("UEventTriggerListener go is null");
            return null;
        }
        return go!.GetComponent<UEventTriggerListener>() ?? go.AddComponent<UEventTriggerListener>();
    }

    public override void OnPointerClick(PointerEventData e) => onClick?.Invoke(SceneObject);

    public override void OnPointerDown(PointerEventData e) => onDown?.Invoke(SceneObject);

    public override void OnPointerEnter(PointerEventData e) => onEnter?.Invoke(SceneObject);

    public override void OnPointerExit(PointerEventData e) => onExit?.Invoke(SceneObject);

    public override void OnPointerUp(PointerEventData e) => onUp?.Invoke(SceneObject);

    public override void OnSelect(BaseEventData e) => onSelect?.Invoke(SceneObject);

    public override void OnUpdateSelected(BaseEventData e) => onUpdateSelect?.Invoke(SceneObject);

    public override void OnDrag(PointerEventData e) => onDrag?.Invoke(SceneObject, e.Delta);

    public override void OnEndDrag(PointerEventData e) => onDragOut?.Invoke(SceneObject);
}
