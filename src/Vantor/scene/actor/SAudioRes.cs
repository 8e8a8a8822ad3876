using Vantor.Engine.Audio;

namespace Vantor;

/// <summary>A sound an actor started: the normalised clip path, the pooled clip and the source playing it.</summary>
public struct SAudioRes
{
    public string mPath;
    public AudioClip? mClip;
    public AudioSource? mSource;
}
