namespace Vantor.Engine.Bundles;

/// <summary>
/// What goes into one bundle: named assets (the first is the main asset) or a scene, written as one
/// serialized file with its table of contents as object 1.
/// </summary>
public sealed class BundleContent
{
    public List<(string name, AssetObject asset)> Assets { get; } = [];
    public bool IsSceneBundle { get; set; }
    public List<string> ScenePaths { get; } = [];
    /// <summary>Serialized files of other bundles this one refers to.</summary>
    public List<ExternalFile> Externals { get; } = [];
    /// <summary>Entry path of the serialized file inside the archive.</summary>
    public string EntryPath { get; set; } = "vfs/main.vsf";

    public BundleContent Add(string name, AssetObject asset)
    {
        if (asset.Name.Length == 0)
            asset.Name = Path.GetFileNameWithoutExtension(name);
        Assets.Add((name, asset));
        return this;
    }

    /// <summary>The serialized file alone, for archives of several files.</summary>
    public byte[] BuildSerializedFile(int generation = BundleFormat.kFileGeneration, string version = BundleFormat.kEngineVersion, int entryIndex = 0)
    {
        var dir = new BundleDirectory { IsSceneBundle = IsSceneBundle };
        dir.ScenePaths.AddRange(ScenePaths);
        var objects = new List<ObjectData>();
        var ctx = new ObjectContext(generation, version);
        for (int i = 0; i < Assets.Count; i++)
        {
            long pathId = i + 2;
            dir.Assets.Add(new DirectoryItem(Assets[i].name, entryIndex, pathId));
            objects.Add(new ObjectData(pathId, Assets[i].asset.ClassId, Assets[i].asset.Encode(ctx)));
        }
        objects.Insert(0, new ObjectData(BundleDirectory.kPathId, ClassIds.kDirectory, dir.Encode()));
        return SerializedFile.Write(objects, Externals, generation, version);
    }

    /// <summary>The whole bundle file.</summary>
    public byte[] Build(ArchiveOptions? options = null)
    {
        options ??= new ArchiveOptions();
        byte[] file = BuildSerializedFile(BundleFormat.kFileGeneration, options.EngineVersion);
        return BundleArchive.Write([new ArchiveEntry(EntryPath, BundleFormat.kEntrySerialized, file)], options);
    }
}
