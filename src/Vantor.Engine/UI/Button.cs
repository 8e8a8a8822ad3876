using Vantor.Engine.Scene;

namespace Vantor.Engine.UI;

/// <summary>
/// A click target: the pointer pressed and released over its object's graphics (its own image, or a child's
/// such as its label), or a submit while it is selected, calls <see cref="OnClick"/> when the button is
/// interactable, enabled and active. Its state shows through the selectable transition.
/// </summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public ClickEvent OnClick { get; } = new();

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        OnClick.RemoveAllListeners();
    }

    public virtual void OnPointerClick(PointerEventData e) => Press();

    public virtual void OnSubmit(BaseEventData e) => Press();

    void Press()
    {
        if (IsInteractable() && IsActiveAndEnabled)
            OnClick.Invoke();
    }

    /// <summary>The selectable's settings; listeners are added at run time and stay with the original.</summary>
    protected internal override void CopyFrom(Component source, CloneMap map) => base.CopyFrom(source, map);
}
