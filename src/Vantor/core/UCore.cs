using System.Collections;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Routines;
using Vantor.Engine.Scene;

namespace Vantor;

/// <summary>Main-thread core state every part of the client reads, and calls delayed by frames.</summary>
public static partial class UCore
{
    static readonly WaitEndOfFrame mWaitForEndOfFrame = WaitEndOfFrame.Instance;

    /// <summary>Host of resumable routines: the main component once it has woken.</summary>
    public static Behaviour? GameEnv { get; set; }

    public static Camera? MainCamera { get; set; }

    public static int ThreadID { get; set; }

    /// <summary>The core state's profiler instance (timeout 0: every finished recording counts as finished).</summary>
    public static UProfile Profile { get; set; } = new(0);

    /// <summary>Frame counter, +1 at the start of every frame; wraps.</summary>
    public static uint CurrentFrame { get; set; }

    public static void AddCallbackInFrames(Action cb, int frames)
        => Schedule(() => cb(), frames, () => UTimer.AddTimer(DelayOf(frames), 0, cb));

    public static void AddCallbackInFrames(Action<object?> cb, object? arg1, int frames)
        => Schedule(() => cb(arg1), frames, () => UTimer.AddTimer(DelayOf(frames), 0, cb, arg1));

    public static void AddCallbackInFrames(Action<object?, object?> cb, object? arg1, object? arg2, int frames)
        => Schedule(() => cb(arg1, arg2), frames, () => UTimer.AddTimer(DelayOf(frames), 0, cb, arg1, arg2));

    public static void AddCallbackInFrames(Action<object?, object?, object?> cb, object? arg1, object? arg2, object? arg3, int frames)
        => Schedule(() => cb(arg1, arg2, arg3), frames, () => UTimer.AddTimer(DelayOf(frames), 0, cb, arg1, arg2, arg3));

    public static void AddCallbackInFrames(Action<object?, object?, object?, object?> cb, object? arg1, object? arg2, object? arg3, object? arg4, int frames)
        => Schedule(() => cb(arg1, arg2, arg3, arg4), frames, () => UTimer.AddTimer(DelayOf(frames), 0, cb, arg1, arg2, arg3, arg4));

    /// <summary>Before the main component exists a frame count becomes whole seconds at 30 frames each.</summary>
    static uint DelayOf(int frames) => (uint)(Math.Max(frames, 0) / 30 * 1000);

    static void Schedule(Action call, int frames, Action withoutHost)
    {
        var env = GameEnv;
        if (EngineObject.IsAlive(env))
            env!.StartRoutine(CallInFrames(call, frames));
        else
            withoutHost();
    }

    static IEnumerator CallInFrames(Action call, int frames)
    {
        for (int n = 0; ; n++)
        {
            if (n >= frames)
            {
                call();
                yield break;
            }
            yield return mWaitForEndOfFrame;
        }
    }
}
