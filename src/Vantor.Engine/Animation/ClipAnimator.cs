using Vantor.Engine.Core;
using Vantor.Engine.Scene;

namespace Vantor.Engine.Animation;

/// <summary>What playing a clip stops: the clips of its own layer, or all.</summary>
public enum PlayMode
{
    StopSameLayer = 0,
    StopAll = 4,
}

/// <summary>When a queued clip starts: once the others have finished, or at once.</summary>
public enum QueueMode
{
    CompleteOthers = 0,
    PlayNow = 2,
}

/// <summary>One clip of a <see cref="ClipAnimator"/>: its name, layer, time, speed and whether it plays.</summary>
public sealed class ClipState
{
    internal ClipState(string name, AnimationClip clip, int layer, ClipState? queuedFrom)
    {
        Name = name;
        Clip = clip;
        Layer = layer;
        QueuedFrom = queuedFrom;
        WrapMode = clip.WrapMode;
    }

    public string Name { get; }

    public AnimationClip Clip { get; }

    public int Layer { get; set; }

    public float Time { get; set; }

    public float Speed { get; set; } = 1f;

    public WrapMode WrapMode { get; set; }

    public bool IsPlaying { get; internal set; }

    public float Length => Clip.Length;

    public float NormalizedTime => Clip.Length > 0 ? Time / Clip.Length : 1f;

    /// <summary>For the copy a queued play makes: the state it copies.</summary>
    internal ClipState? QueuedFrom { get; }

    internal QueueMode Queue;
    internal PlayMode QueuePlay;
    internal bool Waiting;
    internal ClipBinding? Binding;
}

/// <summary>
/// The legacy clip component: clips by name, each on a layer; play (stopping the others of its layer or all),
/// queue (after the others have finished, or now), stop, is-playing. The host advances every enabled one once per
/// frame after the routine steps; clips are bound to the transforms under this component's object once. A
/// clip that does not loop stops at its end (its last pose stays); higher layers are posed last.
/// </summary>
public sealed class ClipAnimator : Behaviour, IFrameAnimated
{
    readonly List<ClipState> mStates = [];
    readonly List<ClipState> mQueue = [];
    bool mAutoPlayed;

    /// <summary>The clip <see cref="Play()"/> and automatic playing start.</summary>
    public AnimationClip? Clip { get; set; }

    public bool PlayAutomatically { get; set; } = true;

    public int ClipCount => mStates.Count(s => s.QueuedFrom == null);

    public IEnumerable<ClipState> States => mStates.Where(s => s.QueuedFrom == null);

    public ClipState? this[string name] => mStates.Find(s => s.QueuedFrom == null && s.Name == name);

    /// <summary>Adds (or replaces) a clip under a name on a layer.</summary>
    public void AddClip(AnimationClip clip, string name, int layer = 0)
    {
        if (clip == null || string.IsNullOrEmpty(name))
            return;
        RemoveClip(name);
        mStates.Add(new ClipState(name, clip, layer, null));
    }

    public void RemoveClip(string name)
    {
        mStates.RemoveAll(s => s.Name == name || s.QueuedFrom?.Name == name);
        mQueue.RemoveAll(s => s.QueuedFrom?.Name == name);
    }

    public bool IsPlaying(string name) => mStates.Exists(s => s.IsPlaying && (s.Name == name || s.QueuedFrom?.Name == name));

    /// <summary>Whether any clip plays.</summary>
    public bool IsAnyPlaying => mStates.Exists(s => s.IsPlaying);

    /// <summary>Plays the state holding <see cref="Clip"/>; false when none does.</summary>
    public bool Play()
    {
        if (mStates.Find(s => s.QueuedFrom == null && s.Clip == Clip) is not { } s)
            return false;
        Start(s, PlayMode.StopSameLayer);
        return true;
    }

    /// <summary>Plays a clip from its start, stopping the others of its layer or all; false for an unknown name.</summary>
    public bool Play(string name, PlayMode mode = PlayMode.StopSameLayer)
    {
        if (this[name] is not { } s)
        {
            EngineLog.Warning("clip " + name + " not found on " + Name);
            return false;
        }
        Start(s, mode);
        return true;
    }

