/*
 * Setup loads three sample models and keeps the shared meshes of their skinned renderers. The
 * baseline clones each mesh, and the other benchmark combines their sub-meshes into one; both
 * return vertex counts. The source meshes are loaded once and used again by every call, so neither
 * benchmark includes loading.
 */
using BenchmarkDotNet.Attributes;
using Vantor.Engine.Hosting;
using Vantor.Engine.Rendering;
using SampleModels = Vantor.Tools.ModelGen.SampleModels;

namespace Vantor.Benchmarks.Engine;

/// <summary>Combining the sample humanoid's part meshes (the body's two sub-meshes, the head, the weapon) into one, beside cloning them.</summary>
[MemoryDiagnoser]
public class BenchmarkMeshCombine
{
    GameHost mHost = null!;
    Mesh[] mParts = [];
    CombineEntry[] mEntries = [];

    [GlobalSetup]
    public void Setup()
    {
        mHost = new GameHost();
        mParts =
        [
            SampleModelScene.Load(mHost, SampleModels.kHumanoid).FindChild("Body")!.GetComponent<SkinnedMeshRenderer>()!.SharedMesh!,
            SampleModelScene.Load(mHost, SampleModels.kHead).FindChild("Head")!.GetComponent<SkinnedMeshRenderer>()!.SharedMesh!,
            SampleModelScene.Load(mHost, SampleModels.kWeapon).FindChild("Weapon")!.GetComponent<SkinnedMeshRenderer>()!.SharedMesh!,
        ];
        // Each entry names a mesh and a sub-mesh index. The body is listed twice, for its
        // sub-meshes 0 and 1, while the baseline clones it once.
        mEntries = [new(mParts[0], 0), new(mParts[0], 1), new(mParts[1], 0), new(mParts[2], 0)];
    }

    [GlobalCleanup]
    public void Cleanup() => mHost.Dispose();

    [Benchmark(Baseline = true)]
    public int CloneParts()
    {
        int n = 0;
        foreach (var m in mParts)
            n += m.Clone().VertexCount;
        return n;
    }

    [Benchmark]
    public int Combine() => Mesh.Combine(mEntries).VertexCount;
}
