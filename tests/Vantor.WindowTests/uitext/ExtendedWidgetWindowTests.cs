using System.Numerics;
using Raylib_cs;
using Vantor.Engine.Bundles;
using MouseButton = Vantor.Engine.Input.MouseButton;
using Vantor.Engine.UI;
using Vantor.Scripting;
using Vantor.TestSupport;
using Vantor.Tools.LayoutBuilder;
using Vantor.UI;
using Vantor.UI.UILuaBehaviour;

namespace Vantor.WindowTests.UIText;

/// <summary>
/// The extended widgets driven by a Lua script in one panel: a 1,000-item recycling grid of two columns of
/// "Item n" cells glided to row 250 (items 499 and 500) by SetLoopContentPos, its scrollbar hidden throughout (a
/// glide has no drag velocity), then cut to ten items; the court's minimap with three markers placed from world points; a five-spoke
/// radar clicked inside and outside its polygon by scripted pointer input, the outside click reaching the
/// panel below it.
/// </summary>
[Collection("BootWindow")]
public class ExtendedWidgetWindowTests(BootWindowFixture window)
{
    const string kScript = """
        local M = CS.Vantor.UI.UILuaBehaviour.UIManager.instance
        local V3 = CS.System.Numerics.Vector3
        panel = M:OpenUI("ExtWidgets", 1, true, true)
        view = panel:GetBehbyGuid("list_view")
        list = panel:GetBehbyGuid("list")
        -- beside the cell the index arrives as a float number
        list:AddUpdateItemEvent(function(i, cell) cell:GetBehbyGuid("label"):SetText(string.format("Item %d", i + 1)) end)
        list:SetContentMode(true)
        list:AddLoopItem("ListCell", 1000, 0)
        map = panel:GetBehbyGuid("minimap")
        map:LoadMap("ui/map/court_map.png", "court", 1, 1, 2, 2, 1, 0, 0, false)
        for _, p in ipairs({ V3(-10, 0, -10), V3(10, 0, -10), V3(10, 0, 10) }) do
            map:AddItem("MapMarker", true, true):GetSelfBeh():SetAnchoredPosition(map:TransformPoint(p))
        end
        radar = panel:GetBehbyGuid("radar")
        for i, w in ipairs({ 1, 0.8, 0.6, 0.9, 0.4 }) do radar:SetRadarWeight(i - 1, w) end
        under = 0
        panel:GetBehbyGuid("under"):AddClick(function() under = under + 1 end)
        function glide() view:SetLoopContentPos(250, true) end
        function shorten() list:ChangeListCount(10) list:RefreshList() end
        """;

    // screen pixels, y down: the list view spans x 90..390, y 160..560 (cells 135 x 40 with gaps of 10, the bar
    // at x 380..390); the map x 540..740, y 260..460; the radar centred on (1040, 360) with radius 100
    const int kBarX = 385;

    static readonly (byte R, byte G, byte B) kCell = (51, 77, 204), kViewBack = (26, 26, 26), kUnder = (0, 77, 0), kRadar = (255, 128, 0);

