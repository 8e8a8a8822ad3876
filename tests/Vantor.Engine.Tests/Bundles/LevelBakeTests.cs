/*
 * Checks the baking of scenes into a navigation mesh and a height map, both by calling LevelBake
 * directly and through the content builder. The first class bakes the sample levels and queries
 * the result through NavMesh, whose loaded data is static, so it is cleared before and after each
 * test. It also compares the height maps shipped in the repository with freshly baked ones. The
 * second class feeds in scenes that exceed the limits of the bake and checks that they are refused
 * with a warning and modest allocation.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Vantor.Engine.Bundles;
using Vantor.Engine.Navigation;
using Vantor.Engine.Tests.Navigation;
using Vantor.Engine.Tests.Support;

namespace Vantor.Engine.Tests.Bundles;

/// <summary>
/// Tests of the same xUnit collection do not run in parallel, which keeps others in this collection
/// from changing the static NavMesh data in the middle of a query.
/// </summary>
[Collection("Static")]
public sealed class LevelBakeTests : IDisposable
{
    /// <summary>
    /// The path comes from assembly metadata under the key "RepoRoot", because the tests run from
    /// an output folder and need the repository's content. Without that entry, First throws.
    /// </summary>
    internal static string RepoRoot => Path.GetFullPath(typeof(LevelBakeTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .First(a => a.Key == "RepoRoot").Value!);

    static SceneAsset Court()
    {
        var warnings = new List<string>();
        var src = ContentBuild.ReadSource(Path.Combine(RepoRoot, "content/sample/levels/court.vscene"), "levels/court.vscene", warnings)!;
        return (SceneAsset)src.Asset;
    }

    public LevelBakeTests() => NavMesh.RemoveAllNavMeshData();

    public void Dispose() => NavMesh.RemoveAllNavMeshData();

    [Fact]
    public void The_sample_level_bakes_a_mesh_whose_path_across_the_wall_goes_through_the_gap()
    {
        var baked = LevelBake.Bake(Court(), null, []);
        Assert.NotNull(baked.NavMesh);
        Assert.True(NavMesh.AddNavMeshData(baked.NavMesh).valid);
        var path = new NavMeshPath();

        // The start and end lie on opposite sides of the wall along z = 0, far to the left of its
        // gap around x = 0, so a valid path has to bend.
        Assert.True(NavMesh.CalculatePath(new Vector3(-10, 0, -10), new Vector3(-10, 0, 10), NavMesh.AllAreas, path));

        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        var c = path.corners;
        for (int i = 0; i + 1 < c.Length; i++)
        {
            // where a leg crosses the wall's line it is inside the gap, kept the agent radius off its ends
            if (MathF.Sign(c[i].Z) == MathF.Sign(c[i + 1].Z))
                continue;
            // Linear interpolation finds x where the leg meets z = 0: from (-2, -4) to (2, 4) it
            // gives -2 + 4 * 4 / 8 = 0. The signs differ here, so the Z values differ too and the
            // divisor is not zero.
            float x = c[i].X + (c[i + 1].X - c[i].X) * (0 - c[i].Z) / (c[i + 1].Z - c[i].Z);
            Assert.InRange(x, -1.0f, 1.0f);
        }
        // Triangles holds three indices per triangle. The bound fails a bake that leaves flat
        // ground split into many small pieces.
        Assert.True(baked.NavMesh!.Triangles.Length / 3 < 400, $"{baked.NavMesh.Triangles.Length / 3} triangles");
    }

    [Theory]
    [InlineData(5f, 0.3f, false)]   // beside the wall, inside its grown footprint
    [InlineData(5f, 1.2f, true)]    // clear of it
    [InlineData(0f, 0f, true)]      // in the gap
    [InlineData(-6f, -7.9f, false)] // at a crate
    public void Obstacles_are_cut_out_grown_by_the_agent_radius(float x, float z, bool walkable)
    {
        NavMesh.AddNavMeshData(LevelBake.Bake(Court(), null, []).NavMesh);

        // The search radius of 0.1 is kept small so that a blocked point does not snap to walkable
        // ground nearby.
        Assert.Equal(walkable, NavMesh.SamplePosition(new Vector3(x, 0, z), out _, 0.1f, NavMesh.AllAreas));
    }

    [Fact]
    public void The_ramp_carries_its_height_up_to_the_platform_and_into_the_height_map()
    {
        var baked = LevelBake.Bake(Court(), null, []);
        NavMesh.AddNavMeshData(baked.NavMesh);
        var path = new NavMeshPath();

        Assert.True(NavMesh.CalculatePath(new Vector3(10, 0, -14), new Vector3(10, 1.45f, -4), NavMesh.AllAreas, path));

        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Assert.Equal(1.45f, path.corners[^1].Y, 1);
        // Height points lie on whole coordinates, so exact comparison works, and Single also
        // proves that this spot has one point. Its height is about half of the platform's 1.45.
        var onRamp = baked.HeightPoints.Single(p => p.X == 10 && p.Z == -9);
        Assert.Equal(0.73f, onRamp.Y, 1);
        Assert.Contains(new Vector3(0, 0, 0), baked.HeightPoints);
        // The vertical bounds must reach beyond the lowest and highest ground, not merely touch
        // them.
        Assert.True(baked.MinY < 0 && baked.MaxY > 1.45f);
    }

    [Fact]
    public void A_scene_without_walkable_geometry_gets_no_data_and_a_warning()
    {
        var scene = new SceneAsset { Path = "levels/empty.vscene" };
        scene.Roots.Add(new TemplateNode { Name = "Lamp" });
        var warnings = new List<string>();

        var baked = LevelBake.Bake(scene, null, warnings);

        Assert.Null(baked.NavMesh);
        Assert.Empty(baked.HeightPoints);
        Assert.Contains(warnings, w => w.Contains("levels/empty.vscene") && w.Contains("no walkable geometry"));
    }

    [Fact]
    public void The_builder_writes_the_data_as_a_dependency_of_the_scene_and_its_height_map_beside()
    {
        using var f = new TempFolder();
        // The replacement turns each material line into a comment. The temporary folder holds no
        // materials, and a missing reference would fail the build.
        f.Write("content/levels/court.vscene", File.ReadAllText(Path.Combine(RepoRoot, "content/sample/levels/court.vscene")).Replace("material = @material/", "# "));
        // This scene has no geometry, so it must build with a warning and produce no height map,
        // as checked at the end.
        f.Write("content/levels/yard.vscene", "object Sun\n");

        var report = ContentBuild.Run(Path.Combine(f.Path, "content"), Path.Combine(f.Path, "out"));

        Assert.True(report.Ok, string.Join("\n", report.Errors));
        Assert.Contains(report.Warnings, w => w.Contains("levels/yard.vscene"));
        var meta = AssetBundle.LoadFromFile(Path.Combine(f.Path, "out", BundleNames.kManifestFile))!;
        var nav = AssetBundle.LoadFromFile(Path.Combine(f.Path, "out", "levels/court_navmesh_asset.u"))!;
        try
        {
            var manifest = meta.LoadAsset<BundleManifest>(BundleFormat.kManifestAssetName)!;
            // The navigation bundle has to be a direct dependency of the scene's bundle, so that
            // whoever loads the scene by the manifest gets it as well.
            Assert.Contains("levels/court_navmesh_asset.u", manifest.GetDirectDependencies("levels/court_vscene.u"));
            Assert.NotNull(nav.LoadAsset<NavMeshData>("levels/court_navmesh.asset"));
        }
        finally
        {
            meta.Unload(true);
            nav.Unload(true);
        }
        Assert.Contains("<mMaxX>15</mMaxX>", File.ReadAllText(Path.Combine(f.Path, "out", ContentBuild.kGridFolder, "court.xml")));
        Assert.False(File.Exists(Path.Combine(f.Path, "out", ContentBuild.kGridFolder, "yard.xml")));
    }

    [Fact]
    public void The_shipped_height_map_of_the_sample_level_is_the_one_it_bakes()
    {
        string shipped = File.ReadAllText(Path.Combine(RepoRoot, "content/Resources/Data/xml/grid/court.xml"));

        // The text is compared exactly, so a change to the level, the bake or the number format
        // makes this fail until the shipped file is rebuilt.
        Assert.True(shipped == LevelBake.Bake(Court(), null, []).HeightMapXml(),
            "content/Resources/Data/xml/grid/court.xml is stale: rebuild it with tools/ContentBuilder (Data/xml/grid/court.xml of its output)");
    }

    [Fact]
    public void The_shipped_height_map_of_the_test_level_is_the_one_its_terrain_bakes()
    {
        var warnings = new List<string>();
        var scene = (SceneAsset)ContentBuild.ReadSource(Path.Combine(RepoRoot, "content/sample/levels/test.vscene"), "levels/test.vscene", warnings)!.Asset;
        var terrain = ContentBuild.ReadSource(Path.Combine(RepoRoot, "content/sample/terrain/hills.vterrain"), "terrain/hills.vterrain", warnings)!.Asset;
        string shipped = File.ReadAllText(Path.Combine(RepoRoot, "content/Resources/Data/xml/grid/test.xml"));

        // The second argument looks up assets the scene refers to by path. Here it knows just the
        // terrain and answers null for anything else.
        var baked = LevelBake.Bake(scene, p => p == "terrain/hills.vterrain" ? terrain : null, warnings);
        Assert.NotNull(baked.NavMesh);
        Assert.True(shipped == baked.HeightMapXml(),
            "content/Resources/Data/xml/grid/test.xml is stale: rebuild it with tools/ContentBuilder (Data/xml/grid/test.xml of its output)");
    }
}

/// <summary>Scenes made to overload the bake: each is refused by a documented bound, naming it, within little memory.</summary>
[Collection("Static")]
public sealed class LevelBakeBoundTests
{
    // 200 obstacles sharing one mesh of 20,000 triangles: four million to gather
    static string HeapedMeshes()
    {
        // The ground gives the bake something walkable, so the scene is refused for its triangle
        // count and not for lack of geometry.
        var sb = new StringBuilder("object WalkableGround\n  component Transform\n    scale = [20, 1, 20]\n  component MeshRenderer\n    mesh = \"Plane\"\n");
        for (int i = 0; i < 200; i++)
            sb.Append(CultureInfo.InvariantCulture, $"object Obstacle{i}\n  component MeshRenderer\n    mesh = @models/rock.asset\n");
        return sb.ToString();
    }

    static MeshData Rock()
    {
        var positions = new Vector3[60_000];
        for (int i = 0; i < positions.Length; i++)
            positions[i] = new Vector3(i % 3, i % 5, i % 7) * 0.1f;
        // The 60,000 indices make 20,000 triangles, three to each, with no vertex shared.
        return new MeshData { Positions = positions, Indices = Enumerable.Range(0, 60_000).ToArray() };
    }

    /// <summary>
    /// The expected messages are built from the constants of LevelBake, so they keep matching when
    /// a limit is changed.
    /// </summary>
    public static TheoryData<string, string> Scenes => new()
    {
        { "wide", $"more than the bake's limit of {LevelBake.kMaxCells} cells" },
        { "stacked", $"walkable faces, more than the bake's limit of {LevelBake.kMaxTrianglesPerCell} per cell" },
        { "heaped", $"more than the bake's limit of {LevelBake.kMaxTriangles}" },
    };

    static string Text(string which) => which switch { "wide" => GeneratedLevel.WidePlane(), "stacked" => GeneratedLevel.StackedPlanes(), _ => HeapedMeshes() };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_scene_past_a_bound_of_the_bake_is_refused_naming_it_within_little_memory(string which, string bound)
    {
        string text = Text(which);
        var scene = new SceneAsset { Path = $"levels/{which}.vscene" };
        scene.Roots.AddRange(TemplateText.Parse(text, scene.Path));
        var rock = Rock();
        var warnings = new List<string>();

        // The scene text, its parsing and the rock mesh are finished before this point, so the
        // difference counts just the bake. The counter adds up what this thread allocates,
        // including memory already collected, and does not see other threads.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var baked = LevelBake.Bake(scene, p => p == "models/rock.asset" ? rock : null, warnings);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Null(baked.NavMesh);
        Assert.Contains(warnings, w => w.Contains($"levels/{which}.vscene") && w.Contains(bound));
        // 512L << 20 is 512 MiB in bytes, and the shift by 20 to the right turns the measured
        // bytes back into MiB for the message.
        Assert.True(allocated < 512L << 20, $"{allocated >> 20} MiB allocated");
    }

    /// <summary>
    /// The heaped scene is not run here, since it refers to models/rock.asset, which this test does
    /// not write to the content folder.
    /// </summary>
    [Theory]
    [InlineData("wide")]
    [InlineData("stacked")]
    public void The_content_builder_builds_such_a_scene_without_navigation_and_says_why(string which)
    {
        using var f = new TempFolder();
        f.Write($"content/levels/{which}.vscene", Text(which));

        long before = GC.GetAllocatedBytesForCurrentThread();
        var report = ContentBuild.Run(Path.Combine(f.Path, "content"), Path.Combine(f.Path, "out"));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Going past a limit costs the scene its navigation data but does not fail the build: the
        // report stays Ok and carries a warning instead.
        Assert.True(report.Ok, string.Join("\n", report.Errors));
        Assert.Contains(report.Warnings, w => w.Contains($"levels/{which}.vscene") && w.Contains("limit"));
        Assert.False(File.Exists(Path.Combine(f.Path, "out", $"levels/{which}_navmesh_asset.u")));
        Assert.True(allocated < 512L << 20, $"{allocated >> 20} MiB allocated");
    }
}
