using System.Numerics;
using Vantor.Engine.Bundles;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.Tests.Support;
using Vantor.Engine.UI;

namespace Vantor.Engine.Tests.Rendering;

/// <summary>Sprites, sprite meshes on 2D bones and the order of see-through draws, on the recording backend.</summary>
[Collection("Static")]
public sealed class SpriteDrawingTests : IDisposable
{
    const float kEps = 1e-4f;
    readonly TestHost mHost = new();
    readonly LogCapture mLog = new();
    readonly Camera mCamera;

    public SpriteDrawingTests()
    {
        // looking along +z from 10 units back, as a 2D game's camera does
        mCamera = mHost.Make("cam").AddComponent<Camera>();
        mCamera.Transform.Position = new Vector3(0, 0, -10);
        mCamera.Orthographic = true;
    }

    public void Dispose()
    {
        mLog.Dispose();
        mHost.Dispose();
    }

    RecordingBackend Backend => (RecordingBackend)mHost.Host.Renderer;

    List<UIMeshCommand> Draw()
    {
        mHost.Host.RunFrame();
        return [.. Backend.LastFrame!.Of<UIMeshCommand>()];
    }

    Texture Texture(int w, int h) => Backend.CreateTexture(w, h, TexelFormat.RGBA32, "tex")!;

    SpriteRenderer SpriteAt(string name, Vector3 at, Color tint, string layer = SortingLayers.kDefault, int order = 0, SceneObject? parent = null)
    {
        var o = mHost.Make(name);
        if (parent != null)
            o.SetParent(parent, keepWorld: false);
        o.Transform.LocalPosition = at;
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = new Sprite(name, Texture(4, 4), new RectF(0, 0, 4, 4)) { PixelsPerUnit = 4 };
        r.Color = tint;
        r.SortingLayerName = layer;
        r.SortingOrder = order;
        return r;
    }

    [Fact]
    public void A_sprite_is_one_world_quad_of_its_rectangle_over_pixels_per_unit_about_its_pivot_tinted_and_flipped()
    {
        var o = mHost.Make("s");
        o.Transform.LocalPosition = new Vector3(1, 2, 3);
        var r = o.AddComponent<SpriteRenderer>();
        // the right half of an 8x4 texture at 2 pixels a unit: 2 x 2 units, the pivot at its lower-left quarter
        r.Sprite = new Sprite("half", Texture(8, 4), new RectF(4, 0, 4, 4)) { PixelsPerUnit = 2, Pivot = new Vector2(0.25f, 0.25f) };
        r.Color = new Color(1, 0.5f, 0, 1);
        r.Material!.Color = new Color(1, 1, 1, 0.5f);

        var q = Assert.Single(Draw());
        Assert.Equal((true, 4, 6, "Vantor/UI/Default"), (q.World, q.VertexCount, q.Indices.Length, q.Shader));
        Assert.Equal(new Color32(255, 128, 0, 128), q.Vertices[0].Color);
        Assert.Equal(new RectF(0.5f, 1.5f, 2, 2), q.Bounds);
        Assert.All(q.Vertices, v => Assert.Equal(3f, v.Position.Z));
        Assert.Equal(new Vector2(0.5f, 0), q.Vertices[0].UV);
        Assert.Equal(new Vector2(1, 1), q.Vertices[2].UV);

        r.FlipX = true;
        q = Assert.Single(Draw());
        Assert.Equal(new Vector2(1, 0), q.Vertices[0].UV);

        // a sprite whose rectangle leaves its texture draws nothing and says so once
        r.Sprite = new Sprite("bad", Texture(4, 4), new RectF(2, 0, 4, 4));
        Assert.Empty(Draw());
        Assert.Empty(Draw());
        Assert.Single(mLog.Lines, l => l.Message.Contains("does not fit", StringComparison.Ordinal));
    }

