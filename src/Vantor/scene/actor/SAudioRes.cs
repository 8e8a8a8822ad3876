using Vantor.Engine.Audio;

namespace Vantor;

/// <summary>A sound an actor or a skill started: the clip's pool path, the clip, the source playing it, its length and whether it was tried.</summary>
public struct SAudioRes
{
    public string mPath;
    public AudioClip? mClip;
    public AudioSource? mSource;

    /// <summary>Seconds.</summary>
    public float mLength;

    /// <summary>The skill's sound was started or tried.</summary>
    public bool mIsPlayed;
}
