/*
 * Tracks extension packs from declaration to a decoded file on disk. A pack is declared with its
 * file count, given its file names one by one, then downloaded by a background task that joins the
 * files into one ".part" file and renames it when complete. The pack then waits until
 * ExtpackDecompressed reports how the decode went; success writes a ready mark that lets a later
 * run skip the download. The pack table and the three slots for the pack being declared,
 * downloaded or decoded are guarded by sExtLock, while the task updates progress outside it.
 */
namespace Vantor.Native;

/// <summary>
/// Extension packs: declared by the scripts, their files fetched from the content server of the
/// last version answer (which lists their sizes and digests), joined in declared order into
/// resource folder + "obbupdate/obb" + four-digit id. One pack downloads at a time.
/// </summary>
public static partial class QNetDll
{
    /// <summary>
    /// Also held during the mark and rename file operations, so that a state change and its files
    /// are seen together.
    /// </summary>
    static readonly object sExtLock = new();
    static readonly Dictionary<int, UExtPack> sExtPacks = new();
    /// <summary>
    /// Names go to the pack declared last, so declaring a second pack before the first has all its
    /// files leaves the first incomplete.
    /// </summary>
    static UExtPack? sDeclaring;
    /// <summary>
    /// Cleared by the download task as it ends, not by PauseDownloading, so a paused pack keeps the
    /// slot until its task has cleaned up.
    /// </summary>
    static UExtPack? sDownloading;
    /// <summary>
    /// Set when a download is committed and emptied by the next ExtpackDecompressed call.
    /// </summary>
    static UExtPack? sDecoding;

    /// <summary>0 not declared, 1 to be or being downloaded, 2 downloaded and waiting for its decode, 3 ready.</summary>
    public static int GetExtPackState(int extPackId)
    {
        lock (sExtLock)
        {
            if (!sExtPacks.TryGetValue(extPackId, out var p))
                return UExtPackState.kUnknown;
            // A plain state query can therefore move a pack from 1 to 3 when an earlier run left
            // it ready.
            CheckDisk(p);
            return p.mState;
        }
    }

    /// <summary>0 idle or paused, 1 connecting, 2 downloading, 3 done, 4 waiting for Wi-Fi, 5 verifying, 6 failed.</summary>
    public static int GetExtPackDownloadState(int extPackId)
    {
        lock (sExtLock)
            return sExtPacks.TryGetValue(extPackId, out var p) ? p.mSubState : UExtPackSubState.kIdle;
    }

    public static int GetTotalSize(int extPackId)
    {
        lock (sExtLock)
        {
            if (!sExtPacks.TryGetValue(extPackId, out var p))
                return 0;
            // The declared size is reported until a download has taken the total from the version
            // answer. Totals beyond the int range are capped, so 3,000,000,000 reads as
            // 2,147,483,647.
            return (int)Math.Min(int.MaxValue, p.mTotal > 0 ? p.mTotal : p.mFileSize);
        }
    }

    public static int GetDownloadedSize(int extPackId)
    {
        lock (sExtLock)
            return sExtPacks.TryGetValue(extPackId, out var p) ? (int)Math.Min(int.MaxValue, Interlocked.Read(ref p.mDownloaded)) : 0;
    }

    /// <summary>Begins declaring a pack; its files follow through <see cref="AddExpPackFile"/>.</summary>
    public static bool SetExpPackInfo(int extPackId, int fileCount, int fileSize)
    {
        // The upper limit keeps the id within the four digits of the file name.
        if (extPackId < 0 || extPackId > 9999 || fileCount < 1 || fileSize < 0)
        {
            NativeLog.Error($"extension pack {extPackId}: bad declaration ({fileCount} files, {fileSize} bytes)");
            return false;
        }
        lock (sExtLock)
        {
            // Declaring again replaces the pack object and its state. A busy pack is refused
            // because the running task or the pending decode still refers to the old object.
            if (sExtPacks.TryGetValue(extPackId, out var old) && (old == sDownloading || old == sDecoding))
            {
                NativeLog.Error($"extension pack {extPackId} is busy and cannot be declared again");
                return false;
            }
            var p = new UExtPack(extPackId, fileCount, fileSize);
            sExtPacks[extPackId] = p;
            sDeclaring = p;
            return true;
        }
    }

    /// <summary>
    /// Names are kept in call order, which is the order the files are joined in. A refused name is
    /// only logged and does not count, so the pack stays incomplete and DownloadExtPack turns it
    /// down.
    /// </summary>
    public static void AddExpPackFile(string fileName)
    {
        lock (sExtLock)
        {
            var p = sDeclaring;
            if (p == null || p.Complete)
            {
                NativeLog.Error("AddExpPackFile " + fileName + ": no pack is being declared or it has all its files");
                return;
            }
            if (!UVersionAnswer.IsSafeFileName(fileName) || p.mFiles.Contains(fileName))
            {
                NativeLog.Error("AddExpPackFile refused the name \"" + fileName + "\"");
                return;
            }
            p.mFiles.Add(fileName);
        }
    }

