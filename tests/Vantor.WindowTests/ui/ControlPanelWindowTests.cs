/*
 * Checks the Controls panel end to end, with Lua and C# sharing state through the script's global
 * variables. Inside window.Run the layouts are built, the script opens the panel and registers its
 * callbacks, and pointer and key input then drives the controls in a fixed order, with captures
 * taken between steps. Widget texts and Lua globals are copied into a tuple while the panel and
 * the Lua environment still exist, because the finally block closes both. The assertions run
 * afterwards on that tuple and on the captured images.
 */
using System.Numerics;
using Vantor.Engine.Input;
using Vantor.Scripting;
using Vantor.Tools.LayoutBuilder;
using Vantor.UI.UILuaBehaviour;

namespace Vantor.WindowTests.UI;

/// <summary>
/// A Lua script opens the sample Controls panel and reacts to every control, driven by scripted pointer input and
/// typed keys: the OK button counts into a text, two tabs loaded into a toggle group take turns, the slider is
/// dragged to 0.3, the name field upper-cases what is typed through a Lua validator, the scrollbar is set to its
/// end, the joystick knob is dragged right and its direction shown, and the drop-down opens on its third option.
/// </summary>
[Collection("BootWindow")]
public class ControlPanelWindowTests(BootWindowFixture window)
{
    /// <summary>
    /// Names without "local" are Lua globals, and the C# side reads panel, slid, typed, barred,
    /// stopped and first_on by exactly these names, so rename them in both places. The two
    /// SetBarValue calls test the range: 1.01 lies outside 0 to 1 and accounts for the one error
    /// line expected below, then 1 sets the end position. SetValue(2) counts from zero and so picks
    /// "three".
    /// </summary>
    const string kScript = """
        local M = CS.Vantor.UI.UILuaBehaviour.UIManager
        panel = M.instance:OpenUI("Controls", 1, true, true)
        local function w(id) return panel:GetBehbyGuid(id) end
        local okText, dirText = w("ok_text"), w("dir_text")
        oks = 0
        w("ok"):AddClick(function() oks = oks + 1 okText:SetText("ok " .. oks) end)
        local tabs = w("tabs"):AddItem("ControlsTab", 2, true, true)
        tabs[0]:GetBehbyGuid("tab"):SetToggleState(true)
        tabs[1]:GetBehbyGuid("tab"):SetToggleState(true)
        first_on = tabs[0]:GetBehbyGuid("tab"):GetIsOnState()
        slider = w("slider")
        slider:AddValueChangeEvent(function(v) slid = v end)
        name = w("name")
        name:AddOnValidateInputEvent(function(text, index, ch) return string.upper(utf8.char(ch)) end)
        name:AddValueChangeEvent(function(t) typed = t end)
        local bar = w("bar")
        bar:AddValueChangeEvent(function(v) barred = v end)
        bar:SetBarValue(1.01)
        bar:SetBarValue(1)
        w("stick"):AddOnMoveEvent(function(d) dirText:SetText(string.format("(%g, %g, %g)", d.X, d.Y, d.Z)) end)
        w("stick"):AddOnStopEvent(function() stopped = true end)
        drop = w("drop")
        drop:AddDropOption("one", "", false)
        drop:AddDropOption("two", "", false)
        drop:AddDropOption("three", "", false)
        drop:SetValue(2)
        """;

    // screen pixels (y down) of the parts, from the layout: the panel's units are pixels about the centre
    static readonly Vector2 kOk = new(160, 140), kSliderStart = new(12, 420), kName = new(160, 510), kKnob = new(800, 510), kDrop = new(800, 140);

