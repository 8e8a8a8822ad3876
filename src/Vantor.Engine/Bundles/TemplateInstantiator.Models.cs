using System.Numerics;
using System.Runtime.CompilerServices;
using Vantor.Engine.Animation;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using static Vantor.Engine.Scene.TemplateValues;

namespace Vantor.Engine.Bundles;

public static partial class TemplateInstantiator
{
    [ThreadStatic]
    static List<Action<SceneObject>>? tFinish;

    static readonly ConditionalWeakTable<MeshData, Mesh> sMeshes = [];
    static readonly ConditionalWeakTable<AnimationClipData, AnimationClip> sClips = [];

    /// <summary>
    /// Runs <paramref name="finish"/> with the root once the tree being built is whole, for a component builder whose
    /// references name objects by path (children are made after their parent's components); at once, with null, when
    /// no tree is being built.
    /// </summary>
    public static void WhenTreeBuilt(Action<SceneObject?> finish)
    {
        if (tFinish != null)
            tFinish.Add(root => finish(root));
        else
            finish(null);
    }

    static void Finish(Action<SceneObject> finish, SceneObject root)
    {
        try
        {
            finish(root);
        }
        catch (Exception e)
        {
            EngineLog.Exception("finishing template " + root.Name, e);
        }
    }

    /// <summary>The shared mesh of a mesh asset; one per asset instance.</summary>
    public static Mesh ToMesh(MeshData data)
    {
        lock (sLock)
        {
            if (sMeshes.TryGetValue(data, out var m))
                return m;
            m = new Mesh(data.Name)
            {
                Vertices = data.Positions,
                Normals = data.Normals,
                UV = data.UVs,
                UV2 = data.UV2s,
                BoneWeights = [.. data.BoneWeights.Select(b => new BoneWeight(b.i0, b.w0, b.i1, b.w1, b.i2, b.w2, b.i3, b.w3))],
                BindPoses = data.BindPoses,
            };
            m.SetSubMeshes(data.SubMeshes.Length == 0 ? [data.Indices] : [.. data.SubMeshes.Select(s => data.Indices[s.start..(s.start + s.count)])]);
            m.RecalculateBounds();
            sMeshes.Add(data, m);
            return m;
        }
    }

    /// <summary>The shared clip of a clip asset; one per asset instance.</summary>
    public static AnimationClip ToClip(AnimationClipData data)
    {
        lock (sLock)
        {
            if (!sClips.TryGetValue(data, out var c))
            {
                c = data.ToClip();
                sClips.Add(data, c);
            }
            return c;
        }
    }

    static T? Missing<T>(SceneObject obj, string path) where T : class
    {
        EngineLog.Error("template object " + obj.Name + ": asset " + path + " not found");
        return null;
    }

    static void SetMaterials(Renderer r, DataNode p, Func<string, AssetObject?> resolve)
    {
        var refs = p["materials"] is { Kind: DataKind.List } list ? list.Items : p["material"] is { } one ? [one] : [];
        if (refs.Count > 0)
            r.SharedMaterials = [.. refs.Select(m => m.Kind == DataKind.AssetRef && resolve(m.Text!) is MaterialData md ? ToMaterial(md, resolve) : new Material())];
    }

    /// <summary>Mesh, materials, quality and bounds (centre and extents, else the mesh's) now; bones and root bone (paths under the template's root) once the tree is built.</summary>
    static void AddSkinned(SceneObject obj, DataNode p, Func<string, AssetObject?> resolve)
    {
        var r = obj.AddComponent<SkinnedMeshRenderer>();
        if (p["mesh"] is { Kind: DataKind.AssetRef } mr)
            r.SharedMesh = resolve(mr.Text!) is MeshData md ? ToMesh(md) : Missing<Mesh>(obj, mr.Text!);
        SetMaterials(r, p, resolve);
        if (Int(p["quality"]) is { } q) r.Quality = q;
        if (Floats(p["bounds"]) is { Length: 6 } box)
            r.LocalBounds = new Bounds(new Vector3(box[0], box[1], box[2]), new Vector3(box[3], box[4], box[5]) * 2);
        else if (r.SharedMesh is { } mesh)
            r.LocalBounds = mesh.Bounds;
        var bones = p["bones"] is { Kind: DataKind.List } bl ? bl.Items.Select(b => Text(b) ?? "").ToArray() : [];
        string rootBone = Text(p["rootBone"]) ?? "";
        tFinish?.Add(root =>
        {
            r.Bones = [.. bones.Select(path => Find(root, path, obj.Name))];
            r.RootBone = rootBone.Length > 0 ? Find(root, rootBone, obj.Name) : null;
        });
    }

