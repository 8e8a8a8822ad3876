using System.Diagnostics;
using Vantor.Engine.Platform;

namespace Vantor.Tests.Support;

/// <summary>
/// A headless host whose routine host is <see cref="UCore.GameEnv"/>, fresh settings and file folders, the SDK facade
/// and the pre-download forgotten; for requests against loopback servers. Everything is put back on dispose.
/// </summary>
public sealed class WebScope : IDisposable
{
    public WebScope(bool develop = true, bool publish = false, PlatformCode platform = PlatformCode.DesktopPlayer)
    {
        Gateway = new GatewayScope(develop, publish, platform);
        Host = new FrameworkHost();
        Env = Host.Make("main").AddComponent<RoutineHost>();
        UCore.GameEnv = Env;
        SDK.Reset();
        PreDownload.Reset();
    }

    public GatewayScope Gateway { get; }

    public FrameworkHost Host { get; }

    public RoutineHost Env { get; }

    public ULocalSetting Setting => USystemConfig.Instance;

    /// <summary>Game time of the host in seconds.</summary>
    public double GameTime => Host.Host.Time.GameTime;

    /// <summary>Runs frames (1/60 s of game time each) until <paramref name="done"/> holds; fails after ten real seconds.</summary>
    public void Pump(Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(10))
                Assert.Fail(what + " did not happen within 10 s");
            Host.Host.RunFrame();
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs frames for about <paramref name="seconds"/> of game time.</summary>
    public void RunFor(double seconds)
    {
        double end = GameTime + seconds;
        while (GameTime < end)
            Host.Host.RunFrame();
    }

    public void Dispose()
    {
        UCore.GameEnv = null;
        PreDownload.Reset();
        SDK.Reset();
        Host.Dispose();
        Gateway.Dispose();
    }
}