    /// <summary>Starts the download of a declared pack; false when it cannot start (logged).</summary>
    public static bool DownloadExtPack(int extPackId, bool doNotRequireWifi)
    {
        lock (sExtLock)
        {
            if (!sExtPacks.TryGetValue(extPackId, out var p))
                return ExtRefuse(extPackId, "is not declared");
            if (sDownloading == p)
                return true;
            if (sDownloading != null)
                return ExtRefuse(extPackId, $"waits: pack {sDownloading.mId} is downloading");
            if (!p.Complete)
                return ExtRefuse(extPackId, $"has {p.mFiles.Count} of its {p.mFileCount} files declared");
            // Runs before the state test so that a pack left ready by an earlier run is not
            // fetched again.
            CheckDisk(p);
            if (p.mState != UExtPackState.kToDownload)
                return ExtRefuse(extPackId, "is already downloaded");
            // The same source resolves the entries and is handed to the task, so sizes, digests
            // and URLs all come from one version answer.
            var source = ContentSource;
            if (source == null)
                return ExtRefuse(extPackId, "has no content server yet (no version answer)");
            var entries = p.Resolve(source.answer);
            if (entries == null)
                return ExtRefuse(extPackId, "has files that the version answer does not list");
            // The version answer's total replaces the declared size for progress; a difference is
            // only worth a warning, since each file is checked against the answer anyway.
            p.mTotal = entries.Sum(e => e.size);
            if (p.mTotal != p.mFileSize)
                NativeLog.Warn($"extension pack {extPackId}: declared {p.mFileSize} bytes, the version answer lists {p.mTotal}");
            Interlocked.Exchange(ref p.mDownloaded, 0);
            // Set before the task starts, so a caller polling straight away does not see idle or
            // the result of an earlier attempt.
            p.mSubState = doNotRequireWifi || IsWifi ? UExtPackSubState.kConnecting : UExtPackSubState.kWaitWifi;
            p.mCts = new CancellationTokenSource();
            var token = p.mCts.Token;
            sDownloading = p;
            // Started while the lock is held; the task needs the same lock to commit or to free
            // the slot, so it cannot finish before mTask is assigned.
            p.mTask = Task.Run(() => RunExtDownloadAsync(p, entries, source, doNotRequireWifi, token));
            return true;
        }
    }

    /// <summary>Stops the running extension-pack download; its partial file is dropped and it reports idle.</summary>
    public static void PauseDownloading()
    {
        lock (sExtLock)
        {
            if (sDownloading == null)
                return;
            sDownloading.mCts?.Cancel();
            sDownloading.mSubState = UExtPackSubState.kIdle;
        }
    }

