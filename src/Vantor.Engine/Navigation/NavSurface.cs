using System.Numerics;
using Vantor.Engine.Core;

namespace Vantor.Engine.Navigation;

/// <summary>
/// One added piece of navigation data in its runtime form: triangles with their plane, area and links to
/// the triangles they share an edge with. Edges are linked where they overlap in the ground plane and agree
/// in height, not only where they share both vertices, so a long edge meeting two short ones (a T-junction)
/// stays connected to both; the parts of an edge that no link covers are the mesh's boundary.
/// </summary>
internal sealed partial class NavSurface
{
    /// <summary>Ground-plane distance within which two edges count as lying on one line.</summary>
    internal const float kEdgeTolerance = 0.01f;

    /// <summary>Largest height step between two edges that still joins them (a kerb, not a wall).</summary>
    internal const float kMaxClimb = 0.4f;

    internal struct Link
    {
        /// <summary>The edge of this triangle the portal lies on, and the edge of the other it lies on.</summary>
        public int Edge, BackEdge;
        public int To;
        /// <summary>The portal's ends.</summary>
        public Vector3 A;
        public Vector3 B;
        /// <summary>The corner (<see cref="Corners"/>) at each end, or -1 where the end is no corner.</summary>
        public int CornerA, CornerB;
    }

    /// <summary>Ground-plane distance within which two boundary ends, or a portal end and a boundary end, are one corner.</summary>
    internal const float kCornerTolerance = 0.02f;

    internal sealed class Poly
    {
        public int I0, I1, I2;
        public int Area;
        public Vector3 V0, V1, V2;
        public Vector3 Normal;
        public Vector3 Centroid;
        public float MinX, MaxX, MinZ, MaxZ;
        // the links live in one array of the data's, this triangle's a run of it
        internal Link[] mLinkStore = [];
        internal int mLinkStart, mLinkCount;

        public Span<Link> Links => mLinkStore.AsSpan(mLinkStart, mLinkCount);
        public (Vector3 A, Vector3 B)[] Boundary = [];

        public Vector3 Vertex(int i) => i switch { 0 => V0, 1 => V1, _ => V2 };
    }

    public int Id { get; }
    public string Name { get; }
    public Poly[] Polys { get; }

    /// <summary>The triangles' boxes, item i for triangle i.</summary>
    public BoxTree PolyTree { get; }

    /// <summary>The boundary edges' boxes, item i for <see cref="Edges"/>[i].</summary>
    public BoxTree EdgeTree { get; }

    /// <summary>Every boundary edge as (triangle, index in its <see cref="Poly.Boundary"/>), triangle by triangle.</summary>
    public (int Poly, int Index)[] Edges { get; }

    /// <summary>
    /// The points where the boundary turns or ends: the ends of boundary edges, one point where several meet.
    /// A shortest path bends only at these; each portal end that is one names it.
    /// </summary>
    public Vector3[] Corners { get; }

    /// <summary>Per triangle, the number of the set of triangles it is linked to (over all areas).</summary>
    public int[] Component { get; }

    /// <summary>The triangles set by set: those of set c are <see cref="ComponentMembers"/>[<see cref="ComponentStart"/>[c] ..].</summary>
    public int[] ComponentMembers { get; }

    public int[] ComponentStart { get; }

    /// <summary>The triangles gathered into convex pieces, which the path search walks.</summary>
    internal NavRegions Pieces { get; }

    /// <summary>Bit n set when some triangle has area n.</summary>
    public int AreaBits { get; }

    NavSurface(int id, string name, Poly[] polys, BoxTree tree)
    {
        Id = id;
        Name = name;
        Polys = polys;
        PolyTree = tree;
        int edges = 0;
        foreach (var p in polys)
            edges += p.Boundary.Length;
        Edges = new (int, int)[edges];
        var elo = new Vector3[edges];
        var ehi = new Vector3[edges];
        int k = 0;
        for (int i = 0; i < polys.Length; i++)
        {
            var b = polys[i].Boundary;
            for (int j = 0; j < b.Length; j++, k++)
            {
                Edges[k] = (i, j);
                elo[k] = Vector3.Min(b[j].A, b[j].B);
                ehi[k] = Vector3.Max(b[j].A, b[j].B);
            }
        }
        EdgeTree = new BoxTree(elo, ehi);
        Corners = FindCorners(polys);
        (Component, ComponentStart, ComponentMembers) = Components(polys);
        Pieces = NavRegions.Build(polys);
        foreach (var p in polys)
            AreaBits |= 1 << p.Area;
    }

