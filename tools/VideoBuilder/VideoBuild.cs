using StbImageSharp;
using StbImageWriteSharp;
using Vantor.Engine.Audio;
using Vantor.Engine.Video;

namespace Vantor.Tools.VideoBuilder;

/// <summary>Makes our video files from image sequences or the numbered test pattern.</summary>
public static class VideoBuild
{
    public const int kDefaultQuality = 85;

    /// <summary>
    /// A video of the PNG and JPEG files in <paramref name="folder"/>, in ordinal name order. PNG frames are
    /// encoded as JPEG at <paramref name="quality"/>; JPEG frames are kept as they are. All must share one size.
    /// </summary>
    public static byte[] FromFolder(string folder, double fps, int quality = kDefaultQuality, string? wavPath = null)
    {
        var files = Directory.GetFiles(folder)
            .Where(f => Path.GetExtension(f).ToLowerInvariant() is ".png" or ".jpg" or ".jpeg")
            .OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal)
            .ToList();
        if (files.Count == 0)
            throw new BuildException("no PNG or JPEG frames in " + folder);
        int width = 0, height = 0;
        var frames = new List<byte[]>(files.Count);
        foreach (var file in files)
        {
            byte[] bytes = File.ReadAllBytes(file);
            bool jpeg = bytes.Length > 2 && bytes[0] == 0xFF && bytes[1] == 0xD8;
            ImageResult image;
            try
            {
                image = ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            }
            catch (Exception e)
            {
                throw new BuildException(Path.GetFileName(file) + ": not a readable image (" + e.Message + ")");
            }
            if (frames.Count == 0)
                (width, height) = (image.Width, image.Height);
            else if (image.Width != width || image.Height != height)
                throw new BuildException(Path.GetFileName(file) + ": " + image.Width + "x" + image.Height + ", the first frame is " + width + "x" + height);
            frames.Add(jpeg ? bytes : EncodeJpeg(image.Data, width, height, quality));
        }
        byte[]? pcm = null;
        int rate = 0, channels = 0;
        if (wavPath != null)
        {
            pcm = WaveFile.ReadPcm(File.ReadAllBytes(wavPath), out rate, out channels, out string error);
            if (pcm == null)
                throw new BuildException(Path.GetFileName(wavPath) + ": " + error);
        }
        return VideoWriter.Write(width, height, fps, frames, pcm, rate, channels);
    }

    /// <summary><paramref name="count"/> frames of <see cref="VideoPattern"/>, each frame's colour encoding its index.</summary>
    public static byte[] Pattern(int count, int width, int height, double fps, int quality = kDefaultQuality, string? wavPath = null)
    {
        if (count < 1)
            throw new BuildException("the pattern needs at least one frame");
        var frames = new List<byte[]>(count);
        for (int i = 0; i < count; i++)
            frames.Add(EncodeJpeg(VideoPattern.Frame(i, width, height), width, height, quality));
        byte[]? pcm = null;
        int rate = 0, channels = 0;
        if (wavPath != null)
        {
            pcm = WaveFile.ReadPcm(File.ReadAllBytes(wavPath), out rate, out channels, out string error)
                  ?? throw new BuildException(Path.GetFileName(wavPath) + ": " + error);
        }
        return VideoWriter.Write(width, height, fps, frames, pcm, rate, channels);
    }

    public static byte[] EncodeJpeg(byte[] rgba, int width, int height, int quality)
    {
        using var ms = new MemoryStream();
        new ImageWriter().WriteJpg(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms, Math.Clamp(quality, 1, 100));
        return ms.ToArray();
    }
}

/// <summary>A build that cannot be done; the message names the file and the reason.</summary>
public sealed class BuildException(string message) : Exception(message);
