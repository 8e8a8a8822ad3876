using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Scene;

namespace Vantor.Engine.UI;

/// <summary>Which way a slider or a scrollbar grows; the numbers are the ones layout files store.</summary>
public enum SliderDirection
{
    LeftToRight = 0,
    RightToLeft = 1,
    BottomToTop = 2,
    TopToBottom = 3,
}

/// <summary>The axis (0 horizontal, 1 vertical) and the sense of a direction, shared by sliders and scrollbars.</summary>
public static class SliderDirectionExtensions
{
    public static int Axis(this SliderDirection d) => d is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    public static bool IsReversed(this SliderDirection d) => d is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> (rounded with <see cref="WholeNumbers"/>),
/// shown by a fill rectangle stretched from the start to the value and a handle rectangle at the value, both
/// anchored inside their parents. A press on the track (the handle's parent, else the fill's) jumps to the
/// pointer and a drag follows it from the first movement; a press on the handle keeps the grip point.
/// <see cref="OnValueChanged"/> is raised whenever the value changes, by the user, by a script, or by a
/// range change that clamps it. Clamping goes below the minimum to the minimum first, then above the
/// maximum to the maximum, so with an inverted range the minimum wins.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    float mMin;
    float mMax = 1f;
    bool mWhole;
    float mValue;
    SliderDirection mDirection;
    Vector2 mOffset;
    RectTransform? mFill;
    RectTransform? mHandle;

    public ValueEvent<float> OnValueChanged { get; } = new();

    public RectTransform? FillRect
    {
        get => mFill;
        set
        {
            mFill = value;
            UpdateVisuals();
        }
    }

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

    public float MinValue
    {
        get => mMin;
        set
        {
            if (!Finite(value, "minimum") || mMin == value)
                return;
            mMin = value;
            Set(mValue, true);
            UpdateVisuals();
        }
    }

    public float MaxValue
    {
        get => mMax;
        set
        {
            if (!Finite(value, "maximum") || mMax == value)
                return;
            mMax = value;
            Set(mValue, true);
            UpdateVisuals();
        }
    }

    public bool WholeNumbers
    {
        get => mWhole;
        set
        {
            if (mWhole == value)
                return;
            mWhole = value;
            Set(mValue, true);
            UpdateVisuals();
        }
    }

    public float Value
    {
        get => mWhole ? MathF.Round(mValue) : mValue;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction of the range (0 for an empty range).</summary>
    public float NormalizedValue
    {
        get => mMax == mMin ? 0 : Math.Clamp((Value - mMin) / (mMax - mMin), 0f, 1f);
        set => Value = mMin + (mMax - mMin) * Math.Clamp(float.IsFinite(value) ? value : 0, 0f, 1f);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    bool Finite(float v, string what)
    {
        if (float.IsFinite(v))
            return true;
        EngineLog.Warning("slider " + Name + ": " + what + " " + v + " ignored");
        return false;
    }

    float Clamp(float v)
    {
        if (v < mMin)
            v = mMin;
        else if (v > mMax)
            v = mMax;
        return mWhole ? MathF.Round(v) : v;
    }

    void Set(float input, bool notify)
    {
        if (!Finite(input, "value"))
            return;
        float v = Clamp(input);
        if (v == mValue)
            return;
        mValue = v;
        UpdateVisuals();
        if (notify)
            OnValueChanged.Invoke(v);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Set(mValue, false);
        UpdateVisuals();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        OnValueChanged.RemoveAllListeners();
    }

    int Axis => mDirection.Axis();

    bool Reversed => mDirection.IsReversed();

    /// <summary>Puts the fill and the handle at the value.</summary>
    public void UpdateVisuals()
    {
        float n = NormalizedValue;
        if (FillRect is { IsDestroyed: false } fill)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (fill.SceneObject.GetComponent<Image>() is { Type: ImageType.Filled } filled)
                filled.FillAmount = n;
            else if (Reversed)
                min = With(min, Axis, 1 - n);
            else
                max = With(max, Axis, n);
            fill.AnchorMin = min;
            fill.AnchorMax = max;
        }
        if (HandleRect is { IsDestroyed: false } handle)
        {
            float at = Reversed ? 1 - n : n;
            handle.AnchorMin = With(Vector2.Zero, Axis, at);
            handle.AnchorMax = With(Vector2.One, Axis, at);
        }
    }

    static Vector2 With(Vector2 v, int axis, float x) => axis == 0 ? v with { X = x } : v with { Y = x };

    static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    /// <summary>The rectangle the pointer is measured against: the handle's parent, else the fill's.</summary>
    RectTransform? Track =>
        HandleRect is { IsDestroyed: false } h && h.SceneObject.Parent?.Transform.mRect is { } hp ? hp
        : FillRect is { IsDestroyed: false } f && f.SceneObject.Parent?.Transform.mRect is { } fp ? fp
        : null;

    public override void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable() || e.Button != Input.MouseButton.Left)
            return;
        base.OnPointerDown(e);
        mOffset = Vector2.Zero;
        if (HandleRect is { IsDestroyed: false } h && h.ScreenPointToLocal(e.Position, e.PressEventCamera, out var local)
                                                   && h.ContainsLocal(local, h.Size))
            mOffset = local;
        else
            UpdateDrag(e);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData e) => e.UseDragThreshold = false;

    public virtual void OnDrag(PointerEventData e)
    {
        if (IsActiveAndEnabled && IsInteractable())
            UpdateDrag(e);
    }

    void UpdateDrag(PointerEventData e)
    {
        var track = Track;
        if (track == null || !track.ScreenPointToLocal(e.Position, e.PressEventCamera, out var local))
            return;
        var r = track.Rect;
        float length = Get(new Vector2(r.Width, r.Height), Axis);
        if (!(length > 0))
            return;
        float cursor = Get(local - mOffset, Axis) - Get(new Vector2(r.X, r.Y), Axis);
        float t = Math.Clamp(cursor / length, 0f, 1f);
        NormalizedValue = Reversed ? 1 - t : t;
    }

    /// <summary>Range, value, rounding, direction, fill and handle (mapped into the copy); listeners stay with the original.</summary>
    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (Slider)source;
        mMin = s.mMin;
        mMax = s.mMax;
        mWhole = s.mWhole;
        mValue = s.mValue;
        mDirection = s.mDirection;
        mFill = map.Map(s.mFill);
        mHandle = map.Map(s.mHandle);
    }
}
