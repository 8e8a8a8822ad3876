/*
 * Builds a video file from the command line, either from a folder of frames or from a generated
 * pattern. The first try block only parses, and ends with usage and exit code 2 on bad arguments.
 * The second calls VideoBuild and writes the bytes it returns, with exit code 0 on success and 1
 * when the build or the disk fails.
 */
using System.Globalization;
using Vantor.Tools.VideoBuilder;

const string usage = "usage: VideoBuilder <frames folder> <out> [--fps 30] [--audio file.wav] [--quality 85]\n"
                     + "       VideoBuilder --pattern N <out> [--size 640x360] [--fps 30] [--audio file.wav] [--quality 85]";
var positional = new List<string>();
double fps = 30;
int quality = VideoBuild.kDefaultQuality, pattern = 0, width = 640, height = 360;
string? audio = null;
try
{
    for (int i = 0; i < args.Length; i++)
    {
        // Advances the loop's own i, so the value is not read again as an argument. When nothing
        // follows, i stays put and the message names the option.
        string Next() => i + 1 < args.Length ? args[++i] : throw new FormatException(args[i] + " needs a value");
        switch (args[i])
        {
            case "--fps":
                fps = double.Parse(Next(), CultureInfo.InvariantCulture);
                break;
            case "--quality":
                quality = int.Parse(Next(), CultureInfo.InvariantCulture);
                break;
            case "--audio":
                audio = Next();
                break;
            case "--pattern":
                pattern = int.Parse(Next(), CultureInfo.InvariantCulture);
                break;
            case "--size":
                // "640x360" splits into 640 and 360; a value without an x has no parts[1], and the
                // resulting IndexOutOfRangeException is caught below as a usage error.
                var parts = Next().Split('x');
                width = int.Parse(parts[0], CultureInfo.InvariantCulture);
                height = int.Parse(parts[1], CultureInfo.InvariantCulture);
                break;
            default:
                if (args[i].StartsWith("--", StringComparison.Ordinal))
                    throw new FormatException("unknown option " + args[i]);
                positional.Add(args[i]);
                break;
        }
    }
    // A positive pattern replaces the frames folder, leaving just the output name; "--pattern 0"
    // still counts as folder mode and needs both.
    if (positional.Count != (pattern > 0 ? 1 : 2))
        throw new FormatException("wrong number of arguments");
}
catch (Exception e) when (e is FormatException or OverflowException or IndexOutOfRangeException)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(usage);
    return 2;
}

try
{
    // The output is last in both modes, and the count check above guarantees it exists.
    string output = positional[^1];
    byte[] video = pattern > 0
        ? VideoBuild.Pattern(pattern, width, height, fps, quality, audio)
        : VideoBuild.FromFolder(positional[0], fps, quality, audio);
    string? dir = Path.GetDirectoryName(Path.GetFullPath(output));
    if (!string.IsNullOrEmpty(dir))
        Directory.CreateDirectory(dir);
    File.WriteAllBytes(output, video);
    Console.WriteLine("wrote " + output + " (" + video.Length + " bytes)");
    return 0;
}
catch (Exception e) when (e is BuildException or IOException or UnauthorizedAccessException or ArgumentException)
{
    Console.Error.WriteLine("video build failed: " + e.Message);
    return 1;
}
