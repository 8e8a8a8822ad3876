/*
 * Compresses a file into a 64-byte header plus raw LZMA data, and writes a byte range of a source
 * file out again, decoded or copied. Both extraction entry points go through Run, which checks the
 * range, picks Decode or Copy by the first four bytes, and removes the output when either returns
 * a failure. Decode checks the header's sizes before it creates the output, then the decoded
 * length and SHA-256. Progress lives in two static counters shared by the whole process, so they
 * describe one extraction at a time.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using SharpCompress.Compressors.LZMA;

namespace Vantor.Native;

/// <summary>
/// Stand-in for the <c>lzma</c> library: our compressed-file format (docs/formats/vrz.md)
/// and the decode-or-copy step of the first-run install.
/// </summary>
public static class LzmaDll
{
    /// <summary>
    /// Failures come back as negative codes, with the reason in the log. I/O and access exceptions
    /// become kWriteFailed, even when it was the source that could not be read.
    /// </summary>
    public const int kOk = 0;
    public const int kNoSource = -1;
    public const int kBadRange = -2;
    public const int kUnknownFormat = -3;
    public const int kCorrupt = -4;
    public const int kWrongSize = -5;
    public const int kDigestMismatch = -6;
    public const int kWriteFailed = -7;

    internal static ReadOnlySpan<byte> kMagic => "VNRZ"u8;
    internal const ushort kVersion = 1;
    /// <summary>
    /// Little-endian layout: magic at 0, version at 4, header size at 6, decoded size at 8,
    /// compressed size at 16, the 5 property bytes at 24, three zero bytes, then the SHA-256 of the
    /// decoded data at 32.
    /// </summary>
    internal const int kHeaderSize = 64;

    /// <summary>
    /// Reset by Run and read by the size getters, which may be polled from another thread:
    /// Interlocked keeps each 64-bit value whole. Compression does not touch them.
    /// </summary>
    static long sTotal;
    static long sCurrent;

    /// <summary>
    /// Writes the byte range (<paramref name="srcOffset"/>, <paramref name="srcLength"/>; 0 and 0 for the
    /// whole file) of the source to <paramref name="distFilePath"/>: decoded when it is a compressed file,
    /// copied when it is a pack. 0 on success; on any failure the output file is removed.
    /// </summary>
    public static int LzmaDecVrzOrCopyQpk(string srcFilePath, int srcOffset, int srcLength, string distFilePath)
        => Run(srcFilePath, srcOffset, srcLength, distFilePath, allowCopy: true);

    /// <summary>Decodes a compressed file's byte range; a source that is not one is refused.</summary>
    public static int LzmaDecompressVrz(string srcFilePath, int srcOffset, int srcLength, string distFilePath)
        => Run(srcFilePath, srcOffset, srcLength, distFilePath, allowCopy: false);

    /// <summary>Output size of the decoding or copy under way; 0 while not known.</summary>
    public static int GetLzmaDecompressVrzTotalSize() => (int)Math.Min(Interlocked.Read(ref sTotal), int.MaxValue);

    /// <summary>Bytes written so far by that decoding or copy.</summary>
    public static int GetLzmaDecompressVrzCurrentSize() => (int)Math.Min(Interlocked.Read(ref sCurrent), int.MaxValue);

    /// <summary>Compresses a whole file into our compressed-file format. 0 on success.</summary>
    public static int LzmaCompressVrz(string srcFilePath, string dstFilePath)
    {
        if (!File.Exists(srcFilePath))
        {
            NativeLog.Error($"LzmaCompressVrz: no source \"{srcFilePath}\"");
            return kNoSource;
        }
        try
        {
            byte[] digest;
            long size;
            using (var input = File.OpenRead(srcFilePath))
            {
                size = input.Length;
                // Hashing reads the stream to its end, so the file is opened again for
                // compression.
                digest = SHA256.HashData(input);
            }
            using (var input = File.OpenRead(srcFilePath))
            using (var output = File.Create(dstFilePath))
            {
                // Reserves the header's room, as the properties and compressed size are known only
                // after encoding. Until the header is written the file starts with zeros, which
                // Run answers with kUnknownFormat.
                output.Write(new byte[kHeaderSize]);
                LzmaCodec.Compress(input, output, out var props);
                // Compress has disposed the encoder by now, so its output is complete: a length of
                // 1,064 means 1,000 compressed bytes.
                long compressed = output.Length - kHeaderSize;
                var header = new byte[kHeaderSize];
                kMagic.CopyTo(header);
                BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(4), kVersion);
                BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(6), kHeaderSize);
                BinaryPrimitives.WriteInt64LittleEndian(header.AsSpan(8), size);
                BinaryPrimitives.WriteInt64LittleEndian(header.AsSpan(16), compressed);
                props.CopyTo(header, 24);
                digest.CopyTo(header, 32);
                output.Position = 0;
                output.Write(header);
            }
            return kOk;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            NativeLog.Error($"LzmaCompressVrz: \"{srcFilePath}\": {e.Message}");
            TryDelete(dstFilePath);
            return kWriteFailed;
        }
    }

    static int Run(string src, int srcOffset, int srcLength, string dst, bool allowCopy)
    {
        Interlocked.Exchange(ref sTotal, 0);
        Interlocked.Exchange(ref sCurrent, 0);
        if (!File.Exists(src))
        {
            NativeLog.Error($"lzma: no source \"{src}\"");
            return kNoSource;
        }
        int r;
        try
        {
            using var input = File.OpenRead(src);
            // Only 0 and 0 together mean the whole file. A zero length at another offset inside
            // the file stays 0 and ends as kUnknownFormat.
            long length = srcOffset == 0 && srcLength == 0 ? input.Length : srcLength;
            // Subtracting the length keeps the sum from overflowing: in a 100-byte file, a length
            // of 40 allows offsets up to 60. The return below leaves dst untouched.
            if (srcOffset < 0 || length < 0 || srcOffset > input.Length - length)
            {
                NativeLog.Error($"lzma: range ({srcOffset}, {srcLength}) lies outside \"{src}\" of {input.Length} bytes");
                return kBadRange;
            }
            input.Position = srcOffset;
            // Reading the magic moves the stream, so Decode and Copy seek back to the offset
            // themselves.
            Span<byte> magic = stackalloc byte[4];
            if (length < 4 || input.ReadAtLeast(magic, 4, false) < 4)
                r = kUnknownFormat;
            else if (magic.SequenceEqual(kMagic))
                r = Decode(input, srcOffset, length, dst);
            else if (allowCopy && magic.SequenceEqual(PackFormat.kMagic))
                r = Copy(input, srcOffset, length, dst);
            else
                r = kUnknownFormat;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            NativeLog.Error($"lzma: \"{src}\" -> \"{dst}\": {e.Message}");
            r = kWriteFailed;
        }
        if (r == kUnknownFormat)
            NativeLog.Error($"lzma: \"{src}\" is neither a compressed file nor a pack");
        // Decode and Copy have closed their output by now, so it can be deleted. An unknown format
        // also lands here, and a file already at dst then goes too.
        if (r != kOk)
            TryDelete(dst);
        return r;
    }

    static int Copy(FileStream input, long offset, long length, string dst)
    {
        Interlocked.Exchange(ref sTotal, length);
        input.Position = offset;
        using var output = File.Create(dst);
        var buffer = new byte[1 << 20];
        long left = length;
        while (left > 0)
        {
            // Capped by what is left, so bytes after the range are not copied. A range of 2.5 MiB
            // takes at least three reads.
            int n = input.Read(buffer, 0, (int)Math.Min(buffer.Length, left));
            if (n <= 0)
                return kWrongSize;
            output.Write(buffer, 0, n);
            left -= n;
            Interlocked.Add(ref sCurrent, n);
        }
        return kOk;
    }

    static int Decode(FileStream input, long offset, long length, string dst)
    {
        var header = new byte[kHeaderSize];
        input.Position = offset;
        if (length < kHeaderSize || input.ReadAtLeast(header, kHeaderSize, false) < kHeaderSize)
            return Fail(kCorrupt, "compressed file header is truncated");
        int version = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(4));
        int headerSize = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(6));
        long size = BinaryPrimitives.ReadInt64LittleEndian(header.AsSpan(8));
        long compressed = BinaryPrimitives.ReadInt64LittleEndian(header.AsSpan(16));
        if (version != kVersion || headerSize != kHeaderSize)
            return Fail(kCorrupt, $"unsupported compressed file version {version}");
        // The compressed size may be less than the range holds; the rest is not decoded. Plausible
        // bounds the claimed output: 100 packed bytes allow up to 100 * 16384 + 64 = 1,638,464.
        if (size < 0 || compressed < 0 || compressed > length - kHeaderSize || !LzmaCodec.Plausible(size, compressed))
            return Fail(kCorrupt, $"compressed file sizes {size}/{compressed} do not fit its {length} bytes");
        var props = header.AsSpan(24, LzmaCodec.kPropsSize).ToArray();
        var digest = header.AsSpan(32, 32);
        Interlocked.Exchange(ref sTotal, size);

        using var output = File.Create(dst);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        long written = 0;
        // I/O and access errors pass through to Run and become kWriteFailed, while the decoder's
        // own exceptions become kCorrupt.
        try
        {
            // Relies on input still standing just past the header, where the compressed data
            // begins.
            using var lzma = LzmaStream.Create(props, input, compressed, size, true);
            var buffer = new byte[1 << 20];
            int n;
            while ((n = lzma.Read(buffer, 0, buffer.Length)) > 0)
            {
                output.Write(buffer, 0, n);
                hash.AppendData(buffer, 0, n);
                written += n;
                Interlocked.Exchange(ref sCurrent, written);
            }
        }
        catch (Exception e) when (e is not (IOException or UnauthorizedAccessException or OutOfMemoryException))
        {
            // the decoder's own exception types report corrupt data
            return Fail(kCorrupt, $"compressed data is corrupt after {written} bytes: {e.Message}");
        }
        // Tested before the digest, so a stream that ends early is reported as a wrong size and
        // not as a mismatch.
        if (written != size)
            return Fail(kWrongSize, $"decoded {written} bytes, the header promises {size}");
        if (!hash.GetHashAndReset().AsSpan().SequenceEqual(digest))
            return Fail(kDigestMismatch, "decoded data does not match its digest");
        return kOk;
    }

    static int Fail(int code, string reason)
    {
        NativeLog.Error("lzma: " + reason);
        return code;
    }

    /// <summary>
    /// A failed delete is only logged, so the caller still returns the code of the first error.
    /// </summary>
    static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path))
                File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            NativeLog.Error($"lzma: could not remove \"{path}\": {e.Message}");
        }
    }
}
