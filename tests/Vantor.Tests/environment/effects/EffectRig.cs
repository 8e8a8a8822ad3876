using Vantor.Engine.Scene;
using Vantor.Tests.Support;

namespace Vantor.Tests.environment.effects;

/// <summary>
/// A headless host on a clock of exact binary steps (0.25 s unless told) for the effect components, with the
/// framework's and the engine's log lines captured. Components are added to an inactive object and set before
/// it is activated, as template instances are.
/// </summary>
public sealed class EffectRig : IDisposable
{
    public EffectRig(double step = 0.25)
    {
        Host = new FrameworkHost(step);
    }

    public FrameworkHost Host { get; }

    public LogCapture Log { get; } = new();

    public EngineLogCapture EngineLog { get; } = new();

    public World World => Host.World;

    public SceneObject Make(string name, bool active = false)
    {
        var o = Host.Make(name);
        o.SetActive(active);
        return o;
    }

    /// <summary>An inactive object with <typeparamref name="T"/>, set by <paramref name="set"/>, then activated.</summary>
    public T Add<T>(SceneObject o, Action<T>? set = null) where T : Component, new()
    {
        bool was = o.ActiveSelf;
        o.SetActive(false);
        var c = o.AddComponent<T>();
        set?.Invoke(c);
        o.SetActive(was || true);
        return c;
    }

    public void Frames(int n) => Host.Host.RunFrames(n);

    public void Dispose()
    {
        EngineLog.Dispose();
        Log.Dispose();
        Host.Dispose();
    }
}
