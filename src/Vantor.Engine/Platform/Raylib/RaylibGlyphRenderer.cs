using Raylib_cs;
using Vantor.Engine.Fonts;
using RL = Raylib_cs.Raylib;

namespace Vantor.Engine.Platform.Raylib;

/// <summary>
/// Glyphs from Raylib's own TrueType rasteriser: one code point per call into an 8-bit coverage image on the
/// processor, no window needed. The rasteriser reads the font bytes during the call only.
/// </summary>
public sealed unsafe class RaylibGlyphRenderer : IGlyphRenderer
{
    public GlyphCoverage? Render(FontFace face, int codepoint, int rasterSize)
    {
        var data = face.Data.Span;
        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
            glyphs = RL.LoadFontData(bytes, data.Length, rasterSize, &codepoint, 1, FontType.Default);
        if (glyphs == null)
            return null;
        try
        {
            var g = glyphs[0];
            int w = g.Image.Width, h = g.Image.Height;
            if (g.Image.Data == null || w <= 0 || h <= 0)
                return GlyphCoverage.Blank(g.AdvanceX);
            var pixels = new byte[w * h];
            new ReadOnlySpan<byte>(g.Image.Data, pixels.Length).CopyTo(pixels);
            // Raylib measures the bitmap's top down from the line's top, where the baseline lies ascender × scale below
            return new GlyphCoverage(w, h, g.OffsetX, face.BaselineForRasterSize(rasterSize) - g.OffsetY, g.AdvanceX, pixels);
        }
        finally
        {
            RL.UnloadFontData(glyphs, 1);
        }
    }

    /// <summary>
    /// Raylib's whole-font path for the same code points: every glyph rendered in one call and packed into one
    /// image. Answers the image's byte count; a yardstick for our per-glyph atlases.
    /// </summary>
    public static int PackAtlasAtOnce(FontFace face, int rasterSize, int[] codepoints)
    {
        var glyphs = LoadGlyphs(face, rasterSize, codepoints, out var recs, out var atlas);
        if (glyphs == null)
            return 0;
        int size = atlas.Width * atlas.Height;
        RL.UnloadImage(atlas);
        RL.MemFree(recs);
        RL.UnloadFontData(glyphs, codepoints.Length);
        return size;
    }

    /// <summary>
    /// Raylib's own font load of a file for the code points (every glyph rendered, packed into one image and that
    /// uploaded as one texture), unloaded at once; answers the glyphs loaded. Needs the window; a yardstick for
    /// our per-glyph atlases.
    /// </summary>
    public static int LoadFontExOnce(string path, int rasterSize, int[] codepoints)
    {
        var font = RL.LoadFontEx(path, rasterSize, codepoints, codepoints.Length);
        int n = font.GlyphCount;
        RL.UnloadFont(font);
        return n;
    }

    /// <summary>Every glyph of the code points rendered and packed into one atlas image with its rectangles; null when the font gives none.</summary>
    internal static GlyphInfo* LoadGlyphs(FontFace face, int rasterSize, int[] codepoints, out Rectangle* recs, out Image atlas)
    {
        var data = face.Data.Span;
        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* cps = codepoints)
            glyphs = RL.LoadFontData(bytes, data.Length, rasterSize, cps, codepoints.Length, FontType.Default);
        recs = null;
        atlas = default;
        if (glyphs == null)
            return null;
        Rectangle* r = null;
        atlas = RL.GenImageFontAtlas(glyphs, &r, codepoints.Length, rasterSize, 2, 0);
        recs = r;
        return glyphs;
    }
}
