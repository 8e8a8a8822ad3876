/*
 * Checks what a rich text control draws and how its links answer clicks. Show gives the control
 * its text, Rebuild turns the placed characters into quads in Mesh and records a box for each link
 * character in mHreInfoList, and a click is matched against those boxes to raise OnHrefClick with
 * the link's id. Images are drawn by child graphics with meshes of their own, whose link boxes
 * join the parent control's list. The last tests go through the widget, which holds a single link
 * callback.
 */
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;
using Vantor.UI;
using Vantor.UI.UILuaBehaviour;
using static Vantor.Tests.uitext.RichTextScope;

namespace Vantor.Tests.uitext;

/// <summary>
/// Quads, colours, underlines, link boxes and clicks over the fake glyphs of size 14 (advance 8, bearing 1, glyph
/// 7 x 10, ascent 8) in a 100 x 50 rectangle with its pivot at the lower left: the first pen is (0, 42).
/// </summary>
[Collection("Static")]
public class RichTextMeshTests
{
    static Vector2 Pos(UIMesh m, int i) => new(m.GetVertex(i).Position.X, m.GetVertex(i).Position.Y);

    /// <summary>
    /// The control is rebuilt before its children, so its own link boxes come first in the list.
    /// The children need their rebuild too, or the quads and boxes of images would be missing.
    /// </summary>
    static CText Built(RichTextScope s, string text, Action<CText>? set = null)
    {
        var ct = Show(s.Text(100, 50, set: set), text);
        ct.Rebuild();
        foreach (var child in ct.ChildTextList)
            child.Rebuild();
        return ct;
    }

    /// <summary>
    /// From the pen (0, 42) the quad spans x from 0 + 1 = 1 to 1 + 7 = 8 and y from 42 - 2 = 40 to
    /// 42 + 8 = 50. Corners go counter-clockwise from the lower left, and the two triangles share
    /// the diagonal from corner 0 to corner 2.
    /// </summary>
    [Fact]
    public void Each_character_is_one_quad_of_its_glyph_on_the_baseline()
    {
        using var s = new RichTextScope();
        var ct = Built(s, "a");
        var m = ct.Mesh;
        var ch = ct.mCharInfoList[0].ch;
        // left = pen + bearing, bottom = pen y - (height - ascent), top = pen y + ascent
        Assert.Equal([new(1, 40), new(8, 40), new(8, 50), new(1, 50)], Enumerable.Range(0, 4).Select(i => Pos(m, i)));
        Assert.Equal([ch.UVBottomLeft, ch.UVBottomRight, ch.UVTopRight, ch.UVTopLeft], Enumerable.Range(0, 4).Select(i => m.GetVertex(i).UV));
        Assert.Equal([0, 1, 2, 2, 3, 0], m.Indices.ToArray());
        Assert.Empty(ct.mHreInfoList);
    }

    /// <summary>
    /// The control's alpha multiplies that of a gradient or colour tag: 0.5 * 0.5 * 255 rounds to
    /// 64. The gradient replaces the control's red, but text inside a colour or size tag does not
    /// take it. Images stay opaque white.
    /// </summary>
    public static TheoryData<string, bool, string, string> Colours => new()
    {
        // text, gradient, bottom colour, top colour (RGBA bytes); the control is (255, 0, 0) at alpha 0.5
        { "a", false, "255,0,0,128", "255,0,0,128" },
        { "a", true, "255,255,255,64", "0,0,255,128" },
        { "<$color=#00FF0080$>a<$/color$>", true, "0,255,0,64", "0,255,0,64" },
        { "<$size=20$>a<$/size$>", true, "255,0,0,128", "255,0,0,128" },
        { "<$img=ui/icon.png/$>", false, "255,255,255,255", "255,255,255,255" },
    };

    [Theory]
    [MemberData(nameof(Colours))]
    public void Vertex_colours_follow_image_gradient_tag_and_control_colour(string text, bool gradient, string bottom, string top)
    {
        using var s = new RichTextScope();
        s.Image("ui/icon.png", 4, 4);
        var ct = Built(s, text, c =>
        {
            c.Color = new Color(1, 0, 0, 0.5f);
            c.IsUseGradualColor = gradient;
            c.TopColor = new Color(0, 0, 1, 1);
            c.BottomColor = new Color(1, 1, 1, 0.5f);
        });
        // An image leaves the control's own mesh empty, and its quad is then in the first child's
        // mesh.
        var m = ct.Mesh.VertexCount > 0 ? ct.Mesh : ct.ChildTextList[0].Mesh;
        static string Rgba(Color32 c) => c.R + "," + c.G + "," + c.B + "," + c.A;
        Assert.Equal((bottom, bottom, top, top), (Rgba(m.GetVertex(0).Color), Rgba(m.GetVertex(1).Color), Rgba(m.GetVertex(2).Color), Rgba(m.GetVertex(3).Color)));
    }

