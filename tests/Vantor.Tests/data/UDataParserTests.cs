/*
 * Pins how UDataParser turns table cell texts into typed values and packs collections back into
 * text. GetValue picks the conversion from the target type. Bad scalars, list items and map keys
 * raise to the caller, while vectors, quaternions and colours report failure through a bool and
 * map entries of the wrong shape are skipped with a warning. Log output is part of the contract,
 * so the tests capture it, and the class sits in the "Static" collection to keep it apart from
 * others there.
 */
using System.Numerics;
using Vantor.Data;
using Vantor.Engine.Core;

namespace Vantor.Tests.data;

[Collection("Static")]
public sealed class UDataParserTests
{
    /// <summary>
    /// Enum cells hold the number and not the name: "2" gives eS_Beta, while "Beta" is a
    /// FormatException in the Errors table.
    /// </summary>
    public enum ESample { eS_Alpha = 1, eS_Beta = 2 }

    /// <summary>
    /// Backed by a byte, with 200 chosen above the signed byte range, so the conversion has to
    /// respect the underlying type.
    /// </summary>
    public enum ESmall : byte { eSm_A = 0, eSm_B = 200 }

    /// <summary>
    /// Whole number targets round halves to the even neighbour: "2.5" gives 2, "3.5" gives 4 and
    /// "-2.5" gives -2. The rounding comes before the range matters, so "65535.4" still fits a
    /// ushort. Blanks around numbers and bools are ignored, but a string cell keeps them. A type
    /// without a conversion, such as object or Vector2, gives null and does not throw.
    /// </summary>
    public static TheoryData<string?, Type, object?> Values => new()
    {
        { "x", typeof(string), "x" },
        { "  padded ", typeof(string), "  padded " },
        { null, typeof(string), null },
        { "7", typeof(int), 7 },
        { "7.6", typeof(int), 8 },
        { "-2.5", typeof(int), -2 },
        { "2.5", typeof(int), 2 },
        { "3.5", typeof(int), 4 },
        { " 12 ", typeof(int), 12 },
        { "1e3", typeof(int), 1000 },
        { "0.5", typeof(float), 0.5f },
        { "-1.25e2", typeof(float), -125f },
        { "255", typeof(byte), (byte)255 },
        { "-128", typeof(sbyte), (sbyte)-128 },
        { "4000000000", typeof(uint), 4000000000u },
        { "-32768", typeof(short), (short)-32768 },
        { "9000000000000000000", typeof(long), 9000000000000000000L },
        { "65535.4", typeof(ushort), (ushort)65535 },
        { "18446744073709551615", typeof(ulong), ulong.MaxValue },
        { "0.1", typeof(double), 0.1 },
        { "0", typeof(bool), false },
        { "1", typeof(bool), true },
        { "True", typeof(bool), true },
        { " false ", typeof(bool), false },
        { "2", typeof(ESample), ESample.eS_Beta },
        { "200", typeof(ESmall), ESmall.eSm_B },
        { "anything", typeof(object), null },
        { "1", typeof(Vector2), null },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Cell_texts_convert_to_their_target_type(string? text, Type type, object? expected)
    {
        object? value = UDataParser.GetValue(text, type);
        Assert.Equal(expected, value);
        // Checks the boxed type too, since callers that unbox to a byte or an enum fail on any
        // other type.
        if (expected != null)
            Assert.IsType(expected.GetType(), value);
    }

    [Fact]
    public void No_target_type_gives_none() => Assert.Null(UDataParser.GetValue("1", null));

    /// <summary>
    /// Each row is text, target type and expected exception. In "1, ,2" the middle part is a blank,
    /// not empty, so it is not dropped and fails as a number. In "1|a,01|b" the keys differ as text
    /// but both become 1, so adding the second one throws; a key repeated as the same text only
    /// warns.
    /// </summary>
    public static TheoryData<string?, Type, Type> Errors => new()
    {
        { "", typeof(int), typeof(FormatException) },
        { null, typeof(int), typeof(ArgumentNullException) },
        { "12a", typeof(int), typeof(FormatException) },
        { "3000000000", typeof(int), typeof(OverflowException) },
        { "256", typeof(byte), typeof(OverflowException) },
        { "-1", typeof(uint), typeof(OverflowException) },
        { "yes", typeof(bool), typeof(FormatException) },
        { "Beta", typeof(ESample), typeof(FormatException) },
        { "x", typeof(double), typeof(FormatException) },
        { null, typeof(Vector3), typeof(ArgumentNullException) },
        { null, typeof(Quaternion), typeof(ArgumentNullException) },
        { null, typeof(Color), typeof(ArgumentNullException) },
        { "1, ,2", typeof(List<int>), typeof(FormatException) },
        { "1|a,01|b", typeof(Dictionary<int, string>), typeof(ArgumentException) },
    };

    [Theory]
    [MemberData(nameof(Errors))]
    public void Bad_cells_raise_to_the_caller(string? text, Type type, Type error)
        => Assert.Throws(error, () => UDataParser.GetValue(text, type));

    public static TheoryData<string, Vector3, bool> Vectors => new()
    {
        // any text length is fine as long as there are exactly three numbers
        { "1,2,3", new Vector3(1, 2, 3), true },
        { " 1.0,2,3 ", new Vector3(1, 2, 3), true },
        { "-0.5,1e1,7", new Vector3(-0.5f, 10, 7), true },
        { "1,2", Vector3.Zero, false },
        { "1,2,3,4", Vector3.Zero, false },
        { "", Vector3.Zero, false },
    };

    [Theory]
    [MemberData(nameof(Vectors))]
    public void Vectors_need_exactly_three_numbers(string text, Vector3 expected, bool ok)
    {
        using var log = new LogCapture();
        Assert.Equal(ok, UDataParser.ParseVector3(text, out var v));
        Assert.Equal(expected, v);
        // GetValue has no way to return the bool, so a wrong count reaches its caller as a zero
        // vector.
        Assert.Equal(expected, UDataParser.GetValue(text, typeof(Vector3)));
        // A wrong count is silent; only a part that is not a number gets logged.
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Quaternions_and_colours_need_exactly_four_numbers()
    {
        Assert.True(UDataParser.ParseQuaternion("0,0,0,1", out var q));
        Assert.Equal(new Quaternion(0, 0, 0, 1), q);
        Assert.False(UDataParser.ParseQuaternion("0,0,1", out q));
        // A failed parse overwrites the earlier q with all zeros, which is not the identity
        // rotation.
        Assert.Equal(new Quaternion(0, 0, 0, 0), q);

        Assert.True(UDataParser.ParseColor("255,128,0,255", out var c));
        Assert.Equal(1f, c.R);
        // Channels are written as 0 to 255 and divided by 255, so 128 becomes about 0.50196; five
        // decimals are compared to allow for float rounding.
        Assert.Equal(128f / 255f, c.G, 5);
        Assert.Equal((0f, 1f), (c.B, c.A));
        Assert.True(UDataParser.ParseColor("0,0,0,0", out _));
        Assert.False(UDataParser.ParseColor("0,0,0", out c));
        Assert.Equal(Color.Clear, c);
        Assert.Equal(Color.Clear, UDataParser.GetValue("1,2", typeof(Color)));
    }

    [Fact]
    public void A_part_that_is_no_number_logs_and_keeps_what_was_read()
    {
        using var log = new LogCapture();
        Assert.False(UDataParser.ParseVector3(" 1,x,3 ", out var v));
        // Components are stored as they are read and reading stops at the first bad one: X is 1,
        // "x" fails, and the 3 is never reached, so Z stays 0.
        Assert.Equal(new Vector3(1, 0, 0), v);
        Assert.False(UDataParser.ParseQuaternion("1,2,3,w", out var q));
        Assert.Equal(new Quaternion(1, 2, 3, 0), q);
        Assert.False(UDataParser.ParseColor("255,255,255,a", out var c));
        // Unlike the vector, a colour shows none of the three channels that were read before the
        // bad one.
        Assert.Equal(Color.Clear, c);

        var lines = log.Lines.Select(l => l.Msg).ToArray();
        Assert.Equal(3, lines.Length);
        // The logged text is trimmed and the exception follows it without a blank. Only the start
        // is compared because the rest is the exception's own wording and stack.
        Assert.StartsWith("[Error]:Parse Vector3 error: 1,x,3System.FormatException", lines[0]);
        Assert.StartsWith("[Error]:Parse Quaternion error: 1,2,3,wSystem.FormatException", lines[1]);
        Assert.StartsWith("[Error]:Parse Color error: 255,255,255,aSystem.FormatException", lines[2]);
    }

    [Fact]
    public void Lists_and_arrays_drop_empty_parts_and_trim_items()
    {
        Assert.Equal(new List<int> { 1, 2, 3 }, UDataParser.GetValue("1, 2,,3 ", typeof(List<int>)));
        Assert.Equal(new[] { "a", "b" }, UDataParser.GetValue(" a ,b", typeof(string[])));
        Assert.Equal(new[] { 1.5f, 2f }, UDataParser.GetValue("1.5,2", typeof(float[])));
        // Empty and null texts both give an empty list, so callers need no null check here, unlike
        // for numbers.
        Assert.Empty((List<int>)UDataParser.GetValue("", typeof(List<int>))!);
        Assert.Empty((List<int>)UDataParser.GetValue(null, typeof(List<int>))!);
        Assert.Equal(new List<ESample> { ESample.eS_Alpha, ESample.eS_Beta }, UDataParser.GetValue("1,2", typeof(List<ESample>)));
        // A part is dropped only if it is empty before trimming. The blank between the commas
        // therefore survives and becomes an empty string.
        Assert.Equal(new List<string> { "a", "", "b" }, UDataParser.ParseList("a, ,b ", ','));
    }

    [Fact]
    public void Maps_keep_the_first_of_a_repeated_key_and_skip_malformed_entries()
    {
        using var log = new LogCapture();
        var map = (Dictionary<int, string>)UDataParser.GetValue("1|a,2|b", typeof(Dictionary<int, string>))!;
        Assert.Equal(new[] { (1, "a"), (2, "b") }, map.Select(p => (p.Key, p.Value)));
        Assert.Empty(log.Lines);

        map = (Dictionary<int, string>)UDataParser.GetValue("1|a,1|c", typeof(Dictionary<int, string>))!;
        // The first value wins: "c" is dropped and the warning names the position of the repeated
        // entry, counted from 0.
        Assert.Equal("a", Assert.Single(map).Value);
        Assert.Equal("[Warn]:Key 1 already exist, index 1 of 1|a,1|c.", Assert.Single(log.Lines).Msg);

        // A fresh capture starts without lines, so Assert.Single counts only the warning of the
        // next call.
        using var log2 = new LogCapture();
        // An entry must split into exactly two pieces; "1|a|x" has three and is left out.
        map = (Dictionary<int, string>)UDataParser.GetValue("1|a|x", typeof(Dictionary<int, string>))!;
        Assert.Empty(map);
        Assert.Equal("[Warn]:KeyValuePair are not match: 1|a|x, index 0 of 1|a|x.", Assert.Single(log2.Lines).Msg);

        // empty parts are skipped but still counted in the index
        using var log3 = new LogCapture();
        UDataParser.ParseMap("a|1,,b", '|', ',');
        Assert.Equal("[Warn]:KeyValuePair are not match: b, index 2 of a|1,,b.", Assert.Single(log3.Lines).Msg);
    }

    [Fact]
    public void Packing_is_the_inverse_of_parsing()
    {
        // A null item is written as empty text but keeps its separator, hence the trailing comma.
        Assert.Equal("1,2.5,", UDataParser.PackList(new List<object?> { 1, 2.5, null }, ','));
        Assert.Equal("", UDataParser.PackList(new List<int>(), ','));
        Assert.Equal("a,b", UDataParser.PackArray(new[] { "a", "b" }, ','));
        Assert.Equal("1|a,2|b", UDataParser.PackMap(new Dictionary<int, string> { [1] = "a", [2] = "b" }, '|', ','));
        Assert.Equal("", UDataParser.PackMap(new Dictionary<int, string>(), '|', ','));
    }
}
