using BenchmarkDotNet.Attributes;
using Vantor.Engine.Bundles;
using Vantor.Engine.Navigation;
using Vantor.TestSupport;

namespace Vantor.Benchmarks.Engine;

/// <summary>
/// The navigation bake of a scene, the link of its data (its portals and boundary) and the whole of adding the
/// data to the mesh (the link, the box trees, corners and linked sets) on generated levels of 50, 100, 200 and 400 m with one obstacle per 50 m² (×4 area apart, for
/// the growth exponents), and on the hills of the test level; and the bake's refusal of the two scenes past its
/// bounds (a 499 m plane with 1,500 obstacles, 800 stacked planes), which have no data to link.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkNavBake
{
    SceneAsset mScene = null!;
    Func<string, AssetObject?>? mResolve;
    NavMeshData? mData;
    NavSurface.Poly[] mPolys = [];

    [Params("50", "100", "200", "400", "hills", "wide", "stacked")]
    public string Level { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        if (Level == "hills")
        {
            (mScene, mResolve) = SampleContent.Hills();
        }
        else if (Level is "wide" or "stacked")
        {
            mScene = new SceneAsset { Path = $"levels/{Level}.vscene" };
            mScene.Roots.AddRange(TemplateText.Parse(Level == "wide" ? GeneratedLevel.WidePlane() : GeneratedLevel.StackedPlanes(), mScene.Path));
        }
        else
        {
            float size = float.Parse(Level);
            mScene = GeneratedLevel.Scene(size, (int)(size * size / 50), 1);
        }
        var warnings = new List<string>();
        mData = LevelBake.Bake(mScene, mResolve, warnings).NavMesh;
        if (mData != null)
            mPolys = NavSurface.Build(1, mData.Name, mData.Vertices, mData.Triangles, mData.Areas, out _)!.Polys;
        Console.WriteLine(mData != null ? $"// {Level}: {mData.Triangles.Length / 3} triangles" : $"// {Level}: refused: {string.Join("; ", warnings)}");
    }

    [Benchmark]
    public NavMeshData? Bake() => LevelBake.Bake(mScene, mResolve, []).NavMesh;

    [Benchmark]
    public string? Link() => mData == null ? null : NavSurface.Connect(mPolys);

    [Benchmark]
    public object? Add() => mData == null ? null : NavSurface.Build(1, mData.Name, mData.Vertices, mData.Triangles, mData.Areas, out _);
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
