namespace Vantor;

/// <summary>
/// Finds loose files whose path differs from the name asked for only in letter case. Code names content both
/// "data/…" and "Data/…", development mode keeps the case it is given, and Linux names are case-sensitive, while
/// one checkout has to run everywhere; published packs are lower-cased already. A path that exists is used as
/// it is; otherwise each segment from the first missing one is matched against its folder's entries ignoring
/// case (an exact spelling first, then the first match in ordinal order, so the choice is the same on every run).
/// </summary>
public static class ULooseFilePath
{
    /// <summary>The file's path on disk, or null when no file matches even ignoring case.</summary>
    public static string? FindFile(string? path)
    {
        if (string.IsNullOrEmpty(path))
            return null;
        if (File.Exists(path))
            return path;
        return Resolve(path, wantFile: true);
    }

    /// <summary>Whether a file matches the path, ignoring case where the exact path is missing.</summary>
    public static bool Exists(string? path) => FindFile(path) != null;

    static string? Resolve(string path, bool wantFile)
    {
        string p = path.Replace('\\', '/');
        string[] parts = p.Split('/');
        string current;
        int first;
        if (p.StartsWith('/'))
        {
            current = "/";
            first = 1;
        }
        else if (parts[0].Length == 2 && parts[0][1] == ':')
        {
            current = parts[0] + "/";
            first = 1;
        }
        else
        {
            current = "";
            first = 0;
        }
        int last = parts.Length - 1;
        while (last >= first && parts[last].Length == 0)
            last--;
        if (last < first)
            return null;
        try
        {
            for (int i = first; i <= last; i++)
            {
                string seg = parts[i];
                if (seg.Length == 0)
                    continue;
                bool isLast = i == last;
                string exact = current + seg;
                if (seg is "." or ".." || (isLast && wantFile ? File.Exists(exact) : Directory.Exists(exact)))
                {
                    current = isLast ? exact : exact + "/";
                    continue;
                }
                string? match = Match(current.Length == 0 ? "." : current, seg, isLast && wantFile);
                if (match == null)
                    return null;
                current = isLast ? current + match : current + match + "/";
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
        return current;
    }

    static string? Match(string folder, string name, bool file)
    {
        if (!Directory.Exists(folder))
            return null;
        string? best = null;
        var entries = file ? Directory.EnumerateFiles(folder) : Directory.EnumerateDirectories(folder);
        foreach (string entry in entries)
        {
            string n = Path.GetFileName(entry);
            if (!string.Equals(n, name, StringComparison.OrdinalIgnoreCase))
                continue;
            if (best == null || string.CompareOrdinal(n, best) < 0)
                best = n;
        }
        return best;
    }
}
