namespace Vantor;

public static partial class UBundleManager
{
    const string kNonePathDependency = "there is a none path dependency";

    // Pairs already reported by the walks' own cycle guard.
    static readonly HashSet<string> mLoggedCycles = new(StringComparer.Ordinal);

    /// <summary>One reference on every distinct bundle of <see cref="GetAssetInfo"/>(asset, true).</summary>
    public static void AddReferenceCount(IResource? asset)
    {
        if (asset == null)
            return;
        foreach (var r in GetAssetInfo(asset, true))
            r.AddRef();
    }

    public static void DelReferenceCount(IResource? asset, bool containSelf)
    {
        if (asset == null)
            return;
        foreach (var r in GetAssetInfo(asset, containSelf))
            r.Release();
    }

    /// <summary>The loaded deep dependencies of the asset, deepest first, then the asset itself when asked; no repeats.</summary>
    public static List<IResource> GetAssetInfo(IResource asset, bool containSelf)
    {
        var all = new List<IResource>();
        if (string.IsNullOrEmpty(asset.RelativePath))
            ULogger.Error(kNonePathDependency);
        else
            all.AddRange(GetDeepDependencies(asset.RelativePath, []));
        if (containSelf)
            all.Add(asset);
        return Distinct<IResource>(all, ReferenceEqualityComparer.Instance);
    }

    public static List<string> GetAssetInfoEX(string? path, bool containSelf)
    {
        var all = new List<string>();
        if (string.IsNullOrEmpty(path))
            ULogger.Error(kNonePathDependency);
        else
        {
            all.AddRange(GetDeepDependenciesEX(path, []));
            if (containSelf)
                all.Add(path);
        }
        return Distinct(all, StringComparer.Ordinal);
    }

    static List<T> Distinct<T>(List<T> all, IEqualityComparer<T> comparer)
    {
        var seen = new HashSet<T>(comparer);
        var result = new List<T>(all.Count);
        foreach (var x in all)
            if (seen.Add(x))
                result.Add(x);
        return result;
    }

    /// <summary>The loaded bundles of the meta's dependency names; null without a meta or dependencies.</summary>
    static List<UBundle>? GetDependencies(string relativePath)
    {
        var deps = GetBundleMeta(relativePath)?.Dependencies;
        if (deps == null || deps.Length == 0)
            return null;
        var list = new List<UBundle>(deps.Length);
        foreach (string? name in deps)
        {
            if (string.IsNullOrEmpty(name))
                continue;
            if (GetBundle(name) is { } b)
                list.Add(b);
            else
                ULogger.Error("failed get depend {0}", name);
        }
        return list;
    }

    static List<IResource> GetDeepDependencies(string relativePath, HashSet<string> onPath)
    {
        var result = new List<IResource>();
        var direct = GetDependencies(relativePath);
        if (direct == null)
            return result;
        onPath.Add(UCoreUtil.AssetPathNormalize(relativePath));
        foreach (var d in direct)
        {
            if (string.IsNullOrEmpty(d.RelativePath))
                ULogger.Error(kNonePathDependency);
            else if (!OnCycle(relativePath, d.RelativePath, onPath))
                result.AddRange(GetDeepDependencies(d.RelativePath, onPath));
        }
        onPath.Remove(UCoreUtil.AssetPathNormalize(relativePath));
        result.AddRange(direct);
        return result;
    }

    static List<string> GetDependenciesEX(string relativePath)
    {
        var list = new List<string>();
        var deps = GetBundleMeta(relativePath)?.Dependencies;
        if (deps != null)
            foreach (string? name in deps)
                if (!string.IsNullOrEmpty(name))
                    list.Add(name);
        return list;
    }

    static List<string> GetDeepDependenciesEX(string relativePath, HashSet<string> onPath)
    {
        var result = new List<string>();
        var direct = GetDependenciesEX(relativePath);
        onPath.Add(UCoreUtil.AssetPathNormalize(relativePath));
        foreach (string d in direct)
            if (!OnCycle(relativePath, d, onPath))
                result.AddRange(GetDeepDependenciesEX(d, onPath));
        onPath.Remove(UCoreUtil.AssetPathNormalize(relativePath));
        result.AddRange(direct);
        return result;
    }

    // The manifest's cycles are cut when it loads; this only guards against lists changed afterwards.
    static bool OnCycle(string from, string to, HashSet<string> onPath)
    {
        if (!onPath.Contains(UCoreUtil.AssetPathNormalize(to)))
            return false;
        if (mLoggedCycles.Add(from + "\n" + to))
            ULogger.Error("dependency cycle: {0} needs {1}, which needs it back; that dependency is dropped", from, to);
        return true;
    }
}
