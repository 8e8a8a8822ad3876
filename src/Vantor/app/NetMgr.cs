namespace Vantor;

/// <summary>The scripts' handle on the game-server connection manager.</summary>
public static class NetMgr
{
    public static void Init()
    {
        ULogger.Debug("netmgr init");
        NetManager.Instance.Init();
    }

    /// <summary>Hands received packets to the handlers; the scripts call it from their per-frame entry.</summary>
    public static void Update() => NetManager.Instance.Update();

    public static void Destroy() => NetManager.Instance.Destroy();

    public static void Pause() => NetManager.Instance.Pause();

    public static void Resume() => NetManager.Instance.Resume();

    /// <summary>The largest frame taken from the server or sent, in bytes (from the next connect).</summary>
    public static void SetMaxFrameSize(int bytes) => NetManager.Instance.SetMaxFrameSize(bytes);

    /// <summary>The connect, read and idle time-outs in milliseconds (from the next connect).</summary>
    public static void SetTimeouts(int connectMs, int readMs, int idleMs) => NetManager.Instance.SetTimeouts(connectMs, readMs, idleMs);

    public static NetChannel NewChannel() => new();
}

/// <summary>A channel object; all channels share the one connection, and each added handler runs.</summary>
public class NetChannel
{
    public void Connect(string host, int port)
    {
        ULogger.Debug("connect: {0}:{1}", host, port);
        NetManager.Instance.Connect(host, port);
    }

    public void Close() => NetManager.Instance.Close();

    public void SendMessage(string msg) => NetManager.Instance.SendMessage(msg);

    public void SetOpenHandler(Action onOpen) => NetManager.Instance.NetClientOpen += onOpen;

    public void SetCloseHandler(Action onClose) => NetManager.Instance.NetClientClose += onClose;

    public void SetAbortHandler(Action onAbort) => NetManager.Instance.NetClientAbort += onAbort;

    public void SetReadyHandler(Action<int, int> onReady) => NetManager.Instance.NetClientReady += onReady;

    public void SetMessageHandler(Action<string> onMessage) => NetManager.Instance.NetClientStringData += onMessage;
}

/// <summary>Click handlers bound by scene-object name from the scripts.</summary>
public static class UIMgr
{
    public static void RegisterEventHdr(string ui, string evt, Action<Vantor.Engine.Scene.SceneObject>? onEvent)
    {
        var obj = Vantor.Engine.Hosting.GameHost.Current?.World.Find(ui);
        if (obj == null || evt != "onClick")
            return;
        UEventTriggerListener.Get(obj)!.onClick = clicked => onEvent?.Invoke(clicked);
    }

    public static void UnregisterEventHdr(string ui, string evt)
    {
        var obj = Vantor.Engine.Hosting.GameHost.Current?.World.Find(ui);
        if (obj == null || evt != "onClick")
            return;
        UEventTriggerListener.Get(obj)!.onClick = null;
    }
}
