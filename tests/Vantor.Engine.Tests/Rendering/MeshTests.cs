/*
 * Checks how meshes are combined, which sub-mesh lists are accepted and which way the built-in
 * shapes wind. Strip builds the input for the combining tests, with positions, bone indices and
 * bind poses that differ from quad to quad, so a mix-up shows in the values. Each test works on
 * Mesh objects directly, with no host or frame, and MaterialTests uses Strip as well.
 */
using System.Numerics;
using Vantor.Engine.Rendering;

namespace Vantor.Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>A strip of <paramref name="quads"/> quads, one sub-mesh each, every vertex on bone (quad index).</summary>
    internal static Mesh Strip(string name, int quads, int bones)
    {
        var m = new Mesh(name);
        var verts = new List<Vector3>();
        var weights = new List<BoneWeight>();
        var lists = new List<int[]>();
        for (int q = 0; q < quads; q++)
        {
            // Quads share no vertices: each starts at its own base index, so quad 1 uses vertices
            // 4 to 7.
            int b = verts.Count;
            verts.AddRange([new(q, 0, 0), new(q + 1, 0, 0), new(q + 1, 1, 0), new(q, 1, 0)]);
            // The bone index wraps when there are fewer bones than quads: with two quads and one
            // bone, both use bone 0.
            weights.AddRange(Enumerable.Repeat(new BoneWeight(q % bones, 1), 4));
            lists.Add([b, b + 1, b + 2, b, b + 2, b + 3]);
        }
        m.Vertices = [.. verts];
        m.BoneWeights = [.. weights];
        // Each pose moves by its own bone number, which makes the poses distinguishable after
        // combining.
        m.BindPoses = [.. Enumerable.Range(0, bones).Select(i => Matrix4x4.CreateTranslation(-i, 0, 0))];
        m.SetSubMeshes(lists);
        return m;
    }

    [Fact]
    public void Combining_sub_meshes_of_one_mesh_keeps_its_bone_indices_and_bind_poses()
    {
        var body = Strip("body", 3, 3);
        var combined = Mesh.Combine([new(body, 2), new(body, 0)]);

        Assert.Equal(2, combined.SubMeshCount);
        Assert.Equal(8, combined.VertexCount); // only the vertices the two sub-meshes use
        // Both entries come from the same mesh, so its three poses are taken once and bone indices
        // need no offset.
        Assert.Equal(body.BindPoses, combined.BindPoses);
        // entry order is sub-mesh order, and each keeps its own triangles and bone
        Assert.Equal(new Vector3(2, 0, 0), combined.Vertices[combined.GetTriangles(0)[0]]);
        Assert.Equal(new Vector3(0, 0, 0), combined.Vertices[combined.GetTriangles(1)[0]]);
        Assert.Equal(2, combined.BoneWeights[combined.GetTriangles(0)[0]].Index0);
        Assert.Equal(0, combined.BoneWeights[combined.GetTriangles(1)[0]].Index0);
    }

    [Fact]
    public void Combining_different_meshes_offsets_bone_indices_by_the_bind_poses_before_them()
    {
        var a = Strip("a", 2, 2);
        var b = Strip("b", 1, 1);
        var combined = Mesh.Combine([new(a, 1), new(b, 0), new(a, 0), new(null, 0), new(b, 7)]);

        Assert.Equal(3, combined.SubMeshCount); // the null mesh and the sub-mesh out of range are skipped
        Assert.Equal(3, combined.BindPoses.Length);
        Assert.Equal(b.BindPoses[0], combined.BindPoses[2]);
        // Mesh a brings two bind poses, so bone 0 of b becomes 0 + 2 = 2. The third entry is from
        // a again and reuses its poses at offset 0, which keeps the total at three.
        Assert.Equal(1, combined.BoneWeights[combined.GetTriangles(0)[0]].Index0);
        Assert.Equal(2, combined.BoneWeights[combined.GetTriangles(1)[0]].Index0);
        Assert.Equal(0, combined.BoneWeights[combined.GetTriangles(2)[0]].Index0);
        Assert.Equal(new Vector3(0, 0, 0), combined.Bounds.Min);
    }

    /// <summary>
    /// The lists fail in turn for having two indices, for index 9 with only three vertices, and for
    /// a negative index.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 })]
    [InlineData(new[] { 0, 1, 9 })]
    [InlineData(new[] { 0, 1, -1 })]
    public void Sub_mesh_lists_must_be_whole_triangles_inside_the_vertices(int[] list)
    {
        var m = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY] };
        Assert.Throws<ArgumentException>(() => m.SetSubMeshes([list]));
        // A rejected list leaves the mesh without sub-meshes.
        Assert.Equal(0, m.SubMeshCount);
    }

    [Fact]
    public void Built_in_shapes_wind_counter_clockwise_seen_from_outside()
    {
        foreach (var shape in new[] { Mesh.Cube, Mesh.Plane })
        {
            var t = shape.Indices;
            for (int i = 0; i < t.Length; i += 3)
            {
                Vector3 a = shape.Vertices[t[i]], b = shape.Vertices[t[i + 1]], c = shape.Vertices[t[i + 2]];
                // The cross product points towards a viewer who sees a, b, c counter-clockwise:
                // (0,0,0), (1,0,0), (0,1,0) gives +z. A positive dot product with the stored
                // normal therefore means the triangle faces outwards.
                var face = Vector3.Cross(b - a, c - a);
                Assert.True(Vector3.Dot(face, shape.Normals[t[i]]) > 0, shape.Name + " triangle " + i / 3);
            }
        }
    }
}
