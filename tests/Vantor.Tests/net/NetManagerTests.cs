/*
 * Tests the pump that moves messages from the network library to the events of NetManager. The
 * first class connects to an in-process server, lets messages queue up and calls Update until the
 * expected event has come, covering order, buffer growth, text parsing, sending, bad frames,
 * endings and the challenge. The second class replaces the library by a delegate in mPump, to feed
 * lengths and amounts that the real one does not give. NetManager is a shared instance, so the
 * second class resets it around each test.
 */
using System.Runtime.InteropServices;
using Vantor.Native;
using Vantor.Tests.Support;
using Vantor.Tools;

namespace Vantor.Tests.net;

/// <summary>The pump against the real stand-in and the in-process game server on 127.0.0.1.</summary>
[Collection("Static")]
public class NetManagerTests
{
    [Fact]
    public void Open_data_and_close_delivered_together_fire_in_order_in_one_update()
    {
        using var s = new NetScope();
        // An update before any connect must find nothing and fire nothing.
        s.Net.Update();
        Assert.Empty(s.Events);
        Assert.Equal(0, QNetDll.PendingNetMessages);

        s.Connect();
        // The connect runs in the background; the broadcast has to wait until the server has a
        // session to send it to.
        Assert.True(UGameServer.WaitFor(() => s.Server.SessionCount == 1, NetScope.kWait));
        s.Server.Broadcast(4, "x");
        s.Server.Stop();
        // Open, ready, data and close must all be queued before the single Update, or the test
        // would not show that one call delivers the four in order.
        s.WaitPending(4);
        s.Net.Update();
        Assert.Equal(["open", "ready 0 0", "data x", "close"], s.Events);
        Assert.False(s.Net.ClientConnected);
    }

    [Fact]
    public void A_message_beyond_the_buffer_grows_it_by_doubling_and_arrives_whole()
    {
        using var s = new NetScope();
        s.ConnectReady();
        Assert.Equal(NetManager.MSG_BUFFER_SIZE_INIT, s.Net.MessageBufferSize);
        // 51,200 characters of two bytes each are 102,400 bytes. The initial buffer holds 65,536,
        // so one doubling to 131,072 is enough.
        string big = new('b', 100 * 1024 / 2);
        string? got = null;
        s.Net.NetClientStringData += m => got ??= m;
        s.Server.Broadcast(4, big);
        s.PumpUntil(() => got != null, "the 100 KiB message");
        Assert.Equal(big, got);
        Assert.Equal(131072, s.Net.MessageBufferSize);

        // Destroy gives the buffer up, and the next Update allocates it again at its initial size,
        // not at the size it had grown to.
        s.Net.Destroy();
        Assert.Equal(0, s.Net.MessageBufferSize);
        s.Net.Update();
        Assert.Equal(65536, s.Net.MessageBufferSize);
    }

    [Fact]
    public void A_message_above_the_largest_buffer_is_given_up_and_the_next_one_still_arrives()
    {
        using var s = new NetScope();
        s.ConnectReady();
        // One character more than the largest buffer can hold, that is two bytes too many. The
        // buffer still grows to its maximum before the message is given up.
        s.Server.Broadcast(4, new string('h', NetManager.MSG_BUFFER_SIZE_MAX / 2 + 1));
        s.Server.Broadcast(4, "after");
        s.PumpUntil(() => s.Events.Contains("data after"), "the message after the huge one");
        Assert.Equal(["data after"], s.Events);
        Assert.Equal(NetManager.MSG_BUFFER_SIZE_MAX, s.Net.MessageBufferSize);
        // The library must have let go of the huge message as well, since a kept one would stand
        // in the way of the next.
        Assert.False(QNetDll.HasKeptMessage);
        Assert.True(s.Has("did not fit the caller's buffer"));
    }

