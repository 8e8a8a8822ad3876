using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;
using Vantor.Engine.UI.Extensions;
using Vantor.Tests.Support;

namespace Vantor.Tests.uitext;

/// <summary>Keeps only the first glyphs of the stream, as a text cut short by its rectangle arrives.</summary>
public sealed class KeepGlyphs : MeshModifier
{
    public int Glyphs;

    public override void ModifyMesh(UIMesh mesh)
    {
        var all = new List<UIVertex>();
        mesh.GetTriangleStream(all);
        mesh.Clear();
        mesh.AddTriangleStream(all.Take(6 * Glyphs).ToList());
    }
}

/// <summary>
/// The text mesh effect over the recording backend's made-up font: a character advances 0.6 of the size, a
/// visible one is 0.5 wide and 0.7 high, 0.05 right of the pen and 0.2 below the line top. Texts sit in a
/// rectangle centred on its pivot (300 x 100: local x from -150, top at y 50).
/// </summary>
public sealed class UTextTests : IDisposable
{
    readonly FrameworkHost mHost = new();

    public void Dispose() => mHost.Dispose();

    (Text Text, UText Effect) Make(string value, float size = 10, float w = 300, float h = 100, TextAnchor align = TextAnchor.UpperLeft, bool cut = false)
    {
        var canvas = mHost.Make("Canvas");
        canvas.AddComponent<Canvas>();
        var obj = mHost.Make("Label");
        obj.SetParent(canvas, false);
        var rt = RectTransform.Of(obj);
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(w, h);
        var text = obj.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Alignment = align;
        if (cut)
            obj.AddComponent<KeepGlyphs>().Glyphs = 2;
        var effect = obj.AddComponent<UText>();
        return (text, effect);
    }

    static UIVertex[] Build(Text text)
    {
        text.Rebuild();
        return text.Mesh.Vertices.ToArray();
    }

    /// <summary>The mesh with the effect switched off, then on.</summary>
    static (UIVertex[] Off, UIVertex[] On) Both(Text text, UText effect)
    {
        effect.Enabled = false;
        var off = Build(text);
        effect.Enabled = true;
        return (off, Build(text));
    }

    public static TheoryData<string, TextAnchor, bool, float[]> SpacingCases => new()
    {
        // spacing 50 at size 10: 5 units per place in the line, less the alignment's share of the line
        { "ABC", TextAnchor.UpperLeft, false, [0, 5, 10] },
        { "ABC", TextAnchor.MiddleCenter, false, [-5, 0, 5] },
        { "ABC", TextAnchor.LowerRight, false, [-10, -5, 0] },
        // a line break keeps its glyph and starts the count again
        { "AB\nCD", TextAnchor.UpperLeft, false, [0, 5, 0, 0, 5] },
        // supported tags take no place and count for no length; other tags are characters
        { "<b>A</b>B", TextAnchor.UpperLeft, true, [0, 0, 0, 0, 0, 0, 0, 0, 5] },
        { "<b>A</b>B", TextAnchor.UpperCenter, true, [0, 0, 0, -2.5f, 0, 0, 0, 0, 2.5f] },
        { "<u>AB", TextAnchor.UpperLeft, true, [0, 5, 10, 15, 20] },
        { "<b>A</b>B", TextAnchor.UpperLeft, false, [0, 5, 10, 15, 20, 25, 30, 35, 40] },
    };

    [Theory]
    [MemberData(nameof(SpacingCases))]
    public void Letter_spacing_moves_each_glyph_by_its_place_in_its_line(string value, TextAnchor align, bool rich, float[] moved)
    {
        var (text, effect) = Make(value, align: align);
        text.SupportRichText = rich;
        effect.IsLetterSpacing = true;
        effect.m_spacing = 50;
        var (off, on) = Both(text, effect);
        Assert.Equal(off.Length, on.Length);
        for (int g = 0; g < moved.Length; g++)
            for (int k = 0; k < 6; k++)
            {
                Assert.Equal(off[6 * g + k].Position.Y, on[6 * g + k].Position.Y);
                Assert.Equal(moved[g], on[6 * g + k].Position.X - off[6 * g + k].Position.X, 3);
            }
    }

    [Fact]
    public void Letter_spacing_follows_the_generator_lines_and_stops_where_the_text_was_cut_short()
    {
        // the generator breaks "aaa bbb" before the second word in a 40-wide rectangle: b counts from 0 again
        var (text, effect) = Make("aaa bbb", w: 40);
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        effect.IsLetterSpacing = true;
        effect.m_spacing = 50;
        var (off, on) = Both(text, effect);
        Assert.Equal([0f, 5, 10, 15, 0, 5, 10], Enumerable.Range(0, 7).Select(g => on[6 * g].Position.X - off[6 * g].Position.X));

        var (cut, cutEffect) = Make("ABC", cut: true);
        cutEffect.IsLetterSpacing = true;
        cutEffect.m_spacing = 50;
        var (cutOff, cutOn) = Both(cut, cutEffect);
        Assert.Equal(12, cutOn.Length);
        Assert.Equal(5, cutOn[6].Position.X - cutOff[6].Position.X, 3);
    }

