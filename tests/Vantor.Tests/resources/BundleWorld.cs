using Vantor.Engine.Bundles;
using Vantor.Engine.Scene;
using Vantor.Tests.Support;

namespace Vantor.Tests.resources;

/// <summary>
/// A headless host with a routine host as <see cref="UCore.GameEnv"/>, a resource folder in its temp folder
/// read by the bundle manager, and the log captured. Resets every static manager on dispose.
/// </summary>
sealed class BundleWorld : IDisposable
{
    sealed class RoutineHost : Behaviour
    {
    }

    public FrameworkHost Host { get; }
    public LogCapture Log { get; } = new();
    public string Res { get; }

    public BundleWorld(Vantor.Engine.Net.IHttpService? http = null)
    {
        Host = new FrameworkHost(http: http);
        // The development-mode resource folder, so that the file gateway finds the bundles written here.
        Res = Path.Combine(Host.Folder, "data", "Resources").Replace('\\', '/');
        Directory.CreateDirectory(Res);
        UCore.GameEnv = Host.Make("env").AddComponent<RoutineHost>();
        USystemConfig.ResetForTests();
        UBundleManager.ResetForTests();
        UBundleManager.ResourceRoot = Res;
        USystemConfig.Instance = new ULocalSetting { IsDevelopMode = true };
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; bundle opens run on workers, so frames wait a little for them.</summary>
    public void RunUntil(Func<bool> done, string what)
    {
        for (int i = 0; i < 5000; i++)
        {
            if (done())
                return;
            Host.Host.RunFrame();
            Thread.Sleep(1);
        }
        Assert.Fail($"{what} did not happen within 5000 frames");
    }

    public string this[string rel] => Path.Combine(Res, rel);

    /// <summary>Writes a bundle file holding the given assets; the first is the main asset.</summary>
    public string Bundle(string rel, params (string name, AssetObject asset)[] assets)
    {
        var c = new BundleContent();
        foreach (var (n, a) in assets)
            c.Add(n, a);
        return Write(rel, c.Build());
    }

    public string Write(string rel, byte[] data)
    {
        string p = this[rel];
        Directory.CreateDirectory(Path.GetDirectoryName(p)!);
        File.WriteAllBytes(p, data);
        return p;
    }

    /// <summary>Writes "meta/GameRes" with the given bundle files and their direct dependencies, and loads it.</summary>
    public void Manifest(params (string bundle, string[] deps)[] bundles)
    {
        var m = new BundleManifest { Name = BundleFormat.kManifestAssetName };
        foreach (var (b, deps) in bundles)
            m.Add(b, deps);
        Write("meta/GameRes", new BundleContent().Add(BundleFormat.kManifestAssetName, m).Build());
        UBundleManager.LoadAssetManifest();
    }

    /// <summary>A created bundle entered in the table, as the loader leaves it; built from a file when one is given.</summary>
    public UBundle Loaded(string name, string? file = null, int refs = 0)
    {
        var b = UBundleManager.CreateBundle(name);
        UBundleManager.SyncBuildBundle<AssetObject>(b, file ?? this["none.u"], 0);
        for (int i = 0; i < refs; i++)
            b.AddRef();
        return b;
    }

    public void Dispose()
    {
        UNavMeshManager.Reset();
        UShaderManager.ResetForTests();
        UBundleManager.ResetForTests();
        UPoolManager.ResetForTests();
        UResourceManager.Destroy();
        USystemConfig.ResetForTests();
        USystemConfig.Instance = new ULocalSetting();
        USystemConfig.GAMETYPE = GameTypeE.Game3D;
        UCore.GameEnv = null;
        // every bundle opened from this world's folders, the persistent one too: a bundle left loaded answers a
        // later test's lookup of the same asset name
        foreach (var b in AssetBundle.GetAllLoadedAssetBundles())
            if (b.Source.StartsWith(Host.Folder, StringComparison.Ordinal))
                b.Unload(true);
        Log.Dispose();
        Host.Dispose();
    }
}
