using Vantor.Engine.Core;
using Vantor.Engine.Hosting;
using Vantor.Engine.Input;
using Vantor.Engine.Platform;
using Vantor.Engine.Platform.Raylib;
using Vantor.Engine.Resources;
using Vantor.Engine.Timing;

namespace Vantor.Game;

internal static class Program
{
    static int Main(string[] args)
    {
        var options = GameOptions.Parse(args, out string? error);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(GameOptions.kUsage);
            return 2;
        }
        if (!options.Headless && !RaylibHost.HasDisplay())
        {
            Console.Error.WriteLine("no display to open the window on; run with --headless");
            return 1;
        }
        if (options.Config != null && !File.Exists(options.Config))
        {
            Console.Error.WriteLine("settings file not found: " + options.Config);
            return 2;
        }
        List<InputReplay.Step>? replay = null;
        if (options.Input != null && (replay = InputReplay.Parse(options.Input, out string? inputError)) == null)
        {
            Console.Error.WriteLine(inputError);
            return 2;
        }

        var platform = new PlatformInfo();
        if (options.DataFolder != null)
        {
            // a built layout keeps its package folder inside the data folder
            platform.DataFolder = Path.GetFullPath(options.DataFolder);
            platform.PackagedAssetFolder = platform.DataFolder + "/Packaged";
        }
        if (options.PersistentFolder != null)
            platform.PersistentDataFolder = Path.GetFullPath(options.PersistentFolder);
        if (options.Simulate is { } code)
            platform.Simulate(code);
        // Development runs read their built-in resources from the loose Resources folder, as the data tables do;
        // a publish run (--config) keeps the ones shipped beside the executable.
        var builtin = options.Config == null ? new BuiltinResources(platform.DataFolder + "/Resources") : new BuiltinResources();
        Vantor.USystemConfig.ConfigFile = options.Config != null ? Path.GetFullPath(options.Config) : null;

        var hostOptions = new HostOptions { Platform = platform, Builtin = builtin };
        // a replay stands in for the window's input
        var scripted = replay != null ? new ScriptedInput() : null;
        if (scripted != null)
            hostOptions.Input = scripted;
        if (options.Unthrottled)
        {
            // game time moves a fixed step a frame however fast the frames come, so a replay's frame counts
            // mean the same game time paced or not
            hostOptions.Clock = new ManualClock(1.0 / 60.0);
            hostOptions.Unpaced = true;
        }
        else if (options.Headless)
            hostOptions.Clock = new SystemClock();
        using var host = options.Headless ? new GameHost(hostOptions) : RaylibHost.Create(new WindowSettings(), hostOptions);
        host.Time.TargetFrameRate = 60;
        // the framework's timers count the same fixed-step time as the frames
        if (options.Unthrottled)
            Vantor.UTimer.UseClock(() => host.Time.RealTimeSinceStartup);
        host.ClearColor = Color.FromBytes(16, 20, 32);

        Startup.CreateFirstScene(host.World);
        if (replay != null)
        {
            var driver = new Vantor.Engine.Scene.SceneObject(host.World, "InputReplay");
            driver.KeepAliveAcrossLoads();
            driver.AddComponent<InputReplay>().Play(replay, scripted!);
        }

        string? shot = options.Screenshot != null ? Path.GetFullPath(options.Screenshot) : null;
        if (shot != null)
        {
            File.Delete(shot);
            // the screenshot is the last frame: run up to it, ask for it, draw it
            host.RunFrames(Math.Max(0, options.Frames - 1));
            host.RequestScreenshot(shot);
            host.RunFrames(1);
        }
        if (options.Frames == 0)
            host.Run();
        else
        {
            host.RunFrames(options.Frames - host.Time.FrameCount);
            host.Shutdown();
        }

        if (shot != null && !File.Exists(shot))
        {
            EngineLog.Error("screenshot was not written: " + shot);
            return 1;
        }
        return 0;
    }
}
