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

    internal static bool Contains(NavMeshDataInstance handle) => sSurfaces.Exists(s => s.Id == handle.Id);

    /// <summary>Number of data instances in the mesh.</summary>
    public static int InstanceCount => sSurfaces.Count;

    internal static bool IsAlive(int surfaceId) => sSurfaces.Exists(s => s.Id == surfaceId);

    static bool Allowed(int mask, NavSurface.Poly p) => (mask & (1 << p.Area)) != 0;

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
        float best = float.PositiveInfinity;
        foreach (var s in sSurfaces)
        {
            foreach (var p in s.Polys)
            {
                if (!Allowed(areaMask, p))
                    continue;
                var c = NavSurface.ClosestPoint(p, sourcePosition);
                float d = Vector3.Distance(c, sourcePosition);
                if (d < best && d <= maxDistance)
                {
                    best = d;
                    hit = new NavMeshHit { position = c, normal = p.Normal, distance = d, mask = 1 << p.Area, hit = true };
                }
            }
        }
        return hit.hit;
    }

    /// <summary>
    /// The triangle a query point stands on: one whose ground-plane outline holds it within the vertical extent
    /// (the nearest in height), else the nearest within the horizontal extent; the point is moved onto it.
    /// </summary>
    internal static bool Locate(Vector3 pos, int mask, out PolyRef poly, out Vector3 onMesh)
    {
        poly = default;
        onMesh = pos;
        if (!float.IsFinite(pos.X) || !float.IsFinite(pos.Y) || !float.IsFinite(pos.Z))
            return false;
        float bestDy = float.PositiveInfinity;
        foreach (var s in sSurfaces)
        {
            var polys = s.Polys;
            for (int i = 0; i < polys.Length; i++)
            {
                var p = polys[i];
                if (!Allowed(mask, p) || !NavSurface.ContainsXZ(p, pos.X, pos.Z))
                    continue;
                float h = NavSurface.HeightAt(p, pos.X, pos.Z);
                float dy = MathF.Abs(h - pos.Y);
                if (dy <= kVerticalExtent && dy < bestDy)
                {
                    bestDy = dy;
                    poly = new PolyRef(s, i);
                    onMesh = new Vector3(pos.X, h, pos.Z);
                }
            }
        }
        if (bestDy < float.PositiveInfinity)
            return true;
        float best = float.PositiveInfinity;
        foreach (var s in sSurfaces)
        {
            var polys = s.Polys;
            for (int i = 0; i < polys.Length; i++)
            {
                var p = polys[i];
                if (!Allowed(mask, p))
                    continue;
                var c = NavSurface.ClosestPoint(p, pos);
                float dxz = MathF.Sqrt((c.X - pos.X) * (c.X - pos.X) + (c.Z - pos.Z) * (c.Z - pos.Z));
                if (dxz <= kHorizontalExtent && MathF.Abs(c.Y - pos.Y) <= kVerticalExtent && dxz < best)
                {
                    best = dxz;
                    poly = new PolyRef(s, i);
                    onMesh = c;
                }
            }
        }
        return best < float.PositiveInfinity;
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
        float best = float.PositiveInfinity;
        foreach (var s in sSurfaces)
        {
            foreach (var p in s.Polys)
            {
                if (!Allowed(areaMask, p))
                    continue;
                foreach (var (a, b) in p.Boundary)
                {
                    var c = ClosestOnSegment(a, b, sourcePosition);
                    float d = Vector3.Distance(c, sourcePosition);
                    if (d >= best)
                        continue;
                    best = d;
                    var n = new Vector3(-(b.Z - a.Z), 0, b.X - a.X);
                    if (n.LengthSquared() > 0)
                        n = Vector3.Normalize(n);
                    // into the mesh: towards the triangle's centroid
                    if (Vector3.Dot(n, p.Centroid - c) < 0)
                        n = -n;
                    hit = new NavMeshHit { position = c, normal = n, distance = d, mask = 1 << p.Area, hit = true };
                }
            }
        }
        return hit.hit;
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
