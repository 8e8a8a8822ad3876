using System.Numerics;

namespace Vantor.Engine.Navigation;

/// <summary>
/// The shortest path in the ground plane over one navigation data, between two points on it: an A* whose
/// nodes are a root (the start, or a corner the path bends at) together with an interval of a portal every
/// point of which the root sees straight through the triangles passed so far. Expanding a node looks through
/// the triangle beyond: the parts of its other portals inside the root's view become nodes of the same root
/// (this is the funnel, pulled as the search goes), and an end of the interval that is a corner of the
/// boundary becomes a root of its own, from which every portal of the triangles round it is seen. A node is
/// ranked by the root's path length plus the shortest way from the root through the interval to the target,
/// so the first path to reach the target is the shortest. A corner is expanded again only when reached by a
/// shorter path, and the nodes of a corner's earlier, longer arrival are dropped. Buffers are kept from query
/// to query: main thread only.
/// </summary>
internal sealed class NavPathSearch
{
    /// <summary>Most nodes one search takes off its open list; a mesh that needs more gets no path.</summary>
    internal const int kMaxExpansions = 1 << 20;

    // ground-plane slack of the view tests: a portal end exactly on a view's edge is seen
    const float kSlack = 1e-5f;

    // ground-plane distance within which a portal passes through a root: the start's own, and a corner's (whose
    // point is one of the boundary ends that met there)
    const float kThroughStart = 1e-4f, kThroughCorner = 1e-3f;

    // two path lengths this close are one (they differ by rounding)
    const float kSameLength = 1e-4f;

    enum Kind : byte
    {
        Interval,
        Corner,
        Target,
    }

    struct Root
    {
        public Vector3 Pos;
        public float G;
        public int Parent;
        public int Corner;  // -1 for the start
    }

    struct Node
    {
        public Kind Kind;
        public int Root;
        public int Poly;     // the triangle to look into; for a corner, one triangle that holds it
        public int Edge;     // the triangle's edge the interval lies on
        public int Corner;   // a corner node's corner
        public Vector2 L, R; // the interval's ends
        public int CornerL, CornerR;
        public float F;
    }

    Root[] mRoots = new Root[64];
    int mRootCount;
    Node[] mNodes = new Node[256];
    int mNodeCount;
    int[] mHeap = new int[256];
    int mHeapCount;
    float[] mBestG = [];
    int[] mBestStamp = [];
    int mStamp;
    readonly List<int> mFan = [];

    NavSurface mSurface = null!;
    int mMask;
    int mTargetPoly;
    Vector2 mTarget;

    /// <summary>Path corners from the start to the target into <paramref name="corners"/>; false when the search finds none.</summary>
    public bool Find(NavSurface surface, int mask, int startPoly, Vector3 from, int targetPoly, Vector3 to, List<Vector3> corners)
    {
        mSurface = surface;
        mMask = mask;
        mTargetPoly = targetPoly;
        mTarget = XZ(to);
        mRootCount = mNodeCount = mHeapCount = 0;
        if (mBestG.Length < surface.Corners.Length)
        {
            mBestG = new float[surface.Corners.Length];
            mBestStamp = new int[surface.Corners.Length];
        }
        if (++mStamp == int.MaxValue)
        {
            Array.Clear(mBestStamp);
            mStamp = 1;
        }
        int start = AddRoot(from, 0, -1, -1);
        ExpandFrom(start, -1, startPoly);
        for (int taken = 0; mHeapCount > 0 && taken < kMaxExpansions; taken++)
        {
            var n = mNodes[Pop()];
            switch (n.Kind)
            {
                case Kind.Target:
                    corners.Clear();
                    corners.Add(to);
                    for (int r = n.Root; r >= 0; r = mRoots[r].Parent)
                        corners.Add(mRoots[r].Pos);
                    corners.Reverse();
                    return true;
                case Kind.Corner:
                    if (Stale(n.Root))
                        continue;
                    ExpandFrom(n.Root, n.Corner, n.Poly);
                    break;
                default:
                    if (Stale(n.Root))
                        continue;
                    ExpandInterval(n);
                    break;
            }
        }
        return false;
    }

    // A root whose corner has since been reached by a shorter way: all it would find, that one finds shorter.
    bool Stale(int root)
    {
        int c = mRoots[root].Corner;
        return c >= 0 && mBestG[c] < mRoots[root].G - kSameLength;
    }

