/*
 * Drives the immediate interface through whole frames and checks what it draws and returns. Drawn
 * passes each interface event to a delegate, so a test can write its interface inline.
 * ImmediateHost wraps the test host, queues pointer input, runs a frame and hands back the
 * commands recorded for it. A delegate runs several times a frame, once for layout, once for each
 * pointer event and once for repaint, so values it captures are overwritten or counted per pass.
 */
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Input;
using Vantor.Engine.Platform;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.Tests.Support;
using Vantor.Engine.UI.Immediate;

namespace Vantor.Engine.Tests.UI.Immediate;

/// <summary>A component whose immediate interface is a delegate.</summary>
sealed class Drawn : Behaviour, IImmediateHandler
{
    /// <summary>
    /// While this is null the component takes part in the passes but draws nothing.
    /// </summary>
    public Action<ImmediateUI>? Gui;

    public void OnImmediateEvent(ImmediateUI ui) => Gui?.Invoke(ui);
}

/// <summary>
/// Owns the test host, so disposing this object ends the whole setup.
/// </summary>
sealed class ImmediateHost : IDisposable
{
    readonly TestHost mHost = new();

    public Engine.Hosting.GameHost Host => mHost.Host;

    /// <summary>
    /// The cast holds because the test host runs on scripted input; Backend relies on the recording
    /// renderer in the same way.
    /// </summary>
    public ScriptedInput Input => (ScriptedInput)Host.Input;

    public RecordingBackend Backend => (RecordingBackend)Host.Renderer;

    /// <summary>
    /// Makes a new scene object with a Drawn on it. The name matters when the delegate throws, as
    /// the logged error quotes it.
    /// </summary>
    public Drawn Add(Action<ImmediateUI> gui, string name = "gui")
    {
        var d = mHost.Make(name).AddComponent<Drawn>();
        d.Gui = gui;
        return d;
    }

    /// <summary>One frame with the pointer at <paramref name="at"/> and the primary button down or up.</summary>
    public DrawFrame Frame(Vector2 at, bool down)
    {
        // Input is queued first and applied by the frame that follows, so the returned commands
        // already reflect it.
        Input.Enqueue(s => { s.MousePosition = at; s.SetButton(MouseButton.Left, down); });
        Host.RunFrame();
        return Backend.LastFrame!;
    }

    /// <summary>
    /// Runs a frame without new input: the pointer stays where the last step left it.
    /// </summary>
    public DrawFrame Frame()
    {
        Host.RunFrame();
        return Backend.LastFrame!;
    }

    /// <summary>
    /// Press and release need a frame each, since a control must see both events.
    /// </summary>
    public void Click(Vector2 at)
    {
        Frame(at, true);
        Frame(at, false);
    }

    public void Dispose() => mHost.Dispose();
}

/// <summary>
/// xUnit does not run classes of one collection in parallel, so these tests do not overlap with
/// others in "Static".
/// </summary>
[Collection("Static")]
public class ImmediateUITests
{
    [Fact]
    public void Every_frame_calls_layout_then_the_pointer_events_then_repaint_and_a_throwing_component_does_not_stop_the_next()
    {
        using var log = new LogCapture();
        using var h = new ImmediateHost();
        var seen = new List<string>();
        // Added before the logging component, so its exception comes first in each pass and would
        // silence the other if it were not caught.
        h.Add(_ => throw new InvalidOperationException("gui broke"), "bad");
        // Layout and repaint are logged by kind alone; pointer events also carry position and
        // delta.
        h.Add(ui => seen.Add(ui.Event.Kind + (ui.Event.Kind == ImmediateEventKind.Repaint || ui.Event.Kind == ImmediateEventKind.Layout ? "" : " " + ui.Event.PointerPosition + " " + ui.Event.Delta)));
        // Brings the pointer into place, so the log starts from a known position and the press
        // that follows has a delta of zero.
        h.Frame(new Vector2(10, 10), false);
        seen.Clear();
        h.Frame(new Vector2(10, 10), true);
        h.Frame(new Vector2(20, 15), true);
        h.Frame(new Vector2(20, 15), false);
        // A wheel step arrives as the y part of the delta, at the last pointer position.
        h.Input.Enqueue(s => s.WheelDelta = 2);
        h.Frame();

        Assert.Equal([
            "Layout", "PointerDown <10, 10> <0, 0>", "Repaint",
            "Layout", "PointerDrag <20, 15> <10, 5>", "Repaint",
            "Layout", "PointerUp <20, 15> <0, 0>", "Repaint",
            "Layout", "Scroll <20, 15> <0, 2>", "Repaint"], seen);
        Assert.Contains(log.Errors, e => e.StartsWith("immediate interface of bad") && e.Contains("gui broke"));
    }

    [Fact]
    public void A_disabled_or_inactive_component_is_not_called()
    {
        using var h = new ImmediateHost();
        int calls = 0;
        var d = h.Add(_ => calls++);
        d.Enabled = false;
        h.Frame();
        d.Enabled = true;
        d.SceneObject.SetActive(false);
        h.Frame();
        d.SceneObject.SetActive(true);
        h.Frame();
        // Just the third frame calls it, once for layout and once for repaint, as there is no
        // pointer event.
        Assert.Equal(2, calls);
    }

