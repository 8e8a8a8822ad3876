/*
 * Checks how a CText control turns marked-up text into character records, lines and graphics, and
 * when a change leads to a rebuild. A RichTextScope supplies the host, panel, fake rasteriser and
 * image loader; Text makes a control, Show gives it a text and leaves it rebuilt, and the asserts
 * read the result. In totalTextCharInfoList are the records of the whole text, images included,
 * while mCharInfoList holds those drawn by one graphic, either the control or a child in
 * ChildTextList. Several tests also fill static UIManager libraries or switch the editor or
 * development mode, and the point at which they do so matters to the outcome.
 */
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.UI;
using Vantor.UI;
using Vantor.UI.UILuaBehaviour;
using static Vantor.Tests.uitext.RichTextScope;
using TextGraphic = Vantor.UI.TextGraphic;

namespace Vantor.Tests.uitext;

/// <summary>
/// Kept in the one xUnit collection so that these tests do not run beside others that use the
/// static UIManager tables and the shared USystemConfig instance.
/// </summary>
[Collection("Static")]
public class CTextTests
{
    /// <summary>
    /// Reads back what one graphic draws, in order, from the character code in each record. A
    /// replaced character therefore shows as the question mark, and characters drawn by a child are
    /// absent from the control's string.
    /// </summary>
    static string Chars(TextGraphic g) => new(g.mCharInfoList.Select(r => (char)r.ch.Index).ToArray());

    [Fact]
    public void A_new_control_has_the_documented_defaults()
    {
        using var s = new RichTextScope();
        var obj = new Vantor.Engine.Scene.SceneObject(s.Host.World, "t");
        var ct = obj.AddComponent<CText>();
        // The outline colour exists twice: the one in fontdata starts at default, while the
        // control's own OutLineColor starts black.
        Assert.Equal((14, 0, default(Color)), (ct.FontSize, ct.OutLineSize, ct.fontdata.outlineColor));
        Assert.Equal((Color.Black, Color.Black, Color.White), (ct.OutLineColor, ct.TopColor, ct.BottomColor));
        Assert.Equal(("Default", true), (ct.mColorName, ct.IsDirty));
        // the text graphic gets the shared empty font
        Assert.Same(UIManager.emtyFont, ((Text)ct).Font);
    }

    [Fact]
    public void Changes_rebuild_at_the_next_frame_update_and_an_empty_text_empties_at_once()
    {
        using var s = new RichTextScope();
        var ct = s.Text();
        ct.Value = "abc";
        Assert.True(ct.IsDirty);
        Assert.Empty(ct.mCharInfoList);
        s.Host.RunFrame();
        Assert.False(ct.IsDirty);
        Assert.Equal("abc", Chars(ct));

        // Setting the value it already has does not mark the control; a new colour does, even with
        // the text unchanged.
        ct.Value = "abc";
        Assert.False(ct.IsDirty);
        ct.Color = Color.Red;
        Assert.True(ct.IsDirty);
        ct.Refresh();

        // size, style and outline wait for the next change
        ct.FontSize = 30;
        ct.OutLineSize = 2;
        ct.FontStyle = FontStyle.Bold;
        // None of the three setters marks the control, so the records keep size 14 until a
        // different text forces a rebuild, which then picks up 30.
        Assert.False(ct.IsDirty);
        Assert.Equal(14, ct.totalTextCharInfoList[0].ch.Size);
        Show(ct, "abd");
        Assert.Equal(30, ct.totalTextCharInfoList[0].ch.Size);

        // The empty text is applied within the setter, without a frame: lines and the character
        // lists of every graphic are cleared and nothing is left to rebuild. A null value after it
        // does not mark the control either.
        ct.Value = "";
        Assert.False(ct.IsDirty);
        Assert.Equal(("", ""), (ct.Value, ct._OutputText));
        Assert.Empty(ct.lines);
        Assert.All(ct.ChildTextDic.Values, g => Assert.Empty(g.mCharInfoList));
        ct.Value = null!;
        Assert.False(ct.IsDirty);
    }

    [Fact]
    public void Each_character_is_looked_up_in_its_atlas_with_the_question_mark_for_missing_ones()
    {
        using var s = new RichTextScope();
        s.Fake.Missing.Add('x');
        var ct = Show(s.Text(), "axb");
        Assert.Equal("a?b", Chars(ct));
        // styled characters take their own size and outline, the control's style
        ct.FontStyle = FontStyle.Italic;
        Show(ct, "a<$size=20$>b<$/size$><$outlinesize=2$>c<$/outlinesize$>");
        // The request reads code, size, outline, bold, italic. A tag replaces only its own part: b
        // has size 20 without outline, c keeps the control's 14 with outline 2, and both are
        // italic.
        Assert.Contains(s.Fake.Requests, r => r == ('b', 20, 0, false, true));
        Assert.Contains(s.Fake.Requests, r => r == ('c', 14, 2, false, true));
    }

