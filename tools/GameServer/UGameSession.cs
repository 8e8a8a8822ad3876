using System.Buffers.Binary;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Vantor.Native;

namespace Vantor.Tools;

/// <summary>One client of the development game server: the handshake, then one answer per packet.</summary>
internal sealed class UGameSession(UGameServer server, TcpClient client, int id)
{
    readonly NetworkStream mStream = client.GetStream();
    readonly Lock mWriteLock = new();
    readonly List<byte[]> mHeld = [];
    string? mNonce;
    bool mAccepted;

    public int Id { get; } = id;

    /// <summary>The first frame: the ready state, or the challenge when the server has a key.</summary>
    public void Greet()
    {
        try
        {
            client.NoDelay = true;
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }
        if (server.ChallengeKey != null)
        {
            mNonce = UGameServer.NewNonce();
            Send(UNetFrame.kChallenge, "1|0|" + mNonce, hold: false);
        }
        else
        {
            mAccepted = true;
            Send(UNetFrame.kState, "0|0|ready", hold: false);
        }
    }

    /// <summary>A frame's buffer starts this small and grows only with the bytes that really arrive.</summary>
    const int kFirstFrameBuffer = 4096;

    byte[] mFrame = new byte[kFirstFrameBuffer];

    public async Task RunAsync()
    {
        try
        {
            var header = new byte[4];
            while (true)
            {
                if (await ReadAsync(header, 0, 4).ConfigureAwait(false) < 4)
                    return;
                uint length = BinaryPrimitives.ReadUInt32BigEndian(header);
                if (length == 0)
                    continue;
                if (length > server.MaxFrameLength)
                {
                    server.Write($"client {Id}: frame of {length} bytes exceeds the limit of {server.MaxFrameLength}; closing");
                    return;
                }
                if (!await ReadFrameAsync((int)length).ConfigureAwait(false))
                    return;
                string text;
                try
                {
                    text = UNetFrame.kStrictUtf8.GetString(mFrame, 1, (int)length - 1);
                }
                catch (DecoderFallbackException)
                {
                    server.Write($"client {Id}: dropped a frame with invalid UTF-8");
                    continue;
                }
                byte kind = mFrame[0];
                // a client that sent one large frame does not keep its buffer
                if (mFrame.Length > 16 * kFirstFrameBuffer)
                    mFrame = new byte[kFirstFrameBuffer];
                if (!Handle(kind, text))
                    return;
            }
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
        {
        }
        finally
        {
            Close();
            server.Ended(this);
        }
    }

    /// <summary>The frame's <paramref name="length"/> bytes into <see cref="mFrame"/>, grown by doubling as they arrive; false at an early end.</summary>
    async Task<bool> ReadFrameAsync(int length)
    {
        int got = 0;
        while (got < length)
        {
            if (got == mFrame.Length)
                Array.Resize(ref mFrame, (int)Math.Min(length, mFrame.Length * 2L));
            int n = await ReadAsync(mFrame, got, Math.Min(length, mFrame.Length) - got).ConfigureAwait(false);
            if (n == 0)
                return false;
            got += n;
        }
        return true;
    }

    /// <summary>False when the connection is to end.</summary>
    bool Handle(byte kind, string text)
    {
        if (kind == UNetFrame.kChallengeKey)
        {
            if (mNonce == null || mAccepted)
                return true;
            var expected = Encoding.ASCII.GetBytes(UNetFrame.ChallengeAnswer(server.ChallengeKey!, mNonce));
            bool ok = CryptographicOperations.FixedTimeEquals(expected, Encoding.UTF8.GetBytes(text));
            Send(UNetFrame.kResponse, ok ? "1" : "0", hold: false);
            server.Write($"client {Id}: challenge {(ok ? "accepted" : "refused")}");
            mAccepted = ok;
            return ok;
        }
        if (kind != UNetFrame.kPacket)
        {
            server.Write($"client {Id}: skipped a frame of kind {kind}");
            return true;
        }
        if (!mAccepted)
        {
            server.Write($"client {Id}: ignored a packet before the challenge was answered");
            return true;
        }
        if (server.Answer(this, text) is { } answer)
            Send(UNetFrame.kPacket, answer, hold: true);
        return true;
    }

    void Send(byte kind, string text, bool hold)
    {
        var frame = UNetFrame.Build(kind, text, server.MaxFrameLength);
        if (frame == null)
            return;
        lock (mHeld)
        {
            if (hold && (server.IsSilent || mHeld.Count > 0))
            {
                mHeld.Add(frame);
                return;
            }
        }
        Write(frame);
    }

    public void ReleaseHeld()
    {
        List<byte[]> held;
        lock (mHeld)
        {
            held = [.. mHeld];
            mHeld.Clear();
        }
        foreach (var frame in held)
            Write(frame);
    }

    public void Write(byte[] bytes)
    {
        try
        {
            lock (mWriteLock)
                mStream.Write(bytes);
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
        {
        }
    }

    /// <summary>An orderly close: the client reads what was sent, then the end of the stream.</summary>
    public void Close()
    {
        try
        {
            client.Client?.Shutdown(SocketShutdown.Both);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }
        client.Dispose();
    }

    /// <summary>A reset: the connection ends at once, unsent data is thrown away.</summary>
    public void Abort()
    {
        try
        {
            // a zero close time-out closes abortively: the peer gets a reset, not an end of stream
            client.Client?.Close(0);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }
        client.Dispose();
    }

    /// <summary>Reads until <paramref name="count"/> bytes are at <paramref name="offset"/> or the stream ends; the bytes read.</summary>
    async Task<int> ReadAsync(byte[] buffer, int offset, int count)
    {
        int got = 0;
        while (got < count)
        {
            int n = await mStream.ReadAsync(buffer.AsMemory(offset + got, count - got)).ConfigureAwait(false);
            if (n == 0)
                break;
            got += n;
        }
        return got;
    }
}
