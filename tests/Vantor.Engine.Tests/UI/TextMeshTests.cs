using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.Tests.Support;
using Vantor.Engine.UI;

namespace Vantor.Engine.Tests.UI;

/// <summary>Replaces whatever it is given by one red quad, as a text effect rewrites the glyph stream.</summary>
public sealed class OneQuadModifier : MeshModifier
{
    public int Seen;

    public override void ModifyMesh(UIMesh mesh)
    {
        Seen = mesh.VertexCount;
        mesh.Clear();
        mesh.AddQuad(new Vector2(0, 0), new Vector2(10, 10), new Color32(255, 0, 0), Vector2.Zero, Vector2.One);
    }
}

/// <summary>
/// The plain text's glyph stream on the recording backend, whose font has made-up metrics: every character
/// advances 0.6 of the size; a visible one is 0.5 wide and 0.7 high, 0.05 right of the pen and 0.2 below the
/// line top. Texts sit in a 300 x 100 rectangle centred on a 1280x720 canvas (local x from -150, top at y 50).
/// </summary>
public class TextMeshTests
{
    static Text Make(TestHost t, string value, float size = 10, float w = 300, float h = 100)
    {
        var canvas = UITree.Canvas(t.World, "Canvas").SceneObject;
        var text = UITree.Rect(canvas, "Text", new(0.5f, 0.5f), Vector2.Zero, new(w, h)).SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        return text;
    }

    static UIVertex[] Quad(UIMesh mesh, int g) => Enumerable.Range(6 * g, 6).Select(mesh.GetVertex).ToArray();

    [Fact]
    public void Every_character_is_six_vertices_top_left_top_right_bottom_right_bottom_right_bottom_left_top_left()
    {
        using var t = new TestHost();
        var text = Make(t, "A B");
        text.Rebuild();
        var mesh = text.Mesh;
        Assert.Equal(18, mesh.VertexCount);
        Assert.Equal(Enumerable.Range(0, 18), mesh.Indices.ToArray());
        var a = Quad(mesh, 0);
        Assert.Equal(new Vector3(-149.5f, 48, 0), a[0].Position);
        Assert.Equal(new Vector3(-144.5f, 48, 0), a[1].Position);
        Assert.Equal(new Vector3(-144.5f, 41, 0), a[2].Position);
        Assert.Equal(a[2], a[3]);
        Assert.Equal(new Vector3(-149.5f, 41, 0), a[4].Position);
        Assert.Equal(a[0], a[5]);
        // texture coordinates from the lower left: the top of the glyph has the larger v
        Assert.True(a[0].UV.Y > a[4].UV.Y && a[1].UV.X > a[0].UV.X);
        // the space has nothing to show: a quad collapsed at the pen; B follows at 1.2 sizes
        Assert.All(Quad(mesh, 1), v => Assert.Equal(new Vector3(-144, 50, 0), v.Position));
        Assert.Equal(-150 + 12 + 0.5f, Quad(mesh, 2)[0].Position.X);
    }

    [Fact]
    public void Three_lines_report_their_first_characters_and_heights_and_wrapping_breaks_before_the_word()
    {
        using var t = new TestHost();
        var text = Make(t, "ab\ncd\nef");
        text.LineSpacing = 1.5f;
        Assert.Equal([new TextLineInfo(0, 15, 50), new TextLineInfo(3, 15, 35), new TextLineInfo(6, 15, 20)], text.Lines);

        text.Value = "aaa bbb ccc";
        text.RectTransform.SizeDelta = new(40, 100);    // 6 characters of 6 fit
        text.LineSpacing = 1;
        Assert.Equal([0], text.Lines.Select(l => l.StartCharIndex));
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        Assert.Equal([0, 4, 8], text.Lines.Select(l => l.StartCharIndex));
        // a word longer than a line breaks where it crosses the edge
        text.Value = "abcdefghijkl";
        Assert.Equal([0, 6], text.Lines.Select(l => l.StartCharIndex));
        // centred lines: the second line of 6 characters is 36 wide in 40
        text.Alignment = TextAnchor.UpperCenter;
        text.Rebuild();
        Assert.Equal(-20 + 2 + 0.5f, Quad(text.Mesh, 6)[0].Position.X);
        // preferred: the unwrapped width, the wrapped height
        Assert.Equal(new Vector2(72, 20), text.PreferredSize);
    }

