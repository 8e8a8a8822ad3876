using Vantor.Engine.Routines;

namespace Vantor.Engine.Net;

/// <summary>
/// One HTTP exchange. Once done, either <see cref="Error"/> is set (no answer: connection refused, time-out,
/// unknown host, bad URL) and <see cref="StatusCode"/> is 0, or the answer is there with any status.
/// </summary>
public sealed class HttpRequestOperation : AsyncOperation
{
    public HttpRequestOperation(string url) => Url = url;

    public string Url { get; }

    public int StatusCode { get; private set; }

    public byte[] Body { get; private set; } = Array.Empty<byte>();

    public string Text => System.Text.Encoding.UTF8.GetString(Body);

    /// <summary>Null when an answer arrived; otherwise why none did.</summary>
    public string? Error { get; private set; }

    public bool IsNetworkError => Error != null;

    internal void Succeed(int status, byte[] body)
    {
        StatusCode = status;
        Body = body;
        Complete();
    }

    internal void Fail(string error)
    {
        Error = error;
        Complete();
    }
}
