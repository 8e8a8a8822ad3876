namespace Vantor.Data;

public partial class USimpleXmlParser
{
    /// <summary>Receives what the parser finds, in document order.</summary>
    public interface IContentHandler
    {
        void OnStartParsing(USimpleXmlParser parser);

        void OnEndParsing(USimpleXmlParser parser);

        /// <summary><paramref name="attrs"/> is valid only during the call.</summary>
        void OnStartElement(string name, IAttrList attrs);

        void OnEndElement(string name);

        void OnProcessingInstruction(string name, string text);

        void OnChars(string text);

        void OnIgnorableWhitespace(string text);
    }

    /// <summary>
    /// A handler that takes character data as a span, valid only during the call, in place of
    /// <see cref="IContentHandler.OnChars"/>: readers that keep few of the texts make no string of the rest.
    /// </summary>
    internal interface ISpanCharsHandler
    {
        void OnChars(ReadOnlySpan<char> text);
    }

    /// <summary>A handler that ignores everything; derive to pick the callbacks needed.</summary>
    public class DefaultHandler : IContentHandler
    {
        public virtual void OnStartParsing(USimpleXmlParser parser) { }

        public virtual void OnEndParsing(USimpleXmlParser parser) { }

        public virtual void OnStartElement(string name, IAttrList attrs) { }

        public virtual void OnEndElement(string name) { }

        public virtual void OnProcessingInstruction(string name, string text) { }

        public virtual void OnChars(string text) { }

        public virtual void OnIgnorableWhitespace(string text) { }
    }

    /// <summary>The parser's one reused attribute list.</summary>
    public class UAttrListImpl : IAttrList
    {
        readonly List<string> mAttrNames = new();
        readonly List<string> mAttrValues = new();

        public int Length => mAttrNames.Count;

        public bool IsEmpty => mAttrNames.Count == 0;

        public string GetName(int i) => mAttrNames[i];

        public string GetValue(int i) => mAttrValues[i];

        public string? GetValue(string name)
        {
            for (int i = 0; i < mAttrNames.Count; i++)
            {
                if (string.Equals(mAttrNames[i], name, StringComparison.Ordinal))
                    return mAttrValues[i];
            }
            return null;
        }

        public string[] Names => mAttrNames.ToArray();

        public string[] Values => mAttrValues.ToArray();

        internal void Add(string name, string value)
        {
            mAttrNames.Add(name);
            mAttrValues.Add(value);
        }

        internal void Clear()
        {
            mAttrNames.Clear();
            mAttrValues.Clear();
        }
    }
}
