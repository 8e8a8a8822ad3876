/*
 * Loads resources, instances and scenes from source assets, keyed by normalised path. LoadImpl
 * answers from mResources when the load is finished, joins the entry in mPending when it is under
 * way, and otherwise starts Creation. Creation reads the source, loads its dependencies through
 * LoadImpl again, moves the entry from mPending to mResources and lets Done answer the queued
 * requests. Loads and unloads count references along the same Dependencies lists, so each answered
 * request needs one matching unload.
 */
using System.Collections;
using Vantor.Engine.Bundles;
using Vantor.Engine.Core;

namespace Vantor;

public partial class UResourceLoader
{
    /// <summary>
    /// T takes no part in the lookup: requests for one path under different types share one
    /// resource and one count.
    /// </summary>
    public virtual void LoadResource<T>(string path, bool synCreate, Action<string, int, IResource?>? task) where T : AssetObject
        => LoadImpl(UCoreUtil.AssetPathNormalize(path), synCreate, task);

    /// <summary>
    /// Returns null only for a key without a source; otherwise the resource returned may still be
    /// loading, and the task tells when it is done.
    /// </summary>
    USourceResource? LoadImpl(string key, bool synCreate, Action<string, int, IResource?>? task)
    {
        if (!mSources.TryGetValue(key, out var rel))
        {
            ULogger.Error(kNoMeta, key);
            UResCallback.Resource(task, key, -1, null);
            return null;
        }
        if (mResources.TryGetValue(key, out var loaded))
        {
            RegisterMain(loaded, key);
            AddReferenceCount(loaded);
            UResCallback.Resource(task, key, loaded.InstanceID, loaded);
            return loaded;
        }
        // A joined request waits for the running load, and synCreate has no effect here;
        // SynLoadResource therefore finishes a pending load before it calls in.
        if (mPending.TryGetValue(key, out var pending))
        {
            pending.Tasks.Add(task);
            return pending.Res;
        }
        var res = new USourceResource(key, mRoot + "/" + rel, Resolve);
        var p = new Pending { Res = res };
        p.Tasks.Add(task);
        // Entered before Start, because Creation removes the key at its end: a load that finishes
        // at once would otherwise stay listed as pending.
        mPending[key] = p;
        res.Start(Creation(key, rel, p, worker: !synCreate), now: synCreate);
        return res;
    }

    /// <summary>
    /// Reads the source (on a worker unless finishing at once), loads the dependencies it names (a dependency
    /// that would close a cycle is dropped), waits for them, then enters the resource and answers its requests.
    /// </summary>
    IEnumerator Creation(string key, string rel, Pending p, bool worker)
    {
        var res = p.Res;
        SourceAsset? src;
        if (worker && !res.FinishNow)
        {
            string root = mRoot;
            var read = Task.Run(() => ReadQuietly(root, rel));
            // FinishNow ends the frame-by-frame wait, and GetResult below then blocks until the
            // worker has finished reading.
            while (!read.IsCompleted && !res.FinishNow)
                yield return null;
            var (s, warnings, error) = read.GetAwaiter().GetResult();
            Report(rel, warnings, error);
            src = s;
        }
        else
            src = Read(rel);

        var deps = DependenciesOf(key, src).ToList();
        // The list is set before any dependency loads, so that a nested load can see this edge
        // when it looks for a cycle. If A needs B and B needs A, A already lists B when B is read,
        // so B drops A.
        res.Dependencies = [.. deps];
        // Iterates over a copy, since dropping a dependency changes deps inside the loop.
        foreach (string d in deps.ToArray())
        {
            if (Known(d) != null && Reaches(d, key, new HashSet<string>(StringComparer.Ordinal)))
            {
                ULogger.Error("dependency cycle: {0} needs {1}, which needs it back; that dependency is dropped", key, d);
                deps.Remove(d);
                res.Dependencies = [.. deps];
                continue;
            }
            // The no-op task makes the load take a reference on the dependency; a null first task
            // would take none and would release the dependency's own list.
            if (LoadImpl(d, !worker || res.FinishNow, sNoop) is { } dep)
                res.AddDepend(dep);
        }
        foreach (var dep in res.Depends)
        {
            while (!dep.IsDone)
            {
                if (res.FinishNow)
                {
                    // Finishes the dependency now; the break leaves only the inner wait, so the
                    // remaining dependencies are still brought to an end.
                    dep.Cancel();
                    break;
                }
                yield return null;
            }
        }

        // A null src still completes the resource, without an asset. The tables are updated before
        // Done, so a callback asking for the same key finds the finished resource instead of
        // joining the old queue.
        res.SetAsset(src?.Asset, src?.SubAssets);
        res.IsDone = true;
        mPending.Remove(key);
        mResources[key] = res;
        RegisterCreated(res, key);
        Done(p, key);
    }

    /// <summary>As the bundle load queue answers: the first request adds to the resource alone, later ones along its lists.</summary>
    void Done(Pending p, string key)
    {
        var res = p.Res;
        // Creation already took one reference on each dependency, which covers the first request.
        // If A needs B and two tasks wait, B starts at 1, the first task makes A 1, and the second
        // makes A 2 and B 2; two unloads bring both to 0.
        for (int i = 0; i < p.Tasks.Count; i++)
        {
            var task = p.Tasks[i];
            if (task == null)
            {
                // With no first taker, the references Creation took on the dependencies go back.
                if (i == 0)
                    Walk(key, add: false, self: false, 0);
                continue;
            }
            if (i == 0)
                res.AddRef();
            else
                AddReferenceCount(res);
            UResCallback.Resource(task, key, res.InstanceID, res);
        }
    }

