using System.Security.Cryptography;
using Vantor.Native;

namespace Vantor;

public static partial class UExtPackManager
{
    /// <summary>Beside an extracted file: the digest of the pack entry it was copied from.</summary>
    public const string kUnpackDigestSuffix = ".digest";

    const int kCopyPiece = 1 << 20;

    /// <summary>Whether the packs are open; the pack manager's <c>IsWorking</c>.</summary>
    public static Func<bool> mIsWorking = static () => PackManager.IsWorking;

    /// <summary>The file and byte offset of a stored entry; the pack manager's <c>QueryFile</c>.</summary>
    public static delegate_QueryFile mQueryFile = QueryPackFile;

    /// <summary>
    /// Copies one packed file to the resource folder as a loose file (phones only; elsewhere the loose files are there).
    /// True when the copy is there or on its way, <paramref name="callback"/> then telling how it went on the main
    /// thread; false for closed packs, an unknown entry, a name that leaves the resource folder or a failed query.
    /// A copy still matching its entry answers true without a callback.
    /// </summary>
    public static bool UnPackFile(string fileName, Action<bool>? callback)
    {
        if (!USystemConfig.Platform.IsMobile)
            return true;
        string key = fileName.ToLowerInvariant();
        if (!key.StartsWith('/'))
            key = "/" + key;
        ULogger.Debug("UnPackFile {0}", key);
        if (!mIsWorking())
            return false;
        string[] parts = key[1..].Split('/');
        if (!SafeParts(parts))
        {
            // the name comes from content; it must not reach outside the resource folder
            ULogger.Error("UnPackFile {0} refused: the name leaves the resource folder", key);
            return false;
        }
        int size = QNetDll.QPackReadFile(key, default, 0);
        if (size < 0)
        {
            ULogger.Error("UnPackFile {0} filesize < 0", key);
            return false;
        }

        string folder = USystemConfig.ResourceFolder.Replace('\\', '/');
        if (!folder.EndsWith('/'))
            folder += "/";
        try
        {
            for (int i = 0; i < parts.Length - 1; i++)
            {
                folder += parts[i] + "/";
                if (!Directory.Exists(folder))
                    Directory.CreateDirectory(folder);
            }
            string dest = folder + parts[^1];
            string tmp = dest + ".tmp";
            if (File.Exists(tmp))
                File.Delete(tmp);

            string? digest = EntryDigest(key);
            if (File.Exists(dest) && IsCurrent(dest, digest))
                return true;
            // a stale copy (its entry changed in a content update) is extracted again
            string mark = dest + kUnpackDigestSuffix;
            if (File.Exists(mark))
                File.Delete(mark);
            if (size == 0)
            {
                File.WriteAllBytes(dest, []);
                WriteMark(mark, digest);
                return true;
            }
            if (mQueryFile(key, out string qpkFile, out int fileOffset) != QueryFileResult.eOK)
            {
                ULogger.Error("UnPackFile QueryFile {0} error", key);
                return false;
            }
            ULogger.Debug("UnPackFile to {0} from {1}", tmp, qpkFile);
            ThreadPool.QueueUserWorkItem(_ =>
            {
                bool ok = CopyOut(qpkFile, fileOffset, size, tmp, dest);
                if (ok)
                    WriteMark(mark, digest);
                if (callback != null)
                    UMainTask.AddTask(new PackManager.PackageProgressTask { func = () => Call(() => callback(ok)) });
            });
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ULogger.Error("UnPackFile {0} {1}", key, e.Message);
            return false;
        }
    }

    static bool SafeParts(string[] parts)
    {
        foreach (string p in parts)
        {
            if (p.Length == 0 || p == "." || p == ".." || p.IndexOfAny(['\\', ':', '\0']) >= 0)
                return false;
        }
        return true;
    }

    static string? EntryDigest(string key)
    {
        Span<byte> digest = stackalloc byte[32];
        return QNetDll.QPackQueryFileDigest(key, digest, digest.Length) == digest.Length ? Convert.ToHexStringLower(digest) : null;
    }

    /// <summary>The copy matches its entry: by the recorded digest, else (an older copy without one) by its own bytes.</summary>
    static bool IsCurrent(string dest, string? digest)
    {
        if (digest == null)
            return true;
        string mark = dest + kUnpackDigestSuffix;
        if (File.Exists(mark))
            return File.ReadAllText(mark) == digest;
        using (var fs = File.OpenRead(dest))
        {
            if (Convert.ToHexStringLower(SHA256.HashData(fs)) != digest)
                return false;
        }
        WriteMark(mark, digest);
        return true;
    }

    static void WriteMark(string mark, string? digest)
    {
        if (digest == null)
            return;
        try
        {
            File.WriteAllText(mark, digest);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ULogger.Warn("UnPackFile cannot record {0}: {1}", mark, e.Message);
        }
    }

    static bool CopyOut(string qpkFile, int fileOffset, int size, string tmp, string dest)
    {
        bool ok = false;
        try
        {
            using (var output = new FileStream(tmp, FileMode.Create, FileAccess.Write))
            using (var input = new FileStream(qpkFile, FileMode.Open, FileAccess.Read, FileShare.Read))
            {
                input.Seek(fileOffset, SeekOrigin.Begin);
                var buffer = new byte[Math.Min(size, kCopyPiece)];
                int left = size;
                while (left > 0)
                {
                    int n = input.Read(buffer, 0, Math.Min(left, buffer.Length));
                    if (n <= 0)
                        break;
                    output.Write(buffer, 0, n);
                    left -= n;
                }
                ok = left == 0;
            }
        }
        catch (Exception e)
        {
            ULogger.Error("UnPackFile {0}", e.Message);
            ok = false;
        }
        try
        {
            if (!ok)
            {
                ULogger.Error("UnPackFile write {0} error", tmp);
                if (File.Exists(tmp))
                    File.Delete(tmp);
                return false;
            }
            ULogger.Debug("UnPackFile write {0} ok", tmp);
            File.Move(tmp, dest, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ULogger.Error("UnPackFile {0}", e.Message);
            return false;
        }
    }

    /// <summary>The pack manager's query; only a stored entry has bytes to copy.</summary>
    static QueryFileResult QueryPackFile(string fileName, out string filePath, out int offset)
        => PackManager.QueryFile(fileName, out filePath, out offset) switch
        {
            PackManager.QueryFileResult.eOK => QueryFileResult.eOK,
            PackManager.QueryFileResult.eEmpty => QueryFileResult.eEmpty,
            _ => QueryFileResult.eFailed,
        };
}
