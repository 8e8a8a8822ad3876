/*
 * Turns a tree of objects into JSON text. JsonEncode makes one Writer per call; Value picks a
 * method by the runtime type, and the container methods call back into Value with a depth one
 * higher for each item. Everything is appended to one shared buffer, where mLength marks the end
 * of the text. A false from any level is passed straight up, so JsonEncode answers null and the
 * partly written text is dropped.
 */
using System.Buffers;
using System.Collections;
using System.Globalization;

namespace Vantor.Data;

public static partial class UJson
{
    /// <summary>
    /// The JSON text of <paramref name="json"/>, or null when it holds anything that cannot be
    /// written: a kind outside null, string, char, bool, built-in numbers, maps, arrays and lists;
    /// a number that is not finite; nesting beyond <see cref="kMaxDepth"/> (which also catches a
    /// list that contains itself).
    /// </summary>
    public static string? JsonEncode(object? json)
    {
        // A null argument is a value like any other: the result is the four-letter text null,
        // while a null result means failure.
        var writer = new Writer();
        try
        {
            // ToString copies the text into a new string before the finally block hands the buffer
            // back.
            return writer.Value(json, 0) ? writer.ToString() : null;
        }
        finally
        {
            writer.Dispose();
        }
    }

    /// <summary>
    /// Writes into a pooled buffer of <see cref="kBUILDER_CAPACITY"/> characters that grows as needed, so the
    /// finished text is the only thing left behind. The reader's own map and list types are walked without
    /// the boxing of the general collection interfaces.
    /// </summary>
    sealed class Writer : IDisposable
    {
        /// <summary>
        /// The pool may give an array longer than asked for and with old characters in it, so only
        /// the first mLength characters count.
        /// </summary>
        char[] mBuffer = ArrayPool<char>.Shared.Rent(kBUILDER_CAPACITY);
        int mLength;

        public override string ToString() => new(mBuffer, 0, mLength);

        public void Dispose()
        {
            ArrayPool<char>.Shared.Return(mBuffer);
            // Drops the reference, because the pool may lend the returned array to other code at
            // any moment.
            mBuffer = [];
        }

        public bool Value(object? value, int depth)
        {
            switch (value)
            {
                case null:
                    Append("null");
                    return true;
                // Array covariance brings string[] and other one-dimensional arrays of reference
                // types here. An int[] falls to the Array case below, as does a two-dimensional
                // array, which comes out as one flat list.
                case object?[] items:
                    return List(items, depth);
                case Array array:
                    return Enumerable(array, depth);
                case string s:
                    String(s);
                    return true;
                case char c:
                    String([c]);
                    return true;
                // The two exact dictionary types must stand above IDictionary, which matches them
                // too; the same holds for List<object?> and IList.
                case Dictionary<string, object?> map:
                    return Map(map, depth);
                case Dictionary<string, string> texts:
                    return Map(texts, depth);
                case IDictionary map:
                    return Map(map, depth);
                case List<object?> list:
                    return List(list, depth);
                case IList list:
                    return Enumerable(list, depth);
                case bool b:
                    Append(b ? "true" : "false");
                    return true;
            }
            // Whatever is left must be a built-in number. An enum value or a DateTime matches no
            // case there and fails the whole encoding.
            return Number(value);
        }

        // the reader's maps and maps of texts, walked by their own enumerator: no entry is boxed
        bool Map<T>(Dictionary<string, T> map, int depth) where T : class?
        {
            // Depth counts the containers around this one, 0 for the outermost, so kMaxDepth
            // nested levels are written and one more is refused.
            if (depth >= kMaxDepth)
                return false;
            Append('{');
            bool first = true;
            foreach (var (key, item) in map)
            {
                // The separator goes before every entry but the first, giving text such as {"a":1,
                // "b":2}.
                if (!first)
                    Append(", ");
                String(key);
                Append(':');
                if (!Value(item, depth + 1))
                    return false;
                first = false;
            }
            Append('}');
            return true;
        }

        bool Map(IDictionary map, int depth)
        {
            if (depth >= kMaxDepth)
                return false;
            Append('{');
            bool first = true;
            foreach (DictionaryEntry entry in map)
            {
                if (!first)
                    Append(", ");
                // Keys of other types become text, so the number 7 is written as "7". Keys 1 and
                // "1" in one map would give the same name twice, and JsonDecode keeps the later
                // one.
                String(Convert.ToString(entry.Key, CultureInfo.InvariantCulture) ?? "");
                Append(':');
                if (!Value(entry.Value, depth + 1))
                    return false;
                first = false;
            }
            Append('}');
            return true;
        }

