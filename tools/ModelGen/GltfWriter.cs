/*
 * Collects skinned box geometry in lists, then writes it into a glTF model as one mesh. Each Box
 * call appends to four parallel vertex lists, where entry i of each describes vertex i, and to the
 * index list of one primitive. Build comes after the last box and gives all primitives the same
 * vertex accessors, so indices count through the whole mesh and not per primitive.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using SharpGLTF.Schema2;

namespace Vantor.Tools.ModelGen;

/// <summary>Geometry being built: boxes whose vertices follow one or two bones, one primitive (sub-mesh) per colour.</summary>
sealed class MeshBuilder
{
    public readonly List<Vector3> Positions = [];
    public readonly List<Vector3> Normals = [];
    public readonly List<Vector4> Joints = [];
    public readonly List<Vector4> Weights = [];
    public readonly List<List<int>> Primitives = [];

    /// <summary>
    /// An axis-aligned box in the given primitive; vertices at or below <paramref name="splitY"/> follow
    /// <paramref name="lowBone"/>, the rest <paramref name="bone"/>, and those exactly at the split half each.
    /// </summary>
    public void Box(int primitive, Vector3 min, Vector3 max, int bone, int lowBone = -1, float splitY = float.NaN)
    {
        while (Primitives.Count <= primitive)
            Primitives.Add([]);
        var c = (min + max) / 2;
        // Half extents, applied per component, so a negative n selects the min side. In each row u
        // × v equals n, which makes the corners run counter-clockwise seen from outside, the front
        // face in glTF.
        var h = (max - min) / 2;
        (Vector3 n, Vector3 u, Vector3 v)[] faces =
        [
            (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
        ];
        foreach (var (n, u, v) in faces)
        {
            // Faces share no vertices because each needs its own normal: a box adds 24 vertices
            // and 36 indices.
            int b = Positions.Count;
            foreach (var (su, sv) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                var p = c + n * h + u * h * su + v * h * sv;
                Positions.Add(p);
                Normals.Add(n);
                // The tolerance absorbs float rounding in p. With bone 7, lowBone 8 and splitY
                // 1.25, a box from 1.25 to 1.55 gets half weights at its bottom and bone 7 alone
                // at its top.
                if (lowBone >= 0 && MathF.Abs(p.Y - splitY) < 1e-4f)
                {
                    Joints.Add(new Vector4(bone, lowBone, 0, 0));
                    Weights.Add(new Vector4(0.5f, 0.5f, 0, 0));
                }
                else
                {
                    Joints.Add(new Vector4(lowBone >= 0 && p.Y < splitY ? lowBone : bone, 0, 0, 0));
                    Weights.Add(new Vector4(1, 0, 0, 0));
                }
            }
            Primitives[primitive].AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }
    }

    /// <summary>Writes the geometry into the model as one mesh, each primitive with its material.</summary>
    public Mesh Build(ModelRoot model, string name, IReadOnlyList<Material> materials)
    {
        var mesh = model.CreateMesh(name);
        var pos = Vertex(model, Positions, DimensionType.VEC3);
        // glTF requires the position accessor to carry its minimum and maximum.
        pos.UpdateBounds();
        var nrm = Vertex(model, Normals, DimensionType.VEC3);
        var joints = model.CreateAccessor();
        // Joint numbers index the skin's joint list and take one byte each, so they must stay
        // within 0 to 255.
        var jointBytes = Joints.SelectMany(j => new[] { (byte)j.X, (byte)j.Y, (byte)j.Z, (byte)j.W }).ToArray();
        joints.SetVertexData(model.UseBufferView(jointBytes, 0, null, 0, BufferMode.ARRAY_BUFFER), 0, Joints.Count, DimensionType.VEC4, EncodingType.UNSIGNED_BYTE, false);
        var weights = Vertex(model, Weights, DimensionType.VEC4);
        for (int i = 0; i < Primitives.Count; i++)
        {
            var prim = mesh.CreatePrimitive();
            prim.SetVertexAccessor("POSITION", pos);
            prim.SetVertexAccessor("NORMAL", nrm);
            prim.SetVertexAccessor("JOINTS_0", joints);
            prim.SetVertexAccessor("WEIGHTS_0", weights);
            var idx = model.CreateAccessor();
            // The cast to 16 bits is unchecked, so the vertices of all boxes together must fit
            // that range: 2730 boxes make 65520.
            var bytes = MemoryMarshal.AsBytes(Primitives[i].Select(x => (ushort)x).ToArray().AsSpan()).ToArray();
            idx.SetIndexData(model.UseBufferView(bytes, 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER), 0, Primitives[i].Count, IndexEncodingType.UNSIGNED_SHORT);
            prim.SetIndexAccessor(idx);
            prim.Material = materials[i];
        }
        return mesh;
    }

    /// <summary>
    /// T must be exactly the floats that dim names, tightly packed: 12 bytes for VEC3, 16 for VEC4.
    /// </summary>
    static Accessor Vertex<T>(ModelRoot model, List<T> values, DimensionType dim) where T : unmanaged
    {
        var bytes = MemoryMarshal.AsBytes(values.ToArray().AsSpan()).ToArray();
        var a = model.CreateAccessor();
        a.SetVertexData(model.UseBufferView(bytes, 0, null, 0, BufferMode.ARRAY_BUFFER), 0, values.Count, dim, EncodingType.FLOAT, false);
        return a;
    }
}
