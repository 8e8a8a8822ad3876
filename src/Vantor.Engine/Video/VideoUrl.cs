namespace Vantor.Engine.Video;

/// <summary>Reads a video's bytes for a URL (on a worker); null with the reason when it cannot.</summary>
public delegate byte[]? VideoUrlReader(string url, out string error);

/// <summary>The engine's own URL reading: local files, as "file://" URLs or plain paths.</summary>
public static class VideoUrl
{
    /// <summary>The scheme of a URL ("file" for "file:///a"), or "" for a plain path (a drive letter is no scheme).</summary>
    public static string Scheme(string url)
    {
        int colon = url.IndexOf(':');
        if (colon < 2 || !url.AsSpan(colon).StartsWith("://"))
            return "";
        for (int i = 0; i < colon; i++)
            if (!(char.IsAsciiLetterOrDigit(url[i]) || url[i] is '+' or '-' or '.'))
                return "";
        return url[..colon].ToLowerInvariant();
    }

    /// <summary>The path of a "file://" URL or a plain path; null for another scheme.</summary>
    public static string? LocalPath(string url)
    {
        string scheme = Scheme(url);
        if (scheme.Length == 0)
            return url;
        if (scheme != "file")
            return null;
        string path = url["file://".Length..];
        return Uri.UnescapeDataString(path);
    }

    public static byte[]? ReadLocal(string url, out string error)
    {
        error = "";
        string? path = LocalPath(url);
        if (path == null)
        {
            error = "unsupported video url: " + Scheme(url);
            return null;
        }
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = "video file cannot be read: " + path + " (" + e.Message + ")";
            return null;
        }
    }
}
