using System.Text.Json;
using Vantor.Native;
using Vantor.Tests.Support;

namespace Vantor.Tests.net;

/// <summary>
/// The SDK binding over the desktop stand-in on a headless host, with the SDK scene component receiving the
/// stand-in's messages; every call the binding makes is also recorded. Stand-in settings are written first
/// when given. Everything is put back on dispose.
/// </summary>
public sealed class SdkScope : IDisposable
{
    public const string kObject = "SDKRoot";

    public SdkScope(string? standInSettings = null, Engine.Platform.PlatformCode platform = Engine.Platform.PlatformCode.DesktopPlayer)
    {
        Gateway = new GatewayScope(platform: platform);
        if (standInSettings != null)
            Gateway.WriteBuiltin("SdkStandIn.json", standInSettings);
        Log = new LogCapture();
        UNativeLogBridge.Install();
        Host = new FrameworkHost();
        Impl = new Sdk(() => Calls.Wrap(SdkStandInSetup.Create()));
        SDKInterface.Instance = Impl;
        SDK.Reset();
        Component = Host.Make(kObject).AddComponent<global::SDK>();
    }

    public GatewayScope Gateway { get; }

    public FrameworkHost Host { get; }

    public LogCapture Log { get; }

    public Sdk Impl { get; }

    public global::SDK Component { get; }

    public CallRecorder Calls { get; } = new();

    public SDK Facade => SDK.Instance;

    /// <summary>Runs two frames: enough for every answer sent so far to arrive.</summary>
    public void Settle() => Host.Host.RunFrames(2);

    /// <summary>Forgets the stand-in's answers not yet delivered, so only an answer the test gives arrives.</summary>
    public void DropAnswers() => PlatformMessenger.Clear();

    /// <summary>Hands a raw answer to the component as the platform would and lets it arrive.</summary>
    public void Answer(string module, string function, string result)
    {
        PlatformMessenger.Send(kObject, JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["modulename"] = module,
            ["methodname"] = function,
            ["result"] = result,
        }));
        Settle();
    }

    /// <summary>The stand-in's journal, one parsed line per entry.</summary>
    public List<JsonElement> Journal()
    {
        string path = SdkStandInSetup.JournalPath;
        if (!File.Exists(path))
            return [];
        return File.ReadAllLines(path).Where(l => l.Length > 0).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    /// <summary>Journal entries of one call, their parameters.</summary>
    public List<JsonElement> Journal(string module, string function) =>
        Journal().Where(e => e.GetProperty("module").GetString() == module && e.GetProperty("function").GetString() == function)
            .Select(e => e.GetProperty("params")).ToList();

    public bool Logged(string fragment) => Log.Has(fragment);

    public void Dispose()
    {
        Host.Dispose();
        SDKInterface.Instance = new RecordingSdk();
        SDK.Reset();
        CrashReporterStandIn.Instance = null!;
        Log.Dispose();
        Gateway.Dispose();
    }

    public sealed class Sdk(Func<IHubKitPlatform?> platform) : SDKImpl(platform);

    /// <summary>Records every call the binding makes, then lets the stand-in answer it.</summary>
    public sealed class CallRecorder
    {
        public List<(string Module, string Function, string Params)> List { get; } = new();

        public IHubKitPlatform Wrap(IHubKitPlatform inner) => new Recording(this, inner);

        public List<JsonElement> Of(string module, string function) =>
            List.Where(c => c.Module == module && c.Function == function)
                .Select(c => c.Params.Length == 0 ? default : JsonDocument.Parse(c.Params).RootElement.Clone()).ToList();

        public IEnumerable<string> Names => List.Select(c => c.Module + "." + c.Function);

        sealed class Recording(CallRecorder owner, IHubKitPlatform inner) : IHubKitPlatform
        {
            public void OpenLog(bool isShow) => inner.OpenLog(isShow);

            public void Init(string gameObjectName) => inner.Init(gameObjectName);

            public string? Call(string module, string function, string parameters)
            {
                owner.List.Add((module, function, parameters));
                return inner.Call(module, function, parameters);
            }
        }
    }
}
