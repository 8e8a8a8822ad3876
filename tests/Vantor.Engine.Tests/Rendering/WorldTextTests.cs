using System.Numerics;
using Vantor.Engine.Bundles;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Tests.Support;
using Vantor.Engine.UI;

namespace Vantor.Engine.Tests.Rendering;

/// <summary>
/// World text on the recording backend, whose shipped font has made-up metrics: every character advances 0.6 of
/// the size; a visible one is 0.5 wide and 0.7 high, 0.05 right of the pen and 0.2 below the line top.
/// </summary>
[Collection("Static")]
public sealed class WorldTextTests : IDisposable
{
    readonly TestHost mHost = new();
    readonly LogCapture mLog = new();

    public WorldTextTests() => mHost.Make("cam").AddComponent<Camera>().Transform.Position = new Vector3(0, 0, 10);

    public void Dispose()
    {
        mLog.Dispose();
        mHost.Dispose();
    }

    UIMeshCommand Draw()
    {
        mHost.Host.RunFrame();
        return Assert.Single(((RecordingBackend)mHost.Host.Renderer).LastFrame!.Of<UIMeshCommand>());
    }

    static (float minX, float maxX, float minY, float maxY) Box(UIMeshCommand q) =>
        (q.Vertices.Min(v => v.Position.X), q.Vertices.Max(v => v.Position.X), q.Vertices.Min(v => v.Position.Y), q.Vertices.Max(v => v.Position.Y));

    [Fact]
    public void Text_is_drawn_at_its_transform_in_world_units_anchored_and_tinted_by_its_material()
    {
        var root = TemplateText.Parse("""
            object Damage
              component Transform
                position = [1, 2, 3]
              component TextMesh
                text = "12"
                fontSize = 20
                characterSize = 0.5
                anchor = "LowerLeft"
                color = [1, 1, 1, 0.5]
            """, "damage.vobj")[0];
        var text = TemplateInstantiator.Instantiate(root, null, mHost.World).GetComponent<TextMesh>()!;
        text.Renderer!.Material!.Color = new Color(1, 0, 0, 1);

        var q = Draw();
        Assert.Equal((true, 12, "Vantor/UI/Default"), (q.World, q.VertexCount, q.Shader));
        Assert.Equal(new Color32(255, 0, 0, 128), q.Vertices[0].Color);
        Assert.All(q.Vertices, v => Assert.Equal(3f, v.Position.Z, 4));
        // one size unit is 0.5 x 0.1 world units: 20 gives a line 1 high; the two glyphs sit above and right of the origin
        var (minX, maxX, minY, maxY) = Box(q);
        Assert.Equal(1 + 0.05f, minX, 3);
        Assert.Equal(1 + 0.6f + 0.05f + 0.5f, maxX, 3);
        Assert.Equal(2 + 0.1f, minY, 3);
        Assert.Equal(2 + 0.8f, maxY, 3);

        // a change lays the text out again; centred on the origin it straddles it
        text.Anchor = TextAnchor.MiddleCenter;
        text.Transform.LocalPosition = Vector3.Zero;
        (minX, maxX, minY, maxY) = Box(Draw());
        Assert.Equal(0f, (minX + maxX) / 2, 3);
        Assert.True(minY < 0 && maxY > 0);

        // fading the material to nothing still draws, with alpha 0
        text.Renderer.Material.Color = new Color(1, 0, 0, -0.5f);
        Assert.Equal(0, Draw().Vertices[0].Color.A);
    }

    [Fact]
    public void Bold_text_covers_more_than_normal_text_of_the_same_size_and_an_empty_text_draws_nothing()
    {
        var o = mHost.Make("t");
        var text = o.AddComponent<TextMesh>();
        text.Text = "8";
        text.FontSize = 10;
        var normal = Draw();
        text.FontStyle = FontStyle.Bold;
        var bold = Draw();
        Assert.Equal(2 * normal.VertexCount, bold.VertexCount);
        var (nMin, nMax, _, _) = Box(normal);
        var (bMin, bMax, _, _) = Box(bold);
        Assert.Equal(nMin, bMin, 4);
        Assert.True(bMax - bMin > (nMax - nMin) * 1.1f, "bold glyphs are drawn wider and twice");

        text.Text = "";
        mHost.Host.RunFrame();
        Assert.Empty(((RecordingBackend)mHost.Host.Renderer).LastFrame!.Of<UIMeshCommand>());
        text.Text = null!;
        Assert.Equal("", text.Text);
    }
}
