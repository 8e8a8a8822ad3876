/*
 * Converts between raw 16-bit samples and WAV bytes held in memory. Writing puts a fixed 44-byte
 * header before the samples; reading walks the chunks after the 12-byte RIFF header, takes the
 * layout from the format chunk and returns at the first data chunk. Reading reports bad input
 * through a null result and the error text, and its rate and channel count are meaningful only
 * when samples come back.
 */
using System.Buffers.Binary;

namespace Vantor.Engine.Audio;

/// <summary>16-bit PCM WAV files: made from raw samples, and read back to them.</summary>
public static class WaveFile
{
    const int kHeader = 44;

    /// <summary>A WAV file around 16-bit little-endian samples, channels interleaved.</summary>
    public static byte[] FromPcm(ReadOnlySpan<byte> pcm, int sampleRate, int channels)
    {
        var wav = new byte[kHeader + pcm.Length];
        var s = wav.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own 8-byte prefix, so it is 44 - 8 = 36 plus the samples.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + pcm.Length);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        // Bytes per second: 44100 Hz stereo gives 44100 * 2 * 2 = 176400.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], pcm.Length);
        pcm.CopyTo(s[kHeader..]);
        return wav;
    }

    /// <summary>The samples of a 16-bit PCM WAV file; null with the reason for anything else.</summary>
    public static byte[]? ReadPcm(byte[] wav, out int sampleRate, out int channels, out string error)
    {
        sampleRate = channels = 0;
        error = "";
        if (wav.Length < 12 || !wav.AsSpan(0, 4).SequenceEqual("RIFF"u8) || !wav.AsSpan(8, 4).SequenceEqual("WAVE"u8))
        {
            error = "not a WAV file";
            return null;
        }
        int at = 12;
        bool haveFormat = false;
        while (at + 8 <= wav.Length)
        {
            int size = BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(at + 4));
            // The long 8L keeps a huge size from wrapping the sum past this check; the slice below
            // relies on it.
            if (size < 0 || at + 8L + size > wav.Length)
            {
                error = "truncated WAV chunk";
                return null;
            }
            var body = wav.AsSpan(at + 8, size);
            // A format chunk under 16 bytes is skipped like an unknown one.
            if (wav.AsSpan(at, 4).SequenceEqual("fmt "u8) && size >= 16)
            {
                int format = BinaryPrimitives.ReadInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                int bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
                // The channel range also keeps the frame size used as divisor below from being
                // zero.
                if (format != 1 || bits != 16 || channels is < 1 or > 2)
                {
                    error = "only 16-bit PCM WAV with one or two channels is supported";
                    return null;
                }
                haveFormat = true;
            }
            else if (wav.AsSpan(at, 4).SequenceEqual("data"u8))
            {
                if (!haveFormat)
                {
                    error = "WAV data before its format";
                    return null;
                }
                // Drops a trailing partial frame: 10 bytes of stereo give 8.
                return body[..(size - size % (channels * 2))].ToArray();
            }
            // Chunks are padded to even length, so size 5 advances 14 bytes.
            at += 8 + size + (size & 1);
        }
        error = "WAV file without data";
        return null;
    }
}
