using System.Collections;
using Vantor.Engine.Core;
using Vantor.Engine.Hosting;
using Vantor.Engine.Net;
using Vantor.Engine.Routines;

namespace Vantor;

/// <summary>
/// Text over HTTP GET for the pre-download and the scripts. Each request is a routine on <see cref="UCore.GameEnv"/>,
/// so its callback runs on the main thread: code −2 with the error text when no answer came, else the status and body.
/// </summary>
public static class UWeb
{
    public const int kNetworkError = -2;

    /// <summary>The engine's HTTP service; replaceable for tests.</summary>
    internal static Func<IHttpService?> mHttp = static () => UCore.GameEnv?.Host.Http ?? GameHost.Current?.Http;

    public static void GetText(string url, int timeout, Action<int, string>? callback)
        => Start(GetTextRoutine(url, timeout, callback), url, callback);

    /// <summary>Sends up to <paramref name="retryCount"/> + 1 times; only the final outcome reaches <paramref name="callback"/>.</summary>
    public static void GetTextByTimes(string url, int timeout, int retryCount, int retryDelay, Action? retryCallBack, Action<int, string>? callback)
    {
        if (retryCount < 0)
            return;
        Start(GetTextByTimesRoutine(url, timeout, retryCount, retryDelay, retryCallBack, callback), url, callback);
    }

    static void Start(IEnumerator routine, string url, Action<int, string>? callback)
    {
        var env = UCore.GameEnv;
        if (!EngineObject.IsAlive(env))
        {
            // without a host nothing would ever step the request: answer as a failed one at once
            ULogger.Error("UWeb: no game host to run the request for {0}", url);
            Call(callback, kNetworkError, "no game host to run the request");
            return;
        }
        env!.StartRoutine(routine);
    }

    static HttpRequestOperation? Send(string url, int timeout)
    {
        var http = mHttp();
        return http?.Get(url, timeout);
    }

    static IEnumerator GetTextRoutine(string url, int timeout, Action<int, string>? callback)
    {
        var op = Send(url, timeout);
        if (op != null)
            yield return op;
        if (callback == null)
            yield break;
        if (op == null || op.IsNetworkError)
            Call(callback, kNetworkError, op?.Error ?? "no HTTP service");
        else
            Call(callback, op.StatusCode, op.Text);
    }

    static IEnumerator GetTextByTimesRoutine(string url, int timeout, int retryCount, int retryDelay, Action? retryCallBack, Action<int, string>? callback)
    {
        while (true)
        {
            var op = Send(url, timeout);
            if (op != null)
                yield return op;
            bool failed = op == null || op.IsNetworkError;
            if (failed && retryCount == 0)
            {
                Call(callback, kNetworkError, op?.Error ?? "no HTTP service");
                yield break;
            }
            if (!failed && (op!.StatusCode == 200 || retryCount == 0))
            {
                Call(callback, op.StatusCode, op.Text);
                yield break;
            }
            retryCount--;
            yield return new WaitSeconds(Math.Max(retryDelay, 1));
            if (retryCallBack != null)
            {
                try
                {
                    retryCallBack();
                }
                catch (Exception e)
                {
                    ULogger.Error("UWeb retry callback for {0} failed: {1}", url, e);
                }
            }
        }
    }

    static void Call(Action<int, string>? callback, int code, string text)
    {
        if (callback == null)
            return;
        try
        {
            callback(code, text);
        }
        catch (Exception e)
        {
            ULogger.Error("UWeb callback failed: {0}", e);
        }
    }
}
