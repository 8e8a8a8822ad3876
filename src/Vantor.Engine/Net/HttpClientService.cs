using System.Net.Http;

namespace Vantor.Engine.Net;

/// <summary>
/// The plain HTTP service over one shared <see cref="HttpClient"/>; transfers run on the thread pool.
/// A GET of a "file://" URL or of a plain path reads that local file instead (on the pool too), answering
/// status 200 and the bytes, or an error naming the path when the file is missing or unreadable.
/// </summary>
public sealed class HttpClientService : IHttpService
{
    public const int kDefaultTimeoutSeconds = 30;

    readonly HttpClient mClient;

    public HttpClientService(HttpMessageHandler? handler = null)
    {
        // per-request time-outs are enforced with a token, so the client's own limit stays out of the way
        mClient = handler != null ? new HttpClient(handler) : new HttpClient();
        mClient.Timeout = Timeout.InfiniteTimeSpan;
    }

    public HttpRequestOperation Get(string url, int timeoutSeconds)
    {
        if (LocalFileRequest.IsLocal(url))
            return LocalFileRequest.Read(url);
        return Send(url, timeoutSeconds, () => new HttpRequestMessage(HttpMethod.Get, url));
    }

    public HttpRequestOperation PostForm(string url, IReadOnlyDictionary<string, string> fields, int timeoutSeconds = 0)
    {
        if (LocalFileRequest.IsLocal(url))
        {
            var op = new HttpRequestOperation(url);
            op.Fail("cannot post to a local file: " + url);
            return op;
        }
        return Send(url, timeoutSeconds, () => new HttpRequestMessage(HttpMethod.Post, url) { Content = new FormUrlEncodedContent(fields) });
    }

    public HttpRequestOperation Post(string url, byte[] body, string contentType, int timeoutSeconds = 0) =>
        Send(url, timeoutSeconds, () =>
        {
            var content = new ByteArrayContent(body);
            content.Headers.ContentType = System.Net.Http.Headers.MediaTypeHeaderValue.Parse(contentType);
            return new HttpRequestMessage(HttpMethod.Post, url) { Content = content };
        });

    HttpRequestOperation Send(string url, int timeoutSeconds, Func<HttpRequestMessage> make)
    {
        var op = new HttpRequestOperation(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            op.Fail("not an http or https URL: " + url);
            return op;
        }
        int seconds = timeoutSeconds > 0 ? timeoutSeconds : kDefaultTimeoutSeconds;
        _ = Task.Run(async () =>
        {
            using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
            try
            {
                using var request = make();
                using var response = await mClient.SendAsync(request, cts.Token).ConfigureAwait(false);
                var body = await response.Content.ReadAsByteArrayAsync(cts.Token).ConfigureAwait(false);
                op.Succeed((int)response.StatusCode, body);
            }
            catch (OperationCanceledException)
            {
                op.Fail("request timed out after " + seconds + " s");
            }
            catch (Exception e)
            {
                op.Fail(e.Message);
            }
        });
        return op;
    }

    public void Dispose() => mClient.Dispose();
}
