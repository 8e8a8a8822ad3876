namespace Vantor.Native;

/// <summary>The crash-reporting service client.</summary>
public interface ICrashReporter
{
    void SetDebugMode(bool on);

    /// <summary>The default configuration: channel, version text, user (none) and start delay.</summary>
    void Configure(string channel, string version, string? user, long delayMs);

    void Start(string appId);
}

/// <summary>
/// The crash reporter of a simulated phone: records the steps it is given, in order, and sends nothing.
/// </summary>
public sealed class CrashReporterStandIn : ICrashReporter
{
    static ICrashReporter? sInstance;

    readonly List<string> mSteps = new();

    /// <summary>The client in use; the stand-in unless a platform sets its own.</summary>
    public static ICrashReporter Instance
    {
        get => sInstance ??= new CrashReporterStandIn();
        set => sInstance = value;
    }

    /// <summary>"debug False", "channel …", "version …", "start …", in the order given.</summary>
    public IReadOnlyList<string> Steps => mSteps;

    public void SetDebugMode(bool on) => Step("debug " + on);

    public void Configure(string channel, string version, string? user, long delayMs)
    {
        Step("channel " + channel);
        Step("version " + version);
    }

    public void Start(string appId) => Step("start " + appId);

    void Step(string step)
    {
        mSteps.Add(step);
        NativeLog.Info("crash reporter stand-in: " + step);
    }
}
