using System.Runtime.InteropServices;
using System.Text;
using Vantor.Native;

namespace Vantor;

public static partial class PackManager
{
    const int kNameBufferSize = 1024;

    // pack-file paths by pack id; a worker (ULoadThread) and the main thread may query at once
    static readonly List<string> queryFileNames = [];
    static readonly Lock mQueryLock = new();

    // kept in fields so the gateway's slots can be compared with what was registered
    static readonly delegate_Exists mExistsHandler = FileExists;
    static readonly delegate_ReadBinary mReadHandler = ReadFile;
    static readonly delegate_ReadString mReadTextHandler = ReadText;
    static readonly delegate_QueryFile mQueryHandler = GatewayQuery;

    /// <summary>
    /// Whether the entry behind a gateway path exists: the loose override file or a pack entry (empty entries
    /// count), looked up under the same key as <see cref="ReadFile"/>.
    /// </summary>
    public static bool FileExists(string fileName)
    {
        var key = PackKey(fileName);
        if (key is null || !bInit)
            return false;
        return LooseFile(key) is not null || QNetDll.QPackReadFile(key, default, 0) >= 0;
    }

    /// <summary>The bytes of the entry behind a gateway path (the loose override file first); an empty entry gives an empty array; null when missing.</summary>
    public static byte[]? ReadFile(string fileName)
    {
        var key = PackKey(fileName);
        if (key is null || !bInit)
            return null;
        var loose = LooseFile(key);
        if (loose is not null)
            return File.ReadAllBytes(loose);
        int n = QNetDll.QPackReadFile(key, default, 0);
        if (n < 0)
            return null;
        if (n == 0)
            return [];
        // the read fills every byte it reports, so a large entry skips the zeroing
        var bytes = n >= 4096 ? GC.AllocateUninitializedArray<byte>(n) : new byte[n];
        int m = QNetDll.QPackReadFile(key, bytes, n);
        if (m < 0)
            return null;
        return m == n ? bytes : bytes[..m];
    }

    /// <summary>
    /// The pack file holding an entry and the entry's byte offset in it, for callers that read it in place.
    /// Compressed entries answer <see cref="QueryFileResult.eZip"/>, empty ones <see cref="QueryFileResult.eEmpty"/>.
    /// </summary>
    public static QueryFileResult QueryFile(string fileName, out string backFileName, out int fileOffset)
    {
        backFileName = string.Empty;
        fileOffset = 0;
        // the exchange buffer is per call, so concurrent queries never read each other's answer
        Span<byte> answer = stackalloc byte[8];
        int r = QNetDll.QPackQueryFileIDOffset(fileName, answer, answer.Length);
        if (r < 0)
            return r == QNetDll.kPackEmpty ? QueryFileResult.eEmpty
                : r == QNetDll.kPackCompressed ? QueryFileResult.eZip
                : QueryFileResult.eFailed;
        var ints = MemoryMarshal.Cast<byte, int>(answer);
        int id = ints[0];
        fileOffset = ints[1];
        var name = CachedName(id);
        if (name is null)
            return QueryFileResult.eFailed;
        backFileName = name;
        return QueryFileResult.eOK;
    }

    /// <summary>The path of pack file <paramref name="fileID"/>; null when the library does not know it.</summary>
    public static string? QueryFileName(int fileID)
    {
        var buffer = new StringBuilder(kNameBufferSize);
        return QNetDll.QPackQueryFileName(fileID, buffer, kNameBufferSize) == 0 ? buffer.ToString() : null;
    }

    /// <summary>The older query form, through the pack path the library writes itself.</summary>
    public static QueryFileResult QueryFileOld(string fileName, out string backFileName, out int fileOffset)
    {
        var buffer = new StringBuilder(kNameBufferSize);
        int r = QNetDll.QPackReadFile2(fileName, buffer, kNameBufferSize);
        if (r >= 0)
        {
            backFileName = buffer.ToString();
            fileOffset = r;
            return QueryFileResult.eOK;
        }
        backFileName = string.Empty;
        fileOffset = 0;
        return r == QNetDll.kPackEmpty ? QueryFileResult.eEmpty
            : r == QNetDll.kPackCompressed ? QueryFileResult.eZip
            : QueryFileResult.eFailed;
    }

    /// <summary>Clears the gateway's file handlers and closes the packs; nothing when they are not open. Called at quit.</summary>
    public static void Destroy()
    {
        if (!bInit)
            return;
        UFileReaderProxy.RegisterReadFileHandler(null, null, null, null);
        QNetDll.QPackDestroy();
        bInit = false;
    }

    /// <summary>Opens the packs in <paramref name="packDir"/> and installs the read handlers; false leaves the gateway on its fallbacks.</summary>
    internal static bool OpenPacks(string packDir)
    {
        if (!QNetDll.QPackInit(packDir, true))
            return false;
        UFileReaderProxy.RegisterReadFileHandler(mExistsHandler, mReadHandler, mReadTextHandler, mQueryHandler);
        bInit = true;
        return true;
    }

    // ids are the library's; one it reports above the cache (ids handed to another caller first) is
    // filled in by number, so the cache never shifts and a found entry never fails for it
    static string? CachedName(int id)
    {
        if (id < 0)
            return null;
        lock (mQueryLock)
        {
            while (queryFileNames.Count <= id)
            {
                var name = QueryFileName(queryFileNames.Count);
                if (string.IsNullOrEmpty(name))
                    return null;
                queryFileNames.Add(name);
            }
            return queryFileNames[id];
        }
    }

    static string? ReadText(string fileName)
    {
        var bytes = ReadFile(fileName);
        if (bytes is null)
            return string.Empty;
        // decoded as the loose-file reader does, so packed and loose text agree
        return UTextDecoding.Decode(bytes, fileName);
    }

    static Vantor.QueryFileResult GatewayQuery(string path, out string realPath, out int offset)
        => QueryFile(path, out realPath, out offset) switch
        {
            QueryFileResult.eOK => Vantor.QueryFileResult.eOK,
            QueryFileResult.eEmpty => Vantor.QueryFileResult.eEmpty,
            _ => Vantor.QueryFileResult.eFailed,
        };

    // the gateway's full path minus the resource folder, keeping its final "/": "/" + the relative name
    static string? PackKey(string? fileName)
    {
        int cut = USystemConfig.ResourceFolder.Length - 1;
        if (fileName is null || cut < 0 || fileName.Length < cut)
            return null;
        return fileName[cut..];
    }

    static string? LooseFile(string key)
    {
        if (!bDebugFile || !mLooseOverrideAllowed)
            return null;
        string path = sDebugFilePath + key;
        return File.Exists(path) ? path : null;
    }
}
