/*
 * Checks how glyph atlases are laid out, filled, shared, expired and destroyed, with a fake
 * rasteriser whose pixels can be computed from character, column and row. The tests open a
 * GlyphScope, take a packer from a font with GetAtlas for a key of size, outline, colour and
 * style, and call SetCharCode, which returns the atlas holding the character or null when nothing
 * can be drawn. They then read the packer's atlas list, the atlas's byte buffer and texture, and
 * the record from GetCharInfo. Positions are compared as exact numbers, so a change to the cell or
 * canvas size moves many expected values together.
 */
using Vantor.Engine.Hosting;
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.UI;
using Vantor.FreeType;
using Vantor.UI.UILuaBehaviour;

namespace Vantor.Tests.uitext;

/// <summary>
/// Tests of one xUnit collection run one after another. These need that because FontFactory's cache
/// and UIManager.OffsetSize are static: a test running alongside could empty the cache or change
/// the cell size midway.
/// </summary>
[Collection("Static")]
public class AtlasTests
{
    /// <summary>
    /// The cell side is size + 2 × outline + 3 − offset, with a negative outline counting as 0, and
    /// a row holds 512 / cell rounded down. Size 20 with outline 2 gives 20 + 4 + 3 = 27, so 18
    /// cells a row and 18 × 18 = 324 in all. The offset also comes off the size asked of the
    /// rasteriser: 20 − 2 = 18.
    /// </summary>
    [Theory]
    [InlineData(20, 0, 0, 23, 22, 484, 20)]
    [InlineData(20, 2, 0, 27, 18, 324, 20)]
    [InlineData(20, 0, 2, 21, 24, 576, 18)]
    [InlineData(20, -1, 0, 23, 22, 484, 20)]
    [InlineData(20, -20, 0, 23, 22, 484, 20)] // no outline takes no room: 20 - 40 + 3 would be a negative cell
    public void Cells_are_the_size_plus_twice_the_outline_plus_3_less_the_offset(int size, int outline, int offset, int cell, int perRow, int cells, int asked)
    {
        using var s = new GlyphScope();
        // Set before the packer is made, since both its cell size and the size it requests depend
        // on the offset.
        UIManager.OffsetSize = offset;
        var packer = s.Font().GetAtlas(GlyphScope.Key(size, outline));
        var atlas = packer.SetCharCode('A')!;
        Assert.Equal((cell, cell), (packer.width, packer.height));
        Assert.Equal((perRow, perRow, cells), (atlas.X, atlas.Y, atlas.Length));
        Assert.Equal(asked, s.Fake.Requests.Single().Size);
        // An outline adds a second byte per pixel, so the buffer doubles from 262,144 to 524,288
        // bytes and the format goes from Alpha8 to RG16.
        int bpp = outline > 0 ? 2 : 1;
        Assert.Equal(512 * 512 * bpp, atlas.m_rawData!.Length);
        Assert.Equal((512, 512, bpp == 2 ? TexelFormat.RG16 : TexelFormat.Alpha8), (atlas.m_texture!.Width, atlas.m_texture.Height, atlas.m_texture.Format));
        Assert.Equal("Size:" + size, atlas.m_texture.Name);
    }