    /// <summary>
    /// With 2 of spacing a character steps 10, so b's glyph starts at 10 + 1 = 11. An underline
    /// covers the whole step, 0 to 10, so neighbouring ones join without a gap; it lies from 38 to
    /// 40, right under the glyph. The click box is the glyph alone, without underline or spacing.
    /// </summary>
    [Fact]
    public void A_link_underlines_each_character_and_records_its_glyph_box()
    {
        using var s = new RichTextScope();
        var ct = Built(s, "<$link=7$>ab<$/link$>c", c => c.textSpace = 2);
        var m = ct.Mesh;
        // a, its underline, b, its underline, c
        Assert.Equal(20, m.VertexCount);
        Assert.Equal([new(0, 38), new(10, 38), new(10, 40), new(0, 40)], Enumerable.Range(4, 4).Select(i => Pos(m, i)));
        const float u = CText.kUnderlineUV;
        Assert.Equal([new(u, u), new(1, u), new(1, 1), new(u, 1)], Enumerable.Range(4, 4).Select(i => m.GetVertex(i).UV));
        Assert.Equal([(7, new RectF(1, 40, 7, 10)), (7, new RectF(11, 40, 7, 10))], ct.mHreInfoList.Select(h => (h.tag, h.boxes)));
    }

    /// <summary>
    /// The boxes are x 1 to 8 for a and 9 to 16 for b, both y 40 to 50. So 8 is already past a and
    /// not yet in b, and 39.9 is on the underline, which does not count. A null id means that no
    /// call is expected.
    /// </summary>
    [Theory]
    // left and bottom edges inclusive, right and top exclusive; the gap between two glyphs calls nothing
    [InlineData(1f, 40f, 7)]
    [InlineData(7.9f, 49.9f, 7)]
    [InlineData(8f, 45f, null)]
    [InlineData(9f, 45f, 8)]
    [InlineData(5f, 50f, null)]
    [InlineData(5f, 39.9f, null)]
    public void A_click_raises_the_id_of_the_box_it_lands_in(float x, float y, int? id)
    {
        using var s = new RichTextScope();
        var ct = Built(s, "<$link=7$>a<$/link$><$link=8$>b<$/link$>");
        s.Panel.SceneObject.AddComponent<Canvas>();
        var got = new List<int>();
        ct.OnHrefClick.AddListener(got.Add);
        s.ClickAt(ct, new Vector2(x, y));
        Assert.Equal(id is int i ? [i] : [], got);
    }

    /// <summary>
    /// The parent's list holds the child's box as well, so HitLink on the control finds link 2
    /// although another graphic draws it.
    /// </summary>
    [Fact]
    public void A_link_drawn_by_a_child_graphic_is_clickable_after_the_controls_own_boxes()
    {
        using var s = new RichTextScope();
        s.Image("ui/icon.png", 6, 6);
        var ct = Built(s, "<$link=1$>a<$/link$><$link=2$><$img=ui/icon.png/$><$/link$>");
        Assert.Equal([1, 2], ct.mHreInfoList.Select(h => h.tag));
        // a child rebuilt on its own does not repeat its boxes
        ct.ChildTextList[0].Rebuild();
        Assert.Equal([1, 2], ct.mHreInfoList.Select(h => h.tag));
        Assert.Equal(2, ct.HitLink(new Vector2(9, 43)));
    }

    [Fact]
    public void The_widget_calls_its_one_link_callback_until_it_closes()
    {
        using var s = new RichTextScope();
        var ct = Built(s, "<$link=7$>go<$/link$>");
        s.Panel.SceneObject.AddComponent<Canvas>();
        var widget = ct.SceneObject.AddComponent<ULuaRichText>();
        var port = new ULuaRichTextPort { behbase = widget };
        var first = new List<int>();
        var second = new List<int>();
        port.AddHrefClick(first.Add);
        // A second AddHrefClick replaces the first callback instead of joining it, so one click
        // gives the counts 0 and 1.
        port.AddHrefClick(second.Add);
        s.ClickAt(ct, new Vector2(2, 45));
        Assert.Equal((0, 1), (first.Count, second.Count));
        Assert.Equal(7, second[0]);
        // Neither removal call drops the callback: the next click still reaches it and raises the
        // count to 2.
        port.RemoveAllHrefClick();
        port.RemoveHrefClick(0);
        s.ClickAt(ct, new Vector2(2, 45));
        Assert.Equal(2, second.Count);

        // Closing the widget is what ends the calls; the control and its link box are still there
        // for the click.
        widget.OnClose();
        s.ClickAt(ct, new Vector2(2, 45));
        Assert.Equal(2, second.Count);
        Assert.Equal(UIType.InlineText, port.GetUIType());
        port.IsClose = true;
        port.AddHrefClick(first.Add);
        Assert.Contains(s.Lines, l => l.Msg.Contains("ULuaRichTextPort_AddHrefClick_对象被销毁仍调用接口"));
    }

    /// <summary>
    /// With no CText on the object, ctext stays null and the callback is merely stored in onHref,
    /// so nothing can raise it; a call would fail the test.
    /// </summary>
    [Fact]
    public void A_rich_text_widget_without_a_rich_text_graphic_accepts_the_callback_and_never_calls_it()
    {
        using var s = new RichTextScope();
        var obj = new SceneObject(s.Host.World, "plain");
        var widget = obj.AddComponent<ULuaRichText>();
        widget.AddHrefClick(_ => Assert.Fail("called"));
        Assert.NotNull(widget.onHref);
        Assert.Null(widget.ctext);
    }
}
