/*
 * Brings the pack files under the resource folder up to the version a directory server announces.
 * RunAsync waits for the previous attempt, then RunCoreAsync repairs leftovers, fetches the
 * version answer, compares hashes, downloads what is missing into staging and hands the changed
 * files to UUpdateInstall. The worker publishes its position through volatile fields that Progress
 * and State read from another thread, while Confirm and Drop signal back through a task and a
 * cancellation token. Failures end in Fail as negative codes, success in Finish.
 */
using System.Globalization;
using System.Web;

namespace Vantor.Native;

/// <summary>Where the content of the last version answer is served from, for the extension packs.</summary>
internal sealed record SContentSource(string scheme, string host, int port, string cdnDirname, string respath, UVersionAnswer answer)
{
    public Uri FileUrl(string folder, string name)
    {
        // Splitting drops empty segments and escapes each remaining one, so "/a//b c/" becomes
        // "a/b%20c" and the slashes between segments survive.
        string dir = string.Join('/', cdnDirname.Split('/', StringSplitOptions.RemoveEmptyEntries).Select(Uri.EscapeDataString));
        string path = (dir.Length > 0 ? "/" + dir : "") + "/" + folder + "/" + Uri.EscapeDataString(name);
        return new UriBuilder(scheme, host, port, path).Uri;
    }
}

/// <summary>
/// One run of the content update, from the version request to the install, on a pool worker.
/// The main thread only reads its progress fields and may confirm or drop it.
/// </summary>
internal sealed class UUpdateAttempt
{
    readonly bool mHttps;
    readonly string mHostDir, mPath, mHostCdn, mCdnDirname, mResPath;
    readonly int mPortDir, mPortCdn;
    readonly bool mNeedConfirm;
    readonly CancellationTokenSource mDrop = new();
    /// <summary>
    /// Asynchronous continuations keep the rest of the update from running inside the thread that
    /// calls Confirm.
    /// </summary>
    readonly TaskCompletionSource mConfirmed = new(TaskCreationOptions.RunContinuationsAsynchronously);

    volatile int mProgress;
    volatile int mPhase;
    volatile int mErrCode;
    volatile int mSize;

    public UUpdateAttempt(bool https, string hostDir, int portDir, string path, string hostCdn, int portCdn,
        string cdnDirname, string respath, bool needConfirm)
    {
        mHttps = https;
        mHostDir = hostDir ?? "";
        mPortDir = portDir;
        // The path must start with a slash because it is appended directly after the port:
        // "v?version=3" becomes "/v?version=3".
        mPath = string.IsNullOrEmpty(path) ? "/" : path[0] == '/' ? path : "/" + path;
        mHostCdn = hostCdn ?? "";
        mPortCdn = portCdn;
        mCdnDirname = cdnDirname ?? "";
        mResPath = respath ?? "";
        mNeedConfirm = needConfirm;
    }

    public int Progress => mProgress;

    /// <summary>
    /// The fields are read one after another, so a snapshot taken during a phase change can mix old
    /// and new values. Progress 275 gives 0.275; a negative failure code gives 0.
    /// </summary>
    public QNET.UpdateResState State => new()
    {
        state = mPhase,
        errcode = mErrCode,
        size = mSize,
        progress = mProgress >= 0 ? mProgress / 1000f : 0f,
    };

    /// <summary>
    /// A confirmation that arrives before the wait is remembered, and repeated ones have no effect.
    /// </summary>
    public void Confirm() => mConfirmed.TrySetResult();

    public void Drop()
    {
        try
        {
            // Cancel runs the token's registered callbacks on this thread and gathers their
            // exceptions.
            mDrop.Cancel();
        }
        catch (AggregateException e)
        {
            NativeLog.Error("dropping the update: " + e.Message);
        }
    }

    string Scheme => mHttps ? "https" : "http";

