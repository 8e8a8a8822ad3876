using System.Numerics;
using Vantor.Engine.Core;

namespace Vantor;

// Animations with their attack effects, the actor's own queue, and preloads kept until a model is bound.
public partial class UActor
{
    const string kNormalAttackEffect = "normal_attack_effect";

    /// <summary>Plays at once, dropping every queued animation; nothing without a model.</summary>
    public void PlayAni(string aniName, float blendTime, bool stopAll, UAttackEffectInfo? info, int effectStage, bool isShowSpecil,
        int changeLayer, float startTime)
    {
        if (mEntity == null)
            return;
        mAniQueue.Init(aniName);
        PlayWithEffects(aniName, blendTime, stopAll, info, effectStage, isShowSpecil, changeLayer, startTime);
    }

    /// <summary>Plays after the current animation: the model's own clip queue when it has one, else the actor's queue.</summary>
    public void PlayQueuedAni(string aniName, bool immediately, bool stopAll, UAttackEffectInfo? info, int effectStage, bool isShowSpecil)
    {
        if (mEntity == null)
            return;
        if (mEntity.PlayQueuedAni(aniName, immediately, stopAll))
            return;
        mAniQueue.Push(aniName, immediately ? 0f : 0.1f, stopAll, info, effectStage, isShowSpecil);
    }

    public void StopAni() => mEntity?.StopAni();

    public void SetAniSpeedScale(float scale)
    {
        mAniSpeedScale = scale;
        if (mEntity == null)
            return;
        mEntity.SetAniSpeedScale(scale);
        if (mAniEvent.IsAlive())
            mAniEvent!.SetSpeedScale(scale);
    }

    void PlayWithEffects(string aniName, float blendTime, bool stopAll, UAttackEffectInfo? info, int effectStage, bool isShowSpecil,
        int changeLayer, float startTime)
    {
        if (mEntity == null)
            return;
        info ??= new UAttackEffectInfo(kNormalAttackEffect, aniName, true);
        info.Init(mAniEvent, effectStage, isShowSpecil, changeLayer);
        mEntity.PlayAni(aniName, blendTime, stopAll, startTime);
    }

    /// <summary>One queued animation starts per frame, once the current one is unknown or has run to its end.</summary>
    void StepAniQueue()
    {
        if (mAniQueue.IsEmpty())
            return;
        string current = mAniQueue.AniName;
        if (current.Length != 0 && !mEntity!.IsAniFinished(current))
            return;
        if (mAniQueue.Pop(out var next))
            PlayWithEffects(next.mAniName, next.mBlendTime, next.mStopAll, next.mAEI, next.mEffectStage, next.mShowSpecil, -1, 0f);
    }

    /// <summary>The queue's current animation; empty when none is known.</summary>
    internal string QueuedAniName => mAniQueue.AniName;

    internal int QueuedCount => mAniQueue.Count;

    /// <summary>
    /// Preloads the effect data of a state through the model's animation-event component; before one exists a
    /// request with <paramref name="cache"/> is kept and replayed 5 frames after a model is bound.
    /// </summary>
    public void PreloadAniData(string stateName, bool cache, bool syncLoad, bool permanent)
    {
        if (mAniEvent.IsAlive())
        {
            mAniEvent!.PreloadData(stateName, syncLoad, permanent);
            return;
        }
        if (!cache)
            return;
        PreloadAnis.Add(new SPreloadAniData { mAniName = stateName, mSyncLoad = syncLoad });
        mReloadPreload = true;
    }

    void ReplayPreloads()
    {
        if (mPreloadAnis == null || mPreloadAnis.Count == 0)
            return;
        var kept = mPreloadAnis.ToArray();
        mPreloadAnis.Clear();
        foreach (var p in kept)
            PreloadAniData(p.mAniName, false, p.mSyncLoad, false);
    }

    public void StartAttackEffect(UAttackEffectInfo? info, int effectStage, bool isShowSpecil, int changeLayer)
    {
        if (mAniEvent.IsAlive())
            info?.Init(mAniEvent, effectStage, isShowSpecil, changeLayer);
    }

    public void StopAttackEffect(string stateName)
    {
        if (mAniEvent.IsAlive())
            mAniEvent!.FreeOne(stateName);
    }

    public void ResetAttackEffectInfo()
    {
        if (mAniEvent.IsAlive())
            mAniEvent!.DataInit(0, "", "", null, new List<Vector3>(), new List<UObjectBase?>(), 1, true, -1);
    }

    public void ClearAllAttackEffects()
    {
        if (mAniEvent.IsAlive())
            mAniEvent!.DestroyEffcts(false);
    }
}
