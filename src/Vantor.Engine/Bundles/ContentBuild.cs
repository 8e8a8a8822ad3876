/*
 * Turns a folder of source files into bundles by parsing each file according to its suffix and
 * recording which sources depend on which. Run works in passes whose order matters: load
 * everything, bake the scenes (which adds sources and references), index shaders by name, resolve
 * references, then write the bundles and last the manifest. Errors in single files collect in the
 * BuildReport, so one run can show many of them, and any error ends the run before a bundle is
 * written. Baking writes its height map files earlier, during its own pass.
 */
using System.Numerics;

namespace Vantor.Engine.Bundles;

/// <summary>Outcome of a content build.</summary>
public sealed class BuildReport
{
    /// <summary>Bundle file paths written, relative to the output folder, in manifest order.</summary>
    public List<string> Bundles { get; } = [];
    /// <summary>
    /// A single entry makes Ok false, and Run then returns without writing bundles or the manifest.
    /// </summary>
    public List<string> Errors { get; } = [];
    /// <summary>
    /// Do not affect Ok; the build goes on.
    /// </summary>
    public List<string> Warnings { get; } = [];
    public bool Ok => Errors.Count == 0;
}

/// <summary>
/// One content source file read into its asset: the asset path, the asset, the asset paths it refers to
/// (as written), the shader a material names, and whether it is a scene.
/// </summary>
public sealed record SourceAsset(string Rel, string AssetPath, AssetObject Asset, List<string> Refs, string? ShaderName, bool IsScene)
{
    /// <summary>Further assets of the same source (a model's meshes, materials, textures, clips), stored in its bundle under their own asset paths.</summary>
    public IReadOnlyList<(string path, AssetObject asset)> SubAssets { get; init; } = [];
}

/// <summary>
/// Turns a content folder into one bundle per asset and the manifest "meta/GameRes"
/// (docs/formats/bundle.md lists the accepted files).
/// </summary>
public static class ContentBuild
{

    /// <summary>
    /// Shared by IsSourceSuffix and the default case of Load, so both agree on what is text. The
    /// lookup is case-sensitive, so suffixes must arrive in lower case.
    /// </summary>
    static readonly HashSet<string> sTextSuffixes = [".txt", ".bytes", ".json", ".xml", ".lua", ".csv"];

