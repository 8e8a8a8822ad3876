using System.Numerics;

namespace Vantor;

/// <summary>One control point of a <see cref="USpline"/>; position and normal may be written directly.</summary>
public class USplineControlPoint
{
    public Vector3 mPosition;
    public Vector3 mNormal;
    public int mControlPointIndex = -1;
    public int mSegmentIndex = -1;

    /// <summary>For a segment start: chord length from the first segment start, as of the last refresh.</summary>
    public float mDist;

    public USpline? mSpline;

    public void Init(USpline owner)
    {
        mSpline = owner;
        mSegmentIndex = -1;
    }

    public USplineControlPoint? NextControlPoint => mSpline?.NextControlPoint(this);

    public USplineControlPoint? PreviousControlPoint => mSpline?.PreviousControlPoint(this);

    public Vector3 NextPosition => mSpline?.NextPosition(this) ?? mPosition;

    public Vector3 PreviousPosition => mSpline?.PreviousPosition(this) ?? mPosition;

    public Vector3 NextNormal => mSpline?.NextNormal(this) ?? mNormal;

    public Vector3 PreviousNormal => mSpline?.PreviousNormal(this) ?? mNormal;

    /// <summary>True when the point has a next one, so it starts a segment.</summary>
    public bool IsValid => NextControlPoint != null;

    public Vector3 GetNext2Position() => NextControlPoint is { } next ? next.NextPosition : NextPosition;

    public Vector3 GetNext2Normal() => NextControlPoint is { } next ? next.NextNormal : mNormal;

    public Vector3 Interpolate(float localF)
        => USpline.CatmulRom(PreviousPosition, mPosition, NextPosition, GetNext2Position(), USpline.Clamp01(localF));

    public Vector3 InterpolateNormal(float localF)
        => USpline.CatmulRom(PreviousNormal, mNormal, NextNormal, GetNext2Normal(), USpline.Clamp01(localF));
}
