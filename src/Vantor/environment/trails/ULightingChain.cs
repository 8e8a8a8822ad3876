using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;

namespace Vantor;

/// <summary>
/// A lightning bolt between two objects, drawn by the line renderer on its object: every frame a new jagged
/// path by recursive midpoint displacement, so the bolt flickers; it freezes while the time scale is 0. A bolt
/// splits until the displacement halves below <see cref="detail"/>: 2^k + 1 points for k halvings.
/// </summary>
public class ULightingChain : Behaviour
{
    /// <summary>The least <see cref="detail"/> used: 0 or less would never end the splitting.</summary>
    public const float kMinDetail = 0.01f;

    /// <summary>The most halvings (4,097 points), whatever the displacement and detail.</summary>
    public const int kMaxDepth = 12;

    public float detail = 1f;
    public float displacement = 15f;
    public Transform? EndPostion;
    public Transform? StartPosition;
    public float random;
    public float yOffset;
    public LineRenderer? _lineRender;
    public List<Vector3> _linePosList = [];

    readonly Random mRandom = new();
    bool mCreated;
    bool mWarnedDetail;
    bool mWarnedDepth;
    float mDetail;

    void Create()
    {
        mCreated = true;
        _lineRender = GetComponent<LineRenderer>();
        if (_lineRender != null)
        {
            _lineRender.ReceiveShadows = false;
            _lineRender.CastShadows = false;
        }
        _linePosList = [];
    }

    protected override void OnEnable()
    {
        if (!mCreated)
            Create();
    }

    protected override void OnFrame() => Rebuild();

    /// <summary>Builds this frame's bolt into the line renderer (nothing while the time scale is 0).</summary>
    internal void Rebuild()
    {
        if (Host.Time.TimeScale == 0)
            return;
        _linePosList.Clear();
        var up = new Vector3(0, yOffset, 0);
        var end = EndPostion.IsAlive() ? EndPostion!.Position + up : Vector3.Zero;
        var start = StartPosition.IsAlive() ? StartPosition!.Position + up : Vector3.Zero;
        CollectLinPos(start, end, displacement);
        _linePosList.Add(end);
        if (!_lineRender.IsAlive())
            return;
        _lineRender!.PositionCount = _linePosList.Count;
        for (int i = 0; i < _linePosList.Count; i++)
            _lineRender.SetPosition(i, _linePosList[i]);
    }

    /// <summary>Appends the points of the piece from <paramref name="startPos"/> to <paramref name="destPos"/>, without its end.</summary>
    public void CollectLinPos(Vector3 startPos, Vector3 destPos, float displace)
    {
        mDetail = detail;
        if (!(mDetail >= kMinDetail))
        {
            if (!mWarnedDetail && !(mDetail > 0))
                ULogger.Warn("ULightingChain on {0}: detail {1} would split for ever; {2} used", SceneObject.Name, detail, kMinDetail);
            mWarnedDetail |= !(mDetail > 0);
            mDetail = kMinDetail;
        }
        Collect(startPos, destPos, displace, 0);
    }

    void Collect(Vector3 a, Vector3 b, float d, int depth)
    {
        if (!(d >= mDetail) || depth >= kMaxDepth)
        {
            if (depth >= kMaxDepth && d >= mDetail && !mWarnedDepth)
            {
                ULogger.Warn("ULightingChain on {0}: displacement {1} over detail {2} splits more than {3} times; cut there",
                    SceneObject.Name, displacement, detail, kMaxDepth);
                mWarnedDepth = true;
            }
            _linePosList.Add(a);
            return;
        }
        var m = (a + b) * 0.5f + new Vector3(InSphere().X + random, InSphere().Y + random, InSphere().Z + random) * d;
        Collect(a, m, d * 0.5f, depth + 1);
        Collect(m, b, d * 0.5f, depth + 1);
    }

    /// <summary>A uniformly random point inside the unit sphere.</summary>
    Vector3 InSphere()
    {
        while (true)
        {
            var p = new Vector3((float)mRandom.NextDouble() * 2 - 1, (float)mRandom.NextDouble() * 2 - 1, (float)mRandom.NextDouble() * 2 - 1);
            if (p.LengthSquared() <= 1)
                return p;
        }
    }
}
