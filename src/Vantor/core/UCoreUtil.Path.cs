namespace Vantor;

/// <summary>
/// Path and file helpers. Every path the client builds uses "/"; relative names are lower-cased
/// outside development mode so that lookups match the packed content.
/// </summary>
public static partial class UCoreUtil
{
    // Editor-machine prefix that exported asset paths may still carry.
    const string kEditorPathPrefix = "D:/VantorDev/";

    static readonly IReadOnlyList<string> mEmptyWalk = Array.Empty<string>();

    public static string GetFileName(string? path, char separator = '/')
    {
        if (string.IsNullOrEmpty(path))
            return string.Empty;
        int i = path.LastIndexOf(separator);
        return i < 0 ? path : path[(i + 1)..];
    }

    /// <summary>The part from the last "." on, dot included, even when a "/" follows it.</summary>
    public static string GetFileExtention(string? path)
    {
        if (string.IsNullOrEmpty(path))
            return string.Empty;
        int i = path.LastIndexOf('.');
        return i < 0 ? string.Empty : path[i..];
    }

    /// <summary>The part before the last "/"; a name without folder gives the empty text.</summary>
    public static string GetDirectoryName(string? fileName)
    {
        if (string.IsNullOrEmpty(fileName))
            return string.Empty;
        int i = fileName.LastIndexOf('/');
        return i < 0 ? string.Empty : fileName[..i];
    }

    public static string GetFilePathWithoutExtention(string? fileName)
    {
        if (string.IsNullOrEmpty(fileName))
            return string.Empty;
        int i = fileName.LastIndexOf('.');
        return i < 0 ? fileName : fileName[..i];
    }

    public static string GetFileNameWithoutExtention(string? fileName, char separator = '/')
    {
        if (string.IsNullOrEmpty(fileName))
            return string.Empty;
        return GetFilePathWithoutExtention(GetFileName(fileName, separator));
    }

    public static string PathNormalize(string? str)
    {
        if (string.IsNullOrEmpty(str))
            return string.Empty;
        return str.Replace('\\', '/').ToLowerInvariant();
    }

    /// <summary>
    /// The key of every resource, bundle, sprite and sound lookup: "/" separators, lower case,
    /// then a leading "assets/" and after it a leading "resources/" removed. Runs for every lookup,
    /// so a path that needs no change comes back without a copy.
    /// </summary>
    public static string AssetPathNormalize(string? path)
    {
        if (string.IsNullOrEmpty(path))
            return string.Empty;
        bool backslash = false, upper = false;
        foreach (char c in path)
        {
            if (c == '\\')
                backslash = true;
            else if (char.ToLowerInvariant(c) != c)
                upper = true;
            if (backslash && upper)
                break;
        }
        string s = path;
        if (backslash)
            s = s.Replace('\\', '/');
        if (upper)
            s = s.ToLowerInvariant();
        int start = 0;
        if (s.Length > 6 && s.StartsWith("assets/", StringComparison.Ordinal))
            start = 7;
        if (s.Length - start > 9 && string.CompareOrdinal(s, start, "resources/", 0, 10) == 0)
            start += 10;
        return start == 0 ? s : s[start..];
    }

    public static string AssetPathNormalizeUpper(string? path)
    {
        if (string.IsNullOrEmpty(path))
            return string.Empty;
        return path.Replace('\\', '/').Replace(kEditorPathPrefix, string.Empty, StringComparison.Ordinal);
    }

    /// <summary>
    /// Joins a folder and a relative name with "/"; outside development mode the name is lower-cased.
    /// An absolute second part replaces the first.
    /// </summary>
    public static string CombinePath(string? p1, string? p2)
    {
        p1 ??= string.Empty;
        p2 ??= string.Empty;
        if (!USystemConfig.Instance.IsDevelopMode)
            p2 = p2.ToLowerInvariant();
        string result;
        if (IsAbsolute(p2) || p1.Length == 0)
            result = p2;
        else if (p2.Length == 0)
            result = p1;
        else if (p1[^1] == '/' || p1[^1] == '\\')
            result = p1 + p2;
        else
            result = p1 + "/" + p2;
        return result.Replace('\\', '/');
    }

    static bool IsAbsolute(string p)
    {
        if (p.Length == 0)
            return false;
        if (p[0] == '/' || p[0] == '\\')
            return true;
        return p.Length >= 2 && p[1] == ':' && char.IsAsciiLetter(p[0]);
    }

    public static void CreateFolder(string? path)
    {
        if (!string.IsNullOrEmpty(path) && !Directory.Exists(path))
            Directory.CreateDirectory(path);
    }

