using Vantor.Engine.Core;

namespace Vantor.Engine.Tweening;

/// <summary>When in the frame a tween advances.</summary>
public enum TweenPhase
{
    /// <summary>Right after the per-frame hooks.</summary>
    Normal = 0,

    /// <summary>After the late per-frame hooks, so after everything else a frame updates.</summary>
    Late = 1,
}

/// <summary>
/// A timeline that changes something over time. Building one does not start it: <see cref="Play"/> does.
/// Its own delay runs once, before the first start; playing backwards runs the timeline back to its start
/// without repeating the delay. Reaching the end going forward completes it: the completion callback runs
/// once and the runner lets go of it. A tween bound to a target with <see cref="SetTarget"/> is dropped
/// silently once that target is destroyed.
/// </summary>
public abstract class Tween
{
    internal const float kEpsilon = 1e-5f;

    internal TweenRunner? mRunner;
    internal bool mInRunner;
    internal bool mListedNormal;
    internal bool mListedLate;
    internal float mPosition;
    internal float mDelayLeft;
    internal bool mDelayDone;
    bool mForward = true;

    /// <summary>Seconds before the first start.</summary>
    public float Delay { get; private set; }

    /// <summary>Seconds from start to end, without the delay.</summary>
    public abstract float Duration { get; }

    public TweenPhase Phase { get; private set; }

    /// <summary>Advances by real frame time instead of scaled game time.</summary>
    public bool IgnoreTimeScale { get; private set; }

    /// <summary>Runs once when the end is reached going forward (or on a completing kill); may be set or cleared at any time.</summary>
    public Action? OnComplete { get; set; }

    public EngineObject? Target { get; private set; }

    /// <summary>Reached its end going forward.</summary>
    public bool IsComplete { get; internal set; }

    /// <summary>Advancing now (not paused, not finished, not killed).</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Killed, or dropped with its target, or stopped by a failing setter: it will never run again.</summary>
    public bool IsKilled { get; private set; }

    /// <summary>Position on its own timeline, 0 to <see cref="Duration"/>.</summary>
    public float Elapsed => mPosition;

    /// <summary>The sequence this tween was placed in; it then runs only as part of it.</summary>
    public Sequence? Parent { get; internal set; }

    public bool IsPlayingBackwards => !mForward;

    public Tween SetDelay(float seconds)
    {
        Delay = Checked(seconds, "delay");
        if (!mDelayDone)
            mDelayLeft = Delay;
        return this;
    }

    public Tween SetPhase(TweenPhase phase)
    {
        if (phase == Phase)
            return this;
        bool wasIn = mInRunner;
        mRunner?.Remove(this);
        Phase = phase;
        if (wasIn)
            mRunner?.Add(this);
        return this;
    }

    /// <summary>Shortcut for <see cref="SetPhase"/> with <see cref="TweenPhase.Late"/>.</summary>
    public Tween SetLatePhase(bool late = true) => SetPhase(late ? TweenPhase.Late : TweenPhase.Normal);

    public Tween SetIgnoreTimeScale(bool ignore = true)
    {
        IgnoreTimeScale = ignore;
        return this;
    }

    public Tween SetOnComplete(Action? callback)
    {
        OnComplete = callback;
        return this;
    }

    public Tween SetTarget(EngineObject? target)
    {
        Target = target;
        return this;
    }

    /// <summary>Starts or resumes in the current direction (forward for a new tween).</summary>
    public void Play() => Start(mForward);

    public void PlayForward() => Start(true);

    public void PlayBackwards() => Start(false);

    public void Pause()
    {
        if (Parent != null || IsKilled)
            return;
        IsPlaying = false;
        mRunner?.Remove(this);
    }

    /// <summary>Stops for good; with <paramref name="complete"/> it first jumps to its end and runs its completion callback.</summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled)
            return;
        if (complete && !IsComplete && Parent == null)
        {
            mDelayLeft = 0;
            mDelayDone = true;
            if (!Advance(Duration - mPosition + 1f, true))
                return;
            Finish();
        }
        Drop();
    }

    void Start(bool forward)
    {
        if (IsKilled)
            return;
        if (Parent != null)
        {
            EngineLog.Warning("tween inside a sequence: play the sequence instead");
            return;
        }
        mForward = forward;
        if (forward ? IsComplete : mPosition <= 0)
        {
            IsPlaying = false;
            return;
        }
        if (forward)
            IsComplete = false;
        mRunner ??= TweenRunner.ForCurrentHost();
        if (mRunner == null)
        {
            EngineLog.Warning("tween played with no engine host running");
            return;
        }
        IsPlaying = true;
        mRunner.Add(this);
    }

    /// <summary>One runner step; false when the tween is gone.</summary>
    internal bool Step(float delta)
    {
        if (!IsPlaying || IsKilled)
            return false;
        if (Target is { IsDestroyed: true })
        {
            Drop();
            return false;
        }
        if (!mDelayDone)
        {
            mDelayLeft -= delta;
            if (mDelayLeft > kEpsilon)
                return true;
            delta = Math.Max(0f, -mDelayLeft);
            mDelayLeft = 0;
            mDelayDone = true;
        }
        if (!Advance(delta, mForward))
            return false;
        if (mForward && mPosition >= Duration)
        {
            Finish();
            return false;
        }
        if (!mForward && mPosition <= 0)
        {
            IsPlaying = false;
            return false;
        }
        return true;
    }

    bool Advance(float delta, bool forward)
    {
        float to = forward ? Math.Min(Duration, mPosition + delta) : Math.Max(0f, mPosition - delta);
        // a step that lands within a hair of the end counts as reaching it
        if (forward && Duration - to <= kEpsilon)
            to = Duration;
        mPosition = to;
        try
        {
            Render(to, forward);
            return true;
        }
        catch (Exception e)
        {
            EngineLog.Error("tween stopped: its setter failed: " + e.Message);
            Drop();
            return false;
        }
    }

    void Finish()
    {
        IsComplete = true;
        IsPlaying = false;
        var done = OnComplete;
        mRunner?.Remove(this);
        if (done == null)
            return;
        try
        {
            done();
        }
        catch (Exception e)
        {
            EngineLog.Exception("tween completion callback", e);
        }
    }

    internal void Drop()
    {
        IsKilled = true;
        IsPlaying = false;
        mRunner?.Remove(this);
    }

    /// <summary>Applies the state at <paramref name="position"/> on the tween's own timeline; may throw (the setter's fault).</summary>
    internal abstract void Render(float position, bool forward);

    /// <summary>Puts a nested tween back to "never started" when its sequence rewinds past it.</summary>
    internal virtual void ResetNested()
    {
        mPosition = 0;
        IsComplete = false;
    }

    internal void CompleteNested()
    {
        if (IsComplete)
            return;
        IsComplete = true;
        var done = OnComplete;
        if (done == null)
            return;
        try
        {
            done();
        }
        catch (Exception e)
        {
            EngineLog.Exception("tween completion callback", e);
        }
    }

    /// <summary>Negative or NaN times become 0 with a warning; infinity stays (a tween that never ends).</summary>
    internal static float Checked(float seconds, string what)
    {
        if (seconds >= 0)
            return seconds;
        EngineLog.Warning("tween " + what + " " + seconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " taken as 0");
        return 0f;
    }
}
