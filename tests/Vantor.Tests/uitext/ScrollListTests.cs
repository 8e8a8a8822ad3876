/*
 * Exercises a recycling scroll list in which a small pool of cells is moved and rebound as the
 * offset changes, so that 100 items need just six cells. ListView builds the view, list and widget
 * and records binds; Create then fills the pool and binds the first window. From there tests drive
 * the list through UpdateContent, through its widget or through the script-facing port. Expected
 * numbers mostly follow from one row pitch, 100 of cell plus 10 of gap, in a viewport 500 high.
 * Bound keeps growing, so a test clears it before a step whose binds it checks.
 */
using System.Numerics;
using Vantor.Engine.UI;
using Vantor.Tests.UI;
using Vantor.UI;
using Vantor.UI.UILuaBehaviour;

namespace Vantor.Tests.uitext;

/// <summary>
/// A vertical drag-extended view 500 high whose content carries the recycling list and its widget; cells 100
/// high with gaps of 10 and no padding unless a test sets them. Every bind is written to <see cref="Bound"/>.
/// </summary>
internal sealed class ListView
{
    public readonly ScrollView View;
    public readonly UScrollList List;
    public readonly ULuaScrollList Widget;
    public readonly List<(int Index, PanelManagerPort Cell)> Bound = new();

    /// <summary>
    /// The order counts: the list goes on the view's content, the widget on the same object, and
    /// the bind callback is in place before Create, because the build binds its first window at
    /// once.
    /// </summary>
    public ListView(WidgetScope s, int columns = 1, float viewport = 500)
    {
        View = ScrollView.Make(s, false, true, new Vector2(400, viewport));
        List = View.Content.SceneObject.AddComponent<UScrollList>();
        List.countX = columns;
        List.CellSize = new Vector2(100, 100);
        List.CellOffset = new Vector2(10, 10);
        var obj = View.Content.SceneObject;
        Widget = obj.AddComponent<ULuaScrollList>();
        // Cells built through the widget are registered with this panel, which tests see in
        // ChildPanel_List and ParentPanel.
        Widget.panelmanager = s.Panel;
        List.UpdateItem = (i, cell) => Bound.Add((i, (PanelManagerPort)cell));
    }

    /// <summary>Builds the pool from a hand-made inactive cell panel.</summary>
    public void Create(WidgetScope s, int count, int cache = 0)
    {
        // The template has a panel of its own but is not one of the cells: two builds with no
        // extra cache give 12 cells and 12 child panels, not 14.
        var cell = s.Obj("cell", View.Content.SceneObject);
        cell.AddComponent<PanelManager>();
        cell.SetActive(false);
        List.CreateItem(Widget, RectTransform.Of(cell), count, cache);
    }

    /// <summary>
    /// Indexes come in the order of the binds, repeated if an item was bound again since the last
    /// clear.
    /// </summary>
    public int[] BoundIndexes() => Bound.Select(b => b.Index).ToArray();

    /// <summary>
    /// Places are measured down from the top, so y is zero or negative: item 3 of a single column
    /// lies at (0, -330).
    /// </summary>
    public Vector2 PlaceOf(PanelManagerPort cell) => cell.panelmanager!.rectTransform.AnchoredPosition;

    /// <summary>
    /// A copy of the queue in its present order; it does not follow a later build or refresh.
    /// </summary>
    public PanelManagerPort[] Cells => List.ItemQueue.ToArray();
}

/// <summary>
/// xUnit runs the classes of one collection one after another, which keeps tests that share static
/// state from overlapping.
/// </summary>
[Collection("Static")]
public sealed class ScrollListTests
{
    /// <summary>
    /// The pool size has a floor of columns × (whole rows in the viewport + 2), where 500 / 110
    /// gives 4 rows, and a ceiling of kMaxCells. A gap of -100 makes the pitch 100 - 100 = 0, which
    /// leaves nothing to divide the viewport by; a zero cell height is refused even though its
    /// pitch would be 10.
    /// </summary>
    [Theory]
    [InlineData(2, 100f, 10f, 0, 12)] // viewY 4: 2 × (4 + 2)
    [InlineData(2, 100f, 10f, 20, 20)] // more may be asked for, never fewer
    [InlineData(1, 0f, 10f, 20, 0)] // no cell height: the request is ignored
    [InlineData(1, 100f, -100f, 20, 0)] // no row pitch either
    [InlineData(2, 100f, 10f, UScrollList.kMaxCells, UScrollList.kMaxCells)] // a script's number up to the bound
    [InlineData(2, 100f, 10f, UScrollList.kMaxCells + 1, UScrollList.kMaxCells)] // and no further
    public void The_pool_holds_the_window_plus_two_rows_or_what_is_asked(int columns, float cell, float gap, int request, int pool)
    {
        using var s = new WidgetScope();
        var l = new ListView(s, columns);
        l.List.CellSize = new Vector2(100, cell);
        l.List.CellOffset = new Vector2(10, gap);
        // The floor depends on columns, cell size and gap, so those are set before the request.
        l.List.ItemCache = request;
        Assert.Equal(pool, l.List.ItemCache);
    }

