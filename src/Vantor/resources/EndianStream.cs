using System.Text;

namespace Quarrow;

/// <summary>
/// The archive and serialized-file reader: like <see cref="EndianBinaryReader"/> but always starting
/// big-endian, with the string readers of those formats.
/// </summary>
public class EndianStream : EndianBinaryReader
{
    /// <summary>The byte order argument is not used: archives and file headers start big-endian.</summary>
    public EndianStream(Stream stream, EndianType endian = EndianType.BigEndian) : base(stream, EndianType.BigEndian)
    {
        _ = endian;
    }

    /// <summary>The next byte, or 0 when none is left.</summary>
    public override byte ReadByte()
    {
        int b = BaseStream.ReadByte();
        return b < 0 ? (byte)0 : (byte)b;
    }

    /// <summary>Bytes up to the next zero, each taken as the character of that code; no zero before the end is a failure.</summary>
    public string ReadStringToNull()
    {
        var sb = new StringBuilder();
        while (true)
        {
            int b = BaseStream.ReadByte();
            if (b < 0)
                throw new EndOfStreamException("string without terminator");
            if (b == 0)
                return sb.ToString();
            sb.Append((char)b);
        }
    }

    /// <summary><paramref name="length"/> UTF-8 bytes then alignment to 4, when they fit; otherwise "" and nothing read.</summary>
    public string ReadAlignedString(int length)
    {
        if (length > 0 && length < Remaining)
        {
            string s = Encoding.UTF8.GetString(ReadBytes(length));
            AlignStream(4);
            return s;
        }
        return "";
    }

    public string ReadASCII(int length) => Encoding.ASCII.GetString(ReadBytesChecked(length));

    public void AlignStream(int alignment)
    {
        long mod = Position % alignment;
        if (mod != 0)
            Position += alignment - mod;
    }
}
