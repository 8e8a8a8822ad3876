/*
 * Runs USimpleXmlParser over short documents and compares the callbacks it makes with expected
 * lines of text. Recorder turns each callback into one line, Parse wires a fresh Recorder to a
 * fresh parser, and the Documents table feeds two theories, one reading from a StringReader and
 * one from TrickleReader, so both ways of delivering the text must give the same report. Malformed
 * input is checked by the whole exception message, which carries line and column. The remaining
 * tests cover handler exceptions, long text and the short life of the attribute list.
 */
using Vantor.Data;

namespace Vantor.Tests.data;

public class USimpleXmlParserTests
{
    /// <summary>Writes every callback as one line, so a test compares the whole report at once.</summary>
    sealed class Recorder : USimpleXmlParser.DefaultHandler
    {
        /// <summary>
        /// Kept in callback order, since that order is part of what the tests compare.
        /// </summary>
        public readonly List<string> Events = new();

        public override void OnStartElement(string name, IAttrList attrs)
        {
            // The query is lazy and reads attrs only when string.Join runs it, which must happen
            // inside this callback because the parser clears the list afterwards.
            var pairs = Enumerable.Range(0, attrs.Length).Select(i => attrs.GetName(i) + "=" + attrs.GetValue(i));
            // An element without attributes gets no brackets, so <a/> gives "start a" and <a
            // x='1'/> gives "start a [x=1]".
            Events.Add(attrs.IsEmpty ? "start " + name : "start " + name + " [" + string.Join(" ", pairs) + "]");
        }

        public override void OnEndElement(string name) => Events.Add("end " + name);

        public override void OnChars(string text) => Events.Add("chars " + text);

        /// <summary>
        /// Line feeds are escaped here only, so whitespace after the root shows as "ws \n" in
        /// visible characters, while OnChars keeps its text raw.
        /// </summary>
        public override void OnIgnorableWhitespace(string text) => Events.Add("ws " + text.Replace("\n", "\\n"));

        /// <summary>
        /// The bar marks where the name ends, so an instruction without text still differs visibly:
        /// &lt;?t?&gt; gives "pi t|".
        /// </summary>
        public override void OnProcessingInstruction(string name, string text) => Events.Add("pi " + name + "|" + text);
    }

    /// <summary>
    /// If the parser throws, the exception leaves through here and the events recorded so far are
    /// lost to the caller.
    /// </summary>
    static List<string> Parse(string xml)
    {
        var r = new Recorder();
        new USimpleXmlParser().Parse(new StringReader(xml), r);
        return r.Events;
    }

    /// <summary>
    /// Each row pairs a document with its expected lines. Text made of whitespace alone goes to the
    /// ignorable callback, and a comment does not split the text around it. CDATA comes out as
    /// Base64: 1&lt;2 is reported as MTwy. Plain text already gathered before the section is
    /// encoded together with it, while text after it is appended plain, so pre, x and post give
    /// cHJleA==post. Square brackets that do not close the section belong to its content.
    /// </summary>
    public static TheoryData<string, string[]> Documents => new()
    {
        { "<a>  </a>\n", ["start a", "ws   ", "end a", "ws \\n"] },
        { "<a> x </a>", ["start a", "chars  x ", "end a"] },
        { "<a/>", ["start a", "end a"] },
        { "<a x='1' y=\"2\" />", ["start a [x=1 y=2]", "end a"] },
        { "<a x='1\n\t2' x='3'/>", ["start a [x=1\n\t2 x=3]", "end a"] },
        { "<a x='&lt;&amp;&quot;'/>", ["start a [x=<&\"]", "end a"] },
        { "<a>&lt;&#65;&#x42;&gt;&apos;</a>", ["start a", "chars <AB>'", "end a"] },
        { "<a><![CDATA[1<2]]></a>", ["start a", "chars MTwy", "end a"] },
        { "<a>pre<![CDATA[x]]>post</a>", ["start a", "chars cHJleA==post", "end a"] },
        { "<a>  <![CDATA[x]]></a>", ["start a", "chars ICB4", "end a"] },
        { "<a><![CDATA[x]]]]></a>", ["start a", "chars eF1d", "end a"] },
        { "<a><![CDATA[a]b]>c]]></a>", ["start a", "chars YV1iXT5j", "end a"] },
        { "<a>x<!--c-->y</a>", ["start a", "chars xy", "end a"] },
        { "<a> <!-- c --> </a>", ["start a", "ws   ", "end a"] },
        { "<?xml version='1.0'?><a/>", ["pi xml|version='1.0'", "start a", "end a"] },
        { "<a><?t?><?u a?b?></a>", ["start a", "pi t|", "pi u|a?b", "end a"] },
        { "<é-1 ʻx='1'/>", ["start é-1 [ʻx=1]", "end é-1"] },
        { "x<a/>y", ["chars x", "start a", "end a", "chars y"] },
    };

