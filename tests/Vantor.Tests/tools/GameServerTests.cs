/*
 * Runs a UGameServer inside the test process and talks to it over raw loopback sockets, so a test
 * can send headers and frames that a proper client would not. Header and Client make the traffic,
 * LiveHeap measures managed memory around it, and UGameServer.WaitFor bridges the time between a
 * send and what the sessions do with it. Both ends share one process, so the heap figures include
 * the clients' own objects.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Vantor.Native;
using Vantor.Tools;

namespace Vantor.Tests.Tools;

/// <summary>The development game server against clients that misbehave: what it allocates and what it keeps.</summary>
[Collection("Static")]
public class GameServerTests(Xunit.Abstractions.ITestOutputHelper output)
{
    static readonly TimeSpan kWait = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Finalizers run between two collections, so objects that only a finalizer releases are not
    /// counted as live.
    /// </summary>
    static long LiveHeap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        return GC.GetTotalMemory(true);
    }

    static Socket Client(int port)
    {
        var c = new Socket(SocketType.Stream, ProtocolType.Tcp) { ReceiveTimeout = 10_000 };
        c.Connect(IPAddress.Loopback, port);
        return c;
    }

    /// <summary>
    /// Big-endian length prefix: 2049 becomes 00 00 08 01.
    /// </summary>
    static byte[] Header(uint length)
    {
        var h = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(h, length);
        return h;
    }

    [Fact]
    public void A_hundred_clients_announcing_the_largest_frame_and_sending_nothing_more_cost_no_frame_buffers()
    {
        using var server = new UGameServer();
        server.Start();
        long before = LiveHeap();
        var clients = new List<Socket>();
        try
        {
            for (int i = 0; i < 100; i++)
            {
                var c = Client(server.Port);
                c.Send([.. Header(UNetFrame.kMaxLength), UNetFrame.kPacket, (byte)'1']);
                clients.Add(c);
            }
            Assert.True(UGameServer.WaitFor(() => server.SessionCount == 100, kWait));
            // every session has read its header and waits for the rest
            Thread.Sleep(200);
            long grown = LiveHeap() - before;
            output.WriteLine($"100 clients with a 4 MiB header: the live heap grew {grown} bytes");
            // A hundred buffers of 4 MiB would take 400 MiB, far over the 64 MiB allowed. The
            // lower bound is open because the heap may also shrink.
            Assert.InRange(grown, long.MinValue, 64L * 1024 * 1024);
        }
        finally
        {
            foreach (var c in clients)
                c.Dispose();
        }
    }

    [Fact]
    public void A_frame_above_the_servers_maximum_closes_that_client()
    {
        var lines = new List<string>();
        using var server = new UGameServer(maxFrameLength: 2048) { Log = l => { lock (lines) lines.Add(l); } };
        server.Start();
        using var c = Client(server.Port);
        c.Send([.. Header(2049), UNetFrame.kPacket]);
        var buffer = new byte[256];
        // the greeting, then the end of the stream
        int n, total = 0;
        // Receive returns 0 once the server has closed its side. If the connection stayed open,
        // the ten-second ReceiveTimeout would throw and fail the test rather than hang it.
        while ((n = c.Receive(buffer)) > 0)
            total += n;
        Assert.True(total > 0);
        Assert.True(UGameServer.WaitFor(() => { lock (lines) return lines.Any(l => l.EndsWith("frame of 2049 bytes exceeds the limit of 2048; closing", StringComparison.Ordinal)); }, kWait));
    }

    [Fact]
    public void Large_ignored_packets_leave_a_bounded_history_and_their_names_are_shown_cut_and_escaped()
    {
        var lines = new List<string>();
        using var server = new UGameServer { Log = l => { lock (lines) lines.Add(l); } };
        server.Start();
        using var c = Client(server.Port);
        // The text before the z run is 8 characters, so the whole is 1,000,000 long. Held as
        // UTF-16, 64 such strings would take 128 MB and break the limit below.
        var packet = UNetFrame.Build(UNetFrame.kPacket, "1\u0001Nope\n\u001b" + new string('z', 1_000_000 - 8))!;
        long before = LiveHeap();
        for (int i = 0; i < 64; i++)
            c.Send(packet);
        Assert.True(UGameServer.WaitFor(() => server.ReceivedCount == 64, kWait));
        long grown = LiveHeap() - before;
        output.WriteLine($"64 ignored packets of 1,000,000 characters: the live heap grew {grown} bytes");
        Assert.InRange(grown, long.MinValue, 64L * 1024 * 1024);
        Assert.InRange(server.Received.Sum(p => (long)p.Length), 1, UGameServer.kHistoryChars);
        // Assert.All passes on an empty list; the lower bound of 1 on the sum above proves that
        // something was kept.
        Assert.All(server.Received, p => Assert.Equal(UGameServer.kHistoryTextChars, p.Length));
        // The name is cut to 64 characters before it is escaped: 4 of Nope, 2 control characters
        // and 58 z. The number in brackets counts the whole packet text.
        lock (lines)
            Assert.Contains(lines, l => l.EndsWith(": unknown packet Nope\\x0A\\x1B" + new string('z', 58) + "… (1000000 characters)", StringComparison.Ordinal));
    }
}
