using System.Numerics;
using Vantor.Engine.UI;
using Vantor.UI;
using static Vantor.Tests.uitext.RichTextScope;

namespace Vantor.Tests.uitext;

/// <summary>
/// Line breaking and alignment over the fake glyphs of size 14: every character advances 8 with bearing 1, a
/// glyph 7 wide and 10 high, 8 of it above the baseline.
/// </summary>
[Collection("Static")]
public class RichTextLayoutTests
{
    static string Lines(CText ct) => string.Join("|", ct.lines.Select(l => new string(l.mCharInfoList.Select(r => (char)r.ch.Index).ToArray())));

    [Theory]
    // wraps at the first character that does not fit, inside words
    [InlineData("abcdefgh", 40, 100, "", "abcde|fgh")]
    // whole words move; a token ending in a space counts as narrower by it; a long word splits
    [InlineData("ab cd,ef gh", 40, 100, " ,", "ab |cd,ef |gh")]
    [InlineData("abcdefgh", 40, 100, " ,", "abcde|fgh")]
    // each line break ends the line; one at the very end adds none
    [InlineData("a\r\nb", 40, 100, "", "a||b")]
    [InlineData("a\n", 40, 100, "", "a")]
    // a first glyph wider than the rectangle: an empty first line, then alone on the next
    [InlineData("ab", 5, 100, "", "|a|b")]
    // too low for the text: the lines from the first that does not fit on are cut off
    [InlineData("abcdefghijklm", 40, 25, "", "abcde")]
    public void Lines_break_by_width_line_breaks_punctuation_and_height(string text, float w, float h, string punctuation, string expected)
    {
        using var s = new RichTextScope();
        USystemConfig.Instance.IsLineFeed = punctuation.Length > 0;
        USystemConfig.Instance.Punctuation = punctuation;
        var ct = Show(s.Text(w, h), text);
        Assert.Equal(expected, Lines(ct));
        // only the placed lines are drawn
        Assert.Equal(expected.Replace("|", ""), new string(ct.mCharInfoList.Select(r => (char)r.ch.Index).ToArray()));
    }

    [Fact]
    public void The_punctuation_setting_is_read_once_per_control()
    {
        using var s = new RichTextScope();
        USystemConfig.Instance.IsLineFeed = true;
        USystemConfig.Instance.Punctuation = " ";
        var ct = Show(s.Text(40, 100), "ab cdef");
        Assert.Equal("ab |cdef", Lines(ct));
        USystemConfig.Instance.IsLineFeed = false;
        Show(ct, "ab cdeg");
        Assert.Equal("ab |cdeg", Lines(ct));
        Assert.Equal("ab cd|eg", Lines(Show(s.Text(40, 100), "ab cdeg")));
    }

    [Theory]
    // first line: its glyph height; later ones their ascent; an empty line adds only line space and gap
    [InlineData("a\r\nb", 0f, 38f)]
    [InlineData("a\r\nb", 5f, 48f)]
    [InlineData("ab", 3f, 10f)]
    public void The_fitted_height_sums_the_line_pitches(string text, float lineSpace, float height)
    {
        using var s = new RichTextScope();
        var ct = Show(s.Text(40, 1, set: c => (c.VerticalFit, c.lineSpace) = (true, lineSpace)), text);
        Assert.Equal(height, ct.RectTransform.Size.Y);
        // the line tops step by the upper line's ascent, the line space and the gap of 10
        for (int i = 1; i < ct.lines.Count; i++)
            Assert.Equal(ct.lines[i - 1].posY - ct.lines[i - 1].MaxMaxY - lineSpace - 10, ct.lines[i].posY);
    }

    [Fact]
    public void Fitting_the_width_breaks_only_at_line_breaks()
    {
        using var s = new RichTextScope();
        var ct = Show(s.Text(10, 100, set: c => c.HorizontalFit = true), "abcdefgh\nxy");
        Assert.Equal("abcdefgh|xy", Lines(ct));
        Assert.Equal(64f, ct.RectTransform.Size.X);
    }

    [Theory]
    // rectangle 100 x 50, pivot at the lower left; "ab" is 16 wide with bearing 1, its line 10 high
    [InlineData(TextAnchor.UpperLeft, 0f, 42f)]
    [InlineData(TextAnchor.UpperCenter, 41.5f, 42f)]
    [InlineData(TextAnchor.UpperRight, 83f, 42f)]
    [InlineData(TextAnchor.MiddleLeft, 0f, 22f)]
    [InlineData(TextAnchor.MiddleRight, 83f, 22f)]
    [InlineData(TextAnchor.LowerCenter, 41.5f, 2f)]
    // lower right ends exactly at the edge, without the bearing
    [InlineData(TextAnchor.LowerRight, 84f, 2f)]
    public void Lines_align_in_the_rectangle_by_the_anchor(TextAnchor anchor, float x, float y)
    {
        using var s = new RichTextScope();
        var ct = Show(s.Text(100, 50, set: c => c.Alignment = anchor), "ab");
        ct.UpdateLinesInfo();
        Assert.Equal(new Vector2(x, y), ct.mCharInfoList[0].TextPos);
        Assert.Equal(new Vector2(x + 8, y), ct.mCharInfoList[1].TextPos);
        // repeated builds give the same positions
        ct.UpdateLinesInfo();
        Assert.Equal(new Vector2(x, y), ct.mCharInfoList[0].TextPos);
    }

