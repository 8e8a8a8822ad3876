using System.Buffers.Binary;

namespace Vantor.Engine.Fonts;

/// <summary>
/// A TrueType or OpenType font checked by our own small table reader: the metrics glyph sizes are converted
/// with (head, hhea, hmtx), the character map and the outline index. The bytes are kept for the face's whole
/// life, because the glyph renderer reads them again on every call.
/// </summary>
public sealed partial class FontFace
{
    FontFace(ReadOnlyMemory<byte> data) => Data = data;

    /// <summary>The whole font file.</summary>
    public ReadOnlyMemory<byte> Data { get; }

    public int UnitsPerEm { get; private set; }

    /// <summary>Height of the ascender above the baseline, font units (hhea).</summary>
    public int Ascender { get; private set; }

    /// <summary>Depth of the descender, font units, negative below the baseline (hhea).</summary>
    public int Descender { get; private set; }

    public int GlyphCount { get; private set; }

    int mHMetricCount;
    int mHmtx;
    int mCmap = -1;
    int mCmapFormat;

    /// <summary>Reads and checks a font; null with the reason when it is not one we can render.</summary>
    public static FontFace? Open(ReadOnlyMemory<byte> data, out string error)
    {
        var face = new FontFace(data);
        try
        {
            error = face.Parse(data.Span) ?? "";
        }
        catch (ArgumentOutOfRangeException)
        {
            // a length field the checks above did not cover points past the end
            error = "a table runs past the end of the file";
        }
        return error.Length == 0 ? face : null;
    }

    /// <summary>
    /// The size in pixels the renderer is asked for, which is the ascender-to-descender height, for an em size
    /// in pixels; at least 1.
    /// </summary>
    public int RasterSizeForEm(int emPixels) =>
        Math.Max(1, (int)Math.Round((double)emPixels * (Ascender - Descender) / UnitsPerEm, MidpointRounding.AwayFromZero));

    /// <summary>Scale from font units to pixels at a raster size, as the renderer computes it.</summary>
    public float ScaleForRasterSize(int rasterSize) => rasterSize / (float)(Ascender - Descender);

    /// <summary>Pixels from the top of the line to the baseline at a raster size, as the renderer rounds it.</summary>
    public int BaselineForRasterSize(int rasterSize) => (int)(Ascender * ScaleForRasterSize(rasterSize));

    /// <summary>Advance of a glyph in pixels at a raster size, truncated as the renderer does.</summary>
    public int AdvanceForRasterSize(int glyphIndex, int rasterSize)
    {
        if (glyphIndex < 0 || glyphIndex >= GlyphCount || mHMetricCount == 0)
            return 0;
        int i = Math.Min(glyphIndex, mHMetricCount - 1);
        int units = BinaryPrimitives.ReadUInt16BigEndian(Data.Span.Slice(mHmtx + 4 * i, 2));
        return (int)(units * ScaleForRasterSize(rasterSize));
    }

