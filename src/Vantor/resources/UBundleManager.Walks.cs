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
    public static List<IResource> GetAssetInfo(IResource? asset, bool containSelf)
    {
        var all = new List<IResource>();
        if (asset == null)
            return all;
        if (string.IsNullOrEmpty(asset.RelativePath))
            ULogger.Error(kNonePathDependency);
        else
            all.AddRange(GetDeepDependencies(asset.RelativePath, new(StringComparer.Ordinal), []));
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
            all.AddRange(GetDeepDependenciesEX(path, new(StringComparer.Ordinal), []));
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

    // The metas list deep dependencies, so the plain recursion revisits a bundle once per path to it and
    // grows exponentially with the chain length. Every caller drops repeats keeping the first, so each
    // name's walk is kept without repeats and reused within one walk, and a dependency already in the
    // list is not walked again (all it reaches is in the list too): same order, quadratic at worst.
    static List<IResource> GetDeepDependencies(string relativePath, Dictionary<string, List<IResource>> memo, HashSet<string> onPath)
    {
        string key = UCoreUtil.AssetPathNormalize(relativePath);
        if (memo.TryGetValue(key, out var done))
            return done;
        var result = new List<IResource>();
        var direct = GetDependencies(relativePath);
        if (direct == null)
            return memo[key] = result;
        var seen = new HashSet<IResource>(ReferenceEqualityComparer.Instance);
        onPath.Add(key);
        foreach (var d in direct)
        {
            if (string.IsNullOrEmpty(d.RelativePath))
                ULogger.Error(kNonePathDependency);
            else if (!seen.Contains(d) && !OnCycle(relativePath, d.RelativePath, onPath))
                foreach (var x in GetDeepDependencies(d.RelativePath, memo, onPath))
                    if (seen.Add(x))
                        result.Add(x);
        }
        onPath.Remove(key);
        foreach (var d in direct)
            if (seen.Add(d))
                result.Add(d);
        return memo[key] = result;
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

    static List<string> GetDeepDependenciesEX(string relativePath, Dictionary<string, List<string>> memo, HashSet<string> onPath)
    {
        string key = UCoreUtil.AssetPathNormalize(relativePath);
        if (memo.TryGetValue(key, out var done))
            return done;
        var result = new List<string>();
        var direct = GetDependenciesEX(relativePath);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        onPath.Add(key);
        foreach (string d in direct)
            if (!seen.Contains(d) && !OnCycle(relativePath, d, onPath))
                foreach (string x in GetDeepDependenciesEX(d, memo, onPath))
                    if (seen.Add(x))
                        result.Add(x);
        onPath.Remove(key);
        foreach (string d in direct)
            if (seen.Add(d))
                result.Add(d);
        return memo[key] = result;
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