    /// <summary>Told whether the pack last downloaded was decoded in place (true) or deleted after a failed decode.</summary>
    public static void ExtpackDecompressed(bool succ)
    {
        lock (sExtLock)
        {
            var p = sDecoding;
            // Emptied first, so each download accepts a single decode report; a second one only
            // logs the warning below.
            sDecoding = null;
            var source = ContentSource;
            if (p == null || source == null)
            {
                NativeLog.Warn("ExtpackDecompressed: no extension pack was waiting for its decode");
                return;
            }
            string mark = UExtPack.ReadyMarkPath(source.respath, p.mId);
            try
            {
                var entries = p.Resolve(source.answer);
                if (succ && entries != null)
                {
                    // The mark stores the token of the entries just decoded, which CheckDisk
                    // compares with the token of the current version answer.
                    UUpdateInstall.WriteAtomic(mark, System.Text.Encoding.UTF8.GetBytes(UExtPack.Token(entries)));
                    p.mState = UExtPackState.kReady;
                    return;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                NativeLog.Error($"extension pack {p.mId}: cannot mark it ready: {e.Message}");
            }
            // Reached after a failed decode, when the answer no longer lists the files, or when
            // the mark could not be written. Removing the mark and stepping back to state 1 allows
            // a new download.
            UHttpFetch.TryDelete(mark);
            p.mState = UExtPackState.kToDownload;
            p.mSubState = UExtPackSubState.kIdle;
        }
    }

    static bool ExtRefuse(int id, string why)
    {
        NativeLog.Error($"DownloadExtPack {id} {why}");
        return false;
    }

    /// <summary>A pack decoded in an earlier run from the same content is ready without a download.</summary>
    static void CheckDisk(UExtPack p)
    {
        // Callers must hold sExtLock. The pack must be fully declared, because its token depends
        // on the resolved entries.
        if (p.mDiskChecked || !p.Complete || p.mState != UExtPackState.kToDownload || p == sDownloading)
            return;
        var source = ContentSource;
        if (source == null)
            return;
        // Set only once a source exists, so calls made before the version answer do not use up the
        // single check.
        p.mDiskChecked = true;
        var entries = p.Resolve(source.answer);
        try
        {
            string mark = UExtPack.ReadyMarkPath(source.respath, p.mId);
            // The file alone is not enough, since it may still be undecoded; the mark must exist
            // and match the token too. Otherwise the pack stays in state 1.
            if (entries != null && File.Exists(UExtPack.FinalPath(source.respath, p.mId)) && File.Exists(mark)
                && File.ReadAllText(mark) == UExtPack.Token(entries))
                p.mState = UExtPackState.kReady;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            NativeLog.Warn($"extension pack {p.mId}: cannot read its ready mark: {e.Message}");
        }
    }

    static async Task RunExtDownloadAsync(UExtPack p, List<SContentFile> entries, SContentSource source, bool anyNetwork, CancellationToken token)
    {
        string final = UExtPack.FinalPath(source.respath, p.mId);
        string part = final + ".part";
        int endState = UExtPackSubState.kFailed;
        try
        {
            // Polls every 200 ms, and a pause cancels the delay. Wi-Fi is tested only here, before
            // the first request, not between files.
            while (!anyNetwork && !IsWifi)
            {
                p.mSubState = UExtPackSubState.kWaitWifi;
                await Task.Delay(200, token).ConfigureAwait(false);
            }
            p.mSubState = UExtPackSubState.kConnecting;
            using var fetch = new UHttpFetch(token);
            // All entries go into this one stream, so files of 300 and 200 bytes give a pack of
            // 500. The inner using closes it before the rename, which an open handle could block.
            using (var file = UHttpFetch.OpenForWrite(part, FileMode.Create))
            {
                foreach (var e in entries)
                {
                    await fetch.DownloadToAsync(source.FileUrl("extpack", e.name), file, part, e.size, e.sha256, n =>
                    {
                        p.mSubState = UExtPackSubState.kDownloading;
                        Interlocked.Add(ref p.mDownloaded, n);
                    }).ConfigureAwait(false);
                }
                p.mSubState = UExtPackSubState.kVerifying;
                UHttpFetch.FlushLocal(file, part);
            }
            // PauseDownloading cancels under the same lock, so a pause either stops the commit
            // here or arrives after it is complete.
            lock (sExtLock)
            {
                token.ThrowIfCancellationRequested();
                // The old mark must go before the new file arrives. In the other order, a crash in
                // between would leave an undecoded file beside a mark that calls it ready.
                UHttpFetch.TryDelete(UExtPack.ReadyMarkPath(source.respath, p.mId));
                File.Move(part, final, overwrite: true);
                p.mState = UExtPackState.kDownloaded;
                sDecoding = p;
                endState = UExtPackSubState.kDone;
            }
            NativeLog.Info($"extension pack {p.mId} downloaded to {final}");
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            // The filter lets only a requested pause end as idle; a cancellation from elsewhere,
            // such as a timeout, falls through to the general handler and ends as failed.
            endState = UExtPackSubState.kIdle;
            NativeLog.Debug($"extension pack {p.mId} download paused");
        }
        catch (UUpdateException e)
        {
            NativeLog.Error($"extension pack {p.mId} download failed {e.Code}: {e.Message}");
        }
        catch (Exception e)
        {
            NativeLog.Error($"extension pack {p.mId} download failed: {e.GetType().Name}: {e.Message}");
        }
        finally
        {
            // Runs before the slot is released, so a new download cannot have its own partial file
            // deleted by this one.
            if (endState != UExtPackSubState.kDone)
                UHttpFetch.TryDelete(part);
            lock (sExtLock)
            {
                p.mSubState = endState;
                if (sDownloading == p)
                    sDownloading = null;
            }
        }
    }

    /// <summary>Stops any download and forgets every pack; for tests.</summary>
    internal static void ResetExtPacks()
    {
        Task running = Task.CompletedTask;
        lock (sExtLock)
        {
            if (sDownloading != null)
            {
                sDownloading.mCts?.Cancel();
                running = sDownloading.mTask;
            }
        }
        // Waits outside the lock because the ending task must take it to free its slot; waiting
        // inside would stall both until the timeout.
        running.Wait(TimeSpan.FromSeconds(10));
        lock (sExtLock)
        {
            sExtPacks.Clear();
            sDeclaring = sDownloading = sDecoding = null;
        }
        sIsWifi = false;
    }
}
