namespace Vantor.FreeType;

/// <summary>
/// The glyph rasteriser's five calls. A font context is a handle, 0 for none. <see cref="UFT_GetGlyph"/>
/// answers the bitmap in rows from the top of the glyph down, packed, 1 byte per pixel without outline and 2
/// (glyph, outline) with one, or null when the font has no glyph for the code; the caller reads it at once.
/// </summary>
public interface IFreeTypeNative
{
    /// <summary>A context over the first <paramref name="length"/> bytes of a font file; 0 when they are no usable font.</summary>
    nint UFT_CreateFontContextByData(byte[]? data, int length);

    nint UFT_CreateFontContextByFile(string? path);

    void UFT_DeleteFontContext(nint pContext);

    byte[]? UFT_GetGlyph(nint pContext, int code, ref FreeTypeGlyph glyph, int fontsize, int outlinesize, bool bold, bool italic);

    /// <summary>Copies <paramref name="size"/> bytes and answers the destination; empty when the size does not fit both.</summary>
    Span<byte> UFT_MemoryCopy(Span<byte> pDst, ReadOnlySpan<byte> pSrc, int size);
}
