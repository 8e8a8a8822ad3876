using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Scene;

namespace Vantor.Logic.Skill;

/// <summary>
/// Plays one fired skill entry of one attack request: loads its start, fly, hit and damage effects from the
/// pools, places and shows them, tracks per target when it was hit, ends by time, by hits or when targets
/// vanish, and gives every instance back. The trail kinds differ in how the flying effects move and when a
/// target counts as hit. Main thread only.
/// </summary>
public partial class TrailController
{
    /// <summary>The effect kinds: 0 start, 1 fly, 2 hit, 3 damage.</summary>
    public const int OPERATION_NUMBER = 4;

    public const int mRandomCountMin = 4;
    public const int mRandomCountMax = 8;

    protected const int kStart = 0, kFly = 1, kHit = 2, kDamage = 3;

    /// <summary>Gates the showing and the update step; nothing turns it off.</summary>
    public static bool m_IsNewUpdate = true;

    protected float mSpeed;
    protected float mStart_speed;
    protected float mAcc_Speed;
    protected AniEventScript? mAES;
    protected SceneObject? mOwner;
    protected string? mGuid;

    /// <summary>The skill entry; shared and read-only, except the damage duration a link trail writes.</summary>
    public FlySkillConfig? mCfg;

    protected int m_Stage;
    protected bool m_IsShowSpecil;
    protected int m_IsChangeLayer = -1;
    protected readonly Dictionary<int, EffectLayer> m_EffectLayerDict = new();
    protected SceneObject? mEffStartObj;
    protected readonly List<SceneObject?> mEffFlyObjList = [];
    protected readonly List<SceneObject?> mEffHitObjList = [];
    protected readonly List<SceneObject?> mEffDamageObjList = [];
    protected string mStartUobj = "";
    protected string mFlyUobj = "";
    protected string mHitUobj = "";
    protected string mDamageUobj = "";

    /// <summary>The start effect loops (negative duration): the skill ends only by hits, vanished targets or disposal.</summary>
    public bool mIsLoop;

    protected float mDelayTime;
    protected float mBeginTime;
    protected readonly List<float> mHitBeginTimeList = [];
    protected readonly float[] mDurTimes = new float[OPERATION_NUMBER];
    protected readonly bool[] mHadOpModel = new bool[OPERATION_NUMBER];
    protected int mEffectCount;

    /// <summary>Not running: true at construction and after the end.</summary>
    public bool mFinish = true;

    protected float mSpeedScale = 1f;
    protected SAudioRes mAudioRes;
    protected Transform? mEffectTrans;
    protected int mTargetType;
    protected readonly List<Vector3> mTargetPosList = [];
    protected readonly List<UObjectBase> mTargetObjList = [];
    protected int mTargetCount;
    protected Vector3 mTargetpos;
    protected Action<string, int, UObjectBase>? mHitCallBack;
    protected bool mShowStartEffect;
    protected EnumEffectState[] mFlyStepList = [];
    protected EnumEffectState[] mHitStepList = [];
    protected EnumEffectState[] mDamageStepList = [];
    protected readonly EffectInfoConfig?[] mEffectCfgs = new EffectInfoConfig?[OPERATION_NUMBER];
    protected bool mExistHitEff;
    protected bool mExistDamageEff;

    /// <summary>Raised once when the controller ends, then cleared.</summary>
    public event Action<TrailController>? OnSkillEndEvent;

    protected uint audioTimerID;

    /// <summary>The camera-shake components of the last instance that arrived.</summary>
    protected UEff_CameraShake[] ec = [];

    // Each Init starts a new run; pool answers of an earlier run go straight back.
    int mRun;
    // The start instance is a development copy, which the engine destroys after its duration itself.
    bool mStartIsDevCopy;
    float mDevStartDestroyAt = -1f;

    public bool IsLoop => mIsLoop;

    /// <summary>The particle playback speed factor.</summary>
    public float SpeedScale => mSpeedScale;

    /// <summary>Seconds since the skill began (the delay included).</summary>
    public float BeginTime => mBeginTime;

    internal SceneObject? StartInstance => mEffStartObj;

    internal IReadOnlyList<SceneObject?> FlyInstances => mEffFlyObjList;

    internal IReadOnlyList<SceneObject?> HitInstances => mEffHitObjList;

    internal IReadOnlyList<SceneObject?> DamageInstances => mEffDamageObjList;

