using System.Numerics;

namespace Vantor.Engine.Navigation;

internal sealed partial class NavSurface
{
    /// <summary>Most pairs of triangles close enough to share an edge, per triangle on average; data past it is refused.</summary>
    internal const int kMaxNeighbourPairs = 64;

    /// <summary>Most portals per triangle on average (a mesh that does not lie on itself has fewer than 6); data past it is refused.</summary>
    internal const int kMaxLinksPerTriangle = 16;

    /// <summary>
    /// Links every pair of triangles whose edges lie on one another (see the type's summary). Only pairs whose
    /// boxes come within the tolerances are tried (a box tree finds them), in the order a test of every pair
    /// would, so the links come out the same. Null, or why the data is refused: triangles heaped on one another
    /// would make pairs and links without end.
    /// </summary>
    static string? Connect(Poly[] polys)
    {
        int n = polys.Length;
        // a mesh that does not lie on itself has about three portals a triangle, each stored on both sides
        var links = new List<(int Poly, Link Link)>(6 * n);
        var covered = new List<(int Edge, float S, float T)>(6 * n);
        var flat = new Flat[n];
        for (int i = 0; i < n; i++)
            flat[i] = new Flat(polys[i]);
        var grid = new Grid(flat);
        var found = new List<int>();
        long pairs = 0;
        // each edge's unit normal in the ground plane, as Overlap makes it, so most edge pairs are turned away cheaply
        var normals = new Vector2[3 * n];
        for (int i = 0; i < n; i++)
            for (int e = 0; e < 3; e++)
            {
                Vector3 a0 = flat[i].Vertex(e), a1 = flat[i].Vertex((e + 1) % 3);
                float dx = a1.X - a0.X, dz = a1.Z - a0.Z;
                float len = MathF.Sqrt(dx * dx + dz * dz);
                normals[3 * i + e] = len < 1e-6f ? new Vector2(float.NaN) : new Vector2(-dz / len, dx / len);
            }
        for (int i = 0; i < n; i++)
        {
            ref readonly var p = ref flat[i];
            grid.After(i, found);
            pairs += found.Count;
            if (pairs > (long)kMaxNeighbourPairs * n + 1024)
                return $"its triangles lie on one another: more than {kMaxNeighbourPairs} neighbours per triangle";
            foreach (int j in found)
            {
                ref readonly var q = ref flat[j];
                for (int e = 0; e < 3; e++)
                {
                    var a0 = p.Vertex(e);
                    var a1 = p.Vertex((e + 1) % 3);
                    // which of q's corners lie on this edge's line, as Overlap measures it (NaN, an edge of no length, puts none there)
                    var nrm = normals[3 * i + e];
                    int on = (MathF.Abs((q.V0.X - a0.X) * nrm.X + (q.V0.Z - a0.Z) * nrm.Y) <= kEdgeTolerance ? 1 : 0)
                        | (MathF.Abs((q.V1.X - a0.X) * nrm.X + (q.V1.Z - a0.Z) * nrm.Y) <= kEdgeTolerance ? 2 : 0)
                        | (MathF.Abs((q.V2.X - a0.X) * nrm.X + (q.V2.Z - a0.Z) * nrm.Y) <= kEdgeTolerance ? 4 : 0);
                    if (on is 0 or 1 or 2 or 4)
                        continue;
                    for (int f = 0; f < 3; f++)
                    {
                        if ((on & (1 << f)) == 0 || (on & (1 << ((f + 1) % 3))) == 0)
                            continue;
                        var b0 = q.Vertex(f);
                        var b1 = q.Vertex((f + 1) % 3);
                        if (!Overlap(a0, a1, b0, b1, out float t0, out float t1))
                            continue;
                        var pa = Vector3.Lerp(a0, a1, t0);
                        var pb = Vector3.Lerp(a0, a1, t1);
                        float u0 = Param(b0, b1, pa), u1 = Param(b0, b1, pb);
                        var qa = Vector3.Lerp(b0, b1, u0);
                        var qb = Vector3.Lerp(b0, b1, u1);
                        if (MathF.Abs(pa.Y - qa.Y) > kMaxClimb || MathF.Abs(pb.Y - qb.Y) > kMaxClimb)
                            continue;
                        var ma = (pa + qa) * 0.5f;
                        var mb = (pb + qb) * 0.5f;
                        links.Add((i, new Link { Edge = e, BackEdge = f, To = j, A = ma, B = mb }));
                        links.Add((j, new Link { Edge = f, BackEdge = e, To = i, A = ma, B = mb }));
                        covered.Add((i * 3 + e, t0, t1));
                        covered.Add((j * 3 + f, MathF.Min(u0, u1), MathF.Max(u0, u1)));
                    }
                }
            }
            if (links.Count > (long)kMaxLinksPerTriangle * n + 1024)
                return $"its triangles lie on one another: more than {kMaxLinksPerTriangle} portals per triangle";
        }
        // each triangle's links in the order they were made (by the other triangle's number), each edge's cover sorted
        var linkStart = Starts(links, static l => l.Poly, n);
        var sortedLinks = new Link[links.Count];
        var fill = (int[])linkStart.Clone();
        foreach (var (poly, link) in links)
            sortedLinks[fill[poly]++] = link;
        var coverStart = Starts(covered, static c => c.Edge, 3 * n);
        var cover = new (float S, float T)[covered.Count];
        fill = (int[])coverStart.Clone();
        foreach (var (edge, s0, s1) in covered)
            cover[fill[edge]++] = (s0, s1);
        var boundary = new List<(Vector3, Vector3)>();
        for (int i = 0; i < n; i++)
        {
            polys[i].Links = sortedLinks[linkStart[i]..linkStart[i + 1]];
            boundary.Clear();
            for (int e = 0; e < 3; e++)
            {
                var a0 = polys[i].Vertex(e);
                var a1 = polys[i].Vertex((e + 1) % 3);
                int k = i * 3 + e;
                var intervals = cover.AsSpan(coverStart[k], coverStart[k + 1] - coverStart[k]);
                // a few at most: sorted by insertion
                for (int a = 1; a < intervals.Length; a++)
                    for (int b = a; b > 0 && intervals[b].S < intervals[b - 1].S; b--)
                        (intervals[b], intervals[b - 1]) = (intervals[b - 1], intervals[b]);
                float at = 0f;
                foreach (var (s0, s1) in intervals)
                {
                    if (s0 > at + 1e-4f)
                        boundary.Add((Vector3.Lerp(a0, a1, at), Vector3.Lerp(a0, a1, s0)));
                    at = MathF.Max(at, s1);
                }
                if (at < 1f - 1e-4f)
                    boundary.Add((Vector3.Lerp(a0, a1, at), Vector3.Lerp(a0, a1, 1f)));
            }
            polys[i].Boundary = [.. boundary];
        }
        return null;
    }

