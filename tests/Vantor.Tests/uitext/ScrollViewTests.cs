/*
 * Checks how a scroll view is moved by item number, position, glide and drag, and who is told
 * about it. ScrollView.Make builds the widget, its scroll rect and a content anchored at the top
 * left; Column fills one with twenty rows, from which many expected offsets are worked out.
 * SetContentPos either moves the content at once or starts a glide that later Glide calls advance,
 * with isPlay true while it runs. Drags are made with simulated pointer steps, and DragLog serves
 * as an enclosing view that reveals the order in which nested views receive them.
 */
using System.Numerics;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;
using Vantor.Tests.UI;
using Vantor.UI;
using Vantor.UI.UILuaBehaviour;
using Color = Vantor.Engine.Core.Color;

namespace Vantor.Tests.uitext;

/// <summary>A scroll rect that writes the drags it is handed into a shared list.</summary>
public sealed class DragLog : ScrollRect
{
    /// <summary>
    /// The penetration test lets the inner view's callback write here as well, so one list shows
    /// the order across both views.
    /// </summary>
    public List<string> Log = new();

    /// <summary>
    /// None of the overrides calls its base, so a drag handed to this view is recorded but scrolls
    /// nothing.
    /// </summary>
    public override void OnBeginDrag(PointerEventData e) => Log.Add(SceneObject.Name + ":begin");

    public override void OnDrag(PointerEventData e) => Log.Add(SceneObject.Name + ":drag");

    public override void OnEndDrag(PointerEventData e) => Log.Add(SceneObject.Name + ":end");
}

/// <summary>A view of the widget and its drag-extended scroll rect over a top-left anchored content.</summary>
internal sealed record ScrollView(ULuaScrollRect Widget, UScrollRect Scroll, RectTransform Content)
{
    /// <summary>
    /// The content comes back empty and as large as the view. A test adds the layout group and the
    /// items before asking for a position, because item numbers are resolved against them.
    /// </summary>
    public static ScrollView Make(WidgetScope s, bool horizontal, bool vertical, Vector2 size, SceneObject? parent = null)
    {
        var w = s.Widget<ULuaScrollRect>("view", parent, size);
        w.SceneObject.AddComponent<Image>();
        var scroll = w.SceneObject.AddComponent<UScrollRect>();
        var content = RectTransform.Of(s.Obj("content", w.SceneObject, size));
        // With anchors and pivot at the top left, the anchored position is the scroll offset
        // itself: scrolling down raises y, while scrolling right lowers x, which is why Offset
        // negates x.
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0, 1);
        content.SizeDelta = size;
        scroll.Content = content;
        scroll.Horizontal = horizontal;
        scroll.Vertical = vertical;
        return new ScrollView(w, scroll, content);
    }

    /// <summary><paramref name="n"/> children of <paramref name="size"/> under the content.</summary>
    public void Items(WidgetScope s, int n, Vector2 size)
    {
        for (int i = 0; i < n; i++)
            s.Obj("item" + i, Content.SceneObject, size);
    }

    /// <summary>The scroll offset: y for a vertical view, minus x for a horizontal one.</summary>
    public float Offset => Scroll.Vertical ? Content.AnchoredPosition.Y : -Content.AnchoredPosition.X;
}

[Collection("Static")]
public sealed class ScrollViewTests
{
    /// <summary>
    /// Logged for an item number beyond the active items; it says that the slider position set is
    /// out of range. The view then stays where it is.
    /// </summary>
    const string kOutOfRange = "[Error]:设置的滑块位置越界";

    /// <summary>20 children 100 high, spacing 10, top padding 5, a viewport 300 high: total 2195.</summary>
    static ScrollView Column(WidgetScope s)
    {
        // Item n starts at 5 + (n - 1) × 110, and the last full view starts at 2195 - 300 = 1895.
        var v = ScrollView.Make(s, false, true, new Vector2(200, 300));
        var group = v.Content.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 10;
        group.Padding = new RectPadding(0, 0, 5, 0);
        v.Items(s, 20, new Vector2(200, 100));
        return v;
    }