    [Fact]
    public void Every_texture_has_one_graphic_and_further_ones_are_drawn_by_text_children()
    {
        using var s = new RichTextScope();
        var icon = s.Image("ui/icon.png", 16, 12);
        var ct = Show(s.Text(), "<$img=ui/icon.png/$>ab<$size=20$>c<$/size$><$img=ui/icon.png/$>");
        // Each image stands in the output text as one space, so the five records are image, a, b,
        // c, image.
        Assert.Equal(" abc ", ct._OutputText);
        // the image comes first, so the control draws its texture; the glyphs of each size get a child
        Assert.Same(icon, ct.mTexture);
        Assert.True(ct.isSprite);
        Assert.Same(Graphic.DefaultMaterial, ct.Material);
        // The second image shares the first one's texture, so records 0 and 4 are both drawn by
        // the control, with no third child.
        Assert.Equal([0, 4], ct.mCharInfoList.Select(r => ct.totalTextCharInfoList.IndexOf(r)));
        Assert.Equal(2, ct.ChildTextList.Count);
        Assert.All(ct.ChildTextList, c => Assert.Equal((CText.kChildName, ct.SceneObject), (c.SceneObject.Name, c.SceneObject.Parent)));
        Assert.Equal(["ab", "c"], ct.ChildTextList.Select(Chars));
        // Three textures are in use: the icon and one atlas each for sizes 14 and 20. The
        // dictionary counts the control's own graphic too, the list only the two children.
        Assert.Equal(3, ct.ChildTextDic.Count);

        // an image takes its texture's size on the baseline, with the whole texture
        var img = ct.totalTextCharInfoList[0].ch;
        Assert.Equal((0, 16, 16, 12, 12), (img.Bearing, img.Advance, img.GlyphWidth, img.GlyphHeight, img.MaxY));
        // For images v = 0 is the bottom, whereas a glyph record has its larger v there.
        Assert.Equal((0f, 0f, 1f, 1f), (img.UVBottomLeft.X, img.UVBottomLeft.Y, img.UVTopRight.X, img.UVTopRight.Y));

        // a rebuild keeps the graphics and takes no further texture reference
        Show(ct, "<$img=ui/icon.png/$>a<$size=20$>b<$/size$>");
        Show(ct, "<$img=ui/icon.png/$>x");
        Assert.Equal(2, ct.ChildTextList.Count);
        // The last text has no size 20 part; its child stays, with an empty list, ready for reuse.
        Assert.Equal(["x", ""], ct.ChildTextList.Select(Chars));
        // The icon has been named four times over three texts, yet its count stays at 1 and the
        // panel lists it once.
        Assert.Equal(1, UIManager.mResMap["ui/icon.png"].index);
        Assert.Single(s.Panel.mResList);
    }

    [Fact]
    public void An_image_of_the_sprite_table_shows_its_rectangle_of_the_atlas()
    {
        using var s = new RichTextScope();
        s.Image("ui/atlas.png", 64, 32);
        UIManager.texturedic["ui/icons/star"] = new BorderData { _x = 16, _y = 8, _w = 8, _h = 4, path = "ui/atlas.png" };
        var ct = Show(s.Text(), "<$img=ui/icons/star/$>");
        var ch = ct.totalTextCharInfoList[0].ch;
        Assert.Equal((8, 8, 4, 4), (ch.Advance, ch.GlyphWidth, ch.GlyphHeight, ch.MaxY));
        // The rectangle is divided by the 64 × 32 atlas: u runs from 16 / 64 = 0.25 to 24 / 64 =
        // 0.375, and v from 8 / 32 = 0.25 to 12 / 32 = 0.375. The entry's _y is used as it stands,
        // with no flip.
        Assert.Equal((0.25f, 0.25f, 0.375f, 0.375f), (ch.UVBottomLeft.X, ch.UVBottomLeft.Y, ch.UVTopRight.X, ch.UVTopRight.Y));
    }

    /// <summary>
    /// These strings are also the switch labels below, so a new case must either match a label or
    /// satisfy the default branch.
    /// </summary>
    public static TheoryData<string> BadInputs => new() { "no font", "image not loading", "font size 0", "no panel" };

