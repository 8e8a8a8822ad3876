using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Effects;
using Vantor.Engine.Hosting;
using Vantor.Engine.Scene;

namespace Vantor.Logic.Skill;

// Loading, placing, showing and freeing the effect instances.
public partial class TrailController
{
    // Effect paths as written in the tables and their pool paths; filled on first use.
    static readonly Dictionary<string, string> msToLowPathName = new(StringComparer.Ordinal);

    static bool IsDevelopMode => USystemConfig.Instance.IsDevelopMode;

    /// <summary>The pool path of a table path: lower case with every "assets/" and then every "resources/" removed.</summary>
    public static string PoolPath(string path)
    {
        if (!msToLowPathName.TryGetValue(path, out var low))
        {
            low = path.ToLowerInvariant().Replace("assets/", "", StringComparison.Ordinal).Replace("resources/", "", StringComparison.Ordinal);
            msToLowPathName[path] = low;
        }
        return low;
    }

    void LoadEffect(int kind)
    {
        var d = GetLoadConfig(kind);
        int n = kind == kStart ? 1 : mEffectCount;
        if (d == null || string.IsNullOrEmpty(d.Path))
        {
            InstantiateObjByIndex(kind, n, null, d);
            return;
        }
        string path = PoolPath(d.Path);
        // The development loader serves the loose sources with their materials resolved; a template only the
        // built-in resources hold is copied from there.
        if (IsDevelopMode && !(UResourceManager.Loader is UResourceLoader sources && sources.IsAssetExist(path)))
        {
            LoadDevelopCopies(kind, n, path, d);
            return;
        }
        int run = mRun;
        for (int i = 0; i < n; i++)
            UPoolManager.GetGameObjectInstance(path, (_, obj) => OnPoolAnswer(run, kind, path, obj, d), false);
    }

    void OnPoolAnswer(int run, int kind, string path, SceneObject? obj, EffectInfoConfig d)
    {
        if (mFinish || run != mRun)
        {
            if (obj != null)
                UPoolManager.DestroyInstance(path, obj);
            return;
        }
        if (obj != null)
            SetKindPath(kind, path);
        InstantiateObjByIndex(kind, 1, obj, d);
    }

    void LoadDevelopCopies(int kind, int n, string path, EffectInfoConfig d)
    {
        var builtin = GameHost.Current?.Builtin;
        string name = WithoutExtension(path);
        for (int i = 0; i < n; i++)
        {
            var copy = builtin?.Instantiate(name);
            if (copy != null)
            {
                copy.Transform.Position = mOwner.IsAlive() ? mOwner!.Transform.Position : Vector3.Zero;
                copy.Transform.Rotation = Quaternion.Identity;
                copy.SetActive(false);
                SetEffectParent(copy, kind, d);
                if (kind == kStart)
                    mStartIsDevCopy = true;
            }
            Store(kind, 1, copy);
        }
    }

    static string WithoutExtension(string path)
    {
        int slash = path.LastIndexOf('/');
        int dot = path.LastIndexOf('.');
        return dot > slash ? path[..dot] : path;
    }

    void SetKindPath(int kind, string path)
    {
        switch (kind)
        {
            case kStart: mStartUobj = path; break;
            case kFly: mFlyUobj = path; break;
            case kHit: mHitUobj = path; break;
            default: mDamageUobj = path; break;
        }
    }

    string KindPath(int kind) => kind switch
    {
        kStart => mStartUobj,
        kFly => mFlyUobj,
        kHit => mHitUobj,
        _ => mDamageUobj,
    };

    List<SceneObject?> KindList(int kind) => kind switch
    {
        kFly => mEffFlyObjList,
        kHit => mEffHitObjList,
        _ => mEffDamageObjList,
    };

    /// <summary>The instance in a slot (kind 0: the start instance); null for an empty slot or one out of range.</summary>
    protected SceneObject? Slot(int kind, int index)
    {
        if (kind == kStart)
            return mEffStartObj;
        var list = KindList(kind);
        return index >= 0 && index < list.Count ? list[index] : null;
    }

    /// <summary>Prepares an arrived instance (none: an empty slot) and stores it in <paramref name="count"/> new slots of its kind.</summary>
    protected void InstantiateObjByIndex(int kind, int count, SceneObject? obj, EffectInfoConfig? d)
    {
        if (obj != null)
        {
            SetCameraShakeFlags(obj);
            obj.SetActive(false);
            SetSpeedScale(obj);
            if (d != null)
                SetEffectParent(obj, kind, d);
        }
        Store(kind, count, obj);
    }

    void Store(int kind, int count, SceneObject? obj)
    {
        if (kind == kStart)
        {
            mEffStartObj = obj;
            SaveLayers(kind, obj);
            return;
        }
        var list = KindList(kind);
        for (int c = 0; c < count; c++)
        {
            list.Add(obj);
            StartShowHitEffect(list.Count - 1);
            SaveLayers(kind, obj);
        }
    }

