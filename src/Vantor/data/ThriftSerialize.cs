using Thrift;
using Thrift.Protocol;
using Thrift.Transport.Client;

namespace Communication;

/// <summary>
/// Turns generated records into compact-protocol bytes and back. The memory transport completes
/// every call synchronously, so waiting on the async API here cannot block.
/// </summary>
public static class ThriftSerialize
{
    const int kInitialCapacity = 64;

    /// <summary>The record's bytes; null for a null record. A writing error reaches the caller.</summary>
    public static byte[]? Serialize(TBase? tbase)
    {
        if (tbase == null)
            return null;
        using var transport = new TMemoryBufferTransport(new TConfiguration(), kInitialCapacity);
        using var protocol = new TCompactProtocol(transport);
        tbase.WriteAsync(protocol, CancellationToken.None).GetAwaiter().GetResult();
        return transport.GetBuffer().AsSpan(0, transport.Length).ToArray();
    }

    /// <summary>
    /// Fills <paramref name="tbase"/> from <paramref name="bytes"/>; nothing when either is null.
    /// Truncated or corrupt bytes raise the protocol's <see cref="TException"/> to the caller, which
    /// decides what a bad file means.
    /// </summary>
    public static void DeSerialize(TBase? tbase, byte[]? bytes)
    {
        if (tbase == null || bytes == null)
            return;
        using var transport = new TMemoryBufferTransport(bytes, new TConfiguration());
        using var protocol = new TCompactProtocol(transport);
        tbase.ReadAsync(protocol, CancellationToken.None).GetAwaiter().GetResult();
    }
}
