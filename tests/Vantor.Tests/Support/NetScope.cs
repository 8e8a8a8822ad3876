using Vantor.Native;
using Vantor.Tools;

namespace Vantor.Tests.Support;

/// <summary>
/// The network manager over the real stand-in and an in-process game server on a free 127.0.0.1 port, with
/// captured log lines and every event recorded as text. Every wait is bounded; all state is put back on dispose.
/// </summary>
public sealed class NetScope : IDisposable
{
    public static readonly TimeSpan kWait = TimeSpan.FromSeconds(15);

    readonly LogCapture mLog = new();
    readonly Action<int, string>? mNativeSink = NativeLog.Sink;
    readonly List<string> mEvents = [];

    public NetScope(string? challengeKey = null, bool record = true)
    {
        NetManager.Reset();
        QNetDll.ResetNet();
        UNativeLogBridge.Install();
        QNetDll.ConnectTimeoutMs = 2000;
        Server = new UGameServer(0, challengeKey);
        Server.Start();
        Net.Init();
        if (record)
            Record();
    }

    public UGameServer Server { get; }

    public NetManager Net => NetManager.Instance;

    public List<string> Events
    {
        get { lock (mEvents) return [.. mEvents]; }
    }

    public List<(ELogType Type, string Msg)> Lines => mLog.Lines;

    public bool Has(string fragment) => mLog.Has(fragment);

    void Add(string e)
    {
        lock (mEvents)
            mEvents.Add(e);
    }

    public void ClearEvents()
    {
        lock (mEvents)
            mEvents.Clear();
    }

    void Record()
    {
        Net.NetClientOpen += () => Add("open");
        Net.NetClientAbort += () => Add("abort");
        Net.NetClientClose += () => Add("close");
        Net.NetClientStringData += m => Add("data " + (m.Length > 40 ? m.Length + " chars" : m));
        Net.NetClientReady += (a, b) => Add($"ready {a} {b}");
    }

    public void Connect() => Net.Connect("127.0.0.1", Server.Port);

    /// <summary>Connects and pumps until open and ready.</summary>
    public void ConnectReady()
    {
        Connect();
        PumpUntil(() => Events.Contains("ready 0 0"), "open and ready");
        ClearEvents();
    }

    /// <summary>Pumps once a millisecond until <paramref name="done"/>; fails after <see cref="kWait"/>.</summary>
    public void PumpUntil(Func<bool> done, string what)
    {
        var until = DateTime.UtcNow + kWait;
        while (true)
        {
            Net.Update();
            if (done())
                return;
            if (DateTime.UtcNow > until)
                Assert.Fail($"{what} did not happen within {kWait.TotalSeconds} s; events: {string.Join(", ", Events)}");
            Thread.Sleep(1);
        }
    }

    /// <summary>Waits, without pumping, until the stand-in holds <paramref name="count"/> messages.</summary>
    public void WaitPending(int count)
        => Assert.True(UGameServer.WaitFor(() => QNetDll.PendingNetMessages >= count, kWait), $"{count} messages did not arrive");

    public void Dispose()
    {
        NetManager.Reset();
        QNetDll.ResetNet();
        Server.Dispose();
        NativeLog.Sink = mNativeSink;
        mLog.Dispose();
    }
}
