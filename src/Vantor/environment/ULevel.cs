namespace Vantor;

/// <summary>The level being played: its actors advance once per frame.</summary>
public class ULevel
{
    uint mLastFrame;
    bool mUpdated;

    /// <summary>The current level, or null outside a level.</summary>
    public static ULevel? Instance { get; set; }

    /// <summary>Frame time handed to the last update.</summary>
    public float LastDeltaTime { get; private set; }

    /// <summary>Advances the level's actors, at most once per value of <see cref="UCore.CurrentFrame"/>.</summary>
    public void Update(float deltaTime)
    {
        uint frame = UCore.CurrentFrame;
        if (mUpdated && frame == mLastFrame)
            return;
        mUpdated = true;
        mLastFrame = frame;
        LastDeltaTime = deltaTime;
        OnUpdate(deltaTime);
    }

    /// <summary>The actor manager's step; levels override it.</summary>
    protected virtual void OnUpdate(float deltaTime) { }
}