    /// <summary>
    /// Assert.Equal on the two sequences checks order and count too, so an extra, missing or split
    /// callback fails the row.
    /// </summary>
    [Theory]
    [MemberData(nameof(Documents))]
    public void Reports_callbacks_in_document_order(string xml, string[] expected)
        => Assert.Equal(expected, Parse(xml));

    /// <summary>Hands out one character per read, so every token straddles the parser's read window.</summary>
    sealed class TrickleReader(string text) : TextReader
    {
        /// <summary>
        /// Index of the next character to hand out; only the two Read methods move it.
        /// </summary>
        int mPos;

        /// <summary>
        /// Looks without advancing, and gives -1 at the end as TextReader requires.
        /// </summary>
        public override int Peek() => mPos < text.Length ? text[mPos] : -1;

        public override int Read() => mPos < text.Length ? text[mPos++] : -1;

        public override int Read(char[] buffer, int index, int count)
        {
            // Zero tells a TextReader caller that the text has ended, so with a positive count it
            // may be returned only once everything is handed out.
            if (mPos >= text.Length || count == 0)
                return 0;
            // One character is stored even when count asks for more. A short read is legal for a
            // TextReader, so the parser has to go on reading until it gets zero.
            buffer[index] = text[mPos++];
            return 1;
        }
    }

    /// <summary>
    /// Uses the same rows as the StringReader theory, so a row added to Documents is checked for
    /// refills in the middle of names, entities and CDATA ends as well.
    /// </summary>
    [Theory]
    [MemberData(nameof(Documents))]
    public void Reports_the_same_when_the_source_trickles_one_character_at_a_time(string xml, string[] expected)
    {
        var r = new Recorder();
        new USimpleXmlParser().Parse(new TrickleReader(xml), r);
        Assert.Equal(expected, r.Events);
    }

    /// <summary>
    /// The column is that of the last character consumed, not of one merely looked at. In &lt;a
    /// x='1'y='2'/&gt; the missing space is noticed before y is taken, giving 8; in &lt;a/ &gt; the
    /// wrong space has been taken, giving 4. Where the message lists open elements, the innermost
    /// comes first, so &lt;a&gt;&lt;b&gt;&amp;lt reports b,a.
    /// </summary>
    [Theory]
    [InlineData("<a><b></a>", "End tag mismatch: expected b but found a. At (1,9)")]
    [InlineData("<a><b>", "Insufficient close tag: b. At (1,6)")]
    [InlineData("<!DOCTYPE a>", "This parser does not support document type.. At (1,9)")]
    [InlineData("<a>&nbsp;</a>", "General non-predefined entity reference is not supported in this parser.. At (1,9)")]
    [InlineData("<a>&amp </a>", "Expected ';' but got  . At (1,8)")]
    [InlineData("<a x='1'y='2'/>", "Whitespace is expected.. At (1,8)")]
    [InlineData("<a/ >", "Expected '>' but got  . At (1,4)")]
    [InlineData("<![FOO[x]]>", "Invalid declaration markup. At (1,6)")]
    [InlineData("<!FOO>", "Invalid declaration markup.. At (1,5)")]
    [InlineData("<a><!-- x -- y --></a>", "'--' is not allowed inside comment markup.. At (1,13)")]
    [InlineData("<a x=1/>", "Invalid attribute value markup.. At (1,6)")]
    [InlineData("</a>", "Unexpected end of stream. Element stack content is . At (1,1)")]
    [InlineData("<a><b>&lt", "Unexpected end of stream. Element stack content is b,a. At (1,9)")]
    [InlineData("<a><![CDATA[x", "Unexpected end of stream. Element stack content is a. At (1,13)")]
    [InlineData("<a><!-- x", "Unexpected end of stream. Element stack content is a. At (1,9)")]
    [InlineData("<a x='1", "Unexpected end of stream. Element stack content is . At (1,7)")]
    [InlineData("<?pi x", "Unexpected end of stream. Element stack content is . At (1,6)")]
    [InlineData("<a>&", "Unexpected end of stream. Element stack content is a. At (1,4)")]
    [InlineData("<a", "Whitespace is expected.. At (1,2)")]
    [InlineData("<a ", "XML name start character is expected.. At (1,3)")]
    [InlineData("<a>\n<1/></a>", "XML name start character is expected.. At (2,2)")]
    [InlineData("<-a/>", "XML name start character is expected.. At (1,1)")]
    [InlineData("ab\ncd<a x=1/>", "Invalid attribute value markup.. At (2,9)")]
    [InlineData("<a>&#;</a>", "Invalid character reference.. At (1,6)")]
    public void Malformed_input_fails_with_its_message_and_position(string xml, string message)
    {
        // Assert.Throws accepts the exact type only, so another exception, even a derived one,
        // fails the row.
        var e = Assert.Throws<USimpleXmlParserException>(() => Parse(xml));
        Assert.Equal(message, e.Message);
    }

