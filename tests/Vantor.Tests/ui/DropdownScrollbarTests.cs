/*
 * Drives the drop-down and scrollbar widgets through the ports that scripts use and checks the
 * effect on the toolkit components beneath. DropRig and BarRig each build one widget inside a
 * WidgetScope, hand back the widget, its port and something to observe, and clear the log last, so
 * a later look at s.Log sees only what the test itself caused. A test then acts through the port
 * or the component and compares values, recorded callbacks and exact log lines. Closing takes two
 * steps in the scrollbar test, OnClose and then IsClose, while the drop-down test sets only the
 * flag.
 */
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;
using Vantor.Engine.UI.Extensions;
using Vantor.UI;
using Vantor.UI.UILuaBehaviour;
using Color = Vantor.Engine.Core.Color;

namespace Vantor.Tests.UI;

/// <summary>
/// xUnit runs the classes of one collection one after another. The widgets under test lean on
/// process-wide state, so running these classes in parallel could let one test change what another
/// sees.
/// </summary>
[Collection("Static")]
public sealed class DropdownScrollbarTests
{
    const string kIcon = "ui/atlas/icon.png";

    /// <summary>
    /// DropRig gives this to the drop-down as its colour; the opening test expects it on the chosen
    /// entry's label and on that label's outline.
    /// </summary>
    static readonly Color32 kChosen = new(255, 200, 0);

    /// <summary>
    /// A drop-down of our own, 160 x 30, with a caption, an arrow and an item image; its inactive template holds one
    /// 30 high toggle entry marked for the list, whose label carries the text effect.
    /// </summary>
    static (ULuaDropDown W, ULuaDropDownPort Port, TDropdown D) DropRig(WidgetScope s)
    {
        // Control returns only the widget and its port, so the component is carried out of the
        // build callback through this variable.
        TDropdown? dd = null;
        var (w, port) = s.Control<ULuaDropDown, ULuaDropDownPort>("drop", o =>
        {
            RectTransform.Of(o).SizeDelta = new Vector2(160, 30);
            o.AddComponent<Image>();
            dd = o.AddComponent<TDropdown>();
            dd.CaptionText = s.Obj("Label", o).AddComponent<Text>();
            dd.arrow = s.Obj("Arrow", o, new Vector2(20, 20)).AddComponent<Image>();
            dd.color = kChosen;
            var template = s.Obj("Template", o, new Vector2(160, 90));
            var content = s.Obj("Content", template, new Vector2(160, 30));
            var item = s.Obj("Item", content, new Vector2(160, 30));
            item.AddComponent<Image>();
            var toggle = item.AddComponent<Toggle>();
            var label = s.Obj("Item Label", item).AddComponent<Text>();
            // The effect sits on the label's own object, because the opening test reads the
            // outline colour from there.
            label.SceneObject.AddComponent<UText>();
            var image = s.Obj("Item Image", item, new Vector2(20, 20)).AddComponent<Image>();
            var entry = item.AddComponent<TDropdownItem>();
            (entry.m_Text, entry.m_Image, entry.m_Toggle) = (label, image, toggle);
            dd.ItemText = label;
            dd.ItemImage = image;
            template.SetActive(false);
            dd.Template = RectTransform.Of(template);
        });
        // Anything logged while building is dropped, so the tests can compare the whole log.
        s.ClearLog();
        return (w, port, dd!);
    }

