using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using SharpGLTF.Memory;
using SharpGLTF.Schema2;
using SharpGLTF.Transforms;

namespace Vantor.Tools.ModelGen;

/// <summary>
/// The sample 2D actor, drawn in its x-y plane, 1.75 units tall: a skeleton of three 2D bones (the base) and the
/// dressed actor on bones of the same names, with three sprite meshes in sorting orders 3, 1 and 2: a robe over
/// the lower face, a face, and a hat over the face's top. Each shows one flat colour block of the generated PNG.
/// </summary>
public static class SpriteModels
{
    public const string kActor = "actor2d.gltf";
    public const string kBase = "actor2d_base.gltf";
    public const string kImage = "actor2d.png";

    public static readonly byte[] kRobe = [153, 51, 179, 255];
    public static readonly byte[] kFace = [255, 217, 102, 255];
    public static readonly byte[] kHat = [217, 26, 26, 255];

    /// <summary>The robe, face and hat with their orders, as the actor carries them.</summary>
    public static readonly (string name, int order)[] kParts = [("Robe", 3), ("Face", 1), ("Hat", 2)];

    /// <summary>The bones: name, parent and offset from the parent (the neck ends up 1.2 above the root).</summary>
    static readonly (string name, int parent, Vector3 offset)[] kBones =
    [
        ("Root2D", -1, Vector3.Zero),
        ("Spine2D", 0, new(0, 0.6f, 0)),
        ("Neck2D", 1, new(0, 0.6f, 0)),
    ];

    const int kBlock = 4;

