using System.Net.Http;

namespace Vantor.Engine.Net;

/// <summary>
/// The plain HTTP service over one shared <see cref="HttpClient"/>; transfers run on the thread pool.
/// A GET of a "file://" URL or of a plain path reads that local file instead (on the pool too), answering
/// status 200 and the bytes, or an error naming the path when the file is missing or unreadable.
/// An answer's body is kept in memory, so it may be at most <see cref="MaxBodyBytes"/>: a larger announced
/// Content-Length fails before the body is read, and a body without one (or longer than it said) fails as soon
/// as its count passes the limit; only what arrived up to then was held.
/// </summary>
public sealed class HttpClientService : IHttpService
{
    public const int kDefaultTimeoutSeconds = 30;

    /// <summary>The default of <see cref="MaxBodyBytes"/>: 16 MiB.</summary>
    public const long kDefaultMaxBodyBytes = 16L * 1024 * 1024;

    const int kChunk = 81920;

    readonly HttpClient mClient;

    public HttpClientService(HttpMessageHandler? handler = null)
    {
        // per-request time-outs are enforced with a token, so the client's own limit stays out of the way
        mClient = handler != null ? new HttpClient(handler) : new HttpClient();
        mClient.Timeout = Timeout.InfiniteTimeSpan;
    }

    /// <summary>The largest answer body taken, in bytes; a larger one fails the request (content packs have a downloader of their own).</summary>
    public long MaxBodyBytes { get; set; } = kDefaultMaxBodyBytes;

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
        long max = Math.Max(0, MaxBodyBytes);
        _ = Task.Run(async () =>
        {
            using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
            try
            {
                using var request = make();
                using var response = await mClient.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
                long? announced = response.Content.Headers.ContentLength;
                if (announced > max)
                {
                    op.Fail("the answer of " + url + " announces " + announced + " bytes, above the limit of " + max);
                    return;
                }
                var body = await ReadBodyAsync(response.Content, announced, max, cts.Token).ConfigureAwait(false);
                if (body == null)
                {
                    op.Fail("the answer of " + url + " is longer than the limit of " + max + " bytes");
                    return;
                }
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

    /// <summary>The body counted while it streams in; null as soon as it passes <paramref name="max"/>.</summary>
    static async Task<byte[]?> ReadBodyAsync(HttpContent content, long? announced, long max, CancellationToken ct)
    {
        using var stream = await content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        var body = new byte[announced is > 0 ? (int)announced.Value : (int)Math.Min(max, 16 * 1024)];
        var chunk = new byte[kChunk];
        int got = 0;
        while (true)
        {
            int n = await stream.ReadAsync(chunk, ct).ConfigureAwait(false);
            if (n == 0)
                break;
            if (got + (long)n > max)
                return null;
            if (got + n > body.Length)
                Array.Resize(ref body, (int)Math.Min(max, Math.Max(body.Length * 2L, got + n)));
            Buffer.BlockCopy(chunk, 0, body, got, n);
            got += n;
        }
        if (got != body.Length)
            Array.Resize(ref body, got);
        return body;
    }

    public void Dispose() => mClient.Dispose();
}
