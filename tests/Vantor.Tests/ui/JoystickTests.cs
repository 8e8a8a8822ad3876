/*
 * Checks how the joystick knob follows drags within its radius of 80, turns them into a ground
 * direction and passes start, move and stop on to script callbacks. Rig builds the widget, fixes
 * the rest position on the first frame and records the callbacks as short strings, so a test can
 * compare their order as one joined line. Most tests feed the knob drag steps directly; the last
 * one goes through real pointer input.
 */
using System.Numerics;
using Vantor.Engine.UI;
using Vantor.UI.UILuaBehaviour;

namespace Vantor.Tests.UI;

[Collection("Static")]
public sealed class JoystickTests
{
    /// <summary>A joystick widget whose knob rests at (10, 20) after its first frame, with its calls recorded.</summary>
    sealed class Rig : IDisposable
    {
        public readonly WidgetScope S = new();
        public readonly ULuaJoystick W;
        public readonly ULuaJoystickPort Port;
        public readonly UJoystick Knob;
        public readonly List<string> Calls = new();
        public static readonly Vector3 Rest = new(10, 20, 0);

        public Rig()
        {
            (W, Port) = S.Control<ULuaJoystick, ULuaJoystickPort>("stick", o => o.AddComponent<UJoystick>());
            Knob = W.joystick!;
            // Must come before the first frame, which is when the knob takes its current position
            // as the place to return to.
            Knob.Transform.LocalPosition = Rest;
            S.Frames(1);
            Port.AddOnStartEvent(() => Calls.Add("start"));
            // Rounding to three decimals keeps the expected strings short: a direction of 0.99876
            // is recorded as 0.999.
            Port.AddOnMoveEvent(d => Calls.Add($"move {d.X:0.###} {d.Y:0.###} {d.Z:0.###}"));
            Port.AddOnStopEvent(() => Calls.Add("stop"));
        }

        /// <summary>
        /// Measured from rest, so expected values are plain distances in pixels: a knob at (90, 20)
        /// gives (80, 0).
        /// </summary>
        public Vector3 Offset => Knob.Transform.LocalPosition - Rest;

        public void Dispose() => S.Dispose();
    }

    /// <summary>
    /// Steps are x, y pairs, and this overload takes y as pointing up, so {0, 300} raises the knob.
    /// The next two numbers are the offset from rest, followed by the expected callbacks joined
    /// with bars.
    /// </summary>
    [Theory]
    // one step of 200 pixels right: the knob stops on the rim and reports (1, 0, 0)
    [InlineData(new float[] { 200, 0 }, 80f, 0f, "start|move 1 0 0")]
    // screen up (negative y) is +z of the ground
    [InlineData(new float[] { 0, 300 }, 0f, 80f, "start|move 0 0 1")]
    // inside the dead zone: no direction; exactly 1 unit out is still inside
    [InlineData(new float[] { 0.5f, 0 }, 0.5f, 0f, "start")]
    [InlineData(new float[] { 1, 0 }, 1f, 0f, "start")]
    [InlineData(new float[] { 1.5f, 0 }, 1.5f, 0f, "start|move 1 0 0")]
    // once the drag has reached the rim a step moves a full radius along the accumulated drag, whatever its own way
    // (the step (79.6, 8) from (80, 0) overshoots and is pulled back onto the rim)
    [InlineData(new float[] { 100, 0, 0, 10 }, 79.901f, 3.985f, "start|move 1 0 0|move 0.999 0 0.05")]
    public void Drag_steps_move_the_knob_within_the_radius_and_report_the_ground_direction(float[] steps, float x, float y, string calls)
    {
        using var r = new Rig();
        for (int i = 0; i < steps.Length; i += 2)
            r.Knob.OnDrag(null, new Vector2(steps[i], steps[i + 1]));
        Assert.Equal(x, r.Offset.X, 0.001f);
        Assert.Equal(y, r.Offset.Y, 0.001f);
        Assert.Equal(calls, string.Join("|", r.Calls));
        Assert.True(r.Knob.mIsDragging);
        // The stored direction follows the callbacks: zero while no move was reported, otherwise
        // of length 1 however far the drag went.
        if (!calls.Contains("move"))
            Assert.Equal(Vector3.Zero, r.Knob.mMovePosiNorm);
        else
            Assert.Equal(1f, r.Knob.mMovePosiNorm.Length(), 4);
    }

    [Fact]
    public void Toolkit_drag_deltas_are_pixels_unscaled_with_screen_up_as_up()
    {
        using var r = new Rig();
        // The event's y points down the screen and is flipped, so (3, -4) moves the knob by (3,
        // 4). The length is 5, which gives the direction (0.6, 0, 0.8).
        r.Knob.OnDrag(new PointerEventData { Delta = new Vector2(3, -4) });
        Assert.Equal(new Vector3(3, 4, 0), r.Offset);
        Assert.Equal(new Vector3(0.6f, 0, 0.8f), r.Knob.mMovePosiNorm);
    }

