using System.Collections;
using System.Globalization;
using System.Numerics;
using Vantor.Engine.Core;

namespace Vantor.Data;

/// <summary>
/// Converts the text of a data-table cell or a settings entry into a value of a target type. Numbers use the
/// invariant form. Conversion errors (numbers, booleans, ranges, clashing map keys) reach the caller.
/// </summary>
public static class UDataParser
{
    public const string kMAP_SPRITER = ",";
    public const string kLIST_SPRITER = ",";
    public const string kKEY_VALUE_SPRITER = "|";

    const NumberStyles kNumber = NumberStyles.Float;

    /// <summary>The value of <paramref name="value"/> as <paramref name="type"/>; null for a type it does not handle.</summary>
    public static object? GetValue(string? value, Type? type)
    {
        if (type == null)
            return null;
        if (type == typeof(string))
            return value;
        if (type == typeof(int))
            return checked((int)Rounded(value));
        if (type == typeof(float))
            return float.Parse(value!, kNumber, CultureInfo.InvariantCulture);
        if (type == typeof(byte))
            return checked((byte)Rounded(value));
        if (type == typeof(sbyte))
            return checked((sbyte)Rounded(value));
        if (type == typeof(uint))
            return checked((uint)Rounded(value));
        if (type == typeof(short))
            return checked((short)Rounded(value));
        if (type == typeof(long))
            return checked((long)Rounded(value));
        if (type == typeof(ushort))
            return checked((ushort)Rounded(value));
        if (type == typeof(ulong))
            return checked((ulong)Rounded(value));
        if (type == typeof(double))
            return double.Parse(value!, kNumber, CultureInfo.InvariantCulture);
        if (type == typeof(bool))
            return value == "0" ? false : value == "1" || bool.Parse(value!);
        if (type.IsEnum)
            return Enum.ToObject(type, GetValue(value, Enum.GetUnderlyingType(type))!);
        if (type == typeof(Vector3))
        {
            ParseVector3(NotNone(value), out var v);
            return v;
        }
        if (type == typeof(Quaternion))
        {
            ParseQuaternion(NotNone(value), out var q);
            return q;
        }
        if (type == typeof(Color))
        {
            ParseColor(NotNone(value), out var c);
            return c;
        }
        if (type.IsArray && type.GetArrayRank() == 1)
            return ToArray(value, type.GetElementType()!);
        if (type.IsGenericType)
        {
            var def = type.GetGenericTypeDefinition();
            var args = type.GetGenericArguments();
            if (def == typeof(Dictionary<,>))
                return ToMap(value, type, args[0], args[1]);
            if (def == typeof(List<>))
                return ToList(value, type, args[0]);
        }
        return null;
    }

    // A decimal number (sign, fraction, exponent, surrounding blanks), rounded half to even.
    static decimal Rounded(string? value)
        => decimal.Round(decimal.Parse(value!, kNumber, CultureInfo.InvariantCulture), MidpointRounding.ToEven);

    static string NotNone(string? value) => value ?? throw new ArgumentNullException(nameof(value), "a vector, quaternion or colour cell has no text");

    static object ToMap(string? value, Type type, Type keyType, Type valueType)
    {
        var map = (IDictionary)Activator.CreateInstance(type)!;
        foreach (var pair in ParseMap(value, kKEY_VALUE_SPRITER[0], kMAP_SPRITER[0]))
            map.Add(GetValue(pair.Key, keyType)!, GetValue(pair.Value, valueType));
        return map;
    }

    static object ToList(string? value, Type type, Type itemType)
    {
        var list = (IList)Activator.CreateInstance(type)!;
        foreach (var item in ParseList(value, kLIST_SPRITER[0]))
            list.Add(GetValue(item, itemType));
        return list;
    }

    static object ToArray(string? value, Type itemType)
    {
        var items = ParseList(value, kLIST_SPRITER[0]);
        var array = Array.CreateInstance(itemType, items.Count);
        for (int i = 0; i < items.Count; i++)
            array.SetValue(GetValue(items[i], itemType), i);
        return array;
    }

    /// <summary>Three numbers separated by ","; any other count gives false and the zero vector.</summary>
    public static bool ParseVector3(string s, out Vector3 result)
    {
        result = Vector3.Zero;
        Span<float> parts = stackalloc float[3];
        if (!ParseFloats(s, parts, "Parse Vector3 error: ", out int read))
        {
            // components read before a bad one stay
            if (read > 0) result.X = parts[0];
            if (read > 1) result.Y = parts[1];
            return false;
        }
        result = new Vector3(parts[0], parts[1], parts[2]);
        return true;
    }

