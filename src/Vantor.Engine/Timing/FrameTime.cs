namespace Vantor.Engine.Timing;

/// <summary>
/// The time facts of the running host: real time since start (runs while paused and ignores the scale),
/// scaled frame delta and game time, the time scale, the frame count and the target frame rate.
/// </summary>
public sealed class FrameTime
{
    /// <summary>Longest frame delta handed to game code; a hitch longer than this is clipped so one stall doesn't
    /// teleport everything.</summary>
    public const float kMaxDelta = 1f / 3f;

    readonly IClock mClock;
    readonly double mStart;
    double mLastFrame;
    float mTimeScale = 1f;
    int mTargetFrameRate = -1;

    public FrameTime(IClock clock)
    {
        mClock = clock;
        mStart = clock.Now;
        mLastFrame = mStart;
    }

    public IClock Clock => mClock;

    /// <summary>Real seconds since the host started, read now (not only at frame start).</summary>
    public float RealTimeSinceStartup => (float)(mClock.Now - mStart);

    /// <summary>Real seconds the current frame took to arrive, unscaled.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Scaled seconds since start, advanced once per frame.</summary>
    public double GameTime { get; private set; }

    /// <summary>Scaled seconds since the current scene was loaded (since start before any load).</summary>
    public float TimeSinceLevelLoad => (float)(GameTime - mLevelLoadedAt);

    double mLevelLoadedAt;

    /// <summary>A scene was loaded now.</summary>
    internal void MarkLevelLoad() => mLevelLoadedAt = GameTime;

    /// <summary>Number of frames started so far; 1 during the first frame.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Factor on game time; 0 freezes it. Negative values are taken as 0.</summary>
    public float TimeScale
    {
        get => mTimeScale;
        set => mTimeScale = value > 0f ? value : 0f;
    }

    /// <summary>Frames per second the host aims for; -1 or 0 means as fast as possible.</summary>
    public int TargetFrameRate
    {
        get => mTargetFrameRate;
        set
        {
            mTargetFrameRate = value;
            TargetFrameRateChanged?.Invoke(value);
        }
    }

    internal event Action<int>? TargetFrameRateChanged;

    internal void BeginFrame()
    {
        if (mClock is ManualClock manual)
            manual.OnFrameStart();
        double now = mClock.Now;
        float raw = (float)(now - mLastFrame);
        mLastFrame = now;
        UnscaledDeltaTime = raw < 0 ? 0 : Math.Min(raw, kMaxDelta);
        DeltaTime = UnscaledDeltaTime * mTimeScale;
        GameTime += DeltaTime;
        FrameCount++;
    }
}
