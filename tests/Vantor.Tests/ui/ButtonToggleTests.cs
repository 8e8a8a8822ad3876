/*
 * Tests the button, toggle and toggle group widgets through the facades that scripts call. Each
 * test opens a WidgetScope, makes a control in it, acts through the facade, the engine control or
 * the pointer, and then looks at callbacks, colours, sprites or log lines. ToggleRig is the common
 * start of most toggle tests, and PutItem supplies the child layouts for the group test. Where the
 * log is compared, it is cleared first so that only the lines of the tested calls remain.
 */
using System.Numerics;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;
using Vantor.UI;
using Vantor.UI.UILuaBehaviour;
using Color = Vantor.Engine.Core.Color;

namespace Vantor.Tests.UI;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters for tests that replace
/// shared static state such as the resource manager.
/// </summary>
[Collection("Static")]
public sealed class ButtonToggleTests
{
    const string kIcon = "ui/atlas/icon.png", kFrame = "ui/atlas/frame.png";

    static void ButtonWithImage(SceneObject o)
    {
        o.AddComponent<Image>();
        o.AddComponent<Button>();
    }

    [Fact]
    public void A_click_calls_the_last_function_added_and_nothing_after_the_close()
    {
        using var s = new WidgetScope();
        var (w, port) = s.Control<ULuaButton, ULuaButtonPort>("ok", ButtonWithImage);
        var calls = new List<string>();
        port.AddClick(() => calls.Add("first"));
        port.AddClick(() => calls.Add("second"));
        s.Frames(1);
        var at = WidgetScope.Centre(w.SceneObject);
        // A press and a release over the same object make one click.
        s.Pointer(at, true);
        s.Pointer(at, false);
        // AddClick replaces the function set before it, so "first" is never called.
        Assert.Equal(["second"], calls);
        // the pointer listener's click slot is not the button's
        Assert.Null(w.listener.onClick);
        port.OnClose();
        port.IsClose = true;
        // The engine button's event is raised directly, past the pointer, to show that closing
        // silences the widget itself.
        w.button!.OnClick.Invoke();
        Assert.Equal(["second"], calls);
    }

    [Fact]
    public void A_copied_button_is_subscribed_to_its_own_click()
    {
        using var s = new WidgetScope();
        var (w, _) = s.Control<ULuaButton, ULuaButtonPort>("ok", ButtonWithImage);
        var copy = w.SceneObject.Clone(w.SceneObject.Parent).GetComponent<ULuaButton>()!;
        int n = 0;
        copy.AddClick(() => n++);
        copy.button!.OnClick.Invoke();
        w.button!.OnClick.Invoke();
        // The count tells the faults apart: 0 would mean the copy has no subscription, 2 that it
        // also hears the source button's click.
        Assert.Equal(1, n);
    }

    /// <summary>
    /// An empty path means "leave this state alone": the state stays null here, and the highlighted
    /// sprite, which the call cannot name, must survive in all three rows.
    /// </summary>
    [Theory]
    [InlineData(kIcon, "", "Sprite: " + kIcon, null)]
    [InlineData("", kFrame, null, "Sprite: " + kFrame)]
    [InlineData(kIcon, kFrame, "Sprite: " + kIcon, "Sprite: " + kFrame)]
    public void Swapped_sprites_replace_only_the_states_given_a_path(string pressed, string disabled, string? wantPressed, string? wantDisabled)
    {
        using var s = new WidgetScope();
        WidgetScope.ShippedContent();
        var (w, port) = s.Control<ULuaButton, ULuaButtonPort>("ok", ButtonWithImage);
        var keep = s.Sprite("highlight");
        w.button!.SpriteState = new SpriteState(keep, null, null);
        port.SetSwapSprite(pressed, disabled, false);
        var st = w.button.SpriteState;
        Assert.Equal((keep, wantPressed, wantDisabled), (st.HighlightedSprite, st.PressedSprite?.Name, st.DisabledSprite?.Name));
    }

    static readonly Color White = Color.White, Red = new(1, 0, 0, 1);

