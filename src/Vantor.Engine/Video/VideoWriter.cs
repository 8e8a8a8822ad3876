/*
 * Builds a whole video file in memory as one byte array: a fixed header, an index with one entry
 * per frame, the JPEG bytes back to back, then the PCM track if there is one. Write checks its
 * arguments first, works out the exact size, allocates once and fills the array in place. Index
 * and frame bytes are written in one pass that shares a running offset, and that offset ends where
 * the audio begins.
 */
using System.Buffers.Binary;

namespace Vantor.Engine.Video;

/// <summary>Writes our video file from JPEG frames of one size and an optional 16-bit PCM track.</summary>
public static class VideoWriter
{
    /// <param name="frameRate">Frames per second (1 to 240; stored in thousandths).</param>
    /// <param name="pcm">16-bit little-endian samples, channels interleaved; null for a silent video.</param>
    public static byte[] Write(int width, int height, double frameRate, IReadOnlyList<byte[]> jpegFrames, byte[]? pcm = null, int sampleRate = 0,
        int channels = 0)
    {
        if (jpegFrames.Count == 0)
            throw new ArgumentException("a video needs at least one frame", nameof(jpegFrames));
        if (width is < 1 or > VideoContainer.kMaxSide || height is < 1 or > VideoContainer.kMaxSide || (long)width * height > VideoContainer.kMaxPixels)
            throw new ArgumentOutOfRangeException(nameof(width), width + "x" + height, "a frame must be 1 to " + VideoContainer.kMaxSide + " a side and at most "
                + VideoContainer.kMaxPixels + " pixels");
        // The range check below sees the rounded thousandths, the value that gets stored: 29.97
        // becomes 29970.
        int rate = (int)Math.Round(frameRate * 1000);
        if (rate < VideoContainer.kMinFrameRateMilli || rate > VideoContainer.kMaxFrameRateMilli)
            throw new ArgumentOutOfRangeException(nameof(frameRate), frameRate, "frame rate must be 1 to 240");
        // An empty array counts as silent, like null; sampleRate and channels are then ignored.
        bool audio = pcm is { Length: > 0 };
        if (audio && (sampleRate <= 0 || channels is < 1 or > 2))
            throw new ArgumentException("PCM needs its sample rate and 1 or 2 channels", nameof(pcm));

        // Summed as long so that a too large video is caught below instead of wrapping; the int
        // offsets further down rely on that check.
        long size = VideoContainer.kHeaderSize + (long)jpegFrames.Count * VideoContainer.kIndexEntrySize + jpegFrames.Sum(f => (long)f.Length)
                    + (audio ? pcm!.Length : 0);
        if (size > int.MaxValue)
            throw new ArgumentException("the video would exceed 2 GiB");
        var data = new byte[size];
        var h = data.AsSpan();
        VideoContainer.Magic.CopyTo(h);
        BinaryPrimitives.WriteUInt16LittleEndian(h[4..], VideoContainer.kVersion);
        BinaryPrimitives.WriteUInt16LittleEndian(h[6..], VideoContainer.kHeaderSize);
        BinaryPrimitives.WriteUInt32LittleEndian(h[8..], (uint)width);
        BinaryPrimitives.WriteUInt32LittleEndian(h[12..], (uint)height);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], (uint)rate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[20..], (uint)jpegFrames.Count);
        // Frame bytes start after the full index. With frames of 100 and 50 bytes, the second
        // entry holds this start + 100 and the audio lands at + 150.
        int at = VideoContainer.kHeaderSize + jpegFrames.Count * VideoContainer.kIndexEntrySize;
        for (int i = 0; i < jpegFrames.Count; i++)
        {
            int entry = VideoContainer.kHeaderSize + i * VideoContainer.kIndexEntrySize;
            BinaryPrimitives.WriteUInt32LittleEndian(h[entry..], (uint)at);
            BinaryPrimitives.WriteUInt32LittleEndian(h[(entry + 4)..], (uint)jpegFrames[i].Length);
            jpegFrames[i].CopyTo(data, at);
            at += jpegFrames[i].Length;
        }
        // For a silent video these header fields keep the zeros of the new array.
        if (audio)
        {
            BinaryPrimitives.WriteUInt32LittleEndian(h[24..], (uint)sampleRate);
            BinaryPrimitives.WriteUInt16LittleEndian(h[28..], (ushort)channels);
            BinaryPrimitives.WriteUInt16LittleEndian(h[30..], 16);
            BinaryPrimitives.WriteUInt32LittleEndian(h[32..], (uint)at);
            BinaryPrimitives.WriteUInt32LittleEndian(h[36..], (uint)pcm!.Length);
            pcm.CopyTo(data, at);
        }
        return data;
    }
}
