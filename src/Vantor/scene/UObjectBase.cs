using System.Numerics;
using Vantor.Engine.Animation;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;

namespace Vantor;

/// <summary>
/// The wrapper through which the rest of the system and the scripts hold one scene object (a root with its
/// descendants): its identity, layer, cached local transform and animation components, animation control,
/// parenting to named bones, a timed transparency fade and reversible material, property and shader overrides.
/// Empty until <see cref="Init"/> binds an object; every operation on an empty wrapper or a destroyed object is
/// ignored. The virtual operations are declared in their slot order. Main thread only.
/// </summary>
public abstract partial class UObjectBase
{
    /// <summary>The override key that stands for the whole object.</summary>
    public const string kDefaultMaterial = "__root__";

    const string kClone = "(Clone)";
    const int kUnresolved = -999;

    protected SceneObject? mObject;
    protected int mInstanceID = -1;
    protected StateAnimator? mAnimator;
    protected ClipAnimator? mAnimation;
    protected Vector3 mLocalTrans;
    protected Vector3 mLocalScale = Vector3.One;
    protected Quaternion mLocalRotation = Quaternion.Identity;
    protected int mLayer = -1;
    Dictionary<string, SceneObject>? mBones;
    protected bool mCrossFadeAlpha;
    protected float mCrossFadeAlphaAddon = 1f;
    protected float mCrossFadeAlphaTarget;
    protected float mCrossFadeAlphaCurrent = 1f;
    protected float mCrossFadeAlphaTickline;
    protected float mCrossFadeAlphaDuration;
    Dictionary<string, List<SFloatValue>>? mFloatValueCache;
    Dictionary<string, List<SMaterialValue>>? mMaterialValueCache;
    Dictionary<string, List<SShaderValue>>? mShaderValueCache;
    protected bool mDestroySelf;
    protected float mAniSpeed = 1f;
    protected int GameEffect1 = kUnresolved;
    protected int GameEffect2 = kUnresolved;
    protected int GameEffect3 = kUnresolved;

    /// <summary>An empty wrapper.</summary>
    protected UObjectBase()
    {
    }

    /// <summary>A wrapper of <paramref name="obj"/>; with <paramref name="destroySelf"/> it owns the object.</summary>
    protected UObjectBase(object? obj, bool destroySelf)
    {
        mDestroySelf = destroySelf;
        // binding is the overridable step of construction: the kinds add nothing the binding needs
#pragma warning disable CA2214
        Init(obj);
#pragma warning restore CA2214
    }

    Dictionary<string, SceneObject> Bones => mBones ??= new Dictionary<string, SceneObject>(StringComparer.Ordinal);

    protected Dictionary<string, List<SFloatValue>> FloatValueCache => mFloatValueCache ??= new(StringComparer.Ordinal);

    protected Dictionary<string, List<SMaterialValue>> MaterialValueCache => mMaterialValueCache ??= new(StringComparer.Ordinal);

    protected Dictionary<string, List<SShaderValue>> ShaderValueCache => mShaderValueCache ??= new(StringComparer.Ordinal);

    /// <summary>The wrapped object as held (null while the wrapper is empty).</summary>
    public SceneObject? GameEntity
    {
        get => mObject;
        protected set { }
    }

    /// <summary>The engine instance id of the object taken at <see cref="Init"/>; -1 before any.</summary>
    public int InstanceID => mInstanceID;

    /// <summary>The object's name while it lives, else "unknown"; writing renames a live object.</summary>
    public string Name
    {
        get => Live is { } o ? o.Name : "unknown";
        set
        {
            if (Live is { } o)
                o.Name = value;
        }
    }

    /// <summary>The render layer (0..31); writing applies it to the object and its children outside the effect layers.</summary>
    public int Layer
    {
        get => mLayer;
        set => ApplyLayer(value);
    }

    public Transform? LocalTransform => Live?.Transform;

    /// <summary>The local position last set through the wrapper or read at <see cref="Init"/>.</summary>
    public Vector3 LocalTrans
    {
        get => mLocalTrans;
        set
        {
            mLocalTrans = value;
            if (Live is { } o)
                o.Transform.LocalPosition = value;
        }
    }

