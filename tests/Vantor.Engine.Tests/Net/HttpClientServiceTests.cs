/*
 * Runs HttpClientService against a real HttpListener on the loopback address. The constructor
 * finds a free port and starts Serve in the background, which answers one request after another:
 * the path chooses the status and the delay, and the reply text names the HTTP method. Serve
 * leaves the last body and content type in fields the tests read once Wait has seen the operation
 * finish. Wait also serves other test classes that poll an operation.
 */
using System.Net;
using System.Net.Sockets;
using Vantor.Engine.Net;

namespace Vantor.Engine.Tests.Net;

/// <summary>Against a local listener on 127.0.0.1 only.</summary>
public sealed class HttpClientServiceTests : IDisposable
{
    readonly HttpListener mListener = new();
    readonly string mBase;
    readonly HttpClientService mHttp = new();
    string? mLastBody;
    string? mLastType;

    public HttpClientServiceTests()
    {
        // Port 0 makes the system pick a free port, which is needed because the listener prefix
        // takes a concrete number. The probe is stopped before the listener starts, as both would
        // otherwise want the same port.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        mBase = $"http://127.0.0.1:{port}/";
        mListener.Prefixes.Add(mBase);
        mListener.Start();
        _ = Task.Run(Serve);
    }

    async Task Serve()
    {
        while (mListener.IsListening)
        {
            HttpListenerContext ctx;
            try
            {
                // Closing the listener in Dispose makes this pending call throw, and the catch
                // then ends the loop.
                ctx = await mListener.GetContextAsync();
            }
            catch (Exception)
            {
                return;
            }
            string path = ctx.Request.Url!.AbsolutePath;
            // The body is stored before any reply goes out, so a test whose operation came back
            // with status 200 finds its own request in mLastBody.
            using (var reader = new StreamReader(ctx.Request.InputStream))
                mLastBody = await reader.ReadToEndAsync();
            mLastType = ctx.Request.ContentType;
            if (path == "/slow")
                await Task.Delay(3000);
            ctx.Response.StatusCode = path == "/missing" ? 404 : 200;
            var bytes = System.Text.Encoding.UTF8.GetBytes(path == "/missing" ? "not here" : "hello " + ctx.Request.HttpMethod);
            try
            {
                await ctx.Response.OutputStream.WriteAsync(bytes);
                ctx.Response.Close();
            }
            catch (Exception)
            {
                // the client gave up (time-out test)
            }
        }
    }

    internal static HttpRequestOperation Wait(HttpRequestOperation op)
    {
        // Twenty seconds lies well beyond the 1 and 5 passed as time-outs, so an operation that
        // never finishes fails the assert instead of hanging the run.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!op.IsDone && DateTime.UtcNow < deadline)
            Thread.Sleep(5);
        Assert.True(op.IsDone, "request never finished");
        return op;
    }

    [Fact]
    public void Get_answers_status_and_body_and_a_404_is_an_answer_not_an_error()
    {
        var ok = Wait(mHttp.Get(mBase + "list", 5));
        Assert.Equal((200, "hello GET", (string?)null), (ok.StatusCode, ok.Text, ok.Error));
        var missing = Wait(mHttp.Get(mBase + "missing", 5));
        Assert.Equal((404, "not here", false), (missing.StatusCode, missing.Text, missing.IsNetworkError));
        Assert.Equal(1f, missing.Progress);
    }

    [Fact]
    public void Post_sends_the_form_url_encoded()
    {
        var op = Wait(mHttp.PostForm(mBase + "upload", new Dictionary<string, string> { ["date"] = "2024-01-02", ["errorInfo"] = "a b&c" }, 5));
        Assert.Equal(200, op.StatusCode);
        // Form encoding turns the space into + and the & inside the value into %26, so only the &
        // between the pairs separates fields.
        Assert.Equal("date=2024-01-02&errorInfo=a+b%26c", mLastBody);
    }

    [Fact]
    public void Post_of_an_encoded_body_sends_it_unchanged_with_its_content_type()
    {
        var op = Wait(mHttp.Post(mBase + "upload", System.Text.Encoding.UTF8.GetBytes("&date=2024-01-02&x=%26"), "application/x-www-form-urlencoded", 5));
        Assert.Equal(200, op.StatusCode);
        // The leading & and the escaped %26 would not survive parsing and encoding again, so
        // equality shows the bytes went out as given.
        Assert.Equal("&date=2024-01-02&x=%26", mLastBody);
        Assert.Equal("application/x-www-form-urlencoded", mLastType);
    }

    [Fact]
    public void Time_out_refused_connection_and_bad_urls_end_with_an_error_and_no_status()
    {
        // The limit of 1 second runs out while Serve still sits in its 3000 ms delay.
        var slow = Wait(mHttp.Get(mBase + "slow", 1));
        Assert.Contains("timed out", slow.Error);
        Assert.Equal(0, slow.StatusCode);

        // A port just bound and released has no listener behind it, so connecting to it is
        // refused.
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        int port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        var refused = Wait(mHttp.Get($"http://127.0.0.1:{port}/", 5));
        Assert.True(refused.IsNetworkError);

        // An unsupported scheme and an empty address must be reported through the operation: an
        // exception out of Get would fail the test.
        Assert.True(Wait(mHttp.Get("ftp://127.0.0.1/x", 5)).IsNetworkError);
        Assert.True(Wait(mHttp.Get("", 5)).IsNetworkError);
    }

    public void Dispose()
    {
        mListener.Close();
        mHttp.Dispose();
    }
}
