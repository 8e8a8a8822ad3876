using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;

namespace Vantor;

/// <summary>
/// The ribbon a weapon leaves behind its swing. Each frame it samples the world positions of two points on the
/// weapon, keeps the last <see cref="mMaxFrame"/> samples, runs a Catmull-Rom spline through their midpoints
/// (the start-to-end direction as its normal) and writes <see cref="mGranularity"/> rows of three vertices into
/// its vertex pool, which draws them after all updates of the frame. <see cref="StopSmoothly"/> shortens the
/// ribbon towards the weapon until it deactivates itself. Without both points it does nothing (warned once).
/// </summary>
public class UWeaponTrail : Behaviour
{
    /// <summary>The fewest samples: the spline needs two control points for a span.</summary>
    public const int kMinFrames = 2;

    /// <summary>
    /// Most samples and rows kept: a template from a downloaded bundle cannot make the buffers huge. Far beyond
    /// real trails (14 samples and 60 rows by default); 16,384 rows are 49,152 vertices.
    /// </summary>
    public const int kMaxFrames = 1024;

    public const int kMaxGranularity = 16384;

    public Transform? mPointStart;
    public Transform? mPointEnd;
    public int mMaxFrame = 14;
    public int mGranularity = 60;
    public Color mColor = Color.White;
    public Material? mMaterial;
    public float mTrailWidth;
    public List<UElement> mSnapshotList = [];
    public UElementPool? mElemPool;
    public USpline mSpline = new();
    public float mFadeT = 1f;
    public bool mIsFading;
    public float mFadeTime = 1f;
    public float mFadeElapsedime;
    public UVertexPool? mVertexPool;
    public UVertexPool.UVertexSegment? mVertexSegment;
    public bool mInited;

    bool mWarned;

    /// <summary>One sample: the world positions of the two points.</summary>
    public class UElement
    {
        public Vector3 mPointStart;
        public Vector3 mPointEnd;

        public UElement() { }

        public UElement(Vector3 start, Vector3 end)
        {
            mPointStart = start;
            mPointEnd = end;
        }

        public Vector3 Pos => (mPointStart + mPointEnd) / 2f;
    }

    /// <summary>A free list of samples.</summary>
    public class UElementPool
    {
        public readonly Stack<UElement> mStack = new();

        public UElementPool(int preCount)
        {
            for (int i = 0; i < preCount; i++)
                mStack.Push(new UElement());
            Count = preCount;
        }

        /// <summary>Elements this pool has made, idle or in use.</summary>
        public int Count { get; private set; }

        public int CountInactive => mStack.Count;

        public int CountActive => Count - CountInactive;

        public UElement Get()
        {
            if (mStack.TryPop(out var e))
                return e;
            Count++;
            return new UElement();
        }

        public void Release(UElement element)
        {
            if (mStack.Count > 0 && ReferenceEquals(mStack.Peek(), element))
                ULogger.Error("Trying to destroy object that is already released to pool.");
            mStack.Push(element);
        }
    }

    /// <summary>The midpoint of the two points now.</summary>
    public Vector3 CurHeadPos => (mPointStart!.Position + mPointEnd!.Position) / 2f;

    public float TrailWidth => mTrailWidth;

    bool HasPoints
    {
        get
        {
            if (mPointStart.IsAlive() && mPointEnd.IsAlive())
                return true;
            if (!mWarned)
                ULogger.Warn("UWeaponTrail on {0} has no start or end point; it draws nothing", SceneObject.Name);
            mWarned = true;
            return false;
        }
    }

    public void Init()
    {
        if (mInited || !HasPoints)
            return;
        if (mMaxFrame < kMinFrames || mMaxFrame > kMaxFrames)
        {
            ULogger.Warn("UWeaponTrail on {0}: {1} samples taken as {2}", SceneObject.Name, mMaxFrame, Math.Clamp(mMaxFrame, kMinFrames, kMaxFrames));
            mMaxFrame = Math.Clamp(mMaxFrame, kMinFrames, kMaxFrames);
        }
        if (mGranularity < 0 || mGranularity > kMaxGranularity)
        {
            ULogger.Warn("UWeaponTrail on {0}: {1} rows taken as {2}", SceneObject.Name, mGranularity, Math.Clamp(mGranularity, 0, kMaxGranularity));
            mGranularity = Math.Clamp(mGranularity, 0, kMaxGranularity);
        }
        mElemPool = new UElementPool(mMaxFrame);
        mTrailWidth = Vector3.Distance(mPointStart!.Position, mPointEnd!.Position);
        InitMeshObj();
        InitOriginalElements();
        InitSpline();
        mInited = true;
    }

    void InitMeshObj()
    {
        mVertexPool?.Destroy();
        mVertexPool = new UVertexPool(mMaterial, this);
        mVertexSegment = mVertexPool.GetVertices(3 * mGranularity, Math.Max(0, 12 * mGranularity - 12));
        UpdateIndices();
    }

    void InitOriginalElements()
    {
        mSnapshotList.Clear();
        mSnapshotList.Add(new UElement(mPointStart!.Position, mPointEnd!.Position));
        mSnapshotList.Add(new UElement(mPointStart.Position, mPointEnd.Position));
    }

    void InitSpline()
    {
        mSpline.mGranularity = mGranularity;
        mSpline.Clear();
        var head = CurHeadPos;
        var normal = mPointStart!.Position - mPointEnd!.Position;
        for (int i = 0; i < mMaxFrame; i++)
            mSpline.AddControlPoint(head, normal);
    }

