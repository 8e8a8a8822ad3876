using System.Runtime.InteropServices;
using StbImageSharp;

namespace Vantor.Engine.Video;

/// <summary>Decoding of one JPEG frame into the pixels a render texture takes (RGBA, rows bottom first).</summary>
public static class VideoFrames
{
    /// <summary>
    /// Decodes <paramref name="jpeg"/>, which must be <paramref name="width"/> × <paramref name="height"/>, into
    /// <paramref name="rgba"/> (<paramref name="outWidth"/> × <paramref name="outHeight"/> × 4 bytes, rows bottom
    /// first, nearest-pixel scaled when the sizes differ). False with the reason when it cannot.
    /// </summary>
    public static bool Decode(ReadOnlyMemory<byte> jpeg, int width, int height, byte[] rgba, int outWidth, int outHeight, out string error)
    {
        error = "";
        // the image's own header says what the decoder would allocate: it must be the video's size first
        if (JpegSize(jpeg.Span) is not var (w, h))
        {
            error = "the JPEG cannot be decoded (no frame header)";
            return false;
        }
        if (w != width || h != height)
        {
            error = "the image is " + w + "x" + h + ", the video " + width + "x" + height;
            return false;
        }
        ImageResult image;
        try
        {
            Stream source = MemoryMarshal.TryGetArray(jpeg, out var seg)
                ? new MemoryStream(seg.Array!, seg.Offset, seg.Count, false)
                : new MemoryStream(jpeg.ToArray(), false);
            using (source)
                image = ImageResult.FromStream(source, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e)
        {
            error = "the JPEG cannot be decoded (" + e.Message + ")";
            return false;
        }
        if (image.Width != width || image.Height != height)
        {
            error = "the image is " + image.Width + "x" + image.Height + ", the video " + width + "x" + height;
            return false;
        }
        if (rgba.Length < outWidth * outHeight * 4)
        {
            error = "the frame buffer is too small";
            return false;
        }
        Flip(image.Data, width, height, rgba, outWidth, outHeight);
        return true;
    }

    /// <summary>The width and height of a JPEG's frame header (its first start-of-frame marker), or null when none comes before the image data.</summary>
    public static (int Width, int Height)? JpegSize(ReadOnlySpan<byte> jpeg)
    {
        if (jpeg.Length < 4 || jpeg[0] != 0xFF || jpeg[1] != 0xD8)
            return null;
        int at = 2;
        while (at + 4 <= jpeg.Length)
        {
            if (jpeg[at] != 0xFF)
                return null;
            byte marker = jpeg[at + 1];
            if (marker == 0xFF)
            {
                at++; // fill byte
                continue;
            }
            int length = (jpeg[at + 2] << 8) | jpeg[at + 3];
            // start of frame: C0..CF without DHT (C4), JPG (C8) and DAC (CC)
            if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
                return length >= 7 && at + 9 <= jpeg.Length
                    ? ((jpeg[at + 7] << 8) | jpeg[at + 8], (jpeg[at + 5] << 8) | jpeg[at + 6])
                    : null;
            // start of scan or end of image before any frame header
            if (marker is 0xDA or 0xD9 || length < 2)
                return null;
            at += 2 + length;
        }
        return null;
    }

    static void Flip(byte[] src, int w, int h, byte[] dst, int ow, int oh)
    {
        int row = w * 4;
        if (ow == w && oh == h)
        {
            for (int y = 0; y < h; y++)
                Buffer.BlockCopy(src, (h - 1 - y) * row, dst, y * row, row);
            return;
        }
        var s = MemoryMarshal.Cast<byte, uint>(src.AsSpan(0, w * h * 4));
        var d = MemoryMarshal.Cast<byte, uint>(dst.AsSpan(0, ow * oh * 4));
        for (int y = 0; y < oh; y++)
        {
            int sy = (int)((long)(oh - 1 - y) * h / oh);
            var srow = s.Slice(sy * w, w);
            var drow = d.Slice(y * ow, ow);
            for (int x = 0; x < ow; x++)
                drow[x] = srow[(int)((long)x * w / ow)];
        }
    }
}
