/*
 * Drops meteors around the caster and tracks where and when each lands. InitData picks the landing
 * points, the common fall direction and the offset back up that line; InitEffectPos needs all
 * three, so it must run later. UpdateTrail then moves the active meteors and starts a meteor's hit
 * time once it reaches the caster's height. Points, effect slots, step lists and hit times share
 * one index per meteor.
 */
using System.Globalization;
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Scene;

namespace Vantor.Logic.Skill;

/// <summary>
/// Trail kind 2: 12 to 15 meteors fall on random points around the caster, all along one slanted line, each
/// leaving its hit and damage effects where it lands. The request's targets are not used; the first landing is
/// reported through the hit callback with its position.
/// </summary>
public class MeteorTrailController : TrailController
{
    /// <summary>The ring's diagonal factor, exactly as the content was tuned to it.</summary>
    const float kDiagonal = 0.707f;

    protected readonly List<Vector3> mHitPosList = [];
    protected Vector3 mFallDir;
    protected Vector3 mReverseDis;
    /// <summary>
    /// A ground position: X holds world x and Y holds world z.
    /// </summary>
    protected Vector2 mFirstHitPos;
    /// <summary>
    /// Cleared by InitData and set by the first landing, so a cast reports at most once.
    /// </summary>
    protected bool mFirstHitFlag;
    protected Vector3 mtmpV3;

    /// <summary>The landing points, by meteor.</summary>
    public IReadOnlyList<Vector3> LandingPoints => mHitPosList;

    public Vector3 FallDirection => mFallDir;

    public Vector3 ReverseOffset => mReverseDis;

    public int MeteorCount => mEffectCount;

