/*
 * Checks the drop-down's value and caption, how its list opens and closes, and how a whole panel
 * of controls is cloned. The tests build their controls in a TestHost scene and drive them by
 * setting properties or by scripted clicks at screen positions. MakeDropdown supplies the same
 * layout to the drop-down tests and to the clone test, so its sizes fix the coordinates clicked.
 * StepDropdown logs each overridable step before passing it to the base class, which lets a test
 * compare the order of the calls.
 */
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Scene;
using Vantor.Engine.Tests.Support;
using Vantor.Engine.UI;

namespace Vantor.Engine.Tests.UI;

/// <summary>A drop-down that writes down its overridable steps, as the framework's own drop-down extends them.</summary>
public sealed class StepDropdown : Dropdown
{
    /// <summary>
    /// Each override adds its entry before calling the base, so a step stands ahead of the steps it
    /// sets off: "show" comes before its items and blocker.
    /// </summary>
    public readonly List<string> Steps = new();

    public override void Show()
    {
        Steps.Add("show");
        base.Show();
    }

    public override void Hide()
    {
        Steps.Add("hide");
        base.Hide();
    }

    protected override SceneObject? CreateItem(SceneObject itemTemplate)
    {
        Steps.Add("item");
        return base.CreateItem(itemTemplate);
    }

    protected override SceneObject CreateBlocker(Canvas rootCanvas)
    {
        Steps.Add("blocker");
        return base.CreateBlocker(rootCanvas);
    }

    protected override void DestroyBlocker(SceneObject blocker)
    {
        Steps.Add("blocker destroyed");
        base.DestroyBlocker(blocker);
    }
}

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other; the clone tests below
/// share this collection.
/// </summary>
[Collection("Static")]
public class DropdownTests
{
    /// <summary>
    /// A drop-down 160 x 30 at screen (100, 100) with a caption; its template hangs below it (160 x 90) holding a
    /// content with one 30 high toggle item and the item's label.
    /// </summary>
    internal static T MakeDropdown<T>(SceneObject canvas) where T : Dropdown, new()
    {
        var rt = ControlTests.At(canvas, "Dropdown", 100, 100, 160, 30);
        rt.SceneObject.AddComponent<Image>();
        var dd = rt.SceneObject.AddComponent<T>();
        dd.CaptionText = ControlTests.Fill(rt.SceneObject, "Label").SceneObject.AddComponent<Text>();
        // The template's top left corner meets the control's bottom left, so the open list starts
        // at y 130 and its 30 high items at 130, 160 and 190. The clicks in the tests depend on
        // these numbers.
        var template = UITree.Rect(rt.SceneObject, "Template", new(0, 0), Vector2.Zero, new(160, 90), new(0, 1));
        template.SceneObject.AddComponent<Image>().Color = Color.FromBytes(200, 200, 200);
        var content = UITree.Rect(template.SceneObject, "Content", new(0, 1), Vector2.Zero, new(160, 30), new(0, 1));
        var item = UITree.Rect(content.SceneObject, "Item", new(0, 1), Vector2.Zero, new(160, 30), new(0, 1));
        item.SceneObject.AddComponent<Image>();
        var toggle = item.SceneObject.AddComponent<Toggle>();
        toggle.Graphic = ControlTests.Fill(item.SceneObject, "Check").SceneObject.AddComponent<Image>();
        dd.ItemText = ControlTests.Fill(item.SceneObject, "Item Label").SceneObject.AddComponent<Text>();
        template.SceneObject.SetActive(false);
        dd.Template = template;
        dd.AddOptions(["one", "two", "three"]);
        return dd;
    }

    /// <summary>
    /// The value starts at 0 and is held within 0 to 2 for three options. Setting 0 changes
    /// nothing, 2 raises, the second 2 and 99 (held to 2) do not, and -5 (held to 0) raises, which
    /// gives [2, 0].
    /// </summary>
    [Fact]
    public void Setting_the_value_raises_only_on_a_change_and_the_caption_follows()
    {
        using var t = new TestHost();
        var dd = MakeDropdown<Dropdown>(UITree.Canvas(t.World, "Canvas").SceneObject);
        var got = new List<int>();
        dd.OnValueChanged.AddListener(got.Add);
        Assert.Equal("one", dd.CaptionText!.Value);
        dd.Value = 0;
        dd.Value = 2;
        dd.Value = 2;
        dd.Value = 99;              // clamped to the last: no change
        dd.Value = -5;
        Assert.Equal([2, 0], got);
        Assert.Equal("one", dd.CaptionText.Value);
        // Moves the value and the caption but skips the listeners, so the count stays at 2.
        dd.SetValueWithoutNotify(1);
        Assert.Equal(("two", 2), (dd.CaptionText.Value, got.Count));
    }

