using System.Numerics;
using Vantor.Engine.Core;

namespace Vantor.Engine.Tweening;

/// <summary>Reads the value a tween starts from.</summary>
public delegate T TweenGetter<out T>();

/// <summary>Receives each new value of a tween.</summary>
public delegate void TweenSetter<in T>(T value);

/// <summary>
/// Moves a value from where the getter finds it to an end value over a duration, with the default easing
/// (<see cref="Easing"/>). The getter is read once, when the tween starts running after its delay; a zero
/// duration sets the end value as soon as the delay has passed.
/// </summary>
public abstract class ValueTween<T> : Tween where T : struct
{
    readonly TweenGetter<T> mGetter;
    readonly TweenSetter<T> mSetter;
    float mDuration;
    bool mStarted;
    T mStart;
    T mLast;

    private protected ValueTween(TweenGetter<T> getter, TweenSetter<T> setter, T end, float duration)
    {
        mGetter = getter;
        mSetter = setter;
        EndValue = end;
        mDuration = Checked(duration, "duration");
    }

    public override float Duration => mDuration;

    public T EndValue { get; private set; }

    /// <summary>The value read by the getter at the start; default before the tween started.</summary>
    public T StartValue => mStart;

    /// <summary>Whether the getter has been read.</summary>
    public bool HasStarted => mStarted;

    /// <summary>
    /// Sends a running tween to a new end value over a new duration, starting from the value it last set (its
    /// current value); a tween still in its delay only takes the new end and duration.
    /// </summary>
    public ValueTween<T> ChangeEndValue(T end, float duration)
    {
        duration = Checked(duration, "duration");
        EndValue = end;
        mDuration = duration;
        if (mStarted)
        {
            mStart = mLast;
            mPosition = 0;
        }
        return this;
    }

    internal override void Render(float position, bool forward)
    {
        if (!mStarted)
        {
            if (!forward)
                return;
            mStart = mGetter();
            mStarted = true;
        }
        float t = mDuration > 0 ? position / mDuration : (forward || position > 0 ? 1f : 0f);
        mLast = Lerp(mStart, EndValue, Easing.Apply(t));
        mSetter(mLast);
    }

    internal override void ResetNested()
    {
        base.ResetNested();
        mStarted = false;
    }

    protected abstract T Lerp(T from, T to, float k);
}

public sealed class FloatTween(TweenGetter<float> getter, TweenSetter<float> setter, float end, float duration)
    : ValueTween<float>(getter, setter, end, duration)
{
    protected override float Lerp(float from, float to, float k) => from + (to - from) * k;
}

public sealed class Vector2Tween(TweenGetter<Vector2> getter, TweenSetter<Vector2> setter, Vector2 end, float duration)
    : ValueTween<Vector2>(getter, setter, end, duration)
{
    protected override Vector2 Lerp(Vector2 from, Vector2 to, float k) => from + (to - from) * k;
}

public sealed class Vector3Tween(TweenGetter<Vector3> getter, TweenSetter<Vector3> setter, Vector3 end, float duration)
    : ValueTween<Vector3>(getter, setter, end, duration)
{
    protected override Vector3 Lerp(Vector3 from, Vector3 to, float k) => from + (to - from) * k;
}

public sealed class ColorTween(TweenGetter<Color> getter, TweenSetter<Color> setter, Color end, float duration)
    : ValueTween<Color>(getter, setter, end, duration)
{
    protected override Color Lerp(Color from, Color to, float k) =>
        new(from.R + (to.R - from.R) * k, from.G + (to.G - from.G) * k, from.B + (to.B - from.B) * k, from.A + (to.A - from.A) * k);
}
