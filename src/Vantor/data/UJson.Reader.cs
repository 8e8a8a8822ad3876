using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Vantor.Data;

public static partial class UJson
{
    static readonly object kTrue = true;
    static readonly object kFalse = false;

    /// <summary>
    /// Reads one value from the start of <paramref name="json"/>; text after it is ignored. Null for
    /// null text, for text that starts with no value (error index 0) and for a malformed top-level
    /// object, array or string (which still counts as a successful reading).
    /// </summary>
    public static object? JsonDecode(string? json)
    {
        // Kept non-null so the error snippet can always be cut from it.
        mLastDecode = json ?? "";
        if (json == null)
            return null;
        var reader = new Reader(json);
        bool success = true;
        object? value = reader.ParseValue(ref success);
        if (reader.mAbortIndex >= 0)
        {
            mLastErrorIndex = reader.mAbortIndex;
            return null;
        }
        // A value that cannot start consumes nothing, so the reading stopped where it began.
        mLastErrorIndex = success ? -1 : 0;
        return value;
    }

    sealed class Reader(string json)
    {
        readonly string mJson = json;
        int mIndex;
        int mDepth;
        StringBuilder? mBuilder;

        /// <summary>Where a reading that cannot go on at all stopped (a bad number, too deep); -1 while none.</summary>
        public int mAbortIndex = -1;

        public object? ParseValue(ref bool success)
        {
            switch (PeekToken(out _))
            {
                case EToken.eTOKEN_STRING:
                    return ParseString();
                case EToken.eTOKEN_NUMBER:
                    return ParseNumber();
                case EToken.eTOKEN_CURLY_OPEN:
                    return Nested(isObject: true);
                case EToken.eTOKEN_SQUARED_OPEN:
                    return Nested(isObject: false);
                case EToken.eTOKEN_TRUE:
                    mIndex += 4;
                    return kTrue;
                case EToken.eTOKEN_FALSE:
                    mIndex += 5;
                    return kFalse;
                case EToken.eTOKEN_NULL:
                    mIndex += 4;
                    return null;
                default:
                    success = false;
                    return null;
            }
        }

        object? Nested(bool isObject)
        {
            if (mDepth >= kMaxDepth)
            {
                mAbortIndex = mIndex;
                return null;
            }
            mDepth++;
            object? result = isObject ? ParseObject() : ParseArray();
            mDepth--;
            return result;
        }

        Dictionary<string, object?>? ParseObject()
        {
            mIndex++;
            var table = new Dictionary<string, object?>(SizeHint(mObjectSizes));
            while (true)
            {
                switch (PeekToken(out int width))
                {
                    case EToken.eTOKEN_NONE:
                        return null;
                    case EToken.eTOKEN_COMMA:
                        mIndex += width;
                        continue;
                    case EToken.eTOKEN_CURLY_CLOSE:
                        mIndex += width;
                        NoteSize(ref mObjectSizes, table.Count);
                        return table;
                }
                string? name = ParseString(isKey: true);
                if (name == null)
                    return null;
                if (PeekToken(out width) != EToken.eTOKEN_COLON)
                {
                    mIndex += width;
                    return null;
                }
                mIndex += width;
                bool success = true;
                object? value = ParseValue(ref success);
                if (!success || mAbortIndex >= 0)
                    return null;
                table[name] = value;
            }
        }

        List<object?>? ParseArray()
        {
            mIndex++;
            var array = new List<object?>(SizeHint(mArraySizes));
            while (true)
            {
                switch (PeekToken(out int width))
                {
                    case EToken.eTOKEN_NONE:
                        return null;
                    case EToken.eTOKEN_COMMA:
                        mIndex += width;
                        continue;
                    case EToken.eTOKEN_SQUARED_CLOSE:
                        mIndex += width;
                        NoteSize(ref mArraySizes, array.Count);
                        return array;
                }
                bool success = true;
                object? value = ParseValue(ref success);
                if (!success || mAbortIndex >= 0)
                    return null;
                array.Add(value);
            }
        }

        // Records in a list have the same shape: an object or array is made the size of the last one that
        // ended at its depth, which spares the growing copies. Only small sizes are taken as hints.
        const int kMaxSizeHint = 64;
        int[]? mObjectSizes;
        int[]? mArraySizes;

