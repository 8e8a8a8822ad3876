using System.Numerics;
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
    bool mMute;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    public bool Mute
    {
        get => mMute;
        set
        {
            mMute = value;
            Device?.Refresh(this);
        }
    }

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

    /// <summary>
    /// What a device plays this source at: the gain (master volume, mute, volume, <paramref name="volumeScale"/>
    /// and, by the spatial blend, the distance roll-off) and the pan from -1 (left) to 1 (right). Without a
    /// listener a spatial source plays as a plain 2D one.
    /// </summary>
    public void Mix(float volumeScale, out float gain, out float pan)
    {
        gain = mMute ? 0f : AudioListener.Volume * mVolume * volumeScale;
        pan = 0f;
        float blend = Math.Clamp(SpatialBlend, 0f, 1f);
        if (blend <= 0f || gain <= 0f || !AudioListener.TryGetPose(out var ear, out var right))
            return;
        var to = Transform.Position - ear;
        float d = to.Length();
        float dryGain = Attenuation(d);
        float side = d > 1e-4f ? Math.Clamp(Vector3.Dot(to / d, Vector3.Normalize(right)), -1f, 1f) : 0f;
        gain *= 1f - blend + blend * dryGain;
        pan = blend * side;
    }

    /// <summary>Distance gain: 1 inside the minimum distance; logarithmic falls as min/d up to the maximum and holds there, linear reaches 0 at the maximum.</summary>
    internal float Attenuation(float distance)
    {
        float min = Math.Max(1e-3f, MinDistance), max = Math.Max(min, MaxDistance);
        if (!(distance > min))
            return 1f;
        if (Rolloff == AudioRolloff.Linear)
            return max > min ? Math.Clamp(1f - (distance - min) / (max - min), 0f, 1f) : 0f;
        return min / Math.Min(distance, max);
    }

    /// <summary>The settings; a copy does not play until told to.</summary>
    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (AudioSource)source;
        Clip = s.Clip;
        Loop = s.Loop;
        mMute = s.mMute;
        mVolume = s.mVolume;
        mPitch = s.mPitch;
        mPriority = s.mPriority;
        SpatialBlend = s.SpatialBlend;
        Rolloff = s.Rolloff;
        MinDistance = s.MinDistance;
        MaxDistance = s.MaxDistance;
    }
}
