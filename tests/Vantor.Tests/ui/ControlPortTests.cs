/*
 * Checks the rules shared by the script facades of the control widgets. sRows is a table of calls,
 * one entry per operation, which a single theory runs against a closed, an unbound and a wrongly
 * bound facade; the answer must be neutral and the log must hold one warning. Two further tests
 * cover the widget kind that a facade reports and a joystick driven from a Lua script. An
 * operation added to a facade is covered only once it has a row here.
 */
using System.Numerics;
using Vantor.UI;
using Vantor.UI.UILuaBehaviour;

namespace Vantor.Tests.UI;

[Collection("Static")]
public sealed class ControlPortTests
{
    /// <summary>
    /// Erases the facade type so that rows of different facades fit in one array: Make creates a
    /// fresh P and Call casts back to it. The type's name becomes the prefix expected in the
    /// warning, so renaming a facade class changes the expected text too. Neutral defaults to null,
    /// which is what the rows for void operations return from their lambdas.
    /// </summary>
    static (string Port, string Op, Func<ULuaBehaviourBasePort> Make, Func<ULuaBehaviourBasePort, object?> Call, object? Neutral) Row<P>(
        string op, Func<P, object?> call, object? neutral = null) where P : ULuaBehaviourBasePort, new() =>
        (typeof(P).Name, op, () => new P(), p => call((P)p), neutral);

    /// <summary>
    /// Operations with a result list their neutral value: false, 0, 0f or an empty string. The two
    /// AddItem rows are overloads that warn under the same name; the first reads panelmanager from
    /// the result, so it would throw if AddItem returned null, and the second expects an array of
    /// length 0. The arguments are ordinary ones, so that a refusal comes from the facade's state
    /// and not from its input.
    /// </summary>
    static readonly (string Port, string Op, Func<ULuaBehaviourBasePort> Make, Func<ULuaBehaviourBasePort, object?> Call, object? Neutral)[] sRows =
    [
        Row<ULuaButtonPort>("SetSwapSprite", p => { p.SetSwapSprite("a", "b", false); return null; }),
        Row<ULuaButtonPort>("AddClick", p => { p.AddClick(() => { }); return null; }),
        Row<ULuaTogglePort>("GetIsOnState", p => p.GetIsOnState(), false),
        Row<ULuaTogglePort>("SetToggleState", p => { p.SetToggleState(true); return null; }),
        Row<ULuaTogglePort>("AddToggleValueChangeEvent", p => { p.AddToggleValueChangeEvent(_ => { }); return null; }),
        Row<ULuaTogglePort>("SetBackGroundImage", p => { p.SetBackGroundImage("a", false); return null; }),
        Row<ULuaTogglePort>("SetCheckMarkImage", p => { p.SetCheckMarkImage("a", false); return null; }),
        Row<ULuaTogglePort>("RemoveValueChangeEvent", p => { p.RemoveValueChangeEvent(0); return null; }),
        Row<ULuaTogglePort>("RemoveAllValueChangeEvent", p => { p.RemoveAllValueChangeEvent(); return null; }),
        Row<ULuaTogglePort>("SetChangeColor", p => { p.SetChangeColor(0xFF0000FF); return null; }),
        Row<ULuaToggleGroupPort>("AddItem", p => p.AddItem("Tab", true, true).panelmanager),
        Row<ULuaToggleGroupPort>("AddItem", p => p.AddItem("Tab", 2, true, true).Length, 0),
        Row<ULuaToggleGroupPort>("SetAllTogglesOff", p => { p.SetAllTogglesOff(); return null; }),
        Row<ULuaJoystickPort>("AddOnMoveEvent", p => { p.AddOnMoveEvent(_ => { }); return null; }),
        Row<ULuaJoystickPort>("AddOnStartEvent", p => { p.AddOnStartEvent(() => { }); return null; }),
        Row<ULuaJoystickPort>("AddOnStopEvent", p => { p.AddOnStopEvent(() => { }); return null; }),
        Row<ULuaJoystickPort>("RemoveOnMove", p => { p.RemoveOnMove(0); return null; }),
        Row<ULuaJoystickPort>("RemoveAllOnStop", p => { p.RemoveAllOnStop(); return null; }),
        Row<ULuaJoystickPort>("OnDragOut", p => { p.OnDragOut(); return null; }),
        Row<ULuaSliderPort>("GetValue", p => p.GetValue(), 0f),
        Row<ULuaSliderPort>("SetMaxOrMinValue", p => { p.SetMaxOrMinValue(1, 0); return null; }),
        Row<ULuaSliderPort>("SetValue", p => { p.SetValue(0.5f); return null; }),
        Row<ULuaSliderPort>("AddValueChangeEvent", p => { p.AddValueChangeEvent(_ => { }); return null; }),
        Row<ULuaInputFieldPort>("GetText", p => p.GetText(), ""),
        Row<ULuaInputFieldPort>("SetText", p => { p.SetText("x"); return null; }),
        Row<ULuaInputFieldPort>("SetCharacterLimit", p => { p.SetCharacterLimit(3); return null; }),
        Row<ULuaInputFieldPort>("AddEndEditEvent", p => { p.AddEndEditEvent(_ => { }); return null; }),
        Row<ULuaInputFieldPort>("AddValueChangeEvent", p => { p.AddValueChangeEvent(_ => { }); return null; }),
        Row<ULuaInputFieldPort>("AddOnValidateInputEvent", p => { p.AddOnValidateInputEvent((_, _, c) => c.ToString()); return null; }),
        Row<ULuaInputFieldPort>("RemoveAllValidateInputEvent", p => { p.RemoveAllValidateInputEvent(); return null; }),
        Row<ULuaDropDownPort>("AddValueChangeEvent", p => { p.AddValueChangeEvent(_ => { }); return null; }),
        Row<ULuaDropDownPort>("SetDropOption", p => { p.SetDropOption(0, "a", "", false); return null; }),
        Row<ULuaDropDownPort>("AddDropOption", p => { p.AddDropOption("a", "", false); return null; }),
        Row<ULuaDropDownPort>("SetValue", p => { p.SetValue(1); return null; }),
        Row<ULuaDropDownPort>("RemoveOption", p => { p.RemoveOption(0); return null; }),
        Row<ULuaDropDownPort>("RemoveAll", p => { p.RemoveAll(); return null; }),
        Row<ULuaDropDownPort>("GetValue", p => p.GetValue(), 0),
        Row<ULuaDropDownPort>("GetDropDownCaptionValue", p => p.GetDropDownCaptionValue(), ""),
        Row<ULuaDropDownPort>("GetOptionCount", p => p.GetOptionCount(), 0),
        Row<ULuaScrollbarPort>("SetBarValue", p => { p.SetBarValue(0.5f); return null; }),
        Row<ULuaScrollbarPort>("AddValueChangeEvent", p => { p.AddValueChangeEvent(_ => { }); return null; }),
        Row<ULuaScrollbarPort>("RemoveValueChangeEvent", p => { p.RemoveValueChangeEvent(0); return null; }),
        Row<ULuaScrollbarPort>("RemoveAllValueChangeEvent", p => { p.RemoveAllValueChangeEvent(); return null; }),
    ];

