/*
 * Feeds UXMLParser awkward strings and raw byte files and checks the resulting tree, table map,
 * formatted text, exceptions and log lines. String tests go through LoadXML or Format, while the
 * table tests write a file into a temp folder and load it with LoadIntMap. The file form reports
 * trouble through its return value and the log, so those tests open a LogCapture before the call
 * and inspect its lines afterwards.
 */
using System.Text;
using Vantor.Data;

namespace Vantor.Tests.data;

/// <summary>What the XML front end does with the inputs a conformance run throws at it: line ends, empty documents, deep nesting, bad bytes.</summary>
[Collection("Static")]
public sealed class XmlConformanceTests : IDisposable
{
    readonly string mDir = Path.Combine(Path.GetTempPath(), "vantor-xmlconf-" + Guid.NewGuid().ToString("N")).Replace('\\', '/');

    public XmlConformanceTests() => Directory.CreateDirectory(mDir);

    /// <summary>
    /// No existence check is needed, because the constructor has already created the folder for
    /// each test.
    /// </summary>
    public void Dispose() => Directory.Delete(mDir, true);

    [Fact]
    public void Windows_and_old_mac_line_ends_read_as_line_feeds_in_texts_attributes_and_cdata()
    {
        var root = UXMLParser.LoadXML("<a y=\"p\r\nq\" x=\"1&#13;2\">\r\n\t<b>l1\r\nl2\rl3</b>\r\n\t<c><![CDATA[c1\r\nc2]]></c>\r\n</a>\r\n")!;
        Assert.Equal("l1\nl2\nl3", root.SearchForChildByTag("b")!.Text);
        // A standard XML reader turns a literal line break in an attribute into a space; this
        // parser keeps it as a line feed.
        Assert.Equal("p\nq", root.Attribute("y"));
        // a carriage return written as a reference is a character of the value, as XML keeps it
        Assert.Equal("1\r2", root.Attribute("x"));
        // CDATA is held encoded in the tree, so it has to be decoded before the line ends can be
        // compared.
        Assert.Equal("c1\nc2", UCoreUtil.DecodeXmlText(root.SearchForChildByTag("c")!.Text!));
    }

    [Theory]
    [InlineData(16383)]
    [InlineData(16384)]
    public void A_line_end_split_between_two_reads_of_the_source_is_one_line_feed(int crAt)
    {
        // the parser reads its source in chunks; put the CR last in one and the LF first in the next
        string head = "<a><b>";
        string text = new string('x', crAt - head.Length) + "\r\n" + "y";
        // The six characters of the head and the x padding put the CR at index crAt. With 16383 it
        // is the last character of a 16,384-character block and the LF opens the next; with 16384
        // both fall into the second block.
        var root = UXMLParser.LoadXML(head + text + "</b></a>")!;
        Assert.Equal(new string('x', crAt - head.Length) + "\ny", root.SearchForChildByTag("b")!.Text);
    }

    [Theory]
    [InlineData("<?xml version=\"1.0\"?>")]
    [InlineData("<!-- nothing but a comment -->")]
    [InlineData("  \n ")]
    public void A_document_without_any_element_is_a_clear_error(string xml)
    {
        using var log = new LogCapture();
        // The two entry points differ: LoadXML returns null and logs a warning, while FromString
        // throws.
        Assert.Null(UXMLParser.LoadXML(xml));
        Assert.Contains(log.Lines, l => l.Type == ELogType.eLT_Warn && l.Msg.Contains("holds no element"));
        Assert.Throws<InvalidOperationException>(() => UXmlElement.FromString(xml));
    }

