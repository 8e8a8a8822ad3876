/*
 * Builds the mesh, material and texture assets that renderers refer to. A renderer asks ImportMesh
 * for its mesh and MaterialRefs for its materials; the latter reaches ImportMaterial or
 * DefaultMaterial, and through them ImportTexture. Each importer first looks in the context for an
 * asset it has already made, and otherwise adds one to the shared sub-asset list and remembers its
 * path. Sub-meshes and materials are matched by position, so both loops must skip the same
 * primitives.
 */
using System.Numerics;
using SharpGLTF.Schema2;

namespace Vantor.Engine.Bundles;

public static partial class GltfImporter
{
    /// <summary>
    /// The mesh asset of a glTF mesh (with the bind poses of a skin when skinned): the primitives' vertices one
    /// after another, each primitive a sub-mesh.
    /// </summary>
    static string ImportMesh(Mesh mesh, Skin? skin, Context ctx)
    {
        // The skin is part of the key because the asset holds its bind poses and joint weights:
        // one mesh used with two skins becomes two assets. -1 stands for no skin, as logical
        // indices start at 0.
        var key = (mesh.LogicalIndex, skin?.LogicalIndex ?? -1);
        if (ctx.Meshes.TryGetValue(key, out var known))
            return known;
        string name = string.IsNullOrEmpty(mesh.Name) ? "mesh" + mesh.LogicalIndex : mesh.Name;
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var weights = new List<(int, int, int, int, float, float, float, float)>();
        var indices = new List<int>();
        var subs = new List<(int, int)>();
        // primitives and meshes may share their data: the counts they declare are held to the model's limits
        // before anything is copied
        foreach (var prim in mesh.Primitives)
        {
            // Primitives without positions are passed over here and refused in the copying loop
            // below.
            if (prim.DrawPrimitiveType != PrimitiveType.TRIANGLES || prim.GetVertexAccessor("POSITION") is not { } positionAccessor)
                continue;
            // The totals run over the whole model, while a mesh found in the cache returned
            // earlier and counts once. Two primitives sharing one accessor of 600,000 positions
            // count as 1,200,000, more than the limit of 1,048,576, because the data would be
            // copied twice.
            ctx.Vertices += positionAccessor.Count;
            ctx.Triangles += (prim.IndexAccessor?.Count ?? positionAccessor.Count) / 3;
        }
        if (ctx.Vertices > kMaxVertices || ctx.Triangles > kMaxTriangles)
            throw ctx.Fail($"mesh {name}: the model's meshes hold more than {kMaxVertices} vertices or {kMaxTriangles} triangles");
        // Settled for the whole mesh before copying, so that normals and UVs end up either empty
        // or exactly as long as the positions.
        bool anyNormals = mesh.Primitives.Any(p => p.GetVertexAccessor("NORMAL") != null);
        bool anyUV = mesh.Primitives.Any(p => p.GetVertexAccessor("TEXCOORD_0") != null);
        foreach (var prim in mesh.Primitives)
        {
            if (prim.DrawPrimitiveType != PrimitiveType.TRIANGLES)
            {
                ctx.Warnings.Add($"{ctx.Rel}: mesh {name} primitive {prim.LogicalIndex} is not triangles; skipped");
                continue;
            }
            var pos = prim.GetVertexAccessor("POSITION")?.AsVector3Array() ?? throw ctx.Fail($"mesh {name} primitive {prim.LogicalIndex} has no positions");
            // Indices in the file count from the start of their own primitive. After a first
            // primitive of 24 vertices, index 0 of the second becomes 24.
            int baseVertex = positions.Count;
            int n = pos.Count;
            positions.AddRange(pos);
            AddOrFill(normals, prim.GetVertexAccessor("NORMAL")?.AsVector3Array(), n, anyNormals, ctx, name);
            AddOrFill(uvs, prim.GetVertexAccessor("TEXCOORD_0")?.AsVector2Array(), n, anyUV, ctx, name);
            if (skin != null)
                AddWeights(weights, prim, n, skin.JointsCount, ctx, name);
            int start = indices.Count;
            // A primitive without indices uses its vertices in order, 0 to n - 1, three to a
            // triangle.
            var list = prim.GetIndexAccessor() != null ? prim.GetIndices() : (IList<uint>)[.. Enumerable.Range(0, n).Select(i => (uint)i)];
            if (list.Count % 3 != 0)
                throw ctx.Fail($"mesh {name} primitive {prim.LogicalIndex} has {list.Count} indices, not whole triangles");
            foreach (uint i in list)
            {
                // Checked before the shift by baseVertex; afterwards a too large index could land
                // on a vertex of the next primitive and go unnoticed. The check also makes the
                // cast to int exact.
                if (i >= n)
                    throw ctx.Fail($"mesh {name} primitive {prim.LogicalIndex}: index {i} outside its {n} vertices");
                indices.Add(baseVertex + (int)i);
            }
            // Start and length count indices, not triangles: after a first primitive of 36
            // indices, a second one of 12 is stored as (36, 12).
            subs.Add((start, indices.Count - start));
        }
        var data = new MeshData
        {
            Name = name,
            Positions = [.. positions],
            Normals = [.. normals],
            UVs = [.. uvs],
            Indices = [.. indices],
            BoneWeights = [.. weights],
            SubMeshes = [.. subs],
            BindPoses = skin == null ? [] : [.. Enumerable.Range(0, skin.JointsCount).Select(i => skin.GetJoint(i).InverseBindMatrix)],
        };
        // Bind poses stand in joint order, the order that the bone weights index and that
        // JointPaths uses for the renderer's bones.
        string path = ctx.Sub("mesh", ctx.SubAssets.Count);
        ctx.SubAssets.Add((path, data));
        ctx.Meshes[key] = path;
        return path;
    }

