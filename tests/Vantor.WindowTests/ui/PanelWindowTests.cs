using Vantor.Data;
using Vantor.Engine.Bundles;
using Vantor.Scripting;
using Vantor.TestSupport;
using Vantor.Tools.LayoutBuilder;
using Vantor.UI;
using Vantor.UI.UILuaBehaviour;

namespace Vantor.WindowTests.UI;

/// <summary>
/// A Lua script opens the sample Demo panel three times from its byte file through one template: two clones side
/// by side on layer 1 and a third on layer 2 over their inner halves. Closing the left one shows what was behind
/// it again; its facade then refuses further calls. The third is driven as the cutscene's talk box is.
/// </summary>
[Collection("BootWindow")]
public class PanelWindowTests(BootWindowFixture window)
{
    const string kScript = """
        local M = CS.Vantor.UI.UILuaBehaviour.UIManager
        local V3 = CS.System.Numerics.Vector3
        local ui = M.instance
        left = ui:OpenUI("Demo", 1, true, true)
        right = ui:OpenUI("Demo", 1, true, true)
        top = ui:OpenUI("Demo", 2, true, true)
        left.panelmanager.Transform.LocalPosition = V3(-320, 0, 0)
        right.panelmanager.Transform.LocalPosition = V3(320, 0, 0)
        title = top:GetBehbyGuid("title_text")
        function close_left()
            left:ClosePanel()
            left:SetVisible(true)
            key = left:AddCloseEvent(function() end)
            left:ClosePanel()
        end
        """;

    // the Demo background is 640 x 360 in the middle of its root: y 180 .. 540, its centre grey at half colour
    static readonly (int X, int Y) kLeftInside = (40, 300), kRightInside = (1240, 300), kTopIcon = (376, 252), kTopBar = (490, 360);

    [WindowFact]
    public void Panels_opened_from_Lua_draw_on_their_layers_and_a_closed_panel_leaves_its_area_and_refuses_calls()
    {
        if (!Display.Require())
            return;
        var (before, open, closed, hidden, log, errors, title, key, templates) = window.Run(host =>
        {
            // the template count below is this test's alone: templates an earlier test left go first
            SampleUi.ForgetTemplates();
            string res = SampleUi.Install();
            UIManager.ReadUIConfig();
            LayoutBuild.BuildPanel(Path.Combine(AppContext.BaseDirectory, "SampleLayouts", "Demo.txt"), Path.Combine(res, "Data", "bytes"));
            var loader = SampleUi.Loader();
            UResourceManager.UseReadyLoader(loader);
            var setting = USystemConfig.Instance;
            var (cache, asyn) = (setting.IsCaChe, setting.UILoadResIsAsyn);
            (setting.IsCaChe, setting.UILoadResIsAsyn) = (true, false);
            ULanguage.mStringMap["demo.title"] = "Demo Panel";
            var m = UIManager.instance!;
            while (UIManager.LayerList.Count < 3)
                m.AddLayer();
            var lines = new List<string>();
            var saved = ULogger.mOutput;
            ULuaGen_AutoRegister.Register();
            var env = new ULuaEnv(true);
            var scriptErrors = new List<string>();
            env.ErrorCallback = scriptErrors.Add;
            try
            {
                host.RunFrame();
                string a = Pixels.Capture(host, "panels-before");
                env.DoString(kScript);
                host.RunFrame();
                string b = Pixels.Capture(host, "panels-open");
                ULogger.mOutput = (type, msg) =>
                {
                    saved?.Invoke(type, msg);
                    lines.Add(msg);
                };
                env.DoString("close_left()");
                ULogger.mOutput = saved;
                host.RunFrame();
                string c = Pixels.Capture(host, "panels-left-closed");
                // the talk box's calls: hidden, then closed
                env.DoString("top:SetVisible(false)");
                host.RunFrame();
                string d = Pixels.Capture(host, "panels-top-hidden");
                var titlePort = env.Global.Get<object?>("title");
                object? closeKey = env.Global.Get<object?>("key");
                env.DoString("top:ClosePanel() right:ClosePanel()");
                int kept = UIManager.UIMaxObj.Count;
                return (a, b, c, d, lines, scriptErrors, titlePort, closeKey, kept);
            }
            finally
            {
                ULogger.mOutput = saved;
                env.Dispose();
                SampleUi.ForgetTemplates();
                ULanguage.mStringMap.Remove("demo.title");
                (setting.IsCaChe, setting.UILoadResIsAsyn) = (cache, asyn);
                UResourceManager.Destroy();
                host.RunFrame();
            }
        });

        Assert.Empty(errors);
        Assert.IsType<ULuaUIBasePort>(title);
        Assert.Equal(0L, Convert.ToInt64(key));
        Assert.Equal(1, templates);
        // the second SetVisible is silent; the closed facade's two refusals, in order
        Assert.Equal(["[Warn]:PanelManager_AddCloseEvent_对象被销毁仍调用接口", "[Error]:panelmanager为空_ClosePanel"], log);

        Pixels.AssertColours(open,
            (kLeftInside.X, kLeftInside.Y, 30, 30, 30, "inside the left clone"),
            (kRightInside.X, kRightInside.Y, 30, 30, 30, "inside the right clone"),
            (kTopIcon.X, kTopIcon.Y, 230, 40, 40, "the third panel's icon over the left clone's title"),
            (kTopBar.X, kTopBar.Y, 51, 204, 51, "the third panel's bar"));
        var behind = Pixels.At(before, kLeftInside.X, kLeftInside.Y);
        Assert.NotEqual((30, 30, 30), behind);
        Pixels.AssertColours(closed,
            (kLeftInside.X, kLeftInside.Y, (byte)behind.R, (byte)behind.G, (byte)behind.B, "the left clone's area shows what was behind it"),
            (kRightInside.X, kRightInside.Y, 30, 30, 30, "the right clone stays"),
            (kTopIcon.X, kTopIcon.Y, 230, 40, 40, "the third panel stays"));
        // hidden, the third panel shows the right clone's left half under it again
        Assert.NotEqual((230, 40, 40), Pixels.At(hidden, kTopIcon.X, kTopIcon.Y));
        Pixels.AssertColours(hidden, (700, 300, 30, 30, 30, "the right clone's inside, under the hidden panel"));
    }
}
