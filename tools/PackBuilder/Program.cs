/*
 * Packs a content folder into one file from the command line and, on request, compresses that pack
 * into a second file. Main takes the two paths, reads the options from left to right, and checks
 * the folder before it writes anything. The compression step reads the finished pack from disk, so
 * it has to follow PackWriter. Exit codes are 0 for success, 2 for wrong arguments and 1 for a
 * missing folder or a failed write.
 */
using Vantor.Native;

namespace Vantor.Tools.PackBuilder;

/// <summary>Writes a pack (and optionally its compressed form) from a content folder.</summary>
public static class Program
{
    const string kUsage = """
        usage: PackBuilder <content folder> <out.qpk> [--compressed <out.qpk.vrz>] [--compress-ext .lua,.xml,...] [--store-all]
          Every file under the folder becomes an entry under its lower-cased relative path.
          Entries with the listed extensions (default .lua,.xml,.txt,.json) are LZMA-compressed when that
          saves space; bundle files (.u) are always stored, since they are opened in place.
          --compressed also writes the whole pack in our compressed-file format, as shipped in the package.
        """;

    public static int Main(string[] args)
    {
        if (args.Length < 2)
        {
            Console.Error.WriteLine(kUsage);
            return 2;
        }
        string src = args[0], pack = args[1];
        string? compressed = null;
        IReadOnlyCollection<string> exts = PackWriterOptions.kDefaultCompressExtensions;
        for (int i = 2; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard asks for a following value, so a trailing --compressed falls to the
                // default case and is reported as unknown. The ++i consumes the value, whatever it
                // looks like.
                case "--compressed" when i + 1 < args.Length:
                    compressed = args[++i];
                    break;
                case "--compress-ext" when i + 1 < args.Length:
                    exts = args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                    break;
                case "--store-all":
                    // Shares exts with --compress-ext, so whichever of the two comes last wins.
                    exts = [];
                    break;
                default:
                    Console.Error.WriteLine($"unknown argument {args[i]}\n{kUsage}");
                    return 2;
            }
        }
        if (!Directory.Exists(src))
        {
            Console.Error.WriteLine($"no content folder {src}");
            return 1;
        }
        try
        {
            // GetFullPath comes first so that a bare file name yields the current directory
            // instead of an empty string, which CreateDirectory rejects. The result is null only
            // for a root path.
            var dir = Path.GetDirectoryName(Path.GetFullPath(pack));
            if (dir is not null)
                Directory.CreateDirectory(dir);
            int n = PackWriter.WriteFolder(src, pack, new PackWriterOptions { CompressExtensions = exts });
            Console.WriteLine($"{pack}: {n} entries, {new FileInfo(pack).Length} bytes");
            if (compressed is not null)
            {
                // A non-zero result means failure; the plain pack is already written by then and
                // stays on disk.
                int r = LzmaDll.LzmaCompressVrz(pack, compressed);
                if (r != 0)
                {
                    Console.Error.WriteLine($"compressing {pack} failed with {r}");
                    return 1;
                }
                Console.WriteLine($"{compressed}: {new FileInfo(compressed).Length} bytes");
            }
            return 0;
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }
}
