using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;

using Vantor.Data;

namespace Vantor;

public partial class UXMLParser
{
    /// <summary>
    /// The rules of an integer-keyed table, row by row, fed from a tree or straight from the parser.
    /// Column names and short cell texts repeat from row to row, so each distinct one is kept once.
    /// Warnings can be held back until the whole text is known to parse. With a row sink each row goes to
    /// the sink as it ends and its map is reused for the next row, so no table of cell texts is kept.
    /// </summary>
    sealed class IntTableBuilder(string source, bool deferWarnings, Action<int, Dictionary<string, string>>? rowSink = null)
    {
        const NumberStyles kKeyStyle = NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign;
        const int kMaxSharedValue = 64;

        readonly Dictionary<string, string> mColumnNames = new(StringComparer.Ordinal);
        // rows of a table have the same columns in the same order: the tag met at each place in the row
        // before, and its column, spare the lookup
        readonly List<(string Tag, string Column)> mLastRow = [];
        const int kValueSetBits = 9;
        readonly string?[] mValues = new string?[2 << kValueSetBits];
        List<(string Format, object[] Args)>? mHeld;
        Dictionary<string, string> mRow = new(StringComparer.Ordinal);
        // the keys seen, when the rows themselves are not kept
        readonly HashSet<int>? mKeys = rowSink != null ? new() : null;
        int mPlace;
        int mKey;
        int mIndex;

        public Dictionary<int, Dictionary<string, string>> Table { get; } = new();

        /// <summary>Makes room for about <paramref name="rows"/> rows, sparing the table's growing copies of a large file.</summary>
        public void ReserveRows(int rows)
        {
            if (mKeys != null)
                mKeys.EnsureCapacity(rows);
            else
                Table.EnsureCapacity(rows);
        }

        public void EmptyRow(int index) => Warn("empty row in row NO.{0} of {1}", index + 1, source);

        /// <summary>Starts the row of a key; false when the key is taken (the row is then skipped). A bad key throws.</summary>
        public bool BeginRow(int index, ReadOnlySpan<char> keyText, bool hasKeyText)
        {
            if (!hasKeyText)
                throw new FormatException("row " + (index + 1) + " has no key text");
            // a key beyond int is as bad a key as one that is no number
            if (!int.TryParse(keyText, kKeyStyle, CultureInfo.InvariantCulture, out int key))
                throw new FormatException("row " + (index + 1) + " has a bad key: " + keyText.ToString());
            // a row begun is always ended unless the whole read fails, so its key can count as taken here
            if (mKeys != null ? !mKeys.Add(key) : Table.ContainsKey(key))
            {
                Warn("Key {0} already exist, in {1}.", key, source);
                return false;
            }
            mKey = key;
            mIndex = index;
            mPlace = 0;
            if (rowSink != null)
                mRow.Clear();
            else // sized as the row before, which is the size of nearly every row
                mRow = new Dictionary<string, string>(Table.Count > 0 ? mRow.Count : 0, StringComparer.Ordinal);
            return true;
        }

        /// <summary>The column of a cell, or null when the row has it already (then <see cref="DuplicateCell"/>).</summary>
        public string? Column(string tag)
        {
            string column;
            if (mPlace < mLastRow.Count && ReferenceEquals(mLastRow[mPlace].Tag, tag))
            {
                column = mLastRow[mPlace].Column;
            }
            else
            {
                if (!mColumnNames.TryGetValue(tag, out var known))
                    mColumnNames[tag] = known = ColumnName(tag);
                column = known;
                if (mPlace < mLastRow.Count)
                    mLastRow[mPlace] = (tag, column);
                else
                    mLastRow.Add((tag, column));
            }
            mPlace++;
            return mRow.ContainsKey(column) ? null : column;
        }

        public void DuplicateCell(string tag, string xmlForm) => Warn("Key {0} already exist, index {1} of {2}.", tag, mIndex, xmlForm);

        public void Cell(string column, ReadOnlySpan<char> text) => mRow.Add(column, Value(text.Trim()));

