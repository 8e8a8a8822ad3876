using Vantor.Engine.Core;
using Vantor.Engine.Scene;

namespace Vantor.Engine.Animation;

/// <summary>
/// The animation state component: layers of named states (clip, loop flag, speed), one current state per layer
/// and, during a cross-fade, a next one whose pose is blended in. The host advances every enabled one once per
/// frame after the routine steps (docs/engine.md); <see cref="Advance"/> does the same on request. Clips are bound
/// to the transforms under this component's object once and the binding is kept. Higher layers override the
/// transforms they animate; the base layer returns whatever any of its clips animates and the current states do
/// not to its rest pose (its local values when first bound). A layer without a current state enters its default
/// state at the next advance.
/// </summary>
public sealed class StateAnimator : Behaviour, IFrameAnimated
{
    sealed class Run(AnimatorState state, float progress)
    {
        public readonly AnimatorState State = state;
        public float Progress = progress; // seconds of clip played
    }

    sealed class Layer(string name)
    {
        public readonly string Name = name;
        public readonly List<AnimatorState> States = [];
        public AnimatorState? Default;
        public Run? Current, Next;
        public float FadeElapsed, FadeLength;
    }

    readonly List<Layer> mLayers = [];
    readonly Dictionary<AnimationClip, ClipBinding> mBindings = new(ReferenceEqualityComparer.Instance);
    readonly PoseTable mTable = new();
    readonly Pose mPoseA = new(), mPoseB = new();

    /// <summary>Multiplies every state's speed.</summary>
    public float Speed { get; set; } = 1f;

    public int LayerCount => mLayers.Count;

    /// <summary>Adds a layer and answers its index.</summary>
    public int AddLayer(string name)
    {
        mLayers.Add(new Layer(name));
        return mLayers.Count - 1;
    }

    /// <summary>The clips of every state, layer by layer in state order (a clip two states share appears twice).</summary>
    public AnimationClip[] AnimationClips
    {
        get
        {
            var clips = new List<AnimationClip>();
            foreach (var l in mLayers)
                foreach (var s in l.States)
                    if (s.Clip != null)
                        clips.Add(s.Clip);
            return clips.ToArray();
        }
    }

    public string GetLayerName(int layer) => Valid(layer) ? mLayers[layer].Name : "";

    public int GetLayerIndex(string name) => mLayers.FindIndex(l => l.Name == name);

    /// <summary>Adds a state to a layer; the first state of a layer is its default until another is named.</summary>
    public AnimatorState? AddState(int layer, string name, AnimationClip? clip, bool loop, float speed = 1f)
    {
        if (!Valid(layer) || string.IsNullOrEmpty(name))
        {
            EngineLog.Error("state " + name + " not added: layer " + layer + " of " + Name + " does not exist");
            return null;
        }
        var s = new AnimatorState(mLayers[layer].Name, name, clip, loop, speed);
        mLayers[layer].States.Add(s);
        mLayers[layer].Default ??= s;
        return s;
    }

    public void SetDefaultState(int layer, string name)
    {
        if (Valid(layer) && Find(mLayers[layer], StateHash.Of(name)) is { } s)
            mLayers[layer].Default = s;
    }

    /// <summary>Whether the layer holds a state of that name hash or full-path hash.</summary>
    public bool HasState(int layer, int stateHash) => Valid(layer) && Find(mLayers[layer], stateHash) != null;

    public AnimatorStateInfo GetCurrentStateInfo(int layer) => Valid(layer) ? Info(mLayers[layer].Current) : default;

    /// <summary>The state a cross-fade is entering; a default value (hash 0) when none is running.</summary>
    public AnimatorStateInfo GetNextStateInfo(int layer) => Valid(layer) ? Info(mLayers[layer].Next) : default;

    public bool IsInTransition(int layer) => Valid(layer) && mLayers[layer].Next != null;

    /// <summary>The clip of the layer's current state (and, during a cross-fade, of the state being left) with weights.</summary>
    public AnimatorClipInfo[] GetCurrentClips(int layer)
    {
        if (!Valid(layer) || mLayers[layer].Current is not { State.Clip: { IsDestroyed: false } clip })
            return [];
        var l = mLayers[layer];
        return [new AnimatorClipInfo(clip, l.Next == null ? 1f : 1f - FadeWeight(l))];
    }

    public void Play(string stateName, int layer = -1, float normalizedTime = 0f) => Play(StateHash.Of(stateName), layer, normalizedTime, stateName);

    /// <summary>Enters the state at once at a normalised time; layer -1 is the first layer that has it.</summary>
    public void Play(int stateHash, int layer = -1, float normalizedTime = 0f) => Play(stateHash, layer, normalizedTime, null);

