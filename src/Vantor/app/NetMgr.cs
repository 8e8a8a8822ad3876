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

/// <summary>
/// A channel object; all channels share the one connection, and each added handler runs. The handlers of a Lua
/// environment that has been disposed (a script rebuild) are taken off the connection, so the rebuilt scripts'
/// handlers are the only ones packets reach.
/// </summary>
public class NetChannel
{
    static readonly List<(Delegate Handler, Action<Delegate> Remove)> sAdded = [];

    static NetChannel() => Vantor.Scripting.ULuaEnv.EnvDisposed += _ => DropDead();

    static void Add<T>(T? handler, Action<T> add, Action<T> remove) where T : Delegate
    {
        DropDead();
        if (handler == null)
            return;
        add(handler);
        sAdded.Add((handler, d => remove((T)d)));
    }

    /// <summary>Takes off the connection every handler whose Lua function can no longer be called.</summary>
    internal static void DropDead()
    {
        for (int i = sAdded.Count - 1; i >= 0; i--)
        {
            if (sAdded[i].Handler.Target is not Vantor.Scripting.UDelegateBridgeBase { IsAlive: false })
                continue;
            sAdded[i].Remove(sAdded[i].Handler);
            sAdded.RemoveAt(i);
        }
    }

    public void Connect(string host, int port)
    {
        ULogger.Debug("connect: {0}:{1}", host, port);
        NetManager.Instance.Connect(host, port);
    }

    public void Close() => NetManager.Instance.Close();

    public void SendMessage(string msg) => NetManager.Instance.SendMessage(msg);

    public void SetOpenHandler(Action? onOpen) =>
        Add(onOpen, static d => NetManager.Instance.NetClientOpen += d, static d => NetManager.Instance.NetClientOpen -= d);

    public void SetCloseHandler(Action? onClose) =>
        Add(onClose, static d => NetManager.Instance.NetClientClose += d, static d => NetManager.Instance.NetClientClose -= d);

    public void SetAbortHandler(Action? onAbort) =>
        Add(onAbort, static d => NetManager.Instance.NetClientAbort += d, static d => NetManager.Instance.NetClientAbort -= d);

    public void SetReadyHandler(Action<int, int>? onReady) =>
        Add(onReady, static d => NetManager.Instance.NetClientReady += d, static d => NetManager.Instance.NetClientReady -= d);

    public void SetMessageHandler(Action<string>? onMessage) =>
        Add(onMessage, static d => NetManager.Instance.NetClientStringData += d, static d => NetManager.Instance.NetClientStringData -= d);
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
