using System.Globalization;

namespace zuq.util;

/// <summary>
/// Text serialisation of game-server packets: fields joined by U+0001, U+0002 as a whole field for null,
/// numbers as invariant-culture decimal text (the game server reads them the same way, docs/formats/game-net.md).
/// </summary>
public static partial class SStream
{
    public const string STREAM_SEPARATOR = "\u0001";
    public const string NIL = "\u0002";

    const char kSeparator = '\u0001';

    // one culture for both sides of the wire, whatever the process runs under
    static readonly CultureInfo kCulture = CultureInfo.InvariantCulture;

    /// <summary>A field does not hold what its type needs, or a count is negative.</summary>
    public sealed class DecodeException : ApplicationException
    {
    }

    /// <summary>A read was attempted after the last field.</summary>
    public sealed class EOFException : ApplicationException
    {
    }

    /// <summary>Reads one nested record of type <typeparamref name="T"/> from the start of <paramref name="s"/>.</summary>
    public static T? Decode<T>(string s) where T : IStreamable, new() => new IStream(s).Pop<T>();

    /// <summary>The name of the packet in <paramref name="src"/> without decoding it; null when it has none.</summary>
    public static string? DetectPacketName(string? src)
    {
        if (src == null || src.Length < 3 || src[0] != '1' || src[1] != kSeparator)
            return null;
        int end = src.IndexOf(kSeparator, 2);
        if (end < 0)
            return src.Substring(2);
        return end == 2 ? null : src.Substring(2, end - 2);
    }
}
