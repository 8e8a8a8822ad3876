/*
 * Drives the connection functions of QNetDll directly against a local listener or the NetScope
 * server. Messages arrive in the background and queue up; WaitPending waits for them, and Pump
 * then takes one, returning its kind and leaving its UTF-16 text in unmanaged memory. In these
 * tests kind 1 reports an opened connection, 2 a failed one, 3 a closed one, 4 and 5 carry text, 0
 * means nothing is waiting and -2 that the text did not fit.
 */
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text;
using Vantor.Native;
using Vantor.Tests.Support;
using Vantor.Tools;

namespace Vantor.Tests.Native;

/// <summary>The stand-in's connection functions called directly, as the network manager calls them.</summary>
[Collection("Static")]
public sealed class QNetDllNetTests : IDisposable
{
    /// <summary>
    /// Unmanaged memory with room for 32 UTF-16 characters, freed in Dispose; mSize receives the
    /// text's length in bytes.
    /// </summary>
    readonly IntPtr mBuffer = Marshal.AllocHGlobal(64);
    readonly IntPtr mSize = Marshal.AllocHGlobal(4);

    public void Dispose()
    {
        Marshal.FreeHGlobal(mBuffer);
        Marshal.FreeHGlobal(mSize);
    }

    /// <summary>
    /// The buffer is nullable so that a test can pass IntPtr.Zero on purpose; leaving it out
    /// selects mBuffer.
    /// </summary>
    int Pump(int bufferSize, int fromCache = 0, IntPtr? buffer = null)
        => QNetDll.UpdateMessageUTF16(buffer ?? mBuffer, bufferSize, mSize, fromCache, IntPtr.Zero);

    /// <summary>
    /// The size is in bytes, so it is halved: 18 bytes give the 9 characters of "0|0|ready".
    /// </summary>
    string Text => Marshal.PtrToStringUni(mBuffer, Marshal.ReadInt32(mSize) / 2);

    static void WaitPending(int n) => Assert.True(UGameServer.WaitFor(() => QNetDll.PendingNetMessages >= n, NetScope.kWait));

    [Fact]
    public void A_packet_goes_on_the_socket_as_one_length_prefixed_kind_4_frame()
    {
        using var s = new NetScope(record: false);
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        QNetDll.Connect("127.0.0.1", ((IPEndPoint)listener.LocalEndpoint).Port);
        using var peer = listener.AcceptSocket();
        peer.ReceiveTimeout = 5000;
        WaitPending(1);
        Assert.Equal(1, Pump(64));
        QNetDll.SendStringData("1\u0001Login\u0001abc\u00017");
        QNetDll.SendStringData("1\u0001Ping\0rest");
        var got = new byte[18 + 11];
        int n = 0;
        // TCP may split or merge the two frames, so this reads until all 29 bytes are in.
        while (n < got.Length)
            n += peer.Receive(got, n, got.Length - n, SocketFlags.None);
        // The big-endian length 0E is 14: one kind byte and 13 bytes of text. The second text ends
        // at its NUL, so "rest" is not sent and the length is 1 + 6 = 7.
        Assert.Equal("00-00-00-0E-04-31-01-4C-6F-67-69-6E-01-61-62-63-01-37", BitConverter.ToString(got, 0, 18));
        Assert.Equal("00-00-00-07-04-31-01-50-69-6E-67", BitConverter.ToString(got, 18));
    }

    [Fact]
    public void A_message_that_does_not_fit_is_kept_for_a_call_from_the_cache_and_dropped_by_the_next_fresh_call()
    {
        using var s = new NetScope(record: false);
        QNetDll.Connect("127.0.0.1", s.Server.Port);
        WaitPending(2);
        Assert.Equal(1, Pump(64));
        Assert.Equal(0, Marshal.ReadInt32(mSize));
        // The ready text needs 18 bytes, so 8 are too few. It is kept, and the null buffer in the
        // next call does not lose it either.
        Assert.Equal(-2, Pump(8));
        Assert.Equal(-2, Pump(64, 1, IntPtr.Zero));
        Assert.Equal(5, Pump(64, fromCache: 1));
        Assert.Equal(("0|0|ready", 18), (Text, Marshal.ReadInt32(mSize)));
        Assert.Equal(0, Pump(64));

        s.Server.Broadcast(4, "kept one");
        s.Server.Broadcast(4, "next");
        WaitPending(2);
        Assert.Equal(-2, Pump(4));
        Assert.True(QNetDll.HasKeptMessage);
        // A fresh call gives up the kept 16-byte message and returns the one after it.
        Assert.Equal(4, Pump(64));
        Assert.Equal("next", Text);
        Assert.False(QNetDll.HasKeptMessage);
        Assert.True(s.Has("[Warn]:qnet: dropped a message of 16 bytes that did not fit the caller's buffer"));
    }

    [Fact]
    public void Pause_holds_messages_back_and_connects_need_the_network_part_running()
    {
        using var s = new NetScope(record: false);
        QNetDll.Connect("127.0.0.1", s.Server.Port);
        WaitPending(2);
        QNetDll.Pause();
        Assert.Equal(0, Pump(64));
        QNetDll.Resume();
        Assert.Equal(1, Pump(64));

        QNetDll.StopNet();
        // The ready message was queued before the stop and still comes out first, followed by the
        // close.
        Assert.Equal(5, Pump(64));
        WaitPending(1);
        Assert.Equal(3, Pump(64));
        QNetDll.Connect("127.0.0.1", s.Server.Port);
        Assert.Equal(2, Pump(64));
        Assert.True(s.Has("[Error]:qnet: connect while the network is stopped"));
        // Started again first, so the next failed connect comes from the missing Init and not from
        // the stopped network.
        QNetDll.StartNet();

        QNetDll.Destroy();
        QNetDll.Connect("127.0.0.1", s.Server.Port);
        Assert.Equal(2, Pump(64));
        Assert.True(s.Has("[Error]:qnet: connect before Init"));
        Assert.Equal(0, Pump(64));
    }

    [Fact]
    public void The_older_8_bit_pump_cuts_a_text_to_its_buffer_at_a_character_boundary()
    {
        using var s = new NetScope(record: false);
        QNetDll.Connect("127.0.0.1", s.Server.Port);
        WaitPending(2);
        Assert.Equal(1, s.Net.UpdateMessageOld(out string open));
        Assert.Equal("", open);
        Assert.Equal(5, s.Net.UpdateMessageOld(out string ready));
        Assert.Equal("0|0|ready", ready);
        Assert.True(s.Has("[Debug]:msg is 0|0|ready"));
        Assert.Equal(0, s.Net.UpdateMessageOld(out _));

        s.Server.Broadcast(4, "héllo");
        WaitPending(1);
        var sb = new StringBuilder();
        // é takes two bytes in UTF-8, so "hé" would fill all 3 and leave no room for a terminator.
        // The text is cut to "h", not to half a character, and the kind is still returned.
        Assert.Equal(4, QNetDll.UpdateMessage(sb, 3));
        Assert.Equal("h", sb.ToString());
        Assert.Equal(7, QNetDll.Foo(7));
    }
}
