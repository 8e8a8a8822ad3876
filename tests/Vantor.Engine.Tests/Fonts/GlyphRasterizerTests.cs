/*
 * Tests the path from a character to a styled coverage bitmap. GlyphRasterizer turns an em size
 * into a raster size, asks an IGlyphRenderer for the plain glyph, then applies bold, italic and
 * outline from GlyphStyle. The styles are first checked alone on hand-made bitmaps, then in
 * sequence over a fake renderer with known dimensions, and finally on real glyphs drawn by Raylib.
 * Failures must come back as a result and an error text, not as exceptions.
 */
using Vantor.Engine.Fonts;
using Vantor.Engine.Platform.Raylib;

namespace Vantor.Engine.Tests.Fonts;

public class GlyphRasterizerTests
{
    static readonly FontFace sDejaVu = FontFace.Open(FontFaceTests.DejaVu, out _)!;

    /// <summary>A renderer that draws every glyph as a solid block of raster-size-derived size, or fails as told.</summary>
    sealed class BlockRenderer : IGlyphRenderer
    {
        /// <summary>
        /// Null means the solid block is drawn. A function that returns null is a different case: a
        /// renderer that was asked and gave nothing.
        /// </summary>
        public Func<GlyphCoverage?>? Override;
        public int Calls;
        public int LastSize;

        public GlyphCoverage? Render(FontFace face, int codepoint, int rasterSize)
        {
            Calls++;
            LastSize = rasterSize;
            if (Override != null)
                return Override();
            int w = 3, h = 5;
            return new GlyphCoverage(w, h, 1, 4, 6, Enumerable.Repeat((byte)255, w * h).ToArray());
        }
    }

    /// <summary>
    /// Draws one channel as text, rows split by "|": "." is empty, "#" is full and "+" is partly
    /// covered. Channels are interleaved, so a pixel's value lies at its index times channels, plus
    /// channel.
    /// </summary>
    static string Rows(GlyphCoverage g, int channel = 0, int channels = 1)
    {
        var rows = new List<string>();
        for (int y = 0; y < g.Height; y++)
            rows.Add(string.Concat(Enumerable.Range(0, g.Width).Select(x =>
                g.Pixels[(y * g.Width + x) * channels + channel] switch { 0 => '.', 255 => '#', _ => '+' })));
        return string.Join("|", rows);
    }

    [Fact]
    public void Bold_widens_rows_by_a_pixel_per_24_of_size_italic_shears_about_the_baseline_and_the_outline_is_a_disc()
    {
        var block = new GlyphCoverage(2, 2, 0, 1, 4, [255, 0, 0, 255]);
        var bold = GlyphStyle.Bold(block, 20);
        // Each set pixel also fills its right neighbour, so "#." becomes "##." and ".#" becomes
        // ".##". The advance grows by the same one pixel, from 4 to 5.
        Assert.Equal(("##.|.##", 5), (Rows(bold), bold.Advance));
        // 60 / 24 = 2.5 comes out as 3 pixels, so the 2-wide block becomes 5 wide.
        Assert.Equal(3, GlyphStyle.BoldWidth(60));
        Assert.Equal(5, GlyphStyle.Bold(block, 60).Width);

        // a 1-wide column 10 rows high standing on the baseline: its top row moves 0.2 × 9.5 = 1.9 px right of
        // the baseline, its bottom row 0.1 px
        var column = new GlyphCoverage(1, 10, 0, 10, 3, Enumerable.Repeat((byte)255, 10).ToArray());
        var italic = GlyphStyle.Italic(column);
        Assert.Equal((0, 3, 3), (italic.Left, italic.Width, italic.Advance));
        // Shifted by 1.9, the column covers 1.9 to 2.9: a tenth of the second pixel and nine
        // tenths of the third. The bottom row covers 0.1 to 1.1, hence the mirrored pattern. The
        // expected shear between them is 1.8.
        Assert.Equal(".++", Rows(italic).Split('|')[0]);
        Assert.Equal("++.", Rows(italic).Split('|')[9]);
        Assert.True(Centre(italic, 0) - Centre(italic, 9) is > 1.7f and < 1.9f, "shear " + (Centre(italic, 0) - Centre(italic, 9)));

        // radius 2 around a single pixel: the axis points at distance 2 are in, the diagonal (2, 2) is not
        var dot = new GlyphCoverage(1, 1, 0, 1, 2, [255]);
        var ring = GlyphStyle.Outline(dot, 2);
        // The radius is added on all four sides, so 1 becomes 5, left moves from 0 to -2 and top
        // from 1 to 3.
        Assert.Equal((5, 5, -2, 3), (ring.Width, ring.Height, ring.Left, ring.Top));
        // Channel 1 holds the widened shape including its middle, and channel 0 the glyph itself,
        // moved to the centre of the larger bitmap.
        Assert.Equal("..#..|.###.|#####|.###.|..#..", Rows(ring, 1, 2));
        Assert.Equal(".....|.....|..#..|.....|.....", Rows(ring, 0, 2));
    }

    /// <summary>
    /// Mean column of a row, weighted by coverage, which finds positions finer than a pixel: 0.1 in
    /// column 1 and 0.9 in column 2 give 1.9. The row must have some coverage, or the division
    /// gives NaN.
    /// </summary>
    static float Centre(GlyphCoverage g, int row)
    {
        float sum = 0, weight = 0;
        for (int x = 0; x < g.Width; x++)
        {
            sum += x * g.Pixels[row * g.Width + x];
            weight += g.Pixels[row * g.Width + x];
        }
        return sum / weight;
    }