    [Fact]
    public void Release_puts_the_knob_back_once_and_a_script_can_release_without_a_drag()
    {
        using var r = new Rig();
        r.Knob.OnDrag(null, new Vector2(200, 0));
        r.Knob.OnEndDrag(new PointerEventData());
        Assert.Equal((Rig.Rest, Vector3.Zero, false), (r.Knob.Transform.LocalPosition, r.Knob.mMovePosiNorm, r.Knob.mIsDragging));
        Assert.Equal("start|move 1 0 0|stop", string.Join("|", r.Calls));
        r.Port.OnDragOut();
        Assert.Equal("stop", r.Calls[^1]);
        // a new drag starts from rest and begins again
        r.Knob.OnDrag(null, new Vector2(5, 0));
        // The drag adds two calls, start and then move, so start is second from the end. An offset
        // of 5 shows that nothing of the earlier 200 pixel drag was carried over.
        Assert.Equal(("start", 5f), (r.Calls[^2], r.Offset.X));
    }

    [Fact]
    public void The_rest_position_is_taken_on_the_first_frame_only()
    {
        using var r = new Rig();
        // Moved after the first frame and followed by another one; the release must still go back
        // to (10, 20).
        r.Knob.Transform.LocalPosition = new Vector3(500, 500, 0);
        r.S.Frames(1);
        r.Knob.OnDragOut();
        Assert.Equal(Rig.Rest, r.Knob.Transform.LocalPosition);
    }

    [Fact]
    public void After_the_close_drags_still_move_the_knob_and_call_no_script()
    {
        using var r = new Rig();
        // the panel's close as the widget sees it: told close, its facade marked closed
        r.Port.OnClose();
        r.Port.IsClose = true;
        r.Knob.OnDrag(null, new Vector2(50, 0));
        r.Knob.OnDragOut();
        Assert.Empty(r.Calls);
        // The widget's relay stays installed on the knob after the close, so the silence comes
        // from the script functions behind it being gone.
        Assert.Equal(r.W.OnMove, r.Knob.onMove);
        Assert.Equal(["[Warn]:ULuaJoystickPort_AddOnMoveEvent_对象被销毁仍调用接口"], Closed(r.Port, p => p.AddOnMoveEvent(null)));
    }

    /// <summary>
    /// Runs one call under a log capture of its own and returns the message texts, apart from
    /// anything the rig logged.
    /// </summary>
    static List<string> Closed(ULuaJoystickPort p, Action<ULuaJoystickPort> call)
    {
        using var log = new LogCapture();
        call(p);
        return log.Lines.Select(l => l.Msg).ToList();
    }

    [Fact]
    public void A_second_move_function_replaces_the_first_and_the_relay_is_installed_once()
    {
        using var r = new Rig();
        // Fetched before the second function is added, so the reference checks below show that the
        // relay itself was not replaced.
        var relay = r.Knob.onMove;
        r.Port.AddOnMoveEvent(_ => r.Calls.Add("second"));
        r.Knob.OnDrag(null, new Vector2(20, 0));
        // The rig's own recorder would have added "move 1 0 0"; its absence shows that the slot
        // holds one function.
        Assert.Equal("start|second", string.Join("|", r.Calls));
        Assert.Same(relay, r.Knob.onMove);
        Assert.Same(relay, r.Port.OnMoveAction);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    [InlineData(float.NaN)]
    public void A_radius_of_zero_or_less_keeps_the_knob_at_rest_and_reports_no_move(float radius)
    {
        using var r = new Rig();
        r.Knob.mMoveMaxDistance = radius;
        // This drag is 50 pixels long, far outside the dead zone, so only the radius can be what
        // holds back the move. The start is still reported.
        r.Knob.OnDrag(null, new Vector2(30, 40));
        Assert.Equal((Rig.Rest, Vector3.Zero), (r.Knob.Transform.LocalPosition, r.Knob.mMovePosiNorm));
        Assert.Equal("start", string.Join("|", r.Calls));
        Assert.All(new[] { r.Knob.Transform.LocalPosition.X, r.Knob.Transform.LocalPosition.Y }, v => Assert.True(float.IsFinite(v)));
    }

    [Fact]
    public void A_pointer_drag_through_the_interface_moves_the_knob_and_the_release_returns_it()
    {
        using var r = new Rig();
        // The knob needs a graphic for the pointer to hit.
        r.Knob.SceneObject.AddComponent<Image>();
        r.S.Frames(1);
        var at = WidgetScope.Centre(r.Knob.SceneObject);
        r.S.Pointer(at, true);
        for (int i = 1; i <= 4; i++)
            r.S.Pointer(at + new Vector2(50 * i, 0), true);
        // Four moves of 50 add up to 200 pixels, so the knob has stopped on the rim at 80.
        Assert.Equal(80f, r.Offset.X, 3);
        Assert.Equal(new Vector3(1, 0, 0), r.Knob.mMovePosiNorm);
        // Released 200 pixels from the knob's centre, yet the drag still ends on the knob and
        // sends it home.
        r.S.Pointer(at + new Vector2(200, 0), false);
        Assert.Equal(Rig.Rest, r.Knob.Transform.LocalPosition);
        Assert.Equal("stop", r.Calls[^1]);
    }
}