    [Theory]
    [MemberData(nameof(BadInputs))]
    public void Bad_input_draws_nothing_of_what_is_missing_and_never_throws(string what)
    {
        // Each case spoils one thing; the image is missing in all of them, so the last two share
        // the default branch.
        using var s = new RichTextScope(font: what != "no font");
        s.Loader.Missing.Add("ui/none.png");
        var ct = s.Text(orphan: what == "no panel", set: c => c.FontSize = what == "font size 0" ? 0 : 14);
        Show(ct, "a<$img=ui/none.png/$>b");
        // Runs the mesh step as well, so that an exception there would fail the test too.
        ct.Rebuild();
        switch (what)
        {
            case "no font":
            case "font size 0":
                Assert.Empty(ct.lines);
                Assert.Equal(0, ct.Mesh.VertexCount);
                // Only a missing font has to be silent; for size 0 the log is left unchecked.
                if (what == "no font")
                    Assert.Empty(s.Lines);
                break;
            default:
                // the image takes no room: b follows a directly
                var (a, b) = (ct.totalTextCharInfoList[0], ct.totalTextCharInfoList[2]);
                Assert.Equal(a.TextPos.X + a.ch.Advance, b.TextPos.X);
                // The failed image keeps its record at index 1, with no advance, but is left out
                // of the drawing list and gets no child.
                Assert.Equal(0, ct.totalTextCharInfoList[1].ch.Advance);
                Assert.Equal("ab", Chars(ct));
                Assert.Empty(ct.ChildTextList);
                break;
        }
    }

    [Fact]
    public void Colour_and_size_libraries_apply_when_the_control_is_made()
    {
        using var s = new RichTextScope();
        UIManager.mColorLibray["Default"] = Color.Green;
        UIManager.mFontSizeLibray["big"] = 28;
        var plain = s.Text();
        // as a layout reader does: the members after the control is made, then its set-up
        var lib = s.Text(set: c => (c.isUseColorLibray, c.isUseSizeLibray, c.mSizeName) = (true, true, "big"));
        // The library already has a Default colour, but this control never asked for libraries and
        // stays white.
        Assert.Equal(Color.White, plain.Color);
        Assert.Equal((Color.Green, 28), (lib.Color, lib.FontSize));
        // later set-ups (every text a widget sets) leave a script's colour alone
        lib.Color = Color.Red;
        // A repeated Init does not read the library again, so red survives. The copy below starts
        // from the library and is green although its source is red.
        lib.Init();
        Assert.Equal(Color.Red, lib.Color);
        // a copy takes the library at once
        var copy = lib.SceneObject.Clone().GetComponent<CText>()!;
        Assert.Equal(Color.Green, copy.Color);
    }

    [Fact]
    public void A_shadow_on_the_control_is_copied_to_each_new_child_and_children_follow_enable()
    {
        using var s = new RichTextScope();
        var ct = s.Text();
        // Added before the first Show, while there are no children, because the effect is copied
        // when a child is made.
        var shadow = ct.SceneObject.AddComponent<Shadow>();
        shadow.EffectColor = Color.Blue;
        shadow.EffectDistance = new(3, -2);
        Show(ct, "a<$size=20$>b<$/size$>");
        var copy = Assert.Single(ct.ChildTextList).SceneObject.GetComponent<Shadow>()!;
        Assert.Equal((Color.Blue, new System.Numerics.Vector2(3, -2)), (copy.EffectColor, copy.EffectDistance));
        ct.Enabled = false;
        Assert.False(ct.ChildTextList[0].Enabled);
        ct.Enabled = true;
        Assert.True(ct.ChildTextList[0].Enabled);
    }

