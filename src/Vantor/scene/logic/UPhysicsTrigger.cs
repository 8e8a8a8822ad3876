using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Physics;
using Vantor.Engine.Scene;

namespace Vantor;

/// <summary>
/// A trigger zone on a collider: an actor entering or leaving it (told by the collider, or found by the swept
/// test the actor registry runs for a moving actor) fires the trigger's callbacks, then its receivers with their
/// parameters. Player characters always fire it; other actors only with <see cref="mEnableActorType"/>.
/// </summary>
public class UPhysicsTrigger : UBaseTrigger
{
    // the swept rays run this far inside the actor's height, at the feet and at the head
    const float kRayInset = 0.1f;

    public bool mEnableActorType;

    /// <summary>Kept for content; nothing reads it.</summary>
    public bool mEnableGroupType;

    /// <summary>Registers the trigger with the current level's actor registry for its swept tests.</summary>
    public override void Start() => ULevel.Instance?.ActorMgr.AddTrigger(this);

    public bool CheckCondition(UActor? actor) => actor != null && (actor.IsPlayer || mEnableActorType);

    /// <summary>A collider began to touch the zone.</summary>
    public virtual void OnColliderEnter(Collider? other)
    {
        if (mLive && ActorOf(other) is { } actor && CheckCondition(actor))
            OnEnterTrigger(actor.Entity, new int[4]);
    }

    /// <summary>A collider stopped touching the zone.</summary>
    public virtual void OnColliderLeave(Collider? other)
    {
        if (mLive && ActorOf(other) is { } actor && CheckCondition(actor))
            OnLeaveTrigger(actor.Entity, new int[4]);
    }

    /// <summary>The actor whose model carries the collider (on the model's root or below it), or none.</summary>
    static UActor? ActorOf(Collider? other)
    {
        if (other == null || other.IsDestroyed || ULevel.Instance?.ActorMgr is not { } mgr)
            return null;
        for (var o = other.SceneObject; o != null; o = o.Parent)
            if (mgr.GetActorByInstanceID(o.InstanceId) is { } actor)
                return actor;
        return null;
    }

    /// <summary>Runs the callbacks, ends a once-only trigger, then tells every entry receiver with its parameters.</summary>
    public override void OnEnterTrigger(UObjectBase? obj, int[] param)
    {
        base.OnEnterTrigger(obj, param);
        if (mTriggerOnce)
            mLive = false;
        Notify(mEnterReceivers, mEnterParams);
    }

    /// <summary>Runs the callbacks (a once-only trigger ends there), then tells every leave receiver.</summary>
    public override void OnLeaveTrigger(UObjectBase? obj, int[] param)
    {
        base.OnLeaveTrigger(obj, param);
        Notify(mLeaveReceivers, mLeaveParams);
    }

    void Notify(UBase?[]? receivers, List<UTriggerParam> parameters)
    {
        if (receivers == null)
            return;
        for (int i = 0; i < receivers.Length; i++)
        {
            if (receivers[i] is not { } receiver)
                continue;
            // a receiver without a parameter slot (its text array is shorter) hears four zeros
            int[] values = i < parameters.Count ? parameters[i].mValue : new int[4];
            try
            {
                receiver.OnTriggerHitted(GameObject, values);
            }
            catch (Exception e)
            {
                ULogger.Error("trigger {0}: receiver {1} failed: {2}", GameObject?.Name ?? "(no object)", i, e.Message);
            }
        }
    }

    /// <summary>
    /// Whether the actor's step by <paramref name="v"/> from <paramref name="pos"/> enters the zone: rays 0.1 above
    /// the feet and 0.1 below the head, along the step and as long as it, against the zone's own collider. A ray
    /// that starts inside the zone is no entry. This never fires the leave side.
    /// </summary>
    public virtual void ManualCheckTrigger(UActor? actor, Vector3 pos, Vector3 v)
    {
        if (!mLive || actor == null || GameObject is not { } go || !go.IsAlive() || go.GetComponent<Collider>() is not { } zone)
            return;
        float distance = v.Length();
        if (!(distance > 0) || float.IsInfinity(distance))
            return;
        var dir = v / distance;
        if ((Crosses(zone, pos + new Vector3(0, kRayInset, 0), dir, distance)
                || Crosses(zone, pos + new Vector3(0, actor.Height - kRayInset, 0), dir, distance))
            && CheckCondition(actor))
            OnEnterTrigger(actor.Entity, new int[4]);
    }

    static bool Crosses(Collider zone, Vector3 from, Vector3 dir, float distance) =>
        Vector3.DistanceSquared(zone.ClosestPoint(from), from) > 1e-10f && zone.Raycast(new Ray(from, dir), out _, distance);
}
