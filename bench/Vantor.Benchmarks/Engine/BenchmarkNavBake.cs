using BenchmarkDotNet.Attributes;
using Vantor.Engine.Bundles;
using Vantor.Engine.Navigation;
using Vantor.TestSupport;

namespace Vantor.Benchmarks.Engine;

/// <summary>
/// The navigation bake of a scene and the link of its data (what adding the data to the mesh costs: portals,
/// boundary, indices) on generated levels of 50, 100 and 200 m with one obstacle per 50 m² (×4 area apart, for
/// the growth exponents), and on the hills of the test level.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkNavBake
{
    SceneAsset mScene = null!;
    Func<string, AssetObject?>? mResolve;
    NavMeshData mData = null!;

    [Params("50", "100", "200", "hills")]
    public string Level { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        if (Level == "hills")
        {
            (mScene, mResolve) = SampleContent.Hills();
        }
        else
        {
            float size = float.Parse(Level);
            mScene = GeneratedLevel.Scene(size, (int)(size * size / 50), 1);
        }
        mData = LevelBake.Bake(mScene, mResolve, []).NavMesh ?? throw new InvalidOperationException("no navigation data");
        Console.WriteLine($"// {Level}: {mData.Triangles.Length / 3} triangles");
    }

    [Benchmark]
    public NavMeshData? Bake() => LevelBake.Bake(mScene, mResolve, []).NavMesh;

    [Benchmark]
    public object? Link() => NavSurface.Build(1, mData.Name, mData.Vertices, mData.Triangles, mData.Areas, out _);
}

/// <summary>The sample content of the checkout the benchmark runs in.</summary>
static class SampleContent
{
    public static string Root => Path.GetDirectoryName(Path.GetDirectoryName(SampleLevel.Path))!;

    /// <summary>The test level and a resolver of its hills terrain.</summary>
    public static (SceneAsset, Func<string, AssetObject?>) Hills()
    {
        var scene = (SceneAsset)ContentBuild.ReadSource(Path.Combine(Root, "levels/test.vscene"), "levels/test.vscene", [])!.Asset;
        var terrain = ContentBuild.ReadSource(Path.Combine(Root, "terrain/hills.vterrain"), "terrain/hills.vterrain", [])!.Asset;
        return (scene, p => p == "terrain/hills.vterrain" ? terrain : null);
    }
}
