using System.Buffers.Binary;
using System.Numerics;
using System.Text.Json;
using SharpGLTF.Schema2;
using SharpGLTF.Validation;
using Vantor.Engine.Storage;

namespace Vantor.Engine.Bundles;

/// <summary>
/// Reads a glTF 2.0 model (.gltf or .glb) into a template and the assets it refers to (docs/formats/model.md):
/// nodes become the template's objects under a root named after the file, each mesh a mesh asset (one sub-mesh per
/// primitive), skins skinned renderers, materials "Vantor/Lit" materials, images textures and animations clips.
/// A model file of the same name with the suffix ".vanim" beside it adds an animation state component or a legacy
/// clip component to the root. Every failure is a <see cref="FormatException"/> naming the file.
/// </summary>
public static partial class GltfImporter
{
    public const string kControllerSuffix = ".vanim";

    // "JSON" as the little-endian type of a binary model's chunk
    const uint kJsonChunk = 0x4E4F534A;

    /// <summary>Most nodes a model may have (checked on its JSON before it is read).</summary>
    public const int kMaxNodes = 4096;

    /// <summary>Most meshes a model may have (checked on its JSON before it is read).</summary>
    public const int kMaxMeshes = 1024;

    /// <summary>Most vertices of all the model's imported meshes together (primitives may share their data).</summary>
    public const int kMaxVertices = 1 << 20;

    /// <summary>Most triangles of all the model's imported meshes together.</summary>
    public const int kMaxTriangles = 1 << 20;

    sealed class Context(string rel, string assetPath, List<string> warnings)
    {
        public readonly string Rel = rel;
        public readonly string AssetPath = assetPath;
        public readonly List<string> Warnings = warnings;
        public readonly List<(string path, AssetObject asset)> SubAssets = [];
        public readonly Dictionary<Node, string> Paths = [];
        public readonly Dictionary<(int mesh, int skin), string> Meshes = [];
        public readonly Dictionary<int, string> Materials = [];
        public readonly Dictionary<int, string?> Textures = [];
        public readonly Dictionary<int, string> SpriteMaterials = [];
        public readonly Dictionary<Node, TemplateNode> Templates = [];
        public string? DefaultMaterial;
        public long Vertices;
        public long Triangles;

        public string Sub(string kind, int index) => AssetPath + "#" + kind + index;

        public FormatException Fail(string what) => new($"{Rel}: {what}");
    }

    /// <summary>Whether a file of this suffix (lower case, "." included) is a model.</summary>
    public static bool IsModelSuffix(string ext) => ext is ".gltf" or ".glb";

    /// <summary>Imports the model file; <paramref name="rel"/> is its path under the content folder, used in messages.</summary>
    /// <exception cref="FormatException">the model is malformed, lacks a buffer, or has a joint, node or clip out of range.</exception>
    public static SourceAsset Import(string file, string rel, List<string> warnings)
    {
        string assetPath = BundleNames.NormalizeAssetPath(rel);
        var ctx = new Context(rel, assetPath, warnings);
        var model = Read(file, ctx);
        var scene = model.DefaultScene ?? model.LogicalScenes.FirstOrDefault() ?? throw ctx.Fail("the model has no scene");

        var root = new TemplateNode { Name = Path.GetFileNameWithoutExtension(rel) };
        foreach (var n in scene.VisualChildren)
            root.Children.Add(BuildNode(n, "", 1, ctx));
        int at = 0;
        foreach (var n in scene.VisualChildren)
            AddRenderers(n, root.Children[at++], ctx);

        var clips = ImportClips(model, ctx);
        AddController(file, root, clips, ctx);

        var template = new SceneObjectTemplate { Name = root.Name, Root = root };
        return new SourceAsset(rel, assetPath, template, [], null, false) { SubAssets = ctx.SubAssets };
    }

