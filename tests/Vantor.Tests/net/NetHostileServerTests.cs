/*
 * Drives the client connection into limits and time-outs and checks the events, log lines and
 * queue sizes that result. Some tests use the in-process game server, others a bare listener that
 * answers nothing by itself. A reader fills a bounded queue in the background and the pump, run
 * from the test thread, empties it; the flood tests play these two against each other with and
 * without a pause. Two further tests look at the queue alone and at the settings as a script sets
 * them.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Vantor.Native;
using Vantor.Tests.Support;
using Vantor.Tools;

namespace Vantor.Tests.Net;

/// <summary>The connection against servers that misbehave on purpose: too large, silent, stalled, flooding.</summary>
[Collection("Static")]
public class NetHostileServerTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>A listener of the test's own: it accepts and does only what the test makes it do.</summary>
    sealed class RawServer : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free port, which is known once the listener has started.
        /// </summary>
        readonly TcpListener mListener = new(IPAddress.Loopback, 0);

        public RawServer() => mListener.Start();

        public int Port => ((IPEndPoint)mListener.LocalEndpoint).Port;

        /// <summary>
        /// Both the accept and later receives on the socket are bounded in time, so a connection
        /// that fails to come or to send fails the test instead of hanging it.
        /// </summary>
        public Socket Accept()
        {
            var task = mListener.AcceptSocketAsync();
            Assert.True(task.Wait(NetScope.kWait), "no connection came");
            task.Result.ReceiveTimeout = 10_000;
            return task.Result;
        }

        public void Dispose() => mListener.Stop();
    }

    /// <summary>
    /// Built against the largest configurable limit rather than the current one, so the short texts
    /// used here give a frame and the null-forgiving mark holds.
    /// </summary>
    static byte[] Frame(byte kind, string text) => UNetFrame.Build(kind, text, UNetFrame.kMaxMaxLength)!;

    static int Count(NetScope s, string fragment) => s.Lines.Count(l => l.Msg.Contains(fragment, StringComparison.Ordinal));

    /// <summary>
    /// Collects, lets finalizers run, then collects again through GetTotalMemory(true), so that
    /// objects released by finalizers are not counted as live.
    /// </summary>
    static long LiveHeap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        return GC.GetTotalMemory(true);
    }

    [Fact]
    public void A_frame_above_the_configured_maximum_is_an_abort_with_one_error_line_and_one_below_it_arrives()
    {
        using var s = new NetScope();
        s.Net.SetMaxFrameSize(2048);
        s.ConnectReady();
        // The kind byte counts towards the length: 2046 characters make a frame of 2047 bytes,
        // which fits in 2048, while the 2048 characters sent next make 2049 and do not.
        s.Server.Broadcast(4, new string('a', 2047 - 1));
        s.PumpUntil(() => s.Events.Count == 1, "the frame at the limit");
        s.Server.Broadcast(4, new string('b', 2048));
        s.PumpUntil(() => s.Events.Contains("abort"), "the abort");
        Assert.Equal(["data 2046 chars", "abort"], s.Events);
        Assert.Equal(1, s.Lines.Count(l => l.Type == ELogType.eLT_Error));
        Assert.True(s.Has($"[Error]:qnet: frame of 2049 bytes from 127.0.0.1:{s.Server.Port} exceeds the limit of 2048 bytes"));

        // out of bounds: kept within them, with a warning
        s.Net.SetMaxFrameSize(10);
        Assert.Equal(UNetFrame.kMinMaxLength, QNetDll.MaxFrameLength);
        Assert.True(s.Has("[Warn]:network max frame size 10 is outside 1024 to 268435456; 1024 is used"));
    }

    [Fact]
    public void A_server_that_accepts_and_never_answers_gets_the_keep_alive_and_then_is_an_abort()
    {
        using var s = new NetScope();
        using var raw = new RawServer();
        // The arguments are the connect, read and idle time-outs. After 100 ms of silence the
        // keep-alive goes out, and 200 ms more without an answer end the connection, which gives
        // the 300 ms in the log line.
        s.Net.SetTimeouts(2000, 200, 100);
        s.Net.Connect("127.0.0.1", raw.Port);
        using var peer = raw.Accept();
        s.PumpUntil(() => s.Events.Contains("abort"), "the abort of the silent server");
        Assert.Equal(["open", "abort"], s.Events);
        Assert.True(s.Has($"[Warn]:qnet: 127.0.0.1:{raw.Port} sent nothing for 300 ms, not even an answer to the keep-alive"));
        // the keep-alive went out as the sample's Ping
        var got = new byte[64];
        // The peer reads only now, after the abort; the keep-alive has been waiting in its socket
        // buffer. Comparing all received bytes also shows that nothing else was sent.
        int n = peer.Receive(got);
        Assert.Equal(Frame(4, UNetFrame.kKeepAlive), got[..n]);
    }

    [Fact]
    public void A_server_that_stalls_inside_a_frame_is_an_abort_with_an_error()
    {
        using var s = new NetScope();
        using var raw = new RawServer();
        s.Net.SetTimeouts(2000, 200, 0);
        s.Net.Connect("127.0.0.1", raw.Port);
        using var peer = raw.Accept();
        // A complete ready frame, then the start of another: the four length bytes announce 50
        // bytes, but just the kind and one letter follow, so 48 are missing. The read time-out of
        // 200 ms has to end the wait.
        peer.Send([.. Frame(5, "0|0|ready"), 0, 0, 0, 50, 4, (byte)'h']);
        s.PumpUntil(() => s.Events.Contains("abort"), "the abort of the stalled frame");
        Assert.Equal(["open", "ready 0 0", "abort"], s.Events);
        Assert.True(s.Has($"[Error]:qnet: 127.0.0.1:{raw.Port} sent no more of a frame for 200 ms"));
    }

    [Fact]
    public void The_development_server_answers_the_keep_alive_and_its_answer_does_not_reach_the_pump()
    {
        using var s = new NetScope();
        // A short idle time of 50 ms brings several keep-alives quickly, while the read time-out
        // of 5 seconds leaves the server ample time to answer each.
        s.Net.SetTimeouts(2000, 5000, 50);
        s.ConnectReady();
        Assert.True(UGameServer.WaitFor(() => s.Server.Received.Count(p => p == UNetFrame.kKeepAlive) >= 3, NetScope.kWait));
        // Gives answers about 100 ms to show up as events, which they must not.
        for (int i = 0; i < 20; i++)
        {
            s.Net.Update();
            Thread.Sleep(5);
        }
        Assert.Empty(s.Events);
        Assert.True(s.Net.ClientConnected);
    }

    [Fact]
    public void While_paused_a_flood_fills_the_queue_to_its_bounds_then_the_connection_aborts_and_nothing_is_lost_on_resume()
    {
        using var s = new NetScope();
        s.ConnectReady();
        s.Net.Pause();
        // Measured before the flood array exists, so the growth computed below covers what the
        // queue holds.
        long before = LiveHeap();
        // 200,000 small packets in one go: more than the queue keeps
        var one = Frame(4, "1\u0001Echo\u0001x");
        var flood = new byte[one.Length * 200_000];
        for (int i = 0; i < 200_000; i++)
            one.CopyTo(flood, i * one.Length);
        var send = Task.Run(() => s.Server.SendRaw(flood));
        Assert.True(UGameServer.WaitFor(() => s.Has("wait while the pump is paused"), NetScope.kWait));
        Assert.True(send.Wait(NetScope.kWait));
        // The lambda captured this variable, so clearing it releases the array even though the
        // task is still referenced; otherwise its bytes would count as growth.
        flood = null;
        // the reader has posted its abort and ended
        Thread.Sleep(100);
        long grown = LiveHeap() - before;
        output.WriteLine($"paused under a flood: {QNetDll.PendingNetMessages} messages queued, the live heap grew {grown} bytes");
        // The one message above the bound is the abort, which is posted although the queue is
        // full.
        Assert.InRange(QNetDll.PendingNetMessages, 1, UNetQueue.kMaxPendingMessages + 1);
        Assert.InRange(grown, long.MinValue, 16L * 1024 * 1024);
        Assert.Equal(1, Count(s, "wait while the pump is paused"));
        Assert.Equal(1, s.Lines.Count(l => l.Type == ELogType.eLT_Error));

        int queued = QNetDll.PendingNetMessages;
        s.Net.Resume();
        s.PumpUntil(() => s.Events.Contains("abort"), "the abort after the queued packets");
        // Each queued message gives exactly one event, so equal counts mean that nothing was lost,
        // and the abort comes after the packets.
        Assert.Equal(queued, s.Events.Count);
        Assert.Equal("abort", s.Events[^1]);
    }

    [Fact]
    public void Without_a_pause_the_reader_waits_for_the_pump_and_every_packet_of_a_flood_arrives()
    {
        using var s = new NetScope();
        int got = 0;
        bool ended = false;
        s.Net.NetClientStringData += _ => got++;
        s.Net.NetClientAbort += () => ended = true;
        s.ConnectReady();
        var one = Frame(4, "1\u0001Echo\u0001y");
        var flood = new byte[one.Length * 150_000];
        for (int i = 0; i < 150_000; i++)
            one.CopyTo(flood, i * one.Length);
        // from another thread: the socket takes only what the reader reads, and the reader waits for this thread's pump
        var send = Task.Run(() => s.Server.SendRaw(flood));
        // Nothing pumps during this wait, so the queue fills to its bound and the reader has to
        // stop.
        Assert.True(UGameServer.WaitFor(() => QNetDll.PendingNetMessages >= UNetQueue.kMaxPendingMessages, NetScope.kWait));
        Thread.Sleep(50);
        // No extra message is allowed here, unlike in the paused case: the reader waits and posts
        // no abort.
        Assert.InRange(QNetDll.PendingNetMessages, 1, UNetQueue.kMaxPendingMessages);
        s.PumpUntil(() => got == 150_000, "every packet");
        Assert.True(send.Wait(NetScope.kWait));
        Assert.False(ended);
        Assert.True(s.Net.ClientConnected);
    }

    [Fact]
    public void The_queue_is_bounded_by_messages_and_by_bytes_and_always_takes_one()
    {
        var q = new UNetQueue();
        // An empty queue takes a message of any size; otherwise one larger than the byte bound
        // could not get through at all.
        Assert.True(q.HasRoom(100_000_000));
        q.Post(new SNetMessage(4, new string('x', 5_000_000)));
        // 10 MB of text waits: nothing more fits by bytes
        Assert.False(q.HasRoom(0));
        q.Clear();
        // Empty texts still cost kMessageOverhead each, so the byte count is that overhead times
        // the number of messages. Here the message bound is what closes the queue, and taking one
        // message opens it again.
        for (int i = 0; i < UNetQueue.kMaxPendingMessages; i++)
            q.Post(new SNetMessage(4, ""));
        Assert.False(q.HasRoom(0));
        Assert.Equal(UNetQueue.kMaxPendingMessages * (long)UNetQueue.kMessageOverhead, q.PendingBytes);
        q.TryTake(out _);
        Assert.True(q.HasRoom(0));
    }

    [Fact]
    public void Scripts_set_the_largest_frame_and_the_time_outs()
    {
        using var s = new NetScope(record: false);
        using var lua = new Vantor.Scripting.ULuaEnv(true);
        // Four different numbers are used so that a swapped argument would show in the comparison.
        lua.DoString("CS.Vantor.NetMgr.SetMaxFrameSize(65536) CS.Vantor.NetMgr.SetTimeouts(1234, 567, 89)");
        Assert.Equal((65536, 1234, 567, 89), (QNetDll.MaxFrameLength, QNetDll.ConnectTimeoutMs, QNetDll.ReadTimeoutMs, QNetDll.IdleTimeoutMs));
    }
}
