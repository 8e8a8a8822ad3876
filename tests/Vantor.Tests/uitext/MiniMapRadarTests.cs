/*
 * Checks the mini map's tile arithmetic and loading, and the radar chart's mesh, weights and hit
 * area, first on the component and then through its widget and port. A test opens a WidgetScope,
 * puts the component on an object there, drives it and reads back fields, mesh vertices or the
 * log. The map has to be loaded before its points mean anything, because LoadMap fills the bounds
 * that the point conversions work from. Where the log is compared as a whole, ClearLog runs after
 * the set-up, so the step under test alone can have written to it. Both classes join the xUnit
 * collection "Static", whose tests run one after another.
 */
using System.Numerics;
using Vantor.Engine.UI;
using Vantor.Tests.UI;
using Vantor.UI;
using Vantor.UI.UILuaBehaviour;

namespace Vantor.Tests.uitext;

[Collection("Static")]
public sealed class MiniMapTests
{
    // tiles 100 wide and deep, tile (1, 1) from 0 to 100 on both axes
    const string kConfig = """{ "SceneName": "Field", "X": 4, "Y": 4, "min_X": 0, "max_X": 100, "min_Z": 0, "max_Z": 100, "CameraSize": 50, "Ratio": "1", "Extra": [1] }""";

    /// <summary>
    /// The widget and its map image both start at 400 x 400, the base of the sizes expected below.
    /// MapRect is assigned by hand, and a null config stores no file for the scene.
    /// </summary>
    static (ULuaMiniMap Widget, MiniMap Map, RectTransform Image) Make(WidgetScope s, string? config = kConfig)
    {
        if (config != null)
            // beside the layouts' folder: a second "data" would hide it from lower-cased lookups
            s.Panels.Put("Data/xml/Field_minimapconfig.txt", System.Text.Encoding.UTF8.GetBytes(config));
        var w = s.Widget<ULuaMiniMap>("map", size: new Vector2(400, 400));
        var map = w.SceneObject.AddComponent<MiniMap>();
        var image = RectTransform.Of(s.Obj("image", w.SceneObject, new Vector2(400, 400)));
        image.SceneObject.AddComponent<Image>();
        map.MapRect = image;
        return (w, map, image);
    }

    /// <summary>
    /// Columns and rows count from 1, so tiles 2 to 3 run from (2 - 1) * 100 = 100 to 3 * 100 =
    /// 300. The 400 high image holds two rows at 200 each and stays 400 x 400 at scale 1, so world
    /// 200 lands at (200 - 100) / 200 * 400 = 200.
    /// </summary>
    [Fact]
    public void A_tile_rectangle_sets_the_bounds_and_world_points_map_to_the_image_and_back()
    {
        using var s = new WidgetScope();
        var (_, map, image) = Make(s);
        map.LoadMap("Field", 2, 2, 3, 3, 1, 12, 34);
        Assert.Equal((new Vector2(100, 100), new Vector2(300, 300), 200f, 200f), (map.minPos, map.maxPos, map.width, map.height));
        Assert.Equal((new Vector2(400, 400), new Vector2(12, 34)), (image.SizeDelta, image.AnchoredPosition));
        Assert.Equal("Field", map.mMapConfig!.SceneName);

        // The height of 7 takes no part: the map lies in X and Z, and the way back gives Y as 0.
        Assert.Equal(new Vector2(200, 200), map.TransformPoint(new Vector3(200, 7, 200)));
        Assert.Equal(new Vector3(200, 0, 200), map.TransformScreenToWorld(new Vector2(200, 200)));
        s.ClearLog();
        // the boundary is inside
        Assert.Equal(Vector2.Zero, map.TransformPoint(new Vector3(100, 0, 100)));
        Assert.Equal(new Vector2(400, 400), map.TransformPoint(new Vector3(300, 0, 300)));
        Assert.Empty(s.Log);
        // A point outside returns (0, 0) just as the lower corner does, so the warning is what
        // tells the two apart.
        Assert.Equal(Vector2.Zero, map.TransformPoint(new Vector3(99.9f, 0, 150)));
        Assert.Equal(["[Warn]:点: (99.9, 0.0, 150.0)不在地图中"], s.Log);
    }

