using Vantor.Engine.Animation;
using Vantor.Engine.Core;

namespace Vantor;

public abstract partial class UObjectBase
{
    /// <summary>
    /// With a state component (object active, state on layer 0): a cross-fade for blendTime above 0, unless the
    /// looping state of that name already plays or is being entered; an immediate play otherwise. Without one, a
    /// legacy clip play stopping all clips or those of its layer.
    /// </summary>
    void Play(string aniName, float blendTime, bool stopAll, float startTime)
    {
        if (mAnimator.IsAlive())
        {
            if (Live is not { ActiveSelf: true } || !mAnimator!.HasState(0, StateHash.Of(aniName)))
                return;
            if (blendTime > 0)
            {
                var next = mAnimator.GetNextStateInfo(0);
                var reference = next.FullPathHash != 0 ? next : mAnimator.GetCurrentStateInfo(0);
                if (reference.FullPathHash != 0 && reference.Loop && reference.IsName(aniName))
                    return;
                mAnimator.CrossFade(aniName, blendTime, -1, startTime);
            }
            else
                mAnimator.Play(aniName, -1, startTime);
        }
        else if (mAnimation.IsAlive())
            mAnimation!.Play(aniName, stopAll ? PlayMode.StopAll : PlayMode.StopSameLayer);
    }

    bool PlayQueued(string aniName, bool immediately, bool stopAll)
    {
        if (!mAnimation.IsAlive())
            return false;
        mAnimation!.PlayQueued(aniName, immediately ? QueueMode.PlayNow : QueueMode.CompleteOthers, stopAll ? PlayMode.StopAll : PlayMode.StopSameLayer);
        return true;
    }

    /// <summary>Carries the current state of layer 0 to its end, or stops the legacy clips.</summary>
    void Stop()
    {
        if (mAnimator.IsAlive() && Live is { ActiveSelf: true })
        {
            var info = mAnimator!.GetCurrentStateInfo(0);
            mAnimator.Advance(info.Length * (1 - info.NormalizedTime));
        }
        else if (mAnimation.IsAlive())
            mAnimation!.Stop();
    }

    bool Finished(string stateName)
    {
        if (!mAnimator.IsAlive() || Live is not { ActiveSelf: true })
            return true;
        var info = mAnimator!.GetCurrentStateInfo(0);
        return info.IsName(stateName) && info.NormalizedTime >= 1;
    }
}
