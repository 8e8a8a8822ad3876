namespace Vantor.Engine.Bundles;

/// <summary>
/// The manifest of all bundles of a build and the direct dependencies of each, held under
/// <see cref="BundleFormat.kManifestAssetName"/> in "meta/GameRes".
/// </summary>
public sealed class BundleManifest : AssetObject
{
    readonly List<string> mBundles = [];
    readonly List<int[]> mDepends = [];
    Dictionary<string, int>? mIndex;

    public override int ClassId => ClassIds.kManifest;

    /// <summary>Adds a bundle with the bundle file paths it needs directly; those must be added too.</summary>
    public void Add(string bundlePath, IEnumerable<string> directDependencies)
    {
        mIndex = null;
        int at = mBundles.IndexOf(bundlePath);
        if (at < 0)
        {
            mBundles.Add(bundlePath);
            mDepends.Add([]);
            at = mBundles.Count - 1;
        }
        mPending[at] = [.. directDependencies];
    }

    readonly Dictionary<int, string[]> mPending = [];

    void Resolve()
    {
        foreach (var (at, deps) in mPending)
        {
            var idx = new List<int>();
            foreach (string d in deps)
            {
                int i = mBundles.IndexOf(d);
                if (i < 0)
                    throw new InvalidOperationException($"bundle {mBundles[at]} needs {d}, which is not in the manifest");
                if (i != at && !idx.Contains(i))
                    idx.Add(i);
            }
            mDepends[at] = [.. idx];
        }
        mPending.Clear();
    }

    /// <summary>Every bundle file path in build order.</summary>
    public string[] GetAllAssetBundles() => [.. mBundles];

    /// <summary>Direct dependencies of one bundle; empty for an unknown one.</summary>
    public string[] GetDirectDependencies(string bundlePath)
    {
        Resolve();
        return Lookup(bundlePath) is int i ? [.. mDepends[i].Select(d => mBundles[d])] : [];
    }

    /// <summary>
    /// All bundles one bundle needs, directly or through others: each direct dependency followed by its
    /// own, depth first, without repeats. A cycle is cut where it closes, so every bundle appears once.
    /// </summary>
    public string[] GetAllDependencies(string bundlePath)
    {
        Resolve();
        if (Lookup(bundlePath) is not int root)
            return [];
        var seen = new HashSet<int> { root };
        var result = new List<string>();
        void Walk(int at)
        {
            foreach (int d in mDepends[at])
            {
                if (!seen.Add(d))
                    continue;
                result.Add(mBundles[d]);
                Walk(d);
            }
        }
        Walk(root);
        return [.. result];
    }

    int? Lookup(string bundlePath)
    {
        mIndex ??= mBundles.Select((b, i) => (b, i)).GroupBy(x => x.b).ToDictionary(g => g.Key, g => g.First().i);
        return mIndex.TryGetValue(bundlePath, out int i) ? i : null;
    }

    protected override void WriteBody(BundleWriter w, ObjectContext ctx)
    {
        Resolve();
        w.WriteInt32(mBundles.Count);
        for (int i = 0; i < mBundles.Count; i++)
        {
            w.WriteAlignedString(mBundles[i]);
            w.WriteInt32(mDepends[i].Length);
            foreach (int d in mDepends[i])
                w.WriteInt32(d);
        }
    }

    protected override void ReadBody(BundleReader r, ObjectContext ctx)
    {
        int n = r.ReadCount(8);
        for (int i = 0; i < n; i++)
        {
            mBundles.Add(r.ReadAlignedString());
            var deps = new int[r.ReadCount(4)];
            for (int k = 0; k < deps.Length; k++)
            {
                deps[k] = r.ReadInt32();
                if (deps[k] < 0 || deps[k] >= n)
                    throw new BundleFormatException($"manifest dependency index {deps[k]} outside {n} bundles");
            }
            mDepends.Add(deps);
        }
    }
}
