using Vantor.Engine.Scene;

namespace Vantor.Engine.Bundles;

/// <summary>Enters scenes stored as scene assets: the open scene is replaced by the scene's root objects.</summary>
public static class SceneLoading
{
    /// <summary>The scene of that path in an open scene bundle, or null.</summary>
    public static SceneAsset? FindOpenScene(string scenePath)
    {
        foreach (var b in AssetBundle.GetAllLoadedAssetBundles())
        {
            if (!b.IsStreamedSceneBundle)
                continue;
            foreach (string p in b.GetAllScenePaths())
                if (string.Equals(p, scenePath, StringComparison.OrdinalIgnoreCase) && b.LoadAsset<SceneAsset>(p) is { } s)
                    return s;
        }
        return null;
    }

    /// <summary>
    /// Replaces the open scene (objects kept alive across loads stay) by the scene's roots, named after the
    /// scene file. References resolve through <paramref name="resolve"/>, by default among the open bundles.
    /// </summary>
    public static void Enter(SceneAsset scene, World? world = null, Func<string, AssetObject?>? resolve = null)
    {
        var w = world ?? World.Current ?? throw new InvalidOperationException("no engine host is running");
        w.LoadScene(Path.GetFileNameWithoutExtension(scene.Path));
        foreach (var root in scene.Roots)
            TemplateInstantiator.Instantiate(root, null, w, resolve ?? TemplateInstantiator.FindLoadedAsset);
    }
}
