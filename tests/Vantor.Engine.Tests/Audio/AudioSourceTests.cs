/*
 * Checks how audio sources play and mix, and how clip lengths and playable bytes are derived from
 * encoded data. The source tests build objects in a TestHost, then either run frames so that
 * playback time passes or call Mix directly to read gain and pan as numbers. The clip tests need
 * no host and work on byte arrays. AudioListener.Volume is shared by the whole process, so the
 * test that changes it sets it back to 1 in a finally block.
 */
using System.Numerics;
using Vantor.Engine.Audio;
using Vantor.Engine.Tests.Support;

namespace Vantor.Engine.Tests.Audio;

// the master volume is process-wide
[Collection("Static")]
public class AudioSourceTests
{
    [Fact]
    public void Silent_device_plays_a_clip_for_its_length_and_a_loop_until_stopped()
    {
        // Each frame advances 0.1 s, so the three frames run below cover 0.3 s. That is past the
        // end of the 0.25 s clip, which stops the one-shot source while the looping one carries
        // on.
        using var t = new TestHost(step: 0.1);
        var clip = new AudioClip("hit", 0.25f);
        var sfx = t.Make("sfx").AddComponent<AudioSource>();
        var bgm = t.Make("bgm").AddComponent<AudioSource>();
        sfx.Clip = clip;
        bgm.Clip = clip;
        bgm.Loop = true;
        bgm.Volume = 3f; // clamped

        sfx.Play();
        bgm.Play();
        Assert.True(sfx.IsPlaying && bgm.IsPlaying);
        t.Host.RunFrames(3);
        Assert.False(sfx.IsPlaying);
        Assert.True(bgm.IsPlaying);
        bgm.Pause();
        Assert.False(bgm.IsPlaying);
        bgm.UnPause();
        bgm.Stop();
        Assert.False(bgm.IsPlaying);
        Assert.Equal(1f, bgm.Volume);
    }

    [Fact]
    public void Defaults_are_priority_128_volume_and_pitch_1_and_two_dimensional()
    {
        using var t = new TestHost();
        var s = t.Make("s").AddComponent<AudioSource>();
        Assert.Equal((128, 1f, 1f, 0f), (s.Priority, s.Volume, s.Pitch, s.SpatialBlend));
        s.Rolloff = AudioRolloff.Linear;
        s.MinDistance = 1;
        s.MaxDistance = 100;
        // An out-of-range priority is clamped to the upper bound of 256, not rejected.
        s.Priority = 999;
        Assert.Equal(256, s.Priority);
        Assert.False(s.IsPlaying); // no clip: Play does nothing
        s.Play();
        Assert.False(s.IsPlaying);
    }

    // the listener at the origin looks along +Z: its right hand is -X
    [Theory]
    [InlineData(0f, AudioRolloff.Linear, -5.5f, 1f, 0f)]          // 2D: distance and side do not count
    [InlineData(1f, AudioRolloff.Linear, -5.5f, 0.5f, 1f)]        // halfway from 1 to 10, on the right
    [InlineData(1f, AudioRolloff.Linear, 5.5f, 0.5f, -1f)]        // on the left
    [InlineData(1f, AudioRolloff.Linear, -20f, 0f, 1f)]           // beyond the maximum: silent
    [InlineData(1f, AudioRolloff.Linear, -0.5f, 1f, 1f)]          // inside the minimum: full
    [InlineData(1f, AudioRolloff.Logarithmic, -4f, 0.25f, 1f)]    // min / d
    [InlineData(1f, AudioRolloff.Logarithmic, -40f, 0.1f, 1f)]    // held at min / max beyond the maximum
    [InlineData(0.5f, AudioRolloff.Linear, -20f, 0.5f, 0.5f)]     // half 3D: half the fade, half the pan
    public void Spatial_mix_fades_by_roll_off_and_pans_to_the_listeners_side(float blend, AudioRolloff rolloff, float x, float gain, float pan)
    {
        // MinDistance keeps its default, which the rows take as 1. At x = -5.5 the linear fade
        // gives (10 - 5.5) / (10 - 1) = 0.5. With a blend of 0.5 at x = -20, the gain lands
        // halfway between the 2D value 1 and the 3D value 0.
        using var t = new TestHost();
        t.Make("ear").AddComponent<AudioListener>();
        var s = t.Make("s").AddComponent<AudioSource>();
        s.SpatialBlend = blend;
        s.Rolloff = rolloff;
        s.MaxDistance = 10;
        s.Transform.Position = new Vector3(x, 0, 0);
        s.Mix(1f, out float g, out float p);
        Assert.Equal(gain, g, 3);
        Assert.Equal(pan, p, 3);
    }

