using Vantor.Engine.Audio;
using Vantor.Engine.Core;

namespace Vantor;

// Sounds on the model's root: sources reused while idle, clips from the pools and given back when they end.
public partial class UActor
{
    public void PlaySound(string path)
    {
        if (mEntity?.GameEntity is not { } root || !root.IsAlive())
            return;
        var clip = UEngine.PooledClip(path);
        if (clip == null)
            return;
        AudioSource? source = null;
        foreach (var s in root.GetComponents<AudioSource>())
        {
            if (!s.IsPlaying)
            {
                source = s;
                break;
            }
        }
        source ??= root.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = UGameSettings.SFXVolume;
        source.Play();
        AudioRes.Add(new SAudioRes { mPath = UCoreUtil.PathNormalize(path), mClip = clip, mSource = source });
    }

    /// <summary>Stops the oldest sound started from <paramref name="path"/>; others of that path play on.</summary>
    public void StopSound(string path)
    {
        if (mEntity == null || mAudioRes == null)
            return;
        string p = UCoreUtil.PathNormalize(path);
        int i = mAudioRes.FindIndex(s => s.mPath == p);
        if (i < 0)
            return;
        var r = mAudioRes[i];
        if (r.mSource.IsAlive())
            r.mSource!.Stop();
        if (r.mClip != null)
            UEngine.ReleasePooledClip(r.mPath, r.mClip);
        mAudioRes.RemoveAt(i);
    }

    /// <summary>Gives back the clips of sounds that ended, last first.</summary>
    void SweepSounds()
    {
        var sounds = AudioRes;
        for (int i = sounds.Count - 1; i >= 0; i--)
        {
            var r = sounds[i];
            if (r.mSource.IsAlive() && r.mSource!.IsPlaying)
                continue;
            if (r.mClip != null)
                UEngine.ReleasePooledClip(r.mPath, r.mClip);
            sounds.RemoveAt(i);
        }
    }

    internal int SoundCount => mAudioRes?.Count ?? 0;
}