    public Vector3 LocalScale
    {
        get => mLocalScale;
        set
        {
            mLocalScale = value;
            if (Live is { } o)
                o.Transform.LocalScale = value;
        }
    }

    public Quaternion LocalRotation
    {
        get => mLocalRotation;
        set
        {
            mLocalRotation = value;
            if (Live is { } o)
                o.Transform.LocalRotation = value;
        }
    }

    /// <summary>The speed the animation state component had at <see cref="Init"/>.</summary>
    public float AniSpeed => mAniSpeed;

    /// <summary>The wrapped object when it is set and not destroyed.</summary>
    protected SceneObject? Live => mObject.IsAlive() ? mObject : null;

    public virtual void Dispose() => Dispose(true);

    /// <summary>Destroys an owned live object at once; the wrapper lets go of it in any case.</summary>
    public virtual void Dispose(bool releaseRes)
    {
        if (mDestroySelf && Live is { } o)
            o.DestroyNow();
        mObject = null;
    }

    /// <summary>Binds the wrapper to a scene object; anything else logs an error and leaves the wrapper empty.</summary>
    public virtual void Init(object? obj) => Bind(obj);

    /// <summary>Empties the bone cache and undoes every override, newest first.</summary>
    public virtual void Destroy()
    {
        mBones?.Clear();
        UndoAll();
    }

    /// <summary>
    /// Back to the model's own state before its pool hands it to the next taker: what <see cref="Destroy"/> undoes
    /// (every override, the fade's alpha) and no fade under way, the object itself kept.
    /// </summary>
    internal virtual void ResetForReuse()
    {
        mBones?.Clear();
        UndoAll();
        mCrossFadeAlpha = false;
        mCrossFadeAlphaAddon = mCrossFadeAlphaCurrent = 1f;
        mCrossFadeAlphaTarget = mCrossFadeAlphaTickline = mCrossFadeAlphaDuration = 0f;
    }

    public virtual void DontDestroyOnLoad()
    {
    }

    public virtual bool IsActive() => Live?.ActiveSelf ?? false;

    public virtual void SetActive(bool active) => Live?.SetActive(active);

    public virtual Component? AddComponent(Type componentType) => Live is { } o ? UCoreUtil.AddComponent(o, componentType) : null;

    public virtual Component? GetComponent(Type componentType) => Live is { } o ? UCoreUtil.GetComponent(o, componentType) : null;

    public virtual Component[]? GetComponents(Type componentType) => Live is { } o ? UCoreUtil.GetComponents(o, componentType) : null;

    public virtual Component? GetComponentInChildren(Type componentType, bool includeInactive) =>
        Live is { } o ? UCoreUtil.GetComponentInChildren(o, componentType, includeInactive) : null;

    public virtual Component[]? GetComponentsInChildren(Type componentType, bool includeInactive) =>
        Live is { } o ? UCoreUtil.GetComponentsInChildren(o, componentType, includeInactive) : null;

    public virtual void RmvComponent(Type componentType) => UCoreUtil.RmvComponent(Live, componentType);

    /// <summary>Whether the layer is one of the three effect layers (resolved by name once).</summary>
    protected virtual bool CompareLayer(int layer)
    {
        if (GameEffect1 == kUnresolved) GameEffect1 = Layers.NameToLayer("Game_Effect1");
        if (GameEffect2 == kUnresolved) GameEffect2 = Layers.NameToLayer("Game_Effect2");
        if (GameEffect3 == kUnresolved) GameEffect3 = Layers.NameToLayer("Game_Effect3");
        return layer == GameEffect1 || layer == GameEffect2 || layer == GameEffect3;
    }

    /// <summary>One step of the transparency fade.</summary>
    public virtual void Update(float dTime) => StepFade(dTime);

    public virtual void Tick(int dTick)
    {
    }

    public virtual void PlayAni(string aniName, float blendTime, bool stopAll, float startTime) => Play(aniName, blendTime, stopAll, startTime);

    public virtual bool PlayQueuedAni(string aniName, bool immediately, bool stopAll) => PlayQueued(aniName, immediately, stopAll);

    public virtual void StopAni() => Stop();

