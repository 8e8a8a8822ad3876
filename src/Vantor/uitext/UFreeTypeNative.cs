/*
 * Keeps opened fonts under integer handles and renders single glyphs from them. A caller creates a
 * context from bytes or a file, passes its handle to UFT_GetGlyph, and deletes it when done.
 * Failures are logged and come back as handle 0, null or an empty span, not as exceptions for the
 * cases checked here.
 */
using Vantor.Engine.Fonts;

namespace Vantor.FreeType;

/// <summary>
/// The rasteriser behind <see cref="FreeTypeFontApi"/>: font contexts over our checked font faces, glyphs from
/// the engine's <see cref="GlyphRasterizer"/>. A context keeps its font bytes for as long as it lives.
/// </summary>
public sealed class UFreeTypeNative(GlyphRasterizer rasterizer) : IFreeTypeNative
{
    /// <summary>
    /// Guards mContexts and mNext; opening fonts and rasterising happen outside it, so slow work
    /// does not block other threads.
    /// </summary>
    readonly Lock mLock = new();
    readonly Dictionary<nint, FontFace> mContexts = new();
    /// <summary>
    /// Starts at 1 because 0 means failure.
    /// </summary>
    nint mNext = 1;

    public GlyphRasterizer Rasterizer { get; } = rasterizer;

    public nint UFT_CreateFontContextByData(byte[]? data, int length)
    {
        if (data == null || length <= 0 || length > data.Length)
        {
            ULogger.Error("glyph rasteriser: font data of {0} bytes with length {1} refused", data?.Length ?? 0, length);
            return 0;
        }
        var face = FontFace.Open(data.AsMemory(0, length), out string error);
        if (face == null)
        {
            ULogger.Error("glyph rasteriser: not a usable font: {0}", error);
            return 0;
        }
        lock (mLock)
        {
            nint handle = mNext++;
            mContexts[handle] = face;
            return handle;
        }
    }

    public nint UFT_CreateFontContextByFile(string? path)
    {
        byte[] data;
        try
        {
            // A null path becomes an empty one, which ReadAllBytes rejects with an
            // ArgumentException caught below.
            data = File.ReadAllBytes(path ?? "");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            ULogger.Error("glyph rasteriser: font file {0} cannot be read: {1}", path, e.Message);
            return 0;
        }
        return UFT_CreateFontContextByData(data, data.Length);
    }

    public void UFT_DeleteFontContext(nint pContext)
    {
        // An unknown handle is ignored.
        lock (mLock)
            mContexts.Remove(pContext);
    }

    public byte[]? UFT_GetGlyph(nint pContext, int code, ref FreeTypeGlyph glyph, int fontsize, int outlinesize, bool bold, bool italic)
    {
        FontFace? face;
        // Only the lookup is locked; the local reference keeps the face usable if the context is
        // deleted meanwhile.
        lock (mLock)
            mContexts.TryGetValue(pContext, out face);
        if (face == null)
        {
            ULogger.Error("glyph rasteriser: no font context {0}", pContext);
            return null;
        }
        var result = Rasterizer.Rasterize(face, code, fontsize, Math.Max(0, outlinesize), bold, italic, out var c);
        if (result == GlyphResult.Failed)
            ULogger.Error("glyph rasteriser: code {0} at size {1}: {2}", code, fontsize, Rasterizer.LastError);
        // Results other than Failed return null without a log entry, and glyph stays untouched.
        if (result != GlyphResult.Rendered || c == null)
            return null;
        glyph.code = code;
        glyph.bearing = c.Left;
        glyph.advance = c.Advance;
        glyph.minX = c.Left;
        glyph.maxX = c.Left + c.Width;
        // Y grows upwards from the baseline: Top 10 and Height 14 give minY -4.
        glyph.minY = c.Top - c.Height;
        glyph.maxY = c.Top;
        glyph.width = c.Width;
        glyph.height = c.Height;
        glyph.bpp = outlinesize > 0 ? 2 : 1;
        return c.Pixels;
    }

    public Span<byte> UFT_MemoryCopy(Span<byte> pDst, ReadOnlySpan<byte> pSrc, int size)
    {
        if (size < 0 || size > pDst.Length || size > pSrc.Length)
        {
            ULogger.Error("glyph rasteriser: copy of {0} bytes does not fit", size);
            return Span<byte>.Empty;
        }
        // Copies size bytes but returns the whole destination, not just the part written.
        pSrc[..size].CopyTo(pDst);
        return pDst;
    }
}
