/*
 * Exercises the UXmlElement tree and the USecurityParser that fills it: document order,
 * unescaping, the characters the store refuses, text output, copying and comparison. Parsing tests
 * mostly use Load, while others build elements directly or through FromString. Many expectations
 * rest on two decoding steps: the parser resolves entities once, then the element checks the
 * result and unescapes it again when storing it.
 */
using Vantor.Data;

namespace Vantor.Tests.data;

public class UXmlElementTests
{
    static readonly string NL = Environment.NewLine;

    /// <summary>
    /// Exceptions from LoadXml pass straight through, so the refusal tests can assert on their
    /// exact type.
    /// </summary>
    static UXmlElement Load(string xml)
    {
        var p = new USecurityParser();
        p.LoadXml(xml);
        return p.ToXml()!;
    }

    [Fact]
    public void Tree_keeps_document_order_and_drops_white_space()
    {
        var root = Load("<?xml version=\"1.0\"?>\n<!-- table -->\n<t>\n  <row>\n    <a>1</a>\n    <b>2</b>\n  </row>\n</t>\n");
        var row = Assert.Single(root.Children!);
        Assert.Equal("row", row.Tag);
        Assert.Null(row.Text);
        Assert.Equal(["a", "b"], row.Children!.Select(c => c.Tag));
        Assert.Equal(["1", "2"], row.Children!.Select(c => c.Text));
        // SearchForTextOfTag descends through the levels and finds "b" inside the row, whereas
        // SearchForChildByTag looks at direct children only, which is why "a" gives null from the
        // root.
        Assert.Equal("2", root.SearchForTextOfTag("b"));
        Assert.Same(row, root.SearchForChildByTag("row"));
        Assert.Null(root.SearchForChildByTag("a"));
    }

    [Fact]
    public void A_text_that_breaks_leaves_the_tree_read_so_far()
    {
        // The parser is kept in a variable because its tree is read after LoadXml has thrown. The
        // repeated x breaks the second "b" when that element is already attached, so the second
        // row still lists both tags.
        var p = new USecurityParser();
        Assert.ThrowsAny<Exception>(() => p.LoadXml("<t><row><a>1</a><b>2</b></row><row><a>3</a><b x='1' x='2'/></row></t>"));
        var rows = p.ToXml()!.Children!;
        Assert.Equal(2, rows.Count);
        Assert.Equal(["1", "2"], rows[0].Children!.Select(c => c.Text));
        Assert.Equal(["a", "b"], rows[1].Children!.Select(c => c.Tag));
        Assert.Equal("3", rows[1].Children![0].Text);
    }

    /// <summary>
    /// Traced for the third case: the parser turns "&amp;amp;amp;lt;" into "&amp;amp;lt;", and the
    /// store turns that into "&amp;lt;" and stops there. A value without entities after the first
    /// step, such as "it's", passes through unchanged.
    /// </summary>
    [Theory]
    // File form: what the parser decodes is unescaped once more by the store.
    [InlineData("<a v='&amp;lt;x&amp;gt;'/>", "<x>")]
    [InlineData("<a v='&amp;amp;'/>", "&")]
    [InlineData("<a v='&amp;amp;lt;'/>", "&lt;")]
    [InlineData("<a v='it&apos;s'/>", "it's")]
    public void Attribute_values_are_unescaped_a_second_time(string xml, string stored)
        => Assert.Equal(stored, Load(xml).Attribute("v"));

    [Fact]
    public void Table_cell_text_carries_angle_brackets_through_the_second_unescape()
    {
        var cell = Load("<row><c>&amp;lt;b&amp;gt;bold&amp;lt;/b&amp;gt;</c></row>").Children![0];
        Assert.Equal("<b>bold</b>", cell.Text);
    }

    /// <summary>
    /// The check runs on the parser's output, before the second unescape. A singly escaped
    /// "&amp;lt;" arrives as a raw "&lt;" and is refused, while the doubly escaped form still reads
    /// "&amp;lt;" at that point and passes. The messages quote the decoded value.
    /// </summary>
    [Theory]
    [InlineData("<a v='&lt;'/>", "Invalid XML attribute value: <")]
    [InlineData("<a v='&quot;'/>", "Invalid XML attribute value: \"")]
    [InlineData("<a v='1' v='2'/>", "Duplicate attribute : v")]
    [InlineData("<a>1 &lt; 2</a>", "Invalid XML string: 1 < 2")]
    [InlineData("<a>1 > 2</a>", "Invalid XML string: 1 > 2")]
    public void Store_rules_refuse_what_cannot_be_written_back(string xml, string message)
    {
        var e = Assert.Throws<ArgumentException>(() => Load(xml));
        Assert.Equal(message, e.Message);
    }

    [Theory]
    [InlineData("text<a/>")]
    [InlineData("<a/><b/>")]
    [InlineData("<a/>text")]
    public void Text_or_a_second_element_outside_the_root_fails(string xml)
        => Assert.Throws<InvalidOperationException>(() => Load(xml));

    [Fact]
    public void Cdata_text_is_stored_as_base64_and_written_unchanged()
    {
        var root = Load("<a><![CDATA[1<2]]></a>");
        // "MTwy" is the base64 of the bytes of "1<2". The raw text would be refused for its "<",
        // and base64 has no such characters. Readers must decode it themselves, since ToString
        // writes the encoded form and no CDATA section.
        Assert.Equal("MTwy", root.Text);
        Assert.Equal("1<2", UCoreUtil.DecodeXmlText(root.Text!));
        Assert.Equal("<a>MTwy</a>" + NL, root.ToString());
    }

