/*
 * Checks where layout groups put their children, which sizes groups and fitters arrive at, and
 * when a layout is redone. Make builds a canvas with one group and its children, a test changes
 * the settings, and Corners turns the resulting screen positions into one string to compare.
 * Layout runs either as part of a frame or through the forcing calls, and the tests cover both
 * ways. The last test also calls the size hook directly and reads HasPending to see whether a
 * rebuild was queued.
 */
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Scene;
using Vantor.Engine.Tests.Support;
using Vantor.Engine.UI;

namespace Vantor.Engine.Tests.UI;

/// <summary>A vertical group that asks for a rebuild on every size change, as the framework's groups do.</summary>
public sealed class AlwaysRelayout : VerticalLayoutGroup
{
    public override void OnRectSizeChanged()
    {
        // The base hook queues a rebuild just for a root group; the SetDirty after it queues one
        // for a nested group too.
        base.OnRectSizeChanged();
        SetDirty();
    }
}

/// <summary>
/// xUnit runs the classes of one collection one after another, and the first test here calls the
/// static Canvas.ForceUpdateCanvases, which names no host.
/// </summary>
[Collection("Static")]
public class LayoutTests
{
    /// <summary>A group's object 200 x 300 at the screen's top-left corner, with children of the given sizes.</summary>
    static (T group, RectTransform[] children) Make<T>(TestHost t, params (float W, float H)[] sizes) where T : LayoutGroup, new()
    {
        var canvas = UITree.Canvas(t.World, "Canvas").SceneObject;
        var rt = ControlTests.At(canvas, "Group", 0, 0, 200, 300);
        var group = rt.SceneObject.AddComponent<T>();
        // The children start at (999, 999), far from any expected corner, so a child the group
        // failed to place shows up in the comparison.
        var children = sizes.Select((s, i) => UITree.Rect(rt.SceneObject, "c" + i, new(0.5f, 0.5f), new(999, 999), new(s.W, s.H))).ToArray();
        return (group, children);
    }

    /// <summary>Each child's top-left corner in screen pixels.</summary>
    static string Corners(RectTransform[] children) =>
        string.Join(" ", children.Select(c => $"{c.ScreenRect.X:0.#},{c.ScreenRect.Y:0.#}"));

    /// <summary>The default quad, counting its builds.</summary>
    sealed class CountingGraphic : Graphic
    {
        public int Builds;

        protected override void OnPopulateMesh(UIMesh mesh)
        {
            Builds++;
            base.OnPopulateMesh(mesh);
        }
    }

    /// <summary>
    /// The static call and the host's own call are both used, and the frame count of 0 at the end
    /// proves that no frame did the work.
    /// </summary>
    [Fact]
    public void Forcing_the_canvases_lays_them_out_and_rebuilds_the_dirty_meshes_now_without_a_frame()
    {
        using var t = new TestHost();
        var (group, children) = Make<VerticalLayoutGroup>(t, (100, 30), (50, 40));
        var graphic = children[1].SceneObject.AddComponent<CountingGraphic>();
        Canvas.ForceUpdateCanvases();
        Assert.Equal(("0,0 0,30", 1), (Corners(children), graphic.Builds));
        t.Host.Interface.ForceUpdateCanvases();
        Assert.Equal(1, graphic.Builds); // nothing was dirty
        group.Spacing = 5;
        // The mesh is marked by hand, so one call has both a layout change (30 + 5 = 35) and a
        // mesh to rebuild, and the count goes from 1 to 2.
        graphic.SetVerticesDirty();
        t.Host.Interface.ForceUpdateCanvases();
        Assert.Equal(("0,0 0,35", 2), (Corners(children), graphic.Builds));
        Assert.Equal(0, t.Host.Time.FrameCount);
    }

