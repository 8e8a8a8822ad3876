using System.Numerics;
using System.Runtime.InteropServices;
using Vantor.Engine.Animation;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;

namespace Vantor;

/// <summary>
/// Turns the path of its moving object into a line that lives on: points are laid along the path every
/// <see cref="mMinVertexDistance"/>, each moved by gravity, a constant force, a scrolling noise field, drag and
/// the object's own motion, and each dies after <see cref="mVertexLifeTime"/>; the points (optionally smoothed by
/// cubic Bezier pieces) go to the line renderer on the same object, whose look is the content's. Point 0 is the
/// line's tail and never ages. Laying ends <see cref="mTrailLifeTime"/> seconds after the start.
/// </summary>
public class UEff_TrailRenderer : Behaviour
{
    public const float mMinimumSqrDistance = 0.01f;
    public const float mDivisionThreshold = -0.99f;
    public const float mSmoothCurvesScale = 0.5f;

    /// <summary>The least spacing taken: a spacing of 0 or less would lay points without end.</summary>
    public const float kMinVertexDistanceFloor = 0.001f;

    // a piece is split at most this deep: points far apart or not finite cannot multiply without end
    const int kMaxSplitDepth = 12;

    public float mVertexLifeTime = 2f;
    public float mTrailLifeTime = 2f;
    public float mMinVertexDistance = 0.01f;
    public float mGravity = 0.01f;
    public Vector3 mForce;
    public float mInheritVelocity;
    public float mDrag = 0.01f;
    public float mFrequency = 1f;
    public float mOffsetSpeed = 0.5f;
    public bool mRandomTurbulenceOffset;
    public float mAmplitude = 2f;
    public float mTurbulenceStrength = 0.1f;
    public AnimationCurve mVelocityByDistance = AnimationCurve.EaseInOut(0, 1, 1, 1);
    public float mAproximatedFlyDistance = -1f;
    public bool mSmoothCurves;
    public LineRenderer? mLineRenderer;

    public List<Vector3> mPositions = [];
    public List<float> mCurrentTimes = [];
    public List<Vector3> mVelocities = [];
    public float mCurrentLifeTime;
    public Transform? mTrans;
    public Vector3 mPrevPosition;
    public Vector3 mStartPosition;
    public List<Vector3> mControlPoints = [];
    public int mCurveCount;
    public float mCurrentVelocity;
    public float mTurbulenceRandomOffset;
    public bool mIsInitialized;

    readonly List<Vector3> mDrawingPoints = [];
    readonly List<Vector3> mCurvePoints = [];
    bool mWarnedSpacing;

    protected override void OnBegin()
    {
        Init();
        mIsInitialized = true;
    }

    protected override void OnEnable()
    {
        if (mIsInitialized)
            Init();
    }

    /// <summary>(Re)starts the trail at the object's present position: one point, the tail, and an empty line.</summary>
    public void Init()
    {
        mPositions.Clear();
        mCurrentTimes.Clear();
        mVelocities.Clear();
        mCurveCount = 0;
        mCurrentVelocity = 0;
        mCurrentLifeTime = 0;
        mTrans = Transform;
        mPrevPosition = mStartPosition = mTrans.Position;
        mLineRenderer = GetComponent<LineRenderer>();
        if (mLineRenderer != null)
        {
            mLineRenderer.PositionCount = 0;
            mLineRenderer.StartColor = Color.White;
            mLineRenderer.EndColor = Color.White;
        }
        mPositions.Add(mStartPosition);
        mCurrentTimes.Add(mCurrentLifeTime);
        mVelocities.Add(Vector3.Zero);
        mTurbulenceRandomOffset = mRandomTurbulenceOffset ? EngineRandom.Range(0f, 10000f) / 1000f : 0f;
        CheckSpacing();
    }

    void CheckSpacing()
    {
        if (mMinVertexDistance >= kMinVertexDistanceFloor)
            return;
        if (!mWarnedSpacing)
            ULogger.Warn("UEff_TrailRenderer on {0}: a point spacing of {1} is raised to {2}", SceneObject.Name, mMinVertexDistance, kMinVertexDistanceFloor);
        mWarnedSpacing = true;
        mMinVertexDistance = kMinVertexDistanceFloor;
    }

    protected override void OnFrame()
    {
        if (!mTrans.IsAlive())
            return;
        UpdatePositionsCount();
        UpdateForce();
        UpdateImpulse();
        UpdateVelocity();
        RemovePositionsBeforeIndex(GetLastDeletedIndex());
        Output();
    }

    /// <summary>Lays points towards the object's position while laying lasts.</summary>
    public void UpdatePositionsCount()
    {
        if (mTrailLifeTime > 0.0001f && mCurrentLifeTime > mTrailLifeTime)
            return;
        mCurrentLifeTime += UEffShared.FrameTime(this);
        CheckSpacing();
        var last = mPositions.Count > 0 ? mPositions[^1] : Vector3.Zero;
        var current = mTrans!.Position;
        if (Vector3.Distance(last, current) > mMinVertexDistance && mPositions.Count > 0)
            AddInterpolatedPositions(last, current);
    }

