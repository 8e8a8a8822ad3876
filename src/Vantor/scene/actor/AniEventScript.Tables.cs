using System.Numerics;
using Communication;
using Vantor.Engine.Animation;
using Vantor.Engine.Core;
using Vantor.Logic.Skill;

namespace Vantor;

// The model's files, the shared caches, and setting up a clip's table, cursor and skill manager.
public partial class AniEventScript
{
    static readonly Dictionary<string, Dictionary<string, string>> msStateClipNames = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Dictionary<string, FlySkillConfigTable?>> msConfigTable = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Dictionary<int, string>> msNameCache = new(StringComparer.Ordinal);
    static readonly Dictionary<string, FlySkillConfigTable> s_config_cache = new(StringComparer.Ordinal);

    const string kFolderSuffix = "_Anibytes";
    const int kRestoreId = -1;
    const int kRestoreDuration = 60;

    static bool InEditor => USystemConfig.Platform.IsEditor;

    /// <summary>Binds the component to its model's animation-data folder and sets up the clips of the current state; once.</summary>
    public void Init(string path)
    {
        if (mIsInited)
            return;
        mIsInited = true;
        if (string.IsNullOrEmpty(BytesPath))
            BytesPath = UCoreUtil.GetFilePathWithoutExtention(path ?? "") + kFolderSuffix;
        BytesPath = FolderKey(BytesPath);

        if (!msStateClipNames.TryGetValue(BytesPath, out var map))
        {
            map = ParseStateMap(UFileAccessor.ReadStringFile(BytesPath + "/" + MapName(SceneObject.Name) + ".bytes"));
            msStateClipNames[BytesPath] = map;
        }
        mStateClipNames = map;

        // Taken before the animator test, so later requests on a model without one find an empty table set.
        if (!msConfigTable.TryGetValue(BytesPath, out var tables))
            msConfigTable[BytesPath] = tables = new(StringComparer.Ordinal);
        mConfigTable = tables;
        if (!msNameCache.TryGetValue(BytesPath, out var names))
            msNameCache[BytesPath] = names = [];
        mNameCache = names;

        m_Animator = SceneObject.GetComponentInChildren<StateAnimator>(false);
        if (!m_Animator.IsAlive())
            return;

        var t = Transform;
        Vector3 ahead = t.Position + 50f * t.Forward;
        Pos_List.Add(ahead);
        Pos_List.Add(ahead + 20f * t.Right);
        Pos_List.Add(ahead - 20f * t.Right);

        foreach (var info in m_Animator!.GetCurrentClips(0))
        {
            string clip = GetNameOfClip(info.Clip);
            InitManager(clip);
            FlySkillDataInit(m_skillManagers[clip]);
        }
    }

    /// <summary>Lower case, forward slashes, and the resource prefix and graphic-level markers removed.</summary>
    static string FolderKey(string path) => path.ToLowerInvariant().Replace('\\', '/')
        .Replace("assets/resources/", "", StringComparison.Ordinal)
        .Replace("_lod1", "", StringComparison.Ordinal)
        .Replace("_lod2", "", StringComparison.Ordinal);

    static string MapName(string objectName) => objectName.ToLowerInvariant()
        .Replace("_lod1", "", StringComparison.Ordinal)
        .Replace("_lod2", "", StringComparison.Ordinal)
        .Replace("(clone)", "", StringComparison.Ordinal);

