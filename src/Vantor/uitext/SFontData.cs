using Vantor.Engine.Core;
using Vantor.Engine.UI;

namespace Vantor.FreeType;

/// <summary>
/// The key of a glyph packer: style, size and outline. Equal only when all four fields are, the outline colour
/// component by component exactly, even when there is no outline.
/// </summary>
public struct SFontData : IEquatable<SFontData>
{
    public FontStyle FontStyle;
    public int size;

    /// <summary>Outline width in pixels; 0 or less is none.</summary>
    public int outlinesize;
    public Color outlineColor;

    public SFontData(FontStyle style, int size, int outlinesize, Color outlineColor)
    {
        FontStyle = style;
        this.size = size;
        this.outlinesize = outlinesize;
        this.outlineColor = outlineColor;
    }

    public readonly bool Equals(SFontData other) =>
        FontStyle == other.FontStyle && size == other.size && outlinesize == other.outlinesize && outlineColor.Equals(other.outlineColor);

    public override readonly bool Equals(object? obj) => obj is SFontData other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(FontStyle, size, outlinesize, outlineColor);

    public static bool operator ==(SFontData a, SFontData b) => a.Equals(b);

    public static bool operator !=(SFontData a, SFontData b) => !a.Equals(b);

    public override readonly string ToString() => FontStyle + " " + size + " outline " + outlinesize + " " + outlineColor;
}
