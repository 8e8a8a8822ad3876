using System.Numerics;
using Raylib = Raylib_cs.Raylib;
using Vantor.Engine.Input;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Scripting;
using Vantor.Tools.LayoutBuilder;
using Vantor.UI.UILuaBehaviour;
using Vantor.UIAnimation;

namespace Vantor.WindowTests.UI;

/// <summary>
/// A Lua-driven panel: clicking its red image counts the clicks into a text, a gray copy of the image sits beside
/// it, a title draws an eight-way blue outline 3 pixels wide with a black shadow 8 pixels down and right, and a
/// yellow label follows a marker (a green cube the actor stands at) moving across the scene in the lower half.
/// </summary>
[Collection("BootWindow")]
public class WidgetWindowTests(BootWindowFixture window)
{
    const string kScript = """
        local V3 = CS.System.Numerics.Vector3
        panel = CS.Vantor.UI.UILuaBehaviour.UIManager.instance:OpenUI("Clicker", 1, true, true)
        local count = panel:GetBehbyGuid("count")
        clicks = 0
        panel:GetBehbyGuid("target"):AddClick(function()
            clicks = clicks + 1
            count:SetText("clicked " .. clicks)
        end)
        panel:GetBehbyGuid("copy"):SetGray(true)
        panel:GetBehbyGuid("label"):SetUITargetObj(marker, "", V3(0, 0.9, 0))
        function move(x, y, z) marker:SetPos(V3(x, y, z)) end
        """;

    // the band's image, its copy and the title in screen pixels (y down); the band is the upper half, (51, 51, 51)
    static readonly (int X, int Y) kTarget = (340, 120), kCopy = (540, 120);
    const int kTitleTop = 230, kTitleBottom = 330;