    [Fact]
    public void A_window_draws_its_background_title_and_content_on_top_and_grows_to_fit_it()
    {
        using var h = new ImmediateHost();
        RectF got = default;
        var start = new RectF(100, 100, 120, 40);
        // Window returns the rectangle it really used, and got keeps the one from the last pass of
        // the frame.
        h.Add(ui => got = ui.Window(1, start, _ =>
        {
            ui.Label("日志信息");
            ui.Button("清空", 60);
        }, "Title"));
        var frame = h.Frame();

        var skin = h.Host.ImmediateUI.Skin;
        var rects = frame.Of<RectCommand>().ToList();
        // The background is drawn first, then the title bar, which is the same rectangle cut to
        // the title height.
        Assert.Equal(got, rects[0].Rect);
        Assert.Equal(skin.Window.Background, rects[0].Color);
        Assert.Equal(got with { Height = skin.TitleHeight }, rects[1].Rect);
        Assert.Equal(start.Position, got.Position);
        // a 16 px line is 20 high: the label with its padding 24, a gap of 4, the button 28: taller than asked
        Assert.Equal(skin.TitleHeight + 8 + 24 + 4 + 28 + 8, got.Height);
        var texts = frame.Of<TextCommand>().ToList();
        // The title appears twice because bold text is drawn as two commands.
        Assert.Equal(["Title", "Title", "日志信息", "清空"], texts.Select(t => t.Text));
        Assert.All(texts, t => Assert.Equal(EngineFonts.kInterfaceFontFile, t.FontName));
        // 8 is the window's padding and 2 the label's.
        Assert.Equal(new Vector2(100 + 8 + 2, 100 + skin.TitleHeight + 8 + 2), texts[2].Position);
        // the button: 60 wide, below the label
        Assert.Contains(rects, r => r.Rect == new RectF(108, 100 + skin.TitleHeight + 8 + 24 + 4, 60, 28));
    }

    [Theory]
    [InlineData(50, 50, 50, 50, true)]
    [InlineData(50, 50, 300, 300, false)]
    [InlineData(300, 300, 50, 50, false)]
    public void A_button_is_clicked_when_pressed_and_released_over_it(float downX, float downY, float upX, float upY, bool clicked)
    {
        using var h = new ImmediateHost();
        int clicks = 0;
        h.Add(ui =>
        {
            // Button returns true in a single pass of the frame of release; were it true in more
            // of them, clicks would exceed 1.
            if (ui.Button(new RectF(0, 0, 100, 100), "ok"))
                clicks++;
        });
        h.Frame(new Vector2(downX, downY), true);
        h.Frame(new Vector2(upX, upY), false);
        // One more frame with the button up, to show that a click is not reported again.
        h.Frame(new Vector2(upX, upY), false);
        Assert.Equal(clicked ? 1 : 0, clicks);
    }

    [Fact]
    public void A_selection_grid_puts_its_cells_in_rows_across_the_window_and_a_click_chooses_one()
    {
        using var h = new ImmediateHost();
        int selected = 0;
        string[] tabs = ["所有", "信息", "调试", "警告", "错误", "脚本"];
        // The grid keeps no selection of its own: it takes the current index and returns the new
        // one, which the delegate must store.
        h.Add(ui => ui.Window(1, new RectF(0, 0, 532, 100), _ => selected = ui.SelectionGrid(selected, tabs, 5), "w"));
        var frame = h.Frame();
        var skin = h.Host.ImmediateUI.Skin;
        // Skips the window's background and title bar, leaving one rectangle per cell.
        var cells = frame.Of<RectCommand>().Skip(2).ToList();
        // 516 wide inside: five cells of 100 with gaps of 4, the sixth below the first
        Assert.Equal(6, cells.Count);
        // 532 less 8 on both sides is 516; less four gaps of 4 that is 500, or 100 for each of
        // five cells. The step is therefore 104 across and 28 + 4 = 32 down.
        Assert.Equal(new RectF(8, skin.TitleHeight + 8, 100, 28), cells[0].Rect);
        Assert.Equal(new RectF(8 + 4 * 104, skin.TitleHeight + 8, 100, 28), cells[4].Rect);
        Assert.Equal(new RectF(8, skin.TitleHeight + 8 + 32, 100, 28), cells[5].Rect);
        Assert.Equal(skin.Selected, cells[0].Color);

        // 10 px into the second row and inside its first cell, which is index 5.
        h.Click(new Vector2(50, skin.TitleHeight + 8 + 32 + 10));
        Assert.Equal(5, selected);
        Assert.Equal(skin.Selected, h.Frame().Of<RectCommand>().Skip(2).ElementAt(5).Color);
    }

    /// <summary>
    /// Numbered labels, so the drawn texts tell which part of the content is in view.
    /// </summary>
    static void Lines(ImmediateUI ui, int count, string prefix = "line ")
    {
        for (int i = 0; i < count; i++)
            ui.Label(prefix + i);
    }

