namespace Vantor;

/// <summary>
/// The application package as the pack layer sees it: its read-only asset folder, listed with each file's
/// place inside the package archive, and, on Android, where the store puts its expansion files.
/// </summary>
public interface IAppPackage
{
    /// <summary>Prepares the reader; called once before the first listing of a run.</summary>
    void Init();

    /// <summary>Files under <paramref name="folder"/> of the asset folder at any depth, as package paths ("packages/base.qpk"), in listing order.</summary>
    IReadOnlyList<string> ListFiles(string folder);

    /// <summary>The file holding the bytes of <paramref name="path"/> and their byte range in it; false when the package has no such file.</summary>
    bool Locate(string path, out string archivePath, out int offset, out int size);

    /// <summary>The device's external storage folder (Android); null where there is none or it is not known.</summary>
    string? ExternalStorageDirectory { get; }

    /// <summary>The application's package name (Android); null when not known.</summary>
    string? PackageName { get; }
}
