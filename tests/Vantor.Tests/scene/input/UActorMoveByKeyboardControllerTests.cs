/*
 * Checks the start, move and stop callbacks that the keyboard move controllers derive from held
 * keys. Rig wires the three callbacks to a list of strings, and each Step applies key changes
 * through a frame, updates the controller and returns what was called. A move is reported when the
 * direction changes, not on every update.
 */
using System.Numerics;
using Vantor.Engine.Input;

namespace Vantor.Tests.Scene.Input;

[Collection("Static")]
public class UActorMoveByKeyboardControllerTests
{
    /// <summary>
    /// About 0.707, the length of each component when two perpendicular keys are held: (1, 0, 1)
    /// normalised.
    /// </summary>
    static readonly float kHalf = MathF.Sqrt(0.5f);

    /// <summary>Records the callbacks of a controller; <see cref="Step"/> sets keys, runs a frame and updates it.</summary>
    sealed class Rig(InputScope scope, UActorMoveByKeyboardControllerBase c)
    {
        public readonly List<string> Calls = Wire(c);

        static List<string> Wire(UActorMoveByKeyboardControllerBase c)
        {
            var calls = new List<string>();
            c.onStart = () => calls.Add("start");
            c.onStop = () => calls.Add("stop");
            c.onMove = v => calls.Add($"move {v.X:0.###},{v.Y:0.###},{v.Z:0.###}");
            return calls;
        }

        /// <summary>
        /// Returns the same list each time and clears it first, so a result must be checked before
        /// the next Step. The frame has to run before Update, which reads the key state it sets.
        /// </summary>
        public List<string> Step(params (KeyCode Key, bool Down)[] keys)
        {
            Calls.Clear();
            scope.Frame(i => { foreach (var (k, d) in keys) i.SetKey(k, d); });
            c.Update();
            return Calls;
        }
    }

    [Fact]
    public void Held_keys_start_move_in_normalised_directions_and_stop_once_all_are_released()
    {
        using var s = new InputScope();
        var c = new UActorMoveByKeyboardController();
        var rig = new Rig(s, c);
        Assert.Equal(["start", "move 0,0,1"], rig.Step((KeyCode.W, true)));
        Assert.Empty(rig.Step());
        Assert.True(c.mIsMoving);
        Assert.Equal([$"move {kHalf:0.###},0,{kHalf:0.###}"], rig.Step((KeyCode.D, true)));
        Assert.Equal(new Vector3(kHalf, 0, kHalf), c.mMovePosiNorm);
        Assert.Equal(["move 1,0,0"], rig.Step((KeyCode.W, false)));
        // D is still held, so the sum is zero. That is a move with no direction, not a stop,
        // because keys remain down.
        Assert.Equal(["move 0,0,0"], rig.Step((KeyCode.A, true)));  // opposite keys cancel out
        Assert.Equal(["stop"], rig.Step((KeyCode.A, false), (KeyCode.D, false)));
        Assert.Empty(rig.Step());
        Assert.False(c.mIsMoving);
        Assert.Equal(Vector3.Zero, c.mMovePosiNorm);
    }

    [Fact]
    public void Rebinding_a_key_takes_effect_at_the_next_update_and_the_2D_controller_reads_only_left_and_right()
    {
        using var s = new InputScope();
        var c = new UActorMoveByKeyboardController();
        var rig = new Rig(s, c);
        rig.Step((KeyCode.W, true));
        c.MoveForwardKey = KeyCode.UpArrow;
        // W is still physically down but no longer bound, so its slot in mKeyState turns false and
        // the movement ends.
        Assert.Equal(["stop"], rig.Step());
        Assert.False(c.mKeyState[2]);
        Assert.Equal(["start", "move 0,0,1"], rig.Step((KeyCode.UpArrow, true)));

        var flat = new UActorMoveByKeyboardController2D();
        var rig2 = new Rig(s, flat);
        // W is down already, since both rigs share the scope's input. The 2D controller ignores it
        // and S, and leaves the slots from 2 on false.
        Assert.Empty(rig2.Step((KeyCode.UpArrow, false), (KeyCode.W, true), (KeyCode.S, true)));
        Assert.Equal(["start", "move -1,0,0"], rig2.Step((KeyCode.A, true)));
        Assert.Equal(["move 0,0,0"], rig2.Step((KeyCode.D, true)));
        Assert.Equal([false, false], flat.mKeyState[2..]);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_controller_keeps_its_state()
    {
        using var s = new InputScope();
        var c = new UActorMoveByKeyboardController { onStart = () => throw new InvalidOperationException("boom") };
        s.Frame(i => i.SetKey(KeyCode.S, true));
        c.Update();
        // The exception from onStart does not escape Update, and the state and direction are set
        // as if the callback had succeeded.
        Assert.True(c.mIsMoving);
        Assert.Equal(new Vector3(0, 0, -1), c.mMovePosiNorm);
        Assert.Contains(s.Lines, l => l.Type == ELogType.eLT_Error && l.Msg.Contains("boom"));
    }
}