    /// <summary>
    /// An item's top is brought to the top of the viewport unless the item is already visible or
    /// the content would end first. Item 20 starts at 2095, beyond the last full view, so the
    /// offset stops at 1895.
    /// </summary>
    [Theory]
    [InlineData(1, 0f, false)] // t = 5 is in view already
    [InlineData(10, 995f, false)] // t = 5 + 9 × 110
    [InlineData(20, 1895f, false)] // the last item: the end of the content, total − V
    [InlineData(21, 0f, true)] // one beyond the active children
    public void An_item_number_of_a_layout_group_is_brought_into_view(int index, float offset, bool error)
    {
        using var s = new WidgetScope();
        var v = Column(s);
        s.ClearLog();
        v.Widget.SetContentPos(index, false);
        Assert.Equal(offset, v.Offset, 3);
        Assert.Equal(error ? [kOutOfRange] : [], s.Log);
    }

    /// <summary>
    /// The number is checked against the active children: with the last of the 20 switched off, 19
    /// is the highest valid one.
    /// </summary>
    [Fact]
    public void Inactive_children_do_not_count_and_an_item_in_view_moves_nothing()
    {
        using var s = new WidgetScope();
        var v = Column(s);
        v.Content.SceneObject.GetChild(19)!.SetActive(false);
        s.ClearLog();
        v.Widget.SetContentPos(20, false);
        Assert.Equal([kOutOfRange], s.Log);
        // Stops 5 short of item 10's top on purpose: if the call moved the view after all, the
        // offset would read 995.
        v.Content.AnchoredPosition = new Vector2(0, 990);
        // t = 995 lies inside (990, 1290) with its fixed extent of 100
        v.Widget.SetContentPos(10, false);
        Assert.Equal(990, v.Offset);
    }