    [WindowFact]
    public void A_script_opens_the_controls_panel_and_reacts_to_every_control()
    {
        // Without a usable display the test returns here and asserts nothing.
        if (!Display.Require())
            return;
        var r = window.Run(host =>
        {
            string res = SampleUi.Install();
            UIManager.ReadUIConfig();
            // Both layouts must be built before the script runs: OpenUI asks for Controls by name,
            // and AddItem asks for ControlsTab.
            foreach (var layout in new[] { "Controls", "ControlsTab" })
                LayoutBuild.BuildPanel(Path.Combine(AppContext.BaseDirectory, "SampleLayouts", layout + ".txt"), Path.Combine(res, "Data", "bytes"));
            var loading = SampleUi.FreshPanelLayers();
            ULuaGen_AutoRegister.Register();
            var env = new ULuaEnv(true);
            var errors = new List<string>();
            // Script errors are collected here and asserted empty first, so a broken callback is
            // reported before the values it failed to set.
            env.ErrorCallback = errors.Add;
            var input = window.Input;
            var lines = new List<string>();
            var saved = ULogger.mOutput;
            void Pointer(Vector2 at, bool held) => window.Pointer(host, at, held);
            void Click(Vector2 at)
            {
                Pointer(at, true);
                Pointer(at, false);
            }
            try
            {
                // Installed before the script runs, because the out-of-range bar value is logged
                // while the script executes. Messages still reach the previous output as well.
                ULogger.mOutput = (type, msg) =>
                {
                    saved?.Invoke(type, msg);
                    lines.Add(msg);
                };
                env.DoString(kScript);
                host.RunFrame();
                Click(kOk);
                // the slider's handle is pressed at 0 and dragged 90 of its 300 pixels
                Pointer(kSliderStart, true);
                // The pointer passes x 42, 72 and 102, and the release at 102 adds no further
                // movement: 90 / 300 = 0.3.
                for (int i = 1; i <= 3; i++)
                    Pointer(kSliderStart + new Vector2(30 * i, 0), true);
                Pointer(kSliderStart + new Vector2(90, 0), false);
                Click(kName);
                input.Type("abc");
                // One frame more than the number of inputs still pending, so the whole of "abc" is
                // consumed before the pointer moves on.
                host.RunFrames(input.Pending + 1);
                // the knob is held 200 pixels right of where it was pressed
                Pointer(kKnob, true);
                // The pointer ends at x 1000, far beyond the stick, which shows that the knob
                // stops at its rim and the reported direction stays at length 1.
                for (int i = 1; i <= 4; i++)
                    Pointer(kKnob + new Vector2(50 * i, 0), true);
                // Taken before the release, since letting go returns the knob to rest.
                string held = Pixels.Capture(host, "controls-held");
                Pointer(kKnob + new Vector2(200, 0), false);
                string closed = Pixels.Capture(host, "controls-drop-closed");
                Click(kDrop);
                string open = Pixels.Capture(host, "controls-drop-open");
                ULogger.mOutput = saved;
                var port = env.Global.Get<PanelManagerPort>("panel")!;
                // The cast throws if the id names no text-capable widget, which fails the test at
                // once.
                string Text(string id) => ((ULuaUIBasePort)port.GetBehbyGuid(id)!).GetText();
                return (held, closed, open, errors, lines, ok: Text("ok_text"), dir: Text("dir_text"), name: Text("name"),
                    slid: Convert.ToDouble(env.Global.Get<object?>("slid")), typed: env.Global.Get<string?>("typed"),
                    barred: Convert.ToDouble(env.Global.Get<object?>("barred")), stopped: env.Global.Get<object?>("stopped"),
                    firstOn: env.Global.Get<object?>("first_on"));
            }
            finally
            {
                // Repeated here for the case where an exception skipped the restore above.
                ULogger.mOutput = saved;
                // The panel is found through a Lua global, so it has to be closed before the
                // environment is disposed. The null checks cover a script that failed before
                // opening it.
                env.Global.Get<PanelManagerPort?>("panel")?.ClosePanel();
                loading.SetActive(true);
                env.Dispose();
                SampleUi.ForgetTemplates();
                UResourceManager.Destroy();
                host.RunFrame();
            }
        });

        Assert.Empty(r.errors);
        // Exactly one error or warning is allowed, the complaint that a set value should lie
        // between 0 and 1. Lines with other prefixes are ignored.
        Assert.Equal(["[Error]:设置的值应该介于0 - 1之间"], r.lines.Where(l => l.StartsWith("[Error]", StringComparison.Ordinal) || l.StartsWith("[Warn]", StringComparison.Ordinal)));
        // The direction text is read after the release, yet still shows the held direction,
        // because the stop handler only sets a flag. "ABC" must appear both in the field and in
        // the value passed to its change event.
        Assert.Equal(("ok 1", "(1, 0, 0)", "ABC", "ABC"), (r.ok, r.dir, r.name, r.typed));
        // The tolerance of 0.02 equals 6 of the slider's 300 pixels.
        Assert.InRange(r.slid, 0.28, 0.32);
        // first_on is false because switching the second tab on switched the first one off through
        // their group.
        Assert.Equal((1.0, true, false), (r.barred, r.stopped, r.firstOn));

        Pixels.AssertColours(r.held,
            (48, 56, 230, 40, 40, "the icon's red quarter"),
            (195, 300, 51, 204, 51, "the second tab's check mark"),
            (35, 300, 102, 102, 102, "the first tab, its check mark gone"),
            (60, 420, 51, 204, 51, "the slider's fill up to 0.3"),
            (150, 420, 77, 77, 77, "the slider's track beyond it"),
            (896, 240, 255, 255, 255, "the scrollbar's handle at the end"),
            (700, 240, 77, 77, 77, "the scrollbar's track before it"),
            (895, 510, 255, 255, 255, "the knob 80 pixels right"),
            (810, 510, 77, 77, 77, "the stick's base where the knob rested"),
            (900, 133, 230, 26, 26, "the drop-down arrow's tip up while closed"));
        // Text is checked by counting pixels of its colour in a box, so the exact shape and place
        // of the glyphs do not matter.
        Assert.True(Pixels.Count(r.held, 440, 16, 840, 64, 255, 255, 255) > 100, "no title");
        Assert.True(Pixels.Count(r.held, 10, 190, 310, 230, 255, 255, 255) > 30, "no ok count");
        Assert.True(Pixels.Count(r.held, 650, 630, 950, 670, 255, 255, 255) > 30, "no direction text");
        Assert.True(Pixels.Count(r.held, 10, 490, 310, 530, 0, 0, 0) > 30, "no typed name");
        Pixels.AssertColours(r.closed, (895, 510, 77, 77, 77, "the released knob gone from the rim"), (800, 510, 255, 255, 255, "the knob back at rest"));

        // The same two heights are compared with the closed state: the tip was red at y 133 and is
        // now red at y 147.
        Pixels.AssertColours(r.open,
            (900, 147, 230, 26, 26, "the arrow's tip down while open"),
            (900, 133, 26, 26, 26, "the arrow where its tip was"));
        Assert.True(Pixels.Count(r.open, 680, 240, 920, 280, 255, 200, 0) > 20, "the third entry is not coloured");
        // The first two entries fill y 160 to 240 and must hold no highlight colour at all, so the
        // highlight belongs to the selected third entry alone.
        Assert.Equal(0, Pixels.Count(r.open, 680, 160, 920, 240, 255, 200, 0));
        Assert.True(Pixels.Count(r.open, 680, 160, 920, 240, 255, 255, 255) > 20, "the other entries are not white");
    }
}
