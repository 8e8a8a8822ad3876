using System.Text.RegularExpressions;
using Vantor.Engine.Core;
using Vantor.Engine.UI;
using Vantor.Tests.Support;
using Vantor.UI;
using Vantor.UI.UILuaBehaviour;

namespace Vantor.Tests.uitext;

[Collection("Static")]
public class MarkupTests
{
    /// <summary>
    /// Each displayed record as a short word: "C" rich colour (RRGGBBAA), "S" size, "O" outline size, "K" outline
    /// colour, "B" bold, "L" link id, "I" image path; "-" for a character without markup. An empty expectation
    /// is a text shown as written, every character without markup.
    /// </summary>
    static string Describe(CText text, int count) => string.Join(" ", text.totalTextCharInfoList.Take(count).Select(r =>
    {
        var parts = new List<string>();
        if (r.IsRichColor)
            parts.Add("C" + Hex(r.charColor));
        if (r.charSize != 0)
            parts.Add("S" + r.charSize);
        if (r.outlineSize != 0)
            parts.Add("O" + r.outlineSize);
        if (r.outlineColor != default)
            parts.Add("K" + Hex(r.outlineColor));
        if (r.IsBold)
            parts.Add("B");
        if (r.IsLink)
            parts.Add("L" + r.tag);
        if (r.IsSprite)
            parts.Add("I" + r.SpritePath);
        Assert.Equal(parts.Exists(p => p[0] != 'I'), r.IsUesful);
        return parts.Count == 0 ? "-" : string.Join(",", parts);
    }));

    static string Hex(Color c)
    {
        var b = c.ToColor32();
        return $"{b.R:X2}{b.G:X2}{b.B:X2}{b.A:X2}";
    }

    static string Repeat(string word, int n) => string.Join(" ", Enumerable.Repeat(word, n));

    static CText NewText(FrameworkHost host) => host.Make("rich").AddComponent<CText>();