    [Fact]
    public void Text_taller_than_its_rectangle_stays_top_aligned_and_the_pivot_moves_the_origin()
    {
        using var s = new RichTextScope();
        var ct = Show(s.Text(100, 15, set: c => (c.Alignment, c.lineSpace) = (TextAnchor.MiddleCenter, 20)), "ab");
        ct.UpdateLinesInfo();
        Assert.Equal(7f, ct.mCharInfoList[0].TextPos.Y);
        var centred = Show(s.Text(100, 50, new Vector2(0.5f, 0.5f)), "ab");
        centred.UpdateLinesInfo();
        Assert.Equal(new Vector2(-50, 17), centred.mCharInfoList[0].TextPos);
    }

    [Theory]
    // each character takes its advance and the spacing: with 2 more a character, four fit in 40, not five
    [InlineData("abcdefgh", 0f, "", "abcde|fgh")]
    [InlineData("abcdefgh", 2f, "", "abcd|efgh")]
    [InlineData("abcdefgh", 6f, "", "abc|def|gh")]
    // a whole word moves when the spaced line has no room left for it
    [InlineData("ab cd ef", 0f, " ", "ab cd |ef")]
    [InlineData("ab cd ef", 2f, " ", "ab |cd |ef")]
    // the spaced line is full: a last word that would fit beside the unspaced one goes below
    [InlineData("abc d", 0f, " ", "abc d")]
    [InlineData("abc d", 2f, " ", "abc |d")]
    public void Letter_spacing_takes_part_in_breaking_and_in_the_pen_steps(string text, float spacing, string punctuation, string expected)
    {
        using var s = new RichTextScope();
        USystemConfig.Instance.IsLineFeed = punctuation.Length > 0;
        USystemConfig.Instance.Punctuation = punctuation;
        var ct = Show(s.Text(40, 100, set: c => c.textSpace = spacing), text);
        Assert.Equal(expected, Lines(ct));
        ct.UpdateLinesInfo();
        foreach (var l in ct.lines)
            for (int i = 1; i < l.mCharInfoList.Count; i++)
                Assert.Equal(8 + spacing, l.mCharInfoList[i].TextPos.X - l.mCharInfoList[i - 1].TextPos.X);
    }

    [Theory]
    // rectangle 40 wide, 100 high, pivot lower left: the top is y 100; a line's baseline is its ascent 8 below
    // its top and each top 8 + line space + 10 below the one above
    [InlineData(0f, new[] { 92f, 74f, 56f })]
    [InlineData(4f, new[] { 92f, 70f, 48f })]
    public void Wrapped_lines_start_at_the_left_edge_one_pitch_below_another(float lineSpace, float[] baselines)
    {
        using var s = new RichTextScope();
        var ct = Show(s.Text(40, 100, set: c => c.lineSpace = lineSpace), "abcdefghijklm");
        Assert.Equal("abcde|fghij|klm", Lines(ct));
        ct.UpdateLinesInfo();
        Assert.Equal(baselines, ct.lines.Select(l => l.mCharInfoList[0].TextPos.Y));
        Assert.All(ct.lines, l => Assert.Equal(0f, l.mCharInfoList[0].TextPos.X));
        Assert.All(ct.lines, l => Assert.Single(l.mCharInfoList.Select(r => r.TextPos.Y).Distinct()));
    }

    [Fact]
    public void A_taller_word_later_on_a_line_lowers_the_whole_line_so_no_glyph_reaches_into_the_line_above()
    {
        using var s = new RichTextScope();
        USystemConfig.Instance.IsLineFeed = true;
        USystemConfig.Instance.Punctuation = " ";
        var ct = Show(s.Text(200, 200), "ab <$size=28$>cd<$/size$> ef\ngh <$size=28$>ij<$/size$>\nkl");
        Assert.Equal("ab cd ef|gh ij|kl", Lines(ct));
        ct.UpdateLinesInfo();
        float top = ct.RectTransform.Rect.Y + ct.RectTransform.Rect.Height;
        float below = float.PositiveInfinity;
        foreach (var l in ct.lines)
        {
            Assert.Equal(l.mCharInfoList.Max(r => r.ch.MaxY), l.MaxMaxY);
            float baseline = Assert.Single(l.mCharInfoList.Select(r => r.TextPos.Y).Distinct());
            // every glyph's top within the line's own top, which lies below the line above
            Assert.True(l.mCharInfoList.Max(r => baseline + r.ch.MaxY) <= top + l.posY, $"a glyph above the top of line {ct.lines.IndexOf(l)}");
            Assert.True(top + l.posY < below, $"line {ct.lines.IndexOf(l)} reaches above the baseline of the line before");
            below = baseline;
        }
    }
}
