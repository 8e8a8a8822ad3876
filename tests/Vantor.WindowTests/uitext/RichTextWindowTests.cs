/*
 * Runs a Lua script against rich text controls in a booted window, then checks both their layout
 * data and the captured pixels. Make builds each control together with the port Lua gets; the test
 * publishes the ports as globals, runs kScript, captures, plays a click on the link and captures
 * again. Screen turns a control's local points into window pixels, so character positions can be
 * looked up in the captures. Everything that needs the live controls happens inside window.Run,
 * which hands its results to the assertions after it. The font path and the table entries set for
 * the test are undone in the finally block.
 */
using System.Numerics;
using Vantor.Engine.Input;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;
using Vantor.FreeType;
using Vantor.Scripting;
using Vantor.TestSupport;
using Vantor.UI;
using Vantor.UI.UILuaBehaviour;
using Color = Vantor.Engine.Core.Color;

namespace Vantor.WindowTests.UIText;

/// <summary>
/// Rich text set by a Lua script on a layer of the booted interface over a black panel: coloured, sized,
/// outlined words, an icon of the sample atlas and a link on one line, a paragraph wrapped in a narrow box, nine
/// boxes with one letter at each anchor; a scripted click on the link makes a second text read "link 7".
/// </summary>
[Collection("BootWindow")]
public class RichTextWindowTests(BootWindowFixture window)
{
    /// <summary>
    /// Reads the globals rich, edge, para, status and anchors, so they must be set before it runs.
    /// The rich line is styled by tags, edge by calls; 0x00FF00FF has to show as green, so its
    /// bytes run red, green, blue, alpha. clicks stays global so that C# can read the count
    /// afterwards.
    /// </summary>
    const string kScript = """
        rich:SetText("<$color=#FF0000$>red<$/color$> <$size=30$>big<$/size$> <$img=ui/atlas/icon.png/$> <$link=7$>link<$/link$> <$outlinesize=2$>rim<$/outlinesize$>")
        edge:SetOutLineSize(2)
        edge:SetOutLineColor(0x00FF00FF)
        edge:SetText("edge")
        para:SetText("a paragraph of words wrapped in a narrow box")
        for i = 0, 8 do anchors[i]:SetText("A") end
        clicks = 0
        rich:AddHrefClick(function(id) clicks = clicks + 1; status:SetText("link " .. id) end)
        """;

    static (CText Text, ULuaRichTextPort Port) Make(SceneObject panel, string name, Vector2 pos, Vector2 size, TextAnchor anchor = TextAnchor.UpperLeft)
    {
        var obj = new SceneObject(panel.World, name);
        obj.SetParent(panel, false);
        var rt = RectTransform.Of(obj);
        // Anchoring to the parent's top left with the pivot at the box's bottom left makes pos the
        // bottom-left corner: pos (40, -80) with size (700, 60) spans 20 to 80 units below the
        // parent's top.
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
        var ct = obj.AddComponent<CText>();
        ct.RichText = true;
        ct.Alignment = anchor;
        ct.Init();
        var widget = obj.AddComponent<ULuaRichText>();
        return (ct, new ULuaRichTextPort { behbase = widget });
    }

    /// <summary>Screen pixel (top-left origin) of a point of the control's local space.</summary>
    static Vector2 Screen(CText ct, Vector2 local)
    {
        // Local y grows upward from the box's bottom while pixels grow downward, so y is flipped
        // as well as scaled. A 200×40 box shown at (40, 120) as 400×80 pixels maps local (50, 10)
        // to x = 40 + 100 = 140 and y = 120 + 80 - 20 = 180.
        var r = ct.RectTransform.ScreenRect;
        var size = ct.RectTransform.Size;
        return new Vector2(r.X + local.X * r.Width / size.X, r.Y + r.Height - local.Y * r.Height / size.Y);
    }

    /// <summary>
    /// The threshold lies below full white so that partly covered pixels at glyph edges can count
    /// too.
    /// </summary>
    static bool White(Pixels.Rgb c) => c.R > 200 && c.G > 200 && c.B > 200;

