using System.Runtime.InteropServices;
using System.Text;

namespace Vantor.Native;

/// <summary>
/// Stand-in for the <c>qnet</c> library: the network state and the game-server connection
/// (a TCP socket on a background thread, framing in docs/formats/game-net.md).
/// Only the pump functions drain the message queue, on the caller's (main) thread.
/// </summary>
public static partial class QNetDll
{
    public const int kNetOpen = 1;
    public const int kNetAbort = 2;
    public const int kNetClose = 3;
    public const int kNetExpandBuffer = -2;

    // carrier data until told otherwise: a download that needs Wi-Fi waits for the first report
    static volatile bool sIsWifi;

    static readonly Lock sNetLock = new();
    static readonly UNetQueue sNetMessages = new();
    static UNetConnection? sConnection;
    static bool sNetInit;
    static bool sNetStopped;
    static volatile bool sNetPaused;
    static volatile string? sChallengeKey;

    // main thread only: the message that did not fit the caller's buffer
    static SNetMessage? sKeptMessage;

    /// <summary>Whether the device is on a local-area network; downloads that need Wi-Fi wait for it.</summary>
    public static void SetNetworkState(bool isWifi) => sIsWifi = isWifi;

    internal static bool IsWifi => sIsWifi;

    public const int kDefaultConnectTimeoutMs = 10_000;
    public const int kDefaultReadTimeoutMs = 15_000;
    public const int kDefaultIdleTimeoutMs = 15_000;

    /// <summary>How long a connect may take before it gives code 2.</summary>
    public static int ConnectTimeoutMs { get; set; } = kDefaultConnectTimeoutMs;

    /// <summary>
    /// How long the rest of a started frame may take to arrive, and how long the server may take to answer the
    /// keep-alive; past it the connection is an abort (code 2). 0 or less: no limit. Taken by the next connect.
    /// </summary>
    public static int ReadTimeoutMs { get; set; } = kDefaultReadTimeoutMs;

    /// <summary>The silence from the server after which the keep-alive is sent. 0 or less: none. Taken by the next connect.</summary>
    public static int IdleTimeoutMs { get; set; } = kDefaultIdleTimeoutMs;

    static int sMaxFrameLength = UNetFrame.kMaxLength;

    /// <summary>
    /// The largest frame length L taken from the server or sent to it, from the next connect on; a larger one
    /// announced by the server aborts the connection. Kept within <see cref="UNetFrame.kMinMaxLength"/> and
    /// <see cref="UNetFrame.kMaxMaxLength"/>.
    /// </summary>
    public static int MaxFrameLength
    {
        get => sMaxFrameLength;
        set => sMaxFrameLength = Math.Clamp(value, UNetFrame.kMinMaxLength, UNetFrame.kMaxMaxLength);
    }

    internal static bool IsPaused => sNetPaused;

    internal static string? ChallengeKey => sChallengeKey;

    /// <summary>No caller; answers its argument.</summary>
    public static int Foo(int i) => i;

    /// <summary>Starts the network part; true when it runs.</summary>
    public static bool Init()
    {
        lock (sNetLock)
        {
            sNetInit = true;
            sNetStopped = false;
            sNetPaused = false;
        }
        return true;
    }

    /// <summary>Ends the network part: the connection goes without a message and nothing pending is kept.</summary>
    public static void Destroy()
    {
        UNetConnection? old;
        lock (sNetLock)
        {
            old = sConnection;
            sConnection = null;
            sNetInit = false;
        }
        old?.Discard();
        sNetMessages.Clear();
        sKeptMessage = null;
        sNetPaused = false;
    }

    /// <summary>
    /// Starts connecting and returns at once; the outcome is a later pump message (1 open, 2 failed).
    /// A connection that is still up is closed first (its close, code 3, comes before the new outcome).
    /// </summary>
    public static void Connect(string host, int port)
    {
        UNetConnection? old, conn = null;
        string? refused = null;
        lock (sNetLock)
        {
            old = sConnection;
            sConnection = null;
            if (!sNetInit)
                refused = "qnet: connect before Init";
            else if (sNetStopped)
                refused = "qnet: connect while the network is stopped";
            else
                sConnection = conn = new UNetConnection(host ?? "", port, Math.Max(1, ConnectTimeoutMs), sNetMessages,
                    ReadTimeoutMs, IdleTimeoutMs, sMaxFrameLength);
        }
        old?.Close();
        if (conn == null)
        {
            NativeLog.Error(refused!);
            sNetMessages.Post(new SNetMessage(kNetAbort, ""));
            return;
        }
        conn.Start();
    }

