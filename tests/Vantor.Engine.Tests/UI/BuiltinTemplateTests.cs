/*
 * Builds the loading screen and the message box from their templates and checks the child
 * positions that callers rely on, then feeds a separate resource folder with faulty templates.
 * Each test makes its own host and log capture; the first two place the template under a
 * full-screen layer and fail on any log entry other than Debug or Info. Children are picked by
 * index, so a reordered template fails here even if it looks the same. The last test reads the
 * exact wording of errors and warnings.
 */
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Resources;
using Vantor.Engine.Scene;
using Vantor.Engine.Tests.Support;
using Vantor.Engine.UI;

namespace Vantor.Engine.Tests.UI;

/// <summary>The shipped "GUI/Loading" and "GUI/MessageBox" templates, made under a stretched interface layer.</summary>
[Collection("Static")]
public class BuiltinTemplateTests
{
    /// <summary>
    /// Makes a layer that fills the canvas: the lower anchor stays at (0, 0), the upper is moved to
    /// (1, 1), and the zero size adds nothing to the span between them.
    /// </summary>
    static SceneObject Layer(TestHost t)
    {
        var canvas = UITree.Canvas(t.World, "UIRoot");
        var layer = UITree.Rect(canvas.SceneObject, "UILayer0", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(0.5f, 0.5f));
        layer.AnchorMax = Vector2.One;
        return layer.SceneObject;
    }

    /// <summary>
    /// Fails the test when the child is missing or has no such component, since null is not of type
    /// T. A derived component type is accepted.
    /// </summary>
    static T Child<T>(SceneObject parent, int index) where T : class =>
        Assert.IsType<T>(parent.GetChild(index)?.GetComponent<T>(), exactMatch: false);

    [Fact]
    public void Loading_has_its_picked_children_in_order_and_the_ball_rides_on_the_bar_end()
    {
        using var log = new LogCapture();
        using var t = new TestHost();
        var layer = Layer(t);
        var loading = t.Host.Builtin.Instantiate("GUI/Loading", layer);

        Assert.NotNull(loading);
        Assert.Same(layer, loading!.Parent);
        // The number of children and their indexes form the contract: 8 is the bar and 9 the ball
        // that is moved along with it.
        Assert.Equal(10, loading.ChildCount);
        Child<Image>(loading, 0);
        Child<Text>(loading, 1);
        Child<Text>(loading, 2);
        var bar = Child<Image>(loading, 8).RectTransform;
        var ball = Child<Image>(loading, 9).RectTransform;
        Assert.Equal(new Vector2(1280, 720), RectTransform.Of(loading).Size);

        float width = RectTransform.Of(layer).Size.X;
        // The layer is 1280 wide, so a quarter gives 320 for both the bar's width and the ball's
        // position.
        bar.SetSizeWithCurrentAnchors(RectAxis.Horizontal, width * 0.25f);
        ball.AnchoredPosition = new Vector2(width * 0.25f, 0);
        var b = bar.ScreenRect;
        var o = ball.ScreenRect;
        Assert.Equal((0f, 320f), (b.X, b.Width));
        // The ball's centre must lie on the middle of the bar's right edge, at x = 0 + 320. This
        // holds only while the bar grows from its left end and the ball is anchored at that same
        // end.
        Assert.Equal((b.X + b.Width, b.Y + b.Height / 2), (o.X + o.Width / 2, o.Y + o.Height / 2));
        Assert.DoesNotContain(log.Lines, l => l.Level != EngineLogLevel.Debug && l.Level != EngineLogLevel.Info);
    }

