using System.Buffers;
using System.Runtime.InteropServices;
using System.Text;

namespace Vantor.Data;

// Texts and attribute values are checked and then unescaped once more when stored. Stored files rely
// on it: a "<" in an attribute or table cell is written as &amp;lt; in the file, the parser hands
// on &lt;, and the store turns that into "<".
// Walks over the tree (text form, comparison, search) use explicit stacks, so depth is no limit.

/// <summary>One element of an XML tree, as parsed or as built by a writer.</summary>
public class UXmlElement
{
    string mTag;
    string? mText;
    // names and stored values by turns, in order; one array, as most elements have none or a few
    string[]? mAttrs;
    int mAttrCount;
    List<UXmlElement>? mChildren;

    public UXmlElement(string tag) : this(tag, null) { }

    public UXmlElement(string tag, string? text)
    {
        mTag = CheckTag(tag);
        Text = text;
    }

    public string Tag
    {
        get => mTag;
        set => mTag = CheckTag(value);
    }

    /// <summary>A text holding "&lt;" or "&gt;" is refused; otherwise it is stored unescaped.</summary>
    public string? Text
    {
        get => mText;
        set
        {
            if (value != null && !IsValidText(value))
                throw new ArgumentException("Invalid XML string: " + value);
            mText = Unescape(value);
        }
    }

    /// <summary>The children in order; null while the element has none.</summary>
    public List<UXmlElement>? Children
    {
        get => mChildren;
        set => mChildren = value;
    }

    /// <summary>A new map of the attributes, or null when there is none; writing replaces them all.</summary>
    public Dictionary<string, string>? Attributes
    {
        get
        {
            if (mAttrCount == 0)
                return null;
            var map = new Dictionary<string, string>(mAttrCount, StringComparer.Ordinal);
            for (int i = 0; i < mAttrCount; i++)
                map[AttrName(i)] = AttrValue(i);
            return map;
        }
        set
        {
            mAttrs = null;
            mAttrCount = 0;
            if (value == null)
                return;
            foreach (var pair in value)
                AddAttribute(pair.Key, pair.Value);
        }
    }

    internal int AttributeCount => mAttrCount;

    string AttrName(int i) => mAttrs![2 * i];

    string AttrValue(int i) => mAttrs![2 * i + 1];

    public void AddChild(UXmlElement child)
    {
        ArgumentNullException.ThrowIfNull(child);
        (mChildren ??= new List<UXmlElement>()).Add(child);
    }

    /// <summary>Appends the children to the list, made at their count when there is none yet.</summary>
    internal void SetChildren(ReadOnlySpan<UXmlElement> children)
    {
        if (mChildren == null)
        {
            mChildren = new List<UXmlElement>(children.Length);
            CollectionsMarshal.SetCount(mChildren, children.Length);
            children.CopyTo(CollectionsMarshal.AsSpan(mChildren));
        }
        else
        {
            mChildren.AddRange(children);
        }
    }

    /// <summary>Makes room for <paramref name="count"/> attributes.</summary>
    internal void ReserveAttributes(int count)
    {
        if (mAttrs == null || mAttrs.Length < 2 * count)
            Array.Resize(ref mAttrs, 2 * count);
    }

    public void AddAttribute(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(value);
        CheckAttribute(name, value, Attribute(name) != null);
        if (mAttrs == null || mAttrs.Length == 2 * mAttrCount)
            Array.Resize(ref mAttrs, Math.Max(4, 4 * mAttrCount));
        mAttrs[2 * mAttrCount] = name;
        mAttrs[2 * mAttrCount + 1] = Unescape(value)!;
        mAttrCount++;
    }

    /// <summary>The stored value of the attribute with exactly this name, or null.</summary>
    public string? Attribute(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        for (int i = 0; i < mAttrCount; i++)
        {
            if (string.Equals(AttrName(i), name, StringComparison.Ordinal))
                return AttrValue(i);
        }
        return null;
    }

    public UXmlElement? SearchForChildByTag(string tag)
    {
        ArgumentNullException.ThrowIfNull(tag);
        if (mChildren == null)
            return null;
        foreach (var child in mChildren)
        {
            if (string.Equals(child.mTag, tag, StringComparison.Ordinal))
                return child;
        }
        return null;
    }

