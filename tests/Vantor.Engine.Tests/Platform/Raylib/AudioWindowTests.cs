/*
 * Plays sounds through the real window's audio device and measures what comes out of the mix. Each
 * test works inside window.Run, makes an AudioSource in the shared host's world, and compares the
 * levels from Listen with values worked out from the half-scale tone that Tone makes. Run,
 * RunUntilStopped and Until pass time by running frames, the first two by the host's frame time
 * and the last with a limit on real time. As the window outlives each test, the sources are
 * destroyed and the master volume put back in finally blocks.
 */
using System.Diagnostics;
using System.Numerics;
using Vantor.Engine.Audio;
using Vantor.Engine.Hosting;
using Vantor.Engine.Platform.Raylib;
using Vantor.Engine.Scene;
using Vantor.Engine.Tests.Support;
using Vantor.Engine.Video;
using Vantor.Tools.VideoBuilder;
using static Vantor.TestSupport.MixedOutput;

namespace Vantor.Engine.Tests.Platform.Raylib;

/// <summary>
/// The window's sound device, heard at its mixed output (ALSA's null device takes it): clips of both formats
/// and both paths, pause, loop, the live mix and a video's sound track.
/// </summary>
[Collection("Window")]
public class AudioWindowTests(WindowFixture window)
{
    // a sine at half scale, centred: Raylib's pan law gives each channel 0.6875 of it
    const float kCentred = 0.5f * 0.6875f;

    [WindowFact]
    public void Wav_and_ogg_clips_decoded_or_streamed_are_heard_and_end_with_their_length()
    {
        // Without a display to use, the test returns here and checks nothing.
        if (!Display.Require())
            return;
        byte[] ogg = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures/audio/tone_a440_2s.ogg"));
        window.Run(host =>
        {
            // Fails the test if the host runs on another audio device, instead of measuring
            // silence.
            var device = Device(host);
            var source = new SceneObject(host.World, "speaker").AddComponent<AudioSource>();
            try
            {
                // The flag says whether the device should stream the clip: the half-second wav is
                // decoded whole, the 2 s wav and the ogg are streamed.
                foreach (var (clip, streams) in new[]
                {
                    (new AudioClip("short wav", 0.5f, Tone(0.5)), false),
                    (new AudioClip("long wav", 2f, Tone(2)), true),
                    (new AudioClip("ogg", WaveLength.Seconds(ogg), ogg), true),
                })
                {
                    source.Clip = clip;
                    // Listen is handed Play as the action to start the sound, so the clip is
                    // measured from its beginning.
                    var (left, right) = Listen(host, source.Play);
                    Assert.True(left > kCentred * 0.9f && right > kCentred * 0.9f, $"{clip.Name}: heard {left}/{right}");
                    Assert.Equal(streams, device.IsStreaming(source));
                    // Listening has used up part of the clip, so it is started again before its
                    // length is timed.
                    source.Play();
                    RunUntilStopped(host, source, clip.Length, clip.Name);
                    // A source that ended by itself must leave no voice behind in the device, just
                    // as a stopped one.
                    Assert.Equal(0, device.VoiceCount(source));
                    Assert.False(device.IsSounding(source));
                }
            }
            finally
            {
                // Runs after a failed assertion too, since a source left behind would sound in the
                // next test that uses this window. The frame afterwards lets the host carry out
                // the removal.
                source.SceneObject.Destroy();
                host.RunFrame();
            }
            return 0;
        });
    }

    [WindowFact]
    public void A_stream_reports_playing_at_once_pauses_silent_and_a_loop_sounds_past_its_length()
    {
        if (!Display.Require())
            return;
        window.Run(host =>
        {
            var device = Device(host);
            var source = new SceneObject(host.World, "speaker").AddComponent<AudioSource>();
            try
            {
                source.Clip = new AudioClip("loop", 0.4f, Tone(0.4));
                source.Loop = true;
                source.Play();
                // No frame has run since Play, so the device must report the stream at once and
                // not only after its first update.
                Assert.True(device.IsSounding(source), "the stream plays from the start");
                source.Pause();
                Assert.False(source.IsPlaying);
                Assert.Equal(0f, Listen(host).Left);
                source.UnPause();
                // One second is two and a half rounds of the 0.4 s clip, so it must have started
                // over at least twice.
                Run(host, 1.0);
                Assert.True(source.IsPlaying, "the loop plays past its length");
                Assert.True(Listen(host).Left > kCentred * 0.9f, "the loop is heard after its first round");
                source.Stop();
                Assert.False(device.IsSounding(source));
                Assert.Equal(0f, Listen(host).Left);
            }
            finally
            {
                source.SceneObject.Destroy();
                host.RunFrame();
            }
            return 0;
        });
    }

