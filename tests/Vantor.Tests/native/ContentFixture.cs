/*
 * Gives update tests a live content server and a client folder to update. Serve and Install lay
 * out files on either side, Start launches the update, and the wait methods poll it until a
 * condition holds. The update's state and the log sink are static, so two fixtures must not be in
 * use at once, and the static wait methods follow whatever update is running.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Security.Cryptography;
using Vantor.Native;
using Vantor.Tools;

namespace Vantor.Tests.Native;

/// <summary>
/// A content server on 127.0.0.1 over a temporary folder, a resource folder beside it, and the
/// native log captured; resets the qnet stand-in's static state on dispose.
/// </summary>
sealed class ContentFixture : IDisposable
{
    public readonly string mDir = Path.Combine(Path.GetTempPath(), "vantor-update-" + Guid.NewGuid().ToString("N"));
    public readonly UContentServer mServer;
    /// <summary>
    /// A concurrent queue, because messages can arrive from other threads while a test reads them.
    /// </summary>
    public readonly ConcurrentQueue<(int level, string msg)> mLog = new();

    public ContentFixture(int contentVersion)
    {
        // Serve writes files without creating folders, so the server's folders have to exist
        // first.
        Directory.CreateDirectory(ServerFile("packages", ""));
        Directory.CreateDirectory(ServerFile("extpack", ""));
        Directory.CreateDirectory(mResPath);
        QNetDll.ResetUpdate();
        QNetDll.ResetExtPacks();
        NativeLog.Sink = (level, msg) => mLog.Enqueue((level, msg));
        mServer = new UContentServer(Path.Combine(mDir, "srv"), contentVersion);
        mServer.Start();
    }

    public string mResPath => Path.Combine(mDir, "res") + "/";

    public string ServerFile(string folder, string name) => Path.Combine(mDir, "srv", folder, name);

    public string ResFile(string rel) => Path.Combine(mResPath, rel);

    /// <summary>
    /// The same length and seed give the same bytes, so a test can rebuild the expected content.
    /// </summary>
    public static byte[] Bytes(int length, int seed)
    {
        var b = new byte[length];
        new Random(seed).NextBytes(b);
        return b;
    }

    public void Serve(string name, byte[] content) => File.WriteAllBytes(ServerFile("packages", name), content);

    /// <summary>
    /// The client's packages folder is created only here, so without this call the update starts
    /// with none.
    /// </summary>
    public void Install(string name, byte[] content)
    {
        Directory.CreateDirectory(ResFile("packages"));
        File.WriteAllBytes(ResFile("packages/" + name), content);
    }

    public static string Sha(byte[] b) => Convert.ToHexStringLower(SHA256.HashData(b));

    /// <summary>Starts the update against this server as the caller does (operator 7).</summary>
    public void Start(int innerVersion, bool needConfirm = false, int dirPort = 0)
    {
        // A positive dirPort redirects only the version query; the second address stays on
        // mServer.
        QNetDll.StartUpdateRes(false, "127.0.0.1", dirPort > 0 ? dirPort : mServer.Port,
            "/DirServer/version?channel=7&version=" + innerVersion, "127.0.0.1", mServer.Port, "android", mResPath, needConfirm);
    }

    /// <summary>Polls until the update ends (1000 or an error code); fails after ten seconds.</summary>
    public static int WaitEnd()
    {
        return WaitProgress(p => p == 1000 || p < 0);
    }

    /// <summary>
    /// Samples every 10 ms and returns the first value that satisfies the condition. A value that
    /// lasts less than that can be missed, so a range is a steadier condition than one passing
    /// number.
    /// </summary>
    public static int WaitProgress(Func<int, bool> until)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            int p = QNetDll.CheckUpdateProgress();
            if (until(p))
                return p;
            Thread.Sleep(10);
        }
        throw new TimeoutException("update progress stuck at " + QNetDll.CheckUpdateProgress());
    }

    public static QNET.UpdateResState WaitState(Func<QNET.UpdateResState, bool> until)
    {
        var clock = Stopwatch.StartNew();
        var st = default(QNET.UpdateResState);
        while (clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            QNetDll.CheckUpdateResState(ref st);
            if (until(st))
                return st;
            Thread.Sleep(10);
        }
        throw new TimeoutException($"update state stuck at {st.state} size {st.size}");
    }

    public string[] FileRequests(string folder) => mServer.Requests.Where(r => r.Contains("/" + folder + "/", StringComparison.Ordinal)).ToArray();

    public void Dispose()
    {
        // The update is reset before its server and folder go away, so it is not left working
        // against them.
        QNetDll.ResetUpdate();
        QNetDll.ResetExtPacks();
        NativeLog.Sink = null;
        mServer.Dispose();
        // A file still held open leaves the temporary folder behind and does not fail the test.
        try
        {
            Directory.Delete(mDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
