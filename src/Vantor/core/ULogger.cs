using System.Diagnostics;
using System.Globalization;

namespace Vantor;

/// <summary>Level of a log line; the numbers are what sinks and scripts see.</summary>
public enum ELogType
{
    eLT_Debug = 0,
    eLT_Info = 1,
    eLT_Warn = 2,
    eLT_Profile = 3,
    eLT_Error = 4,
    eLT_ScriptError = 5,
    eLT_Assert = 6,
}

/// <summary>The sink every log line goes to.</summary>
public delegate void LogSystemOutput(ELogType type, string msg);

/// <summary>
/// The one logging facade. It only builds the line and hands it to <see cref="mOutput"/>;
/// files, time stamps and filtering belong to the sink. The values a line is formatted with are data: text
/// values have their control characters escaped and are cut to <see cref="ULogText.kMaxArgChars"/>
/// (see <see cref="ULogText"/>), so no value can forge a line of its own.
/// </summary>
public class ULogger
{
    /// <summary>The current sink; null drops every line.</summary>
    public static LogSystemOutput? mOutput;

    [ThreadStatic]
    static string? tsKind;

    /// <summary>
    /// While a sink runs: what kind of line it is handling (the format it was made from, or the caller's own key),
    /// so a sink can fold repeats of one kind whatever their values; null outside a logger call.
    /// </summary>
    internal static string? CurrentKind => tsKind;

    const string kDebugWindowsTag = "[VNT]:";

    public static void Init() { }

    public static void Cleanup() { }

    public static void Debug(string format, params object?[] args) => Emit(ELogType.eLT_Debug, "[Debug]:", format, args);

    public static void Info(string format, params object?[] args) => Emit(ELogType.eLT_Info, "[Info]:", format, args);

    public static void Warn(string format, params object?[] args) => Emit(ELogType.eLT_Warn, "[Warn]:", format, args);

    public static void Error(string format, params object?[] args) => Emit(ELogType.eLT_Error, "[Error]:", format, args);

    public static void ScriptError(string format, params object?[] args) => Emit(ELogType.eLT_ScriptError, "[Error]:", format, args);

    /// <summary>Accepted and discarded: profiling lines are never formatted.</summary>
    public static void Profile(string format, params object?[] args) { }

    public static void Assert(bool check, string format, params object?[] args)
    {
        if (check)
            return;
        Emit(ELogType.eLT_Assert, "[Assert]:", format, args);
    }

    public static void CallStack()
    {
        Debug("Call stack:\n{0}\n", ULogText.Lines(new StackTrace(1, true).ToString()));
    }

    /// <summary>Writes straight to the debug trace, bypassing the sink.</summary>
    public static void DebugWindowsLog(string mesg)
    {
        System.Diagnostics.Debug.WriteLine(FormatDebugWindowsLine(DateTime.Now, DateTime.Now, mesg));
    }

    internal static string FormatDebugWindowsLine(DateTime time, DateTime millis, string mesg)
        => kDebugWindowsTag + time.ToString("HH:mm:ss", CultureInfo.InvariantCulture) + "." + millis.Millisecond.ToString(CultureInfo.InvariantCulture) + "  " + mesg;

    static void ProfileImpl(string format, params object?[] args) => Emit(ELogType.eLT_Profile, "[Profile]:", format, args);

    /// <summary>A warning whose repeats a sink folds under <paramref name="kind"/> rather than under its format.</summary>
    internal static void WarnKind(string kind, string format, params object?[] args) => Emit(ELogType.eLT_Warn, "[Warn]:", format, args, kind);

    static void Emit(ELogType type, string prefix, string format, object?[] args, string? kind = null)
    {
        // Formatting happens before the sink is looked at: a malformed format is an error even with no sink.
        string msg = string.Format(CultureInfo.InvariantCulture, Prefixed(prefix, format), SafeArgs(args ?? []));
        var sink = mOutput;
        if (sink == null)
            return;
        string? outer = tsKind;
        tsKind = kind ?? format;
        try
        {
            sink(type, msg);
        }
        finally
        {
            tsKind = outer;
        }
    }

    [ThreadStatic]
    static (string Prefix, string Format, string Joined) tsLastPrefixed;

    /// <summary>
    /// The prefix and the format as one format; the last pair is kept per thread, so a line logged again and again
    /// (every moving agent's position, every frame) does not join them anew each time.
    /// </summary>
    static string Prefixed(string prefix, string format)
    {
        var last = tsLastPrefixed;
        if (ReferenceEquals(last.Format, format) && ReferenceEquals(last.Prefix, prefix))
            return last.Joined;
        string joined = prefix + format;
        tsLastPrefixed = (prefix, format, joined);
        return joined;
    }

    /// <summary>The arguments with every text escaped and cut; numbers and other formattable values stay as they are.</summary>
    static object?[] SafeArgs(object?[] args)
    {
        object?[]? safe = null;
        for (int i = 0; i < args.Length; i++)
        {
            object? a = args[i];
            object? b = a switch
            {
                char c => ULogText.Escape(c.ToString()),
                null or IFormattable or bool => a,
                string s => ULogText.Escape(s),
                SLogLines l => ULogText.EscapeLines(l.Text),
                // exceptions, stacks and the like: read line by line
                _ => ULogText.EscapeLines(a.ToString()),
            };
            if (ReferenceEquals(a, b))
                continue;
            safe ??= (object?[])args.Clone();
            safe[i] = b;
        }
        return safe ?? args;
    }

    // Kept for the script bridge, which exposes the level even though the logger never emits it itself.
    internal static void EmitProfile(string format, params object?[] args) => ProfileImpl(format, args);
}
