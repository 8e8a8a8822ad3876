/*
 * Pins the lenient JSON reader and the writer of UJson, along with the typed helpers of UJsonUtil.
 * The reader keeps the outcome of its last call in static state, which the tests query right after
 * decoding, hence the "Static" collection. Many structural faults merely give null and still count
 * as success; an error index is recorded when the text starts with no value, a number does not
 * parse or the nesting is too deep. The writer gives null for the whole value as soon as one part
 * cannot be written.
 */
using System.Collections;
using Vantor.Data;

namespace Vantor.Tests.Data;

[Collection("Static")]
public class UJsonTests
{
    // Text -> the value read, written back by the writer so a table can compare it ("<null>" = null result).
    [Theory]
    [InlineData("{}", "{}")]
    [InlineData("[]", "[]")]
    [InlineData("  42  ", "42")]
    [InlineData("-1.5e3", "-1500")]
    [InlineData("[+5]", "<null>")]
    [InlineData("[1,,2]", "[1, 2]")]
    [InlineData("[1 2]", "[1, 2]")]
    [InlineData("[,1,]", "[1]")]
    [InlineData("{\"a\":1,\"a\":2}", "{\"a\":2}")]
    [InlineData("{\"a\":1 \"b\":true}", "{\"a\":1, \"b\":true}")]
    [InlineData("true junk", "true")]
    [InlineData("[true,false,null]", "[true, false, null]")]
    [InlineData("\"\\u4e2d\"", "\"&#x4e2d;\"")]
    [InlineData("\"\\\"\\\\\\/\"", "\"\\\"\\\\/\"")]
    [InlineData("\"\\b\\f\\n\\r\\t\"", "\"\\b\\f\\n\\r\\t\"")]
    [InlineData("\"a\\qb\"", "\"ab\"")]
    [InlineData("\"abc", "<null>")]
    [InlineData("\"\\u12\"", "<null>")]
    [InlineData("{\"a\" 1}", "<null>")]
    [InlineData("{\"a\":", "<null>")]
    [InlineData("[1, {\"a\":", "<null>")]
    [InlineData("{abc:1}", "<null>")]
    [InlineData("[1, \"x", "<null>")]
    public void Reads_with_the_readers_leniency_and_counts_as_successful(string text, string expected)
    {
        // Commas only separate and are not required: "[1,,2]" and "[1 2]" both give two items. A
        // repeated key keeps its last value, an unknown escape such as \q vanishes, and text after
        // the first complete value is ignored.
        object? value = UJson.JsonDecode(text);

        Assert.Equal(expected, value == null ? "<null>" : UJson.JsonEncode(value));
        // Holds for the null rows as well, so a caller cannot tell an unclosed string from a
        // literal null by this flag.
        Assert.True(UJson.LastDecodeSuccessful());
        Assert.Equal("", UJson.GetLastErrorSnippet());
    }

    [Fact]
    public void Malformed_member_becomes_null_and_reading_goes_on_from_where_it_stopped()
    {
        // The inner object fails at "1" having consumed it; the outer one then closes at the first "}".
        var map = Assert.IsType<Dictionary<string, object?>>(UJson.JsonDecode("{\"a\": {\"b\" 1}, \"c\": 2}"));

        // Reading ended at the inner closing brace, so "c" was never reached.
        Assert.Single(map);
        Assert.Null(map["a"]);
    }

    [Fact]
    public void Read_values_have_the_loose_types()
    {
        var map = UJsonUtil.HashtableFromJson("{\"n\": 3, \"s\": \"x\", \"l\": [1], \"o\": {}, \"b\": true, \"z\": null}");

        Assert.NotNull(map);
        // Numbers are read as double even when written as whole numbers, so callers must convert
        // and not cast to int.
        Assert.IsType<double>(map["n"]);
        Assert.IsType<string>(map["s"]);
        Assert.IsType<List<object?>>(map["l"]);
        Assert.IsType<Dictionary<string, object?>>(map["o"]);
        Assert.Equal(true, map["b"]);
        // A null member keeps its key, which lets callers tell it from a missing one.
        Assert.True(map.ContainsKey("z") && map["z"] == null);
        // A root of the other kind gives null and no cast exception.
        Assert.Null(UJsonUtil.HashtableFromJson("[1]"));
        Assert.Null(UJsonUtil.ArrayListFromJson("{}"));
        Assert.Equal([1.0], UJsonUtil.ArrayListFromJson("[1]")!);
    }

    [Theory]
    [InlineData("")]
    [InlineData("tru")]
    [InlineData("True")]
    [InlineData("  x")]
    [InlineData("}")]
    [InlineData("+5")]
    public void Text_that_starts_with_no_value_fails_at_index_0(string text)
    {
        Assert.Null(UJson.JsonDecode(text));
        Assert.False(UJson.LastDecodeSuccessful());
        // The index is 0 even for "  x", where the offending character comes after two blanks.
        Assert.Equal(0, UJson.GetLastErrorIndex());
        Assert.Equal(text.Length > 16 ? text[..16] : text, UJson.GetLastErrorSnippet());
    }

    [Fact]
    public void Error_snippet_is_the_first_16_characters_of_a_long_text()
    {
        UJson.JsonDecode("nope, this text is long enough");

        // The sixteenth character is the blank after "text", so the snippet is not trimmed.
        Assert.Equal("nope, this text ", UJson.GetLastErrorSnippet());
    }

