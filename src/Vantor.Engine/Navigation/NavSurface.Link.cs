using System.Buffers;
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
    internal static string? Connect(Poly[] polys)
    {
        int n = polys.Length;
        // the working arrays are borrowed and given back: each data is linked once, but a level loads many
        var flat = ArrayPool<Flat>.Shared.Rent(Math.Max(1, n));
        var normals = ArrayPool<Vector2>.Shared.Rent(3 * n + 1);
        // a mesh that does not lie on itself has about three portals a triangle, each stored on both sides
        var links = ArrayPool<(int Poly, Link Link)>.Shared.Rent(6 * n + 16);
        var covered = ArrayPool<(int Edge, float S, float T)>.Shared.Rent(6 * n + 16);
        Grid? grid = null;
        try
        {
            for (int i = 0; i < n; i++)
                flat[i] = new Flat(polys[i]);
            grid = new Grid(flat, n);
            // each edge's unit normal in the ground plane, as Overlap makes it, so most edge pairs are turned away cheaply
            for (int i = 0; i < n; i++)
                for (int e = 0; e < 3; e++)
                {
                    Vector3 a0 = flat[i].Vertex(e), a1 = flat[i].Vertex((e + 1) % 3);
                    float dx = a1.X - a0.X, dz = a1.Z - a0.Z;
                    float len = MathF.Sqrt(dx * dx + dz * dz);
                    normals[3 * i + e] = len < 1e-6f ? new Vector2(float.NaN) : new Vector2(-dz / len, dx / len);
                }
            if (Pairs(n, flat, normals, grid, ref links, ref covered, out int count) is { } refused)
                return refused;
            Finish(polys, links, covered, count);
            return null;
        }
        finally
        {
            grid?.Return();
            ArrayPool<Flat>.Shared.Return(flat);
            ArrayPool<Vector2>.Shared.Return(normals);
            ArrayPool<(int, Link)>.Shared.Return(links);
            ArrayPool<(int, float, float)>.Shared.Return(covered);
        }
    }

    // The links of every pair, in pair order, both sides of each, with the part of each edge it covers.
    static string? Pairs(int n, Flat[] flat, Vector2[] normals, Grid grid, ref (int Poly, Link Link)[] links, ref (int Edge, float S, float T)[] covered, out int count)
    {
        count = 0;
        var found = new List<int>();
        long pairs = 0;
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
                        if (count + 2 > links.Length)
                        {
                            links = Grow(links, count);
                            covered = Grow(covered, count);
                        }
                        links[count] = (i, new Link { Edge = e, BackEdge = f, To = j, A = ma, B = mb });
                        links[count + 1] = (j, new Link { Edge = f, BackEdge = e, To = i, A = ma, B = mb });
                        covered[count] = (i * 3 + e, t0, t1);
                        covered[count + 1] = (j * 3 + f, MathF.Min(u0, u1), MathF.Max(u0, u1));
                        count += 2;
                    }
                }
            }
            if (count > (long)kMaxLinksPerTriangle * n + 1024)
                return $"its triangles lie on one another: more than {kMaxLinksPerTriangle} portals per triangle";
        }
        return null;
    }

    // Each triangle's links in the order they were made (by the other triangle's number), into one array of the
    // data's; each edge's covered parts sorted, and what none covers the boundary.
    static void Finish(Poly[] polys, (int Poly, Link Link)[] links, (int Edge, float S, float T)[] covered, int count)
    {
        int n = polys.Length;
        var pool = ArrayPool<int>.Shared;
        var sortedLinks = new Link[count];
        var linkStart = pool.Rent(n + 1);
        var coverStart = pool.Rent(3 * n + 1);
        var fill = pool.Rent(3 * n + 1);
        var cover = ArrayPool<(float S, float T)>.Shared.Rent(Math.Max(1, count));
        try
        {
            Array.Clear(linkStart, 0, n + 1);
            for (int k = 0; k < count; k++)
                linkStart[links[k].Poly + 1]++;
            for (int k = 0; k < n; k++)
                linkStart[k + 1] += linkStart[k];
            Array.Copy(linkStart, fill, n + 1);
            for (int k = 0; k < count; k++)
                sortedLinks[fill[links[k].Poly]++] = links[k].Link;
            Array.Clear(coverStart, 0, 3 * n + 1);
            for (int k = 0; k < count; k++)
                coverStart[covered[k].Edge + 1]++;
            for (int k = 0; k < 3 * n; k++)
                coverStart[k + 1] += coverStart[k];
            Array.Copy(coverStart, fill, 3 * n + 1);
            for (int k = 0; k < count; k++)
                cover[fill[covered[k].Edge]++] = (covered[k].S, covered[k].T);
            var boundary = new List<(Vector3, Vector3)>();
            for (int i = 0; i < n; i++)
            {
                polys[i].mLinkStore = sortedLinks;
                polys[i].mLinkStart = linkStart[i];
                polys[i].mLinkCount = linkStart[i + 1] - linkStart[i];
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
        }
        finally
        {
            pool.Return(linkStart);
            pool.Return(coverStart);
            pool.Return(fill);
            ArrayPool<(float, float)>.Shared.Return(cover);
        }
    }

    static T[] Grow<T>(T[] rented, int used)
    {
        var bigger = ArrayPool<T>.Shared.Rent(2 * rented.Length);
        Array.Copy(rented, bigger, used);
        ArrayPool<T>.Shared.Return(rented);
        return bigger;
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
    /// The triangles' ground-plane boxes in a grid of square cells (of the size that makes the least work, within
    /// eight cells and 64 entries a triangle), for the pairs close enough to link.
    /// </summary>
    sealed class Grid
    {
        readonly Flat[] mPolys;
        readonly int mCount;
        readonly float mMinX, mMinZ, mCell;
        readonly int mNx, mNz;
        readonly int[] mStart, mStamp, mItems;

        /// <summary>The grid of the first <paramref name="n"/> triangles; its arrays are borrowed until <see cref="Return"/>.</summary>
        public Grid(Flat[] polys, int n)
        {
            mPolys = polys;
            mCount = n;
            mStamp = ArrayPool<int>.Shared.Rent(Math.Max(1, n));
            Array.Clear(mStamp, 0, n);
            float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
            for (int i = 0; i < n; i++)
            {
                ref readonly var p = ref polys[i];
                minX = MathF.Min(minX, p.MinX);
                minZ = MathF.Min(minZ, p.MinZ);
                maxX = MathF.Max(maxX, p.MaxX);
                maxZ = MathF.Max(maxZ, p.MaxZ);
            }
            // The cell that makes the least work: each triangle is entered in the cells its box covers (E entries in
            // all) and looks through the same cells, each holding E / C on average (C cells): about E + E² / C.
            // Tried from a narrow box's side upwards, within eight cells and 64 entries a triangle.
            int samples = Math.Min(n, 512);
            var sizes = new float[samples];
            for (int k = 0; k < samples; k++)
            {
                ref readonly var p = ref polys[(int)((long)k * n / samples)];
                sizes[k] = MathF.Min(p.MaxX - p.MinX, p.MaxZ - p.MinZ);
            }
            Array.Sort(sizes);
            float width = MathF.Max(maxX - minX, maxZ - minZ);
            float cell = MathF.Max(samples > 0 ? sizes[samples / 2] : 1, MathF.Max(1e-3f, width / 4096));
            double best = double.MaxValue;
            float chosen = cell;
            for (int k = 0; k < 24 && n > 0; k++, cell *= 1.5f)
            {
                double area = ((double)(maxX - minX) / cell + 2) * ((double)(maxZ - minZ) / cell + 2);
                long entries = Entries(cell, minX, minZ);
                bool fits = area <= 8.0 * n + 64 && entries <= 64L * n + 1024;
                double work = entries + (double)entries * entries / area;
                if (fits && work < best)
                {
                    best = work;
                    chosen = cell;
                }
                if (cell > width)
                    break;
            }
            // nothing fitted (a heap of triangles): the widest tried
            cell = best < double.MaxValue ? chosen : cell;
            mCell = cell;
            // cells off the data's own lattice by a part of a cell: a box on the lattice's lines then meets two
            // cells a side, not three
            (mMinX, mMinZ) = n > 0 ? (minX - 0.37f * cell, minZ - 0.37f * cell) : (0, 0);
            mNx = n > 0 ? Index(maxX, mMinX) + 1 : 1;
            mNz = n > 0 ? Index(maxZ, mMinZ) + 1 : 1;
            int cells = mNx * mNz;
            mStart = ArrayPool<int>.Shared.Rent(cells + 1);
            Array.Clear(mStart, 0, cells + 1);
            mItems = [];
            for (int pass = 0; pass < 2; pass++)
            {
                int[]? fill = null;
                if (pass == 1)
                {
                    fill = ArrayPool<int>.Shared.Rent(cells + 1);
                    Array.Copy(mStart, fill, cells + 1);
                    mItems = ArrayPool<int>.Shared.Rent(Math.Max(1, mStart[cells]));
                }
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
                                mItems[fill[x * mNz + z]++] = i;
                        }
                }
                if (pass == 0)
                    for (int c = 0; c < cells; c++)
                        mStart[c + 1] += mStart[c];
                else
                    ArrayPool<int>.Shared.Return(fill!);
            }
        }

        public void Return()
        {
            ArrayPool<int>.Shared.Return(mStamp);
            ArrayPool<int>.Shared.Return(mStart);
            if (mItems.Length > 0)
                ArrayPool<int>.Shared.Return(mItems);
        }

        int Index(float v, float min) => (int)MathF.Floor((v - min) / mCell);

        long Entries(float cell, float minX, float minZ)
        {
            long total = 0;
            for (int i = 0; i < mCount; i++)
            {
                ref readonly var p = ref mPolys[i];
                total += ((long)MathF.Floor((p.MaxX - minX) / cell) - (long)MathF.Floor((p.MinX - minX) / cell) + 1)
                    * ((long)MathF.Floor((p.MaxZ - minZ) / cell) - (long)MathF.Floor((p.MinZ - minZ) / cell) + 1);
            }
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
                        int j = mItems[k];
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
