using System.Numerics;
using System.Runtime.CompilerServices;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;

namespace Vantor.Engine.Physics;

/// <summary>
/// A box tree over a mesh's triangles in its own space, for rays. One per mesh, shared by every collider that
/// uses it; made on the first ray, refitted when the positions change (the mesh's setters and
/// <see cref="Mesh.MarkChanged"/> tell) and rebuilt when the indices do. Item t is the triangle at index 3t.
/// </summary>
internal sealed class MeshRayTree
{
    static readonly ConditionalWeakTable<Mesh, MeshRayTree> sTrees = [];

    readonly Vector3[] mVertices;
    readonly int[] mIndices;
    readonly int mPositionVersion, mIndexVersion;
    readonly BoxTree mTree;

    MeshRayTree(Mesh mesh, MeshRayTree? old)
    {
        mVertices = mesh.Vertices;
        mIndices = mesh.Indices;
        mPositionVersion = mesh.PositionVersion;
        mIndexVersion = mesh.IndexVersion;
        int n = mIndices.Length / 3;
        var lo = new Vector3[n];
        var hi = new Vector3[n];
        for (int t = 0; t < n; t++)
        {
            int i0 = mIndices[3 * t], i1 = mIndices[3 * t + 1], i2 = mIndices[3 * t + 2];
            if ((uint)i0 >= (uint)mVertices.Length || (uint)i1 >= (uint)mVertices.Length || (uint)i2 >= (uint)mVertices.Length)
            {
                // a triangle a ray never meets: an empty box
                lo[t] = new Vector3(float.MaxValue);
                hi[t] = new Vector3(float.MinValue);
                continue;
            }
            Vector3 a = mVertices[i0], b = mVertices[i1], c = mVertices[i2];
            lo[t] = Vector3.Min(a, Vector3.Min(b, c));
            hi[t] = Vector3.Max(a, Vector3.Max(b, c));
        }
        // the same triangles moved: keep the grouping, new boxes
        mTree = old != null && ReferenceEquals(old.mIndices, mIndices) && old.mIndexVersion == mIndexVersion && old.mTree.ItemCount == n
            ? old.mTree.Refit(lo, hi)
            : new BoxTree(lo, hi);
    }

    /// <summary>The tree of the mesh as it is now.</summary>
    public static MeshRayTree Of(Mesh mesh)
    {
        if (sTrees.TryGetValue(mesh, out var tree) && tree.Matches(mesh))
            return tree;
        tree = new MeshRayTree(mesh, tree);
        sTrees.AddOrUpdate(mesh, tree);
        return tree;
    }

    bool Matches(Mesh mesh) =>
        mesh.PositionVersion == mPositionVersion && mesh.IndexVersion == mIndexVersion
        && ReferenceEquals(mesh.Vertices, mVertices) && ReferenceEquals(mesh.Indices, mIndices);

    /// <summary>
    /// The nearest triangle the ray o + t·d meets with t ≤ maxDistance, either face; of equally near ones the
    /// last in index order (as a scan that keeps every hit at least as near would end on).
    /// </summary>
    public bool Raycast(Vector3 o, Vector3 d, float maxDistance, out float t, out Vector3 normal)
    {
        var v = new Nearest { Vertices = mVertices, Indices = mIndices, O = o, D = d, Best = maxDistance, Triangle = -1 };
        mTree.Ray(o, d, maxDistance, ref v);
        t = v.Best;
        normal = v.Normal;
        return v.Triangle >= 0;
    }

    struct Nearest : IRayVisitor
    {
        public Vector3[] Vertices;
        public int[] Indices;
        public Vector3 O, D, Normal;
        public float Best;
        public int Triangle;

        public void Visit(int item, ref float maxT)
        {
            int i0 = Indices[3 * item], i1 = Indices[3 * item + 1], i2 = Indices[3 * item + 2];
            if ((uint)i0 >= (uint)Vertices.Length || (uint)i1 >= (uint)Vertices.Length || (uint)i2 >= (uint)Vertices.Length)
                return;
            if (!RayTriangle(O, D, Vertices[i0], Vertices[i1], Vertices[i2], out float t, out var n) || t > Best || (t == Best && Triangle > item))
                return;
            Best = t;
            Normal = n;
            Triangle = item;
            maxT = t;
        }
    }

    // Möller and Trumbore, both faces; t ≥ 0 along the (not unit) direction
    internal static bool RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t, out Vector3 normal)
    {
        t = 0;
        var e1 = b - a;
        var e2 = c - a;
        normal = Vector3.Cross(e1, e2);
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f)
            return false;
        float inv = 1f / det;
        var s = o - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0 || u > 1)
            return false;
        var q = Vector3.Cross(s, e1);
        float w = Vector3.Dot(d, q) * inv;
        if (w < 0 || u + w > 1)
            return false;
        t = Vector3.Dot(e2, q) * inv;
        return t >= 0 && float.IsFinite(t);
    }
}
