using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Vantor.Native;
using Vantor.Tools;

namespace Vantor.Tests.Native;

/// <summary>The connection's normal paths against a bare socket peer: what the server sees and what the pump gets.</summary>
// with the other network tests: a full queue reads whether the shared network part is paused
[Collection("Static")]
public sealed class UNetConnectionTests : IDisposable
{
    static readonly TimeSpan kWait = TimeSpan.FromSeconds(20);

    /// <summary>The server's side: accepts one client and reads its frames on a thread of its own.</summary>
    sealed class Peer : IDisposable
    {
        readonly TcpListener mListener = new(IPAddress.Loopback, 0);
        readonly List<(byte Kind, byte[] Payload)> mFrames = [];
        Socket? mSocket;
        volatile bool mEnded;
        volatile string? mFailure;

        public Peer() => mListener.Start();

        public int Port => ((IPEndPoint)mListener.LocalEndpoint).Port;

        public Socket Socket => mSocket ?? throw new InvalidOperationException("not accepted");

        public List<(byte Kind, byte[] Payload)> Frames
        {
            get { lock (mFrames) return [.. mFrames]; }
        }

        public int FrameCount
        {
            get { lock (mFrames) return mFrames.Count; }
        }

        /// <summary>The client's side closed in order: every byte read, then the end of the stream.</summary>
        public bool Ended => mEnded;

        public string? Failure => mFailure;

        public void Accept(bool read = true)
        {
            mSocket = mListener.AcceptSocket();
            mSocket.NoDelay = true;
            if (read)
                new Thread(Read) { IsBackground = true }.Start();
        }

        void Read()
        {
            var header = new byte[5];
            try
            {
                while (true)
                {
                    int got = Fill(header, 4);
                    if (got == 0)
                    {
                        mEnded = true;
                        return;
                    }
                    int length = BinaryPrimitives.ReadInt32BigEndian(header);
                    var payload = new byte[length - 1];
                    if (got < 4 || Fill(header, 1, 4) < 1 || Fill(payload, payload.Length) < payload.Length)
                    {
                        mFailure = "the stream ended inside a frame";
                        return;
                    }
                    lock (mFrames)
                        mFrames.Add((header[4], payload));
                }
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                mFailure = e.Message;
            }
        }

        /// <summary>Bytes read until <paramref name="count"/> or the end of the stream.</summary>
        int Fill(byte[] buffer, int count, int offset = 0)
        {
            int got = 0;
            while (got < count)
            {
                int n = Socket.Receive(buffer, offset + got, count - got, SocketFlags.None);
                if (n == 0)
                    break;
                got += n;
            }
            return got;
        }

        public void Dispose()
        {
            mSocket?.Dispose();
            mListener.Stop();
        }
    }

    readonly UNetQueue mQueue = new();
    readonly Peer mPeer = new();
    UNetConnection? mConnection;

    public void Dispose()
    {
        mConnection?.Discard();
        mPeer.Dispose();
    }

    /// <summary>Connects, accepts and takes the open.</summary>
    UNetConnection Open(bool read = true)
    {
        mConnection = new UNetConnection("127.0.0.1", mPeer.Port, 5000, mQueue);
        mConnection.Start();
        mPeer.Accept(read);
        Assert.True(UGameServer.WaitFor(() => mQueue.Count > 0, kWait), "no open");
        Assert.Equal([new SNetMessage(QNetDll.kNetOpen, "")], Take());
        return mConnection;
    }

    List<SNetMessage> Take()
    {
        var got = new List<SNetMessage>();
        while (mQueue.TryTake(out var m))
            got.Add(m);
        return got;
    }

    static byte[] Frame(byte kind, string text) => UNetFrame.Build(kind, text)!;

    [Fact]
    public void Sends_beyond_the_pending_cap_in_total_all_reach_a_server_that_reads()
    {
        var conn = Open();
        const int kFrame = 1024 * 1024;
        int count = (int)(UNetConnection.kMaxPendingSendBytes / kFrame) * 2;
        for (int i = 0; i < count; i++)
        {
            Assert.True(conn.Send(UNetFrame.kPacket, new string((char)('A' + i % 26), kFrame - 16)), $"send {i} refused");
            // the server keeps up: a few frames on the way at most, never the cap
            int sent = i;
            Assert.True(UGameServer.WaitFor(() => mPeer.FrameCount >= sent - 2, kWait), $"the server has {mPeer.FrameCount} of {sent} frames");
        }
        Assert.True(UGameServer.WaitFor(() => mPeer.FrameCount == count, kWait), $"{mPeer.FrameCount} of {count} frames arrived");
        var frames = mPeer.Frames;
        for (int i = 0; i < count; i++)
            Assert.True(frames[i].Kind == UNetFrame.kPacket && frames[i].Payload.Length == kFrame - 16 && frames[i].Payload[^1] == 'A' + i % 26, $"frame {i}");
    }