    static ModelRoot Read(string file, Context ctx)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(file))!;
        byte[] bytes = File.ReadAllBytes(file);
        var reader = ReadContext.Create(uri => ReadBeside(folder, uri, ctx));
        reader.Validation = ValidationMode.TryFix;
        bool binary = bytes.Length >= 4 && bytes[0] == (byte)'g' && bytes[1] == (byte)'l' && bytes[2] == (byte)'T' && bytes[3] == (byte)'F';
        var json = JsonPart(bytes, binary);
        if ((JsonText.Check(json, JsonText.Strict) ?? Counts(json)) is { } error)
            throw ctx.Fail("not a readable glTF model: " + error);
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            return binary ? reader.ReadBinarySchema2(stream) : reader.ReadTextSchema2(stream);
        }
        catch (Exception e)
        {
            // our own refusals (a missing or outside buffer) come back wrapped by the reader
            for (var x = e; x != null; x = x.InnerException)
                if (x is FormatException f && f.Message.StartsWith(ctx.Rel + ":", StringComparison.Ordinal))
                    throw f;
            throw ctx.Fail("not a readable glTF model: " + e.Message);
        }
    }

    /// <summary>
    /// Null when the model's node and mesh lists keep to <see cref="kMaxNodes"/> and <see cref="kMaxMeshes"/>,
    /// else why not; counted on the JSON, before the reader builds anything for them.
    /// </summary>
    static string? Counts(ReadOnlySpan<byte> json)
    {
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = JsonText.kMaxDepth });
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            return null;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            (string what, int max)? limit = reader.ValueTextEquals("nodes"u8) ? ("nodes", kMaxNodes)
                : reader.ValueTextEquals("meshes"u8) ? ("meshes", kMaxMeshes) : null;
            reader.Read();
            if (limit is not var (what, max) || reader.TokenType != JsonTokenType.StartArray)
            {
                reader.Skip();
                continue;
            }
            int count = 0;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                reader.Skip();
                if (++count > max)
                    return "more than " + max + " " + what;
            }
        }
        return null;
    }

    /// <summary>
    /// The JSON of the model: the whole text file, or a binary file's first chunk when it is a JSON chunk inside
    /// the file (anything else is left to the reader, which refuses it).
    /// </summary>
    static ReadOnlySpan<byte> JsonPart(byte[] bytes, bool binary)
    {
        if (!binary)
            return bytes;
        if (bytes.Length < 20 || BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(16)) != kJsonChunk)
            return "{}"u8;
        uint length = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(12));
        return length <= bytes.Length - 20 ? bytes.AsSpan(20, (int)length) : "{}"u8;
    }

    /// <summary>
    /// An external buffer or image of the model: only plain relative names inside the model's own folder are
    /// read, so a model cannot pull in other files of the machine.
    /// </summary>
    static ArraySegment<byte> ReadBeside(string folder, string uri, Context ctx)
    {
        string name = Uri.UnescapeDataString(uri).Replace('\\', '/');
        if (name.Length == 0 || Path.IsPathRooted(name) || name.Contains(':') || name.Split('/').Any(p => p is ".." or "."))
            throw ctx.Fail($"refers to \"{uri}\" outside its folder");
        string full = Path.GetFullPath(Path.Combine(folder, name));
        if (!full.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(full))
            throw ctx.Fail($"missing buffer or image \"{uri}\"");
        return new ArraySegment<byte>(File.ReadAllBytes(full));
    }

    static string NodeName(Node n) => string.IsNullOrEmpty(n.Name) ? "node" + n.LogicalIndex : n.Name;

    static TemplateNode BuildNode(Node n, string parentPath, int depth, Context ctx)
    {
        if (depth >= BundleFormat.kMaxTreeDepth)
            throw ctx.Fail($"nodes nested deeper than {BundleFormat.kMaxTreeDepth}");
        string name = NodeName(n);
        string path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        ctx.Paths[n] = path;
        var t = new TemplateNode { Name = name };
        ctx.Templates[n] = t;
        if (!Matrix4x4.Decompose(n.LocalMatrix, out var scale, out var rotation, out var position))
        {
            ctx.Warnings.Add($"{ctx.Rel}: node {name} has a transform that is not scale, rotation and translation; its rotation is dropped");
            (scale, rotation, position) = (Vector3.One, Quaternion.Identity, n.LocalMatrix.Translation);
        }
        var props = DataNode.Map()
            .Set("position", Vec(position.X, position.Y, position.Z))
            .Set("rotation", Vec(rotation.X, rotation.Y, rotation.Z, rotation.W))
            .Set("scale", Vec(scale.X, scale.Y, scale.Z));
        t.Components.Add(new ComponentData("Transform", props));
        MarkBone2D(n, t, ctx);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var c in n.VisualChildren)
        {
            if (!seen.Add(NodeName(c)))
                ctx.Warnings.Add($"{ctx.Rel}: node {path} has two children named {NodeName(c)}; paths find the first");
            t.Children.Add(BuildNode(c, path, depth + 1, ctx));
        }
        return t;
    }

    static void AddRenderers(Node n, TemplateNode t, Context ctx)
    {
        if (n.Mesh != null && SpriteMark(n, ctx) is { } mark)
            AddSpriteMesh(n, t, mark, ctx);
        else if (n.Mesh != null)
            t.Components.Add(n.Skin != null ? SkinnedRenderer(n, ctx) : MeshRenderer(n, ctx));
        int i = 0;
        foreach (var c in n.VisualChildren)
            AddRenderers(c, t.Children[i++], ctx);
    }

    static ComponentData MeshRenderer(Node n, Context ctx)
    {
        string mesh = ImportMesh(n.Mesh, null, ctx);
        return new ComponentData("MeshRenderer", DataNode.Map().Set("mesh", DataNode.Ref(mesh)).Set("materials", MaterialRefs(n.Mesh, ctx)));
    }

    static ComponentData SkinnedRenderer(Node n, Context ctx)
    {
        var skin = n.Skin;
        var bones = JointPaths(skin, ctx);
        var rootNode = skin.Skeleton ?? skin.GetJoint(0).Joint;
        string mesh = ImportMesh(n.Mesh, skin, ctx);
        var props = DataNode.Map()
            .Set("mesh", DataNode.Ref(mesh))
            .Set("materials", MaterialRefs(n.Mesh, ctx))
            .Set("bones", bones)
            .Set("rootBone", DataNode.Of(rootNode != null && ctx.Paths.TryGetValue(rootNode, out var rp) ? rp : ""));
        return new ComponentData("SkinnedMeshRenderer", props);
    }

    /// <summary>The skin's joints as paths under the model root.</summary>
    static DataNode JointPaths(Skin skin, Context ctx)
    {
        var bones = DataNode.List();
        for (int i = 0; i < skin.JointsCount; i++)
        {
            var joint = skin.GetJoint(i).Joint;
            if (joint == null || !ctx.Paths.TryGetValue(joint, out var p))
                throw ctx.Fail($"skin {skin.Name ?? skin.LogicalIndex.ToString(System.Globalization.CultureInfo.InvariantCulture)} joint {i} is not a node of the model");
            bones.Items.Add(DataNode.Of(p));
        }
        return bones;
    }

    static DataNode Vec(params float[] v) => DataNode.List([.. v.Select(f => DataNode.Of((double)f))]);
}
