namespace Vantor;

/// <summary>The level being played: its actor registry, updated once per frame.</summary>
public partial class ULevel
{
    uint mLastFrame;
    bool mUpdated;
    static ULevel? mInstance;

    /// <summary>The current level: made on first use (and again after it is set to null).</summary>
    public static ULevel? Instance
    {
        get => mInstance ??= new ULevel();
        set => mInstance = value;
    }

    /// <summary>The current level when one has been made; never makes one.</summary>
    internal static ULevel? Existing => mInstance;

    /// <summary>The level's actor registry, made with the level.</summary>
    public UActorMgr ActorMgr { get; } = new();

    public UActor? CreateActor(SActorGUID guid, long group, EActorType type) => ActorMgr.CreateActor(guid, group, type);

    public void DestroyActor(UActor? actor) => ActorMgr.DestroyActor(actor);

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

    /// <summary>The per-frame step: the actor registry's update.</summary>
    protected virtual void OnUpdate(float deltaTime) => ActorMgr.Update(deltaTime);
}