    [Fact]
    public void Wrapping_spacing_flows_from_the_left_edge_and_drops_a_line_when_a_glyph_passes_the_right_edge()
    {
        var (text, effect) = Make("ABCDE\nF", w: 40);
        effect.IsLetterSpacing = true;
        effect.horizontal = UText.Horizontal.Wrap;
        effect.m_spacing = 50;
        var v = Build(text);
        // A at the left edge; B to D 6 + 5 further each; E would end at 29 > 20 and starts a line 10 lower;
        // F, the next text line, moves down by the one wrap before it
        (float X, float Y)[] tops = [(-20, 48), (-9, 48), (2, 48), (13, 48), (-20, 38), (-20, 28)];
        int[] glyphs = [0, 1, 2, 3, 4, 6];
        for (int i = 0; i < glyphs.Length; i++)
        {
            var tl = v[6 * glyphs[i]].Position;
            Assert.Equal(tops[i].X, tl.X, 3);
            Assert.Equal(tops[i].Y, tl.Y, 3);
            // each glyph keeps its shape
            Assert.Equal(5, v[6 * glyphs[i] + 2].Position.X - tl.X, 3);
            Assert.Equal(-7, v[6 * glyphs[i] + 2].Position.Y - tl.Y, 3);
        }
    }

    public static TheoryData<UText.FitMode, UText.FitMode, Vector2, Vector2> FitCases => new()
    {
        // size 12 "AB": glyphs from -149.4 to -136.2 and 47.6 to 39.2; 12 / 5 and 12 / 10 in integers are 2 and 1
        { UText.FitMode.PreferredSize, UText.FitMode.Unconstrained, new(15.2f, 100), new(-6, 47.6f) },
        { UText.FitMode.Unconstrained, UText.FitMode.PreferredSize, new(300, 10.4f), new(-149.4f, 3.3f) },
        { UText.FitMode.MinSize, UText.FitMode.MinSize, new(0, 0), new(-149.4f, 47.6f) },
        { UText.FitMode.Unconstrained, UText.FitMode.Unconstrained, new(300, 100), new(-149.4f, 47.6f) },
    };

    [Theory]
    [MemberData(nameof(FitCases))]
    public void Fits_resize_the_rectangle_to_the_text(UText.FitMode horizontal, UText.FitMode vertical, Vector2 size, Vector2 firstTopLeft)
    {
        var (text, effect) = Make("AB", size: 12);
        effect.horizontalFit = horizontal;
        effect.verticalFit = vertical;
        var tl = Build(text)[0].Position;
        var got = text.RectTransform.SizeDelta;
        Assert.Equal(size.X, got.X, 3);
        Assert.Equal(size.Y, got.Y, 3);
        Assert.Equal(firstTopLeft.X, tl.X, 3);
        Assert.Equal(firstTopLeft.Y, tl.Y, 3);
        if (horizontal == UText.FitMode.MinSize)
            Assert.Equal((300f, 100f, 0f, 0f), (effect.weilingx, effect.weilingy, effect.textWidth, effect.textHight));
    }

    [Fact]
    public void The_gradient_blends_from_the_bottom_colour_to_the_top_colour_replacing_the_text_colour()
    {
        var (text, effect) = Make("A");
        text.Color = Color.Green;
        effect.IsGradient = true;
        effect.topColor = Color.Red;
        effect.bottomColor = new Color(0, 0, 1, 0);
        var v = Build(text);
        Assert.Equal([new Color32(255, 0, 0, 255), new Color32(255, 0, 0, 255), new Color32(0, 0, 255, 0), new Color32(0, 0, 255, 0),
            new Color32(0, 0, 255, 0), new Color32(255, 0, 0, 255)], v.Select(x => x.Color));
    }

    public static TheoryData<bool, bool, bool, bool, int, bool> CopyCases => new()
    {
        // outline, four-way, eight-way, shadow -> glyph copies (source included) and eight-way after the rebuild
        { true, true, false, false, 10, false },
        { true, true, true, false, 10, false },
        { true, false, true, false, 18, true },
        { true, false, false, false, 2, false },
        { false, true, false, true, 2, false },
        { true, false, true, true, 18, true },
        { false, true, true, false, 1, true },
    };

