namespace Vantor.Engine.Net;

/// <summary>
/// Reads a local file as a web request answer: the packaged asset folder is addressed by "file://" URLs on
/// the desktop and by plain paths on phones, and callers treat both like downloads.
/// </summary>
internal static class LocalFileRequest
{
    const string kFileScheme = "file://";

    /// <summary>A "file://" URL, or a string that names no URL scheme at all (a plain path).</summary>
    public static bool IsLocal(string url)
    {
        if (string.IsNullOrEmpty(url))
            return false;
        if (url.StartsWith(kFileScheme, StringComparison.OrdinalIgnoreCase))
            return true;
        int colon = url.IndexOf("://", StringComparison.Ordinal);
        return colon < 0;
    }

    public static HttpRequestOperation Read(string url)
    {
        var op = new HttpRequestOperation(url);
        string? path = ToPath(url, out string? error);
        if (path == null)
        {
            op.Fail(error!);
            return op;
        }
        _ = Task.Run(async () =>
        {
            try
            {
                if (!File.Exists(path))
                {
                    op.Fail(Directory.Exists(path) ? "not a file: " + path : "file not found: " + path);
                    return;
                }
                var bytes = await File.ReadAllBytesAsync(path).ConfigureAwait(false);
                op.Succeed(200, bytes);
            }
            catch (Exception e)
            {
                op.Fail("cannot read " + path + ": " + e.Message);
            }
        });
        return op;
    }

    static string? ToPath(string url, out string? error)
    {
        error = null;
        if (url.IndexOf('\0') >= 0)
        {
            error = "bad local path: " + url.Replace('\0', '?');
            return null;
        }
        if (!url.StartsWith(kFileScheme, StringComparison.OrdinalIgnoreCase))
            return Path.GetFullPath(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !uri.IsFile)
        {
            error = "bad file URL: " + url;
            return null;
        }
        // a host would make this a network share: the request is for files of this machine only
        if (uri.Host.Length > 0 && !string.Equals(uri.Host, "localhost", StringComparison.OrdinalIgnoreCase))
        {
            error = "file URL names another machine: " + url;
            return null;
        }
        // "localhost" would read as a share name; the same path without a host is the local file
        return uri.Host.Length > 0 ? new Uri(kFileScheme + uri.AbsolutePath).LocalPath : uri.LocalPath;
    }
}
