using Vantor.Engine.Core;
using Vantor.Engine.Scene;

namespace Vantor.Engine.UI;

/// <summary>The interface events an <see cref="EventTrigger"/> can hold entries for.</summary>
public enum EventTriggerType
{
    PointerEnter = 0,
    PointerExit = 1,
    PointerDown = 2,
    PointerUp = 3,
    PointerClick = 4,
    Drag = 5,
    Select = 6,
    UpdateSelected = 7,
    EndDrag = 8,
    InitializePotentialDrag = 9,
    BeginDrag = 10,
    Submit = 11,
    Deselect = 12,
}

/// <summary>
/// Receives every interface event and runs the entries registered for its kind, in the order they were added.
/// A derived component may take an event over by overriding its handler. A throwing entry is logged. The
/// wheel is not taken, so it still reaches a scroll view behind a trigger.
/// </summary>
public class EventTrigger : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, ISelectHandler, IDeselectHandler, IUpdateSelectedHandler, IInitializePotentialDragHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, ISubmitHandler
{
    readonly List<(EventTriggerType Type, Action<BaseEventData> Callback)> mEntries = new();

    public int EntryCount => mEntries.Count;

    public void AddEntry(EventTriggerType type, Action<BaseEventData> callback) => mEntries.Add((type, callback));

    /// <summary>Removes the earliest matching entry; false when there was none.</summary>
    public bool RemoveEntry(EventTriggerType type, Action<BaseEventData> callback) => mEntries.Remove((type, callback));

    public void ClearEntries() => mEntries.Clear();

    public virtual void OnPointerEnter(PointerEventData e) => Run(EventTriggerType.PointerEnter, e);

    public virtual void OnPointerExit(PointerEventData e) => Run(EventTriggerType.PointerExit, e);

    public virtual void OnPointerDown(PointerEventData e) => Run(EventTriggerType.PointerDown, e);

    public virtual void OnPointerUp(PointerEventData e) => Run(EventTriggerType.PointerUp, e);

    public virtual void OnPointerClick(PointerEventData e) => Run(EventTriggerType.PointerClick, e);

    public virtual void OnSelect(BaseEventData e) => Run(EventTriggerType.Select, e);

    public virtual void OnUpdateSelected(BaseEventData e) => Run(EventTriggerType.UpdateSelected, e);

    public virtual void OnDeselect(BaseEventData e) => Run(EventTriggerType.Deselect, e);

    public virtual void OnInitializePotentialDrag(PointerEventData e) => Run(EventTriggerType.InitializePotentialDrag, e);

    public virtual void OnBeginDrag(PointerEventData e) => Run(EventTriggerType.BeginDrag, e);

    public virtual void OnDrag(PointerEventData e) => Run(EventTriggerType.Drag, e);

    public virtual void OnEndDrag(PointerEventData e) => Run(EventTriggerType.EndDrag, e);

    public virtual void OnSubmit(BaseEventData e) => Run(EventTriggerType.Submit, e);

    protected void Run(EventTriggerType type, BaseEventData e)
    {
        if (mEntries.Count == 0)
            return;
        foreach (var (t, callback) in mEntries.ToArray())
        {
            if (t != type)
                continue;
            try
            {
                callback(e);
            }
            catch (Exception ex)
            {
                EngineLog.Exception("event trigger entry " + type, ex);
            }
        }
    }
}