    [Theory]
    [MemberData(nameof(CopyCases))]
    public void Outline_copies_come_four_or_eight_way_and_the_shadow_whenever_any_copy_runs(bool outline, bool four, bool eight, bool shadow, int copies, bool eightAfter)
    {
        var (text, effect) = Make("A");
        effect.IsOutLine = outline;
        effect.FourOutline = four;
        effect.EightOutline = eight;
        effect.IsShadow = shadow;
        Assert.Equal(6 * copies, Build(text).Length);
        Assert.Equal(eightAfter, effect.EightOutline);
    }

    [Fact]
    public void Copies_draw_behind_the_text_moved_by_their_rows_and_faded_by_the_vertex_alpha_in_integers()
    {
        var (text, effect) = Make("A");
        text.Color = new Color(1, 1, 1, 0.5f);    // 128
        effect.IsOutLine = true;
        effect.outlineDistance = new Vector2(2, 3);
        effect.Enabled = false;
        var plain = Build(text);
        effect.Enabled = true;
        var v = Build(text);
        Assert.Equal(60, v.Length);
        // last the text itself, before it the four outline rows, before those the shadow of all five
        Assert.Equal(plain, v[54..]);
        Vector2[] rows = [new(2, 3), new(2, -3), new(-2, 3), new(-2, -3)];
        var shadow = new Vector2(1, -1.732f);
        for (int r = 0; r < 4; r++)
        {
            var copy = v[30 + 6 * r];
            Assert.Equal(plain[0].Position + new Vector3(rows[r], 0), copy.Position);
            Assert.Equal(new Color32(0, 0, 0, 128 * 128 / 255), copy.Color);
            var behind = v[6 * r];
            Assert.Equal(copy.Position + new Vector3(shadow, 0), behind.Position);
            Assert.Equal(new Color32(0, 0, 0, 191 * 64 / 255), behind.Color);
        }
        Assert.Equal(new Color32(0, 0, 0, 191 * 128 / 255), v[24].Color);
    }

    [Fact]
    public void Defaults_and_distances_clamped_to_six_hundred()
    {
        var (text, effect) = Make("A");
        Assert.Equal((new Color(0, 0, 0, 0.5f), new Color(0, 0, 0, 0.75f), new Vector2(1, -1.732f)),
            (effect.outlineColor, effect.shadowColor, effect.shadowDistance));
        Assert.Equal((true, false, UText.Horizontal.Overflow, 1), (effect.FourOutline, effect.EightOutline, effect.horizontal, effect.CopyCount));
        Build(text);
        effect.outlineDistance = new Vector2(700, -800);
        effect.shadowDistance = new Vector2(-601, float.NaN);
        Assert.Equal((new Vector2(600, -600), new Vector2(-600, 0)), (effect.outlineDistance, effect.shadowDistance));
        Assert.True(text.IsVerticesDirty);
    }

    [Fact]
    public void An_empty_text_or_an_inactive_effect_leaves_the_mesh_alone()
    {
        var (text, effect) = Make("AB");
        effect.IsOutLine = effect.IsShadow = effect.IsGradient = effect.IsLetterSpacing = true;
        effect.m_spacing = 100;
        effect.horizontalFit = UText.FitMode.MinSize;
        effect.Enabled = false;
        var plain = Build(text);
        // called by hand while switched off, as a rebuild that still holds it would
        effect.ModifyMesh(text.Mesh);
        Assert.Equal(plain, text.Mesh.Vertices.ToArray());
        Assert.Equal(new Vector2(300, 100), text.RectTransform.SizeDelta);

        effect.Enabled = true;
        text.Value = "";
        Assert.Empty(Build(text));
        Assert.Equal(new Vector2(300, 100), text.RectTransform.SizeDelta);
    }

    [Theory]
    [InlineData(true, true, true)]    // editing outside play: changed, and the mesh rebuilds
    [InlineData(true, false, false)]  // playing in the editor: the mesh rebuilds, nothing counts as changed
    [InlineData(false, false, false)] // no editor: no step at all
    public void A_saved_value_changed_while_editing_marks_the_text_changed_outside_play_and_rebuilds_the_mesh(bool editor, bool editMode, bool changed)
    {
        using var h = new FrameworkHost(editor: editor, editMode: editMode);
        var canvas = h.Make("Canvas");
        canvas.AddComponent<Canvas>();
        var obj = h.Make("Label");
        obj.SetParent(canvas, false);
        RectTransform.Of(obj).SizeDelta = new Vector2(300, 100);
        var text = obj.AddComponent<Text>();
        text.Value = "abc";
        var effect = obj.AddComponent<UText>();
        text.Rebuild();
        Assert.False(effect.IsChanged || text.IsVerticesDirty);

        Assert.True(Vantor.Engine.Scene.EditorChanges.SetSavedValue(effect, nameof(UText.IsGradient), true));

        Assert.Equal((changed, editor), (effect.IsChanged, text.IsVerticesDirty));
        Assert.True(effect.IsGradient);
    }
}
