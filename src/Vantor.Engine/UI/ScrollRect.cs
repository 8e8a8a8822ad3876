using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Scene;

namespace Vantor.Engine.UI;

/// <summary>What keeps a scroll view's content in view; the numbers are the ones layout files store.</summary>
public enum ScrollMovement
{
    /// <summary>The content may leave the view.</summary>
    Unrestricted = 0,

    /// <summary>The content may be pulled beyond its edges (with growing resistance) and springs back.</summary>
    Elastic = 1,

    /// <summary>The content stops at its edges.</summary>
    Clamped = 2,
}

/// <summary>
/// A view onto <see cref="Content"/> through <see cref="Viewport"/> (or its own rectangle), moved by dragging
/// along the axes switched on, by the wheel, and after a drag by inertia (the velocity falls by
/// <see cref="DecelerationRate"/> per second) and, when elastic, by the spring back within about
/// <see cref="Elasticity"/> seconds. Linked scrollbars follow the position and move it.
/// Subclasses extend it at its hooks, in this order: created (<see cref="OnWake"/>), enabled
/// (<see cref="OnEnable"/>), potential-drag start, begin drag, end drag, drag, <see cref="StopMovement"/>,
/// <see cref="SetContentAnchoredPosition"/> (the single place where drag, inertia and the spring back move the
/// content) and after all updates (<see cref="OnLateFrame"/>, where inertia and the spring back run).
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IEndDragHandler, IDragHandler, IScrollHandler
{
    /// <summary>Speeds below this (units per second) count as standing still.</summary>
    const float kRestSpeed = 1f;

    /// <summary>A spring back this close to its end (canvas units) lands on it.</summary>
    const float kRestDistance = 0.01f;

    RectTransform? mContent;
    RectTransform? mViewport;
    Scrollbar? mHorizontalBar;
    Scrollbar? mVerticalBar;
    Vector2 mVelocity;
    bool mDragging;
    Vector2 mPointerStart;
    Vector2 mContentStart;
    RectF mView;
    RectF mContentBounds;
    RectF mPrevView;
    RectF mPrevContent;
    Vector2 mPrevPosition;
    bool mHasPrev;
    bool mUpdatingBars;
    readonly Action<float> mOnHorizontalBar;
    readonly Action<float> mOnVerticalBar;

    public ScrollRect()
    {
        mOnHorizontalBar = v => { if (!mUpdatingBars) SetNormalizedPosition(v, 0); };
        mOnVerticalBar = v => { if (!mUpdatingBars) SetNormalizedPosition(v, 1); };
    }

    public RectTransform? Content
    {
        get => mContent;
        set => mContent = value;
    }

    /// <summary>The rectangle the content is seen through; null: this object's own rectangle.</summary>
    public RectTransform? Viewport
    {
        get => mViewport;
        set => mViewport = value;
    }

    /// <summary>The viewport when set, else this object's rectangle.</summary>
    public RectTransform ViewRect => mViewport is { IsDestroyed: false } v ? v : RectTransform.Of(SceneObject);

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public ScrollMovement MovementType { get; set; } = ScrollMovement.Elastic;

    /// <summary>Seconds the spring back takes roughly.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the velocity left after one second of inertia.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units the content moves per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 20f;

    /// <summary>Content units per second; zero while nothing moves.</summary>
    public Vector2 Velocity
    {
        get => mVelocity;
        set => mVelocity = float.IsFinite(value.X) && float.IsFinite(value.Y) ? value : Vector2.Zero;
    }

    /// <summary>Raised with the normalised position whenever the content or either rectangle moved or changed size.</summary>
    public ValueEvent<Vector2> OnValueChanged { get; } = new();

    public bool IsDragging => mDragging;

    public Scrollbar? HorizontalScrollbar
    {
        get => mHorizontalBar;
        set => Link(ref mHorizontalBar, value, mOnHorizontalBar);
    }

    public Scrollbar? VerticalScrollbar
    {
        get => mVerticalBar;
        set => Link(ref mVerticalBar, value, mOnVerticalBar);
    }

    void Link(ref Scrollbar? field, Scrollbar? value, Action<float> listener)
    {
        field?.OnValueChanged.RemoveListener(listener);
        field = value;
        if (IsActiveAndEnabled)
            value?.OnValueChanged.AddListener(listener);
    }

    /// <summary>0 shows the left end, 1 the right end.</summary>
    public float HorizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    /// <summary>0 shows the bottom, 1 the top.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    /// <summary>Both normalised positions.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    protected override void OnWake() => RectTransform.Of(SceneObject);

    protected override void OnEnable()
    {
        mHorizontalBar?.OnValueChanged.AddListener(mOnHorizontalBar);
        mVerticalBar?.OnValueChanged.AddListener(mOnVerticalBar);
    }

    protected override void OnDisable()
    {
        mHorizontalBar?.OnValueChanged.RemoveListener(mOnHorizontalBar);
        mVerticalBar?.OnValueChanged.RemoveListener(mOnVerticalBar);
        mDragging = false;
        mVelocity = Vector2.Zero;
    }

    public virtual void OnInitializePotentialDrag(PointerEventData e)
    {
        if (e.Button != Input.MouseButton.Left)
            return;
        mVelocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData e)
    {
        if (e.Button != Input.MouseButton.Left || !IsActiveAndEnabled || mContent is not { IsDestroyed: false } content)
            return;
        UpdateBounds();
        if (!ViewRect.ScreenPointToLocal(e.Position, e.PressEventCamera, out mPointerStart))
            return;
        mContentStart = content.AnchoredPosition;
        mDragging = true;
    }

    public virtual void OnEndDrag(PointerEventData e)
    {
        if (e.Button != Input.MouseButton.Left)
            return;
        mDragging = false;
    }

    public virtual void OnDrag(PointerEventData e)
    {
        if (!mDragging || e.Button != Input.MouseButton.Left || !IsActiveAndEnabled || mContent is not { IsDestroyed: false } content)
            return;
        if (!ViewRect.ScreenPointToLocal(e.Position, e.PressEventCamera, out var cursor))
            return;
        UpdateBounds();
        var position = mContentStart + (cursor - mPointerStart);
        var offset = CalculateOffset(position - content.AnchoredPosition);
        position += offset;
        if (MovementType == ScrollMovement.Elastic)
        {
            if (offset.X != 0)
                position.X -= RubberDelta(offset.X, mView.Width);
            if (offset.Y != 0)
                position.Y -= RubberDelta(offset.Y, mView.Height);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnScroll(PointerEventData e)
    {
        if (!IsActiveAndEnabled || mContent is not { IsDestroyed: false } content)
            return;
        UpdateBounds();
        var delta = e.ScrollDelta;
        // the wheel turned away from the user shows what lies above
        delta.Y = -delta.Y;
        if (Vertical && !Horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y))
                delta.Y = delta.X;
            delta.X = 0;
        }
        if (Horizontal && !Vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X))
                delta.X = delta.Y;
            delta.Y = 0;
        }
        var position = content.AnchoredPosition + delta * ScrollSensitivity;
        if (MovementType == ScrollMovement.Clamped)
            position += CalculateOffset(position - content.AnchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    /// <summary>Stops inertia and the spring back where the content is.</summary>
    public virtual void StopMovement() => mVelocity = Vector2.Zero;

    /// <summary>Moves the content (along the axes switched on); every move by drag, inertia and spring back comes here.</summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (mContent is not { IsDestroyed: false } content)
            return;
        var current = content.AnchoredPosition;
        if (!Horizontal)
            position.X = current.X;
        if (!Vertical)
            position.Y = current.Y;
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || position == current)
            return;
        content.AnchoredPosition = position;
        UpdateBounds();
    }

    /// <summary>After all updates: inertia, the spring back, the velocity of a drag, the scrollbars and the change event.</summary>
    protected override void OnLateFrame()
    {
        if (mContent is not { IsDestroyed: false } content)
            return;
        if (Host.Interface.Layout.HasPending)
            Host.Interface.Layout.RunPending();
        UpdateBounds();
        float dt = Host.Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!mDragging && dt > 0 && (offset != Vector2.Zero || mVelocity != Vector2.Zero))
        {
            var position = content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float speed = axis == 0 ? mVelocity.X : mVelocity.Y;
                float pos = axis == 0 ? position.X : position.Y;
                if (MovementType == ScrollMovement.Elastic && off != 0)
                {
                    float target = pos + off;
                    pos = SmoothDamp(pos, target, ref speed, MathF.Max(Elasticity, 1e-4f), dt);
                    if (MathF.Abs(speed) < kRestSpeed)
                        speed = 0;
                    // the spring only nears its end: close enough, it lands there and the view comes to rest
                    if (MathF.Abs(target - pos) < kRestDistance)
                    {
                        pos = target;
                        speed = 0;
                    }
                }
                else if (Inertia)
                {
                    speed *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
                    if (MathF.Abs(speed) < kRestSpeed)
                        speed = 0;
                    pos += speed * dt;
                }
                else
                    speed = 0;
                if (axis == 0)
                {
                    position.X = pos;
                    mVelocity.X = speed;
                }
                else
                {
                    position.Y = pos;
                    mVelocity.Y = speed;
                }
            }
            if (MovementType == ScrollMovement.Clamped)
                position += CalculateOffset(position - content.AnchoredPosition);
            SetContentAnchoredPosition(position);
        }
        if (mDragging && Inertia && dt > 0)
        {
            var v = (content.AnchoredPosition - mPrevPosition) / dt;
            mVelocity = Vector2.Lerp(mVelocity, v, MathF.Min(1f, dt * 10));
        }
        if (!Horizontal)
            mVelocity.X = 0;
        if (!Vertical)
            mVelocity.Y = 0;
        if (!mHasPrev || mView != mPrevView || mContentBounds != mPrevContent || content.AnchoredPosition != mPrevPosition)
        {
            UpdateScrollbars(offset);
            OnValueChanged.Invoke(NormalizedPosition);
            mPrevView = mView;
            mPrevContent = mContentBounds;
            mPrevPosition = content.AnchoredPosition;
            mHasPrev = true;
        }
    }

    void UpdateScrollbars(Vector2 offset)
    {
        mUpdatingBars = true;
        try
        {
            if (mHorizontalBar is { IsDestroyed: false } h)
            {
                h.Size = mContentBounds.Width > 0 ? Math.Clamp((mView.Width - MathF.Abs(offset.X)) / mContentBounds.Width, 0f, 1f) : 1f;
                h.Value = HorizontalNormalizedPosition;
            }
            if (mVerticalBar is { IsDestroyed: false } v)
            {
                v.Size = mContentBounds.Height > 0 ? Math.Clamp((mView.Height - MathF.Abs(offset.Y)) / mContentBounds.Height, 0f, 1f) : 1f;
                v.Value = VerticalNormalizedPosition;
            }
        }
        finally
        {
            mUpdatingBars = false;
        }
    }

    /// <summary>The position along an axis (0 horizontal, 1 vertical) as a fraction of the content's hidden length.</summary>
    protected float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        float viewMin = axis == 0 ? mView.X : mView.Y;
        float contentMin = axis == 0 ? mContentBounds.X : mContentBounds.Y;
        float hidden = axis == 0 ? mContentBounds.Width - mView.Width : mContentBounds.Height - mView.Height;
        if (!(hidden > 0))
            return viewMin > contentMin + 1e-3f ? 1 : 0;
        return (viewMin - contentMin) / hidden;
    }

    /// <summary>Moves the content at once so that <paramref name="value"/> (0 to 1) of its hidden length lies before the view.</summary>
    protected void SetNormalizedPosition(float value, int axis)
    {
        if (mContent is not { IsDestroyed: false } content || !float.IsFinite(value))
            return;
        UpdateBounds();
        float hidden = axis == 0 ? mContentBounds.Width - mView.Width : mContentBounds.Height - mView.Height;
        float viewMin = axis == 0 ? mView.X : mView.Y;
        float contentMin = axis == 0 ? mContentBounds.X : mContentBounds.Y;
        float move = viewMin - value * hidden - contentMin;
        if (MathF.Abs(move) < 1e-4f)
            return;
        var p = content.AnchoredPosition;
        content.AnchoredPosition = axis == 0 ? p with { X = p.X + move } : p with { Y = p.Y + move };
        UpdateBounds();
    }

    /// <summary>The view and the content's bounds in the view's own space; a content smaller than the view counts as the view's size.</summary>
    protected void UpdateBounds()
    {
        mView = ViewRect.Rect;
        if (mContent is not { IsDestroyed: false } content)
        {
            mContentBounds = default;
            return;
        }
        var b = ContentBoundsInView(content);
        float ex = mView.Width - b.Width, ey = mView.Height - b.Height;
        var pivot = content.Pivot;
        if (ex > 0)
            b = new RectF(b.X - ex * pivot.X, b.Y, mView.Width, b.Height);
        if (ey > 0)
            b = new RectF(b.X, b.Y - ey * pivot.Y, b.Width, mView.Height);
        mContentBounds = b;
    }

    RectF ContentBoundsInView(RectTransform content)
    {
        // the content's corners through every transform from it up to the view
        var view = ViewRect.Transform;
        var m = Matrix4x4.Identity;
        bool under = false;
        for (var t = content.Transform; t != null; t = t.Parent)
        {
            if (t == view)
            {
                under = true;
                break;
            }
            m *= t.LocalMatrix;
        }
        if (!under)
            m = Matrix4x4.Invert(view.WorldMatrix, out var inv) ? content.Transform.WorldMatrix * inv : Matrix4x4.Identity;
        var r = content.Rect;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var c in new[] { new Vector2(r.X, r.Y), new Vector2(r.X, r.Y + r.Height), new Vector2(r.X + r.Width, r.Y), new Vector2(r.X + r.Width, r.Y + r.Height) })
        {
            var p = Vector2.Transform(c, m);
            x0 = MathF.Min(x0, p.X);
            y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X);
            y1 = MathF.Max(y1, p.Y);
        }
        return float.IsFinite(x0 + x1 + y0 + y1) ? new RectF(x0, y0, x1 - x0, y1 - y0) : default;
    }

    /// <summary>How far the content must move to be back in the view after moving it by <paramref name="delta"/> (zero when unrestricted).</summary>
    protected Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == ScrollMovement.Unrestricted)
            return offset;
        float minX = mContentBounds.X, maxX = mContentBounds.X + mContentBounds.Width;
        float minY = mContentBounds.Y, maxY = mContentBounds.Y + mContentBounds.Height;
        float viewMinX = mView.X, viewMaxX = mView.X + mView.Width, viewMinY = mView.Y, viewMaxY = mView.Y + mView.Height;
        if (Horizontal)
        {
            minX += delta.X;
            maxX += delta.X;
            if (minX > viewMinX)
                offset.X = viewMinX - minX;
            else if (maxX < viewMaxX)
                offset.X = viewMaxX - maxX;
        }
        if (Vertical)
        {
            minY += delta.Y;
            maxY += delta.Y;
            if (maxY < viewMaxY)
                offset.Y = viewMaxY - maxY;
            else if (minY > viewMinY)
                offset.Y = viewMinY - minY;
        }
        return offset;
    }

    /// <summary>How far a pull of <paramref name="over"/> beyond the edge moves the content: ever less as it grows, never a whole view.</summary>
    static float RubberDelta(float over, float viewSize) =>
        viewSize > 0 ? (1 - 1 / (MathF.Abs(over) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(over) : 0;

    /// <summary>A critically damped spring from <paramref name="current"/> to <paramref name="target"/>.</summary>
    static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        if (target - current > 0 == output > target)
        {
            output = target;
            velocity = (output - target) / dt;
        }
        return output;
    }

    /// <summary>Content, viewport, scrollbars (mapped into the copy) and the movement settings; the velocity starts at zero.</summary>
    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (ScrollRect)source;
        mContent = map.Map(s.mContent);
        mViewport = map.Map(s.mViewport);
        mHorizontalBar = map.Map(s.mHorizontalBar);
        mVerticalBar = map.Map(s.mVerticalBar);
        Horizontal = s.Horizontal;
        Vertical = s.Vertical;
        MovementType = s.MovementType;
        Elasticity = s.Elasticity;
        Inertia = s.Inertia;
        DecelerationRate = s.DecelerationRate;
        ScrollSensitivity = s.ScrollSensitivity;
    }
}