    [Theory]
    [InlineData("1-2", 0)]
    [InlineData("[1, --3]", 4)]
    [InlineData("{\"a\": 1.2.3}", 6)]
    public void A_number_that_does_not_parse_fails_the_reading(string text, int index)
    {
        Assert.Null(UJson.JsonDecode(text));
        Assert.False(UJson.LastDecodeSuccessful());
        // The index is where the number starts, not the character that spoils it: in "[1, --3]"
        // the token "--3" begins at 4.
        Assert.Equal(index, UJson.GetLastErrorIndex());
    }

    [Fact]
    public void Null_text_gives_null_and_keeps_the_last_error_index()
    {
        UJson.JsonDecode("x");
        Assert.Null(UJson.JsonDecode(null));
        // A null text leaves the state of the previous call alone, and the snippet is empty
        // because there is no text to cut it from.
        Assert.Equal(0, UJson.GetLastErrorIndex());
        Assert.Equal("", UJson.GetLastErrorSnippet());

        UJson.JsonDecode("1");
        Assert.Null(UJson.JsonDecode(null));
        Assert.True(UJson.LastDecodeSuccessful());
    }

    [Fact]
    public void Nesting_beyond_the_bound_fails_instead_of_overflowing_the_stack()
    {
        string deep = new string('[', 1_000_000);
        Assert.Null(UJson.JsonDecode(deep));
        Assert.False(UJson.LastDecodeSuccessful());
        // The brackets at indexes 0 to kMaxDepth - 1 are accepted, so the first one refused stands
        // at index kMaxDepth.
        Assert.Equal(UJson.kMaxDepth, UJson.GetLastErrorIndex());

        // Exactly kMaxDepth levels are still allowed, which fixes the bound from the other side.
        string ok = new string('[', UJson.kMaxDepth) + new string(']', UJson.kMaxDepth);
        Assert.NotNull(UJson.JsonDecode(ok));
        Assert.True(UJson.LastDecodeSuccessful());
    }

    public static TheoryData<object?, string> WrittenValues => new()
    {
        { null, "null" },
        { 1, "1" },
        { 0.5, "0.5" },
        { 7L, "7" },
        { (byte)255, "255" },
        { 2.5f, "2.5" },
        { 1.25m, "1.25" },
        { 1.0 / 3, "0.333333333333333" },
        { 1e15, "1E+15" },
        { 1e14, "100000000000000" },
        { 0.0001, "0.0001" },
        { 0.00001, "1E-05" },
        { true, "true" },
        { false, "false" },
        { 'c', "\"c\"" },
        { "a/b", "\"a/b\"" },
        { "line\nend", "\"line\\nend\"" },
        { "\b\t\f\r", "\"\\b\\t\\f\\r\"" },
        { "q\"b\\", "\"q\\\"b\\\\\"" },
        { "é", "\"\\u00e9\"" },
        { "\u007f\u0001中", "\"\\u007f\\u0001\\u4e2d\"" },
        { new List<object?> { 1, 2 }, "[1, 2]" },
        { new[] { 1, 2 }, "[1, 2]" },
        { new ArrayList { "a", null }, "[\"a\", null]" },
        { new Dictionary<string, object?> { ["k"] = 1 }, "{\"k\":1}" },
        { new Dictionary<string, string> { ["k"] = "v" }, "{\"k\":\"v\"}" },
        { new Dictionary<int, bool> { [3] = true }, "{\"3\":true}" },
        { new List<object?> { new Dictionary<string, object?> { ["a"] = new List<object?>() } }, "[{\"a\":[]}]" },
    };

    [Theory]
    [MemberData(nameof(WrittenValues))]
    public void Writes_values_in_the_systems_own_form(object? value, string expected)
    {
        Assert.Equal(expected, UJson.JsonEncode(value));
    }

    [Fact]
    public void Map_entries_are_joined_by_comma_and_blank()
    {
        var map = new Dictionary<string, object?> { ["a"] = 1, ["b"] = "x" };

        Assert.Equal("{\"a\":1, \"b\":\"x\"}", UJsonUtil.ToJson(map));
        // The string map keeps its value quoted: "1" does not turn into a number.
        Assert.Equal("{\"a\":\"1\"}", UJsonUtil.ToJson(new Dictionary<string, string> { ["a"] = "1" }));
    }

    [Fact]
    public void Values_that_cannot_be_written_fail_the_whole_writing()
    {
        var cyclic = new List<object?>();
        // The list contains itself, so writing can only end if the writer limits its depth; the
        // expected result is null, not a stack overflow.
        cyclic.Add(cyclic);

        Assert.Null(UJson.JsonEncode(new object()));
        Assert.Null(UJson.JsonEncode(double.NaN));
        Assert.Null(UJson.JsonEncode(float.PositiveInfinity));
        // The 1 could be written, but one bad item discards the whole text, so no partial JSON
        // comes out.
        Assert.Null(UJson.JsonEncode(new List<object?> { 1, new object() }));
        Assert.Null(UJson.JsonEncode(new Dictionary<string, object?> { ["a"] = new List<object?> { DateTime.Now } }));
        Assert.Null(UJson.JsonEncode(cyclic));
    }

    [Fact]
    public void Written_text_reads_back_to_the_same_values()
    {
        var value = new Dictionary<string, object?>
        {
            ["name"] = "tab\there \"quoted\" back\\slash/",
            ["list"] = new List<object?> { 1.0, -2.5, true, null, new Dictionary<string, object?>() },
            ["big"] = 123456789012.0,
        };

        var read = UJsonUtil.HashtableFromJson(UJson.JsonEncode(value));

        Assert.NotNull(read);
        Assert.Equal(value["name"], read["name"]);
        Assert.Equal(value["big"], read["big"]);
        // Comparing the written texts covers the nested map and the null in one step.
        Assert.Equal(UJson.JsonEncode(value["list"]), UJson.JsonEncode(read["list"]));
    }
}