        int SizeHint(int[]? sizes) => sizes != null && mDepth < sizes.Length ? sizes[mDepth] : 0;

        void NoteSize(ref int[]? sizes, int count)
        {
            if (mDepth >= 32)
                return;
            sizes ??= new int[32];
            sizes[mDepth] = Math.Min(count, kMaxSizeHint);
        }

        /// <summary>
        /// Reads a string after the opening quote, whatever character stands there. Escapes:
        /// \uXXXX becomes the text "&amp;#xXXXX;" unconverted, unknown escapes are dropped.
        /// Null when the text ends before the closing quote.
        /// </summary>
        string? ParseString(bool isKey = false)
        {
            SkipWhitespace();
            mIndex++;
            string json = mJson;
            StringBuilder? sb = null;
            while (true)
            {
                if (mIndex >= json.Length)
                    return null;
                int stop = StopOfString(json, mIndex);
                if (stop < 0)
                {
                    mIndex = json.Length;
                    return null;
                }
                int at = mIndex + stop;
                if (json[at] == '"')
                {
                    string result;
                    if (sb == null)
                        result = isKey || stop <= kMaxSharedValueLength ? KeyString(json.AsSpan(mIndex, stop)) : json.Substring(mIndex, stop);
                    else
                        result = sb.Append(json, mIndex, stop).ToString();
                    mIndex = at + 1;
                    return result;
                }
                sb ??= RentBuilder();
                sb.Append(json, mIndex, stop);
                mIndex = at + 1;
                if (mIndex >= json.Length)
                    return null;
                char c = json[mIndex++];
                switch (c)
                {
                    case '"':
                    case '\\':
                    case '/':
                        sb.Append(c);
                        break;
                    case 'b':
                        sb.Append('\b');
                        break;
                    case 'f':
                        sb.Append('\f');
                        break;
                    case 'n':
                        sb.Append('\n');
                        break;
                    case 'r':
                        sb.Append('\r');
                        break;
                    case 't':
                        sb.Append('\t');
                        break;
                    case 'u':
                        if (json.Length - mIndex < 4)
                            return null;
                        sb.Append("&#x").Append(json, mIndex, 4).Append(';');
                        mIndex += 4;
                        break;
                }
            }
        }

        // Most strings are short: a plain look at the first characters beats setting up the vector search.
        static int StopOfString(string json, int from)
        {
            int end = Math.Min(json.Length, from + 16);
            for (int i = from; i < end; i++)
            {
                char c = json[i];
                if (c == '"' || c == '\\')
                    return i - from;
            }
            if (end == json.Length)
                return -1;
            int rest = json.AsSpan(end).IndexOfAny('"', '\\');
            return rest < 0 ? -1 : rest + end - from;
        }

        // short values (tags, flags, versions) repeat as often as names do
        const int kMaxSharedValueLength = 8;

        // Documents repeat the same few member names thousands of times; one string each is enough.
        const int kKeyCacheBits = 10;
        const int kKeyCacheSize = 1 << kKeyCacheBits;
        const int kMaxCachedKeyLength = 32;
        string?[]? mKeyCache;

        string KeyString(ReadOnlySpan<char> key)
        {
            if (key.Length > kMaxCachedKeyLength)
                return key.ToString();
            return UStringCache.Get(mKeyCache ??= new string?[kKeyCacheSize], key);
        }

        StringBuilder RentBuilder()
        {
            var sb = mBuilder ??= new StringBuilder();
            sb.Clear();
            return sb;
        }

        object? ParseNumber()
        {
            SkipWhitespace();
            int start = mIndex;
            string json = mJson;
            while (mIndex < json.Length && IsNumberChar(json[mIndex]))
                mIndex++;
            var text = json.AsSpan(start, mIndex - start);
            // Plain integers of up to 15 digits are exact in a double; most numbers in game data are.
            if (text.Length <= 15 && TryParseSmallInteger(text, out double integer))
                return text[0] != '-' && integer < kBoxedCount ? Boxed(integer) : integer;
            if (TryParseShortDecimal(text, out double small))
                return small;
            if (ULongDecimal.TryParse(text, out double exact))
                return exact;
            if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double number))
                return number;
            mAbortIndex = start;
            return null;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        static bool IsNumberChar(char c) => (uint)(c - '0') <= 9 || c is '+' or '-' or '.' or 'e' or 'E';

