namespace Vantor;

/// <summary>A per-actor controller: the actor updates and ticks it with itself. Both hooks are empty here.</summary>
public class UActorController
{
    public UActor? mActor;

    /// <summary>The actor's bound model at binding time.</summary>
    public UObjectBase? mTarget;

    /// <summary>Binds an actor and its model; binding none keeps the old model.</summary>
    public virtual void BindActor(UActor? actor)
    {
        mActor = actor;
        if (actor != null)
            mTarget = actor.Entity;
    }

    public virtual bool IsValid() => mActor != null && mTarget != null;

    public virtual void Update(float dTime)
    {
    }

    public virtual void Tick(int dTick)
    {
    }
}
