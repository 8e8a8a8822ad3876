using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.UI;
using Vantor.UI.UILuaBehaviour;
using Vantor.TestSupport;

namespace Vantor.Tests.UI;

/// <summary>The four interface configuration files, written under "Data/" as the content keeps them (the code asks for "data/").</summary>
[Collection("Static")]
public class UIConfigTests
{
    public static TheoryData<string, Action<UIScope>, Action<UIScope>> Cases => new()
    {
        {
            "an atlas member is keyed by its normalised path",
            s =>
            {
                s.Write("Data/textureconfig.txt", """["UI/Atlas/Common.png"]""");
                s.Write("ui/atlas/common.txt", """{"Assets/Resources/UI/Icon/A.png": {"x": 9, "_x": 2, "_y": 4, "_w": 32, "_h": 16, "extra": true}}""");
            },
            s => Assert.Equal(new BorderData { _x = 2, _y = 4, _w = 32, _h = 16, path = "ui/atlas/common.png" }, UIManager.texturedic["ui/icon/a.png"])
        },
        {
            "a four-letter extension loses only three letters",
            s =>
            {
                s.Write("Data/textureconfig.txt", """["ui/big.jpeg"]""");
                s.Write("ui/big.jtxt", """{"ui/b.png": {"_w": 8}}""");
            },
            s => Assert.Equal("ui/big.jpeg", UIManager.texturedic["ui/b.png"].path)
        },
        {
            "the later atlas takes a sprite described twice",
            s =>
            {
                s.Write("Data/textureconfig.txt", """["ui/one.png", "ui/two.png", "x", null]""");
                s.Write("ui/one.txt", """{"ui/s.png": {"_x": 1}}""");
                s.Write("ui/two.txt", """{"ui/s.png": {"_x": 2}}""");
            },
            s => Assert.Equal((2, "ui/two.png"), (UIManager.texturedic["ui/s.png"]._x, UIManager.texturedic["ui/s.png"].path))
        },
        {
            "a colour row keeps defaults for missing members",
            s => s.Write("Data/colorconfig.txt", """[{"r": 1, "g": 0.5}, {"mColorName": "blue", "b": 1, "a": 1}]"""),
            s => Assert.Equal([("Default", new Color(1, 0.5f, 0, 0)), ("blue", new Color(0, 0, 1, 1))],
                UIManager.mColorLibray.Select(p => (p.Key, p.Value)))
        },
        {
            "an empty sprite table is warned",
            s => s.Write("Data/spriteconfig.txt", "{}"),
            s =>
            {
                Assert.Empty(UIManager.spritedic);
                Assert.Contains(s.Lines, l => l.Type == ELogType.eLT_Warn && l.Msg.Contains("SpriteConfig为0"));
            }
        },
        {
            "sprite borders take enumerations by number or by name",
            s => s.Write("Data/spriteconfig.txt", """{"ui/f.png": {"x": 4, "y": 5, "z": 6, "w": 7, "wrapmode": 0, "filtermode": "Point"}, "ui/g.png": {}}"""),
            s =>
            {
                var f = UIManager.spritedic["ui/f.png"];
                Assert.Equal((4f, 5f, 6f, 7f, TextureWrapMode.Repeat, TextureFilterMode.Point), (f.x, f.y, f.z, f.w, f.wrapmode, f.filtermode));
                var g = UIManager.spritedic["ui/g.png"];
                Assert.Equal((TextureWrapMode.Clamp, TextureFilterMode.Bilinear), (g.wrapmode, g.filtermode));
            }
        },
        {
            "the text null gives an empty sprite table and an empty size table",
            s =>
            {
                s.Write("Data/spriteconfig.txt", "null");
                s.Write("Data/FontSizeConfig.txt", "null");
            },
            s =>
            {
                Assert.Empty(UIManager.spritedic);
                Assert.Empty(UIManager.mFontSizeLibray);
            }
        },
        {
            "font sizes are sorted by ordinal name order",
            s => s.Write("Data/FontSizeConfig.txt", """{"title": 30, "Body": 20, "small": 14, "Ärger": 1}"""),
            s => Assert.Equal(["Body", "small", "title", "Ärger"], UIManager.mFontSizeLibray.Keys)
        },
        {
            "a malformed file logs one error naming it and counts as missing",
            s =>
            {
                s.Write("Data/textureconfig.txt", """["ui/one.png"]""");
                s.Write("ui/one.txt", """{"ui/s.png": {"_x": "two"}}""");
                s.Write("Data/colorconfig.txt", "[{\"r\": 1,");
                s.Write("Data/FontSizeConfig.txt", """{"a": 1.5}""");
            },
            s =>
            {
                Assert.Empty(UIManager.texturedic);
                Assert.Equal(["keep"], UIManager.mColorLibray.Keys);
                Assert.Equal(["keep"], UIManager.mFontSizeLibray.Keys);
                var errors = s.Lines.Where(l => l.Type == ELogType.eLT_Error).Select(l => l.Msg).ToList();
                Assert.Equal(3, errors.Count);
                Assert.Contains(errors, e => e.Contains("ui/one.txt"));
                Assert.Contains(errors, e => e.Contains("data/colorconfig.txt"));
                Assert.Contains(errors, e => e.Contains("data/FontSizeConfig.txt"));
            }
        },
        {
            "a description that is no object contributes nothing",
            s =>
            {
                s.Write("Data/textureconfig.txt", """["ui/one.png", "ui/two.png"]""");
                s.Write("ui/one.txt", "[1, 2]");
                s.Write("ui/two.txt", """{"ui/t.png": null, "ui/u.png": {"_h": 3}}""");
            },
            s => Assert.Equal(["ui/u.png"], UIManager.texturedic.Keys)
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Configuration_files_fill_their_tables(string what, Action<UIScope> write, Action<UIScope> check)
    {
        using var s = new UIScope(scene: false);
        UIManager.mColorLibray["keep"] = Color.White;
        UIManager.mFontSizeLibray["keep"] = 1;
        write(s);
        UIManager.ReadUIConfig();
        try
        {
            check(s);
        }
        catch (Exception e)
        {
            throw new Xunit.Sdk.XunitException(what + ": " + e.Message);
        }
    }

    [Fact]
    public void Reading_again_after_the_atlas_list_is_removed_empties_the_atlas_table_and_keeps_the_others()
    {
        using var s = new UIScope(scene: false);
        s.Write("Data/textureconfig.txt", """["ui/one.png"]""");
        s.Write("ui/one.txt", """{"ui/s.png": {"_x": 1}}""");
        s.Write("Data/spriteconfig.txt", """{"ui/s.png": {"x": 2}}""");
        s.Write("Data/colorconfig.txt", """[{"mColorName": "red", "r": 1, "a": 1}]""");
        UIManager.ReadUIConfig();
        Assert.Single(UIManager.texturedic);
        File.Delete(s.Res + "/Data/textureconfig.txt");
        File.Delete(s.Res + "/Data/spriteconfig.txt");
        File.Delete(s.Res + "/Data/colorconfig.txt");

        UIManager.ReadUIConfig();

        Assert.Empty(UIManager.texturedic);
        Assert.Equal(2f, UIManager.spritedic["ui/s.png"].x);
        Assert.Equal(["red"], UIManager.mColorLibray.Keys);
        Assert.DoesNotContain(s.Lines, l => l.Type is ELogType.eLT_Error or ELogType.eLT_Warn);
    }

    [Fact]
    public void The_sample_configuration_places_the_icon_frame_and_button_of_the_shipped_atlas()
    {
        using var s = new UIScope(scene: false);
        FileTree.Copy(Path.Combine(AppContext.BaseDirectory, "SampleResources"), s.Res);
        UIManager.ReadUIConfig();
        Assert.Equal(["ui/atlas/button.png", "ui/atlas/frame.png", "ui/atlas/icon.png"], UIManager.texturedic.Keys.Order(StringComparer.Ordinal));
        Assert.All(UIManager.texturedic.Values, b => Assert.Equal("ui/atlas/common.png", b.path));
        Assert.True(UIManager.spritedic["ui/atlas/frame.png"].x > 0);
        Assert.NotEmpty(UIManager.mColorLibray);
        Assert.NotEmpty(UIManager.mFontSizeLibray);
        Assert.DoesNotContain(s.Lines, l => l.Type is ELogType.eLT_Error or ELogType.eLT_Warn);
    }
}
