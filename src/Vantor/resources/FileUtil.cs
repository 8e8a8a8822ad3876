namespace zuq.util;

/// <summary>Folder utilities of the pack layer and the scripts.</summary>
public static class FileUtil
{
    /// <summary>Deletes every file under <paramref name="path"/> (any depth) whose name ends in <paramref name="ext"/>; folders stay.</summary>
    public static void DeleteFiles(string path, string? ext)
    {
        if (!Directory.Exists(path))
            return;
        foreach (var file in Directory.GetFiles(path, Pattern(ext), SearchOption.AllDirectories))
            File.Delete(file);
    }

    /// <summary>Removes a file or folder of that name and creates the folder afresh; whether it exists afterwards.</summary>
    public static bool EnsureNewDirectory(string path)
    {
        try
        {
            if (File.Exists(path))
                File.Delete(path);
            if (Directory.Exists(path))
                Directory.Delete(path, true);
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Vantor.ULogger.Error("EnsureNewDirectory {0}: {1}", path, e.Message);
        }
        return Directory.Exists(path);
    }

    /// <summary>
    /// Empties <paramref name="dstPath"/> and copies every file under <paramref name="srcPath"/> matching
    /// <paramref name="ext"/> to the same relative place in it. Returns the relative paths (each beginning
    /// with the separator) in listing order; null when the source is no folder, the target cannot be made,
    /// or one folder lies inside the other (emptying the target would delete the source).
    /// </summary>
    public static List<string>? CopyFiles(string srcPath, string dstPath, string? ext)
    {
        if (!Directory.Exists(srcPath))
            return null;
        var src = StringUtil.NormalizePathTail(srcPath);
        if (src.Length == 0 || string.IsNullOrEmpty(dstPath) || Overlaps(src, dstPath))
        {
            Vantor.ULogger.Error("CopyFiles: {0} and {1} overlap", srcPath, dstPath);
            return null;
        }
        var files = Directory.GetFiles(src, Pattern(ext), SearchOption.AllDirectories);
        if (!EnsureNewDirectory(dstPath))
            return null;
        var copied = new List<string>(files.Length);
        foreach (var file in files)
        {
            var relative = file[src.Length..];
            var target = dstPath + relative;
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, true);
            copied.Add(relative);
        }
        return copied;
    }

    static string Pattern(string? ext) => string.IsNullOrEmpty(ext) ? "*.*" : "*" + ext;

    static bool Overlaps(string src, string dst)
    {
        var a = Path.TrimEndingDirectorySeparator(Path.GetFullPath(src)) + Path.DirectorySeparatorChar;
        var b = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dst)) + Path.DirectorySeparatorChar;
        return a.StartsWith(b, StringComparison.Ordinal) || b.StartsWith(a, StringComparison.Ordinal);
    }
}
