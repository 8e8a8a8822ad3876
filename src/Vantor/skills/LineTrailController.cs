using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Scene;

namespace Vantor.Logic.Skill;

/// <summary>
/// Trail kind 0: one flying effect per target goes from its start place towards its target, point or actor,
/// steering every frame; on arrival the target counts as hit and its hit and damage effects take the place
/// where the flight ended. Flying effects sit under the scene root, so their local positions are world positions.
/// </summary>
public class LineTrailController : TrailController
{
    /// <summary>The aim bone of an actor target; without it a flight aims at the target's origin.</summary>
    public const string kAimBone = "HS_jizhong";

    protected readonly List<Vector3> mHitPosList = [];
    protected Vector2 mPosPrev;
    protected Vector2 mPosNext;
    protected Vector2 mPosTarget;
    protected Vector3 mTmpV3;
    protected float m_Distance0;
    protected float m_Distance1;
    protected float m_Distance2;

    /// <summary>Where each index's flight ended; zero until it is hit.</summary>
    public IReadOnlyList<Vector3> HitPositions => mHitPosList;

    /// <summary>The point targets, after the flight limit moved them.</summary>
    public IReadOnlyList<Vector3> TargetPoints => mTargetPosList;

    protected override void InitData()
    {
        base.InitData();
        mHitPosList.Clear();
        for (int i = 0; i < mTargetCount; i++)
            mHitPosList.Add(Vector3.Zero);
        var first = Slot(kFly, 0);
        var start = first.IsAlive() ? first!.Transform.Position : Vector3.Zero;
        if (mTargetType != 0 || mCfg == null)
            return;
        float h = FlightLimit();
        for (int i = 0; i < mTargetCount && i < mTargetPosList.Count; i++)
        {
            var d = mTargetPosList[i] - start;
            d.Y = 0;
            float m = d.Length();
            if (mCfg.Limit_type > 0 && m > h)
                mTargetPosList[i] = start + Vector3.Normalize(d) * h;
        }
    }

    /// <summary>Type 1: the distance flown in <c>Limit_duration</c>; type 2: <c>Limit_distance</c>; others 0.</summary>
    float FlightLimit()
    {
        switch (mCfg!.Limit_type)
        {
            case 1:
                float t = mCfg.Limit_duration * 0.001f;
                return mStart_speed * t + 0.5f * mAcc_Speed * t * t;
            case 2:
                return mCfg.Limit_distance * 0.001f;
            default:
                return 0f;
        }
    }

    protected override void UpdateTrail(float deltaTime)
    {
        for (int i = 0; i < mEffectCount && i < mFlyStepList.Length; i++)
        {
            if (mFlyStepList[i] != EnumEffectState.Active || Slot(kFly, i) is not { } fx || !fx.IsAlive())
                continue;
            var t = fx.Transform;
            var lp = t.LocalPosition;
            mPosPrev = new Vector2(lp.X, lp.Z);
            Vector3 aim;
            if (mTargetType == 1)
            {
                var target = i < mTargetObjList.Count ? mTargetObjList[i] : null;
                if (target?.GameEntity is not { } go || !go.IsAlive())
                {
                    FreeEffectRes(kFly, i);
                    continue;
                }
                var bone = target.GetBone(kAimBone);
                aim = bone.IsAlive() ? bone!.Transform.Position : go.Transform.Position;
                mTmpV3 = aim - t.Position;
                t.LookAt(aim);
            }
            else
            {
                if (i >= mTargetPosList.Count)
                {
                    FreeEffectRes(kFly, i);
                    continue;
                }
                aim = mTargetPosList[i];
                t.LookAt(aim);
                mTmpV3 = aim - t.Position;
            }
            mPosTarget = new Vector2(aim.X, aim.Z);
            // at the aim already there is no direction to step in
            if (mTmpV3.LengthSquared() > 0)
                t.LocalPosition += Vector3.Normalize(mTmpV3) * ((mStart_speed + 0.5f * mAcc_Speed * deltaTime) * deltaTime);
            mSpeed += mAcc_Speed * deltaTime;
            lp = t.LocalPosition;
            mPosNext = new Vector2(lp.X, lp.Z);
            double d0 = Squared(mPosPrev, mPosNext), d1 = Squared(mPosPrev, mPosTarget), d2 = Squared(mPosNext, mPosTarget);
            m_Distance0 = (float)d0;
            m_Distance1 = (float)d1;
            m_Distance2 = (float)d2;
            // |prev-aim|² - |step|² - |next-aim|² is twice the step times the remaining horizontal distance when the
            // step points at the aim, so at constant speed a flight arrives within 0.5 units whatever its speed; in
            // double, since far from the aim the two large squares would cancel to nothing in single precision
            if (Math.Abs(d1 - d0 - d2) < mSpeed * deltaTime)
            {
                mHitBeginTimeList[i] = 0f;
                mHitPosList[i] = t.LocalPosition;
                OnHit();
            }
        }
    }

    static double Squared(Vector2 a, Vector2 b)
    {
        double x = (double)a.X - b.X, y = (double)a.Y - b.Y;
        return x * x + y * y;
    }

    protected override void OnHit()
    {
    }

    // Ending on the frame of the last hit would free the impact and damage marks the frame they show: the skill
    // ends once every target's marks have played their durations.
    protected override bool CanEndOnAllHit()
    {
        float hold = Math.Max(Math.Max(mDurTimes[kHit], mDurTimes[kDamage]), 0f);
        int n = Math.Min(mEffectCount, mHitBeginTimeList.Count);
        for (int i = 0; i < n; i++)
            if (mHitBeginTimeList[i] < hold)
                return false;
        return true;
    }

    protected override void InitEffectPos(int type, int index)
    {
        if (type is not (kHit or kDamage) || index >= mHitPosList.Count || Slot(type, index) is not { } obj)
            return;
        obj.Transform.LocalPosition = mHitPosList[index];
    }

    protected override void SetEffectParent(SceneObject effect, int effectType, EffectInfoConfig cfg)
    {
        if (effectType is kStart or kHit)
            base.SetEffectParent(effect, effectType, cfg);
        else
            PlaceFromBone(effect, cfg);
    }
}
