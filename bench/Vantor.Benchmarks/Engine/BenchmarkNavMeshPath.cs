using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vantor.Engine.Bundles;
using Vantor.Engine.Navigation;

namespace Vantor.Benchmarks.Engine;

/// <summary>
/// A path from one corner of the sample level to the next, round the wall through its gap, beside a surface ray
/// of the same length along the open south edge as the anchor.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkNavMeshPath
{
    readonly NavMeshPath mPath = new();
    static readonly Vector3 kFrom = new(-14, 0, -14);

    [GlobalSetup]
    public void Setup()
    {
        var scene = (SceneAsset)ContentBuild.ReadSource(SampleLevel.Path, "levels/court.vscene", [])!.Asset;
        NavMesh.RemoveAllNavMeshData();
        if (!NavMesh.AddNavMeshData(LevelBake.Bake(scene, null, []).NavMesh).valid)
            throw new InvalidOperationException("the sample level baked no navigation data");
        if (!NavMesh.CalculatePath(kFrom, new Vector3(-14, 0, 14), NavMesh.AllAreas, mPath) || mPath.status != NavMeshPathStatus.PathComplete)
            throw new InvalidOperationException("no path round the wall");
    }

    [GlobalCleanup]
    public void Cleanup() => NavMesh.RemoveAllNavMeshData();

    [Benchmark(Baseline = true)]
    public bool RaycastSameLength() => NavMesh.Raycast(kFrom, new Vector3(14, 0, -14), out _, NavMesh.AllAreas);

    [Benchmark]
    public bool PathRoundTheWall() => NavMesh.CalculatePath(kFrom, new Vector3(-14, 0, 14), NavMesh.AllAreas, mPath);
}

/// <summary>Finds content/sample/levels/court.vscene above the running benchmark.</summary>
static class SampleLevel
{
    public static string Path
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            {
                string p = System.IO.Path.Combine(d.FullName, "content/sample/levels/court.vscene");
                if (File.Exists(p))
                    return p;
            }
            throw new FileNotFoundException("content/sample/levels/court.vscene not found above " + AppContext.BaseDirectory);
        }
    }
}
