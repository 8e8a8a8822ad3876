using System.Numerics;

namespace Vantor.Engine.Core;

/// <summary>
/// A bounding-volume hierarchy over boxes that move: each item is kept under a box grown by a margin, so that
/// small moves change nothing and a move out of it re-inserts the one item (the sibling chosen by the least
/// growth of surface, the tree rebalanced by rotations on the way up). Queries hand a visitor every item whose
/// grown box may qualify; the exact test is the visitor's.
/// </summary>
internal sealed class MovingBoxTree
{
    const int kNone = -1;

    struct Node
    {
        public Vector3 Min, Max;
        public int Parent;      // next free node while free
        public int Left, Right; // kNone on a leaf
        public int Height;      // 0 on a leaf, -1 while free
        public int Item;

        public readonly bool IsLeaf => Left == kNone;
    }

    Node[] mNodes = new Node[16];
    int mRoot = kNone;
    int mFree = kNone;
    int[] mStack = new int[64];

    public MovingBoxTree()
    {
        for (int i = 0; i < mNodes.Length; i++)
            Free(i);
    }

    /// <summary>Adds an item under its box grown by <paramref name="margin"/>; answers its handle.</summary>
    public int Add(int item, Vector3 min, Vector3 max, float margin)
    {
        int leaf = Allocate();
        ref var n = ref mNodes[leaf];
        n.Min = min - new Vector3(margin);
        n.Max = max + new Vector3(margin);
        n.Item = item;
        n.Left = n.Right = kNone;
        n.Height = 0;
        Insert(leaf);
        return leaf;
    }

    public void Remove(int handle)
    {
        Detach(handle);
        Free(handle);
    }

    /// <summary>Keeps the item where it is while [min, max] stays inside its grown box; else re-inserts it grown by the margin.</summary>
    public void Move(int handle, Vector3 min, Vector3 max, float margin)
    {
        ref var n = ref mNodes[handle];
        if (n.Min.X <= min.X && n.Min.Y <= min.Y && n.Min.Z <= min.Z && n.Max.X >= max.X && n.Max.Y >= max.Y && n.Max.Z >= max.Z)
            return;
        Detach(handle);
        n = ref mNodes[handle];
        n.Min = min - new Vector3(margin);
        n.Max = max + new Vector3(margin);
        Insert(handle);
    }

    /// <summary>Every item whose grown box overlaps [min, max].</summary>
    public void Overlap<T>(Vector3 min, Vector3 max, ref T visitor) where T : struct, IBoxVisitor
    {
        if (mRoot == kNone)
            return;
        var stack = Stack();
        int top = 0;
        stack[top++] = mRoot;
        while (top > 0)
        {
            ref readonly var n = ref mNodes[stack[--top]];
            if (n.Min.X > max.X || n.Max.X < min.X || n.Min.Y > max.Y || n.Max.Y < min.Y || n.Min.Z > max.Z || n.Max.Z < min.Z)
                continue;
            if (n.IsLeaf)
            {
                visitor.Visit(n.Item);
                continue;
            }
            stack[top++] = n.Left;
            stack[top++] = n.Right;
        }
    }

    /// <summary>
    /// Every item whose grown box, grown again by <paramref name="grow"/> on each side, the ray o + t·d meets with
    /// 0 ≤ t ≤ maxT; the visitor lowers maxT as it finds hits.
    /// </summary>
    public void Ray<T>(Vector3 o, Vector3 d, float maxT, float grow, ref T visitor) where T : struct, IRayVisitor
    {
        if (mRoot == kNone || !(maxT >= 0))
            return;
        var inv = new Vector3(Inverse(d.X), Inverse(d.Y), Inverse(d.Z));
        var g = new Vector3(grow);
        var stack = Stack();
        int top = 0;
        stack[top++] = mRoot;
        while (top > 0)
        {
            ref readonly var n = ref mNodes[stack[--top]];
            var t1 = (n.Min - g - o) * inv;
            var t2 = (n.Max + g - o) * inv;
            var near = Vector3.Min(t1, t2);
            var far = Vector3.Max(t1, t2);
            float tEnter = MathF.Max(0f, MathF.Max(near.X, MathF.Max(near.Y, near.Z)));
            float tExit = MathF.Min(far.X, MathF.Min(far.Y, far.Z));
            if (tEnter > tExit || tEnter > maxT)
                continue;
            if (n.IsLeaf)
            {
                visitor.Visit(n.Item, ref maxT);
                continue;
            }
            stack[top++] = n.Left;
            stack[top++] = n.Right;
        }
    }

    static float Inverse(float v) => 1f / (MathF.Abs(v) < 1e-30f ? (v < 0 ? -1e-30f : 1e-30f) : v);

    // Room for the deepest walk: the tree is balanced, but room is cheap.
    int[] Stack()
    {
        int need = 2 * (mNodes[mRoot].Height + 2);
        if (mStack.Length < need)
            mStack = new int[need * 2];
        return mStack;
    }

    int Allocate()
    {
        if (mFree == kNone)
        {
            int old = mNodes.Length;
            Array.Resize(ref mNodes, old * 2);
            for (int i = mNodes.Length - 1; i >= old; i--)
                Free(i);
        }
        int at = mFree;
        mFree = mNodes[at].Parent;
        mNodes[at].Parent = kNone;
        return at;
    }

    void Free(int i)
    {
        mNodes[i] = new Node { Parent = mFree, Left = kNone, Right = kNone, Height = -1, Item = -1 };
        mFree = i;
    }