    [Fact]
    public void State_response_and_challenge_texts_fire_state_and_ready()
    {
        using var s = new NetScope();
        var states = new List<string>();
        s.ConnectReady();
        // no state handler: only the ready
        s.Server.Broadcast(5, "2|1|ok");
        s.PumpUntil(() => s.Events.Count == 1, "ready of the state text");
        Assert.Equal(["ready 0 0"], s.Events);

        s.Net.NetClientState += (st, text, flag) => states.Add($"state {st} {text} {flag}");
        s.ClearEvents();
        // Kind 5 fires the state and then a ready of 0 0. Kind 6 fires a ready with its number,
        // and kind 7 fires the state alone, with the bars after the second kept in its text. The
        // last text, "x15", is no number, so it is read as 0 with a warning. That makes three
        // ready events and two states.
        s.Server.Broadcast(5, "2|1|ok");
        s.Server.Broadcast(6, "15");
        s.Server.Broadcast(7, "1|0|nonce|with|bars");
        s.Server.Broadcast(6, "x15");
        s.PumpUntil(() => s.Events.Count == 3, "ready, response and the bad response");
        Assert.Equal(["state 2 ok 1", "state 1 nonce|with|bars 0"], states);
        Assert.Equal(["ready 0 0", "ready 1 15", "ready 1 0"], s.Events);
        Assert.True(s.Has("[Warn]:network response text has a part that is not a number; read as 0"));
    }

    /// <summary>
    /// A part that is missing or empty reads as 0 without a warning, as in "3|" and "5||y". A part
    /// that has text but is no number, or is too large for an int as in "1|99999999999|c", also
    /// reads as 0 but warns. Text without a bar gives zeros and an empty string. Bars after the
    /// second belong to the text.
    /// </summary>
    [Theory]
    [InlineData("abc", 0, 0, "", false)]
    [InlineData("3|", 3, 0, "", false)]
    [InlineData("3|4|a|b", 3, 4, "a|b", false)]
    [InlineData("|7|x", 0, 7, "x", false)]
    [InlineData("5||y", 5, 0, "y", false)]
    [InlineData("a|b|c", 0, 0, "c", true)]
    [InlineData("1|99999999999|c", 1, 0, "c", true)]
    public void ParseStateStr_splits_at_the_first_two_bars(string text, int istate, int iflag, string sstate, bool warns)
    {
        using var log = new LogCapture();
        NetManager.ParseStateStr(text, out int a, out int b, out string c);
        Assert.Equal((istate, iflag, sstate), (a, b, c));
        Assert.Equal(warns, log.Lines.Any(l => l.Type == ELogType.eLT_Warn));
    }

    [Fact]
    public void A_send_before_the_open_was_pumped_sends_nothing()
    {
        using var s = new NetScope();
        s.Connect();
        Assert.True(UGameServer.WaitFor(() => s.Server.SessionCount == 1, NetScope.kWait));
        // The server already has the session, but the client counts as connected only once the
        // open event was pumped, so this text is dropped.
        s.Net.SendMessage("1\u0001Ping\u00011");
        s.PumpUntil(() => s.Net.ClientConnected, "the open");
        s.Net.SendMessage("1\u0001Ping\u00012");
        // Refused because of the NUL character. The server's list, read after the pong to the
        // second ping, must hold that second ping alone.
        s.Net.SendMessage("1\u0001Ping\0\u00013");
        s.PumpUntil(() => s.Events.Contains("data 1\u0001Pong\u00012"), "the pong");
        Assert.Equal(["1\u0001Ping\u00012"], s.Server.Received);
        Assert.True(s.Has("[Warn]:network send refused: the packet text holds a NUL character"));
    }

    [Fact]
    public void Connect_logs_and_a_refused_connect_aborts()
    {
        using var s = new NetScope();
        // The port is read while the server runs; after the stop nothing listens on it, so the
        // connect is refused.
        int port = s.Server.Port;
        s.Server.Stop();
        s.Net.Connect("127.0.0.1", port);
        s.PumpUntil(() => s.Events.Contains("abort"), "the abort");
        Assert.True(s.Has($"[Debug]:connect 127.0.0.1 {port}"));
        Assert.True(s.Has($"[Warn]:qnet: connect to 127.0.0.1:{port} failed"));
        Assert.Contains("[Debug]:network init True", s.Lines.Select(l => l.Msg));
    }

