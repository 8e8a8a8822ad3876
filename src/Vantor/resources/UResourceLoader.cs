using Vantor.Engine.Bundles;
using Vantor.Engine.Hosting;

namespace Vantor;

/// <summary>
/// The loader of development builds. It replaces a loader that answered nothing (so a development build
/// showed nothing): it serves requests from the content builder's source files in the resource folder
/// (data folder + "/Resources"), read with the builder's own readers, and answers like the bundle loader:
/// one reference on the resource and along its dependency lists per delivered answer, concurrent requests
/// merged, unheld resources unloaded by a periodic tidy. Sources are read on a worker for asynchronous
/// loads. Main thread only otherwise.
/// </summary>
public partial class UResourceLoader : UResLoaderBase, IResLoader
{
    const string kNoMeta = "can`t find resource`s meta data {0}";

    static readonly Action<string, int, IResource?> sNoop = static (_, _, _) => { };

    sealed class Pending
    {
        public required USourceResource Res;
        public readonly List<Action<string, int, IResource?>?> Tasks = [];
    }

    string mRoot = string.Empty;
    readonly Dictionary<string, string> mSources = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> mShaderFiles = new(StringComparer.Ordinal);
    readonly Dictionary<string, USourceResource> mResources = new(StringComparer.Ordinal);
    readonly Dictionary<string, Pending> mPending = new(StringComparer.Ordinal);
    readonly List<string> mTmpListForRemove = [];
    float mTidyTick;

    /// <summary>Indexes the source files of the resource folder; reports true at once.</summary>
    public virtual void Create(Action<bool>? cb)
    {
        mRoot = USystemConfig.ResourceFolder.TrimEnd('/');
        Index();
        UResCallback.Call(cb, true, "loader create");
    }

    void Index()
    {
        mSources.Clear();
        mShaderFiles.Clear();
        if (!Directory.Exists(mRoot))
        {
            ULogger.Warn("resource folder {0} not found; no sources to load", mRoot);
            return;
        }
        foreach (string file in Directory.EnumerateFiles(mRoot, "*", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
        {
            string rel = Path.GetRelativePath(mRoot, file).Replace('\\', '/');
            if (rel.Split('/').Any(p => p.StartsWith('.')) || !ContentBuild.IsSourceSuffix(Path.GetExtension(rel).ToLowerInvariant()))
                continue;
            string key = UCoreUtil.AssetPathNormalize(rel);
            if (!mSources.TryAdd(key, rel))
            {
                ULogger.Warn("source {0}: asset path {1} is taken by {2}", rel, key, mSources[key]);
                continue;
            }
            if (key.EndsWith(BundleNames.kShaderSuffix, StringComparison.Ordinal) && Read(rel) is { Asset: ShaderAsset s })
            {
                mShaderFiles.TryAdd(s.Name, key);
                // components that ask for a shader by name (screen effects, the blob shadow) load no source of
                // their own: every content shader is known from the start, as a release build's shader bundles are
                UShaderManager.RegisterShader(s);
            }
        }
    }

    SourceAsset? Read(string rel)
    {
        var (src, warnings, error) = ReadQuietly(mRoot, rel);
        Report(rel, warnings, error);
        return src;
    }

    /// <summary>Reads one source without logging, so that a worker can run it; the caller reports on the main thread.</summary>
    static (SourceAsset? src, List<string> warnings, string? error) ReadQuietly(string root, string rel)
    {
        var warnings = new List<string>();
        try
        {
            return (ContentBuild.ReadSource(root + "/" + rel, rel, warnings), warnings, null);
        }
        catch (Exception e)
        {
            return (null, warnings, e.Message);
        }
    }

    static void Report(string rel, List<string> warnings, string? error)
    {
        foreach (string w in warnings)
            ULogger.Warn("{0}", w);
        if (error != null)
            ULogger.Error("read source {0} failed: {1}", rel, error);
    }

    /// <summary>The asset paths a source refers to that are sources too, without repeats or itself.</summary>
    string[] DependenciesOf(string key, SourceAsset? src)
    {
        if (src == null)
            return [];
        var list = new List<string>();
        foreach (string r in src.Refs)
        {
            string d = UCoreUtil.AssetPathNormalize(r);
            if (!mSources.ContainsKey(d))
                ULogger.Error("failed get depend {0}", d);
            else if (d != key && !list.Contains(d))
                list.Add(d);
        }
        if (src.ShaderName != null && mShaderFiles.TryGetValue(src.ShaderName, out var shader) && shader != key && !list.Contains(shader))
            list.Add(shader);
        return [.. list];
    }

    public virtual bool IsAssetExist(string path) => mSources.ContainsKey(UCoreUtil.AssetPathNormalize(path));

    /// <summary>The loaded asset of an asset path; how templates and scenes resolve their references.</summary>
    AssetObject? Resolve(string assetPath)
    {
        string key = UCoreUtil.AssetPathNormalize(assetPath);
        if (mResources.TryGetValue(key, out var r))
            return r.Res;
        // a model's own meshes, materials and clips: "models/hero.glb#mesh0" lives in the resource of "models/hero.glb"
        int hash = key.IndexOf('#');
        return hash > 0 && mResources.TryGetValue(key[..hash], out var owner) ? owner.SubAsset(key) : null;
    }

    USourceResource? Known(string path) =>
        mResources.TryGetValue(path, out var r) ? r : mPending.TryGetValue(path, out var p) ? p.Res : null;

    /// <summary>Whether <paramref name="from"/>'s recorded lists reach <paramref name="target"/>.</summary>
    bool Reaches(string from, string target, HashSet<string> seen)
    {
        if (from == target)
            return true;
        if (!seen.Add(from) || Known(from) is not { } r)
            return false;
        foreach (string d in r.Dependencies)
            if (Reaches(d, target, seen))
                return true;
        return false;
    }

    public virtual void Update()
    {
        float now = GameHost.Current?.Time.RealTimeSinceStartup ?? 0f;
        if (now - mTidyTick >= USystemConfig.Instance.BundleTidyTick)
        {
            mTidyTick = now;
            Tidy();
        }
    }

    /// <summary>Unloads every created resource whose count is 0 or less.</summary>
    public void Tidy()
    {
        mTmpListForRemove.Clear();
        foreach (var (key, r) in mResources)
        {
            if (r.IsDone && r.RefCnt <= 0)
            {
                r.Unload(true);
                mTmpListForRemove.Add(key);
            }
        }
        foreach (string key in mTmpListForRemove)
            mResources.Remove(key);
    }

    /// <summary>The created resource of a path, or null (tests and the debug display).</summary>
    public USourceResource? GetResource(string path) => mResources.GetValueOrDefault(UCoreUtil.AssetPathNormalize(path));

    /// <summary>Every created resource.</summary>
    public IEnumerable<USourceResource> Resources => mResources.Values;

    public virtual string Print() => string.Format("Total source resources {0}, load task {1}.", mResources.Count, mPending.Count);
}
