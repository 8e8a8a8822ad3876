/*
 * Collects the settings of one attack effect and passes them to a model's AniEventScript in a
 * single Init call. The constructors chain from the shortest to the longest, so whatever a shorter
 * one omits keeps its field default. Positions and targets are added afterwards, before Init hands
 * both lists over. Init changes no field here, and the speeds and target position travel
 * separately from the main data under the same state name.
 */
using System.Numerics;
using Vantor.Engine.Core;

namespace Vantor;

/// <summary>
/// An attack-effect request made by a script: which animation state carries the effects, what they aim at,
/// the hit callback and flying speeds, and whether its effects are cleared when the next attack starts.
/// </summary>
public class UAttackEffectInfo
{
    /// <summary>
    /// Stays eAET_Position with the constructors that take no type.
    /// </summary>
    internal EAttackEffectType mType = EAttackEffectType.eAET_Position;
    internal string mGUID = "";
    internal string mStateName = "";
    internal float mFlySpeed;
    internal float mFlyAccSpeed;
    internal bool mClearEffs;
    internal Vector3 mTargetPos;
    internal Action<string, int, UObjectBase>? mCallBack;
    internal readonly List<Vector3> mPositions = [];
    /// <summary>
    /// Entries may be null: AddObject does not filter, so indices match the order of the calls.
    /// </summary>
    internal readonly List<UObjectBase?> mTargets = [];

    public UAttackEffectInfo()
    {
    }

    public UAttackEffectInfo(string guid, string stateName)
    {
        mGUID = guid;
        mStateName = stateName;
    }

    public UAttackEffectInfo(string guid, string stateName, bool clearEffs) : this(guid, stateName) => mClearEffs = clearEffs;

    public UAttackEffectInfo(EAttackEffectType type, string guid, string stateName, Action<string, int, UObjectBase>? cb)
        : this(guid, stateName)
    {
        mType = type;
        mCallBack = cb;
    }

    public UAttackEffectInfo(EAttackEffectType type, string guid, string stateName, Action<string, int, UObjectBase>? cb,
        float flySpeed, float flyAccSpeed) : this(type, guid, stateName, cb)
    {
        mFlySpeed = flySpeed;
        mFlyAccSpeed = flyAccSpeed;
    }

    public UAttackEffectInfo(EAttackEffectType type, string guid, string stateName, Action<string, int, UObjectBase>? cb,
        float flySpeed, float flyAccSpeed, bool clearEffs) : this(type, guid, stateName, cb, flySpeed, flyAccSpeed) => mClearEffs = clearEffs;

    /// <summary>
    /// Without this argument mTargetPos stays (0, 0, 0), and Init sends that value all the same.
    /// </summary>
    public UAttackEffectInfo(EAttackEffectType type, string guid, string stateName, Action<string, int, UObjectBase>? cb,
        float flySpeed, float flyAccSpeed, Vector3 targetPos) : this(type, guid, stateName, cb, flySpeed, flyAccSpeed) => mTargetPos = targetPos;

    public UAttackEffectInfo(EAttackEffectType type, string guid, string stateName, Action<string, int, UObjectBase>? cb,
        float flySpeed, float flyAccSpeed, Vector3 targetPos, bool clearEffs) : this(type, guid, stateName, cb, flySpeed, flyAccSpeed, targetPos)
        => mClearEffs = clearEffs;

    public void AddPosition(Vector3 pos) => mPositions.Add(pos);

    public void AddObject(UObjectBase? obj) => mTargets.Add(obj);

    /// <summary>Hands the request to the model's animation-event component; nothing without one.</summary>
    public void Init(AniEventScript? evt, int effectStage, bool isShowSpecil, int changeLayer)
    {
        // IsAlive is called on a possibly null reference, so this one test covers a missing
        // component as well as a dead one.
        if (!evt.IsAlive())
            return;
        evt!.SetClearEffectBool(mClearEffs);
        // Only eAET_Object becomes 1; eAET_Position, like any other type, becomes 0. Both lists go
        // along whatever the type, as the live instances rather than copies.
        evt.DataInit(mType == EAttackEffectType.eAET_Object ? 1 : 0, mGUID, mStateName, mCallBack, mPositions, mTargets,
            effectStage, isShowSpecil, changeLayer);
        evt.SpeedInit(mStateName, mFlySpeed, mFlyAccSpeed);
        evt.EffectTargetpos(mStateName, mTargetPos);
    }
}
