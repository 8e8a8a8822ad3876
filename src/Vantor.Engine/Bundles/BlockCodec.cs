using K4os.Compression.LZ4;
using SharpCompress.Compressors.LZMA;

namespace Vantor.Engine.Bundles;

/// <summary>Packs and unpacks blocks and block directories of an archive.</summary>
public static class BlockCodec
{
    /// <summary>Largest decoded block or directory we accept; one array holds each.</summary>
    public const int kMaxDecodedSize = int.MaxValue - 64;

    const int kLzmaDictionary = 1 << 20;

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
        if (decodedSize < 0 || decodedSize > kMaxDecodedSize)
            throw new BundleFormatException($"decoded size {decodedSize} out of range");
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
        if (size < 0 || size > kMaxDecodedSize)
            throw new BundleFormatException($"LZMA stream size {size} out of range");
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
            byte[] dst = new byte[decodedSize];
            int got = 0;
            while (got < decodedSize)
            {
                int n = lz.Read(dst, got, decodedSize - got);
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
