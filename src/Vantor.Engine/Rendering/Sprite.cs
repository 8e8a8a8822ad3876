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
}
