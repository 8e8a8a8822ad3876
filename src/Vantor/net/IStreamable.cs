namespace zuq.util;

/// <summary>A record that travels in a text packet: it writes its fields and reads them back in the same order.</summary>
public interface IStreamable
{
    void Encode(SStream.OStream o);

    void Decode(SStream.IStream i);
}