    public static TheoryData<string, string, string> Cases => new()
    {
        { "<$color=#FF0000$>Hi<$/color$> all", "Hi all", "CFF0000FF CFF0000FF - - - -" },
        { "<$color=#FF000080$>x<$/color$>", "x", "CFF000080" },
        { "<$color=#ff00$>x<$/color$>", "x", "CFFFFFFFF" },
        { "<$color=#GG0000$>x<$/color$>", "x", "CFFFFFFFF" },
        { "<$color=gold$>g<$/color$>", "g", "CFFD70080" },
        { "<$color=#123456$>n<$/color$>", "n", "C0000FFFF" },
        { "<$size=big$>x<$/size$>", "<$size=big$>x<$/size$>", "" },
        { "<$size= 20 $>x<$/size$><$size=+5$>y<$/size$><$size=-3$>z<$/size$>", "xyz", "S20 S5 S-3" },
        { "<$size=99999999999$>x<$/size$>", "<$size=99999999999$>x<$/size$>", "" },
        { "<$link=7$>go<$/link$>", "go", "L7 L7" },
        { "<$link=x$>go<$/link$>", "<$link=x$>go<$/link$>", "" },
        { "<$color=#FF0000$><$b$>x<$/b$><$/color$>", "x", "CFF0000FF,B" },
        { "<$b$><$color=#FF0000$>x<$/color$><$/b$>", "x", "CFF0000FF,B" },
        { "<$b$>x<$/b$><$color=#FF0000$>y<$/color$>", "xy", "B CFF0000FF" },
        { "<$outlinesize=2$><$outlinecolor=#00FF00$>o<$/outlinecolor$><$/outlinesize$>", "o", "O2,K00FF00FF" },
        { "<$color=#FF0000$>a<$color=#0000FF$>b<$/color$>c<$/color$>", "a<$color=#0000FF$>bc<$/color$>",
            Repeat("CFF0000FF", 19) + " " + Repeat("-", 11) },
        { "<$color=#FF0000$><$/color$>", "<$color=#FF0000$><$/color$>", "" },
        { "<$COLOR=#FF0000$>x<$/COLOR$>", "<$COLOR=#FF0000$>x<$/COLOR$>", "" },
        { "<$foo=1$>x<$/foo$> <$i$>y<$/i$> <$color=#FF0000$>open", "<$foo=1$>x<$/foo$> <$i$>y<$/i$> <$color=#FF0000$>open", "" },
        { "<$img=ui/icon/$>x", " x", "Iui/icon -" },
        { "<$pic=ui/icon/$>", "<$pic=ui/icon/$>", "" },
        { "AB<$color=#FF0000$>C<$/color$><$img=i/$>D<$size=30$>E<$/size$>", "ABC DE", "- - CFF0000FF Ii - S30" },
        { "<$img=i/$><$color=#FF0000$>r<$/color$><$b$>b<$/b$>", " rb", "Ii CFF0000FF B" },
        { "<$size=big$><$b$>x<$/b$><$/size$>", "<$size=big$>x<$/size$>", Repeat("-", 12) + " B " + Repeat("-", 9) },
        { "<$foo=1$><$img=a/$><$/foo$>", "<$foo=1$> <$/foo$>", Repeat("-", 9) + " Ia " + Repeat("-", 8) },
        { "<$color=#FF0000$>a\nb<$/color$>", "a\nb", "CFF0000FF CFF0000FF CFF0000FF" },
        { "<$link=3$><$color=#0000FF$>u<$img=p/$><$/color$><$/link$>!", "u !", "C0000FFFF,L3 C0000FFFF,L3,Ip -" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Markup_is_removed_and_its_effect_lands_on_the_displayed_characters(string raw, string displayed, string marks)
    {
        using var host = new FrameworkHost();
        using var log = new LogCapture();
        UIManager.Reset();
        UIManager.mColorLibray["gold"] = Color.FromBytes(255, 215, 0, 128);
        // a library name wins over the "#" form of the same text
        UIManager.mColorLibray["#123456"] = Color.Blue;
        try
        {
            var text = NewText(host);
            Assert.Equal(displayed, text.ParseMarkup(raw));
            Assert.Equal(marks.Length > 0 ? marks : Repeat("-", displayed.Length), Describe(text, displayed.Length));
            Assert.Equal(raw.Contains("<$link=", StringComparison.Ordinal), text.GetComponent<TextLink>() is { } link && link.text == text);
            Assert.Empty(log.Lines);
        }
        finally
        {
            UIManager.Reset();
        }
    }

    [Fact]
    public void A_rebuild_clears_the_marks_but_keeps_glyphs_positions_and_colours_and_the_records_never_shrink()
    {
        using var host = new FrameworkHost();
        var text = NewText(host);
        text.ParseMarkup("<$link=4$><$size=9$><$outlinesize=2$><$outlinecolor=#00FF00$><$b$>a<$/b$><$/outlinecolor$><$/outlinesize$><$/size$><$/link$><$img=p/$>");
        var first = text.totalTextCharInfoList[0];
        first.ch = new CharacterInfo { Index = 'a', Advance = 7 };
        first.TextPos = new(3, 4);
        first.IsUseGradual = true;
        int count = text.totalTextCharInfoList.Count;

        Assert.Equal("b", text.ParseMarkup("b"));
        Assert.Equal(count, text.totalTextCharInfoList.Count);
        Assert.Same(first, text.totalTextCharInfoList[0]);
        Assert.Equal(('a', 7, new System.Numerics.Vector2(3, 4), new Color(0, 1, 0)), ((char)first.ch.Index, first.ch.Advance, first.TextPos, first.outlineColor));
        Assert.False(first.IsUesful || first.IsBold || first.IsLink || first.IsUseGradual || first.IsSprite || first.IsRichColor);
        Assert.Equal((0, 0, 0, ""), (first.charSize, first.outlineSize, first.tag, first.SpritePath));
        Assert.Equal("", text.totalTextCharInfoList[1].SpritePath);
        Assert.Null(new CharInfo().SpritePath);
    }

    [Fact]
    public void The_parse_counts_the_markup_it_removed()
    {
        using var host = new FrameworkHost();
        var text = NewText(host);
        text.offsetIndex = 0;
        var info = text.UpdataCharInfo("<$b$>x<$/b$><$color=#FF0000$>y<$/color$><$img=i/$>", 0, false, 0);
        Assert.Equal("xy<$img=i/$>", info.value);
        Assert.Equal(11 + 27, info.otherLength);
        Assert.Equal(11 + 27, text.offsetIndex);
        text.offsetIndex = 0;
        Assert.Equal("xy ", text.UpdataSpriteInfo(info.value));
        Assert.Equal(9, text.offsetIndex);
    }

    /// <summary>
    /// The valued-tag expression runs on a copy whose hopeless opening tags are hidden. Random mixes of the
    /// pieces tags are made of must match exactly as on the real text.
    /// </summary>
    [Fact]
    public void Hiding_hopeless_opening_tags_changes_no_match_of_the_valued_tag_expression()
    {
        var regex = new Regex(CText.InputString, RegexOptions.Singleline);
        string[] pieces = ["<$a=", "<$b=", "<$color=", "$>", "<$/a$>", "<$/b$>", "<$/color$>", "x", "1", "<$", "=", "/$>", "\n", "$"];
        var random = new Random(1234);
        for (int n = 0; n < 3000; n++)
        {
            string text = string.Concat(Enumerable.Range(0, random.Next(1, 14)).Select(_ => pieces[random.Next(pieces.Length)]));
            string hidden = CText.WithoutDeadOpeners(text);
            Assert.Equal(text.Length, hidden.Length);
            var expected = regex.Matches(text).Select(m => (m.Index, m.Length, m.Groups[2].Index, m.Groups[3].Index, m.Groups[3].Length));
            var actual = regex.Matches(hidden).Select(m => (m.Index, m.Length, m.Groups[2].Index, m.Groups[3].Index, m.Groups[3].Length));
            Assert.True(expected.SequenceEqual(actual), "matches differ for " + text);
        }

        // the text that made the expression's time grow with its cube: every opening tag is hidden
        string hostile = string.Concat(Enumerable.Repeat("<$a=$>", 1700));
        Assert.DoesNotContain("<$a=", CText.WithoutDeadOpeners(hostile), StringComparison.Ordinal);
    }
}
