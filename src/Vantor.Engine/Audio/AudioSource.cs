using Vantor.Engine.Scene;

namespace Vantor.Engine.Audio;

/// <summary>
/// A sound emitter on a scene object. Settings follow the usual defaults: volume 1, pitch 1, priority 128
/// (0 most important, 256 least), fully 2D, logarithmic roll-off from 1 to 500.
/// </summary>
public sealed class AudioSource : Behaviour
{
    float mVolume = 1f;
    float mPitch = 1f;
    int mPriority = 128;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    public bool Mute { get; set; }

    public float Volume
    {
        get => mVolume;
        set
        {
            mVolume = Math.Clamp(value, 0f, 1f);
            Device?.Refresh(this);
        }
    }

    public float Pitch
    {
        get => mPitch;
        set
        {
            mPitch = value;
            Device?.Refresh(this);
        }
    }

    public int Priority
    {
        get => mPriority;
        set => mPriority = Math.Clamp(value, 0, 256);
    }

    /// <summary>0 plain 2D, 1 fully 3D.</summary>
    public float SpatialBlend { get; set; }

    public AudioRolloff Rolloff { get; set; } = AudioRolloff.Logarithmic;

    public float MinDistance { get; set; } = 1f;

    public float MaxDistance { get; set; } = 500f;

    public bool IsPlaying => Device?.IsPlaying(this) ?? false;

    IAudioDevice? Device => IsDestroyed ? null : Host.Audio;

    public void Play()
    {
        if (Clip is { IsDestroyed: false } clip)
            Device?.Play(this, clip, 1f, false);
    }

    /// <summary>Plays a clip once over whatever the source plays, without changing <see cref="Clip"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (!clip.IsDestroyed)
            Device?.Play(this, clip, volumeScale, true);
    }

    public void Stop() => Device?.Stop(this);

    public void Pause() => Device?.Pause(this, true);

    public void UnPause() => Device?.Pause(this, false);

    protected override void OnDestroyed() => Host.Audio.Stop(this);

    /// <summary>The settings; a copy does not play until told to.</summary>
    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (AudioSource)source;
        Clip = s.Clip;
        Loop = s.Loop;
        Mute = s.Mute;
        mVolume = s.mVolume;
        mPitch = s.mPitch;
        mPriority = s.mPriority;
        SpatialBlend = s.SpatialBlend;
        Rolloff = s.Rolloff;
        MinDistance = s.MinDistance;
        MaxDistance = s.MaxDistance;
    }
}