    [Fact]
    public void A_click_opens_the_list_over_its_blocker_an_item_chooses_and_the_blocker_closes_it()
    {
        using var t = new TestHost();
        var canvas = UITree.Canvas(t.World, "Canvas").SceneObject;
        var dd = MakeDropdown<StepDropdown>(canvas);
        UITree.Click(t, new(150, 115));
        Assert.True(dd.IsExpanded);
        // One item is made for each of the three options, and the blocker only after the last of
        // them.
        Assert.Equal(["show", "item", "item", "item", "blocker"], dd.Steps);
        var list = dd.DropdownList!;
        var labels = list.GetComponentsInChildren<Text>().Select(x => x.Value).ToList();
        Assert.Equal(["one", "two", "three"], labels);
        // The list carries a canvas of its own with a fixed sorting order. The raycast below hits
        // a child of the item, so the item's name is read from the parent.
        Assert.Equal(Dropdown.kListSortingOrder, list.GetComponent<Canvas>()!.SortingOrder);
        // the list and the blocker take the pointer over everything else; the second item sits 30 lower
        Assert.Equal("Item 1: two", t.Host.Interface.Raycast(new(150, 175))!.SceneObject.Parent!.Name);
        // This point lies outside both the control and its list, so the blocker is what the
        // pointer finds there.
        Assert.Equal("Blocker", t.Host.Interface.Raycast(new(600, 600))!.SceneObject.Name);

        UITree.Click(t, new(150, 175));
        Assert.Equal(1, dd.Value);
        Assert.False(dd.IsExpanded);
        // The list already counts as closed after the click, but the blocker is looked for only
        // after one more frame.
        t.Host.RunFrame();
        Assert.Null(canvas.FindChild("Blocker"));

        // Drops the steps of the first round, including its closing ones, so that the second
        // opening and closing are compared alone. A click on the blocker closes the list and
        // leaves the value at 1.
        dd.Steps.Clear();
        UITree.Click(t, new(150, 115));
        UITree.Click(t, new(900, 600));      // on the blocker
        Assert.Equal(["show", "item", "item", "item", "blocker", "hide", "blocker destroyed"], dd.Steps);
        Assert.Equal(1, dd.Value);
        Assert.False(dd.IsExpanded);
    }

    [Fact]
    public void Without_a_template_nothing_opens_and_a_warning_says_so()
    {
        using var t = new TestHost();
        using var log = new LogCapture();
        var canvas = UITree.Canvas(t.World, "Canvas").SceneObject;
        var dd = MakeDropdown<Dropdown>(canvas);
        dd.Template = null;
        UITree.Click(t, new(150, 115));
        Assert.False(dd.IsExpanded);
        // Single demands exactly one matching line, so a repeated warning fails as well.
        // "Dropdown" in the message is the scene object's name.
        Assert.Single(log.Lines, l => l.Level == EngineLogLevel.Warning && l.Message == "drop-down Dropdown has no template; the list does not open");
        Assert.Null(canvas.FindChild("Blocker"));
    }

    /// <summary>
    /// The panel has its own canvas on layer "2", with a background over the full 1280 x 720.
    /// Finding the second item and the blocker by raycast proves that both are sorted above that
    /// background, and the list's layer name is compared directly.
    /// </summary>
    [Fact]
    public void A_drop_down_inside_a_canvas_sorted_on_a_higher_layer_opens_its_list_and_blocker_on_that_layer()
    {
        using var t = new TestHost();
        var root = UITree.Canvas(t.World, "Canvas").SceneObject;
        var panel = UITree.Rect(root, "Panel", new(0.5f, 0.5f), Vector2.Zero, new(1280, 720)).SceneObject;
        var own = panel.AddComponent<Canvas>();
        own.OverrideSorting = true;
        own.SortingLayerName = "2";
        panel.AddComponent<GraphicRaycaster>();
        // the panel's full-size background would cover a list sorted on the root's layer
        UITree.Rect(panel, "Background", new(0.5f, 0.5f), Vector2.Zero, new(1280, 720)).SceneObject.AddComponent<Image>();
        var dd = MakeDropdown<StepDropdown>(panel);
        t.Host.RunFrame();
        UITree.Click(t, new(150, 115));
        Assert.True(dd.IsExpanded);
        Assert.Equal("2", dd.DropdownList!.GetComponent<Canvas>()!.SortingLayerName);
        Assert.Equal("Item 1: two", t.Host.Interface.Raycast(new(150, 175))!.SceneObject.Parent!.Name);
        Assert.Equal("Blocker", t.Host.Interface.Raycast(new(600, 600))!.SceneObject.Name);
    }
}