    /// <summary>
    /// The theory gets indices because the rows hold delegates, which xUnit cannot serialize to
    /// list them as separate cases. A failing number is the position in sRows, counted from 0.
    /// </summary>
    public static TheoryData<int> Rows => new(Enumerable.Range(0, sRows.Length));

    [Theory]
    [MemberData(nameof(Rows))]
    public void Facades_refuse_with_their_own_name_when_closed_unbound_or_over_another_widget_kind(int row)
    {
        // Row 2, for example, calls GetIsOnState on a ULuaTogglePort and expects false and the
        // warning "[Warn]:ULuaTogglePort_GetIsOnState_" with the common ending.
        var (portName, op, make, call, neutral) = sRows[row];
        using var s = new WidgetScope();
        // A plain ULuaUIBase is none of the control widgets, so it is the wrong kind for whichever
        // facade the row makes.
        var other = s.Widget<ULuaUIBase>("plain");
        var closed = make();
        closed.behbase = other;
        closed.IsClose = true;
        var wrongKind = make();
        wrongKind.behbase = other;
        // The make() in the middle is the unbound case: its behbase is never set.
        foreach (var port in new[] { closed, make(), wrongKind })
        {
            // Cleared for each facade, because the comparison below demands exactly one line per
            // call.
            s.ClearLog();
            Assert.Equal(neutral, call(port));
            Assert.Equal(["[Warn]:" + portName + "_" + op + "_对象被销毁仍调用接口"], s.Log);
        }
    }

    /// <summary>
    /// The facades here have no widget behind them, so the kind has to come from the facade's own
    /// type. GetUIType is therefore not among the refusing operations above.
    /// </summary>
    [Fact]
    public void Each_facade_names_its_widget_kind_also_once_closed()
    {
        var kinds = new (ULuaBehaviourBasePort Port, UIType Kind)[]
        {
            (new ULuaButtonPort(), UIType.Button), (new ULuaTogglePort(), UIType.Toggle), (new ULuaToggleGroupPort(), UIType.ToggleGroup),
            (new ULuaJoystickPort(), UIType.JoyStick), (new ULuaSliderPort(), UIType.Slider), (new ULuaInputFieldPort(), UIType.InputField),
            (new ULuaDropDownPort(), UIType.Dropdown), (new ULuaScrollbarPort(), UIType.Scrollbar),
        };
        foreach (var (port, kind) in kinds)
        {
            port.IsClose = true;
            Assert.Equal(kind, port.GetUIType());
        }
    }

    [Fact]
    public void A_script_sets_the_knob_s_radius_to_zero_and_a_drag_keeps_it_at_rest_without_a_move()
    {
        using var s = new WidgetScope();
        var (w, port) = s.Control<ULuaJoystick, ULuaJoystickPort>("stick", o => o.AddComponent<UJoystick>());
        s.Frames(1);
        // Declared after the scope and so disposed before it: the script environment, which holds
        // the facade, goes first.
        using var t = Vantor.Tests.Script.GenTestEnv.Create();
        t.Env.Global.Set("stick", port);
        // In the script, stick.joystick is the widget and the second .joystick its engine control,
        // so the radius is set directly on the engine object. The drag by (30, 40) is 50 long and
        // would move the knob if the radius allowed it. Results go into globals because Eval
        // cannot see the local knob.
        t.Env.DoString("""
            moves = 0
            stick:AddOnMoveEvent(function(d) moves = moves + 1 end)
            local knob = stick.joystick.joystick
            knob.mMoveMaxDistance = 0
            knob:OnDrag(nil, CS.System.Numerics.Vector2(30, 40))
            radius = knob.mMoveMaxDistance
            dragging = knob.mIsDragging
            """);
        // Checked first, since a script error would leave the globals below unset and hide the
        // cause.
        Assert.Empty(t.Errors);
        // The drag does begin, as dragging is true, but with a radius of 0 the knob has nowhere to
        // go and the move callback is not called.
        Assert.Equal((0L, 0.0, true), (Convert.ToInt64(t.Eval("moves")), Convert.ToDouble(t.Eval("radius")), (bool)t.Eval("dragging")!));
        Assert.Equal(Vector3.Zero, w.joystick!.Transform.LocalPosition);
        Assert.Same(w, port.joystick);
    }
}
