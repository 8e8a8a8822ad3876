using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Vantor.Tests.Support;

/// <summary>One request as the loopback server saw it.</summary>
public sealed record SSeenRequest(string Method, string PathAndQuery, string? ContentType, string Body);

/// <summary>An HTTP server on 127.0.0.1 whose answers a test scripts; records every request.</summary>
public sealed class LoopbackServer : IDisposable
{
    readonly HttpListener mListener = new();
    readonly ConcurrentQueue<SSeenRequest> mSeen = new();
    readonly Task mLoop;

    /// <summary>Answers a request with a status and a body.</summary>
    public Func<SSeenRequest, (int Status, string Body)> Handler { get; set; } = _ => (200, "");

    /// <summary>When set, answers with bytes instead of <see cref="Handler"/>.</summary>
    public Func<SSeenRequest, (int Status, byte[] Body)>? BinaryHandler { get; set; }

    /// <summary>
    /// When set and answering, sends that many zero bytes streamed in chunks (nothing that large is held), with the
    /// length announced or chunked; the client may stop reading at any time.
    /// </summary>
    public Func<SSeenRequest, (long Length, bool Announce)?>? ZeroBody { get; set; }

    public LoopbackServer()
    {
        Port = FreePort();
        mListener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        mListener.Start();
        mLoop = Task.Run(Loop);
    }

    public int Port { get; }

    /// <summary>"127.0.0.1:port", the host part of a URL.</summary>
    public string Host => "127.0.0.1:" + Port;

    public string Url(string path) => "http://" + Host + path;

    public IReadOnlyList<SSeenRequest> Seen => mSeen.ToArray();

    public string[] Paths => mSeen.Select(r => r.PathAndQuery).ToArray();

    /// <summary>A port on which nothing listens.</summary>
    public static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    async Task Loop()
    {
        while (mListener.IsListening)
        {
            HttpListenerContext ctx;
            try
            {
                ctx = await mListener.GetContextAsync();
            }
            catch (Exception)
            {
                return;
            }
            try
            {
                string body;
                using (var reader = new StreamReader(ctx.Request.InputStream))
                    body = await reader.ReadToEndAsync();
                var seen = new SSeenRequest(ctx.Request.HttpMethod, ctx.Request.Url!.PathAndQuery, ctx.Request.ContentType, body);
                mSeen.Enqueue(seen);
                if (ZeroBody?.Invoke(seen) is { } zeros)
                {
                    ctx.Response.StatusCode = 200;
                    if (zeros.Announce)
                        ctx.Response.ContentLength64 = zeros.Length;
                    else
                        ctx.Response.SendChunked = true;
                    var chunk = new byte[64 * 1024];
                    for (long left = zeros.Length; left > 0; left -= chunk.Length)
                        await ctx.Response.OutputStream.WriteAsync(chunk.AsMemory(0, (int)Math.Min(chunk.Length, left)));
                    ctx.Response.Close();
                    continue;
                }
                int status;
                byte[] bytes;
                if (BinaryHandler is { } binary)
                    (status, bytes) = binary(seen);
                else
                {
                    var (code, text) = Handler(seen);
                    (status, bytes) = (code, System.Text.Encoding.UTF8.GetBytes(text));
                }
                ctx.Response.StatusCode = status;
                ctx.Response.ContentLength64 = bytes.Length;
                await ctx.Response.OutputStream.WriteAsync(bytes);
                ctx.Response.Close();
            }
            catch (Exception)
            {
                ctx.Response.Abort();
            }
        }
    }

    public void Dispose()
    {
        mListener.Close();
        mLoop.Wait(TimeSpan.FromSeconds(5));
    }
}
