/*
 * Checks UMouse, the static front for the pointer device, with mouse input: taps, presses on
 * interface elements, right-button drags and the wheel's scale. Init picks the device from the
 * platform, after which each scope frame feeds input and updates it. The later tests cover the
 * answers given without a device and the choice between mouse and touch.
 */
using System.Numerics;
using Vantor.Engine.Input;
using Vantor.Engine.Platform;

namespace Vantor.Tests.Scene.Input;

[Collection("Static")]
public class UMouseTests
{
    /// <summary>
    /// Returns live lists that fill as frames run. Callers run UMouse.Init first, so a device is
    /// there to register with.
    /// </summary>
    static (List<Vector2> Taps, List<Vector2> Presses) Listen()
    {
        var taps = new List<Vector2>();
        var presses = new List<Vector2>();
        UMouse.RegisterOnTouchEvent(taps.Add);
        UMouse.RegisterOnTouchUIEvent(presses.Add);
        return (taps, presses);
    }

    [Fact]
    public void A_left_click_on_the_ground_taps_at_the_press_and_a_press_on_an_element_released_outside_only_reports_the_press()
    {
        using var s = new InputScope();
        Assert.True(UMouse.Init(10));
        var (taps, presses) = Listen();
        s.Element();

        s.Frame(i => { i.MousePosition = new(100, 50); i.SetButton(MouseButton.Left, true); });
        Assert.True(UMouse.IsTouch());
        s.Frame(i => { i.MousePosition = new(120, 60); i.SetButton(MouseButton.Left, false); });
        // The pointer moved to (120, 60) before the release, yet the tap and the current position
        // both stay at the press.
        Assert.Equal([new Vector2(100, 50)], taps);
        Assert.Equal(new Vector2(100, 50), UMouse.GetCurrentPos());

        taps.Clear();
        presses.Clear();
        s.Frame(i => { i.MousePosition = new(640, 360); i.SetButton(MouseButton.Left, true); });
        // The press began on the element, so leaving it while the button is held neither ends the
        // touch nor turns it into a ground tap.
        s.Frame(i => i.MousePosition = new(10, 10));
        Assert.True(UMouse.IsTouch());
        s.Frame(i => i.SetButton(MouseButton.Left, false));
        Assert.False(UMouse.IsTouch());
        Assert.Equal([new Vector2(640, 360)], presses);
        Assert.Empty(taps);
    }

    [Fact]
    public void A_right_press_cancels_the_pending_tap_and_drags_with_the_pointer_axes()
    {
        using var s = new InputScope();
        UMouse.Init(10);
        var (taps, _) = Listen();
        s.Frame(i => { i.MousePosition = new(300, 300); i.SetButton(MouseButton.Left, true); });
        s.Frame(i => i.SetButton(MouseButton.Right, true));
        Assert.True(UMouse.IsDrag());
        s.Frame(i => i.MousePosition = new(320, 290));
        // The pointer moved by (20, -10). A pixel counts as a tenth and the vertical axis is
        // reversed, which gives (2, 1).
        Assert.Equal(new Vector2(2, 1), UMouse.GetDragPos());
        s.Frame(i => i.SetButton(MouseButton.Left, false));
        Assert.Empty(taps);
        // a still pointer drags by nothing; the step is kept once the button is up
        Assert.Equal(Vector2.Zero, UMouse.GetDragPos());
        // The pointer moves 10 pixels in the same frame as the release, but the button is already
        // up, so the drag step stays at zero.
        s.Frame(i => { i.MousePosition = new(330, 290); i.SetButton(MouseButton.Right, false); });
        Assert.False(UMouse.IsDrag());
        Assert.Equal(Vector2.Zero, UMouse.GetDragPos());
    }

    [Fact]
    public void The_scale_moves_with_the_wheel_within_its_limits_and_reset_puts_it_back_to_one()
    {
        using var s = new InputScope();
        UMouse.Init(10);
        UMouse.SetScale(0.15f);
        // The wheel axis is subtracted: 0.15 - 0.2 = -0.05, which is raised to the lower limit of
        // 0.1.
        s.Frame(i => i.WheelDelta = 2);                  // axis 0.2
        Assert.Equal(0.1f, UMouse.GetScale());

        UMouse.Reset();
        UMouse.SetScaleLimit(2, 5);
        Assert.Equal(1f, UMouse.GetScale());             // not clamped until it changes
        s.Frame(i => i.WheelDelta = 1);                  // the mouse's step clamps every frame
        Assert.Equal(2f, UMouse.GetScale());
        UMouse.SetScale(7);
        Assert.Equal(5f, UMouse.GetScale());
        UMouse.Reset();
        Assert.Equal(1f, UMouse.GetScale());             // even outside the limits

        // loading a scene resets the gesture too
        UMouse.SetScale(4);
        new USceneManager().LoadScene("nowhere", default, null, null, false);
        Assert.Equal(1f, UMouse.GetScale());
    }

    [Fact]
    public void Without_a_device_every_query_answers_its_default_and_the_failing_starts_say_why()
    {
        using var s = new InputScope((PlatformCode)99);
        // An unknown platform code makes Init answer false without logging an error, unlike the
        // phone without touch below.
        Assert.False(UMouse.Init(10));
        Assert.DoesNotContain(s.Lines, l => l.Type == ELogType.eLT_Error);
        UMouse.SetScale(3);
        UMouse.SetScaleLimit(1, 2);
        UMouse.RegisterOnTouchEvent(_ => { });
        UMouse.Update();
        UMouse.Reset();
        Assert.Equal((false, false, false, false), (UMouse.IsValid(), UMouse.IsDrag(), UMouse.IsTouch(), UMouse.IsScale()));
        // The scale is 0 without a device, not the 1 that a reset device gives.
        Assert.Equal((Vector2.Zero, Vector2.Zero, Vector2.Zero, 0f), (UMouse.GetTouchPos(), UMouse.GetDragPos(), UMouse.GetCurrentPos(), UMouse.GetScale()));

        // a phone without touch support
        s.Host.Platform.Platform = PlatformCode.Android;
        Assert.False(UMouse.Init(10));
        Assert.False(UMouse.IsValid());
        Assert.Contains((ELogType.eLT_Error, "[Error]:initialize mouse device failed."), s.Lines);
        Assert.False(s.Host.InputState.MultiTouchEnabled);
    }

    [Theory]
    [InlineData(PlatformCode.DesktopPlayer, false, typeof(UMouseDevice))]
    [InlineData(PlatformCode.DesktopEditor, false, typeof(UMouseDevice))]
    [InlineData(PlatformCode.IOS, true, typeof(UTouchDevice))]
    [InlineData(PlatformCode.Android, true, typeof(UTouchDevice))]
    public void Every_desktop_platform_gets_the_mouse_and_phones_get_touch_with_multi_touch_on(PlatformCode platform, bool touch, Type device)
    {
        using var s = new InputScope(platform, touch);
        Assert.True(UMouse.Init(10));
        // Reads the private static field by its name. Renaming mDevice would still compile and
        // fail only when the test runs.
        Assert.Equal(device, typeof(UMouse).GetField("mDevice", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.GetValue(null)!.GetType());
        Assert.Equal(touch, s.Host.InputState.MultiTouchEnabled);
    }
}