    /// <summary>
    /// Keeps an attribute list in step with the positions: nothing is added when no primitive of
    /// the mesh has the attribute, n zero values when just this one lacks it, and its own values
    /// otherwise, which must number n.
    /// </summary>
    static void AddOrFill<T>(List<T> into, IList<T>? values, int n, bool wanted, Context ctx, string mesh)
    {
        if (!wanted)
            return;
        if (values == null)
        {
            into.AddRange(new T[n]);
            return;
        }
        if (values.Count != n)
            throw ctx.Fail($"mesh {mesh}: an attribute has {values.Count} values for {n} vertices");
        into.AddRange(values);
    }

    static void AddWeights(List<(int, int, int, int, float, float, float, float)> into, MeshPrimitive prim, int n, int joints, Context ctx, string mesh)
    {
        var j = prim.GetVertexAccessor("JOINTS_0")?.AsVector4Array();
        var w = prim.GetVertexAccessor("WEIGHTS_0")?.AsVector4Array();
        if (j == null || w == null)
        {
            // a skinned node's primitive without weights follows the first joint
            for (int v = 0; v < n; v++)
                into.Add((0, 0, 0, 0, 1, 0, 0, 0));
            return;
        }
        if (j.Count != n || w.Count != n)
            throw ctx.Fail($"mesh {mesh}: joints or weights do not match its {n} vertices");
        for (int v = 0; v < n; v++)
        {
            var jv = j[v];
            var wv = w[v];
            int J(float f, float weight)
            {
                int i = (int)f;
                // Unused slots may carry any joint number, so a bad index is refused only when its
                // weight counts. In a skin of 4 joints, index 9 with weight 0 is stored as 3,
                // while with weight 0.5 it fails.
                if ((i < 0 || i >= joints) && weight != 0)
                    throw ctx.Fail($"mesh {mesh}: joint index {i} out of range (the skin has {joints} joints)");
                // The inner Max keeps the upper bound at 0 for a skin without joints; Math.Clamp
                // throws when the upper bound is below the lower one.
                return Math.Clamp(i, 0, Math.Max(0, joints - 1));
            }
            into.Add((J(jv.X, wv.X), J(jv.Y, wv.Y), J(jv.Z, wv.Z), J(jv.W, wv.W), wv.X, wv.Y, wv.Z, wv.W));
        }
    }

