using System.Buffers.Binary;
using System.Globalization;
using System.Net.Sockets;
using System.Text;
using System.Threading.Channels;

namespace Vantor.Native;

/// <summary>
/// One TCP connection to the game server: a background thread connects and reads frames into the pump
/// queue, a pool task writes the queued sends. Every connection posts exactly one open (1) at most and
/// exactly one end (2 abort, 3 close); nothing of it is posted after its end.
/// </summary>
internal sealed class UNetConnection
{
    /// <summary>Bytes of sends waiting for the socket before further sends are dropped.</summary>
    public const long kMaxPendingSendBytes = 16L * 1024 * 1024;

    /// <summary>How long a local close waits for queued sends before the socket goes.</summary>
    const int kFlushMs = 2000;

    readonly string mHost;
    readonly int mPort;
    readonly int mTimeoutMs;
    readonly UNetQueue mQueue;
    readonly Socket mSocket = new(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
    readonly CancellationTokenSource mEnd = new();
    readonly CancellationTokenSource mAbort = new();
    readonly Channel<byte[]> mSends = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
    readonly Lock mLock = new();
    readonly byte[] mHeader = new byte[UNetFrame.kHeaderSize];
    // grows with the bytes that really arrive, never with what a header announces
    byte[] mPayload = new byte[4096];
    bool mOpen, mEnded, mWriterStarted;
    long mPendingSendBytes;
    string? mNonce;
    bool mAnswered;

    public UNetConnection(string host, int port, int timeoutMs, UNetQueue queue)
    {
        mHost = host;
        mPort = port;
        mTimeoutMs = timeoutMs;
        mQueue = queue;
    }

    string Peer => mHost + ":" + mPort.ToString(CultureInfo.InvariantCulture);

    public bool IsOpen
    {
        get
        {
            lock (mLock)
                return mOpen && !mEnded;
        }
    }

    public void Start() => new Thread(Run) { IsBackground = true, Name = "qnet connection" }.Start();

    /// <summary>Closes from this side: posts the close now, sends what is queued, then lets the socket go.</summary>
    public void Close()
    {
        bool flush;
        lock (mLock)
        {
            if (mEnded)
                return;
            mEnded = true;
            mQueue.Post(new SNetMessage(QNetDll.kNetClose, ""));
            flush = mWriterStarted;
        }
        mEnd.Cancel();
        if (flush)
        {
            mSends.Writer.TryComplete();
            mAbort.CancelAfter(kFlushMs);
        }
        else
            Drop();
    }

    /// <summary>Lets the socket go without posting anything (the network part is being destroyed).</summary>
    public void Discard()
    {
        lock (mLock)
            mEnded = true;
        mEnd.Cancel();
        Drop();
    }

    /// <summary>Queues one frame; false when the connection is not open or the frame cannot be sent.</summary>
    public bool Send(byte kind, string text)
    {
        if (!IsOpen)
            return false;
        var frame = UNetFrame.Build(kind, text);
        if (frame == null)
        {
            NativeLog.Error($"qnet: dropped a send of {text.Length} characters: its frame would exceed the limit of {UNetFrame.kMaxLength} bytes");
            return false;
        }
        if (Interlocked.Add(ref mPendingSendBytes, frame.Length) > kMaxPendingSendBytes)
        {
            Interlocked.Add(ref mPendingSendBytes, -frame.Length);
            NativeLog.Error($"qnet: dropped a send of {frame.Length} bytes: {kMaxPendingSendBytes} bytes are already waiting for {Peer}");
            return false;
        }
        return mSends.Writer.TryWrite(frame);
    }

    /// <summary>Answers the server's challenge once the key and the challenge are both known.</summary>
    public void AnswerChallenge(string? key)
    {
        string? nonce;
        lock (mLock)
        {
            if (key == null || mNonce == null || mAnswered)
                return;
            mAnswered = true;
            nonce = mNonce;
        }
        Send(UNetFrame.kChallengeKey, UNetFrame.ChallengeAnswer(key, nonce));
    }

    void Run()
    {
        if (!ConnectSocket())
            return;
        lock (mLock)
        {
            if (mEnded)
                return;
            mOpen = true;
            mWriterStarted = true;
            mQueue.Post(new SNetMessage(QNetDll.kNetOpen, ""));
        }
        _ = Task.Run(WriteLoopAsync);
        ReadLoop();
    }

    bool ConnectSocket()
    {
        try
        {
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(mEnd.Token);
            timeout.CancelAfter(mTimeoutMs);
            try
            {
                mSocket.ConnectAsync(mHost, mPort, timeout.Token).AsTask().GetAwaiter().GetResult();
                return true;
            }
            catch (OperationCanceledException) when (!mEnd.IsCancellationRequested)
            {
                End(QNetDll.kNetAbort, $"qnet: connect to {Peer} timed out after {mTimeoutMs} ms", warn: true);
            }
        }
        catch (Exception e)
        {
            End(QNetDll.kNetAbort, $"qnet: connect to {Peer} failed: {e.Message}", warn: true);
        }
        return false;
    }

    void ReadLoop()
    {
        try
        {
            while (true)
            {
                int got = ReadFully(mHeader, 0, 4);
                if (got == 0)
                {
                    End(QNetDll.kNetClose, null);
                    return;
                }
                if (got < 4)
                {
                    End(QNetDll.kNetAbort, $"qnet: {Peer} closed the connection inside a frame header");
                    return;
                }
                uint length = BinaryPrimitives.ReadUInt32BigEndian(mHeader);
                if (length > UNetFrame.kMaxLength)
                {
                    End(QNetDll.kNetAbort, $"qnet: frame of {length} bytes from {Peer} exceeds the limit of {UNetFrame.kMaxLength} bytes");
                    return;
                }
                if (length == 0)
                {
                    NativeLog.Warn($"qnet: skipped an empty frame (no kind) from {Peer}");
                    continue;
                }
                int size = (int)length - 1;
                if (ReadFully(mHeader, 4, 1) < 1 || !ReadPayload(size))
                {
                    End(QNetDll.kNetAbort, $"qnet: {Peer} closed the connection inside a frame of {length} bytes");
                    return;
                }
                Deliver(mHeader[4], size);
            }
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.ConnectionReset)
        {
            End(QNetDll.kNetAbort, $"qnet: connection to {Peer} reset by the peer", warn: true);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or IOException or OperationCanceledException)
        {
            End(QNetDll.kNetAbort, $"qnet: connection to {Peer} failed: {e.Message}");
        }
    }

    void Deliver(byte kind, int size)
    {
        if (kind is < UNetFrame.kPacket or > UNetFrame.kChallenge)
        {
            NativeLog.Warn($"qnet: skipped a frame of unknown kind {kind} ({size} bytes) from {Peer}");
            return;
        }
        string text;
        try
        {
            text = UNetFrame.kStrictUtf8.GetString(mPayload, 0, size);
        }
        catch (DecoderFallbackException)
        {
            NativeLog.Warn($"qnet: dropped a frame of kind {kind} with invalid UTF-8 ({size} bytes) from {Peer}");
            return;
        }
        if (kind == UNetFrame.kChallenge)
        {
            lock (mLock)
            {
                mNonce = ChallengeNonce(text);
                mAnswered = false;
            }
        }
        mQueue.WaitForRoom(mEnd.Token);
        lock (mLock)
        {
            if (mEnded)
                return;
            mQueue.Post(new SNetMessage(kind, text));
        }
        if (kind == UNetFrame.kChallenge)
            AnswerChallenge(QNetDll.ChallengeKey);
    }

    /// <summary>The state text's third part: "istate|iflag|nonce".</summary>
    static string ChallengeNonce(string state)
    {
        int p = state.IndexOf('|');
        int q = p < 0 ? -1 : state.IndexOf('|', p + 1);
        return q < 0 ? "" : state[(q + 1)..];
    }

    /// <summary>Bytes read until <paramref name="count"/> or the end of the stream.</summary>
    int ReadFully(byte[] buffer, int offset, int count)
    {
        int got = 0;
        while (got < count)
        {
            int n = mSocket.Receive(buffer, offset + got, count - got, SocketFlags.None);
            if (n == 0)
                break;
            got += n;
        }
        return got;
    }

    bool ReadPayload(int size)
    {
        int got = 0;
        while (got < size)
        {
            if (got == mPayload.Length)
                Array.Resize(ref mPayload, (int)Math.Min(size, mPayload.Length * 2L));
            int want = Math.Min(size, mPayload.Length) - got;
            int n = mSocket.Receive(mPayload, got, want, SocketFlags.None);
            if (n == 0)
                return false;
            got += n;
        }
        return true;
    }

    async Task WriteLoopAsync()
    {
        try
        {
            await foreach (var frame in mSends.Reader.ReadAllAsync(mAbort.Token).ConfigureAwait(false))
            {
                await mSocket.SendAsync(frame, SocketFlags.None, mAbort.Token).ConfigureAwait(false);
                Interlocked.Add(ref mPendingSendBytes, -frame.Length);
            }
            mSocket.Shutdown(SocketShutdown.Send);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or OperationCanceledException)
        {
            End(QNetDll.kNetAbort, $"qnet: sending to {Peer} failed: {e.Message}");
        }
        finally
        {
            Drop();
        }
    }

    /// <summary>
    /// The connection's one end from inside: logs why, posts the code, lets the socket go. A server that is
    /// down or went away is a warning; a peer breaking the framing is an error.
    /// </summary>
    void End(int code, string? error, bool warn = false)
    {
        lock (mLock)
        {
            if (mEnded)
                return;
            mEnded = true;
            if (error != null)
                NativeLog.Write(warn ? NativeLog.kWarn : NativeLog.kError, error);
            mQueue.Post(new SNetMessage(code, ""));
        }
        mEnd.Cancel();
        Drop();
    }

    void Drop()
    {
        mAbort.Cancel();
        mSends.Writer.TryComplete();
        try
        {
            mSocket.Dispose();
        }
        catch (ObjectDisposedException)
        {
        }
    }
}
