using Vantor.Tests.Support;

namespace Vantor.Tests.data;

/// <summary>
/// An integer-keyed table file is built while it is parsed, without its element tree. Whatever the text,
/// the table and the log lines must be those of parsing the tree first and reading the table from it.
/// </summary>
[Collection("Static")]
public sealed class IntTableReadingTests : IDisposable
{
    readonly GatewayScope mScope = new();

    public void Dispose() => mScope.Dispose();

    public static TheoryData<string, string> Texts => new()
    {
        { "rows", "<t>\n\t<r><id> 7 </id><a_i> x </a_i><a_f>y</a_f><b>1<i/>2</b><c><![CDATA[1<2]]></c><d>&amp;lt;q&amp;gt;</d></r>\n\t<r><id>7</id><a>z</a></r>\n\t<r/>\n\t<r><id>-3</id></r>\n</t>" },
        { "repeated cell shows its text form", "<t><r><id>1</id><a>1</a><a k=\"v\">2<sub>s</sub></a></r></t>" },
        { "rows then a parse error", "<t><r><id>1</id></r><r><id>1</id></r><r/>" },
        { "bad key", "<t><r><id>1</id></r><r/><r><id>1x</id></r><r><id>1</id></r></t>" },
        { "bad key then a parse error", "<t><r><id>1x</id></r><r>" },
        { "key without text", "<t><r><id/></r></t>" },
        { "key too large", "<t><r><id>99999999999</id></r></t>" },
        { "text refused by the store", "<t><r><id>1</id><a>&lt;</a></r></t>" },
        { "deep text refused", "<t><r><id>1</id><a><b>&gt;</b></a></r></t>" },
        { "row text refused", "<t><r><id>1</id>&lt;</r></t>" },
        { "repeated attribute", "<t><r a=\"1\" a=\"2\"><id>1</id></r></t>" },
        { "attribute value refused", "<t><r><id>1</id><a v=\"&lt;\">1</a></r></t>" },
        { "text outside the table", "x<t/>" },
        { "second table", "<t/><u/>" },
        { "text after the table", "<t><r><id>1</id></r></t>x" },
        { "empty", "" },
        { "white space only", " \n " },
        { "comment only", "<!-- none -->" },
        { "no rows", "<t/>" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void A_table_read_while_parsing_matches_one_read_from_its_tree(string name, string text)
        => AssertSameAsTree(mScope.Write("tables/" + name.Replace(' ', '_') + ".xml", text));

    [Fact]
    public void Decoding_warnings_come_before_the_parse_error_even_for_a_bad_byte_far_into_the_file()
    {
        // the parse fails in the first read, the bad byte comes several reads later
        var bytes = new List<byte>();
        bytes.AddRange("\uFEFF<?xml version=\"1.0\" encoding=\"utf-16\"?><t><r><id>1</id></x>"u8.ToArray());
        bytes.AddRange(Enumerable.Repeat((byte)' ', 40_000));
        bytes.AddRange("<r><id>2</id><a>"u8.ToArray());
        bytes.Add(0xFF);
        bytes.AddRange("</a></r></t>"u8.ToArray());
        string file = mScope.Write("tables/late_byte.xml", "");
        File.WriteAllBytes(file, bytes.ToArray());

        var lines = AssertSameAsTree(file);
        Assert.Equal(4, lines.Count);
        Assert.Contains("is not valid UTF-8", lines[0]);
        Assert.Contains("declares the encoding utf-16", lines[1]);
    }

    static List<string> AssertSameAsTree(string file)
    {
        List<string> streamedLog;
        string? streamed;
        using (var log = new LogCapture())
        {
            streamed = UXMLParser.LoadIntMap(file, true, out var map) ? Render(map!) : null;
            streamedLog = FirstLines(log);
        }
        List<string> treeLog;
        string? tree;
        using (var log = new LogCapture())
        {
            tree = FromTree(file);
            treeLog = FirstLines(log);
        }

        Assert.Equal(tree, streamed);
        Assert.Equal(treeLog, streamedLog);
        return streamedLog;
    }

    [Fact]
    public void Repeated_short_texts_are_shared_between_rows()
    {
        // texts met in turn, as a column of constants beside one of counters: no text may push out another
        string[] a = ["0.5", "0.5", "6", "0.5"];
        string[] b = ["24", "17", "28", "7"];
        string rows = string.Concat(Enumerable.Range(0, 8).Select(i => $"<r><id>{i}</id><a>{a[i % 4]}</a><b>{b[i % 4]}</b></r>"));
        string file = mScope.Write("tables/shared.xml", "<t>" + rows + "</t>");
        Assert.True(UXMLParser.LoadIntMap(file, true, out var map));
        for (int i = 0; i < 4; i++)
        {
            Assert.Same(map![i]["a"], map[i + 4]["a"]);
            Assert.Same(map[i]["b"], map[i + 4]["b"]);
        }
        Assert.Same(map![0]["a"], map[1]["a"]);
    }

    // the tree first, then the table from it, as reading a table file is specified
    static string? FromTree(string file)
    {
        string? text = UFileReaderProxy.ReadStringFile(file);
        var xml = string.IsNullOrEmpty(text) ? null : UXMLParser.LoadXML(text);
        if (xml == null)
        {
            ULogger.Error("File not exist: {0}", file);
            return null;
        }
        try
        {
            return Render(UXMLParser.LoadIntMap(xml, file));
        }
        catch (Exception e)
        {
            ULogger.Error("Load Int Map Error: {0} {1}", file, e.Message);
            return null;
        }
    }

    static string Render(Dictionary<int, Dictionary<string, string>> map) =>
        string.Join(";", map.Select(r => r.Key + ":" + string.Join(",", r.Value.Select(c => c.Key + "=" + c.Value))));

    // a parse warning ends with the error's stack, which differs between the two ways
    static List<string> FirstLines(LogCapture log) => log.Lines.Select(l => l.Msg.Split('\n')[0]).ToList();
}