    /// <summary>
    /// LoadMap starts from the image's current height, so the same load enlarges it again. First
    /// 400 / 2 rows = 200 a tile, giving 400 * 2 = 800 high and 4 * 200 * 2 = 1600 wide; then 800 /
    /// 2 = 400 a tile, giving 1600 high and 3200 wide. The world bounds come from the tiles alone
    /// and stay 400 x 200.
    /// </summary>
    [Fact]
    public void The_size_compounds_over_repeated_loads_and_the_width_keeps_the_tiles_square()
    {
        using var s = new WidgetScope();
        var (_, map, image) = Make(s);
        map.LoadMap("Field", 1, 1, 4, 2, 2, 0, 0);
        Assert.Equal(new Vector2(4 * 200 * 2, 800), image.SizeDelta);
        map.LoadMap("Field", 1, 1, 4, 2, 2, 0, 0);
        Assert.Equal(new Vector2(4 * 400 * 2, 1600), image.SizeDelta);
        Assert.Equal((400f, 200f), (map.width, map.height));
    }

    [Theory]
    [InlineData("Nowhere", 2, 2, 3, 3, "Nowhere场景地图配置信息加载为空")]
    [InlineData("Field", 3, 2, 2, 3, "Field小地图配置信息异常")] // inverted columns
    [InlineData("Field", 2, 2, 5, 3, "Field小地图配置信息异常")] // beyond the four columns
    [InlineData("Field", 2, 4, 3, 3, "Field小地图配置信息异常")] // inverted rows
    public void A_missing_configuration_or_a_bad_tile_rectangle_leaves_the_map_as_it_was(string scene, int x1, int z1, int x2, int z2, string error)
    {
        using var s = new WidgetScope();
        var (_, map, image) = Make(s);
        // A good load first gives the map a state to keep. The refused load uses another scale and
        // offset, so a value written before the checks would differ from the snapshot.
        map.LoadMap("Field", 1, 1, 1, 1, 1, 5, 5);
        var before = (image.SizeDelta, image.AnchoredPosition, map.minPos, map.maxPos, map.width, map.height);
        s.ClearLog();
        map.LoadMap(scene, x1, z1, x2, z2, 2, 50, 50);
        Assert.Equal(["[Error]:" + error], s.Log);
        Assert.Equal(before, (image.SizeDelta, image.AnchoredPosition, map.minPos, map.maxPos, map.width, map.height));
    }

    /// <summary>
    /// The texts fail in different ways: broken syntax, a string where a number belongs, and valid
    /// JSON whose root is an array instead of an object.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("""{ "X": "four" }""")]
    [InlineData("[1, 2]")]
    public void A_malformed_configuration_is_an_error_and_changes_nothing(string text)
    {
        using var s = new WidgetScope();
        var (_, map, image) = Make(s);
        map.LoadMap("Field", 2, 2, 3, 3, 1, 0, 0);
        var config = map.mMapConfig;
        // The bad text takes the place of the good file under the same path, so the second load
        // must read it afresh; a configuration kept from the first load would let it succeed.
        s.Panels.Put("Data/xml/Field_minimapconfig.txt", System.Text.Encoding.UTF8.GetBytes(text));
        s.ClearLog();
        map.LoadMap("Field", 1, 1, 1, 1, 3, 9, 9);
        Assert.Single(s.Log, l => l.StartsWith("[Error]:Field", StringComparison.Ordinal));
        Assert.Same(config, map.mMapConfig);
        Assert.Equal((new Vector2(400, 400), new Vector2(100, 100)), (image.SizeDelta, map.minPos));
    }

    [Fact]
    public void Before_a_load_every_point_is_off_the_map()
    {
        using var s = new WidgetScope();
        var (_, map, _) = Make(s);
        Assert.Equal(Vector2.Zero, map.TransformPoint(new Vector3(1, 0, 1)));
        // the origin is on the empty bounds: (0, 0) without a message
        s.ClearLog();
        // These bounds have no width, so dividing by it would be 0 / 0 and give NaN, which fails
        // this comparison.
        Assert.Equal(Vector2.Zero, map.TransformPoint(Vector3.Zero));
        Assert.Empty(s.Log);
    }