    /// <summary>
    /// A root sees all of every triangle that holds its point: each portal of those triangles away from the
    /// point becomes an interval of the root (one on a line through the point is reached by sliding along it to
    /// the portal's nearer end, when that is a corner), and the target is seen when it lies in one of them.
    /// </summary>
    void ExpandFrom(int root, int corner, int seed)
    {
        var pos = mRoots[root].Pos;
        var p = XZ(pos);
        float g = mRoots[root].G;
        var polys = mSurface.Polys;
        float through = corner < 0 ? kThroughStart : kThroughCorner;
        Fan(seed, p, through);
        foreach (int x in mFan)
        {
            if (x == mTargetPoly)
                PushTarget(root, g + Vector2.Distance(p, mTarget));
            foreach (var l in polys[x].Links)
            {
                if (!NavMesh.Allowed(mMask, polys[l.To]))
                    continue;
                Vector2 a = XZ(l.A), b = XZ(l.B);
                if (SegmentDistance(p, a, b) <= through)
                    continue;
                var ab = b - a;
                if (MathF.Abs(Cross(ab, p - a)) <= kSlack * ab.Length())
                {
                    bool aNearer = Vector2.DistanceSquared(p, a) <= Vector2.DistanceSquared(p, b);
                    int near = aNearer ? l.CornerA : l.CornerB;
                    if (near >= 0 && near != corner)
                        PushCorner(near, root, g + Vector2.Distance(p, aNearer ? a : b), x);
                    continue;
                }
                PushInterval(root, p, g, l.To, l.BackEdge, a, b, l.CornerA, l.CornerB);
            }
        }
    }

    /// <summary>The triangles that hold the point: from the seed across every portal that passes through it.</summary>
    void Fan(int seed, Vector2 p, float through)
    {
        mFan.Clear();
        mFan.Add(seed);
        var polys = mSurface.Polys;
        for (int i = 0; i < mFan.Count && mFan.Count < 64; i++)
        {
            foreach (var l in polys[mFan[i]].Links)
            {
                if (mFan.Contains(l.To) || !NavMesh.Allowed(mMask, polys[l.To]) || SegmentDistance(p, XZ(l.A), XZ(l.B)) > through)
                    continue;
                mFan.Add(l.To);
            }
        }
    }

    /// <summary>
    /// Looks from the node's root through its interval into the triangle beyond: the parts of the triangle's other
    /// portals inside the view become intervals of the same root; an end of the interval that is a corner becomes
    /// a root (what lies outside the view is seen from there).
    /// </summary>
    void ExpandInterval(in Node n)
    {
        ref readonly var root = ref mRoots[n.Root];
        var r = XZ(root.Pos);
        float g = root.G;
        var q = mSurface.Polys[n.Poly];
        if (n.CornerL >= 0)
            PushCorner(n.CornerL, n.Root, g + Vector2.Distance(r, n.L), n.Poly);
        if (n.CornerR >= 0)
            PushCorner(n.CornerR, n.Root, g + Vector2.Distance(r, n.R), n.Poly);
        // the view: between the rays from the root through the interval's ends
        var view = new View(r, n.L, n.R);
        if (!view.Open)
            return;
        if (n.Poly == mTargetPoly && view.Sees(mTarget))
            PushTarget(n.Root, g + Vector2.Distance(r, mTarget));
        foreach (var l in q.Links)
        {
            if (l.Edge == n.Edge || !NavMesh.Allowed(mMask, mSurface.Polys[l.To]))
                continue;
            Vector2 a = XZ(l.A), b = XZ(l.B);
            if (!view.Clip(a, b, out float v0, out float v1))
                continue;
            var ca = v0 <= 0 ? a : Vector2.Lerp(a, b, v0);
            var cb = v1 >= 1 ? b : Vector2.Lerp(a, b, v1);
            PushInterval(n.Root, r, g, l.To, l.BackEdge, ca, cb, v0 <= 0 ? l.CornerA : -1, v1 >= 1 ? l.CornerB : -1);
        }
    }

    /// <summary>The wedge between the rays from a root through two points, as two signed distances that are both at least 0 inside.</summary>
    readonly struct View
    {
        readonly Vector2 mRoot, mNormalL, mNormalR;
        public readonly bool Open;

        public View(Vector2 root, Vector2 l, Vector2 r)
        {
            mRoot = root;
            var dl = l - root;
            var dr = r - root;
            float w = Cross(dl, dr);
            float ll = dl.Length(), lr = dr.Length();
            // a root on the interval's line sees through it only along the line
            Open = ll > 0 && lr > 0 && MathF.Abs(w) > 1e-7f * ll * lr;
            float sign = w >= 0 ? 1 : -1;
            // inside: on the side of the ray through l that r is on, and the other way round
            mNormalL = Open ? new Vector2(-dl.Y, dl.X) * (sign / ll) : default;
            mNormalR = Open ? new Vector2(dr.Y, -dr.X) * (sign / lr) : default;
        }

        public bool Sees(Vector2 p) => Vector2.Dot(mNormalL, p - mRoot) >= -kSlack && Vector2.Dot(mNormalR, p - mRoot) >= -kSlack;

        /// <summary>The part [v0, v1] of the segment a→b inside the view; false when none of any length.</summary>
        public bool Clip(Vector2 a, Vector2 b, out float v0, out float v1)
        {
            v0 = 0;
            v1 = 1;
            return Keep(mNormalL, a, b, ref v0, ref v1) && Keep(mNormalR, a, b, ref v0, ref v1)
                && (v1 - v0) * Vector2.Distance(a, b) > kSlack;
        }

        // exact: a slack here would widen the view a little at every triangle, until views overlap and multiply
        bool Keep(Vector2 normal, Vector2 a, Vector2 b, ref float v0, ref float v1)
        {
            float fa = Vector2.Dot(normal, a - mRoot), fb = Vector2.Dot(normal, b - mRoot);
            if (fa < 0 && fb < 0)
                return false;
            if (fa < 0)
                v0 = MathF.Max(v0, fa / (fa - fb));
            else if (fb < 0)
                v1 = MathF.Min(v1, fa / (fa - fb));
            return v0 < v1;
        }
    }

