using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Scene;

namespace Vantor.Engine.UI;

/// <summary>Space kept free inside a rectangle, in canvas units.</summary>
public readonly record struct RectPadding(float Left, float Right, float Top, float Bottom)
{
    public float Horizontal => Left + Right;

    public float Vertical => Top + Bottom;
}

/// <summary>Something whose rectangle size follows its content: a layout group, a text.</summary>
public interface ILayoutElement
{
    /// <summary>The smallest size the content needs, in canvas units.</summary>
    Vector2 MinSize { get; }

    /// <summary>The size the content would like, in canvas units.</summary>
    Vector2 PreferredSize { get; }
}

/// <summary>
/// Places the active children of its object (those with a rectangle) inside its rectangle less
/// <see cref="Padding"/>, the block of children put by <see cref="ChildAlignment"/>. Each placed child is
/// anchored at its parent's top-left corner. Rebuilds happen once per frame before drawing, through the host's
/// <see cref="LayoutRebuilder"/>: when a setting changes, when the children (their number, order, activity or
/// size) changed, and when the group's own size changed (<see cref="OnRectSizeChanged"/>).
/// </summary>
public abstract class LayoutGroup : Behaviour, IRectSizeChangedHandler, ILayoutElement
{
    readonly List<RectTransform> mChildren = [];
    RectPadding mPadding;
    TextAnchor mChildAlignment = TextAnchor.UpperLeft;
    internal int mChildrenSignature;
    bool mWarned;

    public RectPadding Padding
    {
        get => mPadding;
        set => Set(ref mPadding, value);
    }

    public TextAnchor ChildAlignment
    {
        get => mChildAlignment;
        set => Set(ref mChildAlignment, Enum.IsDefined(value) ? value : TextAnchor.UpperLeft);
    }

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    /// <summary>The children placed at the last gathering: active, with a rectangle, in sibling order.</summary>
    protected IReadOnlyList<RectTransform> RectChildren => mChildren;

    public Vector2 MinSize => PreferredSize;

    public Vector2 PreferredSize
    {
        get
        {
            GatherChildren();
            var p = ComputePreferredSize();
            return new Vector2(MathF.Max(0, p.X), MathF.Max(0, p.Y));
        }
    }

    /// <summary>Whether a layout group sits on the parent object (then that group's rebuild places this one too).</summary>
    protected bool IsUnderLayoutGroup => SceneObject.Parent?.GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true };

    protected override void OnWake() => RectTransform.Of(SceneObject);

    protected override void OnEnable()
    {
        Host.Interface.Layout.Register(this);
        SetDirty();
    }

    protected override void OnDisable()
    {
        Host.Interface.Layout.Unregister(this);
        if (SceneObject.Parent?.GetComponent<RectTransform>() is { } parent)
            LayoutRebuilder.MarkLayoutForRebuild(parent);
    }

    /// <summary>
    /// The rectangle's size changed. By default the group asks for a rebuild only when no layout group sits on
    /// the parent (that one places this group anyway); a subclass may ask in any case.
    /// </summary>
    public virtual void OnRectSizeChanged()
    {
        if (!IsUnderLayoutGroup)
            SetDirty();
    }

    /// <summary>Asks for a rebuild before the next drawing.</summary>
    protected void SetDirty()
    {
        if (IsActiveAndEnabled)
            Host.Interface.Layout.Mark(RectTransform);
    }

    protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        SetDirty();
    }

    /// <summary>Sizes this group gives its children before any of them is laid out (a grid gives its cell size).</summary>
    protected internal virtual void SetChildSizes()
    {
    }

    /// <summary>Puts every child in place.</summary>
    protected internal abstract void PlaceChildren();

    /// <summary>The size the children need with padding and spacing, from their sizes as they stand.</summary>
    protected abstract Vector2 ComputePreferredSize();

    internal void GatherChildren()
    {
        mChildren.Clear();
        foreach (var child in SceneObject.Children)
        {
            if (!child.ActiveSelf || child.IsDestroyed || child.Transform.mRect is not { } rt)
                continue;
            mChildren.Add(rt);
        }
    }

    /// <summary>A cheap fingerprint of the children's number, order and sizes; a change asks for a rebuild.</summary>
    internal int ChildrenSignature()
    {
        var h = new HashCode();
        foreach (var child in SceneObject.Children)
        {
            if (!child.ActiveSelf || child.IsDestroyed || child.Transform.mRect is not { } rt)
                continue;
            h.Add(child.InstanceId);
            h.Add(rt.SizeDelta);
        }
        return h.ToHashCode();
    }

    /// <summary>A child's size for layout: its size delta, with what is not a number or below 0 taken as 0.</summary>
    protected static Vector2 SizeOf(RectTransform child)
    {
        var d = child.SizeDelta;
        return new Vector2(float.IsFinite(d.X) ? MathF.Max(0, d.X) : 0, float.IsFinite(d.Y) ? MathF.Max(0, d.Y) : 0);
    }

    /// <summary>Places a child of the given size with its top-left corner <paramref name="x"/> right of and <paramref name="y"/> below the rectangle's top-left corner.</summary>
    protected static void SetChild(RectTransform child, float x, float y, Vector2 size)
    {
        child.AnchorMin = new Vector2(0, 1);
        child.AnchorMax = new Vector2(0, 1);
        child.SizeDelta = size;
        var pivot = child.Pivot;
        child.AnchoredPosition = new Vector2(x + pivot.X * size.X, -y - (1 - pivot.Y) * size.Y);
    }

    /// <summary>0, 0.5 or 1 along an axis by <see cref="ChildAlignment"/>: left/upper 0, centre/middle 0.5, right/lower 1.</summary>
    protected float Alignment(RectAxis axis) =>
        axis == RectAxis.Horizontal ? (int)mChildAlignment % 3 * 0.5f : (int)mChildAlignment / 3 * 0.5f;

    /// <summary>Where the block of children starts along an axis: the padding, plus the alignment's share of the room left.</summary>
    protected float StartOffset(RectAxis axis, float required)
    {
        var size = RectTransform.Rect;
        float available = axis == RectAxis.Horizontal ? size.Width : size.Height;
        float pad = axis == RectAxis.Horizontal ? mPadding.Horizontal : mPadding.Vertical;
        float start = axis == RectAxis.Horizontal ? mPadding.Left : mPadding.Top;
        float surplus = available - required - pad;
        return start + (float.IsFinite(surplus) ? surplus : 0) * Alignment(axis);
    }

    /// <summary>One warning per group for settings it cannot lay out as given.</summary>
    protected void WarnOnce(string what)
    {
        if (mWarned)
            return;
        mWarned = true;
        EngineLog.Warning("layout group " + SceneObject.Name + ": " + what);
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (LayoutGroup)source;
        mPadding = s.mPadding;
        mChildAlignment = s.mChildAlignment;
    }
}
