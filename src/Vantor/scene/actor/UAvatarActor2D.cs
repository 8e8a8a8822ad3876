using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;

namespace Vantor;

/// <summary>
/// The avatar of 2D games: a movable actor whose base model is a 2D skeleton, dressed with parts that are 2D
/// skeletal models. A build copies out every sprite-mesh renderer of every part (its sprite mesh, tint, material
/// copies, sorting layer and order, local position and 2D bone names, with the settings of the skinned renderer
/// beside it) and remakes each as a child of the base bound to the base's own 2D bones of those names; the
/// children keep the parts' layers and orders. The part list, the queue and the build cycle are the 3D avatar's.
/// Main thread only.
/// </summary>
public class UAvatarActor2D : UMovableActor
{
    /// <summary>One sprite-mesh renderer of a part as a build copied it out.</summary>
    public struct SSpriteInfo
    {
        public Vector3 pos;
        public SpriteMesh? mMesh;
        public Color mColor;
        public List<Material?> mMaterials;
        public string mLayerName;
        public int mLayer;
        public List<string> mBonesName;
        internal string mPart;
    }

    /// <summary>The skinned renderer beside a sprite-mesh renderer; zero when there is none.</summary>
    public struct SSKinMeshInfo
    {
        public int mSkinQuality;
        public Bounds mBounds;
    }

    public struct SAvatarInfo
    {
        public List<SSpriteInfo>? mSprites;
        public List<SSKinMeshInfo>? mRenderers;

        public void Destroy()
        {
            if (mSprites == null)
                mSprites = [];
            else
                mSprites.Clear();
            if (mRenderers == null)
                mRenderers = [];
            else
                mRenderers.Clear();
        }
    }

    public struct SAvatarInstanceInfo
    {
        public SAvatarInfo mInfo;

        public void Destroy() => mInfo.Destroy();
    }

    SAvatarInstanceInfo mAvatar;
    readonly UAvatarParts mParts;
    Action<bool>? mBuildAvatar;
    readonly List<UObjectBase> mChilds = [];

    public UAvatarActor2D(UActorMgr? actorMgr, SActorGUID guid, long group) : base(actorMgr, guid, group) =>
        mParts = new UAvatarParts(this, Dress, () => mBuildAvatar);

    /// <summary>Hears true when a build has dressed the base model, false when it could not for want of one.</summary>
    public Action<bool>? OnBuildAvatar
    {
        get => mBuildAvatar;
        set => mBuildAvatar = value;
    }

    /// <summary>The part list and its build state.</summary>
    internal UAvatarParts Parts => mParts;

    /// <summary>The children the latest build made under the base model.</summary>
    internal IReadOnlyList<UObjectBase> Childs => mChilds;

    /// <summary>Adds (or replaces) a part; the path goes through the model-variant resolution.</summary>
    public void AddPart(int partID, string path, bool rebuild) => mParts.AddPart(partID, path, rebuild);

    public void RmvPart(int partID, bool rebuild) => mParts.RmvPart(partID, rebuild);

    /// <summary>Removes every part and rebuilds.</summary>
    public void ClsPart() => mParts.ClsPart();

    public void BuildAvatar() => mParts.BuildAvatar();

    /// <summary>Releases the parts and the children the builds made, then ends the actor.</summary>
    public override void Destroy()
    {
        if (IsDestroy)
            return;
        mBuildAvatar = null;
        mParts.Destroy();
        ClearChildren();
        base.Destroy();
    }

    /// <summary>The actor's own handling, then a rebuild onto a freshly loaded base (not onto a temporary swap).</summary>
    protected override void OnResLoaded(UObjectBase obj, string path, bool change)
    {
        base.OnResLoaded(obj, path, change);
        if (!change)
            BuildAvatar();
    }

    protected override void OnGraphicLevelChanged(int level)
    {
    }

    void Dress(IReadOnlyList<UAvatarParts.UPartItem> items)
    {
        ClearChildren();
        Entity!.RmvComponent(typeof(SkinnedMeshRenderer));
        mAvatar.mInfo.Destroy();
        foreach (var item in items)
            if (item.mObject != null)
                GetSkinMeshInfo(item.mObject, item.mPath, ref mAvatar.mInfo);
        GenerateAvatar(mAvatar);
    }

