using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Scene;

namespace Vantor.Engine.UI;

/// <summary>Axis of a rectangle, for size changes along one direction.</summary>
public enum RectAxis
{
    Horizontal = 0,
    Vertical = 1,
}

/// <summary>
/// The rectangle layout of an interface object, relative to its parent's rectangle, in canvas units with y up.
/// Anchors are fractions of the parent's rectangle (0,0 lower left, 1,1 upper right); the size is the size
/// delta plus the part of the parent spanned by the anchors; the pivot (fractions from the left and the
/// bottom) is placed at the anchored position from the anchors' reference point. The local scale is the
/// object's <see cref="Transform.LocalScale"/> and scales the rectangle and its children about the pivot.
/// An object under a canvas without a rectangle transform passes its parent's rectangle on unchanged.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100, 100);

    public Vector3 LocalScale
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }

    /// <summary>The rectangle transform of this object, added when there is none.</summary>
    public static RectTransform Of(SceneObject obj) => obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();

    /// <summary>Width and height in the parent's units (before this object's scale).</summary>
    public Vector2 Size => GetComponent<Canvas>() is { IsRootCanvas: true } canvas
        ? canvas.ResolveRoot().size
        : SizeDelta + (AnchorMax - AnchorMin) * ParentSize();

    /// <summary>The rectangle in its own space: x and y are the lower-left corner relative to the pivot.</summary>
    public RectF Rect
    {
        get
        {
            var size = Size;
            var min = -Pivot * size;
            return new RectF(min.X, min.Y, size.X, size.Y);
        }
    }

    /// <summary>Sets the width or height, keeping the anchors (the size delta takes the difference).</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parent = ParentSize();
        var d = SizeDelta;
        if (axis == RectAxis.Horizontal)
            d.X = size - parent.X * (AnchorMax.X - AnchorMin.X);
        else
            d.Y = size - parent.Y * (AnchorMax.Y - AnchorMin.Y);
        SizeDelta = d;
    }

    /// <summary>Where the rectangle lands on the screen (pixels, top left origin); empty when it is under no canvas.</summary>
    public RectF ScreenRect
    {
        get
        {
            if (!TryResolve(out var frame, out var size))
                return default;
            return frame.ToScreenRect(-Pivot * size, size);
        }
    }

    /// <summary>Whether a screen point falls inside the rectangle as drawn.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => TryResolve(out var frame, out var size) && Contains(frame, size, screen);

    internal bool Contains(in UIFrame frame, Vector2 size, Vector2 screen)
    {
        var p = frame.ToLocal(screen);
        var min = -Pivot * size;
        // a negative scale mirrors the rectangle; its local bounds stay the same
        return frame.Scale.X != 0 && frame.Scale.Y != 0 && p.X >= min.X && p.Y >= min.Y && p.X < min.X + size.X && p.Y < min.Y + size.Y;
    }

    /// <summary>This object's size and frame given its parent's, as the interface pass resolves them top-down.</summary>
    internal (UIFrame frame, Vector2 size) ResolveUnder(in UIFrame parentFrame, Vector2 parentSize, Vector2 parentPivot)
    {
        var size = SizeDelta + (AnchorMax - AnchorMin) * parentSize;
        var parentMin = -parentPivot * parentSize;
        var reference = parentMin + parentSize * (AnchorMin + (AnchorMax - AnchorMin) * Pivot);
        var scale = Transform.LocalScale;
        return (parentFrame.Child(reference + AnchoredPosition, new Vector2(scale.X, scale.Y)), size);
    }

    /// <summary>Walks up to the canvas: this object's frame and size, or false when no canvas is above.</summary>
    internal bool TryResolve(out UIFrame frame, out Vector2 size)
    {
        if (IsDestroyed)
        {
            frame = default;
            size = default;
            return false;
        }
        if (GetComponent<Canvas>() is { IsRootCanvas: true } canvas)
        {
            (frame, size) = canvas.ResolveRoot();
            return true;
        }
        if (!TryResolveParent(SceneObject.Parent, out var pf, out var ps, out var pp))
        {
            frame = default;
            size = default;
            return false;
        }
        (frame, size) = ResolveUnder(pf, ps, pp);
        return true;
    }

    static bool TryResolveParent(SceneObject? parent, out UIFrame frame, out Vector2 size, out Vector2 pivot)
    {
        for (var o = parent; o != null; o = o.Parent)
        {
            if (o.GetComponent<RectTransform>() is { } rt)
            {
                pivot = rt.Pivot;
                return rt.TryResolve(out frame, out size);
            }
        }
        frame = default;
        size = default;
        pivot = default;
        return false;
    }

    Vector2 ParentSize()
    {
        if (GetComponent<Canvas>() is { IsRootCanvas: true })
            return Vector2.Zero;
        return TryResolveParent(SceneObject.Parent, out _, out var size, out _) ? size : Vector2.Zero;
    }
}
