/*
 * Stores a navigation surface as three counted arrays, read back in the order they were written,
 * with vertices going through MeshData's vector helpers. The arrays are checked against each other
 * once all three are loaded.
 */
using System.Numerics;

namespace Vantor.Engine.Bundles;

/// <summary>Walkable surface: vertices, triangles and an area number per triangle.</summary>
public sealed class NavMeshData : AssetObject
{
    public Vector3[] Vertices { get; set; } = [];
    public int[] Triangles { get; set; } = [];
    public int[] Areas { get; set; } = [];
    public override int ClassId => ClassIds.kNavMesh;

    protected override void WriteBody(BundleWriter w, ObjectContext ctx)
    {
        MeshData.WriteVec3(w, Vertices);
        w.WriteInt32(Triangles.Length);
        foreach (int i in Triangles)
            w.WriteInt32(i);
        w.WriteInt32(Areas.Length);
        foreach (int a in Areas)
            w.WriteInt32(a);
    }

    protected override void ReadBody(BundleReader r, ObjectContext ctx)
    {
        Vertices = MeshData.ReadVec3(r);
        Triangles = new int[r.ReadCount(4)];
        for (int i = 0; i < Triangles.Length; i++)
            Triangles[i] = r.ReadInt32();
        Areas = new int[r.ReadCount(4)];
        for (int i = 0; i < Areas.Length; i++)
            Areas[i] = r.ReadInt32();
        // Three indices make a triangle and each triangle has one area: 12 indices need exactly 4
        // areas. The unsigned comparison also refuses negative indices.
        if (Triangles.Length % 3 != 0 || Areas.Length != Triangles.Length / 3 || Triangles.Any(t => (uint)t >= (uint)Vertices.Length))
            throw new BundleFormatException($"navigation data {Name}: triangles do not fit");
    }
}
