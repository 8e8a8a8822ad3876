/*
 * Reads the options in name and value pairs, starts a UContentServer on the given folder and
 * blocks until Enter or Ctrl+C sets the quit event. Bad options or a missing folder end it with
 * code 2 before anything listens.
 */
using System.Globalization;

namespace Vantor.Tools;

static class Program
{
    /// <summary>Command line: --root DIR [--port N] [--version V]; serves until Enter or Ctrl+C.</summary>
    public static int Main(string[] args)
    {
        string? root = null;
        int port = 8080, version = 1;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--root": root = args[i + 1]; break;
                case "--port": port = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--version": version = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                default:
                    Console.Error.WriteLine("unknown option " + args[i]);
                    return 2;
            }
        }
        if (root == null || !Directory.Exists(root))
        {
            Console.Error.WriteLine("usage: ContentServer --root DIR [--port N] [--version V]   (DIR holds packages/ and extpack/)");
            return 2;
        }
        using var server = new UContentServer(root, version, port);
        server.Start();
        Console.WriteLine($"serving {Path.GetFullPath(root)} as content version {version} on http://127.0.0.1:{server.Port}/ (Enter or Ctrl+C stops)");
        using var quit = new ManualResetEventSlim();
        // Cancelling the default kill lets Main return normally, so the using declaration disposes
        // the server.
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; quit.Set(); };
        // ReadLine also returns at the end of input, so a closed standard input stops the server
        // at once.
        _ = Task.Run(() => { Console.ReadLine(); quit.Set(); });
        quit.Wait();
        return 0;
    }
}
