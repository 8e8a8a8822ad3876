using System.Numerics;
using Raylib_cs;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;
using Vantor.FreeType;
using Color = Vantor.Engine.Core.Color;
using FontStyle = Vantor.Engine.UI.FontStyle;

namespace Vantor.WindowTests.UIText;

/// <summary>
/// The glyph atlases of one text drawn whole on raw images: the single-channel one as grey levels, the
/// two-channel one through the outline shader with red glyphs and green outlines.
/// </summary>
[Collection("BootWindow")]
public class GlyphAtlasWindowTests(BootWindowFixture window)
{
    const string kText = "Hello, Привет? 123";
    const int kPlainX = 20, kOutlineX = 560, kTop = 100;

    static RawImage Raw(SceneObject parent, string name, float x, float y)
    {
        var o = new SceneObject(parent.World, name);
        o.SetParent(parent, false);
        var rect = RectTransform.Of(o);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0, 1);
        rect.AnchoredPosition = new Vector2(x, -y);
        rect.SizeDelta = new Vector2(512, 512);
        return o.AddComponent<RawImage>();
    }

    [WindowFact]
    public void The_atlases_of_a_text_hold_each_glyph_in_the_cell_its_index_gives_in_one_and_two_channels()
    {
        if (!Display.Require())
            return;
        byte[] plain = [], outlined = [];
        string shot = window.Run(host =>
        {
            var font = new CFont(FreeTypeFontApi.CreateFontContext(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fonts", "DejaVuSans.ttf"))));
            bool develop = USystemConfig.Instance.IsDevelopMode;
            USystemConfig.Instance.IsDevelopMode = false;
            AtlasData one, two;
            try
            {
                var p1 = font.GetAtlas(new SFontData(FontStyle.Normal, 20, 0, default));
                var p2 = font.GetAtlas(new SFontData(FontStyle.Normal, 20, 2, Color.Green));
                foreach (char c in kText)
                {
                    p1.SetCharCode(c);
                    p2.SetCharCode(c);
                }
                (one, two) = (p1.atlasList.Single(), p2.atlasList.Single());
            }
            finally
            {
                USystemConfig.Instance.IsDevelopMode = develop;
            }
            plain = one.m_rawData!;
            outlined = two.m_rawData!;

            var root = new SceneObject(host.World, "GlyphAtlases");
            RectTransform.Of(root);
            var canvas = root.AddComponent<Canvas>();
            canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
            canvas.SortingLayerName = "99";
            var back = Raw(root, "Back", 0, 0);
            back.RectTransform.SizeDelta = new Vector2(1280, 720);
            back.Color = Color.Black;
            Raw(root, "Plain", kPlainX, kTop).Texture = one.m_texture;
            var red = Raw(root, "Outlined", kOutlineX, kTop);
            red.Texture = two.m_texture;
            red.Material = two.OutlineDic[Color.Green];
            red.Color = Color.Red;
            host.RunFrame();
            string path = Pixels.Capture(host, "glyph-atlases");
            root.DestroyNow();
            font.ClearAll();
            return path;
        });

        var img = Raylib.LoadImage(shot);
        var misses = new List<string>();
        int checks = 0;
        try
        {
            // a texel (x, y from the lower left) of an atlas shown at (left, kTop)
            Raylib_cs.Color At(int left, int x, int y) => Raylib.GetImageColor(img, left + x, kTop + 511 - y);
            void Expect(string what, int left, int x, int y, int r, int g, int b)
            {
                var c = At(left, x, y);
                checks++;
                if (Math.Abs(c.R - r) > Pixels.kTolerance || Math.Abs(c.G - g) > Pixels.kTolerance || Math.Abs(c.B - b) > Pixels.kTolerance)
                    misses.Add($"{what} texel ({x},{y}): expected {r},{g},{b} got {c.R},{c.G},{c.B}");
            }

            // every distinct character in its cell, in order: cell i at (23 (i mod 22), 23 (i div 22)), and at
            // outline 2 at (27 (i mod 18), 27 (i div 18)); the space and the cells after the last are dark
            var codes = kText.Distinct().ToArray();
            for (int i = 0; i <= codes.Length; i++)
            {
                bool lit = i < codes.Length && codes[i] != ' ';
                foreach (var (left, side, perRow, channel) in new[] { (kPlainX, 23, 22, 0), (kOutlineX, 27, 18, 1) })
                {
                    int cx = side * (i % perRow), cy = side * (i / perRow), brightest = 0;
                    for (int y = cy; y < cy + side; y++)
                        for (int x = cx; x < cx + side; x++)
                        {
                            var c = At(left, x, y);
                            brightest = Math.Max(brightest, Math.Max(c.R, c.G));
                        }
                    if (lit != brightest > 128)
                        misses.Add($"cell {i} ('{(i < codes.Length ? codes[i] : '-')}') of the atlas at {left}: brightest {brightest}");
                }
            }

            // every texel of the used rows, as the shaders combine the channels over the black background: grey
            // level v for one channel; for two, the glyph in red over the outline in green, alpha the larger
            int glyphs = 0, outlines = 0;
            for (int y = 0; y < 60; y++)
                for (int x = 0; x < 512; x++)
                {
                    int v = plain[y * 512 + x];
                    Expect("single channel", kPlainX, x, y, v, v, v);
                    float g = outlined[(y * 512 + x) * 2] / 255f, o = outlined[(y * 512 + x) * 2 + 1] / 255f, a = MathF.Max(g, o);
                    Expect("two channels", kOutlineX, x, y, (int)MathF.Round(255 * g * a), (int)MathF.Round(255 * (1 - g) * a), 0);
                    glyphs += g > 0.9f ? 1 : 0;
                    outlines += g == 0 && o > 0.9f ? 1 : 0;
                }
            Assert.True(glyphs > 100 && outlines > 100, $"too few glyph ({glyphs}) or outline ({outlines}) texels");
            // the solid top-right texel that underlines are drawn from
            Expect("top-right", kPlainX, 511, 511, 255, 255, 255);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
        if (misses.Count > 0)
            Assert.Fail("capture kept at " + shot + $"\n{misses.Count} of {checks} checks missed:\n" + string.Join("\n", misses.Take(40)));
        File.Delete(shot);
    }
}
