using System.Numerics;
using Vantor.Engine.Bundles;
using Vantor.Engine.Tests.Bundles;

namespace Vantor.Engine.Tests.Navigation;

/// <summary>The navigation data the sample levels bake into (baked once per test run) and generated fixtures.</summary>
internal static class SampleNavData
{
    static readonly Lazy<NavMeshData> sCourt = new(() => Bake("levels/court.vscene", null));
    static readonly Lazy<NavMeshData> sHills = new(() =>
    {
        var warnings = new List<string>();
        var terrain = ContentBuild.ReadSource(Path.Combine(LevelBakeTests.RepoRoot, "content/sample/terrain/hills.vterrain"), "terrain/hills.vterrain", warnings)!.Asset;
        return Bake("levels/test.vscene", p => p == "terrain/hills.vterrain" ? terrain : null);
    });

    /// <summary>The court: flat ground, a wall with a gap, crates, a ramp up to a platform.</summary>
    public static NavMeshData Court => sCourt.Value;

    /// <summary>The test level: the hills terrain with a wall.</summary>
    public static NavMeshData Hills => sHills.Value;

    public static SceneAsset ReadScene(string rel) =>
        (SceneAsset)ContentBuild.ReadSource(Path.Combine(LevelBakeTests.RepoRoot, "content/sample", rel), rel, [])!.Asset;

    static NavMeshData Bake(string rel, Func<string, AssetObject?>? resolve) =>
        LevelBake.Bake(ReadScene(rel), resolve, []).NavMesh ?? throw new InvalidOperationException(rel + " baked no navigation data");

    /// <summary>
    /// A rolling terrain of <paramref name="quads"/> × <paramref name="quads"/> squares of 0.5, two triangles each,
    /// with a few holes, as navigation data (heights within the climb, so every inner edge links).
    /// </summary>
    public static NavMeshData Terrain(int quads, int seed)
    {
        var rng = new Random(seed);
        float fx = 0.05f + rng.NextSingle() * 0.1f, fz = 0.05f + rng.NextSingle() * 0.1f;
        int n = quads + 1;
        var verts = new Vector3[n * n];
        for (int i = 0; i < n; i++)
            for (int k = 0; k < n; k++)
                verts[i * n + k] = new Vector3(i * 0.5f, 2f * MathF.Sin(i * fx) * MathF.Cos(k * fz), k * 0.5f);
        var tris = new List<int>(quads * quads * 6);
        for (int i = 0; i < quads; i++)
        {
            for (int k = 0; k < quads; k++)
            {
                // holes: squares of a few quads left out here and there
                if ((i / 7 * 31 + k / 7 * 17) % 23 == 0)
                    continue;
                int a = i * n + k, b = a + n, c = b + 1, d = a + 1;
                tris.AddRange([a, b, c, a, c, d]);
            }
        }
        return new NavMeshData { Name = "terrain" + quads, Vertices = verts, Triangles = [.. tris], Areas = new int[tris.Count / 3] };
    }
}
