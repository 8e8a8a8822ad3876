using System.Globalization;
using System.Numerics;
using Vantor.Engine.Core;

namespace Vantor;

/// <summary>
/// The actors of one level: it creates them by kind, files them under their group mask, maps the instance ids of
/// their bound models back to them, updates every filed actor once per frame, keeps the level's physics
/// triggers for crossing checks and answers the target queries of the scripts. Main thread only.
/// </summary>
public partial class UActorMgr
{
    readonly List<long> mActorGroups = [];
    readonly Dictionary<long, List<UActor>> mActors = [];
    readonly Dictionary<int, UActor> mActorMap = [];
    readonly List<UPhysicsTrigger> mTriggers = [];
    uint mCurrentFrame;
    // The lists of mActors in the order their masks first came: the update walks these by index, so a mask
    // filed during the walk does not break it (its list is appended and walked in the same frame).
    readonly List<List<UActor>> mLists = [];

    /// <summary>The filed actors by their exact group mask.</summary>
    public Dictionary<long, List<UActor>> GetActors() => mActors;

    /// <summary>The masks that have at least one filed actor, in the order they first received one.</summary>
    internal IReadOnlyList<long> ActorGroups => mActorGroups;

    internal int TriggerCount => mTriggers.Count;

    public string Print() => string.Format(CultureInfo.InvariantCulture, "total actor in scele = {0}", mActorMap.Count);

    /// <summary>Makes and files an actor of a kind; any other kind gives null and files nothing.</summary>
    public UActor? CreateActor(SActorGUID guid, long group, EActorType type)
    {
        UActor? actor = type switch
        {
            EActorType.eAT_Static => new UActor(this, guid, group),
            EActorType.eAT_Movable => new UMovableActor(this, guid, group),
            EActorType.eAT_Avatar => new UAvatarActor(this, guid, group),
            EActorType.eAT_Avatar2D => new UAvatarActor2D(this, guid, group),
            _ => null,
        };
        if (actor != null)
            AddActor(actor);
        return actor;
    }

    public void DestroyActor(UActor? actor) => actor?.Destroy();

    public bool AddActor(UActor? actor)
    {
        if (actor == null)
            return false;
        long mask = actor.ActorGroup;
        if (!mActorGroups.Contains(mask))
            mActorGroups.Add(mask);
        if (actor.Entity != null)
            RegisterActor(actor.Entity.InstanceID, actor);
        if (!mActors.TryGetValue(mask, out var list))
        {
            mActors[mask] = list = [];
            mLists.Add(list);
        }
        list.Add(actor);
        return true;
    }

    /// <summary>Unfiles an actor; true also when it was not in its mask's list, false when that mask has none.</summary>
    public bool RmvActor(UActor? actor)
    {
        if (actor == null)
            return false;
        if (actor.Entity != null)
            mActorMap.Remove(actor.Entity.InstanceID);
        long mask = actor.ActorGroup;
        if (!mActors.TryGetValue(mask, out var list))
            return false;
        list.Remove(actor);
        if (list.Count == 0)
            mActorGroups.Remove(mask);
        return true;
    }

    /// <summary>Maps an instance id to the actor unless the id is mapped already.</summary>
    public void RegisterActor(int instanceID, UActor? actor)
    {
        if (actor != null)
            mActorMap.TryAdd(instanceID, actor);
    }

    public void UnregisterActor(int instanceID) => mActorMap.Remove(instanceID);

    internal UActor? GetActorByInstanceID(int instanceID) => mActorMap.GetValueOrDefault(instanceID);

    public bool ChangeActorGroup(UActor? actor, long group)
    {
        if (actor == null)
            return false;
        RmvActor(actor);
        actor.ActorGroup = group;
        return AddActor(actor);
    }

    /// <summary>Updates every filed actor, at most once per core frame; each actor guards itself too.</summary>
    internal void Update(float dTime)
    {
        uint frame = UCore.CurrentFrame;
        if (mCurrentFrame == frame)
            return;
        mCurrentFrame = frame;
        for (int l = 0; l < mLists.Count; l++)
        {
            var list = mLists[l];
            for (int i = 0; i < list.Count; i++)
                list[i].Update(dTime);
        }
    }

    public void AddTrigger(UPhysicsTrigger? trigger)
    {
        if (trigger != null)
            mTriggers.Add(trigger);
    }

    /// <summary>Asks every registered trigger whether the actor's step crossed it; triggers whose object is gone are dropped.</summary>
    public void ManualCheckTrigger(UActor? actor, Vector3 pos, Vector3 v)
    {
        if (actor == null)
            return;
        for (int i = 0; i < mTriggers.Count; i++)
        {
            var t = mTriggers[i];
            if (t.GameObject != null && !t.GameObject.IsAlive())
            {
                mTriggers.RemoveAt(i--);
                continue;
            }
            t.ManualCheckTrigger(actor, pos, v);
        }
    }
}
