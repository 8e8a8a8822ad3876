using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;

namespace Vantor.Engine.Physics;

/// <summary>
/// The triangles of a mesh for rays only (casts, line casts, every-hit casts, picks): <see cref="sharedMesh"/>, or
/// the mesh of the object's renderer (a terrain's included) when none is set. Sphere casts, sweeps, overlaps and
/// trigger contacts pass it by: it is ground to look at and point at, not a body to stand on. Its
/// <see cref="Collider.bounds"/> and <see cref="Collider.ClosestPoint"/> answer the world box round the triangles.
/// Rays look through a box tree of the mesh's triangles (<see cref="MeshRayTree"/>), kept up to date by the
/// mesh's versions: vertices written in place must be followed by <see cref="Mesh.MarkChanged"/>.
/// </summary>
public sealed class MeshCollider : Collider
{
    // the scene looks at a mesh collider's box on every query (its mesh can change under it), so no stamp is needed
    public Mesh? sharedMesh { get; set; }

    Mesh? CurrentMesh => IsAlive(sharedMesh) ? sharedMesh : SceneObject.GetComponent<MeshRenderer>() is { IsDestroyed: false } r && IsAlive(r.Mesh) ? r.Mesh : null;

    internal override bool RaysOnly => true;

    // the box round the mesh's own vertices, kept until they change (a mesh's stored bounds may be stale)
    Mesh? mBoxMesh;
    int mBoxVersion = -1;
    Vector3 mMin, mMax;

    void LocalBox(Mesh mesh, out Vector3 min, out Vector3 max)
    {
        if (!ReferenceEquals(mesh, mBoxMesh) || mesh.PositionVersion != mBoxVersion)
        {
            Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
            foreach (var v in mesh.Vertices)
            {
                lo = Vector3.Min(lo, v);
                hi = Vector3.Max(hi, v);
            }
            (mBoxMesh, mBoxVersion, mMin, mMax) = (mesh, mesh.PositionVersion, lo, hi);
        }
        min = mMin;
        max = mMax;
    }

    // the world box of the mesh's bounds (a point at the object's place without a mesh)
    internal override ShapeData Shape()
    {
        var world = Transform.WorldMatrix;
        if (CurrentMesh is not { } mesh || mesh.VertexCount == 0)
            return ShapeData.Box(Vector3.Transform(center, world), Quaternion.Identity, Vector3.Zero);
        LocalBox(mesh, out var lo, out var hi);
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
            var w = Vector3.Transform(corner, world);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        return ShapeData.Box((min + max) * 0.5f, Quaternion.Identity, (max - min) * 0.5f);
    }

    // the inverse of the world matrix (and its transpose, for normals), kept while no transform up the chain changes
    int mPlacedAt = int.MinValue;
    bool mInvertible;
    Matrix4x4 mInverse, mNormals;

    bool Placement(out Matrix4x4 inv, out Matrix4x4 normals)
    {
        int stamp = int.MinValue;
        bool followed = true;
        for (var t = Transform; t != null; t = t.Parent)
        {
            stamp = Math.Max(stamp, t.mStamp);
            followed &= t.mRect == null;
        }
        if (!followed || stamp != mPlacedAt)
        {
            mInvertible = Matrix4x4.Invert(Transform.WorldMatrix, out mInverse);
            mNormals = Matrix4x4.Transpose(mInverse);
            mPlacedAt = followed ? stamp : int.MinValue;
        }
        inv = mInverse;
        normals = mNormals;
        return mInvertible;
    }

    /// <summary>The nearest triangle the ray meets, either face; the ray is taken into the mesh's space, where its parameter stays the world distance.</summary>
    internal override bool RayHit(Vector3 o, Vector3 d, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0;
        normal = -d;
        if (CurrentMesh is not { } mesh || mesh.VertexCount == 0)
            return false;
        if (!Placement(out var inv, out var normals))
            return false;
        var lo = Vector3.Transform(o, inv);
        var ld = Vector3.TransformNormal(d, inv);
        LocalBox(mesh, out var min, out var max);
        if (!ShapeData.Box((min + max) * 0.5f, Quaternion.Identity, (max - min) * 0.5f).Raycast(lo, ld, maxDistance, out _, out _))
            return false;
        if (!MeshRayTree.Of(mesh).Raycast(lo, ld, maxDistance, out float best, out var bestNormal))
            return false;
        t = best;
        var wn = Vector3.TransformNormal(bestNormal, normals);
        if (wn.LengthSquared() > 1e-20f)
        {
            wn = Vector3.Normalize(wn);
            normal = Vector3.Dot(wn, d) > 0 ? -wn : wn;
        }
        return true;
    }
}