    /// <summary>The text of the first element with this tag: this one first, then the children depth first.</summary>
    public string? SearchForTextOfTag(string tag)
    {
        ArgumentNullException.ThrowIfNull(tag);
        var pending = new Stack<UXmlElement>();
        pending.Push(this);
        while (pending.Count > 0)
        {
            var e = pending.Pop();
            if (string.Equals(e.mTag, tag, StringComparison.Ordinal))
                return e.mText;
            if (e.mChildren == null)
                continue;
            for (int i = e.mChildren.Count - 1; i >= 0; i--)
                pending.Push(e.mChildren[i]);
        }
        return null;
    }

    /// <summary>A new element with the same tag, text and attributes, sharing the same child elements.</summary>
    public UXmlElement Copy()
    {
        var e = new UXmlElement(mTag) { mText = mText };
        if (mAttrCount > 0)
        {
            e.mAttrs = mAttrs.AsSpan(0, 2 * mAttrCount).ToArray();
            e.mAttrCount = mAttrCount;
        }
        if (mChildren != null)
            e.mChildren = new List<UXmlElement>(mChildren);
        return e;
    }

    /// <summary>True when tags, texts, attributes (in any order) and children (in order) match, at every depth.</summary>
    public bool Equal(UXmlElement? other)
    {
        if (other == null)
            return false;
        var pending = new Stack<(UXmlElement, UXmlElement)>();
        pending.Push((this, other));
        while (pending.Count > 0)
        {
            var (a, b) = pending.Pop();
            if (!string.Equals(a.mTag, b.mTag, StringComparison.Ordinal)
                || !string.Equals(a.mText, b.mText, StringComparison.Ordinal)
                || a.AttributeCount != b.AttributeCount
                || (a.mChildren?.Count ?? 0) != (b.mChildren?.Count ?? 0))
                return false;
            for (int i = 0; i < a.AttributeCount; i++)
            {
                if (!string.Equals(b.Attribute(a.AttrName(i)), a.AttrValue(i), StringComparison.Ordinal))
                    return false;
            }
            for (int i = 0; i < (a.mChildren?.Count ?? 0); i++)
                pending.Push((a.mChildren![i], b.mChildren![i]));
        }
        return true;
    }

    /// <summary>The XML text form; the file writer re-indents it before it reaches a file.</summary>
    public override string ToString()
    {
        var sb = new StringBuilder();
        string nl = Environment.NewLine;
        // Each frame is an element and the index of its next child; -1 means its start tag is still to write.
        var pending = new Stack<(UXmlElement Element, int Next)>();
        pending.Push((this, -1));
        while (pending.Count > 0)
        {
            var (e, next) = pending.Pop();
            if (next < 0)
            {
                sb.Append('<').Append(e.mTag);
                if (e.AttributeCount > 0)
                {
                    sb.Append(' ');
                    for (int i = 0; i < e.AttributeCount; i++)
                    {
                        if (i > 0)
                            sb.Append(nl);
                        sb.Append(e.AttrName(i)).Append("=\"").Append(Escape(e.AttrValue(i))).Append('"');
                    }
                }
                if (string.IsNullOrEmpty(e.mText) && (e.mChildren == null || e.mChildren.Count == 0))
                {
                    sb.Append("/>").Append(nl);
                    continue;
                }
                sb.Append('>').Append(Escape(e.mText));
                if (e.mChildren != null)
                    sb.Append(nl);
                next = 0;
            }
            if (e.mChildren != null && next < e.mChildren.Count)
            {
                pending.Push((e, next + 1));
                pending.Push((e.mChildren[next], -1));
                continue;
            }
            sb.Append("</").Append(e.mTag).Append('>').Append(nl);
        }
        return sb.ToString();
    }

    /// <summary>An element tree from a text; parse errors and store errors reach the caller.</summary>
    public static UXmlElement? FromString(string xml)
    {
        ArgumentNullException.ThrowIfNull(xml);
        if (xml.Length == 0)
            throw new ArgumentException("Empty string.");
        var parser = new USecurityParser();
        parser.LoadXml(xml);
        return parser.ToXml();
    }

