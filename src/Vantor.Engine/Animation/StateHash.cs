using System.Text;

namespace Vantor.Engine.Animation;

/// <summary>
/// The engine's hash of state names and full paths ("Layer.State"): 32-bit FNV-1a over the UTF-8 bytes
/// (offset basis 2166136261, prime 16777619), read as a signed int. 0 means "no state", so a text that would hash
/// to 0 gets 1.
/// </summary>
public static class StateHash
{
    public static int Of(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return 0;
        uint h = 2166136261;
        Span<byte> buf = text.Length <= 256 ? stackalloc byte[Encoding.UTF8.GetMaxByteCount(text.Length)] : new byte[Encoding.UTF8.GetMaxByteCount(text.Length)];
        int n = Encoding.UTF8.GetBytes(text, buf);
        foreach (byte b in buf[..n])
        {
            h ^= b;
            h *= 16777619;
        }
        return h == 0 ? 1 : unchecked((int)h);
    }
}
