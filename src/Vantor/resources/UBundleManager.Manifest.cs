using Vantor.Engine.Bundles;

namespace Vantor;

public static partial class UBundleManager
{
    const string kBundleSuffix = ".u";

    /// <summary>Reads the manifest once and (re-)enters a meta for each of its bundles.</summary>
    public static void LoadAssetManifest()
    {
        if (mManifest == null)
            OpenManifest();
        if (mManifest == null)
            return;

        var order = new List<string>();
        foreach (string p in mManifest.GetAllAssetBundles())
        {
            if (string.IsNullOrEmpty(p))
                continue;
            string name = NameOfBundleFile(p);
            var meta = new UBundleMetaData { Name = name, RelativePath = p, Dependencies = mManifest.GetAllDependencies(p) };
            mBundleNames[p] = name;
            mBundleMetas[name] = meta;
            order.Add(name);
        }
        foreach (var meta in mBundleMetas.Values)
        {
            var deps = meta.Dependencies;
            if (deps == null)
                continue;
            for (int i = 0; i < deps.Length; i++)
                deps[i] = GetBundleName(deps[i]);
        }
        CutCycles(order);
    }

    static void OpenManifest()
    {
        byte[]? data;
        try
        {
            data = ReadBinaryFile(USystemConfig.kAssetFileName);
        }
        catch (Exception e)
        {
            ULogger.Warn("read {0} failed: {1}", USystemConfig.kAssetFileName, e.Message);
            data = null;
        }
        if (data == null)
            return;
        var bundle = AssetBundle.LoadFromMemory(data, out string? error);
        if (bundle == null)
        {
            // a missing manifest is quiet; one that is there but damaged is worth a line
            ULogger.Error("failed to open {0}: {1}", USystemConfig.kAssetFileName, error);
            return;
        }
        // The manifest bundle stays open for the whole run.
        mManifestBundle = bundle;
        mManifest = bundle.LoadAsset<BundleManifest>(BundleFormat.kManifestAssetName);
    }

    /// <summary>material/ui/uigray_mat.u → "material/ui/uigray.mat": cut at the last ".u", last "_" → ".".</summary>
    static string NameOfBundleFile(string p)
    {
        int at = p.LastIndexOf(kBundleSuffix, StringComparison.Ordinal);
        string stem = at < 0 ? p : p[..at];
        return UCoreUtil.ReplaceLast(stem, "_", ".") ?? stem;
    }

    /// <summary>
    /// The walks and the loaders' counting recurse along the metas' lists, so a cycle there would never end.
    /// It is cut here, once, where a depth-first pass in manifest order closes it; every walk then sees the
    /// same lists, which keeps added and removed counts equal.
    /// </summary>
    static void CutCycles(List<string> order)
    {
        var state = new Dictionary<string, bool>(StringComparer.Ordinal); // false: on the path, true: finished
        var cuts = new Dictionary<UBundleMetaData, HashSet<int>>();
        var stack = new List<(UBundleMetaData meta, int next)>();
        foreach (string start in order)
        {
            if (state.ContainsKey(start) || !mBundleMetas.TryGetValue(start, out var first))
                continue;
            state[start] = false;
            stack.Add((first, 0));
            while (stack.Count > 0)
            {
                var (meta, next) = stack[^1];
                var deps = meta.Dependencies;
                if (deps == null || next >= deps.Length)
                {
                    state[meta.Name] = true;
                    stack.RemoveAt(stack.Count - 1);
                    continue;
                }
                stack[^1] = (meta, next + 1);
                string? d = deps[next];
                if (string.IsNullOrEmpty(d) || !mBundleMetas.TryGetValue(d, out var dm))
                    continue;
                if (state.TryGetValue(d, out bool finished))
                {
                    if (!finished)
                    {
                        if (!cuts.TryGetValue(meta, out var set))
                            cuts[meta] = set = [];
                        set.Add(next);
                        ULogger.Error("dependency cycle: {0} needs {1}, which needs it back; that dependency is dropped", meta.Name, d);
                    }
                    continue;
                }
                state[d] = false;
                stack.Add((dm, 0));
            }
        }
        foreach (var (meta, set) in cuts)
            meta.Dependencies = [.. meta.Dependencies!.Where((_, i) => !set.Contains(i))];
    }
}
