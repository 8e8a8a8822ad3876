using Raylib_cs;
using Vantor.Engine.Fonts;
using RL = Raylib_cs.Raylib;

namespace Vantor.Engine.Platform.Raylib;

/// <summary>
/// Raylib's own whole-string text drawing on the processor (no window): a font of the given code points
/// rendered once, then each call draws a string into a fresh image and frees it. A yardstick for our text meshes.
/// </summary>
public sealed unsafe class RaylibImageText : IDisposable
{
    Font mFont;

    public RaylibImageText(FontFace face, int rasterSize, int[] codepoints)
    {
        var glyphs = RaylibGlyphRenderer.LoadGlyphs(face, rasterSize, codepoints, out var recs, out var atlas);
        if (glyphs == null)
            throw new InvalidOperationException("the font gives no glyphs");
        RL.UnloadImage(atlas);
        mFont = new Font { BaseSize = rasterSize, GlyphCount = codepoints.Length, GlyphPadding = 2, Glyphs = glyphs, Recs = recs };
    }

    /// <summary>Draws the whole string (line breaks included) into an image; answers its pixel count.</summary>
    public int Draw(string text)
    {
        var image = RL.ImageTextEx(mFont, text, mFont.BaseSize, 1, Color.White);
        int size = image.Width * image.Height;
        RL.UnloadImage(image);
        return size;
    }

    public void Dispose()
    {
        if (mFont.Glyphs == null)
            return;
        RL.UnloadFontData(mFont.Glyphs, mFont.GlyphCount);
        RL.MemFree(mFont.Recs);
        mFont = default;
    }
}
