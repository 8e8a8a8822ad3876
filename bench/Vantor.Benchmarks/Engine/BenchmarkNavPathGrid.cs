/*
 * Times path queries on a navigation mesh against A* on a grid laid over the same surface. Setup
 * puts the chosen level's data into the static NavMesh, builds the grid from the resulting surface
 * and collects 16 point pairs that both searches can join. The two path benchmarks run on those
 * pairs, and the follow-step benchmark on short moves taken from the mesh paths. NavMesh is shared
 * by the whole process, so it is emptied before the data is added and again in cleanup.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vantor.Engine.Bundles;
using Vantor.Engine.Navigation;
using Vantor.Engine.Tests.Navigation;
using Vantor.TestSupport;

namespace Vantor.Benchmarks.Engine;

/// <summary>
/// Path queries on the hills of the test level and on a generated 200 m level with 800 obstacles: 16 seeded pairs
/// of points across the level per operation, beside an 8-connected grid A* of this benchmark's own over the
/// same walkable area (the bake's cells of 0.25, no corner cutting, octile estimate) as the anchor. The setup
/// prints each side's longest ratio to the shortest path through the walkable area (the tests' visibility
/// graph). A follow step (a surface ray and a place, what a moved agent does) is measured too.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkNavPathGrid
{
    const int kPairs = 16;

    readonly NavMeshPath mPath = new();
    readonly (Vector3 From, Vector3 To)[] mPairs = new (Vector3, Vector3)[kPairs];
    readonly (Vector3 From, Vector3 To)[] mSteps = new (Vector3, Vector3)[kPairs];
    GridAStar mGrid = null!;

    [Params("hills", "200")]
    public string Level { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        NavMeshData data;
        if (Level == "hills")
        {
            var (scene, resolve) = SampleContent.Hills();
            data = LevelBake.Bake(scene, resolve, []).NavMesh!;
        }
        else
            data = GeneratedLevel.NavMesh(200, 800, 1);
        // Data left from before would make Surfaces[0] below a different surface from the one just
        // added.
        NavMesh.RemoveAllNavMeshData();
        if (!NavMesh.AddNavMeshData(data).valid)
            throw new InvalidOperationException("no navigation data");
        var surface = NavMesh.Surfaces[0];
        mGrid = new GridAStar(surface);
        var reference = new ShortestPathReference(surface);
        var rng = new Random(3);
        double worstMesh = 0, worstGrid = 0;
        // The header has no increment: i advances only when a pair is accepted, so the loop draws
        // until all 16 slots are filled.
        for (int i = 0; i < kPairs;)
        {
            var a = mGrid.RandomWalkable(rng);
            var b = mGrid.RandomWalkable(rng);
            if (Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z)) < (Level == "hills" ? 20 : 80))
                continue;
            // A pair counts only if the mesh path is complete and the grid finds one too;
            // otherwise one side would be timed on a failed search.
            if (!NavMesh.CalculatePath(a, b, NavMesh.AllAreas, mPath) || mPath.status != NavMeshPathStatus.PathComplete || mGrid.Find(a, b) is not { } gridLength)
                continue;
            var c = mPath.corners;
            double length = 0;
            // Lengths are measured in the XZ plane, because the grid knows no heights and the
            // ratios have to compare like with like.
            for (int k = 0; k + 1 < c.Length; k++)
                length += Vector2.Distance(new(c[k].X, c[k].Z), new(c[k + 1].X, c[k + 1].Z));
            double shortest = reference.Shortest(new(c[0].X, c[0].Z), new(c[^1].X, c[^1].Z), Math.Max(length, gridLength) * 1.01);
            worstMesh = Math.Max(worstMesh, length / shortest);
            worstGrid = Math.Max(worstGrid, gridLength / shortest);
            mPairs[i] = (a, b);
            // a follow step: a short move from the path's start towards its second corner
            var dir = Vector3.Normalize(c[1] - c[0]);
            mSteps[i] = (c[0], c[0] + dir * 0.06f);
            i++;
        }
        Console.WriteLine($"// {Level}: {data.Triangles.Length / 3} triangles, {mGrid.Walkable} walkable cells; longest path / shortest: mesh {worstMesh:F4}, grid {worstGrid:F4}");
    }

    [GlobalCleanup]
    public void Cleanup() => NavMesh.RemoveAllNavMeshData();

    /// <summary>
    /// One invocation runs all 16 pairs, so the reported time is per path.
    /// </summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = kPairs)]
    public double GridAStarPath()
    {
        double total = 0;
        foreach (var (a, b) in mPairs)
            total += mGrid.Find(a, b) ?? 0;
        return total;
    }

    [Benchmark(OperationsPerInvoke = kPairs)]
    public int MeshPath()
    {
        int corners = 0;
        foreach (var (a, b) in mPairs)
        {
            NavMesh.CalculatePath(a, b, NavMesh.AllAreas, mPath);
            corners += mPath.CornerCount;
        }
        return corners;
    }

    [Benchmark(OperationsPerInvoke = kPairs)]
    public int FollowStep()
    {
        int blocked = 0;
        foreach (var (a, b) in mSteps)
        {
            // A step adds 1 if the ray is blocked and 1 if no place is found at its end, so the
            // result lies between 0 and 32.
            blocked += NavMesh.Raycast(a, b, out var hit, NavMesh.AllAreas) ? 1 : 0;
            blocked += NavMesh.Locate(hit.position, NavMesh.AllAreas, out _, out _) ? 0 : 1;
        }
        return blocked;
    }

    /// <summary>
    /// A* over the walkable cells (centres inside a triangle), eight neighbours, a diagonal step only where both
    /// side cells are walkable, the octile estimate; its arrays are made once.
    /// </summary>
    sealed class GridAStar
    {
        const float kCell = LevelBake.kCellSize;
        readonly float mX0, mZ0;
        readonly int mNx, mNz;
        /// <summary>
        /// Cells are numbered x * mNz + z, so c / mNz gives x back and c % mNz gives z. The other
        /// per-cell arrays use the same numbers.
        /// </summary>
        readonly bool[] mWalk;
        readonly float[] mG;
        /// <summary>
        /// A cell's mG and mHeapAt are valid only while its mSeen equals mStamp, which spares
        /// clearing the arrays for each search. mHeapAt is the cell's place in the heap, or -1 once
        /// it has been popped.
        /// </summary>
        readonly int[] mSeen, mHeap, mHeapAt;
        readonly float[] mF;
        int mStamp, mHeapCount;

        public int Walkable { get; }

        public GridAStar(NavSurface s)
        {
            float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
            foreach (var p in s.Polys)
            {
                minX = MathF.Min(minX, p.MinX);
                minZ = MathF.Min(minZ, p.MinZ);
                maxX = MathF.Max(maxX, p.MaxX);
                maxZ = MathF.Max(maxZ, p.MaxZ);
            }
            (mX0, mZ0) = (minX, minZ);
            // Rounding absorbs float error: a quotient of 799.9999 gives 800 columns, where a
            // plain cast would give 799.
            mNx = (int)MathF.Round((maxX - minX) / kCell);
            mNz = (int)MathF.Round((maxZ - minZ) / kCell);
            mWalk = new bool[mNx * mNz];
            foreach (var p in s.Polys)
                for (int x = (int)((p.MinX - minX) / kCell); x < Math.Min(mNx, (int)MathF.Ceiling((p.MaxX - minX) / kCell)); x++)
                    for (int z = (int)((p.MinZ - minZ) / kCell); z < Math.Min(mNz, (int)MathF.Ceiling((p.MaxZ - minZ) / kCell)); z++)
                        if (!mWalk[x * mNz + z] && NavSurface.ContainsXZ(p, mX0 + (x + 0.5f) * kCell, mZ0 + (z + 0.5f) * kCell, 0))
                        {
                            mWalk[x * mNz + z] = true;
                            Walkable++;
                        }
            mG = new float[mNx * mNz];
            mF = new float[mNx * mNz];
            mSeen = new int[mNx * mNz];
            mHeapAt = new int[mNx * mNz];
            mHeap = new int[mNx * mNz];
        }

        /// <summary>
        /// Draws cells until one is walkable, so the grid needs at least one. The point is the
        /// cell's centre at height 0, which Cell maps back to the same cell.
        /// </summary>
        public Vector3 RandomWalkable(Random rng)
        {
            while (true)
            {
                int c = rng.Next(mWalk.Length);
                if (mWalk[c])
                    return new Vector3(mX0 + (c / mNz + 0.5f) * kCell, 0, mZ0 + (c % mNz + 0.5f) * kCell);
            }
        }

        /// <summary>
        /// There is no range check: the point has to lie within the grid's bounds.
        /// </summary>
        int Cell(Vector3 p) => (int)((p.X - mX0) / kCell) * mNz + (int)((p.Z - mZ0) / kCell);

        /// <summary>
        /// The cost on an open grid: diagonal steps for the shorter difference, straight ones for
        /// the rest. With dx = 3 and dz = 1 it is 3.414 cells, one diagonal and two straight. It
        /// does not exceed the real cost, which A* needs to find the shortest path.
        /// </summary>
        float Estimate(int c, int goal)
        {
            int dx = Math.Abs(c / mNz - goal / mNz), dz = Math.Abs(c % mNz - goal % mNz);
            return kCell * (Math.Max(dx, dz) + 0.41421356f * Math.Min(dx, dz));
        }

        /// <summary>The length of the grid path between the cells of the two points, or null when none joins them.</summary>
        public float? Find(Vector3 from, Vector3 to)
        {
            int start = Cell(from), goal = Cell(to);
            // The new stamp makes everything recorded by earlier searches stale at once.
            mStamp++;
            mHeapCount = 0;
            mG[start] = 0;
            mSeen[start] = mStamp;
            Push(start, Estimate(start, goal));
            while (mHeapCount > 0)
            {
                int c = Pop();
                // The goal is tested when popped, not when first reached, because a shorter way to
                // it may turn up while it waits in the heap.
                if (c == goal)
                    return mG[c];
                int cx = c / mNz, cz = c % mNz;
                for (int dx = -1; dx <= 1; dx++)
                    for (int dz = -1; dz <= 1; dz++)
                    {
                        if ((dx | dz) == 0)
                            continue;
                        int x = cx + dx, z = cz + dz;
                        // As uint, -1 becomes a huge number, so one comparison covers both edges
                        // of the grid.
                        if ((uint)x >= (uint)mNx || (uint)z >= (uint)mNz || !mWalk[x * mNz + z])
                            continue;
                        if (dx != 0 && dz != 0 && (!mWalk[cx * mNz + z] || !mWalk[x * mNz + cz]))
                            continue;
                        int n = x * mNz + z;
                        float g = mG[c] + (dx != 0 && dz != 0 ? 1.41421356f : 1f) * kCell;
                        if (mSeen[n] == mStamp && g >= mG[n])
                            continue;
                        // This must be read before the stamp is written below: mHeapAt may still
                        // hold a place from an earlier search, and the cell would wrongly pass as
                        // queued.
                        bool queued = mSeen[n] == mStamp && mHeapAt[n] >= 0;
                        mSeen[n] = mStamp;
                        mG[n] = g;
                        float f = g + Estimate(n, goal);
                        if (queued)
                            Decrease(n, f);
                        else
                            Push(n, f);
                    }
            }
            return null;
        }

        /// <summary>
        /// Only cells not in the heap come here, so each is in it at most once and one slot per
        /// cell is enough.
        /// </summary>
        void Push(int c, float f)
        {
            mF[c] = f;
            int i = mHeapCount++;
            mHeap[i] = c;
            mHeapAt[c] = i;
            Up(i);
        }

        /// <summary>
        /// The new f is lower than the old one, so the cell can only move towards the root.
        /// </summary>
        void Decrease(int c, float f)
        {
            mF[c] = f;
            Up(mHeapAt[c]);
        }

        /// <summary>
        /// Moves larger parents down and writes the cell once, where it stops. mHeapAt is updated
        /// with each move, since Decrease finds cells through it.
        /// </summary>
        void Up(int i)
        {
            int c = mHeap[i];
            while (i > 0)
            {
                int p = (i - 1) >> 1;
                if (mF[mHeap[p]] <= mF[c])
                    break;
                mHeap[i] = mHeap[p];
                mHeapAt[mHeap[i]] = i;
                i = p;
            }
            mHeap[i] = c;
            mHeapAt[c] = i;
        }

        /// <summary>
        /// Takes the cell with the lowest f and sifts the last cell down from the root into the
        /// gap. The heap must not be empty.
        /// </summary>
        int Pop()
        {
            int top = mHeap[0];
            mHeapAt[top] = -1;
            int last = mHeap[--mHeapCount];
            // Here the last cell is the popped one itself; going on would put it back and
            // overwrite its -1 mark.
            if (mHeapCount == 0)
                return top;
            int i = 0;
            while (true)
            {
                int l = 2 * i + 1;
                if (l >= mHeapCount)
                    break;
                // Takes the child with the smaller f; the left one wins a tie or when there is no
                // right child.
                int m = l + 1 < mHeapCount && mF[mHeap[l + 1]] < mF[mHeap[l]] ? l + 1 : l;
                if (mF[mHeap[m]] >= mF[last])
                    break;
                mHeap[i] = mHeap[m];
                mHeapAt[mHeap[i]] = i;
                i = m;
            }
            mHeap[i] = last;
            mHeapAt[last] = i;
            return top;
        }
    }
}
