namespace Vantor.Engine.Audio;

/// <summary>The playing time of a RIFF/WAVE file, read from its header.</summary>
public static class WaveLength
{
    /// <summary>Seconds of the data chunk at the header's byte rate (byte rate at 28, chunks from 12); 0 for anything else.</summary>
    public static float Seconds(byte[]? b)
    {
        if (b == null || b.Length < 44 || b[0] != 'R' || b[1] != 'I' || b[2] != 'F' || b[3] != 'F' || b[8] != 'W')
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
}
