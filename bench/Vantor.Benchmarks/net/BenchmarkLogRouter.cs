using System.Globalization;
using BenchmarkDotNet.Attributes;
using Vantor.Engine.Core;
using Vantor.Engine.Hosting;
using Vantor.Engine.Platform;
using Vantor.Engine.Scene;

namespace Vantor.Benchmarks.net;

/// <summary>
/// One logger line through the log router (engine log, debug list, the client log's line queued for the
/// background writer, which appends in batches) against appending the same line to a file with
/// <see cref="File.AppendAllText(string, string?)"/>.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkLogRouter
{
    string mFolder = "";
    string mPlainFile = "";
    string mLine = "";
    GameHost? mHost;

    [GlobalSetup]
    public void Setup()
    {
        mFolder = Directory.CreateTempSubdirectory("vantor-bench-log-").FullName.Replace('\\', '/');
        USystemConfig.ResetForTests();
        USystemConfig.Platform = new PlatformInfo
        {
            DataFolder = mFolder + "/Data",
            PersistentDataFolder = mFolder + "/persistent",
            PackagedAssetFolder = mFolder + "/packaged",
        };
        USystemConfig.Instance = new ULocalSetting { IsDevelopMode = true };
        // the console is not what is measured
        EngineLog.Sink = static (_, _) => { };
        mHost = new GameHost(new HostOptions { Platform = USystemConfig.Platform });
        new SceneObject(mHost.World, "router").AddComponent<UDebugManager>();
        mPlainFile = mFolder + "/plain.log";
        mLine = DateTime.Now.ToString("G", CultureInfo.CurrentCulture) + ": [Info]:loaded ui/login in 42 ms\n";
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        mHost?.Dispose();
        EngineLog.Sink = null;
        USystemConfig.ResetForTests();
        Directory.Delete(mFolder, true);
    }

    [Benchmark(Description = "logger line through the router")]
    public void Routed()
    {
        ULogger.Info("loaded {0} in {1} ms", "ui/login", 42);
    }

    [Benchmark(Baseline = true, Description = "File.AppendAllText of the line")]
    public void AppendAllText() => File.AppendAllText(mPlainFile, mLine);
}
