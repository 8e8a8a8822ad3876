using Vantor.Engine.Scene;

namespace Vantor.Engine.UI;

/// <summary>
/// Clips the graphics below its object (not the object's own) to its rectangle on the screen, and the pointer
/// likewise: outside the rectangle they are neither drawn nor hit. Nested masks clip to the overlap of their
/// rectangles. A rotated mask clips to the screen box around it. World-space canvases are not clipped.
/// </summary>
public sealed class RectMask : Behaviour
{
    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    protected override void OnWake() => RectTransform.Of(SceneObject);
}
