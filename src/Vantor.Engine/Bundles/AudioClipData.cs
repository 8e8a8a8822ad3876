namespace Vantor.Engine.Bundles;

public enum AudioDataFormat
{
    /// <summary>Interleaved signed 16-bit samples.</summary>
    Pcm16 = 0,
    /// <summary>A whole sound file (WAV or OGG) for the audio backend to decode.</summary>
    File = 1,
}

/// <summary>A sound: channel count, sample rate, frame count and its data.</summary>
public sealed class AudioClipData : AssetObject
{
    public int Channels { get; set; } = 1;
    public int Frequency { get; set; } = 44100;
    public int Frames { get; set; }
    public AudioDataFormat Format { get; set; }
    public byte[] Data { get; set; } = [];
    public override int ClassId => ClassIds.kAudioClip;

    /// <summary>Seconds of sound: from the frames for samples, from the header for a WAV or Ogg Vorbis file; 0 when unknown.</summary>
    public float Length => Format == AudioDataFormat.Pcm16
        ? Frequency > 0 ? Frames / (float)Frequency : 0f
        : Audio.WaveLength.Seconds(Data);

    /// <summary>
    /// The bytes a sound device decodes: the file itself, or the samples wrapped as a 16-bit WAV file (made once),
    /// since a device reads files, not bare samples.
    /// </summary>
    public byte[] PlayableBytes
    {
        get
        {
            if (Format != AudioDataFormat.Pcm16)
                return Data;
            if (!ReferenceEquals(mWrappedFrom, Data))
            {
                mWrappedFrom = Data;
                mWrapped = Data.Length > 0 && Channels is 1 or 2 && Frequency > 0
                    ? Audio.WaveFile.FromPcm(Data.AsSpan(0, Data.Length - Data.Length % (2 * Channels)), Frequency, Channels)
                    : [];
            }
            return mWrapped!;
        }
    }

    byte[]? mWrapped;
    byte[]? mWrappedFrom;

    protected override void WriteBody(BundleWriter w, ObjectContext ctx)
    {
        w.WriteInt32(Channels);
        w.WriteInt32(Frequency);
        w.WriteInt32(Frames);
        w.WriteInt32((int)Format);
        w.WriteByteArray(Data);
    }

    protected override void ReadBody(BundleReader r, ObjectContext ctx)
    {
        Channels = r.ReadInt32();
        Frequency = r.ReadInt32();
        Frames = r.ReadInt32();
        Format = (AudioDataFormat)r.ReadInt32();
        Data = r.ReadByteArray();
    }
}
