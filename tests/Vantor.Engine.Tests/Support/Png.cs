/*
 * Builds PNG files in memory, so texture tests need no image files. Solid and Grey only supply a
 * pixel function; Image asks it for each pixel, row by row from the top, and lays out signature,
 * header, compressed pixels and end mark. Chunk frames each block with its length and the checksum
 * from Crc.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Vantor.Engine.Tests.Support;

/// <summary>Writes small RGBA PNG files for texture tests.</summary>
public static class Png
{
    public static byte[] Solid(int width, int height, byte r, byte g, byte b, byte a = 255) =>
        Image(width, height, (_, _) => (r, g, b, a));

    /// <summary>A grey image whose level at (x, y), y from the top row, is given.</summary>
    public static byte[] Grey(int width, int height, Func<int, int, byte> level) =>
        Image(width, height, (x, y) => (level(x, y), level(x, y), level(x, y), 255));

    public static byte[] Image(int width, int height, Func<int, int, (byte r, byte g, byte b, byte a)> pixel)
    {
        // Each row takes one leading filter byte plus four bytes per pixel, so a 2 by 1 image
        // needs 9. The filter byte stays 0, meaning the row is stored unfiltered.
        var raw = new byte[height * (1 + width * 4)];
        for (int y = 0; y < height; y++)
        {
            int row = y * (1 + width * 4);
            for (int x = 0; x < width; x++)
            {
                int p = row + 1 + x * 4;
                (raw[p], raw[p + 1], raw[p + 2], raw[p + 3]) = pixel(x, y);
            }
        }
        using var ms = new MemoryStream();
        ms.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        // The three header bytes after the colour type stay 0: standard compression, standard
        // filtering, no interlacing.
        ihdr[8] = 8; // bit depth
        ihdr[9] = 6; // RGBA
        Chunk(ms, "IHDR", ihdr);
        using (var z = new MemoryStream())
        {
            // The compressor must be disposed before z is read, since that writes the end of the
            // stream; the true keeps z open past it.
            using (var zs = new ZLibStream(z, CompressionLevel.Fastest, true))
                zs.Write(raw);
            Chunk(ms, "IDAT", z.ToArray());
        }
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        // The checksum covers type and data together, while the length counts the data alone,
        // hence the joined buffer.
        var typed = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type, typed);
        data.CopyTo(typed, 4);
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(len, Crc(typed));
        s.Write(len);
    }

    /// <summary>
    /// Bitwise CRC-32 in its reflected form, as PNG requires: start with all bits set, shift right,
    /// invert at the end.
    /// </summary>
    static uint Crc(byte[] bytes)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            c ^= b;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }
}
