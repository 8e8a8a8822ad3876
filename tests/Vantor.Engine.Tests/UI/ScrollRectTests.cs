/*
 * Drives a scroll view with scripted pointer and wheel input, one host frame at a time, and checks
 * where its content ends up. HookedScrollRect overrides the view's virtual methods to log calls
 * and content positions, so the tests can check the order of events as well as the result. Make
 * builds the canvas, view and content; Step queues an input change and runs the frame that
 * consumes it. Screen y grows downwards, while the content's anchored y is 0 at the top of the
 * list and grows as the content moves up.
 */
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Input;
using Vantor.Engine.Scene;
using Vantor.Engine.Tests.Support;
using Vantor.Engine.UI;

namespace Vantor.Engine.Tests.UI;

/// <summary>A scroll view that writes down its hooks and every content move, as the framework's extended view does.</summary>
public sealed class HookedScrollRect : ScrollRect
{
    /// <summary>
    /// Names in call order; the tests read it from both ends and count entries, so a hook must add
    /// one entry per call.
    /// </summary>
    public readonly List<string> Hooks = new();
    public readonly List<float> Moves = new();

    protected override void OnWake()
    {
        base.OnWake();
        Hooks.Add("created");
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Hooks.Add("enabled");
    }

    public override void OnInitializePotentialDrag(PointerEventData e)
    {
        // Logged before the base call, so the name stays ahead of any hook the base itself might
        // call.
        Hooks.Add("potential");
        base.OnInitializePotentialDrag(e);
    }

    public override void OnBeginDrag(PointerEventData e)
    {
        Hooks.Add("begin");
        base.OnBeginDrag(e);
    }

    public override void OnEndDrag(PointerEventData e)
    {
        Hooks.Add("end");
        base.OnEndDrag(e);
    }

    public override void OnDrag(PointerEventData e)
    {
        Hooks.Add("drag");
        base.OnDrag(e);
    }

    public override void StopMovement()
    {
        Hooks.Add("stop");
        base.StopMovement();
    }

    protected override void SetContentAnchoredPosition(Vector2 position)
    {
        // The base runs first because the entry is read back from the content: it records the
        // position applied, not the one requested. Content must be set by then.
        base.SetContentAnchoredPosition(position);
        Moves.Add(Content!.AnchoredPosition.Y);
    }
}

public class ScrollRectTests
{
    /// <summary>A 200 x 200 view at screen (100, 100) onto a content 1000 high anchored at its top.</summary>
    static (HookedScrollRect view, RectTransform content) Make(TestHost t, float contentHeight = 1000)
    {
        var canvas = UITree.Canvas(t.World, "Canvas").SceneObject;
        var rt = ControlTests.At(canvas, "View", 100, 100, 200, 200);
        rt.SceneObject.AddComponent<Image>();
        rt.SceneObject.AddComponent<RectMask>();
        var view = rt.SceneObject.AddComponent<HookedScrollRect>();
        var content = UITree.Rect(rt.SceneObject, "Content", new(0, 1), Vector2.Zero, new(0, contentHeight), new(0.5f, 1));
        // With the anchors spread from (0, 1) to (1, 1), a size delta of 0 in x means as wide as
        // the view; the height stays absolute.
        content.AnchorMax = Vector2.One;
        view.Content = content;
        view.Horizontal = false;
        return (view, content);
    }

    /// <summary>
    /// Queues the change, then runs the frame that reads it. What a step sets, such as a held
    /// button, lasts until a later step changes it.
    /// </summary>
    static void Step(TestHost t, Action<InputState> change)
    {
        ((ScriptedInput)t.Host.Input).Enqueue(change);
        t.Host.RunFrame();
    }

    [Fact]
    public void A_drag_moves_the_content_inertia_carries_it_on_through_the_move_hook_and_the_velocity_comes_to_zero()
    {
        using var t = new TestHost();
        var (view, content) = Make(t);
        Step(t, s => { s.MousePosition = new(200, 250); s.SetButton(MouseButton.Left, true); });
        for (int i = 1; i <= 10; i++)
            Step(t, s => s.MousePosition = new(200, 250 - 10 * i));
        // the drag starts where it passed the threshold, at the first step
        Assert.Equal(90, content.AnchoredPosition.Y, 2);
        Assert.True(view.Velocity.Y > 300, "velocity while dragging " + view.Velocity);
        Step(t, s => s.SetButton(MouseButton.Left, false));
        Assert.Equal(["created", "enabled", "potential", "begin"], view.Hooks.Take(4));
        Assert.Equal("end", view.Hooks[^1]);
        // The step that begins the drag also delivers a drag, so ten moves give 10 and not 9.
        Assert.Equal(10, view.Hooks.Count(h => h == "drag"));

        int before = view.Moves.Count;
        float last = content.AnchoredPosition.Y;
        // The 600 frames only bound the loop if the velocity never reaches exactly zero; the
        // assertion after it then fails.
        for (int f = 0; f < 600 && view.Velocity != Vector2.Zero; f++)
        {
            t.Host.RunFrame();
            // The frame that brings the velocity to zero may leave the content where it was, so
            // only frames still in motion must advance it.
            if (view.Velocity != Vector2.Zero)
                Assert.True(content.AnchoredPosition.Y > last, "inertia keeps moving the content on");
            last = content.AnchoredPosition.Y;
        }
        Assert.Equal(Vector2.Zero, view.Velocity);
        Assert.True(view.Moves.Count - before > 20, "inertia moved the content through the hook each step");
        Assert.True(content.AnchoredPosition.Y > 150);
        // idle: nothing moves, nothing reaches the hook
        int idle = view.Moves.Count;
        t.Host.RunFrames(5);
        Assert.Equal(idle, view.Moves.Count);
        Assert.Equal(Vector2.Zero, view.Velocity);
    }