    [Fact]
    public void A_send_then_a_close_at_once_reaches_the_server_before_the_end_of_the_stream_and_the_pump_gets_one_close()
    {
        var conn = Open();
        string big = new('x', 3 * 1024 * 1024);
        Assert.True(conn.Send(UNetFrame.kPacket, "1\u0001Bye"));
        Assert.True(conn.Send(UNetFrame.kPacket, big));
        conn.Close();

        Assert.True(UGameServer.WaitFor(() => mPeer.Ended || mPeer.Failure != null, kWait), "the server saw no end");
        Assert.True(mPeer.Ended, "the stream did not end in order: " + mPeer.Failure);
        Assert.Equal(["1\u0001Bye", big], mPeer.Frames.Select(f => Encoding.UTF8.GetString(f.Payload)));
        Assert.False(conn.IsOpen);
        Assert.False(conn.Send(UNetFrame.kPacket, "late"));
        // the socket went while the read loop waited on it: that end is this close, not a second message
        Assert.False(UGameServer.WaitFor(() => mQueue.Count > 1, TimeSpan.FromMilliseconds(300)));
        Assert.Equal([new SNetMessage(QNetDll.kNetClose, "")], Take());
    }

    [Fact]
    public void A_frame_written_a_byte_at_a_time_arrives_whole()
    {
        Open();
        const string kText = "1\u0001Say\u0001héllo wörld €";
        var frame = Frame(UNetFrame.kPacket, kText);
        foreach (byte b in frame.Concat(Frame(UNetFrame.kPacket, "next")))
        {
            mPeer.Socket.Send([b]);
            Thread.Sleep(1);
        }
        Assert.True(UGameServer.WaitFor(() => mQueue.Count >= 2, kWait), "the frames did not arrive");
        Assert.Equal([new SNetMessage(UNetFrame.kPacket, kText), new SNetMessage(UNetFrame.kPacket, "next")], Take());
    }

    [Fact]
    public void A_flooding_server_fills_the_queue_only_to_its_bound_while_nothing_pumps_and_every_frame_arrives_once_it_does()
    {
        Open(read: false);
        const int kChars = 1024 * 1024;
        // a message costs its overhead and two bytes a character against the queue's byte bound
        const long kCost = UNetQueue.kMessageOverhead + 2L * kChars;
        // more than the queue's bound and the loopback socket's buffers (a few MiB each way) can hold together
        int count = (int)(UNetQueue.kMaxPendingBytes / kCost) * 3 + 32;
        int written = 0;
        var writer = new Thread(() =>
        {
            try
            {
                for (int i = 0; i < count; i++)
                {
                    mPeer.Socket.Send(Frame(UNetFrame.kPacket, new string((char)('a' + i % 26), kChars)));
                    written++;
                }
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
            }
        }) { IsBackground = true };
        writer.Start();

        // the queue grows to its bound and stays there: the reader waits, the socket fills, the server's writes wait
        int bound = (int)(UNetQueue.kMaxPendingBytes / kCost) + 1;
        Assert.True(UGameServer.WaitFor(() => mQueue.Count >= bound - 1 || written == count, kWait), $"{mQueue.Count} queued");
        int last = -1;
        for (int stable = 0; stable < 20 && written < count;)
        {
            Thread.Sleep(25);
            int now = mQueue.Count;
            stable = now == last ? stable + 1 : 0;
            last = now;
        }
        Assert.True(written < count, "the server wrote everything while nothing pumped");
        Assert.InRange(mQueue.Count, 1, bound);

        var got = new List<SNetMessage>();
        Assert.True(UGameServer.WaitFor(() =>
        {
            while (mQueue.TryTake(out var m))
                got.Add(m);
            return got.Count == count;
        }, kWait), $"{got.Count} of {count} arrived");
        for (int i = 0; i < count; i++)
            Assert.True(got[i].Code == UNetFrame.kPacket && got[i].Text.Length == kChars && got[i].Text[0] == 'a' + i % 26, $"message {i}");
    }
}
