using Vantor.Native;

namespace Vantor;

/// <summary>
/// Routes the native stand-ins' log lines (which cannot see <see cref="ULogger"/>) into the logger.
/// Installed once at wake, before any pack or update call.
/// </summary>
public static class UNativeLogBridge
{
    public static void Install() => NativeLog.Sink = Route;

    public static void Uninstall() => NativeLog.Sink = null;

    /// <summary>
    /// The kind a native warning is folded under: its text without digits (sizes, kinds, ports vary between
    /// repeats of one warning), at most 160 characters of it.
    /// </summary>
    internal static string FoldKind(string msg)
    {
        msg ??= "";
        var sb = new System.Text.StringBuilder(Math.Min(msg.Length, 160));
        foreach (char c in msg)
        {
            if (sb.Length == 160)
                break;
            if (!char.IsAsciiDigit(c))
                sb.Append(c);
        }
        return sb.ToString();
    }

    static void Route(int level, string msg)
    {
        // the native text is passed as an argument so braces in paths are never read as placeholders
        switch (level)
        {
            case NativeLog.kDebug: ULogger.Debug("{0}", msg); break;
            case NativeLog.kInfo: ULogger.Info("{0}", msg); break;
            case NativeLog.kWarn: ULogger.WarnKind(FoldKind(msg), "{0}", msg); break;
            default: ULogger.Error("{0}", msg); break;
        }
    }
}
