/*
 * Checks the text, encoding, time and collection helpers of UCoreUtil, which need no shared setup.
 * Many assertions pin edge cases where the helpers differ from their .NET counterparts, such as an
 * average of nothing being 0, or where they return the same instance to avoid a copy.
 */
namespace Vantor.Tests.core;

public class UCoreUtilTextTests
{
    /// <summary>
    /// The patterns are loose: a lone sign or dot counts as numeric, and a lone "-" as an integer.
    /// IsTel looks for a number anywhere in the text, while "12-345" is too short to match.
    /// </summary>
    [Theory]
    [InlineData("IsNumeric", "12", true)]
    [InlineData("IsNumeric", "-3.5", true)]
    [InlineData("IsNumeric", ".5", true)]
    [InlineData("IsNumeric", "+", true)]
    [InlineData("IsNumeric", ".", true)]
    [InlineData("IsNumeric", "1.2.3", false)]
    [InlineData("IsNumeric", "", false)]
    [InlineData("IsNumeric", null, false)]
    [InlineData("IsInt", "42", true)]
    [InlineData("IsInt", "-", true)]
    [InlineData("IsInt", "3.0", false)]
    [InlineData("IsUnsign", "3.5", true)]
    [InlineData("IsUnsign", "-1", false)]
    [InlineData("IsTel", "call 010-12345678 now", true)]
    [InlineData("IsTel", "0755-1234567", true)]
    [InlineData("IsTel", "12-345", false)]
    public void Text_tests_by_pattern(string op, string? input, bool expected)
    {
        bool actual = op switch
        {
            "IsNumeric" => UCoreUtil.IsNumeric(input),
            "IsInt" => UCoreUtil.IsInt(input),
            "IsUnsign" => UCoreUtil.IsUnsign(input),
            "IsTel" => UCoreUtil.IsTel(input),
            _ => throw new ArgumentException(op),
        };
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void Replacements()
    {
        // The last argument is the index where the search starts. X stands at 1 and 3, so starting
        // at 2 skips the first.
        Assert.Equal("aXbYc", UCoreUtil.ReplaceFirst("aXbXc", "X", "Y", 2));
        Assert.Equal("aXbYc", UCoreUtil.ReplaceLast("aXbXc", "X", "Y"));
        const string none = "abc";
        // Assert.Same shows that the input string itself is returned when there is nothing to
        // replace.
        Assert.Same(none, UCoreUtil.ReplaceFirst(none, "X", "Y"));
        Assert.Same(none, UCoreUtil.ReplaceLast(none, "X", "Y"));
        Assert.Same(none, UCoreUtil.ReplaceString(none, "X", "Y"));
        // An empty search text changes nothing, whereas string.Replace would throw.
        Assert.Same(none, UCoreUtil.ReplaceString(none, "", "Y"));
        Assert.Equal("a-b-c", UCoreUtil.ReplaceString("a+b+c", "+", "-"));
        Assert.Equal("a-b-c", UCoreUtil.ReplaceString("a+b+c", '+', '-'));
        // Null input becomes empty text, so callers get a usable string.
        Assert.Equal("", UCoreUtil.ReplaceString(null, "a", "b"));
        Assert.Equal("UActor", UCoreUtil.GetRealAgentType("Vantor.Logic.UActor"));
        Assert.Equal("UActor", UCoreUtil.GetRealAgentType("UActor"));
        Assert.Equal("1,2,3", UCoreUtil.ListPack(new List<int> { 1, 2, 3 }));
        // A null item leaves an empty place between the commas, so positions are kept.
        Assert.Equal("a,,1.5", UCoreUtil.ListPack(new List<object?> { "a", null, 1.5 }));
        Assert.Equal("", UCoreUtil.ListPack(new List<int>()));
    }

    /// <summary>
    /// The last row has characters of two and three bytes in UTF-8. Five bytes make eight base64
    /// characters, one of them padding.
    /// </summary>
    [Theory]
    [InlineData("abc", "YWJj")]
    [InlineData("", "")]
    [InlineData("1<2", "MTwy")]
    [InlineData("é€", "w6nigqw=")]
    public void Xml_text_encoding_round_trips_through_utf8_base64(string text, string base64)
    {
        Assert.Equal(base64, UCoreUtil.EncodeXmlText(text));
        Assert.Equal(text, UCoreUtil.DecodeXmlText(base64));
        Assert.Equal(text, UCoreUtil.Base64ToUTF8String(base64));
    }

    [Fact]
    public void Bad_base64_fails_or_gives_empty_text()
    {
        // Base64ToUTF8String hides bad input behind empty text, while DecodeXmlText lets the
        // FormatException through.
        Assert.Equal("", UCoreUtil.Base64ToUTF8String("not base64!"));
        Assert.Equal("", UCoreUtil.Base64ToUTF8String(null));
        Assert.Throws<FormatException>(() => UCoreUtil.DecodeXmlText("not base64!"));
    }

    [Fact]
    public void UnixTime_counts_whole_seconds_from_1970_utc()
    {
        Assert.Equal(86400, UCoreUtil.UnixTime(new DateTime(1970, 1, 2, 0, 0, 0, DateTimeKind.Utc)));
        // Part of a second is dropped, not rounded: 999 ms still gives 0.
        Assert.Equal(0, UCoreUtil.UnixTime(new DateTime(1970, 1, 1, 0, 0, 0, 999, DateTimeKind.Utc)));
        var local = new DateTime(2020, 5, 1, 12, 0, 0, DateTimeKind.Local);
        // A local time is converted to UTC first. Comparing two results keeps the test independent
        // of the machine's time zone.
        Assert.Equal(UCoreUtil.UnixTime(local.ToUniversalTime()), UCoreUtil.UnixTime(local));
    }

    [Fact]
    public void Collection_helpers()
    {
        // With no items, All is true and Any is false, whatever the predicate says.
        Assert.True(UCoreUtil.All(Array.Empty<int>(), _ => false));
        Assert.False(UCoreUtil.Any(Array.Empty<int>(), _ => true));
        Assert.Equal(2, UCoreUtil.Count(new[] { 1, 2, 3 }, x => x > 1));
        Assert.Equal(9, UCoreUtil.FirstOrDefault(Array.Empty<int>(), 9));
        Assert.Equal(3, UCoreUtil.FirstOrDefault(new[] { 1, 3, 4 }, x => x > 2, -1));
        // The sum is kept as a long: int.MaxValue + 1 would overflow an int.
        Assert.Equal(2147483648L, UCoreUtil.Sum(new[] { int.MaxValue, 1 }));
        // Enumerable.Average would throw on an empty sequence.
        Assert.Equal(0f, UCoreUtil.Average(Array.Empty<float>()));
        Assert.Equal(2f, UCoreUtil.Average(new[] { 1f, 3f }));
        Assert.Equal(new[] { "a", "bb", "ccc" }, UCoreUtil.OrderBy(new[] { "ccc", "a", "bb" }, s => s.Length));
        Assert.Equal(new[] { 3, 2, 1 }, UCoreUtil.Sort(new[] { 1, 3, 2 }, (a, b) => b.CompareTo(a)));

        var dict = new Dictionary<string, string>();
        // Entries are read by position, and a position past the end gives null instead of an
        // exception.
        Assert.Null(UCoreUtil.DictGetValue(dict, 0));
        dict["k"] = "v";
        Assert.Equal("k", UCoreUtil.DictGetKey(dict, 0));
        Assert.Null(UCoreUtil.DictGetKey(dict, 1));
        int calls = 0;
        Assert.Equal("p", UCoreUtil.GetValueOrDefault(dict, "missing", () => { calls++; return "p"; }));
        Assert.Equal("p", UCoreUtil.GetValueOrDefault(dict, "missing", () => { calls++; return "p"; }));
        // The factory runs on each miss, since its result is returned but not stored in the
        // dictionary.
        Assert.Equal(2, calls);
        Assert.False(dict.ContainsKey("missing"));
        Assert.Equal("d", UCoreUtil.GetValueOrDefault(dict, "missing", "d"));
        Assert.Null(UCoreUtil.Get(dict, "missing"));
    }

    [Fact]
    public void Filter_and_MapTo_are_lazy_and_walk_again_each_time()
    {
        var list = new List<int> { 1, 2, 3 };
        int evaluated = 0;
        var filtered = UCoreUtil.Filter(list, x => { evaluated++; return x % 2 == 1; });
        // Nothing is evaluated until the sequence is walked.
        Assert.Equal(0, evaluated);
        Assert.Equal(new[] { 1, 3 }, filtered);
        list.Add(5);
        // The same sequence object sees the 5 added later, because each walk reads the list again.
        Assert.Equal(new[] { 1, 3, 5 }, filtered);
        Assert.Equal(new[] { 2, 4, 6, 10 }, UCoreUtil.MapTo(list, x => x * 2));
        // A null source counts as empty.
        Assert.Empty(UCoreUtil.Filter<int>(null, _ => true));
    }
}