    protected override void InitData()
    {
        base.InitData();
        mHitPosList.Clear();
        mFirstHitFlag = false;
        var trail = mCfg?.Trail;
        // Config lengths and angles are in thousandths: a radius of 5000 becomes f = 5 units.
        int r = trail?.Radom_radii ?? 0;
        var p = OwnerPosition;
        float f = r * 0.001f;
        float scaleY = mOwner.IsAlive() ? mOwner!.Transform.LocalScale.Y : 1f;
        float h = p.Y / scaleY;
        // A zero scale makes the division infinite or NaN, which would otherwise spread into every
        // landing point.
        if (!float.IsFinite(h))
            h = 0f;
        // One random turn is shared by all eight ring points, so their spacing holds while the
        // pattern differs between casts.
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, UGlobalFunction.GetMTRandomValue(1, 180) * (MathF.PI / 180f));
        ReadOnlySpan<Vector3> ring =
        [
            new(0, h, f), new(0, h, -f), new(f, h, 0), new(-f, h, 0),
            new(-kDiagonal * f, h, -kDiagonal * f), new(-kDiagonal * f, h, kDiagonal * f),
            new(kDiagonal * f, h, kDiagonal * f), new(kDiagonal * f, h, -kDiagonal * f),
        ];
        foreach (var v in ring)
            mHitPosList.Add(p + Vector3.Transform(v, q));
        // The ring fills indexes 0 to 7; later meteors get random points in a square of half-side
        // 0.7 f. With r = 5000 that is up to 3.5 units on each axis, so even a corner, about 4.95
        // away, stays inside the ring's 5.
        for (int i = 8; i < mEffectCount; i++)
        {
            float x = (UGlobalFunction.GetMTRandomValue(0, 2 * r) - r) * 0.001f * 0.7f;
            float z = (UGlobalFunction.GetMTRandomValue(0, 2 * r) - r) * 0.001f * 0.7f;
            mHitPosList.Add(p + new Vector3(x, h, z));
        }
        for (int i = 0; i < mEffectCount && i < mHitPosList.Count; i++)
        {
            if (Slot(kHit, i) is { } hit && hit.IsAlive())
                hit.Transform.LocalPosition = mHitPosList[i];
            if (Slot(kDamage, i) is { } damage && damage.IsAlive())
                damage.Transform.LocalPosition = mHitPosList[i];
        }
        float tilt = (trail?.Z_angle ?? 0) * 0.001f;
        var right = mOwner.IsAlive() ? mOwner!.Transform.Right : Vector3.UnitX;
        // Tilts straight down about the caster's right axis. With right = +x and a tilt of 30
        // degrees the direction is (0, -0.866, 0.5), still of length 1.
        mFallDir = Vector3.Transform(-Vector3.UnitY, Quaternion.CreateFromAxisAngle(Vector3.Normalize(right), -tilt * (MathF.PI / 180f)));
        // Dividing by the cosine keeps the start height independent of the tilt while the right
        // axis is level: 10 units high at 60 degrees needs 20 along the line. The tilt must stay
        // well short of 90 degrees, where this grows without bound.
        float climb = (trail?.High ?? 0) * 0.001f / MathF.Cos(tilt * MathF.PI / 180f);
        mReverseDis = -mFallDir * climb;
    }

    protected override void InitEffectPos(int type, int index)
    {
        if (index >= mHitPosList.Count || Slot(type, index) is not { } obj || !obj.IsAlive())
            return;
        // The random extra distance lies along the fall line, so it staggers the landings without
        // moving the points where they happen.
        if (type == kFly)
            obj.Transform.LocalPosition = mHitPosList[index] + mReverseDis + -mFallDir * UGlobalFunction.GetMTRandomValue(1, 10);
        else if (type is kHit or kDamage)
            obj.Transform.LocalPosition = mHitPosList[index];
    }

    protected override void UpdateTrail(float deltaTime)
    {
        mtmpV3 = mFallDir * deltaTime;
        float ground = OwnerPosition.Y;
        for (int i = 0; i < mEffectCount && i < mFlyStepList.Length; i++)
        {
            if (mFlyStepList[i] != EnumEffectState.Active || Slot(kFly, i) is not { } meteor || !meteor.IsAlive())
                continue;
            var t = meteor.Transform;
            t.LocalPosition += mtmpV3 * (mStart_speed + mAcc_Speed * deltaTime);
            // Landing is judged against the caster's current height, read anew each frame, and not
            // against the landing point's own y.
            if (t.Position.Y > ground)
                continue;
            // Zero starts this meteor's hit time; -1 means not hit.
            mHitBeginTimeList[i] = 0f;
            if (!mFirstHitFlag && i < mHitPosList.Count)
            {
                mFirstHitFlag = true;
                // Reports the planned landing point, not the meteor's position, which may have
                // overshot within the frame. If several land in one frame, the lowest index is
                // reported.
                mFirstHitPos = new Vector2(mHitPosList[i].X, mHitPosList[i].Z);
                OnFirstHit(0);
            }
        }
    }

    protected override void OnFirstHit(int index)
    {
        if (mHitCallBack == null)
            return;
        var c = CultureInfo.InvariantCulture;
        // Coordinates go out as whole thousandths, cut towards zero: x = 1.2345 gives 1234. The
        // second callback argument is the raw radius instead of a target index and the object is
        // null, so the receiver must handle both.
        string text = string.Concat(mGuid, ",", ((int)(mFirstHitPos.X * 1000f)).ToString(c), ",", ((int)(mFirstHitPos.Y * 1000f)).ToString(c));
        mHitCallBack(text, mCfg?.Trail?.Radom_radii ?? 0, null!);
    }

    /// <summary>
    /// Without a live first target every falling meteor stops and its hit and damage effects go back to their
    /// pools (rather than being destroyed while the pools count them as handed out); the skill then waits for
    /// its start duration.
    /// </summary>
    protected override void HandleExceptionState()
    {
        if (mTargetObjList.Count > 0 && mTargetObjList[0].GameEntity.IsAlive())
            return;
        for (int i = 0; i < mEffectCount && i < mFlyStepList.Length; i++)
        {
            if (mFlyStepList[i] == EnumEffectState.Active)
            {
                mFlyStepList[i] = EnumEffectState.ForceTerminate;
                FreeEffectRes(kFly, i);
            }
            // Meteors stopped by an earlier call pass here as well as those stopped just now;
            // those in any other state keep their hit and damage effects.
            if (mFlyStepList[i] != EnumEffectState.ForceTerminate)
                continue;
            mHitBeginTimeList[i] = -1f;
            StopSlot(kHit, i, mHitStepList, mExistHitEff);
            StopSlot(kDamage, i, mDamageStepList, mExistDamageEff);
        }
    }

    protected override void SetEffectParent(SceneObject effect, int effectType, EffectInfoConfig cfg)
    {
        if (effectType is kStart or kHit)
        {
            base.SetEffectParent(effect, effectType, cfg);
            return;
        }
        var t = effect.Transform;
        // The parent is set first because the rotation and scale written below are local to it.
        effect.SetParent(mEffectTrans?.SceneObject);
        OffsetByOwnerAxes(t, Vec(cfg.Offset));
        t.LocalRotation = Rotations.FromEuler(Vec(cfg.Rotation));
        SetScale(t, cfg);
    }
}
