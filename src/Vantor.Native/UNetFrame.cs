using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Vantor.Native;

/// <summary>
/// The socket framing of the game-server connection (docs/formats/game-net.md): a 4-byte big-endian
/// length L, a 1-byte kind, then L - 1 bytes of UTF-8.
/// </summary>
public static class UNetFrame
{
    public const int kHeaderSize = 5;

    /// <summary>Largest L accepted from the peer or sent to it unless the connection is told otherwise.</summary>
    public const int kMaxLength = 4 * 1024 * 1024;

    /// <summary>Bounds of a configured largest L: a frame must hold a handshake, and no peer may make us take more.</summary>
    public const int kMinMaxLength = 1024;

    public const int kMaxMaxLength = 256 * 1024 * 1024;

    /// <summary>The packet a connection sends after a silence, and the server's answer to it, which the pump never sees.</summary>
    public const string kKeepAlive = "1\u0001Ping\u0001keep-alive";

    public const string kKeepAliveAnswer = "1\u0001Pong\u0001keep-alive";

    public const byte kPacket = 4;
    public const byte kState = 5;
    public const byte kResponse = 6;
    public const byte kChallenge = 7;
    public const byte kChallengeKey = 8;

    /// <summary>Refuses malformed bytes so a bad frame is dropped rather than read as other text.</summary>
    public static readonly UTF8Encoding kStrictUtf8 = new(false, true);

    /// <summary>The whole frame of a text; null when its L would exceed <paramref name="maxLength"/>.</summary>
    public static byte[]? Build(byte kind, string text, int maxLength = kMaxLength)
    {
        int size = Encoding.UTF8.GetByteCount(text);
        if (size >= maxLength)
            return null;
        var frame = new byte[kHeaderSize + size];
        BinaryPrimitives.WriteInt32BigEndian(frame, size + 1);
        frame[4] = kind;
        Encoding.UTF8.GetBytes(text, frame.AsSpan(kHeaderSize));
        return frame;
    }

    /// <summary>
    /// The kind-8 answer to a challenge: lower-case hex of HMAC-SHA256 over the nonce, keyed with the key,
    /// so the key itself never travels.
    /// </summary>
    public static string ChallengeAnswer(string key, string nonce)
        => Convert.ToHexStringLower(HMACSHA256.HashData(Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes(nonce)));
}