    [WindowFact]
    public void Clicks_count_into_a_text_a_copy_is_gray_a_title_is_outlined_and_a_label_follows_its_marker()
    {
        if (!Display.Require())
            return;
        var r = window.Run(host =>
        {
            string res = SampleUi.Install();
            LayoutBuild.BuildPanel(Path.Combine(AppContext.BaseDirectory, "ui", "fixtures", "Clicker.txt"), Path.Combine(res, "Data", "bytes"));
            // the boot's loading screen on the first layer would cover the scene
            var loading = SampleUi.FreshPanelLayers();
            var driver = new SceneObject(host.World, "follow driver");
            driver.AddComponent<UIAnimationManage>();
            var cam = Camera.Main!;
            var cube = new SceneObject(host.World, "marker cube");
            var shape = cube.AddComponent<MeshRenderer>();
            shape.Mesh = Mesh.Cube;
            shape.Material!.Color = Engine.Core.Color.Green;
            var actor = new UActor();
            ULuaGen_AutoRegister.Register();
            var env = new ULuaEnv(true);
            var errors = new List<string>();
            env.ErrorCallback = errors.Add;
            void Pointer(Vector2 at, bool held) => window.Pointer(host, at, held);
            // the script moves the actor; the cube shows where it stands
            Vector2 MoveMarker(Vector3 by)
            {
                var at = cam.Transform.Position + by;
                env.DoString($"move({at.X}, {at.Y}, {at.Z})");
                cube.Transform.Position = actor.GetPos("");
                var above = cam.WorldToScreenPoint(actor.GetPos("") + new Vector3(0, 0.9f, 0));
                return new Vector2(above.X, above.Y);
            }
            try
            {
                env.Global.Set("marker", actor);
                env.DoString(kScript);
                var first = MoveMarker(new Vector3(2, -2.2f, 9));
                host.RunFrame();
                for (int i = 0; i < 3; i++)
                {
                    Pointer(new Vector2(kTarget.X, kTarget.Y), true);
                    Pointer(new Vector2(kTarget.X, kTarget.Y), false);
                }
                // a press on the copy counts nothing
                Pointer(new Vector2(kCopy.X, kCopy.Y), true);
                Pointer(new Vector2(kCopy.X, kCopy.Y), false);
                string a = Pixels.Capture(host, "widgets-clicked");
                var second = MoveMarker(new Vector3(-2, -2.2f, 9));
                host.RunFrame();
                string b = Pixels.Capture(host, "widgets-moved");
                var port = env.Global.Get<PanelManagerPort>("panel")!;
                string text = ((ULuaUIBasePort)port.GetBehbyGuid("count")).GetText();
                return (a, b, first, second, text, env.Global.Get<object?>("clicks"), errors);
            }
            finally
            {
                env.Global.Get<PanelManagerPort?>("panel")?.ClosePanel();
                cube.DestroyNow();
                driver.DestroyNow();
                loading.SetActive(true);
                UIAnimationManage.UIBaseList.Clear();
                env.Dispose();
                // the cached template too: other tests count the templates
                SampleUi.ForgetTemplates();
                UResourceManager.Destroy();
                host.RunFrame();
            }
        });

        Assert.Empty(r.errors);
        Assert.Equal(3L, Convert.ToInt64(r.Item6));
        Assert.Equal("clicked 3", r.text);
        Pixels.AssertColours(r.a,
            (kTarget.X, kTarget.Y, 230, 38, 38, "the clicked image"),
            (kCopy.X, kCopy.Y, 95, 95, 95, "its gray copy"));
        // "clicked 3" in white, wider than "clicked 0" would not tell; its glyphs are in the counter's box
        Assert.InRange(Pixels.Count(r.a, 690, 90, 1090, 150, 255, 255, 255), 200, 12000);

        // the outline: blue within 3 pixels of the white glyphs on their left, the shadow's black further out
        // down and right, none of either outside the title's box
        var (blueReach, white) = OutlineReach(r.a);
        Assert.True(white > 500, "white title pixels: " + white);
        Assert.InRange(blueReach, 2, 4);
        Assert.True(Pixels.Count(r.a, 340, kTitleTop, 940, kTitleBottom + 10, 0, 0, 0) > 200, "no shadow under the title");
        Assert.Equal(0, Pixels.Count(r.a, 0, kTitleTop, 330, kTitleBottom, 0, 0, 255));

        // the label follows the marker: yellow round the point above the cube, and gone from where it was
        foreach (var (shot, at, away) in new[] { (r.a, r.first, r.second), (r.b, r.second, r.first) })
        {
            Assert.InRange(at.Y, 380, 700);
            int x = (int)at.X, y = (int)at.Y;
            Assert.True(Pixels.Count(shot, x - 100, y - 20, x + 100, y + 20, 255, 255, 0) > 60, $"no label at {at} in {shot}");
            Assert.Equal(0, Pixels.Count(shot, (int)away.X - 100, (int)away.Y - 20, (int)away.X + 100, (int)away.Y + 20, 255, 255, 0));
        }
        var cubeAt = (int)r.second.X;
        Assert.True(Pixels.Count(r.b, cubeAt - 20, (int)r.second.Y + 30, cubeAt + 20, (int)r.second.Y + 110, 0, 255, 0) > 100, "no cube under the label");
    }

    /// <summary>
    /// In every column of the title, how far the outline's blue reaches above the topmost white pixel; the most
    /// common reach (flat glyph tops such as the T's bar give the outline distance; slopes give more), and the
    /// number of white pixels.
    /// </summary>
    static (int Reach, int White) OutlineReach(string png)
    {
        var img = Raylib.LoadImage(png);
        try
        {
            var reaches = new Dictionary<int, int>();
            int white = 0;
            for (int x = 340; x < 940; x++)
            {
                int topWhite = -1, topBlue = -1;
                for (int y = kTitleTop; y < kTitleBottom; y++)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    if (c.R > 240 && c.G > 240 && c.B > 240)
                    {
                        white++;
                        if (topWhite < 0)
                            topWhite = y;
                    }
                    else if (topBlue < 0 && topWhite < 0 && c.B > 180 && c.R < 80 && c.G < 80)
                        topBlue = y;
                }
                if (topWhite >= 0 && topBlue >= 0)
                    reaches[topWhite - topBlue] = reaches.GetValueOrDefault(topWhite - topBlue) + 1;
            }
            return (reaches.Count == 0 ? 0 : reaches.MaxBy(kv => kv.Value).Key, white);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }
}
