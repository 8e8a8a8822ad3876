namespace Vantor.Engine.Animation;

/// <summary>A state of a <see cref="StateAnimator"/> layer: a name, a clip, whether it loops, and its speed.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string layer, string name, AnimationClip? clip, bool loop, float speed)
    {
        Name = name;
        Clip = clip;
        Loop = loop;
        Speed = speed;
        NameHash = StateHash.Of(name);
        FullPathHash = StateHash.Of(layer + "." + name);
    }

    public string Name { get; }

    public AnimationClip? Clip { get; }

    public bool Loop { get; }

    public float Speed { get; set; }

    public int NameHash { get; }

    public int FullPathHash { get; }

    /// <summary>Seconds of clip per pass.</summary>
    internal float ClipLength => Clip is { IsDestroyed: false } c ? c.Length : 0f;
}

/// <summary>
/// What a layer's current or next state looks like: its hashes, loop flag, normalised time (passes played; it
/// keeps growing past 1) and length in seconds at its speed. A default value (full-path hash 0) means no state.
/// </summary>
public readonly record struct AnimatorStateInfo(int FullPathHash, int ShortNameHash, bool Loop, float NormalizedTime, float Length, float Speed)
{
    /// <summary>True for the state's own name or its "Layer.State" full path.</summary>
    public bool IsName(string name)
    {
        int h = StateHash.Of(name);
        return h != 0 && (h == ShortNameHash || h == FullPathHash);
    }
}

/// <summary>A clip playing in a layer's current state, with its share of the pose.</summary>
public readonly record struct AnimatorClipInfo(AnimationClip Clip, float Weight);

/// <summary>Implemented by the components the host advances once per frame.</summary>
interface IFrameAnimated
{
    void Advance(float seconds);
}