    [WindowFact]
    public void Lua_sets_marked_up_texts_and_a_click_on_the_link_calls_it_back_with_the_id()
    {
        // Without a usable display the test returns here and asserts nothing.
        if (!Display.Require())
            return;
        var result = window.Run(host =>
        {
            var m = UIManager.instance!;
            // Adds only the layers still lacking, as the list is static and may already hold some;
            // index 2 is used below.
            while (UIManager.LayerList.Count < 3)
                m.AddLayer();
            m.SetActiveLayer(2, true);
            var panelObj = new SceneObject(host.World, "RichPanel");
            panelObj.SetParent(UIManager.LayerList[2], false);
            var prt = RectTransform.Of(panelObj);
            // Stretched anchors with no extra size make the panel fill its layer, which gives the
            // dark background the pixel thresholds rely on.
            prt.AnchorMin = Vector2.Zero;
            prt.AnchorMax = Vector2.One;
            prt.SizeDelta = Vector2.Zero;
            panelObj.AddComponent<Image>().Color = Color.Black;
            var panel = panelObj.AddComponent<PanelManager>();
            m.AttachMainPanel(panel, 2);

            var loader = new CountingResLoader();
            loader.AddPng("ui/atlas/common.png", Path.Combine(AppContext.BaseDirectory, "SampleResources", "ui", "atlas", "common.png"));
            UResourceManager.UseReadyLoader(loader);
            // The key must equal the name in the script's img tag, and path the name the PNG was
            // added under; the icon is the 32×16 area at (2, 4) of that atlas.
            UIManager.texturedic["ui/atlas/icon.png"] = new BorderData { _x = 2, _y = 4, _w = 32, _h = 16, path = "ui/atlas/common.png" };
            // Kept so that the finally block can restore it; the new path must match the key the
            // font is stored under.
            string fontPath = UIManager.fontPath;
            UIManager.fontPath = "window-test.ttf";
            FontFactory.fontDic["window-test.ttf"] = new CFont(FreeTypeFontApi.CreateFontContext(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fonts", "DejaVuSans.ttf"))));

            var rich = Make(panelObj, "rich", new Vector2(40, -80), new Vector2(700, 60));
            var edge = Make(panelObj, "edge", new Vector2(40, -160), new Vector2(200, 40));
            // Only 120 units wide, so the sentence has to break into several lines.
            var para = Make(panelObj, "para", new Vector2(800, -300), new Vector2(120, 200));
            var status = Make(panelObj, "status", new Vector2(40, -240), new Vector2(300, 40));
            // The boxes are 60 wide at steps of 80, so they never overlap: number 4 starts at x =
            // 40 + 320 = 360. The index doubles as the TextAnchor value.
            var anchors = Enumerable.Range(0, 9).Select(i => Make(panelObj, "anchor" + i, new Vector2(40 + i * 80, -400), new Vector2(60, 60), (TextAnchor)i)).ToArray();

            ULuaGen_AutoRegister.Register();
            var env = new ULuaEnv(true);
            var errors = new List<string>();
            // Script errors are collected here and checked after the click, so a failure inside
            // the link callback shows up as well.
            env.ErrorCallback = errors.Add;
            try
            {
                env.Global.Set("rich", rich.Port);
                env.Global.Set("edge", edge.Port);
                env.Global.Set("para", para.Port);
                env.Global.Set("status", status.Port);
                // Filled from index 0, not Lua's usual 1, to match the script's loop from 0 to 8.
                env.DoString("anchors = {}");
                var table = env.Global.Get<ULuaTable>("anchors");
                for (int i = 0; i < 9; i++)
                    table.Set(i, anchors[i].Port);
                env.DoString(kScript);
                host.RunFrame();
                host.RunFrame();
                // Taken before the click, while the status text is still empty; the last
                // assertions compare it with the second capture.
                string shot = Pixels.Capture(host, "richtext");

                // the link's first character, in the middle of its glyph
                var l = rich.Text.totalTextCharInfoList[rich.Text._OutputText.IndexOf("link", StringComparison.Ordinal)];
                // TextPos is the pen position on the baseline: with TextPos.X 100, Bearing 1 and
                // GlyphWidth 4 the click lands at local x = 103.
                var at = Screen(rich.Text, new Vector2(l.TextPos.X + l.ch.Bearing + l.ch.GlyphWidth / 2f, l.TextPos.Y + l.ch.MaxY / 2f));
                // Press and release are queued on either side of a frame, so the interface sees
                // the button down in one frame and up in a later one.
                window.Input.Enqueue(s => { s.MousePosition = at; s.SetButton(MouseButton.Left, true); });
                host.RunFrame();
                window.Input.Enqueue(s => { s.MousePosition = at; s.SetButton(MouseButton.Left, false); });
                host.RunFrame();
                host.RunFrame();
                string after = Pixels.Capture(host, "richtext-clicked");
                Assert.Empty(errors);

                CharInfo Of(CText t, string word) => t.totalTextCharInfoList[t._OutputText.IndexOf(word, StringComparison.Ordinal)];
                (int, int, int, int) Box(CText t, CharInfo first, int count, float below = 0)
                {
                    // The top edge comes from the first character's height alone; the bottom is
                    // the last one's baseline, lowered by below to take in descenders or an
                    // outline.
                    var a = Screen(t, new Vector2(first.TextPos.X, first.TextPos.Y + first.ch.MaxY));
                    var last = t.totalTextCharInfoList[t.totalTextCharInfoList.IndexOf(first) + count - 1];
                    var b = Screen(t, new Vector2(last.TextPos.X + last.ch.Advance, last.TextPos.Y - below));
                    // Rounds outward so that partly covered edge pixels stay inside: 10.7 becomes
                    // 10 on the left, 20.2 becomes 21 on the right.
                    return ((int)a.X, (int)a.Y, (int)MathF.Ceiling(b.X), (int)MathF.Ceiling(b.Y));
                }
                var red = Box(rich.Text, Of(rich.Text, "red"), 3);
                var big = Of(rich.Text, "big");
                // The icon takes one place in the character list: three letters of "big" and a
                // space put it at offset 4.
                var icon = rich.Text.totalTextCharInfoList[rich.Text._OutputText.IndexOf("big", StringComparison.Ordinal) + 4];
                var iconBox = Box(rich.Text, icon, 1);
                var underline = Screen(rich.Text, new Vector2(l.TextPos.X, l.TextPos.Y - 3));
                var edgeBox = Box(edge.Text, edge.Text.totalTextCharInfoList[0], 4, 4);
                var rimBox = Box(rich.Text, Of(rich.Text, "rim"), 3, 4);
                var anchorCentres = anchors.Select(a =>
                {
                    var r = a.Text.RectTransform.ScreenRect;
                    var c = a.Text.mCharInfoList[0];
                    var p = Screen(a.Text, new Vector2(c.TextPos.X + c.ch.Bearing + c.ch.GlyphWidth / 2f, c.TextPos.Y + c.ch.MaxY / 2f));
                    return (r, p);
                }).ToArray();
                // Rectangles, sizes and counts are read now, because the finally block closes the
                // panel before the assertions run.
                return (shot, after, clicks: env.Global.Get<object?>("clicks"), status: status.Port.GetText(), red, bigSize: big.ch.Size, iconBox, icon.IsSprite,
                    underline, edgeBox, rimBox, paraLines: para.Text.lines.Count, paraRect: para.Text.RectTransform.ScreenRect, statusRect: status.Text.RectTransform.ScreenRect, anchorCentres,
                    redPixels: Pixels.Matching(shot, red.Item1, red.Item2, red.Item3, red.Item4, c => c.R > 200 && c.G < 80 && c.B < 80));
            }
            finally
            {
                // Runs after a failure too: the font path and the two tables are static, so
                // leftovers would reach later tests in the same process.
                env.Dispose();
                panel.ClosePanel();
                UIManager.fontPath = fontPath;
                FontFactory.fontDic.Remove("window-test.ttf");
                UIManager.texturedic.Remove("ui/atlas/icon.png");
                UResourceManager.Destroy();
                host.RunFrame();
            }
        });

        // Converted because the number arrives as a plain object, whose exact numeric type does
        // not matter here. One press and release must count exactly once.
        Assert.Equal(1L, Convert.ToInt64(result.clicks));
        Assert.Equal("link 7", result.status);
        Assert.Equal(30, result.bigSize);
        Assert.True(result.IsSprite);
        // red glyphs, white elsewhere
        Assert.True(result.redPixels > 20, "red word: " + result.redPixels);
        var (ix0, iy0, ix1, iy1) = result.iconBox;
        // The background is black, so a channel sum above 60 means something was drawn; a 32×16
        // box needs more than 256 such pixels.
        Assert.True(Pixels.Matching(result.shot, ix0, iy0, ix1, iy1, c => c.R + c.G + c.B > 60) > (ix1 - ix0) * (iy1 - iy0) / 2, "icon drawn from the atlas");
        // the underline: a solid run under the link, two pixels below its baseline
        int uy = (int)result.underline.Y, ux = (int)result.underline.X;
        // Twenty white pixels are what a single unbroken row across the 20-pixel window gives.
        Assert.True(Pixels.Matching(result.shot, ux, uy - 2, ux + 20, uy + 2, White) >= 20, "underline");
        var (ex0, ey0, ex1, ey1) = result.edgeBox;
        // Widened by 2 pixels on each side, as the outline lies outside the glyphs.
        Assert.True(Pixels.Matching(result.shot, ex0 - 2, ey0 - 2, ex1 + 2, ey1 + 2, c => c.G > 150 && c.R < 100 && c.B < 100) > 20, "green outline");
        // a word outlined by its markup takes the control's outline colour (black), not the last one drawn
        var (rx0, ry0, rx1, ry1) = result.rimBox;
        Assert.True(Pixels.Matching(result.shot, rx0, ry0, rx1, ry1, c => c.R + c.G + c.B > 240) > 5, "outlined word's glyphs");
        // The edge control draws a green outline in the same frame, so any green around this word
        // means that colour carried over.
        Assert.Equal(0, Pixels.Matching(result.shot, rx0 - 2, ry0 - 2, rx1 + 2, ry1 + 2, c => c.G > 100 && c.R < 100));
        Assert.True(result.paraLines >= 3, "paragraph lines: " + result.paraLines);
        var pr = result.paraRect;
        Assert.True(Pixels.Matching(result.shot, (int)pr.X, (int)pr.Y + 40, (int)(pr.X + pr.Width), (int)(pr.Y + 80), White) > 20, "second and third lines drawn");
        for (int i = 0; i < 9; i++)
        {
            var (r, p) = result.anchorCentres[i];
            // Number 5 gives column 2 and row 1: the right third across and the middle third down.
            int col = i % 3, row = i / 3;
            // the letter's centre lies in the box's third of its anchor, across and down
            Assert.InRange(p.X, r.X + col * r.Width / 3, r.X + (col + 1) * r.Width / 3);
            Assert.InRange(p.Y, r.Y + row * r.Height / 3, r.Y + (row + 1) * r.Height / 3);
            Assert.True(Pixels.Matching(result.shot, (int)p.X - 3, (int)p.Y - 3, (int)p.X + 4, (int)p.Y + 4, White) > 0, "letter at anchor " + i);
        }
        // the status text now shows, where it showed nothing before
        var sr = result.statusRect;
        // Counts white pixels in the status box of either capture, so the text is shown to appear
        // only after the click.
        int Lit(string shot) => Pixels.Matching(shot, (int)sr.X, (int)sr.Y, (int)(sr.X + sr.Width), (int)(sr.Y + sr.Height), White);
        Assert.Equal(0, Lit(result.shot));
        Assert.True(Lit(result.after) > 20, "status text drawn: " + Lit(result.after));
    }
}
