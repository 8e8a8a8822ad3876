/*
 * Drives the static keyboard and mouse classes and the keyboard move controller from a Lua script.
 * The script registers its callbacks first, then scripted frames supply the input, and the values
 * it gathered are read back with Eval.
 */
using Vantor.Engine.Input;
using Vantor.Tests.Script;

namespace Vantor.Tests.Scene.Input;

[Collection("Static")]
public class InputScriptTests
{
    [Fact]
    public void Scripts_read_keys_by_engine_code_take_taps_and_steer_the_keyboard_move_controller()
    {
        using var s = new InputScope();
        Assert.True(UMouse.Init(10));
        using var t = GenTestEnv.Create();
        t.Env.DoString("""
            local K = CS.Vantor.Engine.Input.KeyCode
            taps = {} moves = {}
            CS.Vantor.UMouse.RegisterOnTouchEvent(function(pos) taps[#taps + 1] = pos.X .. "," .. pos.Y end)
            c = CS.Vantor.UActorMoveByKeyboardController()
            c.onMove = function(v) moves[#moves + 1] = v.X .. "," .. v.Z end
            c.MoveForwardKey = K.UpArrow
            function held() return CS.Vantor.UKeyboard.IsKeyPress(K.UpArrow), CS.Vantor.UKeyboard.IsKeyPress(K.__CastFrom(9999)) end
            """);
        s.Frame(i => { i.SetKey(KeyCode.UpArrow, true); i.MousePosition = new(30, 40); i.SetButton(MouseButton.Left, true); });
        t.Env.DoString("c:Update() up, bad = held()");
        // The tap arrives on release but carries the position of the press. The undefined key code
        // 9999 reads as not pressed instead of raising an error.
        s.Frame(i => i.SetButton(MouseButton.Left, false));
        Assert.Equal(true, t.Eval("up"));
        Assert.Equal(false, t.Eval("bad"));
        Assert.Equal("0.0,1.0", t.Eval("moves[1]"));
        Assert.Equal("30.0,40.0", t.Eval("taps[1]"));
        Assert.Empty(t.Errors);
    }
}
