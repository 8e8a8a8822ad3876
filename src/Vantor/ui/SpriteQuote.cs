using Vantor.Engine.Rendering;

namespace Vantor.UI;

/// <summary>A counted reference to a sprite shared between panels.</summary>
public class SpriteQuote
{
    /// <summary>The sprite; null when the first request came without a texture.</summary>
    public Sprite? sprite;

    /// <summary>Number of users.</summary>
    public int index;

    /// <summary>The key the sprite is shared under.</summary>
    public string path = string.Empty;
}
