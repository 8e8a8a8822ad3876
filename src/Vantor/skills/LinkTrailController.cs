using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Scene;

namespace Vantor.Logic.Skill;

/// <summary>
/// Trail kind 1: a lightning link from the caster to every target actor at once. Each target's flying effect is
/// pinned near the caster and stretched towards the target's aim bone, drawn by the <see cref="LightShape"/> on
/// it. Every target counts as hit once the delay has passed and the hit callback reports each target once.
/// Point targets give no link: only the start effect plays.
/// </summary>
public class LinkTrailController : TrailController
{
    protected Vector3 mTargetPos;
    protected Vector3 mLinkDirect;
    protected float mDistance;
    protected float mLinkDurTime;
    protected readonly List<LightShape?> mShapeList = [];
    protected readonly List<bool> mHitFlagList = [];
    protected Transform? mLinkMountTf;
    protected Vector3 mLinkEffOffset;
    protected readonly List<Transform?> mTargetLinkPointList = [];
    protected Transform? mTmpTf;

    protected override void DetectState()
    {
        if (mTargetType == 0)
            mTargetCount = 0;
    }

    protected override void InitData()
    {
        base.InitData();
        mShapeList.Clear();
        mHitFlagList.Clear();
        for (int i = 0; i < mTargetCount; i++)
        {
            mShapeList.Add(null);
            mHitFlagList.Add(false);
        }
        mLinkDurTime = (mCfg?.Trail?.Dur_time ?? 0) * 0.001f;
        mTargetLinkPointList.Clear();
        mLinkMountTf = null;
        var fly = mEffectCfgs[kFly];
        if (fly != null && fly.Mount_point >= 0)
        {
            mLinkMountTf = mOwner.IsAlive() ? mOwner!.Transform : null;
            mLinkEffOffset = Vec(fly.Offset);
            foreach (var target in mTargetObjList)
            {
                var root = target.GameEntity.IsAlive() ? target.GameEntity!.Transform : null;
                mTargetLinkPointList.Add(UGlobalFunction.FindChild(root, LineTrailController.kAimBone) ?? root);
            }
        }
        // The damage effects outlast the link by 200 ms; this writes into the shared entry, so later casts see it.
        var damage = mCfg?.Effect_damage_list;
        if (damage != null && m_Stage >= 0 && m_Stage < damage.Count && damage[m_Stage] is { } d)
            d.Duration = (mCfg!.Trail?.Dur_time ?? 0) + 200;
    }

    protected override void UpdateTrail(float deltaTime)
    {
        if (mTargetType == 0)
            return;
        if (mBeginTime >= mDelayTime && mHitBeginTimeList.Count > 0 && mHitBeginTimeList[0] < 0)
        {
            for (int i = 0; i < mHitBeginTimeList.Count; i++)
                mHitBeginTimeList[i] = 0f;
        }
        var fly = mEffectCfgs[kFly];
        for (int i = 0; i < mEffectCount && i < mFlyStepList.Length; i++)
        {
            if (mFlyStepList[i] != EnumEffectState.Active || Slot(kFly, i) is not { } link || !link.IsAlive())
                continue;
            mTmpTf = link.Transform;
            if (fly != null && fly.Mount_point >= 0 && !string.IsNullOrEmpty(fly.Mount_point_str))
            {
                // world axes: the link's foot does not turn with the caster
                mTmpTf.Position = (mLinkMountTf.IsAlive() ? mLinkMountTf!.Position : OwnerPosition) + mLinkEffOffset;
                if (i < mTargetLinkPointList.Count && mTargetLinkPointList[i] is { } aim && aim.IsAlive())
                    mTargetPos = aim.Position;
            }
            var to = mTargetPos - mTmpTf.Position;
            mDistance = to.Length();
            mLinkDirect = mDistance > 0 ? to / mDistance : Vector3.Zero;
            if (i < mShapeList.Count && mShapeList[i] == null)
                mShapeList[i] = link.GetComponent<LightShape>();
            if (mDistance > 0)
                mTmpTf.Rotation = Rotations.LookRotation(mLinkDirect, Vector3.UnitY);
            if (i < mShapeList.Count && mShapeList[i] is { } shape && shape.IsAlive())
                shape.SetLength(mTargetPos, mDistance, mTmpTf.Position);
            if (i < mHitFlagList.Count && !mHitFlagList[i])
            {
                mHitFlagList[i] = true;
                OnFirstHit(i);
            }
        }
    }

    protected override void OnFirstHit(int index)
    {
        if (mHitCallBack == null || index >= mTargetObjList.Count)
            return;
        mHitCallBack(string.Concat(mGuid, ",0,0"), index, mTargetObjList[index]);
    }

    /// <summary>A link ends only once it has run its duration after the delay.</summary>
    protected override void DestroyFlyEffect(int index)
    {
        if (mBeginTime >= mDelayTime + mLinkDurTime)
            base.DestroyFlyEffect(index);
    }

    // Every target is hit as soon as the delay has passed, so the links would never be seen if that alone
    // ended the skill: it also waits for the links' duration.
    protected override bool CanEndOnAllHit() => mBeginTime >= mDelayTime + mLinkDurTime;

    protected override void InitEffectPos(int type, int index)
    {
    }

    // without the named bone the link starts at the caster, as a line trail's flight does
    protected override void SetEffectParent(SceneObject effect, int effectType, EffectInfoConfig cfg)
    {
        if (effectType is kStart or kHit)
            base.SetEffectParent(effect, effectType, cfg);
        else
            PlaceFromBone(effect, cfg);
    }
}
