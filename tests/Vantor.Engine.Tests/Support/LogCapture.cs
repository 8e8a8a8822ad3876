using Vantor.Engine.Core;

namespace Vantor.Engine.Tests.Support;

/// <summary>Collects engine log lines while alive; use only in the "Static" collection.</summary>
public sealed class LogCapture : IDisposable
{
    readonly Action<EngineLogLevel, string>? mPrevious = EngineLog.Sink;

    public LogCapture() => EngineLog.Sink = (level, msg) => Lines.Add((level, msg));

    public List<(EngineLogLevel Level, string Message)> Lines { get; } = new();

    public IEnumerable<string> Errors => Lines.Where(static l => l.Level == EngineLogLevel.Error).Select(static l => l.Message);

    public void Dispose() => EngineLog.Sink = mPrevious;
}