    /// <summary>
    /// Height is rows × 110 - 10 + 5 + 7 with the rows rounded up: 7 items in 3 columns fill 3 rows
    /// and give 332, 6 items fill 2 and give 222.
    /// </summary>
    [Theory]
    [InlineData(7, 3, 3 * 110 - 10 + 5 + 7)]
    [InlineData(6, 3, 2 * 110 - 10 + 5 + 7)]
    [InlineData(0, 3, 5 + 7 - 10)] // no rows: the padding minus one gap
    public void The_content_height_counts_whole_rows_with_the_padding(int items, int columns, float height)
    {
        using var s = new WidgetScope();
        var l = new ListView(s, columns);
        l.List.Padding = new RectPadding(0, 0, 5, 7);
        // Moves the count off the tested value first, since setting an unchanged count
        // recalculates nothing.
        l.List.ItemCount = 1;
        l.List.ItemCount = items;
        Assert.Equal(height, l.List.ContentHeight);
        // the same count again leaves the height alone, even with new cell sizes
        l.List.CellSize = new Vector2(100, 300);
        l.List.ItemCount = items;
        Assert.Equal(height, l.List.ContentHeight);
    }

    [Fact]
    public void Refreshes_bind_the_window_in_order_clamp_to_the_ends_and_park_spare_cells_above()
    {
        using var s = new WidgetScope();
        var l = new ListView(s);
        l.Create(s, 100);
        Assert.Equal(6, l.Cells.Length);
        Assert.Equal([0, 1, 2, 3, 4, 5], l.BoundIndexes());
        Assert.Equal(new Vector2(0, -330), l.PlaceOf(l.Cells[3]));
        // The scroll rect's callback belongs to the list by now, which is how drags and glides
        // cause refreshes; the calls below hand in offsets directly.
        Assert.Same(l.List, l.View.Scroll.UpdateContent!.Target);

        l.Bound.Clear();
        // So small a move rebinds nothing unless forced; the forced call is what shows changed
        // data at an unchanged position.
        l.List.UpdateContent(4.9f, false);
        Assert.Empty(l.Bound);
        l.List.UpdateContent(4.9f, true);
        Assert.Equal([0, 1, 2, 3, 4, 5], l.BoundIndexes());

        l.Bound.Clear();
        // 550 / 110 = 5 rows have passed, so the window starts at item 5 and runs for the six
        // cells of the pool.
        l.List.UpdateContent(550, false);
        Assert.Equal([5, 6, 7, 8, 9, 10], l.BoundIndexes());
        Assert.All(l.Bound, b => Assert.Equal(new Vector2(0, -110 * b.Index), l.PlaceOf(b.Cell)));

        l.Bound.Clear();
        // Past the end the offset is held at content height minus viewport: 100 × 110 - 10 - 500 =
        // 10490. That falls in row 95 (10490 / 110 is about 95.4), which leaves five items for six
        // cells.
        l.List.UpdateContent(20000, false);
        Assert.Equal(10490, l.List.tempPos);
        Assert.Equal([95, 96, 97, 98, 99], l.BoundIndexes());
        // The spare cell ends up last in the queue and is put at row 94 without a bind. That row
        // ends at 10440, above the offset of 10490, so the cell is out of view.
        var parked = l.Cells[^1];
        Assert.DoesNotContain(parked, l.Bound.Select(b => b.Cell));
        Assert.Equal(new Vector2(0, -110 * 94), l.PlaceOf(parked));

        l.Bound.Clear();
        l.List.UpdateContent(-300, false);
        Assert.Equal((0f, 0), (l.List.tempPos, l.BoundIndexes()[0]));
    }

