using Vantor.Engine.Core;

namespace Vantor.Tests.Support;

/// <summary>Captures the engine console's lines for the life of a test; restores the previous sink on dispose.</summary>
public sealed class EngineLogCapture : IDisposable
{
    readonly Action<EngineLogLevel, string>? mPrevious = EngineLog.Sink;
    readonly List<string> mLines = new();

    public EngineLogCapture()
    {
        EngineLog.Sink = (_, m) => { lock (mLines) mLines.Add(m); };
    }

    public List<string> Lines
    {
        get { lock (mLines) return mLines.ToList(); }
    }

    public void Dispose() => EngineLog.Sink = mPrevious;
}
