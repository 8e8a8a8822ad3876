using System.Numerics;
using Vantor.Engine.Bundles;
using Vantor.Engine.Navigation;

namespace Vantor.Engine.Tests.Navigation;

/// <summary>
/// The true shortest path in the ground plane through the walkable area of baked navigation data, by a
/// visibility graph over the area's reflex corners. The area is read back as the bake's cells (each triangle
/// is a union of them): a cell is walkable when a triangle holds its centre, and two neighbouring cells are
/// joined when the triangles either side of the middle of their shared edge are one, or linked through a
/// portal over that middle. A straight line is walkable when every cell
/// it passes through is, every cell edge it crosses joins, and where it runs along an edge or through a
/// vertex some way round joins; touching the boundary is allowed. A shortest path bends only at reflex
/// vertices: those round which three cells in turn are joined, but not all four round.
/// </summary>
internal sealed class ShortestPathReference
{
    const double kCell = LevelBake.kCellSize;
    const double kEps = 1e-4;

    internal readonly double mX0, mZ0;
    readonly int mNx, mNz;
    readonly NavSurface mSurface;
    readonly int[] mStart, mItems;         // per cell the triangles whose boxes meet it
    readonly bool[] mWalkable;             // per cell: a triangle holds its centre
    // each reflex vertex with the joined cells round it that a path bending there passes through
    readonly List<(double X, double Z, (int, int)[] Cells)> mCorners = [];

    public int CornerCount => mCorners.Count;

    public ShortestPathReference(NavSurface s)
    {
        mSurface = s;
        double minX = double.MaxValue, minZ = double.MaxValue, maxX = double.MinValue, maxZ = double.MinValue;
        foreach (var p in s.Polys)
        {
            minX = Math.Min(minX, p.MinX);
            minZ = Math.Min(minZ, p.MinZ);
            maxX = Math.Max(maxX, p.MaxX);
            maxZ = Math.Max(maxZ, p.MaxZ);
        }
        // one cell of margin all round, so the outer boundary has its corners
        mX0 = minX - kCell;
        mZ0 = minZ - kCell;
        mNx = (int)Math.Round((maxX - minX) / kCell) + 2;
        mNz = (int)Math.Round((maxZ - minZ) / kCell) + 2;
        mStart = new int[mNx * mNz + 1];
        for (int pass = 0; pass < 2; pass++)
        {
            var fill = pass == 0 ? null : (int[])mStart.Clone();
            mItems = pass == 0 ? [] : new int[mStart[^1]];
            for (int i = 0; i < s.Polys.Length; i++)
            {
                var p = s.Polys[i];
                for (int cx = Math.Max(0, CellX(p.MinX - kEps)); cx <= Math.Min(mNx - 1, CellX(p.MaxX + kEps)); cx++)
                    for (int cz = Math.Max(0, CellZ(p.MinZ - kEps)); cz <= Math.Min(mNz - 1, CellZ(p.MaxZ + kEps)); cz++)
                    {
                        if (fill == null)
                            mStart[cx * mNz + cz + 1]++;
                        else
                            mItems[fill[cx * mNz + cz]++] = i;
                    }
            }
            if (pass == 0)
                for (int c = 0; c < mNx * mNz; c++)
                    mStart[c + 1] += mStart[c];
        }
        mWalkable = new bool[mNx * mNz];
        for (int cx = 0; cx < mNx; cx++)
            for (int cz = 0; cz < mNz; cz++)
                mWalkable[cx * mNz + cz] = Holding(cx, cz, mX0 + (cx + 0.5) * kCell, mZ0 + (cz + 0.5) * kCell, -1) >= 0;
        for (int vx = 1; vx < mNx; vx++)
            for (int vz = 1; vz < mNz; vz++)
                if (Reflex(vx, vz, out var cells))
                    mCorners.Add((mX0 + vx * kCell, mZ0 + vz * kCell, cells));
    }

    internal bool Walkable(int cx, int cz) => cx >= 0 && cz >= 0 && cx < mNx && cz < mNz && mWalkable[cx * mNz + cz];

