/*
 * Checks the text side of UXMLParser: loading an element from a string, laying text out with
 * Format, and saving through SaveText and SaveBytes. SaveText formats before it writes, so the
 * layout rules tested on Format also shape the files, and text that Format refuses never reaches
 * the disk. Files go into a folder unique to each test instance and removed in Dispose.
 */
using System.Text;
using Vantor.Data;

namespace Vantor.Tests.data;

[Collection("Static")]
public class UXMLParserTests : IDisposable
{
    static readonly string NL = Environment.NewLine;
    /// <summary>
    /// Only a name at this point; the folder appears when a save creates it.
    /// </summary>
    readonly string mDir = Path.Combine(Path.GetTempPath(), "vantor-xml-" + Guid.NewGuid().ToString("N")).Replace('\\', '/');

    public void Dispose()
    {
        // Tests that save nothing leave no folder, and Directory.Delete would throw on a missing
        // one.
        if (Directory.Exists(mDir))
            Directory.Delete(mDir, true);
    }

    [Fact]
    public void LoadXML_gives_null_and_a_warning_for_bad_text()
    {
        using var log = new LogCapture();
        Assert.Null(UXMLParser.LoadXML("<a><b></a>"));
        // An escaped < in an attribute value is refused as well, though the bare parser reports
        // such a value to its handler.
        Assert.Null(UXMLParser.LoadXML("<a v='&lt;'/>"));
        Assert.Equal(2, log.Lines.Count);
        Assert.All(log.Lines, l => Assert.Equal(ELogType.eLT_Warn, l.Type));
        Assert.StartsWith("[Warn]:parser xml error Vantor.Data.USimpleXmlParserException: End tag mismatch", log.Lines[0].Msg);
        Assert.Equal("a", UXMLParser.LoadXML("<a/>")!.Tag);
    }

    [Fact]
    public void Format_indents_with_tabs_one_element_per_line()
    {
        // The spaces between elements are dropped, an element holding only text stays on one line,
        // and no line break follows the root.
        string formatted = UXMLParser.Format("<a><b>1</b>  <c/></a>");
        Assert.Equal("<a>" + NL + "\t<b>1</b>" + NL + "\t<c />" + NL + "</a>", formatted);
    }

    [Fact]
    public void Format_keeps_attributes_escapes_and_a_declaration()
    {
        // Single quotes become double ones, so the &quot; inside must stay escaped or it would end
        // the value.
        string formatted = UXMLParser.Format("<?xml version=\"1.0\" encoding=\"utf-8\"?><a x='1' y=\"q&quot;\"><b>&lt;&amp;&gt;</b></a>");
        Assert.Equal(
            "<?xml version=\"1.0\" encoding=\"utf-8\"?>" + NL + "<a x=\"1\" y=\"q&quot;\">" + NL + "\t<b>&lt;&amp;&gt;</b>" + NL + "</a>",
            formatted);
    }

    [Fact]
    public void Format_refuses_a_document_type()
    {
        // ThrowsAny also accepts classes derived from XmlException.
        Assert.ThrowsAny<System.Xml.XmlException>(() => UXMLParser.Format("<!DOCTYPE a [<!ENTITY e \"x\">]><a>&e;</a>"));
        Assert.ThrowsAny<System.Xml.XmlException>(() => UXMLParser.Format("<a><b></a>"));
    }

    [Fact]
    public void SaveText_writes_formatted_utf8_without_bom_and_replaces_the_old_file()
    {
        string file = mDir + "/sub/out.xml";
        // The folder sub does not exist yet, so the first save must create it; the second must
        // replace the content, not append.
        UXMLParser.SaveText(file, "<a><b>é</b></a>");
        UXMLParser.SaveText(file, "<root><v>ü</v></root>");
        byte[] bytes = File.ReadAllBytes(file);
        // 0xEF would be the first byte of a UTF-8 byte order mark.
        Assert.NotEqual(0xEF, bytes[0]);
        Assert.Equal("<root>" + NL + "\t<v>ü</v>" + NL + "</root>", Encoding.UTF8.GetString(bytes));
        // Nothing but the target may remain, so a helper file left behind by a save would fail
        // here.
        Assert.Equal(new[] { file }, Directory.GetFiles(mDir + "/sub").Select(f => f.Replace('\\', '/')));
    }

    [Fact]
    public void SaveText_with_malformed_text_leaves_the_old_file_untouched()
    {
        string file = mDir + "/keep.xml";
        UXMLParser.SaveText(file, "<a>old</a>");
        byte[] before = File.ReadAllBytes(file);

        // The error has to come before the old file is touched. The checks below confirm its bytes
        // and that no second file was left.
        Assert.ThrowsAny<System.Xml.XmlException>(() => UXMLParser.SaveText(file, "<a><b></a>"));
        Assert.Equal(before, File.ReadAllBytes(file));
        Assert.Single(Directory.GetFiles(mDir));
    }

    [Fact]
    public void SaveBytes_writes_the_bytes_as_they_are()
    {
        string file = mDir + "/b/data.bin";
        // Starts with the bytes of a byte order mark, which must be neither stripped nor doubled.
        UXMLParser.SaveBytes(file, [0xEF, 0xBB, 0xBF, 1]);
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF, 1 }, File.ReadAllBytes(file));
    }

    [Fact]
    public void Element_text_form_formats_to_the_stored_layout()
    {
        var root = new UXmlElement("root");
        // The element is given text that is already escaped, x&lt;y, and ToString writes it
        // unchanged. Escaping again would give &amp;lt; in the result.
        var item = new UXmlElement("item", "x<y".Replace("<", "&lt;"));
        item.AddAttribute("id", "7");
        root.AddChild(item);
        root.AddChild(new UXmlElement("empty"));
        Assert.Equal("<root>" + NL + "\t<item id=\"7\">x&lt;y</item>" + NL + "\t<empty />" + NL + "</root>", UXMLParser.Format(root.ToString()));
    }
}
