/*
 * Loads bundles by path together with the bundles they depend on, and makes instances from them.
 * LoadResource goes to LoadImpl, which starts the dependencies first, then the bundle, and parks
 * further requests for the same path in mBundleLoadQueue until the build reports. SynLoadResource
 * goes to SynLoadImpl, which returns the bundle itself and finishes a pending creation instead of
 * starting a second one. References are counted on the bundle and on its dependencies, so a change
 * to one branch must keep both in step.
 */
using Vantor.Engine.Bundles;

namespace Vantor;

public partial class UBundleLoader
{
    public virtual void LoadResource<T>(string path, bool synCreate, Action<string, int, IResource?>? task) where T : AssetObject
    {
        // The lookups below go by the normalized key, and the task gets this key back, not the
        // path as the caller wrote it.
        string key = UCoreUtil.AssetPathNormalize(path);
        if (UBundleManager.GetBundleMeta(key) == null)
        {
            ULogger.Error(kNoMeta, key);
            UResCallback.Resource(task, key, -1, null);
            return;
        }
        if (UBundleManager.GetBundle(key) is { } b)
        {
            AnswerLoaded(b, key, task);
            return;
        }
        LoadImpl<T>(key, true, synCreate, task);
    }

    // addToPool: a direct request; a bundle created as a dependency is not registered by instance id, so
    // its handle cannot release it (it is main only until the bundle that needs it records it).
    UBundle? LoadImpl<T>(string path, bool addToPool, bool synCreate, Action<string, int, IResource?>? task) where T : AssetObject
    {
        var meta = UBundleManager.GetBundleMeta(path);
        if (meta == null)
        {
            ULogger.Error(kNoMeta, path);
            UResCallback.Resource(task, path, -1, null);
            return null;
        }
        // Repeated here because dependencies enter by recursion and do not pass through
        // LoadResource.
        if (UBundleManager.GetBundle(path) is { } loaded)
        {
            AnswerLoaded(loaded, path, task);
            return loaded;
        }
        // A creation under way is joined even when synCreate is set; the answer then comes when
        // that creation reports, not within this call.
        if (mBundleLoadQueue.TryGetValue(path, out var pending))
        {
            pending.AddTask(task);
            return pending.mResource;
        }

        var bundle = UBundleManager.CreateBundle(path);
        // The callback sNoop stands in for null because Done takes no reference for a null entry.
        // With A needing B, the first request ends at A=1, B=1, and a second one queued meanwhile
        // makes it A=2, B=2. A dependency without meta gives null and is left out, and the load
        // goes on.
        if (meta.Dependencies != null)
            foreach (string? name in meta.Dependencies)
                if (!string.IsNullOrEmpty(name) && LoadImpl<T>(name, false, synCreate, sNoop) is { } dep)
                    bundle.AddDepend(dep);
        // Entered before the build starts, since UBundle.Create can report before it returns; an
        // entry added afterwards would stay in the table with nobody to answer it.
        var queue = new UBundleLoadQueue { mResource = bundle, mLoader = this };
        queue.AddTask(task);
        mBundleLoadQueue[path] = queue;

        string file = Locate(meta, out int offset);
        if (!synCreate)
        {
            UBundleManager.BuildBundle<T>(bundle, file, offset, _ =>
            {
                // Taken out before the callbacks run, so that a callback asking for the same path
                // again does not join a queue already being answered.
                mBundleLoadQueue.Remove(path);
                if (addToPool)
                    RegisterCreated(bundle, path);
                queue.Done(path, bundle);
            });
            return bundle;
        }
        mBundleLoadQueue.Remove(path);
        UBundleManager.SyncBuildBundle<T>(bundle, file, offset);
        if (addToPool)
            RegisterCreated(bundle, path);
        queue.Done(path, bundle);
        return bundle;
    }

    /// <summary>
    /// Returns the bundle with a reference taken for the caller, or null when the path is unknown
    /// or the creation gives nothing.
    /// </summary>
    public virtual IResource? SynLoadResource<T>(string path) where T : AssetObject
    {
        string key = UCoreUtil.AssetPathNormalize(path);
        if (UBundleManager.GetBundlePath(key) == null)
        {
            ULogger.Error(kNoMeta, key);
            return null;
        }
        if (UBundleManager.GetBundle(key) is { } b)
        {
            RegisterMain(b, key);
            AddReferenceCount(b);
            return b;
        }
        return SynLoadImpl<T>(key, true);
    }

