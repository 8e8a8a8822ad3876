using Vantor.FreeType;

namespace Vantor.Tests.uitext;

/// <summary>
/// A deterministic rasteriser: every glyph is (size / 2) × (size − 4) pixels plus the outline on each side,
/// pixel (x, y) of the glyph channel is 1 + (7 × code + 3 × x + y) mod 254, the outline channel 255. Records
/// each request; codes in <see cref="Missing"/> have no glyph.
/// </summary>
public sealed class FakeFreeType : IFreeTypeNative
{
    public HashSet<int> Missing { get; } = new();

    public List<(int Code, int Size, int Outline, bool Bold, bool Italic)> Requests { get; } = new();

    /// <summary>Replaces the glyph's width and height for a size.</summary>
    public Func<int, (int W, int H)>? Dimensions { get; set; }

    public bool Throws { get; set; }

    nint mNext = 100;

    public static byte Pixel(int code, int x, int y) => (byte)(1 + (7 * code + 3 * x + y) % 254);

    public nint UFT_CreateFontContextByData(byte[]? data, int length) => data == null ? 0 : mNext++;

    public nint UFT_CreateFontContextByFile(string? path) => mNext++;

    public void UFT_DeleteFontContext(nint pContext)
    {
    }

    public byte[]? UFT_GetGlyph(nint pContext, int code, ref FreeTypeGlyph glyph, int fontsize, int outlinesize, bool bold, bool italic)
    {
        Requests.Add((code, fontsize, outlinesize, bold, italic));
        if (Throws)
            throw new InvalidOperationException("rasteriser gone");
        if (Missing.Contains(code))
            return null;
        int o = Math.Max(0, outlinesize), bpp = o > 0 ? 2 : 1;
        var (w, h) = Dimensions?.Invoke(fontsize) ?? (fontsize / 2 + 2 * o, fontsize - 4 + 2 * o);
        var bitmap = new byte[w * h * bpp];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                bitmap[(y * w + x) * bpp] = Pixel(code, x, y);
                if (bpp == 2)
                    bitmap[(y * w + x) * 2 + 1] = 255;
            }
        glyph = new FreeTypeGlyph
        {
            code = code, bearing = 99, advance = w + 1, minX = 1, maxX = 1 + w, minY = -2, maxY = 777, width = w, height = h, bpp = bpp,
        };
        return bitmap;
    }

    public Span<byte> UFT_MemoryCopy(Span<byte> pDst, ReadOnlySpan<byte> pSrc, int size)
    {
        pSrc[..size].CopyTo(pDst);
        return pDst;
    }
}
