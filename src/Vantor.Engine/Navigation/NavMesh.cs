using System.Numerics;
using Vantor.Engine.Bundles;
using Vantor.Engine.Core;

namespace Vantor.Engine.Navigation;

/// <summary>
/// The navigation mesh of the process: the navigation data added to it, and the queries over it (sample,
/// ray along the surface, closest boundary edge, path). Every query takes an area mask (bit n lets
/// triangles of area n take part). Queries that find nothing say so in their result and never throw.
/// Main thread only.
/// </summary>
public static partial class NavMesh
{
    /// <summary>The mask with every area.</summary>
    public const int AllAreas = -1;

    /// <summary>Up and down from a query point within which a triangle under or over it is taken as the point's place.</summary>
    public const float kVerticalExtent = 2f;

    /// <summary>Ground-plane distance from the mesh within which a query point still counts as on it.</summary>
    public const float kHorizontalExtent = 0.25f;

    static readonly List<NavSurface> sSurfaces = [];
    static int sNextId;

    /// <summary>Adds the data's triangles to the mesh. Data with a bad index or a degenerate triangle is refused
    /// with an error naming it, and the default (invalid) handle is answered.</summary>
    public static NavMeshDataInstance AddNavMeshData(NavMeshData? data)
    {
        if (data == null)
        {
            EngineLog.Error("navigation data: none given");
            return default;
        }
        int id = ++sNextId;
        var surface = NavSurface.Build(id, data.Name, data.Vertices ?? [], data.Triangles ?? [], data.Areas ?? [], out string? error);
        if (surface == null)
        {
            EngineLog.Error($"navigation data \"{data.Name}\" refused: {error}");
            return default;
        }
        sSurfaces.Add(surface);
        return new NavMeshDataInstance(id);
    }

    public static void RemoveNavMeshData(NavMeshDataInstance handle) => sSurfaces.RemoveAll(s => s.Id == handle.Id);

    /// <summary>Removes every added data.</summary>
    public static void RemoveAllNavMeshData() => sSurfaces.Clear();

    internal static bool Contains(NavMeshDataInstance handle) => IsAlive(handle.Id);

    /// <summary>Number of data instances in the mesh.</summary>
    public static int InstanceCount => sSurfaces.Count;

    /// <summary>The added data in the order it was added.</summary>
    internal static IReadOnlyList<NavSurface> Surfaces => sSurfaces;

    // asked by every agent every frame: a loop, since Exists with a capturing lambda makes a closure and a delegate a call
    internal static bool IsAlive(int surfaceId)
    {
        for (int i = 0; i < sSurfaces.Count; i++)
            if (sSurfaces[i].Id == surfaceId)
                return true;
        return false;
    }

    internal static bool Allowed(int mask, NavSurface.Poly p) => (mask & (1 << p.Area)) != 0;

    internal readonly record struct PolyRef(NavSurface Surface, int Index)
    {
        public NavSurface.Poly Poly => Surface.Polys[Index];
    }

