using System.Text.Json;

namespace Vantor.Native;

/// <summary>One file of the version answer: its plain name, size in bytes and SHA-256 digest (lower-case hex).</summary>
internal sealed record SContentFile(string name, long size, string sha256);

/// <summary>
/// The directory server's version answer (docs/formats/update.md): the content version and the full
/// list of pack files and extension-pack files of that version.
/// </summary>
internal sealed class UVersionAnswer
{
    /// <summary>Largest answer accepted; a real one is a few kilobytes.</summary>
    public const int kMaxBytes = 4 * 1024 * 1024;

    /// <summary>Largest file an answer may list; far above any pack, so that sums of sizes never overflow.</summary>
    public const long kMaxFileSize = 1L << 40;

    public int mVersion;
    public List<SContentFile> mFiles = new();
    public List<SContentFile> mExtFiles = new();

    /// <summary>Parses and checks an answer; null with <paramref name="error"/> set when it is unusable.</summary>
    public static UVersionAnswer? Parse(ReadOnlySpan<byte> utf8, out string error)
    {
        using var doc = JsonText.Parse(utf8.ToArray(), new JsonDocumentOptions { MaxDepth = 16 }, out string? fault);
        if (doc == null)
        {
            error = "version answer is not JSON: " + fault;
            return null;
        }
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            error = "version answer is not an object";
            return null;
        }
        if (!root.TryGetProperty("version", out var ver) || ver.ValueKind != JsonValueKind.Number
            || !ver.TryGetInt32(out int version) || version < 0)
        {
            error = "version answer has no valid \"version\"";
            return null;
        }
        var answer = new UVersionAnswer { mVersion = version };
        if (!root.TryGetProperty("files", out var files))
        {
            error = "version answer has no \"files\"";
            return null;
        }
        if (!ReadList(files, answer.mFiles, "files", out error))
            return null;
        if (root.TryGetProperty("extfiles", out var ext) && !ReadList(ext, answer.mExtFiles, "extfiles", out error))
            return null;
        error = "";
        return answer;
    }

    static bool ReadList(JsonElement list, List<SContentFile> into, string what, out string error)
    {
        error = "";
        if (list.ValueKind != JsonValueKind.Array)
        {
            error = "\"" + what + "\" is not a list";
            return false;
        }
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var item in list.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object
                || !item.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String
                || !item.TryGetProperty("size", out var s) || s.ValueKind != JsonValueKind.Number
                || !s.TryGetInt64(out long size) || size < 0 || size > kMaxFileSize
                || !item.TryGetProperty("sha256", out var h) || h.ValueKind != JsonValueKind.String)
            {
                error = "malformed entry in \"" + what + "\"";
                return false;
            }
            string name = n.GetString()!;
            string digest = h.GetString()!.ToLowerInvariant();
            if (!IsSafeFileName(name))
            {
                error = "refused file name \"" + name + "\" in \"" + what + "\"";
                return false;
            }
            if (!IsDigest(digest))
            {
                error = "bad digest for \"" + name + "\"";
                return false;
            }
            // case-insensitive: the file systems of phones and desktops may fold case
            if (!seen.Add(name))
            {
                error = "file \"" + name + "\" listed twice";
                return false;
            }
            into.Add(new SContentFile(name, size, digest));
        }
        return true;
    }

    /// <summary>
    /// A name from a server becomes a file in one folder and nothing else: a plain file name,
    /// no separators, no drive, no "." or "..", no control characters.
    /// </summary>
    public static bool IsSafeFileName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 200 || name == "." || name == "..")
            return false;
        foreach (char c in name)
        {
            if (c < 0x20 || c == 0x7f || c == '/' || c == '\\' || c == ':' || c == '*' || c == '?'
                || c == '"' || c == '<' || c == '>' || c == '|')
                return false;
        }
        // Windows drops trailing dots and blanks, which would alias another file
        if (name[^1] == '.' || name[^1] == ' ')
            return false;
        return !Path.IsPathRooted(name);
    }

    static bool IsDigest(string s)
    {
        if (s.Length != 64)
            return false;
        foreach (char c in s)
        {
            if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c))
                return false;
        }
        return true;
    }
}