    // Where each key's entries begin in an array grouped by key (entries keep their order): a counting sort's offsets.
    static int[] Starts<T>(List<T> items, Func<T, int> key, int keys)
    {
        var start = new int[keys + 1];
        foreach (var it in items)
            start[key(it) + 1]++;
        for (int k = 0; k < keys; k++)
            start[k + 1] += start[k];
        return start;
    }

    /// <summary>A triangle as linking reads it, packed so the pair loop walks memory in order.</summary>
    readonly struct Flat(Poly p)
    {
        public readonly Vector3 V0 = p.V0, V1 = p.V1, V2 = p.V2;
        public readonly float MinX = p.MinX, MaxX = p.MaxX, MinZ = p.MinZ, MaxZ = p.MaxZ;
        public readonly float MinY = MathF.Min(p.V0.Y, MathF.Min(p.V1.Y, p.V2.Y)), MaxY = MathF.Max(p.V0.Y, MathF.Max(p.V1.Y, p.V2.Y));

        public Vector3 Vertex(int i) => i switch { 0 => V0, 1 => V1, _ => V2 };
    }

    /// <summary>
    /// The triangles' ground-plane boxes in a grid of square cells (about a typical triangle, wider when
    /// that would put a triangle in too many cells or make too many cells), for the pairs close enough to link.
    /// </summary>
    sealed class Grid
    {
        readonly Flat[] mPolys;
        readonly float mMinX, mMinZ, mCell;
        readonly int mNx, mNz;
        readonly int[] mStart, mStamp;
        readonly int[]? mItems;