    [Fact]
    public void Options_are_added_changed_and_removed_and_the_caption_waits_for_the_next_value_change()
    {
        using var s = new WidgetScope();
        var (_, port, d) = DropRig(s);
        var chosen = new List<int>();
        port.AddValueChangeEvent(chosen.Add);
        foreach (var o in new[] { "one", "two", "three" })
            port.AddDropOption(o, "", false);
        // No value has been set yet, but the caption already shows the first option added.
        Assert.Equal((3, "one"), (port.GetOptionCount(), port.GetDropDownCaptionValue()));
        // Changing the selected option's text updates the option list only; the caption keeps
        // "one" until the value changes.
        port.SetDropOption(0, "uno", "", false);
        Assert.Equal(("uno", "one"), (d.Options[0].Text, port.GetDropDownCaptionValue()));
        // an index equal to the count, or below 0, changes nothing
        port.SetDropOption(3, "four", "", false);
        port.SetDropOption(-1, "none", "", false);
        port.RemoveOption(3);
        Assert.Equal(["uno", "two", "three"], d.Options.Select(o => o.Text));
        port.SetValue(1);
        // Setting the value it already has raises no event, which is why the recorded list below
        // holds a single 1.
        port.SetValue(1);
        Assert.Equal((1, "two"), (port.GetValue(), port.GetDropDownCaptionValue()));
        Assert.Equal([1], chosen);
        port.RemoveOption(0);
        Assert.Equal(["two", "three"], d.Options.Select(o => o.Text));
        // Removing the options does not touch the caption, so "two" stays on show with a count of
        // 0.
        port.RemoveAll();
        Assert.Equal((0, "two"), (port.GetOptionCount(), port.GetDropDownCaptionValue()));
        Assert.Empty(s.Log);
    }

    [Fact]
    public void An_empty_option_text_is_an_error_and_the_option_is_still_added_with_the_item_images_sprite()
    {
        using var s = new WidgetScope();
        var (_, port, d) = DropRig(s);
        // With no sprite path given, the new option is expected to take over this sprite from the
        // item image.
        var shown = s.Sprite("item");
        d.ItemImage!.Sprite = shown;
        port.AddDropOption("", "", false);
        Assert.Equal(["[Error]:添加下拉菜单字符串为空"], s.Log);
        Assert.Equal(1, port.GetOptionCount());
        // The empty text ends up as null in the option, not as an empty string.
        Assert.Equal(((string?)null, shown), (d.Options[0].Text, d.Options[0].Image));
    }

    [Fact]
    public void Option_sprites_load_by_path_for_added_and_changed_options()
    {
        using var s = new WidgetScope();
        WidgetScope.ShippedContent();
        var (_, port, d) = DropRig(s);
        port.AddDropOption("a", kIcon, false);
        port.AddDropOption("b", "", false);
        // The empty text leaves "b" in place while the path replaces the sprite, so one half of an
        // option can be changed alone.
        port.SetDropOption(1, "", kIcon, false);
        Assert.Equal(["Sprite: " + kIcon, "Sprite: " + kIcon], d.Options.Select(o => o.Image?.Name));
        Assert.Equal(["a", "b"], d.Options.Select(o => o.Text));
    }

    [Fact]
    public void Opening_turns_the_arrow_and_colours_the_chosen_entry_and_closing_turns_it_back()
    {
        using var s = new WidgetScope();
        var (_, port, d) = DropRig(s);
        foreach (var o in new[] { "one", "two", "three" })
            port.AddDropOption(o, "", false);
        // Index 2 is the third option, so entries[2] must carry the chosen colour and entries[1]
        // must not.
        port.SetValue(2);
        s.Frames(1);
        d.OnPointerClick(new PointerEventData());
        Assert.NotNull(d.my_DropDown);
        Assert.Equal(Rotations.FromEuler(new Vector3(0, 0, 180)), d.arrow!.Transform.LocalRotation);
        var entries = d.my_DropDown!.GetComponentsInChildren<TDropdownItem>(false);
        // Three options give three entries, so the template's own entry is not counted among them.
        Assert.Equal(3, entries.Count);
        Assert.Equal(kChosen.ToColor(), entries[2].m_Text!.Color);
        Assert.Equal(kChosen.ToColor(), entries[2].m_Text!.SceneObject.GetComponent<UText>()!.outlineColor);
        Assert.NotEqual(kChosen.ToColor(), entries[1].m_Text!.Color);
        d.Hide();
        // The arrow's return is checked one frame after Hide.
        s.Frames(1);
        Assert.Equal(Quaternion.Identity, d.arrow.Transform.LocalRotation);
    }

