using Vantor.Native;

namespace Vantor;

/// <summary>Binding of the native <c>lzma</c> library: our compressed files and the first-run decode-or-copy.</summary>
public static class LZMA
{
    /// <summary>Name of the native library these functions come from.</summary>
    public const string LZMADLL = "lzma";

    /// <summary>0 when the byte range (0, 0: whole file) was decoded or copied to <paramref name="distFilePath"/>; else an error code.</summary>
    public static int LzmaDecVrzOrCopyQpk(string srcFilePath, int srcOffset, int srcLength, string distFilePath)
        => LzmaDll.LzmaDecVrzOrCopyQpk(srcFilePath, srcOffset, srcLength, distFilePath);

    /// <summary>Output size of the decoding under way; 0 or less while not known.</summary>
    public static int GetLzmaDecompressVrzTotalSize() => LzmaDll.GetLzmaDecompressVrzTotalSize();

    /// <summary>Bytes produced so far by that decoding.</summary>
    public static int GetLzmaDecompressVrzCurrentSize() => LzmaDll.GetLzmaDecompressVrzCurrentSize();

    public static int LzmaDecompressVrz(string srcFilePath, int srcOffset, int srcLength, string distFilePath)
        => LzmaDll.LzmaDecompressVrz(srcFilePath, srcOffset, srcLength, distFilePath);

    public static int LzmaCompressVrz(string srcFilePath, string dstFilePath)
        => LzmaDll.LzmaCompressVrz(srcFilePath, dstFilePath);
}