    /// <summary>Four numbers x, y, z, w separated by ","; any other count gives false and (0, 0, 0, 0).</summary>
    public static bool ParseQuaternion(string s, out Quaternion result)
    {
        result = new Quaternion(0, 0, 0, 0);
        Span<float> parts = stackalloc float[4];
        if (!ParseFloats(s, parts, "Parse Quaternion error: ", out int read))
        {
            if (read > 0) result.X = parts[0];
            if (read > 1) result.Y = parts[1];
            if (read > 2) result.Z = parts[2];
            return false;
        }
        result = new Quaternion(parts[0], parts[1], parts[2], parts[3]);
        return true;
    }

    /// <summary>Four channels 0 to 255 separated by ","; stored only when all four read, else transparent black.</summary>
    public static bool ParseColor(string s, out Color result)
    {
        result = Color.Clear;
        Span<float> parts = stackalloc float[4];
        if (!ParseFloats(s, parts, "Parse Color error: ", out _))
            return false;
        result = new Color(parts[0] / 255f, parts[1] / 255f, parts[2] / 255f, parts[3] / 255f);
        return true;
    }

    // Exactly parts.Length numbers, whatever the text's length. A wrong count is silent; a part that is no
    // number logs the error line. read counts the parts read before stopping.
    static bool ParseFloats(string s, Span<float> parts, string errorPrefix, out int read)
    {
        ArgumentNullException.ThrowIfNull(s);
        read = 0;
        string text = s.Trim();
        string[] pieces = text.Split(',');
        if (pieces.Length != parts.Length)
            return false;
        try
        {
            for (; read < parts.Length; read++)
                parts[read] = float.Parse(pieces[read], kNumber, CultureInfo.InvariantCulture);
            return true;
        }
        catch (Exception e)
        {
            ULogger.Error("{0}{1}{2}", errorPrefix, text, e.ToString());
            return false;
        }
    }

    /// <summary>The trimmed, non-empty parts of the list text; a part of blanks only becomes an empty item.</summary>
    public static List<string> ParseList(string? strList, char listSpriter)
    {
        var list = new List<string>();
        if (string.IsNullOrEmpty(strList))
            return list;
        foreach (var part in strList.Trim().Split(listSpriter))
        {
            if (part.Length > 0)
                list.Add(part.Trim());
        }
        return list;
    }

    /// <summary>The key/value entries in text order; malformed and repeated entries are warned about and skipped.</summary>
    public static Dictionary<string, string> ParseMap(string? strMap, char keyValueSpriter, char mapSpriter)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(strMap))
            return map;
        string[] parts = strMap.Split(mapSpriter);
        for (int i = 0; i < parts.Length; i++)
        {
            string part = parts[i];
            if (part.Length == 0)
                continue;
            string[] kv = part.Split(keyValueSpriter);
            if (kv.Length != 2)
            {
                ULogger.Warn("KeyValuePair are not match: {0}, index {1} of {2}.", part, i, strMap);
                continue;
            }
            if (!map.TryAdd(kv[0], kv[1]))
                ULogger.Warn("Key {0} already exist, index {1} of {2}.", kv[0], i, strMap);
        }
        return map;
    }

    public static string PackList<T>(List<T>? list, char listSpriter)
    {
        if (list == null || list.Count == 0)
            return string.Empty;
        var sb = new System.Text.StringBuilder();
        foreach (var item in list)
            sb.Append(Text(item)).Append(listSpriter);
        sb.Length--;
        return sb.ToString();
    }

    public static string PackArray<T>(T[]? array, char listSpriter) => PackList(array == null ? null : new List<T>(array), listSpriter);

    public static string PackMap<T, U>(IEnumerable<KeyValuePair<T, U>>? map, char keyValueSpriter, char mapSpriter)
    {
        if (map == null)
            return string.Empty;
        var sb = new System.Text.StringBuilder();
        foreach (var pair in map)
            sb.Append(Text(pair.Key)).Append(keyValueSpriter).Append(Text(pair.Value)).Append(mapSpriter);
        if (sb.Length == 0)
            return string.Empty;
        sb.Length--;
        return sb.ToString();
    }

    static string Text(object? item) => item switch
    {
        null => string.Empty,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => item.ToString() ?? string.Empty,
    };
}
