using System.Buffers.Binary;

namespace Vantor.Engine.Video;

/// <summary>
/// Our video file (docs/formats/video.md): a header, an index of frame offsets and lengths, JPEG frames and an
/// optional 16-bit PCM track, read from bytes already in memory. Every offset and size is checked against the
/// bytes present before anything is used, so a truncated or corrupt file is refused with a reason.
/// </summary>
public sealed class VideoContainer
{
    public static ReadOnlySpan<byte> Magic => "VNTV"u8;

    public const int kVersion = 1;
    public const int kHeaderSize = 40;
    public const int kIndexEntrySize = 8;
    public const int kMinFrameRateMilli = 1_000;
    public const int kMaxFrameRateMilli = 240_000;

    /// <summary>Longest side of a frame, in pixels.</summary>
    public const int kMaxSide = 4096;

    /// <summary>Most pixels of a frame (3840 × 2160): every frame becomes a buffer of 4 bytes a pixel.</summary>
    public const int kMaxPixels = 3840 * 2160;

    readonly byte[] mData;
    readonly int[] mOffsets;
    readonly int[] mLengths;

    VideoContainer(byte[] data, int width, int height, int frameRateMilli, int[] offsets, int[] lengths, int sampleRate, int channels,
        int audioOffset, int audioLength)
    {
        mData = data;
        Width = width;
        Height = height;
        FrameRate = frameRateMilli / 1000.0;
        mOffsets = offsets;
        mLengths = lengths;
        SampleRate = sampleRate;
        Channels = channels;
        AudioOffset = audioOffset;
        AudioLength = audioLength;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Frames per second.</summary>
    public double FrameRate { get; }

    public int FrameCount => mOffsets.Length;

    /// <summary>Seconds: frame count over frame rate.</summary>
    public double Length => FrameCount / FrameRate;

    /// <summary>Samples per second of the PCM track; 0 when there is none.</summary>
    public int SampleRate { get; }

    public int Channels { get; }

    public bool HasAudio => SampleRate > 0 && AudioLength > 0;

    int AudioOffset { get; }

    int AudioLength { get; }

    /// <summary>The JPEG bytes of one frame.</summary>
    public ReadOnlyMemory<byte> Frame(int index) => new(mData, mOffsets[index], mLengths[index]);

    /// <summary>The PCM track: 16-bit little-endian samples, channels interleaved.</summary>
    public ReadOnlySpan<byte> Audio => mData.AsSpan(AudioOffset, AudioLength);

    /// <summary>Reads the header and index; null with the reason when the bytes are no usable video.</summary>
    public static VideoContainer? Read(byte[] data, out string error)
    {
        error = "";
        if (data.Length < kHeaderSize || !data.AsSpan(0, 4).SequenceEqual(Magic))
            return Fail("not a video file (bad magic or shorter than its header)", out error);
        var h = data.AsSpan();
        int version = BinaryPrimitives.ReadUInt16LittleEndian(h[4..]);
        int headerSize = BinaryPrimitives.ReadUInt16LittleEndian(h[6..]);
        if (version != kVersion)
            return Fail("video version " + version + " is not supported", out error);
        if (headerSize < kHeaderSize || headerSize > data.Length)
            return Fail("header size " + headerSize + " is invalid", out error);
        uint width = BinaryPrimitives.ReadUInt32LittleEndian(h[8..]);
        uint height = BinaryPrimitives.ReadUInt32LittleEndian(h[12..]);
        uint rate = BinaryPrimitives.ReadUInt32LittleEndian(h[16..]);
        uint count = BinaryPrimitives.ReadUInt32LittleEndian(h[20..]);
        uint sampleRate = BinaryPrimitives.ReadUInt32LittleEndian(h[24..]);
        int channels = BinaryPrimitives.ReadUInt16LittleEndian(h[28..]);
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(h[30..]);
        uint audioOffset = BinaryPrimitives.ReadUInt32LittleEndian(h[32..]);
        uint audioLength = BinaryPrimitives.ReadUInt32LittleEndian(h[36..]);

        if (width is 0 or > kMaxSide || height is 0 or > kMaxSide || (long)width * height > kMaxPixels)
            return Fail("frame size " + width + "x" + height + " is outside 1.." + kMaxSide + " a side and " + kMaxPixels + " pixels", out error);
        if (rate < kMinFrameRateMilli || rate > kMaxFrameRateMilli)
            return Fail("frame rate " + rate / 1000.0 + " is outside 1..240", out error);
        if (count == 0)
            return Fail("the video has no frames", out error);
        // the index must lie inside the file before anything is allocated for it
        long indexEnd = headerSize + (long)count * kIndexEntrySize;
        if (indexEnd > data.Length)
            return Fail("truncated: the index of " + count + " frames needs " + indexEnd + " bytes, the file has " + data.Length, out error);
        if (sampleRate != 0)
        {
            if (sampleRate < 8000 || sampleRate > 192000 || channels is < 1 or > 2 || bits != 16)
                return Fail("audio track " + sampleRate + " Hz, " + channels + " channels, " + bits + " bits is not supported", out error);
            if ((long)audioOffset + audioLength > data.Length)
                return Fail("truncated: the audio track ends at " + ((long)audioOffset + audioLength) + ", the file has " + data.Length, out error);
            if (audioLength % (channels * 2) != 0)
                return Fail("the audio track is not whole samples", out error);
        }

        var offsets = new int[count];
        var lengths = new int[count];
        for (int i = 0; i < count; i++)
        {
            int at = headerSize + i * kIndexEntrySize;
            uint off = BinaryPrimitives.ReadUInt32LittleEndian(h[at..]);
            uint len = BinaryPrimitives.ReadUInt32LittleEndian(h[(at + 4)..]);
            if ((long)off + len > data.Length)
                return Fail("truncated: frame " + i + " ends at " + ((long)off + len) + ", the file has " + data.Length, out error);
            if (off < indexEnd || len < 4 || data[off] != 0xFF || data[off + 1] != 0xD8)
                return Fail("frame " + i + " is no JPEG image", out error);
            if (len < MinFrameBytes((int)width, (int)height))
                return Fail("frame " + i + " holds " + len + " bytes, fewer than a " + width + "x" + height + " JPEG image needs ("
                            + MinFrameBytes((int)width, (int)height) + ")", out error);
            offsets[i] = (int)off;
            lengths[i] = (int)len;
        }
        return new VideoContainer(data, (int)width, (int)height, (int)rate, offsets, lengths, (int)sampleRate, sampleRate == 0 ? 0 : channels,
            (int)audioOffset, sampleRate == 0 ? 0 : (int)audioLength);
    }

    /// <summary>
    /// The fewest bytes a JPEG image of this size can hold: each 8 × 8 block of its first component is coded in at
    /// least one bit (a declared size the frame's bytes cannot hold is refused before its pixels are allocated).
    /// </summary>
    public static long MinFrameBytes(int width, int height) => ((width + 7L) / 8 * ((height + 7L) / 8) + 7) / 8;

    static VideoContainer? Fail(string why, out string error)
    {
        error = why;
        return null;
    }
}