    public virtual void SetAniSpeedScale(float speed)
    {
        if (mAnimator.IsAlive())
            mAnimator!.Speed = mAniSpeed * speed;
    }

    public virtual bool IsAniFinished(string stateName) => Finished(stateName);

    /// <summary>Parents another wrapper under the bone of that name (under this object when there is none) with a local pose.</summary>
    public virtual void AddChild(UObjectBase? obj, string? bone, Vector3 offset, Vector3 scale, Vector3 rotation) =>
        Attach(obj, bone, offset, scale, rotation);

    public virtual void RmvChild(UObjectBase? obj)
    {
        mBones?.Clear();
        if (obj?.Live is { } child)
            child.SetParent(null);
    }

    public virtual void SetParent(UObjectBase? obj)
    {
        mBones?.Clear();
        Live?.SetParent(obj?.Live);
    }

    public virtual void SetParent(SceneObject? obj)
    {
        mBones?.Clear();
        Live?.SetParent(obj.IsAlive() ? obj : null);
    }

    public virtual void SetParent(Transform? obj)
    {
        mBones?.Clear();
        Live?.SetParent(obj.IsAlive() ? obj!.SceneObject : null);
    }

    /// <summary>The descendant (or the object itself) of that name, cached once found.</summary>
    public virtual SceneObject? GetBone(string? name) => FindBone(name);

    public virtual void SetMaterialProperty(string name, float value) => SetFloat(Live, name, value);

    public virtual void SetMaterialProperty(string name, Color value)
    {
    }

    public virtual void SetMaterialProperty(string part, string name, float value) => SetFloat(Part(part), name, value);

    public virtual void SetMaterialProperty(string part, string name, Color value)
    {
    }

    public virtual void ResetMaterialProperty(string name, bool resetAll) => ResetFloat(name, resetAll);

    public virtual void ReplaceMaterial(Material material) => Replace(Live, kDefaultMaterial, material, keepEmpty: false);

    public virtual void ReplaceMaterial(string part, Material material) => Replace(Part(part), part, material, keepEmpty: true);

    public virtual void ResetMaterial(bool resetKey) => ResetMaterial(kDefaultMaterial, resetKey);

    public virtual void ResetMaterial(string part, bool resetKey) => RestoreMaterials(part, resetKey);

    public virtual void AddMaterial(Material material)
    {
    }

    public virtual void AddMaterial(string part, Material material)
    {
    }

    public virtual void RmvMaterial(bool resetKey)
    {
    }

    public virtual void RmvMaterial(string part, bool resetKey)
    {
    }

    public virtual void ReplaceShader(Shader shader) => ReplaceShaderOf(Live, kDefaultMaterial, shader);

    public virtual void ReplaceShader(string part, Shader shader) => ReplaceShaderOf(Part(part), part, shader);

    public virtual void ResetShader(bool resetKey) => ResetShader(kDefaultMaterial, resetKey);

    public virtual void ResetShader(string part, bool resetKey) => RestoreShaders(part, resetKey);

    /// <summary>Switches shadow casting of every renderer in the object's active subtree (scripts call it by this name).</summary>
    public virtual void EanbleShadow(bool enable)
    {
        foreach (var r in Renderers(Live))
            r.CastShadows = enable;
    }

    /// <summary>Starts a fade toward <paramref name="alpha"/> over <paramref name="duration"/> seconds, or retargets the running one.</summary>
    public virtual void CrossFadeAlpha(float alpha, float duration)
    {
        if (!mCrossFadeAlpha)
        {
            mCrossFadeAlphaTickline = 0;
            mCrossFadeAlphaCurrent = mCrossFadeAlphaAddon;
        }
        mCrossFadeAlpha = true;
        mCrossFadeAlphaTarget = alpha;
        mCrossFadeAlphaDuration = duration;
    }

    public virtual bool IsCrossFadeAlpha() => mCrossFadeAlpha;

    protected virtual void UpdateAddonAlpha()
    {
    }

    public virtual void SetObjSorting(string name, int layer)
    {
    }

    public virtual void SetObjSorting(string name, string layerName, int layer)
    {
    }

    public virtual void SetSortingGroup(string name, int layer)
    {
    }

    public virtual void SetSortingGroup(string name, string layerName, int layer)
    {
    }
}
