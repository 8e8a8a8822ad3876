using Vantor.Engine.Core;
using Vantor.Engine.Scene;

namespace Vantor.Engine.Bundles;

/// <summary>How a cube map's images hold its faces.</summary>
public enum CubemapLayout
{
    /// <summary>Six square PNG images, +X, −X, +Y, −Y, +Z, −Z.</summary>
    Faces = 0,

    /// <summary>One PNG image of 4 × 3 faces in a horizontal cross.</summary>
    Cross = 1,
}

/// <summary>
/// A cube map as the content builder stores it (class 212): its layout and its PNG images as they were given,
/// decoded when it is first used (<see cref="Rendering.Cubemap.FromImages"/>). The source is a ".vcube" text
/// file naming the images beside it (docs/formats/bundle.md).
/// </summary>
public sealed class CubemapData : AssetObject
{
    public const string kSuffix = ".vcube";

    public CubemapLayout Layout { get; set; }

    public List<byte[]> Images { get; } = [];

    public override int ClassId => ClassIds.kCubemap;

    protected override void WriteBody(BundleWriter w, ObjectContext ctx)
    {
        w.WriteInt32((int)Layout);
        w.WriteInt32(Images.Count);
        foreach (var image in Images)
            w.WriteByteArray(image);
    }

    protected override void ReadBody(BundleReader r, ObjectContext ctx)
    {
        Layout = (CubemapLayout)r.ReadInt32();
        int count = r.ReadInt32();
        int expected = Layout switch
        {
            CubemapLayout.Faces => 6,
            CubemapLayout.Cross => 1,
            _ => throw new BundleFormatException($"cube map {Name}: unknown layout {(int)Layout}"),
        };
        if (count != expected)
            throw new BundleFormatException($"cube map {Name}: {count} images for the {Layout} layout, which has {expected}");
        for (int i = 0; i < count; i++)
            Images.Add(r.ReadByteArray());
    }

    /// <summary>
    /// Reads a ".vcube" source: <c>faces = ["px.png", "nx.png", "py.png", "ny.png", "pz.png", "nz.png"]</c> or
    /// <c>cross = "sky.png"</c>, file names relative to the source's folder (no part may leave it), each a PNG.
    /// </summary>
    /// <exception cref="FormatException">the text, a name or an image is not as described; the message names the file.</exception>
    /// <exception cref="IOException">an image cannot be read.</exception>
    public static CubemapData ReadSource(string file, string rel, string name)
    {
        var (pairs, _) = TemplateText.ParseSettings(File.ReadAllText(file), rel);
        var data = new CubemapData { Name = name };
        var names = new List<string>();
        foreach (var (k, v) in pairs)
        {
            if (k == "faces" && v.Kind == DataKind.List && v.Items.Count == 6 && v.Items.All(i => i.Kind == DataKind.String))
            {
                data.Layout = CubemapLayout.Faces;
                names.AddRange(v.Items.Select(i => i.Text!));
            }
            else if (k == "cross" && v.Kind == DataKind.String)
            {
                data.Layout = CubemapLayout.Cross;
                names.Add(v.Text!);
            }
            else
                throw new FormatException($"{rel}: {k} = {v} is neither faces = [six image names] nor cross = \"image\"");
        }
        if (names.Count != (data.Layout == CubemapLayout.Cross ? 1 : 6) || pairs.Count != 1)
            throw new FormatException($"{rel}: a cube map names its six faces or its one cross image, once");
        string folder = Path.GetDirectoryName(Path.GetFullPath(file))!;
        foreach (string n in names)
        {
            if (n.Length == 0 || Path.IsPathRooted(n) || n.Replace('\\', '/').Split('/').Any(part => part is ".." or ""))
                throw new FormatException($"{rel}: image name \"{n}\" must stay inside the cube map's folder");
            byte[] bytes = File.ReadAllBytes(Path.Combine(folder, n));
            if (TextureData.PngSize(bytes) == null)
                throw new FormatException($"{rel}: {n} is not a PNG file");
            data.Images.Add(bytes);
        }
        // the faces must fit together now, not at the first draw
        if (Rendering.Cubemap.FromImages(name, data.Images, data.Layout == CubemapLayout.Cross, out string error) == null)
            throw new FormatException($"{rel}: {error}");
        return data;
    }
}
