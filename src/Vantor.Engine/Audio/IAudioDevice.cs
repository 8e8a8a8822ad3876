namespace Vantor.Engine.Audio;

/// <summary>The sound output. Sources hand it play and stop requests; the host ticks it once per frame.</summary>
public interface IAudioDevice : IDisposable
{
    void Play(AudioSource source, AudioClip clip, float volumeScale, bool oneShot);

    void Stop(AudioSource source);

    void Pause(AudioSource source, bool paused);

    bool IsPlaying(AudioSource source);

    /// <summary>Volume or pitch changed on a playing source.</summary>
    void Refresh(AudioSource source);

    void Update(float unscaledDelta);
}

/// <summary>
/// Plays nothing but keeps the state a real device would: a source plays until stopped, or until its clip's
/// length has passed when it does not loop. Used headless and when no sound device exists.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    sealed class State
    {
        public float Left;
        public bool Paused;
    }

    readonly Dictionary<AudioSource, State> mPlaying = new();

    public void Play(AudioSource source, AudioClip clip, float volumeScale, bool oneShot)
    {
        float length = source.Loop && !oneShot ? float.PositiveInfinity : clip.Length / Math.Max(0.01f, Math.Abs(source.Pitch));
        mPlaying[source] = new State { Left = length };
    }

    public void Stop(AudioSource source) => mPlaying.Remove(source);

    public void Pause(AudioSource source, bool paused)
    {
        if (mPlaying.TryGetValue(source, out var s))
            s.Paused = paused;
    }

    public bool IsPlaying(AudioSource source) => mPlaying.TryGetValue(source, out var s) && !s.Paused;

    public void Refresh(AudioSource source) { }

    // allocation-free: the window falls back to this device, and its steady frame allocates nothing
    public void Update(float unscaledDelta)
    {
        foreach (var (src, s) in mPlaying)
        {
            if (s.Paused)
                continue;
            s.Left -= unscaledDelta;
            // removing the current entry does not break the enumeration
            if (s.Left <= 0 || src.IsDestroyed)
                mPlaying.Remove(src);
        }
    }

    public void Dispose() => mPlaying.Clear();
}
