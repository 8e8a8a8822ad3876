using Vantor.Engine;
using Vantor.Engine.Core;

/// <summary>
/// Static facade of the registered <see cref="StreamPlayer"/> for game code. Without one every call does
/// nothing, <see cref="GetCGState"/> answers -1 and <see cref="GetPreparedState"/> false.
/// </summary>
public static class CGPlayer
{
    public static StreamPlayer? player;

    static StreamPlayer? Live => player.IsAlive() ? player : null;

    public static void Init() => Live?.Init();

    public static void Show(uint delay) => Live?.Show(delay);

    public static void Hide(uint delay) => Live?.Hide(delay);

    public static void Prepare(string url, float volume) => Live?.Prepare(url, volume);

    public static void PlayNow() => Live?.PlayNow();

    public static bool GetPreparedState() => Live?.GetPreparedState() ?? false;

    public static void Play(string url, float volume) => Live?.Play(url, volume);

    public static void Stop() => Live?.Stop();

    public static int GetCGState() => Live?.GetCGState() ?? -1;

    public static void ResetState() => Live?.ResetState();

    public static void AddEndCallBack(Action? endCallBack) => Live?.AddEndCallBack(endCallBack);

    public static void AddErrorCallBack(Action<string>? errorCallBack) => Live?.AddErrorCallBack(errorCallBack);
}
