/*
 * Sends mouse and key events to the window with XInput.Send and checks what UMouse, UKeyboard and
 * the keyboard move controller report. WithWindowInput wraps each test: it swaps in a fresh
 * RaylibInput, optionally simulates a phone, runs the work and puts the shared window back. Tests
 * that need values from during the input pass Send a probe which gathers them in captured locals;
 * the asserts run after the window is restored. The last test goes further and lets a held key
 * move an actor, judged by its position and its pixels.
 */
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Hosting;
using Vantor.Engine.Input;
using Vantor.Engine.Platform;
using Vantor.Engine.Platform.Raylib;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;

namespace Vantor.WindowTests.Scene;

/// <summary>The pointer and keyboard facades fed by real X events in the shown window.</summary>
[Collection("BootWindow")]
public class InputWindowTests(BootWindowFixture window)
{
    /// <summary>Runs <paramref name="work"/> with the window's own input and no interface element under the pointer.</summary>
    T WithWindowInput<T>(Func<GameHost, T> work, bool phone = false) => window.Run(host =>
    {
        // Lists just the enabled raycasters, so the cleanup does not switch on one that was off
        // before. ToList fixes the list now; a lazy query would filter on Enabled again after they
        // have been disabled and find none.
        var raycasters = host.World.FindAll<GraphicRaycaster>().Where(r => r.Enabled).ToList();
        raycasters.ForEach(r => r.Enabled = false);
        var platform = window.Platform!;
        var before = platform.Platform;
        window.Source.Current = new RaylibInput { SimulateTouch = phone };
        try
        {
            if (phone)
                platform.Simulate(PlatformCode.Android);
            // The new source and platform are in place for a whole frame before UMouse is
            // initialised.
            host.RunFrame();
            Assert.True(UMouse.Init(10));
            return work(host);
        }
        finally
        {
            // Source and platform go back first, so that UMouse.Init starts again from the
            // window's usual input and not from the simulated phone.
            window.Source.Current = window.Input;
            platform.Platform = before;
            UMouse.Init(10);
            raycasters.ForEach(r => r.Enabled = true);
            host.RunFrame();
        }
    });

    [WindowFact]
    public void A_left_click_on_the_ground_fires_the_tap_at_the_click_position()
    {
        if (!Display.Require() || !XInput.Require())
            return;
        var taps = WithWindowInput(host =>
        {
            var got = new List<Vector2>();
            UMouse.RegisterOnTouchEvent(got.Add);
            XInput.Send(host, null, "mousemove --window %1 300 200", "mousedown 1", "mouseup 1");
            return got;
        });
        // Comparing whole lists also proves the count: a second tap from the same click would
        // fail.
        Assert.Equal([new Vector2(300, 200)], taps);
    }

    [WindowFact]
    public void On_a_simulated_phone_a_drag_with_the_left_button_drags_by_a_twentieth_of_the_movement()
    {
        if (!Display.Require() || !XInput.Require())
            return;
        var (dragged, total, taps) = WithWindowInput(host =>
        {
            var got = new List<Vector2>();
            UMouse.RegisterOnTouchEvent(got.Add);
            bool any = false;
            var sum = Vector2.Zero;
            XInput.Send(host, () =>
                {
                    // The movement may be spread over several frames, so the steps are summed and
                    // the total does not depend on how it was split.
                    if (!UMouse.IsDrag())
                        return;
                    any = true;
                    sum += UMouse.GetDragPos();
                }, "mousemove --window %1 200 200", "mousedown 1", "mousemove --window %1 260 230", "mouseup 1");
            return (any, sum, got);
        }, phone: true);
        Assert.True(dragged, "no drag was seen");
        // The pointer moves from (200, 200) to (260, 230), which is (60, 30); a twentieth of that
        // is (3, 1.5).
        Assert.Equal(3f, total.X, 3);
        Assert.Equal(1.5f, total.Y, 3);
        // the finger held still for a while before it moved: that already counts as a tap at the press
        Assert.Equal([new Vector2(200, 200)], taps);
    }

    [WindowFact]
    public void On_a_simulated_phone_the_left_button_with_left_control_held_pinches_with_a_mirrored_second_finger()
    {
        if (!Display.Require() || !XInput.Require())
            return;
        var (pinched, scale) = WithWindowInput(host =>
        {
            bool any = false;
            // The probe latches with |= because the pinch has ended by the time Send returns. The
            // scale is read afterwards, so it must outlast the release of the button.
            XInput.Send(host, () => any |= UMouse.IsScale(), "mousemove --window %1 400 300", "keydown Control_L", "mousedown 1",
                "mousemove --window %1 300 250", "mouseup 1", "keyup Control_L");
            return (any, UMouse.GetScale());
        }, phone: true);
        Assert.True(pinched, "no pinch was seen");
        // finger 1 sits mirrored around the centre (640, 360): the fingers spread from 2 x |(240, 60)| to 2 x |(340, 110)|
        float spread = 2 * (new Vector2(340, 110).Length() - new Vector2(240, 60).Length());
        // The fingers go from about 494.8 to 714.7 pixels apart, so spread is about 219.9 and the
        // expected scale 1 - 219.9 / 640, about 0.656. Spreading the fingers makes the scale
        // smaller than 1.
        Assert.Equal(1 - spread / 640, scale, 3);
    }

