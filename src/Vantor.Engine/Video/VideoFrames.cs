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