    /// <summary>
    /// Queues a copy of a clip to play once the others (of its layer, or all with <see cref="PlayMode.StopAll"/>)
    /// have finished, or at once; null for an unknown name.
    /// </summary>
    public ClipState? PlayQueued(string name, QueueMode queue = QueueMode.CompleteOthers, PlayMode mode = PlayMode.StopSameLayer)
    {
        if (this[name] is not { } s)
        {
            EngineLog.Warning("clip " + name + " not found on " + Name);
            return null;
        }
        var copy = new ClipState(name + " - Queued Clone", s.Clip, s.Layer, s) { Speed = s.Speed, WrapMode = s.WrapMode, Queue = queue, QueuePlay = mode };
        mStates.Add(copy);
        if (queue == QueueMode.PlayNow)
            Start(copy, mode);
        else
        {
            copy.Waiting = true;
            mQueue.Add(copy);
            StartQueued();
        }
        return copy;
    }

    /// <summary>Stops every clip and drops the queue.</summary>
    public void Stop()
    {
        foreach (var s in mStates)
            Halt(s);
        mQueue.Clear();
        mStates.RemoveAll(s => s.QueuedFrom != null);
    }

    public void Stop(string name)
    {
        foreach (var s in mStates)
            if (s.Name == name || s.QueuedFrom?.Name == name)
                Halt(s);
        mQueue.RemoveAll(s => s.QueuedFrom?.Name == name);
        mStates.RemoveAll(s => s.QueuedFrom != null && !s.IsPlaying && !s.Waiting);
    }

    /// <summary>Moves every playing clip on by <paramref name="seconds"/>, starts queued clips whose turn has come and poses the transforms.</summary>
    public void Advance(float seconds)
    {
        if (IsDestroyed)
            return;
        if (!mAutoPlayed)
        {
            mAutoPlayed = true;
            if (PlayAutomatically && Clip != null && !IsAnyPlaying)
                Play();
        }
        var ended = new List<ClipState>();
        foreach (var s in mStates)
        {
            if (!s.IsPlaying)
                continue;
            s.Time += seconds * s.Speed;
            if (s.WrapMode != WrapMode.Loop && s.WrapMode != WrapMode.ClampForever && s.Time >= s.Length)
                ended.Add(s);
        }
        foreach (var s in mStates.Where(s => s.IsPlaying).OrderBy(s => s.Layer))
            Pose(s);
        foreach (var s in ended)
            Halt(s);
        mStates.RemoveAll(s => s.QueuedFrom != null && !s.IsPlaying && !s.Waiting);
        StartQueued();
    }

    void IFrameAnimated.Advance(float seconds) => Advance(seconds);

    void Start(ClipState s, PlayMode mode)
    {
        foreach (var other in mStates)
            if (other != s && other.IsPlaying && (mode == PlayMode.StopAll || other.Layer == s.Layer))
                Halt(other);
        mStates.RemoveAll(x => x != s && x.QueuedFrom != null && !x.IsPlaying && !x.Waiting);
        s.Waiting = false;
        s.Time = 0;
        s.IsPlaying = true;
    }

    void StartQueued()
    {
        for (int i = 0; i < mQueue.Count; i++)
        {
            var q = mQueue[i];
            bool earlier = mQueue.Take(i).Any(x => q.QueuePlay == PlayMode.StopAll || x.Layer == q.Layer);
            bool busy = mStates.Exists(s => s.IsPlaying && (q.QueuePlay == PlayMode.StopAll || s.Layer == q.Layer));
            if (earlier || busy)
                continue;
            mQueue.RemoveAt(i--);
            Start(q, q.QueuePlay);
        }
    }

    static void Halt(ClipState s)
    {
        s.IsPlaying = false;
        s.Waiting = false;
        s.Time = 0;
    }

    void Pose(ClipState s)
    {
        if (s.Clip.IsDestroyed)
            return;
        s.Binding ??= (s.QueuedFrom?.Binding) ?? new ClipBinding(s.Clip, Transform, null);
        if (s.QueuedFrom != null)
            s.QueuedFrom.Binding ??= s.Binding;
        float len = s.Length;
        float t = len <= 0 ? 0 : s.WrapMode == WrapMode.Loop ? ((s.Time % len) + len) % len : Math.Clamp(s.Time, 0, len);
        s.Binding.Apply(t);
    }
}