    /// <summary>Per effect index: seconds since its target was hit, -1 while not hit.</summary>
    internal IReadOnlyList<float> HitTimes => mHitBeginTimeList;

    internal int EffectCount => mEffectCount;

    public bool IsSkillFinished => mFinish;

    public bool CheckId(int id) => mCfg != null && mCfg.Id == id;

    /// <summary>
    /// Starts the controller for an entry and a cast. False when the entry has no start description: such a
    /// controller cannot start and its caller drops it. A running looping controller ignores a looping re-start.
    /// </summary>
    public bool Init(AniEventScript? aes, SceneObject? owner, Transform? effectTrans, FlySkillConfig cfg, FlySkillData data,
        float startspeed, float Accspeed, Vector3 targetpos, bool isLoop, int stage, bool isShowSpecial, int isChangeLayer)
    {
        if (isLoop && !mFinish)
            return true;
        m_EffectLayerDict.Clear();
        Array.Clear(mHadOpModel);
        mAES = aes;
        mOwner = owner;
        mEffectTrans = effectTrans;
        mStart_speed = mSpeed = startspeed;
        mAcc_Speed = Accspeed;
        mTargetpos = targetpos;
        mCfg = cfg;
        m_Stage = stage;
        m_IsShowSpecil = isShowSpecial;
        m_IsChangeLayer = isChangeLayer;
        for (int k = 0; k < OPERATION_NUMBER; k++)
            mEffectCfgs[k] = GetEffectConfig(cfg, k);
        var start = mEffectCfgs[kStart];
        if (start == null)
            return false;
        mIsLoop = start.Duration < 0;
        if (mIsLoop && !mFinish)
            return true;
        SetParams(data);
        Begin();
        mDelayTime = cfg.Delay * 0.001f;
        for (int k = 0; k < OPERATION_NUMBER; k++)
            mDurTimes[k] = (mEffectCfgs[k]?.Duration ?? 0) * 0.001f;
        return true;
    }

    void SetParams(FlySkillData data)
    {
        mGuid = data.CurGuid;
        mTargetType = data.TargetType;
        mHitCallBack = data.HitCallBack;
        mTargetPosList.Clear();
        mTargetPosList.AddRange(data.TargetPosList);
        mTargetCount = mTargetPosList.Count;
        mTargetObjList.Clear();
        if (mTargetType == 1)
        {
            foreach (var o in data.TargetObjectList)
                if (o != null)
                    mTargetObjList.Add(o);
            mTargetCount = data.TargetObjectList.Count;
        }
    }

    void Begin()
    {
        mRun++;
        DetectState();
        mFinish = false;
        mShowStartEffect = false;
        mStartIsDevCopy = false;
        mDevStartDestroyAt = -1f;
        mFlyStepList = mHitStepList = mDamageStepList = [];
        mHitBeginTimeList.Clear();
        mEffFlyObjList.Clear();
        mEffHitObjList.Clear();
        mEffDamageObjList.Clear();
        mEffectCount = mTargetType == 1 ? mTargetObjList.Count : mTargetPosList.Count;
        int trail = mCfg?.Trail?.Type ?? 0;
        if (trail == 2)
        {
            EngineRandom.InitState((int)(Vantor.Engine.Hosting.GameHost.Current?.Time.TimeSinceLevelLoad ?? 0));
            mEffectCount = 8 + EngineRandom.Range(mRandomCountMin, mRandomCountMax);
        }
        else if (trail == 1 && mTargetType == 0)
            mEffectCount = 0;
        LoadEffect(kStart);
        if (mEffectCount > 0)
        {
            LoadEffect(kFly);
            LoadEffect(kHit);
            LoadEffect(kDamage);
        }
        InitData();
        mBeginTime = 0;
        for (int i = 0; i < mEffectCount; i++)
            StartShowHitEffect(i);
    }

    /// <summary>The per-index state; trail kinds add their own set-up after it.</summary>
    protected virtual void InitData()
    {
        mShowStartEffect = false;
        mFlyStepList = new EnumEffectState[mEffectCount];
        mHitStepList = new EnumEffectState[mEffectCount];
        mDamageStepList = new EnumEffectState[mEffectCount];
        mHitBeginTimeList.Clear();
        for (int i = 0; i < mEffectCount; i++)
            mHitBeginTimeList.Add(-1f);
        if (ExistenceConfig(kHit, out var hit))
            mExistHitEff = !string.IsNullOrEmpty(hit!.Path);
        if (ExistenceConfig(kDamage, out var damage))
            mExistDamageEff = !string.IsNullOrEmpty(damage!.Path);
    }

