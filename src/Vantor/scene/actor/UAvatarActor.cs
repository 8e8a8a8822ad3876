using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;

namespace Vantor;

/// <summary>
/// A movable actor whose base model is dressed with parts: each build borrows every part's pooled instance,
/// copies out its skinned renderers (mesh, material copies, bone names) and makes one child of the base per
/// renderer, skinned to the base's own bones of those names, then gives the instances back. Requests made while
/// a build loads its parts wait and are applied when the loads have answered. A fresh load of the base rebuilds;
/// a temporary model swap does not. Main thread only.
/// </summary>
public class UAvatarActor : UMovableActor
{
    /// <summary>One skinned renderer of a part as a build copied it out.</summary>
    public struct SSkinMeshInfo
    {
        public Mesh? mMesh;
        public List<Material?> mMaterials;
        public List<string> mBonesName;
        internal string mPart;
    }

    public struct SAvatarInfo
    {
        public List<SSkinMeshInfo>? mRenderers;

        public void Destroy()
        {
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

    public UAvatarActor(UActorMgr? actorMgr, SActorGUID guid, long group) : base(actorMgr, guid, group) =>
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

    /// <summary>Old children out, the base root's own skinned renderers off, the parts' renderers gathered and made anew.</summary>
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

    void ClearChildren()
    {
        foreach (var child in mChilds)
        {
            ReleaseSkin(child);
            child.Destroy();
        }
        mChilds.Clear();
    }

    /// <summary>Destroys the combined mesh and the material copies a build gave the child's skinned renderer.</summary>
    internal static void ReleaseSkin(UObjectBase child)
    {
        if (child.GetComponent(typeof(SkinnedMeshRenderer)) is not SkinnedMeshRenderer r)
            return;
        if (r.SharedMesh.IsAlive())
            r.SharedMesh!.Destroy();
        r.SharedMesh = null;
        foreach (var m in r.SharedMaterials)
            if (m.IsAlive())
                m!.Destroy();
    }

    /// <summary>Hangs a build's new child under the base at <paramref name="pos"/>, unrotated, unscaled, on the base's layer.</summary>
    internal static void Attach(List<UObjectBase> childs, UObjectBase child, UObjectBase parent, Vector3 pos)
    {
        child.SetParent(parent);
        child.LocalTrans = pos;
        child.LocalRotation = Quaternion.Identity;
        child.LocalScale = Vector3.One;
        child.Layer = parent.Layer;
        childs.Add(child);
    }

    static void GetSkinMeshInfo(UObjectBase obj, string part, ref SAvatarInfo info)
    {
        if (obj.GameEntity is not { } go || !go.IsAlive())
            return;
        info.mRenderers ??= [];
        foreach (var r in go.GetComponentsInChildren<SkinnedMeshRenderer>(true))
        {
            info.mRenderers.Add(new SSkinMeshInfo
            {
                mBonesName = [.. r.Bones.Select(static b => b.IsAlive() ? b!.SceneObject.Name : "")],
                mMesh = r.SharedMesh,
                mMaterials = [.. r.SharedMaterials.Select(static m => m.IsAlive() ? new Material(m!) : null)],
                mPart = part,
            });
        }
    }

    bool GenerateAvatar(SAvatarInstanceInfo avatar)
    {
        if (Entity?.GameEntity is not { } root || !root.IsAlive())
            return false;
        var transforms = ByName(root.GetComponentsInChildren<Transform>(false), static t => t.SceneObject.Name);
        foreach (var info in avatar.mInfo.mRenderers ?? [])
        {
            var entries = new List<CombineEntry>();
            if (info.mMesh.IsAlive())
                for (int s = 0; s < info.mMesh!.SubMeshCount; s++)
                    entries.Add(new CombineEntry(info.mMesh, s));
            var bones = MatchBones(info.mBonesName, transforms, info.mPart);
            string name = info.mMesh?.Name ?? "mesh";
            var go = new SceneObject(root.World, name);
            var r = go.AddComponent<SkinnedMeshRenderer>();
            Attach(mChilds, new UObject(go, true), Entity, Vector3.Zero);
            r.RootBone = bones.FirstOrDefault(static b => b != null);
            r.SharedMesh = Mesh.Combine(entries, name);
            r.Bones = [.. bones];
            r.Materials = [.. info.mMaterials];
        }
        return true;
    }

    /// <summary>
    /// The base's bone of each name (the first met, names compared exactly). A name the base lacks keeps its
    /// place, bound to the first matched bone, with one warning: dropping it would shift every later bone, and
    /// the mesh's bone indices would point at the wrong ones.
    /// </summary>
    internal static List<T?> MatchBones<T>(List<string> names, Dictionary<string, T> byName, string part) where T : class
    {
        var bones = new List<T?>(names.Count);
        var missing = new List<int>();
        foreach (string name in names)
        {
            var found = name.Length > 0 ? byName.GetValueOrDefault(name) : null;
            if (found == null)
            {
                missing.Add(bones.Count);
                if (name.Length > 0)
                    ULogger.Warn("avatar part {0}: bone {1} is not in the base model; its vertices follow the root bone", part, name);
            }
            bones.Add(found);
        }
        var root = bones.FirstOrDefault(static b => b != null);
        foreach (int i in missing)
            bones[i] = root;
        return bones;
    }

    /// <summary>The candidates by name, the first met of each name kept (names compared exactly).</summary>
    internal static Dictionary<string, T> ByName<T>(IReadOnlyList<T> candidates, Func<T, string> nameOf)
    {
        var byName = new Dictionary<string, T>(candidates.Count, StringComparer.Ordinal);
        foreach (var c in candidates)
            byName.TryAdd(nameOf(c), c);
        return byName;
    }
}
