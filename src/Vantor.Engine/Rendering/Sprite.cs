using System.Numerics;
using Vantor.Engine.Core;

namespace Vantor.Engine.Rendering;

/// <summary>
/// A rectangle of a texture drawn as one image; the interface's images are sprites. The rectangle is stored as
/// atlases record it: texture pixels with x from the left edge and y from the bottom edge.
/// </summary>
public sealed class Sprite : EngineObject
{
    bool mWarned;

    public Sprite(string name, Texture texture, RectF rect) : base(name)
    {
        Texture = texture;
        Rect = rect;
    }

    public Texture Texture { get; }

    /// <summary>The part of the texture, in texture pixels from its lower-left corner.</summary>
    public RectF Rect { get; }

    /// <summary>Fractions of the rectangle from the left and the bottom; kept as atlases record it.</summary>
    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);

    public float PixelsPerUnit { get; init; } = 100f;

    /// <summary>Left, bottom, right, top border in pixels, for sliced drawing.</summary>
    public Vector4 Border { get; init; }

    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>Ends the sprite; its texture stays (it belongs to whoever loaded it). Graphics showing it draw nothing.</summary>
    public void Destroy() => MarkDestroyed();

    /// <summary>The rectangle as texture coordinates: (left, bottom) and (right, top), 0..1 from the lower left.</summary>
    public (Vector2 Min, Vector2 Max) UV => Texture.Width <= 0 || Texture.Height <= 0
        ? (Vector2.Zero, Vector2.One)
        : (new Vector2(Rect.X / Texture.Width, Rect.Y / Texture.Height),
            new Vector2((Rect.X + Rect.Width) / Texture.Width, (Rect.Y + Rect.Height) / Texture.Height));

    /// <summary>The rectangle in the top-left-origin pixels the backend's texture draw takes; the one place the two are converted.</summary>
    public RectF TopLeftSourceRect => new(Rect.X, Texture.Height - Rect.Y - Rect.Height, Rect.Width, Rect.Height);

    /// <summary>
    /// Whether the sprite can be drawn: alive, its texture alive, the rectangle finite, not empty and inside the
    /// texture. The first failure of a sprite is reported once.
    /// </summary>
    public bool IsUsable
    {
        get
        {
            if (IsDestroyed || Texture.IsDestroyed)
                return false;
            var r = Rect;
            bool ok = float.IsFinite(r.X) && float.IsFinite(r.Y) && float.IsFinite(r.Width) && float.IsFinite(r.Height)
                      && r.Width > 0 && r.Height > 0 && r.X >= 0 && r.Y >= 0
                      && (Texture.Width <= 0 || r.X + r.Width <= Texture.Width + 0.01f)
                      && (Texture.Height <= 0 || r.Y + r.Height <= Texture.Height + 0.01f)
                      && Border.X >= 0 && Border.Y >= 0 && Border.Z >= 0 && Border.W >= 0;
            if (!ok && !mWarned)
            {
                mWarned = true;
                EngineLog.Warning("sprite " + Name + ": rectangle " + r + " (border " + Border + ") does not fit its "
                                  + Texture.Width + "x" + Texture.Height + " texture; not drawn");
            }
            return ok;
        }
    }
}
