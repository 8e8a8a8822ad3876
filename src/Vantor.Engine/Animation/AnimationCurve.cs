namespace Vantor.Engine.Animation;

/// <summary>
/// Keys ordered by time, with the wrap modes that apply before the first and after the last. Between two keys
/// the value follows the cubic Hermite spline of their values and tangents (the out tangent of the left key,
/// the in tangent of the right one, in value per second); an infinite tangent holds the left key's value up to
/// the right key (a step).
/// </summary>
public sealed class AnimationCurve
{
    readonly List<Keyframe> mKeys = new();

    public AnimationCurve() { }

    public AnimationCurve(params Keyframe[] keys)
    {
        foreach (var k in keys)
            AddKey(k);
    }

    /// <summary>A straight line from (timeStart, valueStart) to (timeEnd, valueEnd).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        float slope = timeEnd == timeStart ? 0f : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(
            new Keyframe(timeStart, valueStart, 0f, slope),
            new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>The two-key ease-in-out curve from (timeStart, valueStart) to (timeEnd, valueEnd), flat at both keys.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public WrapMode PreWrapMode { get; set; } = WrapMode.ClampForever;

    public WrapMode PostWrapMode { get; set; } = WrapMode.ClampForever;

    public int Length => mKeys.Count;

    public Keyframe this[int index] => mKeys[index];

    /// <summary>A copy of the keys; assigning replaces them all (sorted by time).</summary>
    public Keyframe[] Keys
    {
        get => mKeys.ToArray();
        set
        {
            mKeys.Clear();
            foreach (var k in value)
                AddKey(k);
        }
    }

    /// <summary>Inserts the key in time order, after any key of the same time; answers its index.</summary>
    public int AddKey(Keyframe key)
    {
        int i = mKeys.Count;
        while (i > 0 && mKeys[i - 1].Time > key.Time)
            i--;
        mKeys.Insert(i, key);
        return i;
    }

    public void RemoveKey(int index) => mKeys.RemoveAt(index);

    /// <summary>
    /// The curve's value at <paramref name="time"/>: 0 without keys, the one key's value with one; outside the
    /// keys, <see cref="WrapMode.Loop"/> repeats the keyed span, <see cref="WrapMode.PingPong"/> runs it back and
    /// forth, and every other mode holds the end value.
    /// </summary>
    public float Evaluate(float time)
    {
        int n = mKeys.Count;
        if (n == 0)
            return 0f;
        if (n == 1 || float.IsNaN(time))
            return mKeys[0].Value;
        float start = mKeys[0].Time, end = mKeys[n - 1].Time;
        if (time < start)
            time = Wrap(time, start, end, PreWrapMode);
        else if (time > end)
            time = Wrap(time, start, end, PostWrapMode);
        int hi = 1;
        while (hi < n - 1 && mKeys[hi].Time < time)
            hi++;
        var a = mKeys[hi - 1];
        var b = mKeys[hi];
        float dt = b.Time - a.Time;
        if (dt <= 0f)
            return time < b.Time ? a.Value : b.Value;
        if (!float.IsFinite(a.OutTangent) || !float.IsFinite(b.InTangent))
            return time < b.Time ? a.Value : b.Value;
        float s = Math.Clamp((time - a.Time) / dt, 0f, 1f);
        float s2 = s * s, s3 = s2 * s;
        return (2 * s3 - 3 * s2 + 1) * a.Value + (s3 - 2 * s2 + s) * a.OutTangent * dt
            + (-2 * s3 + 3 * s2) * b.Value + (s3 - s2) * b.InTangent * dt;
    }

    static float Wrap(float time, float start, float end, WrapMode mode)
    {
        float length = end - start;
        if (length <= 0f || !float.IsFinite(time))
            return time < start ? start : end;
        switch (mode)
        {
            case WrapMode.Loop:
                {
                    float t = (time - start) % length;
                    return start + (t < 0 ? t + length : t);
                }
            case WrapMode.PingPong:
                {
                    float t = (time - start) % (2 * length);
                    if (t < 0)
                        t += 2 * length;
                    return start + (t <= length ? t : 2 * length - t);
                }
            default:
                return Math.Clamp(time, start, end);
        }
    }
}