    [Fact]
    public void Glyphs_fill_cells_row_by_row_and_the_third_atlas_is_twice_as_wide_with_the_same_cells()
    {
        using var s = new GlyphScope();
        var packer = s.Font().GetAtlas(GlyphScope.Key(20));
        // 969 characters are two full atlases of 22 × 22 = 484 cells plus one, so index 484 opens
        // the second atlas and index 968 the third.
        var atlases = Enumerable.Range(0, 969).Select(i => packer.SetCharCode(0x4E00 + i)!).ToArray();
        Assert.Equal(3, packer.atlasList.Count);
        Assert.All(atlases[..484], a => Assert.Same(packer.atlasList[0], a));
        Assert.Same(packer.atlasList[1], atlases[484]);
        Assert.Same(packer.atlasList[2], atlases[968]);
        Assert.True(packer.atlasList[0].isFull && packer.atlasList[1].isFull && !packer.atlasList[2].isFull);

        var first = packer.atlasList[0];
        // cell 25 lies in the second row, third column: (23 × 3, 23 × 1); bitmap row r goes to buffer row y + r
        int code = 0x4E00 + 25;
        // Code is indexed by cell number. With 22 cells a row, 25 = 22 + 3, which puts the glyph
        // at x = 69, y = 23.
        Assert.Equal(code, first.Code[25]);
        for (int r = 0; r < 16; r++)
            for (int c = 0; c < 10; c++)
                Assert.Equal(FakeFreeType.Pixel(code, c, r), first.m_rawData![(23 + r) * 512 + 69 + c]);
        // Once the atlas is full its write position stays on the last cell, column 21 of row 21,
        // at 23 × 21 = 483.
        Assert.Equal((23 * 21, 23 * 21), (first.m_x, first.m_y));

        var third = packer.atlasList[2];
        // The wider canvas could take 1024 / 23 = 44 cells a row, but the count stays at 484.
        Assert.Equal((1024, 484), (third.m_canvasSize, third.Length));
        Assert.Equal((1024, 1024), (third.m_texture!.Width, third.m_texture.Height));
        var info = third.GetCharInfo(0x4E00 + 968);
        // V grows with the buffer row, so the foot of this 16-row glyph in the first cell has v =
        // 16 / 1024 and its top has v = 0. The divisor is this atlas's own 1024, not 512.
        Assert.Equal(new Vector2(0, 16 / 1024f), info.UVBottomLeft);
        Assert.Equal(new Vector2(10 / 1024f, 0), info.UVTopRight);
    }

    [Fact]
    public void A_fresh_atlas_is_blank_but_its_top_right_texel_and_the_texture_holds_the_buffer()
    {
        using var s = new GlyphScope();
        var atlas = s.Font().GetAtlas(GlyphScope.Key(20)).SetCharCode('A')!;
        var raw = atlas.m_rawData!;
        Assert.Equal(255, raw[^1]);
        // everything outside cell 0's 10 × 16 glyph is zero but that last byte
        int lit = 0;
        for (int y = 0; y < 512; y++)
            for (int x = 0; x < 512; x++)
                if (raw[y * 512 + x] != 0 && !(x < 10 && y < 16))
                    lit++;
        Assert.Equal(1, lit);
        // The texture is indexed like the buffer, y × 512 + x, so column 3 of row 5 reads the same
        // glyph pixel. Column 30 lies beyond the first cell and stays zero.
        var texels = atlas.m_texture!.GetPixels32()!;
        Assert.Equal(255, texels[^1].R);
        Assert.Equal(FakeFreeType.Pixel('A', 3, 5), texels[5 * 512 + 3].R);
        Assert.Equal(0, texels[5 * 512 + 30].R);
    }

