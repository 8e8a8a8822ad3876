using Vantor.Engine.Core;

namespace Vantor.Engine.Rendering;

public sealed partial class Texture
{
    byte[]? mPixels;
    bool mPixelsReadBack;
    bool mReadBackFailed;

    /// <summary>Whether a processor-side copy of the pixels is at hand (set, applied or read back).</summary>
    public bool HasPixels => mPixels != null;

    /// <summary>
    /// The pixels as 32-bit colours, rows bottom first: the processor-side copy, else read back from the
    /// backend once and kept. Null (with one warning) when neither has them. Single- and two-channel
    /// textures give the channels as they sample.
    /// </summary>
    public Color32[]? GetPixels32()
    {
        if (!EnsurePixels())
            return null;
        var result = new Color32[Width * Height];
        for (int i = 0; i < result.Length; i++)
            result[i] = PixelAt(i);
        return result;
    }

    /// <summary>Replaces the processor-side copy (RGBA or RGB textures; width × height colours, rows bottom first); <see cref="Apply"/> uploads it.</summary>
    public bool SetPixels32(Color32[] pixels)
    {
        if (IsDestroyed || pixels == null || pixels.Length != Width * Height || Format is not (TexelFormat.RGBA32 or TexelFormat.RGB24))
        {
            EngineLog.Warning("texture " + Name + ": SetPixels32 of " + (pixels?.Length ?? 0) + " colours refused (" + Width + "x" + Height + " " + Format + ")");
            return false;
        }
        int bpp = BytesPerPixel(Format);
        var buffer = new byte[pixels.Length * bpp];
        for (int i = 0; i < pixels.Length; i++)
        {
            var c = pixels[i];
            buffer[i * bpp] = c.R;
            buffer[i * bpp + 1] = c.G;
            buffer[i * bpp + 2] = c.B;
            if (bpp == 4)
                buffer[i * bpp + 3] = c.A;
        }
        mPixels = buffer;
        mPixelsReadBack = false;
        return true;
    }

    /// <summary>
    /// Sets one pixel of the processor-side copy (RGBA or RGB textures; x, y from the lower left); the copy
    /// starts from what the backend holds, or zeros. <see cref="Apply"/> uploads it. False with a warning outside
    /// the texture or for other formats.
    /// </summary>
    public bool SetPixel(int x, int y, Color color)
    {
        if (IsDestroyed || x < 0 || y < 0 || x >= Width || y >= Height || Format is not (TexelFormat.RGBA32 or TexelFormat.RGB24))
        {
            EngineLog.Warning("texture " + Name + ": SetPixel(" + x + ", " + y + ") refused (" + Width + "x" + Height + " " + Format + ")");
            return false;
        }
        if (mPixels == null)
            mPixels = ReadBackCopy() ?? new byte[ByteSize];
        mPixelsReadBack = false;
        var c = color.ToColor32();
        int bpp = BytesPerPixel(Format);
        int at = (y * Width + x) * bpp;
        mPixels[at] = c.R;
        mPixels[at + 1] = c.G;
        mPixels[at + 2] = c.B;
        if (bpp == 4)
            mPixels[at + 3] = c.A;
        return true;
    }

    /// <summary>Uploads the processor-side copy to the backend.</summary>
    public bool Apply()
    {
        if (mPixels == null || Backend == null || IsDestroyed)
            return false;
        return Backend.UploadPixels(this, mPixels);
    }

    /// <summary>
    /// Copies a region of the active render texture (<see cref="RenderTexture.Active"/>), or of the screen drawn so
    /// far this frame when none is active (x and y from the lower left), into this texture's processor-side copy at
    /// (<paramref name="destX"/>, <paramref name="destY"/>). Call <see cref="Apply"/> afterwards to upload. False
    /// with a warning when there is nothing to read or the region does not fit.
    /// </summary>
    public bool ReadPixels(int x, int y, int width, int height, int destX, int destY)
    {
        var source = RenderTexture.Active;
        if (Backend == null || IsDestroyed || source is { IsDestroyed: true })
        {
            EngineLog.Warning("texture " + Name + ": ReadPixels with nothing to read from");
            return false;
        }
        int sourceWidth = source?.Width ?? Backend.ScreenWidth, sourceHeight = source?.Height ?? Backend.ScreenHeight;
        if (width <= 0 || height <= 0 || x < 0 || y < 0 || x + width > sourceWidth || y + height > sourceHeight
            || destX < 0 || destY < 0 || destX + width > Width || destY + height > Height)
        {
            EngineLog.Warning("texture " + Name + ": ReadPixels region " + x + "," + y + " " + width + "x" + height + " does not fit");
            return false;
        }
        var rgba = source != null ? Backend.ReadPixels(source.Texture) : Backend.ReadScreen();
        if (rgba == null || rgba.Length != sourceWidth * sourceHeight * 4)
        {
            EngineLog.Warning("texture " + Name + ": ReadPixels found no pixels to read" + (source == null ? " (no frame is being drawn)" : ""));
            return false;
        }
        if (mPixels == null || mPixelsReadBack)
            mPixels = ReadBackCopy() ?? new byte[ByteSize];
        mPixelsReadBack = false;
        int bpp = BytesPerPixel(Format);
        for (int row = 0; row < height; row++)
            for (int col = 0; col < width; col++)
            {
                int s = ((y + row) * sourceWidth + x + col) * 4;
                int d = ((destY + row) * Width + destX + col) * bpp;
                for (int k = 0; k < bpp; k++)
                    mPixels[d + k] = k < 3 ? rgba[s + k] : rgba[s + 3];
            }
        return true;
    }

