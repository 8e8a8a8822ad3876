namespace Vantor;

/// <summary>The avatar dressed with parts on its skeleton. Its dressing comes with its own issue; the registry creates it now.</summary>
public class UAvatarActor : UMovableActor
{
    public UAvatarActor(UActorMgr? actorMgr, SActorGUID guid, long group) : base(actorMgr, guid, group)
    {
    }
}