    static float Surface(Vector3 min, Vector3 max)
    {
        var e = max - min;
        return e.X * e.Y + e.Y * e.Z + e.Z * e.X;
    }

    void Insert(int leaf)
    {
        if (mRoot == kNone)
        {
            mRoot = leaf;
            mNodes[leaf].Parent = kNone;
            return;
        }
        Vector3 lmin = mNodes[leaf].Min, lmax = mNodes[leaf].Max;
        int at = mRoot;
        while (!mNodes[at].IsLeaf)
        {
            ref readonly var n = ref mNodes[at];
            float area = Surface(n.Min, n.Max);
            float combined = Surface(Vector3.Min(n.Min, lmin), Vector3.Max(n.Max, lmax));
            // making a new parent here costs the combined box; going down passes the growth on to every ancestor
            float here = 2 * combined;
            float inherited = 2 * (combined - area);
            float left = Cost(n.Left, lmin, lmax) + inherited;
            float right = Cost(n.Right, lmin, lmax) + inherited;
            if (here < left && here < right)
                break;
            at = left < right ? n.Left : n.Right;
        }
        int sibling = at;
        int oldParent = mNodes[sibling].Parent;
        int parent = Allocate();
        ref var p = ref mNodes[parent];
        p.Parent = oldParent;
        p.Min = Vector3.Min(lmin, mNodes[sibling].Min);
        p.Max = Vector3.Max(lmax, mNodes[sibling].Max);
        p.Height = mNodes[sibling].Height + 1;
        p.Left = sibling;
        p.Right = leaf;
        p.Item = -1;
        mNodes[sibling].Parent = parent;
        mNodes[leaf].Parent = parent;
        if (oldParent == kNone)
            mRoot = parent;
        else if (mNodes[oldParent].Left == sibling)
            mNodes[oldParent].Left = parent;
        else
            mNodes[oldParent].Right = parent;
        Refit(parent);
    }

    float Cost(int child, Vector3 lmin, Vector3 lmax)
    {
        ref readonly var c = ref mNodes[child];
        float grown = Surface(Vector3.Min(c.Min, lmin), Vector3.Max(c.Max, lmax));
        return c.IsLeaf ? grown : grown - Surface(c.Min, c.Max);
    }

    void Detach(int leaf)
    {
        if (leaf == mRoot)
        {
            mRoot = kNone;
            return;
        }
        int parent = mNodes[leaf].Parent;
        int grand = mNodes[parent].Parent;
        int sibling = mNodes[parent].Left == leaf ? mNodes[parent].Right : mNodes[parent].Left;
        if (grand == kNone)
        {
            mRoot = sibling;
            mNodes[sibling].Parent = kNone;
        }
        else
        {
            if (mNodes[grand].Left == parent)
                mNodes[grand].Left = sibling;
            else
                mNodes[grand].Right = sibling;
            mNodes[sibling].Parent = grand;
            Refit(grand);
        }
        Free(parent);
        mNodes[leaf].Parent = kNone;
    }

    // Walks up from the node, rebalancing and fitting each box to its children.
    void Refit(int at)
    {
        while (at != kNone)
        {
            at = Balance(at);
            ref var n = ref mNodes[at];
            n.Height = 1 + Math.Max(mNodes[n.Left].Height, mNodes[n.Right].Height);
            n.Min = Vector3.Min(mNodes[n.Left].Min, mNodes[n.Right].Min);
            n.Max = Vector3.Max(mNodes[n.Left].Max, mNodes[n.Right].Max);
            at = n.Parent;
        }
    }

    // A rotation when one side is two levels deeper than the other; answers the node now in a's place.
    int Balance(int a)
    {
        ref var A = ref mNodes[a];
        if (A.IsLeaf || A.Height < 2)
            return a;
        int b = A.Left, c = A.Right;
        int balance = mNodes[c].Height - mNodes[b].Height;
        if (balance > 1)
            return Rotate(a, c, b, rightHeavy: true);
        if (balance < -1)
            return Rotate(a, b, c, rightHeavy: false);
        return a;
    }

    // Lifts the deeper child `up` over a; its deeper grandchild stays under it, the other moves to a.
    int Rotate(int a, int up, int other, bool rightHeavy)
    {
        ref var A = ref mNodes[a];
        ref var U = ref mNodes[up];
        int f = U.Left, g = U.Right;
        U.Left = a;
        U.Parent = A.Parent;
        A.Parent = up;
        if (U.Parent == kNone)
            mRoot = up;
        else if (mNodes[U.Parent].Left == a)
            mNodes[U.Parent].Left = up;
        else
            mNodes[U.Parent].Right = up;
        int keep = mNodes[f].Height > mNodes[g].Height ? f : g;
        int give = keep == f ? g : f;
        U.Right = keep;
        if (rightHeavy)
            A.Right = give;
        else
            A.Left = give;
        mNodes[give].Parent = a;
        A.Min = Vector3.Min(mNodes[other].Min, mNodes[give].Min);
        A.Max = Vector3.Max(mNodes[other].Max, mNodes[give].Max);
        A.Height = 1 + Math.Max(mNodes[other].Height, mNodes[give].Height);
        U.Min = Vector3.Min(A.Min, mNodes[keep].Min);
        U.Max = Vector3.Max(A.Max, mNodes[keep].Max);
        U.Height = 1 + Math.Max(A.Height, mNodes[keep].Height);
        return up;
    }
}
