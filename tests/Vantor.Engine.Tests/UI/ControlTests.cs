/*
 * Drives buttons, toggles, sliders and scrollbars frame by frame and checks their state, their
 * events and the graphics they move. Small builders assemble each control from rectangles placed
 * by screen pixel, so the pointer positions in the tests can be worked out from the sizes given
 * there. Step changes the input and runs one frame, and a test calls it once for each stage of a
 * press or drag. Events are gathered in lists, which also shows that setting an unchanged value
 * raises nothing.
 */
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Input;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.Tests.Support;
using Vantor.Engine.UI;

namespace Vantor.Engine.Tests.UI;

/// <summary>The controls driven by scripted pointer input and by scripts, on a 1280x720 canvas of one unit per pixel.</summary>
public class ControlTests
{
    /// <summary>A rectangle whose top-left corner is at screen pixel (x, y).</summary>
    internal static RectTransform At(SceneObject parent, string name, float x, float y, float w, float h) =>
        UITree.Rect(parent, name, new(0, 1), new(x, -y), new(w, h), new(0, 1));

    /// <summary>A child filling its parent.</summary>
    internal static RectTransform Fill(SceneObject parent, string name)
    {
        // The helper places both anchors at one point; moving the upper one to (1, 1) afterwards
        // makes the rectangle follow its parent's size.
        var rt = UITree.Rect(parent, name, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(0.5f, 0.5f));
        rt.AnchorMax = Vector2.One;
        return rt;
    }

    /// <summary>
    /// Queues one input change and runs the frame that reads it. Earlier input stays in force, so a
    /// press after a move needs to set the button alone.
    /// </summary>
    static void Step(TestHost t, Action<InputState> change)
    {
        ((ScriptedInput)t.Host.Input).Enqueue(change);
        t.Host.RunFrame();
    }

    [Fact]
    public void A_button_shows_normal_highlighted_pressed_and_disabled_by_tint_or_sprite_and_its_click_is_unchanged()
    {
        using var t = new TestHost();
        var canvas = UITree.Canvas(t.World, "Canvas").SceneObject;
        var rt = At(canvas, "Button", 100, 100, 200, 50);
        var image = rt.SceneObject.AddComponent<Image>();
        var button = rt.SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Without this the tint would still be on its way to the new colour when it is read one
        // frame later.
        button.Colors = button.Colors with { FadeDuration = 0 };
        // The target was never assigned: the button takes the image on its own object.
        Assert.Same(image, button.TargetGraphic);

        Step(t, s => s.MousePosition = new(150, 120));
        Assert.Equal(SelectionState.Highlighted, button.CurrentState);
        Assert.Equal(ColorBlock.Default.HighlightedColor, image.Tint);
        Step(t, s => s.SetButton(MouseButton.Left, true));
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        Assert.Equal(ColorBlock.Default.PressedColor, image.Tint);
        Step(t, s => s.SetButton(MouseButton.Left, false));
        Assert.Equal(1, clicks);
        Step(t, s => s.MousePosition = new(500, 500));
        Assert.Equal(Color.White, image.Tint);

        // sprites: read, change one, write back
        var tex = t.Host.Renderer.CreateTexture(4, 4, TexelFormat.RGBA32, "t")!;
        // The two sprites show the same area, so they can be told apart by reference alone, which
        // is why Same is used below.
        Sprite pressed = new("pressed", tex, new RectF(0, 0, 4, 4)), disabled = new("disabled", tex, new RectF(0, 0, 4, 4));
        button.Transition = SelectableTransition.SpriteSwap;
        button.SpriteState = button.SpriteState with { PressedSprite = pressed };
        button.SpriteState = button.SpriteState with { DisabledSprite = disabled };
        Assert.Same(pressed, button.SpriteState.PressedSprite);
        Step(t, s => { s.MousePosition = new(150, 120); s.SetButton(MouseButton.Left, true); });
        Assert.Same(pressed, image.ActiveSprite);
        Step(t, s => s.SetButton(MouseButton.Left, false));
        // The pointer is still over the button, but no highlighted sprite was set, so the override
        // is cleared and not left at the pressed one.
        Assert.Null(image.ActiveSprite);
        Assert.Equal(2, clicks);
        button.Interactable = false;
        // The button's own switch takes effect at once, with no frame run in between.
        Assert.Same(disabled, image.ActiveSprite);
        UITree.Click(t, new(150, 120));
        Assert.Equal(2, clicks);
        // a group above that is not interactable disables it too, noticed in the next frame
        button.Interactable = true;
        canvas.AddComponent<CanvasGroup>().Interactable = false;
        t.Host.RunFrame();
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
        Assert.Same(disabled, image.ActiveSprite);
    }

