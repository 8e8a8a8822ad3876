using System.Numerics;
using Vantor.Engine.Animation;
using Vantor.Engine.Core;
using Vantor.Engine.Scene;

namespace Vantor.Logic.Skill;

/// <summary>
/// Fires the entries of one clip's skill table as the clip plays, one trail controller per fired entry, and
/// owns, updates, speeds and frees those controllers. Kept per clip by the model's animation-event component.
/// </summary>
public class SkillManager
{
    const int kRecentPlays = 64;

    AniEventScript? mAES;
    SceneObject? m_Owner;
    bool m_DataReady;
    Transform? m_EffectRoot;
    FlySkillConfigTable? m_Table;
    readonly FlySkillData m_FlySkillData = new();
    readonly List<TrailController> m_TrailControllers = [];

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

    // the last plays of entries found in the table, for diagnostics
    readonly Queue<(int Id, bool IsLoop, int ChangeLayer)> mPlayed = new();

    public FlySkillData CastData => m_FlySkillData;

    public int Stage => m_Stage;

    public bool IsShowSpecil => m_IsShowSpecil;

    public float SpeedScale => mSpeedScale;

    public bool DataReady => m_DataReady;

    public FlySkillConfigTable? Table => m_Table;

    public SceneObject? Owner => m_Owner;

    public Transform? EffectRoot => m_EffectRoot;

    /// <summary>The live controllers, in creation order.</summary>
    public IReadOnlyList<TrailController> Controllers => m_TrailControllers;

    /// <summary>The latest plays of table entries (at most 64), oldest first, with their loop flag and layer override.</summary>
    internal IReadOnlyList<(int Id, bool IsLoop, int ChangeLayer)> Played => [.. mPlayed];

    public void Init(AniEventScript? aes, SceneObject? owner, FlySkillConfigTable? table, string clipName, Transform? effectRoot)
    {
        skillConfigCursor = aes?.GetSkillConfigCursorByName(clipName);
        animatorClipName = clipName ?? "";
        mAES = aes;
        m_Owner = owner;
        m_Table = table;
        m_EffectRoot = effectRoot;
        // every controller held now is visited once, also when earlier ones leave the list meanwhile
        foreach (var c in m_TrailControllers.ToArray())
            c.DisposeEffectAndAudio(false);
        if (table?.Data is { Count: > 0 })
            m_DataReady = true;
    }

    public void SetSkillData(string? _guid, int type, float effScale, float speedScale, float accSpeedScale,
        Action<string, int, UObjectBase>? callBack, int stage, bool isShowSpecil)
    {
        m_Stage = stage;
        m_IsShowSpecil = isShowSpecil;
        m_FlySkillData.SetConfig(_guid, type, effScale, speedScale, accSpeedScale, callBack);
    }

    public void AddTargetPos(float x, float y, float z) => m_FlySkillData.AddPos(x, y, z);

    public void AddTargetObj(UObjectBase? obj) => m_FlySkillData.AddObj(obj);

    public void SetEffsSpeedScale(float scale)
    {
        mSpeedScale = scale;
        foreach (var c in m_TrailControllers)
            c.SetSpeedScale(scale);
    }

    public void TargetInit(Vector3 pos) => targetPos = pos;

    public void SpeedInit(float start_speed, float Accspeed)
    {
        StartSpeed = start_speed;
        AccSpeed = Accspeed;
    }

    /// <summary>
    /// Fires the entries whose time the clip has passed (strictly), from the state being entered first, else
    /// from the current state; then updates the controllers, last first.
    /// </summary>
    public void Update(float deltaTime)
    {
        if (!m_DataReady)
            return;
        FireEntries();
        for (int i = m_TrailControllers.Count - 1; i >= 0; i--)
        {
            if (i >= m_TrailControllers.Count)
                continue;
            var c = m_TrailControllers[i];
            if (c.mFinish)
                m_TrailControllers.RemoveAt(i);
            else
                c.Update(deltaTime);
        }
    }

    void FireEntries()
    {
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
        var entry = GetCfgById(skillId);
        if (entry == null)
        {
            ULogger.Warn("skill id {0} is null", skillId);
            return;
        }
        if (mPlayed.Count == kRecentPlays)
            mPlayed.Dequeue();
        mPlayed.Enqueue((skillId, isLoop, isChangeLayer));
        if (isLoop)
        {
            foreach (var c in m_TrailControllers)
            {
                if (c.mCfg?.Id == skillId && c.mIsLoop)
                {
                    c.Init(mAES, m_Owner, m_EffectRoot, entry, m_FlySkillData, StartSpeed, AccSpeed, targetPos, true, m_Stage, m_IsShowSpecil, isChangeLayer);
                    c.SetSpeedScale(mSpeedScale);
                    return;
                }
            }
        }
        var controller = Create(entry);
        if (controller == null)
            return;
        if (!controller.Init(mAES, m_Owner, m_EffectRoot, entry, m_FlySkillData, StartSpeed, AccSpeed, targetPos, false, m_Stage, m_IsShowSpecil, isChangeLayer))
            return;
        controller.SetSpeedScale(mSpeedScale);
        m_TrailControllers.Add(controller);
        controller.OnSkillEndEvent += OnSkillEnded;
    }

    /// <summary>The controller of the entry's trail kind: 0 line, 1 link, 2 meteor; none for any other kind.</summary>
    static TrailController? Create(FlySkillConfig entry) => entry.Trail?.Type switch
    {
        0 => new LineTrailController(),
        1 => new LinkTrailController(),
        2 => new MeteorTrailController(),
        _ => null,
    };

    public void PreloadSkill(int skillId, bool syncLoad, bool permanent)
    {
        var entry = GetCfgById(skillId);
        if (entry == null)
            return;
        Create(entry)?.PreloadEffect(entry, syncLoad, permanent);
    }

    public FlySkillConfig? GetCfgById(int id)
    {
        var data = m_Table?.Data;
        if (data == null)
            return null;
        foreach (var entry in data)
            if (entry != null && entry.Id == id)
                return entry;
        return null;
    }

    /// <summary>Ends the controllers, last first; unless forced, trails still in flight go on.</summary>
    public void FreeEffs(bool isForceDestroy)
    {
        for (int i = m_TrailControllers.Count - 1; i >= 0; i--)
        {
            if (i < m_TrailControllers.Count)
                m_TrailControllers[i].DisposeEffectAndAudio(isForceDestroy);
        }
    }

    public bool CanRemove() => m_TrailControllers.Count == 0;

    public void OnSkillEnded(TrailController controller)
    {
        if (!m_TrailControllers.Remove(controller))
            ULogger.Error("{0}", "the trailController you want to remove didnot in trailContoller please check it" + controller?.GetType().Name);
    }
}