    /// <summary>
    /// Places without an item are hidden by deactivating their cells, not by shrinking the pool:
    /// six cells exist throughout, however few items there are.
    /// </summary>
    [Fact]
    public void A_list_shorter_than_its_window_hides_the_cells_without_an_item_until_items_appear()
    {
        using var s = new WidgetScope();
        var l = new ListView(s);
        l.Create(s, 3);
        Assert.Equal([0, 1, 2], l.BoundIndexes());
        Assert.Equal([true, true, true, false, false, false], l.Cells.Select(c => c.panelmanager!.SceneObject.ActiveSelf));

        l.Bound.Clear();
        // Changing the count binds nothing by itself; a caller has to follow it with RefreshList,
        // which rebinds although the offset has not moved.
        l.Widget.ChangeListCount(10);
        Assert.Empty(l.Bound);
        l.Widget.RefreshList();
        Assert.Equal([0, 1, 2, 3, 4, 5], l.BoundIndexes());
        Assert.All(l.Cells, c => Assert.True(c.panelmanager!.SceneObject.ActiveSelf));

        // two items: the four places above the first do not exist
        l.Bound.Clear();
        l.Widget.ChangeListCount(2);
        l.Widget.RefreshList();
        Assert.Equal([0, 1], l.BoundIndexes());
        Assert.Equal(2, l.Cells.Count(c => c.panelmanager!.SceneObject.ActiveSelf));
    }

    /// <summary>
    /// A build appends to the pool and does not replace it, so a caller who wants a fresh pool has
    /// to remove the children first.
    /// </summary>
    [Fact]
    public void A_second_build_doubles_the_pool_and_removing_the_children_empties_it()
    {
        using var s = new WidgetScope();
        var l = new ListView(s);
        l.Create(s, 100);
        l.Create(s, 100);
        Assert.Equal(12, l.Cells.Length);
        Assert.Equal(12, s.Panel.ChildPanel_List.Count);
        // Only the cells go: the item count and the 100 computed places stay, and a refresh over
        // the empty queue does nothing.
        l.Widget.RemoveAllChild();
        Assert.Empty(l.List.ItemQueue);
        Assert.Equal((100, 100), (l.List.ItemCount, l.List.itemPosList.Count));
        l.Bound.Clear();
        l.Widget.RefreshList();
        Assert.Empty(l.Bound);
    }

    /// <summary>
    /// Takes the script's route, from the port through the widget to the list. The opened layout is
    /// kept as the inactive template and the cells are made from it; 14 cells are more than the
    /// floor of 2 × (4 + 2) = 12, so the requested number stands.
    /// </summary>
    [Fact]
    public void A_loop_item_layout_becomes_the_inactive_template_of_anchored_cells_bound_through_the_script_callback()
    {
        using var s = new WidgetScope();
        s.Panels.PutLayout("Cell", PanelScope.RootOnly("Cell"));
        var l = new ListView(s, columns: 2);
        var group = l.View.Content.SceneObject.AddComponent<VerticalLayoutGroup>();
        var fitter = l.View.Content.SceneObject.AddComponent<ContentSizeFitter>();
        var seen = new List<int>();
        var port = new ULuaScrollListPort { behbase = l.Widget };
        port.AddUpdateItemEvent((i, _) => seen.Add(-1));
        // The second callback replaces the first; were both kept, seen would also hold -1 entries.
        port.AddUpdateItemEvent((i, cell) => seen.Add(i));
        port.SetTempCount(14);
        // The layout group and the size fitter have to be off while the list runs, as they would
        // place the cells and size the content by their own rules.
        port.SetContentMode(true);
        Assert.Equal((false, false), (group.Enabled, fitter.Enabled));
        port.AddLoopItem("Cell", 30, 14);

        var template = l.List.mCell!.SceneObject.GetComponent<PanelManager>()!;
        Assert.False(template.SceneObject.ActiveSelf);
        Assert.False(template.IsClone);
        Assert.Contains(template, s.Panel.ChildPanel_List);
        Assert.Equal(Enumerable.Range(0, 14), seen);
        var cells = l.Cells;
        Assert.Equal(14, cells.Length);
        Assert.All(cells, c =>
        {
            var r = c.panelmanager!.rectTransform;
            Assert.Equal((new Vector2(0, 1), new Vector2(0, 1), new Vector2(100, 100)), (r.AnchorMin, r.Pivot, r.SizeDelta));
            Assert.Same(s.Panel, c.panelmanager.ParentPanel);
        });
        // Item 3 in two columns is row 1, column 1: one pitch to the right and one down.
        Assert.Equal(new Vector2(110, -110), cells[3].panelmanager!.rectTransform.AnchoredPosition);
        // 30 items in two columns make 15 rows, 1640 high.
        Assert.Equal(15 * 110 - 10, l.List.ContentHeight);
        port.SetContentMode(false);
        Assert.True(group.Enabled && fitter.Enabled);

        // closing drops the callback
        l.Widget.OnClose();
        Assert.Null(l.List.UpdateItem);
    }