    protected virtual void DetectState()
    {
    }

    public void Update(float deltaTime)
    {
        if (!m_IsNewUpdate || mFinish)
            return;
        mBeginTime += deltaTime;
        if (mBeginTime < mDelayTime)
            return;
        UpdateAudio();
        if (!mShowStartEffect && mEffStartObj.IsAlive() && !mEffStartObj!.ActiveSelf)
        {
            mEffStartObj.SetActive(true);
            mShowStartEffect = true;
            if (mStartIsDevCopy && mDurTimes[kStart] >= 0)
                mDevStartDestroyAt = mBeginTime + mDurTimes[kStart];
        }
        if (mDevStartDestroyAt >= 0 && mBeginTime >= mDevStartDestroyAt)
        {
            mDevStartDestroyAt = -1f;
            if (mEffStartObj.IsAlive())
                mEffStartObj!.DestroyNow();
        }
        Opration_Model(kStart);
        // Ends by the start duration unless a development copy is the start effect; a start effect that has
        // no path or failed to load still ends by time.
        if (mDurTimes[kStart] >= 0 && mBeginTime > mDelayTime + mDurTimes[kStart] && !mStartIsDevCopy)
        {
            OnSkillEnded();
            return;
        }
        if (mTargetType == 1)
        {
            HandleExceptionState();
            if (mFinish)
                return;
        }
        UpdateTrail(deltaTime);
        CheckDestory(deltaTime);
    }

    /// <summary>The flight step of the trail kind; it sets an index's hit time to 0 when its target is hit.</summary>
    protected virtual void UpdateTrail(float deltaTime)
    {
    }

    /// <summary>Hit times grow, hit indices are shown and their fly, hit and damage instances freed in turn; every index hit ends the skill.</summary>
    void CheckDestory(float deltaTime)
    {
        bool allHit = true;
        int n = Math.Min(mEffectCount, mHitBeginTimeList.Count);
        for (int i = 0; i < n && !mFinish; i++)
        {
            float t = mHitBeginTimeList[i];
            if (t < 0)
            {
                allHit = false;
                continue;
            }
            t += deltaTime;
            mHitBeginTimeList[i] = t;
            StartShowHitEffect(i);
            DestroyFlyEffect(i);
            if (t >= mDurTimes[kHit] && mHitStepList[i] == EnumEffectState.Active)
            {
                mHitStepList[i] = EnumEffectState.Finish;
                FreeEffectRes(kHit, i);
            }
            if (t >= mDurTimes[kDamage] && t >= mDurTimes[kHit] && mDamageStepList[i] == EnumEffectState.Active)
            {
                mDamageStepList[i] = EnumEffectState.Finish;
                FreeEffectRes(kDamage, i);
            }
        }
        if (!mFinish && mEffectCount > 0 && allHit && CanEndOnAllHit())
            OnSkillEnded();
    }

    /// <summary>Whether every target being hit ends the skill now.</summary>
    protected virtual bool CanEndOnAllHit() => true;

    /// <summary>Ends the fly slot of a hit target.</summary>
    protected virtual void DestroyFlyEffect(int index)
    {
        if (index < mFlyStepList.Length && mFlyStepList[index] == EnumEffectState.Active)
        {
            mFlyStepList[index] = EnumEffectState.Finish;
            FreeEffectRes(kFly, index);
        }
    }

    /// <summary>Object targets that vanished during their flight stop their slots and end the skill.</summary>
    protected virtual void HandleExceptionState()
    {
        bool lost = false;
        for (int i = 0; i < mEffectCount && i < mFlyStepList.Length; i++)
        {
            var target = i < mTargetObjList.Count ? mTargetObjList[i] : null;
            if (target != null && target.GameEntity.IsAlive())
                continue;
            if (mFlyStepList[i] == EnumEffectState.Active)
            {
                mFlyStepList[i] = EnumEffectState.ForceTerminate;
                FreeEffectRes(kFly, i);
            }
            if (mFlyStepList[i] != EnumEffectState.ForceTerminate)
                continue;
            if (i < mHitBeginTimeList.Count)
                mHitBeginTimeList[i] = -1f;
            StopSlot(kHit, i, mHitStepList, mExistHitEff);
            StopSlot(kDamage, i, mDamageStepList, mExistDamageEff);
            lost = true;
        }
        if (lost)
            OnSkillEnded();
    }