        bool List(IReadOnlyList<object?> list, int depth)
        {
            if (depth >= kMaxDepth)
                return false;
            Append('[');
            for (int i = 0; i < list.Count; i++)
            {
                if (i > 0)
                    Append(", ");
                if (!Value(list[i], depth + 1))
                    return false;
            }
            Append(']');
            return true;
        }

        bool Enumerable(IEnumerable list, int depth)
        {
            if (depth >= kMaxDepth)
                return false;
            Append('[');
            bool first = true;
            foreach (object? item in list)
            {
                if (!first)
                    Append(", ");
                if (!Value(item, depth + 1))
                    return false;
                first = false;
            }
            Append(']');
            return true;
        }

        void String(ReadOnlySpan<char> s)
        {
            Append('"');
            // Counts the plain characters before i that are not copied yet, so that they go over
            // in one piece. For ab"c the quote at i = 2 first flushes ab, and the last Append
            // after the loop takes c.
            int run = 0;
            for (int i = 0; i < s.Length; i++)
            {
                char c = s[i];
                // Only printable ASCII passes unescaped, which keeps the output pure ASCII. A
                // character outside the basic plane is written as two escapes, one for each
                // surrogate.
                if (c >= 32 && c <= 126 && c != '"' && c != '\\')
                {
                    run++;
                    continue;
                }
                Append(s.Slice(i - run, run));
                run = 0;
                switch (c)
                {
                    case '"':
                        Append("\\\"");
                        break;
                    case '\\':
                        Append("\\\\");
                        break;
                    case '\b':
                        Append("\\b");
                        break;
                    case '\f':
                        Append("\\f");
                        break;
                    case '\n':
                        Append("\\n");
                        break;
                    case '\r':
                        Append("\\r");
                        break;
                    case '\t':
                        Append("\\t");
                        break;
                    default:
                        // Room does not move mLength, so the six characters are counted by hand
                        // below.
                        var hex = Room(6);
                        hex[0] = '\\';
                        hex[1] = 'u';
                        ((int)c).TryFormat(hex[2..], out _, "x4", CultureInfo.InvariantCulture);
                        mLength += 6;
                        break;
                }
            }
            Append(s[(s.Length - run)..]);
            Append('"');
        }

        bool Number(object value)
        {
            // Each number goes through double and keeps at most 15 significant digits: the long
            // 1234567890123456789 is written as 1.23456789012346E+18.
            double d;
            switch (value)
            {
                case double v: d = v; break;
                case float v: d = v; break;
                case int v: d = v; break;
                case long v: d = v; break;
                case uint v: d = v; break;
                case ulong v: d = v; break;
                case short v: d = v; break;
                case ushort v: d = v; break;
                case byte v: d = v; break;
                case sbyte v: d = v; break;
                case decimal v: d = (double)v; break;
                case nint v: d = v; break;
                case nuint v: d = v; break;
                default: return false;
            }
            // JSON has no form for NaN or the infinities; refusing beats writing text no reader accepts.
            if (!double.IsFinite(d))
                return false;
            // Below 10^15 the cast to long is exact, and 15 digits with a sign fit the 20
            // characters reserved. Negative zero would lose its sign in the cast, so it takes the
            // general format.
            int written;
            // whole numbers below 10^15 are written as their digits by the general format too (not -0)
            if (Math.Abs(d) < 1e15 && d == Math.Floor(d) && !(d == 0 && double.IsNegative(d)))
                ((long)d).TryFormat(Room(20), out written, default, CultureInfo.InvariantCulture);
            else
                // 15 digits, a sign, a point and an exponent such as E-308 fit in 32
                d.TryFormat(Room(32), out written, "G15", CultureInfo.InvariantCulture);
            mLength += written;
            return true;
        }

        void Append(char c)
        {
            if (mLength == mBuffer.Length)
                Grow(1);
            mBuffer[mLength++] = c;
        }

        void Append(ReadOnlySpan<char> text)
        {
            text.CopyTo(Room(text.Length));
            mLength += text.Length;
        }

        /// <summary>
        /// Gives the whole free tail, at least count long. The caller must add what it wrote to
        /// mLength, and must not keep the span past the next Grow, which swaps the array.
        /// </summary>
        Span<char> Room(int count)
        {
            if (mBuffer.Length - mLength < count)
                Grow(count);
            return mBuffer.AsSpan(mLength);
        }

        void Grow(int count)
        {
            // Doubling keeps copies rare; the second term covers a text too long even for that.
            // With 90 of 100 characters used and 200 needed, 290 are rented.
            var bigger = ArrayPool<char>.Shared.Rent(Math.Max(mBuffer.Length * 2, mLength + count));
            mBuffer.AsSpan(0, mLength).CopyTo(bigger);
            // Returned only after its text has been copied out.
            ArrayPool<char>.Shared.Return(mBuffer);
            mBuffer = bigger;
        }
    }
}
