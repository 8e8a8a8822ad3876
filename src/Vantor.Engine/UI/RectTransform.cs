using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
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
/// bottom) is placed at the anchored position from the anchors' reference point. The object's transform
/// follows: its local x and y are the pivot's place in the parent rectangle, and its local scale and rotation
/// scale and turn the rectangle and its children about the pivot. An object under a canvas without a
/// rectangle transform passes its parent's rectangle on unchanged (keep such objects at rest).
/// </summary>
public sealed partial class RectTransform : Component
{
    [ThreadStatic] static int sDrivenDepth;

    internal Canvas? mCanvas;
    internal Vector2 mLastSize = new(float.NaN, float.NaN);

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

    protected override void OnWake()
    {
        Transform.mRect = this;
        Transform.Touch();
    }

    protected override void OnDestroyed()
    {
        if (Transform.mRect == this)
            Transform.mRect = null;
        Transform.Touch();
    }

    /// <summary>Width and height in the parent's units (before this object's scale).</summary>
    public Vector2 Size => RootCanvas is { } canvas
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
        if (!float.IsFinite(size))
        {
            EngineLog.Warning("rectangle " + Name + ": size " + size + " ignored");
            return;
        }
        var parent = ParentSize();
        var d = SizeDelta;
        if (axis == RectAxis.Horizontal)
            d.X = size - parent.X * (AnchorMax.X - AnchorMin.X);
        else
            d.Y = size - parent.Y * (AnchorMax.Y - AnchorMin.Y);
        SizeDelta = d;
    }

    /// <summary>Where the rectangle lands on the screen (pixels, top left origin); empty when it is under no screen-space canvas.</summary>
    public RectF ScreenRect
    {
        get
        {
            if (!TryResolve(out var frame, out var size) || frame.IsWorld)
                return default;
            return frame.ToScreenRect(-Pivot * size, size);
        }
    }

    /// <summary>Whether a screen point falls inside the rectangle as drawn on a screen-space canvas.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => TryResolve(out var frame, out var size) && Contains(frame, size, screen);

    internal bool Contains(in UIFrame frame, Vector2 size, Vector2 screen) =>
        frame.TryToLocal(screen, out var p) && ContainsLocal(p, size);

    internal bool ContainsLocal(Vector2 p, Vector2 size)
    {
        var min = -Pivot * size;
        return p.X >= min.X && p.Y >= min.Y && p.X < min.X + size.X && p.Y < min.Y + size.Y;
    }

    /// <summary>This object's size and frame given its parent's, as the interface pass resolves them top-down.</summary>
    internal (UIFrame frame, Vector2 size) ResolveUnder(in UIFrame parentFrame, Vector2 parentSize, Vector2 parentPivot)
    {
        var size = SizeDelta + (AnchorMax - AnchorMin) * parentSize;
        return (parentFrame.Child(ReferencePoint(parentSize, parentPivot) + AnchoredPosition, Transform), size);
    }

    /// <summary>Where the anchors put the pivot before the anchored position, in the parent's pivot-centred space.</summary>
    Vector2 ReferencePoint(Vector2 parentSize, Vector2 parentPivot) =>
        -parentPivot * parentSize + parentSize * (AnchorMin + (AnchorMax - AnchorMin) * Pivot);

    /// <summary>Walks up to the canvas: this object's frame and size, or false when no canvas is above.</summary>
    internal bool TryResolve(out UIFrame frame, out Vector2 size)
    {
        if (IsDestroyed)
        {
            frame = default;
            size = default;
            return false;
        }
        if (RootCanvas is { } canvas)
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

    /// <summary>The canvas on this object when it is a root canvas.</summary>
    Canvas? RootCanvas => mCanvas is { IsDestroyed: false } c && c.IsRootCanvas ? c : null;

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
        if (RootCanvas != null)
            return Vector2.Zero;
        return TryResolveParent(SceneObject.Parent, out _, out var size, out _) ? size : Vector2.Zero;
    }

    /// <summary>The transform's local position: the pivot's place in the parent rectangle, or driven for a root canvas.</summary>
    internal Vector3 LocalPositionOf(Vector3 stored)
    {
        if (TryDrivenPlacement(out var p, out _, out _))
            return p;
        if (ParentRect is { } parent)
        {
            var r = ReferencePoint(parent.Size, parent.Pivot) + AnchoredPosition;
            return new Vector3(r, stored.Z);
        }
        return stored;
    }

    internal void OnLocalPositionSet(Vector3 value)
    {
        if (RootCanvas is { RenderMode: not CanvasRenderMode.WorldSpace })
            return;
        if (ParentRect is { } parent)
            AnchoredPosition = new Vector2(value.X, value.Y) - ReferencePoint(parent.Size, parent.Pivot);
    }

    RectTransform? ParentRect => SceneObject.Parent?.Transform.mRect;

    /// <summary>Local position, rotation and scale of a screen-space root canvas, which the canvas decides.</summary>
    internal bool TryDrivenPlacement(out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        position = default;
        rotation = Quaternion.Identity;
        scale = Vector3.One;
        if (RootCanvas is not { RenderMode: not CanvasRenderMode.WorldSpace } canvas || sDrivenDepth > 4)
            return false;
        sDrivenDepth++;
        try
        {
            canvas.WorldPlacement(out position, out rotation, out scale);
            if (Transform.Parent is not { } parent)
                return true;
            if (Matrix4x4.Invert(parent.WorldMatrix, out var inv))
                position = Vector3.Transform(position, inv);
            rotation = Quaternion.Concatenate(rotation, Quaternion.Inverse(parent.Rotation));
            var ps = parent.LossyScale;
            scale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
            return true;
        }
        finally
        {
            sDrivenDepth--;
        }
    }

    static float Div(float a, float b) => b == 0 ? a : a / b;

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (RectTransform)source;
        AnchorMin = s.AnchorMin;
        AnchorMax = s.AnchorMax;
        Pivot = s.Pivot;
        AnchoredPosition = s.AnchoredPosition;
        SizeDelta = s.SizeDelta;
    }
}