    /// <summary>Creates or replaces the file, making its folder first; <paramref name="overwrite"/> is not consulted.</summary>
    public static void CreateFile(string? path, byte[]? bytes, bool overwrite = true, bool icase = false)
    {
        if (string.IsNullOrEmpty(path))
            return;
        if (icase)
            path = path.ToLowerInvariant();
        string folder = Path.GetDirectoryName(path) ?? string.Empty;
        if (folder.Length > 0)
            CreateFolder(folder);
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write);
        if (bytes != null && bytes.Length > 0)
            fs.Write(bytes, 0, bytes.Length);
        fs.Flush();
    }

    public static void AppendFile(string? path, byte[]? bytes)
    {
        if (string.IsNullOrEmpty(path))
            return;
        // one write per open: no buffer of its own
        using var fs = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 1);
        if (bytes != null && bytes.Length > 0)
            fs.Write(bytes, 0, bytes.Length);
        fs.Flush();
    }

    public static void CopyFile(string sourceFile, string targetFile, bool overwrite = true, bool icase = false)
    {
        if (!File.Exists(sourceFile))
            return;
        if (icase)
            targetFile = targetFile.ToLowerInvariant();
        string folder = Path.GetDirectoryName(targetFile) ?? string.Empty;
        if (folder.Length > 0)
            CreateFolder(folder);
        File.Copy(sourceFile, targetFile, overwrite);
    }

    public static void DeleteFile(string fileName)
    {
        try
        {
            if (File.Exists(fileName))
                File.Delete(fileName);
        }
        catch (Exception e)
        {
            ULogger.Warn("{0}", e.Message);
        }
    }

    public static void DeleteFolder(string path)
    {
        try
        {
            if (Directory.Exists(path))
                Directory.Delete(path, true);
        }
        catch (Exception e)
        {
            ULogger.Warn("{0}", e.Message);
        }
    }

    /// <summary>Removes everything inside the folder (creating it when missing); entries that resist are skipped.</summary>
    public static void EmptyFolder(string? path)
    {
        if (string.IsNullOrEmpty(path))
            return;
        if (!Directory.Exists(path))
        {
            CreateFolder(path);
            return;
        }
        foreach (var file in SafeEntries(() => Directory.GetFiles(path, "*", SearchOption.AllDirectories)))
        {
            try { File.Delete(file); }
            catch (Exception) { }
        }
        foreach (var dir in SafeEntries(() => Directory.GetDirectories(path)))
        {
            try { Directory.Delete(dir, true); }
            catch (Exception) { }
        }
    }

    public static bool IsEmptyFolder(string targetPath, bool ignoreMetaFile)
    {
        if (!Directory.Exists(targetPath))
            return true;
        var files = Directory.GetFiles(targetPath, "*", SearchOption.AllDirectories);
        if (!ignoreMetaFile)
            return files.Length == 0;
        return files.All(f => GetFileExtention(f).ToLowerInvariant() == ".meta");
    }

    /// <summary>Copies the files ending in <paramref name="extention"/> (any case; empty matches all).</summary>
    public static void CopyFolder(string targetPath, string sourcePath, string extention, bool recursive = false, bool icase = false)
        => CopyFolderCore(targetPath, sourcePath, f => f.EndsWith(extention, StringComparison.OrdinalIgnoreCase), recursive, icase);

    /// <summary>Copies every file whose extension is not one of <paramref name="excludeExts"/>.</summary>
    public static void CopyFolderEx(string targetPath, string sourcePath, string[]? excludeExts, bool recursive = false, bool icase = false)
        => CopyFolderCore(targetPath, sourcePath, f => excludeExts == null || Array.IndexOf(excludeExts, GetFileExtention(f)) < 0, recursive, icase);

    public static void MoveFolder(string? targetPath, string? sourcePath)
    {
        if (string.IsNullOrEmpty(targetPath) || string.IsNullOrEmpty(sourcePath))
            return;
        EmptyFolder(targetPath);
        CopyFolderEx(targetPath, sourcePath, null, true, false);
        DeleteFolder(sourcePath);
    }

    /// <summary>Every file under <paramref name="path"/> matching the wildcard <paramref name="ext"/>; a missing folder gives one shared empty list.</summary>
    public static IReadOnlyList<string> Walk(string path, string ext)
    {
        if (!Directory.Exists(path))
            return mEmptyWalk;
        var files = Directory.GetFiles(path, ext, SearchOption.AllDirectories);
        for (int i = 0; i < files.Length; i++)
            files[i] = files[i].Replace('\\', '/');
        return files;
    }

    static void CopyFolderCore(string targetPath, string sourcePath, Func<string, bool> accept, bool recursive, bool icase)
    {
        if (!Directory.Exists(sourcePath))
            return;
        foreach (var f in Directory.GetFiles(sourcePath))
        {
            string file = f.Replace('\\', '/');
            if (accept(file))
                CopyFile(file, JoinFolder(targetPath, GetFileName(file)), true, icase);
        }
        if (!recursive)
            return;
        foreach (var d in Directory.GetDirectories(sourcePath))
        {
            string dir = d.Replace('\\', '/');
            CopyFolderCore(targetPath + "/" + GetFileName(dir), dir, accept, true, icase);
        }
    }

    static string JoinFolder(string folder, string name)
        => folder.Length == 0 || folder[^1] == '/' ? folder + name : folder + "/" + name;

    static string[] SafeEntries(Func<string[]> list)
    {
        try { return list(); }
        catch (Exception) { return []; }
    }
}
