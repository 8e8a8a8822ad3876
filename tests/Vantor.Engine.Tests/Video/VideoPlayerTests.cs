/*
 * Drives VideoPlayer through preparing, playing, looping, pausing, stopping and failing, on small
 * pattern videos written to a temporary folder. A test builds its own VideoFixture, hooks the
 * events it counts, then calls Prepare or Play and waits in Settle, which runs frames with the
 * clock held still while the worker answers. Step then moves the clock by one host frame and waits
 * for the picture due at the new position. Since video time moves only in Step, frame numbers,
 * loop counts and upload counts can be asserted exactly.
 */
using System.Buffers.Binary;
using Vantor.Engine.Audio;
using Vantor.Engine.Rendering;
using Vantor.Engine.Core;
using Vantor.Engine.Video;
using Vantor.Tools.VideoBuilder;

namespace Vantor.Engine.Tests.Video;

public class VideoPlayerTests
{
    [Fact]
    public void A_prepared_video_plays_its_frames_on_the_host_clock_and_ends_once_rewound()
    {
        using var f = new VideoFixture();
        var p = f.Player(f.Pattern(6)); // 0.2 s at 30 fps
        int prepared = 0, ended = 0;
        var shown = new List<long>();
        p.Prepared += _ => prepared++;
        p.LoopPointReached += _ => ended++;
        p.FrameReady += (_, frame) => shown.Add(frame);
        p.SendFrameReadyEvents = true;

        // Preparation finishes only while frames run, so IsPrepared is still false straight after
        // the call. Once it is done, frame 0 has already been uploaded, before any Play.
        p.Prepare();
        Assert.False(p.IsPrepared);
        f.Settle(() => p.IsPrepared, "the preparation");
        Assert.Equal((1, 0L, 64, 36, 6L), (prepared, p.Frame, p.Width, p.Height, p.FrameCount));
        Assert.False(p.IsPlaying);
        var target = p.TargetTexture!;
        Assert.Equal((64, 36, 1), (target.Width, target.Height, target.UploadCount));

        p.Play();
        while (p.IsPlaying)
        {
            f.Step(p);
            // The position may not reach the 0.2 s length while playing; the step that gets there
            // ends playback and rewinds to 0.
            Assert.True(p.Time < 0.2 || !p.IsPlaying);
        }
        Assert.Equal(1, ended);
        Assert.Equal(0.0, p.Time);
        Assert.True(p.IsPrepared);
        // a 60 Hz host shows each 30 fps frame once, in order
        Assert.Equal([0, 1, 2, 3, 4, 5], shown);
        // One upload came from the preparation and five from playback, so neither the repeated
        // host frames nor the rewind uploads again.
        Assert.Equal(6, target.UploadCount);
    }

    /// <summary>
    /// Host and video both run at 30 fps, so each step moves one frame. From frame 0, seven steps
    /// over three frames show 1, 2, 0, 1, 2, 0, 1: two wraps, ending on frame 1.
    /// </summary>
    [Fact]
    public void A_looping_video_raises_its_loop_point_and_goes_on_and_stop_unloads_it()
    {
        using var f = new VideoFixture(1.0 / 30.0);
        var p = f.Player(f.Pattern(3));
        p.IsLooping = true;
        int loops = 0;
        p.LoopPointReached += _ => loops++;
        p.Play(); // prepares first
        f.Settle(() => p.IsPlaying, "playback");
        for (int i = 0; i < 7; i++)
            f.Step(p);
        Assert.Equal(2, loops);
        Assert.True(p.IsPlaying);
        Assert.Equal(1L, p.Frame);

        p.Stop();
        Assert.False(p.IsPlaying || p.IsPrepared);
        Assert.Equal((0.0, 0L), (p.Time, p.FrameCount));
    }

    [Theory]
    [InlineData("http://example.com/intro.vnv", "unsupported video url: http")]
    [InlineData("", "video url is empty")]
    [InlineData("missing.vnv", "video file cannot be read: ")]
    public void A_url_that_cannot_be_read_raises_the_error(string url, string error)
    {
        using var f = new VideoFixture();
        // The URL and the empty string go in unchanged; the missing file is rooted in the
        // temporary folder so that the lookup does not depend on the working directory.
        var p = f.Player(url.Length == 0 || url.Contains("://") ? url : Path.Combine(f.Host.Folder, url));
        var errors = new List<string>();
        p.ErrorReceived += (_, e) => errors.Add(e);
        p.Play();
        f.Settle(() => errors.Count > 0, "the error");
        Assert.StartsWith(error, errors.Single());
        Assert.False(p.IsPrepared || p.IsPlaying);
    }

