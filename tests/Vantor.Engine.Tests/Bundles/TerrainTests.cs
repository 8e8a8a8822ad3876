/*
 * Follows a terrain from height image or binary file to mesh, level bake and scene component. Ramp
 * is the small terrain that most of the checks build on; BadFiles builds broken binaries byte by
 * byte, so it depends on the exact header layout. The later tests run the content build on terrain
 * sources, and instantiate templates whose terrain, lightmaps and detail levels refer to assets
 * and child objects.
 */
using System.Buffers.Binary;
using System.Numerics;
using Vantor.Engine.Bundles;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.Tests.Support;

namespace Vantor.Engine.Tests.Bundles;

/// <summary>Terrain sources, their mesh and bake, and the environment's template components.</summary>
[Collection("Static")]
public sealed class TerrainTests : IDisposable
{
    readonly TestHost mHost = new();

    public void Dispose() => mHost.Dispose();

    // a 3 x 2 ramp: grey 0 at the left, 255 at the right, so heights 2..4 rise along +x
    static TerrainSource Ramp() => TerrainSource.FromHeightImage(Png.Grey(3, 2, (x, _) => (byte)(x * 127.5f)), 2, 2, 4);

    [Fact]
    public void A_height_image_becomes_a_centred_grid_whose_mesh_faces_up_with_both_coordinate_sets()
    {
        var t = Ramp();
        // The grid is centred on the origin: 3 columns at spacing 2 span 4, so x starts at -2, and
        // 2 rows span 2, so z starts at -1.
        Assert.Equal((3, 2, 2f, -2f, -1f), (t.Columns, t.Rows, t.Interval, t.OriginX, t.OriginZ));
        // The middle grey 127.5 is cut to 127 by the byte cast, so the middle height is 2 + 2 ×
        // 127 / 255 = 2.996 and not 3.
        Assert.Equal([2f, 2.996078f, 4f], t.Heights[..3], new FloatTolerance(1e-4f));

        var round = TerrainSource.Read(t.Write());
        Assert.Equal(t.Heights, round.Heights);
        Assert.Equal((t.Columns, t.Rows, t.OriginX, t.OriginZ), (round.Columns, round.Rows, round.OriginX, round.OriginZ));

        var mesh = t.ToMeshData("ramp");
        // Vertices run row by row, so index 5 is column 2 of row 1: x = -2 + 2 × 2 = 2, z = -1 + 2
        // = 1, at the full height of 4.
        Assert.Equal(new Vector3(2, 4, 1), mesh.Positions[5]);
        Assert.Equal(mesh.UVs, mesh.UV2s);
        Assert.Equal(new Vector2(1, 1), mesh.UVs[5]);
        // A 3 by 2 grid has 2 cells, each of 2 triangles with 3 indices.
        Assert.Equal(12, mesh.Indices.Length);
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            // The cross product of two edges points to the side from which the winding is seen as
            // front, so a positive Y means that the triangle faces up.
            var (a, b, c) = (mesh.Positions[mesh.Indices[i]], mesh.Positions[mesh.Indices[i + 1]], mesh.Positions[mesh.Indices[i + 2]]);
            Assert.True(Vector3.Cross(b - a, c - a).Y > 0, "triangle " + i / 3 + " faces down");
        }
        // the slope rises along +x, so the normals lean back towards −x
        Assert.True(mesh.Normals[1].X < 0 && mesh.Normals[1].Y > 0);
    }

    public static TheoryData<string, byte[]> BadFiles()
    {
        byte[] Header(int cols, int rows, float interval, int extra)
        {
            // The header takes 32 bytes: the tag, then version at 4, columns at 8, rows at 12,
            // interval at 16 and the corner's x and z at 20 and 24. Heights follow as 4-byte
            // floats. The extra bytes make the length disagree with the counts.
            var b = new byte[32 + cols * rows * 4 + extra];
            "VTRN"u8.CopyTo(b);
            BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 1);
            BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(8), cols);
            BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(12), rows);
            BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(16), interval);
            return b;
        }
        byte[] With(int at, float value, float interval = 1)
        {
            // Starts from a valid 2 by 2 file and overwrites one float. Heights begin at 32, so
            // offset 36 is height 1 and 44 is height 3.
            var b = Header(2, 2, interval, 0);
            BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(at), value);
            return b;
        }
        var nan = With(36, float.NaN);
        var v2 = Header(2, 2, 1, 0);
        // The version is little-endian, so changing its lowest byte turns 1 into 2.
        v2[4] = 2;
        // Each row pairs a fragment of the message with the bytes. The 65535 case declares 256 ×
        // 256 = 65536 points but carries no heights, so the count must be refused before the
        // length is compared. The far edge case starts at 999999.5 and reaches 1000009.5 one
        // interval later. The 48 byte case is 32 + 4 × 4 with 4 bytes too many.
        return new()
        {
            { "not a terrain file", "PNG!"u8.ToArray() },
            { "version 2", v2 },
            { "at least 2", Header(1, 5, 1, 0) },
            { "at most 65535", new byte[] { 0x56, 0x54, 0x52, 0x4E, 1, 0, 0, 0, 0, 1, 0, 0, 0, 1, 0, 0 }.Concat(new byte[16]).ToArray() },
            { "interval 0 is outside", Header(2, 2, 0, 0) },
            { "interval 1E-40 is outside", Header(2, 2, 1e-40f, 0) },
            { "interval -1 is outside", Header(2, 2, -1, 0) },
            { "interval NaN is outside", Header(2, 2, float.NaN, 0) },
            { "interval Infinity is outside", Header(2, 2, float.PositiveInfinity, 0) },
            { "interval 100000 is outside", Header(2, 2, 1e5f, 0) },
            { "corner (-Infinity, 0)", With(20, float.NegativeInfinity) },
            { "or its far edge lies beyond", With(24, 999_999.5f, 10) },
            { "needs 48 bytes", Header(2, 2, 1, 4) },
            { "height 1 (NaN) is not a number", nan },
            { "height 1 (3E+38) is not a number within", With(36, 3e38f) },
            { "height 3 (-Infinity)", With(44, float.NegativeInfinity) },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_broken_terrain_file_is_refused_naming_what_is_wrong(string why, byte[] bytes)
    {
        var e = Assert.Throws<FormatException>(() => TerrainSource.Read(bytes));
        Assert.Contains(why, e.Message);
    }

    [Fact]
    public void The_content_build_refuses_a_terrain_of_denormal_spacing_naming_its_file()
    {
        using var f = new TempFolder();
        var bytes = Ramp().Write();
        // Offset 16 is the interval. The value 1e-40 is greater than zero, so a check for a
        // positive interval alone would let it through.
        BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(16), 1e-40f);
        f.Write("content/terrain/thin.vterrain", bytes);
        var report = ContentBuild.Run(f["content"], f["out"]);
        Assert.StartsWith("terrain/thin.vterrain: terrain interval 1E-40 is outside", Assert.Single(report.Errors));
    }

    [Fact]
    public void A_height_image_that_is_no_image_or_too_large_is_refused()
    {
        Assert.Throws<FormatException>(() => TerrainSource.FromHeightImage([1, 2, 3], 1, 0, 8));
        // 300 × 300 is 90,000 points, above the 65535 that a terrain may hold.
        Assert.Throws<FormatException>(() => TerrainSource.FromHeightImage(Png.Solid(300, 300, 0, 0, 0), 1, 0, 8));
        Assert.Throws<FormatException>(() => TerrainSource.FromHeightImage(Png.Solid(4, 4, 0, 0, 0), 0, 0, 8));
        Assert.Throws<FormatException>(() => TerrainSource.FromHeightImage(Png.Solid(4, 4, 0, 0, 0), 1e-40f, 0, 8));
        // a range whose span is no float would make every height infinite
        Assert.Throws<FormatException>(() => TerrainSource.FromHeightImage(Png.Solid(4, 4, 0, 0, 0), 1, -3e38f, 3e38f));
    }

    [Fact]
    public void The_steepest_and_largest_terrains_the_limits_allow_have_finite_unit_normals()
    {
        // alternate heights at both ends of the range, a millimetre apart, then the widest spacing at the far edge
        float[] Zigzag(int n) => [.. Enumerable.Range(0, n).Select(i => i % 2 == 0 ? TerrainSource.kMaxCoordinate : -TerrainSource.kMaxCoordinate)];
        // Four columns is an even number, so heights alternate along x but stay equal along z. The
        // 101 columns of the wide terrain are odd, so its second row starts with the opposite sign
        // and heights alternate both ways.
        var steep = new TerrainSource { Columns = 4, Rows = 4, Interval = TerrainSource.kMinInterval, Heights = Zigzag(16) };
        var wide = new TerrainSource { Columns = 101, Rows = 2, Interval = TerrainSource.kMaxInterval, OriginX = -TerrainSource.kMaxCoordinate, Heights = Zigzag(202) };
        foreach (var t in new[] { steep, wide })
        {
            // Going through Write and Read also shows that the file checks accept values lying
            // exactly on the limits.
            var mesh = TerrainSource.Read(t.Write()).ToMeshData("t");
            Assert.All(mesh.Normals, n => Assert.True(float.IsFinite(n.X) && float.IsFinite(n.Y) && float.IsFinite(n.Z) && MathF.Abs(n.Length() - 1) < 1e-3f, n.ToString()));
        }
    }

    [Fact]
    public void The_content_build_bakes_a_terrains_mesh_into_height_points_that_follow_its_triangles()
    {
        using var f = new TempFolder();
        f.Write("content/terrain/ramp.vterrain", Ramp().Write());
        f.Write("content/levels/hill.vscene", "object Hills\n  component Terrain\n    mesh = @terrain/ramp.vterrain\n");
        var report = ContentBuild.Run(f["content"], f["out"]);
        Assert.True(report.Ok, string.Join("\n", report.Errors));

        var warnings = new List<string>();
        // The build above writes its output to disk; here the same sources are read again and
        // baked directly, so that the height points can be inspected.
        var scene = (SceneAsset)ContentBuild.ReadSource(f["content/levels/hill.vscene"], "levels/hill.vscene", warnings)!.Asset;
        var mesh = (MeshData)ContentBuild.ReadSource(f["content/terrain/ramp.vterrain"], "terrain/ramp.vterrain", warnings)!.Asset;
        // The lookup returns the ramp for any path, which is enough because the level refers to
        // one mesh.
        var baked = LevelBake.Bake(scene, _ => mesh, warnings);
        Assert.NotNull(baked.NavMesh);
        // heights along x follow the two slopes: 2 → 3 over x −2..0, then → 4 over 0..2
        var row = baked.HeightPoints.Where(p => p.Z == 0).ToDictionary(p => p.X, p => p.Y);
        Assert.Equal(2f, row[-2], 3);
        // The row at z 0 lies midway between the two grid rows, which have equal heights. At x -1
        // the height is halfway between 2 and 2.996, so 2.498; at x 1 it is halfway between 2.996
        // and 4, so 3.498.
        Assert.Equal(2.498f, row[-1], 2);
        Assert.Equal(3.498f, row[1], 2);
        Assert.True(File.ReadAllText(f["out/Data/xml/grid/hill.xml"]).Contains("<mMaxX>2</mMaxX>"));
    }

    [Fact]
    public void Environment_components_come_from_templates_with_their_references_resolved()
    {
        var tex = new TextureData { Name = "lm0", Width = 1, Height = 1, Format = TextureFormat.Png, Pixels = Png.Solid(1, 1, 40, 40, 40) };
        var mesh = Ramp().ToMeshData("ramp");
        var assets = new Dictionary<string, AssetObject> { ["terrain/ramp.vterrain"] = mesh, ["textures/lm0.png"] = tex };
        var nodes = TemplateText.Parse("""
            object Lightmaps
              component SceneLightmaps
                lightmaps = [null, @textures/lm0.png]
            object Hills
              component Terrain
                mesh = @terrain/ramp.vterrain
                lightmapIndex = 1
                lightmapScaleOffset = [0.5, 0.5, 0, 0.5]
            object Block
              component LODGroup
                size = 3
                levels = [{height: 0.3, renderers: ["Fine"]}, {height: 0.05, renderers: [null, "Coarse"]}]
              object Fine
                component MeshRenderer
                  mesh = "Cube"
              object Coarse
                component MeshRenderer
                  mesh = "Cube"
            """, "test.vscene");
        // Capture starts before the templates are instantiated, so the last assertion covers any
        // warning raised while they are built.
        using var log = new LogCapture();
        // ToList makes the lazy Select run now and in order; without it no object would exist when
        // the lightmaps are checked.
        var objs = nodes.Select(n => TemplateInstantiator.Instantiate(n, null, mHost.World, p => assets.GetValueOrDefault(p))).ToList();

        // The null entry keeps its slot, so the terrain's lightmapIndex of 1 still reaches lm0.
        Assert.Equal([null, "lm0"], mHost.Host.Lighting.Lightmaps.Select(t => t?.Name));
        var terrain = objs[1].GetComponent<Terrain>()!;
        Assert.Equal((6, 1, new Vector4(0.5f, 0.5f, 0, 0.5f)), (terrain.Mesh!.VertexCount, terrain.LightmapIndex, terrain.LightmapScaleOffset));
        Assert.Equal(mesh.UV2s, terrain.Mesh.UV2);
        Assert.Equal("lm0", terrain.Lightmap!.Name);
        var lods = objs[2].GetComponent<LODGroup>()!.GetLODs();
        Assert.Equal(3f, objs[2].GetComponent<LODGroup>()!.Size);
        Assert.Equal([0.3f, 0.05f], lods.Select(l => l.ScreenRelativeTransitionHeight));
        Assert.Equal(["Fine"], lods[0].Renderers.Select(r => r!.SceneObject.Name));
        // Renderer names are resolved to the objects under Block, and a null keeps its place in
        // the list here too.
        Assert.Equal([null, "Coarse"], lods[1].Renderers.Select(r => r?.SceneObject.Name));
        Assert.DoesNotContain(log.Lines, l => l.Level >= EngineLogLevel.Warning);
    }

    [Fact]
    public void A_mesh_keeps_its_second_coordinates_through_a_bundle_and_an_older_mesh_reads_without_them()
    {
        var mesh = Ramp().ToMeshData("ramp");
        static MeshData Decode(byte[] b) => (MeshData)AssetObject.Decode(ClassIds.kMesh, new BundleReader(b, bigEndian: false))!;
        Assert.Equal(mesh.UV2s, Decode(mesh.Encode()).UV2s);
        // With no second coordinates, the encoding ends in their 4-byte count of zero, and that is
        // what the cut removes. A mesh that had them would be cut in the middle of its data.
        var old = new MeshData { Name = "old", Positions = mesh.Positions, Indices = mesh.Indices };
        // the same object as written before the second set: without its trailing count
        var cut = Decode(old.Encode()[..^4]);
        Assert.Empty(cut.UV2s);
        Assert.Equal(mesh.Positions, cut.Positions);
    }
}

/// <summary>Float equality within a tolerance, for sequence comparisons.</summary>
sealed class FloatTolerance(float tolerance) : IEqualityComparer<float>
{
    /// <summary>
    /// A NaN on either side gives a NaN difference, which fails the comparison, so NaN does not
    /// equal even itself.
    /// </summary>
    public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;

    /// <summary>
    /// Values that count as equal must have equal hash codes, and near values have no common hash,
    /// so one constant serves for all.
    /// </summary>
    public int GetHashCode(float v) => 0;
}
