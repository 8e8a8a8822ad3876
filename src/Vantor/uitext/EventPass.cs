using Vantor.Engine.Scene;
using Vantor.Engine.UI;
using Vantor.UI.UILuaBehaviour;

namespace Vantor.UI;

/// <summary>
/// Relays the pointer events of its object to one target widget (an object lying on top passing input to a
/// widget underneath). A click arrives at the target as a submit; the other events as themselves.
/// </summary>
public class EventPass : Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler,
    IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>The widget that receives the events; a layout or a script sets it.</summary>
    public ULuaUIBase? uiBase;

    // a target relaying back to this object would otherwise loop for ever
    bool mHanding;

    /// <summary>
    /// Runs one event kind on the target widget's object alone (every handler of that kind there, no bubbling);
    /// nothing when the target or its object is gone.
    /// </summary>
    internal static void Execute<T>(ULuaUIBase target, BaseEventData e, EventFunction<T> kind) where T : class
    {
        if (IsAlive(target) && target.SceneObject is { } obj && !InterfaceEvents.IsGone(obj))
            InterfaceEvents.Execute(obj, e, kind);
    }

    void Pass<T>(BaseEventData e, EventFunction<T> kind) where T : class
    {
        if (mHanding || !IsAlive(uiBase))
            return;
        mHanding = true;
        try
        {
            Execute(uiBase!, e, kind);
        }
        finally
        {
            mHanding = false;
        }
    }

    public void OnPointerClick(PointerEventData e) => Pass(e, InterfaceEvents.Submit);

    public void OnPointerDown(PointerEventData e) => Pass(e, InterfaceEvents.PointerDown);

    public void OnPointerUp(PointerEventData e) => Pass(e, InterfaceEvents.PointerUp);

    public void OnPointerEnter(PointerEventData e) => Pass(e, InterfaceEvents.PointerEnter);

    public void OnPointerExit(PointerEventData e) => Pass(e, InterfaceEvents.PointerExit);

    public void OnBeginDrag(PointerEventData e) => Pass(e, InterfaceEvents.BeginDrag);

    public void OnDrag(PointerEventData e) => Pass(e, InterfaceEvents.Drag);

    public void OnEndDrag(PointerEventData e) => Pass(e, InterfaceEvents.EndDrag);

    protected override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        uiBase = map.Map(((EventPass)source).uiBase);
    }
}