    [Fact]
    public void An_outlined_glyph_takes_two_channels_and_its_record_is_the_bitmap_less_the_outline_turned_upright()
    {
        using var s = new GlyphScope();
        var green = new Color(0, 1, 0);
        var packer = s.Font().GetAtlas(GlyphScope.Key(20, 2, green));
        // B goes in first to push A into cell 1; in cell 0 a missing cell offset would not show.
        packer.SetCharCode('B');
        var atlas = packer.SetCharCode('A')!;
        // bitmap 14 × 20 with the outline, in cell 1 at (27, 0)
        var info = atlas.GetCharInfo('A');
        // The record takes the outline of 2 off once in each direction: width 14 − 2 = 12, height
        // 20 − 2 = 18, MaxX 13 and MaxY 16. The texture rectangle checked next keeps the full 14 ×
        // 20 bitmap.
        Assert.Equal((65, 15, 1, 1, 1 + 14 - 2, -2, -2 + 20 - 2, 12, 18, 20), (info.Index, info.Advance, info.Bearing, info.MinX, info.MaxX, info.MinY, info.MaxY, info.GlyphWidth, info.GlyphHeight, info.Size));
        float l = 27 / 512f, r = l + 14 / 512f, b = 0, t = 20 / 512f;
        // Corner names refer to the upright glyph while v grows down the bitmap, so the bottom
        // corners carry t = 20 / 512 and the top corners carry b = 0.
        Assert.Equal([new(l, t), new(r, t), new(l, b), new(r, b)], new[] { info.UVBottomLeft, info.UVBottomRight, info.UVTopLeft, info.UVTopRight });
        // Each pixel takes two bytes, hence the factor 2: the fake's pixel for column 4, row 3
        // comes first and 255 second.
        Assert.Equal((FakeFreeType.Pixel('A', 4, 3), (byte)255), (atlas.m_rawData![(3 * 512 + 27 + 4) * 2], atlas.m_rawData[(3 * 512 + 27 + 4) * 2 + 1]));

        // An outlined atlas keeps its materials in OutlineDic by colour and leaves m_Material
        // null; a plain one uses Material and leaves OutlineDic empty.
        Assert.Null(atlas.m_Material);
        var outline = atlas.OutlineDic[green];
        Assert.Equal((UIShaders.kTextOutline, "Size:20", green), (outline.ShaderName, outline.Name, outline.GetColor(UIShaders.kOutlineColor)));
        Assert.Same(atlas.m_texture, outline.MainTexture);

        var plain = s.Font().GetAtlas(GlyphScope.Key(20)).SetCharCode('A')!;
        Assert.Equal((UIShaders.kTextAlpha8, "Size:20"), (plain.Material.ShaderName, plain.Material.Name));
        Assert.Same(plain.m_texture, plain.Material.MainTexture);
        Assert.Empty(plain.OutlineDic);
    }

    [Fact]
    public void A_missing_character_is_drawn_as_question_mark_and_asked_for_again_each_time()
    {
        using var s = new GlyphScope();
        s.Fake.Missing.Add(0x4E2D);
        var packer = s.Font().GetAtlas(GlyphScope.Key(20));
        var question = packer.SetCharCode('?');
        Assert.Same(question, packer.SetCharCode(0x4E2D));
        Assert.Same(question, packer.SetCharCode(0x4E2D));
        // The code is not entered in m_TextureDic, so two calls make two requests, yet GetCharInfo
        // still answers for it with the record of the question mark.
        Assert.Equal(2, s.Fake.Requests.Count(r => r.Code == 0x4E2D));
        Assert.False(packer.m_TextureDic.ContainsKey(0x4E2D));
        Assert.Equal(question!.GetCharInfo('?'), question.GetCharInfo(0x4E2D));

        // Another size gives a new packer, which holds no question mark yet. With that missing too
        // there is no fallback, and no atlas may be made for nothing.
        s.Fake.Missing.Add('?');
        var bare = s.Font().GetAtlas(GlyphScope.Key(30));
        Assert.Null(bare.SetCharCode(0x4E2D));
        Assert.Null(bare.SetCharCode('?'));
        Assert.Empty(bare.atlasList);
    }