    [Fact]
    public void Format_of_a_document_20000_levels_deep_is_correct_and_linear_in_size()
    {
        const int kDepth = 20000;
        var sb = new StringBuilder();
        for (int i = 0; i < kDepth; i++)
            sb.Append("<a n=\"").Append(i).Append("\">");
        sb.Append("deep");
        for (int i = 0; i < kDepth; i++)
            sb.Append("</a>");

        string formatted = UXMLParser.Format(sb.ToString());
        // every element on its line, indented by its depth up to the cap
        string[] lines = formatted.Split(Environment.NewLine);
        // All but the innermost element need an opening and a closing line, and the innermost fits
        // on one: 2 × 20,000 − 1 = 39,999.
        Assert.Equal(2 * kDepth - 1, lines.Length);
        Assert.Equal("\t\t\t<a n=\"3\">", lines[3]);
        Assert.StartsWith(new string('\t', UXMLParser.kMaxIndentLevels) + "<a n=\"19999\">deep</a>", lines[kDepth - 1]);
        // Allows 40 characters for each line plus a share bounded by the indent cap. Without the
        // cap the tabs alone would come to nearly 400 million, growing with the square of the
        // depth.
        Assert.True(formatted.Length < 40 * 2 * kDepth + 4 * UXMLParser.kMaxIndentLevels * kDepth);
        // and it reads back as the same document
        using var reader = System.Xml.XmlReader.Create(new StringReader(formatted));
        // Counting up and down works because every element here has content; XmlReader reports no
        // EndElement for a self-closing one.
        int depth = 0, deepest = 0;
        string? text = null;
        while (reader.Read())
        {
            if (reader.NodeType == System.Xml.XmlNodeType.Element)
                deepest = Math.Max(deepest, ++depth);
            else if (reader.NodeType == System.Xml.XmlNodeType.EndElement)
                depth--;
            else if (reader.NodeType == System.Xml.XmlNodeType.Text)
                text = reader.Value;
        }
        Assert.Equal(kDepth, deepest);
        Assert.Equal("deep", text);
    }

    [Fact]
    public void A_table_key_beyond_int_is_a_bad_key_in_the_tree_form_as_in_the_file_form()
    {
        const string kTable = "<t><r><id>3000000000</id><hp>1</hp></r></t>";
        // 3000000000 is above int.MaxValue (2147483647). The tree form lets the FormatException
        // reach the caller, while the file form below turns the same fault into false, a null map
        // and a logged error that names the file.
        var e = Assert.Throws<FormatException>(() => UXMLParser.LoadIntMap(UXMLParser.LoadXML(kTable)!, "t"));
        Assert.Contains("3000000000", e.Message);

        string file = mDir + "/t.xml";
        File.WriteAllText(file, kTable);
        using var log = new LogCapture();
        Assert.False(UXMLParser.LoadIntMap(file, true, out var map));
        Assert.Null(map);
        Assert.Contains(log.Lines, l => l.Type == ELogType.eLT_Error && l.Msg.Contains("Load Int Map Error: " + file));
    }

    [Theory]
    [InlineData(new byte[] { 0xFF, 0xFE }, false, "is not valid UTF-8")]           // stray bytes that are no UTF-8
    [InlineData(new byte[] { 0xC3 }, false, "is not valid UTF-8")]                 // a sequence cut short
    [InlineData(new byte[0], true, "declares the encoding utf-16")]                // a UTF-8 mark on a file that names UTF-16
    public void A_table_that_is_not_valid_utf8_or_contradicts_its_mark_is_read_with_one_warning_naming_it(byte[] inCell, bool bomAndDeclaration, string expected)
    {
        string file = mDir + "/bad.xml";
        var bytes = new List<byte>();
        // The mark has to be the very first bytes of the file, ahead of the declaration it
        // contradicts.
        if (bomAndDeclaration)
            bytes.AddRange([0xEF, 0xBB, 0xBF, .. "<?xml version=\"1.0\" encoding=\"utf-16\"?>"u8]);
        bytes.AddRange("<t><r><id>1</id><name>a"u8);
        // In the second case 0xC3 announces a two-byte character, but the next byte is the "<" of
        // the closing tag.
        bytes.AddRange(inCell);
        bytes.AddRange("</name></r></t>"u8);
        File.WriteAllBytes(file, [.. bytes]);

        using var log = new LogCapture();
        Assert.True(UXMLParser.LoadIntMap(file, true, out var map));
        // Loading still succeeds. Only the valid start of the cell is checked, so the test does
        // not fix what the bad bytes turn into.
        Assert.StartsWith("a", map![1]["name"]);
        var warnings = log.Lines.Where(l => l.Type == ELogType.eLT_Warn).ToList();
        // Exactly one warning is allowed per load, so a damaged table does not flood the log.
        Assert.Single(warnings);
        Assert.Contains(file, warnings[0].Msg);
        Assert.Contains(expected, warnings[0].Msg);
    }

    [Fact]
    public void A_valid_utf8_table_with_or_without_its_mark_reads_quietly()
    {
        string file = mDir + "/good.xml";
        File.WriteAllBytes(file, [0xEF, 0xBB, 0xBF, .. "<?xml version=\"1.0\" encoding=\"UTF-8\"?><t><r><id>1</id><name>Höhle</name></r></t>"u8]);
        using var log = new LogCapture();
        Assert.True(UXMLParser.LoadIntMap(file, true, out var map));
        Assert.Equal("Höhle", map![1]["name"]);
        // No line of any level may be logged, not just no warning.
        Assert.Empty(log.Lines);
    }
}
