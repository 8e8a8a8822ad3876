using System.Numerics;

namespace Vantor.Engine.Bundles;

/// <summary>Triangle mesh: positions, optional normals and texture coordinates, and triangle indices.</summary>
public sealed class MeshData : AssetObject
{
    public Vector3[] Positions { get; set; } = [];
    public Vector3[] Normals { get; set; } = [];
    public Vector2[] UVs { get; set; } = [];
    public int[] Indices { get; set; } = [];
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
    }

    protected override void ReadBody(BundleReader r, ObjectContext ctx)
    {
        Positions = ReadVec3(r);
        Normals = ReadVec3(r);
        UVs = new Vector2[r.ReadCount(8)];
        for (int i = 0; i < UVs.Length; i++)
            UVs[i] = new Vector2(r.ReadSingle(), r.ReadSingle());
        Indices = new int[r.ReadCount(4)];
        for (int i = 0; i < Indices.Length; i++)
        {
            Indices[i] = r.ReadInt32();
            if ((uint)Indices[i] >= (uint)Positions.Length)
                throw new BundleFormatException($"mesh {Name}: index {Indices[i]} outside {Positions.Length} vertices");
        }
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

    internal static Vector3[] ReadVec3(BundleReader r)
    {
        var vs = new Vector3[r.ReadCount(12)];
        for (int i = 0; i < vs.Length; i++)
            vs[i] = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
        return vs;
    }
}
