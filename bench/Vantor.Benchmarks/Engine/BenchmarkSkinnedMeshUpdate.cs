/*
 * Measures the CPU cost of skinning one renderer against copying its position and normal arrays.
 * Setup picks the renderer from the Mesh parameter, sizes the output arrays to match the shared
 * mesh and skins once before timing starts. The baseline then uses only those arrays, while the
 * other benchmark uses only the renderer.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vantor.Engine.Hosting;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using SampleModels = Vantor.Tools.ModelGen.SampleModels;

namespace Vantor.Benchmarks.Engine;

/// <summary>
/// One frame's CPU skinning of a skinned renderer (the sample humanoid, and a 10,000-vertex mesh with four bone
/// weights per vertex over 32 bones), beside a plain copy of the same vertex arrays.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkSkinnedMeshUpdate
{
    GameHost mHost = null!;
    SkinnedMeshRenderer mRenderer = null!;
    Vector3[] mPositions = [], mNormals = [], mOutPositions = [], mOutNormals = [];

    [Params("humanoid", "10k-4-weights")]
    public string Mesh = "";

    [GlobalSetup]
    public void Setup()
    {
        mHost = new GameHost();
        // Any value other than "humanoid" selects the generated mesh.
        mRenderer = Mesh == "humanoid"
            ? SampleModelScene.Load(mHost, SampleModels.kHumanoid).FindChild("Body")!.GetComponent<SkinnedMeshRenderer>()!
            : Synthetic(mHost, 10_000, 32);
        var shared = mRenderer.SharedMesh!;
        mPositions = shared.Vertices;
        mNormals = shared.Normals;
        // Allocated here so that the baseline copy itself allocates nothing.
        mOutPositions = new Vector3[mPositions.Length];
        mOutNormals = new Vector3[mNormals.Length];
        mRenderer.UpdateSkin();
    }

    /// <summary>A chain of bones, each turned a little, and a grid of vertices each weighted to four neighbouring bones.</summary>
    static SkinnedMeshRenderer Synthetic(GameHost host, int vertices, int bones)
    {
        var root = new SceneObject(host.World, "root");
        var chain = new Transform[bones];
        var parent = root;
        for (int i = 0; i < bones; i++)
        {
            var b = new SceneObject(host.World, "bone" + i);
            // Each bone hangs from the previous one, so the 0.02 radian turns add up along the
            // chain: bone 31 ends up turned 0.64 radians.
            b.SetParent(parent, keepWorld: false);
            b.Transform.LocalPosition = new Vector3(0, 1, 0);
            b.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.02f);
            chain[i] = b.Transform;
            parent = b;
        }
        var rng = new Random(7);
        var mesh = new Mesh("grid")
        {
            Vertices = [.. Enumerable.Range(0, vertices).Select(i => new Vector3(rng.NextSingle(), i * (float)bones / vertices, rng.NextSingle()))],
            Normals = [.. Enumerable.Range(0, vertices).Select(_ => Vector3.UnitX)],
            BoneWeights = [.. Enumerable.Range(0, vertices).Select(i =>
            {
                // Vertices climb the chain in index order, so vertex 5,000 of 10,000 starts at
                // bone 16 of 32. The cap of bones - 4 keeps b + 3 a valid index: vertex 9,999
                // would give 31 but uses 28 to 31. This needs at least four bones.
                int b = Math.Min(bones - 4, i * bones / vertices);
                // The four weights add up to 1.
                return new BoneWeight(b, 0.4f, b + 1, 0.3f, b + 2, 0.2f, b + 3, 0.1f);
            })],
            BindPoses = [.. Enumerable.Range(0, bones).Select(i => Matrix4x4.CreateTranslation(0, -(i + 1), 0))],
        };
        // Rounds down to whole triangles: 10,000 vertices give 9,999 indices, and the last vertex
        // belongs to no triangle.
        mesh.SetTriangles([.. Enumerable.Range(0, vertices / 3 * 3)]);
        var r = root.AddComponent<SkinnedMeshRenderer>();
        r.SharedMesh = mesh;
        r.Bones = chain;
        return r;
    }

    [GlobalCleanup]
    public void Cleanup() => mHost.Dispose();

    [Benchmark(Baseline = true)]
    public void CopyVertexArrays()
    {
        mPositions.AsSpan().CopyTo(mOutPositions);
        mNormals.AsSpan().CopyTo(mOutNormals);
    }

    [Benchmark]
    public bool Skin() => mRenderer.UpdateSkin();
}
