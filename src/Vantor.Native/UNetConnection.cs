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
    readonly int mReadTimeoutMs;
    readonly int mIdleTimeoutMs;
    readonly int mMaxLength;
    readonly UNetQueue mQueue;
    readonly Socket mSocket = new(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
    readonly CancellationTokenSource mEnd = new();
    readonly CancellationTokenSource mAbort = new();
    readonly Channel<byte[]> mSends = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
    readonly Lock mLock = new();
    readonly byte[] mHeader = new byte[UNetFrame.kHeaderSize];
    // grows with the bytes that really arrive, never with what a header announces
    byte[] mPayload = new byte[4096];
    // what the socket gave and the frames have not taken yet: one receive serves many small frames
    readonly byte[] mIn = new byte[64 * 1024];
    int mInStart, mInEnd;
    bool mOpen, mEnded, mWriterStarted;
    long mPendingSendBytes;
    string? mNonce;
    bool mAnswered;
    // reader thread only: the keep-alive went out and nothing has arrived since
    bool mKeepAliveSent;

    /// <param name="timeoutMs">the connect time-out</param>
    /// <param name="readTimeoutMs">how long the rest of a started frame, or an answer to the keep-alive, may take; 0 or less: no limit</param>
    /// <param name="idleTimeoutMs">the silence after which the keep-alive is sent; 0 or less: none</param>
    /// <param name="maxLength">the largest L taken from the peer or sent to it</param>
    public UNetConnection(string host, int port, int timeoutMs, UNetQueue queue, int readTimeoutMs = 0, int idleTimeoutMs = 0,
        int maxLength = UNetFrame.kMaxLength)
    {
        mHost = host;
        mPort = port;
        mTimeoutMs = timeoutMs;
        mReadTimeoutMs = readTimeoutMs;
        mIdleTimeoutMs = idleTimeoutMs;
        mMaxLength = maxLength;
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
        var frame = UNetFrame.Build(kind, text, mMaxLength);
        if (frame == null)
        {
            NativeLog.Error($"qnet: dropped a send of {text.Length} characters: its frame would exceed the limit of {mMaxLength} bytes");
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
                if (length > mMaxLength)
                {
                    End(QNetDll.kNetAbort, $"qnet: frame of {length} bytes from {Peer} exceeds the limit of {mMaxLength} bytes");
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
        catch (NetTimeoutException e)
        {
            End(QNetDll.kNetAbort, e.Message, warn: e.ServerGone);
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
        if (kind == UNetFrame.kPacket && text == UNetFrame.kKeepAliveAnswer)
            return;
        if (!WaitForRoom(text.Length))
            return;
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

    /// <summary>
    /// Waits while the queue is full: for the pump, which takes messages every frame; but while it is paused
    /// nothing is taken, so a full queue then gives the connection up (false) rather than growing.
    /// </summary>
    bool WaitForRoom(int chars)
    {
        while (!mQueue.HasRoom(chars))
        {
            if (mEnd.IsCancellationRequested)
                return false;
            if (QNetDll.IsPaused)
            {
                End(QNetDll.kNetAbort, $"qnet: {mQueue.Count} messages ({mQueue.PendingBytes} bytes) wait while the pump is paused, "
                    + $"the most it keeps ({UNetQueue.kMaxPendingMessages} messages or {UNetQueue.kMaxPendingBytes} bytes); dropped the connection to {Peer}");
                return false;
            }
            mQueue.WaitForTake(50);
        }
        return true;
    }

    /// <summary>Bytes read until <paramref name="count"/> or the end of the stream.</summary>
    int ReadFully(byte[] buffer, int offset, int count)
    {
        int got = 0;
        while (got < count)
        {
            int n = Receive(buffer, offset + got, count - got, midFrame: offset + got > 0);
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
            int n = Receive(mPayload, got, want, midFrame: true);
            if (n == 0)
                return false;
            got += n;
        }
        return true;
    }

    /// <summary>
    /// Up to <paramref name="count"/> bytes from the input buffer, refilled by one socket receive when it is empty.
    /// Between frames a silence of the idle time sends the keep-alive, and then the read time-out is the longest the
    /// server may take to answer; inside a frame the read time-out is the longest wait for its next bytes. Either
    /// running out throws <see cref="NetTimeoutException"/>.
    /// </summary>
    int Receive(byte[] buffer, int offset, int count, bool midFrame)
    {
        if (mInStart == mInEnd)
        {
            mInStart = 0;
            mInEnd = Fill(midFrame);
            if (mInEnd == 0)
                return 0;
        }
        int n = Math.Min(count, mInEnd - mInStart);
        Buffer.BlockCopy(mIn, mInStart, buffer, offset, n);
        mInStart += n;
        return n;
    }

    /// <summary>One socket receive into the input buffer under the time-outs; 0 at the end of the stream.</summary>
    int Fill(bool midFrame)
    {
        while (true)
        {
            int waitMs = midFrame || mKeepAliveSent ? mReadTimeoutMs : mIdleTimeoutMs;
            if (waitMs <= 0 || mSocket.Poll((int)Math.Min(int.MaxValue, waitMs * 1000L), SelectMode.SelectRead))
            {
                int n = mSocket.Receive(mIn, 0, mIn.Length, SocketFlags.None);
                mKeepAliveSent = false;
                return n;
            }
            if (midFrame)
                throw new NetTimeoutException($"qnet: {Peer} sent no more of a frame for {mReadTimeoutMs} ms", serverGone: false);
            if (mKeepAliveSent)
                throw new NetTimeoutException($"qnet: {Peer} sent nothing for {mIdleTimeoutMs + mReadTimeoutMs} ms, not even an answer to the keep-alive", serverGone: true);
            mKeepAliveSent = true;
            Send(UNetFrame.kPacket, UNetFrame.kKeepAlive);
        }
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

/// <summary>A time-out of the reader: a silent server (gone: a warning) or a frame that stopped halfway (an error).</summary>
internal sealed class NetTimeoutException(string message, bool serverGone) : Exception(message)
{
    public bool ServerGone { get; } = serverGone;
}