    [Fact]
    public void A_video_that_claims_8192_by_8192_frames_is_refused_with_one_error_line()
    {
        using var f = new VideoFixture();
        var video = VideoBuild.Pattern(1, 64, 36, 30);
        // Only the two size fields in the header are overwritten; the frame data stays 64x36, so
        // the refusal rests on the claimed size.
        BinaryPrimitives.WriteUInt32LittleEndian(video.AsSpan(8), 8192);
        BinaryPrimitives.WriteUInt32LittleEndian(video.AsSpan(12), 8192);
        var p = f.Player(f.Write("claims.vnv", video));
        var lines = new List<string>();
        // without a handler of its own the player's error goes to the engine log; other tests may log meanwhile
        EngineLogListener hear = (text, _, type) =>
        {
            if (type == EngineLogType.Error && text.Contains("claims.vnv", StringComparison.Ordinal))
                lock (lines)
                    lines.Add(text);
        };
        EngineLog.AddListener(hear);
        try
        {
            p.Play();
            f.Settle(() => { lock (lines) return lines.Count > 0; }, "the error");
            // Five more frames give a repeated error the chance to show up, which Assert.Single
            // below would catch.
            f.Host.Host.RunFrames(5);
        }
        finally
        {
            // The listener list is shared by the whole process, so the handler has to come off
            // even when the wait fails.
            EngineLog.RemoveListener(hear);
        }
        Assert.Contains("frame size 8192x8192 is outside", Assert.Single(lines));
        Assert.False(p.IsPrepared || p.IsPlaying);
    }

    [Fact]
    public void A_frame_that_does_not_decode_stops_playback_with_an_error_naming_it()
    {
        using var f = new VideoFixture();
        string path = f.Pattern(8);
        var bytes = File.ReadAllBytes(path);
        // The index follows the header, and an entry begins with the file offset of its frame.
        // Skipping five entries gives frame 5, whose first two bytes, the JPEG start marker, are
        // kept.
        int frame5 = BitConverter.ToInt32(bytes, VideoContainer.kHeaderSize + 5 * VideoContainer.kIndexEntrySize);
        bytes[frame5 + 2] = 0xFF; // end of image straight after its start
        bytes[frame5 + 3] = 0xD9;
        f.Write("pattern.vnv", bytes);
        var p = f.Player(path);
        var errors = new List<string>();
        p.ErrorReceived += (_, e) => errors.Add(e);
        p.Play();
        f.Settle(() => p.IsPlaying, "playback");
        // Frame 5 is due after about ten steps of 1/60 s, so 30 is a generous bound. Step also
        // returns when playback stops, so the failing frame does not run into its timeout.
        for (int i = 0; i < 30 && errors.Count == 0; i++)
            f.Step(p);
        Assert.Contains("frame 5", errors.Single());
        Assert.False(p.IsPlaying);
    }

    [Fact]
    public void The_sound_track_plays_as_one_clip_through_the_audio_output()
    {
        using var f = new VideoFixture();
        // 8000 samples a second at 2 bytes each, divided by 5, gives 3200 bytes, the same length
        // as six frames at 30 fps.
        var pcm = new byte[8000 * 2 / 5]; // 0.2 s of 8 kHz mono
        var p = f.Player(f.Pattern(6, pcm: pcm));
        var audio = p.SceneObject.AddComponent<AudioSource>();
        p.AudioOutput = audio;
        p.Play();
        f.Settle(() => p.IsPlaying, "playback");
        Assert.True(audio.IsPlaying);
        Assert.Equal(0.2f, audio.Clip!.Length, 3);
        p.Pause();
        Assert.False(audio.IsPlaying);
        p.Play();
        Assert.True(audio.IsPlaying);
        p.Stop();
        Assert.False(audio.IsPlaying);
    }

    [Fact]
    public void A_set_target_of_another_size_gets_the_frames_and_another_url_unloads_the_old_video()
    {
        using var f = new VideoFixture();
        var target = f.Host.Host.Renderer.CreateRenderTexture(32, 18, "ui")!;
        var p = f.Player(f.Pattern(4));
        p.TargetTexture = target;
        p.Prepare();
        f.Settle(() => p.IsPrepared, "the preparation");
        Assert.Same(target, p.TargetTexture);
        // Preparing draws the first frame into the caller's 32x18 texture instead of replacing it
        // with one of the video's size.
        Assert.Equal(1, target.UploadCount);

        p.Url = f.Pattern(2, "other.vnv");
        // Assigning another url drops the prepared state at once, without a frame being run; the
        // count of 2 below proves the new file was loaded.
        Assert.False(p.IsPrepared);
        p.Prepare();
        f.Settle(() => p.IsPrepared, "the second preparation");
        Assert.Equal(2L, p.FrameCount);
    }
}
