/*
 * Encodes RGBA pixels as a PNG held in memory. Encode puts a filter byte before each row, Zlib
 * wraps the rows in stored blocks with a checksum, and Chunk frames each part with its length and
 * CRC. The CRC table is built once and shared by all calls.
 */
using System.Buffers.Binary;
using System.Text;

namespace Vantor.Tools.ModelGen;

/// <summary>A PNG writer with stored (uncompressed) deflate blocks, so the bytes are the same on every run and runtime.</summary>
static class Png
{
    static readonly uint[] sCrc = MakeCrcTable();

    /// <summary>Rows top first, four bytes (RGBA) per pixel.</summary>
    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        // The extra byte per row is its filter type; left at zero it means unfiltered.
        var raw = new byte[(width * 4 + 1) * height];
        for (int y = 0; y < height; y++)
            Array.Copy(rgba, y * width * 4, raw, y * (width * 4 + 1) + 1, width * 4);
        using var ms = new MemoryStream();
        ms.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8; // bits per channel
        ihdr[9] = 6; // RGBA
        Chunk(ms, "IHDR", ihdr);
        Chunk(ms, "IDAT", Zlib(raw));
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    static byte[] Zlib(byte[] data)
    {
        using var ms = new MemoryStream();
        ms.Write([0x78, 0x01]);
        int at = 0;
        do
        {
            // A stored block holds at most 65535 bytes. A 128 × 128 image has 513 × 128 = 65664
            // raw bytes, so it takes two blocks, 65535 and 129.
            int n = Math.Min(65535, data.Length - at);
            ms.WriteByte((byte)(at + n == data.Length ? 1 : 0));
            // The length goes low byte first, then its complement, unlike the big-endian PNG
            // fields.
            ms.Write([(byte)n, (byte)(n >> 8), (byte)~n, (byte)(~n >> 8)]);
            ms.Write(data, at, n);
            at += n;
        }
        while (at < data.Length);
        uint a = 1, b = 0;
        foreach (byte x in data)
        {
            // Adler-32: b adds the already updated a, and the modulus keeps both sums within 16
            // bits for the packing below.
            a = (a + x) % 65521;
            b = (b + a) % 65521;
        }
        var adler = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(adler, (b << 16) | a);
        ms.Write(adler);
        return ms.ToArray();
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        s.Write(head);
        s.Write(data);
        // The CRC covers the type and the data but not the length, hence the start at byte 4.
        uint crc = 0xFFFFFFFF;
        foreach (byte x in head.AsSpan(4))
            crc = sCrc[(crc ^ x) & 0xFF] ^ (crc >> 8);
        foreach (byte x in data)
            crc = sCrc[(crc ^ x) & 0xFF] ^ (crc >> 8);
        var tail = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, ~crc);
        s.Write(tail);
    }

    static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