    void PushInterval(int root, Vector2 r, float g, int poly, int edge, Vector2 a, Vector2 b, int cornerA, int cornerB)
    {
        ref var n = ref NewNode();
        n.Kind = Kind.Interval;
        n.Root = root;
        n.Poly = poly;
        n.Edge = edge;
        n.L = a;
        n.R = b;
        n.CornerL = cornerA;
        n.CornerR = cornerB;
        n.F = g + Estimate(r, a, b);
        Push(mNodeCount - 1);
    }

    // A path bending at the corner, unless one as short (within rounding) bends there already.
    void PushCorner(int corner, int parent, float g, int poly)
    {
        if (mBestStamp[corner] == mStamp && mBestG[corner] <= g + kSameLength)
            return;
        mBestStamp[corner] = mStamp;
        mBestG[corner] = g;
        var pos = mSurface.Corners[corner];
        int root = AddRoot(pos, g, parent, corner);
        ref var n = ref NewNode();
        n.Kind = Kind.Corner;
        n.Root = root;
        n.Poly = poly;
        n.Corner = corner;
        n.F = g + Vector2.Distance(XZ(pos), mTarget);
        Push(mNodeCount - 1);
    }

    void PushTarget(int root, float length)
    {
        ref var n = ref NewNode();
        n.Kind = Kind.Target;
        n.Root = root;
        n.F = length;
        Push(mNodeCount - 1);
    }

    /// <summary>
    /// The shortest way from the root through the interval a–b to the target, the obstacles not counted: straight
    /// when the line meets the interval (the target mirrored over the interval's line when on the root's side),
    /// else by the nearer end.
    /// </summary>
    float Estimate(Vector2 r, Vector2 a, Vector2 b)
    {
        var t = mTarget;
        var ab = b - a;
        if (Cross(ab, r - a) * Cross(ab, t - a) > 0)
        {
            var along = a + ab * (Vector2.Dot(t - a, ab) / ab.LengthSquared());
            t = 2 * along - t;
        }
        if (Cross(t - r, a - r) * Cross(t - r, b - r) <= 0)
            return Vector2.Distance(r, t);
        return MathF.Min(Vector2.Distance(r, a) + Vector2.Distance(a, t), Vector2.Distance(r, b) + Vector2.Distance(b, t));
    }

    int AddRoot(Vector3 pos, float g, int parent, int corner)
    {
        if (mRootCount == mRoots.Length)
            Array.Resize(ref mRoots, mRoots.Length * 2);
        mRoots[mRootCount] = new Root { Pos = pos, G = g, Parent = parent, Corner = corner };
        return mRootCount++;
    }

    ref Node NewNode()
    {
        if (mNodeCount == mNodes.Length)
            Array.Resize(ref mNodes, mNodes.Length * 2);
        mNodes[mNodeCount] = default;
        return ref mNodes[mNodeCount++];
    }

    // a binary heap of node numbers, least F on top
    void Push(int node)
    {
        if (mHeapCount == mHeap.Length)
            Array.Resize(ref mHeap, mHeap.Length * 2);
        int i = mHeapCount++;
        float f = mNodes[node].F;
        while (i > 0)
        {
            int up = (i - 1) >> 1;
            if (mNodes[mHeap[up]].F <= f)
                break;
            mHeap[i] = mHeap[up];
            i = up;
        }
        mHeap[i] = node;
    }

    int Pop()
    {
        int top = mHeap[0];
        int last = mHeap[--mHeapCount];
        float f = mNodes[last].F;
        int i = 0;
        while (true)
        {
            int c = 2 * i + 1;
            if (c >= mHeapCount)
                break;
            if (c + 1 < mHeapCount && mNodes[mHeap[c + 1]].F < mNodes[mHeap[c]].F)
                c++;
            if (mNodes[mHeap[c]].F >= f)
                break;
            mHeap[i] = mHeap[c];
            i = c;
        }
        if (mHeapCount > 0)
            mHeap[i] = last;
        return top;
    }

    static Vector2 XZ(Vector3 v) => new(v.X, v.Z);

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 < 1e-12f ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