    /// <summary>
    /// Each child gives up its sprite mesh and bones (the sprite mesh is the part asset's own, shared by the pool
    /// and other avatars: only the reference goes), the base root loses its own sprite-mesh renderers, and the
    /// material copies the build made are destroyed with the child.
    /// </summary>
    void ClearChildren()
    {
        foreach (var child in mChilds)
        {
            if (child.GetComponent(typeof(SpriteMeshRenderer)) is SpriteMeshRenderer sprite)
            {
                sprite.SpriteMesh = null;
                if (sprite.BoneCount > 0)
                    sprite.Bones = [];
                foreach (var m in sprite.SharedMaterials)
                    if (m.IsAlive())
                        m!.Destroy();
                Entity?.RmvComponent(typeof(SpriteMeshRenderer));
            }
            UAvatarActor.ReleaseSkin(child);
            child.Destroy();
        }
        mChilds.Clear();
    }

    static void GetSkinMeshInfo(UObjectBase obj, string part, ref SAvatarInfo info)
    {
        if (obj.GameEntity is not { } go || !go.IsAlive())
            return;
        info.mSprites ??= [];
        info.mRenderers ??= [];
        foreach (var r in go.GetComponentsInChildren<SpriteMeshRenderer>(true))
        {
            info.mSprites.Add(new SSpriteInfo
            {
                pos = r.Transform.LocalPosition,
                mMesh = r.SpriteMesh,
                mColor = r.Color,
                mLayer = r.SortingOrder,
                mLayerName = r.SortingLayerName,
                // an unnamed bone keeps its place but is never looked up
                mBonesName = [.. r.Bones.Select(static b => b.IsAlive() ? b!.SceneObject.Name : "")],
                mMaterials = [.. r.SharedMaterials.Select(static m => m.IsAlive() ? new Material(m!) : null)],
                mPart = part,
            });
            info.mRenderers.Add(r.SceneObject.GetComponent<SkinnedMeshRenderer>() is { IsDestroyed: false } skin
                ? new SSKinMeshInfo { mSkinQuality = skin.Quality, mBounds = skin.LocalBounds }
                : default);
        }
    }

    bool GenerateAvatar(SAvatarInstanceInfo avatar)
    {
        if (Entity?.GameEntity is not { } root || !root.IsAlive())
            return false;
        var bones2D = UAvatarActor.ByName(root.GetComponentsInChildren<Bone2D>(false), static b => b.SceneObject.Name);
        var sprites = avatar.mInfo.mSprites ?? [];
        var skins = avatar.mInfo.mRenderers ?? [];
        for (int i = 0; i < sprites.Count; i++)
        {
            var sprite = sprites[i];
            var skin = i < skins.Count ? skins[i] : default;
            var bones = UAvatarActor.MatchBones(sprite.mBonesName, bones2D, sprite.mPart);
            var go = new SceneObject(root.World, sprite.mMesh?.Name ?? "sprite");
            var r = go.AddComponent<SpriteMeshRenderer>();
            var child = new UObject2D(go, true);
            var skinned = child.AddComponent(typeof(SkinnedMeshRenderer)) as SkinnedMeshRenderer;
            UAvatarActor.Attach(mChilds, child, Entity, sprite.pos);
            r.SpriteMesh = sprite.mMesh;
            r.Color = sprite.mColor;
            r.SharedMaterials = [.. sprite.mMaterials];
            r.SortingLayerName = sprite.mLayerName;
            r.SortingOrder = sprite.mLayer;
            r.Bones = [.. bones];
            var transforms = bones.Where(static b => b.IsAlive()).Select(static b => b!.Transform).ToArray();
            if (skinned != null)
            {
                skinned.RootBone = transforms.FirstOrDefault();
                skinned.Bones = transforms;
                skinned.Quality = skin.mSkinQuality;
                skinned.LocalBounds = skin.mBounds;
            }
        }
        return true;
    }
}
