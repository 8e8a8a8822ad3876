using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using Vantor.Native;

namespace Vantor.Tools;

/// <summary>
/// Development game server on 127.0.0.1 (framing and packets: docs/formats/game-net.md). Each accepted
/// connection gets the ready state, or a challenge when a key is set, and its packets are answered from
/// a small fixed set. Tests run it in-process and use its hooks to misbehave on purpose.
/// </summary>
public sealed class UGameServer : IDisposable
{
    public const char kSep = '\u0001';

    /// <summary>The history keeps the newest received texts: at most this many,</summary>
    public const int kHistoryTexts = 100_000;

    /// <summary>and at most this many characters in all;</summary>
    public const int kHistoryChars = 4 * 1024 * 1024;

    /// <summary>a longer text is kept cut to this many.</summary>
    public const int kHistoryTextChars = 65536;

    readonly string? mChallengeKey;
    readonly ConcurrentDictionary<int, UGameSession> mSessions = new();
    readonly Queue<string> mReceived = new();
    long mReceivedChars;
    long mReceivedCount;
    readonly Lock mLock = new();
    TcpListener? mListener;
    Task mAccept = Task.CompletedTask;
    int mNextSession;
    volatile bool mSilent;

    /// <param name="port">0 picks a free port, kept for a restart after <see cref="Stop"/>.</param>
    /// <param name="challengeKey">When set, clients must answer the challenge with this key before they are served.</param>
    /// <param name="maxFrameLength">The largest frame length L taken from a client; a larger one closes its connection.</param>
    public UGameServer(int port = 0, string? challengeKey = null, int maxFrameLength = UNetFrame.kMaxLength)
    {
        Port = port;
        mChallengeKey = string.IsNullOrEmpty(challengeKey) ? null : challengeKey;
        MaxFrameLength = Math.Clamp(maxFrameLength, UNetFrame.kMinMaxLength, UNetFrame.kMaxMaxLength);
        // the sample test level: south of its wall, where the intro cutscene walks the player
        Spawns["test"] = (4f, 0f, -4f);
    }

    public int Port { get; private set; }

    /// <summary>Where the server's lines go (the console in the tool); null drops them.</summary>
    public Action<string>? Log { get; set; }

    /// <summary>Spawn point per scene for LevelReady ("test" at (4, 0, −4)); a scene not listed spawns at the origin.</summary>
    public ConcurrentDictionary<string, (float X, float Y, float Z)> Spawns { get; } = new(StringComparer.Ordinal);

    /// <summary>The largest frame length L taken from a client.</summary>
    public int MaxFrameLength { get; }

    /// <summary>
    /// The newest packet texts received from clients, in arrival order, within <see cref="kHistoryTexts"/> texts and
    /// <see cref="kHistoryChars"/> characters (a text above <see cref="kHistoryTextChars"/> is kept cut to that).
    /// </summary>
    public IReadOnlyCollection<string> Received
    {
        get
        {
            lock (mReceived)
                return [.. mReceived];
        }
    }

    /// <summary>Every packet text received, also those the history no longer holds.</summary>
    public long ReceivedCount => Interlocked.Read(ref mReceivedCount);

    public int SessionCount => mSessions.Count;

    public bool IsRunning
    {
        get
        {
            lock (mLock)
                return mListener != null;
        }
    }

    /// <summary>A long silence: while set, answers are held back; clearing it sends them in order.</summary>
    public bool Silent
    {
        get => mSilent;
        set
        {
            mSilent = value;
            if (!value)
                ForEach(s => s.ReleaseHeld());
        }
    }

    /// <summary>Listens on 127.0.0.1 (the same port again after a <see cref="Stop"/>).</summary>
    public void Start()
    {
        lock (mLock)
        {
            if (mListener != null)
                return;
            var listener = new TcpListener(IPAddress.Loopback, Port);
            listener.Server.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
            listener.Start();
            Port = ((IPEndPoint)listener.LocalEndpoint).Port;
            mListener = listener;
            mAccept = Task.Run(() => AcceptLoopAsync(listener));
        }
    }

    /// <summary>Stops listening and closes every connection in order (the clients see a close).</summary>
    public void Stop()
    {
        TcpListener? listener;
        lock (mLock)
        {
            listener = mListener;
            mListener = null;
        }
        listener?.Stop();
        mAccept.Wait(TimeSpan.FromSeconds(5));
        ForEach(s => s.Close());
    }

    public void Dispose() => Stop();

    /// <summary>Waits until <paramref name="done"/> holds; false after <paramref name="timeout"/>.</summary>
    public static bool WaitFor(Func<bool> done, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (!done())
        {
            if (DateTime.UtcNow > until)
                return false;
            Thread.Sleep(1);
        }
        return true;
    }

    // ---- hooks for bad behaviour, applied to every open connection

    /// <summary>Sends one frame of any kind.</summary>
    public void Broadcast(byte kind, string text) => SendRaw(UNetFrame.Build(kind, text, UNetFrame.kMaxMaxLength) ?? throw new ArgumentException("text above the frame limit"));

    /// <summary>Sends bytes exactly as given.</summary>
    public void SendRaw(byte[] bytes) => ForEach(s => s.Write(bytes));