    public static IReadOnlyList<string> WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        foreach (var (file, model) in new[] { (kBase, Base()), (kActor, Actor()) })
        {
            string path = Path.Combine(folder, file);
            model.SaveGLTF(path, new WriteSettings { JsonIndented = true });
            written.Add(path);
            // the skeleton alone has no buffer
            if (File.Exists(Path.ChangeExtension(path, ".bin")))
                written.Add(Path.ChangeExtension(path, ".bin"));
        }
        written.Add(Path.Combine(folder, kImage));
        return written;
    }

    /// <summary>Three 4x4 blocks side by side: robe, face, hat.</summary>
    static byte[] Image()
    {
        var px = new byte[kBlock * 3 * kBlock * 4];
        byte[][] colours = [kRobe, kFace, kHat];
        for (int y = 0; y < kBlock; y++)
            for (int x = 0; x < kBlock * 3; x++)
                colours[x / kBlock].CopyTo(px, (y * kBlock * 3 + x) * 4);
        return Png.Encode(kBlock * 3, kBlock, px);
    }

    static Node[] Skeleton(ModelRoot model, bool marked)
    {
        var scene = model.UseScene("Scene");
        var bones = new Node[kBones.Length];
        for (int i = 0; i < kBones.Length; i++)
        {
            var (name, parent, offset) = kBones[i];
            bones[i] = parent < 0 ? scene.CreateNode(name) : bones[parent].CreateNode(name);
            bones[i].LocalTransform = new AffineTransform(null, null, offset);
            if (marked)
                bones[i].Extras = new JsonObject { ["bone2D"] = true };
        }
        return bones;
    }

    static ModelRoot Base()
    {
        var model = ModelRoot.CreateModel();
        Skeleton(model, marked: true);
        return model;
    }

    static ModelRoot Actor()
    {
        var model = ModelRoot.CreateModel();
        var bones = Skeleton(model, marked: false);
        var image = model.CreateImage("actor2d");
        image.Content = new MemoryImage(Image());
        image.AlternateWriteFileName = kImage;
        var material = model.CreateMaterial("Actor2D");
        material.InitializeUnlit();
        material.FindChannel("BaseColor")!.Value.SetTexture(0, image, null, TextureWrapMode.CLAMP_TO_EDGE, TextureWrapMode.CLAMP_TO_EDGE,
            TextureMipMapFilter.NEAREST, TextureInterpolationFilter.NEAREST);
        var scene = model.UseScene(0);

        // the robe: rows at 0 (the root's), 0.6 (half each) and 1.25 (the spine's)
        var robe = new SpriteMeshBuilder(0);
        robe.Grid([-0.3f, 0.3f], [(0f, 0, -1, 1f), (0.6f, 0, 1, 0.5f), (1.25f, 1, -1, 1f)]);
        Mark(Skinned(model, scene, "Robe", robe.Build(model, "Robe", material), bones), 3, 2);
        var face = new SpriteMeshBuilder(1);
        face.Grid([-0.22f, 0.22f], [(1.1f, 2, -1, 1f), (1.55f, 2, -1, 1f)]);
        Mark(Skinned(model, scene, "Face", face.Build(model, "Face", material), bones), 1, 0);
        // the hat follows no bone: it keeps its place 1.6 above the root
        var hat = new SpriteMeshBuilder(2, skinned: false);
        hat.Grid([-0.3f, 0.3f], [(-0.15f, 0, -1, 1f), (0.15f, 0, -1, 1f)]);
        var hatNode = scene.CreateNode("Hat");
        hatNode.LocalTransform = new AffineTransform(null, null, new Vector3(0, 1.6f, 0));
        hatNode.Mesh = hat.Build(model, "Hat", material);
        Mark(hatNode, 2, 0);
        return model;
    }

    static Node Skinned(ModelRoot model, Scene scene, string name, Mesh mesh, Node[] joints)
    {
        var node = scene.CreateNode(name);
        node.Mesh = mesh;
        var skin = model.CreateSkin(name + "Skin");
        skin.BindJoints(joints);
        node.Skin = skin;
        return node;
    }

    static void Mark(Node n, int order, int quality)
    {
        var mark = new JsonObject { ["sortingLayer"] = "Default", ["order"] = order };
        if (quality != 0)
            mark["quality"] = quality;
        n.Extras = new JsonObject { ["spriteMesh"] = mark };
    }

    /// <summary>A flat strip of quads in the x-y plane showing one colour block of the image.</summary>
    sealed class SpriteMeshBuilder(int block, bool skinned = true)
    {
        readonly List<Vector3> mPositions = [];
        readonly List<Vector2> mUVs = [];
        readonly List<Vector4> mJoints = [];
        readonly List<Vector4> mWeights = [];
        readonly List<ushort> mIndices = [];

        /// <summary>
        /// Rows of two or more columns; each row at its height follows one bone, or two (the second with the rest
        /// of the weight). Every vertex samples inside the block, so the colour stays flat.
        /// </summary>
        public void Grid(float[] columns, (float y, int bone, int secondBone, float weight)[] rows)
        {
            float u0 = (block * kBlock + 1f) / (kBlock * 3), u1 = (block * kBlock + 3f) / (kBlock * 3);
            for (int r = 0; r < rows.Length; r++)
            {
                var (y, bone, second, weight) = rows[r];
                for (int c = 0; c < columns.Length; c++)
                {
                    mPositions.Add(new Vector3(columns[c], y, 0));
                    mUVs.Add(new Vector2(u0 + (u1 - u0) * c / (columns.Length - 1), 0.75f - 0.5f * r / (rows.Length - 1)));
                    mJoints.Add(new Vector4(bone, second < 0 ? 0 : second, 0, 0));
                    mWeights.Add(new Vector4(weight, second < 0 ? 0 : 1 - weight, 0, 0));
                }
            }
            int n = columns.Length;
            for (int r = 0; r + 1 < rows.Length; r++)
                for (int c = 0; c + 1 < n; c++)
                {
                    int a = r * n + c, b = a + 1, d = a + n, e = d + 1;
                    mIndices.AddRange([(ushort)a, (ushort)b, (ushort)e, (ushort)a, (ushort)e, (ushort)d]);
                }
        }

        public Mesh Build(ModelRoot model, string name, Material material)
        {
            var mesh = model.CreateMesh(name);
            var prim = mesh.CreatePrimitive();
            var pos = Accessor(model, mPositions, DimensionType.VEC3);
            pos.UpdateBounds();
            prim.SetVertexAccessor("POSITION", pos);
            prim.SetVertexAccessor("TEXCOORD_0", Accessor(model, mUVs, DimensionType.VEC2));
            if (skinned)
            {
                var joints = model.CreateAccessor();
                var jointBytes = mJoints.SelectMany(j => new[] { (byte)j.X, (byte)j.Y, (byte)j.Z, (byte)j.W }).ToArray();
                joints.SetVertexData(model.UseBufferView(jointBytes, 0, null, 0, BufferMode.ARRAY_BUFFER), 0, mJoints.Count, DimensionType.VEC4, EncodingType.UNSIGNED_BYTE, false);
                prim.SetVertexAccessor("JOINTS_0", joints);
                prim.SetVertexAccessor("WEIGHTS_0", Accessor(model, mWeights, DimensionType.VEC4));
            }
            var idx = model.CreateAccessor();
            var bytes = MemoryMarshal.AsBytes(mIndices.ToArray().AsSpan()).ToArray();
            idx.SetIndexData(model.UseBufferView(bytes, 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER), 0, mIndices.Count, IndexEncodingType.UNSIGNED_SHORT);
            prim.SetIndexAccessor(idx);
            prim.Material = material;
            return mesh;
        }

        static Accessor Accessor<T>(ModelRoot model, List<T> values, DimensionType dim) where T : unmanaged
        {
            var bytes = MemoryMarshal.AsBytes(values.ToArray().AsSpan()).ToArray();
            var a = model.CreateAccessor();
            a.SetVertexData(model.UseBufferView(bytes, 0, null, 0, BufferMode.ARRAY_BUFFER), 0, values.Count, dim, EncodingType.FLOAT, false);
            return a;
        }
    }
}
