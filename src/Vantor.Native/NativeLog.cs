namespace Vantor.Native;

/// <summary>
/// Log seam of the native stand-ins, which cannot see the framework's logger.
/// The framework points <see cref="Sink"/> at its logger; levels are the logger's level numbers.
/// </summary>
public static class NativeLog
{
    public const int kDebug = 0;
    public const int kInfo = 1;
    public const int kWarn = 2;
    public const int kError = 4;

    /// <summary>Receives (level, line); null drops every line. Called from worker threads.</summary>
    public static Action<int, string>? Sink;

    internal static void Write(int level, string msg)
    {
        try
        {
            Sink?.Invoke(level, msg);
        }
        catch
        {
            // a failing sink must never take a downloader thread down with it
        }
    }

    internal static void Debug(string msg) => Write(kDebug, msg);

    internal static void Info(string msg) => Write(kInfo, msg);

    internal static void Warn(string msg) => Write(kWarn, msg);

    internal static void Error(string msg) => Write(kError, msg);
}
