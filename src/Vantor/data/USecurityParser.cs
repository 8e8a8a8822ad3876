using System.Buffers;

namespace Vantor.Data;

/// <summary>Builds a <see cref="UXmlElement"/> tree from an XML text with the client's own parser.</summary>
public class USecurityParser : USimpleXmlParser, USimpleXmlParser.IContentHandler, USimpleXmlParser.ISpanCharsHandler
{
    UXmlElement? mRoot;
    UXmlElement? mCurrent;
    readonly Stack<UXmlElement> mStack = new();

    /// <summary>Parses <paramref name="xml"/>; parse errors and the element store's errors reach the caller.</summary>
    public void LoadXml(string xml)
    {
        mRoot = null;
        mCurrent = null;
        mStack.Clear();
        Array.Clear(mChildCounts);
        using var reader = new StringReader(xml);
        Parse(reader, this);
    }

    /// <summary>The root of the last text; partly built when the text failed.</summary>
    public UXmlElement? ToXml() => mRoot;

    public void OnStartParsing(USimpleXmlParser parser) { }

    /// <summary>A text without any element is no document: a clear error rather than a missing tree.</summary>
    public void OnEndParsing(USimpleXmlParser parser)
    {
        if (mRoot == null)
            throw new InvalidOperationException("The XML text holds no element.");
    }

    public void OnStartElement(string name, IAttrList attrs)
    {
        var e = new UXmlElement(name);
        if (mRoot == null)
        {
            mRoot = e;
        }
        else
        {
            if (mStack.Count == 0)
                throw new InvalidOperationException("More than one top-level element: " + name);
            // rows of a table have as many cells as the row before: lists made at that size never grow
            int parentDepth = mStack.Count - 1;
            mStack.Peek().AddChild(e, parentDepth < mChildCounts.Length ? mChildCounts[parentDepth] : 0);
        }
        mStack.Push(e);
        mCurrent = e;
        if (attrs.Length > 0)
            e.ReserveAttributes(attrs.Length);
        for (int i = 0; i < attrs.Length; i++)
            e.AddAttribute(attrs.GetName(i), attrs.GetValue(i));
    }

    // per depth, the child count of the element that last ended there
    readonly int[] mChildCounts = new int[32];
    const int kMaxChildHint = 64;

    public void OnEndElement(string name)
    {
        var ended = mStack.Pop();
        int depth = mStack.Count;
        if (depth < mChildCounts.Length)
            mChildCounts[depth] = Math.Min(ended.Children?.Count ?? 0, kMaxChildHint);
        // Text after a child's end tag belongs to the parent; after the top-level element to nobody.
        mCurrent = mStack.Count > 0 ? mStack.Peek() : null;
    }

    public void OnChars(string text)
    {
        if (mCurrent == null)
            throw new InvalidOperationException("Character data outside the top-level element: " + text);
        mCurrent.Text = text;
    }

    // The text is checked and unescaped straight from the parser's buffer: one string per text, shared
    // when short and repeated.
    void ISpanCharsHandler.OnChars(ReadOnlySpan<char> text)
    {
        if (mCurrent == null)
            throw new InvalidOperationException("Character data outside the top-level element: " + text.ToString());
        UXmlElement.CheckText(text);
        if (text.IndexOf('&') < 0)
        {
            mCurrent.SetStoredText(ShareText(text));
            return;
        }
        char[]? rented = null;
        Span<char> output = text.Length <= 256 ? stackalloc char[text.Length] : (rented = ArrayPool<char>.Shared.Rent(text.Length));
        mCurrent.SetStoredText(ShareText(output[..UXmlElement.UnescapeInto(text, output)]));
        if (rented != null)
            ArrayPool<char>.Shared.Return(rented);
    }

    public void OnIgnorableWhitespace(string text) { }

    public void OnProcessingInstruction(string name, string text) { }
}