    /// <summary>
    /// For a component builder: runs <paramref name="finish"/> with the template's root once the whole tree is
    /// built (to find other objects of the template by path); outside a template build it runs at once with the
    /// object's own root.
    /// </summary>
    public static void WhenTreeBuilt(SceneObject obj, Action<SceneObject> finish)
    {
        if (tFinish != null)
            tFinish.Add(finish);
        else
            Finish(finish, obj.Root);
    }

    /// <summary>The transform at <paramref name="path"/> under <paramref name="root"/> ("" the root itself); a warning naming <paramref name="who"/> when there is none.</summary>
    public static Transform? FindTransform(SceneObject root, string path, string who)
    {
        var o = path.Length == 0 ? root : root.FindChild(path);
        if (o == null)
            EngineLog.Warning("template object " + who + ": " + path + " not found");
        return o?.Transform;
    }

    static Transform? Find(SceneObject root, string path, string who)
    {
        var o = path.Length == 0 ? root : root.FindChild(path);
        if (o == null)
            EngineLog.Warning("template object " + who + ": bone " + path + " not found");
        return o?.Transform;
    }

    /// <summary>layers = [{name, default, states: [{name, clip: @clip, loop, speed}]}].</summary>
    static void AddStateAnimator(SceneObject obj, DataNode p, Func<string, AssetObject?> resolve)
    {
        var a = obj.AddComponent<StateAnimator>();
        if (Number(p["speed"]) is { } speed) a.Speed = speed;
        if (p["layers"] is not { Kind: DataKind.List } layers)
            return;
        foreach (var l in layers.Items)
        {
            int layer = a.AddLayer(Text(l["name"]) ?? "Base Layer");
            if (l["states"] is { Kind: DataKind.List } states)
                foreach (var s in states.Items)
                    a.AddState(layer, Text(s["name"]) ?? "", Clip(s["clip"], obj, resolve), Bool(s["loop"]) ?? false, Number(s["speed"]) ?? 1f);
            if (Text(l["default"]) is { } d)
                a.SetDefaultState(layer, d);
        }
    }

    /// <summary>clips = [{name, clip: @clip, layer, loop}], play = "name" (played by itself).</summary>
    static void AddClipAnimator(SceneObject obj, DataNode p, Func<string, AssetObject?> resolve)
    {
        var a = obj.AddComponent<ClipAnimator>();
        if (p["clips"] is { Kind: DataKind.List } clips)
            foreach (var c in clips.Items)
                if (Clip(c["clip"], obj, resolve) is { } clip && Text(c["name"]) is { } name)
                {
                    a.AddClip(clip, name, Int(c["layer"]) ?? 0);
                    if (Bool(c["loop"]) is { } loop)
                        a[name]!.WrapMode = loop ? WrapMode.Loop : WrapMode.Once;
                }
        if (Text(p["play"]) is { } play && a[play] is { } state)
            a.Clip = state.Clip;
        else
            a.PlayAutomatically = false;
    }

    static AnimationClip? Clip(DataNode? r, SceneObject obj, Func<string, AssetObject?> resolve) =>
        r is { Kind: DataKind.AssetRef } ? resolve(r.Text!) is AnimationClipData cd ? ToClip(cd) : Missing<AnimationClip>(obj, r.Text!) : null;

    static void AddLight(SceneObject obj, DataNode p)
    {
        var l = obj.AddComponent<Light>();
        if (Colour(p["color"]) is { } c) l.Color = c;
        if (Number(p["intensity"]) is { } i) l.Intensity = i;
        if (Bool(p["shadows"]) is { } s) l.CastShadows = s;
        else if (Enum<LightShadows>(p["shadows"]) is { } mode) l.Shadows = mode;
        if (Enum<LightKind>(p["kind"]) is { } kind) l.Kind = kind;
        if (Number(p["range"]) is { } range) l.Range = range;
    }
}
