using System.Runtime.InteropServices;
using Raylib_cs;
using Vantor.Engine.Audio;
using Vantor.Engine.Core;
using RL = Raylib_cs.Raylib;

namespace Vantor.Engine.Platform.Raylib;

/// <summary>
/// Sound through Raylib's audio device. Short clips play as sounds (decoded once per clip, one alias per
/// voice); looping and longer clips stream (music streams read from the clip's bytes and fed every frame),
/// kept within a fifth of a second of the engine's clock, so a video's sound stays with its frames. WAV and Ogg
/// Vorbis are decoded by Raylib. A source plays for its clip's length of unscaled time, counted from the first
/// audio step after it starts (as a video counts its frames), and its voice stops then. Volume, mute, pitch, the master volume and the spatial blend's roll-off and
/// pan apply live. Main thread only.
/// </summary>
public sealed unsafe partial class RaylibAudioDevice : IAudioDevice
{
    // seconds: a clip longer than this streams rather than being decoded whole
    const double kStreamAbove = 1.0;
    // frames per stream sub-buffer: two of them ride out a frame of about 90 ms at 44.1 kHz
    const int kStreamBufferFrames = 4096;
    const double kDriftLimit = 0.2;
    const double kSyncEvery = 0.5;
    // a decoded clip no voice has used for this long is given back
    const double kKeepIdle = 30;
    const double kSweepEvery = 5;

    static readonly sbyte* sWav = (sbyte*)Marshal.StringToHGlobalAnsi(".wav");
    static readonly sbyte* sOgg = (sbyte*)Marshal.StringToHGlobalAnsi(".ogg");
    static int sOpen;

    readonly List<Voice> mVoices = new();
    readonly Stack<Voice> mSpare = new();
    readonly Dictionary<byte[], ClipData> mClips = new(ReferenceEqualityComparer.Instance);
    readonly List<byte[]> mIdle = new();
    double mClock;
    double mNextSweep = kSweepEvery;
    bool mClosed;

    sealed class ClipData
    {
        public byte* Bytes;
        public int Size;
        public sbyte* Kind;
        public bool Failed;
        public Sound Base;
        public bool HasBase;
        public int Users;
        public double IdleSince;
    }

    sealed class Voice
    {
        public AudioSource Source = null!;
        public ClipData? Data;
        public string ClipName = "";
        public Sound Sound;
        public Music Music;
        public bool Live;
        public bool Streamed;
        public bool Looping;
        public bool OneShot;
        public bool Paused;
        // started since the last audio step: that step's delta is time from before the start
        public bool Fresh;
        public float Scale;
        public double Length;
        public double Left;
        public double Played;
        public double SyncIn;
        public float Gain;
        public float Pan;
        public float Pitch;
    }

    RaylibAudioDevice()
    {
    }

