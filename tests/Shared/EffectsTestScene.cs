using Vantor.Engine.Bundles;
using Vantor.Engine.Scene;

namespace Vantor.TestSupport;

/// <summary>
/// The sample scene "effects_test" read the way the development loader reads content: the sample shaders
/// registered by name, the scene's materials bound to them, its roots instantiated into a world. Disposing
/// destroys the roots.
/// </summary>
public sealed class EffectsTestScene : IDisposable
{
    public const string kScene = "levels/effects_test.vscene";

    readonly List<SceneObject> mRoots = [];

    public EffectsTestScene(World world)
    {
        string sample = Path.Combine(RepoRoot, "content", "sample");
        var warnings = new List<string>();
        var assets = new Dictionary<string, AssetObject>(StringComparer.Ordinal);
        foreach (string file in Directory.GetFiles(sample, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string rel = Path.GetRelativePath(sample, file).Replace('\\', '/');
            if (!(rel.StartsWith("shaders/") || rel.StartsWith("material/effects_") || rel.StartsWith("textures/") || rel == kScene))
                continue;
            if (ContentBuild.ReadSource(file, rel, warnings) is not { } src)
                continue;
            assets[src.AssetPath] = src.Asset;
            if (src.Asset is ShaderAsset shader)
                Vantor.UShaderManager.RegisterShader(shader);
        }
        foreach (var m in assets.Values.OfType<MaterialData>())
            m.BindLoadedShader(Vantor.UShaderManager.FindShader(m.ShaderName));
        Vantor.UEnvironmentTemplates.EnsureRegistered();
        var scene = (SceneAsset)assets[BundleNames.NormalizeAssetPath(kScene)];
        foreach (var root in scene.Roots)
            mRoots.Add(TemplateInstantiator.Instantiate(root, null, world, p => assets.GetValueOrDefault(BundleNames.NormalizeAssetPath(p))));
    }

    public IReadOnlyList<SceneObject> Roots => mRoots;

    public SceneObject this[string name] => mRoots.First(r => r.Name == name);

    /// <summary>The checkout's root: the folder above the running assembly that holds the solution.</summary>
    public static string RepoRoot
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Vantor.slnx")))
                    return d.FullName;
            throw new DirectoryNotFoundException("no Vantor.slnx above " + AppContext.BaseDirectory);
        }
    }

    public void Dispose()
    {
        foreach (var r in mRoots)
            if (!r.IsDestroyed)
                r.DestroyNow();
        mRoots.Clear();
    }
}
