/*
 * Feeds an InputState one frame of changes at a time and checks the key, button, axis and touch
 * values it derives from them. Frame runs a whole frame and returns the same mState, so the calls
 * in a test build on one another and can't be reordered. xUnit makes a new instance of the class
 * for each test case, so no input carries over between cases.
 */
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Input;
using Vantor.Engine.Tests.Support;

namespace Vantor.Engine.Tests.Input;

[Collection("Static")]
public class InputStateTests
{
    readonly InputState mState = new() { MultiTouchEnabled = true };

    /// <summary>One frame as the host runs it: clear, the source's changes, derive.</summary>
    InputState Frame(Action<InputState>? poll = null)
    {
        mState.BeginFrame();
        poll?.Invoke(mState);
        mState.CompletePoll();
        return mState;
    }

    static (bool Held, bool Down, bool Up) Key(InputState s, KeyCode k) => (s.GetKey(k), s.GetKeyDown(k), s.GetKeyUp(k));

    [Fact]
    public void A_key_goes_down_is_held_and_is_released_each_mark_lasting_its_frame()
    {
        Assert.Equal((true, true, false), Key(Frame(s => s.SetKey(KeyCode.W, true)), KeyCode.W));
        Assert.Equal((true, false, false), Key(Frame(), KeyCode.W));
        Assert.Equal((false, false, true), Key(Frame(s => s.SetKey(KeyCode.W, false)), KeyCode.W));
        Assert.Equal((false, false, false), Key(Frame(), KeyCode.W));
        // pressed and released between two polls still shows both marks
        Assert.Equal((false, true, true), Key(Frame(s => { s.SetKey(KeyCode.F1, true); s.SetKey(KeyCode.F1, false); }), KeyCode.F1));
        // the same holds for buttons
        var b = Frame(s => { s.SetButton(MouseButton.Left, true); s.SetButton(MouseButton.Left, false); });
        Assert.True(b.WasPressed(MouseButton.Left) && b.WasReleased(MouseButton.Left) && !b.IsDown(MouseButton.Left));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(InputState.kKeySlots)]
    [InlineData(100000)]
    public void Key_codes_outside_the_table_read_as_not_pressed_and_setting_them_is_ignored(int code)
    {
        // A cast to an enum is not range-checked, so the code reaches InputState as it is.
        // kKeySlots is the first value past the end of the table.
        var k = (KeyCode)code;
        Assert.Equal((false, false, false), Key(Frame(s => s.SetKey(k, true)), k));
    }

    [Fact]
    public void Pointer_axes_are_movement_times_a_tenth_with_y_up_and_the_wheel_is_notches_times_a_tenth()
    {
        using var log = new LogCapture();
        // nothing moved before the first known position
        Assert.Equal(0, Frame(s => s.MousePosition = new(100, 100)).GetAxis(InputAxes.PointerX));
        var s = Frame(s => { s.MousePosition = new(130, 80); s.WheelDelta = 2; });
        // From (100, 100) to (130, 80) the pointer moves by (30, -20). The X axis gives 30 × 0.1 =
        // 3, the Y axis flips the sign and gives 2, and the wheel gives 2 × 0.1 = 0.2.
        Assert.Equal(new Vector2(30, -20), s.MouseDelta);
        Assert.Equal(3f, s.GetAxis(InputAxes.PointerX), 5);
        Assert.Equal(2f, s.GetAxis(InputAxes.PointerY), 5);
        Assert.Equal(0.2f, s.GetAxis(InputAxes.PointerWheel), 5);
        // The position stays known but nothing sets it or the wheel again, so all three axes must
        // fall back to 0.
        s = Frame();
        Assert.Equal((0f, 0f, 0f), (s.GetAxis(InputAxes.PointerX), s.GetAxis(InputAxes.PointerY), s.GetAxis(InputAxes.PointerWheel)));
        // Read twice on purpose: the name is unknown both times, yet the log may hold only one
        // warning for it.
        Assert.Equal(0, s.GetAxis("Mouse X"));
        Assert.Equal(0, s.GetAxis("Mouse X"));
        Assert.Single(log.Lines, l => l.Level == EngineLogLevel.Warning && l.Message == "unknown input axis: Mouse X");
    }

    static (int Id, TouchPhase Phase, Vector2 Delta)[] Phases(InputState s) =>
        s.Touches.Select(t => (t.FingerId, t.Phase, t.DeltaPosition)).ToArray();

    [Fact]
    public void Touch_phases_follow_each_finger_id_across_frames()
    {
        Assert.Equal([(7, TouchPhase.Began, Vector2.Zero)], Phases(Frame(s => s.SetFinger(7, new(10, 10)))));
        // Touches keep the order in which the fingers came, not the order of their ids, so 7 stays
        // ahead of 3.
        Assert.Equal([(7, TouchPhase.Stationary, Vector2.Zero), (3, TouchPhase.Began, Vector2.Zero)],
            Phases(Frame(s => { s.SetFinger(7, new(10, 10)); s.SetFinger(3, new(50, 50)); })));
        // Finger 3 is not reported in this frame and still counts as down; only a release or a
        // cancel ends a touch. Finger 7 went from (10, 10) to (15, 8), hence the delta (5, -2).
        Assert.Equal([(7, TouchPhase.Moved, new Vector2(5, -2)), (3, TouchPhase.Stationary, Vector2.Zero)],
            Phases(Frame(s => s.SetFinger(7, new(15, 8)))));
        // Finger 99 was never down, so releasing it must add no entry.
        Assert.Equal([(7, TouchPhase.Ended, Vector2.Zero), (3, TouchPhase.Cancelled, Vector2.Zero)],
            Phases(Frame(s => { s.ReleaseFinger(7); s.CancelFinger(3); s.ReleaseFinger(99); })));
        Assert.Empty(Frame().Touches);
        // the same id again is a new finger
        Assert.Equal([(7, TouchPhase.Began, Vector2.Zero)], Phases(Frame(s => s.SetFinger(7, new(1, 1)))));
    }

    [Fact]
    public void A_tap_between_two_polls_begins_then_ends_and_without_multi_touch_a_second_finger_is_not_taken()
    {
        // The release arrives in the same frame as the start, so Ended is put off to the next
        // frame and a reader sees both phases. The touch is gone in the third.
        Assert.Equal([(0, TouchPhase.Began, Vector2.Zero)], Phases(Frame(s => { s.SetFinger(0, new(5, 5)); s.ReleaseFinger(0); })));
        Assert.Equal([(0, TouchPhase.Ended, Vector2.Zero)], Phases(Frame()));
        Assert.Equal(0, Frame().TouchCount);

        mState.MultiTouchEnabled = false;
        Frame(s => s.SetFinger(0, new(5, 5)));
        // Finger 1 comes while finger 0 is still down and is dropped, while finger 0 keeps its
        // touch unchanged.
        Assert.Equal([(0, TouchPhase.Stationary, Vector2.Zero)], Phases(Frame(s => s.SetFinger(1, new(9, 9)))));
        Assert.Null(mState.FindTouch(1));
    }
}
