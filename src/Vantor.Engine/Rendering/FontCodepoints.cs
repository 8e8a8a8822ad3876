using System.Buffers.Binary;

namespace Vantor.Engine.Rendering;

/// <summary>
/// The characters a TrueType or OpenType font has glyphs for, read from its character map (formats 4 and 12).
/// Font bytes come from content, so every offset is checked; a damaged map gives what was read before the fault.
/// </summary>
public static class FontCodepoints
{
    /// <summary>Most characters taken from one font: more than any font's glyph limit of 65,535.</summary>
    public const int kMaxCodepoints = 65536;

    // characters examined at most: the whole code space twice, so overlapping ranges cannot make it spin
    const int kBudget = 0x220000;

    public static int[] Read(ReadOnlySpan<byte> font)
    {
        var result = new SortedSet<int>();
        try
        {
            int cmap = FindTable(font, "cmap"u8);
            if (cmap < 0)
                return [];
            int count = U16(font, cmap + 2);
            int best = -1, bestRank = 0;
            for (int i = 0; i < count; i++)
            {
                int rec = cmap + 4 + i * 8;
                int platform = U16(font, rec), encoding = U16(font, rec + 2);
                int at = cmap + checked((int)U32(font, rec + 4));
                int format = U16(font, at);
                int rank = (platform, encoding, format) switch
                {
                    (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 3,
                    (3, 1, 4) or (0, _, 4) => 2,
                    _ => 0,
                };
                if (rank > bestRank)
                    (best, bestRank) = (at, rank);
            }
            if (best < 0)
                return [];
            if (U16(font, best) == 12)
                ReadFormat12(font, best, result);
            else
                ReadFormat4(font, best, result);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or OverflowException)
        {
            // a table that runs past the end: keep what was read
        }
        return [.. result];
    }

    static int FindTable(ReadOnlySpan<byte> font, ReadOnlySpan<byte> tag)
    {
        int tables = U16(font, 4);
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + i * 16;
            if (font.Slice(rec, 4).SequenceEqual(tag))
                return checked((int)U32(font, rec + 8));
        }
        return -1;
    }

    static void ReadFormat4(ReadOnlySpan<byte> font, int at, SortedSet<int> result)
    {
        int segments = U16(font, at + 6) / 2;
        int ends = at + 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, ranges = deltas + segments * 2;
        int budget = kBudget;
        for (int s = 0; s < segments && result.Count < kMaxCodepoints && budget > 0; s++)
        {
            int end = U16(font, ends + s * 2), start = U16(font, starts + s * 2);
            int delta = (short)U16(font, deltas + s * 2), rangeAt = ranges + s * 2, range = U16(font, rangeAt);
            for (int c = start; c <= end && c != 0xFFFF && result.Count < kMaxCodepoints && budget-- > 0; c++)
            {
                int glyph;
                if (range == 0)
                    glyph = (c + delta) & 0xFFFF;
                else
                {
                    glyph = U16(font, rangeAt + range + (c - start) * 2);
                    if (glyph != 0)
                        glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0)
                    result.Add(c);
            }
        }
    }

    static void ReadFormat12(ReadOnlySpan<byte> font, int at, SortedSet<int> result)
    {
        long groups = U32(font, at + 12);
        long budget = kBudget;
        for (long g = 0; g < groups && result.Count < kMaxCodepoints && budget > 0; g++)
        {
            int rec = checked(at + 16 + (int)g * 12);
            long start = U32(font, rec), end = Math.Min(U32(font, rec + 4), 0x10FFFF);
            long glyph = U32(font, rec + 8);
            for (long c = start; c <= end && result.Count < kMaxCodepoints && budget-- > 0; c++)
                if (glyph + (c - start) != 0)
                    result.Add((int)c);
        }
    }

    static int U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.Slice(at, 2));

    static long U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.Slice(at, 4));
}
