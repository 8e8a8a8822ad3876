using K4os.Compression.LZ4;
using SharpCompress.Compressors.LZMA;

namespace Vantor.Engine.Bundles;

/// <summary>Packs and unpacks blocks and block directories of an archive.</summary>
public static class BlockCodec
{
    /// <summary>Largest decoded block or directory we accept; one array holds each.</summary>
    public const int kMaxDecodedSize = int.MaxValue - 64;

    const int kLzmaDictionary = 1 << 20;

    /// <summary>
    /// Most bytes one packed byte can stand for: an LZ4 length byte adds at most 255; LZMA reaches about 7,000
    /// on long runs, so twice that leaves room. A size a file claims beyond these is a lie, refused before
    /// anything is allocated.
    /// </summary>
    public const int kLz4MaxRatio = 255;
    public const int kLzmaMaxRatio = 16384;

    // LZMA output is taken in steps, so a lying size costs memory only as far as the data really decodes
    const int kLzmaFirstStep = 1 << 20;

    /// <summary>The most bytes <paramref name="packed"/> bytes of this kind can decode to.</summary>
    public static long MaxDecodedSize(long packed, CompressionKind kind) => kind switch
    {
        CompressionKind.Lz4 or CompressionKind.Lz4HC => packed * kLz4MaxRatio + 64,
        CompressionKind.Lzma => packed * kLzmaMaxRatio + 64,
        _ => packed,
    };

    /// <summary>Refuses a decoded size that the packed size cannot give, or that no array can hold.</summary>
    public static void CheckDecodedSize(long decoded, long packed, CompressionKind kind, string what)
    {
        if (decoded < 0 || decoded > kMaxDecodedSize)
            throw new BundleFormatException($"{what}: decoded size {decoded} out of range");
        if (decoded > MaxDecodedSize(packed, kind))
            throw new BundleFormatException($"{what}: {packed} packed bytes cannot decode to the {decoded} bytes claimed");
    }

    /// <summary>Encodes a block: raw LZMA after its 5 property bytes, an LZ4 block, or the bytes as they are.</summary>
    public static byte[] Encode(ReadOnlySpan<byte> data, CompressionKind kind)
    {
        switch (kind)
        {
            case CompressionKind.Lz4:
            case CompressionKind.Lz4HC:
                {
                    // An empty block is stored as no bytes: decoders disagree on the empty LZ4 block.
                    if (data.IsEmpty)
                        return [];
                    byte[] dst = new byte[LZ4Codec.MaximumOutputSize(data.Length)];
                    int n = LZ4Codec.Encode(data, dst, kind == CompressionKind.Lz4 ? LZ4Level.L00_FAST : LZ4Level.L09_HC);
                    if (n <= 0)
                        throw new InvalidOperationException("LZ4 encoding failed");
                    return dst.AsSpan(0, n).ToArray();
                }
            case CompressionKind.Lzma:
                return EncodeLzma(data, withSize: false);
            default:
                return data.ToArray();
        }
    }

    /// <summary>Decodes a block to exactly <paramref name="decodedSize"/> bytes; an unknown kind is copied as stored.</summary>
    public static byte[] Decode(ReadOnlySpan<byte> src, int decodedSize, CompressionKind kind)
    {
        CheckDecodedSize(decodedSize, src.Length, kind, "block");
        switch (kind)
        {
            case CompressionKind.Lz4:
            case CompressionKind.Lz4HC:
                {
                    if (decodedSize == 0)
                        return [];
                    byte[] dst = new byte[decodedSize];
                    int n = LZ4Codec.Decode(src, dst);
                    if (n != decodedSize)
                        throw new BundleFormatException($"LZ4 block decoded to {n} bytes, expected {decodedSize}");
                    return dst;
                }
            case CompressionKind.Lzma:
                {
                    if (src.Length < 5)
                        throw new BundleFormatException("LZMA block shorter than its properties");
                    return DecodeLzma(src[..5].ToArray(), src[5..].ToArray(), decodedSize);
                }
            default:
                return src.ToArray();
        }
    }

    /// <summary>Decodes a block straight into <paramref name="dst"/>, whose length is the decoded size.</summary>
    public static void DecodeInto(ReadOnlySpan<byte> src, Span<byte> dst, CompressionKind kind)
    {
        switch (kind)
        {
            case CompressionKind.Lz4:
            case CompressionKind.Lz4HC:
                if (dst.IsEmpty)
                    return;
                int n = LZ4Codec.Decode(src, dst);
                if (n != dst.Length)
                    throw new BundleFormatException($"LZ4 block decoded to {n} bytes, expected {dst.Length}");
                return;
            case CompressionKind.Lzma:
                CheckDecodedSize(dst.Length, src.Length, kind, "block");
                Decode(src, dst.Length, kind).CopyTo(dst);
                return;
            default:
                if (src.Length != dst.Length)
                    throw new BundleFormatException("stored block size mismatch");
                src.CopyTo(dst);
                return;
        }
    }

    /// <summary>LZMA-alone form: 5 property bytes, the decoded size as 64-bit little-endian, the data.</summary>
    public static byte[] EncodeLzmaAlone(ReadOnlySpan<byte> data) => EncodeLzma(data, withSize: true);

    public static byte[] DecodeLzmaAlone(ReadOnlySpan<byte> src)
    {
        if (src.Length < 13)
            throw new BundleFormatException("LZMA stream shorter than its header");
        long size = BitConverter.ToInt64(src.Slice(5, 8));
        CheckDecodedSize(size, src.Length - 13, CompressionKind.Lzma, "LZMA stream");
        return DecodeLzma(src[..5].ToArray(), src[13..].ToArray(), (int)size);
    }

    static byte[] EncodeLzma(ReadOnlySpan<byte> data, bool withSize)
    {
        using var body = new MemoryStream();
        byte[] props;
        using (var lz = LzmaStream.Create(new LzmaEncoderProperties(false, kLzmaDictionary), false, body))
        {
            lz.Write(data);
            props = lz.Properties;
        }
        using var outS = new MemoryStream();
        outS.Write(props);
        if (withSize)
            outS.Write(BitConverter.GetBytes((long)data.Length));
        outS.Write(body.ToArray());
        return outS.ToArray();
    }

    static byte[] DecodeLzma(byte[] props, byte[] body, int decodedSize)
    {
        if (decodedSize == 0)
            return [];
        try
        {
            using var input = new MemoryStream(body, false);
            using var lz = LzmaStream.Create(props, input, body.Length, decodedSize, false);
            byte[] dst = new byte[Math.Min(decodedSize, Math.Max(kLzmaFirstStep, (long)body.Length * 64))];
            int got = 0;
            while (got < decodedSize)
            {
                if (got == dst.Length)
                    Array.Resize(ref dst, (int)Math.Min(decodedSize, (long)dst.Length * 2));
                int n = lz.Read(dst, got, dst.Length - got);
                if (n <= 0)
                    break;
                got += n;
            }
            if (got != decodedSize)
                throw new BundleFormatException($"LZMA data decoded to {got} bytes, expected {decodedSize}");
            return dst;
        }
        catch (BundleFormatException) { throw; }
        catch (Exception e)
        {
            throw new BundleFormatException("LZMA decoding failed: " + e.Message);
        }
    }
}
