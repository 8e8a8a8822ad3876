using Vantor.Engine.Core;

namespace Vantor.Engine.Audio;

/// <summary>A sound to play: its encoded bytes (kept for the device) and its length in seconds.</summary>
public sealed class AudioClip : EngineObject
{
    public AudioClip(string name, float lengthSeconds, byte[]? data = null) : base(name)
    {
        Length = lengthSeconds;
        Data = data;
    }

    public float Length { get; }

    public byte[]? Data { get; }

    public void Unload() => MarkDestroyed();
}

/// <summary>How a spatial source fades with distance between its minimum and maximum distance.</summary>
public enum AudioRolloff
{
    Logarithmic,
    Linear,
}