    [WindowFact]
    public void A_recycling_grid_glides_a_minimap_holds_markers_and_a_radar_takes_clicks_inside_its_polygon_only()
    {
        if (!Display.Require())
            return;
        var r = window.Run(host =>
        {
            string res = SampleUi.Install();
            UIManager.ReadUIConfig();
            string bytes = Path.Combine(res, "Data", "bytes");
            string fixtures = Path.Combine(AppContext.BaseDirectory, "uitext", "fixtures");
            foreach (string name in new[] { "ExtWidgets", "ListCell", "MapMarker" })
                LayoutBuild.BuildPanel(Path.Combine(fixtures, name + ".txt"), bytes);
            UResourceManager.UseReadyLoader(SampleUi.Loader("ui/atlas/common.png", "ui/map/court_map.png"));
            var setting = USystemConfig.Instance;
            var (cache, asyn) = (setting.IsCaChe, setting.UILoadResIsAsyn);
            (setting.IsCaChe, setting.UILoadResIsAsyn) = (true, false);
            var m = UIManager.instance!;
            while (UIManager.LayerList.Count < 2)
                m.AddLayer();
            ULuaGen_AutoRegister.Register();
            var env = new ULuaEnv(true);
            var errors = new List<string>();
            env.ErrorCallback = errors.Add;
            var input = window.Input;
            void Click(Vector2 at)
            {
                input.Enqueue(st => { st.MousePosition = at; st.SetButton(MouseButton.Left, true); });
                host.RunFrame();
                input.Enqueue(st => st.SetButton(MouseButton.Left, false));
                host.RunFrame();
            }
            try
            {
                env.DoString(kScript);
                host.RunFrames(2);
                var panel = env.Global.Get<PanelManagerPort>("panel")!.panelmanager!;
                var scroll = panel.SceneObject.GetComponentInChildren<UScrollRect>()!;
                var widgets = Pixels.Capture(host, "ext-widgets");
                env.DoString("glide()");
                host.RunFrames(10);
                var gliding = Pixels.Capture(host, "ext-gliding");
                int frames = 0;
                while (scroll.isPlay && frames++ < 1200)
                    host.RunFrame();
                host.RunFrame();
                var arrived = Pixels.Capture(host, "ext-arrived");
                var list = panel.SceneObject.GetComponentInChildren<UScrollList>()!;
                float offset = scroll.Content!.AnchoredPosition.Y;
                // the cells of the top row and their labels
                var top = list.ItemQueue.Where(c => c.panelmanager!.SceneObject.ActiveSelf && c.panelmanager.rectTransform.AnchoredPosition.Y == -249 * 50)
                    .OrderBy(c => c.panelmanager!.rectTransform.AnchoredPosition.X)
                    .Select(c => c.panelmanager!.SceneObject.GetComponentInChildren<Text>()!.Value).ToArray();
                env.DoString("shorten()");
                host.RunFrames(3);
                var shortened = Pixels.Capture(host, "ext-shortened");
                var firstLabel = list.ItemQueue.Select(c => c.panelmanager!).Where(p => p.SceneObject.ActiveSelf && p.rectTransform.AnchoredPosition == Vector2.Zero)
                    .Select(p => p.SceneObject.GetComponentInChildren<Text>()!.Value).Single();
                int active = list.ItemQueue.Count(c => c.panelmanager!.SceneObject.ActiveSelf);
                Click(new Vector2(1040, 330));
                long inside = Convert.ToInt64(env.Global.Get<object>("under"));
                Click(new Vector2(955, 275));
                long outside = Convert.ToInt64(env.Global.Get<object>("under"));
                Assert.Empty(errors);
                return (widgets, gliding, arrived, shortened, frames, offset, top, firstLabel, active, inside, outside, list.ItemQueue.Count);
            }
            finally
            {
                env.Global.Get<PanelManagerPort?>("panel")?.ClosePanel();
                env.Dispose();
                (setting.IsCaChe, setting.UILoadResIsAsyn) = (cache, asyn);
                // the ready loader holds only this test's two textures: a later test loading models must not find it
                UResourceManager.Destroy();
                host.RunFrame();
            }
        });

        // the grid: 20 cells (two columns, eight whole rows of 50 plus two) for 1,000 items
        Assert.Equal(20, r.Item12);
        Assert.InRange(r.frames, 20, 1199);
        Assert.InRange(r.offset, 12449.99f, 12450.01f);
        Assert.Equal(["Item 499", "Item 500"], r.top);
        Pixels.AssertColours(r.widgets,
            (95, 165, kCell.R, kCell.G, kCell.B, "first cell at the top left"),
            (240, 165, kCell.R, kCell.G, kCell.B, "second column"),
            (95, 205, kViewBack.R, kViewBack.G, kViewBack.B, "the gap below the first row"),
            (560, 440, 160, 40, 40, "map tile (1, 1) at the lower left"),
            (720, 440, 40, 160, 40, "tile (2, 1)"),
            (560, 280, 40, 40, 160, "tile (1, 2)"),
            (720, 280, 160, 160, 40, "tile (2, 2)"),
            (590, 410, 255, 255, 255, "marker at world (-10, -10)"),
            (690, 410, 255, 255, 255, "marker at world (10, -10)"),
            (690, 310, 255, 255, 255, "marker at world (10, 10)"),
            (1040, 360, kRadar.R, kRadar.G, kRadar.B, "radar centre"),
            (1040, 265, kRadar.R, kRadar.G, kRadar.B, "near the tip of spoke 0 (weight 1)"),
            (955, 275, kUnder.R, kUnder.G, kUnder.B, "the rectangle's corner outside the polygon"),
            (1075, 340, kUnder.R, kUnder.G, kUnder.B, "beyond the short spoke 4 (weight 0.4)"));
        Assert.Equal(0, Count(r.widgets, kBarX, 160, 1, 400, 255, 255, 255));
        // a glide moves the content without a drag velocity: the bar's handle stays hidden while it runs
        Assert.Equal(0, Count(r.gliding, kBarX, 160, 1, 400, 255, 255, 255));
        Assert.Equal(0, Count(r.arrived, kBarX, 160, 1, 400, 255, 255, 255));
        // the labels of the top row are drawn: white text on each cell of it
        Assert.True(Count(r.arrived, 90, 160, 135, 40, 255, 255, 255) > 20, "text of item 499");
        Assert.True(Count(r.arrived, 235, 160, 135, 40, 255, 255, 255) > 20, "text of item 500");

        // ten items: five rows bound from the top, the other ten cells hidden
        Assert.Equal(("Item 1", 10), (r.firstLabel, r.active));
        Pixels.AssertColours(r.shortened,
            (95, 165, kCell.R, kCell.G, kCell.B, "item 1 at the top"),
            (95, 365, kCell.R, kCell.G, kCell.B, "fifth row"),
            (95, 415, kViewBack.R, kViewBack.G, kViewBack.B, "no sixth row"));
        Assert.Equal((0L, 1L), (r.inside, r.outside));
    }

    /// <summary>Pixels of a capture's rectangle within the tolerance of a colour.</summary>
    static int Count(string png, int x0, int y0, int w, int h, byte red, byte green, byte blue)
    {
        var img = Raylib.LoadImage(png);
        try
        {
            int n = 0;
            for (int y = y0; y < y0 + h; y++)
                for (int x = x0; x < x0 + w; x++)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    if (Math.Abs(c.R - red) <= Pixels.kTolerance && Math.Abs(c.G - green) <= Pixels.kTolerance && Math.Abs(c.B - blue) <= Pixels.kTolerance)
                        n++;
                }
            return n;
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }
}
