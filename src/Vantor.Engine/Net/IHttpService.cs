namespace Vantor.Engine.Net;

/// <summary>The HTTP seam: every request answers at once with an operation a routine can wait on.</summary>
public interface IHttpService : IDisposable
{
    /// <summary>GET with a time-out in seconds (0 or less: the service's default); a "file://" URL or a plain path reads a local file.</summary>
    HttpRequestOperation Get(string url, int timeoutSeconds);

    /// <summary>POST of a URL-encoded form body.</summary>
    HttpRequestOperation PostForm(string url, IReadOnlyDictionary<string, string> fields, int timeoutSeconds = 0);

    /// <summary>POST of a body the caller has already encoded, sent as it is with the given content type.</summary>
    HttpRequestOperation Post(string url, byte[] body, string contentType, int timeoutSeconds = 0);
}
