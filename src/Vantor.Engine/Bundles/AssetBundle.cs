namespace Vantor.Engine.Bundles;

/// <summary>
/// An opened bundle. Opening reads and unpacks the archive and the object tables; assets are decoded
/// on first load and the same instance is answered until it is unloaded. A failed open never throws:
/// the synchronous forms answer null with the reason, the asynchronous form a done request without bundle.
/// </summary>
public sealed partial class AssetBundle
{
    static readonly Lock sOpenLock = new();
    static readonly List<AssetBundle> sOpen = [];

    readonly Lock mLock = new();
    // the decoded data stream, rented: it goes back to the pool when the bundle is unloaded or its data dropped
    ArchiveLayout? mArchive;
    readonly string mEngineVersion;
    readonly SerializedFile?[] mFiles;
    readonly BundleDirectory mDirectory;
    readonly Dictionary<(int entry, long pathId), AssetObject> mLoaded = [];
    bool mClosed;

    AssetBundle(string source, ArchiveLayout archive)
    {
        Source = source;
        mArchive = archive;
        mEngineVersion = archive.EngineVersion;
        mFiles = new SerializedFile?[archive.Entries.Count];
        for (int i = 0; i < mFiles.Length; i++)
        {
            var (_, flags, offset, size) = archive.Entries[i];
            if ((flags & BundleFormat.kEntrySerialized) != 0)
                mFiles[i] = SerializedFile.Read(archive.Stream, offset, size);
        }
        mDirectory = ReadDirectory() ?? ListObjects();
        foreach (var a in mDirectory.Assets)
            if (Find(a) == null)
                throw new BundleFormatException($"asset {a.Name} names an object that is not there");
    }

    /// <summary>The file (or "memory") the bundle was opened from.</summary>
    public string Source { get; }

    public string EngineVersion => mEngineVersion;

    /// <summary>The bundle holds scenes rather than assets.</summary>
    public bool IsStreamedSceneBundle => mDirectory.IsSceneBundle;

    /// <summary>False once <see cref="Unload"/> ran.</summary>
    public bool IsOpen => !mClosed;

    /// <summary>Asset names in stored order; the first is the main asset. Empty for a scene bundle.</summary>
    public string[] GetAllAssetNames() => mDirectory.IsSceneBundle ? [] : [.. mDirectory.Assets.Select(a => a.Name)];

    /// <summary>Scene paths of a scene bundle; empty otherwise.</summary>
    public string[] GetAllScenePaths() => mDirectory.IsSceneBundle ? [.. mDirectory.ScenePaths] : [];

    public bool Contains(string name) => Match(name) != null;

    /// <summary>The bundles open now.</summary>
    public static AssetBundle[] GetAllLoadedAssetBundles()
    {
        lock (sOpenLock)
            return [.. sOpen];
    }

    BundleDirectory? ReadDirectory()
    {
        for (int i = 0; i < mFiles.Length; i++)
        {
            var f = mFiles[i];
            var obj = f?.Objects.FirstOrDefault(o => o.ClassId == ClassIds.kDirectory);
            if (obj != null)
                return BundleDirectory.Decode(f!.OpenObject(obj));
        }
        return null;
    }

    // A bundle without a table of contents offers every named object it holds.
    BundleDirectory ListObjects()
    {
        var d = new BundleDirectory();
        for (int i = 0; i < mFiles.Length; i++)
        {
            if (mFiles[i] is not { } f)
                continue;
            foreach (var o in f.Objects)
            {
                if (AssetObject.TypeOf(o.ClassId) == null || o.Size < 4)
                    continue;
                string name = f.OpenObject(o).ReadAlignedString();
                d.Assets.Add(new DirectoryItem(name, i, o.PathId));
            }
        }
        return d;
    }

    ObjectInfo? Find(DirectoryItem a)
    {
        if (a.Entry < 0 || a.Entry >= mFiles.Length || mFiles[a.Entry] is not { } f)
            return null;
        return f.Objects.FirstOrDefault(o => o.PathId == a.PathId);
    }

    DirectoryItem? Match(string name)
    {
        foreach (var a in mDirectory.Assets)
            if (string.Equals(a.Name, name, StringComparison.OrdinalIgnoreCase))
                return a;
        foreach (var a in mDirectory.Assets)
            if (string.Equals(Path.GetFileNameWithoutExtension(a.Name), name, StringComparison.OrdinalIgnoreCase))
                return a;
        return null;
    }

