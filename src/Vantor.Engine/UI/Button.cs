using Vantor.Engine.Core;
using Vantor.Engine.Scene;

namespace Vantor.Engine.UI;

/// <summary>
/// Listeners called in the order they were added. A listener that throws is logged and the others still run;
/// listeners added or removed while it runs take effect from the next call.
/// </summary>
public sealed class ClickEvent
{
    readonly List<Action> mListeners = [];

    public int Count => mListeners.Count;

    public void AddListener(Action listener) => mListeners.Add(listener);

    /// <summary>Removes the earliest registration of the listener; false when it was not there.</summary>
    public bool RemoveListener(Action listener) => mListeners.Remove(listener);

    public void RemoveAllListeners() => mListeners.Clear();

    public void Invoke()
    {
        if (mListeners.Count == 0)
            return;
        foreach (var l in mListeners.ToArray())
        {
            try
            {
                l();
            }
            catch (Exception e)
            {
                EngineLog.Exception("click listener", e);
            }
        }
    }
}

/// <summary>
/// A click target: the pointer pressed and released over its object's graphics (its own image, or a child's
/// such as its label) calls <see cref="OnClick"/>, when the button is interactable, enabled and active.
/// </summary>
public sealed class Button : Behaviour, IPointerClickHandler
{
    public ClickEvent OnClick { get; } = new();

    public bool Interactable { get; set; } = true;

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    protected override void OnWake() => RectTransform.Of(SceneObject);

    protected override void OnDestroyed() => OnClick.RemoveAllListeners();

    public void OnPointerClick(PointerEventData e)
    {
        if (Interactable && IsActiveAndEnabled)
            OnClick.Invoke();
    }

    /// <summary>The interactable switch; listeners are added at run time and stay with the original.</summary>
    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        Interactable = ((Button)source).Interactable;
    }
}
