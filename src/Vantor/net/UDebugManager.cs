using System.Globalization;
using System.Text;
using Vantor.Engine.Input;
using Vantor.Engine.Scene;

namespace Vantor;

/// <summary>
/// The log router: while enabled it is the logger's sink and writes every line to the console and to the log
/// files under the resource folder (all lines to the client log; warnings, errors, profile lines and script
/// errors also to their own file).
/// </summary>
public class UDebugManager : Behaviour
{
    static readonly object mWriteLock = new();
    static readonly UTF8Encoding kUtf8 = new(false);

    LogSystemOutput? mRoute;

    /// <summary>The debug log window is asked for (F1 toggles it while the log window is enabled).</summary>
    public static bool DebugInfo { get; set; }

    /// <summary>The frame-rate display is asked for (F12 toggles it while the log window is enabled).</summary>
    public static bool ShowFPS { get; set; }

    /// <summary>Also writes each line to the console (on by default).</summary>
    public bool WriteToConsole { get; set; } = true;

    protected override void OnEnable()
    {
        mRoute = Route;
        ULogger.mOutput = mRoute;
    }

    protected override void OnDisable()
    {
        ULogger.mOutput = null;
        mRoute = null;
    }

    protected override void OnFrame()
    {
        if (!USystemConfig.Instance.IsEnableLogWindow)
            return;
        if (UKeyboard.IsKeyUp(KeyCode.F1))
            DebugInfo = !DebugInfo;
        else if (UKeyboard.IsKeyUp(KeyCode.F12))
            ShowFPS = !ShowFPS;
    }

    void Route(ELogType type, string msg)
    {
        if (type > ELogType.eLT_Assert || type < ELogType.eLT_Debug)
            return;
        DateTime now = DateTime.Now;
        string line = now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture) + " " + msg + "\n";
        if (WriteToConsole)
        {
            if (type >= ELogType.eLT_Error)
                Console.Error.Write(line);
            else
                Console.Out.Write(line);
        }
        Append(UEngine.kClientLog, line);
        switch (type)
        {
            case ELogType.eLT_Warn:
                Append(UEngine.kWarningLog, line);
                break;
            case ELogType.eLT_Profile:
                Append(UEngine.kProfileLog, line);
                break;
            case ELogType.eLT_Error:
            case ELogType.eLT_Assert:
                Append(UEngine.kErrorLog, line);
                break;
            case ELogType.eLT_ScriptError:
                // the uploader reads the date and hour that follow the marker
                Append(UEngine.kScriptErrorLog, UMain.kScriptErrorMarker
                    + DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) + "\n" + msg + "\n");
                break;
        }
    }

    static void Append(string name, string text)
    {
        try
        {
            string path = UFileAccessor.GetPath(name);
            lock (mWriteLock)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.AppendAllText(path, text, kUtf8);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a log that cannot be written must not take the logger's caller down with it
            Console.Error.WriteLine("log file " + name + " cannot be written: " + e.Message);
        }
    }
}
