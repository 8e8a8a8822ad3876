using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Vantor.Native;

/// <summary>Stand-in for the <c>qnet</c> library: pack files.</summary>
public static partial class QNetDll
{
    /// <summary>No entry under that key (also: packs not open).</summary>
    public const int kPackNotFound = -1;

    /// <summary>The entry is stored compressed: it has no offset to be opened at.</summary>
    public const int kPackCompressed = -2;

    /// <summary>The entry is empty.</summary>
    public const int kPackEmpty = -3;

    /// <summary>The buffer given is missing or too small.</summary>
    public const int kPackBadBuffer = -4;

    /// <summary>The entry's bytes could not be read or decoded.</summary>
    public const int kPackReadFailed = -5;

    const string kPackExtension = ".qpk";

    sealed class PackFile(string path, SafeFileHandle handle)
    {
        public readonly string mPath = path;
        public readonly SafeFileHandle mHandle = handle;
    }

    sealed record PackEntry(PackFile File, EPackMethod Method, long Offset, int StoredSize, int Size, byte[] Digest);

    sealed class PackSet(string root, List<PackFile> files, Dictionary<string, PackEntry> entries)
    {
        public readonly string mRoot = root;
        public readonly List<PackFile> mFiles = files;
        public readonly Dictionary<string, PackEntry> mEntries = entries;
    }

    // queries take the read side (a worker and the main thread may query at once); init and destroy the write side
    static readonly ReaderWriterLockSlim sPackLock = new(LockRecursionPolicy.NoRecursion);
    static PackSet? sPacks;

    // pack ids are handed out in the order packs are first reported and kept for the process,
    // so a caller's id-to-name cache stays right across a close and reopen
    static readonly Lock sIdLock = new();
    static readonly List<string> sReportedPaths = [];

    /// <summary>
    /// Opens every ".qpk" file directly in <paramref name="packDIR"/> (name order; a key in a later
    /// pack replaces the same key of an earlier one). With <paramref name="verify"/> every entry's
    /// bytes are checked against its digest; the index is always checked. False, with a logged
    /// reason, when the folder holds no pack or any pack is damaged; the packs open before stay open then.
    /// </summary>
    public static bool QPackInit(string packDIR, bool verify)
    {
        if (string.IsNullOrEmpty(packDIR) || !Directory.Exists(packDIR))
        {
            NativeLog.Error($"QPackInit: pack folder \"{packDIR}\" does not exist");
            return false;
        }
        var dir = packDIR.Replace('\\', '/').TrimEnd('/');
        int cut = dir.LastIndexOf('/');
        var root = cut >= 0 ? dir[..(cut + 1)] : "";
        var paths = Directory.EnumerateFiles(dir)
            .Where(p => p.EndsWith(kPackExtension, StringComparison.OrdinalIgnoreCase))
            .Select(p => dir + "/" + Path.GetFileName(p))
            .OrderBy(p => p, StringComparer.Ordinal)
            .ToList();
        if (paths.Count == 0)
        {
            NativeLog.Error($"QPackInit: no pack files in \"{dir}\"");
            return false;
        }

        var files = new List<PackFile>();
        var entries = new Dictionary<string, PackEntry>(StringComparer.Ordinal);
        foreach (var path in paths)
        {
            var file = OpenPack(path, verify, entries);
            if (file is null)
            {
                foreach (var f in files)
                    f.mHandle.Dispose();
                return false;
            }
            files.Add(file);
        }

        var opened = new PackSet(root, files, entries);
        PackSet? old;
        sPackLock.EnterWriteLock();
        try
        {
            old = sPacks;
            sPacks = opened;
        }
        finally
        {
            sPackLock.ExitWriteLock();
        }
        Close(old);
        NativeLog.Info($"QPackInit: {files.Count} pack(s), {entries.Count} entries in \"{dir}\"");
        return true;
    }

    static PackFile? OpenPack(string path, bool verify, Dictionary<string, PackEntry> entries)
    {
        SafeFileHandle? handle = null;
        try
        {
            handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            long length = RandomAccess.GetLength(handle);
            var index = PackFormat.ReadIndex(handle, length, out var reason);
            if (index is not null && verify && !PackFormat.VerifyData(handle, index, out reason))
                index = null;
            if (index is null)
            {
                NativeLog.Error($"QPackInit: pack \"{path}\" rejected: {reason}");
                handle.Dispose();
                return null;
            }
            var file = new PackFile(path, handle);
            foreach (var e in index)
                entries[e.Key] = new PackEntry(file, e.Method, e.Offset, e.StoredSize, e.Size, e.Digest);
            return file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            NativeLog.Error($"QPackInit: pack \"{path}\" could not be read: {e.Message}");
            handle?.Dispose();
            return null;
        }
    }

    /// <summary>Closes the packs opened by <see cref="QPackInit"/>; lookups fail afterwards.</summary>
    public static void QPackDestroy()
    {
        PackSet? old;
        sPackLock.EnterWriteLock();
        try
        {
            old = sPacks;
            sPacks = null;
        }
        finally
        {
            sPackLock.ExitWriteLock();
        }
        Close(old);
    }

    static void Close(PackSet? set)
    {
        if (set is null)
            return;
        foreach (var f in set.mFiles)
            f.mHandle.Dispose();
    }