    // Two edge-neighbouring cells joined: a triangle just on one side of the middle of their shared edge is one
    // just on the other side, or is linked to one through a portal over the middle.
    internal bool Joined(int ax, int az, int bx, int bz)
    {
        if (!Walkable(ax, az) || !Walkable(bx, bz))
            return false;
        double mx = mX0 + ((ax + bx) / 2.0 + 0.5) * kCell, mz = mZ0 + ((az + bz) / 2.0 + 0.5) * kCell;
        const double kIn = 1e-5;
        for (int after = -1; ; )
        {
            int a = Holding(ax, az, mx + (ax - bx) * kIn, mz + (az - bz) * kIn, after);
            if (a < 0)
                return false;
            after = a;
            for (int bAfter = -1; ; )
            {
                int b = Holding(bx, bz, mx + (bx - ax) * kIn, mz + (bz - az) * kIn, bAfter);
                if (b < 0)
                    break;
                bAfter = b;
                if (a == b)
                    return true;
                foreach (var l in mSurface.Polys[a].Links)
                {
                    if (l.To != b)
                        continue;
                    var ab = new Vector2(l.B.X - l.A.X, l.B.Z - l.A.Z);
                    var am = new Vector2((float)mx - l.A.X, (float)mz - l.A.Z);
                    float t = Math.Clamp(Vector2.Dot(am, ab) / ab.LengthSquared(), 0, 1);
                    if ((am - ab * t).Length() < 1e-3f)
                        return true;
                }
            }
        }
    }

    // the next (after the given one in the cell's list) of the cell's triangles that holds the point, -1 past the last
    internal int Holding(int cx, int cz, double x, double z, int after)
    {
        int c = cx * mNz + cz;
        bool passed = after < 0;
        for (int k = mStart[c]; k < mStart[c + 1]; k++)
        {
            int i = mItems[k];
            if (!passed)
            {
                passed = i == after;
                continue;
            }
            if (NavSurface.ContainsXZ(mSurface.Polys[i], (float)x, (float)z, 0))
                return i;
        }
        return -1;
    }

    // The four cells round vertex (vx, vz) in turn (-,-) (+,-) (+,+) (-,+): reflex where three of them in turn
    // are joined (two joins in a row) but not all four round; the run of joined cells is where a bend there goes.
    internal bool Reflex(int vx, int vz, out (int, int)[] cells)
    {
        (int, int)[] q = [(vx - 1, vz - 1), (vx, vz - 1), (vx, vz), (vx - 1, vz)];
        Span<bool> join = stackalloc bool[4];
        int joins = 0;
        for (int k = 0; k < 4; k++)
        {
            join[k] = Joined(q[k].Item1, q[k].Item2, q[(k + 1) % 4].Item1, q[(k + 1) % 4].Item2);
            joins += join[k] ? 1 : 0;
        }
        cells = [];
        if (joins == 4)
            return false;
        // the run starts after an unjoined edge
        for (int k = 0; k < 4; k++)
        {
            if (join[(k + 3) % 4] || !join[k] || !join[(k + 1) % 4])
                continue;
            var run = new List<(int, int)> { q[k] };
            for (int m = k; join[m % 4] && run.Count < 4; m++)
                run.Add(q[(m + 1) % 4]);
            cells = [.. run];
            return true;
        }
        return false;
    }

    int CellX(double x) => (int)Math.Floor((x - mX0) / kCell);

    int CellZ(double z) => (int)Math.Floor((z - mZ0) / kCell);

    // the walkable cells whose closure lies within the slack of a point
    void Near(double x, double z, List<(int, int)> into)
    {
        into.Clear();
        for (int cx = CellX(x - kEps); cx <= CellX(x + kEps); cx++)
            for (int cz = CellZ(z - kEps); cz <= CellZ(z + kEps); cz++)
                if (Walkable(cx, cz) && !into.Contains((cx, cz)))
                    into.Add((cx, cz));
    }

    // some cell of one set equal or joined to one of the other, directly or round a vertex through a third
    bool Meets(List<(int X, int Z)> a, List<(int X, int Z)> b)
    {
        foreach (var p in a)
            foreach (var q in b)
            {
                if (p == q)
                    return true;
                int dx = q.X - p.X, dz = q.Z - p.Z;
                if (Math.Abs(dx) + Math.Abs(dz) == 1 && Joined(p.X, p.Z, q.X, q.Z))
                    return true;
                if (Math.Abs(dx) == 1 && Math.Abs(dz) == 1
                    && ((Joined(p.X, p.Z, q.X, p.Z) && Joined(q.X, p.Z, q.X, q.Z)) || (Joined(p.X, p.Z, p.X, q.Z) && Joined(p.X, q.Z, q.X, q.Z))))
                    return true;
            }
        return false;
    }

    readonly List<double> mCuts = [];
    readonly List<(int, int)> mBefore = [], mAfter = [], mAt = [];

    /// <summary>Whether the straight line between the two ground-plane points is walkable.</summary>
    public bool Visible(double ax, double az, double bx, double bz) => Visible(ax, az, bx, bz, null, null);

