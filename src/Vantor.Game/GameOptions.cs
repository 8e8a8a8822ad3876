using System.Globalization;
using Vantor.Engine.Platform;

namespace Vantor.Game;

/// <summary>Command line of the game.</summary>
internal sealed class GameOptions
{
    public const string kUsage = "usage: Vantor.Game [--headless] [--frames N] [--screenshot FILE] [--config FILE] "
        + "[--data DIR] [--persistent DIR] [--simulate-android | --simulate-ios] [--input FILE] [--unthrottled]";

    public bool Headless { get; private set; }

    /// <summary>Quit after this many frames; 0 runs until the window closes or the game quits.</summary>
    public int Frames { get; private set; }

    /// <summary>PNG written from the last frame (frame N with --frames, else the first).</summary>
    public string? Screenshot { get; private set; }

    /// <summary>A settings file read in place of the built-in "SystemConfig" (publish runs).</summary>
    public string? Config { get; private set; }

    /// <summary>The data folder (its "Packaged" folder is the package); default "Data" beside the executable.</summary>
    public string? DataFolder { get; private set; }

    /// <summary>The persistent data folder (installed packs, logs of a phone run).</summary>
    public string? PersistentFolder { get; private set; }

    /// <summary>A file of input steps played in place of the window's input (<see cref="InputReplay"/>).</summary>
    public string? Input { get; private set; }

    /// <summary>Frames run one after another without waiting, each moving game time by a fixed 1/60 s.</summary>
    public bool Unthrottled { get; private set; }

    /// <summary>The platform this desktop run stands in for.</summary>
    public PlatformCode? Simulate { get; private set; }

    /// <summary>The options, or null with the reason in <paramref name="error"/>.</summary>
    public static GameOptions? Parse(string[] args, out string? error)
    {
        var o = new GameOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            bool hasValue = i + 1 < args.Length && args[i + 1].Length > 0;
            switch (args[i])
            {
                case "--headless":
                    o.Headless = true;
                    break;
                case "--frames" when hasValue
                                     && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0:
                    o.Frames = n;
                    i++;
                    break;
                case "--screenshot" when hasValue:
                    o.Screenshot = args[++i];
                    break;
                case "--config" when hasValue:
                    o.Config = args[++i];
                    break;
                case "--data" when hasValue:
                    o.DataFolder = args[++i];
                    break;
                case "--persistent" when hasValue:
                    o.PersistentFolder = args[++i];
                    break;
                case "--input" when hasValue:
                    o.Input = args[++i];
                    break;
                case "--unthrottled":
                    o.Unthrottled = true;
                    break;
                case "--simulate-android":
                    o.Simulate = PlatformCode.Android;
                    break;
                case "--simulate-ios":
                    o.Simulate = PlatformCode.IOS;
                    break;
                default:
                    error = "bad argument: " + args[i];
                    return null;
            }
        }
        return o;
    }
}