    public static BuildReport Run(string contentDir, string outDir, ArchiveOptions? options = null)
    {
        var report = new BuildReport();
        if (!Directory.Exists(contentDir))
        {
            report.Errors.Add($"content folder {contentDir} not found");
            return report;
        }
        var items = new List<SourceAsset>();
        var byPath = new Dictionary<string, SourceAsset>();
        // The ordinal sort makes the result independent of file system order and culture: it
        // decides which of two clashing files keeps an asset path, and the order of the manifest.
        foreach (string file in Directory.EnumerateFiles(contentDir, "*", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
        {
            string rel = Path.GetRelativePath(contentDir, file).Replace('\\', '/');
            // Leaves out a file when its own name or any folder below the content folder starts
            // with a dot, such as "ui/.cache/a.png". Dots in contentDir itself do not count, since
            // rel starts below it.
            if (rel.Split('/').Any(p => p.StartsWith('.')))
                continue;
            try
            {
                var item = Load(file, rel, report.Warnings);
                if (item == null)
                    continue;
                // The first file in sorted order keeps the path; a later one is reported and stays
                // out of items.
                if (!byPath.TryAdd(item.AssetPath, item))
                {
                    report.Errors.Add($"{rel}: asset path {item.AssetPath} is taken by {byPath[item.AssetPath].Rel}");
                    continue;
                }
                // Sub-asset paths lead to the source that owns them, so a reference to a model's
                // mesh becomes a dependency on the model's bundle.
                foreach (var (sub, _) in item.SubAssets)
                    byPath.TryAdd(sub, item);
                items.Add(item);
            }
            catch (FormatException e)
            {
                // Parse errors already carry rel in their message; I/O messages do not, so the
                // next handler puts it in front.
                report.Errors.Add(e.Message);
            }
            catch (IOException e)
            {
                report.Errors.Add($"{rel}: {e.Message}");
            }
        }

        // Has to run before references are resolved, because each baked scene gains a reference to
        // a new source. BakeLevel adds to items, so the loop walks a copy; enumerating items
        // itself would throw once it changed.
        foreach (var it in items.Where(i => i.Asset is SceneAsset).ToArray())
            BakeLevel(it, byPath, items, outDir, report);

        // Materials name a shader by the name set inside its file, not by asset path, hence a
        // second index in which names must be unique.
        var shaders = new Dictionary<string, SourceAsset>();
        foreach (var it in items)
            if (it.Asset is ShaderAsset s && !shaders.TryAdd(s.Name, it))
                report.Errors.Add($"{it.Rel}: shader name {s.Name} is taken by {shaders[s.Name].Rel}");

        var deps = new Dictionary<SourceAsset, List<SourceAsset>>();
        foreach (var it in items)
        {
            var list = new List<SourceAsset>();
            foreach (string r in it.Refs)
            {
                // Refs hold paths as the author wrote them, while the keys of byPath are
                // normalized.
                if (byPath.TryGetValue(BundleNames.NormalizeAssetPath(r), out var d))
                {
                    // A source that refers to itself or to its own sub-assets gets no dependency
                    // from that, and several references into one source count once.
                    if (d != it && !list.Contains(d))
                        list.Add(d);
                }
                else
                    report.Errors.Add($"{it.Rel}: refers to missing asset {r}");
            }
            // A shader name that no source declares adds neither a dependency nor an error, unlike
            // a missing asset path.
            if (it.ShaderName != null && shaders.TryGetValue(it.ShaderName, out var sh) && !list.Contains(sh))
                list.Add(sh);
            deps[it] = list;
        }
        // Errors from loading, baking, shader names and references have all been collected by now,
        // so no bundle is written from a faulty set.
        if (!report.Ok)
            return report;

        var manifest = new BundleManifest { Name = BundleFormat.kManifestAssetName };
        foreach (var it in items)
        {
            string bundle = BundleNames.BundlePathOf(it.AssetPath);
            // The entry path uses the same "vfs/" form as the Externals below, so the name under
            // which a bundle is built equals the name its dependents list.
            var content = new BundleContent { IsSceneBundle = it.IsScene, EntryPath = "vfs/" + bundle };
            content.Add(it.AssetPath, it.Asset);
            foreach (var (sub, asset) in it.SubAssets)
                content.Add(sub, asset);
            if (it.IsScene)
                content.ScenePaths.Add(it.AssetPath);
            // Externals and the manifest entry both come from deps[it], which keeps the bundle and
            // the manifest in agreement on dependencies and their order.
            foreach (var d in deps[it])
                content.Externals.Add(new ExternalFile("vfs/" + BundleNames.BundlePathOf(d.AssetPath)));
            WriteFile(outDir, bundle, content.Build(options));
            manifest.Add(bundle, deps[it].Select(d => BundleNames.BundlePathOf(d.AssetPath)));
            report.Bundles.Add(bundle);
        }
        // Needs the complete manifest, since a cycle may close through a bundle added late. It is
        // only a warning, so the build still succeeds.
        foreach (string b in report.Bundles)
            if (InCycle(manifest, b))
                report.Warnings.Add($"{b}: dependency cycle; loaders cut it");
        // The manifest is itself an asset in a bundle of its own, written after the bundles it
        // lists.
        var meta = new BundleContent { EntryPath = "vfs/gameres" }.Add(BundleFormat.kManifestAssetName, manifest);
        WriteFile(outDir, BundleNames.kManifestFile, meta.Build(options));
        return report;
    }

    /// <summary>Folder of the baked height maps under the output, as the scene data names them.</summary>
    public const string kGridFolder = "Data/xml/grid";

    /// <summary>Asset path of a scene's navigation data: beside the scene, "_navmesh.asset" for its suffix.</summary>
    public static string NavMeshPathOf(string sceneAssetPath) =>
        sceneAssetPath[..^Path.GetExtension(sceneAssetPath).Length] + "_navmesh.asset";

    // The scene's navigation data becomes an asset of its own that the scene depends on; its height map a grid file.
    static void BakeLevel(SourceAsset scene, Dictionary<string, SourceAsset> byPath, List<SourceAsset> items, string outDir, BuildReport report)
    {
        // The bake asks for assets by path through this lookup and gets null for an unknown path,
        // so every source must be loaded first.
        var baked = LevelBake.Bake((SceneAsset)scene.Asset, p => byPath.TryGetValue(BundleNames.NormalizeAssetPath(p), out var a) ? a.Asset : null, report.Warnings);
        // Without navigation data the scene gets no extra asset, no reference and no height map
        // file.
        if (baked.NavMesh == null)
            return;
        string navPath = NavMeshPathOf(scene.AssetPath);
        // Has no references and no shader, so its bundle depends on nothing. The suffix in Rel
        // lets messages tell it from the scene.
        var nav = new SourceAsset(scene.Rel + " (navigation)", navPath, baked.NavMesh, [], null, false);
        if (!byPath.TryAdd(navPath, nav))
        {
            report.Errors.Add($"{scene.Rel}: asset path {navPath} of its navigation data is taken by {byPath[navPath].Rel}");
            return;
        }
        items.Add(nav);
        // Run turns this into a dependency of the scene's bundle. It normalizes the path before
        // the lookup, so navPath must come through that unchanged.
        scene.Refs.Add(navPath);
        WriteFile(outDir, kGridFolder + "/" + Path.GetFileNameWithoutExtension(scene.AssetPath) + ".xml", System.Text.Encoding.UTF8.GetBytes(baked.HeightMapXml()));
    }

    /// <summary>
    /// A bundle is in a cycle when something it depends on, directly or through others, depends
    /// directly on it. With A to B to C to A, the dependencies of A include C, and C lists A. A
    /// bundle D that merely depends on A is not reported, as none of its dependencies lists D.
    /// </summary>
    static bool InCycle(BundleManifest m, string bundle) =>
        m.GetAllDependencies(bundle).Any(d => m.GetDirectDependencies(d).Contains(bundle));

    /// <summary>
    /// rel may contain folders, which are created as needed; an existing file is replaced.
    /// </summary>
    static void WriteFile(string outDir, string rel, byte[] data)
    {
        string path = Path.Combine(outDir, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, data);
    }

    /// <summary>Whether a file of this suffix (lower case, "." included) is a content source.</summary>
    public static bool IsSourceSuffix(string ext) => ext switch
    {
        BundleNames.kTemplateSuffix or BundleNames.kSceneSuffix or BundleNames.kMaterialSuffix or BundleNames.kInterfaceMaterialSuffix
            or BundleNames.kShaderSuffix
            or ".png" or ".ttf" or ".otf" or ".wav" or ".ogg" or ".gltf" or ".glb" or TerrainSource.kSuffix or CubemapData.kSuffix => true,
        _ => sTextSuffixes.Contains(ext),
    };

    /// <summary>
    /// Reads one source file (<paramref name="rel"/>: its path under the content folder) the way the build does;
    /// null for a suffix that is no asset (a warning is added).
    /// </summary>
    /// <exception cref="FormatException">the file does not parse; the message names the file and line.</exception>
    /// <exception cref="IOException">the file cannot be read.</exception>
    public static SourceAsset? ReadSource(string file, string rel, List<string> warnings) => Load(file, rel, warnings);

    /// <summary>
    /// Chooses the parser by the suffix of the normalized path. Null means the file yields no asset
    /// of its own; FormatException and IOException are the failures Run turns into report entries,
    /// so a new case should throw only those.
    /// </summary>
    static SourceAsset? Load(string file, string rel, List<string> warnings)
    {
        string assetPath = BundleNames.NormalizeAssetPath(rel);
        string ext = Path.GetExtension(assetPath);
        string name = Path.GetFileNameWithoutExtension(assetPath);
        switch (ext)
        {
            case BundleNames.kTemplateSuffix:
                {
                    var roots = TemplateText.Parse(File.ReadAllText(file), rel);
                    // The template stores a single Root, so an empty file or a second root object
                    // cannot be represented.
                    if (roots.Count != 1)
                        throw new FormatException($"{rel}: a template has exactly one root object, found {roots.Count}");
                    var t = new SceneObjectTemplate { Name = name, Root = roots[0] };
                    return new SourceAsset(rel, assetPath, t, [.. roots[0].AssetRefs()], null, false);
                }
            case BundleNames.kSceneSuffix:
                {
                    var scene = new SceneAsset { Name = name, Path = assetPath };
                    scene.Roots.AddRange(TemplateText.Parse(File.ReadAllText(file), rel));
                    // Refs must be a list that can grow, because BakeLevel may append the
                    // navigation path to it later.
                    return new SourceAsset(rel, assetPath, scene, [.. scene.Roots.SelectMany(r => r.AssetRefs())], null, true);
                }
            case BundleNames.kMaterialSuffix:
            case BundleNames.kInterfaceMaterialSuffix:
                return LoadMaterial(file, rel, assetPath, name);
            case BundleNames.kShaderSuffix:
                {
                    // Settings come first in the file; the text left after them is the shader
                    // source, or empty when there is none.
                    var (pairs, tail) = TemplateText.ParseSettings(File.ReadAllText(file), rel);
                    var s = new ShaderAsset { Source = tail ?? "" };
                    foreach (var (k, v) in pairs)
                    {
                        // A known key with the wrong kind of value, such as a number for name,
                        // falls through to the same error as an unknown key.
                        if (k == "name" && v.Kind == DataKind.String) s.Name = v.Text!;
                        else if (k == "renderQueue" && v.Kind == DataKind.Int) s.RenderQueue = (int)v.Int;
                        else throw new FormatException($"{rel}: unknown shader setting {k} = {v}");
                    }
                    // The name is the key by which Run connects materials to shaders.
                    if (s.Name.Length == 0)
                        throw new FormatException($"{rel}: shader without name");
                    return new SourceAsset(rel, assetPath, s, [], null, false);
                }
            case ".png":
                {
                    // Only the size is taken from the image; the pixels stay PNG-encoded in the
                    // bundle.
                    byte[] png = File.ReadAllBytes(file);
                    var size = TextureData.PngSize(png) ?? throw new FormatException($"{rel}: not a PNG file");
                    var t = new TextureData { Name = name, Width = size.width, Height = size.height, Format = TextureFormat.Png, Pixels = png };
                    return new SourceAsset(rel, assetPath, t, [], null, false);
                }
            case CubemapData.kSuffix:
                return new SourceAsset(rel, assetPath, CubemapData.ReadSource(file, rel, name), [], null, false);
            case TerrainSource.kSuffix:
                {
                    var mesh = TerrainSource.ReadFile(file, rel).ToMeshData(name);
                    return new SourceAsset(rel, assetPath, mesh, [], null, false);
                }
            case ".ttf":
            case ".otf":
                {
                    // Size and line spacing are the same for each font; the font file is stored as
                    // it is and not examined.
                    var f = new FontData { Name = name, FontSize = 16, LineSpacing = 18, FontBytes = File.ReadAllBytes(file) };
                    return new SourceAsset(rel, assetPath, f, [], null, false);
                }
            case ".gltf":
            case ".glb":
                try
                {
                    return GltfImporter.Import(file, rel, warnings);
                }
                catch (Exception e) when (e is not FormatException and not IOException)
                {
                    // The importer may throw other exceptions on a malformed model. Run does not
                    // catch those, so they are converted here, and one bad model becomes a report
                    // entry instead of ending the build.
                    throw new FormatException($"{rel}: {e.Message}");
                }
            case ".bin":
                // a glTF model's buffer, read by the model
                return null;
            case GltfImporter.kControllerSuffix:
                // read by the model of the same name
                if (!File.Exists(Path.ChangeExtension(file, ".glb")) && !File.Exists(Path.ChangeExtension(file, ".gltf")))
                    warnings.Add($"{rel}: skipped, no model of that name beside it");
                return null;
            case ".wav":
            case ".ogg":
                {
                    var a = new AudioClipData { Name = name, Format = AudioDataFormat.File, Data = File.ReadAllBytes(file) };
                    return new SourceAsset(rel, assetPath, a, [], null, false);
                }
            default:
                if (sTextSuffixes.Contains(ext))
                    return new SourceAsset(rel, assetPath, new TextAsset { Name = name, Bytes = File.ReadAllBytes(file) }, [], null, false);
                warnings.Add($"{rel}: skipped, no asset kind for \"{ext}\"");
                return null;
        }
    }

    static SourceAsset LoadMaterial(string file, string rel, string assetPath, string name)
    {
        var (pairs, _) = TemplateText.ParseSettings(File.ReadAllText(file), rel);
        var m = new MaterialData { Name = name };
        var refs = new List<string>();
        foreach (var (k, v) in pairs)
        {
            // The reserved keys count only with a value of the expected kind. Otherwise the pair
            // is treated as a shader property: keywords = [1, 2] becomes a vector named
            // "keywords".
            switch (k)
            {
                case "shader" when v.Kind == DataKind.String:
                    m.ShaderName = v.Text!;
                    break;
                case "renderQueue" when v.Kind == DataKind.Int:
                    m.RenderQueue = (int)v.Int;
                    break;
                // An empty list also matches, since All is true for no items, and adds no
                // keywords.
                case "keywords" when v.Kind == DataKind.List && v.Items.All(i => i.Kind == DataKind.String):
                    m.Keywords.AddRange(v.Items.Select(i => i.Text!));
                    break;
                default:
                    // The kind of the value chooses the property: a number gives Float, a list of
                    // one to four numbers Vector, an asset reference Texture. Everything else,
                    // such as a string or five numbers, fails the file.
                    m.Properties.Add(v.Kind switch
                    {
                        DataKind.Int or DataKind.Float => new MaterialProperty(k, MaterialPropertyKind.Float, Float: (float)v.AsDouble),
                        DataKind.List when v.Items.Count is >= 1 and <= 4 && v.Items.All(i => i.Kind is DataKind.Int or DataKind.Float) =>
                            new MaterialProperty(k, MaterialPropertyKind.Vector, Vector: ToVector(v)),
                        DataKind.AssetRef => new MaterialProperty(k, MaterialPropertyKind.Texture, Texture: BundleNames.NormalizeAssetPath(v.Text!)),
                        _ => throw new FormatException($"{rel}: material property {k} = {v} is not a number, vector or @texture"),
                    });
                    // Kept as written, so that Run's message about a missing asset shows the
                    // author's text; the property above holds the normalized path.
                    if (v.Kind == DataKind.AssetRef)
                        refs.Add(v.Text!);
                    break;
            }
        }
        // An empty shader name becomes null, which tells Run to look for no shader.
        return new SourceAsset(rel, assetPath, m, refs, m.ShaderName.Length > 0 ? m.ShaderName : null, false);
    }

    /// <summary>
    /// Missing components become 0, except the fourth, which becomes 1: [0.5] gives (0.5, 0, 0, 1)
    /// and [1, 2, 3] gives (1, 2, 3, 1).
    /// </summary>
    static Vector4 ToVector(DataNode list)
    {
        float At(int i) => i < list.Items.Count ? (float)list.Items[i].AsDouble : (i == 3 ? 1 : 0);
        return new Vector4(At(0), At(1), At(2), At(3));
    }
}
