using System.Runtime.InteropServices;

namespace Vantor.FreeType;

/// <summary>
/// The rasteriser's record of one glyph: ten 32-bit integers in this order, no padding, pixels at the size
/// asked. The bitmap is <see cref="width"/> × <see cref="height"/>, the outline included when there is one.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct FreeTypeGlyph
{
    public int code;
    public int bearing;
    public int advance;
    public int minX;
    public int maxX;
    public int minY;
    public int maxY;
    public int width;
    public int height;
    public int bpp;
}
