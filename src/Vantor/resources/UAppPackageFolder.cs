namespace Vantor;

/// <summary>
/// An application package whose asset folder is a plain folder (desktop builds and simulated phones): every
/// file is its own archive, read from offset 0.
/// </summary>
public sealed class UAppPackageFolder : IAppPackage
{
    string mRoot = "";

    /// <summary>The asset folder; unless set, the platform's packaged asset folder when <see cref="Init"/> runs.</summary>
    public string? Root { get; set; }

    public string? ExternalStorageDirectory { get; set; }

    public string? PackageName { get; set; }

    public void Init() => mRoot = (Root ?? USystemConfig.Platform.PackagedAssetFolder).Replace('\\', '/').TrimEnd('/');

    public IReadOnlyList<string> ListFiles(string folder)
    {
        string dir = mRoot + "/" + folder.Trim('/');
        if (!Directory.Exists(dir))
            return [];
        // sorted so the install order does not depend on the file system
        return Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(mRoot, f).Replace('\\', '/'))
            .OrderBy(p => p, StringComparer.Ordinal)
            .ToList();
    }

    public bool Locate(string path, out string archivePath, out int offset, out int size)
    {
        archivePath = mRoot + "/" + path.TrimStart('/');
        offset = 0;
        size = 0;
        var info = new FileInfo(archivePath);
        if (!info.Exists || info.Length > int.MaxValue)
            return false;
        size = (int)info.Length;
        return true;
    }
}
