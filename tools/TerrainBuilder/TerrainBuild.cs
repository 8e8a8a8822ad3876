/*
 * Parses the command line, has the engine turn a height image into a terrain, and writes the
 * result to disk. Run goes through the arguments once, using TryFloat and TryRange as case guards,
 * so an option is accepted only together with a value that parses. Only after exactly two file
 * names remain does it touch the disk: image first, terrain second.
 */
using System.Globalization;
using Vantor.Engine.Bundles;

namespace Vantor.Tools.TerrainBuilder;

/// <summary>Turns a height image into a terrain file (docs/formats/terrain.md).</summary>
public static class TerrainBuild
{
    public const string kUsage = "usage: TerrainBuilder <height PNG> <terrain out> [--interval 1] [--height 0..8]";

    /// <summary>0 when the terrain was written; 2 for bad arguments, 1 when the image or the file fails, each with a line on <paramref name="err"/>.</summary>
    public static int Run(string[] args, TextWriter @out, TextWriter err)
    {
        var files = new List<string>();
        float interval = 1f, min = 0f, max = 8f;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // A missing or unparsable value makes the guard false, so the option drops to the
                // default case and ends the run. The zero that a failed parse leaves in interval
                // is therefore never used.
                case "--interval" when i + 1 < args.Length && TryFloat(args[i + 1], out interval):
                    i++;
                    break;
                case "--height" when i + 1 < args.Length && TryRange(args[i + 1], out min, out max):
                    i++;
                    break;
                default:
                    if (args[i].StartsWith("--", StringComparison.Ordinal))
                    {
                        err.WriteLine($"{args[i]}: unknown option or a value that does not parse");
                        err.WriteLine(kUsage);
                        return 2;
                    }
                    files.Add(args[i]);
                    break;
            }
        }
        if (files.Count != 2)
        {
            err.WriteLine(kUsage);
            return 2;
        }
        try
        {
            var terrain = TerrainSource.FromHeightImage(File.ReadAllBytes(files[0]), interval, min, max);
            // The full path gives a bare file name such as "out.bin" the current directory as its
            // folder; null means the path is a root.
            string? folder = Path.GetDirectoryName(Path.GetFullPath(files[1]));
            if (folder != null)
                Directory.CreateDirectory(folder);
            File.WriteAllBytes(files[1], terrain.Write());
            @out.WriteLine($"{files[1]}: {terrain.Columns} x {terrain.Rows} vertices every {interval.ToString(CultureInfo.InvariantCulture)}, heights {min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)}");
            return 0;
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            err.WriteLine($"{files[0]}: {e.Message}");
            return 1;
        }
    }

    static bool TryFloat(string s, out float v) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v);

    // "MIN..MAX"
    static bool TryRange(string s, out float min, out float max)
    {
        // Both outputs need a value before the && chain, which can stop before either parse runs.
        min = max = 0;
        int dots = s.IndexOf("..", StringComparison.Ordinal);
        // For "0..8" dots is 1, so "0" and "8" are parsed; requiring dots > 0 rejects "..8", which
        // has no minimum.
        return dots > 0 && TryFloat(s[..dots], out min) && TryFloat(s[(dots + 2)..], out max);
    }
}
