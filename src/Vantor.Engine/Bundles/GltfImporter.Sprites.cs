/*
 * Imports nodes marked in their extras as 2D sprite meshes or 2D bones. MarkBone2D runs while the
 * node tree is being built; SpriteMark and AddSpriteMesh run in the later renderer pass, as they
 * need the paths and template nodes of joints anywhere in the tree. AddSpriteMesh takes its mesh
 * and textures from the importers ordinary renderers use, but makes its own materials. A marking
 * of the wrong shape stops the import instead of being ignored.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using SharpGLTF.Schema2;

namespace Vantor.Engine.Bundles;

// 2D models: mesh nodes whose extras mark them as sprite meshes (docs/formats/model.md).
public static partial class GltfImporter
{
    public const string kSpriteMeshExtra = "spriteMesh";
    public const string kBone2DExtra = "bone2D";

    /// <summary>
    /// Built by SpriteMark, which lets through a quality of 0, 1, 2 or 4 and a layer name that is
    /// not empty.
    /// </summary>
    readonly record struct SpriteMarking(string Layer, int Order, int Quality);

    /// <summary>The node's sprite-mesh marking, or null when its extras carry none.</summary>
    static SpriteMarking? SpriteMark(Node n, Context ctx)
    {
        if (n.Extras is not JsonObject extras || !extras.TryGetPropertyValue(kSpriteMeshExtra, out var mark))
            return null;
        string where = $"node {NodeName(n)}: extras {kSpriteMeshExtra}";
        // A marking of null also ends here, because a JSON null arrives as a null node. An empty
        // object is valid and gives layer "Default", order 0 and quality 0.
        if (mark is not JsonObject m)
            throw ctx.Fail(where + " is not an object");
        foreach (var key in m.Select(kv => kv.Key))
            if (key is not ("sortingLayer" or "order" or "quality"))
                throw ctx.Fail(where + " has an unknown key \"" + key + "\"");
        string layer = "Default";
        if (m["sortingLayer"] is { } l)
            layer = l is JsonValue lv && lv.TryGetValue(out string? s) && !string.IsNullOrEmpty(s) ? s : throw ctx.Fail(where + ": sortingLayer is not a name");
        int order = m["order"] is { } o ? WholeNumber(o, where + ": order") : 0;
        int quality = m["quality"] is { } q ? WholeNumber(q, where + ": quality") : 0;
        if (quality is not (0 or 1 or 2 or 4))
            throw ctx.Fail(where + ": quality " + quality.ToString(CultureInfo.InvariantCulture) + " is not 0, 1, 2 or 4");
        return new SpriteMarking(layer, order, quality);

        // JSON does not tell 3 from 3.0, so the value is read as a double and must have no
        // fraction: 3.0 gives 3, while 3.5 or "3" fails. The range test comes before the cast,
        // which would not keep a larger number.
        int WholeNumber(JsonNode v, string what) =>
            v is JsonValue jv && jv.TryGetValue(out double d) && d == Math.Floor(d) && d is >= int.MinValue and <= int.MaxValue
                ? (int)d
                : throw ctx.Fail(what + " is not a whole number");
    }

    /// <summary>
    /// A sprite-mesh renderer over the node's mesh (its skin's joints as the 2D bones, each joint given a 2D bone
    /// component) with sprite materials; a skinned node also gets a skinned renderer of the marking's quality and
    /// the mesh's bounds, without a mesh of its own.
    /// </summary>
    static void AddSpriteMesh(Node n, TemplateNode t, SpriteMarking mark, Context ctx)
    {
        var skin = n.Skin;
        // Must come before the bounds are worked out below, which look this mesh up among the
        // sub-assets by its path.
        string mesh = ImportMesh(n.Mesh, skin, ctx);
        var props = DataNode.Map()
            .Set("mesh", DataNode.Ref(mesh))
            .Set("materials", SpriteMaterialRefs(n.Mesh, ctx))
            .Set("sortingLayer", DataNode.Of(mark.Layer))
            .Set("order", DataNode.Of(mark.Order));
        // The renderer has one texture of its own, taken from the first triangle primitive; the
        // other primitives' images are reached through their materials.
        var firstTexture = n.Mesh.Primitives.FirstOrDefault(p => p.DrawPrimitiveType == PrimitiveType.TRIANGLES)?.Material?.FindChannel("BaseColor")?.Texture;
        if (firstTexture != null && ImportTexture(firstTexture, ctx) is { } tex)
            props.Set("texture", DataNode.Ref(tex));
        if (skin == null)
        {
            t.Components.Add(new ComponentData("SpriteMeshRenderer", props));
            return;
        }
        // Fails when a joint is not a node of the scene. BuildNode fills Paths and Templates
        // together, so the lookups in Templates at the end find each joint.
        var bones = JointPaths(skin, ctx);
        props.Set("bones", bones);
        t.Components.Add(new ComponentData("SpriteMeshRenderer", props));
        var rootNode = skin.Skeleton ?? skin.GetJoint(0).Joint;
        var data = (MeshData)ctx.SubAssets.First(a => a.path == mesh).asset;
        // The box is that of the mesh's stored positions, before any joint moves them, and goes
        // out as six numbers: the centre, then the half sizes.
        var (centre, extents) = BoxOf(data.Positions);
        t.Components.Add(new ComponentData("SkinnedMeshRenderer", DataNode.Map()
            .Set("bones", bones)
            .Set("rootBone", DataNode.Of(rootNode != null && ctx.Paths.TryGetValue(rootNode, out var rp) ? rp : ""))
            .Set("quality", DataNode.Of(mark.Quality))
            .Set("bounds", Vec(centre.X, centre.Y, centre.Z, extents.X, extents.Y, extents.Z))));
        for (int i = 0; i < skin.JointsCount; i++)
            AddBone2D(skin.GetJoint(i).Joint, ctx.Templates[skin.GetJoint(i).Joint]);
    }

    /// <summary>A node whose extras say "bone2D": true is a 2D bone (a 2D skeleton without sprite meshes marks its bones so).</summary>
    static void MarkBone2D(Node n, TemplateNode t, Context ctx)
    {
        if (n.Extras is not JsonObject extras || !extras.TryGetPropertyValue(kBone2DExtra, out var mark))
            return;
        if (mark is not JsonValue v || !v.TryGetValue(out bool on))
            throw ctx.Fail($"node {NodeName(n)}: extras {kBone2DExtra} is not true or false");
        if (on)
            AddBone2D(n, t);
    }

    static void AddBone2D(Node n, TemplateNode t)
    {
        // A joint can come here more than once, from its own extras and from each skin that uses
        // it; the first component stays.
        if (t.Components.Any(c => c.Type == "Bone2D"))
            return;
        // a bone reaches to its first child
        var child = n.VisualChildren.FirstOrDefault();
        // Read from the model's node and not from the template, whose children are not yet
        // attached when MarkBone2D calls. A first child at (3, 4, 0) gives length 5; without a
        // child, or with one at the same spot, the property is left out.
        float length = child != null ? child.LocalMatrix.Translation.Length() : 0f;
        t.Components.Add(new ComponentData("Bone2D", length > 0 ? DataNode.Map().Set("length", DataNode.Of((double)length)) : DataNode.Map()));
    }

    static (Vector3 centre, Vector3 extents) BoxOf(Vector3[] points)
    {
        if (points.Length == 0)
            return (Vector3.Zero, Vector3.Zero);
        // Starting from a point of the mesh keeps the origin out of the box. Points (2, 0, 0) and
        // (6, 2, 0) give centre (4, 1, 0) and extents (2, 1, 0).
        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return ((min + max) / 2, (max - min) / 2);
    }

    /// <summary>Per triangle primitive a sprite material: the interface shader in the see-through queue, the base colour and image.</summary>
    static DataNode SpriteMaterialRefs(Mesh mesh, Context ctx)
    {
        var list = DataNode.List();
        foreach (var prim in mesh.Primitives)
            if (prim.DrawPrimitiveType == PrimitiveType.TRIANGLES)
                list.Items.Add(DataNode.Ref(SpriteMaterial(prim.Material, ctx)));
        return list;
    }

    static string SpriteMaterial(Material? mat, Context ctx)
    {
        // The cache is separate from that of ordinary materials, since one glTF material may serve
        // both a sprite and a solid mesh and then needs two assets with different shaders.
        // Primitives without a material share the entry under -1.
        int key = mat?.LogicalIndex ?? -1;
        if (ctx.SpriteMaterials.TryGetValue(key, out var known))
            return known;
        var m = new MaterialData
        {
            Name = mat == null ? "sprite" : (string.IsNullOrEmpty(mat.Name) ? "material" + mat.LogicalIndex : mat.Name) + " (sprite)",
            ShaderName = kSpriteShader,
            RenderQueue = kSpriteQueue,
        };
        var baseColor = mat?.FindChannel("BaseColor");
        m.Properties.Add(new MaterialProperty("_Color", MaterialPropertyKind.Vector, Vector: baseColor?.Color ?? Vector4.One));
        if (baseColor?.Texture is { } tex && ImportTexture(tex, ctx) is { } texPath)
            m.Properties.Add(new MaterialProperty("_MainTex", MaterialPropertyKind.Texture, Texture: texPath));
        string path = ctx.Sub("mat", ctx.SubAssets.Count);
        ctx.SubAssets.Add((path, m));
        ctx.SpriteMaterials[key] = path;
        return path;
    }

    const string kSpriteShader = "Vantor/UI/Default";
    const int kSpriteQueue = 3000;
}