    // (layers, orders, distances from the camera): the draw order it gives, by tint index
    public static TheoryData<string[], int[], float[], int[]> Orders => new()
    {
        // one layer and order: the farthest first
        { ["Default", "Default", "Default"], [0, 0, 0], [5, 9, 7], [1, 2, 0] },
        // a higher order draws later whatever the distance
        { ["Default", "Default", "Default"], [3, 1, 2], [1, 1, 1], [1, 2, 0] },
        // a later sorting layer beats any order
        { ["Front", "Default", "Back"], [0, 9, 0], [1, 1, 1], [1, 2, 0] },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void See_through_draws_go_by_sorting_layer_then_order_in_layer_then_farthest_first(string[] layers, int[] orders, float[] depths, int[] expected)
    {
        SortingLayers.Define("Back", "Front");
        for (int i = 0; i < layers.Length; i++)
            SpriteAt("s" + i, new Vector3(0, 0, depths[i] - 10), new Color(i / 10f, 0, 0, 1), layers[i], orders[i]);
        // an opaque mesh still draws first
        var cube = mHost.Make("cube").AddComponent<MeshRenderer>();
        cube.Mesh = Mesh.Cube;

        mHost.Host.RunFrame();
        var frame = Backend.LastFrame!.Commands;
        Assert.True(frame.ToList().FindIndex(c => c is MeshCommand) < frame.ToList().FindIndex(c => c is UIMeshCommand));
        var drawn = frame.OfType<UIMeshCommand>().Select(q => (int)Math.Round(q.Vertices[0].Color.R / 25.5)).ToArray();
        Assert.Equal(expected, drawn);
    }

    [Fact]
    public void A_sorting_group_sorts_its_subtree_as_one_by_its_own_order_and_its_members_by_theirs_inside()
    {
        var group = mHost.Make("group");
        var g = group.AddComponent<SortingGroup>();
        g.SortingOrder = 5;
        var inner2 = SpriteAt("inner2", new Vector3(0, 0, 0), new Color(0.2f, 0, 0, 1), order: 2, parent: group);
        SpriteAt("inner1", new Vector3(0, 0, 1), new Color(0.1f, 0, 0, 1), order: 1, parent: group);
        // order 3 outside: under the group's 5, though higher than both members' own orders
        SpriteAt("outside", new Vector3(0, 0, 0.5f), new Color(0.3f, 0, 0, 1), order: 3);

        int[] Order() => [.. Draw().Select(q => (int)Math.Round(q.Vertices[0].Color.R / 25.5))];
        Assert.Equal([3, 1, 2], Order());
        g.SortingOrder = 0;
        Assert.Equal([1, 2, 3], Order());
        // a disabled group no longer counts: each member sorts by its own order
        g.Enabled = false;
        inner2.SortingOrder = 9;
        Assert.Equal([1, 3, 2], Order());
    }

    /// <summary>A two-bone sprite mesh: a strip from y 0 to 2 whose top follows the upper bone (at y 1), the middle half and half.</summary>
    (SpriteMeshRenderer r, Transform upper) Strip()
    {
        var root = mHost.Make("rig");
        root.Transform.LocalPosition = new Vector3(5, 0, 0);
        var lower = mHost.Make("lower");
        lower.SetParent(root, keepWorld: false);
        lower.AddComponent<Bone2D>();
        var upper = mHost.Make("upper");
        upper.SetParent(lower, keepWorld: false);
        upper.Transform.LocalPosition = new Vector3(0, 1, 0);
        upper.AddComponent<Bone2D>();
        var mesh = new Mesh("strip")
        {
            Vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(1, 1, 0), new(0, 2, 0), new(1, 2, 0)],
            UV = [new(0, 0), new(1, 0), new(0, 0.5f), new(1, 0.5f), new(0, 1), new(1, 1)],
            BoneWeights = [new(0, 1), new(0, 1), new(0, 0.5f, 1, 0.5f), new(0, 0.5f, 1, 0.5f), new(1, 1), new(1, 1)],
            BindPoses = [Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, -1, 0)],
        };
        mesh.SetTriangles([0, 1, 3, 0, 3, 2, 2, 3, 5, 2, 5, 4]);
        var body = mHost.Make("body");
        body.SetParent(root, keepWorld: false);
        var r = body.AddComponent<SpriteMeshRenderer>();
        r.SpriteMesh = new SpriteMesh("strip", mesh, Texture(4, 4));
        r.Bones = [lower.GetComponent<Bone2D>(), upper.GetComponent<Bone2D>()];
        return (r, upper.Transform);
    }

    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < kEps, $"expected {expected}, got {actual}");

    [Fact]
    public void A_sprite_mesh_follows_its_2D_bones_weight_by_weight_and_the_skinned_renderers_quality_beside_it()
    {
        var (r, upper) = Strip();
        upper.LocalPosition = new Vector3(2, 1, 0);
        Assert.True(r.UpdateSkin());
        var v = r.SkinnedVertices;
        Near(new Vector3(0, 0, 0), v[0]);
        Near(new Vector3(1, 1, 0), v[2]); // half on each: halfway between (0, 1) and (2, 1)
        Near(new Vector3(2, 2, 0), v[4]);

        // drawn in world units: the rig's root is 5 along x
        var q = Assert.Single(Draw());
        Near(new Vector3(7, 2, 0), q.Vertices[4].Position);
        Assert.Equal(12, q.Indices.Length);

        // with a skinned renderer of quality 1 on its object only the heavier bone counts (the first of a tie)
        r.SceneObject.AddComponent<SkinnedMeshRenderer>().Quality = 1;
        r.UpdateSkin();
        Near(new Vector3(0, 1, 0), r.SkinnedVertices[2]);

        // a bone gone leaves its share where the mesh has it; no bones at all draw the mesh as it is
        upper.SceneObject.DestroyNow();
        r.SceneObject.GetComponent<SkinnedMeshRenderer>()!.Quality = 0;
        r.UpdateSkin();
        Near(new Vector3(0, 2, 0), r.SkinnedVertices[4]);
        r.Bones = [];
        r.UpdateSkin();
        Near(new Vector3(0, 1, 0), r.SkinnedVertices[2]);
        r.SpriteMesh!.Destroy();
        Assert.False(r.UpdateSkin());
        Assert.Empty(Draw());
    }
}