    /// <summary>Shows the trail and restarts it at the weapon's present position, the history collapsed onto it.</summary>
    public void Activate()
    {
        Init();
        SceneObject.SetActive(true);
        if (!mInited)
            return;
        mVertexPool?.SetMeshObjectActive(true);
        mFadeT = 1f;
        mIsFading = false;
        mFadeTime = 1f;
        mFadeElapsedime = 0f;
        var start = mPointStart!.Position;
        var end = mPointEnd!.Position;
        var points = mSpline.ControlPoints;
        for (int i = 0; i < mSnapshotList.Count; i++)
        {
            var e = mSnapshotList[i];
            e.mPointStart = start;
            e.mPointEnd = end;
            if (i < points.Count)
            {
                points[i].mPosition = e.Pos;
                points[i].mNormal = end - start;
            }
        }
        RefreshSpline();
        UpdateVertex();
    }

    public void Deactivate()
    {
        SceneObject.SetActive(false);
        mVertexPool?.SetMeshObjectActive(false);
    }

    /// <summary>Starts shortening the ribbon over <paramref name="fadeTime"/> seconds; a second call keeps the time already faded.</summary>
    public void StopSmoothly(float fadeTime)
    {
        mIsFading = true;
        mFadeTime = fadeTime;
    }

    protected override void OnEnable()
    {
        mInited = false;
        Init();
    }

    protected override void OnFrame() => FrameUpdate();

    protected override void OnLateFrame() => AfterUpdates();

    protected override void OnDestroyed()
    {
        if (mInited && mVertexPool != null)
            mVertexPool.Destroy();
    }

    /// <summary>The per-frame update: sample, record, spline, fade, vertices.</summary>
    internal void FrameUpdate()
    {
        if (!mInited || !HasPoints)
            return;
        UpdateHeadElem();
        RecordCurElem();
        RefreshSpline();
        UpdateFade();
        UpdateVertex();
    }

    internal void AfterUpdates()
    {
        if (mInited)
            mVertexPool?.UploadAndDraw();
    }

    void UpdateHeadElem()
    {
        var head = mSnapshotList[0];
        head.mPointStart = mPointStart!.Position;
        head.mPointEnd = mPointEnd!.Position;
    }

    void RecordCurElem()
    {
        var e = mElemPool!.Get();
        e.mPointStart = mPointStart!.Position;
        e.mPointEnd = mPointEnd!.Position;
        if (mSnapshotList.Count >= mMaxFrame)
        {
            mElemPool.Release(mSnapshotList[^1]);
            mSnapshotList.RemoveAt(mSnapshotList.Count - 1);
        }
        mSnapshotList.Insert(1, e);
    }

    void RefreshSpline()
    {
        var points = mSpline.ControlPoints;
        for (int i = 0; i < mSnapshotList.Count && i < points.Count; i++)
        {
            var e = mSnapshotList[i];
            points[i].mPosition = e.Pos;
            points[i].mNormal = e.mPointEnd - e.mPointStart;
        }
        mSpline.RefreshSpline();
    }

    void UpdateFade()
    {
        if (!mIsFading)
            return;
        mFadeElapsedime += Host.Time.DeltaTime;
        mFadeT = 1f - mFadeElapsedime / mFadeTime;
        if (mFadeT < 0)
            Deactivate();
    }

    void UpdateVertex()
    {
        if (mVertexPool is not { } pool || mVertexSegment is not { } seg)
            return;
        var origin = Transform.Position;
        var colour = mColor.ToColor32();
        float half = mTrailWidth * 0.5f;
        for (int j = 0; j < mGranularity; j++)
        {
            float v = (float)j / mGranularity;
            float t = v * mFadeT;
            var p = mSpline.InterpolateByLen(t) - origin;
            var n = mSpline.InterpolateNormalByLen(t);
            float len = n.Length();
            var h = len > 0 ? n / len * half : Vector3.Zero;
            int b = seg.mVertStart + 3 * j;
            pool.mVertices[b] = p + h;
            pool.mVertices[b + 1] = p;
            pool.mVertices[b + 2] = p - h;
            pool.mUVs[b] = new Vector2(0, v);
            pool.mUVs[b + 1] = new Vector2(0.5f, v);
            pool.mUVs[b + 2] = new Vector2(1, v);
            pool.mColors[b] = pool.mColors[b + 1] = pool.mColors[b + 2] = colour;
        }
        pool.mUVChanged = true;
        pool.mColorChanged = true;
    }

    void UpdateIndices()
    {
        if (mVertexPool is not { } pool || mVertexSegment is not { } seg)
            return;
        for (int r = 0; r + 1 < mGranularity; r++)
        {
            int c = seg.mVertStart + 3 * r, k = seg.mIndexStart + 12 * r;
            var idx = pool.mIndices;
            (idx[k], idx[k + 1], idx[k + 2]) = (c + 3, c + 4, c);
            (idx[k + 3], idx[k + 4], idx[k + 5]) = (c + 4, c + 1, c);
            (idx[k + 6], idx[k + 7], idx[k + 8]) = (c + 4, c + 5, c + 1);
            (idx[k + 9], idx[k + 10], idx[k + 11]) = (c + 5, c + 2, c + 1);
        }
        pool.mIndiceChanged = true;
    }
}
