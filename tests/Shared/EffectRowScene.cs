using System.Numerics;
using Vantor.Engine.Bundles;
using Vantor.Engine.Scene;

namespace Vantor.TestSupport;

/// <summary>
/// The sample effect templates read the way the development loader reads content (the sample shaders
/// registered by name, materials bound to them, the generated models and sheet), instantiated in a row along x
/// at y 1: the glowing sphere, the hue-shifted quad, the sprite sheet, the swinging sword with its trail and the
/// lightning chain. Another row may be given, such as <see cref="kParticleRow"/>. Disposing destroys them.
/// </summary>
public sealed class EffectRowScene : IDisposable
{
    public static readonly (string Template, Vector3 Position)[] kRow =
    [
        ("effects/fx_glow_sphere.vobj", new(4.4f, 1, 0)),
        ("effects/fx_hue_quad.vobj", new(2.2f, 1, 0)),
        ("effects/fx_sprite_sheet.vobj", new(0, 1, 0)),
        ("effects/fx_trail_sword.vobj", new(-2.2f, 0.2f, 0)),
        ("effects/fx_lightning.vobj", new(-4.6f, 1, 0)),
    ];

    /// <summary>The particle samples at the height of their floors: sparks, smoke, tornado, shock wave and rain.</summary>
    public static readonly (string Template, Vector3 Position)[] kParticleRow =
    [
        ("effects/fx_spark_trails.vobj", new(-5, 0.5f, 0)),
        ("effects/fx_turbulence_smoke.vobj", new(-2.5f, 0, 0)),
        ("effects/fx_tornado.vobj", new(0, 0, 0)),
        ("effects/fx_shock_wave.vobj", new(0, 0, 8)),
        ("effects/fx_decal_rain.vobj", new(5, 0, 0)),
    ];

    /// <summary>The samples that cast and blow: the projected ground sigil and the wind-blown dust, at ground height.</summary>
    public static readonly (string Template, Vector3 Position)[] kForceRow =
    [
        ("effects/fx_ground_sigil.vobj", new(-2, 0, 0)),
        ("effects/fx_wind_gust.vobj", new(2, 0, 0)),
    ];

    readonly Dictionary<string, AssetObject> mAssets = new(StringComparer.Ordinal);
    readonly List<SceneObject> mRoots = [];

    public EffectRowScene(World world, (string Template, Vector3 Position)[]? row = null)
    {
        string sample = Path.Combine(EffectsTestScene.RepoRoot, "content", "sample");
        var warnings = new List<string>();
        foreach (string file in Directory.GetFiles(sample, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string rel = Path.GetRelativePath(sample, file).Replace('\\', '/');
            if (!(rel.StartsWith("shaders/") || rel.StartsWith("material/fx_") || rel.StartsWith("models/fx_") && !rel.EndsWith(".bin")
                || rel.StartsWith("effects/fx_")))
                continue;
            if (ContentBuild.ReadSource(file, rel, warnings) is not { } src)
                continue;
            mAssets[src.AssetPath] = src.Asset;
            foreach (var (path, asset) in src.SubAssets)
                mAssets[path] = asset;
            if (src.Asset is ShaderAsset shader)
                Vantor.UShaderManager.RegisterShader(shader);
        }
        foreach (var m in mAssets.Values.OfType<MaterialData>())
            m.BindLoadedShader(Vantor.UShaderManager.FindShader(m.ShaderName));
        Vantor.UEnvironmentTemplates.EnsureRegistered();
        foreach (var (template, at) in row ?? kRow)
        {
            var t = (SceneObjectTemplate)mAssets[BundleNames.NormalizeAssetPath(template)];
            var root = TemplateInstantiator.Instantiate(t, world, Resolve);
            root.Transform.Position = at;
            mRoots.Add(root);
        }
    }

    public AssetObject? Resolve(string path) => mAssets.GetValueOrDefault(BundleNames.NormalizeAssetPath(path));

    public IReadOnlyList<SceneObject> Roots => mRoots;

    public SceneObject this[string name] => mRoots.First(r => r.Name == name);

    public void Dispose()
    {
        foreach (var r in mRoots)
            if (!r.IsDestroyed)
                r.DestroyNow();
        mRoots.Clear();
    }
}
