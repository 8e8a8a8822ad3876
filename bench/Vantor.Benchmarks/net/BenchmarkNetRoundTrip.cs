/*
 * Times two loopback echoes of the same Move packet text inside one process. Setup connects the
 * shared NetManager to a UGameServer and also opens a plain TCP pair whose far end is served by a
 * background thread. ClientPathEcho sends the text and keeps calling Update until the string-data
 * handler sets mGot, while RawSocketEcho sends the prebuilt frame and counts the bytes that
 * return. Setup has to finish first, because neither benchmark opens a connection itself.
 */
using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using Vantor.Native;
using Vantor.Tools;
using zuq.util;

namespace Vantor.Benchmarks.net;

/// <summary>
/// One packet out and its echo back on loopback: through the whole client path (network manager pump,
/// stand-in, socket, development server echo) against a raw socket echo of the same frame bytes.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkNetRoundTrip
{
    UGameServer? mServer;
    string mEcho = "";
    bool mGot;
    byte[] mFrame = [];
    readonly byte[] mReply = new byte[4096];
    Socket? mRawServer, mRawPeer, mRawClient;
    Thread? mEchoThread;

    [GlobalSetup]
    public void Setup()
    {
        var move = new SStream.OStream().Push(new SMovePacket()).ToString();
        // Only the first character of the encoded packet is dropped; the rest follows the new
        // prefix unchanged.
        mEcho = "1\u0001Echo" + move[1..];
        mFrame = UNetFrame.Build(UNetFrame.kPacket, mEcho)!;

        mServer = new UGameServer();
        mServer.Start();
        var net = NetManager.Instance;
        bool ready = false;
        // Both handlers are attached before Init and Connect, so an early event cannot be missed.
        net.NetClientReady += (_, _) => ready = true;
        net.NetClientStringData += _ => mGot = true;
        net.Init();
        net.Connect("127.0.0.1", mServer.Port);
        if (!SpinUntil(() => ready))
            throw new InvalidOperationException("the game server did not get ready");

        mRawServer = new Socket(SocketType.Stream, ProtocolType.Tcp);
        // Port 0 lets the system pick a free port, which LocalEndPoint reports to the client
        // below.
        mRawServer.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        mRawServer.Listen(1);
        mRawClient = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        // Connecting before Accept on one thread works because the listen backlog completes the
        // handshake.
        mRawClient.Connect((IPEndPoint)mRawServer.LocalEndPoint!);
        mRawPeer = mRawServer.Accept();
        mRawPeer.NoDelay = true;
        mEchoThread = new Thread(EchoLoop) { IsBackground = true };
        mEchoThread.Start();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        NetManager.Instance.Destroy();
        mServer?.Dispose();
        mRawClient?.Dispose();
        mRawPeer?.Dispose();
        mRawServer?.Dispose();
    }

    static bool SpinUntil(Func<bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!done())
        {
            NetManager.Instance.Update();
            if (DateTime.UtcNow > until)
                return false;
        }
        return true;
    }

    void EchoLoop()
    {
        var buffer = new byte[4096];
        try
        {
            while (true)
            {
                // TCP keeps no message borders, so a chunk may hold part of a frame; echoing
                // chunks as they come still returns the bytes in order. Zero means the other end
                // closed.
                int n = mRawPeer!.Receive(buffer);
                if (n == 0)
                    return;
                mRawPeer.Send(buffer.AsSpan(0, n));
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }
    }

    [Benchmark(Baseline = true, Description = "raw socket echo of the frame bytes")]
    public int RawSocketEcho()
    {
        mRawClient!.Send(mFrame);
        int got = 0;
        // One Receive may return only part of the frame, so the count runs until its full length
        // is back.
        while (got < mFrame.Length)
            got += mRawClient.Receive(mReply, got, mReply.Length - got, SocketFlags.None);
        return got;
    }

    [Benchmark(Description = "NetManager.Update <- stand-in <- socket <- game server echo")]
    public bool ClientPathEcho()
    {
        // Cleared before sending, or the previous echo's true would end the wait at once.
        mGot = false;
        NetManager.Instance.SendMessage(mEcho);
        var net = NetManager.Instance;
        long until = Environment.TickCount64 + 5000;
        while (!mGot)
        {
            net.Update();
            if (Environment.TickCount64 > until)
                throw new TimeoutException("no echo within 5 s");
        }
        return mGot;
    }
}
