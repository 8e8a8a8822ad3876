namespace Vantor.Engine.Bundles;

/// <summary>Where one named asset of a bundle is stored: archive entry index and path id.</summary>
public sealed record DirectoryItem(string Name, int Entry, long PathId);

/// <summary>
/// A bundle's table of contents, object 1 of its first serialized file: asset names (the first is the
/// main asset) or, for a scene bundle, scene paths.
/// </summary>
public sealed class BundleDirectory
{
    public const long kPathId = 1;

    public bool IsSceneBundle { get; set; }
    public List<DirectoryItem> Assets { get; } = [];
    public List<string> ScenePaths { get; } = [];

    public byte[] Encode()
    {
        var w = new BundleWriter(bigEndian: false);
        w.WriteAlignedString("");
        w.WriteInt32(IsSceneBundle ? 1 : 0);
        w.WriteInt32(Assets.Count);
        foreach (var a in Assets)
        {
            w.WriteAlignedString(a.Name);
            w.WriteInt32(a.Entry);
            w.WriteInt64(a.PathId);
        }
        w.WriteInt32(ScenePaths.Count);
        foreach (string s in ScenePaths)
            w.WriteAlignedString(s);
        return w.ToArray();
    }

    public static BundleDirectory Decode(BundleReader r)
    {
        r.ReadAlignedString();
        var d = new BundleDirectory { IsSceneBundle = r.ReadInt32() != 0 };
        int n = r.ReadCount(16);
        for (int i = 0; i < n; i++)
            d.Assets.Add(new DirectoryItem(r.ReadAlignedString(), r.ReadInt32(), r.ReadInt64()));
        int s = r.ReadCount(4);
        for (int i = 0; i < s; i++)
            d.ScenePaths.Add(r.ReadAlignedString());
        return d;
    }
}
