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
            return Walk(parts, first, last, current, wantFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>
    /// Segments <paramref name="i"/> … <paramref name="last"/> under <paramref name="current"/>. A folder that
    /// exists in the exact spelling but does not hold the rest gives way to its other spellings ("data" and
    /// "Data" side by side), so a file is found whichever of them holds it.
    /// </summary>
    static string? Walk(string[] parts, int i, int last, string current, bool wantFile)
    {
        while (i <= last && parts[i].Length == 0)
            i++;
        if (i > last)
            return current;
        string seg = parts[i];
        bool isLast = i == last;
        string exact = current + seg;
        if (seg is "." or "..")
            return isLast ? exact : Walk(parts, i + 1, last, exact + "/", wantFile);
        bool file = isLast && wantFile;
        if (file ? File.Exists(exact) : Directory.Exists(exact))
        {
            if (isLast)
                return exact;
            if (Walk(parts, i + 1, last, exact + "/", wantFile) is { } found)
                return found;
        }
        foreach (string match in Matches(current.Length == 0 ? "." : current, seg, file))
        {
            if (match == seg)
                continue;
            if (isLast)
                return current + match;
            if (Walk(parts, i + 1, last, current + match + "/", wantFile) is { } found)
                return found;
        }
        return null;
    }

    /// <summary>The entries of a folder named <paramref name="name"/> ignoring case, in ordinal order.</summary>
    static List<string> Matches(string folder, string name, bool file)
    {
        var found = new List<string>();
        if (!Directory.Exists(folder))
            return found;
        var entries = file ? Directory.EnumerateFiles(folder) : Directory.EnumerateDirectories(folder);
        foreach (string entry in entries)
        {
            string n = Path.GetFileName(entry);
            if (string.Equals(n, name, StringComparison.OrdinalIgnoreCase))
                found.Add(n);
        }
        found.Sort(StringComparer.Ordinal);
        return found;
    }
}