    /// <summary>Stops a hit or damage slot of a lost target, giving its instance back.</summary>
    protected void StopSlot(int kind, int i, EnumEffectState[] states, bool exists)
    {
        if (states[i] == EnumEffectState.ForceTerminate)
            return;
        if (!exists)
            states[i] = EnumEffectState.ForceTerminate;
        else if (Slot(kind, i).IsAlive())
        {
            states[i] = EnumEffectState.ForceTerminate;
            FreeEffectRes(kind, i);
        }
    }

    protected virtual void OnFirstHit(int index)
    {
    }

    protected virtual void OnHit()
    {
    }

    protected virtual void OnAllHit()
    {
    }

    /// <summary>Stops everything, then raises the end event once.</summary>
    protected void OnSkillEnded()
    {
        CancelSkill();
        var ended = OnSkillEndEvent;
        OnSkillEndEvent = null;
        ended?.Invoke(this);
    }

    public void CancelSkill()
    {
        mBeginTime = 0;
        mHitBeginTimeList.Clear();
        FreeEffectRes(kStart, 0);
        FreeAllEff();
    }

    void FreeAllEff()
    {
        mFinish = true;
        int n = Math.Max(mEffectCount, Math.Max(mEffFlyObjList.Count, Math.Max(mEffHitObjList.Count, mEffDamageObjList.Count)));
        for (int i = 0; i < n; i++)
        {
            FreeEffectRes(kFly, i);
            FreeEffectRes(kHit, i);
            FreeEffectRes(kDamage, i);
        }
        for (int k = 0; k < OPERATION_NUMBER; k++)
            ResetOpration_Model(k);
    }

    /// <summary>Ends the controller from outside; unless forced, a trail still in flight goes on.</summary>
    public void DisposeEffectAndAudio(bool isForceDestroy)
    {
        if (!isForceDestroy)
        {
            foreach (var fly in mEffFlyObjList)
                if (fly.IsAlive())
                    return;
        }
        if (audioTimerID != 0)
        {
            UTimer.DelTimer(audioTimerID);
            audioTimerID = 0;
        }
        ReleaseAudio();
        OnSkillEnded();
    }

    /// <summary>
    /// The description of kind <paramref name="kind"/> for durations, looping, model operations and the link:
    /// the stage's entry when it names a path, else the nearest lower one that does, else the first; the single
    /// form when the stage list is absent or empty.
    /// </summary>
    protected EffectInfoConfig? GetEffectConfig(FlySkillConfig? cfg, int kind)
    {
        if (cfg == null)
            return null;
        var (list, single) = Stage(cfg, kind);
        if (list == null || list.Count == 0)
            return single;
        int s = m_Stage;
        if (s >= 0 && s < list.Count && !string.IsNullOrEmpty(list[s]?.Path))
            return list[s];
        for (int i = Math.Min(s, list.Count - 1); i >= 0; i--)
            if (!string.IsNullOrEmpty(list[i]?.Path))
                return list[i];
        return list[0];
    }

    /// <summary>The description the instances of a kind are loaded and placed from: the stage's entry, else the single form.</summary>
    protected EffectInfoConfig? GetLoadConfig(int kind)
    {
        if (mCfg == null)
            return null;
        var (list, single) = Stage(mCfg, kind);
        return list != null && m_Stage >= 0 && m_Stage < list.Count ? list[m_Stage] : single;
    }

    // For the existence flags: the stage's entry, else the single form; false when the single form is needed but absent.
    bool ExistenceConfig(int kind, out EffectInfoConfig? d)
    {
        d = null;
        if (mCfg == null)
            return false;
        var (list, single) = Stage(mCfg, kind);
        d = list != null && m_Stage >= 0 && m_Stage < list.Count ? list[m_Stage] : single;
        return d != null;
    }

    static (List<EffectInfoConfig>? list, EffectInfoConfig? single) Stage(FlySkillConfig cfg, int kind) => kind switch
    {
        kStart => (cfg.Effect_start_list, cfg.Effect_start),
        kFly => (cfg.Effect_fly_list, cfg.Effect_fly),
        kHit => (cfg.Effect_hit_list, cfg.Effect_hit),
        _ => (cfg.Effect_damage_list, cfg.Effect_damage),
    };
}
