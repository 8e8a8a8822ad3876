/*
 * Checks a sticky item list inside a simulated engine that advances 0.1 s per frame. Row builds a
 * parent with a ListManager and a slanted line of UIListener items. Each test then runs enough
 * frames for the 0.5 s slides to finish and compares positions, mask alpha, effect objects and the
 * selected target. Selected and Near hold the expected place of a chosen item and the tolerance.
 * The manager is also reachable through a static field, so Dispose has to clear it between tests.
 */
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;
using Vantor.Tests.Support;

namespace Vantor.Tests.uitext;

[Collection("Static")]
public sealed class StickyListTests : IDisposable
{
    /// <summary>
    /// 0.1 is the frame length in seconds, so RunFrames(12) covers 1.2 s, more than twice the
    /// MoveUpSpeed of 0.5 that Row sets.
    /// </summary>
    readonly FrameworkHost h = new(0.1);
    readonly LogCapture mLog = new();

    public StickyListTests()
    {
        // The camera position is part of the expected numbers: Selected pulls an item towards this
        // same point, so the two must change together.
        h.Make("UICamera").Transform.Position = new Vector3(0, 0, -100);
    }

    public void Dispose()
    {
        // The static reference outlives the host, and a later test would otherwise start with a
        // manager from a finished one.
        ListManager.instance = null;
        h.Dispose();
        mLog.Dispose();
    }

    sealed record Item(UIListener L, Image Mask, SceneObject Fx)
    {
        /// <summary>
        /// Reads the live transform on each call, so the same Item gives new positions after more
        /// frames have run.
        /// </summary>
        public Vector3 Pos => L.Transform.LocalPosition;
    }

    /// <summary>A row of items at (50 i, 10 i); each with a mask, an effect object and a button unless told otherwise.</summary>
    List<Item> Row(string name, int count, float sticky = 0.5f, bool effects = true, bool buttons = true)
    {
        var row = h.Make(name);
        row.AddComponent<ListManager>();
        var items = new List<Item>();
        for (int i = 0; i < count; i++)
        {
            var obj = h.Make(name + i);
            obj.SetParent(row, false);
            obj.Transform.LocalPosition = new Vector3(50 * i, 10 * i, 0);
            // The object stays inactive until its listener has all its fields, and is switched on
            // only at the end of the loop body, so no half-configured listener is ever active.
            obj.SetActive(false);
            var mask = h.Make("mask").AddComponent<Image>();
            mask.SceneObject.SetParent(obj, false);
            var fx = h.Make("fx");
            fx.SetParent(obj, false);
            fx.SetActive(false);
            var l = obj.AddComponent<UIListener>();
            (l.MoveUpSpeed, l.distance, l.StickyDis, l.MoveUpoffsetX, l.MoveUpoffsetY) = (0.5f, 10f, sticky, 0f, 5f);
            l.maskImage = mask;
            l.uieffectImage = effects ? fx.Transform : null;
            l.but = buttons ? obj.AddComponent<Button>() : null;
            obj.SetActive(true);
            items.Add(new Item(l, mask, fx));
        }
        return items;
    }

    /// <summary>
    /// Expected place of a chosen item: 10 units (distance) from its start towards the camera, then
    /// 5 up (MoveUpoffsetY). The direction is normalized, so the step is 10 long wherever the item
    /// starts.
    /// </summary>
    static Vector3 Selected(Vector3 start) =>
        Vector3.Normalize(new Vector3(0, 0, -100) - start) * 10 + start + new Vector3(0, 5, 0);

    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void The_last_item_starts_selected_and_the_others_follow_its_height_by_StickyDis()
    {
        var row = Row("Row", 5);
        // The slides need 0.5 s, so after 1.2 s the values are final and can be compared without
        // knowing the easing.
        h.Host.RunFrames(12);
        var sel = row[4];
        Near(Selected(new(200, 40, 0)), sel.Pos);
        Assert.True(sel.L.IsSelect && sel.Fx.ActiveSelf);
        Assert.Equal(0f, sel.Mask.Color.A, 4);
        for (int i = 0; i < 4; i++)
        {
            // Each follower covers half the height gap to the selected item's start at 40: item 0
            // goes to 20, item 1 to 25, item 2 to 30 and item 3 to 35. X stays as it was.
            Near(new(50 * i, 10 * i + (40 - 10 * i) * 0.5f, 0), row[i].Pos);
            Assert.False(row[i].L.IsSelect || row[i].Fx.ActiveSelf);
            Assert.Equal(1f, row[i].Mask.Color.A);
        }
        Assert.Same(sel.L, ListManager.Instance!.seletion_Target);
    }

