namespace zuq.util;

/// <summary>Path helpers of the folder utilities; both separators count.</summary>
public static class StringUtil
{
    /// <summary>The path without the slashes and backslashes at its end; "" for null or empty.</summary>
    public static string NormalizePathTail(string? path)
        => string.IsNullOrEmpty(path) ? "" : path.TrimEnd('/', '\\');

    /// <summary>Everything before the last separator of the tail-normalised path ("" when it has none).</summary>
    public static string GetParentDir(string? path)
    {
        var p = NormalizePathTail(path);
        int cut = p.LastIndexOfAny(['/', '\\']);
        return cut < 0 ? "" : p[..cut];
    }
}
