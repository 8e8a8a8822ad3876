using System.IO.Compression;

namespace Vantor.Native;

/// <summary>Stand-in for the <c>qnet</c> library: expansion archives.</summary>
public static partial class QNetDll
{
    /// <summary>The archive file does not exist or cannot be opened.</summary>
    public const int kZipNoSource = -1;

    /// <summary>The archive is damaged.</summary>
    public const int kZipCorrupt = -2;

    /// <summary>An entry names a path outside the target folder ("..", absolute or drive path); nothing was written.</summary>
    public const int kZipUnsafeEntry = -3;

    /// <summary>Writing into the target folder failed.</summary>
    public const int kZipWriteFailed = -4;

    static long sZipTotal;
    static long sZipCurrent;

    /// <summary>
    /// Unpacks the archive into <paramref name="distDirectoryPath"/>. An existing file is kept when it
    /// already has the entry's length and is at least <paramref name="testRewriteSize"/> bytes long, unless
    /// <paramref name="forceRewrite"/>. Every entry is checked before anything is written: one that would
    /// land outside the folder refuses the whole archive with <see cref="kZipUnsafeEntry"/>. 0 on success.
    /// </summary>
    public static int DecompressZip(string srcFilePath, string distDirectoryPath, bool forceRewrite, int testRewriteSize)
    {
        Interlocked.Exchange(ref sZipTotal, 0);
        Interlocked.Exchange(ref sZipCurrent, 0);
        if (!File.Exists(srcFilePath))
        {
            NativeLog.Error($"DecompressZip: no archive \"{srcFilePath}\"");
            return kZipNoSource;
        }
        ZipArchive archive;
        try
        {
            archive = ZipFile.OpenRead(srcFilePath);
        }
        catch (InvalidDataException e)
        {
            NativeLog.Error($"DecompressZip: \"{srcFilePath}\" is damaged: {e.Message}");
            return kZipCorrupt;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            NativeLog.Error($"DecompressZip: \"{srcFilePath}\" cannot be opened: {e.Message}");
            return kZipNoSource;
        }

        using (archive)
        {
            var target = Path.GetFullPath(distDirectoryPath);
            var targets = new List<(ZipArchiveEntry entry, string path)>();
            long total = 0;
            IReadOnlyCollection<ZipArchiveEntry> entries;
            try
            {
                // the central directory is read here: a truncated one or a wrong entry count is a damaged archive
                entries = archive.Entries;
            }
            catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException)
            {
                NativeLog.Error($"DecompressZip: \"{srcFilePath}\" is damaged: {e.Message}");
                return kZipCorrupt;
            }
            foreach (var entry in entries)
            {
                if (entry.FullName.Contains('\0'))
                {
                    NativeLog.Error($"DecompressZip: \"{srcFilePath}\" is damaged: an entry name holds NUL");
                    return kZipCorrupt;
                }
                var path = SafeTarget(target, entry.FullName);
                if (path is null)
                {
                    NativeLog.Error($"DecompressZip: \"{srcFilePath}\" refused: entry \"{entry.FullName}\" leaves the target folder");
                    return kZipUnsafeEntry;
                }
                targets.Add((entry, path));
                total += entry.Length;
            }
            Interlocked.Exchange(ref sZipTotal, total);

            try
            {
                Directory.CreateDirectory(target);
                foreach (var (entry, path) in targets)
                {
                    if (entry.FullName.EndsWith('/') || entry.FullName.EndsWith('\\'))
                    {
                        Directory.CreateDirectory(path);
                        continue;
                    }
                    var existing = new FileInfo(path);
                    bool keep = !forceRewrite && existing.Exists && existing.Length == entry.Length && existing.Length >= testRewriteSize;
                    if (!keep)
                    {
                        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                        var tmp = path + ".tmp";
                        using (var input = entry.Open())
                        using (var output = File.Create(tmp))
                            CopyCounting(input, output);
                        File.Move(tmp, path, true);
                    }
                    else
                    {
                        Interlocked.Add(ref sZipCurrent, entry.Length);
                    }
                }
            }
            catch (InvalidDataException e)
            {
                NativeLog.Error($"DecompressZip: \"{srcFilePath}\" is damaged: {e.Message}");
                return kZipCorrupt;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                NativeLog.Error($"DecompressZip: writing into \"{target}\" failed: {e.Message}");
                return kZipWriteFailed;
            }
        }
        return 0;
    }

    /// <summary>Total bytes of the archive being unpacked; 0 while not known.</summary>
    public static int GetDecompressZipTotalSize() => (int)Math.Min(Interlocked.Read(ref sZipTotal), int.MaxValue);

    /// <summary>Bytes unpacked so far.</summary>
    public static int GetDecompressZipCurrentSize() => (int)Math.Min(Interlocked.Read(ref sZipCurrent), int.MaxValue);

    /// <summary>The full path an entry lands on, or null when its name is rooted, has a drive, a ".." part, or escapes the folder.</summary>
    internal static string? SafeTarget(string targetFull, string entryName)
    {
        if (string.IsNullOrEmpty(entryName))
            return null;
        var name = entryName.Replace('\\', '/');
        if (name.StartsWith('/') || name.Contains(':') || Path.IsPathRooted(name))
            return null;
        foreach (var part in name.Split('/'))
        {
            if (part == "..")
                return null;
        }
        var full = Path.GetFullPath(Path.Combine(targetFull, name));
        var prefix = Path.TrimEndingDirectorySeparator(targetFull) + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }

    static void CopyCounting(Stream input, Stream output)
    {
        var buffer = new byte[1 << 16];
        int n;
        while ((n = input.Read(buffer, 0, buffer.Length)) > 0)
        {
            output.Write(buffer, 0, n);
            Interlocked.Add(ref sZipCurrent, n);
        }
    }
}
