using Vantor.Engine.Bundles;
using Vantor.Engine.Hosting;
using Vantor.Engine.Routines;

namespace Vantor;

/// <summary>
/// The registry of asset bundles: the manifest's metas, the table of loaded bundles, dependency walks
/// for reference counting and the tidy that unloads bundles nobody holds. Main thread only.
/// </summary>
public static partial class UBundleManager
{
    /// <summary>A slot of the script-driven creation queues.</summary>
    internal sealed class SCreateTask
    {
        public Routine? mTask;
        public List<System.Collections.IEnumerator> mCreateJobs = new(128);
        public bool mIsFinished;
    }

    /// <summary>Answer of one local-asset download.</summary>
    public delegate void HandleFinishDownload(string name, byte[]? res, bool succeeced);

    static readonly List<string> mLocalResources = [];
    static BundleManifest? mManifest;
    static AssetBundle? mManifestBundle;
    static readonly Dictionary<string, UBundleMetaData> mBundleMetas = new(StringComparer.Ordinal);
    static readonly Dictionary<string, string> mBundleNames = new(StringComparer.Ordinal);
    static readonly Dictionary<string, UBundle> mBundles = new(StringComparer.Ordinal);
    static float mTidyTick;
    static SCreateTask?[] mCreateTasks = new SCreateTask?[Math.Max(0, USystemConfig.Instance.MaxLoadTask)];
    static readonly List<string> mTmpListForRmove = new(128);
    static readonly WaitEndOfFrame mWaitForEndOfFrame = WaitEndOfFrame.Instance;

    /// <summary>
    /// Reads a file relative to the resource folder; null when it cannot be read. The file gateway
    /// replaces it once it exists; until then it reads loose files under <see cref="ResourceRoot"/>.
    /// </summary>
    internal static Func<string, byte[]?> ReadBinaryFile { get; set; } = ReadLooseFile;

    /// <summary>Folder the default <see cref="ReadBinaryFile"/> reads under.</summary>
    public static string ResourceRoot { get; set; } = string.Empty;

    static byte[]? ReadLooseFile(string relativePath)
    {
        try
        {
            string path = UCoreUtil.CombinePath(ResourceRoot, relativePath);
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            ULogger.Warn("read {0} failed: {1}", relativePath, e.Message);
            return null;
        }
    }

    /// <summary>File paths listed by the shipped collection file.</summary>
    public static List<string> LocalResources => mLocalResources;

    /// <summary>Whether a manifest was read; without one no path has a meta.</summary>
    internal static bool HasManifest => mManifest != null;

    /// <summary>The bundle name of a bundle file path taken exactly as given; null when absent.</summary>
    public static string? GetBundleName(string? path) =>
        path != null && mBundleNames.TryGetValue(path, out var name) ? name : null;

    /// <summary>The bundle file of an asset path; null when the manifest does not know it.</summary>
    public static string? GetBundlePath(string? path) => GetBundleMeta(path)?.RelativePath;

    public static UBundleMetaData? GetBundleMeta(string? path) =>
        mBundleMetas.TryGetValue(UCoreUtil.AssetPathNormalize(path), out var meta) ? meta : null;

    /// <summary>The loaded bundle of an asset path, or null.</summary>
    public static UBundle? GetBundle(string? path) =>
        mBundles.TryGetValue(UCoreUtil.AssetPathNormalize(path), out var b) ? b : null;

    /// <summary>A new bundle object for the path; it enters the table when its creation reports.</summary>
    public static UBundle CreateBundle(string? path) => new(UCoreUtil.AssetPathNormalize(path));

    /// <summary>Starts the bundle's creation from the file; the bundle enters the table when it reports, opened or not.</summary>
    public static bool BuildBundle<T>(UBundle? bundle, string filePath, int fileOffset, Action<IResource>? onCreated) where T : AssetObject
    {
        if (bundle == null)
            return false;
        bundle.Create<T>(filePath, OffsetOf(fileOffset), ok =>
        {
            if (!ok)
                ULogger.Error("failed load bundle {0}", bundle.RelativePath);
            AddBundle(bundle.RelativePath, bundle);
            if (onCreated == null)
                return;
            try
            {
                onCreated(bundle);
            }
            catch (Exception e)
            {
                ULogger.Error("bundle {0} created, callback failed: {1}", bundle.RelativePath, e);
            }
        });
        return true;
    }

    /// <summary>Creates the bundle within the call and enters it in the table whatever the outcome.</summary>
    public static bool SyncBuildBundle<T>(UBundle? bundle, string filePath, int fileOffset) where T : AssetObject
    {
        if (bundle == null)
            return false;
        bundle.SyncCreate<T>(filePath, OffsetOf(fileOffset));
        AddBundle(bundle.RelativePath, bundle);
        return true;
    }

    // A negative offset cannot name a place in a file; it becomes one past any file, so the open fails.
    static ulong OffsetOf(int offset) => offset < 0 ? ulong.MaxValue : (ulong)offset;

    /// <summary>Enters a bundle unless the path is present already (the present one stays).</summary>
    public static void AddBundle(string? path, UBundle? bundle)
    {
        if (bundle == null)
            return;
        mBundles.TryAdd(UCoreUtil.AssetPathNormalize(path), bundle);
    }

    public static UBundle? RmvBundle(string? path)
    {
        string key = UCoreUtil.AssetPathNormalize(path);
        return mBundles.Remove(key, out var b) ? b : null;
    }

    /// <summary>Calls <c>Unload(false)</c> on the bundle, which gives nothing back.</summary>
    public static void UnloadBundle(string? path) => GetBundle(path)?.Unload(false);

    /// <summary>True when the count is now 0 or less; false when the path has no loaded bundle.</summary>
    public static bool ReleaseBundle(string? path) => GetBundle(path) is { } b && b.Release() <= 0;

    public static bool ReleaseBundle(UBundle? bundle) => bundle != null && bundle.Release() <= 0;

    public static string Print() => string.Format("Total asset bundle {0}", mBundles.Count);

    /// <summary>One line per loaded bundle in ascending key order.</summary>
    public static string Dump()
    {
        var sb = new System.Text.StringBuilder();
        foreach (var key in mBundles.Keys.OrderBy(k => k, StringComparer.Ordinal))
        {
            var b = mBundles[key];
            sb.AppendFormat("found bundle {0}, holder = {1}, refcnt = {2}\n", b.RelativePath, b.Holder?.RelativePath ?? "none", b.RefCnt);
        }
        return sb.ToString();
    }

    static float RealTime => GameHost.Current?.Time.RealTimeSinceStartup ?? 0f;

    /// <summary>Forgets the manifest, every meta and every loaded bundle, and closes the manifest bundle; for tests and a restart.</summary>
    internal static void ResetForTests()
    {
        mManifestBundle?.Unload(true);
        mManifestBundle = null;
        mManifest = null;
        mBundleMetas.Clear();
        mBundleNames.Clear();
        mBundles.Clear();
        mLocalResources.Clear();
        mTidyTick = 0;
        mCreateTasks = new SCreateTask?[Math.Max(0, USystemConfig.Instance.MaxLoadTask)];
        ReadBinaryFile = ReadLooseFile;
        ResourceRoot = string.Empty;
        mLoggedCycles.Clear();
    }
}
