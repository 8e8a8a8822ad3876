using Vantor.Engine.Bundles;
using Vantor.Engine.Hosting;
using Vantor.Engine.Scene;
using Vantor.Tools.ModelGen;

namespace Vantor.Benchmarks.Engine;

/// <summary>The sample models read the way the development loader reads them, instantiated in a headless host.</summary>
static class SampleModelScene
{
    /// <summary>Instantiates one sample model (its file name under the generated folder) in the host's world.</summary>
    public static SceneObject Load(GameHost host, string file)
    {
        string folder = Path.Combine(Path.GetTempPath(), "vantor-bench-models");
        SampleModels.WriteAll(folder);
        var src = ContentBuild.ReadSource(Path.Combine(folder, file), file, [])!;
        var assets = src.SubAssets.ToDictionary(s => s.path, s => s.asset);
        return TemplateInstantiator.Instantiate((SceneObjectTemplate)src.Asset, host.World, p => assets.GetValueOrDefault(BundleNames.NormalizeAssetPath(p)));
    }
}