    /// <summary>The points between two positions, one spacing apart, the end itself left out; a move shorter than two spacings lays nothing.</summary>
    public void AddInterpolatedPositions(Vector3 start, Vector3 end)
    {
        float steps = Vector3.Distance(start, end) / mMinVertexDistance;
        // the line holds no more; a jump across the world must not lay millions
        float room = LineRenderer.kMaxPositions - mPositions.Count + 1;
        int n = !(steps < room) ? (int)MathF.Max(0, room) : (int)steps;
        if (n - 1 <= 0)
            return;
        float l = mCurrentTimes.Count > 0 ? mCurrentTimes[^1] : 0f;
        for (int i = 1; i < n; i++)
        {
            mPositions.Add(start + (end - start) * i / n);
            mCurrentTimes.Add(l + i * (mVertexLifeTime - l) / n);
            mVelocities.Add(Vector3.Zero);
        }
    }

    /// <summary>Gravity, the constant force in the object's axes and the noise field change every point's velocity.</summary>
    public void UpdateForce()
    {
        if (mPositions.Count == 0)
            return;
        float dt = UEffShared.FrameTime(this);
        var g = mGravity * -Vector3.UnitY * dt;
        var f = Vector3.Transform(mForce, mTrans!.Rotation) * dt;
        // a frequency of 0 would sample the noise at infinity and turn every point undefined
        bool turbulent = mTurbulenceStrength > 0.000001f && mFrequency != 0 && float.IsFinite(mFrequency);
        float scroll = (UEffShared.GameTime(this) + mTurbulenceRandomOffset) * mOffsetSpeed;
        float k = mTurbulenceStrength * mAmplitude * dt / 10f;
        bool byDistance = mAproximatedFlyDistance > 0.01f;
        var positions = CollectionsMarshal.AsSpan(mPositions);
        var velocities = CollectionsMarshal.AsSpan(mVelocities);
        for (int i = 0; i < positions.Length; i++)
        {
            var p = positions[i];
            var a = g + f;
            if (turbulent)
            {
                var s = p / mFrequency - new Vector3(scroll);
                a += new Vector3(
                    k * (2 * PerlinNoise.Sample(s.Z, s.Y) - 1),
                    k * (2 * PerlinNoise.Sample(s.X, s.Z) - 1),
                    k * (2 * PerlinNoise.Sample(s.Y, s.X) - 1));
            }
            if (byDistance)
                a *= mVelocityByDistance.Evaluate(Math.Clamp(Vector3.Distance(p, mStartPosition) / mAproximatedFlyDistance, 0f, 1f));
            velocities[i] += a;
        }
    }

    /// <summary>The newest point takes a share of the object's own speed over the frame; a frame of no time is skipped.</summary>
    public void UpdateImpulse()
    {
        if (mPositions.Count == 0)
            return;
        float dt = UEffShared.FrameTime(this);
        // a frame of no time would measure 0 ÷ 0
        if (!(dt > 0))
            return;
        var position = mTrans!.Position;
        var delta = position - mPrevPosition;
        float length = delta.Length();
        mCurrentVelocity = length / dt;
        mPrevPosition = position;
        // a still object has no direction to push along
        if (length > 1e-6f)
            mVelocities[^1] += delta / length * (mCurrentVelocity * mInheritVelocity) * dt;
    }

    /// <summary>Drag, then every point moves by its velocity.</summary>
    public void UpdateVelocity()
    {
        if (mPositions.Count == 0)
            return;
        float dt = UEffShared.FrameTime(this);
        var positions = CollectionsMarshal.AsSpan(mPositions);
        var velocities = CollectionsMarshal.AsSpan(mVelocities);
        for (int i = 0; i < positions.Length; i++)
        {
            ref var v = ref velocities[i];
            if (mDrag > 0.00001f)
                v -= v * mDrag * dt;
            if (v.Length() < 0.00001f)
                v = Vector3.Zero;
            positions[i] += v * dt;
        }
    }

    /// <summary>Ages every point but the tail; answers the newest index whose life is spent, or −1.</summary>
    public int GetLastDeletedIndex()
    {
        float dt = UEffShared.FrameTime(this);
        var times = CollectionsMarshal.AsSpan(mCurrentTimes);
        int last = -1;
        for (int i = 1; i < times.Length; i++)
        {
            times[i] -= dt;
            if (times[i] <= 0)
                last = i;
        }
        return last;
    }

    /// <summary>Cuts the points before <paramref name="lastDeletedIndex"/>, which becomes the tail; all go when it is the newest.</summary>
    public void RemovePositionsBeforeIndex(int lastDeletedIndex)
    {
        if (lastDeletedIndex == -1)
            return;
        if (mPositions.Count - lastDeletedIndex == 1)
        {
            mPositions.Clear();
            mCurrentTimes.Clear();
            mVelocities.Clear();
            return;
        }
        mPositions.RemoveRange(0, lastDeletedIndex);
        mCurrentTimes.RemoveRange(0, lastDeletedIndex);
        mVelocities.RemoveRange(0, lastDeletedIndex);
    }

