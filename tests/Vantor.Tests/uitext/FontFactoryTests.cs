/*
 * Checks that FontFactory.GetFontData finds a font as a loose file in develop mode and inside a
 * bundle otherwise, and caches it in the static fontDic. Each test opens a GatewayScope, then a
 * GlyphScope with develop: null, which leaves the gateway's settings record in force, and fake:
 * false, which leaves the native rasteriser as it is. GlyphScope also resets the factory, so the
 * checks on the cached keys start clean.
 */
using Vantor.Engine.Bundles;
using Vantor.FreeType;
using Vantor.Tests.Support;
using Vantor.UI.UILuaBehaviour;
using static Vantor.Tests.resources.FontBundleFixtures;

namespace Vantor.Tests.uitext;

[Collection("Static")]
public class FontFactoryTests
{
    static readonly byte[] sDejaVu = System.IO.File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fonts", "DejaVuSans.ttf"));

    [Fact]
    public void Develop_mode_reads_the_loose_font_once_and_draws_real_glyphs_from_it()
    {
        using var g = new GatewayScope(develop: true);
        using var s = new GlyphScope(develop: null, fake: false);
        Directory.CreateDirectory(g.Platform.DataFolder + "/Resources/font");
        System.IO.File.WriteAllBytes(g.Platform.DataFolder + "/Resources/font/jht.ttf", sDejaVu);

        // the interface font's own path, as layouts and scripts name it
        Assert.Equal("Font/jht.ttf", UIManager.fontPath);
        var font = FontFactory.GetFontData(UIManager.fontPath);
        Assert.NotNull(font);
        Assert.NotEqual(0, font.mFont);
        // Case and the leading Assets/Resources do not count in the lookup, so this spelling meets
        // the cache key font/jht.ttf and yields the same instance.
        Assert.Same(font, FontFactory.GetFontData("ASSETS/RESOURCES/Font/JHT.TTF"));
        Assert.Equal(["font/jht.ttf"], FontFactory.fontDic.Keys);

        var atlas = font.GetAtlas(GlyphScope.Key(20)).SetCharCode('H')!;
        var info = atlas.GetCharInfo('H');
        // The fake rasteriser would give width 10 and height 16 at size 20 (20 / 2 and 20 − 4), so
        // these metrics show that the real one ran.
        Assert.Equal((14, 12, 15, 1, 15), (info.Advance, info.GlyphWidth, info.GlyphHeight, info.MinX, info.MaxY));
        Assert.Null(FontFactory.GetFontData(""));
    }

    [Fact]
    public void Outside_develop_mode_the_font_comes_from_its_bundle_and_an_empty_bundle_is_logged()
    {
        using var g = new GatewayScope(develop: false);
        using var s = new GlyphScope(develop: null, fake: false);
        // Keys are bundle names derived from the font path: lower case, the dot turned into an
        // underscore and .u added, as in Font/jht.ttf to font/jht_ttf.u.
        var bundles = new Dictionary<string, byte[]>
        {
            ["font/jht_ttf.u"] = Archive(null, File(17, BundleFormat.kEngineVersion, Font(1, sDejaVu))),
            ["fonts/empty_ttf.u"] = Archive(null, File(17, BundleFormat.kEngineVersion, Text(2))),
            ["fonts/junk_ttf.u"] = Archive(null, File(17, BundleFormat.kEngineVersion, Font(1, Ttf(3)))),
        };
        Quarrow.BundleFile.mReadBinaryFile = p => bundles.GetValueOrDefault(p);

        Assert.NotEqual(0, FontFactory.GetFontData(UIManager.fontPath)!.mFont);
        Assert.Equal(["font/jht_ttf.u"], FontFactory.fontDic.Keys);

        Assert.Null(FontFactory.GetFontData("fonts/empty.ttf"));
        Assert.Contains((ELogType.eLT_Error, "[Error]:字体加载为空"), s.Lines);
        // bytes that are no font: the rasteriser refuses them and the factory answers null, caching nothing
        Assert.Null(FontFactory.GetFontData("fonts/junk.ttf"));
        Assert.Contains(s.Lines, l => l.Msg.Contains("cannot be opened by the glyph rasteriser"));
        Assert.Single(FontFactory.fontDic);
    }
}
