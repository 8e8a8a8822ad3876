using Vantor.Engine.Hosting;

namespace Vantor.Engine.Tweening;

/// <summary>
/// Advances the playing tweens of one host: the normal phase right after the per-frame hooks, the late
/// phase after the late per-frame hooks. Tweens started or stopped during an update take effect at once
/// for stopping and from the next update for starting. A finished tween is let go of, so it can be
/// collected unless its owner keeps it.
/// </summary>
public sealed class TweenRunner
{
    readonly List<Tween> mNormal = [];
    readonly List<Tween> mLate = [];

    /// <summary>Tweens playing now, both phases.</summary>
    public int PlayingCount { get; private set; }

    internal static TweenRunner? ForCurrentHost() => GameHost.Current?.Tweens;

    internal void Add(Tween t)
    {
        if (t.mInRunner)
            return;
        t.mInRunner = true;
        PlayingCount++;
        if (t.Phase == TweenPhase.Late)
        {
            if (!t.mListedLate)
            {
                t.mListedLate = true;
                mLate.Add(t);
            }
        }
        else if (!t.mListedNormal)
        {
            t.mListedNormal = true;
            mNormal.Add(t);
        }
    }

    internal void Remove(Tween t)
    {
        if (!t.mInRunner)
            return;
        t.mInRunner = false;
        PlayingCount--;
    }

    /// <summary>Advances every playing tween of <paramref name="phase"/> by the scaled or the real frame time.</summary>
    public void Update(TweenPhase phase, float delta, float unscaledDelta)
    {
        var list = phase == TweenPhase.Late ? mLate : mNormal;
        bool late = phase == TweenPhase.Late;
        // only entries present before the update run now; ones added meanwhile wait for the next one
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var t = list[i];
            if (t.mInRunner && t.Phase == phase && t.mRunner == this)
                t.Step(t.IgnoreTimeScale ? unscaledDelta : delta);
        }
        int keep = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t.mInRunner && t.Phase == phase && t.mRunner == this)
                list[keep++] = t;
            else if (late)
                t.mListedLate = false;
            else
                t.mListedNormal = false;
        }
        list.RemoveRange(keep, list.Count - keep);
    }

    /// <summary>Kills every tween bound to <paramref name="target"/>; with <paramref name="complete"/> they jump to their end first.</summary>
    public int KillTweensOf(object target, bool complete = false)
    {
        int n = 0;
        foreach (var list in new[] { mNormal, mLate })
            for (int i = 0; i < list.Count; i++)
            {
                var t = list[i];
                if (t.mInRunner && ReferenceEquals(t.Target, target))
                {
                    t.Kill(complete);
                    n++;
                }
            }
        return n;
    }
}