    /// <summary>
    /// Eight cells in three columns make three rows, 3 × 100 + 2 × 10 = 320 high. Row 3 starts at
    /// 220 but is held at 170, whereas nothing holds the lower end: row 0 gives (0 - 1) × 110.
    /// </summary>
    [Theory]
    [InlineData(2, 110f)]
    [InlineData(3, 170f)] // the third row: total 320 − V 150
    [InlineData(0, -110f)] // not checked: one row before the first
    public void In_a_grid_of_three_columns_the_number_counts_rows(int index, float offset)
    {
        using var s = new WidgetScope();
        var v = ScrollView.Make(s, false, true, new Vector2(330, 150));
        var grid = v.Content.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 100);
        grid.Spacing = new Vector2(10, 10);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        v.Items(s, 8, new Vector2(100, 100));
        v.Widget.SetContentPos(index, false);
        Assert.Equal(offset, v.Offset, 3);
    }

    /// <summary>
    /// The target is kept as a positive distance and the sign turns only on the content: item 2 has
    /// the target (110, 0), and the content comes to rest at x = -110.
    /// </summary>
    [Fact]
    public void A_horizontal_view_moves_its_content_left_and_glides_to_minus_the_target()
    {
        using var s = new WidgetScope();
        var v = ScrollView.Make(s, true, false, new Vector2(300, 100));
        var row = v.Content.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 10;
        v.Items(s, 20, new Vector2(100, 100));
        v.Widget.SetContentPos(10, false);
        Assert.Equal(-990, v.Content.AnchoredPosition.X, 3);

        v.Widget.SetContentPos(2, true);
        Assert.True(v.Scroll.isPlay);
        Assert.Equal(new Vector2(110, 0), v.Widget.targetVec2);
        // The limit of 120 steps, two simulated seconds, ends the loop even if the glide does not
        // arrive; the assertion after it then fails.
        for (int i = 0; i < 120 && v.Scroll.isPlay; i++)
            v.Widget.Glide(1 / 60f);
        Assert.False(v.Scroll.isPlay);
        Assert.InRange(v.Content.AnchoredPosition.X, -110.01f, -109.99f);
    }

    [Fact]
    public void A_view_scrolling_both_ways_stops_its_movement_and_moves_nothing()
    {
        using var s = new WidgetScope();
        var v = ScrollView.Make(s, true, true, new Vector2(200, 300));
        v.Content.SceneObject.AddComponent<VerticalLayoutGroup>();
        v.Items(s, 20, new Vector2(200, 100));
        // A velocity and a running glide are planted first, so that the calls have something to
        // stop. Both overloads are tried: the int is an item number, the float a position.
        v.Scroll.Velocity = new Vector2(0, 500);
        v.Scroll.isPlay = true;
        v.Widget.SetContentPos(10, true);
        v.Widget.SetContentPos(700f, false);
        Assert.Equal((Vector2.Zero, false, Vector2.Zero), (v.Scroll.Velocity, v.Scroll.isPlay, v.Content.AnchoredPosition));
    }

    /// <summary>
    /// The time is the distance divided by a speed that itself depends on the distance, so a longer
    /// way can take less time: 500 at 1500 a second takes 0.333 s, 501 at 6000 a second only 0.0835
    /// s. The 250 case runs at 1000 a second.
    /// </summary>
    [Theory]
    [InlineData(1200f, 0.12f)]
    [InlineData(80f, 80f / 700)]
    [InlineData(500f, 500f / 1500)]
    [InlineData(501f, 501f / 6000)] // shorter than the glide over 500
    [InlineData(250f, 0.25f)]
    public void The_glide_time_follows_the_distance_in_steps(float distance, float time)
    {
        using var s = new WidgetScope();
        var v = Column(s);
        v.Widget.CalcuTime(distance);
        Assert.Equal(time, v.Widget.time, 5);
    }

    [Fact]
    public void The_glide_is_a_critically_damped_approach_that_reports_each_step_and_keeps_its_velocity()
    {
        using var s = new WidgetScope();
        var v = Column(s);
        var seen = new List<(float, bool)>();
        v.Scroll.UpdateContent = (y, forced) => seen.Add((y, forced));
        // Starting a glide does not reset the velocity, so the first step below sets out from 30.
        v.Widget.velocity = 30;
        v.Widget.SetContentPos(10, true);
        // Starting a glide moves nothing yet; the first Glide call does.
        Assert.Equal(0, v.Offset);
        Assert.Equal(995f / 6000, v.Widget.time, 6);

        const float dt = 1 / 60f;
        // The smooth-damp step worked out by hand: omega is 2 / time, and k approximates e to the
        // power -x by a polynomial. With a time of 995 / 6000, omega is about 12.06, x about 0.201
        // and k about 0.8181.
        float omega = 2 / v.Widget.time, x = omega * dt, k = 1 / (1 + x + 0.48f * x * x + 0.235f * x * x * x);
        // The offset is 995 short of the target, so q = (30 - 12000) / 60 = -199.5. One step then
        // leads to 995 - 1194.5 × k, about 17.8, and the velocity climbs from 30 to about 1993.
        float q = (30 + omega * -995) * dt;
        v.Widget.Glide(dt);
        Assert.Equal(995 + (-995 + q) * k, v.Offset, 2);
        Assert.Equal((30 - omega * q) * k, v.Widget.velocity, 2);
        Assert.Equal((v.Offset, false), seen[^1]);

        // Starts at 1 for the step already taken. The loop tests isPlay before it counts, so on
        // arrival steps equals the number of Glide calls.
        int steps = 1;
        while (v.Scroll.isPlay && steps++ < 600)
            v.Widget.Glide(dt);
        Assert.InRange(v.Offset, 994.99f, 995.01f);
        Assert.Equal(steps, seen.Count + 1); // the arriving step reports nothing
        // far out the steps fall below the float's resolution before 0.01: the glide still arrives
        v.Widget.SetContentPos(12450f, true);
        // A float is a position and is not held to the end of the content: 12450 lies far beyond
        // 1895 and is still reached exactly.
        for (steps = 0; v.Scroll.isPlay && steps < 2000; steps++)
            v.Widget.Glide(dt);
        Assert.Equal((false, 12450f), (v.Scroll.isPlay, v.Offset));
        v.Widget.SetContentPos(995f, false);
        // a press on the view ends a glide at once
        v.Widget.SetContentPos(1f, true);
        // The glide under way heads for position 1, not item 1. Once the press has ended it, the
        // next Glide call has to leave the offset at 995.
        v.Scroll.OnInitializePotentialDrag(new PointerEventData());
        v.Widget.Glide(dt);
        Assert.InRange(v.Offset, 994.99f, 995.01f);
    }

    [Fact]
    public void Dragging_reports_the_position_before_and_after_each_step_shows_the_bars_and_hands_the_axis_delta_on()
    {
        using var s = new WidgetScope();
        var v = Column(s);
        // Without inertia the content rests as soon as the pointer does, so the bars can be seen
        // to hide after a single frame.
        v.Scroll.Inertia = false;
        var bar = s.Obj("bar", v.Widget.SceneObject).AddComponent<Scrollbar>();
        // Red is neither the shown nor the hidden colour, so the checks below prove that the view
        // itself set the bar's colour.
        bar.Colors = bar.Colors with { NormalColor = new Color(1, 0, 0, 1) };
        v.Scroll.VerticalScrollbar = bar;
        var seen = new List<float>();
        var deltas = new List<float>();
        var shown = new List<Color>();
        // A forced report is stored as NaN, which would break the comparison with real positions:
        // drag steps have to report unforced.
        v.Scroll.UpdateContent = (y, forced) => seen.Add(forced ? float.NaN : y);
        v.Widget.AddDragEvent(d =>
        {
            deltas.Add(d);
            // The colour is sampled inside the callback because the bars are hidden again by the
            // end of a frame at rest.
            shown.Add(bar.Colors.NormalColor);
        });
        s.Frames(1);
        Assert.Equal(new Color(1, 1, 1, 0), bar.Colors.NormalColor);

        var at = WidgetScope.Centre(v.Widget.SceneObject);
        s.Pointer(at, true);
        s.Pointer(at - new Vector2(0, 10), true);
        // Measured on the second move, with the drag already begun, so the first two new reports
        // are the position before this step and the one after it.
        int before = seen.Count;
        float from = v.Content.AnchoredPosition.Y;
        s.Pointer(at - new Vector2(0, 20), true);
        Assert.Equal([from, v.Content.AnchoredPosition.Y], seen.Skip(before).Take(2));
        Assert.True(v.Content.AnchoredPosition.Y > from);
        // shown while dragged, hidden again once the content rests at the end of the frame
        Assert.All(shown, c => Assert.Equal(Color.White, c));
        Assert.NotEmpty(deltas);
        // the pointer's own vertical delta: screen pixels, y down
        Assert.All(deltas, d => Assert.Equal(-10, d));
        // Releases at the last position, so the release adds no movement of its own.
        s.Pointer(at - new Vector2(0, 20), false);
        s.Frames(1);
        Assert.Equal(new Color(1, 1, 1, 0), bar.Colors.NormalColor);
        // a glide moves the content without a drag velocity: the bars stay hidden while it runs
        v.Widget.SetContentPos(10, true);
        s.Frames(1);
        Assert.True(v.Scroll.isPlay);
        Assert.Equal(new Color(1, 1, 1, 0), bar.Colors.NormalColor);

        // a view scrolling both ways never calls the drag callback
        deltas.Clear();
        // With both axes on there is no single axis whose delta could be handed to the callback.
        v.Scroll.Horizontal = true;
        s.Pointer(at, true);
        for (int i = 1; i <= 3; i++)
            s.Pointer(at - new Vector2(0, 10 * i), true);
        s.Pointer(at, false);
        Assert.Empty(deltas);
    }

    /// <summary>
    /// With the flag set, the inner view finds the enclosing scroll rect when it is enabled and
    /// passes its drags there before handling them itself. Without the flag the search leaves the
    /// parent null, and even a parent assigned by hand receives nothing.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_penetrating_view_hands_each_drag_to_the_enclosing_view_first(bool penetrate)
    {
        using var s = new WidgetScope();
        var outerObj = s.Obj("outer", size: new Vector2(400, 400));
        var outer = outerObj.AddComponent<DragLog>();
        var holder = s.Obj("holder", outerObj, new Vector2(300, 300));
        // the inner view is made inactive so that its search at enable sees the flag
        holder.SetActive(false);
        var v = ScrollView.Make(s, false, true, new Vector2(300, 300), holder);
        v.Scroll.IsPenetrate = penetrate;
        holder.SetActive(true);
        Assert.Same(penetrate ? outer : null, v.Scroll.ScrollRectParent);
        // configured without the flag, the enclosing view is kept and never used
        if (!penetrate)
            v.Scroll.ScrollRectParent = outer;
        v.Items(s, 1, new Vector2(300, 600));
        var log = outer.Log;
        // The inner view writes into the outer view's list; two separate lists could not show
        // which of them was reached first.
        v.Widget.AddDragEvent(_ => log.Add("inner:drag"));

        var at = WidgetScope.Centre(v.Widget.SceneObject);
        s.Pointer(at, true);
        for (int i = 1; i <= 3; i++)
            s.Pointer(at - new Vector2(0, 10 * i), true);
        s.Pointer(at, false);
        if (penetrate)
        {
            // Begin and end appear for the outer view only, because the inner callback records
            // nothing but drag steps. What lies between them is therefore made up of pairs.
            Assert.Equal("outer:begin", log[0]);
            Assert.Equal("outer:end", log[^1]);
            // every drag step reaches the outer view before the inner one
            for (int i = 1; i < log.Count - 1; i += 2)
                Assert.Equal(("outer:drag", "inner:drag"), (log[i], log[i + 1]));
        }
        else
            Assert.DoesNotContain(log, l => l.StartsWith("outer", StringComparison.Ordinal));
    }

    [Fact]
    public void Remove_drag_leaves_the_callback_and_item_panels_go_to_the_content()
    {
        using var s = new WidgetScope();
        var v = Column(s);
        int calls = 0;
        var port = s.Port<ULuaScrollRectPort>(v.Widget);
        port.AddDragEvent(_ => calls++);
        // Neither removal call detaches the handler: onDrag is still set afterwards, so a caller
        // cannot rely on them to silence a view.
        port.RemoveDragEvent(0);
        port.RemoveAllDragEvent();
        Assert.NotNull(v.Scroll.onDrag);
        // the content gets a plain widget of this panel to hold the items
        var holder = Assert.IsType<ULuaBehaviourBase>(v.Widget.content);
        // The holder belongs to the view's own panel and sits on the content object itself, not on
        // a child of it.
        Assert.Same(s.Panel, holder.panelmanager);
        Assert.Same(holder, v.Content.SceneObject.GetComponent<ULuaBehaviourBase>());
        // a content with a toggle group gets the toggle group's widget
        var grouped = ScrollView.Make(s, false, true, new Vector2(200, 300));
        // The group is added after the view has been built, and the widget chosen for the content
        // still takes it into account.
        grouped.Content.SceneObject.AddComponent<ToggleGroup>();
        Assert.IsType<ULuaToggleGroup>(grouped.Widget.content);
    }

    /// <summary>
    /// A closed port answers with empty results instead of throwing: AddItem gives a port without a
    /// panel, and its counted form gives an empty collection. The null callback is refused like the
    /// rest.
    /// </summary>
    [Fact]
    public void A_closed_facade_refuses_with_its_warnings_and_empty_answers()
    {
        using var s = new WidgetScope();
        var v = Column(s);
        var port = s.Port<ULuaScrollRectPort>(v.Widget);
        port.IsClose = true;
        s.ClearLog();
        Assert.Null(port.AddItem("Nothing").panelmanager);
        Assert.Empty(port.AddItem("Nothing", 3));
        port.RemoveAllChild();
        port.SetContentPos(10);
        port.SetContentPos(10f);
        port.SetLoopContentPos(10);
        port.AddDragEvent((Action<float>?)null);
        port.RemoveDragEvent(0);
        port.RemoveAllDragEvent();
        Assert.Equal(0, v.Offset);
        // Nine calls leave seven warnings: the two that remove drag events stay silent on a closed
        // port. AddItem and SetContentPos stand twice, once for each overload.
        string[] ops = ["AddItem", "AddItem", "RemoveAllChild", "SetContentPos", "SetContentPos", "SetLoopContentPos", "AddDragEvent"];
        Assert.Equal(ops.Select(o => "[Warn]:ULuaScrollRectPort_" + o + "_对象被销毁仍调用接口"), s.Log);
        Assert.Equal(UIType.ScrollRect, port.GetUIType());
    }

    [Fact]
    public void Scripts_leave_out_trailing_arguments_and_a_number_is_an_item_number()
    {
        using var s = new WidgetScope();
        var v = Column(s);
        // Declared after the scope and so disposed before it: the script environment goes while
        // the view it refers to still exists.
        using var t = Vantor.Tests.Script.GenTestEnv.Create();
        t.Env.Global.Set("view", s.Port<ULuaScrollRectPort>(v.Widget));
        t.Env.DoString("view:SetContentPos(10)");
        // The left-out second argument counts as false: the offset is there at once, without a
        // glide.
        Assert.Equal(995, v.Offset, 3);
        // any number is taken as an item number: 12.5 is item 12 (t = 5 + 11 × 110)
        t.Env.DoString("view:SetContentPos(12.5) view:AddDragEvent(function(d) dragged = d end)");
        // Item 12 spans 1215 to 1315 and is cut off by the view's lower edge at 995 + 300 = 1295,
        // so it does not count as visible and the view moves. Taken as a position, the number
        // would have given an offset of 12.5.
        Assert.Equal(1215, v.Offset, 3);
        t.Env.DoString("view:SetContentPos(10, true)");
        Assert.True(v.Scroll.isPlay);
        // Calls the handler directly, without a pointer, to show that the script function is
        // attached and receives the delta.
        v.Scroll.onDrag!(4);
        Assert.Empty(t.Errors);
        // Converted first, so the check does not depend on which numeric type the script value
        // arrives as.
        Assert.Equal(4.0, Convert.ToDouble(t.Eval("dragged")));
    }
}
