/*
 * Checks how rectangles are resolved to screen pixels from anchors, pivot, position, size delta
 * and scale, first alone, then inside a scaled parent, and last under a CanvasScaler. The tests
 * build a small tree with UITree and read ScreenRect straight away, with no frame run in between.
 */
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Tests.Support;
using Vantor.Engine.UI;

namespace Vantor.Engine.Tests.UI;

/// <summary>Layout resolution on the 1280x720 recording screen (y up in canvas units, top-left origin on screen).</summary>
public class RectTransformTests
{
    /// <summary>
    /// In "lower left, moved up right" the bottom edge is 20 above the screen's, so the top is at
    /// 720 - 20 - 50 = 650. In the stretched cases the size delta is added to the anchored span:
    /// 1280 - 20 = 1260 and 720 - 40 = 680.
    /// </summary>
    public static TheoryData<string, float[], float[], float[], float[], float[], float, float[]> Cases => new()
    {
        // name, anchorMin, anchorMax, pivot, anchored position, size delta, scale, expected screen x, y, w, h
        { "centred", [0.5f, 0.5f], [0.5f, 0.5f], [0.5f, 0.5f], [0, 0], [100, 50], 1, [590, 335, 100, 50] },
        { "lower left, moved up right", [0, 0], [0, 0], [0, 0], [10, 20], [100, 50], 1, [10, 650, 100, 50] },
        { "upper right, pulled in", [1, 1], [1, 1], [1, 1], [-5, -5], [100, 50], 1, [1175, 5, 100, 50] },
        { "stretched with margins", [0, 0], [1, 1], [0.5f, 0.5f], [0, 0], [-20, -40], 1, [10, 20, 1260, 680] },
        { "stretched across the middle", [0, 0.5f], [1, 0.5f], [0.5f, 0.5f], [0, 0], [0, 30], 1, [0, 345, 1280, 30] },
        { "pivot off the anchor", [0.5f, 0.5f], [0.5f, 0.5f], [0, 1], [0, 0], [100, 50], 1, [640, 360, 100, 50] },
        { "scaled about the centre", [0.5f, 0.5f], [0.5f, 0.5f], [0.5f, 0.5f], [0, 0], [100, 50], 2, [540, 310, 200, 100] },
        { "scaled about the lower left", [0, 0], [0, 0], [0, 0], [0, 0], [100, 50], 2, [0, 620, 200, 100] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Rectangles_resolve_from_anchors_pivot_position_size_and_scale(
        string name, float[] min, float[] max, float[] pivot, float[] pos, float[] size, float scale, float[] expected)
    {
        using var t = new TestHost();
        var canvas = UITree.Canvas(t.World, "Canvas");
        var rt = UITree.Rect(canvas.SceneObject, name, V(min), V(pos), V(size), V(pivot));
        // The helper takes a single anchor for both ends, so a stretched case gets its upper
        // anchor afterwards.
        rt.AnchorMax = V(max);
        rt.LocalScale = new Vector3(scale, scale, 1);
        Assert.Equal(new RectF(expected[0], expected[1], expected[2], expected[3]), rt.ScreenRect);
    }

    /// <summary>
    /// The parent is 200 x 100 units at half scale, so it covers 100 x 50 pixels; Size stays in
    /// unscaled units while ScreenRect includes the scale.
    /// </summary>
    [Fact]
    public void Children_resolve_inside_their_scaled_parent_and_size_changes_keep_the_anchors()
    {
        using var t = new TestHost();
        var canvas = UITree.Canvas(t.World, "Canvas");
        var parent = UITree.Rect(canvas.SceneObject, "Parent", new(0.5f, 0.5f), Vector2.Zero, new(200, 100));
        parent.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var fill = UITree.Rect(parent.SceneObject, "Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(0.5f, 0.5f));
        fill.AnchorMax = Vector2.One;
        var dot = UITree.Rect(parent.SceneObject, "Dot", new(0.5f, 0.5f), new(100, 0), new(10, 10));
        // an object without a rectangle passes its parent's on
        var plain = new Engine.Scene.SceneObject(t.World, "Plain");
        plain.SetParent(parent.SceneObject, false);
        var inPlain = UITree.Rect(plain, "InPlain", Vector2.One, Vector2.Zero, new(20, 20));

        Assert.Equal(new RectF(590, 335, 100, 50), parent.ScreenRect);
        Assert.Equal(new RectF(590, 335, 100, 50), fill.ScreenRect);
        Assert.Equal(new Vector2(200, 100), fill.Size);
        // The offset of 100 becomes 50 pixels, so the centre is at 640 + 50 = 690 and a 5 pixel
        // square starts at 687.5.
        Assert.Equal(new RectF(687.5f, 357.5f, 5, 5), dot.ScreenRect);
        // Anchored to the upper-right corner of the grandparent's rectangle at x 690, with 20
        // units halved to 10 pixels: 690 - 10 = 680.
        Assert.Equal(new RectF(680, 335, 10, 10), inPlain.ScreenRect);
        // Rect is local and unscaled, measured from the pivot, which is the middle here.
        Assert.Equal(new RectF(-5, -5, 10, 10), dot.Rect);

        fill.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 60);
        // The anchors span the parent's 200 units, so a width of 60 needs a size delta of 60 - 200
        // = -140; the height is untouched.
        Assert.Equal((new Vector2(60, 100), new Vector2(-140, 0)), (fill.Size, fill.SizeDelta));
        Assert.Equal(new Vector2(1280, 720), RectTransform.Of(canvas.SceneObject).SizeDelta);

        var loose = RectTransform.Of(t.Make("NoCanvas"));
        // With no canvas above it the rectangle is empty and contains no point, not even the
        // screen's centre.
        Assert.Equal(default, loose.ScreenRect);
        Assert.False(loose.ContainsScreenPoint(new Vector2(640, 360)));
    }

    /// <summary>
    /// The width and height ratios at 1280 x 1024 are 1 and 1.4222; Expand takes the smaller and
    /// Shrink the larger. At 2560 x 720 they are 2 and 1: a match of 0.5 gives the root of 2, and a
    /// match of 1 follows the height alone.
    /// </summary>
    [Theory]
    [InlineData(640, 360, ScreenMatchMode.Expand, 0f, 0.5f)]
    [InlineData(1280, 1024, ScreenMatchMode.Expand, 0f, 1f)]
    [InlineData(1280, 1024, ScreenMatchMode.Shrink, 0f, 1.4222222f)]
    [InlineData(2560, 720, ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1.4142135f)]
    [InlineData(2560, 720, ScreenMatchMode.MatchWidthOrHeight, 1f, 1f)]
    public void The_scaler_fits_the_1280x720_reference_to_the_screen(int w, int h, ScreenMatchMode mode, float match, float factor)
    {
        using var t = new TestHost();
        var rec = (RecordingBackend)t.Host.Renderer;
        (rec.ScreenWidth, rec.ScreenHeight) = (w, h);
        var canvas = UITree.Canvas(t.World, "Canvas");
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.MatchMode = mode;
        scaler.MatchWidthOrHeight = match;
        Assert.Equal(factor, canvas.ScaleFactor, 5);
        // The canvas measures the screen in its own units, so 640 x 360 at a factor of 0.5 is 1280
        // x 720 again.
        Assert.Equal(new Vector2(w, h) / factor, RectTransform.Of(canvas.SceneObject).Size);

        var corner = UITree.Rect(canvas.SceneObject, "Corner", Vector2.Zero, new(10, 20), new(100, 50));
        var r = corner.ScreenRect;
        Assert.Equal(10 * factor, r.X, 3);
        // The top edge is 20 + 50 = 70 units above the bottom of the screen; at a factor of 0.5
        // that is 360 - 35 = 325.
        Assert.Equal(h - 70 * factor, r.Y, 3);
        Assert.Equal(100 * factor, r.Width, 3);
    }

    static Vector2 V(float[] a) => new(a[0], a[1]);
}
