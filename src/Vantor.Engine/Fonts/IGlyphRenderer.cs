namespace Vantor.Engine.Fonts;

/// <summary>
/// One glyph's 8-bit coverage: <see cref="Width"/> × <see cref="Height"/> bytes in rows from the top down.
/// <see cref="Left"/> is the bitmap's left edge right of the pen, <see cref="Top"/> its top edge above the
/// baseline, <see cref="Advance"/> the pen movement; all in pixels.
/// </summary>
public sealed record GlyphCoverage(int Width, int Height, int Left, int Top, int Advance, byte[] Pixels)
{
    public static GlyphCoverage Blank(int advance) => new(0, 0, 0, 0, advance, []);

    public bool IsBlank => Array.TrueForAll(Pixels, p => p == 0);
}

/// <summary>
/// The seam to the backend's TrueType renderer: one code point of a checked font at a raster size (the
/// ascender-to-descender height in pixels). Implementations render on the processor, need no window and keep
/// no state between calls.
/// </summary>
public interface IGlyphRenderer
{
    /// <summary>The coverage; null when the backend failed (the caller logs it).</summary>
    GlyphCoverage? Render(FontFace face, int codepoint, int rasterSize);
}
