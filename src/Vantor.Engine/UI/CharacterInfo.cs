using System.Numerics;

namespace Vantor.Engine.UI;

/// <summary>
/// One character of a glyph atlas as text drawing reads it, in pixels from the pen position on the baseline.
/// <see cref="Bearing"/> and <see cref="MinX"/> are one value; setting <see cref="GlyphWidth"/> or
/// <see cref="GlyphHeight"/> moves <see cref="MaxX"/> or <see cref="MaxY"/> from the minimum. The texture
/// corners are the glyph's, in texture coordinates from the lower left.
/// </summary>
public struct CharacterInfo
{
    public int Index;
    public int Advance;
    public int Size;
    public FontStyle Style;
    public int MinX;
    public int MaxX;
    public int MinY;
    public int MaxY;
    public Vector2 UVBottomLeft;
    public Vector2 UVBottomRight;
    public Vector2 UVTopLeft;
    public Vector2 UVTopRight;

    public int Bearing
    {
        readonly get => MinX;
        set => MinX = value;
    }

    public int GlyphWidth
    {
        readonly get => MaxX - MinX;
        set => MaxX = MinX + value;
    }

    public int GlyphHeight
    {
        readonly get => MaxY - MinY;
        set => MaxY = MinY + value;
    }
}
