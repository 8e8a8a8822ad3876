namespace Vantor.Tests;

/// <summary>Installs itself as the logger's sink for the life of a test.</summary>
public sealed class LogCapture : IDisposable
{
    readonly LogSystemOutput? mPrevious;

    public List<(ELogType Type, string Msg)> Lines { get; } = new();

    public LogCapture()
    {
        mPrevious = ULogger.mOutput;
        ULogger.mOutput = (t, m) => { lock (Lines) Lines.Add((t, m)); };
    }

    public bool Has(string fragment) { lock (Lines) return Lines.Exists(l => l.Msg.Contains(fragment, StringComparison.Ordinal)); }

    public void Dispose() => ULogger.mOutput = mPrevious;
}