    /// <summary>"state=clip" entries split at ","; an entry with fewer than two pieces is ignored, pieces are not trimmed.</summary>
    internal static Dictionary<string, string> ParseStateMap(string? text)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(text))
            return map;
        foreach (string entry in text.Split(','))
        {
            string[] pieces = entry.Split('=');
            if (pieces.Length >= 2)
                map.TryAdd(pieces[0], pieces[1]);
        }
        return map;
    }

    public string GetNameOfClip(AnimationClip clip)
    {
        mNameCache ??= [];
        if (!mNameCache.TryGetValue(clip.InstanceId, out var name))
            mNameCache[clip.InstanceId] = name = clip.Name;
        return name;
    }

    /// <summary>
    /// The decoded table of a file, from the process cache outside the editor; null for an empty path or no bytes.
    /// A decode error reaches the caller.
    /// </summary>
    public static FlySkillConfigTable? LoadData(string tablePath)
    {
        if (string.IsNullOrEmpty(tablePath))
            return null;
        if (!InEditor && s_config_cache.TryGetValue(tablePath, out var cached))
            return cached;
        var bytes = UFileAccessor.ReadBinaryFile(tablePath);
        if (bytes == null || bytes.Length == 0)
            return null;
        var table = new FlySkillConfigTable();
        ThriftSerialize.DeSerialize(table, bytes);
        if (!InEditor)
            s_config_cache[tablePath] = table;
        return table;
    }

    /// <summary><see cref="LoadData"/> for the frame: a corrupt file is one error line and no table.</summary>
    static FlySkillConfigTable? TryLoadData(string tablePath)
    {
        try
        {
            return LoadData(tablePath);
        }
        catch (Exception e)
        {
            ULogger.Error("clip table {0} cannot be read: {1}", tablePath, e.Message);
            return null;
        }
    }

    FlySkillConfigTable? LoadClipTable(string clip) =>
        string.IsNullOrEmpty(BytesPath) ? null : TryLoadData(BytesPath + "/" + clip + ".bytes");

    public void InitManager(string Clipname) => SetUpClip(Clipname, withRestore: true);

    /// <summary>A clip set up for preloading: no restore entry, and the clip does not mark the model as hidden.</summary>
    public void InitPreloadManager(string Clipname) => SetUpClip(Clipname, withRestore: false);

    void SetUpClip(string clip, bool withRestore)
    {
        mConfigTable ??= new(StringComparer.Ordinal);
        if (!mConfigTable.ContainsKey(clip))
            mConfigTable[clip] = LoadClipTable(clip);

        if (withRestore && mIsBack)
        {
            mIsBack = false;
            AddRestoreEntry(clip);
        }

        var table = GetTable(clip);
        if (table?.Data is { Count: > 0 } data)
        {
            SortByTime(data);
            if (withRestore && data.Exists(WantsModelBack))
                mIsBack = true;
        }

        if (!TimeId.ContainsKey(clip))
            TimeId[clip] = new SkillConfigCursor();
        Enqueue(clip);

        if (!m_skillManagers.TryGetValue(clip, out var manager))
            m_skillManagers[clip] = manager = new SkillManager();
        manager.Init(this, SceneObject, table, clip, null);
    }

    // The restore entry goes into this model's own copy: the shared table serves every model of the file.
    void AddRestoreEntry(string clip)
    {
        var shared = GetTable(clip);
        if (shared?.Data != null && shared.Data.Exists(e => e.Id == kRestoreId))
            return;
        var own = new FlySkillConfigTable(shared?.Data != null ? new List<FlySkillConfig>(shared.Data) : []);
        var start = new EffectInfoConfig();
        // Element 0: the entry holds one effect per stage whatever the model's effect stage.
        (start.ModelOpration ??= []).AddRange([3, 4]);
        start.Duration = kRestoreDuration;
        own.Data!.Add(new FlySkillConfig
        {
            Id = kRestoreId,
            Time = 0,
            Trail = new TrailInfoConfig(),
            Effect_start_list = [start],
            Effect_fly_list = [new EffectInfoConfig()],
            Effect_hit_list = [new EffectInfoConfig()],
            Effect_damage_list = [new EffectInfoConfig()],
        });
        (mOwnTables ??= new(StringComparer.Ordinal))[clip] = own;
    }

    bool WantsModelBack(FlySkillConfig e) =>
        HidesAtStage(e.Effect_start_list) || HidesAtStage(e.Effect_damage_list)
        || HidesAtStage(e.Effect_fly_list) || HidesAtStage(e.Effect_hit_list);

    bool HidesAtStage(List<EffectInfoConfig>? stages) =>
        stages != null && m_EffectStage >= 0 && m_EffectStage < stages.Count
        && stages[m_EffectStage]?.ModelOpration is { } ops && (ops.Contains(1) || ops.Contains(2));

    // Tables are shared and cursors of other models may be walking them: an already sorted list is left alone,
    // and a sort keeps equal times in their order.
    static void SortByTime(List<FlySkillConfig> data)
    {
        for (int i = 1; i < data.Count; i++)
        {
            if (data[i - 1].Time > data[i].Time)
            {
                var sorted = data.OrderBy(e => e.Time).ToArray();
                data.Clear();
                data.AddRange(sorted);
                return;
            }
        }
    }

    void FlySkillDataInit(SkillManager manager)
    {
        manager.SetSkillData(guid, targetType, 2.0f, 1.0f, 1.0f, callback, m_EffectStage, m_IsShowSpecil);
        if (targetType == 0)
        {
            foreach (var p in Pos_List)
                manager.AddTargetPos(p.X, p.Y, p.Z);
        }
        else if (targetType == 1)
        {
            foreach (var target in Target_List)
            {
                if (target?.GameEntity is not { } go || !go.IsAlive())
                    continue;
                manager.AddTargetObj(target);
                var p = go.Transform.Position;
                manager.AddTargetPos(p.X, p.Y, p.Z);
            }
        }
        manager.SetEffsSpeedScale(mSpeedScale);
    }

    /// <summary>Prepares the effects of one animation state; a state missing from the map leaves the last request's data.</summary>
    public void DataInit(int targetType, string? guid, string? stateName, Action<string, int, UObjectBase>? callBack,
        List<Vector3>? posList, List<UObjectBase?>? targetList, int effectStage, bool isShowSpecil, int changeLayer)
    {
        if (string.IsNullOrEmpty(stateName) || mStateClipNames == null || !mStateClipNames.TryGetValue(stateName, out var clip))
            return;
        Pos_List.Clear();
        Target_List.Clear();
        this.targetType = targetType;
        this.guid = guid;
        callback = callBack;
        m_EffectStage = effectStage;
        m_IsShowSpecil = isShowSpecil;
        m_ChangeLayer = changeLayer;
        if (posList != null)
            Pos_List.AddRange(posList);
        if (targetList != null)
            Target_List.AddRange(targetList);
        if (m_LastIsClearEffectAtChange)
            DestroyEffcts(false);
        m_LastIsClearEffectAtChange = m_IsClearEffectAtChange;
        InitManager(clip);
        FlySkillDataInit(m_skillManagers[clip]);
    }

    /// <summary>Warms the effects of the entries still ahead of every cursor; the name is taken as the clip name.</summary>
    public void PreloadData(string? stateName, bool syncLoad, bool permanent)
    {
        if (string.IsNullOrEmpty(stateName))
            return;
        InitPreloadManager(stateName);
        if (m_skillManagers.TryGetValue(stateName, out var manager))
        {
            foreach (var cursor in TimeId.Values)
            {
                if (cursor.IsEmpty())
                    continue;
                var data = cursor.Data!;
                for (int i = cursor.Pos; i < data.Count; i++)
                    manager.PreloadSkill(data[i].Id, syncLoad, permanent);
            }
        }
        DestroyEffcts(false);
    }

    /// <summary>Reloads one clip's table in place (the cursor is not reset).</summary>
    public void UpdateFile(string Clipname)
    {
        if (string.IsNullOrEmpty(BytesPath))
            return;
        mConfigTable ??= new(StringComparer.Ordinal);
        string folder = BytesPath.ToLowerInvariant().Replace("assets/resources/", "", StringComparison.Ordinal);
        var table = TryLoadData(folder + "/" + Clipname + ".bytes");
        mConfigTable[Clipname] = table;
        mOwnTables?.Remove(Clipname);
        if (table?.Data is { Count: > 0 } data)
            SortByTime(data);
    }

    /// <summary>Forgets the process-wide caches, for tests.</summary>
    internal static void ResetCachesForTests()
    {
        msStateClipNames.Clear();
        msConfigTable.Clear();
        msNameCache.Clear();
        s_config_cache.Clear();
    }
}