    [Fact]
    public void Text_form_layout()
    {
        var root = new UXmlElement("root");
        root.AddChild(new UXmlElement("child"));
        // Children are not indented, and every element ends with a line break, the root included.
        // Each attribute after the first starts a new line, and an empty text gives the short
        // "<e/>" form.
        Assert.Equal("<root>" + NL + "<child/>" + NL + "</root>" + NL, root.ToString());

        var e = new UXmlElement("e", "a&b");
        e.AddAttribute("x", "1");
        e.AddAttribute("y", "it's");
        Assert.Equal("<e x=\"1\"" + NL + "y=\"it&apos;s\">a&amp;b</e>" + NL, e.ToString());
        Assert.Equal("<e/>" + NL, new UXmlElement("e", "").ToString());
    }

    [Fact]
    public void Making_and_changing_elements_checks_the_store_rules()
    {
        // Assert.Throws matches the exact type, so a bad character must give a plain
        // ArgumentException and a null its ArgumentNullException subclass.
        Assert.Equal("Invalid XML string: a b", Assert.Throws<ArgumentException>(() => new UXmlElement("a b")).Message);
        Assert.Throws<ArgumentNullException>(() => new UXmlElement(null!));
        var e = new UXmlElement("e");
        Assert.Equal("Invalid XML attribute name: a>b", Assert.Throws<ArgumentException>(() => e.AddAttribute("a>b", "1")).Message);
        Assert.Throws<ArgumentNullException>(() => e.AddAttribute("n", null!));
        Assert.Throws<ArgumentNullException>(() => e.AddChild(null!));
        Assert.Throws<ArgumentNullException>(() => e.Attribute(null!));
        // The refused AddAttribute calls above must not leave an empty dictionary behind.
        Assert.Null(e.Attributes);
        // Assigning a whole dictionary unescapes its values just as AddAttribute does.
        e.Attributes = new Dictionary<string, string> { ["k"] = "&amp;" };
        Assert.Equal("&", e.Attribute("k"));
        Assert.Equal("Empty string.", Assert.Throws<ArgumentException>(() => UXmlElement.FromString("")).Message);
    }

    [Fact]
    public void Copy_and_Equal()
    {
        var a = UXmlElement.FromString("<a k='1'><b>t</b></a>")!;
        var copy = a.Copy();
        Assert.True(a.Equal(copy));
        // Copy is shallow: both elements share the same child objects, so changing a child through
        // the copy changes the source too.
        Assert.Same(a.Children![0], copy.Children![0]);
        Assert.False(a.Equal(UXmlElement.FromString("<a k='1'><b>u</b></a>")));
        Assert.False(a.Equal(UXmlElement.FromString("<a k='2'><b>t</b></a>")));
        Assert.True(a.Equal(UXmlElement.FromString("<a   k='1'>\n<b>t</b></a>")));
    }

    [Fact]
    public void Ten_thousand_levels_parse_and_walk_without_deep_recursion()
    {
        const int depth = 10_000;
        string xml = string.Concat(Enumerable.Repeat("<n>", depth)) + "deep" + string.Concat(Enumerable.Repeat("</n>", depth));
        UXmlElement? root = null;
        string? text = null;
        bool equal = false;
        int lines = 0;
        // An exception that escapes a thread's own method ends the test process, so it is kept
        // here and asserted after Join.
        Exception? failure = null;
        // A small stack: any walk that recursed per level would overflow it.
        var t = new Thread(() =>
        {
            try
            {
                root = UXmlElement.FromString(xml);
                text = root!.SearchForTextOfTag("n");
                lines = root.ToString().Split(NL, StringSplitOptions.RemoveEmptyEntries).Length;
                equal = root.Equal(UXmlElement.FromString(xml));
                var reparsed = UXMLParser.LoadXML(root.ToString());
                equal &= reparsed != null && reparsed.Equal(root);
            }
            catch (Exception e)
            {
                failure = e;
            }
        }, 256 * 1024);
        t.Start();
        t.Join();

        Assert.Null(failure);
        // The search ends at an outer "n", which holds only a child and no text; it does not go on
        // down to "deep".
        Assert.Null(text);
        // The innermost element takes one line with its text, and the 9,999 around it take an
        // opening and a closing line each: 19,999 in all.
        Assert.Equal(2 * depth - 1, lines);
        Assert.True(equal);
        var e = root!;
        for (int i = 1; i < depth; i++)
            e = e.Children![0];
        Assert.Equal("deep", e.Text);
    }

    [Fact]
    public void The_second_unescape_equals_the_five_replacements_run_one_after_another()
    {
        // The order matters: "&amp;" is replaced after "&lt;" and "&gt;" but before the quotes. So
        // "&amp;lt;" ends as "&lt;", while "&amp;quot;" goes on to become a plain quote.
        static string Chain(string s) => s.Replace("&lt;", "<").Replace("&gt;", ">").Replace("&amp;", "&").Replace("&quot;", "\"").Replace("&apos;", "'");
        // Split entities let joins form new ones, such as "&amp;" followed by "lt;". The fixed
        // seed makes a failing string repeatable.
        string[] pieces = ["&", "amp;", "lt;", "gt;", "quot;", "apos;", "a", ";", "&amp;", "q"];
        var rnd = new Random(11);
        for (int i = 0; i < 5000; i++)
        {
            string s = string.Concat(Enumerable.Range(0, rnd.Next(1, 8)).Select(_ => pieces[rnd.Next(pieces.Length)]));
            if (s.IndexOfAny(['<', '>']) >= 0)
                continue;
            Assert.Equal(Chain(s), new UXmlElement("e", s).Text);
        }
    }
}