    [Fact]
    public void Bad_frames_are_logged_and_lose_nothing_else()
    {
        using var s = new NetScope();
        s.ConnectReady();
        s.Server.Broadcast(4, "before");
        // Each of these three frames has a readable length, so the reader can step over it and
        // stay in line with the stream. The raw zeros are a frame of length 0.
        s.Server.SendInvalidUtf8();
        s.Server.SendUnknownKind(9);
        s.Server.SendRaw([0, 0, 0, 0]);
        s.Server.Broadcast(4, "after");
        s.PumpUntil(() => s.Events.Contains("data after"), "the frame after the bad ones");
        Assert.Equal(["data before", "data after"], s.Events);
        Assert.True(s.Has("[Warn]:qnet: dropped a frame of kind 4 with invalid UTF-8 (2 bytes)"));
        Assert.True(s.Has("[Warn]:qnet: skipped a frame of unknown kind 9 (2 bytes)"));
        Assert.True(s.Has("[Warn]:qnet: skipped an empty frame"));

        // A length above the limit is not stepped over like the frames before: it ends the
        // connection.
        s.Server.SendOversizedFrame();
        s.PumpUntil(() => s.Events.Contains("abort"), "the abort on the oversized frame");
        Assert.True(s.Has($"frame of {UNetFrame.kMaxLength + 1} bytes from 127.0.0.1:{s.Server.Port} exceeds the limit of {UNetFrame.kMaxLength} bytes"));
        Assert.False(s.Net.ClientConnected);
    }

    [Theory]
    [InlineData("mid-frame", "abort")]
    [InlineData("reset", "abort")]
    [InlineData("close", "close")]
    public void The_server_ending_the_connection_gives_close_or_abort_after_every_packet_before_it(string how, string end)
    {
        using var s = new NetScope();
        s.ConnectReady();
        s.Server.Broadcast(4, "one");
        s.Server.Broadcast(4, "two");
        // A reset can discard data that has not been read yet, so neither this wait nor the full
        // list of events below can be demanded of it. The other two endings must deliver both
        // packets first.
        if (how != "reset")
            Assert.True(UGameServer.WaitFor(() => QNetDll.PendingNetMessages >= 2, NetScope.kWait));
        switch (how)
        {
            case "mid-frame": s.Server.CloseMidFrame(); break;
            case "reset": s.Server.AbortAll(); break;
            default: s.Server.Stop(); break;
        }
        s.PumpUntil(() => s.Events.Contains(end), "the " + end);
        if (how != "reset")
            Assert.Equal(["data one", "data two", end], s.Events);
        // This holds for the reset too: whatever arrived before it, the abort comes last.
        Assert.Equal(end, s.Events[^1]);
        Assert.False(s.Net.ClientConnected);
    }

    [Fact]
    public void A_connect_after_a_close_opens_a_new_socket()
    {
        using var s = new NetScope();
        s.ConnectReady();
        s.Net.Close();
        s.PumpUntil(() => s.Events.Contains("close"), "the close");
        // The client's close event says nothing about the server, so the test waits until the old
        // session is gone there before it connects again.
        Assert.True(UGameServer.WaitFor(() => s.Server.SessionCount == 0, NetScope.kWait));
        s.ClearEvents();
        s.ConnectReady();
        s.Net.SendMessage("1\u0001Login\u0001abc\u00017");
        s.PumpUntil(() => s.Events.Count == 1, "the welcome");
        Assert.Equal(["data 1\u0001Welcome\u0001abc\u00012"], s.Events);
    }

    [Fact]
    public void A_connect_that_gets_no_answer_times_out_with_an_abort()
    {
        using var s = new NetScope();
        // a listener whose one-slot backlog is full drops further connection attempts unanswered
        using var silent = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
        silent.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        silent.Listen(0);
        int port = ((System.Net.IPEndPoint)silent.LocalEndPoint!).Port;
        using var filler = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
        // This connection takes the one free place and is not accepted, which leaves the next
        // attempt without an answer.
        filler.Connect(System.Net.IPAddress.Loopback, port);
        // Set before the connect so that the attempt uses it; 150 ms keeps the test short, and the
        // log line repeats the number.
        QNetDll.ConnectTimeoutMs = 150;
        s.Net.Connect("127.0.0.1", port);
        s.PumpUntil(() => s.Events.Contains("abort"), "the time-out");
        Assert.True(s.Has($"qnet: connect to 127.0.0.1:{port} timed out after 150 ms"));
    }