    AssetObject? Load(DirectoryItem item, Type kind)
    {
        lock (mLock)
        {
            if (mClosed)
                return null;
            if (mLoaded.TryGetValue((item.Entry, item.PathId), out var cached))
                return kind.IsInstanceOfType(cached) ? cached : null;
            // the stored data may have been dropped once everything was decoded (ClearCache)
            if (Find(item) is not { } info)
                return null;
            var declared = AssetObject.TypeOf(info.ClassId);
            if (declared == null || !kind.IsAssignableFrom(declared))
                return null;
            var file = mFiles[item.Entry]!;
            var o = AssetObject.Decode(info.ClassId, file.OpenObject(info), new ObjectContext(file.Generation, file.Version.Length > 0 ? file.Version : mEngineVersion))!;
            o.Bundle = this;
            if (o is MaterialData m)
                m.BindLoadedShader(Shaders.Find(m.ShaderName));
            if (o is ShaderAsset s)
                Shaders.OnLoaded(s);
            mLoaded[(item.Entry, item.PathId)] = o;
            return o;
        }
    }

    AssetObject? TryLoad(string name, Type kind, out string? error)
    {
        error = null;
        if (Match(name) is not { } item)
            return null;
        try
        {
            return Load(item, kind);
        }
        catch (BundleFormatException e)
        {
            error = $"asset {name} of {Source}: {e.Message}";
            return null;
        }
    }

    /// <summary>The named asset if it is of kind <typeparamref name="T"/>; null when absent, of another kind or corrupt.</summary>
    public T? LoadAsset<T>(string name) where T : AssetObject => TryLoad(name, typeof(T), out _) as T;

    public AssetObject? LoadAsset(string name, Type kind) => TryLoad(name, kind, out _);

    public AssetObject? LoadAsset(string name, Type kind, out string? error) => TryLoad(name, kind, out error);

    public AssetLoadRequest LoadAssetAsync<T>(string name) where T : AssetObject => LoadAssetAsync(name, typeof(T));

    public AssetLoadRequest LoadAssetAsync(string name, Type kind) =>
        new(() => TryLoad(name, kind, out _) is { } o ? [o] : [], single: true);

    /// <summary>Every asset of kind <typeparamref name="T"/> in stored order; corrupt ones are left out.</summary>
    public T[] LoadAllAssets<T>() where T : AssetObject => [.. LoadAll(typeof(T)).Cast<T>()];

    public AssetObject[] LoadAllAssets(Type kind) => LoadAll(kind);

    public AssetLoadRequest LoadAllAssetsAsync(Type kind) => new(() => LoadAll(kind), single: false);

    AssetObject[] LoadAll(Type kind)
    {
        var list = new List<AssetObject>();
        foreach (var a in mDirectory.Assets)
        {
            try
            {
                if (Load(a, kind) is { } o)
                    list.Add(o);
            }
            catch (BundleFormatException) { }
        }
        return [.. list];
    }

    /// <summary>
    /// Closes the bundle. With <paramref name="unloadAllLoadedObjects"/> every object loaded from it dies;
    /// without, they stay usable but are no longer tied to the bundle.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        lock (mLock)
        {
            if (mClosed)
                return;
            mClosed = true;
            foreach (var o in mLoaded.Values)
            {
                if (unloadAllLoadedObjects)
                    o.Kill();
                else
                    o.Bundle = null;
            }
            mLoaded.Clear();
            // every load is done and copied its bytes out; none starts once closed
            mArchive?.Release();
            mArchive = null;
        }
        lock (sOpenLock)
            sOpen.Remove(this);
    }

    /// <summary>Bytes of stored data the open bundles keep to decode assets later: the engine's cache of bundle data.</summary>
    public static long CachedBytes
    {
        get
        {
            long n = 0;
            foreach (var b in GetAllLoadedAssetBundles())
                lock (b.mLock)
                    n += b.StoredBytes();
            return n;
        }
    }

    /// <summary>
    /// Drops the stored data of every open bundle whose assets are all decoded: their instances stay, only the
    /// bytes they were decoded from go. A low-memory report empties this cache; answers the bytes freed.
    /// </summary>
    public static long ClearCache()
    {
        long freed = 0;
        foreach (var b in GetAllLoadedAssetBundles())
            freed += b.DropStoredDataWhenDecoded();
        return freed;
    }

    long StoredBytes()
    {
        if (mArchive == null)
            return 0;
        long n = 0;
        foreach (var e in mArchive.Entries)
            n += e.Size;
        return n;
    }

    long DropStoredDataWhenDecoded()
    {
        lock (mLock)
        {
            if (mClosed || mArchive == null)
                return 0;
            foreach (var a in mDirectory.Assets)
                if (!mLoaded.ContainsKey((a.Entry, a.PathId)))
                    return 0;
            long n = StoredBytes();
            mArchive.Release();
            mArchive = null;
            Array.Clear(mFiles);
            return n;
        }
    }

    /// <summary>Unloads one asset: it dies, and a later load of its name gives a new instance.</summary>
    public static void UnloadAsset(AssetObject asset)
    {
        if (asset.Bundle is { } b)
        {
            lock (b.mLock)
            {
                foreach (var (k, v) in b.mLoaded)
                {
                    if (ReferenceEquals(v, asset))
                    {
                        b.mLoaded.Remove(k);
                        break;
                    }
                }
            }
        }
        asset.Kill();
    }
}