    /// <summary>The same, leaving the first point from one of the given cells and reaching the second in one of the others.</summary>
    bool Visible(double ax, double az, double bx, double bz, (int, int)[]? fromCells, (int, int)[]? toCells)
    {
        // where the line crosses grid lines, then piece by piece: the cells each piece may lie in must meet
        mCuts.Clear();
        mCuts.Add(0);
        mCuts.Add(1);
        double dx = bx - ax, dz = bz - az;
        if (Math.Abs(dx) > 1e-12)
            for (int i = (int)Math.Ceiling((Math.Min(ax, bx) - mX0) / kCell); mX0 + i * kCell <= Math.Max(ax, bx); i++)
                mCuts.Add((mX0 + i * kCell - ax) / dx);
        if (Math.Abs(dz) > 1e-12)
            for (int i = (int)Math.Ceiling((Math.Min(az, bz) - mZ0) / kCell); mZ0 + i * kCell <= Math.Max(az, bz); i++)
                mCuts.Add((mZ0 + i * kCell - az) / dz);
        mCuts.Sort();
        Near(ax, az, mBefore);
        if (fromCells != null)
            mBefore.RemoveAll(c => Array.IndexOf(fromCells, c) < 0);
        if (mBefore.Count == 0)
            return false;
        for (int k = 1; k < mCuts.Count; k++)
        {
            double t0 = mCuts[k - 1], t1 = mCuts[k];
            if (t1 - t0 < 1e-12)
                continue;
            double t = (t0 + t1) / 2;
            // the piece's middle, then its end
            Near(ax + dx * t, az + dz * t, mAt);
            if (mAt.Count == 0 || !Meets(mBefore, mAt))
                return false;
            Near(ax + dx * t1, az + dz * t1, mAfter);
            if (mAfter.Count == 0 || !Meets(mAt, mAfter))
                return false;
            mBefore.Clear();
            mBefore.AddRange(mAt);
        }
        // the last piece reaches the far point in one of its cells
        if (toCells == null)
            return true;
        Near(bx, bz, mAfter);
        mAfter.RemoveAll(c => Array.IndexOf(toCells, c) < 0);
        return mAfter.Count > 0 && Meets(mBefore, mAfter);
    }

    /// <summary>
    /// The shortest walkable length between the points, searched only where a path no longer than
    /// <paramref name="bound"/> can go (an ellipse round the two); +∞ when none is that short.
    /// </summary>
    public double Shortest(Vector2 from, Vector2 to, double bound) => Shortest(from, to, bound, null);

    /// <summary>The same, with the path's points into <paramref name="points"/> (goal first) when there is one.</summary>
    public double Shortest(Vector2 from, Vector2 to, double bound, List<(double X, double Z)>? points)
    {
        (double X, double Z) s = (from.X, from.Y), g = (to.X, to.Y);
        double D((double X, double Z) a, (double X, double Z) b) => Math.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));
        var nodes = new List<(double X, double Z)> { s, g };
        var cells = new List<(int, int)[]?> { null, null };
        foreach (var c in mCorners)
            if (D(s, (c.X, c.Z)) + D((c.X, c.Z), g) <= bound * (1 + 1e-6) + 1e-4)
            {
                nodes.Add((c.X, c.Z));
                cells.Add(c.Cells);
            }
        var dist = new double[nodes.Count];
        var parent = new int[nodes.Count];
        var done = new bool[nodes.Count];
        Array.Fill(dist, double.PositiveInfinity);
        dist[0] = 0;
        var open = new PriorityQueue<int, double>();
        open.Enqueue(0, D(s, g));
        while (open.TryDequeue(out int u, out _))
        {
            if (done[u])
                continue;
            done[u] = true;
            if (u == 1)
            {
                for (int k = 1; points != null && k >= 0; k = k == 0 ? -1 : parent[k])
                    points.Add(nodes[k]);
                return dist[1];
            }
            for (int w = 1; w < nodes.Count; w++)
            {
                if (done[w])
                    continue;
                double nd = dist[u] + D(nodes[u], nodes[w]);
                if (nd >= dist[w] || nd + D(nodes[w], g) > bound * (1 + 1e-6) + 1e-4 || !Visible(nodes[u].X, nodes[u].Z, nodes[w].X, nodes[w].Z, cells[u], cells[w]))
                    continue;
                dist[w] = nd;
                parent[w] = u;
                open.Enqueue(w, nd + D(nodes[w], g));
            }
        }
        return double.PositiveInfinity;
    }
}
