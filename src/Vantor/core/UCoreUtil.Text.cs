using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Vantor;

public static partial class UCoreUtil
{
    static readonly Regex mNumeric = new(@"^[+-]?\d*[.]?\d*$", RegexOptions.Compiled | RegexOptions.CultureInvariant);
    static readonly Regex mInt = new(@"^[+-]?\d*$", RegexOptions.Compiled | RegexOptions.CultureInvariant);
    static readonly Regex mUnsign = new(@"^\d*[.]?\d*$", RegexOptions.Compiled | RegexOptions.CultureInvariant);
    static readonly Regex mTel = new(@"\d{3}-\d{8}|\d{4}-\d{7}", RegexOptions.Compiled | RegexOptions.CultureInvariant);
    static readonly DateTime kUnixEpoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public static bool IsNumeric(string? str) => !string.IsNullOrEmpty(str) && mNumeric.IsMatch(str);

    public static bool IsInt(string? str) => !string.IsNullOrEmpty(str) && mInt.IsMatch(str);

    public static bool IsUnsign(string? str) => !string.IsNullOrEmpty(str) && mUnsign.IsMatch(str);

    /// <summary>A telephone number of the form ddd-dddddddd or dddd-ddddddd anywhere in the text.</summary>
    public static bool IsTel(string? str) => !string.IsNullOrEmpty(str) && mTel.IsMatch(str);

    /// <summary>Every <paramref name="o"/> replaced; an empty <paramref name="o"/> replaces nothing.</summary>
    public static string ReplaceString(string? s, string? o, string? n)
    {
        if (string.IsNullOrEmpty(s))
            return string.Empty;
        if (string.IsNullOrEmpty(o) || !s.Contains(o, StringComparison.Ordinal))
            return s;
        return s.Replace(o, n, StringComparison.Ordinal);
    }

    public static string ReplaceString(string? s, char o, char n)
    {
        if (string.IsNullOrEmpty(s))
            return string.Empty;
        return s.IndexOf(o) < 0 ? s : s.Replace(o, n);
    }

    public static string? ReplaceFirst(string? input, string? oldValue, string? newValue, int startAt = 0)
    {
        if (input == null || string.IsNullOrEmpty(oldValue) || startAt < 0 || startAt > input.Length)
            return input;
        int i = input.IndexOf(oldValue, startAt, StringComparison.Ordinal);
        return i < 0 ? input : string.Concat(input.AsSpan(0, i), newValue, input.AsSpan(i + oldValue.Length));
    }

    public static string? ReplaceLast(string? input, string? oldValue, string? newValue)
    {
        if (input == null || string.IsNullOrEmpty(oldValue))
            return input;
        int i = input.LastIndexOf(oldValue, StringComparison.Ordinal);
        return i < 0 ? input : string.Concat(input.AsSpan(0, i), newValue, input.AsSpan(i + oldValue.Length));
    }

    /// <summary>The last dotted part of a type name: "a.b.C" gives "C".</summary>
    public static string GetRealAgentType(string? etype)
    {
        if (etype == null)
            return string.Empty;
        int i = etype.LastIndexOf('.');
        return i < 0 ? etype : etype[(i + 1)..];
    }

    /// <summary>The items' text forms joined by ","; absent items give empty pieces.</summary>
    public static string ListPack<T>(IList<T>? list)
    {
        if (list == null || list.Count == 0)
            return string.Empty;
        var sb = new StringBuilder();
        for (int i = 0; i < list.Count; i++)
        {
            if (i > 0)
                sb.Append(',');
            sb.Append(list[i] is IFormattable f ? f.ToString(null, CultureInfo.InvariantCulture) : list[i]?.ToString());
        }
        return sb.ToString();
    }

    /// <summary>Base64 of the text's UTF-8 bytes: the form in which the XML parser hands on CDATA sections.</summary>
    public static string EncodeXmlText(string? text) => text == null ? "" : Convert.ToBase64String(Encoding.UTF8.GetBytes(text));

    /// <summary>The inverse of <see cref="EncodeXmlText"/>; text that is not Base64 throws.</summary>
    public static string DecodeXmlText(string? text) => text == null ? "" : Encoding.UTF8.GetString(Convert.FromBase64String(text));

    public static string Base64ToUTF8String(string? str)
    {
        try
        {
            return Encoding.UTF8.GetString(Convert.FromBase64String(str!));
        }
        catch (Exception)
        {
            return string.Empty;
        }
    }

    /// <summary>Whole seconds since 1970-01-01 UTC, cut toward zero; a local time is converted to UTC first.</summary>
    public static long UnixTime(DateTime d)
        => (d.ToUniversalTime().Ticks - kUnixEpoch.Ticks) / TimeSpan.TicksPerSecond;
}