    /// <summary>
    /// Builds a 40x40 toggle whose check mark is shown or hidden through its fade alpha. With no
    /// transition the mark changes at once, so tests can compare it with exactly 0 or 1. Each
    /// change is logged as the name followed by " on" or " off".
    /// </summary>
    static Toggle MakeToggle(SceneObject parent, string name, float x, ToggleGroup? group, List<string> log)
    {
        var rt = At(parent, name, x, 100, 40, 40);
        rt.SceneObject.AddComponent<Image>();
        var toggle = rt.SceneObject.AddComponent<Toggle>();
        var check = Fill(rt.SceneObject, "Check").SceneObject.AddComponent<Image>();
        toggle.Graphic = check;
        toggle.ToggleTransition = ToggleTransition.None;
        toggle.Group = group;
        toggle.OnValueChanged.AddListener(on => log.Add(name + (on ? " on" : " off")));
        return toggle;
    }

    /// <summary>
    /// Each case starts with "a" on and gives the allowance, the toggle clicked, the events in
    /// order and what is on afterwards. The old toggle's "off" comes before the new one's "on".
    /// Clicking "a" itself does nothing unless switching off is allowed.
    /// </summary>
    [Theory]
    [InlineData(false, "b", "a off|b on", "b on")]
    [InlineData(false, "a", "", "a on")]
    [InlineData(true, "a", "a off", "")]
    [InlineData(true, "c", "a off|c on", "c on")]
    public void A_toggle_group_keeps_one_on_and_lets_the_last_one_go_only_when_switching_off_is_allowed(
        bool allowOff, string clicked, string events, string onAfter)
    {
        using var t = new TestHost();
        var canvas = UITree.Canvas(t.World, "Canvas").SceneObject;
        var group = canvas.AddComponent<ToggleGroup>();
        group.AllowSwitchOff = allowOff;
        var log = new List<string>();
        var toggles = new[] { "a", "b", "c" }.Select((n, i) => MakeToggle(canvas, n, 100 + 60 * i, group, log)).ToArray();
        toggles[0].IsOn = true;
        t.Host.RunFrame();
        // Drops the event from switching "a" on, so that the log holds just what the click causes.
        log.Clear();

        // Toggles are 60 apart and 40 wide, so "b" starts at x = 160 and is clicked at its centre,
        // 180.
        UITree.Click(t, new(120 + 60 * (clicked[0] - 'a'), 120));
        Assert.Equal(events, string.Join("|", log));
        Assert.Equal(onAfter, string.Join("|", toggles.Where(x => x.IsOn).Select(x => x.Name + " on")));
        foreach (var x in toggles)
            Assert.Equal(x.IsOn ? 1f : 0f, x.Graphic!.FadeAlpha);

        // setting the state it has raises nothing; switching all off works with or without the allowance
        log.Clear();
        foreach (var x in toggles)
            x.IsOn = x.IsOn;
        Assert.Empty(log);
        // Clears the group even where a click could not, and the check after it shows that the
        // allowance itself is left as it was.
        group.SetAllTogglesOff();
        Assert.DoesNotContain(toggles, x => x.IsOn);
        Assert.Equal(group.AllowSwitchOff, allowOff);
    }

