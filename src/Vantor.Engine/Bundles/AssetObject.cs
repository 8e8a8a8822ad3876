namespace Vantor.Engine.Bundles;

/// <summary>
/// Base of every object loaded from a bundle. Each load gives a new instance id; unloading the object
/// or its bundle makes it dead, and the framework treats a dead object like a missing one.
/// </summary>
public abstract class AssetObject
{
    protected AssetObject() => InstanceID = Core.EngineObject.NextInstanceId();

    public string Name { get; set; } = "";

    /// <summary>Engine-wide id of this instance, from the same counter as scene objects; positive, never reused in a run.</summary>
    public int InstanceID { get; }

    /// <summary>False once the object was unloaded by itself or with its bundle.</summary>
    public bool IsAlive { get; private set; } = true;

    /// <summary>The bundle the object was loaded from; null for objects made in code.</summary>
    public AssetBundle? Bundle { get; internal set; }

    /// <summary>Class id the object is stored under.</summary>
    public abstract int ClassId { get; }

    internal void Kill()
    {
        IsAlive = false;
        Bundle = null;
    }

    /// <summary>Writes the body after the common name field.</summary>
    protected abstract void WriteBody(BundleWriter w, ObjectContext ctx);

    /// <summary>Reads the body after the common name field.</summary>
    protected abstract void ReadBody(BundleReader r, ObjectContext ctx);

    /// <summary>Encodes the object as it is stored in a serialized file.</summary>
    public byte[] Encode(ObjectContext? ctx = null)
    {
        var w = new BundleWriter(bigEndian: false);
        w.WriteAlignedString(Name);
        WriteBody(w, ctx ?? ObjectContext.Default);
        return w.ToArray();
    }

    /// <summary>Decodes one stored object; null for a class id that holds no asset.</summary>
    /// <exception cref="BundleFormatException">the bytes do not fit the class's layout.</exception>
    public static AssetObject? Decode(int classId, BundleReader r, ObjectContext? ctx = null)
    {
        AssetObject? o = classId switch
        {
            ClassIds.kFont => new FontData(),
            ClassIds.kTemplate => new SceneObjectTemplate(),
            ClassIds.kTexture => new TextureData(),
            ClassIds.kMaterial => new MaterialData(),
            ClassIds.kMesh => new MeshData(),
            ClassIds.kText => new TextAsset(),
            ClassIds.kAudioClip => new AudioClipData(),
            ClassIds.kNavMesh => new NavMeshData(),
            ClassIds.kScene => new SceneAsset(),
            ClassIds.kManifest => new BundleManifest(),
            ClassIds.kShader => new ShaderAsset(),
            ClassIds.kAnimationClip => new AnimationClipData(),
            ClassIds.kCubemap => new CubemapData(),
            _ => null,
        };
        if (o == null)
            return null;
        o.Name = r.ReadAlignedString();
        o.ReadBody(r, ctx ?? ObjectContext.Default);
        return o;
    }

    /// <summary>The .NET type of objects stored under a class id, or null.</summary>
    public static Type? TypeOf(int classId) => classId switch
    {
        ClassIds.kFont => typeof(FontData),
        ClassIds.kTemplate => typeof(SceneObjectTemplate),
        ClassIds.kTexture => typeof(TextureData),
        ClassIds.kMaterial => typeof(MaterialData),
        ClassIds.kMesh => typeof(MeshData),
        ClassIds.kText => typeof(TextAsset),
        ClassIds.kAudioClip => typeof(AudioClipData),
        ClassIds.kNavMesh => typeof(NavMeshData),
        ClassIds.kScene => typeof(SceneAsset),
        ClassIds.kManifest => typeof(BundleManifest),
        ClassIds.kShader => typeof(ShaderAsset),
        ClassIds.kAnimationClip => typeof(AnimationClipData),
        ClassIds.kCubemap => typeof(CubemapData),
        _ => null,
    };
}

/// <summary>What an object's layout depends on: the file generation and the engine version that wrote it.</summary>
public sealed record ObjectContext(int Generation, string EngineVersion)
{
    public static readonly ObjectContext Default = new(BundleFormat.kFileGeneration, BundleFormat.kEngineVersion);

    /// <summary>Object references carry a 64-bit path id from generation 14 on.</summary>
    public bool WidePathIds => Generation >= 14;
}
