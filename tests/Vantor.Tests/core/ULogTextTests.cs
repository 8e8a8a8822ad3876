/*
 * Checks how ULogText prepares text for the log: Escape spells out control characters other than
 * the tab, Escape and Clip can cut at a length, and EscapeLines keeps line feeds and indents what
 * follows them.
 */
namespace Vantor.Tests.core;

public class ULogTextTests
{
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("a\nb\rc\td", "a\\nb\\rc\td")]
    [InlineData("\u001b[2J\u0000\u007f\u0085", "\\x1B[2J\\x00\\x7F\\x85")]
    [InlineData("x\u2028y\u2029", "x\\u2028y\\u2029")]
    [InlineData("中文 ok", "中文 ok")]
    public void Control_characters_become_escapes(string text, string expected)
        => Assert.Equal(expected, ULogText.Escape(text));

    [Fact]
    public void A_long_text_is_cut_with_a_mark_that_counts_what_was_left_out_and_never_splits_a_pair()
    {
        Assert.Equal("abc…[3 more characters]", ULogText.Escape("abcdef", 3));
        // The limit counts input characters: a and the line feed are kept, which leaves 6 - 2 = 4.
        Assert.Equal("a\\n…[4 more characters]", ULogText.Escape("a\nbcde", 2));
        // a surrogate pair at the cut stays whole or goes whole
        Assert.Equal("ab…[3 more characters]", ULogText.Escape("ab\U0001F600c", 3));
        // The text is 5 UTF-16 units long. A cut at 3 would halve the pair, so 2 are kept.
        Assert.Equal("ab…", ULogText.Clip("ab\U0001F600c", 3));
        Assert.Equal("short", ULogText.Clip("short", 5));
    }

    [Fact]
    public void Several_lines_keep_their_ends_and_indent_every_following_line()
    {
        Assert.Equal("one\n  two\n", ULogText.EscapeLines("one\ntwo\n"));
        Assert.Equal("a\\r\n  \tb\\x1B", ULogText.EscapeLines("a\r\n\tb\u001b"));
    }
}