    [Fact]
    public void A_click_swaps_the_roles_and_cuts_the_old_selections_way_back_short_at_its_sticky_place()
    {
        var row = Row("Row", 5);
        h.Host.RunFrames(12);
        // Item 1 rests at height 25 at this moment, and that is the height the others will follow,
        // not its start height of 10.
        row[1].L.but!.OnClick.Invoke();
        // the followers take the clicked item's height before its slide: 10 + (40 − 10) × 0.5
        h.Host.RunFrames(3);
        // 40 + (25 − 40) × 0.5 = 32.5, reached after only 0.3 s although a full slide takes 0.5 s.
        Near(new(200, 40 + (25 - 40) * 0.5f, 0), row[4].Pos);
        h.Host.RunFrames(10);
        // The clicked item's own goal is computed from its start (50, 10), not from the 25 where
        // it stood when clicked.
        Near(Selected(new(50, 10, 0)), row[1].Pos);
        Near(new(200, 32.5f, 0), row[4].Pos);
        Near(new(0, 12.5f, 0), row[0].Pos);
        Near(new(100, 22.5f, 0), row[2].Pos);
        Near(new(150, 27.5f, 0), row[3].Pos);
        Assert.Equal((true, false, true, false), (row[1].L.IsSelect, row[4].L.IsSelect, row[1].Fx.ActiveSelf, row[4].Fx.ActiveSelf));
        Assert.Equal((0f, 1f), (MathF.Round(row[1].Mask.Color.A, 4), row[4].Mask.Color.A));
        // Index 4 is the last of five siblings: being selected moves the object to the end of its
        // parent's children.
        Assert.Equal(4, row[1].L.SceneObject.SiblingIndex);

        // clicking the selected item starts nothing
        int playing = h.Host.Tweens.PlayingCount;
        row[1].L.but!.OnClick.Invoke();
        Assert.Equal(playing, h.Host.Tweens.PlayingCount);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void StickyDis_0_keeps_the_followers_and_1_gives_them_the_selected_height_without_its_offset(float sticky)
    {
        var row = Row("Row", 3, sticky);
        h.Host.RunFrames(12);
        // With three items the selected start height is 20. A factor of 1 gives the followers
        // exactly 20, not 25, so the 5 units of MoveUpoffsetY are left out.
        for (int i = 0; i < 2; i++)
            Near(new(50 * i, sticky == 0 ? 10 * i : 20, 0), row[i].Pos);
    }

    [Fact]
    public void Without_effects_the_masks_still_fade_and_without_buttons_only_the_first_selection_happens()
    {
        var row = Row("Row", 3, effects: false, buttons: false);
        h.Host.RunFrames(12);
        Assert.Equal(0f, row[2].Mask.Color.A, 4);
        // There is no button to click, so the selection is changed by a direct call. Item 0's mask
        // fades out and item 2's comes back, while both effect objects stay off because no
        // listener refers to them.
        row[0].L.UIAdjust();
        h.Host.RunFrames(12);
        Assert.Equal((0f, 1f), (MathF.Round(row[0].Mask.Color.A, 4), row[2].Mask.Color.A));
        Assert.False(row[0].Fx.ActiveSelf || row[2].Fx.ActiveSelf);
        Assert.DoesNotContain(mLog.Lines, l => l.Type >= ELogType.eLT_Warn);
    }

    [Fact]
    public void A_click_moves_only_its_own_row_when_two_rows_are_shown()
    {
        var first = Row("A", 3);
        var second = Row("B", 3);
        h.Host.RunFrames(12);
        // The static instance belongs to the second row here. The click on the first row therefore
        // only works if an item finds its manager through its own parent.
        Assert.Same(second[0].L.SceneObject.Parent!.GetComponent<ListManager>(), ListManager.Instance);
        first[0].L.but!.OnClick.Invoke();
        h.Host.RunFrames(12);
        Assert.False(first[2].L.IsSelect);
        Assert.True(second[2].L.IsSelect);
        Assert.Same(first[0].L, first[0].L.SceneObject.Parent!.GetComponent<ListManager>()!.seletion_Target);
    }

    [Fact]
    public void A_row_without_items_or_with_a_bare_child_says_so()
    {
        h.Make("Empty").AddComponent<ListManager>();
        var row = Row("Row", 2);
        h.Make("bare").SetParent(row[0].L.SceneObject.Parent, false);
        h.Host.RunFrames(1);
        Assert.True(mLog.Has("ListManager: Empty has no items"));
        Assert.True(mLog.Has("ListManager: bare under Row has no UIListener"));
        // The bare child is reported, yet the last real item is still selected within the same
        // single frame.
        Assert.True(row[1].L.IsSelect);
    }
}
