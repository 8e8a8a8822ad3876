using System.Numerics;

namespace Vantor.Engine.Navigation;

public static partial class NavMesh
{
    /// <summary>
    /// The shortest corridor of triangles from the source to the target (A* over the links), pulled tight
    /// through its portals into corners. A source or target off the mesh gives an empty invalid path; a target
    /// the source cannot reach gives a partial path to the reachable point nearest to it. True when the path
    /// has corners.
    /// </summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.ClearCorners();
        if (!Locate(sourcePosition, areaMask, out var start, out var from) || !Locate(targetPosition, areaMask, out var goal, out var to))
            return false;
        if (start == goal)
        {
            path.Set([from, to], NavMeshPathStatus.PathComplete);
            return true;
        }
        var corridor = FindCorridor(start, goal, from, to, areaMask, out bool complete);
        if (!complete)
        {
            var last = corridor[^1];
            to = NavSurface.ClosestPoint(last.Poly, targetPosition);
        }
        path.Set(Pull(corridor, from, to), complete ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial);
        return true;
    }

    sealed class Node
    {
        public PolyRef Ref;
        public Vector3 Pos;
        public float G, F;
        public Node? Parent;
        public bool Closed;
    }

    static List<PolyRef> FindCorridor(PolyRef start, PolyRef goal, Vector3 from, Vector3 to, int mask, out bool complete)
    {
        var nodes = new Dictionary<PolyRef, Node>();
        var open = new PriorityQueue<Node, float>();
        var first = new Node { Ref = start, Pos = from, G = 0, F = Vector3.Distance(from, to) };
        nodes[start] = first;
        open.Enqueue(first, first.F);
        Node best = first;
        float bestH = first.F;
        complete = false;
        while (open.TryDequeue(out var n, out float f))
        {
            if (n.Closed || f > n.F)
                continue;
            n.Closed = true;
            if (n.Ref == goal)
            {
                best = n;
                complete = true;
                break;
            }
            float h = Vector3.Distance(n.Pos, to);
            if (h < bestH)
            {
                bestH = h;
                best = n;
            }
            var poly = n.Ref.Poly;
            foreach (var l in poly.Links)
            {
                var nref = new PolyRef(n.Ref.Surface, l.To);
                if (!Allowed(mask, nref.Poly))
                    continue;
                var mid = (l.A + l.B) * 0.5f;
                // entering the goal, the last leg goes straight to the target
                float g = n.G + Vector3.Distance(n.Pos, mid) + (nref == goal ? Vector3.Distance(mid, to) : 0);
                if (nodes.TryGetValue(nref, out var m))
                {
                    if (m.Closed || g >= m.G)
                        continue;
                }
                else
                {
                    m = new Node { Ref = nref };
                    nodes[nref] = m;
                }
                m.Pos = mid;
                m.G = g;
                m.F = g + (nref == goal ? 0 : Vector3.Distance(mid, to));
                m.Parent = n;
                open.Enqueue(m, m.F);
            }
        }
        var list = new List<PolyRef>();
        for (var k = best; k != null; k = k.Parent)
            list.Add(k.Ref);
        list.Reverse();
        return list;
    }

    /// <summary>The portal between two linked triangles as (left, right) seen walking from the first into the second.</summary>
    static (Vector3 left, Vector3 right) Portal(PolyRef a, PolyRef b)
    {
        foreach (var l in a.Poly.Links)
        {
            if (l.To != b.Index)
                continue;
            var c = a.Poly.Centroid;
            // walking from the centroid towards the edge, a point on the left has a positive ground-plane cross
            var mid = (l.A + l.B) * 0.5f;
            float s = NavSurface.Cross2(mid - c, l.A - c);
            return s > 0 ? (l.A, l.B) : (l.B, l.A);
        }
        return (a.Poly.Centroid, a.Poly.Centroid);
    }

    /// <summary>String pulling through the corridor's portals (the simple funnel), in the ground plane.</summary>
    static Vector3[] Pull(List<PolyRef> corridor, Vector3 from, Vector3 to)
    {
        int n = corridor.Count;
        var lefts = new Vector3[n + 1];
        var rights = new Vector3[n + 1];
        lefts[0] = rights[0] = from;
        for (int i = 0; i + 1 < n; i++)
            (lefts[i + 1], rights[i + 1]) = Portal(corridor[i], corridor[i + 1]);
        lefts[n] = rights[n] = to;
        int count = n + 1;

        var pts = new List<Vector3> { from };
        Vector3 apex = from, left = lefts[0], right = rights[0];
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        for (int i = 1; i < count && pts.Count < 4 * count; i++)
        {
            var l = lefts[i];
            var r = rights[i];
            // tighten the right side
            if (Area2(apex, right, r) >= 0)
            {
                if (Same(apex, right) || Area2(apex, left, r) < 0)
                {
                    right = r;
                    rightIndex = i;
                }
                else
                {
                    apex = left;
                    apexIndex = leftIndex;
                    Add(pts, apex);
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
            // tighten the left side
            if (Area2(apex, left, l) <= 0)
            {
                if (Same(apex, left) || Area2(apex, right, l) > 0)
                {
                    left = l;
                    leftIndex = i;
                }
                else
                {
                    apex = right;
                    apexIndex = rightIndex;
                    Add(pts, apex);
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }
        Add(pts, to);
        return [.. pts];
    }

    static void Add(List<Vector3> pts, Vector3 p)
    {
        if (!Same(pts[^1], p))
            pts.Add(p);
    }

    static bool Same(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) < 1e-5f && MathF.Abs(a.Z - b.Z) < 1e-5f;

    // ground-plane cross of (b - a) and (c - a): positive when c lies to the left of a→b
    static float Area2(Vector3 a, Vector3 b, Vector3 c) => NavSurface.Cross2(b - a, c - a);
}