    /// <summary>
    /// Opens the default sound device; when none opens, one warning and the silent device. Call after the
    /// window is open, on its thread.
    /// </summary>
    public static IAudioDevice Open()
    {
        if (Interlocked.Exchange(ref sOpen, 1) == 1)
            return new SilentAudioDevice();
        // the failure is said once, by us: Raylib's own line and ALSA's probing are kept quiet
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        using (AlsaQuiet.Enter())
            RL.InitAudioDevice();
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!RL.IsAudioDeviceReady())
        {
            Interlocked.Exchange(ref sOpen, 0);
            EngineLog.Warning("no sound device could be opened: the game runs without sound");
            return new SilentAudioDevice();
        }
        RL.SetAudioStreamBufferSizeDefault(kStreamBufferFrames);
        RL.AttachAudioMixedProcessor(&OnMixed);
        return new RaylibAudioDevice();
    }

    public void Play(AudioSource source, AudioClip clip, float volumeScale, bool oneShot)
    {
        if (mClosed)
            return;
        // a source plays one clip at a time; its one-shots sound on
        if (!oneShot)
            Release(source, mainOnly: true);
        var v = mSpare.Count > 0 ? mSpare.Pop() : new Voice();
        v.Source = source;
        v.ClipName = clip.Name;
        v.OneShot = oneShot;
        v.Scale = volumeScale;
        v.Paused = false;
        v.Fresh = true;
        v.Looping = source.Loop && !oneShot;
        v.Data = DataOf(clip);
        v.Length = clip.Length > 0 ? clip.Length : 0;
        v.Left = v.Looping ? double.PositiveInfinity : v.Length;
        v.Played = 0;
        v.SyncIn = kSyncEvery;
        v.Streamed = v.Looping || v.Length > kStreamAbove;
        v.Live = false;
        v.Gain = v.Pan = v.Pitch = -1;
        if (v.Data != null)
        {
            v.Data.Users++;
            Start(v);
        }
        mVoices.Add(v);
    }

    public void Stop(AudioSource source) => Release(source, mainOnly: false);

    public void Pause(AudioSource source, bool paused)
    {
        foreach (var v in mVoices)
        {
            if (v.Source != source || v.Paused == paused)
                continue;
            v.Paused = paused;
            if (!v.Live)
                continue;
            if (v.Streamed)
            {
                if (paused)
                    RL.PauseMusicStream(v.Music);
                else
                    RL.ResumeMusicStream(v.Music);
            }
            else if (paused)
                RL.PauseSound(v.Sound);
            else
                RL.ResumeSound(v.Sound);
        }
    }

    public bool IsPlaying(AudioSource source)
    {
        foreach (var v in mVoices)
            if (v.Source == source && !v.Paused)
                return true;
        return false;
    }

    public void Refresh(AudioSource source)
    {
        foreach (var v in mVoices)
            if (v.Source == source && v.Live)
                Apply(v);
    }

    /// <summary>Moves every voice on by the frame: ends those whose clip has run out, feeds streams, applies the mix.</summary>
    public void Update(float unscaledDelta)
    {
        if (mClosed)
            return;
        double dt = Math.Max(0, unscaledDelta);
        mClock += dt;
        for (int i = mVoices.Count - 1; i >= 0; i--)
        {
            var v = mVoices[i];
            if (v.Source.IsDestroyed)
            {
                ReleaseAt(i);
                continue;
            }
            if (v.Fresh)
                v.Fresh = false;
            else if (!v.Paused)
            {
                double step = dt * Math.Max(0.01, Math.Abs(v.Source.Pitch));
                v.Left -= step;
                v.Played += step;
                if (v.Left <= 0)
                {
                    ReleaseAt(i);
                    continue;
                }
            }
            if (!v.Live)
                continue;
            Apply(v);
            if (v.Streamed && !v.Paused)
            {
                RL.UpdateMusicStream(v.Music);
                v.SyncIn -= dt;
                // a stream that ran out before the engine's clock did is started again where the clock is
                if (!RL.IsMusicStreamPlaying(v.Music))
                    Restart(v);
                else if (v.SyncIn <= 0)
                {
                    v.SyncIn = kSyncEvery;
                    Sync(v);
                }
            }
        }
        if (mClock >= mNextSweep)
        {
            mNextSweep = mClock + kSweepEvery;
            Sweep();
        }
    }

    /// <summary>Voices of the source, one-shots included.</summary>
    public int VoiceCount(AudioSource source)
    {
        int n = 0;
        foreach (var v in mVoices)
            if (v.Source == source)
                n++;
        return n;
    }

    /// <summary>Seconds of its clip the source's voice has played by the engine's clock; 0 when it plays none.</summary>
    public double PlayedSeconds(AudioSource source)
    {
        foreach (var v in mVoices)
            if (v.Source == source && !v.OneShot)
                return v.Played;
        return 0;
    }

    /// <summary>Whether Raylib itself reports a voice of the source playing (a stream until it is fed to its end).</summary>
    public bool IsSounding(AudioSource source)
    {
        foreach (var v in mVoices)
            if (v.Source == source && v.Live && (v.Streamed ? RL.IsMusicStreamPlaying(v.Music) : RL.IsSoundPlaying(v.Sound)))
                return true;
        return false;
    }

    /// <summary>Whether a voice of the source streams rather than playing a decoded sound.</summary>
    public bool IsStreaming(AudioSource source)
    {
        foreach (var v in mVoices)
            if (v.Source == source && v.Live && v.Streamed)
                return true;
        return false;
    }

    public void Dispose()
    {
        if (mClosed)
            return;
        mClosed = true;
        for (int i = mVoices.Count - 1; i >= 0; i--)
            ReleaseAt(i);
        foreach (var data in mClips.Values)
            Free(data);
        mClips.Clear();
        RL.DetachAudioMixedProcessor(&OnMixed);
        RL.CloseAudioDevice();
        Interlocked.Exchange(ref sOpen, 0);
    }

    void Start(Voice v)
    {
        var data = v.Data!;
        if (data.Failed)
            return;
        if (v.Streamed)
        {
            var music = RL.LoadMusicStreamFromMemory(data.Kind, (byte*)data.Bytes, data.Size);
            if (!RL.IsMusicValid(music))
            {
                Fail(v, data);
                return;
            }
            music.Looping = v.Looping;
            v.Music = music;
            if (v.Length <= 0 && music.Stream.SampleRate > 0)
                v.Left = v.Length = music.FrameCount / (double)music.Stream.SampleRate;
        }
        else
        {
            if (!data.HasBase)
            {
                var wave = RL.LoadWaveFromMemory(data.Kind, data.Bytes, data.Size);
                if (!RL.IsWaveValid(wave))
                {
                    Fail(v, data);
                    return;
                }
                data.Base = RL.LoadSoundFromWave(wave);
                RL.UnloadWave(wave);
                data.HasBase = RL.IsSoundValid(data.Base);
                if (!data.HasBase)
                {
                    Fail(v, data);
                    return;
                }
            }
            v.Sound = RL.LoadSoundAlias(data.Base);
            if (v.Length <= 0 && data.Base.Stream.SampleRate > 0)
                v.Left = v.Length = data.Base.FrameCount / (double)data.Base.Stream.SampleRate;
        }
        v.Live = true;
        Apply(v);
        if (v.Streamed)
        {
            RL.PlayMusicStream(v.Music);
            // fed now, so it sounds from this frame rather than the next
            RL.UpdateMusicStream(v.Music);
        }
        else
            RL.PlaySound(v.Sound);
    }

    void Fail(Voice v, ClipData data)
    {
        data.Failed = true;
        EngineLog.Warning("sound " + v.ClipName + " could not be decoded: it plays silently");
    }

    /// <summary>Gain, pan and pitch of the source now, handed to Raylib where they changed.</summary>
    void Apply(Voice v)
    {
        v.Source.Mix(v.Scale, out float gain, out float pan);
        // Raylib's pan runs from 1 (left) to 0 (right), 0.5 the middle
        float rlPan = 0.5f - 0.5f * pan;
        float pitch = Math.Max(0.01f, Math.Abs(v.Source.Pitch));
        if (Changed(ref v.Gain, gain))
        {
            if (v.Streamed)
                RL.SetMusicVolume(v.Music, gain);
            else
                RL.SetSoundVolume(v.Sound, gain);
        }
        if (Changed(ref v.Pan, rlPan))
        {
            if (v.Streamed)
                RL.SetMusicPan(v.Music, rlPan);
            else
                RL.SetSoundPan(v.Sound, rlPan);
        }
        if (Changed(ref v.Pitch, pitch))
        {
            if (v.Streamed)
                RL.SetMusicPitch(v.Music, pitch);
            else
                RL.SetSoundPitch(v.Sound, pitch);
        }
    }

    // whether a setting moved enough to hand Raylib again, keeping the value handed
    static bool Changed(ref float handed, float now)
    {
        if (Math.Abs(now - handed) <= 1e-4f)
            return false;
        handed = now;
        return true;
    }

    /// <summary>Puts a stream back at the engine's position when it has drifted (a long frame starved it, or the device runs at its own pace).</summary>
    void Sync(Voice v)
    {
        double target = EnginePosition(v);
        if (target < 0)
            return;
        double off = Math.Abs(RL.GetMusicTimePlayed(v.Music) - target);
        if (v.Looping)
            off = Math.Min(off, v.Length - off);
        if (off > kDriftLimit)
            RL.SeekMusicStream(v.Music, (float)target);
    }

    void Restart(Voice v)
    {
        double target = EnginePosition(v);
        if (target < 0)
            return;
        RL.PlayMusicStream(v.Music);
        RL.SeekMusicStream(v.Music, (float)target);
        RL.UpdateMusicStream(v.Music);
    }

    /// <summary>Where the stream should be by the engine's clock; -1 too near the end to be worth moving to.</summary>
    static double EnginePosition(Voice v)
    {
        double length = v.Length;
        if (length <= 0)
            return -1;
        double target = v.Looping ? v.Played % length : v.Played;
        return target > length - kDriftLimit ? -1 : target;
    }

    void Release(AudioSource source, bool mainOnly)
    {
        for (int i = mVoices.Count - 1; i >= 0; i--)
            if (mVoices[i].Source == source && (!mainOnly || !mVoices[i].OneShot))
                ReleaseAt(i);
    }

    void ReleaseAt(int i)
    {
        var v = mVoices[i];
        mVoices.RemoveAt(i);
        if (v.Live)
        {
            if (v.Streamed)
            {
                RL.StopMusicStream(v.Music);
                RL.UnloadMusicStream(v.Music);
            }
            else
            {
                RL.StopSound(v.Sound);
                RL.UnloadSoundAlias(v.Sound);
            }
        }
        if (v.Data != null)
        {
            v.Data.Users--;
            v.Data.IdleSince = mClock;
        }
        v.Live = false;
        v.Data = null;
        v.Source = null!;
        v.Music = default;
        v.Sound = default;
        mSpare.Push(v);
    }

    /// <summary>The device's copy of a clip's bytes (Raylib reads streams from it while they play); null when the clip has none.</summary>
    ClipData? DataOf(AudioClip clip)
    {
        var bytes = clip.Data;
        if (bytes == null || bytes.Length == 0)
            return null;
        if (mClips.TryGetValue(bytes, out var data))
            return data;
        data = new ClipData();
        var s = bytes.AsSpan();
        if (s.Length >= 12 && s[..4].SequenceEqual("RIFF"u8) && s.Slice(8, 4).SequenceEqual("WAVE"u8))
            data.Kind = sWav;
        else if (s.Length >= 4 && s[..4].SequenceEqual("OggS"u8))
            data.Kind = sOgg;
        else
        {
            data.Failed = true;
            EngineLog.Warning("sound " + clip.Name + " is neither a WAV nor an Ogg Vorbis file: it plays silently");
        }
        if (!data.Failed)
        {
            data.Bytes = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
            data.Size = bytes.Length;
            s.CopyTo(new Span<byte>(data.Bytes, bytes.Length));
        }
        mClips[bytes] = data;
        return data;
    }

    void Sweep()
    {
        mIdle.Clear();
        foreach (var (bytes, data) in mClips)
            if (data.Users == 0 && mClock - data.IdleSince > kKeepIdle)
                mIdle.Add(bytes);
        foreach (var bytes in mIdle)
        {
            Free(mClips[bytes]);
            mClips.Remove(bytes);
        }
        mIdle.Clear();
    }

    static void Free(ClipData data)
    {
        if (data.HasBase)
            RL.UnloadSound(data.Base);
        data.HasBase = false;
        if (data.Bytes != null)
            NativeMemory.Free(data.Bytes);
        data.Bytes = null;
    }
}
