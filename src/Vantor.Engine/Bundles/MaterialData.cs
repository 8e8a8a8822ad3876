using System.Numerics;

namespace Vantor.Engine.Bundles;

public enum MaterialPropertyKind
{
    Float = 0,
    Vector = 1,
    Texture = 2,
}

/// <summary>One material property: a float, a four-component vector or colour, or a texture by asset path.</summary>
public sealed record MaterialProperty(string Name, MaterialPropertyKind Kind, float Float = 0, Vector4 Vector = default, string? Texture = null)
{
    /// <summary>Texture scale (x, y) and offset (z, w).</summary>
    public Vector4 TextureScaleOffset { get; init; } = new(1, 1, 0, 0);
}

/// <summary>
/// A material: shader name, render queue and properties. Setting <see cref="Shader"/> resets the
/// render queue to the shader's own, as a newly assigned shader decides how the material draws.
/// </summary>
public sealed class MaterialData : AssetObject
{
    ShaderAsset? mShader;
    int mRenderQueue = -1;

    public string ShaderName { get; set; } = "";

    /// <summary>The shader the name resolved to when loaded, or one set later; null when none was found.</summary>
    public ShaderAsset? Shader
    {
        get => mShader;
        set
        {
            mShader = value;
            if (value != null)
                ShaderName = value.Name;
            mRenderQueue = -1;
        }
    }

    /// <summary>The authored queue, or the shader's own (2000 without a shader) when none was set.</summary>
    public int RenderQueue
    {
        get => mRenderQueue >= 0 ? mRenderQueue : mShader?.RenderQueue ?? 2000;
        set => mRenderQueue = value;
    }

    /// <summary>Binds the shader found for the stored name without touching the authored queue.</summary>
    public void BindLoadedShader(ShaderAsset? shader) => mShader = shader;

    public List<string> Keywords { get; set; } = [];
    public List<MaterialProperty> Properties { get; set; } = [];
    public override int ClassId => ClassIds.kMaterial;

    public MaterialProperty? GetProperty(string name) => Properties.Find(p => p.Name == name);

    protected override void WriteBody(BundleWriter w, ObjectContext ctx)
    {
        w.WriteAlignedString(ShaderName);
        w.WriteInt32(mRenderQueue);
        w.WriteInt32(Keywords.Count);
        foreach (string k in Keywords)
            w.WriteAlignedString(k);
        w.WriteInt32(Properties.Count);
        foreach (var p in Properties)
        {
            w.WriteAlignedString(p.Name);
            w.WriteInt32((int)p.Kind);
            switch (p.Kind)
            {
                case MaterialPropertyKind.Float:
                    w.WriteSingle(p.Float);
                    break;
                case MaterialPropertyKind.Vector:
                    WriteVector(w, p.Vector);
                    break;
                default:
                    w.WriteAlignedString(p.Texture ?? "");
                    WriteVector(w, p.TextureScaleOffset);
                    break;
            }
        }
    }

    protected override void ReadBody(BundleReader r, ObjectContext ctx)
    {
        ShaderName = r.ReadAlignedString();
        mRenderQueue = r.ReadInt32();
        int nk = r.ReadCount(4);
        for (int i = 0; i < nk; i++)
            Keywords.Add(r.ReadAlignedString());
        int np = r.ReadCount(12);
        for (int i = 0; i < np; i++)
        {
            string name = r.ReadAlignedString();
            var kind = (MaterialPropertyKind)r.ReadInt32();
            Properties.Add(kind switch
            {
                MaterialPropertyKind.Float => new MaterialProperty(name, kind, Float: r.ReadSingle()),
                MaterialPropertyKind.Vector => new MaterialProperty(name, kind, Vector: ReadVector(r)),
                MaterialPropertyKind.Texture => new MaterialProperty(name, kind, Texture: NullIfEmpty(r.ReadAlignedString())) { TextureScaleOffset = ReadVector(r) },
                _ => throw new BundleFormatException($"material {Name}: property kind {(int)kind}"),
            });
        }
    }

    static string? NullIfEmpty(string s) => s.Length == 0 ? null : s;

    static void WriteVector(BundleWriter w, Vector4 v)
    {
        w.WriteSingle(v.X);
        w.WriteSingle(v.Y);
        w.WriteSingle(v.Z);
        w.WriteSingle(v.W);
    }

    static Vector4 ReadVector(BundleReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
}