    public static string? Escape(string? text)
    {
        if (text == null || text.AsSpan().IndexOfAny("&<>\"'") < 0)
            return text;
        var sb = new StringBuilder(text.Length + 16);
        foreach (char c in text)
        {
            switch (c)
            {
                case '&': sb.Append("&amp;"); break;
                case '<': sb.Append("&lt;"); break;
                case '>': sb.Append("&gt;"); break;
                case '"': sb.Append("&quot;"); break;
                case '\'': sb.Append("&apos;"); break;
                default: sb.Append(c); break;
            }
        }
        return sb.ToString();
    }

    public static bool IsValidTag(string? tag) => tag != null && tag.AsSpan().IndexOfAny(" <>") < 0;

    public static bool IsValidText(string? text) => text != null && text.AsSpan().IndexOfAny("<>") < 0;

    public static bool IsValidAttributeName(string? name) => IsValidTag(name);

    public static bool IsValidAttributeValue(string? value) => value != null && value.AsSpan().IndexOfAny("\"<>") < 0;

    /// <summary>The store rules of an attribute, for readers that check a text without keeping its tree.</summary>
    internal static void CheckAttribute(string name, string value, bool duplicate)
    {
        if (duplicate)
            throw new ArgumentException("Duplicate attribute : " + name);
        if (!IsValidAttributeName(name))
            throw new ArgumentException("Invalid XML attribute name: " + name);
        if (!IsValidAttributeValue(value))
            throw new ArgumentException("Invalid XML attribute value: " + value);
    }

    /// <summary>The store rule of a text, on a span.</summary>
    internal static void CheckText(ReadOnlySpan<char> text)
    {
        if (text.IndexOfAny('<', '>') >= 0)
            throw new ArgumentException("Invalid XML string: " + text.ToString());
    }

    // Each replacement runs over the result of the one before ("&lt;", "&gt;", "&amp;", "&quot;", "&apos;"),
    // one pass each, so a doubly escaped form keeps one level of escaping. Done here in one walk with the
    // same outcome: an "&" that "&amp;" gave back still forms "&quot;" or "&apos;" with what follows it
    // (those run later) but not "&lt;" or "&gt;" (those ran before).
    internal static string? Unescape(string? s)
    {
        if (s == null || s.IndexOf('&') < 0)
            return s;
        char[]? rented = null;
        Span<char> output = s.Length <= 256 ? stackalloc char[s.Length] : (rented = ArrayPool<char>.Shared.Rent(s.Length));
        string result = new(output[..UnescapeInto(s, output)]);
        if (rented != null)
            ArrayPool<char>.Shared.Return(rented);
        return result;
    }

    /// <summary>The unescaped text written into <paramref name="output"/> (never longer than the text); its length.</summary>
    internal static int UnescapeInto(ReadOnlySpan<char> text, Span<char> output)
    {
        int n = 0;
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] != '&')
            {
                int next = text[i..].IndexOf('&');
                int end = next < 0 ? text.Length : i + next;
                text[i..end].CopyTo(output[n..]);
                n += end - i;
                i = end;
                continue;
            }
            var rest = text[(i + 1)..];
            char c;
            int width;
            if (rest.StartsWith("lt;"))
                (c, width) = ('<', 4);
            else if (rest.StartsWith("gt;"))
                (c, width) = ('>', 4);
            else if (rest.StartsWith("quot;"))
                (c, width) = ('"', 6);
            else if (rest.StartsWith("apos;"))
                (c, width) = ('\'', 6);
            else if (!rest.StartsWith("amp;"))
                (c, width) = ('&', 1);
            else if (rest[4..].StartsWith("quot;"))
                (c, width) = ('"', 10);
            else if (rest[4..].StartsWith("apos;"))
                (c, width) = ('\'', 10);
            else
                (c, width) = ('&', 5);
            output[n++] = c;
            i += width;
        }
        return n;
    }

    /// <summary>Stores a text already checked and unescaped (a parser building the tree from spans).</summary>
    internal void SetStoredText(string text) => mText = text;

    internal static string CheckTag(string tag)
    {
        ArgumentNullException.ThrowIfNull(tag);
        if (!IsValidTag(tag))
            throw new ArgumentException("Invalid XML string: " + tag);
        return tag;
    }
}
