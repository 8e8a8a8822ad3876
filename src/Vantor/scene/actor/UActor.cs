using System.Globalization;
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.UI;

namespace Vantor;

/// <summary>
/// One character or object of the game world: an identity, a group mask, kind flags, a transform of its own that
/// survives every change of model, and at most one bound model (the entity) taken from the instance pools by
/// path. It swaps models for a while and back, queues animations with their attack effects, plays sounds on its
/// model, and is updated once per frame by its registry. Main thread only.
/// </summary>
public partial class UActor : IActor, IDisposable
{
    protected UObjectBase? mEntity;
    protected AniEventScript? mAniEvent;
    protected UActorBehaviour? mBehaviour;
    protected UActorMgr? mActorMgr;
    protected bool mIsActive = true;
    protected Vector3 mLocalTrans = Vector3.Zero;
    protected Vector3 mLocalScale = Vector3.One;
    protected Quaternion mLocalRotation = Quaternion.Identity;
    Dictionary<uint, bool>? mChildNeedRelease;
    List<UActorController>? mControllers;

    /// <summary>The child id that is never handed out.</summary>
    public static readonly uint InvalidID = uint.MaxValue;

    protected uint mCurrentChildID;
    protected UAniQueue mAniQueue = new();
    protected bool mLayerDirty;
    protected string mLayer = "Default";
    protected float mAniSpeedScale = 1f;
    protected uint mCurrentFrame;
    protected bool mReloadPreload;
    List<SPreloadAniData>? mPreloadAnis;
    protected string mResPath = string.Empty;
    Stack<UResItem>? mResQueue;
    List<SAudioRes>? mAudioRes;
    static int mActorCount;
    Dictionary<uint, UChildDesc>? mCacheChilds;
    List<ULinkerDesc>? mCacheLinkers;

    /// <summary>Invoked after a child has been added and after a linker has been added synchronously.</summary>
    public Action? onAddchild;

    Dictionary<string, IResource?>? mReplaceMaterials;

    /// <summary>The key that stands for the whole model.</summary>
    public static readonly string kDefaultMaterial = "__root__";

    Dictionary<string, IResource?>? mAdditionMaterials;
    readonly Action<int> mOnGraphicLevel;

    public UActor(UActorMgr? actorMgr, SActorGUID guid, long group)
    {
        GUID = guid;
        mActorMgr = actorMgr;
        ActorGroup = group;
        mActorCount++;
        mOnGraphicLevel = level => OnGraphicLevelChanged(level);
        UEventDispatcher.AddEventListener(UGameEvents.E_Option_GraphicLevel, mOnGraphicLevel);
    }

    /// <summary>An actor of no registry, identity -1_-1 and every group.</summary>
    public UActor() : this(null, new SActorGUID(-1, -1), -1L)
    {
    }

    protected Dictionary<uint, bool> ChildNeedRelease => mChildNeedRelease ??= [];

    protected List<UActorController> Controllers => mControllers ??= [];

    protected List<SPreloadAniData> PreloadAnis => mPreloadAnis ??= [];

    protected Stack<UResItem> ResQueue => mResQueue ??= new Stack<UResItem>();

    protected List<SAudioRes> AudioRes => mAudioRes ??= [];

    protected Dictionary<uint, UChildDesc> CacheChilds => mCacheChilds ??= [];

    protected List<ULinkerDesc> CacheLinkers => mCacheLinkers ??= [];

    protected Dictionary<string, IResource?> ReplaceMaterials => mReplaceMaterials ??= new(StringComparer.Ordinal);

    protected Dictionary<string, IResource?> AdditionMaterials => mAdditionMaterials ??= new(StringComparer.Ordinal);

    public UObjectBase? Entity => mEntity;

    public long ActorGroup { get; set; }

    /// <summary>A player character: chooses the player model variants.</summary>
    public bool IsPlayer { get; set; }

    /// <summary>The local player: chooses the main-player model variants.</summary>
    public bool IsMainPlayer { get; set; }

    /// <summary>Never a nearest-target answer and sorted last.</summary>
    public bool IsStatic { get; set; }

    public bool IsAlive { get; set; } = true;

    public bool IsDestroy { get; set; }

    /// <summary>Footprint radius used by the target queries, world units.</summary>
    public float Radius { get; set; } = 0.5f;

    public float Height { get; set; } = 2f;

    public SActorGUID GUID { get; set; }

    /// <summary>Whether the camera's screen pick reports the actor.</summary>
    public bool IsHittable { get; set; } = true;

