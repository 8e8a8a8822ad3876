using System.Buffers.Binary;

namespace Vantor.Engine.Audio;

/// <summary>The playing time of a sound file, read from its headers without decoding: RIFF/WAVE and Ogg Vorbis.</summary>
public static class WaveLength
{
    // an Ogg page is at most 27 + 255 + 255 * 255 bytes, so the last one starts this close to the end
    const int kMaxOggPage = 27 + 255 + 255 * 255;

    /// <summary>Seconds of sound in a WAV or Ogg Vorbis file; 0 for anything else.</summary>
    public static float Seconds(byte[]? b)
    {
        if (b == null)
            return 0f;
        if (b.Length >= 4 && b[0] == 'O' && b[1] == 'g' && b[2] == 'g' && b[3] == 'S')
            return OggSeconds(b);
        return WavSeconds(b);
    }

    /// <summary>Seconds of the data chunk at the header's byte rate (byte rate at 28, chunks from 12); 0 for anything else.</summary>
    static float WavSeconds(byte[] b)
    {
        if (b.Length < 44 || b[0] != 'R' || b[1] != 'I' || b[2] != 'F' || b[3] != 'F' || b[8] != 'W')
            return 0f;
        int byteRate = BitConverter.ToInt32(b, 28);
        for (int at = 12; at + 8 <= b.Length && byteRate > 0;)
        {
            int size = BitConverter.ToInt32(b, at + 4);
            if (b[at] == 'd' && b[at + 1] == 'a' && b[at + 2] == 't' && b[at + 3] == 'a')
                return Math.Max(0, Math.Min(size, b.Length - at - 8)) / (float)byteRate;
            if (size < 0)
                break;
            at += 8 + size + (size & 1);
        }
        return 0f;
    }

    /// <summary>
    /// The sample position of the stream's last page over the rate of its Vorbis identification header (the
    /// first packet of the first page); 0 when either is missing.
    /// </summary>
    static float OggSeconds(byte[] b)
    {
        var s = b.AsSpan();
        if (s.Length < 28 + 30 || s[4] != 0)
            return 0f;
        int segments = s[26];
        int packet = 27 + segments;
        if (packet + 16 > s.Length || s[packet] != 1 || !s.Slice(packet + 1, 6).SequenceEqual("vorbis"u8))
            return 0f;
        int rate = BinaryPrimitives.ReadInt32LittleEndian(s[(packet + 12)..]);
        uint serial = BinaryPrimitives.ReadUInt32LittleEndian(s[14..]);
        if (rate <= 0)
            return 0f;
        int stop = Math.Max(0, s.Length - 2 * kMaxOggPage);
        for (int at = s.Length - 27; at >= stop; at--)
        {
            if (s[at] != 'O' || s[at + 1] != 'g' || s[at + 2] != 'g' || s[at + 3] != 'S' || s[at + 4] != 0)
                continue;
            long granule = BinaryPrimitives.ReadInt64LittleEndian(s[(at + 6)..]);
            // a page on which no packet ends carries -1; pages of another stream do not count
            if (granule < 0 || BinaryPrimitives.ReadUInt32LittleEndian(s[(at + 14)..]) != serial)
                continue;
            return (float)(granule / (double)rate);
        }
        return 0f;
    }
}