    [Fact]
    public void Keys_differing_only_in_outline_colour_are_different_packers_with_their_own_atlases()
    {
        using var s = new GlyphScope();
        var red = GlyphScope.Key(20, 0, Color.Red);
        var blue = GlyphScope.Key(20, 0, Color.Blue);
        // Keys compare by value, and equal keys must give equal hash codes. Alpha counts as well,
        // so 0.999 in place of 1 makes a different key.
        Assert.Equal(GlyphScope.Key(20, 0, Color.Red), red);
        Assert.Equal(red.GetHashCode(), GlyphScope.Key(20, 0, Color.Red).GetHashCode());
        Assert.NotEqual(red, blue);
        Assert.NotEqual(red, GlyphScope.Key(20, 0, Color.Red, FontStyle.Bold));
        Assert.NotEqual(red, GlyphScope.Key(20, 0, new Color(1, 0, 0, 0.999f)));

        var font = s.Font();
        var a = font.GetAtlas(red);
        Assert.Same(a, font.GetAtlas(GlyphScope.Key(20, 0, Color.Red)));
        var b = font.GetAtlas(blue);
        Assert.NotSame(a, b);
        Assert.NotSame(a.SetCharCode('x'), b.SetCharCode('x'));
        Assert.Equal(2, font.atlasList.Count);
    }

    [Fact]
    public void Bold_and_italic_styles_ask_the_rasteriser_for_them()
    {
        using var s = new GlyphScope();
        var font = s.Font();
        // Style is part of the key, so each pass gets its own packer; a shared one would already
        // hold x and send no further request.
        foreach (var style in new[] { FontStyle.Normal, FontStyle.Bold, FontStyle.Italic, FontStyle.BoldAndItalic })
            font.GetAtlas(GlyphScope.Key(20, 0, default, style)).SetCharCode('x');
        Assert.Equal([(false, false), (true, false), (false, true), (true, true)], s.Fake.Requests.Select(r => (r.Bold, r.Italic)));
    }

    [Fact]
    public void Expiry_with_an_age_of_0_or_more_frees_nothing_however_old_the_cells()
    {
        using var s = new GlyphScope();
        var packer = s.Font().GetAtlas(GlyphScope.Key(20));
        foreach (char c in "abc")
            packer.SetCharCode(c);
        // Time moves on and a frame runs before expiry, so all three stamps are old when the ages
        // of 600 and 0 are tried.
        s.Host.Clock.Advance(100_000);
        s.Host.Host.RunFrame();
        FontFactory.ClearCodeTex(600);
        FontFactory.ClearCodeTex(0);
        var atlas = packer.atlasList[0];
        Assert.Equal([true, true, true, false], atlas.CodeUse[..4]);
        Assert.Equal(3, packer.m_TextureDic.Count);

        // the test is the stamp minus now: a negative age frees what was used within that many seconds
        atlas.GetCharInfo('b');
        // The lookup has just renewed b's stamp, so stamp minus now is 0, above −1, and its cell
        // is freed; a and c lie far below −1 and stay. The difference cannot rise above 0, which
        // is why ages of 0 or more free nothing.
        FontFactory.ClearCodeTex(-1);
        Assert.Equal([true, false, true], atlas.CodeUse[..3]);
        Assert.False(packer.m_TextureDic.ContainsKey('b'));
        // Cell 3 was still unused, but the new character takes the freed cell 1 first.
        Assert.Same(atlas, packer.SetCharCode('z'));
        Assert.Equal('z', atlas.Code[1]);
    }