    // The boundary ends merged into corners; then each portal end near a corner named by it (the first corner
    // wins a portal end near two). Corners sit in a hash of cells, each in every cell its reach touches, so an
    // end looks in its own cell only.
    static Vector3[] FindCorners(Poly[] polys)
    {
        var corners = new List<Vector3>();
        var heads = new Dictionary<long, int>();
        var entries = new List<(int Corner, int Next)>();
        const float kCell = 0.25f;
        // a key whose hash (its two halves folded) differs for near cells
        static long Cell(float x, float z) => (long)MathF.Floor(x / kCell) * 1_000_003 + (long)MathF.Floor(z / kCell);
        int Find(Vector3 p)
        {
            int found = -1;
            for (int e = heads.GetValueOrDefault(Cell(p.X, p.Z), -1); e >= 0; e = entries[e].Next)
            {
                int c = entries[e].Corner;
                if ((found < 0 || c < found) && Near(corners[c], p))
                    found = c;
            }
            return found;
        }
        void Add(Vector3 p)
        {
            if (Find(p) >= 0)
                return;
            int c = corners.Count;
            corners.Add(p);
            Span<long> cells = stackalloc long[4];
            for (int k = 0; k < 4; k++)
            {
                // the reach's four corners fall in one to four cells: enter each once
                cells[k] = Cell(p.X + ((k & 1) == 0 ? -kCornerTolerance : kCornerTolerance), p.Z + ((k & 2) == 0 ? -kCornerTolerance : kCornerTolerance));
                if (cells[..k].Contains(cells[k]))
                    continue;
                entries.Add((c, heads.GetValueOrDefault(cells[k], -1)));
                heads[cells[k]] = entries.Count - 1;
            }
        }
        foreach (var p in polys)
            foreach (var (a, b) in p.Boundary)
            {
                Add(a);
                Add(b);
            }
        foreach (var p in polys)
            foreach (ref var l in p.Links)
            {
                l.CornerA = heads.Count == 0 ? -1 : Find(l.A);
                l.CornerB = heads.Count == 0 ? -1 : Find(l.B);
            }
        return [.. corners];
    }

    static bool Near(Vector3 a, Vector3 b) =>
        MathF.Abs(a.X - b.X) <= kCornerTolerance && MathF.Abs(a.Z - b.Z) <= kCornerTolerance && MathF.Abs(a.Y - b.Y) <= kMaxClimb;

    static (int[], int[], int[]) Components(Poly[] polys)
    {
        var component = new int[polys.Length];
        Array.Fill(component, -1);
        var members = new int[polys.Length];
        var starts = new List<int>();
        int at = 0;
        for (int i = 0; i < polys.Length; i++)
        {
            if (component[i] >= 0)
                continue;
            int c = starts.Count;
            starts.Add(at);
            component[i] = c;
            int head = at;
            members[at++] = i;
            while (head < at)
            {
                foreach (var l in polys[members[head++]].Links)
                {
                    if (component[l.To] >= 0)
                        continue;
                    component[l.To] = c;
                    members[at++] = l.To;
                }
            }
        }
        starts.Add(at);
        return (component, [.. starts], members);
    }

    /// <summary>The runtime form of the data, or null with <paramref name="error"/> telling what is wrong with it.</summary>
    public static NavSurface? Build(int id, string name, Vector3[] vertices, int[] triangles, int[] areas, out string? error)
    {
        error = null;
        if (triangles.Length % 3 != 0)
            return Fail(out error, $"{triangles.Length} triangle indices are not a whole number of triangles");
        int n = triangles.Length / 3;
        if (areas.Length != n)
            return Fail(out error, $"{areas.Length} areas for {n} triangles");
        foreach (var v in vertices)
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
                return Fail(out error, "a vertex is not a finite point");
        var polys = new Poly[n];
        for (int t = 0; t < n; t++)
        {
            int a = triangles[t * 3], b = triangles[t * 3 + 1], c = triangles[t * 3 + 2];
            if ((uint)a >= (uint)vertices.Length || (uint)b >= (uint)vertices.Length || (uint)c >= (uint)vertices.Length)
                return Fail(out error, $"triangle {t} has a vertex index out of range (of {vertices.Length} vertices)");
            if ((uint)areas[t] > 31)
                return Fail(out error, $"triangle {t} has area {areas[t]}, outside 0 to 31");
            var p = new Poly { I0 = a, I1 = b, I2 = c, Area = areas[t], V0 = vertices[a], V1 = vertices[b], V2 = vertices[c] };
            if (a == b || b == c || a == c || MathF.Abs(Cross2(p.V1 - p.V0, p.V2 - p.V0)) < 1e-8f)
                return Fail(out error, $"triangle {t} is degenerate (no area in the ground plane)");
            var normal = Vector3.Normalize(Vector3.Cross(p.V1 - p.V0, p.V2 - p.V0));
            p.Normal = normal.Y < 0 ? -normal : normal;
            p.Centroid = (p.V0 + p.V1 + p.V2) / 3f;
            p.MinX = MathF.Min(p.V0.X, MathF.Min(p.V1.X, p.V2.X));
            p.MaxX = MathF.Max(p.V0.X, MathF.Max(p.V1.X, p.V2.X));
            p.MinZ = MathF.Min(p.V0.Z, MathF.Min(p.V1.Z, p.V2.Z));
            p.MaxZ = MathF.Max(p.V0.Z, MathF.Max(p.V1.Z, p.V2.Z));
            polys[t] = p;
        }
        var tree = new BoxTree(Boxes(polys, out var hi), hi);
        if (Connect(polys) is { } refused)
            return Fail(out error, refused);
        return new NavSurface(id, name, polys, tree);
    }

