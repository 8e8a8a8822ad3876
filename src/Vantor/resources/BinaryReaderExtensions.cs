using System.Text;

namespace Quarrow;

/// <summary>String and alignment helpers for any of the readers.</summary>
public static class BinaryReaderExtensions
{
    /// <summary>Bytes up to a zero or the end of the data, whichever comes first, as UTF-8.</summary>
    public static string ReadStringToNull(this BinaryReader reader)
    {
        var bytes = new List<byte>();
        var s = reader.BaseStream;
        while (s.Position < s.Length)
        {
            int b = s.ReadByte();
            if (b <= 0)
                break;
            bytes.Add((byte)b);
        }
        return Encoding.UTF8.GetString([.. bytes]);
    }

    /// <summary>A 32-bit length in the reader's byte order, then that many UTF-8 bytes aligned to 4 when they fit.</summary>
    public static string ReadAlignedString(this BinaryReader reader)
    {
        int length = reader.ReadInt32();
        var s = reader.BaseStream;
        if (length > 0 && length < s.Length - s.Position)
        {
            string text = Encoding.UTF8.GetString(reader.ReadBytes(length));
            reader.AlignStream(4);
            return text;
        }
        return "";
    }

    public static void AlignStream(this BinaryReader reader, int alignment)
    {
        var s = reader.BaseStream;
        long mod = s.Position % alignment;
        if (mod != 0)
            s.Position += alignment - mod;
    }
}
