using System.Numerics;
using Vantor.Engine.Animation;
using Vantor.Engine.Core;
using Vantor.Engine.Scene;

namespace Vantor.Logic.Skill;

/// <summary>
/// Fires the entries of one clip's skill table as the clip plays. Trails are not built yet: a fired entry is
/// recorded in <see cref="Played"/>, and the manager holds no trail, so it can always be removed.
/// </summary>
public class SkillManager
{
    AniEventScript? mAES;
    SceneObject? m_Owner;
    bool m_DataReady;
    Transform? m_EffectRoot;
    FlySkillConfigTable? m_Table;
    readonly FlySkillData m_FlySkillData = new();
    readonly List<(int Id, bool IsLoop, int ChangeLayer)> mPlayed = [];
    readonly List<int> mPreloaded = [];

    /// <summary>Flight acceleration of this clip's trails; written directly by the attack request.</summary>
    public float AccSpeed;

    /// <summary>Flight start speed; written directly by the attack request.</summary>
    public float StartSpeed;

    int m_Stage;
    bool m_IsShowSpecil = true;

    /// <summary>The request's target point; written directly by the attack request.</summary>
    public Vector3 targetPos;

    float mSpeedScale = 1f;
    string animatorClipName = "";
    int mInterator;
    SkillConfigCursor? skillConfigCursor;
    AnimatorStateInfo currentAnimatorStateInfo;
    AnimatorStateInfo nextAnimatorStateInfo;

    public FlySkillData CastData => m_FlySkillData;

    public int Stage => m_Stage;

    public bool IsShowSpecil => m_IsShowSpecil;

    public float SpeedScale => mSpeedScale;

    public bool DataReady => m_DataReady;

    public FlySkillConfigTable? Table => m_Table;

    public SceneObject? Owner => m_Owner;

    public Transform? EffectRoot => m_EffectRoot;

    /// <summary>The entries fired so far, in firing order, with their loop flag and layer override.</summary>
    internal IReadOnlyList<(int Id, bool IsLoop, int ChangeLayer)> Played => mPlayed;

    /// <summary>The ids asked to preload, in order.</summary>
    internal IReadOnlyList<int> Preloaded => mPreloaded;

    public void Init(AniEventScript? aes, SceneObject? owner, FlySkillConfigTable? table, string clipName, Transform? effectRoot)
    {
        skillConfigCursor = aes?.GetSkillConfigCursorByName(clipName);
        animatorClipName = clipName ?? "";
        mAES = aes;
        m_Owner = owner;
        m_Table = table;
        m_EffectRoot = effectRoot;
        FreeEffs(false);
        if (table?.Data is { Count: > 0 })
            m_DataReady = true;
    }

    public void SetSkillData(string? guid, int type, float effScale, float speedScale, float accSpeedScale,
        Action<string, int, UObjectBase>? callBack, int stage, bool isShowSpecil)
    {
        m_Stage = stage;
        m_IsShowSpecil = isShowSpecil;
        m_FlySkillData.SetConfig(guid, type, effScale, speedScale, accSpeedScale, callBack);
    }

    public void AddTargetPos(float x, float y, float z) => m_FlySkillData.AddPos(x, y, z);

    public void AddTargetObj(UObjectBase? obj) => m_FlySkillData.AddObj(obj);

    public void SetEffsSpeedScale(float scale) => mSpeedScale = scale;

    public void TargetInit(Vector3 pos) => targetPos = pos;

    public void SpeedInit(float start_speed, float Accspeed)
    {
        StartSpeed = start_speed;
        AccSpeed = Accspeed;
    }

    /// <summary>Fires the entries whose time the clip has passed (strictly), first from the state being entered.</summary>
    public void Update(float deltaTime)
    {
        if (!m_DataReady)
            return;
        var animator = mAES?.GetAnimator;
        if (!animator.IsAlive() || skillConfigCursor == null)
            return;
        int changeLayer = mAES!.GetChangeLayer;
        nextAnimatorStateInfo = animator!.GetNextStateInfo(0);
        if (nextAnimatorStateInfo.IsName(animatorClipName))
        {
            float f = nextAnimatorStateInfo.NormalizedTime % 1f;
            FireDue(f * nextAnimatorStateInfo.Length, false, changeLayer);
            return;
        }
        currentAnimatorStateInfo = animator.GetCurrentStateInfo(0);
        if (!currentAnimatorStateInfo.IsName(animatorClipName))
            return;
        float a = currentAnimatorStateInfo.NormalizedTime;
        if (currentAnimatorStateInfo.Loop)
        {
            int whole = (int)a;
            if (whole != mInterator)
            {
                mInterator = whole;
                if (a > 1f)
                    mAES.Enqueue(animatorClipName);
            }
            a %= 1f;
        }
        float t = a > 1f ? 0f : a;
        FireDue(t * currentAnimatorStateInfo.Length, true, changeLayer);
    }

    void FireDue(float seconds, bool isLoop, int changeLayer)
    {
        var cursor = skillConfigCursor!;
        while (!cursor.IsEmpty() && seconds > cursor.Peek().Time * 0.001f)
            PlaySkill(cursor.Pop().Id, isLoop, changeLayer);
    }

    public void PlaySkill(int skillId, bool isLoop, int isChangeLayer)
    {
        if (GetCfgById(skillId) == null)
        {
            ULogger.Warn("skill id {0} is null", skillId);
            return;
        }
        mPlayed.Add((skillId, isLoop, isChangeLayer));
    }

    public void PreloadSkill(int skillId, bool syncLoad, bool permanent)
    {
        var entry = GetCfgById(skillId);
        if (entry?.Trail is not { Type: >= 0 and <= 2 })
            return;
        mPreloaded.Add(skillId);
    }

    public FlySkillConfig? GetCfgById(int id)
    {
        var data = m_Table?.Data;
        if (data == null)
            return null;
        foreach (var entry in data)
            if (entry.Id == id)
                return entry;
        return null;
    }

    /// <summary>Ends the trails, last first; none are held yet.</summary>
    public void FreeEffs(bool isForceDestroy)
    {
    }

    public bool CanRemove() => true;
}