    /// <summary>
    /// Markers are anchored at the lower left because TransformPoint measures from there: its (0,
    /// 0) stands for the lower bounds of the loaded tiles.
    /// </summary>
    [Fact]
    public void The_widget_sets_the_map_sprite_anchors_markers_at_its_lower_left_corner_and_its_facade_refuses_once_closed()
    {
        using var s = new WidgetScope();
        s.Panels.PutLayout("Marker", PanelScope.RootOnly("Marker"));
        var (w, map, _) = Make(s);
        var port = s.Port<ULuaMiniMapPort>(w);
        port.LoadMap("ui/atlas/icon.png", "Field", 2, 2, 3, 3, 1, 0, 0, false);
        Assert.NotNull(map.mImage!.Sprite);
        var one = port.AddItem("Marker", true, true);
        // The overload with a count gives that many markers, and an empty result for 0.
        var three = port.AddItem("Marker", 3, true, true);
        Assert.Empty(port.AddItem("Marker", 0, true, true));
        Assert.All(three.Append(one), p =>
        {
            var r = p.panelmanager!.rectTransform;
            Assert.Equal((Vector2.Zero, Vector2.Zero), (r.AnchorMin, r.AnchorMax));
        });
        Assert.Equal(new Vector2(200, 200), port.TransformPoint(new Vector3(200, 0, 200)));

        // A closed port still returns values a caller can use: zero vectors, an item that is not
        // null and an empty list.
        port.IsClose = true;
        s.ClearLog();
        Assert.Equal(Vector2.Zero, port.TransformPoint(new Vector3(200, 0, 200)));
        Assert.Equal(Vector3.Zero, port.TransformScreenToWorld(new Vector2(1, 1)));
        Assert.NotNull(port.AddItem("Marker", true, true));
        Assert.Empty(port.AddItem("Marker", 2, true, true));
        port.LoadMap("", "Field", 1, 1, 1, 1, 1, 0, 0, false);
        // One warning for each call, in call order; AddItem stands twice because both overloads
        // log under the same name.
        string[] ops = ["TransformPoint", "TransformScreenToWorld", "AddItem", "AddItem", "LoadMap"];
        Assert.Equal(ops.Select(o => "[Warn]:ULuaMiniMapPort_" + o + "_对象被销毁仍调用接口"), s.Log);
        Assert.Equal(UIType.MiniMap, port.GetUIType());
    }
}

[Collection("Static")]
public sealed class RadarTests
{
    /// <summary>
    /// The number of weights sets the number of spokes, and the 200 x 100 object limits a full
    /// spoke to 100 / 2 = 50.
    /// </summary>
    static Radar Make(WidgetScope s, params float[] weights)
    {
        var obj = s.Obj("radar", size: new Vector2(200, 100));
        var radar = obj.AddComponent<Radar>();
        radar.m_Weights = [.. weights];
        return radar;
    }

    /// <summary>
    /// Expected corner i of n at radius r. Spokes start straight up at 90 degrees and go
    /// counter-clockwise by 360 / n, and 0.017453292 turns degrees into radians. With n = 5 and r =
    /// 50, corner 1 is at 162 degrees, about (-47.6, 15.5).
    /// </summary>
    static Vector2 Corner(int i, int n, float r) =>
        new(r * MathF.Cos((i * 360f / n + 90) * 0.017453292f), r * MathF.Sin((i * 360f / n + 90) * 0.017453292f));

    /// <summary>
    /// Each spoke has its own triangle with no shared vertices, so 5 * 3 = 15 vertices are indexed
    /// 0 to 14 in order. A triangle lists the centre, the next corner and then its own corner,
    /// which makes vertex 2 the corner straight up.
    /// </summary>
    [Fact]
    public void Five_full_weights_give_a_pentagon_of_half_the_smaller_side_with_a_corner_straight_up()
    {
        using var s = new WidgetScope();
        var radar = Make(s, 1, 1, 1, 1, 1);
        radar.Rebuild();
        var mesh = radar.Mesh;
        Assert.Equal((15, 15), (mesh.VertexCount, mesh.IndexCount));
        Assert.Equal(Enumerable.Range(0, 15), mesh.Indices.ToArray());
        Assert.Equal(0, mesh.GetVertex(2).Position.X, 4);
        Assert.Equal(50, mesh.GetVertex(2).Position.Y, 4);
        for (int i = 0; i < 5; i++)
        {
            var (c, next, own) = (mesh.GetVertex(3 * i), mesh.GetVertex(3 * i + 1), mesh.GetVertex(3 * i + 2));
            Assert.Equal((Vector3.Zero, new Vector2(0, 0)), (c.Position, c.UV));
            Assert.Equal(new Vector2(0, 1), next.UV);
            Assert.Equal(new Vector2(1, 0), own.UV);
            // The remainder wraps the last triangle back to corner 0, which closes the polygon.
            Assert.True(Vector2.Distance(Corner((i + 1) % 5, 5, 50), new Vector2(next.Position.X, next.Position.Y)) < 1e-3f);
            Assert.True(Vector2.Distance(Corner(i, 5, 50), new Vector2(own.Position.X, own.Position.Y)) < 1e-3f);
        }
    }

