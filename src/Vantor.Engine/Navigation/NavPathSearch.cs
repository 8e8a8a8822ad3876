using System.Numerics;

namespace Vantor.Engine.Navigation;

/// <summary>
/// The shortest path in the ground plane over one navigation data, between two points on it: an A* over the
/// data's convex pieces (<see cref="NavRegions"/>) whose nodes are a root (the start, or a corner the path bends
/// at) together with an interval of a portal every point of which the root sees straight through the pieces
/// passed so far. Expanding a node looks through the piece beyond: the parts of its other portals inside the
/// root's view become nodes of the same root (this is the funnel, pulled as the search goes), and an end of the
/// interval that is a corner of the boundary becomes a root of its own, which looks through the portals of the
/// pieces round it on the side of its incoming line away from what the root before saw (its shadow). A node is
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
        public int Poly;     // the piece to look into; for a corner, one piece that holds it
        public int Edge;     // the piece's side the interval lies on
        public int Corner;   // a corner node's corner
        public Vector2 L, R; // the interval's ends; a corner's: the way the path comes in (L), the side it turns to (R.X, 0 all round)
        public int CornerL, CornerR;
        public float F;
    }

    Root[] mRoots = new Root[64];
    int mRootCount;
    Node[] mNodes = new Node[256];
    int mNodeCount;
    // the heap holds each node's rank beside its number: a sift then reads the heap's own memory, not the
    // nodes' (which a long search spreads over megabytes)
    (float F, int Node)[] mHeap = new (float, int)[256];
    int mHeapCount;
    float[] mBestG = [];
    int[] mBestStamp = [];
    int[] mBestParent = [];
    float[] mBestSide = [];
    byte[] mBestRound = [];
    int mStamp;
    readonly List<int> mFan = [];

    /// <summary>Nodes the last search took off its open list (for probes and benchmarks).</summary>
    internal static int LastExpansions;

    NavSurface mSurface = null!;
    NavRegions mPieces = null!;
    int mMask;
    int mTargetPoly;
    Vector2 mTarget;

    /// <summary>Path corners from the start to the target into <paramref name="corners"/>; false when the search finds none.</summary>
    public bool Find(NavSurface surface, int mask, int startPoly, Vector3 from, int targetPoly, Vector3 to, List<Vector3> corners)
    {
        mSurface = surface;
        mPieces = surface.Pieces;
        mMask = mask;
        mTargetPoly = mPieces.Of[targetPoly];
        startPoly = mPieces.Of[startPoly];
        mTarget = XZ(to);
        mRootCount = mNodeCount = mHeapCount = 0;
        if (mBestG.Length < surface.Corners.Length)
        {
            mBestG = new float[surface.Corners.Length];
            mBestStamp = new int[surface.Corners.Length];
            mBestParent = new int[surface.Corners.Length];
            mBestSide = new float[surface.Corners.Length];
            mBestRound = new byte[surface.Corners.Length];
        }
        if (++mStamp == int.MaxValue)
        {
            Array.Clear(mBestStamp);
            mStamp = 1;
        }
        int start = AddRoot(from, 0, -1, -1);
        ExpandFrom(start, -1, startPoly, default, 0);
        int taken = 0;
        for (; mHeapCount > 0 && taken < kMaxExpansions; taken++)
        {
            var n = mNodes[Pop()];
            switch (n.Kind)
            {
                case Kind.Target:
                    LastExpansions = taken + 1;
                    corners.Clear();
                    corners.Add(to);
                    for (int r = n.Root; r >= 0; r = mRoots[r].Parent)
                        corners.Add(mRoots[r].Pos);
                    corners.Reverse();
                    return true;
                case Kind.Corner:
                    if (Stale(n.Root))
                        continue;
                    ExpandFrom(n.Root, n.Corner, n.Poly, n.L, n.R.X);
                    break;
                default:
                    if (Stale(n.Root))
                        continue;
                    ExpandInterval(n);
                    break;
            }
        }
        LastExpansions = taken;
        return false;
    }

    // A root whose corner has since been reached by a shorter way: all it would find, that one finds shorter.
    bool Stale(int root)
    {
        int c = mRoots[root].Corner;
        return c >= 0 && mBestG[c] < mRoots[root].G - kSameLength;
    }

    /// <summary>
    /// A root sees all of every piece that holds its point: each portal of those pieces away from the
    /// point, or the part of it in the corner's shadow (<paramref name="side"/> 0: all round), becomes an interval
    /// of the root (one on a line through the point is reached by sliding along it to the portal's nearer end,
    /// when that is a corner), and the target is seen when it lies in one of them. A taut path bends round the
    /// corner into the shadow only: the rest the root before sees itself, shorter.
    /// </summary>
    void ExpandFrom(int root, int corner, int seed, Vector2 incoming, float side)
    {
        var pos = mRoots[root].Pos;
        var p = XZ(pos);
        float g = mRoots[root].G;
        float through = corner < 0 ? kThroughStart : kThroughCorner;
        // a path bending here goes on into the corner's shadow: the side of its incoming line away from what the
        // root before saw (Dot(shadow, w - p) >= 0); the rest that root sees itself
        float len = incoming.Length();
        var shadow = side != 0 && len > 0 ? new Vector2(-incoming.Y, incoming.X) * (side / len) : Vector2.Zero;
        Fan(seed, p, through);
        foreach (int x in mFan)
        {
            if (x == mTargetPoly && Vector2.Dot(shadow, mTarget - p) >= -kSlack)
                PushTarget(root, g + Vector2.Distance(p, mTarget));
            foreach (var l in mPieces.Links(x))
            {
                if (!Allowed(l.To))
                    continue;
                Vector2 a = XZ(l.A), b = XZ(l.B);
                if (SegmentDistance(p, a, b) <= through)
                    continue;
                int cornerA = l.CornerA, cornerB = l.CornerB;
                if (shadow != Vector2.Zero)
                {
                    float v0 = 0, v1 = 1;
                    // with the slack: a corner on the shadow's own line (the next of a staircase) is seen from here
                    if (!View.Keep(shadow, p, a, b, ref v0, ref v1, kSlack) || (v1 - v0) * Vector2.Distance(a, b) <= kSlack)
                        continue;
                    var whole = (a, b);
                    if (v0 > 0)
                    {
                        a = Vector2.Lerp(whole.a, whole.b, v0);
                        cornerA = -1;
                    }
                    if (v1 < 1)
                    {
                        b = Vector2.Lerp(whole.a, whole.b, v1);
                        cornerB = -1;
                    }
                }
                var ab = b - a;
                if (MathF.Abs(Cross(ab, p - a)) <= kSlack * ab.Length())
                {
                    bool aNearer = Vector2.DistanceSquared(p, a) <= Vector2.DistanceSquared(p, b);
                    int near = aNearer ? cornerA : cornerB;
                    if (near >= 0 && near != corner)
                        PushCorner(near, root, g + Vector2.Distance(p, aNearer ? a : b), x, default, 0);
                    continue;
                }
                PushInterval(root, p, g, l.To, l.BackEdge, a, b, cornerA, cornerB);
            }
        }
    }

    /// <summary>The pieces that hold the point: from the seed across every portal that passes through it.</summary>
    void Fan(int seed, Vector2 p, float through)
    {
        mFan.Clear();
        mFan.Add(seed);
        for (int i = 0; i < mFan.Count && mFan.Count < 64; i++)
        {
            foreach (var l in mPieces.Links(mFan[i]))
            {
                if (mFan.Contains(l.To) || !Allowed(l.To) || SegmentDistance(p, XZ(l.A), XZ(l.B)) > through)
                    continue;
                mFan.Add(l.To);
            }
        }
    }

    /// <summary>
    /// Looks from the node's root through its interval into the piece beyond: the parts of the piece's other
    /// portals inside the view become intervals of the same root; an end of the interval that is a corner becomes
    /// a root (what lies outside the view is seen from there).
    /// </summary>
    void ExpandInterval(in Node n)
    {
        ref readonly var root = ref mRoots[n.Root];
        var r = XZ(root.Pos);
        float g = root.G;
        // a corner end's shadow is the side of its ray away from the other end
        float turn = MathF.Sign(Cross(n.L - r, n.R - r));
        if (n.CornerL >= 0)
            PushCorner(n.CornerL, n.Root, g + Vector2.Distance(r, n.L), n.Poly, n.L - r, -turn);
        if (n.CornerR >= 0)
            PushCorner(n.CornerR, n.Root, g + Vector2.Distance(r, n.R), n.Poly, n.R - r, turn);
        // the view: between the rays from the root through the interval's ends
        var view = new View(r, n.L, n.R);
        if (!view.Open)
            return;
        if (n.Poly == mTargetPoly && view.Sees(mTarget))
            PushTarget(n.Root, g + Vector2.Distance(r, mTarget));
        foreach (var l in mPieces.Links(n.Poly))
        {
            if (l.Edge == n.Edge || !Allowed(l.To))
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

        // exact: a slack here would widen the view a little at every piece, until views overlap and multiply
        bool Keep(Vector2 normal, Vector2 a, Vector2 b, ref float v0, ref float v1) => Keep(normal, mRoot, a, b, ref v0, ref v1, 0);

        /// <summary>Narrows [v0, v1] of the segment a→b to where Dot(normal, point - origin) is at least -slack.</summary>
        public static bool Keep(Vector2 normal, Vector2 origin, Vector2 a, Vector2 b, ref float v0, ref float v1, float slack)
        {
            float fa = Vector2.Dot(normal, a - origin) + slack, fb = Vector2.Dot(normal, b - origin) + slack;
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

    // A path bending at the corner into its shadow (side 0: all round). Not when a shorter one bends there; when
    // one as short (within rounding) does, only if it came in otherwise, and then all round, once.
    void PushCorner(int corner, int parent, float g, int poly, Vector2 incoming, float side)
    {
        if (mBestStamp[corner] == mStamp && mBestG[corner] <= g + kSameLength)
        {
            if (mBestG[corner] < g - kSameLength || mBestRound[corner] != 0 || (mBestParent[corner] == parent && mBestSide[corner] == side))
                return;
            side = 0;
        }
        else
        {
            mBestStamp[corner] = mStamp;
            mBestG[corner] = g;
            mBestParent[corner] = parent;
            mBestSide[corner] = side;
        }
        mBestRound[corner] = side == 0 ? (byte)1 : (byte)0;
        var pos = mSurface.Corners[corner];
        int root = AddRoot(pos, g, parent, corner);
        ref var n = ref NewNode();
        n.Kind = Kind.Corner;
        n.Root = root;
        n.Poly = poly;
        n.Corner = corner;
        n.L = incoming;
        n.R = new Vector2(side, 0);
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
            if (mHeap[up].F <= f)
                break;
            mHeap[i] = mHeap[up];
            i = up;
        }
        mHeap[i] = (f, node);
    }

    int Pop()
    {
        int top = mHeap[0].Node;
        var last = mHeap[--mHeapCount];
        float f = last.F;
        int i = 0;
        while (true)
        {
            int c = 2 * i + 1;
            if (c >= mHeapCount)
                break;
            if (c + 1 < mHeapCount && mHeap[c + 1].F < mHeap[c].F)
                c++;
            if (mHeap[c].F >= f)
                break;
            mHeap[i] = mHeap[c];
            i = c;
        }
        if (mHeapCount > 0)
            mHeap[i] = last;
        return top;
    }

    bool Allowed(int piece) => (mMask & (1 << mPieces.Area[piece])) != 0;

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
