using System.Numerics;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.Tests.Support;

namespace Vantor.Engine.Tests.Rendering;

public class SkinningTests
{
    const float kEps = 1e-4f;

    /// <summary>Root at x = 5 holding the renderer and two bones: a fixed one at the origin and one at (0, 1, 0).</summary>
    static (SkinnedMeshRenderer r, Transform fixedBone, Transform elbow) Rig(TestHost t, BoneWeight[] weights, Vector3[] verts)
    {
        var root = t.Make("root");
        root.Transform.LocalPosition = new Vector3(5, 0, 0);
        var fixedBone = t.Make("base");
        fixedBone.SetParent(root, keepWorld: false);
        var elbow = t.Make("elbow");
        elbow.SetParent(fixedBone, keepWorld: false);
        elbow.Transform.LocalPosition = new Vector3(0, 1, 0);
        var mesh = new Mesh("arm") { Vertices = verts, Normals = [.. verts.Select(_ => Vector3.UnitX)], BoneWeights = weights };
        // bind poses: the inverses of the bones' matrices relative to the renderer at bind time
        mesh.BindPoses = [Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, -1, 0)];
        mesh.SetTriangles([0, 1, 2]);
        var r = root.AddComponent<SkinnedMeshRenderer>();
        r.SharedMesh = mesh;
        r.Bones = [fixedBone.Transform, elbow.Transform];
        return (r, fixedBone.Transform, elbow.Transform);
    }

    [Fact]
    public void Vertices_weighted_fully_and_half_to_a_bone_turned_a_quarter_follow_the_matrices()
    {
        using var t = new TestHost();
        var verts = new Vector3[] { new(0, 2, 0), new(0, 2, 0), new(0, 0.5f, 0) };
        var (r, _, elbow) = Rig(t, [new(1, 1), new(0, 0.5f, 1, 0.5f), new(0, 1)], verts);
        elbow.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);

        Assert.True(r.UpdateSkin());
        var skinned = r.SkinnedMesh!;
        // (0, 2) is one unit above the elbow; a quarter turn about z takes that unit to -x
        AssertNear(new Vector3(-1, 1, 0), skinned.Vertices[0]);
        // half on the fixed bone, half on the turned one: the mean of (0, 2) and (-1, 1)
        AssertNear(new Vector3(-0.5f, 1.5f, 0), skinned.Vertices[1]);
        AssertNear(new Vector3(0, 0.5f, 0), skinned.Vertices[2]);
        AssertNear(Vector3.UnitY, skinned.Normals[0]);

        // moving the whole rig leaves the renderer-local result as it was
        r.Transform.LocalPosition = new Vector3(-3, 2, 1);
        r.UpdateSkin();
        AssertNear(new Vector3(-1, 1, 0), skinned.Vertices[0]);
    }

    [Fact]
    public void Missing_bones_bad_indices_and_lower_quality_fall_back_without_throwing()
    {
        using var t = new TestHost();
        var verts = new Vector3[] { new(0, 2, 0), new(0, 2, 0), new(0, 2, 0) };
        var (r, _, elbow) = Rig(t, [new(7, 1), new(1, 0.75f, 0, 0.25f), new(1, float.NaN)], verts);
        elbow.LocalPosition = new Vector3(0, 2, 0);

        r.Quality = 1;
        r.UpdateSkin();
        var v = r.SkinnedMesh!.Vertices;
        AssertNear(new Vector3(0, 2, 0), v[0]); // bone 7 does not exist: the vertex stays
        AssertNear(new Vector3(0, 3, 0), v[1]); // only the heavier bone, renormalised
        AssertNear(new Vector3(0, 2, 0), v[2]); // a NaN weight counts as none

        elbow.SceneObject.DestroyNow();
        r.Quality = 0;
        r.UpdateSkin();
        AssertNear(new Vector3(0, 2, 0), r.SkinnedMesh.Vertices[1]);
    }

    [Fact]
    public void A_skinned_renderer_draws_its_skinned_copy_once_per_slot_with_its_world_matrix()
    {
        using var t = new TestHost();
        t.Make("cam").AddComponent<Camera>();
        var (r, _, _) = Rig(t, [new(0, 1), new(0, 1), new(0, 1)], [Vector3.Zero, Vector3.UnitX, Vector3.UnitY]);
        r.SharedMaterials = [new Material(Shader.kLit), new Material(Shader.kUnlit)];

        t.Host.RunFrame();

        var draws = ((RecordingBackend)t.Host.Renderer).LastFrame!.Of<MeshCommand>().ToList();
        Assert.Equal([(Shader.kLit, 0), (Shader.kUnlit, 0)], draws.Select(d => (d.Shader, d.SubMesh)));
        Assert.All(draws, d => Assert.Equal(r.SkinnedMesh!.InstanceId, d.MeshId));
        Assert.Equal(new Vector3(5, 0, 0), draws[0].World.Translation);
    }

    [Fact]
    public void Shared_weightings_skin_exactly_as_each_vertex_on_its_own_and_many_distinct_ones_are_not_shared()
    {
        // 60 vertices over four weightings: none, one bone, two bones, four bones (a bone index past the skin counts as none)
        var rng = new Random(5);
        BoneWeight[] kinds = [new(7, 1), new(1, 1), new(0, 0.25f, 2, 0.75f), new(0, 0.1f, 1, 0.2f, 2, 0.3f, 3, 0.4f)];
        var weights = Skinning.Prepare([.. Enumerable.Range(0, 60).Select(i => kinds[i % 4])], 60, 4, 0);
        var positions = Enumerable.Range(0, 60).Select(_ => new Vector3(rng.NextSingle(), rng.NextSingle(), rng.NextSingle())).ToArray();
        var normals = positions.Select(p => Vector3.Normalize(p + Vector3.One)).ToArray();
        Matrix4x4[] skin = [.. Enumerable.Range(0, 4).Select(i =>
            Matrix4x4.CreateScale(1 + i * 0.1f) * Matrix4x4.CreateFromYawPitchRoll(i, i * 0.5f, 0.2f) * Matrix4x4.CreateTranslation(i, -i, 2))];
        var (p1, n1, p2, n2) = (new Vector3[60], new Vector3[60], new Vector3[60], new Vector3[60]);
        Skinning.Apply(positions, normals, weights, skin, p1, n1);
        var shared = Skinning.Share(weights);
        Assert.NotNull(shared);
        Assert.Equal(4, shared.Value.Blends.Length);
        Skinning.ApplyShared(positions, normals, shared.Value.Blends, shared.Value.BlendOf, skin, new Matrix4x4[4], p2, n2);
        Assert.Equal(p1, p2);
        Assert.Equal(n1, n2);
        Assert.Equal(positions[0], p2[0]);
        // every vertex its own weighting: sharing would save nothing
        var distinct = Skinning.Prepare([.. Enumerable.Range(0, 60).Select(i => new BoneWeight(0, i + 1f, 1, 1))], 60, 4, 0);
        Assert.Null(Skinning.Share(distinct));
    }

    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < kEps, $"expected {expected}, got {actual}");
}
