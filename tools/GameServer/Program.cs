/*
 * Checks the options, starts a UGameServer that logs to the console and blocks until Enter or
 * Ctrl+C. The exit code is 2 for bad arguments, 1 when the port cannot be opened and 0 after a
 * normal stop.
 */
using System.Globalization;

namespace Vantor.Tools;

static class Program
{
    /// <summary>Command line: [--port N] [--challenge KEY] [--max-frame BYTES]; serves on 127.0.0.1 until Enter or Ctrl+C.</summary>
    public static int Main(string[] args)
    {
        int port = 7000;
        int maxFrame = Vantor.Native.UNetFrame.kMaxLength;
        string? challenge = null;
        for (int i = 0; i < args.Length; i += 2)
        {
            // An option without a value gets null, fails every guard below and ends in the usage
            // message, as a lone "--port" does.
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                // NumberStyles.None accepts digits only, so "+80" or " 80" is refused, as are 0
                // and 65536.
                case "--port" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int p) && p is > 0 and < 65536:
                    port = p;
                    break;
                case "--challenge" when !string.IsNullOrEmpty(value):
                    challenge = value;
                    break;
                // A size outside the frame limits is refused here, before the server's constructor
                // would clamp it.
                case "--max-frame" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int m)
                                        && m >= Vantor.Native.UNetFrame.kMinMaxLength && m <= Vantor.Native.UNetFrame.kMaxMaxLength:
                    maxFrame = m;
                    break;
                default:
                    Console.Error.WriteLine("usage: GameServer [--port N] [--challenge KEY] [--max-frame BYTES]   (bad argument: " + args[i] + ")");
                    return 2;
            }
        }
        using var server = new UGameServer(port, challenge, maxFrame) { Log = Console.WriteLine };
        try
        {
            server.Start();
        }
        catch (System.Net.Sockets.SocketException e)
        {
            Console.Error.WriteLine($"cannot listen on 127.0.0.1:{port}: {e.Message}");
            return 1;
        }
        Console.WriteLine($"game server on 127.0.0.1:{server.Port}{(challenge != null ? " with a challenge" : "")} (Enter or Ctrl+C stops)");
        using var quit = new ManualResetEventSlim();
        // Keeps the process alive after Ctrl+C so that Main returns and the server is disposed.
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; quit.Set(); };
        _ = Task.Run(() => { Console.ReadLine(); quit.Set(); });
        quit.Wait();
        return 0;
    }
}