    /// <summary>The material assets of a mesh's primitives, in sub-mesh order.</summary>
    static DataNode MaterialRefs(Mesh mesh, Context ctx)
    {
        var list = DataNode.List();
        foreach (var prim in mesh.Primitives)
            if (prim.DrawPrimitiveType == PrimitiveType.TRIANGLES)
                list.Items.Add(DataNode.Ref(prim.Material != null ? ImportMaterial(prim.Material, ctx) : DefaultMaterial(ctx)));
        return list;
    }

    /// <summary>
    /// Made on first need and shared by the primitives without a material, so a model in which each
    /// primitive has its own gets no default asset.
    /// </summary>
    static string DefaultMaterial(Context ctx)
    {
        if (ctx.DefaultMaterial != null)
            return ctx.DefaultMaterial;
        var m = new MaterialData { Name = "default", ShaderName = "Vantor/Lit" };
        m.Properties.Add(new MaterialProperty("_Color", MaterialPropertyKind.Vector, Vector: Vector4.One));
        ctx.DefaultMaterial = ctx.Sub("mat", ctx.SubAssets.Count);
        ctx.SubAssets.Add((ctx.DefaultMaterial, m));
        return ctx.DefaultMaterial;
    }

    /// <summary>"Vantor/Lit" with the base colour factor as "_Color" and the base colour image as "_MainTex".</summary>
    static string ImportMaterial(Material mat, Context ctx)
    {
        if (ctx.Materials.TryGetValue(mat.LogicalIndex, out var known))
            return known;
        // Unlit is tested first, so an unlit material that also blends gets the unlit shader.
        // Alpha masking has no case of its own and falls to "Vantor/Lit".
        string shader = mat.Unlit ? "Vantor/Unlit" : mat.Alpha == AlphaMode.BLEND ? "Vantor/Transparent/Diffuse" : "Vantor/Lit";
        var m = new MaterialData { Name = string.IsNullOrEmpty(mat.Name) ? "material" + mat.LogicalIndex : mat.Name, ShaderName = shader };
        var baseColor = mat.FindChannel("BaseColor");
        m.Properties.Add(new MaterialProperty("_Color", MaterialPropertyKind.Vector, Vector: baseColor?.Color ?? Vector4.One));
        // The texture is added to the sub-assets before the material takes its number: with five
        // assets present they become "#tex5" and "#mat6". An image that could not be used gives
        // null, and the property is left out.
        if (baseColor?.Texture is { } tex && ImportTexture(tex, ctx) is { } texPath)
            m.Properties.Add(new MaterialProperty("_MainTex", MaterialPropertyKind.Texture, Texture: texPath));
        if (mat.DoubleSided)
            m.Properties.Add(new MaterialProperty("_Cull", MaterialPropertyKind.Float, Float: 0));
        string path = ctx.Sub("mat", ctx.SubAssets.Count);
        ctx.SubAssets.Add((path, m));
        ctx.Materials[mat.LogicalIndex] = path;
        return path;
    }

    static string? ImportTexture(Texture tex, Context ctx)
    {
        if (ctx.Textures.TryGetValue(tex.LogicalIndex, out var known))
            return known;
        string? path = null;
        var bytes = tex.PrimaryImage?.Content.Content.ToArray() ?? [];
        if (TextureData.PngSize(bytes) is { } size)
        {
            var t = new TextureData
            {
                Name = !string.IsNullOrEmpty(tex.Name) ? tex.Name
                    : !string.IsNullOrEmpty(tex.PrimaryImage?.Name) ? tex.PrimaryImage.Name : "texture" + tex.LogicalIndex,
                Width = size.width,
                Height = size.height,
                Format = TextureFormat.Png,
                Pixels = bytes,
            };
            path = ctx.Sub("tex", ctx.SubAssets.Count);
            ctx.SubAssets.Add((path, t));
        }
        else
            ctx.Warnings.Add($"{ctx.Rel}: texture {tex.LogicalIndex} is not a PNG image; the material draws without it");
        // Null is remembered as well, so a texture shared by several materials is examined, and
        // warned about, once.
        ctx.Textures[tex.LogicalIndex] = path;
        return path;
    }
}
