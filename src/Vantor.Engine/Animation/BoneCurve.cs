using System.Numerics;

namespace Vantor.Engine.Animation;

/// <summary>How a channel moves between two keys: straight (rotations slerped), or holding each key until the next.</summary>
public enum KeyInterpolation
{
    Linear = 0,
    Step = 1,
}

public readonly record struct VectorKey(float Time, Vector3 Value);

public readonly record struct RotationKey(float Time, Quaternion Value);

/// <summary>
/// The keys of one animated transform, named by its path under the animated root ("" the root itself, "a/b" the
/// child b of its child a): position, rotation and scale channels, each optional, each with its interpolation.
/// Keys are kept in time order.
/// </summary>
public sealed class BoneCurve
{
    VectorKey[] mPositions = [];
    RotationKey[] mRotations = [];
    VectorKey[] mScales = [];

    public BoneCurve(string path) => Path = path ?? "";

    public string Path { get; }

    public VectorKey[] Positions
    {
        get => mPositions;
        set => mPositions = Sorted(value, static k => k.Time);
    }

    public RotationKey[] Rotations
    {
        get => mRotations;
        set => mRotations = Sorted(value, static k => k.Time);
    }

    public VectorKey[] Scales
    {
        get => mScales;
        set => mScales = Sorted(value, static k => k.Time);
    }

    public KeyInterpolation PositionInterpolation { get; set; }

    public KeyInterpolation RotationInterpolation { get; set; }

    public KeyInterpolation ScaleInterpolation { get; set; }

    /// <summary>Time of the last key of any channel.</summary>
    public float EndTime => Math.Max(mPositions.LastOrDefault().Time, Math.Max(mRotations.LastOrDefault().Time, mScales.LastOrDefault().Time));

    public bool SamplePosition(float time, out Vector3 value) => Sample(mPositions, time, PositionInterpolation, out value);

    public bool SampleScale(float time, out Vector3 value) => Sample(mScales, time, ScaleInterpolation, out value);

    public bool SampleRotation(float time, out Quaternion value)
    {
        var keys = mRotations;
        if (keys.Length == 0)
        {
            value = Quaternion.Identity;
            return false;
        }
        int i = Segment(keys.AsSpan(), time, static k => k.Time);
        if (i < 0 || i >= keys.Length - 1 || RotationInterpolation == KeyInterpolation.Step)
            value = keys[Math.Clamp(i, 0, keys.Length - 1)].Value;
        else
            value = Quaternion.Slerp(keys[i].Value, keys[i + 1].Value, Fraction(keys[i].Time, keys[i + 1].Time, time));
        return true;
    }

    static bool Sample(VectorKey[] keys, float time, KeyInterpolation mode, out Vector3 value)
    {
        if (keys.Length == 0)
        {
            value = default;
            return false;
        }
        int i = Segment(keys.AsSpan(), time, static k => k.Time);
        if (i < 0 || i >= keys.Length - 1 || mode == KeyInterpolation.Step)
            value = keys[Math.Clamp(i, 0, keys.Length - 1)].Value;
        else
            value = Vector3.Lerp(keys[i].Value, keys[i + 1].Value, Fraction(keys[i].Time, keys[i + 1].Time, time));
        return true;
    }

    static float Fraction(float a, float b, float t) => b > a ? Math.Clamp((t - a) / (b - a), 0f, 1f) : 0f;

    /// <summary>Index of the last key at or before <paramref name="time"/>; -1 before the first.</summary>
    static int Segment<T>(ReadOnlySpan<T> keys, float time, Func<T, float> at)
    {
        int lo = 0, hi = keys.Length - 1, found = -1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            if (at(keys[mid]) <= time)
            {
                found = mid;
                lo = mid + 1;
            }
            else
                hi = mid - 1;
        }
        return found;
    }

    static T[] Sorted<T>(T[]? keys, Func<T, float> at) => keys == null ? [] : [.. keys.OrderBy(at)];
}