    [Fact]
    public void Pulled_past_its_top_the_content_gives_way_less_and_less_and_springs_back_through_the_move_hook()
    {
        using var t = new TestHost();
        var (view, content) = Make(t);
        Step(t, s => { s.MousePosition = new(200, 150); s.SetButton(MouseButton.Left, true); });
        Step(t, s => s.MousePosition = new(200, 160));
        // The step to 160 passed the threshold and became the drag's origin, so this is a pull of
        // 100, not 110. The content gives way by only about 43.1.
        Step(t, s => s.MousePosition = new(200, 260));
        // a pull of 100 over a 200 high view moves it by (1 - 1 / 1.275) x 200
        Assert.Equal(-(1 - 1 / 1.275f) * 200, content.AnchoredPosition.Y, 2);
        Step(t, s => s.SetButton(MouseButton.Left, false));
        var path = new List<float>();
        for (int f = 0; f < 120 && (MathF.Abs(content.AnchoredPosition.Y) > 1e-3f || view.Velocity != Vector2.Zero); f++)
        {
            int moves = view.Moves.Count;
            t.Host.RunFrame();
            path.Add(content.AnchoredPosition.Y);
            // On the first pass the index is -1, which yields 0; the released content is not at 0,
            // so that frame is checked too.
            if (content.AnchoredPosition.Y != path.ElementAtOrDefault(path.Count - 2))
                Assert.True(view.Moves.Count > moves);
        }
        Assert.Equal(0, content.AnchoredPosition.Y, 3);
        Assert.Equal(Vector2.Zero, view.Velocity);
        Assert.True(path.Count > 3, "spring back in " + path.Count + " frames");
        // Entry 20 is the 21st frame after the release, so the spring has to run at least that
        // long to be measured here.
        Assert.True(MathF.Abs(path[20]) < 1, "most of the way back within a third of a second: " + path[20]);
        Assert.All(path.Zip(path.Skip(1)), p => Assert.True(p.Second >= p.First - 1e-3f, "moving back up only"));
    }

    [Fact]
    public void Clamped_views_stop_at_the_edge_the_wheel_scrolls_and_a_linked_scrollbar_follows_and_leads()
    {
        using var t = new TestHost();
        var (view, content) = Make(t);
        view.MovementType = ScrollMovement.Clamped;
        var barRt = ControlTests.At(view.SceneObject.Parent!, "Bar", 300, 100, 20, 200);
        barRt.SceneObject.AddComponent<Image>();
        var bar = barRt.SceneObject.AddComponent<Scrollbar>();
        bar.HandleRect = ControlTests.Fill(barRt.SceneObject, "Handle");
        bar.Direction = SliderDirection.BottomToTop;
        view.VerticalScrollbar = bar;
        t.Host.RunFrame();
        Assert.Equal(1f, bar.Value);
        // The view shows 200 of 1000, hence a handle of 0.2. The frame before this lets the view
        // pass its state to the bar.
        Assert.Equal(0.2f, bar.Size, 3);

        Step(t, s => { s.MousePosition = new(200, 150); s.SetButton(MouseButton.Left, true); });
        Step(t, s => s.MousePosition = new(200, 300));
        Assert.Equal(0, content.AnchoredPosition.Y);
        Step(t, s => s.SetButton(MouseButton.Left, false));

        Step(t, s => s.WheelDelta = -3);          // towards the user: further down the list
        // Three notches move 60, so one notch is worth 20 units.
        Assert.Equal(60, content.AnchoredPosition.Y);
        bar.Value = 0.5f;                         // the bar leads: half of the hidden 800
        Assert.Equal(400, content.AnchoredPosition.Y, 2);
        // Normalized 0 is the bottom of the list: 1000 - 200 = 800. The bar is checked only after
        // a frame has run.
        view.VerticalNormalizedPosition = 0;
        t.Host.RunFrame();
        Assert.Equal(800, content.AnchoredPosition.Y, 2);
        Assert.Equal(0f, bar.Value, 3);

        // a content shorter than the view stays at the top
        content.SizeDelta = new(0, 50);
        t.Host.RunFrames(2);
        Assert.Equal(0, content.AnchoredPosition.Y, 3);
        view.StopMovement();
        Assert.Equal("stop", view.Hooks[^1]);
    }
}
