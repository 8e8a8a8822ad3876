/*
 * Fetches over HTTP either a small body into memory or a file of known size and SHA-256 to disk.
 * One instance holds one client, the caller's cancel token and the idle time-out, and each
 * transfer links its own idle timer to that token. DownloadAsync opens the file, lets
 * DownloadToAsync stream, count, hash and throttle the body, then flushes it, and deletes the file
 * if a step fails. Network errors pass through Translate, while disk errors get their code where
 * they happen, so that the two stay apart.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;

namespace Vantor.Native;

/// <summary>
/// The downloader behind the update and the extension packs: plain GETs with an idle time-out
/// (no bytes for <see cref="QNetDll.GetMaxIdleTime"/> seconds fails the transfer), the speed limit,
/// and every failure turned into an update code.
/// </summary>
internal sealed class UHttpFetch : IDisposable
{
    const int kChunk = 64 * 1024;

    readonly HttpClient mClient;
    /// <summary>
    /// Cancelling this ends a transfer with a plain OperationCanceledException, not an update code;
    /// Translate tells it apart from the idle timer.
    /// </summary>
    readonly CancellationToken mDrop;
    readonly TimeSpan mIdle;

    public UHttpFetch(CancellationToken drop)
    {
        mDrop = drop;
        // Read once, so a later change of the setting does not reach this instance. The floor of 1
        // s keeps a zero or negative setting from cancelling requests at once.
        mIdle = TimeSpan.FromSeconds(Math.Max(1, QNetDll.GetMaxIdleTime()));
        // Decompression stays off so that the bytes counted and hashed are those the server sent.
        var handler = new SocketsHttpHandler
        {
            ConnectTimeout = mIdle,
            AutomaticDecompression = DecompressionMethods.None,
            PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30),
        };
        // With the client's own time-out on, its cancellation would match neither token in
        // Translate and end up as kInternal.
        mClient = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    public void Dispose() => mClient.Dispose();

    /// <summary>Fetches a small text answer; a failed status gives <paramref name="statusCode"/>.</summary>
    public async Task<byte[]> GetSmallAsync(Uri url, int maxBytes, int statusCode)
    {
        using var idle = CancellationTokenSource.CreateLinkedTokenSource(mDrop);
        try
        {
            idle.CancelAfter(mIdle);
            // Returning at the headers leaves the body unbuffered, so the size check below also
            // bounds the memory used.
            using var resp = await mClient.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, idle.Token).ConfigureAwait(false);
            if (!resp.IsSuccessStatusCode)
                throw new UUpdateException(statusCode, $"{url} answered {(int)resp.StatusCode}");
            using var body = await resp.Content.ReadAsStreamAsync(idle.Token).ConfigureAwait(false);
            var ms = new MemoryStream();
            var buf = new byte[kChunk];
            while (true)
            {
                // Each call restarts the timer, so the limit applies to a single wait and not to
                // the length of the whole transfer.
                idle.CancelAfter(mIdle);
                int n = await body.ReadAsync(buf, idle.Token).ConfigureAwait(false);
                if (n == 0)
                    break;
                // Checked before the write: a body of exactly maxBytes passes, one byte more
                // fails.
                if (ms.Length + n > maxBytes)
                    throw new UUpdateException(statusCode, $"{url} answer larger than {maxBytes} bytes");
                ms.Write(buf, 0, n);
            }
            return ms.ToArray();
        }
        catch (Exception e) when (e is not UUpdateException)
        {
            throw Translate(e, url, idle);
        }
    }

    /// <summary>
    /// Downloads <paramref name="url"/> into <paramref name="dest"/> (created anew) and checks the
    /// byte count and SHA-256 against the version answer; a failure deletes the file.
    /// </summary>
    public async Task DownloadAsync(Uri url, string dest, long expectedSize, string sha256, Action<long> onBytes)
    {
        bool ok = false;
        try
        {
            // The inner using closes the file before the finally block runs; it is opened with
            // FileShare.None, and an open handle could block the delete.
            using (var file = OpenForWrite(dest, FileMode.Create))
            {
                await DownloadToAsync(url, file, dest, expectedSize, sha256, onBytes).ConfigureAwait(false);
                // Flushed before ok is set, so a disk error at this point still removes the file.
                FlushLocal(file, dest);
            }
            ok = true;
        }
        finally
        {
            if (!ok)
                TryDelete(dest);
        }
    }

    /// <summary>
    /// Appends the body of <paramref name="url"/> to <paramref name="file"/>, checking its byte count
    /// and SHA-256; the caller discards the file on failure.
    /// </summary>
    public async Task DownloadToAsync(Uri url, Stream file, string filePath, long expectedSize, string sha256, Action<long> onBytes)
    {
        using var idle = CancellationTokenSource.CreateLinkedTokenSource(mDrop);
        try
        {
            idle.CancelAfter(mIdle);
            using var resp = await mClient.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, idle.Token).ConfigureAwait(false);
            if (resp.StatusCode == HttpStatusCode.NotFound)
                throw new UUpdateException(UUpdateCode.kNotFound, $"{url} not found");
            if (!resp.IsSuccessStatusCode)
                throw new UUpdateException(UUpdateCode.kContentHttpError, $"{url} answered {(int)resp.StatusCode}");
            using var body = await resp.Content.ReadAsStreamAsync(idle.Token).ConfigureAwait(false);
            using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            var buf = new byte[kChunk];
            // Started after the headers arrive, so time spent connecting earns no extra speed
            // later.
            var clock = Stopwatch.StartNew();
            long got = 0;
            while (true)
            {
                idle.CancelAfter(mIdle);
                int n = await body.ReadAsync(buf, idle.Token).ConfigureAwait(false);
                if (n == 0)
                    break;
                got += n;
                // Stops before writing the excess, so the stream receives at most expectedSize
                // bytes; a short body shows only after the loop.
                if (got > expectedSize)
                    throw new UUpdateException(UUpdateCode.kDigestMismatch, $"{url} is longer than the {expectedSize} bytes listed");
                hash.AppendData(buf, 0, n);
                WriteLocal(file, buf, n, filePath);
                // Passes the size of this chunk, not the running total; bytes reported before a
                // failure are not taken back.
                onBytes(n);
                await ThrottleAsync(got, clock).ConfigureAwait(false);
            }
            if (got != expectedSize)
                throw new UUpdateException(UUpdateCode.kDigestMismatch, $"{url} has {got} bytes, {expectedSize} listed");
            string digest = Convert.ToHexStringLower(hash.GetHashAndReset());
            // An ordinal comparison, so the listed digest must be lower-case hex.
            if (digest != sha256)
                throw new UUpdateException(UUpdateCode.kDigestMismatch, $"{url} digest {digest} differs from the listed {sha256}");
        }
        catch (Exception e) when (e is not UUpdateException)
        {
            throw Translate(e, url, idle);
        }
    }

    /// <summary>Sleeps so that the bytes of this transfer stay near the speed limit (KiB/s).</summary>
    async Task ThrottleAsync(long bytes, Stopwatch clock)
    {
        // Read again for every chunk, so a new limit takes effect during a transfer; 0 or less
        // means no limit.
        float limit = QNetDll.HttpSpeedLimit;
        if (limit <= 0)
            return;
        // The time the bytes so far should have taken: at 512 KiB/s, 1 MiB is due at 2000 ms, so
        // if 1500 ms have passed the wait is 500 ms.
        double dueMs = bytes * 1000.0 / (limit * 1024.0);
        double wait = dueMs - clock.Elapsed.TotalMilliseconds;
        // Skipped or capped waiting is not lost, because the next chunk compares the totals again.
        if (wait > 1)
            await Task.Delay(TimeSpan.FromMilliseconds(Math.Min(wait, 10_000)), mDrop).ConfigureAwait(false);
    }

    internal static FileStream OpenForWrite(string path, FileMode mode)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // A buffer size of 1 turns off FileStream's buffering, so a full disk shows up in the
            // write itself and not in a later flush or dispose.
            return new FileStream(path, mode, FileAccess.Write, FileShare.None, 1, FileOptions.None);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UUpdateException(UUpdateCode.kLocalWrite, $"creating {path}: {e.Message}");
        }
    }

    internal static void FlushLocal(FileStream file, string path)
    {
        try
        {
            file.Flush(flushToDisk: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UUpdateException(UUpdateCode.kLocalWrite, $"writing {path}: {e.Message}");
        }
    }

    static void WriteLocal(Stream file, byte[] buf, int n, string path)
    {
        try
        {
            // Disk errors must be converted here, since Translate would take an IOException for a
            // broken transfer.
            file.Write(buf, 0, n);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UUpdateException(UUpdateCode.kLocalWrite, $"writing {path}: {e.Message}");
        }
    }

    Exception Translate(Exception e, Uri url, CancellationTokenSource idle)
    {
        // Must come first: cancelling mDrop also cancels the linked idle source, and the next test
        // would then report a time-out.
        if (e is OperationCanceledException && mDrop.IsCancellationRequested)
            return e;
        if (e is OperationCanceledException && idle.IsCancellationRequested)
            return new UUpdateException(UUpdateCode.kTimeout, $"{url}: no data for {mIdle.TotalSeconds:F0} s");
        // Has to precede the general HttpRequestException case below; failing to connect shares
        // the time-out code with a silent server.
        if (e is HttpRequestException { InnerException: SocketException } || e is HttpRequestException { HttpRequestError: HttpRequestError.ConnectionError or HttpRequestError.NameResolutionError })
            return new UUpdateException(UUpdateCode.kTimeout, $"{url}: cannot connect ({e.Message})");
        if (e is HttpRequestException or IOException)
            return new UUpdateException(UUpdateCode.kTransferBroken, $"{url}: transfer broken ({e.Message})");
        // What remains is not a network error, for example an exception thrown by the onBytes
        // callback.
        return new UUpdateException(UUpdateCode.kInternal, $"{url}: {e.GetType().Name}: {e.Message}");
    }

    internal static void TryDelete(string path)
    {
        try
        {
            // Disk errors are only logged, because an exception thrown from DownloadAsync's
            // finally block would replace the one that explains the failure.
            if (File.Exists(path))
                File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            NativeLog.Warn("cannot delete " + path + ": " + e.Message);
        }
    }

    /// <summary>SHA-256 of a local file as lower-case hex.</summary>
    internal static string HashFile(string path)
    {
        // Hashed as a stream, so the file is not loaded whole; errors leave as ordinary exceptions
        // without an update code.
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
        return Convert.ToHexStringLower(SHA256.HashData(fs));
    }
}
