using System.Diagnostics;
using Vantor.Engine.Bundles;
using Vantor.Engine.Core;

namespace Vantor;

/// <summary>
/// The loader of release builds: serves every request from asset bundles, loading a bundle's dependencies
/// first, merging concurrent requests for a bundle in creation into one load queue, and counting one
/// reference on the bundle and along its dependency lists per delivered answer. Main thread only.
/// </summary>
public partial class UBundleLoader : UResLoaderBase, IResLoader
{
    const string kNoMeta = "can`t find resource`s meta data {0}";
    const string kLevelFolder = "levels/";

    static readonly Action<string, int, IResource?> sNoop = static (_, _, _) => { };

    protected readonly Dictionary<string, UBundleLoadQueue> mBundleLoadQueue = new(StringComparer.Ordinal);

    /// <summary>Loads the manifest (after the first-run copy of loose bundles on phones) and reports.</summary>
    public virtual void Create(Action<bool>? cb)
    {
        var env = UCore.GameEnv;
        if (IsNeedCheckLocalAsset())
        {
            if (env.IsAlive())
            {
                env!.StartRoutine(UBundleManager.CheckLocalAsset(ok =>
                {
                    LoadManifest();
                    UResCallback.Call(cb, ok, "loader create");
                }));
                return;
            }
            ULogger.Error("no routine host for the copy of loose bundles; loading without it");
        }
        LoadManifest();
        UResCallback.Call(cb, true, "loader create");
    }

    // Without the manifest every later load only says it lacks its meta data; name the cause once, here.
    static void LoadManifest()
    {
        UBundleManager.LoadAssetManifest();
        if (!UBundleManager.HasManifest)
            ULogger.Warn("no asset manifest {0} in the resource folder or its packs: no bundle can be found", USystemConfig.kAssetFileName);
    }

    /// <summary>Phones in publish mode (development off) copy the shipped loose bundles first.</summary>
    public virtual bool IsNeedCheckLocalAsset()
    {
        var s = USystemConfig.Instance;
        return !s.IsDevelopMode && s.IsPublishMode && USystemConfig.Platform.IsMobile;
    }

    public virtual bool IsAssetExist(string path) => UBundleManager.GetBundleMeta(path) != null;

    public virtual void UnloadInstance(UObjectBase? obj)
    {
        if (obj == null)
            return;
        if (obj.InstanceID != -1 && mLoadedInsPaths.Remove(obj.InstanceID, out var path))
            UnloadResource(path);
        obj.Destroy();
    }

    public override void UnloadResource(string path) => UnloadImpl(UCoreUtil.AssetPathNormalize(path));

    /// <summary>Gives back what a load took on the dependency lists of <paramref name="path"/>, leaving the bundle itself.</summary>
    internal void DelDependReferenceCount(string? path) => Walk(UCoreUtil.AssetPathNormalize(path), add: false, self: false, 0);

    public virtual void Update() => UBundleManager.Update();

    public virtual string Print() => string.Format("Total asset load task {0}.", mBundleLoadQueue.Count);

    /// <summary>Pending creations, by request path (tests and the debug display).</summary>
    internal int PendingCount => mBundleLoadQueue.Count;

    internal IReadOnlyDictionary<int, string> LoadedInstancePaths => mLoadedInsPaths;

    internal IReadOnlyDictionary<int, string> LoadedResourcePaths => mLoadedResPaths;

    // A bundle is visited once per way it is reached through the lists, as loads count them.
    // The manifest's cycles are cut when it loads; the depth guard only stops lists changed since.
    private protected override void Walk(string path, bool add, bool self, int depth)
    {
        var meta = UBundleManager.GetBundleMeta(path);
        if (meta == null || !DepthOk(path, depth))
            return;
        if (self && UBundleManager.GetBundle(path) is { } b)
        {
            if (add)
                b.AddRef();
            else
                b.Release();
        }
        if (meta.Dependencies == null)
            return;
        foreach (string? name in meta.Dependencies)
            if (!string.IsNullOrEmpty(name))
                Walk(name, add, self: true, depth + 1);
    }

    static bool DepthOk(string path, int depth) => ULoadedPaths.DepthOk(path, depth);

    /// <summary>Drops one reference along the lists; a main bundle whose count reaches 0 is forgotten by instance id.</summary>
    void UnloadImpl(string path) => UnloadImpl(path, 0);

    void UnloadImpl(string path, int depth)
    {
        var meta = UBundleManager.GetBundleMeta(path);
        if (meta == null || !DepthOk(path, depth))
            return;
        // Also a bundle that turned non-main after it was registered: its entry would outlive it.
        if (UBundleManager.GetBundle(path) is { } b && b.Release() <= 0
            && mLoadedResPaths.TryGetValue(b.InstanceID, out var registered) && registered == path)
            mLoadedResPaths.Remove(b.InstanceID);
        if (meta.Dependencies == null)
            return;
        foreach (string? name in meta.Dependencies)
            if (!string.IsNullOrEmpty(name))
                UnloadImpl(name, depth + 1);
    }

    /// <summary>Registers a main bundle's asset id under the path when absent; an empty bundle (id -1) never is.</summary>
    void RegisterMain(UBundle b, string path) => ULoadedPaths.RegisterMain(mLoadedResPaths, b, path);

    /// <summary>The registration when a creation reports: a second path for the same asset is an error.</summary>
    void RegisterCreated(UBundle b, string path) => ULoadedPaths.RegisterCreated(mLoadedResPaths, b, path);

    void AnswerLoaded(UBundle b, string key, Action<string, int, IResource?>? task)
    {
        RegisterMain(b, key);
        AddReferenceCount(b);
        UResCallback.Resource(task, key, b.InstanceID, b);
    }

    /// <summary>The file holding the bundle and the bundle's offset in it; phones look it up by its name as given first.</summary>
    static string Locate(UBundleMetaData meta, out int offset)
    {
        offset = 0;
        try
        {
            // A loose bundle copied on first run is in no pack: it is found in the resource folder.
            if (USystemConfig.Platform.IsMobile
                && UFileReaderProxy.QueryFile(meta.RelativePath, out string packed, out offset) == QueryFileResult.eOK)
                return packed;
            UFileAccessor.QueryFile(meta.RelativePath, out string path, out offset);
            return path;
        }
        catch (Exception e)
        {
            ULogger.Error("locate bundle {0} failed: {1}", meta.RelativePath, e.Message);
            return string.Empty;
        }
    }

    static double Now => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
}
