/*
 * Checks that a video file is read back faithfully, and that damaged or dishonest ones are refused
 * with a reason before much memory is spent. Most cases start from a small generated video whose
 * header fields are overwritten at fixed offsets. VideoContainer.Read checks the header, the index
 * and the frame data, while VideoFrames.Decode turns one JPEG frame into RGBA rows, bottom row
 * first. The last test covers the WAV reader and writer.
 */
using System.Buffers.Binary;
using Vantor.Engine.Audio;
using Vantor.Engine.Video;
using Vantor.Tools.VideoBuilder;

namespace Vantor.Engine.Tests.Video;

public class VideoContainerTests
{
    /// <summary>
    /// Five frames of 64 x 36 at 30 a second, without audio. It is shared by the tests, so changes
    /// go through With, which works on a copy.
    /// </summary>
    static readonly byte[] sPattern = VideoBuild.Pattern(5, 64, 36, 30);

    static byte[] With(Action<byte[]> change)
    {
        var copy = (byte[])sPattern.Clone();
        change(copy);
        return copy;
    }

    /// <summary>
    /// Overwrites four bytes in place, little-endian as the header stores its numbers.
    /// </summary>
    static void U32(byte[] b, int at, uint v) => BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(at), v);

    /// <summary>
    /// Each row breaks one thing and gives the start of the expected message. The offsets show the
    /// layout: version at 4, width 8, height 12, rate in thousandths 16 (500 reads as 0.5), frame
    /// count 20, audio fields from 24, and from 40 an index of 8 bytes a frame that begins with the
    /// frame's position. 4096 x 4096 passes the limit per side but has 16777216 pixels, over the
    /// 8294400 allowed.
    /// </summary>
    public static TheoryData<string, byte[], string> Broken => new()
    {
        { "empty", [], "not a video file" },
        { "magic", With(b => b[0] = (byte)'X'), "not a video file" },
        { "version", With(b => b[4] = 2), "video version 2 is not supported" },
        { "width", With(b => U32(b, 8, 0)), "frame size 0x36 is outside 1..4096 a side and 8294400 pixels" },
        { "more pixels than the largest frame", With(b => { U32(b, 8, 4096); U32(b, 12, 4096); }), "frame size 4096x4096 is outside" },
        { "huge", With(b => U32(b, 12, 100_000)), "frame size 64x100000" },
        { "rate", With(b => U32(b, 16, 500)), "frame rate 0.5 is outside 1..240" },
        { "no frames", With(b => U32(b, 20, 0)), "the video has no frames" },
        { "index beyond the file", With(b => U32(b, 20, uint.MaxValue)), "truncated: the index of 4294967295 frames needs" },
        { "cut short", sPattern[..(sPattern.Length - 10)], "truncated: frame 4 ends at" },
        { "frame not JPEG", With(b => b[BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(40 + 8 * 2))] = 0), "frame 2 is no JPEG image" },
        { "audio beyond", With(b => { U32(b, 24, 8000); BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(28), 1); BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(30), 16); U32(b, 32, 100); U32(b, 36, 1 << 30); }),
            "truncated: the audio track ends at" },
        { "audio 8 bit", With(b => { U32(b, 24, 8000); BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(28), 1); BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(30), 8); }),
            "audio track 8000 Hz, 1 channels, 8 bits is not supported" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_truncated_or_corrupt_file_is_refused_with_its_reason(string what, byte[] bytes, string reason)
    {
        Assert.Null(VideoContainer.Read(bytes, out string error));
        // Only the start is compared, since the messages go on with figures that depend on the
        // file.
        Assert.True(error.StartsWith(reason, StringComparison.Ordinal), what + ": " + error);
    }

    [Fact]
    public void The_pattern_reads_back_and_each_frame_decodes_upright_rows_bottom_first_to_the_colour_of_its_index()
    {
        var c = VideoContainer.Read(sPattern, out string error)!;
        Assert.Equal("", error);
        Assert.Equal((64, 36, 30.0, 5, false), (c.Width, c.Height, c.FrameRate, c.FrameCount, c.HasAudio));
        var rgba = new byte[64 * 36 * 4];
        for (int i = 0; i < c.FrameCount; i++)
        {
            Assert.True(VideoFrames.Decode(c.Frame(i), 64, 36, rgba, 64, 36, out error), error);
            // Column 32 of row 18, times four bytes a pixel: byte 4736.
            int centre = (18 * 64 + 32) * 4;
            Assert.Equal(i, VideoPattern.IndexOf(rgba[centre], rgba[centre + 1], rgba[centre + 2]));
            // the number is drawn at the top left (its last glyph row, image row 5, is lit at x 3 for every
            // digit): rows bottom first put it at row 30 here
            int topDigit = (30 * 64 + 3) * 4, bottomLeft = 1 * 4;
            // Compares with a pixel 40 columns to the right in the same row, which is background.
            // The margin of 60 leaves room for JPEG loss.
            Assert.True(Luma(rgba, topDigit) > Luma(rgba, topDigit + 40 * 4) + 60, "digit pixel in frame " + i);
            Assert.Equal(i, VideoPattern.IndexOf(rgba[bottomLeft], rgba[bottomLeft + 1], rgba[bottomLeft + 2]));
        }
        // another output size is scaled by nearest pixel
        var small = new byte[16 * 9 * 4];
        Assert.True(VideoFrames.Decode(c.Frame(3), 64, 36, small, 16, 9, out _));
        // Column 8 of row 4, the middle of the 16 x 9 output.
        int mid = (4 * 16 + 8) * 4;
        Assert.Equal(3, VideoPattern.IndexOf(small[mid], small[mid + 1], small[mid + 2]));
    }

    static double Luma(byte[] px, int at) => 0.299 * px[at] + 0.587 * px[at + 1] + 0.114 * px[at + 2];

    [Fact]
    public void A_frame_of_another_size_or_broken_JPEG_data_does_not_decode()
    {
        var c = VideoContainer.Read(sPattern, out _)!;
        var rgba = new byte[64 * 36 * 4];
        Assert.False(VideoFrames.Decode(c.Frame(0), 32, 36, rgba, 32, 36, out string error));
        Assert.Equal("the image is 64x36, the video 32x36", error);
        // The bytes open with the JPEG start marker FF D8, and what follows is not a valid
        // segment.
        Assert.False(VideoFrames.Decode(new byte[] { 0xFF, 0xD8, 1, 2, 3, 4 }, 64, 36, rgba, 64, 36, out error));
        Assert.StartsWith("the JPEG cannot be decoded", error);
    }

    /// <summary>A real video of about 2.7 KB whose header claims frames of another size.</summary>
    static byte[] Claiming(int width, int height)
    {
        // A fresh video, so it can be changed in place. Only the header is altered; the JPEG
        // frames inside remain 64 x 36.
        var video = VideoBuild.Pattern(4, 64, 36, 30);
        U32(video, 8, (uint)width);
        U32(video, 12, (uint)height);
        return video;
    }

    /// <summary>
    /// The first size breaks the limit per side. The second has exactly 8294400 pixels and passes
    /// the limits, but a frame of it needs at least 16200 bytes, more than the whole file holds.
    /// </summary>
    [Theory]
    [InlineData(8192, 8192, "frame size 8192x8192 is outside")]
    [InlineData(3840, 2160, "frame 0 holds")]
    public void A_declared_frame_size_the_limits_or_the_bytes_cannot_hold_is_refused_before_its_pixels_exist(int width, int height, string reason)
    {
        var video = Claiming(width, height);
        Assert.InRange(video.Length, 1000, 3000);
        // A first call whose result is ignored, so that one-time allocations are not counted in
        // the measured call.
        VideoContainer.Read(video, out _);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Null(VideoContainer.Read(video, out string error));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.StartsWith(reason, error);
        // 16 << 20 is 16777216 bytes; one 3840 x 2160 frame at four bytes a pixel would take
        // 33177600 and fail this.
        Assert.True(allocated < 16 << 20, allocated + " bytes allocated");
        // the least a frame of this size needs: one bit for each 8 x 8 block
        Assert.Equal(3840 / 8 * 2160 / 8 / 8, VideoContainer.MinFrameBytes(3840, 2160));
    }

    [Fact]
    public void A_frame_whose_own_header_gives_another_size_is_refused_before_it_is_decoded()
    {
        // the frames of a 16x16 video in a file that says 64x36: the decoder would size its buffer from the image header
        var frame = VideoBuild.EncodeJpeg(VideoPattern.Frame(0, 16, 16), 16, 16, 85);
        Assert.Equal((16, 16), VideoFrames.JpegSize(frame));
        var rgba = new byte[64 * 36 * 4];
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.False(VideoFrames.Decode(frame, 64, 36, rgba, 64, 36, out string error));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 4096);
        Assert.Equal("the image is 16x16, the video 64x36", error);
        // A scan segment (FF DA) comes straight after the start marker, with no frame header
        // before it to give a size, so the result is null.
        Assert.Null(VideoFrames.JpegSize([0xFF, 0xD8, 0xFF, 0xDA, 0, 2]));
    }

    [Fact]
    public void PCM_goes_through_a_WAV_file_and_back_unchanged()
    {
        // The cast wraps after 255, so the 400 bytes take in every byte value.
        byte[] pcm = Enumerable.Range(0, 400).Select(i => (byte)i).ToArray();
        var back = WaveFile.ReadPcm(WaveFile.FromPcm(pcm, 22050, 2), out int rate, out int channels, out string error);
        Assert.Equal(pcm, back);
        Assert.Equal((22050, 2, ""), (rate, channels, error));
        // The data chunk claims 65535 bytes and the file ends right there, so the reader must
        // check the length against what is left.
        Assert.Null(WaveFile.ReadPcm([.. "RIFF"u8, 0, 0, 0, 0, .. "WAVE"u8, .. "data"u8, 255, 255, 0, 0], out _, out _, out error));
        Assert.Equal("truncated WAV chunk", error);
    }
}
