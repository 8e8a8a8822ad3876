using System.Numerics;

namespace Vantor;

/// <summary>
/// A trigger zone that the actor registry asks whether a moving actor crossed it. Its collider notifications and
/// the swept test come with the triggers' own issue; the registry's calls are in place.
/// </summary>
public class UPhysicsTrigger : UBaseTrigger
{
    /// <summary>Whether the actor's step by <paramref name="v"/> from <paramref name="pos"/> crosses the zone.</summary>
    public virtual void ManualCheckTrigger(UActor actor, Vector3 pos, Vector3 v)
    {
    }
}
