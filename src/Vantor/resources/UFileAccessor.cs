namespace Vantor;

/// <summary>
/// The one gateway for files named relative to the resource folder (or the script folder for scripts).
/// Names are joined with <see cref="UCoreUtil.CombinePath"/> (lower-cased outside development mode, "/" only)
/// and handed to <see cref="UFileReaderProxy"/>.
/// </summary>
public static class UFileAccessor
{
    public static string? ReadStringFile(string fileName) => UFileReaderProxy.ReadStringFile(GetPath(fileName));

    /// <summary><see cref="ReadStringFile"/> as a reader, for texts parsed as they are read.</summary>
    internal static TextReader? OpenStringFile(string fileName) => UFileReaderProxy.OpenStringFile(GetPath(fileName));

    public static byte[]? ReadBinaryFile(string fileName) => UFileReaderProxy.ReadBinaryFile(GetPath(fileName));

    public static string? ReadStringScript(string fileName) => UFileReaderProxy.ReadStringFile(ScriptFile(fileName));

    public static byte[]? ReadBinaryScript(string fileName) => UFileReaderProxy.ReadBinaryFile(ScriptFile(fileName));

    public static QueryFileResult QueryFile(string fileName, out string filePath, out int offset)
        => UFileReaderProxy.QueryFile(GetPath(fileName), out filePath, out offset);

    public static bool IsFileExist(string fileName) => UFileReaderProxy.Exists(GetPath(fileName));

    /// <summary>The full path of a resource-relative name.</summary>
    public static string GetPath(string path) => UCoreUtil.CombinePath(USystemConfig.ResourceFolder, path);

    /// <summary>The real files in the folder (and below it when <paramref name="recursive"/>), pack handlers or not; a missing folder throws.</summary>
    public static string[] GetFileNamesByDirectory(string path, bool recursive) => GetFileNamesByDirectory(path, "*.*", recursive);

    public static string[] GetFileNamesByDirectory(string path, string pattern, bool recursive)
    {
        var files = Directory.GetFiles(GetPath(path), pattern, recursive ? SearchOption.AllDirectories : SearchOption.TopDirectoryOnly);
        for (int i = 0; i < files.Length; i++)
            files[i] = files[i].Replace('\\', '/');
        return files;
    }

    /// <summary>The bytes of each (key, name) pair's file, in order; names that cannot be read are left out.</summary>
    public static List<KeyValuePair<string, byte[]>> LoadFiles(List<KeyValuePair<string, string>>? files)
    {
        if (files == null)
            return [];
        var result = new List<KeyValuePair<string, byte[]>>(files.Count);
        foreach (var pair in files)
        {
            var bytes = ReadBinaryFile(pair.Value);
            if (bytes != null)
                result.Add(new KeyValuePair<string, byte[]>(pair.Key, bytes));
        }
        return result;
    }

    static string ScriptFile(string fileName) => UCoreUtil.CombinePath(USystemConfig.ScriptPath, fileName);
}
