/*
 * Parses the command line, hands the two folders and the archive options to ContentBuild.Run and
 * prints its report. The exit code tells a calling script the outcome: 0 for success, 1 for a
 * build with errors, 2 for bad arguments.
 */
using Vantor.Engine.Bundles;

// Builds a content folder into bundles and the manifest "meta/GameRes".
// Usage: ContentBuilder <content folder> <output folder> [--lz4 | --lz4hc | --lzma | --stored] [--dir-at-end]

var positional = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
if (positional.Length != 2)
{
    Console.Error.WriteLine("usage: ContentBuilder <content folder> <output folder> [--lz4 | --lz4hc | --lzma | --stored] [--dir-at-end]");
    return 2;
}
var kind = CompressionKind.Lz4;
bool atEnd = false;
// The last compression option wins: "--lz4 --lzma" builds with Lzma.
foreach (string a in args.Where(a => a.StartsWith("--", StringComparison.Ordinal)))
{
    switch (a)
    {
        case "--lz4": kind = CompressionKind.Lz4; break;
        case "--lz4hc": kind = CompressionKind.Lz4HC; break;
        case "--lzma": kind = CompressionKind.Lzma; break;
        case "--stored": kind = CompressionKind.Stored; break;
        case "--dir-at-end": atEnd = true; break;
        default:
            Console.Error.WriteLine($"unknown option {a}");
            return 2;
    }
}

// One compression kind serves both the data blocks and the directory.
var report = ContentBuild.Run(positional[0], positional[1], new ArchiveOptions { BlockKind = kind, DirectoryKind = kind, DirectoryAtEnd = atEnd });
foreach (string w in report.Warnings)
    Console.WriteLine("warning: " + w);
// Errors go to the error stream, while warnings stay on standard output and do not change the exit
// code by themselves.
foreach (string e in report.Errors)
    Console.Error.WriteLine("error: " + e);
Console.WriteLine(report.Ok ? $"built {report.Bundles.Count} bundles and {BundleNames.kManifestFile}" : $"build failed with {report.Errors.Count} errors");
return report.Ok ? 0 : 1;
