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

    static void Route(int level, string msg)
    {
        // the native text is passed as an argument so braces in paths are never read as placeholders
        switch (level)
        {
            case NativeLog.kDebug: ULogger.Debug("{0}", msg); break;
            case NativeLog.kInfo: ULogger.Info("{0}", msg); break;
            case NativeLog.kWarn: ULogger.Warn("{0}", msg); break;
            default: ULogger.Error("{0}", msg); break;
        }
    }
}