    static Vector3[] Boxes(Poly[] polys, out Vector3[] hi)
    {
        var lo = new Vector3[polys.Length];
        hi = new Vector3[polys.Length];
        for (int i = 0; i < polys.Length; i++)
        {
            var p = polys[i];
            lo[i] = Vector3.Min(p.V0, Vector3.Min(p.V1, p.V2));
            hi[i] = Vector3.Max(p.V0, Vector3.Max(p.V1, p.V2));
        }
        return lo;
    }

    static NavSurface? Fail(out string? error, string text)
    {
        error = text;
        return null;
    }

    /// <summary>2D cross product in the ground plane (x, z).</summary>
    internal static float Cross2(Vector3 a, Vector3 b) => a.X * b.Z - a.Z * b.X;

    /// <summary>Parameter along a→b (ground plane) of the projection of p.</summary>
    internal static float Param(Vector3 a, Vector3 b, Vector3 p)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        float len2 = dx * dx + dz * dz;
        return len2 < 1e-12f ? 0f : Math.Clamp(((p.X - a.X) * dx + (p.Z - a.Z) * dz) / len2, 0f, 1f);
    }

    /// <summary>Whether edge b lies on edge a's line (ground plane) and overlaps it by more than the tolerance; t0 &lt; t1 along a.</summary>
    internal static bool Overlap(Vector3 a0, Vector3 a1, Vector3 b0, Vector3 b1, out float t0, out float t1)
    {
        t0 = t1 = 0;
        float dx = a1.X - a0.X, dz = a1.Z - a0.Z;
        float len = MathF.Sqrt(dx * dx + dz * dz);
        if (len < 1e-6f)
            return false;
        float nx = -dz / len, nz = dx / len;
        float d0 = (b0.X - a0.X) * nx + (b0.Z - a0.Z) * nz;
        float d1 = (b1.X - a0.X) * nx + (b1.Z - a0.Z) * nz;
        if (MathF.Abs(d0) > kEdgeTolerance || MathF.Abs(d1) > kEdgeTolerance)
            return false;
        float s0 = ((b0.X - a0.X) * dx + (b0.Z - a0.Z) * dz) / (len * len);
        float s1 = ((b1.X - a0.X) * dx + (b1.Z - a0.Z) * dz) / (len * len);
        t0 = MathF.Max(0f, MathF.Min(s0, s1));
        t1 = MathF.Min(1f, MathF.Max(s0, s1));
        return (t1 - t0) * len > kEdgeTolerance;
    }

    /// <summary>Whether the ground-plane point lies inside the triangle (edges included, with a small margin).</summary>
    internal static bool ContainsXZ(Poly p, float x, float z, float margin = 1e-4f)
    {
        if (x < p.MinX - margin || x > p.MaxX + margin || z < p.MinZ - margin || z > p.MaxZ + margin)
            return false;
        var pt = new Vector3(x, 0, z);
        float c0 = Cross2(p.V1 - p.V0, pt - p.V0);
        float c1 = Cross2(p.V2 - p.V1, pt - p.V1);
        float c2 = Cross2(p.V0 - p.V2, pt - p.V2);
        float eps = margin * MathF.Max(1f, MathF.Max(p.MaxX - p.MinX, p.MaxZ - p.MinZ));
        return (c0 >= -eps && c1 >= -eps && c2 >= -eps) || (c0 <= eps && c1 <= eps && c2 <= eps);
    }

    /// <summary>Height of the triangle's plane above the ground-plane point.</summary>
    internal static float HeightAt(Poly p, float x, float z)
    {
        float area = Cross2(p.V1 - p.V0, p.V2 - p.V0);
        var pt = new Vector3(x, 0, z);
        float w1 = Cross2(pt - p.V0, p.V2 - p.V0) / area;
        float w2 = Cross2(p.V1 - p.V0, pt - p.V0) / area;
        float w0 = 1f - w1 - w2;
        return w0 * p.V0.Y + w1 * p.V1.Y + w2 * p.V2.Y;
    }

    /// <summary>Closest point of the triangle to p in 3D.</summary>
    internal static Vector3 ClosestPoint(Poly t, Vector3 p)
    {
        Vector3 a = t.V0, b = t.V1, c = t.V2;
        Vector3 ab = b - a, ac = c - a, ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0 && d2 <= 0)
            return a;
        Vector3 bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0 && d4 <= d3)
            return b;
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0 && d1 >= 0 && d3 <= 0)
            return a + ab * (d1 / (d1 - d3));
        Vector3 cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0 && d5 <= d6)
            return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0 && d2 >= 0 && d6 <= 0)
            return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0 && d4 - d3 >= 0 && d5 - d6 >= 0)
            return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }
}