    /// <summary>The alpha at texture coordinates (0,0 lower left); false when the pixels cannot be had.</summary>
    internal bool TryGetAlpha(float u, float v, out float alpha)
    {
        alpha = 1f;
        if (Width <= 0 || Height <= 0 || !EnsurePixels())
            return false;
        int x = Math.Clamp((int)MathF.Floor(u * Width), 0, Width - 1);
        int y = Math.Clamp((int)MathF.Floor(v * Height), 0, Height - 1);
        alpha = PixelAt(y * Width + x).A / 255f;
        return true;
    }

    /// <summary>A read-back copy is stale once new pixels went up by another way than this copy.</summary>
    internal void OnUploaded(ReadOnlySpan<byte> pixels)
    {
        if (mPixels != null && (mPixelsReadBack || !pixels.Overlaps(mPixels)))
            mPixels = null;
    }

    bool EnsurePixels()
    {
        if (mPixels != null)
            return true;
        if (IsDestroyed || mReadBackFailed)
            return false;
        mPixels = ReadBackCopy();
        if (mPixels == null)
        {
            mReadBackFailed = true;
            EngineLog.Warning("texture " + Name + ": its pixels cannot be read on this backend");
            return false;
        }
        mPixelsReadBack = true;
        return true;
    }

    /// <summary>The backend's pixels in this texture's own layout, or null.</summary>
    byte[]? ReadBackCopy()
    {
        var rgba = Backend?.ReadPixels(this);
        if (rgba == null || rgba.Length != Width * Height * 4)
            return null;
        if (Format is TexelFormat.RGBA32)
            return rgba;
        int bpp = BytesPerPixel(Format);
        var own = new byte[Width * Height * bpp];
        for (int i = 0; i < Width * Height; i++)
            for (int k = 0; k < bpp; k++)
                own[i * bpp + k] = Format == TexelFormat.RG16 && k == 1 ? rgba[i * 4 + 3] : rgba[i * 4 + k];
        return own;
    }

    Color32 PixelAt(int i)
    {
        var p = mPixels!;
        return Format switch
        {
            TexelFormat.RGB24 => new Color32(p[i * 3], p[i * 3 + 1], p[i * 3 + 2]),
            TexelFormat.Alpha8 => new Color32(p[i], p[i], p[i]),
            TexelFormat.RG16 => new Color32(p[i * 2], p[i * 2], p[i * 2], p[i * 2 + 1]),
            _ => new Color32(p[i * 4], p[i * 4 + 1], p[i * 4 + 2], p[i * 4 + 3]),
        };
    }

    /// <summary>Whether a pixel buffer (the texture's whole size) and a region of it may be uploaded; warns when not.</summary>
    internal bool CheckUpload(ReadOnlySpan<byte> pixels, int x, int y, int width, int height)
    {
        string? why = null;
        if (IsDestroyed)
            why = "the texture was released";
        else if (pixels.Length != ByteSize)
            why = "the buffer holds " + pixels.Length + " bytes, the texture " + ByteSize;
        else if (width <= 0 || height <= 0 || x < 0 || y < 0 || x > Width - width || y > Height - height)
            why = "region " + x + "," + y + " " + width + "x" + height + " lies outside " + Width + "x" + Height;
        if (why == null)
        {
            OnUploaded(pixels);
            return true;
        }
        EngineLog.Warning("texture " + Name + ": upload refused: " + why);
        return false;
    }

    /// <summary>As <see cref="CheckUpload(ReadOnlySpan{byte}, int, int, int, int)"/> for a buffer holding the region alone.</summary>
    internal bool CheckRegionUpload(ReadOnlySpan<byte> region, int x, int y, int width, int height)
    {
        string? why = null;
        if (IsDestroyed)
            why = "the texture was released";
        else if (width <= 0 || height <= 0 || x < 0 || y < 0 || x > Width - width || y > Height - height)
            why = "region " + x + "," + y + " " + width + "x" + height + " lies outside " + Width + "x" + Height;
        else if (region.Length != width * height * BytesPerPixel(Format))
            why = "the region's buffer holds " + region.Length + " bytes, the region " + width * height * BytesPerPixel(Format);
        if (why == null)
        {
            OnUploaded(region);
            return true;
        }
        EngineLog.Warning("texture " + Name + ": upload refused: " + why);
        return false;
    }

    /// <summary>One pixel of a format as RGBA, the way it samples.</summary>
    /// <summary>A run of pixels to RGBA as <see cref="ToRgba"/> turns one; the common formats without a call per pixel.</summary>
    internal static void RunToRgba(ReadOnlySpan<byte> px, TexelFormat format, Span<byte> rgba, int count)
    {
        switch (format)
        {
            case TexelFormat.Alpha8:
                for (int i = 0; i < count; i++)
                {
                    byte v = px[i];
                    var d = rgba.Slice(i * 4, 4);
                    d[0] = d[1] = d[2] = v;
                    d[3] = 255;
                }
                break;
            case TexelFormat.RGBA32:
                px[..(count * 4)].CopyTo(rgba);
                break;
            default:
                int bpp = BytesPerPixel(format);
                for (int i = 0; i < count; i++)
                    ToRgba(px.Slice(i * bpp, bpp), format, rgba.Slice(i * 4, 4));
                break;
        }
    }

    internal static void ToRgba(ReadOnlySpan<byte> px, TexelFormat format, Span<byte> rgba)
    {
        switch (format)
        {
            case TexelFormat.Alpha8:
                rgba[0] = rgba[1] = rgba[2] = px[0];
                rgba[3] = 255;
                break;
            case TexelFormat.RG16:
                rgba[0] = rgba[1] = rgba[2] = px[0];
                rgba[3] = px[1];
                break;
            case TexelFormat.RGB24:
                px[..3].CopyTo(rgba);
                rgba[3] = 255;
                break;
            default:
                px[..4].CopyTo(rgba);
                break;
        }
    }
}
