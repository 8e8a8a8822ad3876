using System.Text;
using Vantor.Engine.Platform;
using Vantor.Engine.Routines;
using Vantor.Engine.Scene;
using Vantor.Native;
using Vantor.Tests.Support;

namespace Vantor.Tests.Resources;

/// <summary>Runs the main-thread task queue once per frame, as the main component does.</summary>
public sealed class TaskPump : Behaviour
{
    protected override void OnFrame() => UMainTask.DoTask();
}

/// <summary>
/// A shipped client on a headless host: publish mode, the given platform, temporary folders, a task pump as the
/// routine host, a fresh SDK stand-in and the pack manager reset. Records every progress report.
/// </summary>
internal sealed class PackStartScope : IDisposable
{
    public readonly GatewayScope mGateway;
    public readonly FrameworkHost mHost;
    public readonly TaskPump mPump;
    public readonly RecordingSdk mSdk = new();
    public readonly LogCapture mLog = new();
    public readonly List<(string Text, float Progress, int Thread)> mProgress = [];

    public PackStartScope(PlatformCode platform = PlatformCode.Android, bool develop = false, bool publish = true)
    {
        mGateway = new GatewayScope(develop, publish, platform);
        mHost = new FrameworkHost();
        mPump = mHost.Make("boot").AddComponent<TaskPump>();
        UCore.GameEnv = mPump;
        UMainTask.Reset();
        SDKInterface.Instance = mSdk;
        SDK.Reset();
        PackManager.ResetForTests();
        UNativeLogBridge.Install();
        Setting.InnerVersion = 5;
    }

    public ULocalSetting Setting => mGateway.Setting;

    public string Persistent => mGateway.Platform.PersistentDataFolder;

    public string Shipped => mGateway.Platform.PackagedAssetFolder + "/packages";

    public string Installed => USystemConfig.ResourceFolder + "packages";

    public void SkipUpdate() => mGateway.Write("persistent/skip_update.txt", "");

    /// <summary>Runs the start routine to its end (the copy runs on a pool worker, so frames are paced in real time).</summary>
    public void Run()
    {
        var routine = mPump.StartRoutine(PackManager.Init(
            (text, p) => mProgress.Add((text, p, Environment.CurrentManagedThreadId)),
            (_, _) => Assert.Fail("no update runs here"),
            (_, _) => Assert.Fail("no update runs here")));
        for (int i = 0; i < 5000 && !routine.IsDone; i++)
        {
            mHost.Host.RunFrame();
            Thread.Sleep(1);
        }
        Assert.True(routine.IsDone, "the pack start routine did not end");
        Assert.False(routine.Faulted);
    }

    public void Dispose()
    {
        PackManager.ResetForTests();
        UCore.GameEnv = null;
        UMainTask.Reset();
        SDKInterface.Instance = new RecordingSdk();
        SDK.Reset();
        mHost.Dispose();
        mLog.Dispose();
        mGateway.Dispose();
    }
}

/// <summary>Small packs for the pack manager's tests.</summary>
internal static class PackFiles
{
    public static readonly byte[] kLevels = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("<level id=\"1\" name=\"Höhle\"/>\n", 200)));

    public static byte[] Bundle(int length, int seed) => Enumerable.Range(0, length).Select(i => (byte)(i * seed + 3)).ToArray();

    /// <summary>Writes a pack; .xml and .lua entries are compressed, bundles (.u) are always stored.</summary>
    public static string Write(string path, Dictionary<string, byte[]> entries)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        PackWriter.Write(path, entries, new PackWriterOptions { CompressExtensions = [".xml", ".lua"] });
        return path;
    }

    /// <summary>A stored pack of exactly <paramref name="size"/> bytes holding the one entry <paramref name="key"/>.</summary>
    public static byte[] OfSize(string path, string key, int size, byte fill)
    {
        // header 64 + data + one index record (2 + key + 50)
        int data = size - 64 - (2 + key.Length + 50);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        PackWriter.Write(path, new Dictionary<string, byte[]> { [key] = Enumerable.Repeat(fill, data).ToArray() },
            new PackWriterOptions { CompressExtensions = [] });
        var bytes = File.ReadAllBytes(path);
        Assert.Equal(size, bytes.Length);
        return bytes;
    }
}
