using System.Numerics;
using Vantor.Engine.Core;

namespace Vantor.Engine.Rendering;

/// <summary>A rectangle of a texture drawn as one image; the interface's images are sprites.</summary>
public sealed class Sprite : EngineObject
{
    public Sprite(string name, Texture texture, RectF rect) : base(name)
    {
        Texture = texture;
        Rect = rect;
    }

    public Texture Texture { get; }

    /// <summary>The part of the texture, in texture pixels.</summary>
    public RectF Rect { get; }

    /// <summary>Fractions of the rectangle from the left and the bottom; kept as atlases record it.</summary>
    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);

    public float PixelsPerUnit { get; init; } = 100f;

    /// <summary>Left, bottom, right, top border in pixels (kept for sliced drawing; images stretch the whole region).</summary>
    public Vector4 Border { get; init; }
}
