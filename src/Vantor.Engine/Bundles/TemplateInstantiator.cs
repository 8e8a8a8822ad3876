using System.Numerics;
using System.Runtime.CompilerServices;
using Vantor.Engine.Core;
using Vantor.Engine.Hosting;
using Vantor.Engine.Physics;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;
using static Vantor.Engine.Scene.TemplateValues;

namespace Vantor.Engine.Bundles;

/// <summary>
/// Turns a template's data tree into live scene objects. Built-in component names: Transform, MeshRenderer,
/// RectGraphic, ImageGraphic, TextGraphic; the interface components are registered by <see cref="WidgetTemplates"/>;
/// other names are served by <see cref="RegisterComponent"/>. An unknown component name is skipped with a warning,
/// and a builder that throws is logged: the rest of the tree is still made.
/// Asset references (materials, textures) are looked up among the open bundles unless a resolver is given.
/// </summary>
public static partial class TemplateInstantiator
{
    /// <summary>Fills a new component of a registered name from its properties.</summary>
    public delegate void ComponentBuilder(SceneObject obj, DataNode properties, Func<string, AssetObject?> resolve);

    static readonly Lock sLock = new();
    static readonly Dictionary<string, ComponentBuilder> sBuilders = [];
    static readonly ConditionalWeakTable<MaterialData, Material> sMaterials = [];
    static readonly ConditionalWeakTable<TextureData, Texture> sTextures = [];
    static readonly ConditionalWeakTable<CubemapData, Cubemap> sCubemaps = [];

    static TemplateInstantiator()
    {
        WidgetTemplates.RegisterAll(RegisterComponent);
        PhysicsTemplates.RegisterAll(RegisterComponent);
        Effects.EffectTemplates.RegisterAll(RegisterComponent);
        RegisterSprites();
        RegisterEnvironment();
        RegisterCameras();
    }

    /// <summary>Makes a component name known to templates; a later registration of the name replaces the earlier.</summary>
    public static void RegisterComponent(string typeName, ComponentBuilder build)
    {
        lock (sLock)
            sBuilders[typeName] = build;
    }

    /// <summary>A new root object (with its children) made from the template, in the current world.</summary>
    public static SceneObject Instantiate(SceneObjectTemplate template, World? world = null, Func<string, AssetObject?>? resolve = null)
    {
        var w = world ?? World.Current ?? throw new InvalidOperationException("no engine host is running");
        return Build(template.Root, w, null, resolve ?? FindLoadedAsset);
    }

    /// <summary>
    /// A new object (with its children) made from <paramref name="root"/>, placed under <paramref name="parent"/>
    /// with its local values as written (at the scene root when null). Asset references go to
    /// <paramref name="resolve"/> (none resolve when it is null).
    /// </summary>
    public static SceneObject Instantiate(TemplateNode root, SceneObject? parent = null, World? world = null,
        Func<string, AssetObject?>? resolve = null)
    {
        var w = parent?.World ?? world ?? World.Current ?? throw new InvalidOperationException("no engine host is running");
        return Build(root, w, parent, resolve ?? (static _ => null));
    }

    /// <summary>The asset of that asset path in any open bundle, or null.</summary>
    public static AssetObject? FindLoadedAsset(string assetPath)
    {
        string key = BundleNames.NormalizeAssetPath(assetPath);
        foreach (var b in AssetBundle.GetAllLoadedAssetBundles())
            if (b.Contains(key) && b.LoadAsset(key, typeof(AssetObject)) is { } o)
                return o;
        return null;
    }

    /// <summary>The shared drawing material of a material asset; one per asset instance.</summary>
    public static Material ToMaterial(MaterialData data, Func<string, AssetObject?>? resolve = null)
    {
        lock (sLock)
        {
            if (sMaterials.TryGetValue(data, out var m))
                return m;
            // a shader the loader bound (a registered one, found by name) wins over a lookup by name
            m = data.Shader is { } bound
                ? new Material(Shader.FromAsset(bound), data.Name) { RenderQueue = data.RenderQueue }
                : new Material(data.ShaderName.Length > 0 ? data.ShaderName : Shader.kUnlit, data.Name) { RenderQueue = data.RenderQueue };
            foreach (var p in data.Properties)
            {
                switch (p.Kind)
                {
                    case MaterialPropertyKind.Float:
                        m.SetFloat(p.Name, p.Float);
                        break;
                    case MaterialPropertyKind.Vector:
                        m.SetColor(p.Name, new Color(p.Vector.X, p.Vector.Y, p.Vector.Z, p.Vector.W));
                        break;
                    default:
                        m.SetTexture(p.Name, p.Texture != null && (resolve ?? FindLoadedAsset)(p.Texture) is TextureData t ? ToTexture(t) : null);
                        if (p.TextureScaleOffset != new Vector4(1, 1, 0, 0))
                        {
                            m.SetTextureScale(p.Name, new Vector2(p.TextureScaleOffset.X, p.TextureScaleOffset.Y));
                            m.SetTextureOffset(p.Name, new Vector2(p.TextureScaleOffset.Z, p.TextureScaleOffset.W));
                        }
                        break;
                }
            }
            foreach (string k in data.Keywords)
                m.EnableKeyword(k);
            sMaterials.Add(data, m);
            return m;
        }
    }

    /// <summary>The engine texture of a loaded PNG texture asset, made once per asset on the current host; null for other formats or without a host.</summary>
    public static Texture? ToTexture(TextureData data)
    {
        if (sTextures.TryGetValue(data, out var t))
            return t;
        if (data.Format != TextureFormat.Png || GameHost.Current?.Renderer is not { } backend)
            return null;
        t = backend.LoadTexture(data.Pixels, data.Name);
        if (t != null)
            sTextures.Add(data, t);
        return t;
    }

