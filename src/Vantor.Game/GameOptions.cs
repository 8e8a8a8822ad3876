using System.Globalization;

namespace Vantor.Game;

/// <summary>Command line of the game: --headless, --frames N, --screenshot FILE.</summary>
internal sealed class GameOptions
{
    public const string kUsage = "usage: Vantor.Game [--headless] [--frames N] [--screenshot FILE]";

    public bool Headless { get; private set; }

    /// <summary>Quit after this many frames; 0 runs until the window closes.</summary>
    public int Frames { get; private set; }

    /// <summary>PNG written from the last frame (frame N with --frames, else the first).</summary>
    public string? Screenshot { get; private set; }

    /// <summary>The options, or null with the reason in <paramref name="error"/>.</summary>
    public static GameOptions? Parse(string[] args, out string? error)
    {
        var o = new GameOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--headless":
                    o.Headless = true;
                    break;
                case "--frames" when i + 1 < args.Length
                                     && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0:
                    o.Frames = n;
                    i++;
                    break;
                case "--screenshot" when i + 1 < args.Length && args[i + 1].Length > 0:
                    o.Screenshot = args[++i];
                    break;
                default:
                    error = "bad argument: " + args[i];
                    return null;
            }
        }
        return o;
    }
}