    /// <summary>The glyph index of a code point through the character map; 0 when the font has none.</summary>
    public int GlyphIndex(int codepoint)
    {
        if (mCmap < 0 || codepoint < 0 || codepoint > 0x10FFFF)
            return 0;
        int g = CmapLookup(Data.Span, codepoint);
        return g > 0 && g < GlyphCount ? g : 0;
    }

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) > 0;

    string? Parse(ReadOnlySpan<byte> d)
    {
        if (d.Length < 12)
            return "too short for a font (" + d.Length + " bytes)";
        uint version = BinaryPrimitives.ReadUInt32BigEndian(d);
        if (version == 0x74746366) // "ttcf"
            return "font collections are not supported";
        if (version is not (0x00010000 or 0x74727565 or 0x4F54544F)) // 1.0, "true", "OTTO"
            return "not a TrueType or OpenType font";
        int tableCount = BinaryPrimitives.ReadUInt16BigEndian(d[4..]);
        if (12 + 16L * tableCount > d.Length)
            return "table directory runs past the end";
        var tables = new Dictionary<uint, (int Offset, int Length)>();
        for (int i = 0; i < tableCount; i++)
        {
            var rec = d.Slice(12 + 16 * i, 16);
            uint tag = BinaryPrimitives.ReadUInt32BigEndian(rec);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            if (offset + length > d.Length)
                return "table " + TagText(tag) + " runs past the end";
            tables.TryAdd(tag, ((int)offset, (int)length));
        }
        if (!Table(tables, "head", 54, out var head) || !Table(tables, "hhea", 36, out var hhea)
            || !Table(tables, "maxp", 6, out var maxp) || !Table(tables, "hmtx", 0, out var hmtx)
            || !Table(tables, "cmap", 4, out var cmap))
            return "a required table (head, hhea, maxp, hmtx, cmap) is missing or short";

        UnitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(d[(head.Offset + 18)..]);
        if (UnitsPerEm is < 16 or > 16384)
            return "units per em " + UnitsPerEm + " out of range";
        Ascender = BinaryPrimitives.ReadInt16BigEndian(d[(hhea.Offset + 4)..]);
        Descender = BinaryPrimitives.ReadInt16BigEndian(d[(hhea.Offset + 6)..]);
        if (Ascender - Descender <= 0)
            return "ascender " + Ascender + " is not above descender " + Descender;
        mHMetricCount = BinaryPrimitives.ReadUInt16BigEndian(d[(hhea.Offset + 34)..]);
        GlyphCount = BinaryPrimitives.ReadUInt16BigEndian(d[(maxp.Offset + 4)..]);
        if (GlyphCount == 0 || mHMetricCount == 0 || mHMetricCount > GlyphCount)
            return "glyph count " + GlyphCount + " or metric count " + mHMetricCount + " is not usable";
        if (4L * mHMetricCount > hmtx.Length)
            return "horizontal metrics are short";
        mHmtx = hmtx.Offset;

        if (tables.ContainsKey(Tag("glyf")))
        {
            string? bad = CheckOutlineIndex(d, tables, BinaryPrimitives.ReadInt16BigEndian(d[(head.Offset + 50)..]));
            if (bad != null)
                return bad;
        }
        else if (!tables.ContainsKey(Tag("CFF ")))
            return "the font has no outlines (glyf or CFF)";
        return SelectCmap(d, cmap.Offset, cmap.Length);
    }

    /// <summary>Every outline offset must lie inside the outline table and never go backwards.</summary>
    string? CheckOutlineIndex(ReadOnlySpan<byte> d, Dictionary<uint, (int Offset, int Length)> tables, int format)
    {
        if (!Table(tables, "loca", 0, out var loca) || !Table(tables, "glyf", 0, out var glyf))
            return "the outline index (loca) is missing";
        if (format is not (0 or 1))
            return "outline index format " + format + " unknown";
        int entry = format == 0 ? 2 : 4;
        if ((long)entry * (GlyphCount + 1) > loca.Length)
            return "the outline index is short";
        long previous = 0;
        for (int i = 0; i <= GlyphCount; i++)
        {
            var at = d[(loca.Offset + entry * i)..];
            long offset = format == 0 ? 2L * BinaryPrimitives.ReadUInt16BigEndian(at) : BinaryPrimitives.ReadUInt32BigEndian(at);
            if (offset < previous || offset > glyf.Length)
                return "outline " + i + " lies outside the outline table";
            previous = offset;
        }
        return null;
    }

    static bool Table(Dictionary<uint, (int Offset, int Length)> tables, string tag, int minLength, out (int Offset, int Length) table) =>
        tables.TryGetValue(Tag(tag), out table) && table.Length >= minLength;

    static uint Tag(string tag) => (uint)(tag[0] << 24 | tag[1] << 16 | tag[2] << 8 | tag[3]);

    static string TagText(uint tag)
    {
        Span<char> c = stackalloc char[4];
        for (int i = 0; i < 4; i++)
        {
            char ch = (char)((tag >> (24 - 8 * i)) & 0xFF);
            c[i] = ch is >= ' ' and <= '~' ? ch : '?';
        }
        return new string(c);
    }
}
