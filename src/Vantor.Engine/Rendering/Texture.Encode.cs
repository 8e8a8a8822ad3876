using StbImageWriteSharp;
using Vantor.Engine.Core;

namespace Vantor.Engine.Rendering;

public sealed partial class Texture
{
    /// <summary>The JPEG quality used when none is given.</summary>
    public const int kDefaultJpegQuality = 75;

    /// <summary>The pixels (the processor-side copy, else read back) as a PNG file; null with a warning when they cannot be had.</summary>
    public byte[]? EncodeToPNG() => Encode(png: true, 0);

    /// <summary>The pixels as a JPEG file at a quality of 1 to 100 (alpha is left out); null with a warning when they cannot be had.</summary>
    public byte[]? EncodeToJPG(int quality = kDefaultJpegQuality) => Encode(png: false, Math.Clamp(quality, 1, 100));

    byte[]? Encode(bool png, int quality)
    {
        if (Width <= 0 || Height <= 0 || !EnsurePixels())
        {
            EngineLog.Warning("texture " + Name + ": nothing to encode");
            return null;
        }
        int bpp = BytesPerPixel(Format);
        var components = Format switch
        {
            TexelFormat.RGB24 => ColorComponents.RedGreenBlue,
            TexelFormat.Alpha8 => ColorComponents.Grey,
            TexelFormat.RG16 => ColorComponents.GreyAlpha,
            _ => ColorComponents.RedGreenBlueAlpha,
        };
        // image files run rows top first; our buffers bottom first
        int row = Width * bpp;
        var topDown = new byte[row * Height];
        for (int r = 0; r < Height; r++)
            mPixels!.AsSpan((Height - 1 - r) * row, row).CopyTo(topDown.AsSpan(r * row));
        using var ms = new MemoryStream();
        var writer = new ImageWriter();
        if (png)
            writer.WritePng(topDown, Width, Height, components, ms);
        else
            writer.WriteJpg(topDown, Width, Height, components, ms, quality);
        return ms.ToArray();
    }
}
