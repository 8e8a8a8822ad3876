/*
 * Checks the draw commands that canvases add to a frame: first their order, then the geometry of
 * images and text. Both tests build a scene with UITree, run frames on a TestHost and read the
 * last frame kept by the RecordingBackend. For the order test, Named gives a graphic a colour of
 * its own and Drawn turns the colours in the recorded commands back into names. The counter and
 * the map behind this are static and share one lock.
 */
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Tests.Support;
using Vantor.Engine.UI;

namespace Vantor.Engine.Tests.UI;

public class InterfacePassTests
{
    /// <summary>
    /// The canvas tied to a camera follows that camera's commands and comes before the 2D sprite.
    /// The other canvases come after it, sorted by layer and then by order: b (-1), c (2), a (5),
    /// c.sorted (10), and top in its own layer.
    /// </summary>
    [Fact]
    public void Canvases_draw_after_cameras_and_the_2D_pass_by_layer_and_order_with_children_in_hierarchy_order()
    {
        using var t = new TestHost();
        var cam = t.Make("UICam").AddComponent<Camera>();
        cam.Depth = 3;
        var a = UITree.Canvas(t.World, "A", 5);
        var b = UITree.Canvas(t.World, "B", -1);
        var c = UITree.Canvas(t.World, "C", 2);
        var top = UITree.Canvas(t.World, "Top", -10);
        // The layer outranks the order: -10 would put this canvas before b (-1) in the same layer,
        // yet it is expected last.
        top.SortingLayerName = "1";
        // Order 100 does not move this canvas to the end, because it is drawn together with its
        // camera.
        var byCamera = UITree.Canvas(t.World, "ByCamera", 100);
        byCamera.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        byCamera.WorldCamera = cam;
        t.Make("Sprite2D").AddComponent<RectGraphic>().Color = Named("2d");

        Img(a, "a");
        Img(b, "b");
        Img(top, "top");
        Img(byCamera, "camera");
        var c1 = Img(c, "c1");
        Img(c1.SceneObject, "c1.child");
        // a nested canvas draws in place unless it overrides the sorting
        var inPlace = UITree.Rect(c.SceneObject, "InPlace", new(0.5f, 0.5f), Vector2.Zero, new(10, 10)).SceneObject.AddComponent<Canvas>();
        Img(inPlace, "c.inPlace");
        var sorted = UITree.Rect(c.SceneObject, "Sorted", new(0.5f, 0.5f), Vector2.Zero, new(10, 10)).SceneObject.AddComponent<Canvas>();
        sorted.OverrideSorting = true;
        sorted.SortingOrder = 10;
        Img(sorted, "c.sorted");
        Img(c, "c2");
        // This image's object is made inactive and the next image's component is disabled. Both
        // names own a colour, but neither may turn up in the drawn list.
        var hidden = Img(c, "hidden");
        hidden.SceneObject.SetActive(false);
        Img(c, "disabled").Enabled = false;

        t.Host.RunFrame();
        var order = Drawn(t);
        Assert.Equal(["cam", "camera", "2d", "b", "c1", "c1.child", "c.inPlace", "c2", "a", "c.sorted", "top"], order);

        // a canvas whose camera is off is not drawn; changing an order takes effect next frame
        cam.Enabled = false;
        // Going from -1 to 50 moves b past c.sorted at 10, while top still follows because of its
        // layer.
        b.SortingOrder = 50;
        t.Host.RunFrame();
        Assert.Equal(["2d", "c1", "c1.child", "c.inPlace", "c2", "a", "c.sorted", "b", "top"], Drawn(t));
    }