    /// <summary>
    /// UpperCenter: the padding leaves 190 of the width, so the 100 wide child starts at 10 + (190
    /// - 100) / 2 = 55. LowerRight: the content is 30 + 40 + 20 + 2 * 10 = 110 high and starts at
    /// 300 - 15 - 110 = 175.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, "10,5 10,45 10,95")]
    [InlineData(TextAnchor.UpperCenter, "55,5 80,45 65,95")]
    [InlineData(TextAnchor.LowerRight, "100,175 150,215 120,265")]
    public void A_vertical_group_stacks_its_children_with_padding_spacing_and_alignment(TextAnchor align, string corners)
    {
        using var t = new TestHost();
        var (group, children) = Make<VerticalLayoutGroup>(t, (100, 30), (50, 40), (80, 20));
        // The arguments are left, right, top and bottom; the preferred size adds them to the
        // content: 100 + 10 = 110 wide, 110 + 5 + 15 = 130 high.
        group.Padding = new RectPadding(10, 0, 5, 15);
        group.Spacing = 10;
        group.ChildAlignment = align;
        t.Host.RunFrame();
        Assert.Equal(corners, Corners(children));
        Assert.Equal(new Vector2(110, 130), group.PreferredSize);
    }

    [Fact]
    public void A_horizontal_group_puts_its_children_in_a_row_and_overlaps_them_with_negative_spacing()
    {
        using var t = new TestHost();
        var (group, children) = Make<HorizontalLayoutGroup>(t, (100, 30), (50, 40), (80, 20));
        group.Padding = new RectPadding(10, 10, 20, 0);
        group.ChildAlignment = TextAnchor.MiddleLeft;
        group.Spacing = 5;
        t.Host.RunFrame();
        // Vertical centring happens inside the padding: 280 remain below the top 20, so the 30
        // high child sits at 20 + 125 = 145.
        Assert.Equal("10,145 115,140 170,150", Corners(children));
        group.Spacing = -300;
        t.Host.RunFrame();
        // The next child starts at 10 + 100 - 300 = -190 and the last at -190 + 50 - 300 = -440.
        // The preferred width would be 230 + 20 - 600 = -350 and is held at 0.
        Assert.Equal("10,145 -190,140 -440,150", Corners(children));
        // the preferred size never goes below nothing
        Assert.Equal(new Vector2(0, 60), group.PreferredSize);
    }

    /// <summary>
    /// Cells step by 55 and 45. Two fixed rows for five cells need three columns, and the flexible
    /// grid also fits three into 200, as 3 * 50 + 2 * 5 = 160. A million columns count as the five
    /// in use: 5 * 50 + 4 * 5 = 270, wider than the group itself.
    /// </summary>
    [Theory]
    [InlineData(GridConstraint.FixedColumnCount, 2, "0,0 55,0 0,45 55,45 0,90", 105, 130)]
    [InlineData(GridConstraint.FixedRowCount, 2, "0,0 55,0 110,0 0,45 55,45", 160, 85)]
    [InlineData(GridConstraint.Flexible, 0, "0,0 55,0 110,0 0,45 55,45", 160, 85)]
    [InlineData(GridConstraint.FixedColumnCount, 1000000, "0,0 55,0 110,0 165,0 220,0", 270, 40)]
    public void A_grid_places_cells_by_its_constraint(GridConstraint constraint, int count, string corners, float prefW, float prefH)
    {
        using var t = new TestHost();
        var (grid, children) = Make<GridLayoutGroup>(t, (1, 1), (1, 1), (1, 1), (1, 1), (1, 1));
        grid.CellSize = new(50, 40);
        grid.Spacing = new(5, 5);
        grid.Constraint = constraint;
        grid.ConstraintCount = count;
        t.Host.RunFrame();
        Assert.Equal(corners, Corners(children));
        // The grid replaces the children's own 1 x 1 size with the cell size.
        Assert.All(children, c => Assert.Equal(new Vector2(50, 40), c.SizeDelta));
        Assert.Equal(new Vector2(prefW, prefH), grid.PreferredSize);
    }

