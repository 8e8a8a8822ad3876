using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Scene;

namespace Vantor.Engine.UI;

/// <summary>
/// A handle that covers <see cref="Size"/> of its track (the handle's parent) and sits at <see cref="Value"/>
/// (0 to 1) along it, in <see cref="NumberOfSteps"/> steps when above 1. Dragging the handle moves it; a press
/// on the track beside it pages by the handle's size toward the pointer, once per frame while held, until the
/// handle is under the pointer. <see cref="OnValueChanged"/> is raised whenever the value changes, also for
/// script sets.
/// </summary>
public class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler
{
    float mValue;
    float mSize = 0.2f;
    int mSteps;
    SliderDirection mDirection;
    Vector2 mOffset;
    RectTransform? mHandle;
    bool mPaging;
    PointerEventData? mPagingEvent;

    public ValueEvent<float> OnValueChanged { get; } = new();

    public RectTransform? HandleRect
    {
        get => mHandle;
        set
        {
            mHandle = value;
            UpdateVisuals();
        }
    }

    public SliderDirection Direction
    {
        get => mDirection;
        set
        {
            mDirection = Enum.IsDefined(value) ? value : SliderDirection.LeftToRight;
            UpdateVisuals();
        }
    }

    public float Value
    {
        get
        {
            if (mSteps > 1)
                return MathF.Round(mValue * (mSteps - 1)) / (mSteps - 1);
            return mValue;
        }
        set => Set(value, true);
    }

    public float Size
    {
        get => mSize;
        set
        {
            if (!float.IsFinite(value))
                return;
            mSize = Math.Clamp(value, 0f, 1f);
            UpdateVisuals();
        }
    }

    /// <summary>0 or 1: continuous; above 1: that many evenly spaced values.</summary>
    public int NumberOfSteps
    {
        get => mSteps;
        set
        {
            mSteps = Math.Max(0, value);
            Set(mValue, true);
            UpdateVisuals();
        }
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    void Set(float input, bool notify)
    {
        if (!float.IsFinite(input))
        {
            EngineLog.Warning("scrollbar " + Name + ": value " + input + " ignored");
            return;
        }
        float old = Value;
        mValue = Math.Clamp(input, 0f, 1f);
        float now = Value;
        if (now == old)
            return;
        UpdateVisuals();
        if (notify)
            OnValueChanged.Invoke(now);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    protected override void OnDisable()
    {
        mPaging = false;
        base.OnDisable();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        OnValueChanged.RemoveAllListeners();
    }

    int Axis => mDirection.Axis();

    bool Reversed => mDirection.IsReversed();

    RectTransform? Track => HandleRect is { IsDestroyed: false } h ? h.SceneObject.Parent?.Transform.mRect : null;

    /// <summary>Puts the handle at the value with its size.</summary>
    public void UpdateVisuals()
    {
        if (HandleRect is not { IsDestroyed: false } handle)
            return;
        float movement = (1 - mSize) * Value;
        float lo = Reversed ? 1 - movement - mSize : movement;
        float hi = Reversed ? 1 - movement : movement + mSize;
        handle.AnchorMin = Axis == 0 ? new Vector2(lo, 0) : new Vector2(0, lo);
        handle.AnchorMax = Axis == 0 ? new Vector2(hi, 1) : new Vector2(1, hi);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData e) => e.UseDragThreshold = true;

    public virtual void OnBeginDrag(PointerEventData e)
    {
        mPaging = false;
        if (!IsInteractable() || HandleRect is not { IsDestroyed: false } h)
            return;
        mOffset = Vector2.Zero;
        if (h.ScreenPointToLocal(e.PressPosition, e.PressEventCamera, out var local) && h.ContainsLocal(local, h.Size))
            mOffset = local - new Vector2(h.Rect.X + h.Rect.Width / 2, h.Rect.Y + h.Rect.Height / 2);
    }

    public virtual void OnDrag(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable() || HandleRect is not { IsDestroyed: false } h || Track is not { } track)
            return;
        if (!track.ScreenPointToLocal(e.Position, e.PressEventCamera, out var local))
            return;
        var r = track.Rect;
        var handleSize = h.Size;
        // the handle's lower-left corner, relative to the track's
        var corner = local - mOffset - new Vector2(r.X, r.Y) - handleSize * 0.5f;
        float parent = Axis == 0 ? r.Width : r.Height;
        float remaining = parent * (1 - mSize);
        if (!(remaining > 0))
            return;
        float t = Math.Clamp((Axis == 0 ? corner.X : corner.Y) / remaining, 0f, 1f);
        Value = Reversed ? 1 - t : t;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable())
            return;
        // paged in this frame's update, then once per frame while held
        mPaging = true;
        mPagingEvent = e;
    }

    public override void OnPointerUp(PointerEventData e)
    {
        mPaging = false;
        base.OnPointerUp(e);
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (mPaging)
            Page();
    }

    /// <summary>One page toward the pointer while it is held beside the handle.</summary>
    void Page()
    {
        var e = mPagingEvent;
        if (e == null || e.IsDragging || HandleRect is not { IsDestroyed: false } h || !IsInteractable())
        {
            mPaging = false;
            return;
        }
        if (!h.ScreenPointToLocal(e.Position, e.PressEventCamera, out var local) || h.ContainsLocal(local, h.Size))
        {
            mPaging = false;
            return;
        }
        // the pointer in the handle's space: beyond its far edge pages forward
        float p = Axis == 0 ? local.X : local.Y;
        var hr = h.Rect;
        bool beyond = p > (Axis == 0 ? hr.X + hr.Width : hr.Y + hr.Height);
        float step = mSize > 0 ? mSize : 0.1f;
        if (Reversed)
            beyond = !beyond;
        Value = beyond ? Value + step : Value - step;
    }

    /// <summary>Value, size, steps, direction and handle (mapped into the copy); listeners stay with the original.</summary>
    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (Scrollbar)source;
        mValue = s.mValue;
        mSize = s.mSize;
        mSteps = s.mSteps;
        mDirection = s.mDirection;
        mHandle = map.Map(s.mHandle);
    }
}