    [Fact]
    public void Mix_takes_volume_scale_mute_and_master_volume_and_without_a_listener_a_3D_source_plays_2D()
    {
        using var t = new TestHost();
        var s = t.Make("s").AddComponent<AudioSource>();
        s.Volume = 0.5f;
        s.SpatialBlend = 1;
        s.Transform.Position = new Vector3(100, 0, 0);
        try
        {
            // With no listener, neither the distance of 100 nor the full 3D blend has an effect:
            // volume 0.5 times scale 0.5 gives 0.25, panned to the centre.
            s.Mix(0.5f, out float g, out float p);
            Assert.Equal((0.25f, 0f), (g, p));
            AudioListener.Volume = 0.5f;
            s.Mix(1f, out g, out _);
            Assert.Equal(0.25f, g);
            s.Mute = true;
            s.Mix(1f, out g, out _);
            Assert.Equal(0f, g);
        }
        finally
        {
            AudioListener.Volume = 1;
        }
    }

    [Fact]
    public void Clip_length_is_read_from_wav_and_ogg_headers_and_is_zero_for_anything_else()
    {
        byte[] ogg = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures/audio/tone_a440_2s.ogg"));
        Assert.Equal(2f, WaveLength.Seconds(ogg), 3);
        // 8000 bytes of 16-bit mono are 4000 samples, which last 0.5 s at 8000 Hz.
        Assert.Equal(0.5f, WaveLength.Seconds(WaveFile.FromPcm(new byte[8000], 8000, 1)), 3);
        // the last page gone: the page before it ends earlier; the identification header broken: nothing
        int lastPage = ogg.AsSpan().LastIndexOf("OggS"u8);
        Assert.InRange(WaveLength.Seconds(ogg[..lastPage]), 0f, 1.9f);
        var broken = (byte[])ogg.Clone();
        // The first packet starts at byte 28, after the 27-byte page header and its one-entry
        // segment table. Changing it spoils the codec's identification while the page still begins
        // with OggS.
        broken[28] = (byte)'X';
        foreach (var bad in new[] { broken, ogg[..40], "OggS"u8.ToArray(), "RIFF"u8.ToArray(), new byte[100], null })
            Assert.Equal(0f, WaveLength.Seconds(bad));
    }

    [Fact]
    public void A_bundled_clip_of_bare_samples_plays_as_a_wav_file_and_a_file_clip_as_itself()
    {
        // Two frames of two 16-bit channels take 8 bytes, so the ninth byte of Data must not reach
        // the wav file.
        var pcm = new Engine.Bundles.AudioClipData { Format = Engine.Bundles.AudioDataFormat.Pcm16, Channels = 2, Frequency = 8000, Frames = 2, Data = [1, 2, 3, 4, 5, 6, 7, 8, 9] };
        var samples = WaveFile.ReadPcm(pcm.PlayableBytes, out int rate, out int channels, out _);
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8], samples!);
        Assert.Equal((8000, 2), (rate, channels));
        // Repeated reads must hand back one and the same array, not a wav file rebuilt each time.
        Assert.Same(pcm.PlayableBytes, pcm.PlayableBytes);
        var file = new Engine.Bundles.AudioClipData { Format = Engine.Bundles.AudioDataFormat.File, Data = [7] };
        Assert.Same(file.Data, file.PlayableBytes);
        Assert.Empty(new Engine.Bundles.AudioClipData().PlayableBytes);
    }
}