    [Fact]
    public void A_child_follows_the_controls_rectangle_and_stays_clean_while_it_lies_over_it()
    {
        using var s = new RichTextScope();
        // stretched by its anchors: its size differs from its size delta
        var ct = s.Text(set: c =>
        {
            // With anchors at both corners the size is the parent's plus the delta: 1280 − 20 =
            // 1260 by 720 − 20 = 700.
            var rt = c.RectTransform;
            (rt.AnchorMin, rt.AnchorMax, rt.SizeDelta) = (System.Numerics.Vector2.Zero, System.Numerics.Vector2.One, new(-20, -20));
        });
        // a screen canvas of 1280 x 720 above
        s.Panel.SceneObject.AddComponent<Canvas>();
        Show(ct, "a<$size=20$>b<$/size$>");
        var child = Assert.Single(ct.ChildTextList);
        s.Host.RunFrame();
        // Counting starts after a frame has settled the child, so any mark in the next three
        // frames would be needless work.
        int marked = 0;
        child.RegisterDirtyVerticesCallback(() => marked++);
        for (int i = 0; i < 3; i++)
            s.Host.RunFrame();
        Assert.Equal(0, marked);
        Assert.Equal(new System.Numerics.Vector2(1260, 700), child.RectTransform.Size);
        // Moved off the control, the child is put back at zero by the next frame and marked
        // exactly once.
        child.Transform.LocalPosition = new(5, 0, 0);
        s.Host.RunFrame();
        Assert.Equal(System.Numerics.Vector3.Zero, child.Transform.LocalPosition);
        Assert.Equal(1, marked);

        // a new size marks the control, which rebuilds at the next frame update
        ct.RectTransform.SizeDelta = new(-40, -20);
        s.Host.RunFrame();
        // The first frame only notices the new size and marks the control; it takes a second one
        // to rebuild, with the child at 1280 − 40 = 1240.
        Assert.True(ct.IsDirty);
        s.Host.RunFrame();
        Assert.False(ct.IsDirty);
        Assert.Equal(new System.Numerics.Vector2(1240, 700), child.RectTransform.Size);
    }

    [Fact]
    public void In_the_editors_edit_mode_only_the_first_texture_is_drawn()
    {
        using var s = new RichTextScope(editor: true, editMode: true);
        var ct = Show(s.Text(), "a<$size=20$>b<$/size$>");
        // The first texture is the size 14 atlas, so b, which needs the size 20 atlas, is not
        // drawn at all.
        Assert.Equal("a", Chars(ct));
        Assert.Empty(ct.ChildTextList);
    }

    [Theory]
    [InlineData(true, true)]   // edit mode, development: libraries again, map and drawing list dropped, rebuilt
    [InlineData(false, true)]  // playing in the editor, development: no libraries, still dropped and rebuilt
    [InlineData(true, false)]  // edit mode, release: libraries only
    public void A_setting_changed_in_the_editor_applies_the_libraries_outside_play_and_in_development_rebuilds_from_nothing(bool editMode, bool develop)
    {
        using var s = new RichTextScope(editor: true, editMode: editMode);
        UIManager.mColorLibray["Default"] = Color.Green;
        UIManager.mColorLibray["sea"] = Color.Blue;
        var ct = Show(s.Text(set: c => c.isUseColorLibray = true), "ab");
        // The single dictionary entry is the control's own graphic, as all the text is in one
        // atlas.
        Assert.Equal((Color.Green, 1, "ab"), (ct.Color, ct.ChildTextDic.Count, Chars(ct)));

        // the font is loaded already: only the step reads the mode from here on
        USystemConfig.Instance.IsDevelopMode = develop;
        Assert.True(Vantor.Engine.Scene.EditorChanges.SetSavedValue(ct, nameof(CText.mColorName), "sea"));

        Assert.Equal(editMode ? Color.Blue : Color.Green, ct.Color);
        // The development step drops both the map and the drawing list, leaving 0 and an empty
        // string; in release the old ones stay until a rebuild.
        Assert.Equal((develop ? 0 : 1, develop ? "" : "ab"), (ct.ChildTextDic.Count, Chars(ct)));
        Assert.Equal(editMode || develop, ct.IsDirty); // a new colour or the development step marks it
        // Whichever case ran, one refresh must bring back a single graphic with the same text and
        // a clean control.
        ct.Refresh();
        Assert.Equal((1, "ab", false), (ct.ChildTextDic.Count, Chars(ct), ct.IsDirty));
    }

    [Fact]
    public void Outside_an_editor_host_a_setting_set_through_the_property_path_raises_no_step()
    {
        using var s = new RichTextScope();
        UIManager.mColorLibray["sea"] = Color.Blue;
        var ct = Show(s.Text(set: c => c.isUseColorLibray = true), "ab");
        USystemConfig.Instance.IsDevelopMode = true;

        Assert.True(Vantor.Engine.Scene.EditorChanges.SetSavedValue(ct, nameof(CText.mColorName), "sea"));

        // The library has no Default entry here, so the control began white. The name is stored,
        // but neither the sea colour nor the development rebuild follows, even with development
        // mode on.
        Assert.Equal((Color.White, 1, false), (ct.Color, ct.ChildTextDic.Count, ct.IsDirty));
        USystemConfig.Instance.IsDevelopMode = false;
    }
}