    /// <summary>A toggle (off) with a white label below it, prepared by its first frame.</summary>
    static (ULuaToggle W, ULuaTogglePort Port, Text Label, List<bool> Calls) ToggleRig(WidgetScope s, bool on = false)
    {
        Text? label = null;
        // The callback fills in label while Control is running, so it is set by the time the tuple
        // is returned.
        var (w, port) = s.Control<ULuaToggle, ULuaTogglePort>("t", o =>
        {
            var bg = o.AddComponent<Image>();
            var t = o.AddComponent<Toggle>();
            t.TargetGraphic = bg;
            // The starting state is set without raising the change event, so a toggle that begins
            // on has not reported a change.
            t.SetIsOnWithoutNotify(on);
            label = s.Obj("Label", o).AddComponent<Text>();
            label.Color = White;
        });
        var calls = new List<bool>();
        // Subscribed before the first frame, so calls would also record a notification raised
        // while the toggle starts.
        port.AddToggleValueChangeEvent(calls.Add);
        s.Frames(1);
        return (w, port, label!, calls);
    }

    [Fact]
    public void The_label_shows_the_toggle_colour_while_on_and_its_own_colour_again_when_off()
    {
        using var s = new WidgetScope();
        var (w, port, label, calls) = ToggleRig(s);
        // The default colour is white with alpha 0.99, so it differs from the label's own white by
        // alpha alone.
        Assert.Equal(new Color(1, 1, 1, 0.99f), w.ChangeColor);
        port.SetToggleState(true);
        Assert.True(ULuaToggle.SameColor(label.Color, new Color(1, 1, 1, 0.99f)));
        Assert.True(port.GetIsOnState());
        port.SetToggleState(false);
        Assert.Equal(White, label.Color);
        Assert.Equal([true, false], calls);
    }

    [Fact]
    public void Setting_the_state_the_toggle_has_calls_nothing()
    {
        using var s = new WidgetScope();
        var (_, port, label, calls) = ToggleRig(s);
        port.SetToggleState(false);
        Assert.Empty(calls);
        Assert.Equal(White, label.Color);
    }

    [Fact]
    public void A_toggle_on_from_its_template_paints_its_label_when_it_starts()
    {
        using var s = new WidgetScope();
        var (w, _, label, _) = ToggleRig(s, on: true);
        Assert.Equal(w.ChangeColor, label.Color);
        // TempColor holds the label's own colour while the toggle colour is shown; switching off
        // takes it from there.
        Assert.Equal(White, w.TempColor);
    }

    [Fact]
    public void A_label_a_script_recoloured_while_on_keeps_that_colour_when_switched_off()
    {
        using var s = new WidgetScope();
        var (_, port, label, _) = ToggleRig(s);
        port.SetToggleState(true);
        label.Color = Red;
        port.SetToggleState(false);
        // The kept white is not put back, because the label no longer shows the toggle colour when
        // the switch happens. Compare the plain on and off case, where white does return.
        Assert.Equal(Red, label.Color);
    }

    [Fact]
    public void A_new_on_colour_shows_from_the_next_change_of_state()
    {
        using var s = new WidgetScope();
        var (_, port, label, _) = ToggleRig(s);
        port.SetToggleState(true);
        // The number is read as RRGGBBAA: 00 FF 00 FF becomes (0, 1, 0, 1). The label keeps the
        // former colour until the toggle has gone off and on again.
        port.SetChangeColor(0x00FF00FF);
        Assert.True(ULuaToggle.SameColor(label.Color, new Color(1, 1, 1, 0.99f)));
        port.SetToggleState(false);
        port.SetToggleState(true);
        Assert.Equal(new Color(0, 1, 0, 1), label.Color);
    }