    /// <summary>Runs after <paramref name="previous"/> has stopped, so two attempts never touch the files at once.</summary>
    public async Task RunAsync(Task previous)
    {
        try
        {
            await previous.ConfigureAwait(false);
        }
        catch
        {
            // the previous attempt reports its own failures
        }
        try
        {
            await RunCoreAsync().ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (mDrop.IsCancellationRequested)
        {
            // Progress and phase keep their last values. A cancellation without a drop skips this
            // handler and ends as kInternal.
            NativeLog.Debug("update attempt dropped");
        }
        catch (UUpdateException e)
        {
            Fail(e.Code, e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(UUpdateCode.kLocalWrite, e.Message);
        }
        catch (Exception e)
        {
            Fail(UUpdateCode.kInternal, e.GetType().Name + ": " + e.Message);
        }
    }

    void Fail(int code, string message)
    {
        NativeLog.Error($"update failed {code}: {message}");
        mErrCode = code;
        mPhase = UUpdatePhase.kFailed;
        // Written last, so a reader that sees the negative progress also finds the error code and
        // phase set.
        mProgress = code;
    }

    async Task RunCoreAsync()
    {
        if (mResPath.Length == 0)
            throw new UUpdateException(UUpdateCode.kLocalWrite, "no resource folder given");
        mPhase = UUpdatePhase.kVersion;
        // Recover must precede ClearScratch, which deletes the "old" folder that a rollback
        // restores from.
        UUpdateInstall.Recover(mResPath);
        UUpdateInstall.ClearScratch(mResPath);
        mDrop.Token.ThrowIfCancellationRequested();

        using var fetch = new UHttpFetch(mDrop.Token);
        Uri versionUrl;
        try
        {
            versionUrl = new Uri(Scheme + "://" + mHostDir + ":" + mPortDir.ToString(CultureInfo.InvariantCulture) + mPath);
        }
        catch (UriFormatException e)
        {
            throw new UUpdateException(UUpdateCode.kVersionMetaFailed, "bad directory server address: " + e.Message);
        }
        NativeLog.Debug("update version request " + versionUrl);
        byte[] body = await fetch.GetSmallAsync(versionUrl, UVersionAnswer.kMaxBytes, UUpdateCode.kVersionMetaFailed).ConfigureAwait(false);
        var answer = UVersionAnswer.Parse(body, out string error)
            ?? throw new UUpdateException(UUpdateCode.kVersionMetaFailed, error);
        mProgress = 10;
        var source = new SContentSource(Scheme, mHostCdn, mPortCdn, mCdnDirname, mResPath, answer);
        // Set before the version comparison, so the source is known even when no update follows.
        QNetDll.SetContentSource(source);

        int installed = UUpdateInstall.ReadResVersion(mResPath);
        // The higher number is recorded: answer 7 with "version=9" in the path stores 9. Whether
        // to update depends on the answer alone; a missing res_version reads as -1, so even
        // version 0 installs.
        int version = Math.Max(answer.mVersion, InnerVersionOf(mPath));
        if (answer.mVersion <= installed)
        {
            NativeLog.Info($"content version {installed} is current (server {answer.mVersion})");
            Finish(0);
            return;
        }

        mPhase = UUpdatePhase.kChecking;
        var changed = new List<SContentFile>();
        var toFetch = new List<SContentFile>();
        foreach (var f in answer.mFiles)
        {
            mDrop.Token.ThrowIfCancellationRequested();
            if (Matches(UUpdateInstall.PackPath(mResPath, f.name), f))
                continue;
            changed.Add(f);
            // A file staged by an earlier attempt is installed without another download and does
            // not count towards the total.
            if (!Matches(UUpdateInstall.NewPath(mResPath, f.name), f))
                toFetch.Add(f);
        }
        long total = toFetch.Sum(f => f.size);
        mSize = (int)Math.Min(int.MaxValue, total);
        mProgress = 50;
        NativeLog.Info($"content update {installed} -> {answer.mVersion}: {changed.Count} files changed, {total} bytes to download");

        // When everything is already staged, total is 0 and no confirmation is awaited.
        if (mNeedConfirm && total > 0)
        {
            mPhase = UUpdatePhase.kWaitConfirm;
            await mConfirmed.Task.WaitAsync(mDrop.Token).ConfigureAwait(false);
        }

        mPhase = UUpdatePhase.kDownloading;
        long done = 0;
        foreach (var f in toFetch)
        {
            string part = UUpdateInstall.PartPath(mResPath, f.name);
            await fetch.DownloadAsync(source.FileUrl("packages", f.name), part, f.size, f.sha256, n =>
            {
                done += n;
                // Downloading spans 50 to 950: 30 of 120 bytes gives 50 + 225 = 275. The maximum
                // avoids dividing by zero for empty files.
                mProgress = 50 + (int)(900 * done / Math.Max(1, total));
            }).ConfigureAwait(false);
            string staged = UUpdateInstall.NewPath(mResPath, f.name);
            Directory.CreateDirectory(Path.GetDirectoryName(staged)!);
            // Moved only after the download returns, so a broken transfer never leaves a partial
            // file among the staged ones.
            File.Move(part, staged, overwrite: true);
        }

        // from here on the install runs to its end even if the attempt is dropped: it is short and journaled
        mPhase = UUpdatePhase.kInstalling;
        mProgress = 950;
        // Tops out at 950 + 49 = 999, leaving 1000 for Finish. An empty list still records the
        // version.
        UUpdateInstall.Install(mResPath, changed, version, (i, n) => mProgress = 950 + 49 * i / Math.Max(1, n));
        Finish(version);
    }

    void Finish(int version)
    {
        if (version > 0)
            NativeLog.Info($"content version {version} installed");
        mSize = 0;
        mPhase = UUpdatePhase.kDone;
        mProgress = UUpdateCode.kDone;
    }

    static bool Matches(string path, SContentFile f)
    {
        try
        {
            var info = new FileInfo(path);
            // The cheap length test comes first, so only files of the right size are hashed.
            return info.Exists && info.Length == f.size && UHttpFetch.HashFile(path) == f.sha256;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unreadable file counts as different and is fetched or replaced.
            return false;
        }
    }

    /// <summary>The client's own content version, from the "version" argument of the request path.</summary>
    internal static int InnerVersionOf(string path)
    {
        int q = path.IndexOf('?', StringComparison.Ordinal);
        if (q < 0)
            return 0;
        string? v = HttpUtility.ParseQueryString(path[(q + 1)..])["version"];
        // "/v?version=12" gives 12; a missing, negative or non-numeric value gives 0, as does a
        // repeated argument, which is joined as "1,2".
        return int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 0;
    }
}
