using Vantor.Engine.Audio;
using Vantor.Engine.Tests.Support;

namespace Vantor.Engine.Tests.Audio;

public class AudioSourceTests
{
    [Fact]
    public void Silent_device_plays_a_clip_for_its_length_and_a_loop_until_stopped()
    {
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
        s.Priority = 999;
        Assert.Equal(256, s.Priority);
        Assert.False(s.IsPlaying); // no clip: Play does nothing
        s.Play();
        Assert.False(s.IsPlaying);
    }
}