    [WindowFact]
    public void A_held_key_is_pressed_while_held_and_drives_the_keyboard_move_controller()
    {
        if (!Display.Require() || !XInput.Require())
            return;
        var (downs, ups, heldFrames, calls) = WithWindowInput(host =>
        {
            var c = new UActorMoveByKeyboardController();
            var got = new List<string>();
            c.onStart = () => got.Add("start");
            c.onMove = v => got.Add("move " + v);
            c.onStop = () => got.Add("stop");
            int d = 0, u = 0, held = 0;
            XInput.Send(host, () =>
            {
                // Down and up are counted to show that they are true for a single frame each,
                // while the pressed state lasts for several.
                d += UKeyboard.IsKeyDown(KeyCode.W) ? 1 : 0;
                u += UKeyboard.IsKeyUp(KeyCode.W) ? 1 : 0;
                held += UKeyboard.IsKeyPress(KeyCode.W) ? 1 : 0;
                c.Update();
            }, "mousemove --window %1 100 100", "keydown w", "keyup w");
            return (d, u, held, got);
        });
        Assert.Equal((1, 1), (downs, ups));
        Assert.True(heldFrames > 1, "W was held for " + heldFrames + " frames");
        // One shared list checks the order as well. The move is reported once although W is held
        // for several frames, so a user of the controller has to keep the direction itself.
        Assert.Equal(["start", "move " + new Vector3(0, 0, 1), "stop"], calls);
    }

    /// <summary>Walks its actor along the keyboard controller's direction at the actor's move speed, at most <see cref="kReach"/> from where it began.</summary>
    sealed class KeyboardWalker : UActorController
    {
        public const float kReach = 4f;

        public readonly UActorMoveByKeyboardController Keys = new();
        Vector3 mStart;

        public override void BindActor(UActor? actor)
        {
            base.BindActor(actor);
            // For an actor that is not movable, or null, the key callbacks stay as they were and
            // mStart is not updated.
            if (actor is not UMovableActor m)
                return;
            mStart = m.LocalTrans;
            Keys.onStart = m.StartMove;
            Keys.onMove = v => m.Move(v, false);
            Keys.onStop = m.StopMove;
        }

        public override void Update(float dTime)
        {
            // Keys are read first, so a start or stop takes effect in this frame's step.
            Keys.Update();
            if (mActor is not UMovableActor { } m || !m.IsMoving())
                return;
            var to = m.LocalTrans + m.GetMoveDir() * m.MoveSpeed * dTime;
            var way = to - mStart;
            // A step past the reach is pulled back onto the sphere round mStart. At speed 40 and a
            // dTime of 1/60 a step is about 0.67 units, so the limit of 4 is met after about six
            // frames.
            m.LocalTrans = way.Length() > kReach ? mStart + Vector3.Normalize(way) * kReach : to;
        }
    }

    [WindowFact]
    public void A_held_W_walks_an_actor_bound_to_the_keyboard_controller_forward_and_its_pixels_move_up_the_screen()
    {
        if (!Display.Require() || !XInput.Require())
            return;
        var background = Color.FromBytes(30, 30, 30);
        var (shots, from, to, start, end) = WithWindowInput(host =>
        {
            var overlays = BootWindowFixture.HideOverlays(host);
            WalkerContent.WriteWalker(USystemConfig.ResourceFolder);
            // A loader that already exists is used and left alone; one made here is destroyed in
            // the cleanup.
            bool ownLoader = !UResourceManager.IsCreated;
            if (ownLoader)
                UResourceManager.Create(true, null);
            if (UPoolManager.Root == null)
                UPoolManager.Create();
            var camObj = new SceneObject(host.World, "keyboard camera");
            UActor? actor = null;
            try
            {
                var cam = WalkerContent.TopDownCamera(camObj, background, 5, 20);
                actor = ULevel.Instance!.CreateActor(new SActorGUID(1, 21), 1, EActorType.eAT_Movable)!;
                actor.SyncLoadRes(WalkerContent.kPrefab);
                Assert.NotNull(actor.Entity);
                actor.LocalTrans = new Vector3(0, 0, -2);
                ((UMovableActor)actor).MoveSpeed = 40;
                var walker = new KeyboardWalker();
                // Binding records the starting point, so the actor must already stand at z = -2.
                // With a reach of 4 it can get no further than z = 2.
                walker.BindActor(actor);
                actor.AddController(walker);
                var first = Pixels.Capture(host, "keyboard-walk-before");
                var startPos = actor.LocalTrans;
                XInput.Send(host, null, "mousemove --window %1 100 100", "keydown w", "keyup w");
                var second = Pixels.Capture(host, "keyboard-walk-after");
                var endPos = actor.LocalTrans;
                return (new[] { first, second }, WalkerContent.Screen(cam, startPos), WalkerContent.Screen(cam, endPos), startPos, endPos);
            }
            finally
            {
                actor?.Destroy();
                camObj.DestroyNow();
                UPoolManager.Cleanup(true);
                if (ownLoader)
                    UResourceManager.Destroy();
                overlays.ForEach(o => o.SetActive(true));
            }
        });
        Assert.True(end.Z - start.Z >= 1.5f && MathF.Abs(end.X - start.X) < 1e-4f, $"W walked the actor from {start} to {end}");
        // Screen y grows downwards, so a smaller y is higher up.
        Assert.True(to.Item2 < from.Item2, "forward is up the screen");
        var red = WalkerContent.kColour;
        var back = background.ToColor32();
        // Both points are checked in both pictures, so an actor that never moved, or was drawn
        // twice, fails.
        Pixels.AssertColours(shots[0], (from.Item1, from.Item2, red.R, red.G, red.B, "the actor where it starts"),
            (to.Item1, to.Item2, back.R, back.G, back.B, "where it will be: background"));
        Pixels.AssertColours(shots[1], (to.Item1, to.Item2, red.R, red.G, red.B, "the actor after W was held"),
            (from.Item1, from.Item2, back.R, back.G, back.B, "where it was: background"));
    }
}
