/*
 * Builds terrain, detail level and lightmap list components from the raw property nodes of a
 * template. RegisterEnvironment is called from the class's static constructor, and AddComponent
 * then runs the builders while the object is still inactive. Meshes and textures are resolved at
 * once, but the renderers of an LODGroup may sit on children not made yet, so their lookup waits
 * on the tFinish list.
 */
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using static Vantor.Engine.Scene.TemplateValues;

namespace Vantor.Engine.Bundles;

// Template components of the environment: terrains, detail levels and the scene's lightmap list.
public static partial class TemplateInstantiator
{
    static void RegisterEnvironment()
    {
        RegisterComponent("Terrain", AddTerrain);
        RegisterComponent("LODGroup", AddLodGroup);
        RegisterComponent("SceneLightmaps", AddSceneLightmaps);
    }

    /// <summary>mesh = @terrain, material(s), lightmapIndex, lightmapScaleOffset = [sx, sy, ox, oy].</summary>
    static void AddTerrain(SceneObject obj, DataNode p, Func<string, AssetObject?> resolve)
    {
        var t = obj.AddComponent<Terrain>();
        // A reference that does not resolve goes through Missing, while a mesh that is absent or
        // no reference only logs; materials and lightmap values are applied in both cases.
        if (p["mesh"] is { Kind: DataKind.AssetRef } mr)
            t.Mesh = resolve(mr.Text!) is MeshData md ? ToMesh(md) : Missing<Mesh>(obj, mr.Text!);
        else
            EngineLog.Warning("template object " + obj.Name + ": Terrain without mesh = @asset draws nothing");
        SetMaterials(t, p, resolve);
        if (Int(p["lightmapIndex"]) is { } index) t.LightmapIndex = index;
        // Any length other than four is ignored. X and Y take the scale, Z and W the offset.
        if (Floats(p["lightmapScaleOffset"]) is { Length: 4 } so) t.LightmapScaleOffset = new Vector4(so[0], so[1], so[2], so[3]);
    }

    /// <summary>size, levels = [{height, renderers: ["path under the object", null, …]}], most detailed first.</summary>
    static void AddLodGroup(SceneObject obj, DataNode p, Func<string, AssetObject?> resolve)
    {
        var g = obj.AddComponent<LODGroup>();
        if (Number(p["size"]) is { } size) g.Size = size;
        // Without a list the group keeps its size setting and gets no levels from here.
        if (p["levels"] is not { Kind: DataKind.List } levels)
            return;
        // Parsed now, looked up later. The level {height: 0.5, renderers: ["Body", null]} becomes
        // (0.5, ["Body", null]) and then an LOD with two entries, the second null. A missing
        // height counts as 0.
        var pending = levels.Items.Select(l => (height: Number(l["height"]) ?? 0f,
            paths: l["renderers"] is { Kind: DataKind.List } rs ? rs.Items.Select(Text).ToArray() : [])).ToArray();
        // renderers are found by path once the whole tree exists
        tFinish?.Add(_ => g.SetLODs([.. pending.Select(l => new LOD(l.height, [.. l.paths.Select(path => RendererAt(obj, path))]))]));
    }

    static Renderer? RendererAt(SceneObject from, string? path)
    {
        // A null path is a deliberately empty slot, so it gives no warning.
        if (path == null)
            return null;
        // Paths start at the object holding the LODGroup, unlike bone paths, which start at the
        // template root. An empty path means that object itself.
        var o = path.Length == 0 ? from : from.FindChild(path);
        var r = o?.GetComponent<Renderer>();
        if (r == null)
            EngineLog.Warning("template object " + from.Name + ": no renderer at " + path);
        return r;
    }

    /// <summary>lightmaps = [@texture, null, …]: the scene's lightmap list, installed on the host when the object wakes.</summary>
    static void AddSceneLightmaps(SceneObject obj, DataNode p, Func<string, AssetObject?> resolve)
    {
        var maps = new List<Texture?>();
        if (p["lightmaps"] is { Kind: DataKind.List } list)
        {
            foreach (var item in list.Items)
            {
                if (item is { Kind: DataKind.AssetRef } && resolve(item.Text!) is TextureData td)
                    maps.Add(ToTexture(td));
                else
                {
                    if (item.Kind != DataKind.Null)
                        EngineLog.Warning("template object " + obj.Name + ": lightmap " + item + " is no texture; its index has none");
                    maps.Add(null);
                }
            }
        }
        // Runs even without a list, and then installs an empty one.
        obj.AddComponent<SceneLightmaps>().Install([.. maps]);
    }
}