    [Fact]
    public void A_click_that_opens_no_list_leaves_the_arrow_up()
    {
        using var s = new WidgetScope();
        var (_, port, d) = DropRig(s);
        port.AddDropOption("one", "", false);
        // Without a template there is nothing to build a list from, so my_DropDown stays null
        // after the click.
        d.Template = null;
        s.Frames(1);
        d.OnPointerClick(new PointerEventData());
        // no list: no blocker would ever turn it back
        Assert.Equal((Quaternion.Identity, (SceneObject?)null), (d.arrow!.Transform.LocalRotation, d.my_DropDown));
    }

    [Fact]
    public void A_closed_drop_down_facade_refuses_with_neutral_answers()
    {
        using var s = new WidgetScope();
        var (_, port, _) = DropRig(s);
        port.AddDropOption("one", "", false);
        port.IsClose = true;
        // Cleared again after the setup calls, because the log is compared line for line below.
        s.ClearLog();
        Assert.Equal((0, "", 0), (port.GetValue(), port.GetDropDownCaptionValue(), port.GetOptionCount()));
        // The tuple above evaluates its calls from left to right, so the warnings come in the same
        // order, one for each refused call.
        Assert.Equal(new[] { "GetValue", "GetDropDownCaptionValue", "GetOptionCount" }.Select(o => "[Warn]:ULuaDropDownPort_" + o + "_对象被销毁仍调用接口"), s.Log);
        // The type is still answered truthfully on a closed port, unlike the three values above.
        Assert.Equal(UIType.Dropdown, port.GetUIType());
    }

    /// <summary>A scrollbar at 0.5, its changes recorded.</summary>
    static (ULuaScrollbar W, ULuaScrollbarPort Port, List<float> Changes) BarRig(WidgetScope s)
    {
        // The start value differs from each accepted test value, so an accepted call must show as
        // a change and a refused one must leave 0.5. It is set without notifying, before the
        // recorder is attached.
        var (w, port) = s.Control<ULuaScrollbar, ULuaScrollbarPort>("bar", o => o.AddComponent<Scrollbar>().SetValueWithoutNotify(0.5f));
        var changes = new List<float>();
        port.AddValueChangeEvent(changes.Add);
        s.ClearLog();
        return (w, port, changes);
    }

    /// <summary>
    /// Both ends of the range are accepted. A refused value, NaN included, leaves the bar at 0.5,
    /// calls nothing back and logs one error: 1.01 gives 0.5, no change and the error line.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(1f, 1f, true)]
    [InlineData(0.25f, 0.25f, true)]
    [InlineData(-0.01f, 0.5f, false)]
    [InlineData(1.01f, 0.5f, false)]
    [InlineData(float.NaN, 0.5f, false)]
    public void Bar_values_in_0_to_1_are_set_and_reach_the_scripts_own_callback(float value, float after, bool accepted)
    {
        using var s = new WidgetScope();
        var (w, port, changes) = BarRig(s);
        port.SetBarValue(value);
        Assert.Equal(after, w.scrollbar!.Value);
        Assert.Equal(accepted ? [value] : [], changes);
        Assert.Equal(accepted ? [] : ["[Error]:设置的值应该介于0 - 1之间"], s.Log);
    }

    [Fact]
    public void The_remove_operations_keep_the_bar_callback_and_the_close_drops_it()
    {
        using var s = new WidgetScope();
        var (w, port, changes) = BarRig(s);
        // Neither removal detaches the recorder, as the 0.75 set on the component next still
        // reaches it.
        port.RemoveValueChangeEvent(0);
        port.RemoveAllValueChangeEvent();
        w.scrollbar!.Value = 0.75f;
        Assert.Equal([0.75f], changes);
        Assert.Same(w, port.scrollbar);
        // OnClose detaches the callback and IsClose makes the port refuse calls. The 0.25 set
        // directly checks the first, the SetBarValue call the second.
        port.OnClose();
        port.IsClose = true;
        w.scrollbar.Value = 0.25f;
        port.SetBarValue(0.5f);
        Assert.Equal([0.75f], changes);
        Assert.Equal(["[Warn]:ULuaScrollbarPort_SetBarValue_对象被销毁仍调用接口"], s.Log);
    }
}