    [Fact]
    public void Styles_and_rich_text_tags_widen_slant_resize_and_colour_their_runs_and_take_no_room()
    {
        using var t = new TestHost();
        var text = Make(t, "x<b>y</b><i>q</i><size=20>w</size><color=#ff000080>k</color><material=2>j</material>");
        text.Color = Color.White;
        text.Rebuild();
        var mesh = text.Mesh;
        Assert.Equal(text.Value.Length * 6, mesh.VertexCount);
        var plain = Quad(mesh, 0);
        var bold = Quad(mesh, text.Value.IndexOf('y'));
        var italic = Quad(mesh, text.Value.IndexOf('q'));
        var big = Quad(mesh, text.Value.IndexOf('w'));
        var red = Quad(mesh, text.Value.IndexOf('k'));
        Assert.Equal(5, plain[1].Position.X - plain[0].Position.X, 3);
        Assert.Equal(5 + 0.6f, bold[1].Position.X - bold[0].Position.X, 3);
        Assert.Equal(0.2f * 7, italic[0].Position.X - italic[4].Position.X, 3);
        Assert.Equal(14, big[0].Position.Y - big[4].Position.Y, 3);
        Assert.Equal(new Color32(255, 0, 0, 128), red[0].Color);
        // tags are collapsed quads at the pen: "b" follows "a" directly
        Assert.All(Quad(mesh, 1), v => Assert.Equal(v.Position, Quad(mesh, 1)[0].Position));
        Assert.Equal(plain[0].Position.X + 6, bold[0].Position.X, 3);
        // the line is as high as its largest character, and the small ones sit on its bottom
        Assert.Equal(20, text.Lines[0].Height);
        Assert.Equal((38f, 46f), (plain[0].Position.Y, big[0].Position.Y));

        // with rich text off, or for a malformed or unopened tag, the markup is shown
        text.Value = "</b><size=x>q<b";
        text.Rebuild();
        Assert.DoesNotContain(Enumerable.Range(0, text.Value.Length), g => Quad(text.Mesh, g)[0].Position == Quad(text.Mesh, g)[2].Position);
        text.Value = "<b>x</b>";
        text.SupportRichText = false;
        text.Rebuild();
        Assert.Equal(5, Quad(text.Mesh, 1)[1].Position.X - Quad(text.Mesh, 1)[0].Position.X, 3);
        text.FontStyle = FontStyle.BoldAndItalic;
        text.Rebuild();
        var both = Quad(text.Mesh, 3);
        Assert.Equal(5.6f, both[2].Position.X - both[4].Position.X, 3);
        Assert.True(both[0].Position.X > both[4].Position.X);
    }

    [Fact]
    public void A_mesh_modifier_replaces_the_stream_and_text_draws_from_the_atlas_also_on_a_world_canvas()
    {
        using var t = new TestHost();
        var text = Make(t, "hello");
        var mod = text.SceneObject.AddComponent<OneQuadModifier>();
        t.Host.RunFrame();
        var drawn = Assert.Single(((RecordingBackend)t.Host.Renderer).LastFrame!.Of<UIMeshCommand>());
        Assert.Equal(30, mod.Seen);
        Assert.Equal((4, new Color32(255, 0, 0)), (drawn.VertexCount, drawn.Vertices[0].Color));
        Assert.Equal(text.ResolvedFont!.Atlas!.InstanceId, drawn.TextureId);
        Assert.DoesNotContain(((RecordingBackend)t.Host.Renderer).LastFrame!.Commands, c => c is TextCommand);

        mod.Enabled = false;
        text.Canvas!.RenderMode = CanvasRenderMode.WorldSpace;
        var cam = new SceneObject(t.World, "Camera").AddComponent<Camera>();
        cam.Transform.LocalPosition = new Vector3(0, 0, -500);
        t.Host.RunFrame();
        var world = Assert.Single(((RecordingBackend)t.Host.Renderer).LastFrame!.Of<UIMeshCommand>());
        Assert.True(world.World);
        Assert.Equal(30, world.VertexCount);
    }
}
