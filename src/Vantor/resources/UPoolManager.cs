using System.Text;
using Vantor.Engine.Bundles;
using Vantor.Engine.Core;
using Vantor.Engine.Hosting;
using Vantor.Engine.Scene;

namespace Vantor;

/// <summary>
/// A pool per asset path of objects made from that asset (template copies, wrappers, or the shared asset),
/// so that objects given back are handed out again. Each pool holds the resource it was made from and
/// releases it when cleaned out. Keys are the plain normalised path. Main thread only.
/// </summary>
public static partial class UPoolManager
{
    static readonly Dictionary<string, UPool?> mUsedPool = new(StringComparer.Ordinal);
    static readonly Dictionary<string, UPool> mFreePool = new(StringComparer.Ordinal);
    static float mTidyTick;
    static SceneObject? mObjectPool;
    static readonly Dictionary<string, bool> mPreloads = new(64, StringComparer.Ordinal);

    /// <summary>The root "ObjectPool" handed-out objects are placed under; null before <see cref="Create"/>.</summary>
    public static SceneObject? Root => mObjectPool.IsAlive() ? mObjectPool : null;

    static float RealTime => GameHost.Current?.Time.RealTimeSinceStartup ?? 0f;

    public static void Create()
    {
        var world = World.Current;
        if (world == null)
        {
            ULogger.Error("no engine host: the pools get no root");
            return;
        }
        mObjectPool = new SceneObject(world, "ObjectPool");
        mObjectPool.KeepAliveAcrossLoads();
    }

    /// <summary>Tidies every <c>PoolManagerTidyTick</c> seconds of game time.</summary>
    public static void Update()
    {
        mTidyTick += GameHost.Current?.Time.DeltaTime ?? 0f;
        if (mTidyTick >= USystemConfig.Instance.PoolManagerTidyTick)
        {
            mTidyTick = 0;
            Tidy();
        }
    }

    public static UObjectBase? SyncGetUObjectInstance(string? path, out IResource? res, bool permanent)
    {
        var obj = SyncGet(path, out res, permanent, static (r, p) => new UObjectPool(r, p)) as UObjectBase;
        if (obj != null && Root is { } root)
            obj.SetParent(root);
        return obj;
    }

    public static SceneObject? SyncGetGameObjectInstance(string? path, out IResource? res, bool permanent)
    {
        var obj = SyncGet(path, out res, permanent, static (r, p) => new UGameObjectPool(r, p)) as SceneObject;
        if (obj != null && Root is { } root)
            obj.SetParent(root);
        return obj;
    }

    public static AssetObject? SyncGetResource(string? path, out IResource? res, bool permanent) =>
        SyncGet(path, out res, permanent, static (r, p) => new UResourcePool(r, p)) as AssetObject;

    public static void GetUObjectInstance(string? path, Action<IResource?, UObjectBase?>? onLoaded, bool permanent) =>
        AsyncGet(path, permanent, static (r, p) => new UObjectPool(r, p), (r, o) =>
        {
            var obj = o as UObjectBase;
            if (obj != null && Root is { } root)
                obj.SetParent(root);
            Answer(onLoaded, r, obj);
        });

    public static void GetGameObjectInstance(string? path, Action<IResource?, SceneObject?>? onLoaded, bool permanent) =>
        AsyncGet(path, permanent, static (r, p) => new UGameObjectPool(r, p), (r, o) =>
        {
            var obj = o as SceneObject;
            if (obj != null && Root is { } root)
                obj.SetParent(root);
            Answer(onLoaded, r, obj);
        });

    static void Answer<T>(Action<IResource?, T?>? onLoaded, IResource? r, T? obj) where T : class
    {
        if (onLoaded == null)
            return;
        try
        {
            onLoaded(r, obj);
        }
        catch (Exception e)
        {
            ULogger.Error("pool callback of {0} failed: {1}", r?.RelativePath, e);
        }
    }

    static object? SyncGet(string? path, out IResource? res, bool permanent, Func<IResource?, bool, UPool> make)
    {
        res = null;
        if (string.IsNullOrEmpty(path))
            return null;
        string key = UCoreUtil.PathNormalize(path);
        if (!mUsedPool.TryGetValue(key, out var pool))
        {
            if (mFreePool.Remove(key, out var free))
                pool = free;
            else if (UResourceManager.SynLoadResource<AssetObject>(key) is { } r)
                pool = make(r, permanent);
            mUsedPool[key] = pool;
        }
        if (pool == null)
            return null;
        pool.UpdateLife();
        return pool.GetInstance(out res);
    }

    /// <summary>
    /// A key held without a pool, and a pool whose load answered no resource, answer at once with nothing
    /// rather than leaving the request waiting for a resource that will not come.
    /// </summary>
    static void AsyncGet(string? path, bool permanent, Func<IResource?, bool, UPool> make, Action<IResource?, object?> done)
    {
        if (string.IsNullOrEmpty(path))
        {
            done(null, null);
            return;
        }
        string key = UCoreUtil.PathNormalize(path);
        if (mUsedPool.TryGetValue(key, out var pool))
        {
            if (pool == null)
            {
                done(null, null);
                return;
            }
        }
        else if (mFreePool.Remove(key, out var free))
        {
            pool = free;
            mUsedPool[key] = pool;
        }
        else
        {
            var fresh = make(null, permanent);
            pool = fresh;
            mUsedPool[key] = fresh;
            UResourceManager.LoadResource<AssetObject>(key, (_, _, r) => OnPoolLoaded(key, fresh, r));
            if (!mUsedPool.TryGetValue(key, out var now) || !ReferenceEquals(now, fresh))
            {
                done(null, null);
                return;
            }
        }
        pool.UpdateLife();
        pool.GetInstance(done);
    }

