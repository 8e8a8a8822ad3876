/*
 * Casts the same seeded rays at a mesh collider and at a hierarchy built here over the same
 * triangles. Setup makes the mesh, both structures and the rays, then checks that the two sides
 * agree on every ray, so the timings compare equal answers. Each benchmark casts the whole ray
 * array and returns its hit count. In the hierarchy, Build sorts triangle numbers into nodes once,
 * and Raycast then only reads them.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vantor.Engine.Core;
using Vantor.Engine.Hosting;
using Vantor.Engine.Physics;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.TestSupport;

namespace Vantor.Benchmarks.Engine;

/// <summary>
/// Rays against a mesh collider holding a height field of 968, 16,200 and 262,088 triangles (the camera's casts:
/// some down, some along the ground, some anywhere; 256 seeded rays per operation), beside a plain bounding-volume
/// hierarchy of this benchmark's own over the same triangles as the anchor.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkMeshColliderRay
{
    const int kRays = 256;

    GameHost mHost = null!;
    MeshCollider mCollider = null!;
    PlainBvh mPlain = null!;
    readonly Ray[] mRays = new Ray[kRays];

    /// <summary>Squares a side: 22, 90 and 362 make 968, 16,200 and 262,088 triangles.</summary>
    [Params(22, 90, 362)]
    public int Side { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var mesh = GeneratedLevel.Field(Side);
        mHost = new GameHost();
        var o = new SceneObject(mHost.World, "field");
        mCollider = o.AddComponent<MeshCollider>();
        mCollider.sharedMesh = mesh;
        mPlain = new PlainBvh(mesh.Vertices, mesh.Indices);
        var rng = new Random(5);
        for (int i = 0; i < kRays; i++)
        {
            float x = rng.NextSingle() * Side, z = rng.NextSingle() * Side;
            // Three kinds take turns: straight down from height 20, nearly level from height 4,
            // and level or downward at a random slope from height 10.
            mRays[i] = (i % 3) switch
            {
                0 => new Ray(new Vector3(x, 20, z), -Vector3.UnitY),
                1 => new Ray(new Vector3(x, 4, z), new Vector3(rng.NextSingle() - 0.5f, -0.1f, rng.NextSingle() - 0.5f)),
                _ => new Ray(new Vector3(x, 10, z), new Vector3(rng.NextSingle() - 0.5f, -rng.NextSingle(), rng.NextSingle() - 0.5f)),
            };
        }
        // both sides answer the same
        for (int i = 0; i < kRays; i++)
        {
            bool a = mCollider.Raycast(mRays[i], out var hit, 1000);
            bool b = mPlain.Raycast(mRays[i].Origin, mRays[i].Direction, 1000, out float t);
            // Distances are compared only when both sides hit; a disagreement stops the benchmark
            // before anything is timed.
            if (a != b || (a && MathF.Abs(hit.distance - t) > 1e-3f))
                throw new InvalidOperationException($"ray {i}: collider {a} {hit.distance}, plain {b} {t}");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => mHost.Dispose();

    /// <summary>
    /// One invocation casts all 256 rays, so with OperationsPerInvoke the reported time is that of
    /// a single ray.
    /// </summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = kRays)]
    public int PlainBvhRay()
    {
        int hits = 0;
        foreach (var r in mRays)
            hits += mPlain.Raycast(r.Origin, r.Direction, 1000, out _) ? 1 : 0;
        return hits;
    }

    [Benchmark(OperationsPerInvoke = kRays)]
    public int ColliderRay()
    {
        int hits = 0;
        foreach (var r in mRays)
            hits += mCollider.Raycast(r, out _, 1000) ? 1 : 0;
        return hits;
    }

    /// <summary>A textbook hierarchy: median split on the longest axis, four triangles a leaf, nearer child first.</summary>
    sealed class PlainBvh
    {
        /// <summary>
        /// A Count above zero marks a leaf, which owns Count entries of mTris from First on. An
        /// inner node has Count 0 and holds the indices of its children in Left and Right.
        /// </summary>
        readonly List<(Vector3 Min, Vector3 Max, int Left, int Right, int First, int Count)> mNodes = [];
        /// <summary>
        /// Triangle numbers, reordered by Build so that each node's triangles lie side by side; the
        /// vertex and index arrays keep their order.
        /// </summary>
        readonly int[] mTris;
        readonly Vector3[] mV;
        readonly int[] mI;

        public PlainBvh(Vector3[] v, int[] idx)
        {
            mV = v;
            mI = idx;
            mTris = Enumerable.Range(0, idx.Length / 3).ToArray();
            Build(0, mTris.Length);
        }

        Vector3 Centre(int t) => (mV[mI[3 * t]] + mV[mI[3 * t + 1]] + mV[mI[3 * t + 2]]) / 3;

        /// <summary>
        /// Bounds the range, then sorts and halves it until four or fewer triangles are left.
        /// Returns the index of the node it made.
        /// </summary>
        int Build(int start, int count)
        {
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            for (int i = start; i < start + count; i++)
                for (int k = 0; k < 3; k++)
                {
                    min = Vector3.Min(min, mV[mI[3 * mTris[i] + k]]);
                    max = Vector3.Max(max, mV[mI[3 * mTris[i] + k]]);
                }
            // The slot is taken before the children are built, so the root is node 0, where
            // Raycast starts. The entry is final for a leaf and is replaced below for an inner
            // node.
            int node = mNodes.Count;
            mNodes.Add((min, max, -1, -1, start, count));
            if (count <= 4)
                return node;
            var e = max - min;
            int axis = e.X >= e.Y && e.X >= e.Z ? 0 : e.Y >= e.Z ? 1 : 2;
            Array.Sort(mTris, start, count, Comparer<int>.Create((a, b) =>
            {
                Vector3 ca = Centre(a), cb = Centre(b);
                return (axis == 0 ? ca.X.CompareTo(cb.X) : axis == 1 ? ca.Y.CompareTo(cb.Y) : ca.Z.CompareTo(cb.Z));
            }));
            // Splitting by count, not by position, always shrinks the range, even when all centres
            // coincide: 5 triangles become 2 and 3.
            int half = count / 2;
            int l = Build(start, half), r = Build(start + half, count - half);
            mNodes[node] = (min, max, l, r, start, 0);
            return node;
        }

        public bool Raycast(Vector3 o, Vector3 d, float maxT, out float best)
        {
            // The limit shrinks with each closer hit, so later boxes beyond it are skipped. On a
            // miss it is still maxT.
            best = maxT;
            bool any = false;
            // A zero component gives an infinity. For a ray straight down, an origin strictly
            // between the box's X sides then gets the range from minus to plus infinity, which
            // sets no limit, and one outside them misses.
            var inv = new Vector3(1 / d.X, 1 / d.Y, 1 / d.Z);
            // Each inner node takes one entry off and puts at most two on, so the stack grows by
            // at most one per level. The largest mesh, 262,088 triangles, is 16 levels deep and
            // needs 17 entries.
            Span<int> stack = stackalloc int[64];
            int top = 0;
            stack[top++] = 0;
            while (top > 0)
            {
                var n = mNodes[stack[--top]];
                // The box is tested again because the limit may have shrunk since the node was
                // pushed.
                if (!Slab(n.Min, n.Max, o, inv, best, out _))
                    continue;
                if (n.Count > 0)
                {
                    for (int i = n.First; i < n.First + n.Count; i++)
                    {
                        int t = mTris[i];
                        if (MeshRayTree.RayTriangle(o, d, mV[mI[3 * t]], mV[mI[3 * t + 1]], mV[mI[3 * t + 2]], out float ti, out _) && ti <= best)
                        {
                            best = ti;
                            any = true;
                        }
                    }
                    continue;
                }
                var a = mNodes[n.Left];
                var b = mNodes[n.Right];
                bool ha = Slab(a.Min, a.Max, o, inv, best, out float ta), hb = Slab(b.Min, b.Max, o, inv, best, out float tb);
                if (ha && hb)
                {
                    // The farther child goes on first, so the nearer one is taken next and can
                    // shorten the limit before the other is looked at.
                    stack[top++] = ta <= tb ? n.Right : n.Left;
                    stack[top++] = ta <= tb ? n.Left : n.Right;
                }
                else if (ha)
                    stack[top++] = n.Left;
                else if (hb)
                    stack[top++] = n.Right;
            }
            return any;
        }

        static bool Slab(Vector3 min, Vector3 max, Vector3 o, Vector3 inv, float maxT, out float tNear)
        {
            var t1 = (min - o) * inv;
            var t2 = (max - o) * inv;
            var lo = Vector3.Min(t1, t2);
            var hi = Vector3.Max(t1, t2);
            // Clamping to 0 makes an origin inside the box count as entering at once; a box wholly
            // behind the ray has a negative exit and fails the test below.
            tNear = MathF.Max(0, MathF.Max(lo.X, MathF.Max(lo.Y, lo.Z)));
            return tNear <= MathF.Min(maxT, MathF.Min(hi.X, MathF.Min(hi.Y, hi.Z)));
        }
    }
}