    // The camera-shake components of an instance may shake only while special presentation is allowed.
    void SetCameraShakeFlags(SceneObject obj)
    {
        ec = [.. obj.GetComponentsInChildren<UEff_CameraShake>(true)];
        foreach (var shake in ec)
            shake.isShowSpecial = m_IsShowSpecil;
    }

    void SaveLayers(int kind, SceneObject? obj)
    {
        if (m_IsChangeLayer < 0 || !obj.IsAlive())
            return;
        if (!m_EffectLayerDict.TryGetValue(kind, out var saved))
            m_EffectLayerDict[kind] = saved = new EffectLayer();
        foreach (var o in obj!.SelfAndDescendants())
        {
            saved.dict.TryAdd(o, o.Layer);
            o.Layer = m_IsChangeLayer;
        }
    }

    // Only the freed instance's objects get their layers back: the kind's other instances are still held.
    void RestoreLayers(int kind, SceneObject? obj)
    {
        if (!obj.IsAlive() || !m_EffectLayerDict.TryGetValue(kind, out var saved) || saved.dict.Count == 0)
            return;
        foreach (var o in obj!.SelfAndDescendants())
        {
            if (saved.dict.Remove(o, out int layer))
                o.Layer = layer;
        }
    }

    /// <summary>Gives the instance of a slot back (kind 0: the start instance); an empty slot or one out of range does nothing.</summary>
    protected void FreeEffectRes(int kind, int index)
    {
        if (kind == kStart)
        {
            var start = mEffStartObj;
            mEffStartObj = null;
            if (start != null)
                GiveBack(kind, mStartUobj, start);
            mStartUobj = "";
            return;
        }
        var list = KindList(kind);
        if (index < 0 || index >= list.Count || list[index] is not { } obj)
            return;
        list[index] = null;
        GiveBack(kind, KindPath(kind), obj);
        foreach (var o in list)
            if (o != null)
                return;
        SetKindPath(kind, "");
    }

    void GiveBack(int kind, string path, SceneObject obj)
    {
        if (!obj.IsAlive())
            return;
        RestoreLayers(kind, obj);
        if (string.IsNullOrEmpty(path))
        {
            // a development copy (or one no pool handed out) is ours to destroy
            obj.DestroyNow();
            return;
        }
        // back under the pool's root, so that a caster destroyed later does not take pooled instances with it
        if (UPoolManager.Root is { } root)
            obj.SetParent(root);
        UPoolManager.DestroyInstance(path, obj);
    }

    /// <summary>Shows index <paramref name="i"/>: its fly instance at once, its hit and damage instances once its target was hit.</summary>
    protected void StartShowHitEffect(int i)
    {
        if (!m_IsNewUpdate)
            return;
        if (i < mFlyStepList.Length && mFlyStepList[i] == EnumEffectState.Prepare
            && Slot(kFly, i) is { } fly && fly.IsAlive() && !fly.ActiveSelf)
        {
            mFlyStepList[i] = EnumEffectState.Active;
            fly.SetActive(true);
            InitEffectPos(kFly, i);
        }
        Opration_Model(kFly);
        // Hit and damage instances wait for their target's hit, so none shows where nothing was hit yet.
        if (i >= mHitBeginTimeList.Count || mHitBeginTimeList[i] < 0)
            return;
        ShowHitKind(kHit, i, mHitStepList, mExistHitEff);
        ShowHitKind(kDamage, i, mDamageStepList, mExistDamageEff);
    }

    void ShowHitKind(int kind, int i, EnumEffectState[] states, bool exists)
    {
        if (i >= states.Length || states[i] != EnumEffectState.Prepare)
            return;
        if (exists && Slot(kind, i) is { } obj && obj.IsAlive() && !obj.ActiveSelf)
        {
            InitEffectPos(kind, i);
            obj.SetActive(true);
            states[i] = EnumEffectState.Active;
        }
        Opration_Model(kind);
        if (!exists)
            states[i] = EnumEffectState.Active;
    }

    /// <summary>Places an instance of kind 1 to 3 when its slot is shown.</summary>
    protected virtual void InitEffectPos(int type, int index)
    {
    }

