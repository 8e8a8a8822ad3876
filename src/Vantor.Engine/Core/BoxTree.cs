using System.Numerics;

namespace Vantor.Engine.Core;

/// <summary>Called with each item whose box a box query meets.</summary>
internal interface IBoxVisitor
{
    void Visit(int item);
}

/// <summary>Called with each item whose box a ray meets before <c>maxT</c>; lowers <c>maxT</c> on a nearer hit.</summary>
internal interface IRayVisitor
{
    void Visit(int item, ref float maxT);
}

/// <summary>Called with each item whose box lies within <c>best</c> of the point; lowers <c>best</c> on a nearer find.</summary>
internal interface INearVisitor
{
    void Visit(int item, ref float best);
}

/// <summary>
/// A bounding-volume hierarchy over fixed boxes (built once, read many times): the items sorted along a Morton
/// curve of their centres, each node a block of the curve. Queries hand every item whose box may qualify to a
/// visitor; the boxes are grown by a hair at build so a visitor's exact test is never starved by rounding, and
/// ties are the visitor's to break. Read-only after build, so one tree serves any number of queries.
/// </summary>
internal sealed class BoxTree
{
    const int kLeafSize = 4;

    // deeper than the 63 bits of a code and the halving of equal codes (31) can go
    const int kStack = 128;

    // leaf: First is the first of Count items; inner: Count is 0, the left child follows the node, First is the right child
    struct Node
    {
        public Vector3 Min;
        public int First;
        public Vector3 Max;
        public int Count;
    }

    readonly Node[] mNodes;
    readonly int[] mItems;

    public int ItemCount => mItems.Length;