    [Fact]
    public void MessageBox_has_title_message_button_group_and_single_button_each_labelled_by_child_0()
    {
        using var log = new LogCapture();
        using var t = new TestHost();
        var layer = Layer(t);
        var clicks = new List<string>();
        // This button covers the whole screen and is made before the box, so a click that got
        // through the box would add "below" to the list.
        var below = UITree.Image(layer, "Below", new(0.5f, 0.5f), Vector2.Zero, new(1280, 720), Color.Green).SceneObject.AddComponent<Button>();
        below.OnClick.AddListener(() => clicks.Add("below"));
        var box = t.Host.Builtin.Instantiate("GUI/MessageBox", layer)!;

        Child<Text>(box, 1);
        Child<Text>(box, 2);
        var group = box.GetChild(3)!;
        var left = Child<Button>(group, 0);
        var right = Child<Button>(group, 1);
        var single = Child<Button>(box, 4);
        foreach (var button in new[] { left, right, single })
            Child<Text>(button.SceneObject, 0);

        left.OnClick.AddListener(() => clicks.Add("left"));
        right.OnClick.AddListener(() => clicks.Add("right"));
        UITree.Click(t, Centre(left));
        UITree.Click(t, Centre(right));
        UITree.Click(t, new Vector2(20, 20));   // on the shade: the box is modal
        Assert.Equal(["left", "right"], clicks);
        Assert.DoesNotContain(log.Lines, l => l.Level != EngineLogLevel.Debug && l.Level != EngineLogLevel.Info);

        // a second copy reads the kept tree and is a separate object
        var again = t.Host.Builtin.Instantiate("GUI/MessageBox", layer)!;
        Assert.NotSame(box, again);
        Assert.Equal(5, again.ChildCount);
    }

    [Fact]
    public void Missing_malformed_and_unknown_parts_are_reported_and_answer_null_or_are_skipped()
    {
        using var log = new LogCapture();
        using var t = new TestHost();
        var folder = Path.Combine(t.Folder, "builtin");
        Directory.CreateDirectory(Path.Combine(folder, "GUI"));
        // The second line is indented by three spaces, and the expected error names that line as
        // "GUI/Broken:2".
        File.WriteAllText(Path.Combine(folder, "GUI", "Broken.vobj"), "object A\n   badly = indented\n");
        File.WriteAllText(Path.Combine(folder, "GUI", "Two.vobj"), "object A\nobject B\n");
        // Holds an unknown component, an unknown property and a value of the wrong kind, followed
        // by a valid text. The faults must not stop the rest from being read.
        File.WriteAllText(Path.Combine(folder, "GUI", "Odd.vobj"),
            "object A\n  component Wobbler\n  component Image\n    colour = [1, 0, 0]\n    raycastTarget = 3\n  component Text\n    text = \"kept\"\n");
        var builtin = new BuiltinResources(folder);

        Assert.Null(builtin.Instantiate("GUI/Nothing"));
        Assert.Null(builtin.Instantiate("GUI/Broken"));
        Assert.Null(builtin.Instantiate("GUI/Two"));
        // A name that climbs out of the template folder is answered with null, like the three
        // failures above.
        Assert.Null(builtin.Instantiate("../outside"));
        var odd = builtin.Instantiate("GUI/Odd", null, null)!;
        // The value 3 cannot be read for this property, so it stays true; the text after the
        // faults is still applied.
        Assert.True(odd.GetComponent<Image>()!.RaycastTarget);
        Assert.Equal("kept", odd.GetComponent<Text>()!.Value);

        var errors = log.Errors.ToList();
        Assert.Contains("built-in template GUI/Nothing not found", errors);
        // Just the start is compared, leaving the parser's own explanation after the line number
        // free to change.
        Assert.Contains(errors, e => e.StartsWith("built-in template GUI/Broken is malformed: GUI/Broken:2"));
        Assert.Contains("built-in template GUI/Two has 2 root objects, not one", errors);
        var warnings = log.Lines.Where(l => l.Level == EngineLogLevel.Warning).Select(l => l.Message).ToList();
        Assert.Contains("template object A: unknown component Wobbler skipped", warnings);
        Assert.Contains("template object A: Image has no property colour", warnings);
        Assert.Contains("template object A: Image raycastTarget = 3 cannot be read", warnings);
    }

    /// <summary>
    /// Gives the middle of a component's rectangle in screen pixels, the form in which the click
    /// helper takes its points.
    /// </summary>
    static Vector2 Centre(Component c)
    {
        var r = RectTransform.Of(c.SceneObject).ScreenRect;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }
}
