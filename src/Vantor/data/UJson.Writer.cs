using System.Collections;
using System.Globalization;
using System.Text;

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
        var builder = new StringBuilder(kBUILDER_CAPACITY);
        return SerializeValue(json, builder, 0) ? builder.ToString() : null;
    }

    static bool SerializeValue(object? value, StringBuilder builder, int depth)
    {
        switch (value)
        {
            case null:
                builder.Append("null");
                return true;
            case Array array:
                return SerializeList(array, builder, depth);
            case string s:
                SerializeString(s, builder);
                return true;
            case char c:
                SerializeString(c.ToString(), builder);
                return true;
            case IDictionary map:
                return SerializeObject(map, builder, depth);
            case IList list:
                return SerializeList(list, builder, depth);
            case bool b:
                builder.Append(b ? "true" : "false");
                return true;
        }
        return SerializeNumber(value, builder);
    }

    static bool SerializeObject(IDictionary map, StringBuilder builder, int depth)
    {
        if (depth >= kMaxDepth)
            return false;
        builder.Append('{');
        bool first = true;
        foreach (DictionaryEntry entry in map)
        {
            if (!first)
                builder.Append(", ");
            SerializeString(Convert.ToString(entry.Key, CultureInfo.InvariantCulture) ?? "", builder);
            builder.Append(':');
            if (!SerializeValue(entry.Value, builder, depth + 1))
                return false;
            first = false;
        }
        builder.Append('}');
        return true;
    }

    static bool SerializeList(IEnumerable list, StringBuilder builder, int depth)
    {
        if (depth >= kMaxDepth)
            return false;
        builder.Append('[');
        bool first = true;
        foreach (object? item in list)
        {
            if (!first)
                builder.Append(", ");
            if (!SerializeValue(item, builder, depth + 1))
                return false;
            first = false;
        }
        builder.Append(']');
        return true;
    }

    static void SerializeString(string s, StringBuilder builder)
    {
        builder.Append('"');
        int run = 0;
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c >= 32 && c <= 126 && c != '"' && c != '\\')
            {
                run++;
                continue;
            }
            builder.Append(s, i - run, run);
            run = 0;
            switch (c)
            {
                case '"':
                    builder.Append("\\\"");
                    break;
                case '\\':
                    builder.Append("\\\\");
                    break;
                case '\b':
                    builder.Append("\\b");
                    break;
                case '\f':
                    builder.Append("\\f");
                    break;
                case '\n':
                    builder.Append("\\n");
                    break;
                case '\r':
                    builder.Append("\\r");
                    break;
                case '\t':
                    builder.Append("\\t");
                    break;
                default:
                    builder.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    break;
            }
        }
        builder.Append(s, s.Length - run, run);
        builder.Append('"');
    }

    static bool SerializeNumber(object value, StringBuilder builder)
    {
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
        builder.Append(d.ToString("G15", CultureInfo.InvariantCulture));
        return true;
    }
}
