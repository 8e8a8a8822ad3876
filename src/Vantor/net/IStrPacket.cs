namespace zuq.util;

/// <summary>A packet: a record whose first field is its name.</summary>
public interface IStrPacket : IStreamable
{
    string GetPacketName();
}