    /// <summary>Places an arrived instance by the description's mount point, offset, rotation and scale.</summary>
    protected virtual void SetEffectParent(SceneObject effect, int effectType, EffectInfoConfig cfg)
    {
        var t = effect.Transform;
        var o = Vec(cfg.Offset);
        var e = Vec(cfg.Rotation);
        if (cfg.Mount_point >= 0)
        {
            if (Bone(cfg.Mount_point_str) is { } bone)
            {
                effect.SetParent(bone.SceneObject);
                t.Position = bone.Position;
                t.LocalPosition = o;
            }
            else
            {
                // no such bone: the offset is taken from the caster rather than from the root
                effect.SetParent(mEffectTrans?.SceneObject);
                t.Position = OwnerPosition + o;
            }
            t.LocalRotation = Rotations.FromEuler(e);
            SetScale(t, cfg);
        }
        else
        {
            if (cfg.Mount_point == -1)
            {
                effect.SetParent(mEffectTrans?.SceneObject);
                t.Position = OwnerPosition;
                t.Rotation = mOwner.IsAlive() ? mOwner!.Transform.Rotation : Quaternion.Identity;
            }
            else
                t.Position = mTargetpos;
            OffsetByOwnerAxes(t, o);
            t.LocalRotation = Rotations.FromEuler(Rotations.ToEuler(t.LocalRotation) + e);
        }
        if (cfg.IsLookAt && mTargetpos != Vector3.Zero)
        {
            var to = t.Position - mTargetpos;
            float a = to.LengthSquared() < 1e-12f ? 0f
                : MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.UnitZ, Vector3.Normalize(to)), -1f, 1f)) * (180f / MathF.PI);
            float s = mTargetpos.Y < 0 ? -1f : 1f;
            t.LocalRotation = Rotations.FromEuler(new Vector3((a - 180f) * s, 0, 0));
        }
    }

    /// <summary>
    /// Under the effect root at the caster's bone named by the description (the caster's place without it), moved
    /// by the offset along the caster's axes, turned and scaled by the description: a flight's or link's start.
    /// </summary>
    protected void PlaceFromBone(SceneObject effect, EffectInfoConfig cfg)
    {
        var t = effect.Transform;
        effect.SetParent(mEffectTrans?.SceneObject);
        t.Position = Bone(cfg.Mount_point_str) is { } bone ? bone.Position : OwnerPosition;
        OffsetByOwnerAxes(t, Vec(cfg.Offset));
        t.LocalRotation = Rotations.FromEuler(Vec(cfg.Rotation));
        SetScale(t, cfg);
    }

    /// <summary>Local position += F × offset.z, then R × offset.x, then U × offset.y, with the caster's axes.</summary>
    protected void OffsetByOwnerAxes(Transform t, Vector3 o)
    {
        if (!mOwner.IsAlive())
        {
            t.LocalPosition += new Vector3(o.X, o.Y, o.Z);
            return;
        }
        var ot = mOwner!.Transform;
        t.LocalPosition += ot.Forward * o.Z;
        t.LocalPosition += ot.Right * o.X;
        t.LocalPosition += ot.Up * o.Y;
    }

    /// <summary>Scale from the description; an effect without a scale keeps its own.</summary>
    protected static void SetScale(Transform t, EffectInfoConfig cfg)
    {
        if (cfg.Scale != null)
            t.LocalScale = cfg.Scale.GetVector3();
    }

    protected static Vector3 Vec(Communication.ThriftVector3? v) => v?.GetVector3() ?? Vector3.Zero;

    protected Vector3 OwnerPosition => mOwner.IsAlive() ? mOwner!.Transform.Position : Vector3.Zero;

    /// <summary>The caster's mount point of that name; null for an empty name or one the model lacks.</summary>
    protected Transform? Bone(string? name)
    {
        if (string.IsNullOrEmpty(name) || mAES == null)
            return null;
        return mAES.GetPointTransMap().TryGetValue(name, out var bone) && bone.IsAlive() ? bone : null;
    }

    /// <summary>Stores the particle playback speed factor and applies it to every held instance.</summary>
    public void SetSpeedScale(float scale)
    {
        mSpeedScale = scale;
        SetSpeedScale(mEffStartObj);
        foreach (var o in mEffFlyObjList)
            SetSpeedScale(o);
        foreach (var o in mEffHitObjList)
            SetSpeedScale(o);
        foreach (var o in mEffDamageObjList)
            SetSpeedScale(o);
    }

    /// <summary>
    /// Applies the stored factor to the particle systems of one instance; an absent one is ignored. Inactive parts
    /// are included: instances are inactive when they arrive and start, hit and damage effects stay so until they
    /// show, and they must play at the cast's speed too.
    /// </summary>
    public void SetSpeedScale(SceneObject? obj)
    {
        if (!obj.IsAlive())
            return;
        foreach (var ps in obj!.GetComponentsInChildren<ParticleSystem>(true))
            ps.SimulationSpeed = mSpeedScale;
    }

    /// <summary>Warms the pools of the entry's start, fly, hit and damage effects (not in development mode).</summary>
    public void PreloadEffect(FlySkillConfig skillCfg, bool syncLoad, bool permanent)
    {
        if (skillCfg == null || IsDevelopMode)
            return;
        for (int k = 0; k < OPERATION_NUMBER; k++)
        {
            var d = GetEffectConfig(skillCfg, k);
            if (!string.IsNullOrEmpty(d?.Path))
                UPoolManager.PreloadGameObjectInstance(PoolPath(d.Path), permanent, syncLoad);
        }
    }
}
