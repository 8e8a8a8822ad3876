using Vantor.Engine.Rendering;

namespace Vantor.UI;

/// <summary>The nine-slice border of a sprite in pixels, with sampling settings that are carried and not applied.</summary>
public sealed class SpriteData
{
    /// <summary>Left border.</summary>
    public float x;

    /// <summary>Bottom border.</summary>
    public float y;

    /// <summary>Right border.</summary>
    public float z;

    /// <summary>Top border.</summary>
    public float w;

    public TextureWrapMode wrapmode = TextureWrapMode.Clamp;
    public TextureFilterMode filtermode = TextureFilterMode.Bilinear;
}