    /// <summary>
    /// The line feed itself opens the new line as column 1, so in "\ncd" c is column 2 and d is
    /// column 3, where the text ends.
    /// </summary>
    [Fact]
    public void Position_counts_a_line_feed_as_column_one()
    {
        var e = Assert.Throws<USimpleXmlParserException>(() => Parse("<a>ab\ncd"));
        Assert.Equal((2, 3), (e.Line, e.Column));
    }

    /// <summary>
    /// U+1F600 does not fit in one char: 0xF600 remains after taking off 0x10000, which splits into
    /// D83D and DE00. Both must arrive in a single callback.
    /// </summary>
    [Fact]
    public void Character_reference_above_the_basic_plane_gives_a_surrogate_pair()
        => Assert.Equal(["start a", "chars \U0001F600", "end a"], Parse("<a>&#x1F600;</a>"));

    [Fact]
    public void Handler_errors_pass_through_unchanged_and_the_parser_can_be_reused()
    {
        var parser = new USimpleXmlParser();
        var boom = new InvalidOperationException("handler");
        var thrower = new ThrowingHandler(boom);
        // Assert.Same demands the very object the handler threw, so wrapping it in a
        // USimpleXmlParserException would fail.
        Assert.Same(boom, Assert.Throws<InvalidOperationException>(() => parser.Parse(new StringReader("<a/>"), thrower)));

        // Reuse is checked on this second parser, whose two parses both finish; the events of the
        // second must follow the first with nothing left over.
        var ok = new USimpleXmlParser();
        var r = new Recorder();
        ok.Parse(new StringReader("<a/>"), r);
        ok.Parse(new StringReader("<b/>"), r);
        Assert.Equal(["start a", "end a", "start b", "end b"], r.Events);
    }

    /// <summary>
    /// Throws the instance it was given, which lets the test compare by reference.
    /// </summary>
    sealed class ThrowingHandler(Exception e) : USimpleXmlParser.DefaultHandler
    {
        public override void OnStartElement(string name, IAttrList attrs) => throw e;
    }

    [Fact]
    public void Text_longer_than_the_read_window_is_reported_whole()
    {
        string big = new('x', 20000);
        string attr = new('y', 9000);
        // The entity sits between two runs of 20000 characters, so the callback must deliver 40001
        // characters in one piece, and the attribute value 9000.
        var events = Parse("<a v='" + attr + "'>" + big + "&amp;" + big + "</a>");
        Assert.Equal(["start a [v=" + attr + "]", "chars " + big + "&" + big, "end a"], events);
    }

    [Fact]
    public void Attribute_list_answers_by_index_and_by_exact_name()
    {
        // Holds the list past the callback on purpose, to look at its state once the parse is
        // over.
        IAttrList? seen = null;
        string[] names = [], values = [];
        string? byName = null, byWrongCase = null;
        // Everything is read inside the callback. The Names and Values arrays are still checked
        // after the parse, so they must not be emptied along with the list.
        var h = new CaptureAttrs(a =>
        {
            seen = a;
            names = a.Names;
            values = a.Values;
            byName = a.GetValue("b");
            byWrongCase = a.GetValue("B");
        });
        new USimpleXmlParser().Parse(new StringReader("<e a='1' b='2'/>"), h);
        Assert.Equal(["a", "b"], names);
        Assert.Equal(["1", "2"], values);
        Assert.Equal("2", byName);
        Assert.Null(byWrongCase);
        // Valid only during the callback: the parser reuses and clears it.
        Assert.True(seen!.IsEmpty);
    }

    /// <summary>
    /// Passes the live list on without copying it, so the action has to take what it needs before
    /// returning.
    /// </summary>
    sealed class CaptureAttrs(Action<IAttrList> onStart) : USimpleXmlParser.DefaultHandler
    {
        public override void OnStartElement(string name, IAttrList attrs) => onStart(attrs);
    }
}