    [Fact]
    public void A_scroll_view_clips_and_culls_its_content_shows_the_bars_it_needs_and_scrolls_by_wheel_and_thumb()
    {
        using var h = new ImmediateHost();
        var scroll = Vector2.Zero;
        int count = 3;
        string wide = "";
        h.Add(ui =>
        {
            // The scroll position is passed in and returned like the selection above. The last two
            // arguments ask for the bars at all times: horizontal no, vertical yes.
            scroll = ui.BeginScrollView(scroll, 200, 100, false, true);
            Lines(ui, count);
            if (wide.Length > 0)
                ui.Label(wide);
            ui.EndScrollView();
        });
        var skin = h.Host.ImmediateUI.Skin;
        var frame = h.Frame();
        // short content: the vertical bar only (always asked), its thumb the whole track
        var rects = frame.Of<RectCommand>().ToList();
        // Track and thumb are equal because three lines take 3 * 28 - 4 = 80 px, less than the
        // view. The bar's 12 px come off the 200, which leaves a clip width of 188.
        Assert.Equal([new RectF(188, 0, 12, 100), new RectF(188, 0, 12, 100)], rects.Select(r => r.Rect));
        Assert.All(frame.Of<TextCommand>(), t => Assert.Equal(new RectF(0, 0, 188, 100), t.Clip));

        // The delegate reads this captured variable, so the content changes without adding a new
        // component.
        count = 40;
        h.Frame();
        frame = h.Frame();
        var texts = frame.Of<TextCommand>().Select(t => t.Text).ToList();
        // a label every 28 px: lines 0 to 3 reach into the view, the rest are not drawn
        Assert.Equal(["line 0", "line 1", "line 2", "line 3"], texts);
        Assert.Equal(2, frame.Of<RectCommand>().Count());

        h.Input.Enqueue(s => { s.MousePosition = new Vector2(50, 50); s.WheelDelta = -1; });
        h.Frame();
        Assert.Equal(new Vector2(0, 60), scroll);
        Assert.Equal("line 2", h.Frame().Of<TextCommand>().First().Text);

        // the thumb dragged down by 10 px moves the content by 10 × (content − view) / (track − thumb)
        float content = 40 * 28 - 4, thumb = MathF.Max(20, 100 * 100 / content), before = scroll.Y;
        // The thumb travels 80 px for 1016 px of scrolling, which puts its top at about 4.7.
        float thumbTop = (100 - thumb) * before / (content - 100);
        // Grabs the thumb 2 px below its top, in the middle of the bar, and keeps that grip
        // through the drag. 10 px then scroll by 10 * 1016 / 80 = 127, from 60 to 187.
        h.Frame(new Vector2(194, thumbTop + 2), true);
        h.Frame(new Vector2(194, thumbTop + 12), true);
        h.Frame(new Vector2(194, thumbTop + 12), false);
        Assert.Equal(before + 10 * (content - 100) / (100 - thumb), scroll.Y, 3);

        // a line wider than the view brings the horizontal bar
        wide = new string('x', 40);
        h.Frame();
        var bars = h.Frame().Of<RectCommand>().Select(r => r.Rect).ToList();
        // Two tracks and two thumbs. The wide line lies below the view and is not drawn, yet its
        // width still counts towards the content.
        Assert.Equal(4, bars.Count);
        // The horizontal bar ends at 188, leaving the corner to the vertical one.
        Assert.Contains(new RectF(0, 88, 188, 12), bars);
    }

    [Fact]
    public void The_shared_label_style_applies_to_every_label_after_a_change_and_bold_type_draws_twice()
    {
        using var h = new ImmediateHost();
        h.Add(ui =>
        {
            // the change of the last call still holds: the style is shared
            ui.Skin.Label.TextColor = Color.White;
            ui.Label("before");
            ui.Skin.Label.Bold = true;
            ui.Skin.Label.TextColor = Color.Green;
            ui.Label("after");
            // Bold is taken back but green is left, so the second component shows that a colour
            // set in one delegate reaches another.
            ui.Skin.Label.Bold = false;
        }, "first");
        h.Add(ui => ui.Label("other component"), "second");
        var texts = h.Frame().Of<TextCommand>().ToList();
        // "after" is recorded twice: bold is the same text drawn again 1 px to the right.
        Assert.Equal(["before", "after", "after", "other component"], texts.Select(t => t.Text));
        Assert.Equal(Color.White, texts[0].Color);
        Assert.Equal(texts[1].Position + new Vector2(1, 0), texts[2].Position);
        Assert.All(texts.Skip(1), t => Assert.Equal(Color.Green, t.Color));
    }

    [Fact]
    public void Headless_the_clipboard_is_the_process_own()
    {
        using var h = new ImmediateHost();
        Assert.IsType<MemoryClipboard>(h.Host.Clipboard);
        // Written through the interface and read through the host, which shows that both use one
        // clipboard.
        h.Host.ImmediateUI.Clipboard.Text = "复制 me";
        Assert.Equal("复制 me", h.Host.Clipboard.Text);
        // Setting null must read back as an empty string, so readers need no null check.
        h.Host.Clipboard.Text = null!;
        Assert.Equal("", h.Host.Clipboard.Text);
    }
}
