using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;

namespace Vantor.Engine.UI;

/// <summary>
/// A rectangle of colour, or a sprite (or a whole texture) tinted by the colour, stretched over the object's
/// rectangle. A sprite that was destroyed, or whose texture was unloaded, draws nothing.
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }

    /// <summary>The whole texture; used when no sprite is set.</summary>
    public Texture? Texture { get; set; }

    protected override void Draw(IRenderBackend backend, RectF screenRect, Vector2 pixelScale)
    {
        if (Sprite is { } s)
        {
            if (!s.IsDestroyed && !s.Texture.IsDestroyed)
                backend.DrawTexture(s.Texture, s.Rect, screenRect, Color);
            return;
        }
        if (Texture is { } t)
        {
            if (!t.IsDestroyed)
                backend.DrawTexture(t, screenRect, Color);
            return;
        }
        backend.DrawRect(screenRect, Color);
    }
}
