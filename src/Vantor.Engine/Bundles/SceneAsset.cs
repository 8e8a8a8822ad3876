namespace Vantor.Engine.Bundles;

/// <summary>A scene: its path and its root objects as data trees.</summary>
public sealed class SceneAsset : AssetObject
{
    /// <summary>Asset path of the scene file, as listed by a scene bundle.</summary>
    public string Path { get; set; } = "";
    public List<TemplateNode> Roots { get; } = [];
    public override int ClassId => ClassIds.kScene;

    protected override void WriteBody(BundleWriter w, ObjectContext ctx)
    {
        w.WriteAlignedString(Path);
        w.WriteInt32(Roots.Count);
        foreach (var n in Roots)
            n.Write(w);
    }

    protected override void ReadBody(BundleReader r, ObjectContext ctx)
    {
        Path = r.ReadAlignedString();
        int n = r.ReadCount(16);
        for (int i = 0; i < n; i++)
            Roots.Add(TemplateNode.Read(r));
    }
}
