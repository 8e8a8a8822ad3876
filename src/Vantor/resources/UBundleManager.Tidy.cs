using System.Collections;
using Vantor.Engine.Bundles;
using Vantor.Engine.Core;

namespace Vantor;

public static partial class UBundleManager
{
    /// <summary>
    /// Unloads every finished bundle whose count is 0 or less. The keys are collected first and removed
    /// after the walk, in one list kept for the life of the class, so the common tidy allocates nothing.
    /// </summary>
    public static void Tidy(bool releaseAll)
    {
        UnloadUnheld();
        if (releaseAll)
            UnloadUnusedResources(static () => GC.Collect());
    }

    static void UnloadUnheld()
    {
        mTmpListForRmove.Clear();
        foreach (var (key, bundle) in mBundles)
        {
            if (bundle.IsDone && bundle.RefCnt <= 0)
            {
                bundle.Unload(true);
                mTmpListForRmove.Add(key);
            }
        }
        foreach (string key in mTmpListForRmove)
            mBundles.Remove(key);
    }

    /// <summary>The periodic tidy, every <c>BundleTidyTick</c> seconds of real time.</summary>
    public static void Update() => Update(RealTime);

    internal static void Update(float now)
    {
        if (now - mTidyTick >= USystemConfig.Instance.BundleTidyTick)
        {
            mTidyTick = now;
            Tidy(false);
        }
    }

    /// <summary>Frees unused assets on the routine host, then calls <paramref name="cb"/>.</summary>
    public static void UnloadUnusedResources(Action? cb)
    {
        var env = UCore.GameEnv;
        if (env.IsAlive())
            env!.StartRoutine(UnloadUnusedAssets(cb));
        else
            cb?.Invoke();
    }

    /// <summary>
    /// Frees what nothing holds: one step waits for the frame to end, the next unloads the bundles with no
    /// holder (as the tidy does, but now) and the development loader's resources with no holder, then empties the
    /// engine's cache of bundle data and calls <paramref name="callBack"/>.
    /// </summary>
    public static IEnumerator UnloadUnusedAssets(Action? callBack)
    {
        yield return null;
        UnloadUnheld();
        (UResourceManager.Loader as UResourceLoader)?.Tidy();
        AssetBundle.ClearCache();
        callBack?.Invoke();
    }
}
