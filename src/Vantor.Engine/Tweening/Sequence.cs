using Vantor.Engine.Core;

namespace Vantor.Engine.Tweening;

/// <summary>
/// Tweens and callbacks placed on one timeline. A child placed at position p with its own delay d runs from
/// p + d to p + d + its duration: its delay counts inside the sequence and is not waited for separately.
/// <see cref="Append"/> places at the current end (so after the delay and duration of what came before),
/// <see cref="AppendInterval"/> moves the end on, <see cref="AppendCallback"/> runs a callback when the
/// timeline passes the current end. Items at the same moment run in the order they were added, so a
/// callback appended after two tweens runs after both have reached their end values. The sequence's own
/// delay, phase and time-scale setting apply; those of its children are not used.
/// </summary>
public sealed class Sequence : Tween
{
    readonly List<Item> mItems = [];
    float mDuration;
    float mEnd;

    sealed class Item(float at, Tween? tween, Action? callback)
    {
        public readonly float At = at;
        public readonly Tween? Tween = tween;
        public readonly Action? Callback = callback;
        public bool Passed;
    }

    public override float Duration => mDuration;

    public int Count => mItems.Count;

    public Sequence Append(Tween tween) => Insert(mEnd, tween);

    /// <summary>Places a tween at a position (seconds from the sequence's start).</summary>
    public Sequence Insert(float position, Tween tween)
    {
        position = Checked(position, "position");
        if (!Adopt(tween))
            return this;
        mItems.Add(new Item(position, tween, null));
        float end = position + tween.Delay + tween.Duration;
        mDuration = Math.Max(mDuration, end);
        mEnd = Math.Max(mEnd, end);
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        mItems.Add(new Item(mEnd, null, callback));
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        mEnd += Checked(seconds, "interval");
        mDuration = Math.Max(mDuration, mEnd);
        return this;
    }

    bool Adopt(Tween tween)
    {
        if (tween == this || tween.Parent != null || tween.IsKilled)
        {
            EngineLog.Warning("tween not added to the sequence: it is the sequence itself, already in one, or killed");
            return false;
        }
        if (mPosition > 0 || IsPlaying)
            EngineLog.Warning("tween added to a sequence that already runs");
        // a child runs only as part of the sequence from now on
        tween.Pause();
        tween.Parent = this;
        return true;
    }

    internal override void Render(float position, bool forward)
    {
        foreach (var item in mItems)
        {
            if (item.Tween is { } t)
                RenderChild(item, t, position, forward);
            else if (forward && !item.Passed && position >= item.At - kEpsilon)
            {
                item.Passed = true;
                try
                {
                    item.Callback!();
                }
                catch (Exception e)
                {
                    EngineLog.Exception("sequence callback", e);
                }
            }
            else if (!forward && item.Passed && position < item.At - kEpsilon)
                item.Passed = false;
        }
    }

    static void RenderChild(Item item, Tween t, float position, bool forward)
    {
        if (t.IsKilled)
            return;
        if (t.Target is { IsDestroyed: true })
        {
            t.Drop();
            return;
        }
        float start = item.At + t.Delay;
        float local = position - start;
        if (forward)
        {
            if (local < -kEpsilon || t.IsComplete)
                return;
            local = Math.Min(local, t.Duration);
            if (t.Duration - local <= kEpsilon)
                local = t.Duration;
            item.Passed = true;
            t.mPosition = local;
            t.Render(local, true);
            if (local >= t.Duration)
                t.CompleteNested();
        }
        else if (item.Passed && local < t.Duration)
        {
            t.IsComplete = false;
            if (local <= 0)
            {
                t.mPosition = 0;
                t.Render(0, false);
                item.Passed = false;
                t.ResetNested();
                return;
            }
            t.mPosition = local;
            t.Render(local, false);
        }
    }

    internal override void ResetNested()
    {
        base.ResetNested();
        foreach (var item in mItems)
        {
            item.Passed = false;
            item.Tween?.ResetNested();
        }
    }
}
