namespace Vantor;

/// <summary>One bundle of the manifest.</summary>
public class UBundleMetaData
{
    /// <summary>The normalised asset path the bundle is asked for under, e.g. "material/ui/uigray.mat".</summary>
    public string Name { get; set; } = string.Empty;

    /// <summary>The bundle file relative to the resource folder, as the manifest names it.</summary>
    public string RelativePath { get; set; } = string.Empty;

    /// <summary>Names of every bundle this one needs, deep, in manifest order; null for one the manifest does not know.</summary>
    public string?[]? Dependencies { get; set; }
}
