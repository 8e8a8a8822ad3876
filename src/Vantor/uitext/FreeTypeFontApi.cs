using Vantor.Engine.Fonts;
using Vantor.Engine.Platform.Raylib;
using Vantor.UI.UILuaBehaviour;

namespace Vantor.FreeType;

/// <summary>The glyph rasteriser's calls and the three wrappers the glyph atlases use.</summary>
public static class FreeTypeFontApi
{
    /// <summary>The rasteriser; Raylib's TrueType renderer unless a test puts its own in.</summary>
    public static IFreeTypeNative Native { get; set; } = CreateDefault();

    public static IFreeTypeNative CreateDefault() => new UFreeTypeNative(new GlyphRasterizer(new RaylibGlyphRenderer()));

    /// <summary>A context over the bytes, which the rasteriser keeps for its life; 0 for null bytes or no usable font.</summary>
    public static nint CreateFontContext(byte[]? bytes) =>
        bytes == null ? 0 : Guard(() => Native.UFT_CreateFontContextByData(bytes, bytes.Length), "make a font context");

    public static nint CreateFontContext(string path) => Guard(() => Native.UFT_CreateFontContextByFile(path), "open a font file");

    public static void DeleteFontContext(nint pContext)
    {
        if (pContext != 0)
            Guard(() => { Native.UFT_DeleteFontContext(pContext); return 0; }, "delete a font context");
    }

    /// <summary>
    /// The glyph's bitmap and record at <paramref name="fontsize"/> less <see cref="UIManager.OffsetSize"/>; null
    /// (record cleared) when there is no context, no glyph, or the rasteriser failed.
    /// </summary>
    public static byte[]? GetGlyph(nint fontContext, int charCode, out FreeTypeGlyph glyph, int fontsize, int outlinesize, bool bold, bool italic)
    {
        glyph = default;
        if (fontContext == 0)
        {
            ULogger.Warn("{0}", charCode + " :不存在字体中 outlinesize: " + outlinesize);
            return null;
        }
        try
        {
            return Native.UFT_GetGlyph(fontContext, charCode, ref glyph, fontsize - UIManager.OffsetSize, outlinesize, bold, italic);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            glyph = default;
            ULogger.Error("glyph rasteriser failed on code {0}: {1}", charCode, e.Message);
            return null;
        }
    }

    static nint Guard(Func<nint> call, string what)
    {
        try
        {
            return call();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            ULogger.Error("glyph rasteriser failed to {0}: {1}", what, e.Message);
            return 0;
        }
    }
}