        public void EndRow()
        {
            if (rowSink != null)
                rowSink(mKey, mRow);
            else
                Table.Add(mKey, mRow);
        }

        /// <summary>Logs the warnings held back, in the order they arose.</summary>
        public void LogHeld()
        {
            if (mHeld == null)
                return;
            foreach (var (format, args) in mHeld)
                ULogger.Warn(format, args);
            mHeld = null;
        }

        void Warn(string format, params object[] args)
        {
            if (deferWarnings)
                (mHeld ??= []).Add((format, args));
            else
                ULogger.Warn(format, args);
        }

        string Value(ReadOnlySpan<char> text)
        {
            if (text.IsEmpty)
                return string.Empty;
            if (text.Length > kMaxSharedValue)
                return text.ToString();
            // Two ways a set, the latest first: two texts met in turn at one place (0.5 and 24 were) would
            // otherwise make a new string at each use, each one kept by its row. The first and last four
            // characters (all of a text of up to eight) and the length, mixed by one multiply.
            int n = text.Length;
            ulong h;
            if (n >= 4)
            {
                var bytes = MemoryMarshal.AsBytes(text);
                h = MemoryMarshal.Read<ulong>(bytes) ^ BitOperations.RotateLeft(MemoryMarshal.Read<ulong>(bytes[^8..]), 29) ^ (ulong)n;
            }
            else
            {
                h = text[0] | (ulong)text[n >> 1] << 16 | (ulong)text[n - 1] << 32 | (ulong)n << 48;
            }
            int set = (int)((h * 0x9E3779B97F4A7C15ul) >> (64 - kValueSetBits)) * 2;
            string? first = mValues[set];
            if (first != null && text.SequenceEqual(first))
                return first;
            string? second = mValues[set + 1];
            if (second == null || !text.SequenceEqual(second))
                second = text.ToString();
            mValues[set + 1] = first;
            return mValues[set] = second;
        }
    }

    /// <summary>
    /// Builds an integer-keyed table while the parser reads the text, keeping no element tree: the
    /// tree of a large table costs several times the file in memory. Every store rule of the tree is
    /// still checked, so a text fails here exactly when building its tree would fail.
    /// </summary>
    sealed class IntTableReader(string source, Action<int, Dictionary<string, string>>? rowSink = null) : USimpleXmlParser.IContentHandler, USimpleXmlParser.ISpanCharsHandler
    {
        public readonly IntTableBuilder Builder = new(source, deferWarnings: true, rowSink);

        // open elements: 1 the table, 2 a row, 3 a key or cell, deeper is inside a cell
        int mDepth;
        bool mRootSeen;
        int mRowIndex = -1;
        int mRowChildren;
        bool mRowTaken;
        string? mCellColumn;
        char[] mText = new char[64];
        int mTextLength = -1;
        // a repeated cell is built as a tree for its warning, which shows its text form
        readonly Stack<UXmlElement> mRepeated = new();

        /// <summary>The source's length in bytes when known: the first rows tell how many rows it holds.</summary>
        public long? SourceLength;
        USimpleXmlParser? mParser;
        long mFirstRowAt;

        /// <summary>The first error of the table's own rules; the text is still read to the end.</summary>
        public Exception? TableError { get; private set; }

        public bool HasRoot => mRootSeen;

        public void OnStartParsing(USimpleXmlParser parser) => mParser = parser;

        public void OnEndParsing(USimpleXmlParser parser)
        {
            if (!mRootSeen)
                throw new InvalidOperationException("The XML text holds no element.");
        }

        public void OnProcessingInstruction(string name, string text) { }

        public void OnIgnorableWhitespace(string text) { }

