namespace Vantor;

/// <summary>The actor that moves by itself. Its motion comes with its own issue; the registry creates it now.</summary>
public class UMovableActor : UActor
{
    public UMovableActor(UActorMgr? actorMgr, SActorGUID guid, long group) : base(actorMgr, guid, group)
    {
    }
}
