namespace Vantor;

/// <summary>
/// The game-server connection. This build has no game-server transport yet: a connection attempt is
/// reported as aborted, so scripts take their offline path instead of waiting.
/// </summary>
public sealed class NetManager
{
    static NetManager? mInstance;

    readonly Queue<string> mReceived = new();

    public static NetManager Instance => mInstance ??= new NetManager();

    public event Action? NetClientOpen;
    public event Action? NetClientClose;
    public event Action? NetClientAbort;
    public event Action<int, int>? NetClientReady;
    public event Action<string>? NetClientStringData;

    public bool IsInit { get; private set; }

    public bool IsPaused { get; private set; }

    public void Init() => IsInit = true;

    /// <summary>Hands every received text packet to the packet handlers, oldest first.</summary>
    public void Update()
    {
        if (IsPaused)
            return;
        while (mReceived.Count > 0)
            NetClientStringData?.Invoke(mReceived.Dequeue());
    }

    public void Destroy()
    {
        Close();
        IsInit = false;
        mReceived.Clear();
    }

    public void Pause() => IsPaused = true;

    public void Resume() => IsPaused = false;

    public void Connect(string host, int port)
    {
        ULogger.Warn("no game-server transport in this build; connect to {0}:{1} aborted", host, port);
        NetClientAbort?.Invoke();
    }

    public void Close() => NetClientClose?.Invoke();

    public void SendMessage(string msg) => ULogger.Debug("net send dropped (not connected): {0}", msg);

    /// <summary>Queues a packet as if the server had sent it (tests, tools).</summary>
    internal void Receive(string packet) => mReceived.Enqueue(packet);

    internal void RaiseOpen() => NetClientOpen?.Invoke();

    internal void RaiseReady(int a, int b) => NetClientReady?.Invoke(a, b);

    internal static void Reset() => mInstance = null;
}