    [WindowFact]
    public void Volume_mute_master_volume_and_placement_reach_the_mixed_output_live()
    {
        if (!Display.Require())
            return;
        window.Run(host =>
        {
            // Called only for its check that a real device is there; the result isn't needed.
            Device(host);
            var ear = new SceneObject(host.World, "ear").AddComponent<AudioListener>();
            var source = new SceneObject(host.World, "speaker").AddComponent<AudioSource>();
            try
            {
                source.Clip = new AudioClip("loop", 0.5f, Tone(0.5));
                source.Loop = true;
                source.Play();
                var full = Listen(host);
                Assert.InRange(full.Left, kCentred * 0.9f, kCentred * 1.1f);
                source.Volume = 0.5f;
                // Half the volume gives half the level, with the same tenth of tolerance as at
                // full volume.
                Assert.InRange(Listen(host).Left, kCentred * 0.45f, kCentred * 0.55f);
                source.Volume = 0;
                Assert.Equal((0f, 0f), Listen(host));
                // Each control goes back before the next one is tried, so that every silence has
                // one cause only.
                source.Volume = 1;
                source.Mute = true;
                Assert.Equal((0f, 0f), Listen(host));
                source.Mute = false;
                // The master volume is static and outlasts this test's objects, so the finally
                // block sets it to 1 again even if an assertion fails.
                AudioListener.Volume = 0;
                Assert.Equal((0f, 0f), Listen(host));
                AudioListener.Volume = 1;

                // the listener looks along +Z, so its right hand is -X; linear roll-off from 1 to 10
                source.SpatialBlend = 1;
                source.Rolloff = AudioRolloff.Linear;
                source.MaxDistance = 10;
                // At a distance of 5.5 the linear roll-off leaves (10 - 5.5) / (10 - 1) = 0.5 of
                // the tone's 0.5, which is 0.25, all in one channel. At 20 the source is past its
                // maximum distance and silent.
                foreach (var (x, left, right) in new[] { (-5.5f, 0f, 0.5f * 0.5f), (5.5f, 0.5f * 0.5f, 0f), (-20f, 0f, 0f) })
                {
                    source.Transform.Position = new Vector3(x, 0, 0);
                    var heard = Listen(host);
                    Assert.True(Math.Abs(heard.Left - left) < 0.03f && Math.Abs(heard.Right - right) < 0.03f,
                        $"at x = {x}: heard {heard}, expected ({left}, {right})");
                }
            }
            finally
            {
                AudioListener.Volume = 1;
                source.SceneObject.Destroy();
                ear.SceneObject.Destroy();
                host.RunFrame();
            }
            return 0;
        });
    }

