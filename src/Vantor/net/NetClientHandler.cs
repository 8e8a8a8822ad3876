using zuq.util;

namespace Vantor;

/// <summary>
/// Dispatches received packet texts to native packet classes by name. The classes come from a closed
/// registry filled by code, never from a type lookup by the name the peer sent.
/// </summary>
public sealed class NetClientHandler
{
    static readonly Dictionary<string, Action<string>> sPackets = new(StringComparer.Ordinal);

    /// <summary>Registers the packet class of <paramref name="name"/>: decoded, then handed to <paramref name="process"/>.</summary>
    public static void Register<T>(string name, Action<T> process) where T : IStrPacket, new()
    {
        lock (sPackets)
            sPackets[name] = msg => process(SStream.Decode<T>(msg)!);
    }

    public static void Unregister(string name)
    {
        lock (sPackets)
            sPackets.Remove(name);
    }

    public void Init()
    {
        var net = NetManager.Instance;
        net.NetClientOpen += OnOpen;
        net.NetClientAbort += OnAbort;
        net.NetClientClose += OnClose;
        net.NetClientStringData += OnStringMessage;
        net.NetClientReady += OnReady;
    }

    public void OnOpen() => ULogger.Debug("NetClient.OnOpen");

    public void OnAbort() => ULogger.Debug("NetClient.OnAbort");

    public void OnClose() => ULogger.Debug("NetClient.OnClose");

    public void OnReady(int a, int b)
    {
    }

    /// <summary>A message that fails in any way is dropped with a warning naming the packet, never its fields.</summary>
    public void OnStringMessage(string msg)
    {
        string? name = SStream.DetectPacketName(msg);
        if (name == null)
            return;
        Action<string>? dispatch;
        lock (sPackets)
            sPackets.TryGetValue(name, out dispatch);
        if (dispatch == null)
            return;
        try
        {
            dispatch(msg);
        }
        catch (Exception e)
        {
            ULogger.Warn("packet {0} dropped: {1}", name, e.GetType().Name);
        }
    }
}
