/*
 * Checks the vertices, texture coordinates and triangles that UI graphics produce, plus one click
 * test that depends on texel alpha. The sliced and filled tests call Rebuild by hand and read the
 * graphic's own mesh, so positions there are local. The custom mesh and outline tests run frames
 * instead and read the draw command recorded by the backend, where positions are in screen pixels
 * and y runs down. Triangle supplies a mesh small enough to predict vertex by vertex, and Shift
 * alters it while counting its calls, which shows when a rebuild happened.
 */
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Tests.Support;
using Vantor.Engine.UI;

namespace Vantor.Engine.Tests.UI;

/// <summary>Meshes images build, read in local units (pivot at the centre, y up).</summary>
public class ImageMeshTests
{
    /// <summary>
    /// Reads four consecutive vertices and returns their bounds in position and in UV. It relies on
    /// quads not sharing vertices, so quad 4 is vertices 16 to 19. Minimum and maximum are taken
    /// per axis, so a mirrored UV would give the same result as a straight one.
    /// </summary>
    static (Vector2 Min, Vector2 Max, Vector2 UvMin, Vector2 UvMax) Quad(UIMesh m, int quad)
    {
        var vs = Enumerable.Range(quad * 4, 4).Select(m.GetVertex).ToList();
        return (new(vs.Min(v => v.Position.X), vs.Min(v => v.Position.Y)), new(vs.Max(v => v.Position.X), vs.Max(v => v.Position.Y)),
            new(vs.Min(v => v.UV.X), vs.Min(v => v.UV.Y)), new(vs.Max(v => v.UV.X), vs.Max(v => v.UV.Y)));
    }

    [Fact]
    public void Nine_slices_keep_their_corners_at_every_size_and_stretch_the_rest()
    {
        // The host is disposed when the test ends, so no world or canvas carries over to the next
        // test.
        using var t = new TestHost();
        var canvas = UITree.Canvas(t.World, "Canvas");
        var tex = t.Host.Renderer.CreateTexture(32, 32, TexelFormat.RGBA32, "frame")!;
        // The border order is left, bottom, right, top: the assertions below find 8 by 6 at the
        // lower left corner and 4 by 2 at the upper right.
        var sprite = new Sprite("frame", tex, new RectF(0, 0, 32, 32)) { Border = new Vector4(8, 6, 4, 2) };
        var img = UITree.Image(canvas.SceneObject, "Frame", new(0.5f, 0.5f), Vector2.Zero, new(40, 40), Color.White);
        img.Sprite = sprite;
        img.Type = ImageType.Sliced;

        // Collects one string of corner sizes and UVs per rectangle size, to be compared after the
        // loop.
        var corners = new List<string>();
        foreach (var size in new Vector2[] { new(40, 40), new(100, 60), new(300, 200) })
        {
            // SizeDelta is the full size here, and Rebuild fills the mesh at once, without running
            // a frame.
            img.RectTransform.SizeDelta = size;
            img.Rebuild();
            // Nine quads of four vertices.
            Assert.Equal(36, img.Mesh.VertexCount);
            // quads run column by column from the lower left: 0, 2, 6 and 8 are the corners, 4 the centre
            var half = size / 2;
            // With three quads to a column, the index is column * 3 + row, so 2 is the upper left
            // corner and 6 the lower right.
            var c = new[] { 0, 2, 6, 8 }.Select(q => Quad(img.Mesh, q)).ToList();
            // For 40 x 40, half is (20, 20) and the lower left corner runs from (-20, -20) to
            // (-12, -14).
            Assert.Equal((-half, -half + new Vector2(8, 6)), (c[0].Min, c[0].Max));
            Assert.Equal((half - new Vector2(4, 2), half), (c[3].Min, c[3].Max));
            // Position is left out on purpose: corners move with the rectangle, while their size
            // and UVs must stay the same.
            corners.Add(string.Join(";", c.Select(q => $"{q.Max - q.Min}|{q.UvMin}|{q.UvMax}")));
            var centre = Quad(img.Mesh, 4);
            // The centre takes what the borders leave: 8 + 4 off the width and 6 + 2 off the
            // height, so 100 x 60 gives 88 x 52.
            Assert.Equal(size - new Vector2(12, 8), centre.Max - centre.Min);
            // The UVs stop at the borders of the 32 px sprite: 32 - 4 = 28 on the right and 32 - 2
            // = 30 at the top.
            Assert.Equal((new Vector2(8 / 32f, 6 / 32f), new Vector2(28 / 32f, 30 / 32f)), (centre.UvMin, centre.UvMax));
        }
        // One distinct string for three sizes means the corners were neither scaled nor resampled.
        Assert.Single(corners.Distinct());

        img.FillCenter = false;
        img.Rebuild();
        // Without the centre, eight quads remain.
        Assert.Equal(32, img.Mesh.VertexCount);
        // a rectangle smaller than the borders shrinks them evenly; the middle column and row vanish
        img.RectTransform.SizeDelta = new(6, 4);
        img.Rebuild();
        // Only the four corners have any area left. The borders need 12 x 8 but get 6 x 4, so both
        // axes shrink by half: left 4, right 2, bottom 3, top 1. The lower left corner therefore
        // runs from (-3, -2) to (1, 1).
        Assert.Equal(16, img.Mesh.VertexCount);
        Assert.Equal((new Vector2(-3, -2), new Vector2(1, 1)), (Quad(img.Mesh, 0).Min, Quad(img.Mesh, 0).Max));
    }

