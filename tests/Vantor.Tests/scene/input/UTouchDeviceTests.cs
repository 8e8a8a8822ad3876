/*
 * Checks the touch device behind UMouse with scripted fingers on an Android platform: taps,
 * one-finger drags, two-finger pinches and the three-finger case. Phone starts the device and
 * returns the scope with a list of the taps heard. A finger is set or released inside a frame and
 * is recognised by its number, so the sequence of frames decides which gesture is seen.
 */
using System.Numerics;
using Vantor.Engine.Input;
using Vantor.Engine.Platform;

namespace Vantor.Tests.Scene.Input;

[Collection("Static")]
public class UTouchDeviceTests
{
    /// <summary>
    /// The device starts before any finger goes down, so it sees each touch begin. The local list
    /// is needed because the tap callback fills it in later frames.
    /// </summary>
    static InputScope Phone(out List<Vector2> taps, int width = 1280, int height = 720)
    {
        var s = new InputScope(PlatformCode.Android, touch: true, width, height);
        Assert.True(UMouse.Init(10));
        var got = new List<Vector2>();
        UMouse.RegisterOnTouchEvent(got.Add);
        taps = got;
        return s;
    }

    [Fact]
    public void One_finger_down_and_up_taps_once_at_the_press_and_a_finger_held_still_taps_before_it_is_lifted()
    {
        using var s = Phone(out var taps);
        s.Frame(i => i.SetFinger(3, new(200, 100)));
        Assert.True(UMouse.IsTouch());
        s.Frame(i => i.ReleaseFinger(3));
        Assert.False(UMouse.IsTouch());
        s.Frame();
        Assert.Equal([new Vector2(200, 100)], taps);

        taps.Clear();
        s.Frame(i => i.SetFinger(4, new(50, 60)));
        // A frame without movement is enough to fire the tap. Lifting the finger later must not
        // fire it again, which the single entry at the end shows.
        s.Frame();                                   // held still
        Assert.Equal([new Vector2(50, 60)], taps);
        Assert.True(UMouse.IsTouch());
        Assert.Equal(new Vector2(50, 60), UMouse.GetTouchPos());
        s.Frame(i => i.ReleaseFinger(4));
        s.Frame();
        Assert.Single(taps);
    }

    [Fact]
    public void A_finger_that_moves_drags_by_a_twentieth_of_its_movement_and_never_taps()
    {
        using var s = Phone(out var taps);
        s.Frame(i => i.SetFinger(0, new(200, 100)));
        s.Frame(i => i.SetFinger(0, new(240, 80)));
        Assert.True(UMouse.IsDrag());
        // The finger moved by (40, -20), and a twentieth of that is (2, -1).
        Assert.Equal(new Vector2(2, -1), UMouse.GetDragPos());
        s.Frame();                                   // held still after moving
        Assert.False(UMouse.IsDrag());
        s.Frame(i => i.ReleaseFinger(0));
        s.Frame();
        Assert.Empty(taps);
    }

    [Fact]
    public void A_second_finger_beginning_over_an_element_is_invalid_and_the_first_keeps_dragging()
    {
        using var s = Phone(out _);
        s.Element();
        s.Frame(i => i.SetFinger(0, new(100, 100)));
        // The point (640, 360) is the element's centre. A finger that begins there does not count,
        // so no pinch starts even though two fingers are down.
        s.Frame(i => { i.SetFinger(0, new(110, 100)); i.SetFinger(1, new(640, 360)); });
        s.Frame(i => { i.SetFinger(0, new(130, 100)); i.SetFinger(1, new(650, 360)); });
        Assert.True(UMouse.IsDrag());
        Assert.False(UMouse.IsScale());
        // From the last frame's 110 to 130 is 20 pixels, a twentieth of which is 1.
        Assert.Equal(new Vector2(1, 0), UMouse.GetDragPos());
    }

    [Fact]
    public void Spreading_two_fingers_from_300_to_400_apart_on_a_1920_by_1080_screen_lowers_the_scale_by_100_over_960()
    {
        using var s = Phone(out _, 1920, 1080);
        s.Frame(i => i.SetFinger(0, new(800, 500)));
        s.Frame(i => i.SetFinger(1, new(1100, 500)));
        Assert.True(UMouse.IsScale());
        // The distance grows from 300 to 400, so the scale becomes 1 - 100/960, about 0.896.
        s.Frame(i => i.SetFinger(1, new(1200, 500)));
        Assert.Equal(1 - 100f / 960f, UMouse.GetScale(), 5);

        // new limits leave the scale as it is until the next pinch step
        UMouse.SetScaleLimit(2, 5);
        Assert.Equal(1 - 100f / 960f, UMouse.GetScale(), 5);
        // One more pixel is a pinch step, and only then are the new limits applied: about 0.895 is
        // raised to 2.
        s.Frame(i => i.SetFinger(1, new(1201, 500)));
        Assert.Equal(2f, UMouse.GetScale());
    }

    [Fact]
    public void Three_fingers_fire_the_pending_tap_and_clear_every_flag()
    {
        using var s = Phone(out var taps);
        s.Frame(i => i.SetFinger(0, new(10, 10)));
        Assert.True(UMouse.IsTouch());
        // the two further fingers come in one frame, so the pending tap survives to the three-finger frame
        s.Frame(i => { i.SetFinger(1, new(20, 20)); i.SetFinger(2, new(30, 30)); });
        Assert.Equal([new Vector2(10, 10)], taps);
        Assert.False(UMouse.IsDrag() || UMouse.IsScale());
        // These flags belong to the touch device and have no query on UMouse that shows them
        // singly, so the private field is read by name.
        var device = (UTouchDevice)typeof(UMouse).GetField("mDevice", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.GetValue(null)!;
        Assert.False(device.mIsTouch || device.mIsTouch_withUI || device.mOnlyTouch);
    }

    [Fact]
    public void A_finger_ending_without_having_begun_is_ignored_and_reset_drops_the_tap_candidate()
    {
        using var s = Phone(out var taps);
        // the device missed the beginning (started while the finger was down)
        s.Input.Enqueue(i => i.SetFinger(8, new(5, 5)));
        // Runs the host's frame without UMouse.Update, which is how the device misses the touch's
        // first phase. The release that follows has no matching start and gives no tap.
        s.Host.RunFrame();
        s.Frame(i => i.ReleaseFinger(8));
        s.Frame();
        Assert.Empty(taps);

        s.Frame(i => i.SetFinger(1, new(70, 70)));
        // Resets while the finger is down, so the release finds no candidate left to report.
        UMouse.Reset();
        s.Frame(i => i.ReleaseFinger(1));
        Assert.Empty(taps);
    }
}
