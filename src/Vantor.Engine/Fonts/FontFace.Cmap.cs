/*
 * Chooses one Unicode character map from a font's cmap table and turns code points into glyph
 * indices through it. Parse runs SelectCmap last, which returns null on success or the reason for
 * refusal, and stores the map's position, format and table end in fields. GlyphIndex then calls
 * CmapLookup, which reads the font bytes afresh each time according to the stored format. A result
 * of 0 means no glyph, and GlyphIndex also turns indices at or beyond GlyphCount into 0.
 */
using System.Buffers.Binary;

namespace Vantor.Engine.Fonts;

public sealed partial class FontFace
{
    /// <summary>
    /// End of the whole cmap table as an exclusive file offset; Format4 checks its computed glyph
    /// addresses against it.
    /// </summary>
    int mCmapEnd;

    /// <summary>
    /// Picks the character map the renderer uses too: the last Unicode (platform 0) or Windows Unicode
    /// (platform 3, encoding 1 or 10) record, so that "has a glyph" here and there agree.
    /// </summary>
    string? SelectCmap(ReadOnlySpan<byte> d, int table, int length)
    {
        int end = table + length;
        int count = BinaryPrimitives.ReadUInt16BigEndian(d[(table + 2)..]);
        if (4L + 8L * count > length)
            return "the character map directory is short";
        int chosen = -1;
        for (int i = 0; i < count; i++)
        {
            var rec = d.Slice(table + 4 + 8 * i, 8);
            int platform = BinaryPrimitives.ReadUInt16BigEndian(rec);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(rec[2..]);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
            // A later match replaces an earlier one even when its offset is bad, so -2 can
            // displace a usable map; -1 means nothing matched.
            if (platform == 0 || (platform == 3 && encoding is 1 or 10))
                chosen = offset + 8 <= length ? (int)offset : -2;
        }
        if (chosen == -1)
            return "the font has no Unicode character map";
        if (chosen == -2)
            return "the Unicode character map lies outside its table";
        int at = table + chosen;
        mCmapFormat = BinaryPrimitives.ReadUInt16BigEndian(d[at..]);
        // Bytes the map needs at least. Format 4 stores twice its segment count, so a stored 6
        // gives 3 segments and 16 + 24 = 40 bytes; its trailing glyph array is not counted, which
        // is why Format4 checks the end again.
        long needed = mCmapFormat switch
        {
            0 => 262,
            4 => 16 + 8L * (BinaryPrimitives.ReadUInt16BigEndian(d[(at + 6)..]) / 2),
            6 => 10 + 2L * BinaryPrimitives.ReadUInt16BigEndian(d[(at + 8)..]),
            12 or 13 => at + 16 <= end ? 16 + 12L * BinaryPrimitives.ReadUInt32BigEndian(d[(at + 12)..]) : long.MaxValue,
            _ => -1,
        };
        if (needed < 0)
            return "character map format " + mCmapFormat + " is not supported";
        if (at + needed > end)
            return "the character map (format " + mCmapFormat + ") runs past its table";
        mCmap = at;
        mCmapEnd = end;
        return null;
    }

    int CmapLookup(ReadOnlySpan<byte> d, int c)
    {
        int at = mCmap;
        switch (mCmapFormat)
        {
            case 0:
                return c < 256 ? d[at + 6 + c] : 0;
            case 6:
            {
                int first = BinaryPrimitives.ReadUInt16BigEndian(d[(at + 6)..]);
                int n = BinaryPrimitives.ReadUInt16BigEndian(d[(at + 8)..]);
                return c >= first && c < first + n ? BinaryPrimitives.ReadUInt16BigEndian(d[(at + 10 + 2 * (c - first))..]) : 0;
            }
            case 4:
                return c > 0xFFFF ? 0 : Format4(d, at, c);
            // Only 12 and 13 get here, since SelectCmap refuses other formats.
            default:
                return Format12(d, at, c, mCmapFormat == 13);
        }
    }

    int Format4(ReadOnlySpan<byte> d, int at, int c)
    {
        int segments = BinaryPrimitives.ReadUInt16BigEndian(d[(at + 6)..]) / 2;
        int ends = at + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
        // Finds the first segment whose end is at least c, which relies on ends in ascending
        // order; c may still fall in the gap before that segment's start.
        int lo = 0, hi = segments - 1, seg = -1;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            if (BinaryPrimitives.ReadUInt16BigEndian(d[(ends + 2 * mid)..]) >= c)
            {
                seg = mid;
                hi = mid - 1;
            }
            else
                lo = mid + 1;
        }
        if (seg < 0)
            return 0;
        int start = BinaryPrimitives.ReadUInt16BigEndian(d[(starts + 2 * seg)..]);
        if (c < start)
            return 0;
        int delta = BinaryPrimitives.ReadUInt16BigEndian(d[(deltas + 2 * seg)..]);
        int rangeAt = ranges + 2 * seg;
        int range = BinaryPrimitives.ReadUInt16BigEndian(d[rangeAt..]);
        // The delta wraps at 16 bits, so it can act as a negative: 65 + 65508 = 65573 becomes 37.
        if (range == 0)
            return (c + delta) & 0xFFFF;
        // The range counts from its own entry's position, not from the map: entry at 100, range 8,
        // third character after start gives 100 + 8 + 6 = 114.
        long addr = rangeAt + (long)range + 2L * (c - start);
        if (addr + 2 > mCmapEnd)
            return 0;
        int g = BinaryPrimitives.ReadUInt16BigEndian(d[(int)addr..]);
        // A stored 0 means missing and must skip the delta, or it would become a real glyph.
        return g == 0 ? 0 : (g + delta) & 0xFFFF;
    }

    static int Format12(ReadOnlySpan<byte> d, int at, int c, bool sameGlyph)
    {
        long groups = BinaryPrimitives.ReadUInt32BigEndian(d[(at + 12)..]);
        long lo = 0, hi = groups - 1;
        while (lo <= hi)
        {
            long mid = (lo + hi) / 2;
            var g = d[(int)(at + 16 + 12 * mid)..];
            long first = BinaryPrimitives.ReadUInt32BigEndian(g), last = BinaryPrimitives.ReadUInt32BigEndian(g[4..]);
            if (c < first)
                hi = mid - 1;
            else if (c > last)
                lo = mid + 1;
            else
            {
                // For a group 100 to 110 with glyph 50, c = 103 gives 53, or 50 when the whole
                // group shares one glyph.
                long glyph = BinaryPrimitives.ReadUInt32BigEndian(g[8..]) + (sameGlyph ? 0 : c - first);
                return glyph > int.MaxValue ? 0 : (int)glyph;
            }
        }
        return 0;
    }
}