        public void OnStartElement(string name, IAttrList attrs)
        {
            if (mRepeated.Count > 0)
            {
                var child = NewElement(name, attrs);
                mRepeated.Peek().AddChild(child);
                mRepeated.Push(child);
                mDepth++;
                return;
            }
            UXmlElement.CheckTag(name);
            for (int i = 0; i < attrs.Length; i++)
                UXmlElement.CheckAttribute(attrs.GetName(i), attrs.GetValue(i), HasName(attrs, i));
            if (mDepth == 0)
            {
                if (mRootSeen)
                    throw new InvalidOperationException("More than one top-level element: " + name);
                mRootSeen = true;
            }
            else if (mDepth == 1)
            {
                mRowIndex++;
                mRowChildren = 0;
                mRowTaken = false;
                if (mRowIndex < 2 && SourceLength is long length && mParser != null)
                    EstimateRows(length, mParser.Position);
            }
            else if (mDepth == 2)
            {
                mRowChildren++;
                mTextLength = -1;
                mCellColumn = null;
                if (mRowChildren > 1 && mRowTaken && TableError == null)
                {
                    mCellColumn = Builder.Column(name);
                    if (mCellColumn == null)
                    {
                        mRepeated.Push(NewElement(name, attrs));
                        mDepth++;
                        return;
                    }
                }
            }
            mDepth++;
        }

        public void OnEndElement(string name)
        {
            mDepth--;
            if (mRepeated.Count > 0)
            {
                var e = mRepeated.Pop();
                if (mRepeated.Count == 0)
                    Builder.DuplicateCell(e.Tag, e.ToString());
                return;
            }
            if (TableError != null)
                return;
            try
            {
                if (mDepth == 1 && mRowChildren == 0)
                    Builder.EmptyRow(mRowIndex);
                else if (mDepth == 1 && mRowTaken)
                    Builder.EndRow();
                else if (mDepth == 2 && mRowChildren == 1)
                    mRowTaken = Builder.BeginRow(mRowIndex, StoredText(), mTextLength >= 0);
                else if (mDepth == 2 && mCellColumn != null)
                    Builder.Cell(mCellColumn, StoredText());
            }
            catch (FormatException e)
            {
                TableError = e;
            }
        }

        public void OnChars(string text) => OnChars(text.AsSpan());

        public void OnChars(ReadOnlySpan<char> text)
        {
            if (mDepth == 0)
                throw new InvalidOperationException("Character data outside the top-level element: " + text.ToString());
            if (mRepeated.Count > 0)
            {
                mRepeated.Peek().Text = text.ToString();
                return;
            }
            UXmlElement.CheckText(text);
            // only a key's or a cell's text is kept; a later run replaces an earlier one
            if (mDepth != 3)
                return;
            if (mText.Length < text.Length)
                mText = new char[Math.Max(text.Length, mText.Length * 2)];
            text.CopyTo(mText);
            mTextLength = text.Length;
        }

        // Rows of a table are about as long as each other: the first row's length (taken from the start of the
        // second) and the length of the file give the row count. Bytes stand for characters, which only
        // overestimates a text that is not ASCII, and no row is counted shorter than 16 bytes.
        void EstimateRows(long length, long position)
        {
            if (mRowIndex == 0)
            {
                mFirstRowAt = position;
                return;
            }
            long row = Math.Max(16, position - mFirstRowAt);
            long rows = (length - mFirstRowAt) / row + 1;
            if (rows > 64)
                Builder.ReserveRows((int)Math.Min(rows, int.MaxValue / 2));
        }

        /// <summary>The text as the tree would store it: unescaped once more.</summary>
        ReadOnlySpan<char> StoredText()
        {
            if (mTextLength < 0)
                return default;
            var raw = mText.AsSpan(0, mTextLength);
            return raw.IndexOf('&') < 0 ? raw : UXmlElement.Unescape(raw.ToString()).AsSpan();
        }

        static bool HasName(IAttrList attrs, int i)
        {
            for (int j = 0; j < i; j++)
                if (string.Equals(attrs.GetName(j), attrs.GetName(i), StringComparison.Ordinal))
                    return true;
            return false;
        }

        static UXmlElement NewElement(string name, IAttrList attrs)
        {
            var e = new UXmlElement(name);
            for (int i = 0; i < attrs.Length; i++)
                e.AddAttribute(attrs.GetName(i), attrs.GetValue(i));
            return e;
        }
    }
}