[Collection("Static")]
public class ControlCloneTests
{
    /// <summary>
    /// Sets up one control of each kind with chosen settings and with references to other objects
    /// in the panel, then clones the panel. The copy must keep the settings, and its references
    /// must point to its own objects instead of those of the source panel.
    /// </summary>
    [Fact]
    public void A_panel_of_controls_clones_through_their_contracts_with_references_into_the_copy_and_no_warning()
    {
        using var t = new TestHost();
        using var log = new LogCapture();
        var canvas = UITree.Canvas(t.World, "Canvas").SceneObject;
        var panel = ControlTests.At(canvas, "Panel", 0, 0, 600, 300).SceneObject;
        var dd = DropdownTests.MakeDropdown<Dropdown>(panel);
        dd.Value = 2;
        var field = InputFieldTests.MakeField(panel);
        field.Text = "hey";
        field.CharacterLimit = 5;
        var slider = ControlTests.At(panel, "Slider", 0, 200, 100, 20).SceneObject.AddComponent<Slider>();
        slider.FillRect = ControlTests.Fill(slider.SceneObject, "Fill");
        // The maximum goes first so that 4 is within the range when it is set.
        slider.MaxValue = 10;
        slider.Value = 4;
        var group = panel.AddComponent<ToggleGroup>();
        group.AllowSwitchOff = true;
        var toggle = ControlTests.At(panel, "Toggle", 200, 200, 20, 20).SceneObject.AddComponent<Toggle>();
        toggle.Group = group;
        var view = ControlTests.At(panel, "View", 300, 200, 100, 50).SceneObject.AddComponent<ScrollRect>();
        view.Content = UITree.Rect(view.SceneObject, "Content", new(0, 1), Vector2.Zero, new(100, 300));
        view.Content.SceneObject.AddComponent<GridLayoutGroup>().Constraint = GridConstraint.FixedRowCount;
        view.Content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        t.Host.RunFrame();

        var copy = panel.Clone(canvas)!;
        t.Host.RunFrame();
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("no copy contract"));
        var dd2 = copy.GetComponentInChildren<Dropdown>(true)!;
        Assert.Equal((2, "three", 3), (dd2.Value, dd2.CaptionText!.Value, dd2.Options.Count));
        // Two checks are needed: the template must differ from the source's, and it must also hang
        // under the copied drop-down.
        Assert.NotSame(dd.Template, dd2.Template);
        Assert.Same(dd2.SceneObject, dd2.Template!.SceneObject.Parent);
        var field2 = copy.GetComponentInChildren<InputField>()!;
        Assert.Equal(("hey", 5), (field2.Text, field2.CharacterLimit));
        Assert.Same(field2.SceneObject, field2.TextComponent!.SceneObject.Parent);
        var slider2 = copy.GetComponentInChildren<Slider>()!;
        Assert.Equal((4f, 10f), (slider2.Value, slider2.MaxValue));
        Assert.Same(slider2.SceneObject, slider2.FillRect!.SceneObject.Parent);
        var toggle2 = copy.GetComponentInChildren<Toggle>()!;
        // The group sits on the panel itself, so the copied toggle must refer to the group on the
        // copy's root.
        Assert.Same(copy.GetComponent<ToggleGroup>(), toggle2.Group);
        Assert.True(toggle2.Group!.AllowSwitchOff);
        var view2 = copy.GetComponentInChildren<ScrollRect>()!;
        Assert.Same(view2.SceneObject, view2.Content!.SceneObject.Parent);
        Assert.Equal(GridConstraint.FixedRowCount, view2.Content.SceneObject.GetComponent<GridLayoutGroup>()!.Constraint);
        // a scroll view without content, dragged and scrolled, does nothing and says nothing
        view2.Content = null;
        ((Engine.Input.ScriptedInput)t.Host.Input).Enqueue(s => { s.MousePosition = new(350, 225); s.WheelDelta = 2; });
        // The queued change reaches the controls only when frames run. Its point (350, 225) is the
        // middle of the 100 x 50 view placed at (300, 200).
        t.Host.RunFrames(2);
        Assert.Empty(log.Errors);
    }
}
