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
/// files, time stamps and filtering belong to the sink.
/// </summary>
public class ULogger
{
    /// <summary>The current sink; null drops every line.</summary>
    public static LogSystemOutput? mOutput;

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
        Debug("Call stack:\n{0}\n", new StackTrace(1, true).ToString());
    }

    /// <summary>Writes straight to the debug trace, bypassing the sink.</summary>
    public static void DebugWindowsLog(string mesg)
    {
        System.Diagnostics.Debug.WriteLine(FormatDebugWindowsLine(DateTime.Now, DateTime.Now, mesg));
    }

    internal static string FormatDebugWindowsLine(DateTime time, DateTime millis, string mesg)
        => kDebugWindowsTag + time.ToString("HH:mm:ss", CultureInfo.InvariantCulture) + "." + millis.Millisecond.ToString(CultureInfo.InvariantCulture) + "  " + mesg;

    static void ProfileImpl(string format, params object?[] args) => Emit(ELogType.eLT_Profile, "[Profile]:", format, args);

    static void Emit(ELogType type, string prefix, string format, object?[] args)
    {
        // Formatting happens before the sink is looked at: a malformed format is an error even with no sink.
        string msg = string.Format(CultureInfo.InvariantCulture, prefix + format, args ?? []);
        Output(type, msg);
    }

    static void Output(ELogType type, string msg)
    {
        var sink = mOutput;
        sink?.Invoke(type, msg);
    }

    // Kept for the script bridge, which exposes the level even though the logger never emits it itself.
    internal static void EmitProfile(string format, params object?[] args) => ProfileImpl(format, args);
}