    [Fact]
    public void Images_draw_their_sprite_region_or_texture_and_text_aligns_in_its_rectangle()
    {
        using var t = new TestHost();
        var canvas = UITree.Canvas(t.World, "Canvas");
        var tex = t.Host.Renderer.LoadTexture(Png.Solid(64, 32, 1, 2, 3), "atlas")!;
        var sprite = UITree.Image(canvas.SceneObject, "Sprite", Vector2.Zero, Vector2.Zero, new(32, 32), Color.White);
        // The region starts at x 32 of a texture 64 wide, so U runs from 32/64 = 0.5 to 1, and its
        // full height gives V from 0 to 1.
        sprite.Sprite = new Sprite("right half", tex, new RectF(32, 0, 32, 32));
        var whole = UITree.Image(canvas.SceneObject, "Whole", Vector2.One, Vector2.Zero, new(64, 32), Color.Red);
        whole.Texture = tex;
        var label = UITree.Rect(canvas.SceneObject, "Label", new(0.5f, 0.5f), Vector2.Zero, new(200, 100)).SceneObject.AddComponent<Text>();
        label.Value = "ab\nabcd";
        label.FontSize = 10;
        label.Alignment = TextAnchor.LowerRight;
        // The scale turns the font size of 10 into glyphs of 20 pixels and puts the label's
        // lower-right corner at (840, 460).
        label.RectTransform.LocalScale = new Vector3(2, 2, 1);

        t.Host.RunFrame();
        var frame = ((RecordingBackend)t.Host.Renderer).LastFrame!;
        var meshes = frame.Of<UIMeshCommand>().ToList();
        // sprite rectangles count from the texture's lower-left corner, and so do texture coordinates
        Assert.Equal((new RectF(0, 688, 32, 32), tex.InstanceId, new Vector2(0.5f, 0), new Vector2(1, 1)),
            (meshes[0].Bounds, meshes[0].TextureId, MinUV(meshes[0]), MaxUV(meshes[0])));
        Assert.Equal((new RectF(1216, 0, 64, 32), Vector2.Zero, Vector2.One, Color.Red.ToColor32()),
            (meshes[1].Bounds, MinUV(meshes[1]), MaxUV(meshes[1]), meshes[1].Vertices[0].Color));
        // the label covers 400x200 pixels centred, as glyph quads from the font's atlas; the recording backend's
        // glyphs advance 0.6 of the size and are 0.5 wide, 0.7 high, 0.05 right of the pen and 0.2 below the line top
        var text = meshes[2];
        // Six vertices per character, with the line break counted as one of the seven.
        Assert.Equal((7 * 6, label.ResolvedFont!.Atlas!.InstanceId), (text.VertexCount, text.TextureId));
        // "ab" is 2 * 12 = 24 wide, so its pen starts at 840 - 24 = 816 and the glyph at 817. Two
        // lines of 20 start at 460 - 40 = 420, plus 4 gives 424; the glyph is 10 by 14.
        Assert.Equal((new Vector3(817, 424, 0), new Vector3(827, 438, 0)), (text.Vertices[0].Position, text.Vertices[2].Position));
        Assert.Equal(new Vector3(839, 458, 0), text.Vertices[6 * 6 + 2].Position);
        // The third character is the line break; its quad keeps its place in the list but
        // collapses to one point.
        Assert.All(text.Vertices.Skip(12).Take(6), v => Assert.Equal(text.Vertices[12].Position, v.Position));

        t.Host.Renderer.Unload(tex);
        t.Host.RunFrame();
        // the images of the released texture are gone; the label stays
        Assert.Equal(label.ResolvedFont.Atlas.InstanceId, Assert.Single(((RecordingBackend)t.Host.Renderer).LastFrame!.Of<UIMeshCommand>()).TextureId);
    }

    static Vector2 MinUV(UIMeshCommand c) => new(c.Vertices.Min(v => v.UV.X), c.Vertices.Min(v => v.UV.Y));

    static Vector2 MaxUV(UIMeshCommand c) => new(c.Vertices.Max(v => v.UV.X), c.Vertices.Max(v => v.UV.Y));

    static int sNames;
    static readonly Dictionary<Color32, string> sByColour = [];

    static Color Named(string name)
    {
        lock (sByColour)
        {
            // The count is split over two channels, so name 1 is (1, 0, 7) and name 251 is (1, 1,
            // 7). Colours stay distinct until the second byte wraps at 64000 names.
            var c = Color.FromBytes((byte)(++sNames % 250), (byte)(sNames / 250), 7);
            sByColour[c.ToColor32()] = name;
            return c;
        }
    }

    static Image Img(Canvas canvas, string name) => Img(canvas.SceneObject, name);

    static Image Img(Engine.Scene.SceneObject parent, string name) =>
        UITree.Image(parent, name, new(0.5f, 0.5f), Vector2.Zero, new(10, 10), Named(name));

    static List<string> Drawn(TestHost t)
    {
        var list = new List<string>();
        // The first vertex's colour stands for the whole mesh, so this relies on one command per
        // graphic. A colour that Named did not hand out throws on the lookup.
        foreach (var cmd in ((RecordingBackend)t.Host.Renderer).LastFrame!.Commands)
        {
            if (cmd is BeginCameraCommand)
                list.Add("cam");
            else if (cmd is RectCommand r)
                lock (sByColour)
                    list.Add(sByColour[r.Color.ToColor32()]);
            else if (cmd is UIMeshCommand m)
                lock (sByColour)
                    list.Add(sByColour[m.Vertices[0].Color]);
        }
        return list;
    }
}