    public virtual IResource? SynLoadResource<T>(string path) where T : AssetObject
    {
        string key = UCoreUtil.AssetPathNormalize(path);
        if (!mSources.ContainsKey(key))
        {
            ULogger.Error(kNoMeta, key);
            return null;
        }
        if (mPending.TryGetValue(key, out var pending))
            pending.Res.Cancel(); // finished completely: it answers its own requests and enters the table
        IResource? got = null;
        LoadImpl(key, true, (_, _, r) => got = r);
        return got;
    }

    public virtual void LoadInstance<T>(string path, Action<string, int, UObjectBase?>? task) where T : AssetObject
    {
        LoadResource<T>(path, USystemConfig.Instance.ForceSyncLoad, (_, _, r) =>
        {
            var obj = r == null ? null : MakeInstance<T>(path, r);
            UResCallback.Instance(task, path, obj?.InstanceID ?? -1, obj);
        });
    }

    public virtual UObjectBase? SynLoadInstance<T>(string path) where T : AssetObject
    {
        var r = SynLoadResource<T>(path);
        return r == null ? null : MakeInstance<T>(path, r);
    }

    public virtual void UnloadInstance(UObjectBase? obj)
    {
        if (obj == null)
            return;
        // Removing the entry ensures that a second call with the same wrapper releases no further
        // reference.
        if (obj.InstanceID != -1 && mLoadedInsPaths.Remove(obj.InstanceID, out var path))
            UnloadResource(path);
        obj.Destroy();
    }

    static string ScenePath(string scene) => UCoreUtil.AssetPathNormalize("levels/" + scene + BundleNames.kSceneSuffix);

    public virtual void LoadScene(string scene, Action<string, bool>? task, Action<float>? progress)
    {
        string path = ScenePath(scene);
        if (!mSources.ContainsKey(path))
        {
            UResCallback.Scene(task, path, false);
            return;
        }
        LoadImpl(path, USystemConfig.Instance.ForceSyncLoad, (_, _, r) =>
        {
            if (r is not USourceResource s)
            {
                UResCallback.Scene(task, scene, false);
                return;
            }
            AddNavigation(s);
            var env = UCore.GameEnv;
            // With a live environment the scene is entered one frame later; without one it is
            // entered inside this callback.
            if (env.IsAlive())
                env!.StartRoutine(EnterNextFrame(s, scene, task));
            else
                UResCallback.Scene(task, scene, s.EnterScene());
        });
    }

    // Baked once per scene asset, handed to the registry on every load, as a bundle dependency would be.
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<SceneAsset, NavMeshData?> sBaked = [];

    /// <summary>The navigation data a scene source bakes into, held by the registry (and the scene) until its reset.</summary>
    void AddNavigation(USourceResource s)
    {
        if (s.Res is not SceneAsset scene)
            return;
        if (!sBaked.TryGetValue(scene, out var nav))
        {
            var warnings = new List<string>();
            try
            {
                nav = LevelBake.Bake(scene, Resolve, warnings).NavMesh;
            }
            catch (Exception e)
            {
                ULogger.Error("bake navigation of {0} failed: {1}", s.RelativePath, e.Message);
            }
            foreach (string w in warnings)
                ULogger.Warn("{0}", w);
            // A failed bake is stored as null too, so it is not retried while the scene asset
            // lives; the weak key does not keep that asset alive.
            sBaked.AddOrUpdate(scene, nav);
        }
        UNavMeshManager.Add(s, nav);
    }

    static IEnumerator EnterNextFrame(USourceResource s, string scene, Action<string, bool>? task)
    {
        yield return null;
        UResCallback.Scene(task, scene, s.EnterScene());
    }

    public virtual void UnloadScene(string scene)
    {
        UnloadImpl(ScenePath(scene), 0);
        Tidy();
    }

    public override void UnloadResource(string path) => UnloadImpl(UCoreUtil.AssetPathNormalize(path), 0);

    /// <summary>Nothing: resources of this loader go at the tidy once unheld.</summary>
    public virtual void UnloadBundle(string path)
    {
    }

    /// <summary>Nothing: resources of this loader go at the tidy once unheld.</summary>
    public virtual void UnloadBundle(IResource? res)
    {
    }

    /// <summary>Nothing: resources of this loader go at the tidy once unheld.</summary>
    public virtual void UnloadBundle(AssetObject? res)
    {
    }

    // Visits a resource once per way it is reached through the recorded lists, as loads count them.
    private protected override void Walk(string path, bool add, bool self, int depth)
    {
        if (Known(path) is not { } r || !DepthOk(path, depth))
            return;
        if (self)
        {
            if (add)
                r.AddRef();
            else
                r.Release();
        }
        // Only the starting path can be left out of the count; its dependencies are always
        // counted.
        foreach (string d in r.Dependencies)
            Walk(d, add, self: true, depth + 1);
    }

    void UnloadImpl(string path, int depth)
    {
        if (Known(path) is not { } r || !DepthOk(path, depth))
            return;
        // The id is forgotten only if it still maps to this path, so another path registered under
        // it stays. The resource itself remains in mResources here.
        if (r.Release() <= 0 && mLoadedResPaths.TryGetValue(r.InstanceID, out var registered) && registered == path)
            mLoadedResPaths.Remove(r.InstanceID);
        foreach (string d in r.Dependencies)
            UnloadImpl(d, depth + 1);
    }

    static bool DepthOk(string path, int depth) => ULoadedPaths.DepthOk(path, depth);

    void RegisterMain(USourceResource r, string path) => ULoadedPaths.RegisterMain(mLoadedResPaths, r, path);

    void RegisterCreated(USourceResource r, string path) => ULoadedPaths.RegisterCreated(mLoadedResPaths, r, path);
}