    /// <summary>The nearest mesh point within <paramref name="maxDistance"/> (3D) of the position.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        hit = new NavMeshHit { position = Vector3.Zero, distance = float.PositiveInfinity };
        if (!float.IsFinite(sourcePosition.X) || !float.IsFinite(sourcePosition.Y) || !float.IsFinite(sourcePosition.Z) || !(maxDistance >= 0))
            return false;
        var near = new NearestPoint { Pos = sourcePosition, Mask = areaMask, Max = maxDistance, Best = float.PositiveInfinity, Poly = -1 };
        foreach (var s in sSurfaces)
        {
            near.Surface = s;
            near.Poly = -1;
            s.PolyTree.Nearest(sourcePosition, MathF.Min(near.Best, maxDistance), ref near);
            if (near.Poly >= 0)
            {
                var p = s.Polys[near.Poly];
                hit = new NavMeshHit { position = near.Point, normal = p.Normal, distance = near.Best, mask = 1 << p.Area, hit = true };
            }
        }
        return hit.hit;
    }

    // The triangle nearest in 3D within Max; of equal ones the first (a later surface must be strictly nearer).
    struct NearestPoint : INearVisitor
    {
        public NavSurface Surface;
        public Vector3 Pos, Point;
        public int Mask, Poly;
        public float Max, Best;

        public void Visit(int item, ref float best)
        {
            var p = Surface.Polys[item];
            if (!Allowed(Mask, p))
                return;
            var c = NavSurface.ClosestPoint(p, Pos);
            float d = Vector3.Distance(c, Pos);
            if (d > Max || d > Best || (d == Best && (Poly < 0 || item > Poly)))
                return;
            Best = d;
            Poly = item;
            Point = c;
            best = MathF.Min(best, d);
        }
    }

    /// <summary>
    /// The triangle a query point stands on: one whose ground-plane outline holds it within the vertical extent
    /// (the nearest in height), else the nearest within the horizontal extent; the point is moved onto it. Of
    /// equal ones the first added wins.
    /// </summary>
    internal static bool Locate(Vector3 pos, int mask, out PolyRef poly, out Vector3 onMesh)
    {
        poly = default;
        onMesh = pos;
        if (!float.IsFinite(pos.X) || !float.IsFinite(pos.Y) || !float.IsFinite(pos.Z))
            return false;
        // a hair past ContainsXZ's own margin
        const float kPad = 1e-3f;
        var under = new Under { Pos = pos, Mask = mask, BestDy = float.PositiveInfinity, Poly = -1 };
        NavSurface? found = null;
        foreach (var s in sSurfaces)
        {
            under.Surface = s;
            under.Poly = -1;
            s.PolyTree.Overlap(new Vector3(pos.X - kPad, float.NegativeInfinity, pos.Z - kPad), new Vector3(pos.X + kPad, float.PositiveInfinity, pos.Z + kPad), ref under);
            if (under.Poly >= 0)
            {
                found = s;
                poly = new PolyRef(s, under.Poly);
                onMesh = new Vector3(pos.X, under.Height, pos.Z);
            }
        }
        if (found != null)
            return true;
        var beside = new Beside { Pos = pos, Mask = mask, Best = float.PositiveInfinity, Poly = -1 };
        foreach (var s in sSurfaces)
        {
            beside.Surface = s;
            beside.Poly = -1;
            float r = kHorizontalExtent + kPad, h = kVerticalExtent + kPad;
            s.PolyTree.Overlap(new Vector3(pos.X - r, pos.Y - h, pos.Z - r), new Vector3(pos.X + r, pos.Y + h, pos.Z + r), ref beside);
            if (beside.Poly >= 0)
            {
                found = s;
                poly = new PolyRef(s, beside.Poly);
                onMesh = beside.Point;
            }
        }
        return found != null;
    }

    // A triangle whose outline holds the point, nearest in height within the vertical extent.
    struct Under : IBoxVisitor
    {
        public NavSurface Surface;
        public Vector3 Pos;
        public int Mask, Poly;
        public float BestDy, Height;

        public void Visit(int item)
        {
            var p = Surface.Polys[item];
            if (!Allowed(Mask, p) || !NavSurface.ContainsXZ(p, Pos.X, Pos.Z))
                return;
            float h = NavSurface.HeightAt(p, Pos.X, Pos.Z);
            float dy = MathF.Abs(h - Pos.Y);
            if (dy > kVerticalExtent || dy > BestDy || (dy == BestDy && (Poly < 0 || item > Poly)))
                return;
            BestDy = dy;
            Poly = item;
            Height = h;
        }
    }

    // The triangle nearest in the ground plane within the horizontal extent, within the vertical extent in height.
    struct Beside : IBoxVisitor
    {
        public NavSurface Surface;
        public Vector3 Pos, Point;
        public int Mask, Poly;
        public float Best;

        public void Visit(int item)
        {
            var p = Surface.Polys[item];
            if (!Allowed(Mask, p))
                return;
            var c = NavSurface.ClosestPoint(p, Pos);
            float dxz = MathF.Sqrt((c.X - Pos.X) * (c.X - Pos.X) + (c.Z - Pos.Z) * (c.Z - Pos.Z));
            if (dxz > kHorizontalExtent || MathF.Abs(c.Y - Pos.Y) > kVerticalExtent || dxz > Best || (dxz == Best && (Poly < 0 || item > Poly)))
                return;
            Best = dxz;
            Poly = item;
            Point = c;
        }
    }

    /// <summary>
    /// Walks the straight line from the source to the target over the surface (ground plane). Answers true
    /// when a boundary (or a triangle outside the mask) stops it; the hit then holds the stopping point, the
    /// boundary's normal and the ground-plane distance walked. Unblocked: the hit holds the target on the
    /// surface and the full distance. A source off the mesh is blocked where it stands.
    /// </summary>
    public static bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit, int areaMask)
    {
        if (!Locate(sourcePosition, areaMask, out var cur, out var start))
        {
            hit = new NavMeshHit { position = sourcePosition, distance = 0, hit = true };
            return true;
        }
        return Walk(cur, start, targetPosition, out hit, areaMask);
    }

    /// <summary>The surface ray from a located start (see <see cref="Raycast"/>): from triangle to triangle through the links.</summary>
    internal static bool Walk(PolyRef cur, Vector3 start, Vector3 targetPosition, out NavMeshHit hit, int areaMask)
    {
        float dx = targetPosition.X - start.X, dz = targetPosition.Z - start.Z;
        float total = MathF.Sqrt(dx * dx + dz * dz);
        var p = cur.Poly;
        int guard = 0;
        float tEnter = 0f;
        while (guard++ < 100000)
        {
            // the parameter at which the segment leaves the current triangle, and through which edge
            float tExit = 1f;
            int exitEdge = -1;
            float orient = MathF.Sign(NavSurface.Cross2(p.V1 - p.V0, p.V2 - p.V0));
            for (int e = 0; e < 3; e++)
            {
                var a = p.Vertex(e);
                var b = p.Vertex((e + 1) % 3);
                // inside when orient * cross(b - a, x - a) >= 0
                float c0 = orient * Cross(a, b, start.X, start.Z);
                float c1 = orient * Cross(a, b, targetPosition.X, targetPosition.Z);
                if (c1 >= 0 || c0 - c1 <= 0)
                    continue;
                float t = c0 / (c0 - c1);
                if (t < tExit && t >= tEnter - 1e-5f)
                {
                    tExit = t;
                    exitEdge = e;
                }
            }
            if (exitEdge < 0)
            {
                var end = new Vector3(targetPosition.X, NavSurface.HeightAt(p, targetPosition.X, targetPosition.Z), targetPosition.Z);
                hit = new NavMeshHit { position = end, normal = Vector3.Zero, distance = total, mask = 1 << p.Area, hit = false };
                return false;
            }
            float cx = start.X + dx * tExit, cz = start.Z + dz * tExit;
            int next = -1;
            foreach (var l in p.Links)
            {
                if (l.Edge != exitEdge || !Allowed(areaMask, cur.Surface.Polys[l.To]))
                    continue;
                if (OnSegmentXZ(l.A, l.B, cx, cz))
                {
                    next = l.To;
                    break;
                }
            }
            if (next < 0)
            {
                var a = p.Vertex(exitEdge);
                var b = p.Vertex((exitEdge + 1) % 3);
                var n = new Vector3(-(b.Z - a.Z), 0, b.X - a.X);
                n = Vector3.Normalize(n) * orient;
                float y = NavSurface.HeightAt(p, cx, cz);
                hit = new NavMeshHit { position = new Vector3(cx, y, cz), normal = n, distance = total * tExit, mask = 1 << p.Area, hit = true };
                return true;
            }
            cur = new PolyRef(cur.Surface, next);
            p = cur.Poly;
            tEnter = tExit;
        }
        hit = new NavMeshHit { position = start, distance = 0, hit = true };
        return true;
    }

    static float Cross(Vector3 a, Vector3 b, float x, float z) => (b.X - a.X) * (z - a.Z) - (b.Z - a.Z) * (x - a.X);

    static bool OnSegmentXZ(Vector3 a, Vector3 b, float x, float z)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        float len2 = dx * dx + dz * dz;
        if (len2 < 1e-12f)
            return false;
        float t = ((x - a.X) * dx + (z - a.Z) * dz) / len2;
        float tol = 1e-3f / MathF.Sqrt(len2);
        return t >= -tol && t <= 1 + tol;
    }

    /// <summary>The nearest point on a boundary edge of the mesh (3D distance); the hit's normal points from the edge into the mesh.</summary>
    public static bool FindClosestEdge(Vector3 sourcePosition, out NavMeshHit hit, int areaMask)
    {
        hit = new NavMeshHit { distance = float.PositiveInfinity };
        if (!float.IsFinite(sourcePosition.X) || !float.IsFinite(sourcePosition.Y) || !float.IsFinite(sourcePosition.Z))
            return false;
        var near = new NearestEdge { Pos = sourcePosition, Mask = areaMask, Best = float.PositiveInfinity, Edge = -1 };
        foreach (var s in sSurfaces)
        {
            near.Surface = s;
            near.Edge = -1;
            s.EdgeTree.Nearest(sourcePosition, near.Best, ref near);
            if (near.Edge < 0)
                continue;
            var (pi, bi) = s.Edges[near.Edge];
            var p = s.Polys[pi];
            var (a, b) = p.Boundary[bi];
            var c = near.Point;
            var n = new Vector3(-(b.Z - a.Z), 0, b.X - a.X);
            if (n.LengthSquared() > 0)
                n = Vector3.Normalize(n);
            // into the mesh: towards the triangle's centroid
            if (Vector3.Dot(n, p.Centroid - c) < 0)
                n = -n;
            hit = new NavMeshHit { position = c, normal = n, distance = near.Best, mask = 1 << p.Area, hit = true };
        }
        return hit.hit;
    }

    // The boundary edge nearest in 3D; of equal ones the first (a later surface must be strictly nearer).
    struct NearestEdge : INearVisitor
    {
        public NavSurface Surface;
        public Vector3 Pos, Point;
        public int Mask, Edge;
        public float Best;

        public void Visit(int item, ref float best)
        {
            var (pi, bi) = Surface.Edges[item];
            var p = Surface.Polys[pi];
            if (!Allowed(Mask, p))
                return;
            var (a, b) = p.Boundary[bi];
            var c = ClosestOnSegment(a, b, Pos);
            float d = Vector3.Distance(c, Pos);
            if (d > Best || (d == Best && (Edge < 0 || item > Edge)))
                return;
            Best = d;
            Edge = item;
            Point = c;
            best = MathF.Min(best, d);
        }
    }

    internal static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-12f)
            return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }
}
