namespace Vantor.Engine.Fonts;

/// <summary>What <see cref="GlyphRasterizer.Rasterize"/> answers.</summary>
public enum GlyphResult
{
    Rendered = 0,

    /// <summary>The font has no glyph for the code point.</summary>
    Missing = 1,

    /// <summary>The request or the backend failed; <see cref="GlyphRasterizer.LastError"/> says why.</summary>
    Failed = 2,
}

/// <summary>
/// Glyphs at an em size in pixels, with our bold, italic and outline (<see cref="GlyphStyle"/>), over a
/// backend renderer that only knows the ascender-to-descender size. A code point is missing when the font's
/// character map has no glyph for it; a glyph that covers no pixel (a space) comes back 0 × 0 with its
/// advance.
/// </summary>
public sealed class GlyphRasterizer(IGlyphRenderer renderer)
{
    /// <summary>Largest em size and outline accepted; beyond them a request is refused, not rendered.</summary>
    public const int kMaxEmSize = 1024;
    public const int kMaxOutline = 256;

    public IGlyphRenderer Renderer { get; } = renderer;

    /// <summary>Why the last request failed.</summary>
    public string LastError { get; private set; } = "";

    /// <summary>
    /// One glyph: one byte per pixel without outline, two (glyph, outline) with one; rows from the top down.
    /// </summary>
    public GlyphResult Rasterize(FontFace face, int codepoint, int emSize, int outline, bool bold, bool italic, out GlyphCoverage? glyph)
    {
        glyph = null;
        if (emSize < 1 || emSize > kMaxEmSize || outline > kMaxOutline)
            return Fail("size " + emSize + " with outline " + outline + " is outside 1.." + kMaxEmSize + " and 0.." + kMaxOutline);
        int index = face.GlyphIndex(codepoint);
        if (index == 0)
            return GlyphResult.Missing;
        int raster = face.RasterSizeForEm(emSize);
        GlyphCoverage? c;
        try
        {
            c = Renderer.Render(face, codepoint, raster);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return Fail("the renderer threw " + e.GetType().Name + ": " + e.Message);
        }
        if (c == null)
            return Fail("the renderer gave nothing for code point " + codepoint + " at size " + raster);
        if (c.Width < 0 || c.Height < 0 || c.Pixels.Length < (long)c.Width * c.Height)
            return Fail("the renderer gave a " + c.Width + "x" + c.Height + " bitmap of " + c.Pixels.Length + " bytes");
        if (c.IsBlank || c.Width == 0 || c.Height == 0)
            c = GlyphCoverage.Blank(c.Advance > 0 ? c.Advance : face.AdvanceForRasterSize(index, raster));
        if (bold)
            c = GlyphStyle.Bold(c, emSize);
        if (italic)
            c = GlyphStyle.Italic(c);
        if (outline > 0)
            c = GlyphStyle.Outline(c, outline);
        glyph = c;
        return GlyphResult.Rendered;
    }

    GlyphResult Fail(string why)
    {
        LastError = why;
        return GlyphResult.Failed;
    }
}