    /// <summary>The engine cube map of a loaded cube map asset, decoded once per asset; null with an error line when its images do not fit.</summary>
    public static Cubemap? ToCubemap(CubemapData data)
    {
        if (sCubemaps.TryGetValue(data, out var c))
            return c;
        c = Cubemap.FromImages(data.Name, data.Images, data.Layout == CubemapLayout.Cross, out string error);
        if (c == null)
        {
            EngineLog.Error("cube map " + data.Name + ": " + error);
            return null;
        }
        sCubemaps.Add(data, c);
        return c;
    }

    static SceneObject Build(TemplateNode node, World world, SceneObject? parent, Func<string, AssetObject?> resolve)
    {
        // work that needs the whole tree (bones found by path) runs once this tree is built
        var saved = tFinish;
        tFinish = [];
        try
        {
            // the root stays inactive until the finishing work ran, so enable hooks see what it sets
            var obj = BuildNode(node, world, parent, resolve, activate: false);
            foreach (var finish in tFinish)
                Finish(finish, obj);
            // an editor hears of every component a template (re)load made, with its values all set
            EditorChanges.RaiseTree(obj);
            obj.SetActive(node.Active);
            return obj;
        }
        finally
        {
            tFinish = saved;
        }
    }

    static SceneObject BuildNode(TemplateNode node, World world, SceneObject? parent, Func<string, AssetObject?> resolve, bool activate = true)
    {
        var obj = new SceneObject(world, node.Name);
        if (parent != null)
            obj.SetParent(parent, keepWorld: false);
        if (node.Tag.Length > 0)
            obj.Tag = node.Tag;
        obj.Layer = node.Layer;
        // Children and components are made on an inactive object so wake order does not depend on activity.
        obj.SetActive(false);
        foreach (var c in node.Components)
            AddComponent(obj, c, resolve);
        foreach (var child in node.Children)
            BuildNode(child, world, obj, resolve);
        if (activate)
            obj.SetActive(node.Active);
        return obj;
    }

    static void AddComponent(SceneObject obj, ComponentData c, Func<string, AssetObject?> resolve)
    {
        var p = c.Properties;
        switch (c.Type)
        {
            case "Transform":
                if (Vec3(p["position"]) is { } pos) obj.Transform.LocalPosition = pos;
                if (p["rotation"] is { Kind: DataKind.List, Items.Count: 4 } q)
                    obj.Transform.LocalRotation = new Quaternion(F(q, 0), F(q, 1), F(q, 2), F(q, 3));
                else if (Vec3(p["rotation"]) is { } euler)
                    obj.Transform.SetLocalEuler(euler);
                if (Vec3(p["scale"]) is { } scale) obj.Transform.LocalScale = scale;
                return;
            case "MeshRenderer":
                {
                    var r = obj.AddComponent<MeshRenderer>();
                    r.Mesh = p["mesh"] is { Kind: DataKind.AssetRef } mr
                        ? resolve(mr.Text!) is MeshData md ? ToMesh(md) : Missing<Mesh>(obj, mr.Text!)
                        : Text(p["mesh"]) switch { "Plane" => Mesh.Plane, "Sphere" => Mesh.Sphere, "Cube" => Mesh.Cube, _ => Mesh.Cube };
                    SetMaterials(r, p, resolve);
                    return;
                }
            case "SkinnedMeshRenderer":
                AddSkinned(obj, p, resolve);
                return;
            case "StateAnimator":
                AddStateAnimator(obj, p, resolve);
                return;
            case "ClipAnimator":
                AddClipAnimator(obj, p, resolve);
                return;
            case "Light":
                AddLight(obj, p);
                return;
            case "RectGraphic":
                Fill2D(obj.AddComponent<RectGraphic>(), p);
                return;
            case "ImageGraphic":
                {
                    var g = obj.AddComponent<ImageGraphic>();
                    Fill2D(g, p);
                    if (p["texture"] is { Kind: DataKind.AssetRef } t && resolve(t.Text!) is TextureData td)
                        g.Texture = ToTexture(td);
                    return;
                }
            case "TextGraphic":
                {
                    var g = obj.AddComponent<TextGraphic>();
                    Fill2D(g, p);
                    if (Text(p["text"]) is { } s) g.Text = s;
                    if (p["fontSize"] is { Kind: DataKind.Int or DataKind.Float } fs) g.FontSize = (float)fs.AsDouble;
                    return;
                }
        }
        ComponentBuilder? build;
        lock (sLock)
            sBuilders.TryGetValue(c.Type, out build);
        if (build == null)
        {
            EngineLog.Warning("template object " + obj.Name + ": unknown component " + c.Type + " skipped");
            return;
        }
        try
        {
            build(obj, p, resolve);
        }
        catch (Exception e)
        {
            EngineLog.Exception("building component " + c.Type + " on " + obj.Name, e);
        }
    }

    static void Fill2D(Graphic2D g, DataNode p)
    {
        if (p["sortOrder"] is { Kind: DataKind.Int } so) g.SortOrder = (int)so.Int;
        if (p["size"] is { Kind: DataKind.List, Items.Count: 2 } sz) g.Size = new Vector2(F(sz, 0), F(sz, 1));
        if (p["color"] is { Kind: DataKind.List, Items.Count: 3 or 4 } c)
            g.Color = new Color(F(c, 0), F(c, 1), F(c, 2), c.Items.Count == 4 ? F(c, 3) : 1f);
    }

    static float F(DataNode list, int i) => list.Items[i].Kind is DataKind.Int or DataKind.Float ? (float)list.Items[i].AsDouble : 0f;
}