    [WindowFact]
    public void A_videos_sound_track_plays_through_its_audio_source_with_the_frames_and_pauses_with_them()
    {
        if (!Display.Require())
            return;
        string folder = Directory.CreateTempSubdirectory("vantor-video-sound-").FullName;
        string wav = Path.Combine(folder, "track.wav"), video = Path.Combine(folder, "tone.vnv");
        // The 3 s tone is well longer than the 0.3 s and 0.8 s the test waits for, so the track
        // does not run out early.
        File.WriteAllBytes(wav, Tone(3));
        File.WriteAllBytes(video, VideoBuild.Pattern(90, 64, 36, 30, wavPath: wav));
        try
        {
            window.Run(host =>
            {
                var device = Device(host);
                var obj = new SceneObject(host.World, "video");
                var player = obj.AddComponent<VideoPlayer>();
                var source = obj.AddComponent<AudioSource>();
                player.Url = video;
                player.AudioOutput = source;
                try
                {
                    player.Play();
                    Until(host, () => player.Time > 0.3, "the video under way");
                    Assert.True(source.IsPlaying && device.IsStreaming(source), "the sound track streams from the video's source");
                    Assert.True(Listen(host).Left > kCentred * 0.9f, "the sound track is heard");
                    // Sound and picture may be at most 0.02 s apart; this is checked again after
                    // the pause, where a track that ran on or started over would show.
                    Assert.InRange(device.PlayedSeconds(source) - player.Time, -0.02, 0.02);
                    player.Pause();
                    // The source is never paused directly here: pausing the player has to reach
                    // it.
                    Assert.False(source.IsPlaying);
                    Assert.Equal(0f, Listen(host).Left);
                    player.Play();
                    Until(host, () => player.Time > 0.8, "the video going on");
                    Assert.InRange(device.PlayedSeconds(source) - player.Time, -0.02, 0.02);
                    player.Stop();
                    Assert.Equal(0, device.VoiceCount(source));
                }
                finally
                {
                    // This inner block runs before the outer one, so the player is gone before the
                    // folder with its video file is deleted.
                    obj.Destroy();
                    host.RunFrame();
                }
                return 0;
            });
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// The exception names the device the host has instead, so a machine without sound shows up as
    /// such and not as a wrong level.
    /// </summary>
    static RaylibAudioDevice Device(GameHost host) =>
        host.Audio as RaylibAudioDevice
        ?? throw new Xunit.Sdk.XunitException("the window has no sound device (ALSA's null device did not open): " + host.Audio.GetType().Name);

    /// <summary>A 440 Hz sine at half scale, 22.05 kHz mono.</summary>
    internal static byte[] Tone(double seconds)
    {
        const int rate = 22050;
        // The count is cut to whole samples: 0.5 s gives 11025 samples and so 22050 bytes.
        int n = (int)(seconds * rate);
        var pcm = new byte[n * 2];
        for (int i = 0; i < n; i++)
        {
            // Half scale peaks near 16384, well inside the range of a 16-bit sample, so the cast
            // can't overflow.
            short s = (short)Math.Round(Math.Sin(i * 2 * Math.PI * 440 / rate) * 0.5 * 32767);
            // Low byte first, the order wave files use: a sample of 1000 (0x03E8) is stored as E8,
            // 03.
            pcm[2 * i] = (byte)s;
            pcm[2 * i + 1] = (byte)(s >> 8);
        }
        return WaveFile.FromPcm(pcm, rate, 1);
    }

    /// <summary>
    /// Frames until a source started just before stops: it plays while less than its length has passed since
    /// the frame it started in, and stops at it.
    /// </summary>
    static void RunUntilStopped(GameHost host, AudioSource source, double length, string what)
    {
        // The frame in which the source starts is run before counting begins, so its time is left
        // out of the sum.
        host.RunFrame();
        double played = 0;
        // The limit on frames ends the loop for a source that never stops; the assertion after it
        // then fails.
        for (int i = 0; i < 10000 && source.IsPlaying; i++)
        {
            host.RunFrame();
            played += host.Time.UnscaledDeltaTime;
            // For a 0.5 s clip at 60 frames a second, it must still play after 0.483 s and have
            // stopped after 0.517 s. At 0.5 s either is accepted, since the summed frame times may
            // fall just short of the length or just past it.
            Assert.True(source.IsPlaying == played < length - 1e-4 || Math.Abs(played - length) < 1e-4,
                $"{what}: playing {source.IsPlaying} after {played:F3} s of {length} s");
        }
        Assert.False(source.IsPlaying, what + " never stopped");
    }

    /// <summary>
    /// Ends with the first frame that reaches or passes the time, so it may run up to one frame
    /// longer.
    /// </summary>
    static void Run(GameHost host, double seconds)
    {
        double t = 0;
        while (t < seconds)
        {
            host.RunFrame();
            t += host.Time.UnscaledDeltaTime;
        }
    }

    static void Until(GameHost host, Func<bool> done, string what)
    {
        // The limit is real time, not a count of frames. The condition is tested before the first
        // frame, so one that already holds runs none.
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), what + " not reached within 10 s");
            host.RunFrame();
            // Gives other threads a moment between frames instead of keeping the processor busy.
            Thread.Sleep(1);
        }
    }
}
