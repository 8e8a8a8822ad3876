namespace Vantor.Engine.Bundles;

/// <summary>How asset paths and bundle file names relate.</summary>
public static class BundleNames
{
    /// <summary>File suffix of scene-object templates in a content folder.</summary>
    public const string kTemplateSuffix = ".vobj";
    /// <summary>File suffix of scenes in a content folder.</summary>
    public const string kSceneSuffix = ".vscene";
    public const string kMaterialSuffix = ".vmat";
    /// <summary>The suffix the interface's materials are asked for under ("material/ui/uigray.mat"); read like <see cref="kMaterialSuffix"/>.</summary>
    public const string kInterfaceMaterialSuffix = ".mat";
    public const string kShaderSuffix = ".vshader";
    /// <summary>The manifest bundle, relative to the output folder.</summary>
    public const string kManifestFile = "meta/GameRes";

    /// <summary>"\" to "/", lower case, then a leading "assets/" and a leading "resources/" dropped.</summary>
    public static string NormalizeAssetPath(string path)
    {
        if (string.IsNullOrEmpty(path))
            return "";
        string p = path.Replace('\\', '/').ToLowerInvariant();
        if (p.Length > 6 && p.StartsWith("assets/", StringComparison.Ordinal))
            p = p[7..];
        if (p.Length > 9 && p.StartsWith("resources/", StringComparison.Ordinal))
            p = p[10..];
        return p;
    }

    /// <summary>The bundle file of an asset: its last "." becomes "_", then ".u" (ui/a.png → ui/a_png.u).</summary>
    public static string BundlePathOf(string assetPath)
    {
        int dot = assetPath.LastIndexOf('.');
        int slash = assetPath.LastIndexOf('/');
        string stem = dot > slash ? assetPath[..dot] + "_" + assetPath[(dot + 1)..] : assetPath;
        return stem + ".u";
    }
}
