/*
 * Tests the font reader on a real font and on tiny fonts built in memory. The real one proves
 * metrics, size conversion and character lookup; the tiny ones have a known layout, so single
 * bytes can be damaged to provoke one particular refusal. FontFace.Open reports a bad font through
 * a null result and an error text, and the theory matches each damaged font to a part of that
 * text.
 */
using System.Buffers.Binary;
using Vantor.Engine.Fonts;

namespace Vantor.Engine.Tests.Fonts;

public class FontFaceTests
{
    /// <summary>
    /// Read once and shared, also by the glyph rasterizer tests, so its bytes must not be changed
    /// in place. The range used in BadFonts makes a copy.
    /// </summary>
    public static byte[] DejaVu { get; } = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fonts", "DejaVuSans.ttf"));

    [Fact]
    public void The_shipped_font_gives_its_metrics_em_conversion_and_glyphs_through_its_full_unicode_map()
    {
        var face = FontFace.Open(DejaVu, out string error);
        Assert.Equal("", error);
        Assert.Equal((2048, 1901, -483), (face!.UnitsPerEm, face.Ascender, face.Descender));
        // 20 px em → 20 × 2384 / 2048 = 23.3 px from ascender to descender
        Assert.Equal(23, face.RasterSizeForEm(20));
        // The baseline is the ascender's share of the raster size: 23 × 1901 / 2384 = 18.3, so 18
        // pixels.
        Assert.Equal(18, face.BaselineForRasterSize(23));
        // 0x1D538 does not fit in 16 bits, so finding it proves that the map for all of Unicode is
        // used.
        Assert.True(face.HasGlyph('A') && face.HasGlyph('Ж') && face.HasGlyph(0xA0) && face.HasGlyph(0x1D538));
        Assert.False(face.HasGlyph(0x4E2D));
        Assert.False(face.HasGlyph(-1));
        Assert.Equal(6, face.AdvanceForRasterSize(face.GlyphIndex(0xA0), 23));
    }

    [Fact]
    public void A_format_4_map_answers_its_segments_and_nothing_between_them()
    {
        var face = FontFace.Open(TinyFont.Build([('A', 1), ('C', 3)]), out string error)!;
        Assert.Equal("", error);
        Assert.Equal([1, 0, 3, 0], new[] { 'A', 'B', 'C', 'Z' }.Select(c => face.GlyphIndex(c)));
        // A format 4 map holds 16-bit codes only, so a larger code point has to give glyph 0 and
        // not be cut down to some other character.
        Assert.Equal(0, face.GlyphIndex(0x1F600));
        // advance 800 units of a 1000 em at raster size 10 (em 10): 8 px
        Assert.Equal(8, face.AdvanceForRasterSize(3, 10));
    }

    /// <summary>
    /// Each row has a name, a function that makes the bytes, and a piece of the expected error. In
    /// the last row, +12 is the length field of the cmap table's directory record, set to 20 bytes
    /// so that the map inside runs past its table.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, string> BadFonts => new()
    {
        { "empty", () => [], "too short" },
        { "text", () => "not a font at all, really"u8.ToArray(), "not a TrueType" },
        { "collection", () => [.. "ttcf"u8, 0, 1, 0, 0, 0, 0, 0, 1, 0, 0, 0, 16], "collections" },
        { "cut short", () => DejaVu[..20_000], "runs past the end" },
        { "directory past the end", () => Patch(TinyFont.Build([('A', 1)]), 4, 0x0F, 0xFF), "directory" },
        { "no character map", () => Rename(TinyFont.Build([('A', 1)]), "cmap", "cmaq"), "required table" },
        { "zero em", () => TinyFont.Build([('A', 1)], unitsPerEm: 0), "units per em" },
        { "flat line", () => TinyFont.Build([('A', 1)], ascender: 0, descender: 0), "ascender" },
        { "outline index past the outlines", () => Loca(TinyFont.Build([('A', 1)]), 2, 40), "outside the outline table" },
        { "map past its table", () => Patch(TinyFont.Build([('A', 1)]), TinyFont.RecordOf(TinyFont.Build([('A', 1)]), "cmap") + 12, 0, 0, 0, 20), "character map" },
    };

    [Theory]
    [MemberData(nameof(BadFonts))]
    public void A_font_that_is_not_usable_is_refused_with_a_reason_and_no_exception(string what, Func<byte[]> bytes, string reason)
    {
        var face = FontFace.Open(bytes(), out string error);
        Assert.Null(face);
        Assert.Contains(reason, error, StringComparison.Ordinal);
        // The name only labels the case in the test results; the discard marks the parameter as
        // used.
        _ = what;
    }

    /// <summary>
    /// Writes into the array it is given and returns the same one, as do the two helpers below, so
    /// they are only handed fonts built for the case.
    /// </summary>
    static byte[] Patch(byte[] font, int at, params byte[] bytes)
    {
        bytes.CopyTo(font, at);
        return font;
    }

    static byte[] Rename(byte[] font, string tag, string to)
    {
        // A directory record begins with its four-letter tag, so overwriting these bytes hides the
        // table while its data stays in place.
        int rec = TinyFont.RecordOf(font, tag);
        for (int i = 0; i < 4; i++)
            font[rec + i] = (byte)to[i];
        return font;
    }

    static byte[] Loca(byte[] font, int glyph, int halfOffset)
    {
        // The short form of this table stores each offset halved, in two bytes, big-endian. The 40
        // in the test case thus stands for byte 80 of the outline table.
        BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(TinyFont.TableOf(font, "loca") + 2 * glyph), (ushort)halfOffset);
        return font;
    }
}