    /// <summary>
    /// Each row is one run of the theory. Origin 0 fills from the left or the bottom and origin 1
    /// from the opposite side, so 0.3 of a width of 100 covers -50..-20 or 20..50. The radial rows
    /// use a 100 x 100 rectangle: 108 degrees is 18 past the middle of the left edge, and 50 * tan
    /// 18° gives the height 16.25. The covered area is a quarter plus 50 * 16.25 / 2 = 406 of
    /// 10000, or 0.2906.
    /// </summary>
    public static TheoryData<FillMethod, int, float, string> Fills => new()
    {
        // method, origin, amount, expected: vertex count and the far edge of what is filled (local units, 100x50 rect)
        { FillMethod.Horizontal, 0, 0f, "0" },
        { FillMethod.Horizontal, 0, 0.3f, "4 x:-50..-20 u:0..0.3" },
        { FillMethod.Horizontal, 1, 0.3f, "4 x:20..50 u:0.7..1" },
        { FillMethod.Horizontal, 0, 1f, "4 x:-50..50 u:0..1" },
        { FillMethod.Vertical, 0, 0f, "0" },
        { FillMethod.Vertical, 0, 0.3f, "4 y:-25..-10 v:0..0.3" },
        { FillMethod.Vertical, 1, 0.3f, "4 y:10..25 v:0.7..1" },
        { FillMethod.Vertical, 0, 1f, "4 y:-25..25 v:0..1" },
        { FillMethod.Radial360, 0, 0f, "0" },
        // clockwise from the bottom: 108 degrees passes the lower-left corner and ends up the left edge
        { FillMethod.Radial360, 0, 0.3f, "6 end:-50,16.25 area:0.2906" },
        { FillMethod.Radial360, 0, 1f, "15 end:0,-50 area:1" },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void Fills_cover_what_their_method_origin_and_amount_say(FillMethod method, int origin, float amount, string expected)
    {
        using var t = new TestHost();
        var canvas = UITree.Canvas(t.World, "Canvas");
        // The radial case needs a square, so that the corners lie at multiples of 45 degrees and
        // the whole area is 10000.
        var img = UITree.Image(canvas.SceneObject, "Bar", new(0.5f, 0.5f), Vector2.Zero, method == FillMethod.Radial360 ? new(100, 100) : new(100, 50), Color.White);
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = amount;
        img.Rebuild();
        var m = img.Mesh;
        // The result is built as text in the format of the expected column. An empty fill stays
        // "0", and no vertex is read from an empty mesh.
        string seen = m.VertexCount.ToString();
        if (m.VertexCount > 0 && method != FillMethod.Radial360)
        {
            var q = Quad(m, 0);
            // Describes the filled axis alone; the extent across it is not compared.
            seen += method == FillMethod.Horizontal
                ? $" x:{q.Min.X:0.##}..{q.Max.X:0.##} u:{q.UvMin.X:0.##}..{q.UvMax.X:0.##}"
                : $" y:{q.Min.Y:0.##}..{q.Max.Y:0.##} v:{q.UvMin.Y:0.##}..{q.UvMax.Y:0.##}";
        }
        else if (m.VertexCount > 0)
        {
            // The last vertex is taken as the point where the sweep stops.
            var end = m.GetVertex(m.VertexCount - 1).Position;
            float area = 0;
            // Adds up triangle areas from the index list, half the absolute cross product each.
            // Winding does not matter, but overlapping triangles would count twice and push the
            // sum over the expected share.
            for (int i = 0; i < m.IndexCount; i += 3)
            {
                var a = m.GetVertex(m.Indices[i]).Position;
                var b = m.GetVertex(m.Indices[i + 1]).Position;
                var c = m.GetVertex(m.Indices[i + 2]).Position;
                area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X)) / 2;
            }
            // Divides by 100 x 100 to give the filled share of the rectangle.
            seen += $" end:{end.X:0.##},{end.Y:0.##} area:{area / 10000:0.####}";
        }
        // A tiny negative value or negative zero prints as "-0". The first replacement handles it
        // before a comma, as in "end:-0,-50", the second after a colon, as in "u:-0..0.3".
        Assert.Equal(expected, seen.Replace("-0,", "0,").Replace(":-0.", ":0."));
    }

    [Fact]
    public void Alpha_threshold_lets_a_click_through_a_transparent_texel()
    {
        using var t = new TestHost();
        var log = new List<string>();
        var canvas = UITree.Canvas(t.World, "Canvas");
        // Both images cover x 540..740 around the screen centre, and Top is created later, so it
        // lies over Below.
        var below = UITree.Image(canvas.SceneObject, "Below", new(0.5f, 0.5f), Vector2.Zero, new(200, 100), Color.Blue);
        below.SceneObject.AddComponent<Button>().OnClick.AddListener(() => log.Add("below"));
        // left texel transparent, right texel opaque
        var tex = t.Host.Renderer.CreateTexture(2, 1, TexelFormat.RGBA32, "half")!;
        tex.SetPixels32([new Color32(255, 255, 255, 0), new Color32(255, 255, 255, 255)]);
        tex.Apply();
        var top = UITree.Image(canvas.SceneObject, "Top", new(0.5f, 0.5f), Vector2.Zero, new(200, 100), Color.White);
        top.Texture = tex;
        top.SceneObject.AddComponent<Button>().OnClick.AddListener(() => log.Add("top"));

        // x 590 falls in the left half, on the transparent texel. With the threshold untouched Top
        // still takes the click, so alpha alone does not let it through.
        UITree.Click(t, new(590, 360));
        // The texel's alpha of 0 is now under the threshold, so the same click reaches Below.
        top.AlphaHitTestMinimumThreshold = 0.1f;
        UITree.Click(t, new(590, 360));   // over the transparent texel
        UITree.Click(t, new(690, 360));   // over the opaque one
        Assert.Equal(["top", "below", "top"], log);
    }

    /// <summary>
    /// A graphic with three vertices: the lower corners of its rectangle and the middle of its top
    /// edge.
    /// </summary>
    sealed class Triangle : Graphic
    {
        protected override void OnPopulateMesh(UIMesh mesh)
        {
            var r = GetPixelAdjustedRect();
            var c = Color.ToColor32();
            mesh.AddVertex(new Vector3(r.X, r.Y, 0), c, Vector2.Zero);
            mesh.AddVertex(new Vector3(r.X + r.Width / 2, r.Y + r.Height, 0), c, new Vector2(0.5f, 1));
            mesh.AddVertex(new Vector3(r.X + r.Width, r.Y, 0), c, Vector2.UnitX);
            mesh.AddTriangle(0, 1, 2);
        }
    }

    /// <summary>
    /// Moves the mesh 10 units to the right after the graphic has filled it.
    /// </summary>
    sealed class Shift : MeshModifier
    {
        /// <summary>
        /// Counts mesh rebuilds, as ModifyMesh runs once in each of them.
        /// </summary>
        public int Calls;

        public override void ModifyMesh(UIMesh mesh)
        {
            Calls++;
            for (int i = 0; i < mesh.VertexCount; i++)
            {
                var v = mesh.GetVertex(i);
                v.Position += new Vector3(10, 0, 0);
                // Stores the changed vertex back into the mesh.
                mesh.SetVertex(i, v);
            }
        }
    }

    [Fact]
    public void A_custom_mesh_is_drawn_as_triangles_after_its_modifier_and_rebuilt_only_when_dirty()
    {
        using var t = new TestHost();
        var canvas = UITree.Canvas(t.World, "Canvas");
        // Anchor, position and pivot are all zero, which puts the rectangle's lower left corner on
        // that of the screen.
        var tri = UITree.Rect(canvas.SceneObject, "Tri", Vector2.Zero, Vector2.Zero, new(100, 50), Vector2.Zero).SceneObject.AddComponent<Triangle>();
        tri.Color = Color.Green;
        var shift = tri.SceneObject.AddComponent<Shift>();
        int materialNotices = 0;
        // Registered before the first frame, yet the count ends at 1, so just the later material
        // change is reported.
        tri.RegisterDirtyMaterialCallback(() => materialNotices++);

        t.Host.RunFrames(3);
        var cmd = ((RecordingBackend)t.Host.Renderer).LastFrame!.Of<UIMeshCommand>().Single();
        Assert.Equal((3, "Vantor/UI/Default", 0), (cmd.VertexCount, cmd.Shader, cmd.TextureId));
        Assert.Equal([0, 1, 2], cmd.Indices);
        // lower-left corner of the screen, moved right by the modifier; screen y runs down
        Assert.Equal([new Vector3(10, 720, 0), new Vector3(60, 670, 0), new Vector3(110, 720, 0)], cmd.Vertices.Select(v => v.Position));
        // Three frames and one call: an unchanged graphic keeps its mesh.
        Assert.Equal(1, shift.Calls);

        // Material and colour change before the same frame, and together they cost one rebuild,
        // not two.
        tri.Material = new Material("Vantor/UI/Gray", "grey");
        tri.Color = Color.Red;
        t.Host.RunFrame();
        cmd = ((RecordingBackend)t.Host.Renderer).LastFrame!.Of<UIMeshCommand>().Single();
        Assert.Equal((2, "Vantor/UI/Gray", "grey", Color.Red.ToColor32()), (shift.Calls, cmd.Shader, cmd.MaterialName, cmd.Vertices[0].Color));
        Assert.Equal(1, materialNotices);
        // Switching the modifier off must also dirty the graphic, or the shifted mesh would stay
        // and x would still be 10.
        shift.Enabled = false;
        t.Host.RunFrame();
        Assert.Equal(0, ((RecordingBackend)t.Host.Renderer).LastFrame!.Of<UIMeshCommand>().Single().Vertices[0].Position.X);
    }
    [Fact]
    public void An_outline_draws_four_tinted_copies_behind_the_graphic()
    {
        using var t = new TestHost();
        var canvas = UITree.Canvas(t.World, "Canvas");
        var tri = UITree.Rect(canvas.SceneObject, "Tri", Vector2.Zero, Vector2.Zero, new(100, 50), Vector2.Zero).SceneObject.AddComponent<Triangle>();
        tri.Color = new Color(0, 1, 0, 0.5f);
        var outline = tri.SceneObject.AddComponent<Outline>();
        outline.EffectColor = new Color(1, 0, 0, 1);
        outline.EffectDistance = new Vector2(2, 3);

        t.Host.RunFrames(2);
        var cmd = ((RecordingBackend)t.Host.Renderer).LastFrame!.Of<UIMeshCommand>().Single();
        // Four copies and the graphic itself, three vertices and three indices each.
        Assert.Equal((15, 15), (cmd.VertexCount, cmd.Indices.Length));
        // the copies' alpha is the effect's times the vertex's; the graphic itself comes last, on top
        Assert.All(cmd.Vertices.Take(12), v => Assert.Equal(new Color32(255, 0, 0, 128), v.Color));
        Assert.Equal(new Color32(0, 255, 0, 128), cmd.Vertices[12].Color);
        // Vertex 12 is the first one of the graphic, and 0, 3, 6 and 9 are the same corner in the
        // copies. A distance of (2, 3) upwards shows as y - 3, since screen y runs down.
        var corner = cmd.Vertices[12].Position;
        Assert.Equal([corner + new Vector3(2, -3, 0), corner + new Vector3(2, 3, 0), corner + new Vector3(-2, -3, 0), corner + new Vector3(-2, 3, 0)],
            new[] { 0, 3, 6, 9 }.Select(i => cmd.Vertices[i].Position));

        // Changing the effect alone must rebuild the mesh; the alpha stays 128, from 1 times 0.5.
        outline.EffectColor = new Color(0, 0, 1, 1);
        t.Host.RunFrame();
        Assert.Equal(new Color32(0, 0, 255, 128), ((RecordingBackend)t.Host.Renderer).LastFrame!.Of<UIMeshCommand>().Single().Vertices[0].Color);
    }
}
