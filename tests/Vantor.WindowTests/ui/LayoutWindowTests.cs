/*
 * Compares two loading paths for one panel by drawing both results in a single frame. The Demo
 * layout is built into a temporary folder and read back by UIDeserializer, while UILoader reads
 * the text source directly; both roots go under layer 0 and are anchored to opposite halves. After
 * the capture, fixed colour probes confirm that each half shows the expected panel, and a pixel
 * loop then compares the halves. The probes matter because two equally blank halves would also
 * compare as equal.
 */
using Raylib_cs;
using Vantor.Data;
using Vantor.Engine.Bundles;
using Vantor.Engine.UI;
using Vantor.TestSupport;
using Vantor.Tools.LayoutBuilder;
using Vantor.UI;
using Vantor.UI.UILuaBehaviour;

namespace Vantor.WindowTests.UI;

/// <summary>
/// The sample Demo panel on layer 0 twice: on the left from the ".byte" file the layout builder makes, on the right
/// from its text layout. Both come out pixel for pixel the same but for the title, which only the binary reader
/// translates.
/// </summary>
[Collection("BootWindow")]
public class LayoutWindowTests(BootWindowFixture window)
{
    // the background's place in each half (640 x 360, centred), and the title's box with room for its glyphs
    const int kTop = 180, kBottom = 540, kHalf = 640;
    /// <summary>
    /// Coordinates within the left half; add kHalf to x for the right one. The upper bounds are
    /// exclusive in the comparison loop.
    /// </summary>
    const int kTitleX0 = 156, kTitleX1 = 566, kTitleY0 = 205, kTitleY1 = 268;

    [WindowFact]
    public void The_demo_panel_from_its_byte_file_matches_its_text_layout_but_for_the_translated_title()
    {
        // With no usable display the test ends here without asserting anything.
        if (!Display.Require())
            return;
        string capture = window.Run(host =>
        {
            string res = SampleUi.Install();
            UIManager.ReadUIConfig();
            var loader = SampleUi.Loader();
            UResourceManager.UseReadyLoader(loader);
            var setting = USystemConfig.Instance;
            // The settings object is shared with other tests, so its two flags are remembered here
            // and put back in the finally block.
            var (cache, asyn) = (setting.IsCaChe, setting.UILoadResIsAsyn);
            setting.IsCaChe = false;
            setting.UILoadResIsAsyn = false;
            // Has to be in the map before the panels load. The text route leaves the title
            // untranslated, and that is the one difference the test expects.
            ULanguage.mStringMap["demo.title"] = "Demo Panel";
            string built = Directory.CreateTempSubdirectory("vantor-demo-").FullName;
            var panels = new List<PanelManager>();
            try
            {
                string sources = Path.Combine(AppContext.BaseDirectory, "SampleLayouts");
                LayoutBuild.BuildPanel(Path.Combine(sources, "Demo.txt"), built);
                var layer = UIManager.LayerList[0].Transform;
                // Each panel joins the list as soon as it is loaded, so if the second load throws,
                // the finally block still releases the first.
                panels.Add(UIDeserializer.Deserializer("Data/bytes/Demo.byte", File.ReadAllBytes(Path.Combine(built, "Demo.byte")), true, layer, 1).panelmanager!);
                panels.Add(UILoader.LoadTextUIData("Data/bytes/Demo.txt", File.ReadAllBytes(Path.Combine(sources, "Demo.txt")), true, layer).panelmanager!);
                // side by side: each root stretched over one half of the layer
                var (left, right) = (RectTransform.Of(panels[0].SceneObject), RectTransform.Of(panels[1].SceneObject));
                // Only one anchor of each root moves: the left panel now spans 0 to 0.5 of the
                // width and the right one 0.5 to 1, giving 640 pixels each.
                left.AnchorMax = new(0.5f, 1);
                right.AnchorMin = new(0.5f, 0);
                host.RunFrame();
                return Pixels.Capture(host, "layout-demo");
            }
            finally
            {
                foreach (var p in panels)
                {
                    p.ReleasRes();
                    p.SceneObject.DestroyNow();
                }
                ULanguage.mStringMap.Remove("demo.title");
                (setting.IsCaChe, setting.UILoadResIsAsyn) = (cache, asyn);
                UResourceManager.Destroy();
                Directory.Delete(built, true);
            }
        });

        // The same probes run on both halves, for example at x 320 and then at x 960.
        foreach (int dx in new[] { 0, kHalf })
            Pixels.AssertColours(capture,
                (dx + 320, 300, 30, 30, 30, "background centre: the frame's grey centre at half colour"),
                (dx + 4, 300, 128, 128, 128, "background border: the frame's white border at half colour"),
                (dx + 56, 252, 230, 40, 40, "icon lower left"),
                (dx + 120, 220, 240, 220, 40, "icon upper right"),
                (dx + 170, 360, 51, 204, 51, "bar filled in its first quarter"),
                (dx + 230, 360, 26, 26, 26, "bar empty past 25 %"),
                (dx + 500, 360, 26, 26, 26, "bar empty at its end"));

        // The image lives in native memory that the garbage collector does not free, hence the
        // finally block that unloads it.
        var img = Raylib.LoadImage(capture);
        try
        {
            int differ = 0, titleDiffer = 0;
            for (int y = kTop; y < kBottom; y++)
                for (int x = 0; x < kHalf; x++)
                {
                    var (a, b) = (Raylib.GetImageColor(img, x, y), Raylib.GetImageColor(img, x + kHalf, y));
                    // Channels may differ by up to 2, so 128 against 130 passes and 128 against
                    // 131 counts as different. Alpha is not compared.
                    bool same = Math.Abs(a.R - b.R) <= 2 && Math.Abs(a.G - b.G) <= 2 && Math.Abs(a.B - b.B) <= 2;
                    bool inTitle = x >= kTitleX0 && x < kTitleX1 && y >= kTitleY0 && y < kTitleY1;
                    if (!same && inTitle)
                        titleDiffer++;
                    else if (!same)
                        differ++;
                }
            Assert.True(differ == 0, differ + " pixels differ outside the title; capture at " + capture);
            // Without this lower limit the test would also pass if the translation had no effect.
            Assert.True(titleDiffer > 100, "the titles should differ (translated on the left only): " + titleDiffer + " pixels; capture at " + capture);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
        // both titles are drawn, brighter than the background behind them
        Assert.True(Pixels.MaxBrightness(capture, kTitleX0, kTitleY0, kTitleX1, kTitleY1) > 600);
        // Checking each title separately rules out that they differ merely because one of them was
        // not drawn.
        Assert.True(Pixels.MaxBrightness(capture, kHalf + kTitleX0, kTitleY0, kHalf + kTitleX1, kTitleY1) > 600);
    }
}
