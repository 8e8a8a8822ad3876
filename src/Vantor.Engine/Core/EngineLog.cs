using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Vantor.Engine.Core;

/// <summary>Severity of an engine log line as the console sink sees it.</summary>
public enum EngineLogLevel
{
    Debug = 0,
    Info = 1,
    Warning = 2,
    Error = 3,
}

/// <summary>Kind of an engine log line as listeners see it; the numbers are fixed.</summary>
public enum EngineLogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}

/// <summary>Hears every engine log line: its text, a stack (errors, assertions, exceptions; else empty) and its kind.</summary>
public delegate void EngineLogListener(string condition, string stackTrace, EngineLogType type);

/// <summary>
/// The engine's own log. Every line goes to the console (or to <see cref="Sink"/> when one is set) and then to
/// every listener, on the thread that logged it. A line logged by a listener while it handles another reaches
/// the console only, so a listener cannot loop on itself.
/// </summary>
public static class EngineLog
{
    static EngineLogListener[] msListeners = [];
    static readonly object msLock = new();

    [ThreadStatic]
    static bool tsInListener;

    /// <summary>Replaces the console: receives every line. Null writes info and debug lines to standard output, the rest to standard error.</summary>
    public static Action<EngineLogLevel, string>? Sink;

    public static void AddListener(EngineLogListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        lock (msLock)
            msListeners = [.. msListeners, listener];
    }

    /// <summary>Removes one registration of the listener; nothing when it is not registered.</summary>
    public static void RemoveListener(EngineLogListener listener)
    {
        lock (msLock)
        {
            int i = Array.IndexOf(msListeners, listener);
            if (i < 0)
                return;
            var list = msListeners.ToList();
            list.RemoveAt(i);
            msListeners = [.. list];
        }
    }

    public static int ListenerCount => msListeners.Length;

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Debug(string message) => Write(EngineLogLevel.Debug, EngineLogType.Log, message, null, "");

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Info(string message) => Write(EngineLogLevel.Info, EngineLogType.Log, message, null, "");

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Warning(string message) => Write(EngineLogLevel.Warning, EngineLogType.Warning, message, null, "");

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Error(string message) => Write(EngineLogLevel.Error, EngineLogType.Error, message, null, null);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Assertion(string message) => Write(EngineLogLevel.Error, EngineLogType.Assert, message, null, null);

    /// <summary>Logs an exception that escaped a hook, with where it happened; listeners get it as an exception with its own stack.</summary>
    public static void Exception(string where, Exception e) =>
        Write(EngineLogLevel.Error, EngineLogType.Exception, where + ": " + e.GetType().FullName + ": " + e.Message, where + ": " + e,
            e.StackTrace ?? "");

    // the frames skipped are counted, so neither this nor the entry points above may be inlined into a caller
    /// <summary>The calling thread's stack as text, one frame a line, without this call and <paramref name="skipFrames"/> more.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static string CurrentStack(int skipFrames = 0) => new StackTrace(skipFrames + 1, true).ToString();

    /// <param name="consoleText">what the console shows when it differs from the condition</param>
    /// <param name="stack">null takes the logging thread's stack, outside this class</param>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static void Write(EngineLogLevel level, EngineLogType type, string message, string? consoleText, string? stack)
    {
        message ??= "";
        WriteConsole(level, consoleText ?? message);
        var listeners = msListeners;
        if (listeners.Length == 0 || tsInListener)
            return;
        stack ??= CurrentStack(2);
        tsInListener = true;
        try
        {
            foreach (var l in listeners)
            {
                try
                {
                    l(message, stack, type);
                }
                catch (Exception e)
                {
                    WriteConsole(EngineLogLevel.Error, "engine log listener failed: " + e);
                }
            }
        }
        finally
        {
            tsInListener = false;
        }
    }

    static void WriteConsole(EngineLogLevel level, string text)
    {
        var sink = Sink;
        try
        {
            if (sink != null)
                sink(level, text);
            else if (level >= EngineLogLevel.Warning)
                Console.Error.WriteLine(text);
            else
                Console.Out.WriteLine(text);
        }
        catch (Exception e)
        {
            // a broken sink must not take the frame down with it
            System.Diagnostics.Debug.WriteLine("engine log sink failed: " + e);
        }
    }

    [Conditional("DEBUG")]
    internal static void Trace(string message) => Write(EngineLogLevel.Debug, EngineLogType.Log, message, null, "");
}
