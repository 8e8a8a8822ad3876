using Vantor.Engine.Scene;
using Vantor.Engine.UI;

namespace Vantor;

/// <summary>Pointer-event listener of a scene object; its handlers receive the object clicked.</summary>
public sealed class UEventTriggerListener : Behaviour, IPointerClickHandler
{
    /// <summary>The click handler; assigning replaces it, null clears it.</summary>
    public Action<SceneObject>? onClick;

    /// <summary>The listener of <paramref name="obj"/>, added when it has none.</summary>
    public static UEventTriggerListener Get(SceneObject obj)
        => obj.GetComponent<UEventTriggerListener>() ?? obj.AddComponent<UEventTriggerListener>();

    public void OnPointerClick(PointerEventData e) => onClick?.Invoke(SceneObject);
}
