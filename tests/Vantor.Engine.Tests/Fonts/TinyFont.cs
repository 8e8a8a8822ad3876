/*
 * Assembles a small TrueType font as one byte array and finds tables inside it again. The build
 * method creates seven table payloads from its arguments, then lays them out behind a directory
 * that records where each one landed. The table helpers share no state, but their outputs must
 * agree: the glyph count sizes the advances and outline offsets and is repeated in two headers.
 * The lookup methods read the finished bytes back, so they depend on a directory whose count and
 * tags are still intact.
 */
using System.Buffers.Binary;

namespace Vantor.Engine.Tests.Fonts;

/// <summary>
/// A minimal TrueType file built in memory: empty outlines, a format 4 character map from code points to glyph
/// indexes, given advances. Small enough to corrupt on purpose.
/// </summary>
public static class TinyFont
{
    public static byte[] Build((char Code, int Glyph)[] map, int glyphCount = 4, int unitsPerEm = 1000, int ascender = 800, int descender = -200)
    {
        // Ordinal sorting puts the directory records in ascending tag order, as the format
        // requires.
        var tables = new SortedDictionary<string, byte[]>(StringComparer.Ordinal)
        {
            ["cmap"] = Cmap(map),
            ["glyf"] = [],
            ["head"] = Head(unitsPerEm),
            ["hhea"] = Hhea(ascender, descender, glyphCount),
            ["hmtx"] = Hmtx(glyphCount),
            ["loca"] = new byte[2 * (glyphCount + 1)],
            ["maxp"] = Maxp(glyphCount),
        };
        int count = tables.Count;
        int offset = 12 + 16 * count;
        // Zeros reserve the directory's space, so file.Count is already the next table's absolute
        // offset. With seven tables the first starts at 12 + 16 * 7 = 124.
        var file = new List<byte>(new byte[offset]);
        var span = new byte[offset];
        BinaryPrimitives.WriteUInt32BigEndian(span, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(span.AsSpan(4), (ushort)count);
        int i = 0;
        foreach (var (tag, data) in tables)
        {
            var rec = span.AsSpan(12 + 16 * i++);
            for (int k = 0; k < 4; k++)
                rec[k] = (byte)tag[k];
            BinaryPrimitives.WriteUInt32BigEndian(rec[8..], (uint)file.Count);
            // The length excludes the padding added below: four glyphs give 10 bytes of loca,
            // recorded as 10 but occupying 12.
            BinaryPrimitives.WriteUInt32BigEndian(rec[12..], (uint)data.Length);
            file.AddRange(data);
            while (file.Count % 4 != 0)
                file.Add(0);
        }
        var bytes = file.ToArray();
        // The directory goes in last because its offsets are known only once the tables are
        // appended.
        span.CopyTo(bytes, 0);
        return bytes;
    }

    /// <summary>Where a table's record lies in the directory, to corrupt it.</summary>
    public static int RecordOf(byte[] font, string tag)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int i = 0; i < count; i++)
            if (System.Text.Encoding.ASCII.GetString(font, 12 + 16 * i, 4) == tag)
                return 12 + 16 * i;
        throw new ArgumentException(tag);
    }

    /// <summary>
    /// Reads the offset word, 8 bytes into the record; an absent tag throws from RecordOf.
    /// </summary>
    public static int TableOf(byte[] font, string tag) => (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(RecordOf(font, tag) + 8));

    static byte[] Head(int unitsPerEm)
    {
        // The bytes at 50 stay zero, which selects the short loca format and so the two-byte
        // entries allocated in Build.
        var b = new byte[54];
        BinaryPrimitives.WriteUInt32BigEndian(b, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(18), (ushort)unitsPerEm);
        return b;
    }

    static byte[] Hhea(int ascender, int descender, int glyphs)
    {
        var b = new byte[36];
        BinaryPrimitives.WriteInt16BigEndian(b.AsSpan(4), (short)ascender);
        BinaryPrimitives.WriteInt16BigEndian(b.AsSpan(6), (short)descender);
        // Declares a full advance record for every glyph, matching the four bytes each gets in
        // Hmtx.
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(34), (ushort)glyphs);
        return b;
    }

    static byte[] Hmtx(int glyphs)
    {
        var b = new byte[4 * glyphs];
        for (int g = 0; g < glyphs; g++)
            BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(4 * g), (ushort)(500 + 100 * g));
        return b;
    }

    static byte[] Maxp(int glyphs)
    {
        var b = new byte[6];
        BinaryPrimitives.WriteUInt32BigEndian(b, 0x00005000);
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(4), (ushort)glyphs);
        return b;
    }

    /// <summary>One (3, 1) record; format 4 with a segment per code, glyph ids through the id array, and the closing 0xFFFF segment.</summary>
    static byte[] Cmap((char Code, int Glyph)[] map)
    {
        // Format 4 readers search segments by ascending end code, so the caller's order cannot be
        // kept.
        var sorted = map.OrderBy(m => m.Code).ToArray();
        int seg = sorted.Length + 1;
        int length = 16 + 8 * seg + 2 * sorted.Length;
        var b = new byte[12 + length];
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(4), 3);
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(6), 1);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(8), 12);
        var t = b.AsSpan(12);
        BinaryPrimitives.WriteUInt16BigEndian(t, 4);
        BinaryPrimitives.WriteUInt16BigEndian(t[2..], (ushort)length);
        BinaryPrimitives.WriteUInt16BigEndian(t[6..], (ushort)(2 * seg));
        // For two codes, seg is 3 and the arrays start at 14, 22, 28, 34 and 40, ending at length
        // 44. The extra 2 before starts is the reserved word.
        int ends = 14, starts = ends + 2 * seg + 2, deltas = starts + 2 * seg, ranges = deltas + 2 * seg, ids = ranges + 2 * seg;
        for (int i = 0; i < seg; i++)
        {
            // The closing segment maps 0xFFFF with delta 1, which wraps to glyph 0, the missing
            // glyph.
            ushort code = i < sorted.Length ? sorted[i].Code : (ushort)0xFFFF;
            BinaryPrimitives.WriteUInt16BigEndian(t[(ends + 2 * i)..], code);
            BinaryPrimitives.WriteUInt16BigEndian(t[(starts + 2 * i)..], code);
            if (i < sorted.Length)
            {
                // the id array entry for this segment lies (ids + 2i) − (ranges + 2i) bytes past its range word
                BinaryPrimitives.WriteUInt16BigEndian(t[(ranges + 2 * i)..], (ushort)(ids - ranges));
                BinaryPrimitives.WriteUInt16BigEndian(t[(ids + 2 * i)..], (ushort)sorted[i].Glyph);
            }
            else
                BinaryPrimitives.WriteUInt16BigEndian(t[(deltas + 2 * i)..], 1);
        }
        return b;
    }
}
