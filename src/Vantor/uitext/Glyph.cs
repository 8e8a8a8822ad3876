using Vantor.Engine.Core;

namespace Vantor.FreeType;

/// <summary>A glyph on its way into an atlas cell: the rasteriser's record and the cell's texture rectangle.</summary>
public struct Glyph
{
    public int index;
    public FreeTypeGlyph ftGlyph;

    /// <summary>The glyph's texture rectangle in the atlas, filled when its cell is chosen.</summary>
    public RectF uv;
}
