using System.Numerics;

namespace Vantor;

/// <summary>
/// Uniform Catmull-Rom spline through control points with a position and a normal, sampled by
/// fraction of its chord length. Segments and distances follow the points only at
/// <see cref="RefreshSpline"/>. Sampling allocates nothing.
/// </summary>
public class USpline
{
    public readonly List<USplineControlPoint> mControlPoints = [];
    public readonly List<USplineControlPoint> mSegments = [];

    /// <summary>Sample count chosen by the owner; the spline itself never reads it.</summary>
    public int mGranularity = 20;

    /// <summary>The segment start at <paramref name="idx"/>, or null outside the segments.</summary>
    public USplineControlPoint? this[int idx] => idx >= 0 && idx < mSegments.Count ? mSegments[idx] : null;

    public List<USplineControlPoint> Segments => mSegments;

    public List<USplineControlPoint> ControlPoints => mControlPoints;

    public USplineControlPoint AddControlPoint(Vector3 pos, Vector3 up)
    {
        var cp = new USplineControlPoint();
        cp.Init(this);
        cp.mPosition = pos;
        cp.mNormal = up;
        mControlPoints.Add(cp);
        cp.mControlPointIndex = mControlPoints.Count - 1;
        return cp;
    }

    /// <summary>Empties the control points; the segments stay as they were until the next refresh.</summary>
    public void Clear() => mControlPoints.Clear();

    public void RefreshSpline()
    {
        mSegments.Clear();
        foreach (var cp in mControlPoints)
        {
            if (cp.IsValid)
            {
                mSegments.Add(cp);
                cp.mSegmentIndex = mSegments.Count - 1;
            }
        }
        RefreshDistance();
    }

    /// <summary>Chord length from the first segment start to each one; the last segment is not counted.</summary>
    public void RefreshDistance()
    {
        if (mSegments.Count == 0)
            return;
        mSegments[0].mDist = 0f;
        for (int k = 1; k < mSegments.Count; k++)
            mSegments[k].mDist = mSegments[k - 1].mDist + (mSegments[k].mPosition - mSegments[k - 1].mPosition).Length();
    }

    public USplineControlPoint? NextControlPoint(USplineControlPoint cp) => ControlPointAt(cp.mControlPointIndex + 1);

    public USplineControlPoint? PreviousControlPoint(USplineControlPoint cp) => ControlPointAt(cp.mControlPointIndex - 1);

    USplineControlPoint? ControlPointAt(int index) => index >= 0 && index < mControlPoints.Count ? mControlPoints[index] : null;

    public Vector3 NextPosition(USplineControlPoint cp) => NextControlPoint(cp)?.mPosition ?? cp.mPosition;

    public Vector3 PreviousPosition(USplineControlPoint cp) => PreviousControlPoint(cp)?.mPosition ?? cp.mPosition;

    public Vector3 NextNormal(USplineControlPoint cp) => NextControlPoint(cp)?.mNormal ?? cp.mNormal;

    public Vector3 PreviousNormal(USplineControlPoint cp) => PreviousControlPoint(cp)?.mNormal ?? cp.mNormal;

    /// <summary>
    /// The segment start holding fraction <paramref name="t"/> of the measured length and the
    /// local parameter inside it; null (and 0) when the last refresh found no segment.
    /// </summary>
    public USplineControlPoint? LenToSegment(float t, out float localF)
    {
        localF = 0f;
        int count = mSegments.Count;
        if (count == 0)
            return null;
        float target = Clamp01(t) * mSegments[count - 1].mDist;
        int found = count - 1;
        for (int k = 0; k < count; k++)
        {
            if (mSegments[k].mDist >= target)
            {
                found = k;
                break;
            }
        }
        if (found == 0)
            return mSegments[0];
        var prev = mSegments[found - 1];
        var next = mSegments[found];
        float span = next.mDist - prev.mDist;
        localF = span > 0f ? (target - prev.mDist) / span : 0f;
        return prev;
    }

    /// <summary>
    /// Position at fraction <paramref name="tl"/> of the measured length. Without segments (fewer
    /// than two points at the last refresh) it is the first control point's position, or zero when
    /// there is none.
    /// </summary>
    public Vector3 InterpolateByLen(float tl)
    {
        var seg = LenToSegment(tl, out float localF);
        if (seg != null)
            return seg.Interpolate(localF);
        return mControlPoints.Count > 0 ? mControlPoints[0].mPosition : Vector3.Zero;
    }

    /// <summary>Normal at fraction <paramref name="tl"/>, with the same fallback as <see cref="InterpolateByLen"/>.</summary>
    public Vector3 InterpolateNormalByLen(float tl)
    {
        var seg = LenToSegment(tl, out float localF);
        if (seg != null)
            return seg.InterpolateNormal(localF);
        return mControlPoints.Count > 0 ? mControlPoints[0].mNormal : Vector3.Zero;
    }

    /// <summary>Catmull-Rom through P0 (f = 0) and P1 (f = 1), evaluated in double per component; f is not clamped.</summary>
    public static Vector3 CatmulRom(Vector3 T0, Vector3 P0, Vector3 P1, Vector3 T1, float f)
        => new(Component(T0.X, P0.X, P1.X, T1.X, f), Component(T0.Y, P0.Y, P1.Y, T1.Y, f), Component(T0.Z, P0.Z, P1.Z, T1.Z, f));

    static float Component(double t0, double p0, double p1, double t1, double f)
    {
        double a = -0.5 * t0 + 1.5 * p0 - 1.5 * p1 + 0.5 * t1;
        double b = t0 - 2.5 * p0 + 2.0 * p1 - 0.5 * t1;
        double c = -0.5 * t0 + 0.5 * p1;
        return (float)(((a * f + b) * f + c) * f + p0);
    }

    /// <summary>[0, 1]; NaN counts as 0 so a bad fraction cannot poison the scan.</summary>
    internal static float Clamp01(float value) => value > 0f ? (value < 1f ? value : 1f) : 0f;
}