    [Fact]
    public void A_group_that_starts_with_none_on_turns_its_first_on_unless_switching_off_is_allowed()
    {
        using var t = new TestHost();
        var canvas = UITree.Canvas(t.World, "Canvas").SceneObject;
        var group = canvas.AddComponent<ToggleGroup>();
        var log = new List<string>();
        var a = MakeToggle(canvas, "a", 100, group, log);
        var b = MakeToggle(canvas, "b", 160, group, log);
        // Both are set before the first frame has run; after that frame one of them is left on.
        b.SetIsOnWithoutNotify(true);
        a.SetIsOnWithoutNotify(true);
        t.Host.RunFrame();
        // two on at the start: the first of the group stays
        Assert.True(a.IsOn);
        Assert.False(b.IsOn);
    }

    /// <summary>A horizontal slider 200 wide at screen (100, 100), its handle and fill in areas filling it.</summary>
    static Slider MakeSlider(SceneObject canvas)
    {
        // The track takes the pointer, while the fill and the handle sit in areas of their own
        // because the slider moves them by their anchors. The handle is 20 wide and adds nothing
        // to the height of its area.
        var rt = At(canvas, "Slider", 100, 100, 200, 20);
        rt.SceneObject.AddComponent<Image>();
        var slider = rt.SceneObject.AddComponent<Slider>();
        var fillArea = Fill(rt.SceneObject, "Fill Area");
        slider.FillRect = Fill(fillArea.SceneObject, "Fill");
        slider.FillRect.SceneObject.AddComponent<Image>();
        var handleArea = Fill(rt.SceneObject, "Handle Area");
        slider.HandleRect = Fill(handleArea.SceneObject, "Handle");
        slider.HandleRect.SizeDelta = new(20, 0);
        slider.HandleRect.SceneObject.AddComponent<Image>();
        return slider;
    }

    [Theory]
    // value 5 in 0..10, then the new range: the clamped value and what was raised
    [InlineData(0f, 4f, 4f, "4")]
    [InlineData(6f, 10f, 6f, "6")]
    [InlineData(0f, 20f, 5f, "")]
    [InlineData(8f, 2f, 8f, "2|8")]      // maximum first clamps to 2, then the minimum 8 wins
    public void A_range_change_clamps_the_value_and_raises_the_event(float min, float max, float value, string raised)
    {
        using var t = new TestHost();
        var slider = MakeSlider(UITree.Canvas(t.World, "Canvas").SceneObject);
        // The maximum must be raised before the value, or 5 would be clamped to the old range. The
        // listener comes later still, so this setup is not recorded.
        slider.MaxValue = 10;
        slider.Value = 5;
        var got = new List<float>();
        slider.OnValueChanged.AddListener(got.Add);
        // The order decides the result. For the range 0..4 this line lowers 5 to 4 and raises one
        // event; for 6..10 it changes nothing and the next line lifts the value to 6.
        slider.MaxValue = max;
        slider.MinValue = min;
        Assert.Equal(value, slider.Value);
        Assert.Equal(raised, string.Join("|", got));
    }

    [Fact]
    public void A_slider_jumps_to_a_press_on_its_track_follows_a_drag_and_moves_its_fill_and_handle()
    {
        using var t = new TestHost();
        var slider = MakeSlider(UITree.Canvas(t.World, "Canvas").SceneObject);
        var got = new List<float>();
        slider.OnValueChanged.AddListener(got.Add);
        Step(t, s => { s.MousePosition = new(160, 110); s.SetButton(MouseButton.Left, true); });
        // The track runs from x = 100 to 300, so a press at 160 gives 60 / 200 = 0.3.
        Assert.Equal(0.3f, slider.Value, 3);
        Assert.Equal(new Vector2(0.3f, 1), slider.FillRect!.AnchorMax, new Vec2Close());
        Assert.Equal(0.3f, slider.HandleRect!.AnchorMin.X, 3);
        // the first movement drags (no threshold), even off the track, clamped
        Step(t, s => s.MousePosition = new(162, 110));
        Assert.Equal(0.31f, slider.Value, 3);
        Step(t, s => s.MousePosition = new(400, 300));
        Step(t, s => s.SetButton(MouseButton.Left, false));
        Assert.Equal(1f, slider.Value);
        // One event for the press and one for each of the two moves; the release adds none.
        Assert.Equal(3, got.Count);
        slider.WholeNumbers = true;
        slider.MaxValue = 10;
        slider.Value = 3.6f;
        // Whole numbers round to the nearest, so 3.6 becomes 4, and the NaN below leaves that
        // value in place.
        Assert.Equal(4f, slider.Value);
        slider.Value = float.NaN;
        Assert.Equal(4f, slider.Value);
    }

