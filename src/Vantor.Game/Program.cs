using Vantor.Engine.Core;
using Vantor.Engine.Hosting;
using Vantor.Engine.Platform.Raylib;
using Vantor.Engine.Scene;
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

        using var host = options.Headless
            ? new GameHost(new HostOptions { Clock = new SystemClock() })
            : RaylibHost.Create(new WindowSettings());
        host.Time.TargetFrameRate = 60;

        var root = new SceneObject(host.World, "StartScreen");
        root.AddComponent<StartScreen>();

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