        // Small whole numbers (ids, counts, flags) fill most documents; one box each serves every reading.
        const int kBoxedCount = 1024;
        static readonly object?[] sBoxed = new object?[kBoxedCount];

        static object Boxed(double integer)
        {
            int i = (int)integer;
            return sBoxed[i] ??= integer;
        }

        static readonly double[] kPowersOfTen = [1, 1e1, 1e2, 1e3, 1e4, 1e5, 1e6, 1e7, 1e8, 1e9, 1e10, 1e11, 1e12, 1e13, 1e14, 1e15];

        /// <summary>
        /// A plain decimal such as 12.75 with at most 15 digits: its digits and the power of ten are both exact
        /// doubles, so one division gives the correctly rounded value, as the full parser would.
        /// </summary>
        static bool TryParseShortDecimal(ReadOnlySpan<char> text, out double value)
        {
            value = 0;
            int i = text.Length > 0 && text[0] == '-' ? 1 : 0;
            long n = 0;
            int digits = 0;
            int point = -1;
            for (; i < text.Length; i++)
            {
                char c = text[i];
                if (c == '.' && point < 0)
                {
                    point = digits;
                    continue;
                }
                int digit = c - '0';
                if ((uint)digit > 9 || ++digits > 15)
                    return false;
                n = n * 10 + digit;
            }
            if (point < 0 || point == 0 || point == digits)
                return false;
            double v = n / kPowersOfTen[digits - point];
            value = text[0] == '-' ? -v : v;
            return true;
        }

        static bool TryParseSmallInteger(ReadOnlySpan<char> text, out double value)
        {
            value = 0;
            int i = text.Length > 0 && text[0] == '-' ? 1 : 0;
            if (i == text.Length)
                return false;
            long n = 0;
            for (; i < text.Length; i++)
            {
                int digit = text[i] - '0';
                if ((uint)digit > 9)
                    return false;
                n = n * 10 + digit;
            }
            value = text[0] == '-' ? -(double)n : n;
            return true;
        }

        void SkipWhitespace()
        {
            string json = mJson;
            while (mIndex < json.Length)
            {
                char c = json[mIndex];
                if (c != ' ' && c != '\t' && c != '\n' && c != '\r')
                    break;
                mIndex++;
            }
        }

        /// <summary>
        /// The kind of the next token and how many characters it takes. Whitespace before it is
        /// passed over for good: it never changes what the text means.
        /// </summary>
        EToken PeekToken(out int width)
        {
            SkipWhitespace();
            width = 1;
            string json = mJson;
            if (mIndex >= json.Length)
            {
                width = 0;
                return EToken.eTOKEN_NONE;
            }
            switch (json[mIndex])
            {
                case '{':
                    return EToken.eTOKEN_CURLY_OPEN;
                case '}':
                    return EToken.eTOKEN_CURLY_CLOSE;
                case '[':
                    return EToken.eTOKEN_SQUARED_OPEN;
                case ']':
                    return EToken.eTOKEN_SQUARED_CLOSE;
                case ',':
                    return EToken.eTOKEN_COMMA;
                case '"':
                    return EToken.eTOKEN_STRING;
                case ':':
                    return EToken.eTOKEN_COLON;
                case '-':
                case >= '0' and <= '9':
                    return EToken.eTOKEN_NUMBER;
            }
            var rest = json.AsSpan(mIndex);
            if (rest.StartsWith("false", StringComparison.Ordinal))
            {
                width = 5;
                return EToken.eTOKEN_FALSE;
            }
            if (rest.StartsWith("true", StringComparison.Ordinal))
            {
                width = 4;
                return EToken.eTOKEN_TRUE;
            }
            if (rest.StartsWith("null", StringComparison.Ordinal))
            {
                width = 4;
                return EToken.eTOKEN_NULL;
            }
            width = 0;
            return EToken.eTOKEN_NONE;
        }
    }
}
