using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;

namespace Vantor.Engine.UI;

/// <summary>
/// A region of a texture drawn by an <see cref="Image"/>: the rectangle in texture pixels (origin top left),
/// with the pivot, pixels per unit and border that atlases record for it.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, RectF rect, Vector2? pivot = null, float pixelsPerUnit = 100f, Vector4 border = default, string? name = null)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
        Name = name ?? texture.Name;
    }

    /// <summary>A sprite over the whole texture.</summary>
    public static Sprite Whole(Texture texture, string? name = null) => new(texture, new RectF(0, 0, texture.Width, texture.Height), name: name);

    public Texture Texture { get; }

    public RectF Rect { get; }

    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Left, bottom, right, top border in pixels (kept for sliced drawing; images draw the region stretched).</summary>
    public Vector4 Border { get; }

    public string Name { get; set; }
}