    [Fact]
    public void Toggle_images_without_their_graphic_log_the_error_and_load_nothing()
    {
        using var s = new WidgetScope();
        var (w, port) = s.Control<ULuaToggle, ULuaTogglePort>("bare", o => o.AddComponent<Toggle>());
        w.toggle!.TargetGraphic = null;
        s.ClearLog();
        port.SetBackGroundImage(kIcon, false);
        port.SetCheckMarkImage(kIcon, false);
        // One error per call, each naming the object: first for the missing targetGraphic, then
        // for the missing Graphic, which this bare toggle was never given.
        Assert.Equal(["[Error]:bare:上的toggle组件targetGraphic为空", "[Error]:bare:上的toggle组件Graphic为空"], s.Log);
    }

    [Fact]
    public void Toggle_images_load_into_the_target_and_the_check_mark()
    {
        using var s = new WidgetScope();
        WidgetScope.ShippedContent();
        var (w, port, _, _) = ToggleRig(s);
        var mark = s.Obj("Mark", w.SceneObject).AddComponent<Image>();
        w.toggle!.Graphic = mark;
        port.SetBackGroundImage(kIcon, false);
        port.SetCheckMarkImage(kFrame, false);
        // The toggle's own Image is its target graphic from ToggleRig, so the two paths must land
        // on two different images.
        Assert.Equal(("Sprite: " + kIcon, "Sprite: " + kFrame), (w.SceneObject.GetComponent<Image>()!.Sprite?.Name, mark.Sprite?.Name));
    }

    [Fact]
    public void Closed_toggle_facades_refuse_with_their_own_name_and_neutral_answers()
    {
        using var s = new WidgetScope();
        var (_, port, _, calls) = ToggleRig(s, on: true);
        port.IsClose = true;
        s.ClearLog();
        // The toggle is on, so false is the neutral answer of a closed facade and not the real
        // state.
        Assert.False(port.GetIsOnState());
        port.SetToggleState(false);
        Assert.Empty(calls);
        Assert.Equal(["[Warn]:ULuaTogglePort_GetIsOnState_对象被销毁仍调用接口", "[Warn]:ULuaTogglePort_SetToggleState_对象被销毁仍调用接口"], s.Log);
        Assert.Equal(UIType.Toggle, port.GetUIType());
    }

    /// <summary>A child layout whose root is a toggle (or a plain object).</summary>
    static void PutItem(WidgetScope s, string name, bool toggle)
    {
        var root = toggle ? Layouts.Obj("Item", null, ("Vantor.Engine.UI.Toggle", Layouts.Rec())) : Layouts.Obj("Item");
        // The layout is serialized and stored under its name, from which AddItem later loads it.
        s.Panels.PutLayout(name, Vantor.UI.UISerializer.Serializer(Layouts.Panel("r", ("r", root)))!);
    }

    [Fact]
    public void Child_panels_join_the_group_by_their_toggle_and_one_without_is_kept_with_a_warning()
    {
        using var s = new WidgetScope();
        PutItem(s, "Tab", true);
        PutItem(s, "Plain", false);
        var (w, port) = s.Control<ULuaToggleGroup, ULuaToggleGroupPort>("tabs", o => o.AddComponent<ToggleGroup>());
        var tabs = port.AddItem("Tab", 3, false, true);
        s.ClearLog();
        var plain = port.AddItem("Plain", false, true);
        Assert.Equal(["[Warn]:加载的Panel模板上没有Toggle"], s.Log);
        Assert.NotNull(plain.panelmanager);
        // Membership is checked on the Toggle at each child's root, which must point to the group
        // of this widget.
        Assert.All(tabs, t => Assert.Same(w.group, t.panelmanager!.SceneObject.GetComponent<Toggle>()!.Group));
        // A count of zero or below gives an empty array, not null and not an exception.
        Assert.Empty(port.AddItem("Tab", 0, false, true));
        Assert.Empty(port.AddItem("Tab", -2, false, true));
        port.SetAllTogglesOff();
        Assert.All(tabs, t => Assert.False(t.panelmanager!.SceneObject.GetComponent<Toggle>()!.IsOn));
        port.IsClose = true;
        Assert.NotNull(port.AddItem("Tab", false, true));
        // Once closed, AddItem still returns an object, but with a null panelmanager, so a script
        // can read that member without testing the result first.
        Assert.Null(port.AddItem("Tab", false, true).panelmanager);
    }
}