    /// <summary>
    /// Item numbers start at 1, so item n lies at (n - 1) × 110: item 51 is at 5500 and is bound as
    /// index 50. Number 101 of 100 is logged and binds nothing.
    /// </summary>
    [Fact]
    public void Item_n_of_the_list_is_placed_at_once_or_glided_to_with_a_refresh_at_every_step()
    {
        using var s = new WidgetScope();
        var l = new ListView(s);
        l.Create(s, 100);
        l.Bound.Clear();
        s.ClearLog();
        l.View.Widget.SetLoopContentPos(101, false);
        Assert.Equal(["[Error]:设置的滑块位置越界"], s.Log);

        l.View.Widget.SetLoopContentPos(51, false);
        Assert.Equal(5500, l.View.Offset);
        Assert.Equal([50, 51, 52, 53, 54, 55], l.BoundIndexes());

        l.Bound.Clear();
        // The call only starts the glide; the Glide calls below advance it. The limit of 600 steps
        // makes a glide that does not arrive fail the test instead of hanging it.
        l.View.Widget.SetLoopContentPos(1, true);
        int steps = 0;
        while (l.View.Scroll.isPlay && steps++ < 600)
            l.View.Widget.Glide(1 / 60f);
        Assert.Equal(0, l.View.Offset, 1);
        Assert.Equal([0, 1, 2, 3, 4, 5], l.BoundIndexes()[^6..]);
        Assert.True(l.Bound.Count > 12, "the glide refreshed on its way: " + l.Bound.Count);
    }

    /// <summary>
    /// Each refused call writes one warning with the port method's name, in call order, and leaves
    /// the list alone. The null handler is the telling case: let through, it would have cleared
    /// UpdateItem.
    /// </summary>
    [Fact]
    public void A_closed_facade_refuses_every_operation_and_changes_nothing()
    {
        using var s = new WidgetScope();
        var l = new ListView(s);
        l.Create(s, 10);
        var port = new ULuaScrollListPort { behbase = l.Widget };
        port.IsClose = true;
        s.ClearLog();
        port.SetTempCount(100);
        port.SetContentMode(true);
        port.AddLoopItem("Cell", 5, 5);
        port.ChangeListCount(50);
        port.AddUpdateItemEvent(null);
        port.RefreshList();
        Assert.Equal((10, 6), (l.List.ItemCount, l.Cells.Length));
        Assert.NotNull(l.List.UpdateItem);
        string[] ops = ["SetTempCount", "SetContentMode", "AddLoopItem", "ChangeListCount", "AddUpdateItemEvent", "RefreshList"];
        Assert.Equal(ops.Select(o => "[Warn]:ULuaScrollListPort_" + o + "_对象被销毁仍调用接口"), s.Log);
        Assert.Equal(UIType.ScrollList, port.GetUIType());
    }

    /// <summary>
    /// Fields left out of the layout come out as 0: CellOffset names only Y and gives (0, 10), and
    /// Padding names Left and Top and gives (2, 0, 5, 0).
    /// </summary>
    [Fact]
    public void A_layout_configures_the_columns_cells_and_padding()
    {
        using var s = new WidgetScope();
        var grid = Layouts.Obj("Grid", null, ("UScrollList", Layouts.Rec(("countX", 3), ("CellSize", Layouts.Rec(("X", 100f), ("Y", 40f))),
            ("CellOffset", Layouts.Rec(("Y", 10f))), ("Padding", Layouts.Rec(("Left", 2f), ("Top", 5f))))));
        s.Panels.PutLayout("Grid", UISerializer.Serializer(Layouts.Panel("g", ("g", grid)))!);
        var list = s.Panels.Open("Data/bytes/Grid.byte").panelmanager!.SceneObject.GetComponent<UScrollList>()!;
        Assert.Equal((3, new Vector2(100, 40), new Vector2(0, 10), new RectPadding(2, 0, 5, 0)), (list.countX, list.CellSize, list.CellOffset, list.Padding));
        list.ItemCount = 4;
        // Item 3 opens the second row of three columns: x is the left padding 2, y is -(5 + 40 +
        // 10) = -55.
        Assert.Equal(new Vector2(2, -55), list.itemPosList[3]);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(UScrollList.kMaxItems + 1)]
    public void An_item_count_outside_the_list_s_range_is_refused(int count)
    {
        using var s = new WidgetScope();
        var l = new ListView(s);
        l.Create(s, 10);
        // Drops what the setup logged, so that the single line counted below belongs to the
        // refused count.
        s.ClearLog();
        l.Widget.ChangeListCount(count);
        Assert.Equal(10, l.List.ItemCount);
        Assert.Single(s.Log);
    }
}
