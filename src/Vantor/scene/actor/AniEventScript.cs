using System.Numerics;
using Vantor.Engine.Animation;
using Vantor.Engine.Core;
using Vantor.Engine.Scene;
using Vantor.Logic.Skill;

namespace Vantor;

/// <summary>
/// Ties a model's animation clips to their skill tables: per clip a time-sorted table read from the model's
/// animation-data folder, a cursor over it and a skill manager that fires its entries as the clip plays. It
/// also takes the attack requests of the actor, finds the model's "HS_" mount points and scales effect speed.
/// </summary>
public partial class AniEventScript : Behaviour
{
    const string kMountMarker = "HS_";

    /// <summary>Per clip name, the cursor over the clip's entries.</summary>
    public Dictionary<string, SkillConfigCursor> TimeId = new(StringComparer.Ordinal);

    /// <summary>The first animation state component of the model, found at initialisation.</summary>
    public StateAnimator? m_Animator;

    /// <summary>Hit callback of the current request.</summary>
    public Action<string, int, UObjectBase>? callback;

    public string? guid;
    public List<UObjectBase?> Target_List = [];
    public List<Vector3> Pos_List = [];

    /// <summary>0 targets by position, 1 by object.</summary>
    public int targetType;

    /// <summary>Index into each entry's per-stage effect lists.</summary>
    public int m_EffectStage;

    public bool m_IsShowSpecil = true;

    /// <summary>The animation-data folder; may be preset on the model.</summary>
    public string BytesPath = "";

    public bool m_LastIsClearEffectAtChange;
    public bool m_IsClearEffectAtChange;

    /// <summary>Effect time scale: the actor's animation speed scale.</summary>
    public float mSpeedScale = 1f;

    /// <summary>Layer override handed to the skill managers; -1 for none.</summary>
    public int m_ChangeLayer = -1;

    Dictionary<string, string>? mStateClipNames;
    Dictionary<string, FlySkillConfigTable?>? mConfigTable;
    Dictionary<int, string>? mNameCache;
    // This model's copies of shared tables it had to change (the restore entry), by clip name.
    Dictionary<string, FlySkillConfigTable>? mOwnTables;
    readonly Dictionary<string, SkillManager> m_skillManagers = new(StringComparer.Ordinal);
    Dictionary<string, Transform>? mPointTransMap;
    bool mIsInited;
    bool mIsBack;
    readonly List<string> keysToRemove = [];

    public StateAnimator? GetAnimator => m_Animator;

    public int GetChangeLayer => m_ChangeLayer;

    public bool IsInited => mIsInited;

    /// <summary>The skill managers by clip name.</summary>
    public IReadOnlyDictionary<string, SkillManager> SkillManagers => m_skillManagers;

    /// <summary>This model's state-to-clip map; null before initialisation.</summary>
    public IReadOnlyDictionary<string, string>? StateClipNames => mStateClipNames;

    public SkillConfigCursor? GetSkillConfigCursorByName(string clipName) =>
        clipName != null && TimeId.TryGetValue(clipName, out var c) ? c : null;

    /// <summary>The clip's table as this model sees it: its own copy when it changed one, else the shared one.</summary>
    public FlySkillConfigTable? GetTable(string clipName)
    {
        if (mOwnTables != null && mOwnTables.TryGetValue(clipName, out var own))
            return own;
        return mConfigTable != null && mConfigTable.TryGetValue(clipName, out var t) ? t : null;
    }

    /// <summary>Points the clip's cursor back at its first entry when the clip has a table.</summary>
    public void Enqueue(string Clipname)
    {
        var table = GetTable(Clipname);
        if (table != null && TimeId.TryGetValue(Clipname, out var cursor))
            cursor.Set(table.Data, 0);
    }

    public void SetClearEffectBool(bool isClear) => m_IsClearEffectAtChange = isClear;

    public void SpeedInit(string? stateName, float start_Speed, float acc_Speed)
    {
        if (ManagerOfState(stateName) is { } m)
        {
            m.StartSpeed = start_Speed;
            m.AccSpeed = acc_Speed;
        }
    }

    public void EffectTargetpos(string? stateName, Vector3 tagetpos)
    {
        if (ManagerOfState(stateName) is { } m)
            m.targetPos = tagetpos;
    }

    SkillManager? ManagerOfState(string? stateName)
    {
        if (string.IsNullOrEmpty(stateName) || mStateClipNames == null || !mStateClipNames.TryGetValue(stateName, out var clip))
            return null;
        return m_skillManagers.GetValueOrDefault(clip);
    }

    public void SetSpeedScale(float scale)
    {
        mSpeedScale = scale;
        foreach (var m in m_skillManagers.Values)
            m.SetEffsSpeedScale(scale);
    }

    /// <summary>Frees every manager's effects; removes the managers left without trails (all with <paramref name="isAllEffectDestory"/>).</summary>
    public void DestroyEffcts(bool isAllEffectDestory)
    {
        keysToRemove.Clear();
        foreach (var (clip, m) in m_skillManagers)
        {
            m.FreeEffs(isAllEffectDestory);
            if (isAllEffectDestory || m.CanRemove())
                keysToRemove.Add(clip);
        }
        foreach (string clip in keysToRemove)
            m_skillManagers.Remove(clip);
    }

    public void FreeOne(string clipName)
    {
        if (clipName != null && m_skillManagers.Remove(clipName, out var m))
            m.FreeEffs(false);
    }

    /// <summary>Frees the manager of the first clip of layer 0's current state.</summary>
    public void FreeOne()
    {
        if (!m_Animator.IsAlive())
            return;
        var clips = m_Animator!.GetCurrentClips(0);
        if (clips.Length > 0)
            FreeOne(GetNameOfClip(clips[0].Clip));
    }

    /// <summary>The clear step of a request alone: clears when the playing request asked for it, then takes the last flag.</summary>
    public void CheckClearEffect(string nextName)
    {
        if (m_LastIsClearEffectAtChange)
            DestroyEffcts(false);
        m_LastIsClearEffectAtChange = m_IsClearEffectAtChange;
    }

    public void ExecuteEvents(string IDName)
    {
    }

    /// <summary>Forgets the mount points; the next <see cref="GetPointTransMap"/> walks the model again.</summary>
    public void ClearPointTransMap() => mPointTransMap = null;

    /// <summary>The model's mount points: objects whose names contain "HS_", the first of a name in depth-first order.</summary>
    public Dictionary<string, Transform> GetPointTransMap()
    {
        if (mPointTransMap != null)
            return mPointTransMap;
        var map = new Dictionary<string, Transform>(StringComparer.Ordinal);
        Collect(Transform, map);
        return mPointTransMap = map;
    }

    static void Collect(Transform node, Dictionary<string, Transform> map)
    {
        var go = node.SceneObject;
        if (go.Name.Contains(kMountMarker, StringComparison.Ordinal))
            map.TryAdd(go.Name, node);
        var children = go.Children;
        for (int i = 0; i < children.Count; i++)
            Collect(children[i].Transform, map);
    }

    protected override void OnFrame()
    {
        if (!m_Animator.IsAlive() || m_skillManagers.Count == 0)
            return;
        float dt = Host.Time.DeltaTime * mSpeedScale;
        foreach (var m in m_skillManagers.Values)
            m.Update(dt);
    }

    protected override void OnDisable()
    {
        if (m_skillManagers.Count > 0)
            DestroyEffcts(true);
    }
}