    static void OnPoolLoaded(string key, UPool pool, IResource? r)
    {
        bool held = mUsedPool.TryGetValue(key, out var used) && ReferenceEquals(used, pool)
            || mFreePool.TryGetValue(key, out var free) && ReferenceEquals(free, pool);
        if (r == null)
        {
            if (held && mUsedPool.ContainsKey(key))
                mUsedPool[key] = null;
            pool.FailWaiting();
            return;
        }
        if (!held)
        {
            // The pool was dropped while its load was under way: nobody will give the resource back later.
            ReleaseResource(r);
            return;
        }
        pool.Init(r);
    }

    /// <summary>Gives back a resource by handle; one without its asset is not known by handle, so by its path.</summary>
    static void ReleaseResource(IResource r)
    {
        if (r.InstanceID != -1)
            UResourceManager.UnloadResource(r);
        else if (!string.IsNullOrEmpty(r.RelativePath))
            UResourceManager.UnloadResource(r.RelativePath);
    }

    /// <summary>Gives an object back to the pool of <paramref name="path"/>; a pool with nothing out moves to the free pools.</summary>
    public static void DestroyInstance(string? path, object? obj)
    {
        if (string.IsNullOrEmpty(path))
            return;
        string key = UCoreUtil.PathNormalize(path);
        if (!mUsedPool.TryGetValue(key, out var pool) || pool == null)
            return;
        pool.ClsInstanace(obj);
        if (pool.IsEmpty())
        {
            mFreePool[key] = pool;
            mUsedPool.Remove(key);
        }
    }

    /// <summary>Fills the pool of a path with one copy, made and given back at once.</summary>
    public static void PreloadGameObjectInstance(string path, bool permanent, bool syncLoad)
    {
        if (string.IsNullOrEmpty(path) || mPreloads.ContainsKey(path))
            return;
        if (syncLoad)
        {
            var copy = SyncGetGameObjectInstance(path, out _, permanent);
            DestroyInstance(path, copy);
            return;
        }
        mPreloads[path] = true;
        GetGameObjectInstance(path, (_, copy) =>
        {
            mPreloads.Remove(path);
            DestroyInstance(path, copy);
        }, permanent);
    }

    /// <summary>Empties the free pools and cleans the used ones; permanent pools keep their resource unless <paramref name="clearAll"/>.</summary>
    public static void Cleanup(bool clearAll)
    {
        foreach (var pool in mFreePool.Values)
            pool.Cleanup(true);
        mFreePool.Clear();
        var marked = new List<string>();
        foreach (var (key, pool) in mUsedPool)
        {
            if (pool == null)
            {
                marked.Add(key);
                continue;
            }
            pool.Cleanup(clearAll);
            // A pool left without resource and with nothing out or waiting could never hand out again.
            if (pool.IsEmpty() || (pool.Resource == null && pool.UsedCount == 0 && pool.WaitingCount == 0))
                marked.Add(key);
        }
        foreach (string key in marked)
            mUsedPool.Remove(key);
    }

    /// <summary>Drops the free pools used longest ago beyond <c>PoolManagerCacheSize</c> distinct last-use times.</summary>
    public static void Tidy()
    {
        var byTime = new SortedDictionary<float, List<string>>();
        foreach (var (key, pool) in mFreePool)
        {
            if (!byTime.TryGetValue(pool.GetLifeTime(), out var keys))
                byTime[pool.GetLifeTime()] = keys = [];
            keys.Add(key);
        }
        int excess = byTime.Count - USystemConfig.Instance.PoolManagerCacheSize;
        if (excess <= 0)
            return;
        int removed = 0;
        foreach (var keys in byTime.Values)
        {
            foreach (string key in keys)
            {
                if (removed >= excess)
                    return;
                if (mFreePool.Remove(key, out var pool))
                    pool.Cleanup(true);
                removed++;
            }
        }
    }

    public static string Print()
    {
        var sb = new StringBuilder();
        foreach (var (key, pool) in mUsedPool)
            if (pool != null)
                sb.AppendFormat("used pool asset {0}\n", key).Append(pool);
        foreach (var (key, pool) in mFreePool)
            sb.AppendFormat("free pool asset {0}\n", key).Append(pool);
        return sb.ToString();
    }

    internal static IReadOnlyDictionary<string, UPool?> UsedPools => mUsedPool;

    internal static IReadOnlyDictionary<string, UPool> FreePools => mFreePool;

    internal static bool IsPreloading(string path) => mPreloads.ContainsKey(path);

    internal static void ResetForTests()
    {
        mUsedPool.Clear();
        mFreePool.Clear();
        mPreloads.Clear();
        mTidyTick = 0;
        mObjectPool = null;
    }
}