    [Fact]
    public void The_challenge_is_answered_with_a_digest_of_the_key_and_a_wrong_key_is_refused()
    {
        using var s = new NetScope(challengeKey: "s3cret");
        var states = new List<int>();
        s.Net.NetClientState += (st, nonce, flag) => states.Add(st);
        s.Net.SetChallengeKey("s3cret");
        s.Connect();
        // In "ready 1 1" the last number tells that the key was accepted; with the wrong key below
        // it is 0.
        s.PumpUntil(() => s.Events.Contains("ready 1 1"), "the accepted challenge");
        Assert.Equal([1], states);
        s.Net.SendMessage("1\u0001Ping\u00019");
        s.PumpUntil(() => s.Events.Contains("data 1\u0001Pong\u00019"), "the pong");
        // The key itself must not show up in the log.
        Assert.DoesNotContain(s.Lines, l => l.Msg.Contains("s3cret"));

        s.Net.Close();
        s.PumpUntil(() => s.Events.Contains("close"), "the close");
        s.ClearEvents();
        s.Net.SetChallengeKey("wrong");
        s.Connect();
        // The server ends the refused connection, which may be seen as a close or as an abort. The
        // assertion therefore looks at the first two events and leaves the ending open.
        s.PumpUntil(() => s.Events.Contains("close") || s.Events.Contains("abort"), "the refusal");
        Assert.Equal(["open", "ready 1 0"], s.Events.Take(2));
    }

    [Fact]
    public void A_silent_server_leaves_the_pump_idle_and_its_late_answers_still_arrive()
    {
        using var s = new NetScope();
        s.ConnectReady();
        s.Server.Silent = true;
        s.Net.SendMessage("1\u0001Ping\u00011");
        // Makes sure the server has the ping and is holding its answer back; otherwise the idle
        // updates would prove nothing.
        Assert.True(UGameServer.WaitFor(() => s.Server.Received.Count == 1, NetScope.kWait));
        for (int i = 0; i < 20; i++)
            s.Net.Update();
        Assert.Empty(s.Events);
        s.Server.Silent = false;
        s.PumpUntil(() => s.Events.Count == 1, "the late pong");
        Assert.Equal(["data 1\u0001Pong\u00011"], s.Events);
    }
}

/// <summary>The pump against a scripted library: what the real one never does.</summary>
[Collection("Static")]
public class NetManagerPumpTests
{
    /// <summary>
    /// Stands in for the library's pump function. It hands out the queued entries one per call, and
    /// the byte length it reports is given separately from the text, so that a test can make it
    /// lie.
    /// </summary>
    sealed class Script
    {
        public readonly Queue<(int Code, int Bytes, string Text)> Messages = new();

        public int Pump(IntPtr buffer, int bufferSize, IntPtr msgSize, int fromCache, IntPtr lua)
        {
            // Code 0 tells the manager that nothing is waiting, which ends its update.
            if (!Messages.TryDequeue(out var m))
                return 0;
            // The buffer size is in bytes and a char takes two, so at most half as many characters
            // are copied; more would write past the unmanaged buffer.
            Marshal.Copy(m.Text.ToCharArray(), 0, buffer, Math.Min(m.Text.Length, bufferSize / 2));
            Marshal.WriteInt32(msgSize, m.Bytes);
            return m.Code;
        }
    }

    /// <summary>
    /// The three bad lengths are a negative one, an odd one that would cut a character in half, and
    /// one that is larger than the buffer.
    /// </summary>
    [Theory]
    [InlineData(-2)]
    [InlineData(3)]
    [InlineData(NetManager.MSG_BUFFER_SIZE_INIT + 2)]
    public void A_bad_byte_length_drops_that_message_with_an_error(int bytes)
    {
        using var log = new LogCapture();
        // Starts from a fresh instance, and the Reset at the end keeps the scripted pump from
        // reaching later tests.
        NetManager.Reset();
        var script = new Script();
        var net = NetManager.Instance;
        net.mPump = script.Pump;
        var got = new List<string>();
        net.NetClientStringData += got.Add;
        script.Messages.Enqueue((4, bytes, "bad"));
        // A valid message of two characters, four bytes, comes right behind the bad one and must
        // arrive in the same update.
        script.Messages.Enqueue((4, 4, "ok"));
        net.Update();
        Assert.Equal(["ok"], got);
        Assert.True(log.Has($"[Error]:network message of code 4 dropped: the library gave a length of {bytes} bytes"));
        NetManager.Reset();
    }

    [Fact]
    public void One_update_hands_out_a_bounded_number_of_messages()
    {
        NetManager.Reset();
        var net = NetManager.Instance;
        // This pump has a message on each call and does not return 0, so the update ends only
        // because of its own limit. Without that limit the test would hang.
        net.mPump = (buffer, size, msgSize, fromCache, lua) => { Marshal.WriteInt32(msgSize, 0); return 4; };
        int n = 0;
        net.NetClientStringData += _ => n++;
        net.Update();
        Assert.Equal(NetManager.kMaxMessagesPerUpdate, n);
        NetManager.Reset();
    }
}