    void Output()
    {
        if (!mLineRenderer.IsAlive())
            return;
        var points = mSmoothCurves && mPositions.Count > 2 ? SmoothedPoints() : mPositions;
        mLineRenderer!.PositionCount = points.Count;
        mLineRenderer.SetPositions(CollectionsMarshal.AsSpan(points));
    }

    List<Vector3> SmoothedPoints()
    {
        InterpolateBezier(mPositions, mSmoothCurvesScale);
        return GetDrawingPoints();
    }

    /// <summary>The control points of the smoothing pieces through <paramref name="segmentPoints"/>: n − 1 cubic pieces for n points.</summary>
    public void InterpolateBezier(List<Vector3> segmentPoints, float scale)
    {
        mControlPoints.Clear();
        int n = segmentPoints.Count;
        if (n < 2)
            return;
        for (int i = 0; i < n; i++)
        {
            var p = segmentPoints[i];
            if (i == 0)
            {
                mControlPoints.Add(p);
                mControlPoints.Add(p + scale * (segmentPoints[1] - p));
            }
            else if (i == n - 1)
            {
                mControlPoints.Add(p - scale * (p - segmentPoints[i - 1]));
                mControlPoints.Add(p);
            }
            else
            {
                var back = segmentPoints[i - 1];
                var next = segmentPoints[i + 1];
                var d = Normalize(next - back);
                mControlPoints.Add(p - scale * d * Vector3.Distance(p, back));
                mControlPoints.Add(p);
                mControlPoints.Add(p + scale * d * Vector3.Distance(next, p));
            }
        }
        mCurveCount = (mControlPoints.Count - 1) / 3;
    }

    /// <summary>Every piece's points in order, each piece's first point after the first piece dropped (it is the last one's end). The list is reused.</summary>
    public List<Vector3> GetDrawingPoints()
    {
        mDrawingPoints.Clear();
        for (int c = 0; c < mCurveCount; c++)
        {
            var piece = FindDrawingPoints(c);
            for (int i = c == 0 ? 0 : 1; i < piece.Count; i++)
                mDrawingPoints.Add(piece[i]);
        }
        return mDrawingPoints;
    }

    /// <summary>The points of piece <paramref name="curveIndex"/> from its start to its end, split where it bends. The list is reused.</summary>
    public List<Vector3> FindDrawingPoints(int curveIndex)
    {
        mCurvePoints.Clear();
        mCurvePoints.Add(CalculateBezierPoint(curveIndex, 0));
        mCurvePoints.Add(CalculateBezierPoint(curveIndex, 1));
        FindDrawingPoints(curveIndex, 0, 1, mCurvePoints, 1);
        return mCurvePoints;
    }

    /// <summary>Splits the piece between <paramref name="t0"/> and <paramref name="t1"/> where it bends (and always once at its middle); answers the points inserted.</summary>
    public int FindDrawingPoints(int curveIndex, float t0, float t1, List<Vector3> pointList, int insertionIndex) =>
        Split(curveIndex, t0, t1, pointList, insertionIndex, 0);

    int Split(int curveIndex, float t0, float t1, List<Vector3> pointList, int insertionIndex, int depth)
    {
        var a = CalculateBezierPoint(curveIndex, t0);
        var b = CalculateBezierPoint(curveIndex, t1);
        if ((a - b).LengthSquared() < mMinimumSqrDistance || depth >= kMaxSplitDepth)
            return 0;
        float m = (t0 + t1) / 2;
        var mid = CalculateBezierPoint(curveIndex, m);
        var u = Normalize(a - mid);
        var w = Normalize(b - mid);
        if (Vector3.Dot(u, w) > mDivisionThreshold || MathF.Abs(m - 0.5f) < 0.0001f)
        {
            int left = Split(curveIndex, t0, m, pointList, insertionIndex, depth + 1);
            pointList.Insert(insertionIndex + left, mid);
            int right = Split(curveIndex, m, t1, pointList, insertionIndex + left + 1, depth + 1);
            return left + right + 1;
        }
        return 0;
    }

    /// <summary>The point at <paramref name="t"/> of piece <paramref name="curveIndex"/> (control points 3c to 3c + 3).</summary>
    public Vector3 CalculateBezierPoint(int curveIndex, float t)
    {
        int i = curveIndex * 3;
        return CalculateBezierPoint(t, mControlPoints[i], mControlPoints[i + 1], mControlPoints[i + 2], mControlPoints[i + 3]);
    }

    /// <summary>The cubic Bezier (1 − t)³ p0 + 3 (1 − t)² t p1 + 3 (1 − t) t² p2 + t³ p3.</summary>
    public Vector3 CalculateBezierPoint(float t, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        float u = 1 - t;
        return u * u * u * p0 + 3 * u * u * t * p1 + 3 * u * t * t * p2 + t * t * t * p3;
    }

    // a vector of no length normalises to zero, as the engine's does
    static Vector3 Normalize(Vector3 v)
    {
        float l = v.Length();
        return l > 1e-9f ? v / l : Vector3.Zero;
    }
}