    /// <summary>A tree over the boxes given by their corners, item i for box i.</summary>
    public BoxTree(ReadOnlySpan<Vector3> mins, ReadOnlySpan<Vector3> maxs)
    {
        int n = mins.Length;
        mItems = new int[n];
        if (n == 0)
        {
            mNodes = [new Node { Min = new Vector3(float.MaxValue), Max = new Vector3(float.MinValue) }];
            mEmpty = true;
            return;
        }
        // a split always leaves both sides some items: at most 2n - 1 nodes
        var nodes = new Node[2 * n - 1];
        // the items in the order of their centres along a Morton curve, one scale on all axes so that a flat
        // mesh is cut in its plane; then halves of that order, each fitted to its items
        Vector3 cmin = new(float.MaxValue), cmax = new(float.MinValue);
        for (int i = 0; i < n; i++)
        {
            var c = (mins[i] + maxs[i]) * 0.5f;
            if (!Finite(c))
                continue;
            cmin = Vector3.Min(cmin, c);
            cmax = Vector3.Max(cmax, c);
        }
        var ext = cmax - cmin;
        float extent = MathF.Max(ext.X, MathF.Max(ext.Y, ext.Z));
        float scale = extent > 0 && float.IsFinite(extent) ? ((1 << 21) - 1) / extent : 0;
        var codes = new ulong[n];
        for (int i = 0; i < n; i++)
        {
            mItems[i] = i;
            var c = (mins[i] + maxs[i]) * 0.5f;
            codes[i] = Finite(c) ? Morton((c - cmin) * scale) : 0;
        }
        Array.Sort(codes, mItems);
        int used = 0;
        Split(nodes, codes, 0, n, ref used);
        Array.Resize(ref nodes, used);
        mNodes = nodes;
        Fit(mNodes, mItems, mins, maxs);
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // the bits of x, y and z interleaved, 21 of each
    static ulong Morton(Vector3 q) => Spread((uint)Math.Clamp(q.X, 0, (1 << 21) - 1)) | Spread((uint)Math.Clamp(q.Y, 0, (1 << 21) - 1)) << 1
        | Spread((uint)Math.Clamp(q.Z, 0, (1 << 21) - 1)) << 2;

    static ulong Spread(uint v)
    {
        ulong x = v & 0x1fffff;
        x = (x | x << 32) & 0x1f00000000ffff;
        x = (x | x << 16) & 0x1f0000ff0000ff;
        x = (x | x << 8) & 0x100f00f00f00f00f;
        x = (x | x << 4) & 0x10c30c30c30c30c3;
        x = (x | x << 2) & 0x1249249249249249;
        return x;
    }

    // Cuts the range where the highest bit in which its first and last codes differ turns on, so each node is a
    // block of the curve (a box of space); a range of one code is cut in half.
    static int Split(Node[] nodes, ulong[] codes, int start, int end, ref int used)
    {
        int index = used++;
        int count = end - start;
        if (count <= kLeafSize)
        {
            nodes[index] = new Node { First = start, Count = count };
            return index;
        }
        ulong first = codes[start], last = codes[end - 1];
        int mid;
        if (first == last)
            mid = start + count / 2;
        else
        {
            ulong bit = 1UL << (63 - System.Numerics.BitOperations.LeadingZeroCount(first ^ last));
            // the first code with that bit set (the codes are sorted, and all share the bits above it)
            int lo = start + 1, hi = end - 1;
            while (lo < hi)
            {
                int m = (lo + hi) >> 1;
                if ((codes[m] & bit) != 0)
                    hi = m;
                else
                    lo = m + 1;
            }
            mid = lo;
        }
        Split(nodes, codes, start, mid, ref used);
        nodes[index] = new Node { First = Split(nodes, codes, mid, end, ref used), Count = 0 };
        return index;
    }

    // Each node's box from its items or children, children first (they follow their parent).
    static void Fit(Node[] nodes, int[] items, ReadOnlySpan<Vector3> mins, ReadOnlySpan<Vector3> maxs)
    {
        for (int i = nodes.Length - 1; i >= 0; i--)
        {
            ref var n = ref nodes[i];
            if (n.Count > 0)
            {
                Vector3 min = new(float.MaxValue), max = new(float.MinValue);
                for (int k = n.First; k < n.First + n.Count; k++)
                {
                    int it = items[k];
                    var pad = Pad(mins[it], maxs[it]);
                    min = Vector3.Min(min, mins[it] - pad);
                    max = Vector3.Max(max, maxs[it] + pad);
                }
                n.Min = min;
                n.Max = max;
            }
            else
            {
                n.Min = Vector3.Min(nodes[i + 1].Min, nodes[n.First].Min);
                n.Max = Vector3.Max(nodes[i + 1].Max, nodes[n.First].Max);
            }
        }
    }

    readonly bool mEmpty;

    BoxTree(Node[] nodes, int[] items, bool empty)
    {
        mNodes = nodes;
        mItems = items;
        mEmpty = empty;
    }

    /// <summary>
    /// A tree of the same grouping over new boxes for the same items (the items moved): linear, where a build
    /// sorts. The grouping may fit the moved boxes less well; the answers stay exact.
    /// </summary>
    public BoxTree Refit(ReadOnlySpan<Vector3> mins, ReadOnlySpan<Vector3> maxs)
    {
        if (mins.Length != mItems.Length || maxs.Length != mItems.Length)
            throw new ArgumentException("a refit takes a box for each item");
        var nodes = (Node[])mNodes.Clone();
        if (!mEmpty)
            Fit(nodes, mItems, mins, maxs);
        return new BoxTree(nodes, mItems, mEmpty);
    }

    // a hair beyond the box: relative to the coordinates so large worlds keep it
    static Vector3 Pad(Vector3 min, Vector3 max) => new Vector3(1e-5f) * (Vector3.One + Vector3.Max(Vector3.Abs(min), Vector3.Abs(max)));


    /// <summary>Every item whose box overlaps [min, max] (bounds included).</summary>
    public void Overlap<T>(Vector3 min, Vector3 max, ref T visitor) where T : struct, IBoxVisitor
    {
        if (mEmpty)
            return;
        Span<int> stack = stackalloc int[kStack];
        int top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            int at = stack[--top];
            ref readonly var node = ref mNodes[at];
            if (node.Min.X > max.X || node.Max.X < min.X || node.Min.Y > max.Y || node.Max.Y < min.Y || node.Min.Z > max.Z || node.Max.Z < min.Z)
                continue;
            if (node.Count > 0)
            {
                for (int i = node.First, e = node.First + node.Count; i < e; i++)
                    visitor.Visit(mItems[i]);
                continue;
            }
            stack[top++] = node.First;
            stack[top++] = at + 1;
        }
    }