    /// <summary>
    /// Fades from the current state into another over <paramref name="normalizedTransitionDuration"/> of the
    /// current state's length, the new state starting at <paramref name="normalizedTime"/>; layer -1 is the first
    /// layer that has it. A cross-fade during a cross-fade first completes the running one.
    /// </summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTime = 0f)
    {
        if (Resolve(StateHash.Of(stateName), layer, stateName) is not { } found)
            return;
        var (l, s) = found;
        if (l.Next != null)
            Finish(l);
        float length = l.Current != null ? Length(l.Current.State) : 0f;
        float fade = normalizedTransitionDuration * length;
        var run = new Run(s, normalizedTime * s.ClipLength);
        if (l.Current == null || !(fade > 0))
        {
            l.Current = run;
            return;
        }
        l.Next = run;
        l.FadeElapsed = 0;
        l.FadeLength = fade;
    }

    /// <summary>Moves every layer on by <paramref name="seconds"/> (times <see cref="Speed"/> and each state's speed) and poses the transforms.</summary>
    public void Advance(float seconds)
    {
        if (IsDestroyed)
            return;
        foreach (var l in mLayers)
        {
            if (l.Current == null && l.Default != null)
                l.Current = new Run(l.Default, 0);
            if (l.Current == null)
                continue;
            l.Current.Progress += seconds * Speed * l.Current.State.Speed;
            if (l.Next != null)
            {
                l.Next.Progress += seconds * Speed * l.Next.State.Speed;
                l.FadeElapsed += seconds * Math.Abs(Speed);
                if (l.FadeElapsed >= l.FadeLength)
                    Finish(l);
            }
            Pose(l);
        }
    }

    void IFrameAnimated.Advance(float seconds) => Advance(seconds);

    protected override void OnEnable()
    {
        // a re-activated object starts over from its default states
        foreach (var l in mLayers)
        {
            l.Current = null;
            l.Next = null;
        }
    }

    void Pose(Layer l)
    {
        // bind first: a new binding grows the table the poses are sized by
        var a = Bind(l.Current!);
        var b = l.Next != null ? Bind(l.Next) : null;
        mPoseA.Reset(mTable.Count);
        a?.Sample(SampleTime(l.Current!), mPoseA);
        if (l.Next != null)
        {
            mPoseB.Reset(mTable.Count);
            b?.Sample(SampleTime(l.Next), mPoseB);
            mPoseA.BlendToward(mPoseB, FadeWeight(l), mTable);
        }
        // the base layer puts back the rest pose of whatever its states animate and this one does not
        if (l == mLayers[0])
            mPoseA.FillRest(mTable);
        mPoseA.Write(mTable);
    }

    ClipBinding? Bind(Run run)
    {
        if (run.State.Clip is not { IsDestroyed: false } clip)
            return null;
        if (!mBindings.TryGetValue(clip, out var b))
            mBindings[clip] = b = new ClipBinding(clip, Transform, mTable);
        return b;
    }

    static float SampleTime(Run run)
    {
        float len = run.State.ClipLength;
        if (len <= 0)
            return 0;
        if (!run.State.Loop)
            return Math.Clamp(run.Progress, 0, len);
        float t = run.Progress % len;
        return t < 0 ? t + len : t;
    }

    static float FadeWeight(Layer l) => l.FadeLength > 0 ? Math.Clamp(l.FadeElapsed / l.FadeLength, 0, 1) : 1;

    static void Finish(Layer l)
    {
        l.Current = l.Next;
        l.Next = null;
        l.FadeElapsed = l.FadeLength = 0;
    }

    void Play(int hash, int layer, float normalizedTime, string? name)
    {
        if (Resolve(hash, layer, name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture)) is not { } found)
            return;
        var (l, s) = found;
        l.Current = new Run(s, normalizedTime * s.ClipLength);
        l.Next = null;
        l.FadeElapsed = l.FadeLength = 0;
    }

    (Layer, AnimatorState)? Resolve(int hash, int layer, string what)
    {
        if (layer == -1)
        {
            foreach (var l in mLayers)
                if (Find(l, hash) is { } s)
                    return (l, s);
        }
        else if (Valid(layer) && Find(mLayers[layer], hash) is { } s)
            return (mLayers[layer], s);
        EngineLog.Warning("animation state " + what + " not found on " + Name + (layer == -1 ? "" : " layer " + layer));
        return null;
    }

    static AnimatorState? Find(Layer l, int hash)
    {
        if (hash == 0)
            return null;
        foreach (var s in l.States)
            if (s.NameHash == hash || s.FullPathHash == hash)
                return s;
        return null;
    }

    static float Length(AnimatorState s) => s.Speed == 0 ? s.ClipLength : s.ClipLength / Math.Abs(s.Speed);

    static AnimatorStateInfo Info(Run? run)
    {
        if (run == null)
            return default;
        var s = run.State;
        float len = s.ClipLength;
        float normalized = len > 0 ? run.Progress / len : 1f;
        return new AnimatorStateInfo(s.FullPathHash, s.NameHash, s.Loop, normalized, Length(s), s.Speed);
    }

    bool Valid(int layer) => layer >= 0 && layer < mLayers.Count;
}