    [Fact]
    public void Bad_layouts_lay_out_what_they_can_a_zero_cell_warns_once_and_empty_content_is_its_padding()
    {
        using var t = new TestHost();
        using var log = new LogCapture();
        var (grid, children) = Make<GridLayoutGroup>(t, (1, 1), (1, 1), (1, 1));
        grid.CellSize = new(0, float.NaN);
        grid.ConstraintCount = -3;
        // A negative count is raised to 1 when it is set, before any layout runs.
        Assert.Equal(1, grid.ConstraintCount);
        // Two frames are needed to show that the warning is not repeated by the second layout.
        t.Host.RunFrames(2);
        Assert.Equal("0,0 0,0 0,0", Corners(children));
        Assert.Single(log.Lines, l => l.Level == EngineLogLevel.Warning && l.Message.Contains("cell width plus spacing 0"));

        // an empty group with a fitter takes the size of its padding
        var canvas = grid.SceneObject.Parent!;
        var empty = ControlTests.At(canvas, "Empty", 300, 0, 200, 300);
        var v = empty.SceneObject.AddComponent<VerticalLayoutGroup>();
        v.Padding = new RectPadding(3, 4, 5, 6);
        var fitter = empty.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        fitter.VerticalFit = FitMode.MinSize;
        t.Host.RunFrame();
        // Padding alone: 3 + 4 = 7 wide and 5 + 6 = 11 high, the same whether a fit asks for the
        // preferred or the minimum size.
        Assert.Equal(new Vector2(7, 11), empty.Size);
        // switched off, the fitter leaves the size alone
        fitter.Enabled = false;
        empty.SizeDelta = new(50, 50);
        t.Host.RunFrame();
        Assert.Equal(new Vector2(50, 50), empty.Size);
    }

    [Fact]
    public void A_fitter_follows_the_children_an_immediate_rebuild_lays_out_at_once_and_the_size_hook_marks_only_a_root()
    {
        using var t = new TestHost();
        var (group, children) = Make<VerticalLayoutGroup>(t, (100, 30), (50, 40));
        var fitter = group.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        t.Host.RunFrame();
        // The fitter takes the sum of the children's heights: 30 + 40 = 70, later 60 + 40 = 100
        // and 10 + 40 = 50.
        Assert.Equal(70, group.RectTransform.Size.Y);
        // a child grows: noticed before the next drawing
        children[0].SizeDelta = new(100, 60);
        t.Host.RunFrame();
        Assert.Equal(100, group.RectTransform.Size.Y);
        Assert.Equal(60, children[1].ScreenRect.Y);

        // forced: laid out now, before any frame
        children[0].SizeDelta = new(100, 10);
        LayoutRebuilder.ForceRebuildLayoutImmediate(group.RectTransform);
        Assert.Equal(10, children[1].ScreenRect.Y);
        Assert.Equal(50, group.RectTransform.Size.Y);

        // the size hook: a root group marks itself, one under another group does not, unless a subclass says so
        var layout = t.Host.Interface.Layout;
        // The hook is called by hand without a real size change, so HasPending depends on the hook
        // alone.
        group.OnRectSizeChanged();
        Assert.True(layout.HasPending);
        t.Host.RunFrame();
        var inner = UITree.Rect(group.SceneObject, "inner", new(0.5f, 0.5f), Vector2.Zero, new(20, 20)).SceneObject;
        var plain = inner.AddComponent<HorizontalLayoutGroup>();
        // This frame uses up the rebuild that adding the group may have queued; otherwise the
        // False below could fail for the wrong reason.
        t.Host.RunFrame();
        plain.OnRectSizeChanged();
        Assert.False(layout.HasPending);
        var inner2 = UITree.Rect(group.SceneObject, "inner2", new(0.5f, 0.5f), Vector2.Zero, new(20, 20)).SceneObject;
        var always = inner2.AddComponent<AlwaysRelayout>();
        t.Host.RunFrame();
        always.OnRectSizeChanged();
        Assert.True(layout.HasPending);
    }
}
