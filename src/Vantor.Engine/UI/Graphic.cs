using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;

namespace Vantor.Engine.UI;

/// <summary>
/// Something the interface pass draws inside its object's rectangle. With <see cref="RaycastTarget"/> on it
/// also catches the pointer (whatever its colour's alpha), hiding whatever is drawn below it.
/// </summary>
public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;

    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    /// <summary>The nearest canvas at or above this object, or null.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var o = SceneObject; o != null; o = o.Parent)
                if (o.GetComponent<Canvas>() is { } c)
                    return c;
            return null;
        }
    }

    protected override void OnWake() => RectTransform.Of(SceneObject);

    /// <summary>Draws into <paramref name="screenRect"/>; <paramref name="pixelScale"/> is screen pixels per local unit (x, y).</summary>
    protected abstract void Draw(IRenderBackend backend, RectF screenRect, Vector2 pixelScale);

    internal void CallDraw(IRenderBackend backend, RectF screenRect, Vector2 pixelScale) => Draw(backend, screenRect, pixelScale);
}
