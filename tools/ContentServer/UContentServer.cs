/*
 * Serves a content folder over HTTP on the loopback address, with a JSON version answer that lists
 * each file's size and SHA-256. Start opens the listener and runs LoopAsync, which passes each
 * request to Serve on its own task; Serve replies with the version answer, a file found by
 * MapFile, or an error status. The answer is rebuilt for each request, while Digest keeps hashes
 * of unchanged files. Requests overlap, so the hash cache and the request log are concurrent
 * collections. Dispose stops the listener, which ends the loop.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text.Json;

namespace Vantor.Tools;

/// <summary>
/// Development content server on 127.0.0.1: answers "/DirServer/version" with a version answer
/// generated from a folder (docs/formats/update.md) and serves that folder's files.
/// Layout of the folder: "packages/" (pack files) and "extpack/" (extension-pack files).
/// One server plays both the directory and the content server.
/// </summary>
public sealed class UContentServer : IDisposable
{
    readonly string mRoot;
    readonly HttpListener mListener = new();
    /// <summary>
    /// Keyed by full path; an entry counts only while the file's size and write time still match.
    /// </summary>
    readonly ConcurrentDictionary<string, (long size, DateTime time, string sha)> mDigests = new();
    readonly ConcurrentQueue<string> mRequests = new();
    readonly CancellationTokenSource mStop = new();
    /// <summary>
    /// Starts out completed, so Dispose can wait on it even if Start was never called.
    /// </summary>
    Task mLoop = Task.CompletedTask;

    /// <summary>When set, its bytes are sent as the version answer instead of the generated one (to try hand-made answers).</summary>
    public Func<byte[]>? AnswerOverride { get; set; }

    /// <summary>The content version the answer announces.</summary>
    public int ContentVersion { get; set; }

    public int Port { get; }

    /// <summary>Request paths (with query) in arrival order.</summary>
    public IReadOnlyCollection<string> Requests => mRequests;

    /// <param name="port">0 picks a free port.</param>
    public UContentServer(string root, int contentVersion, int port = 0)
    {
        mRoot = Path.GetFullPath(root);
        ContentVersion = contentVersion;
        // The listener's prefix needs a definite port number, so 0 is resolved before the prefix
        // is built.
        Port = port > 0 ? port : FreePort();
        mListener.Prefixes.Add($"http://127.0.0.1:{Port}/");
    }

    public void Start()
    {
        // Must come before the loop: waiting for a request on a listener that has not started
        // throws, and the loop takes that as its end.
        mListener.Start();
        mLoop = Task.Run(LoopAsync);
    }

    public void Dispose()
    {
        mStop.Cancel();
        try
        {
            // Stopping the listener makes the pending GetContextAsync fail, which is what lets the
            // loop return; the token alone would not wake it.
            mListener.Stop();
            mListener.Close();
        }
        catch (ObjectDisposedException)
        {
        }
        // Waits for the accept loop only, not for replies still being sent.
        mLoop.Wait(TimeSpan.FromSeconds(5));
    }

    static int FreePort()
    {
        // Port 0 makes the system choose; the number is read back while the socket is still bound.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    async Task LoopAsync()
    {
        while (!mStop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try
            {
                ctx = await mListener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            // Not awaited, so a long file transfer does not hold up the next request.
            _ = Task.Run(() => Serve(ctx));
        }
    }

    void Serve(HttpListenerContext ctx)
    {
        var resp = ctx.Response;
        try
        {
            string path = ctx.Request.Url?.AbsolutePath ?? "/";
            // Logged before any check, so requests answered with 404 or 405 appear in the list
            // too.
            mRequests.Enqueue(ctx.Request.Url?.PathAndQuery ?? path);
            if (ctx.Request.HttpMethod != "GET")
                resp.StatusCode = 405;
            else if (path == "/DirServer/version")
                Send(resp, AnswerOverride?.Invoke() ?? BuildAnswer(), "application/json");
            else if (MapFile(path) is { } file)
                SendFile(resp, file);
            else
                resp.StatusCode = 404;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("content server: " + e.Message);
            try
            {
                // An InvalidOperationException here is dropped; the finally block closes the
                // response either way.
                resp.StatusCode = 500;
            }
            catch (InvalidOperationException)
            {
            }
        }
        finally
        {
            try
            {
                // Closing completes the reply, also for those with only a status code. It can
                // throw when the client has already gone.
                resp.Close();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException)
            {
            }
        }
    }

    static void Send(HttpListenerResponse resp, byte[] body, string type)
    {
        resp.StatusCode = 200;
        resp.ContentType = type;
        // The length is set before the body is written, since headers can no longer change once
        // sending begins.
        resp.ContentLength64 = body.Length;
        resp.OutputStream.Write(body);
    }

    static void SendFile(HttpListenerResponse resp, string file)
    {
        using var fs = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
        resp.StatusCode = 200;
        resp.ContentType = "application/octet-stream";
        resp.ContentLength64 = fs.Length;
        fs.CopyTo(resp.OutputStream);
    }

    /// <summary>"/any/platform/folder/packages/name" → root/packages/name; only plain names in the two folders.</summary>
    string? MapFile(string urlPath)
    {
        // Decoding comes after splitting, so an escaped slash ends up inside a name:
        // "/packages/x%2Fy" gives the name "x/y", which the check below refuses, and the caller
        // answers 404.
        var parts = urlPath.Split('/', StringSplitOptions.RemoveEmptyEntries).Select(Uri.UnescapeDataString).ToArray();
        if (parts.Length < 2)
            return null;
        string folder = parts[^2], name = parts[^1];
        if ((folder != "packages" && folder != "extpack") || name is "." or ".." || name.IndexOfAny(['/', '\\', ':']) >= 0)
            return null;
        string file = Path.Combine(mRoot, folder, name);
        return File.Exists(file) ? file : null;
    }

    /// <summary>The version answer for the folder as it is now.</summary>
    public byte[] BuildAnswer()
    {
        using var ms = new MemoryStream();
        // The inner using ends before ToArray, because disposing the writer flushes its last bytes
        // into the stream.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", ContentVersion);
            WriteList(w, "files", "packages");
            WriteList(w, "extfiles", "extpack");
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    void WriteList(Utf8JsonWriter w, string key, string folder)
    {
        w.WriteStartArray(key);
        string dir = Path.Combine(mRoot, folder);
        // A missing folder gives an empty array, not an error.
        if (Directory.Exists(dir))
        {
            // Ordinal sorting keeps the list independent of the order the file system returns;
            // subfolders are not searched.
            foreach (string file in Directory.GetFiles(dir).OrderBy(f => f, StringComparer.Ordinal))
            {
                var info = new FileInfo(file);
                w.WriteStartObject();
                w.WriteString("name", info.Name);
                w.WriteNumber("size", info.Length);
                w.WriteString("sha256", Digest(info));
                w.WriteEndObject();
            }
        }
        w.WriteEndArray();
    }

    string Digest(FileInfo info)
    {
        // A new size or write time forces a fresh hash, so only changed or new files are read in
        // full.
        if (mDigests.TryGetValue(info.FullName, out var d) && d.size == info.Length && d.time == info.LastWriteTimeUtc)
            return d.sha;
        using var fs = info.OpenRead();
        string sha = Convert.ToHexStringLower(SHA256.HashData(fs));
        mDigests[info.FullName] = (info.Length, info.LastWriteTimeUtc, sha);
        return sha;
    }
}