    [Fact]
    public void The_rasteriser_asks_the_renderer_for_the_ascender_to_descender_size_and_styles_in_order()
    {
        var renderer = new BlockRenderer();
        var r = new GlyphRasterizer(renderer);
        Assert.Equal(GlyphResult.Rendered, r.Rasterize(sDejaVu, 'A', 20, 2, true, true, out var g));
        // The renderer works in ascender-to-descender pixels, so an em size of 20 has to reach it
        // as 23.
        Assert.Equal(23, renderer.LastSize);
        // 3 + 1 bold, sheared over 5 rows (+1), then 2 each side; two channels
        Assert.Equal((4 + 1 + 1 + 4, 5 + 4), (g!.Width, g.Height));
        Assert.Equal(2 * g.Width * g.Height, g.Pixels.Length);
        // The block's advance of 6 plus 1 for bold; slant and outline change the bitmap but not
        // the spacing.
        Assert.Equal(7, g.Advance);
    }

    /// <summary>
    /// A null answer leaves the block renderer working, so those rows fail on the request itself;
    /// the others have a valid request and a renderer that misbehaves. The last row claims 4 x 4
    /// pixels but brings only 3 bytes.
    /// </summary>
    public static TheoryData<string, int, int, Func<GlyphCoverage?>?, GlyphResult, string> Requests => new()
    {
        { "missing code point", 0x4E2D, 20, null, GlyphResult.Missing, "" },
        { "size 0", 'A', 0, null, GlyphResult.Failed, "outside" },
        { "size beyond the largest", 'A', 5000, null, GlyphResult.Failed, "outside" },
        { "renderer gives nothing", 'A', 20, () => null, GlyphResult.Failed, "gave nothing" },
        { "renderer throws", 'A', 20, () => throw new InvalidOperationException("boom"), GlyphResult.Failed, "boom" },
        { "bitmap shorter than its size", 'A', 20, () => new GlyphCoverage(4, 4, 0, 0, 1, new byte[3]), GlyphResult.Failed, "4x4 bitmap of 3 bytes" },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void Bad_requests_and_failing_renderers_answer_missing_or_failed_without_throwing(string what, int code, int size, Func<GlyphCoverage?>? answer, GlyphResult expected, string error)
    {
        var renderer = new BlockRenderer { Override = answer };
        var r = new GlyphRasterizer(renderer);
        Assert.Equal(expected, r.Rasterize(sDejaVu, code, size, 0, false, false, out var g));
        Assert.Null(g);
        Assert.Contains(error, r.LastError, StringComparison.Ordinal);
        // A character the font does not have is settled from its character map, before the
        // renderer is asked.
        if (expected == GlyphResult.Missing)
            Assert.Equal(0, renderer.Calls);
        _ = what;
    }

    [Fact]
    public void Raylib_renders_real_glyphs_at_the_em_size_with_blank_ones_as_advances_only()
    {
        var r = new GlyphRasterizer(new RaylibGlyphRenderer());
        Assert.Equal(GlyphResult.Rendered, r.Rasterize(sDejaVu, 'H', 20, 0, false, false, out var h));
        // cap height 0.73 em stands on the baseline; the stems are solid
        Assert.Equal((12, 15, 1, 15, 14), (h!.Width, h.Height, h.Left, h.Top, h.Advance));
        // Row 7, column 1 lies in the left stem. Row 3, column 5 on the next line lies between the
        // stems, above the crossbar, and must be empty.
        Assert.True(h.Pixels[7 * 12 + 1] > 200);
        Assert.Equal(0, h.Pixels[3 * 12 + 5]);

        Assert.Equal(GlyphResult.Rendered, r.Rasterize(sDejaVu, 'g', 20, 0, false, false, out var g));
        // Top is measured up from the baseline, so top minus height is the bottom edge; below -3
        // it hangs more than three rows under the line.
        Assert.True(g!.Top - g.Height < -3, "g descends below the baseline");
        foreach (int blank in new[] { ' ', 0xA0 })
        {
            // A blank is still Rendered and not Missing: it has no pixels, but text needs its
            // advance of 6.
            Assert.Equal(GlyphResult.Rendered, r.Rasterize(sDejaVu, blank, 20, 0, false, false, out var b));
            Assert.Equal((0, 0, 6), (b!.Width, b.Height, b.Advance));
        }

        // styles on the real bitmap: bold one column wider with the same rows, the outline two channels around it
        r.Rasterize(sDejaVu, 'l', 24, 0, true, false, out var boldL);
        r.Rasterize(sDejaVu, 'l', 24, 0, false, false, out var l);
        Assert.Equal((l!.Width + 1, l.Height, l.Advance + 1), (boldL!.Width, boldL.Height, boldL.Advance));
        r.Rasterize(sDejaVu, 'l', 24, 3, false, false, out var outlined);
        // An outline of 3 adds 3 pixels on each side, so both dimensions grow by 6 while left and
        // top move outward by 3.
        Assert.Equal((l.Width + 6, l.Height + 6, l.Left - 3, l.Top + 3), (outlined!.Width, outlined.Height, outlined.Left, outlined.Top));
        r.Rasterize(sDejaVu, 'l', 40, 0, false, true, out var slanted);
        r.Rasterize(sDejaVu, 'l', 40, 0, false, false, out var upright);
        Assert.Equal(upright!.Advance, slanted!.Advance);
        int lean = (int)(GlyphStyle.kSlant * upright.Height);
        // The slant pushes the top right by about its factor times the height. The range leaves
        // room for the cut-off fraction and for partly covered pixels at either edge.
        Assert.InRange(slanted.Width - upright.Width, lean - 1, lean + 2);
    }
}