    /// <summary>
    /// NaN is neither below 0 nor above 1, so a check that rejects just those two cases would let
    /// it in.
    /// </summary>
    [Theory]
    [InlineData(0, 1.5f, false)]
    [InlineData(0, -0.1f, false)]
    [InlineData(5, 0.5f, false)] // the index equal to the edge count
    [InlineData(-1, 0.5f, false)]
    [InlineData(4, 0f, true)]
    [InlineData(4, 1f, true)]
    [InlineData(2, float.NaN, false)]
    public void Weights_are_taken_in_zero_to_one_inclusive_at_existing_spokes(int index, float value, bool taken)
    {
        using var s = new WidgetScope();
        var radar = Make(s, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f);
        // After this rebuild the vertices are no longer dirty, so a set flag shows that
        // SetRadarWeight took the value.
        radar.Rebuild();
        radar.SetRadarWeight(index, value);
        Assert.Equal(taken, radar.IsVerticesDirty);
        // For index 5 or -1 the clamp picks the nearest existing spoke, 4 or 0, which must still
        // hold 0.5.
        Assert.Equal(taken ? value : 0.5f, radar.Weights![Math.Clamp(index, 0, 4)]);
    }

    [Fact]
    public void Hits_count_inside_the_polygon_only_edges_and_the_centre_included()
    {
        using var s = new WidgetScope();
        var radar = Make(s, 1, 0.8f, 0.6f, 0.9f, 0.4f);
        var rect = radar.RectTransform.ScreenRect;
        var centre = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        Assert.True(radar.IsRaycastLocationValid(centre, null));
        // Screen Y grows downwards, so subtracting moves up: 0.4 of the height of 100 is 40, short
        // of the corner at 50.
        Assert.True(radar.IsRaycastLocationValid(centre - new Vector2(0, rect.Height * 0.4f), null), "up the first, longest spoke");
        Assert.False(radar.IsRaycastLocationValid(new Vector2(rect.X + 2, rect.Y + 2), null), "the rectangle's corner");
        // a point on the edge between corner 0 and corner 1 is inside
        Assert.True(Radar.IsInTriangle(Vector2.Zero, new Vector2(10, 0), new Vector2(0, 10), new Vector2(5, 5)));
        // The point lies on the line through the three corners, yet a triangle without area
        // contains nothing.
        Assert.False(Radar.IsInTriangle(Vector2.Zero, new Vector2(10, 0), new Vector2(20, 0), new Vector2(5, 0)), "no area");
        radar.RaycastTarget = false;
        Assert.False(radar.IsRaycastLocationValid(centre, null));
    }

    /// <summary>
    /// A polygon needs three corners; below that even the centre of the rectangle is no hit.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Fewer_than_three_weights_draw_a_plain_quad_that_lets_every_click_through(int n)
    {
        using var s = new WidgetScope();
        var radar = Make(s, [.. Enumerable.Repeat(1f, n)]);
        radar.Rebuild();
        Assert.Equal(4, radar.Mesh.VertexCount);
        var rect = radar.RectTransform.ScreenRect;
        Assert.False(radar.IsRaycastLocationValid(new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2), null));
    }

    [Fact]
    public void The_widget_forwards_weights_and_its_facade_refuses_once_closed()
    {
        using var s = new WidgetScope();
        var w = s.Widget<ULuaRadar>("chart", size: new Vector2(200, 100));
        var radar = w.SceneObject.AddComponent<Radar>();
        radar.m_Weights = [0, 0, 0];
        var port = s.Port<ULuaRadarPort>(w);
        port.SetRadarWeight(1, 0.75f);
        Assert.Equal(0.75f, radar.Weights![1]);
        // a widget without a radar ignores the call
        s.Widget<ULuaRadar>("bare").SetRadarWeight(0, 1);
        port.IsClose = true;
        s.ClearLog();
        // 0.25 is a valid weight for an existing spoke, so the kept 0.75 is due to the closed
        // port.
        port.SetRadarWeight(1, 0.25f);
        Assert.Equal(0.75f, radar.Weights[1]);
        Assert.Equal(["[Warn]:ULuaRadarPort_SetRadarWeight_对象被销毁仍调用接口"], s.Log);
        Assert.Equal(UIType.Radar, port.GetUIType());
    }
}
