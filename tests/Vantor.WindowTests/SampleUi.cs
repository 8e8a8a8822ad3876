using Vantor.Engine.Bundles;
using Vantor.TestSupport;

namespace Vantor.WindowTests;

/// <summary>The sample interface content the window tests draw from.</summary>
public static class SampleUi
{
    /// <summary>The sample resources beside the tests (configuration, atlas, map image).</summary>
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "SampleResources");

    /// <summary>Copies the sample resources into the resource folder; returns that folder.</summary>
    public static string Install()
    {
        string res = USystemConfig.ResourceFolder;
        foreach (var f in Directory.GetFiles(Folder, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(res, Path.GetRelativePath(Folder, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to, true);
        }
        return res;
    }

    /// <summary>A loader serving the sample textures at their paths (the atlas when none are named).</summary>
    public static CountingResLoader Loader(params string[] textures)
    {
        var loader = new CountingResLoader();
        foreach (string tex in textures.Length > 0 ? textures : ["ui/atlas/common.png"])
        {
            byte[] png = File.ReadAllBytes(Path.Combine(Folder, tex));
            var size = TextureData.PngSize(png)!.Value;
            loader.Assets[tex] = new TextureData { Name = Path.GetFileNameWithoutExtension(tex), Width = size.width, Height = size.height, Pixels = png };
        }
        return loader;
    }
}
