/*
 * Tests how CText turns text with <$…$> tags into the string to display plus one record per
 * character in totalTextCharInfoList. ParseMarkup does the whole job; UpdataCharInfo, for the
 * styling tags, and UpdataSpriteInfo, for images, are also run singly to check their counts of
 * removed characters. Describe puts the records into short words that a table of cases can
 * compare. MarkupScanner, which finds the tags, is held against the two regular expressions that
 * define them, and very long inputs are parsed as well. The colour library in UIManager is static,
 * hence the Static collection and the resets.
 */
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
        // Parts are added in a fixed order, whatever the nesting of the tags, so an expectation
        // must list them as C, S, O, K, B, L, I.
        var parts = new List<string>();
        if (r.IsRichColor)
            parts.Add("C" + Hex(r.charColor));
        if (r.charSize != 0)
            parts.Add("S" + r.charSize);
        if (r.outlineSize != 0)
            parts.Add("O" + r.outlineSize);
        // The default colour stands for no outline colour, so an outline set to fully transparent
        // black would not show up here.
        if (r.outlineColor != default)
            parts.Add("K" + Hex(r.outlineColor));
        if (r.IsBold)
            parts.Add("B");
        if (r.IsLink)
            parts.Add("L" + r.tag);
        if (r.IsSprite)
            parts.Add("I" + r.SpritePath);
        // IsUesful must be true exactly when a mark other than a sprite is present; a character
        // that carries only an image leaves it false.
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

    /// <summary>
    /// Raw text, displayed text and marks. A tag with a bad size or link value stays as written, as
    /// do unknown names, upper-case names, unclosed tags and tags around nothing, while a bad
    /// colour is still removed and gives white. An image becomes one space that carries the path.
    /// In the nested colour row the outer tag ends at the first closing tag, so its content is a
    /// (1), the inner opening tag (17) and b (1): 19 red characters, then c and the leftover
    /// closing tag make 11 plain ones.
    /// </summary>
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
        // Alpha 128 is 80 in hexadecimal, which the gold row expects, so a library colour keeps
        // its own alpha.
        UIManager.mColorLibray["gold"] = Color.FromBytes(255, 215, 0, 128);
        // a library name wins over the "#" form of the same text
        UIManager.mColorLibray["#123456"] = Color.Blue;
        try
        {
            var text = NewText(host);
            Assert.Equal(displayed, text.ParseMarkup(raw));
            Assert.Equal(marks.Length > 0 ? marks : Repeat("-", displayed.Length), Describe(text, displayed.Length));
            // The link component goes by the raw text alone: the row with link=x must have one
            // too, although its tag is not applied.
            Assert.Equal(raw.Contains("<$link=", StringComparison.Ordinal), text.GetComponent<TextLink>() is { } link && link.text == text);
            Assert.Empty(log.Lines);
        }
        finally
        {
            // The library entries are static, so they are cleared even when an assertion throws.
            UIManager.Reset();
        }
    }

    [Fact]
    public void A_rebuild_clears_the_marks_but_keeps_glyphs_positions_and_colours_and_the_records_never_shrink()
    {
        using var host = new FrameworkHost();
        var text = NewText(host);
        // Sets each kind of mark except a rich colour, so that the rebuild has something to clear.
        // It displays two characters, a and the image's space.
        text.ParseMarkup("<$link=4$><$size=9$><$outlinesize=2$><$outlinecolor=#00FF00$><$b$>a<$/b$><$/outlinecolor$><$/outlinesize$><$/size$><$/link$><$img=p/$>");
        var first = text.totalTextCharInfoList[0];
        // Filled in by hand, since parsing alone lays out no glyphs.
        first.ch = new CharacterInfo { Index = 'a', Advance = 7 };
        first.TextPos = new(3, 4);
        first.IsUseGradual = true;
        int count = text.totalTextCharInfoList.Count;

        // One character now replaces two, yet the list keeps its length and its objects, so a
        // reference to a record stays valid across rebuilds.
        Assert.Equal("b", text.ParseMarkup("b"));
        Assert.Equal(count, text.totalTextCharInfoList.Count);
        Assert.Same(first, text.totalTextCharInfoList[0]);
        // The glyph is still the old a although the text is b, and the green outline colour stays
        // while the outline size below goes back to 0.
        Assert.Equal(('a', 7, new System.Numerics.Vector2(3, 4), new Color(0, 1, 0)), ((char)first.ch.Index, first.ch.Advance, first.TextPos, first.outlineColor));
        Assert.False(first.IsUesful || first.IsBold || first.IsLink || first.IsUseGradual || first.IsSprite || first.IsRichColor);
        Assert.Equal((0, 0, 0, ""), (first.charSize, first.outlineSize, first.tag, first.SpritePath));
        // The record past the end of the new text is cleared too; it held the image path p. A
        // cleared path is an empty string, whereas a new record has null.
        Assert.Equal("", text.totalTextCharInfoList[1].SpritePath);
        Assert.Null(new CharInfo().SpritePath);
    }

    [Fact]
    public void The_parse_counts_the_markup_it_removed()
    {
        using var host = new FrameworkHost();
        var text = NewText(host);
        text.offsetIndex = 0;
        // This pass leaves the image tag in place; UpdataSpriteInfo below handles it on the
        // resulting string.
        var info = text.UpdataCharInfo("<$b$>x<$/b$><$color=#FF0000$>y<$/color$><$img=i/$>", 0, false, 0);
        Assert.Equal("xy<$img=i/$>", info.value);
        // The bold pair takes 5 + 6 = 11 characters and the colour pair 17 + 10 = 27.
        Assert.Equal(11 + 27, info.otherLength);
        Assert.Equal(11 + 27, text.offsetIndex);
        // Set back to 0 so that the sprite pass is counted by itself.
        text.offsetIndex = 0;
        Assert.Equal("xy ", text.UpdataSpriteInfo(info.value));
        // The image tag has 10 characters and leaves one space, so 9 are gone.
        Assert.Equal(9, text.offsetIndex);
    }

    /// <summary>
    /// Tags are found by a scanner instead of the two expressions, whose backtracking grows with the square of
    /// the text. Random mixes of the pieces tags are made of must give exactly the expressions' matches.
    /// </summary>
    [Fact]
    public void The_tag_scanner_finds_exactly_the_matches_of_the_tag_expressions()
    {
        // Singleline lets the dot match a line break, which the pieces below include, so a tag's
        // content may span lines.
        var valued = new Regex(CText.InputString, RegexOptions.Singleline);
        var plain = new Regex(CText.RichString, RegexOptions.Singleline);
        // The names a, b and ab share letters on purpose: a closing tag must match the whole name,
        // not a part of it.
        string[] pieces = ["<$a=", "<$b=", "<$color=", "<$a$>", "<$b$>", "<$ab$>", "$>", "<$/a$>", "<$/b$>", "<$/ab$>", "<$/color$>", "x", "1", "<$", "<$/",
            "=", "/$>", "\n", "$", "<", ">"];
        // A fixed seed gives the same texts on each run, so a failure can be repeated.
        var random = new Random(1234);
        for (int n = 0; n < 6000; n++)
        {
            string text = string.Concat(Enumerable.Range(0, random.Next(1, 16)).Select(_ => pieces[random.Next(pieces.Length)]));
            var expected = valued.Matches(text).Select(m => (m.Index, m.Length, m.Groups[1].Index, m.Groups[1].Length, m.Groups[2].Index, m.Groups[2].Length, m.Groups[3].Index, m.Groups[3].Length));
            var actual = MarkupScanner.Valued(text).Select(t => (t.Index, t.Length, t.NameIndex, t.NameLength, t.ValueIndex, t.ValueLength, t.ContentIndex, t.ContentLength));
            Assert.True(expected.SequenceEqual(actual), "valued matches differ for " + text);
            var expectedPlain = plain.Matches(text).Select(m => (m.Index, m.Length, m.Groups[1].Index, m.Groups[1].Length, m.Groups[2].Index, m.Groups[2].Length));
            var actualPlain = MarkupScanner.Plain(text).Select(t => (t.Index, t.Length, t.NameIndex, t.NameLength, t.ContentIndex, t.ContentLength));
            Assert.True(expectedPlain.SequenceEqual(actualPlain), "plain matches differ for " + text);
            // a content is scanned in place: a range of the text gives the matches of that part alone
            int from = random.Next(text.Length + 1), to = random.Next(from, text.Length + 1);
            bool valuedRange = random.Next(2) == 0;
            // The expression sees only the cut-out part and counts from its start, while Scan
            // answers with positions in the whole text, so from is added.
            var inPart = (valuedRange ? valued : plain).Matches(text[from..to]).Select(m => (m.Index + from, m.Length));
            Assert.True(inPart.SequenceEqual(MarkupScanner.Scan(text, from, to, valuedRange).Select(t => (t.Index, t.Length))), "range matches differ for " + text);
        }
    }

    [Theory]
    [InlineData("unclosed", "<$b$>x")]
    [InlineData("unclosed valued", "<$a=$>")]
    [InlineData("nested", "<$b$>")]
    public void Hostile_markup_parses_to_what_the_tags_say(string shape, string unit)
    {
        using var host = new FrameworkHost();
        var text = NewText(host);
        // Large enough that work growing with the square of the tag count would show as a very
        // slow test; the unclosed shapes have 120,000 characters, the nested one 220,001.
        const int count = 20_000;
        string raw = shape == "nested"
            ? string.Concat(Enumerable.Repeat(unit, count)) + "y" + string.Concat(Enumerable.Repeat("<$/b$>", count))
            : string.Concat(Enumerable.Repeat(unit, count));
        string shown = text.ParseMarkup(raw);
        if (shape == "nested")
        {
            // the first opening tag takes the content up to the first closing tag; the openers inside it close
            // nowhere there, and the other closing tags stay as written
            Assert.Equal(string.Concat(Enumerable.Repeat(unit, count - 1)) + "y" + string.Concat(Enumerable.Repeat("<$/b$>", count - 1)), shown);
            // Counting back over the 19,999 closing tags of 6 characters gives the index of y, 5 ×
            // 19,999 = 99,995, so bold is checked at both ends of the first tag's content.
            Assert.True(text.totalTextCharInfoList[0].IsBold && text.totalTextCharInfoList[shown.Length - 1 - 6 * (count - 1)].IsBold);
        }
        else
            Assert.Equal(raw, shown);
    }
}