    [Fact]
    public void ClearAll_destroys_every_atlas_texture_and_material_and_empties_the_font_cache()
    {
        using var s = new GlyphScope();
        var font = s.Font();
        var plain = font.GetAtlas(GlyphScope.Key(20)).SetCharCode('a')!;
        var material = plain.Material;
        var outlined = font.GetAtlas(GlyphScope.Key(20, 1, Color.Blue)).SetCharCode('a')!;
        // Materials and textures are taken before the clearing, which empties the collections that
        // lead to them.
        var outlineMaterial = outlined.OutlineDic[Color.Blue];
        var textures = new[] { plain.m_texture!, outlined.m_texture! };

        FontFactory.ClearAll();
        Assert.All(textures, t => Assert.True(t.IsDestroyed));
        Assert.True(material.IsDestroyed && outlineMaterial.IsDestroyed);
        Assert.Empty(outlined.OutlineDic);
        Assert.Empty(font.atlasList);
        Assert.Empty(font.fontDataList);
        Assert.Empty(FontFactory.fontDic);
        // Only atlases and cached font data go: the font object keeps its nonzero handle.
        Assert.NotEqual(0, font.mFont);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_interface_manager_made_in_develop_mode_starts_without_atlases_of_an_earlier_run(bool develop)
    {
        using var s = new GlyphScope();
        var texture = s.Font().GetAtlas(GlyphScope.Key(20)).SetCharCode('a')!.m_texture!;
        // Made while an atlas already exists, so the asserts tell whether its set-up cleared the
        // font cache. Declared after the glyph scope, it is also disposed before it.
        using var ui = new Vantor.Tests.UI.UIScope(develop);
        Assert.NotNull(UIManager.instance);
        Assert.Equal(develop, texture.IsDestroyed);
        Assert.Equal(develop, FontFactory.fontDic.Count == 0);
    }

    [Fact]
    public void Develop_mode_atlases_are_4096_pixels_square()
    {
        using var s = new GlyphScope(develop: true);
        var atlas = s.Font().GetAtlas(GlyphScope.Key(20)).SetCharCode('a')!;
        // 4096 / 23 rounds down to 178 cells a row, by the same division as on a 512 canvas.
        Assert.Equal((4096, 178, 178 * 178), (atlas.m_canvasSize, atlas.X, atlas.Length));
        Assert.Equal(4096, atlas.m_texture!.Width);
        // the processor keeps only the rows its cells reach: the first row of 23-pixel cells, not 16 MB
        Assert.Equal(4096 * 23, atlas.m_rawData!.Length);
        Assert.Equal(FakeFreeType.Pixel('a', 0, 0), atlas.m_rawData[0]);
        // an underline's corner (the last 1/2048 of each side, 2 texels here) and the texel filtering reads beside
        // it are solid in the texture (RGBA read back, rows bottom first)
        var rgba = GameHost.Current!.Renderer.ReadPixels(atlas.m_texture)!;
        // The solid corner is 3 × 3 texels, rows and columns 4093 to 4095: two for the underline
        // and one for filtering. The texels just beyond it, at 4092, must still be 0.
        for (int y = 4093; y < 4096; y++)
            for (int x = 4093; x < 4096; x++)
                Assert.Equal(255, rgba[(y * 4096 + x) * 4]);
        Assert.Equal((0, 0), (rgba[(4092 * 4096 + 4095) * 4], rgba[(4095 * 4096 + 4092) * 4]));
    }

    [Fact]
    public void A_develop_mode_atlas_grows_its_processor_rows_as_cells_fill_a_new_row()
    {
        using var s = new GlyphScope(develop: true);
        var packer = s.Font().GetAtlas(GlyphScope.Key(20));
        // 178 cells a row: the 179th starts the second row
        for (int code = 0x4E00; code < 0x4E00 + 179; code++)
            packer.SetCharCode(code);
        var atlas = packer.atlasList[0];
        Assert.Equal(4096 * 46, atlas.m_rawData!.Length);
        var info = atlas.GetCharInfo(0x4E00 + 178);
        // the cell at (0, 23) holds its glyph in the buffer and in the texture
        Assert.Equal(FakeFreeType.Pixel(0x4E00 + 178, 0, 0), atlas.m_rawData[23 * 4096]);
        // The texture is read back at four bytes a texel where the buffer has one, hence the extra
        // factor 4. V is divided by the full 4096, not by the 46 rows held in memory.
        var rgba = GameHost.Current!.Renderer.ReadPixels(atlas.m_texture!)!;
        Assert.Equal(FakeFreeType.Pixel(0x4E00 + 178, 0, 0), rgba[23 * 4096 * 4]);
        Assert.Equal(23f / 4096, info.UVTopLeft.Y);
    }

    [Fact]
    public void A_bitmap_larger_than_its_cell_is_cut_to_the_cell_keeping_its_top_left_and_logged_once_per_size()
    {
        using var s = new GlyphScope();
        s.Fake.Dimensions = _ => (30, 30);
        var packer = s.Font().GetAtlas(GlyphScope.Key(20));
        packer.SetCharCode('a');
        var atlas = packer.SetCharCode('b')!;
        var info = atlas.GetCharInfo('b');
        // The 23-pixel cell loses 30 − 23 = 7 rows and columns. The rows go from the bottom, so
        // MinY rises from −2 to 5 while MaxY stays 28.
        Assert.Equal((23, 23, -2 + 7, -2 + 30), (info.GlyphWidth, info.GlyphHeight, info.MinY, info.MaxY));
        Assert.Equal(46 / 512f, info.UVBottomRight.X);
        // cell 1 starts at column 23: nothing of cell 0's glyph spilled into it, and cell 1 got b's own first column
        Assert.Equal(FakeFreeType.Pixel('a', 22, 0), atlas.m_rawData![22]);
        Assert.Equal(FakeFreeType.Pixel('b', 0, 0), atlas.m_rawData[23]);
        // Row 23 of column 0 belongs to the cell below, which a's 30 rows would have reached
        // uncut.
        Assert.Equal(0, atlas.m_rawData[23 * 512]);
        Assert.Single(s.Lines, l => l.Msg.Contains("larger than its 23-pixel cell"));
    }

    /// <summary>
    /// Sizes are refused for two reasons. The cell may exceed the 512 canvas, as with 600 + 3 = 603
    /// or 20 + 600 + 3 = 623. Or the size left to ask for, size less offset, is not above 0, as
    /// with 0, −5 and 2 − 2 = 0, although the last cell would be only 3 pixels.
    /// </summary>
    [Theory]
    [InlineData(600, 0)]
    [InlineData(0, 0)]
    [InlineData(-5, 0)]
    [InlineData(20, 300)]
    [InlineData(2, 0, 2)]
    public void A_size_whose_cells_do_not_fit_an_atlas_draws_nothing_and_is_logged_once(int size, int outline, int offset = 0)
    {
        using var s = new GlyphScope();
        UIManager.OffsetSize = offset;
        var packer = s.Font().GetAtlas(GlyphScope.Key(size, outline));
        Assert.Null(packer.SetCharCode('a'));
        Assert.Null(packer.SetCharCode('b'));
        // The refusal comes before the rasteriser is asked, and the second character adds no
        // second log line.
        Assert.Empty(s.Fake.Requests);
        Assert.Single(s.Lines, l => l.Type == ELogType.eLT_Error && l.Msg.Contains("do not fit"));
    }

    [Fact]
    public void A_zero_context_clears_the_record_warns_with_the_code_and_outline_and_draws_nothing()
    {
        using var s = new GlyphScope();
        // Filled with values first, so that the comparison with default shows every field was
        // cleared.
        var glyph = new FreeTypeGlyph { code = 5, width = 9 };
        Assert.Null(FreeTypeFontApi.GetGlyph(0, 65, out glyph, 20, 2, false, false));
        Assert.Equal(default, glyph);
        Assert.Contains((ELogType.eLT_Warn, "[Warn]:65 :不存在字体中 outlinesize: 2"), s.Lines);
        Assert.Null(new CFont(0).GetAtlas(GlyphScope.Key(20)).SetCharCode('a'));
    }

    [Fact]
    public void A_failing_rasteriser_is_an_error_line_and_no_glyph()
    {
        using var s = new GlyphScope();
        var packer = s.Font().GetAtlas(GlyphScope.Key(20));
        // Switched on only after the packer exists, so the exception arises within SetCharCode,
        // which must turn it into null and a log line.
        s.Fake.Throws = true;
        Assert.Null(packer.SetCharCode('a'));
        Assert.Contains(s.Lines, l => l.Type == ELogType.eLT_Error && l.Msg.Contains("rasteriser gone"));
    }
}