    /// <summary>Closes the connection; its close arrives as code 3. Nothing happens without one.</summary>
    public static void Close()
    {
        UNetConnection? old;
        lock (sNetLock)
        {
            old = sConnection;
            sConnection = null;
        }
        old?.Close();
    }

    public static void StartNet()
    {
        lock (sNetLock)
            sNetStopped = false;
    }

    /// <summary>Closes the connection and refuses connects until <see cref="StartNet"/>.</summary>
    public static void StopNet()
    {
        lock (sNetLock)
            sNetStopped = true;
        Close();
    }

    /// <summary>Holds every message back (the connection stays up) until <see cref="Resume"/>.</summary>
    public static void Pause() => sNetPaused = true;

    public static void Resume() => sNetPaused = false;

    /// <summary>
    /// Takes the next message: its UTF-16 code units go to <paramref name="buffer"/> and their byte length to
    /// <paramref name="msgSize"/>. 0: nothing pending. -2: the message needs more than
    /// <paramref name="bufferSize"/> bytes and is kept; a call with <paramref name="fromCache"/> 1 delivers it,
    /// a call with 0 drops it and takes the next one, so an oversized message can never block the pump.
    /// </summary>
    public static unsafe int UpdateMessageUTF16(IntPtr buffer, int bufferSize, IntPtr msgSize, int fromCache, IntPtr lua)
    {
        if (sNetPaused)
            return 0;
        SNetMessage m;
        if (fromCache != 0 && sKeptMessage is { } kept)
            m = kept;
        else
        {
            if (sKeptMessage is { } dropped)
                NativeLog.Warn($"qnet: dropped a message of {dropped.Text.Length * 2L} bytes that did not fit the caller's buffer");
            sKeptMessage = null;
            if (!sNetMessages.TryTake(out m))
                return 0;
        }
        long bytes = m.Text.Length * 2L;
        int capacity = buffer == IntPtr.Zero ? 0 : Math.Max(0, bufferSize);
        if (bytes > capacity)
        {
            sKeptMessage = m;
            return kNetExpandBuffer;
        }
        sKeptMessage = null;
        m.Text.AsSpan().CopyTo(new Span<char>((void*)buffer, m.Text.Length));
        if (msgSize != IntPtr.Zero)
            Marshal.WriteInt32(msgSize, (int)bytes);
        return m.Code;
    }

    /// <summary>The older 8-bit pump: the next message's text, cut to fit <paramref name="size"/> bytes of UTF-8 with its NUL.</summary>
    public static int UpdateMessage(StringBuilder buffer, int size)
    {
        if (sNetPaused)
            return 0;
        sKeptMessage = null;
        if (!sNetMessages.TryTake(out var m))
            return 0;
        string text = m.Text;
        int room = Math.Max(0, size - 1);
        if (Encoding.UTF8.GetByteCount(text) > room)
        {
            int chars = 0, bytes = 0;
            foreach (var rune in text.EnumerateRunes())
            {
                if (bytes + rune.Utf8SequenceLength > room)
                    break;
                bytes += rune.Utf8SequenceLength;
                chars += rune.Utf16SequenceLength;
            }
            NativeLog.Warn($"qnet: a message of {text.Length} characters was cut to {chars} for the 8-bit buffer");
            text = text[..chars];
        }
        buffer.Clear().Append(text);
        return m.Code;
    }

    /// <summary>Sends one packet text (cut at a NUL, as a C text would be); dropped when not connected.</summary>
    public static void SendStringData(string msg)
    {
        if (msg == null)
            return;
        int nul = msg.IndexOf('\0');
        CurrentConnection()?.Send(UNetFrame.kPacket, nul < 0 ? msg : msg[..nul]);
    }

    /// <summary>The key the server's challenge is answered with, now (if it came) and on later challenges.</summary>
    public static void SetChallengeKey(string key)
    {
        sChallengeKey = key;
        CurrentConnection()?.AnswerChallenge(key);
    }

    static UNetConnection? CurrentConnection()
    {
        lock (sNetLock)
            return sConnection;
    }

    /// <summary>Back to a fresh library: no connection, no messages, default settings; for tests.</summary>
    internal static void ResetNet()
    {
        Destroy();
        sChallengeKey = null;
        sNetStopped = false;
        ConnectTimeoutMs = kDefaultConnectTimeoutMs;
        ReadTimeoutMs = kDefaultReadTimeoutMs;
        IdleTimeoutMs = kDefaultIdleTimeoutMs;
        sMaxFrameLength = UNetFrame.kMaxLength;
    }

    internal static int PendingNetMessages => sNetMessages.Count;

    internal static bool HasKeptMessage => sKeptMessage != null;
}
