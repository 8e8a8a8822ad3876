using System.Runtime.InteropServices;
using System.Text;
using Vantor.Native;

namespace Vantor;

/// <summary>
/// The one owner of the game-server connection. It drives the network library and, once per
/// <see cref="Update"/>, pumps every pending message into events on the calling (main) thread.
/// </summary>
public sealed partial class NetManager
{
    public const int BUFF_SIZE = 65536;
    public const int MSG_BUFFER_SIZE_INIT = 65536;
    public const int MSG_BUFFER_SIZE_MAX = 2097152;

    public const int NET_MESSAGE_OPEN = 1;
    public const int NET_MESSAGE_OPEN_FAILED = 2;
    public const int NET_MESSAGE_CLOSE = 3;
    public const int NET_MESSAGE_STRING_DATA = 4;
    public const int NET_MESSAGE_SERVER_CHALLENAGE_NULL = 5;
    public const int NET_MESSAGE_SERVER_RESPONSE = 6;
    public const int NET_MESSAGE_SERVER_CHALLENAGE = 7;
    public const int NET_MESSAGE_UNKNOWN = -1;
    public const int NET_MESSAGE_EXPAND_BUFFER = -2;
    public const int NET_MESSAGE_HANDLED = -3;

    /// <summary>
    /// Most messages one <see cref="Update"/> hands out. The reader refills the queue while the pump drains it, so
    /// a peer sending faster than the handlers run would otherwise keep one call going for ever and the frame
    /// would never end; the rest wait for the next frame (docs/formats/game-net.md, section 4).
    /// </summary>
    public const int kMaxMessagesPerUpdate = 10000;

    internal delegate int PumpFn(IntPtr buffer, int bufferSize, IntPtr msgSize, int fromCache, IntPtr lua);

    static NetManager? _instance;

    readonly StringBuilder buffer = new(BUFF_SIZE);
    IntPtr msgPtr;
    IntPtr msgSizePtr;
    int msgBufferSizeNow;
    bool clientConnected;

    /// <summary>The library's pump; tests put a scripted one in its place.</summary>
    internal PumpFn mPump = QNetDll.UpdateMessageUTF16;

    public static NetManager Instance => _instance ??= new NetManager();

    public event Action? NetClientOpen;
    public event Action? NetClientAbort;
    public event Action? NetClientClose;
    public event Action<string>? NetClientStringData;
    public event Action<int, string, int>? NetClientState;
    public event Action<int, int>? NetClientReady;

    public bool ClientConnected => clientConnected;

    /// <summary>Current size of the message buffer in bytes; 0 while there is none.</summary>
    internal int MessageBufferSize => msgBufferSizeNow;

    public bool Init()
    {
        bool ok = QNetDll.Init();
        ULogger.Debug("network init {0}", ok);
        return ok;
    }

    /// <summary>Ends the library's network part and frees the message buffers; a later pump allocates them again.</summary>
    public void Destroy()
    {
        QNetDll.Destroy();
        FreeBuffers();
    }

    public void Start() => QNetDll.StartNet();

    public void Stop() => QNetDll.StopNet();

    public void Pause() => QNetDll.Pause();

    public void Resume() => QNetDll.Resume();

    /// <summary>Starts connecting; open, open failed or abort arrive later through <see cref="Update"/>.</summary>
    public void Connect(string host, int port)
    {
        ULogger.Debug("connect {0} {1}", host, port);
        QNetDll.Connect(host, port);
    }

    public void Close() => QNetDll.Close();

    /// <summary>
    /// The largest frame the connection takes from the server or sends, in bytes, from the next connect on; a
    /// value outside 1 KiB to 256 MiB is brought within them with a warning.
    /// </summary>
    public void SetMaxFrameSize(int bytes)
    {
        QNetDll.MaxFrameLength = bytes;
        if (QNetDll.MaxFrameLength != bytes)
            ULogger.Warn("network max frame size {0} is outside {1} to {2}; {3} is used", bytes, UNetFrame.kMinMaxLength,
                UNetFrame.kMaxMaxLength, QNetDll.MaxFrameLength);
    }

    /// <summary>
    /// The connect, read and idle time-outs in milliseconds, from the next connect on: a connect that takes longer
    /// than the first, a frame whose rest takes longer than the second, and a server that answers nothing for the
    /// third and then the second (the keep-alive in between) end in an abort. 0 or less turns a read or idle time-out off.
    /// </summary>
    public void SetTimeouts(int connectMs, int readMs, int idleMs)
    {
        QNetDll.ConnectTimeoutMs = Math.Max(1, connectMs);
        QNetDll.ReadTimeoutMs = readMs;
        QNetDll.IdleTimeoutMs = idleMs;
    }

    /// <summary>
    /// Sends one packet text while connected; otherwise drops it without a message. A text holding
    /// NUL is refused: the library takes C texts and would send a cut packet.
    /// </summary>
    public void SendMessage(string msg)
    {
        if (!clientConnected || msg == null)
            return;
        if (msg.Contains('\0'))
        {
            ULogger.Warn("network send refused: the packet text holds a NUL character");
            return;
        }
        QNetDll.SendStringData(msg);
    }

    public void SetChallengeKey(string key) => QNetDll.SetChallengeKey(key);

    public void StartUpdateRes(bool bHTTPS, string hostDIR, int portDIR, string path, string hostCDN, int portCDN,
        string cdnDirname, string respath, bool needComform)
        => QNetDll.StartUpdateRes(bHTTPS, hostDIR, portDIR, path, hostCDN, portCDN, cdnDirname, respath, needComform);

    public int CheckUpdateResState(out QNET.UpdateResState state)
    {
        state = default;
        return QNetDll.CheckUpdateResState(ref state);
    }

    void FreeBuffers()
    {
        if (msgBufferSizeNow == 0)
            return;
        Marshal.FreeHGlobal(msgPtr);
        Marshal.FreeHGlobal(msgSizePtr);
        msgPtr = IntPtr.Zero;
        msgSizePtr = IntPtr.Zero;
        msgBufferSizeNow = 0;
    }

    /// <summary>Ends the library's part, frees the buffers and forgets the manager; for tests.</summary>
    internal static void Reset()
    {
        _instance?.FreeBuffers();
        _instance = null;
        QNetDll.Destroy();
    }
}
