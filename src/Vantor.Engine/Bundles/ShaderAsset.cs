namespace Vantor.Engine.Bundles;

/// <summary>A shader known by name; its source is our own text, compiled by the renderer.</summary>
public sealed class ShaderAsset : AssetObject
{
    /// <summary>Render queue a material takes when this shader is set on it.</summary>
    public int RenderQueue { get; set; } = 2000;
    public string Source { get; set; } = "";
    /// <summary>Whether the running platform can use the shader; all of ours can.</summary>
    public bool IsSupported => true;
    public override int ClassId => ClassIds.kShader;

    protected override void WriteBody(BundleWriter w, ObjectContext ctx)
    {
        w.WriteInt32(RenderQueue);
        w.WriteAlignedString(Source);
    }

    protected override void ReadBody(BundleReader r, ObjectContext ctx)
    {
        RenderQueue = r.ReadInt32();
        Source = r.ReadAlignedString();
    }
}
