namespace Vantor.Engine.Bundles;

/// <summary>A template of scene objects, kept as a data tree; the scene layer turns it into live objects.</summary>
public sealed class SceneObjectTemplate : AssetObject
{
    public TemplateNode Root { get; set; } = new();
    public override int ClassId => ClassIds.kTemplate;

    protected override void WriteBody(BundleWriter w, ObjectContext ctx) => Root.Write(w);
    protected override void ReadBody(BundleReader r, ObjectContext ctx) => Root = TemplateNode.Read(r);
}
