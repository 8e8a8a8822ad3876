/*
 * Holds the geometry of one mesh as plain arrays and encodes them as a run of counted blocks with
 * no tags between them. ReadBody therefore has to take the blocks in exactly the order WriteBody
 * puts them, and a new block can only go at the end, behind a Remaining check like the two already
 * there. Reading checks triangle indices and sub-mesh ranges, and TemplateInstantiator.ToMesh
 * later slices Indices by those ranges. NavMeshData borrows the vector helpers for its own
 * vertices.
 */
using System.Numerics;

namespace Vantor.Engine.Bundles;

/// <summary>
/// Triangle mesh: positions, optional normals and texture coordinates, triangle indices, and optionally per-vertex
/// bone weights (four bones each), bind poses and sub-meshes (index ranges; none means one of all the indices).
/// </summary>
public sealed class MeshData : AssetObject
{
    public Vector3[] Positions { get; set; } = [];
    public Vector3[] Normals { get; set; } = [];
    public Vector2[] UVs { get; set; } = [];
    /// <summary>Second texture coordinates (the lightmap's), or none.</summary>
    public Vector2[] UV2s { get; set; } = [];
    public int[] Indices { get; set; } = [];
    /// <summary>Per vertex: four bone indices, then four weights.</summary>
    public (int i0, int i1, int i2, int i3, float w0, float w1, float w2, float w3)[] BoneWeights { get; set; } = [];
    public Matrix4x4[] BindPoses { get; set; } = [];
    /// <summary>(first index, index count) per sub-mesh.</summary>
    public (int start, int count)[] SubMeshes { get; set; } = [];
    public override int ClassId => ClassIds.kMesh;

    protected override void WriteBody(BundleWriter w, ObjectContext ctx)
    {
        WriteVec3(w, Positions);
        WriteVec3(w, Normals);
        w.WriteInt32(UVs.Length);
        foreach (var v in UVs)
        {
            w.WriteSingle(v.X);
            w.WriteSingle(v.Y);
        }
        w.WriteInt32(Indices.Length);
        foreach (int i in Indices)
            w.WriteInt32(i);
        w.WriteInt32(BoneWeights.Length);
        foreach (var b in BoneWeights)
        {
            w.WriteInt32(b.i0);
            w.WriteInt32(b.i1);
            w.WriteInt32(b.i2);
            w.WriteInt32(b.i3);
            w.WriteSingle(b.w0);
            w.WriteSingle(b.w1);
            w.WriteSingle(b.w2);
            w.WriteSingle(b.w3);
        }
        // Matrices go out row by row, 16 floats or 64 bytes each, which is the size ReadBody
        // passes to ReadCount.
        w.WriteInt32(BindPoses.Length);
        foreach (var m in BindPoses)
            for (int r = 0; r < 4; r++)
                for (int c = 0; c < 4; c++)
                    w.WriteSingle(m[r, c]);
        w.WriteInt32(SubMeshes.Length);
        foreach (var (start, count) in SubMeshes)
        {
            w.WriteInt32(start);
            w.WriteInt32(count);
        }
        // Comes last, apart from the first coordinates, because shorter data ends before this
        // block and ReadBody stops there.
        w.WriteInt32(UV2s.Length);
        foreach (var v in UV2s)
        {
            w.WriteSingle(v.X);
            w.WriteSingle(v.Y);
        }
    }

    protected override void ReadBody(BundleReader r, ObjectContext ctx)
    {
        Positions = ReadVec3(r);
        Normals = ReadVec3(r);
        // The argument is the encoded size of one element, here two four-byte floats; it has to
        // change along with the element's layout.
        UVs = new Vector2[r.ReadCount(8)];
        for (int i = 0; i < UVs.Length; i++)
            UVs[i] = new Vector2(r.ReadSingle(), r.ReadSingle());
        Indices = new int[r.ReadCount(4)];
        for (int i = 0; i < Indices.Length; i++)
        {
            Indices[i] = r.ReadInt32();
            // The casts turn a negative index into a huge one, so a single comparison covers both
            // ends: -1 becomes 4294967295 and is refused.
            if ((uint)Indices[i] >= (uint)Positions.Length)
                throw new BundleFormatException($"mesh {Name}: index {Indices[i]} outside {Positions.Length} vertices");
        }
        // meshes written before bone data existed end here
        if (r.Remaining == 0)
            return;
        BoneWeights = new (int, int, int, int, float, float, float, float)[r.ReadCount(32)];
        // Tuple elements are evaluated left to right, so the four bone indices are read before the
        // four weights, as written.
        for (int i = 0; i < BoneWeights.Length; i++)
            BoneWeights[i] = (r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
        BindPoses = new Matrix4x4[r.ReadCount(64)];
        for (int i = 0; i < BindPoses.Length; i++)
        {
            var m = new Matrix4x4();
            for (int row = 0; row < 4; row++)
                for (int c = 0; c < 4; c++)
                    m[row, c] = r.ReadSingle();
            BindPoses[i] = m;
        }
        SubMeshes = new (int, int)[r.ReadCount(8)];
        for (int i = 0; i < SubMeshes.Length; i++)
        {
            int start = r.ReadInt32(), count = r.ReadInt32();
            // The range must lie within Indices and hold whole triangles. With 12 indices, (6, 6)
            // passes and (9, 6) fails because 15 is more than 12. The sum is taken as long, since
            // two large ints could wrap to a negative value and slip through.
            if (start < 0 || count < 0 || count % 3 != 0 || (long)start + count > Indices.Length)
                throw new BundleFormatException($"mesh {Name}: sub-mesh {i} ({start}, {count}) outside {Indices.Length} indices");
            SubMeshes[i] = (start, count);
        }
        // meshes written before second texture coordinates existed end here
        if (r.Remaining == 0)
            return;
        UV2s = new Vector2[r.ReadCount(8)];
        for (int i = 0; i < UV2s.Length; i++)
            UV2s[i] = new Vector2(r.ReadSingle(), r.ReadSingle());
    }

    internal static void WriteVec3(BundleWriter w, Vector3[] vs)
    {
        w.WriteInt32(vs.Length);
        foreach (var v in vs)
        {
            w.WriteSingle(v.X);
            w.WriteSingle(v.Y);
            w.WriteSingle(v.Z);
        }
    }

    /// <summary>
    /// Counterpart of WriteVec3: a count, then 12 bytes per vector. A count of zero gives an empty
    /// array.
    /// </summary>
    internal static Vector3[] ReadVec3(BundleReader r)
    {
        var vs = new Vector3[r.ReadCount(12)];
        for (int i = 0; i < vs.Length; i++)
            vs[i] = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
        return vs;
    }
}
