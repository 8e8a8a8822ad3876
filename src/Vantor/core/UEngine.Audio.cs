/*
 * Plays music and effects on two separate audio sources, one clip at a time on each. With a live
 * source, every play or stop call first runs StopAndRelease, which stops the source and hands its
 * clip back to the pool or the built-in resources; the play calls then load the new clip. The path
 * fields remember which pool to repay, and mPlayBGMInResource picks the route for music. Without a
 * live source these calls do nothing.
 */
using Vantor.Engine.Audio;
using Vantor.Engine.Core;
using Vantor.Engine.Hosting;

namespace Vantor;

public static partial class UEngine
{
    /// <summary>Asset path of the pooled music clip on the music source.</summary>
    public static string mPlayBGM = "";

    /// <summary>The music source's clip came from the built-in resources.</summary>
    public static bool mPlayBGMInResource;

    public static AudioSource? mBGMAudioSource;

    /// <summary>Asset path of the pooled clip on the effect source.</summary>
    public static string mPlaySFX = "";

    public static AudioSource? mSFXAudioSource;

    public static void PlayBGM(string audio)
    {
        var source = mBGMAudioSource;
        if (!source.IsAlive())
            return;
        // Must run before mPlayBGM is overwritten, because the old path names the pool that gets
        // the outgoing asset back.
        StopAndRelease(source!, ref mPlayBGM, true);
        var clip = PooledClip(audio);
        if (clip != null)
        {
            mPlayBGM = audio;
            mPlayBGMInResource = false;
            source!.Clip = clip;
            source.Play();
        }
        else
        {
            // The old clip has already been released, so a failed load must not leave it on the
            // source.
            source!.Clip = null;
            source.Stop();
        }
    }

    public static void PlayBGMFromResource(string audio)
    {
        var source = mBGMAudioSource;
        if (!source.IsAlive())
            return;
        StopAndRelease(source!, ref mPlayBGM, true);
        var clip = GameHost.Current?.Builtin.LoadAudioClip(audio);
        if (clip != null)
        {
            // Set only after a successful load, so that the next release unloads this clip instead
            // of looking for it in the pools.
            mPlayBGMInResource = true;
            source!.Clip = clip;
            source.Play();
        }
        else
        {
            source!.Clip = null;
            source.Stop();
        }
    }

    public static void StopBGM()
    {
        var source = mBGMAudioSource;
        if (!source.IsAlive())
            return;
        StopAndRelease(source!, ref mPlayBGM, true);
        source!.Clip = null;
    }

    /// <summary>Plays one effect at a time: a new one stops and replaces the one playing.</summary>
    public static void PlaySFX(string audio)
    {
        var source = mSFXAudioSource;
        if (!source.IsAlive())
            return;
        StopAndRelease(source!, ref mPlaySFX, false);
        var clip = PooledClip(audio);
        if (clip != null)
        {
            mPlaySFX = audio;
            source!.Clip = clip;
            source.Play();
        }
        else
        {
            source!.Clip = null;
            source.Stop();
        }
    }

    public static void StopSFX()
    {
        var source = mSFXAudioSource;
        if (!source.IsAlive())
            return;
        StopAndRelease(source!, ref mPlaySFX, false);
        source!.Clip = null;
    }

    /// <summary>volume / 100 handed on as it is (the source keeps its own range).</summary>
    public static void SetBGMVolume(int volume)
    {
        // Dividing by the float 100f keeps fractions: 50 becomes 0.5, where integer division would
        // give 0.
        if (mBGMAudioSource.IsAlive())
            mBGMAudioSource!.Volume = volume / 100f;
    }

    public static void SetSFXVolume(int volume)
    {
        if (mSFXAudioSource.IsAlive())
            mSFXAudioSource!.Volume = volume / 100f;
    }

    static void StopAndRelease(AudioSource source, ref string pooledPath, bool music)
    {
        if (source.IsPlaying)
            source.Stop();
        var clip = source.Clip;
        if (clip == null)
            return;
        // The music argument keeps an effect clip off this branch while built-in music is playing.
        if (music && mPlayBGMInResource)
        {
            GameHost.Current?.Builtin.Unload(clip);
            mPlayBGMInResource = false;
        }
        else
        {
            ReleasePooledClip(pooledPath, clip);
        }
    }
}
