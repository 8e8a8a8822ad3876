using System.Buffers;
using System.Runtime.CompilerServices;

namespace Vantor.Data;

/// <summary>Builds a <see cref="UXmlElement"/> tree from an XML text with the client's own parser.</summary>
public class USecurityParser : USimpleXmlParser, USimpleXmlParser.IContentHandler, USimpleXmlParser.ISpanCharsHandler
{
    UXmlElement? mRoot;
    UXmlElement? mCurrent;
    // open elements, each with where its children start in mPending
    readonly Stack<(UXmlElement Element, int FirstChild)> mStack = new();
    // The children of the open elements, each run above its parent's: an element's list is made once, at its
    // size, when it ends. A table's thousands of rows then cost one array, not a growing series of them.
    UXmlElement[] mPending = [];
    int mPendingCount;

    /// <summary>Parses <paramref name="xml"/>; parse errors and the element store's errors reach the caller.</summary>
    public void LoadXml(string xml)
    {
        mRoot = null;
        mCurrent = null;
        mStack.Clear();
        mPendingCount = 0;
        mPending = ArrayPool<UXmlElement>.Shared.Rent(256);
        try
        {
            using var reader = new StringReader(xml);
            Parse(reader, this);
        }
        catch
        {
            // the tree stays as far as it was read
            while (mStack.Count > 0)
                EndOpenElement();
            throw;
        }
        finally
        {
            ArrayPool<UXmlElement>.Shared.Return(mPending, clearArray: true);
            mPending = [];
        }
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
            AddPending(e);
        }
        mStack.Push((e, mPendingCount));
        mCurrent = e;
        if (attrs.Length > 0)
            e.ReserveAttributes(attrs.Length);
        for (int i = 0; i < attrs.Length; i++)
            e.AddAttribute(attrs.GetName(i), attrs.GetValue(i));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void AddPending(UXmlElement e)
    {
        if (mPendingCount == mPending.Length)
        {
            var grown = ArrayPool<UXmlElement>.Shared.Rent(mPending.Length * 2);
            mPending.AsSpan(0, mPendingCount).CopyTo(grown);
            ArrayPool<UXmlElement>.Shared.Return(mPending, clearArray: true);
            mPending = grown;
        }
        mPending[mPendingCount++] = e;
    }

    public void OnEndElement(string name)
    {
        EndOpenElement();
        // Text after a child's end tag belongs to the parent; after the top-level element to nobody.
        mCurrent = mStack.Count > 0 ? mStack.Peek().Element : null;
    }

    void EndOpenElement()
    {
        var (ended, first) = mStack.Pop();
        int count = mPendingCount - first;
        if (count == 0)
            return;
        var children = mPending.AsSpan(first, count);
        ended.SetChildren(children);
        children.Clear();
        mPendingCount = first;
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
        // one look for the common text with nothing to check or unescape
        int special = text.IndexOfAny('<', '>', '&');
        if (special < 0)
        {
            mCurrent.SetStoredText(ShareText(text));
            return;
        }
        UXmlElement.CheckText(text);
        char[]? rented = null;
        Span<char> output = text.Length <= 256 ? stackalloc char[text.Length] : (rented = ArrayPool<char>.Shared.Rent(text.Length));
        mCurrent.SetStoredText(ShareText(output[..UXmlElement.UnescapeInto(text, output)]));
        if (rented != null)
            ArrayPool<char>.Shared.Return(rented);
    }

    public void OnIgnorableWhitespace(string text) { }

    public void OnProcessingInstruction(string name, string text) { }
}
