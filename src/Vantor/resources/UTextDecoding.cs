using System.Text;
using System.Text.Unicode;

namespace Vantor;

/// <summary>
/// Turns the bytes of a text file into text the one way every reader of the gateway does: a byte-order mark
/// is honoured, UTF-8 otherwise. A file that is not valid UTF-8, or whose mark contradicts the encoding its
/// XML declaration names, is still read (undecodable bytes become U+FFFD) but logs one warning naming it, so
/// a damaged table is noticed.
/// </summary>
public static partial class UTextDecoding
{
    static readonly Encoding kUtf8 = new UTF8Encoding(false, false);

    public static string Decode(ReadOnlySpan<byte> bytes, string fileName)
    {
        var (encoding, bom, mark) = Detect(bytes);
        var body = bytes[bom..];
        if (encoding == kUtf8 && !Utf8.IsValid(body))
            ULogger.Warn("text file {0} is not valid UTF-8; its undecodable bytes were replaced", fileName);
        string text = encoding.GetString(body);
        if (mark != null && DeclaredEncoding(text) is string declared && !Agrees(mark, declared))
            ULogger.Warn("text file {0} has a {1} byte-order mark but declares the encoding {2}", fileName, mark, declared);
        return text;
    }

    static (Encoding encoding, int bom, string? mark) Detect(ReadOnlySpan<byte> b)
    {
        if (b.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            return (kUtf8, 3, "UTF-8");
        if (b.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE, 0, 0]))
            return (new UTF32Encoding(false, false), 4, "UTF-32");
        if (b.StartsWith((ReadOnlySpan<byte>)[0, 0, 0xFE, 0xFF]))
            return (new UTF32Encoding(true, false), 4, "UTF-32");
        if (b.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE]))
            return (new UnicodeEncoding(false, false), 2, "UTF-16");
        if (b.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF]))
            return (new UnicodeEncoding(true, false), 2, "UTF-16");
        return (kUtf8, 0, null);
    }

    /// <summary>The encoding an XML declaration at the head of the text names, or null.</summary>
    static string? DeclaredEncoding(string text)
    {
        if (!text.StartsWith("<?xml", StringComparison.Ordinal))
            return null;
        int end = text.IndexOf("?>", StringComparison.Ordinal);
        if (end < 0)
            return null;
        var decl = text.AsSpan(0, end);
        int at = decl.IndexOf("encoding", StringComparison.Ordinal);
        if (at < 0)
            return null;
        var rest = decl[(at + 8)..].TrimStart();
        if (rest.Length == 0 || rest[0] != '=')
            return null;
        rest = rest[1..].TrimStart();
        if (rest.Length == 0 || rest[0] is not ('"' or '\''))
            return null;
        int close = rest[1..].IndexOf(rest[0]);
        return close < 0 ? null : rest.Slice(1, close).ToString();
    }

    static bool Agrees(string mark, string declared)
    {
        string d = declared.Replace("-", "").Replace("_", "").ToLowerInvariant();
        return mark switch
        {
            "UTF-8" => d == "utf8",
            "UTF-16" => d is "utf16" or "utf16le" or "utf16be" or "unicode" or "ucs2",
            _ => d is "utf32" or "utf32le" or "utf32be" or "ucs4",
        };
    }
}