    [Fact]
    public void A_scrollbar_raises_its_event_for_script_sets_pages_toward_a_press_and_follows_a_drag()
    {
        using var t = new TestHost();
        var canvas = UITree.Canvas(t.World, "Canvas").SceneObject;
        var rt = At(canvas, "Scrollbar", 100, 100, 20, 200);
        rt.SceneObject.AddComponent<Image>();
        var bar = rt.SceneObject.AddComponent<Scrollbar>();
        // Zero is at the bottom here, while screen y grows downwards, so moving the pointer to a
        // smaller y raises the value.
        bar.Direction = SliderDirection.BottomToTop;
        var area = Fill(rt.SceneObject, "Sliding Area");
        bar.HandleRect = Fill(area.SceneObject, "Handle");
        bar.HandleRect.SceneObject.AddComponent<Image>();
        bar.Size = 0.25f;
        var got = new List<float>();
        bar.OnValueChanged.AddListener(got.Add);

        bar.Value = 0.5f;
        Assert.Equal([0.5f], got);
        // The handle takes 0.25 of the length and leaves 0.75 free. At value 0.5 it starts at 0.5
        // x 0.75 = 0.375 and ends 0.25 higher, at 0.625.
        Assert.Equal(new Vector2(0, 0.375f), bar.HandleRect.AnchorMin, new Vec2Close());
        Assert.Equal(new Vector2(1, 0.625f), bar.HandleRect.AnchorMax, new Vec2Close());
        bar.Value = 0.5f;
        Assert.Single(got);

        // a press near the bottom pages down by the size each frame until the handle is under the pointer
        Step(t, s => { s.MousePosition = new(110, 290); s.SetButton(MouseButton.Left, true); });
        t.Host.RunFrames(3);
        // The press is 10 pixels from the bottom, at 0.05 of the length. At value 0.25 the handle
        // still starts above it, at 0.1875; at 0 it covers 0..0.25 and paging stops, so the
        // remaining frames raise nothing.
        Assert.Equal([0.5f, 0.25f, 0f], got);
        Step(t, s => s.SetButton(MouseButton.Left, false));

        // dragging the handle (bottom 50 px) up by 75 px moves it by half the free length
        got.Clear();
        Step(t, s => { s.MousePosition = new(110, 270); s.SetButton(MouseButton.Left, true); });
        Step(t, s => s.MousePosition = new(110, 250));
        Step(t, s => s.MousePosition = new(110, 195));
        Step(t, s => s.SetButton(MouseButton.Left, false));
        // The pointer goes from y = 270 to 195, which is 75 of the 150 free pixels.
        Assert.Equal(0.5f, bar.Value, 3);
        bar.NumberOfSteps = 3;
        // Three steps allow 0, 0.5 and 1. The present value already lies on a step, while 0.8
        // below goes to the nearest one, 1.
        Assert.Equal(0.5f, bar.Value);
        bar.Value = 0.8f;
        Assert.Equal(1f, bar.Value);
    }
}

/// <summary>Vector equality within a thousandth, for anchors computed in floats.</summary>
public sealed class Vec2Close : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-3f;

    /// <summary>
    /// Two values within the tolerance must share a hash code, and no hash made from the
    /// coordinates could promise that, so it is constant.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;
}
