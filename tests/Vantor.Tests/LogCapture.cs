namespace Vantor.Tests;

/// <summary>Captures log lines for the life of a test; restores the previous sink on dispose.</summary>
public sealed class LogCapture : IDisposable
{
    readonly LogSystemOutput? mPrevious = ULogger.mOutput;
    readonly List<(ELogType Type, string Msg)> mLines = new();

    public LogCapture()
    {
        ULogger.mOutput = (t, m) => { lock (mLines) mLines.Add((t, m)); };
    }

    public List<(ELogType Type, string Msg)> Lines
    {
        get { lock (mLines) return mLines.ToList(); }
    }

    public bool Has(string fragment)
    {
        lock (mLines) return mLines.Exists(l => l.Msg.Contains(fragment, StringComparison.Ordinal));
    }

    public void Dispose() => ULogger.mOutput = mPrevious;
}