    /// <summary>
    /// Creates the bundle within the call. A creation under way for the path is finished instead and counted
    /// once; a missing bundle file answers null. In both cases the references taken on the dependencies are
    /// given back, and the dependencies are recorded only on a bundle that is really created.
    /// </summary>
    IResource? SynLoadImpl<T>(string path, bool addToPool) where T : AssetObject
    {
        var meta = UBundleManager.GetBundleMeta(path);
        if (meta == null)
        {
            ULogger.Error(kNoMeta, path);
            return null;
        }
        if (UBundleManager.GetBundle(path) is { } loaded)
        {
            RegisterMain(loaded, path);
            AddReferenceCount(loaded);
            return loaded;
        }

        // Each recursive call takes a reference on its dependency, so every exit below must either
        // record these or give them back. The recursion needs dependency lists without cycles.
        var deps = new List<(string name, IResource dep)>();
        if (meta.Dependencies != null)
            foreach (string? name in meta.Dependencies)
                if (!string.IsNullOrEmpty(name) && SynLoadImpl<T>(name, false) is { } dep)
                    deps.Add((name, dep));

        if (mBundleLoadQueue.TryGetValue(path, out var pending))
        {
            // The pending creation already holds its own dependency references. For a dependency B
            // at 1, the recursion above made 2, this returns it to 1, and AddReferenceCount below
            // counts it for this request, ending at 2.
            GiveBack(deps);
            // Runs the creation to its end, which answers the queue's callbacks and takes the queue out.
            pending.mResource?.Cancel();
            // Cancel runs nothing when the bundle holds no load task; removing the entry here
            // keeps later requests from queueing behind it.
            mBundleLoadQueue.Remove(path);
            if (UBundleManager.GetBundle(path) is not { } done)
                return null;
            RegisterMain(done, path);
            AddReferenceCount(done);
            return done;
        }

        // Checked before the bundle is made, because AddDepend would make it the holder of its
        // dependencies and they would no longer count as main.
        if (!UFileAccessor.IsFileExist(meta.RelativePath))
        {
            ULogger.Error("bundle file {0} of {1} not found", meta.RelativePath, path);
            GiveBack(deps);
            return null;
        }
        var bundle = UBundleManager.CreateBundle(path);
        foreach (var (_, dep) in deps)
            bundle.AddDepend(dep);
        string file = Locate(meta, out int offset);
        UBundleManager.SyncBuildBundle<T>(bundle, file, offset);
        // Only the bundle is counted, as the recursion has counted the dependencies;
        // AddReferenceCount would count those twice.
        bundle.AddRef();
        if (addToPool)
            RegisterCreated(bundle, path);
        return bundle;
    }

    /// <summary>
    /// Undoes one SynLoadImpl per entry, so a name listed twice is returned twice.
    /// </summary>
    void GiveBack(List<(string name, IResource dep)> deps)
    {
        foreach (var (name, _) in deps)
            UnloadImpl(name);
    }

    /// <summary>
    /// The lambda is never null, so the resource is counted and the instance made even without a
    /// task. The task gets the path as the caller wrote it, with −1 and null on failure.
    /// </summary>
    public virtual void LoadInstance<T>(string path, Action<string, int, UObjectBase?>? task) where T : AssetObject
    {
        double start = Now;
        LoadResource<T>(path, USystemConfig.Instance.ForceSyncLoad, (_, _, r) =>
        {
            if (r == null)
            {
                UResCallback.Instance(task, path, -1, null);
                return;
            }
            ULogger.Profile("UBundleLoader: load scene instance`s resource use time {0}", Now - start);
            double copyStart = Now;
            var obj = MakeInstance<T>(path, r);
            ULogger.Profile("UBundleLoader: load scene instance`s instantiate use time {0}", Now - copyStart);
            UResCallback.Instance(task, path, obj?.InstanceID ?? -1, obj);
        });
    }

    /// <summary>
    /// Makes the instance within the call; null when the resource could not be loaded, in which
    /// case MakeInstance is not reached.
    /// </summary>
    public virtual UObjectBase? SynLoadInstance<T>(string path) where T : AssetObject
    {
        double start = Now;
        var r = SynLoadResource<T>(path);
        if (r == null)
            return null;
        ULogger.Profile("UBundleLoader: load scene instance`s resource use time {0}", Now - start);
        double copyStart = Now;
        var obj = MakeInstance<T>(path, r);
        ULogger.Profile("UBundleLoader: load scene instance`s instantiate use time {0}", Now - copyStart);
        return obj;
    }
}
