using SharpCompress.Compressors.LZMA;

namespace Vantor.Native;

/// <summary>
/// Raw LZMA as packs and compressed files store it: the 5 property bytes, then the
/// stream without an end marker, its decoded size kept by the container.
/// </summary>
internal static class LzmaCodec
{
    public const int kPropsSize = 5;

    /// <summary>
    /// Most decoded bytes one packed byte can give: LZMA reaches about 7,000 on long runs, so twice that
    /// leaves room. A size a file claims beyond it is a lie, refused before anything is allocated.
    /// </summary>
    public const int kMaxRatio = 16384;

    public static bool Plausible(long decoded, long packed) => decoded >= 0 && decoded <= packed * kMaxRatio + 64;
    const int kDictionarySize = 1 << 22;

    /// <summary>Property bytes followed by the compressed stream.</summary>
    public static byte[] Compress(ReadOnlySpan<byte> data)
    {
        using var output = new MemoryStream(data.Length / 2 + 64);
        Compress(new MemoryStream(data.ToArray(), false), output, out var props);
        var stream = output.ToArray();
        var result = new byte[kPropsSize + stream.Length];
        props.CopyTo(result, 0);
        stream.CopyTo(result, kPropsSize);
        return result;
    }

    /// <summary>Compresses <paramref name="input"/> to its end into <paramref name="output"/> (no properties written).</summary>
    public static void Compress(Stream input, Stream output, out byte[] props)
    {
        var lzma = LzmaStream.Create(new LzmaEncoderProperties(false, kDictionarySize), false, output);
        props = lzma.Properties;
        var buffer = new byte[1 << 16];
        int n;
        while ((n = input.Read(buffer, 0, buffer.Length)) > 0)
            lzma.Write(buffer, 0, n);
        // disposing flushes the encoder; the output stream stays open
        lzma.Dispose();
    }

    /// <summary>
    /// Decodes property bytes + stream into exactly <paramref name="output"/>.Length bytes;
    /// false when the data is corrupt or ends early.
    /// </summary>
    public static bool TryDecode(byte[] stored, int storedLength, Span<byte> output)
    {
        if (storedLength < kPropsSize)
            return false;
        try
        {
            var props = stored.AsSpan(0, kPropsSize).ToArray();
            using var input = new MemoryStream(stored, kPropsSize, storedLength - kPropsSize, false);
            using var lzma = LzmaStream.Create(props, input, storedLength - kPropsSize, output.Length, false);
            int done = 0;
            while (done < output.Length)
            {
                int n = lzma.Read(output[done..]);
                if (n <= 0)
                    return false;
                done += n;
            }
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // the decoder reports corrupt data with its own exception types
            return false;
        }
    }
}
