using Vantor.Engine.Input;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;
using Vantor.UI;
using Vantor.UI.UILuaBehaviour;

namespace Vantor.Tests.UI;

[Collection("Static")]
public sealed class SliderInputTests
{
    /// <summary>A slider over 0 to 10 at 5, its changes recorded.</summary>
    static (ULuaSlider W, ULuaSliderPort Port, List<float> Changes) SliderRig(WidgetScope s)
    {
        var (w, port) = s.Control<ULuaSlider, ULuaSliderPort>("slider", o =>
        {
            var sl = o.AddComponent<Slider>();
            sl.MaxValue = 10;
            sl.SetValueWithoutNotify(5);
        });
        var changes = new List<float>();
        port.AddValueChangeEvent(changes.Add);
        s.ClearLog();
        return (w, port, changes);
    }

    [Theory]
    [InlineData(10f, 10f, null)]
    [InlineData(0f, 0f, null)]
    [InlineData(7.5f, 7.5f, null)]
    [InlineData(10.01f, 5f, "[Warn]:设置的值大于最大值")]
    [InlineData(-0.01f, 5f, "[Warn]:设置的值小于最小值")]
    public void Values_at_or_within_the_bounds_are_set_and_others_refused(float value, float after, string? warning)
    {
        using var s = new WidgetScope();
        var (_, port, changes) = SliderRig(s);
        port.SetValue(value);
        Assert.Equal(after, port.GetValue());
        Assert.Equal(warning == null ? [] : [warning], s.Log);
        Assert.Equal(warning == null ? [value] : [], changes);
    }

    [Theory]
    // maximum first, then minimum: the slider clamps its value at each step
    [InlineData(4f, 3f, 4f, 3f, new[] { 4f }, false)]
    [InlineData(20f, 15f, 20f, 15f, new[] { 15f }, false)]
    [InlineData(5f, 5f, 5f, 5f, new float[0], true)]
    [InlineData(1f, 2f, 1f, 2f, new[] { 1f, 2f }, true)]
    public void Bounds_are_applied_maximum_first_and_an_empty_or_inverted_range_warns(float max, float min, float wantMax, float wantMin, float[] changes, bool warns)
    {
        using var s = new WidgetScope();
        var (w, port, seen) = SliderRig(s);
        port.SetMaxOrMinValue(max, min);
        Assert.Equal((wantMax, wantMin), (w.slider!.MaxValue, w.slider.MinValue));
        Assert.Equal(changes, seen);
        Assert.Equal(warns ? ["[Warn]:设置的最小值大于等于最大值"] : [], s.Log);
    }

    [Fact]
    public void A_closed_slider_answers_0_and_its_drags_call_no_script()
    {
        using var s = new WidgetScope();
        var (w, port, changes) = SliderRig(s);
        port.OnClose();
        port.IsClose = true;
        w.slider!.Value = 8;
        Assert.Empty(changes);
        Assert.Equal(0f, port.GetValue());
        Assert.Equal(["[Warn]:ULuaSliderPort_GetValue_对象被销毁仍调用接口"], s.Log);
        Assert.Equal(UIType.Slider, port.GetUIType());
    }

    /// <summary>A text field with its label, focused, with its changes and ends recorded.</summary>
    static (ULuaInputField W, ULuaInputFieldPort Port, List<string> Calls) FieldRig(WidgetScope s)
    {
        var (w, port) = s.Control<ULuaInputField, ULuaInputFieldPort>("field", o =>
        {
            o.AddComponent<Image>();
            var f = o.AddComponent<InputField>();
            f.HideMobileInput = true;
            f.TextComponent = s.Obj("Text", o).AddComponent<Text>();
        });
        var calls = new List<string>();
        port.AddValueChangeEvent(t => calls.Add("change " + t));
        port.AddEndEditEvent(t => calls.Add("end " + t));
        s.Frames(1);
        w.inputfield!.ActivateInputField();
        return (w, port, calls);
    }

    static void Type(WidgetScope s, string text)
    {
        var input = (ScriptedInput)s.Panels.Ui.Host.Input;
        input.Type(text);
        s.Frames(input.Pending + 1);
    }

    [Fact]
    public void Text_limit_and_both_callbacks_reach_the_script_and_the_phone_keyboard_line_is_shown()
    {
        using var s = new WidgetScope();
        var (w, port, calls) = FieldRig(s);
        Assert.False(w.inputfield!.HideMobileInput);
        port.SetCharacterLimit(3);
        Type(s, "abcd");
        Assert.Equal("abc", port.GetText());
        port.SetText("xy");
        w.inputfield.DeactivateInputField();
        Assert.Equal(["change a", "change ab", "change abc", "change xy", "end xy"], calls);
        port.SetCharacterLimit(0);
        port.SetText("long text");
        Assert.Equal("long text", w.GetText());
    }

    [Theory]
    [InlineData("return string.upper(utf8.char(ch))", "abc", "ABC")]
    [InlineData("return utf8.char(ch) .. 'zz'", "ab", "ab")]
    [InlineData("if ch == string.byte('b') then return '' end return utf8.char(ch)", "abc", "ac")]
    [InlineData("return '\\0' .. utf8.char(ch)", "abc", "")]
    [InlineData("return nil", "abc", "")]
    [InlineData("error('no')", "abc", "")]
    public void A_script_validator_gives_the_first_character_of_its_answer_and_none_rejects(string body, string typed, string shown)
    {
        using var s = new WidgetScope();
        var (_, port, _) = FieldRig(s);
        using var t = Vantor.Tests.Script.GenTestEnv.Create();
        t.Env.Global.Set("field", port);
        t.Env.DoString("field:AddOnValidateInputEvent(function(text, index, ch) " + body + " end)");
        Type(s, typed);
        Assert.Equal(shown, port.GetText());
    }

    [Fact]
    public void After_the_close_typing_reaches_no_change_or_end_function_but_the_validator_still_runs()
    {
        using var s = new WidgetScope();
        var (w, port, calls) = FieldRig(s);
        int asked = 0;
        port.AddOnValidateInputEvent((_, _, c) => { asked++; return char.ToUpperInvariant(c).ToString(); });
        port.OnClose();
        port.IsClose = true;
        Type(s, "ab");
        w.inputfield!.DeactivateInputField();
        Assert.Equal(("AB", 2), (w.inputfield.Text, asked));
        Assert.Empty(calls);
        Assert.Equal("", port.GetText());
    }
}