    protected bool IsChild { get; set; }

    public bool IsActive
    {
        get => mIsActive;
        set
        {
            mIsActive = value;
            mEntity?.SetActive(value);
        }
    }

    public Vector3 LocalTrans
    {
        get => mLocalTrans;
        set
        {
            mLocalTrans = value;
            if (mEntity != null)
                mEntity.LocalTrans = value;
            UpdateLinkersTrans();
        }
    }

    public Vector3 LocalScale
    {
        get => mLocalScale;
        set
        {
            mLocalScale = value;
            if (mEntity != null)
                mEntity.LocalScale = value;
        }
    }

    public Quaternion LocalRotation
    {
        get => mLocalRotation;
        set
        {
            mLocalRotation = value;
            if (mEntity != null)
                mEntity.LocalRotation = value;
            UpdateLinkersRotation();
        }
    }

    /// <summary>The render layer name; a name equal to the current one changes nothing.</summary>
    public string Layer
    {
        get => mLayer;
        set
        {
            if (string.Equals(value, mLayer, StringComparison.Ordinal))
                return;
            mLayerDirty = true;
            mLayer = value;
            if (mEntity != null)
                mEntity.Layer = Layers.NameToLayer(value);
        }
    }

    public float AniSpeedScale
    {
        get => mAniSpeedScale;
        set => SetAniSpeedScale(value);
    }

    public Action? GetAddChlidEvent
    {
        get => onAddchild;
        set => onAddchild = value;
    }

    public int GetActorType() => GUID.mType;

    public int GetActorID() => GUID.mID;

    /// <summary>The live count, for the debug window.</summary>
    internal static string Print() => string.Format(CultureInfo.InvariantCulture, "total actor = {0}", mActorCount);

    internal static int ActorCount => mActorCount;

    /// <summary>Stops listening to the graphic level; nothing else.</summary>
    public virtual void Dispose()
    {
        UEventDispatcher.RmvEventListener(UGameEvents.E_Option_GraphicLevel, mOnGraphicLevel);
        GC.SuppressFinalize(this);
    }

    /// <summary>The per-frame step, at most once per core frame whatever reaches it.</summary>
    internal virtual void Update(float dTime)
    {
        uint frame = UCore.CurrentFrame;
        if (mCurrentFrame == frame)
            return;
        mCurrentFrame = frame;
        if (IsDestroy)
            return;
        var controllers = Controllers;
        for (int i = 0; i < controllers.Count; i++)
            controllers[i].Update(dTime);
        if (mEntity != null)
        {
            StepAniQueue();
            mEntity.Update(dTime);
        }
        var children = CacheChilds;
        if (children.Count > 0)
        {
            foreach (var desc in children.Values.ToArray())
                desc.mActor?.Update(dTime);
        }
        SweepSounds();
    }

    public virtual void Tick(int dTick)
    {
        var controllers = Controllers;
        for (int i = 0; i < controllers.Count; i++)
            controllers[i].Tick(dTick);
        mEntity?.Tick(dTick);
        if (mCacheChilds is { Count: > 0 } children)
        {
            foreach (var desc in children.Values.ToArray())
                desc.mActor?.Tick(dTick);
        }
    }

    protected virtual void OnGraphicLevelChanged(int level)
    {
    }

    public void AddController(UActorController? controller)
    {
        if (controller != null && !Controllers.Contains(controller))
            Controllers.Add(controller);
    }

    public void RmvController(UActorController? controller)
    {
        if (controller != null)
            Controllers.Remove(controller);
    }

    public void ClsController() => Controllers.Clear();

    public virtual void SetPos(Vector3 pos) => LocalTrans = pos;

    public virtual void SetLayer(string layer) => Layer = layer;

    public virtual SceneObject? GetGameObj() => mEntity?.GameEntity is { } go && go.IsAlive() ? go : null;

    /// <summary>The root's mesh, else the first skinned or plain mesh below it; null without one.</summary>
    public virtual Mesh? GetMesh()
    {
        if (GetGameObj() is not { } go)
            return null;
        if (go.GetComponent<MeshRenderer>()?.Mesh is { } own)
            return own;
        if (go.GetComponentInChildren<SkinnedMeshRenderer>(true)?.SharedMesh is { } skinned)
            return skinned;
        return go.GetComponentInChildren<MeshRenderer>(true)?.Mesh;
    }

    public virtual void UIDestroy() => Destroy();
}