    /// <summary>A header announcing one byte more than the limit allows (nothing follows).</summary>
    public void SendOversizedFrame() => SendRaw(Header(UNetFrame.kMaxLength + 1, UNetFrame.kPacket));

    /// <summary>A packet frame whose payload is not UTF-8.</summary>
    public void SendInvalidUtf8() => SendRaw([.. Header(3, UNetFrame.kPacket), 0xC3, 0x28]);

    /// <summary>A frame of a kind the client does not know.</summary>
    public void SendUnknownKind(byte kind = 9) => SendRaw([.. Header(3, kind), (byte)'h', (byte)'i']);

    /// <summary>Half a frame, then an orderly close.</summary>
    public void CloseMidFrame()
    {
        SendRaw([.. Header(101, UNetFrame.kPacket), .. new byte[40]]);
        ForEach(s => s.Close());
    }

    /// <summary>Resets every connection (the clients see an abort).</summary>
    public void AbortAll() => ForEach(s => s.Abort());

    static byte[] Header(int length, byte kind)
    {
        var h = new byte[UNetFrame.kHeaderSize];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(h, length);
        h[4] = kind;
        return h;
    }

    void ForEach(Action<UGameSession> act)
    {
        foreach (var s in mSessions.Values)
            act(s);
    }

    async Task AcceptLoopAsync(TcpListener listener)
    {
        while (true)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            int id = Interlocked.Increment(ref mNextSession);
            UGameSession session;
            try
            {
                session = new UGameSession(this, client, id);
                Write($"client {id} connected from {client.Client.RemoteEndPoint}");
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
            {
                // gone before it could be served
                client.Dispose();
                continue;
            }
            // greeted before it counts as a session, so a hook's frames always come after the greeting
            session.Greet();
            mSessions[id] = session;
            _ = Task.Run(session.RunAsync);
        }
    }

    internal string? ChallengeKey => mChallengeKey;

    internal bool IsSilent => mSilent;

    internal void Write(string line) => Log?.Invoke(line);

    internal void Ended(UGameSession session)
    {
        if (mSessions.TryRemove(session.Id, out _))
            Write($"client {session.Id} gone");
    }

    internal static string NewNonce() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    void Remember(string packet)
    {
        string kept = packet.Length > kHistoryTextChars ? packet[..kHistoryTextChars] : packet;
        Interlocked.Increment(ref mReceivedCount);
        lock (mReceived)
        {
            mReceived.Enqueue(kept);
            mReceivedChars += kept.Length;
            while (mReceived.Count > kHistoryTexts || mReceivedChars > kHistoryChars)
                mReceivedChars -= mReceived.Dequeue().Length;
        }
    }

    /// <summary>A client's text as the server's log shows it: control characters as escapes, at most 64 characters.</summary>
    internal static string Shown(string text)
    {
        var sb = new System.Text.StringBuilder();
        foreach (char c in text.Length > 64 ? text[..64] : text)
        {
            if (char.IsControl(c))
                sb.Append("\\x").Append(((int)c).ToString("X2", CultureInfo.InvariantCulture));
            else
                sb.Append(c);
        }
        if (text.Length > 64)
            sb.Append("…");
        return sb.ToString();
    }

    /// <summary>The answer to one packet text from a session that passed the handshake; null for none.</summary>
    internal string? Answer(UGameSession session, string packet)
    {
        Remember(packet);
        int first = packet.IndexOf(kSep);
        if (first != 1 || packet[0] != '1' || packet.Length == 2 || packet[2] == kSep)
        {
            Write($"client {session.Id}: ignored a text of {packet.Length} characters that is not a packet");
            return null;
        }
        int second = packet.IndexOf(kSep, 2);
        string name = second < 0 ? packet[2..] : packet[2..second];
        // only the sample's packets are taken apart, so an unknown one costs no more than its name
        if (name is not ("Login" or "Ping" or "Echo" or "EnterLevel" or "CastSkill"))
        {
            Write($"client {session.Id}: unknown packet {Shown(name)} ({packet.Length} characters)");
            return null;
        }
        var f = packet.Split(kSep);
        string Arg(int i) => i < f.Length ? f[i] : "";
        switch (f[1])
        {
            case "Login":
                Write($"client {session.Id}: Login {Shown(Arg(2))}");
                return Join("Welcome", Arg(2), session.Id.ToString(CultureInfo.InvariantCulture));
            case "Ping":
                return Join("Pong", Arg(2));
            case "Echo":
                return packet;
            case "EnterLevel":
                var at = Spawns.TryGetValue(Arg(2), out var p) ? p : (X: 0f, Y: 0f, Z: 0f);
                return Join("LevelReady", Arg(2), Num(at.X), Num(at.Y), Num(at.Z));
            case "CastSkill":
                return Join("SkillCast", Arg(2), Arg(3), session.Id.ToString(CultureInfo.InvariantCulture));
            default:
                return null;
        }
    }

    static string Num(float v) => v.ToString("G7", CultureInfo.InvariantCulture);

    static string Join(string name, params string[] fields) => "1" + kSep + name + (fields.Length > 0 ? kSep + string.Join(kSep, fields) : "");
}
