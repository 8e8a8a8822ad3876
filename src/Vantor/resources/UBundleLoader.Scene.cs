/*
 * Loads scene bundles and enters the scene they hold. LoadScene counts a bundle that is already
 * loaded, joins a creation under way through mSceneLoads, or creates the bundle after starting its
 * dependencies with LoadImpl. EnterScene then takes the bundle's first scene and enters it through
 * a routine when a routine host is alive, otherwise within the call. UnloadScene gives a request
 * back under the same key.
 */
using System.Collections;
using Vantor.Engine.Bundles;
using Vantor.Engine.Core;

namespace Vantor;

public partial class UBundleLoader
{
    // Scene bundles being created, with the requests that came while they were: a second request must not
    // create (and hold) a second copy of the bundle that the table would never take.
    readonly Dictionary<string, List<(string scene, Action<string, bool>? task)>> mSceneLoads = new(StringComparer.Ordinal);

    /// <summary>
    /// LoadScene and UnloadScene both build their key here; they must agree, or an unload would not
    /// find the bundle.
    /// </summary>
    static string ScenePath(string scene) => UCoreUtil.AssetPathNormalize(kLevelFolder + scene + BundleNames.kSceneSuffix);

    public virtual void LoadScene(string scene, Action<string, bool>? task, Action<float>? progress)
    {
        string path = ScenePath(scene);
        var meta = UBundleManager.GetBundleMeta(path);
        if (meta == null)
        {
            UResCallback.Scene(task, path, false);
            return;
        }
        if (UBundleManager.GetBundle(path) is { } loaded)
        {
            RegisterMain(loaded, path);
            AddReferenceCount(loaded);
            // Without a task, a request for a loaded scene only takes its references and does not
            // enter the scene.
            if (task != null)
                EnterScene(scene, loaded, task);
            return;
        }
        if (mSceneLoads.TryGetValue(path, out var waiting))
        {
            waiting.Add((scene, task));
            return;
        }

        double start = Now;
        var bundle = UBundleManager.CreateBundle(path);
        // Recorded before the build starts, because the creation copies the dependency list on its
        // first step and waits only for those in the copy.
        if (meta.Dependencies != null)
            foreach (string? name in meta.Dependencies)
                if (!string.IsNullOrEmpty(name) && LoadImpl<AssetObject>(name, false, false, sNoop) is { } dep)
                    bundle.AddDepend(dep);
        ULogger.Profile("BundleLoader: scene resource depend load use time {0}", Now - start);
        // In the table before the build starts, as the build may report within the call and its
        // callback removes the entry.
        var requests = new List<(string scene, Action<string, bool>? task)> { (scene, task) };
        mSceneLoads[path] = requests;
        string file = Locate(meta, out int offset);
        UBundleManager.BuildBundle<AssetObject>(bundle, file, offset, _ =>
        {
            mSceneLoads.Remove(path);
            ULogger.Profile("BundleLoader: scene resource load use time {0}", Now - start);
            // LoadImpl has counted the dependencies once, for the first request. Three requests
            // for scene A needing B therefore end at A=3, B=3: the first adds to A alone, the
            // other two to both.
            for (int i = 0; i < requests.Count; i++)
            {
                // Later requests count as a request of a loaded scene does.
                if (i == 0)
                    bundle.AddRef();
                else
                    AddReferenceCount(bundle);
                // The first request enters the scene even without a task, while a later one
                // without a task only holds its references.
                if (i == 0 || requests[i].task != null)
                    EnterScene(requests[i].scene, bundle, requests[i].task);
            }
        });
    }

    public virtual void UnloadScene(string scene)
    {
        UnloadImpl(ScenePath(scene));
        UBundleManager.Tidy(true);
    }

    void EnterScene(string scene, UBundle bundle, Action<string, bool>? task)
    {
        // A bundle that failed to open has no names, which is how the failure reaches the task as
        // false.
        var names = bundle.GetAllAssetsNames();
        if (names.Length == 0)
        {
            UResCallback.Scene(task, scene, false);
            return;
        }
        string name = names[0];
        var env = UCore.GameEnv;
        if (env.IsAlive())
        {
            double start = Now;
            env!.StartRoutine(AsyncLoadScene(name, ok =>
            {
                ULogger.Profile("BundleLoader: load scene use time {0}", Now - start);
                ULogger.Profile("BundleLoader: load scene GC use time {0}", 0);
                UResCallback.Scene(task, scene, ok);
            }));
            return;
        }
        double t = Now;
        bool entered = EnterNow(name);
        ULogger.Profile("BundleLoader: load scene use time {0}", Now - t);
        ULogger.Profile("BundleLoader: load scene with GC use time {0}", 0);
        UResCallback.Scene(task, scene, entered);
    }

    /// <summary>The engine enters the scene in the frame after the request, as an asynchronous scene load does.</summary>
    IEnumerator AsyncLoadScene(string sceneName, Action<bool> onLoaded)
    {
        yield return null;
        onLoaded(EnterNow(sceneName));
        yield return null;
    }

    /// <summary>
    /// Looks only among open bundles, so the scene's bundle must still be open when the routine
    /// gets here, a step after the request.
    /// </summary>
    static bool EnterNow(string sceneName)
    {
        var scene = SceneLoading.FindOpenScene(sceneName);
        if (scene == null)
        {
            ULogger.Error("scene {0} is in no open bundle", sceneName);
            return false;
        }
        // An exception leaving here would end the routine before the task was answered, so it is
        // logged and turned into false.
        try
        {
            SceneLoading.Enter(scene);
            return true;
        }
        catch (Exception e)
        {
            ULogger.Error("enter scene {0} failed: {1}", sceneName, e);
            return false;
        }
    }
}