    /// <summary>
    /// Every item whose box the ray o + t·d meets with 0 ≤ t ≤ maxT, nearer boxes first; the visitor lowers maxT
    /// as it finds hits, and boxes entered beyond it are passed by.
    /// </summary>
    public void Ray<T>(Vector3 o, Vector3 d, float maxT, ref T visitor) where T : struct, IRayVisitor
    {
        if (mEmpty || !(maxT >= 0))
            return;
        // a zero component becomes a tiny one: its slab then spans everything or nothing, never NaN
        var inv = new Vector3(Inverse(d.X), Inverse(d.Y), Inverse(d.Z));
        Span<int> stack = stackalloc int[kStack];
        int top = 0;
        if (!Enter(mNodes[0], o, inv, maxT, out _))
            return;
        stack[top++] = 0;
        while (top > 0)
        {
            int at = stack[--top];
            ref readonly var node = ref mNodes[at];
            if (!Enter(node, o, inv, maxT, out _))
                continue;
            if (node.Count > 0)
            {
                for (int i = node.First, e = node.First + node.Count; i < e; i++)
                    visitor.Visit(mItems[i], ref maxT);
                continue;
            }
            int left = at + 1, right = node.First;
            bool hl = Enter(mNodes[left], o, inv, maxT, out float tl);
            bool hr = Enter(mNodes[right], o, inv, maxT, out float tr);
            if (hl && hr)
            {
                // the farther one waits under the nearer
                if (tl <= tr)
                {
                    stack[top++] = right;
                    stack[top++] = left;
                }
                else
                {
                    stack[top++] = left;
                    stack[top++] = right;
                }
            }
            else if (hl)
                stack[top++] = left;
            else if (hr)
                stack[top++] = right;
        }
    }

    static float Inverse(float v) => 1f / (MathF.Abs(v) < 1e-30f ? (v < 0 ? -1e-30f : 1e-30f) : v);

    static bool Enter(in Node n, Vector3 o, Vector3 inv, float maxT, out float tEnter)
    {
        var t1 = (n.Min - o) * inv;
        var t2 = (n.Max - o) * inv;
        var near = Vector3.Min(t1, t2);
        var far = Vector3.Max(t1, t2);
        tEnter = MathF.Max(0f, MathF.Max(near.X, MathF.Max(near.Y, near.Z)));
        float tExit = MathF.Min(far.X, MathF.Min(far.Y, far.Z));
        return tEnter <= tExit && tEnter <= maxT;
    }

    /// <summary>Every item whose box lies within <c>best</c> (3D) of the point, nearer boxes first; the visitor lowers best.</summary>
    public void Nearest<T>(Vector3 p, float best, ref T visitor) where T : struct, INearVisitor
    {
        if (mEmpty || !(best >= 0))
            return;
        Span<int> stack = stackalloc int[kStack];
        int top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            int at = stack[--top];
            ref readonly var node = ref mNodes[at];
            if (Distance(node, p) > best)
                continue;
            if (node.Count > 0)
            {
                for (int i = node.First, e = node.First + node.Count; i < e; i++)
                    visitor.Visit(mItems[i], ref best);
                continue;
            }
            int left = at + 1, right = node.First;
            float dl = Distance(mNodes[left], p), dr = Distance(mNodes[right], p);
            if (dl <= dr)
            {
                if (dr <= best)
                    stack[top++] = right;
                if (dl <= best)
                    stack[top++] = left;
            }
            else
            {
                if (dl <= best)
                    stack[top++] = left;
                if (dr <= best)
                    stack[top++] = right;
            }
        }
    }

    static float Distance(in Node n, Vector3 p)
    {
        var d = Vector3.Max(Vector3.Zero, Vector3.Max(n.Min - p, p - n.Max));
        return d.Length();
    }
}
