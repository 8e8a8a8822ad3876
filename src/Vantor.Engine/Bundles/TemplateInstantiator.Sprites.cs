/*
 * Registers the builders that turn the sprite, sprite mesh, 2D bone and sorting group properties
 * of a template into components. RegisterSprites runs from the class's static constructor, and
 * AddComponent later calls each builder with the object, its properties and an asset resolver. A
 * property that is absent or unreadable leaves the component's own default in place. Sprite meshes
 * are shared through a table guarded by sLock, while bone paths are put on the tFinish list,
 * because they can be looked up only when the whole tree exists.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using static Vantor.Engine.Scene.TemplateValues;
using Props = Vantor.Engine.Scene.TemplateProps;

namespace Vantor.Engine.Bundles;

// The 2D drawing components as templates write them (docs/formats/bundle.md lists the properties).
public static partial class TemplateInstantiator
{
    /// <summary>
    /// Keyed by the mesh asset instance and held weakly, so an entry does not keep its asset alive.
    /// Read and written only under sLock.
    /// </summary>
    static readonly ConditionalWeakTable<MeshData, SpriteMesh> sSpriteMeshes = [];

    static void RegisterSprites()
    {
        RegisterComponent("SpriteRenderer", static (o, p, resolve) => Props.Read(o, "SpriteRenderer", p, r => AddSprite(o, r, resolve)));
        RegisterComponent("SpriteMeshRenderer", static (o, p, resolve) => Props.Read(o, "SpriteMeshRenderer", p, r => AddSpriteMesh(o, r, resolve)));
        RegisterComponent("Bone2D", static (o, p, _) => Props.Read(o, "Bone2D", p, r =>
        {
            var b = o.AddComponent<Bone2D>();
            if (r.Get("length", Number) is { } length) b.Length = length;
        }));
        RegisterComponent("SortingGroup", static (o, p, _) => Props.Read(o, "SortingGroup", p, r =>
        {
            var g = o.AddComponent<SortingGroup>();
            if (r.Text("sortingLayer") is { } layer) g.SortingLayerName = layer;
            if (r.Get("order", Int) is { } order) g.SortingOrder = order;
        }));
    }

    /// <summary>The shared sprite mesh of a mesh asset (one per asset instance, over the first texture it is asked with).</summary>
    public static SpriteMesh ToSpriteMesh(MeshData data, TextureData? texture)
    {
        // A null texture means the caller accepts whatever texture the shared mesh already has.
        // Otherwise the cached mesh is reused only if it is over this same engine texture.
        var tex = texture != null ? ToTexture(texture) : null;
        lock (sLock)
        {
            if (sSpriteMeshes.TryGetValue(data, out var known) && !known.IsDestroyed && (texture == null || known.Texture == tex))
                return known;
        }
        // Made outside the lock, so another thread may have stored a mesh meanwhile; that is why
        // the table is checked again below.
        var made = new SpriteMesh(data.Name, ToMesh(data), tex);
        lock (sLock)
        {
            // A live entry is kept and only a destroyed one is replaced. A mesh made for a second
            // texture is therefore returned to its caller without entering the table.
            if (!sSpriteMeshes.TryGetValue(data, out var other) || other.IsDestroyed)
                sSpriteMeshes.AddOrUpdate(data, made);
        }
        return made;
    }

    static void Common2D(Renderer r, SceneObject obj, Props p, Func<string, AssetObject?> resolve)
    {
        // SetMaterials wants a map node, so the one key found is wrapped in a new map. When both
        // are written, "materials" wins.
        if (p.Node("materials") is { } || p.Node("material") is { })
            SetMaterials(r, p.Node("materials") is { } list ? DataNode.Map().Set("materials", list) : DataNode.Map().Set("material", p.Node("material")!), resolve);
        if (p.Text("sortingLayer") is { } layer) r.SortingLayerName = layer;
        if (p.Get("order", Int) is { } order) r.SortingOrder = order;
    }

    static TextureData? TextureOf(Props p, string key, SceneObject obj, Func<string, AssetObject?> resolve)
    {
        // An absent key is a normal case and gives null silently; a value that is no reference, or
        // resolves to something else, gives null with a warning.
        if (p.Node(key) is not { } n)
            return null;
        if (n.Kind == DataKind.AssetRef && resolve(n.Text!) is TextureData t)
            return t;
        p.Warn(key + " = " + n + " is no texture");
        return null;
    }

    /// <summary>sprite = @texture, rect = [x, y, w, h] (pixels from the lower left; the whole texture by default), pivot, pixelsPerUnit, color, flipX, flipY.</summary>
    static void AddSprite(SceneObject obj, Props p, Func<string, AssetObject?> resolve)
    {
        var r = obj.AddComponent<SpriteRenderer>();
        Common2D(r, obj, p, resolve);
        if (p.Get("color", Colour) is { } c) r.Color = c;
        if (p.Get("flipX", Bool) is { } fx) r.FlipX = fx;
        if (p.Get("flipY", Bool) is { } fy) r.FlipY = fy;
        // Read before the texture test, so these keys are asked for even when the method returns
        // early and leaves the renderer without a sprite.
        var rect = p.Node("rect") is { } rn ? Floats(rn) : null;
        var pivot = p.Get("pivot", Vec2);
        float? ppu = p.Get("pixelsPerUnit", Number);
        if (TextureOf(p, "sprite", obj, resolve) is not { } td || ToTexture(td) is not { } tex)
            return;
        // Only a rect of exactly four numbers counts: [0, 0, 32] falls back to the whole texture.
        var area = rect is { Length: 4 } f ? new RectF(f[0], f[1], f[2], f[3]) : new RectF(0, 0, tex.Width, tex.Height);
        // A missing, zero or negative pixelsPerUnit becomes 100, and a missing pivot the centre.
        r.Sprite = new Sprite(td.Name, tex, area) { Pivot = pivot ?? new Vector2(0.5f, 0.5f), PixelsPerUnit = ppu is > 0 ? ppu.Value : 100f };
    }

    /// <summary>mesh = @mesh, texture = @texture, materials, color, sortingLayer, order, bones = [paths of Bone2D objects under the template root].</summary>
    static void AddSpriteMesh(SceneObject obj, Props p, Func<string, AssetObject?> resolve)
    {
        var r = obj.AddComponent<SpriteMeshRenderer>();
        Common2D(r, obj, p, resolve);
        if (p.Get("color", Colour) is { } c) r.Color = c;
        var texture = TextureOf(p, "texture", obj, resolve);
        if (p.Node("mesh") is { Kind: DataKind.AssetRef } mr)
            r.SpriteMesh = resolve(mr.Text!) is MeshData md ? ToSpriteMesh(md, texture) : Missing<SpriteMesh>(obj, mr.Text!);
        // An entry that is not text becomes an empty path instead of being dropped, so later bones
        // keep their index.
        var bones = p.Node("bones") is { Kind: DataKind.List } bl ? bl.Items.Select(b => Text(b) ?? "").ToArray() : [];
        // Build runs this after the tree is complete and before the root is activated. A path
        // without a Bone2D leaves null in its slot.
        if (bones.Length > 0)
            tFinish?.Add(root => r.Bones = [.. bones.Select(path => Find(root, path, obj.Name)?.SceneObject.GetComponent<Bone2D>())]);
    }
}
