using System.Security.Cryptography;
using System.Text;

namespace Vantor;

/// <summary>MD5 digests of texts, bytes and gateway files, as 32 lower-case hexadecimal digits.</summary>
public static class UMD5
{
    /// <summary>
    /// Reads a file relative to the resource folder; the file gateway sets it to
    /// <c>UFileAccessor.ReadBinaryFile</c> so packed files are digested when the packs are open.
    /// </summary>
    internal static Func<string, byte[]?>? mReadBinaryFile;

    // nothing to digest digests as no bytes
    public static string GetMD5Hash(byte[]? input) => Convert.ToHexStringLower(MD5.HashData(input ?? []));

    public static string GetMD5Hash(string? input) => GetMD5Hash(Encoding.UTF8.GetBytes(input ?? ""));

    /// <summary>The digest of the file read through the gateway; "" (and an error line) when it cannot be read.</summary>
    public static string GetFileMD5Hash(string filePath)
    {
        var bytes = mReadBinaryFile?.Invoke(filePath);
        if (bytes is null)
        {
            ULogger.Error("GetFileMD5Hash: cannot read {0}", filePath);
            return "";
        }
        return GetMD5Hash(bytes);
    }

    public static bool VerifyMD5Hash(byte[]? input, string? hash) => Same(GetMD5Hash(input), hash);

    public static bool VerifyMD5Hash(string? input, string? hash) => Same(GetMD5Hash(input), hash);

    public static bool VerifyFileMD5Hash(string filePath, string hash)
    {
        var digest = GetFileMD5Hash(filePath);
        return digest.Length > 0 && Same(digest, hash);
    }

    static bool Same(string digest, string? hash) => string.Equals(digest, hash, StringComparison.OrdinalIgnoreCase);
}
