using System.Diagnostics;

namespace Vantor.Engine.Core;

/// <summary>Severity of an engine log line.</summary>
public enum EngineLogLevel
{
    Debug = 0,
    Info = 1,
    Warning = 2,
    Error = 3,
}

/// <summary>
/// The engine's own log seam. The engine knows nothing of the framework's logger, so it writes here and
/// whoever hosts it replaces <see cref="Sink"/>. Without a sink, warnings and errors go to standard error.
/// </summary>
public static class EngineLog
{
    /// <summary>Receives every line; null writes warnings and errors to standard error and drops the rest.</summary>
    public static Action<EngineLogLevel, string>? Sink;

    public static void Debug(string message) => Write(EngineLogLevel.Debug, message);

    public static void Info(string message) => Write(EngineLogLevel.Info, message);

    public static void Warning(string message) => Write(EngineLogLevel.Warning, message);

    public static void Error(string message) => Write(EngineLogLevel.Error, message);

    /// <summary>Logs an exception that escaped a hook, with where it happened and its full stack.</summary>
    public static void Exception(string where, Exception e) => Write(EngineLogLevel.Error, where + ": " + e);

    static void Write(EngineLogLevel level, string message)
    {
        var sink = Sink;
        if (sink != null)
        {
            try
            {
                sink(level, message);
            }
            catch (Exception e)
            {
                // a broken sink must not take the frame down with it
                System.Diagnostics.Debug.WriteLine("engine log sink failed: " + e);
            }
            return;
        }
        if (level >= EngineLogLevel.Warning)
            Console.Error.WriteLine("[" + level + "] " + message);
    }

    [Conditional("DEBUG")]
    internal static void Trace(string message) => Write(EngineLogLevel.Debug, message);
}
