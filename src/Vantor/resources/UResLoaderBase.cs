using Vantor.Engine.Bundles;

namespace Vantor;

/// <summary>
/// What the release and the development loader share: the paths registered by asset and instance id, the
/// overloads that turn a resource or an asset into its registered path, and the wrapping of a copy. Each loader
/// keeps its own unload and its own walk along dependency lists, so both count references by the same rules.
/// </summary>
public abstract class UResLoaderBase
{
    protected readonly Dictionary<int, string> mLoadedInsPaths = [];
    protected readonly Dictionary<int, string> mLoadedResPaths = [];

    public abstract void UnloadResource(string path);

    /// <summary>One step of the loader's walk: a reference on the path (when <paramref name="self"/>) and along its dependency lists.</summary>
    private protected abstract void Walk(string path, bool add, bool self, int depth);

    public virtual void UnloadResource(IResource? res)
    {
        if (ULoadedPaths.TryGet(mLoadedResPaths, res, out var path))
            UnloadResource(path);
    }

    public virtual void UnloadResource(AssetObject? res)
    {
        if (ULoadedPaths.TryGet(mLoadedResPaths, res, out var path))
            UnloadResource(path);
    }

    public virtual void UnloadUnusedResources(Action? cb) =>
        UBundleManager.UnloadUnusedResources(() => UResCallback.Call(cb, "unload unused resources"));

    /// <summary>One reference on the path's resource and along its dependency lists.</summary>
    public virtual void AddReferenceCount(string path) => Walk(UCoreUtil.AssetPathNormalize(path), add: true, self: true, 0);

    public virtual void AddReferenceCount(IResource? res)
    {
        if (res != null)
            AddReferenceCount(res.RelativePath ?? string.Empty);
    }

    public virtual void AddReferenceCount(AssetObject? res)
    {
        if (ULoadedPaths.TryGet(mLoadedResPaths, res, out var path))
            AddReferenceCount(path);
    }

    public virtual void DelReferenceCount(string path) => Walk(UCoreUtil.AssetPathNormalize(path), add: false, self: true, 0);

    public virtual void DelReferenceCount(IResource? res)
    {
        if (res != null)
            DelReferenceCount(res.RelativePath ?? string.Empty);
    }

    public virtual void DelReferenceCount(AssetObject? res)
    {
        if (ULoadedPaths.TryGet(mLoadedResPaths, res, out var path))
            DelReferenceCount(path);
    }

    /// <summary>
    /// A wrapped copy registered under the request path. An empty wrapper (id -1) is not registered: every
    /// empty wrapper shares that id, so a later unload could release another path; its load's reference goes back at once.
    /// </summary>
    private protected UObjectBase? MakeInstance<T>(string path, IResource r) where T : AssetObject
    {
        UObjectBase? obj;
        try
        {
            obj = r.Instantiate<T>();
        }
        catch (Exception e)
        {
            ULogger.Error("instantiate {0} failed: {1}", path, e);
            obj = null;
        }
        if (obj == null || obj.InstanceID == -1)
        {
            UnloadResource(path);
            return obj;
        }
        mLoadedInsPaths[obj.InstanceID] = path;
        return obj;
    }
}
