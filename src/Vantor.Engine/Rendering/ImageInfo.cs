using System.Buffers.Binary;

namespace Vantor.Engine.Rendering;

/// <summary>Reads the kind and size of an image from its header without decoding it.</summary>
public static class ImageInfo
{
    static ReadOnlySpan<byte> PngMagic => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>".png", ".jpg" or null for bytes that are neither.</summary>
    public static string? Kind(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length >= 24 && bytes[..8].SequenceEqual(PngMagic))
            return ".png";
        if (bytes.Length >= 4 && bytes[0] == 0xFF && bytes[1] == 0xD8)
            return ".jpg";
        return null;
    }

    /// <summary>Width and height of a PNG from its IHDR chunk; false for anything else.</summary>
    public static bool TryPngSize(ReadOnlySpan<byte> bytes, out int width, out int height)
    {
        width = height = 0;
        if (Kind(bytes) != ".png" || !bytes.Slice(12, 4).SequenceEqual("IHDR"u8))
            return false;
        width = BinaryPrimitives.ReadInt32BigEndian(bytes.Slice(16, 4));
        height = BinaryPrimitives.ReadInt32BigEndian(bytes.Slice(20, 4));
        return width > 0 && height > 0;
    }
}