    /// <summary>
    /// With an empty buffer and size 0: the size of the entry (negative when there is none).
    /// Otherwise copies the entry (decoded when stored compressed) into the first
    /// <paramref name="bufferSize"/> bytes of <paramref name="buffer"/> and returns the bytes written.
    /// </summary>
    public static int QPackReadFile(string fileName, Span<byte> buffer, int bufferSize)
    {
        sPackLock.EnterReadLock();
        try
        {
            var entry = Find(fileName);
            if (entry is null)
                return kPackNotFound;
            if (bufferSize == 0 && buffer.IsEmpty)
                return entry.Size;
            if (bufferSize < entry.Size || bufferSize > buffer.Length)
                return kPackBadBuffer;
            if (entry.Size == 0)
                return 0;
            var target = buffer[..entry.Size];
            if (entry.Method == EPackMethod.ePM_Stored)
                return PackFormat.ReadExactly(entry.File.mHandle, target, entry.Offset) ? entry.Size : kPackReadFailed;
            var stored = new byte[entry.StoredSize];
            if (!PackFormat.ReadExactly(entry.File.mHandle, stored, entry.Offset) || !LzmaCodec.TryDecode(stored, stored.Length, target))
            {
                NativeLog.Error($"QPackReadFile: entry \"{fileName}\" could not be decoded");
                return kPackReadFailed;
            }
            return entry.Size;
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            NativeLog.Error($"QPackReadFile: \"{fileName}\": {e.Message}");
            return kPackReadFailed;
        }
        finally
        {
            sPackLock.ExitReadLock();
        }
    }

    /// <summary>
    /// Writes the path of the pack holding the entry into <paramref name="buffer"/> and returns the
    /// entry's byte offset in it; <see cref="kPackEmpty"/>, <see cref="kPackCompressed"/> or another negative value.
    /// </summary>
    public static int QPackReadFile2(string fileName, StringBuilder buffer, int size)
    {
        sPackLock.EnterReadLock();
        try
        {
            var entry = Find(fileName);
            int r = Placeable(entry);
            if (r < 0)
                return r;
            if (!Put(buffer, size, entry!.File.mPath))
                return kPackBadBuffer;
            return (int)entry.Offset;
        }
        finally
        {
            sPackLock.ExitReadLock();
        }
    }

    /// <summary>
    /// On success (≥ 0) the first 8 bytes of <paramref name="buffer"/> hold two native-endian 32-bit
    /// integers: the id of the pack holding the entry and the entry's byte offset in it.
    /// </summary>
    public static int QPackQueryFileIDOffset(string fileName, Span<byte> buffer, int bufferSize)
    {
        if (bufferSize < 8 || buffer.Length < 8)
            return kPackBadBuffer;
        sPackLock.EnterReadLock();
        try
        {
            var entry = Find(fileName);
            int r = Placeable(entry);
            if (r < 0)
                return r;
            int id = ReportId(entry!.File.mPath);
            var ints = MemoryMarshal.Cast<byte, int>(buffer[..8]);
            ints[0] = id;
            ints[1] = (int)entry.Offset;
            return 0;
        }
        finally
        {
            sPackLock.ExitReadLock();
        }
    }

    /// <summary>
    /// Copies the entry's digest from the pack index (32 bytes, SHA-256 of its bytes) into <paramref name="buffer"/>
    /// and returns 32; <see cref="kPackNotFound"/> or <see cref="kPackBadBuffer"/>. Lets a caller that copied an
    /// entry out tell whether its copy is still current after the packs changed.
    /// </summary>
    public static int QPackQueryFileDigest(string fileName, Span<byte> buffer, int bufferSize)
    {
        if (bufferSize < PackFormat.kDigestSize || buffer.Length < PackFormat.kDigestSize)
            return kPackBadBuffer;
        sPackLock.EnterReadLock();
        try
        {
            var entry = Find(fileName);
            if (entry is null)
                return kPackNotFound;
            entry.Digest.CopyTo(buffer);
            return PackFormat.kDigestSize;
        }
        finally
        {
            sPackLock.ExitReadLock();
        }
    }

    /// <summary>0 with the path of pack <paramref name="fileID"/> in the buffer; any other value is a failure.</summary>
    public static int QPackQueryFileName(int fileID, StringBuilder buffer, int bufferSize)
    {
        string path;
        lock (sIdLock)
        {
            if (fileID < 0 || fileID >= sReportedPaths.Count)
                return kPackNotFound;
            path = sReportedPaths[fileID];
        }
        return Put(buffer, bufferSize, path) ? 0 : kPackBadBuffer;
    }

    static PackEntry? Find(string? fileName)
    {
        var packs = sPacks;
        if (packs is null || string.IsNullOrEmpty(fileName))
            return null;
        return packs.mEntries.GetValueOrDefault(PackFormat.NormalizeKey(fileName, packs.mRoot));
    }

    static int Placeable(PackEntry? entry)
    {
        if (entry is null)
            return kPackNotFound;
        if (entry.Size == 0)
            return kPackEmpty;
        return entry.Method == EPackMethod.ePM_Stored ? 0 : kPackCompressed;
    }

    static int ReportId(string path)
    {
        lock (sIdLock)
        {
            int id = sReportedPaths.IndexOf(path);
            if (id < 0)
            {
                id = sReportedPaths.Count;
                sReportedPaths.Add(path);
            }
            return id;
        }
    }

    // the text buffer stands for a C string of `size` characters including its terminator
    static bool Put(StringBuilder? buffer, int size, string text)
    {
        if (buffer is null || text.Length >= size)
            return false;
        buffer.Clear().Append(text);
        return true;
    }
}