        public Grid(Flat[] polys)
        {
            mPolys = polys;
            int n = polys.Length;
            mStamp = new int[n];
            float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
            foreach (var p in polys)
            {
                minX = MathF.Min(minX, p.MinX);
                minZ = MathF.Min(minZ, p.MinZ);
                maxX = MathF.Max(maxX, p.MaxX);
                maxZ = MathF.Max(maxZ, p.MaxZ);
            }
            (mMinX, mMinZ) = n > 0 ? (minX, minZ) : (0, 0);
            // a typical size: the median of a sample of the boxes' larger sides
            int samples = Math.Min(n, 512);
            var sizes = new float[samples];
            for (int k = 0; k < samples; k++)
            {
                ref readonly var p = ref polys[(int)((long)k * n / samples)];
                sizes[k] = MathF.Max(p.MaxX - p.MinX, p.MaxZ - p.MinZ);
            }
            Array.Sort(sizes);
            float width = MathF.Max(maxX - minX, maxZ - minZ);
            float cell = MathF.Max(samples > 0 ? sizes[samples / 2] : 1, MathF.Max(1e-3f, width / 4096));
            // no more cells than four a triangle, no more than sixteen entries a triangle
            while (n > 0 && ((double)(maxX - minX) / cell + 1) * ((double)(maxZ - minZ) / cell + 1) > 4.0 * n + 64)
                cell *= 1.5f;
            while (n > 0 && Entries(cell) > 16L * n + 1024)
                cell *= 1.5f;
            mCell = cell;
            mNx = n > 0 ? Index(maxX, mMinX) + 1 : 1;
            mNz = n > 0 ? Index(maxZ, mMinZ) + 1 : 1;
            mStart = new int[mNx * mNz + 1];
            for (int pass = 0; pass < 2; pass++)
            {
                var fill = pass == 0 ? null : (int[])mStart.Clone();
                if (pass == 1)
                    mItems = new int[mStart[^1]];
                for (int i = 0; i < n; i++)
                {
                    ref readonly var p = ref polys[i];
                    int x0 = Index(p.MinX, mMinX), x1 = Index(p.MaxX, mMinX), z0 = Index(p.MinZ, mMinZ), z1 = Index(p.MaxZ, mMinZ);
                    for (int x = x0; x <= x1; x++)
                        for (int z = z0; z <= z1; z++)
                        {
                            if (fill == null)
                                mStart[x * mNz + z + 1]++;
                            else
                                mItems![fill[x * mNz + z]++] = i;
                        }
                }
                if (pass == 0)
                    for (int c = 0; c < mNx * mNz; c++)
                        mStart[c + 1] += mStart[c];
            }
            mItems ??= [];
        }

        int Index(float v, float min) => (int)MathF.Floor((v - min) / mCell);

        long Entries(float cell)
        {
            long total = 0;
            foreach (var p in mPolys)
                total += ((long)MathF.Floor((p.MaxX - mMinX) / cell) - (long)MathF.Floor((p.MinX - mMinX) / cell) + 1)
                    * ((long)MathF.Floor((p.MaxZ - mMinZ) / cell) - (long)MathF.Floor((p.MinZ - mMinZ) / cell) + 1);
            return total;
        }

        /// <summary>
        /// The triangles after <paramref name="i"/> whose boxes come within the edge tolerance of its box in the
        /// ground plane and within the climb in height (no nearer could share an edge with it), in order.
        /// </summary>
        public void After(int i, List<int> found)
        {
            found.Clear();
            ref readonly var p = ref mPolys[i];
            int x0 = Math.Max(0, Index(p.MinX - kEdgeTolerance, mMinX)), x1 = Math.Min(mNx - 1, Index(p.MaxX + kEdgeTolerance, mMinX));
            int z0 = Math.Max(0, Index(p.MinZ - kEdgeTolerance, mMinZ)), z1 = Math.Min(mNz - 1, Index(p.MaxZ + kEdgeTolerance, mMinZ));
            for (int x = x0; x <= x1; x++)
            {
                for (int z = z0; z <= z1; z++)
                {
                    int c = x * mNz + z;
                    for (int k = mStart[c]; k < mStart[c + 1]; k++)
                    {
                        int j = mItems![k];
                        if (j <= i || mStamp[j] == i + 1)
                            continue;
                        mStamp[j] = i + 1;
                        ref readonly var q = ref mPolys[j];
                        if (p.MaxX < q.MinX - kEdgeTolerance || q.MaxX < p.MinX - kEdgeTolerance
                            || p.MaxZ < q.MinZ - kEdgeTolerance || q.MaxZ < p.MinZ - kEdgeTolerance)
                            continue;
                        // every point of one edge more than the climb above or below the other's: no link
                        if (q.MinY > p.MaxY + kMaxClimb + 1e-3f || p.MinY > q.MaxY + kMaxClimb + 1e-3f)
                            continue;
                        found.Add(j);
                    }
                }
            }
            found.Sort();
        }
    }

}
