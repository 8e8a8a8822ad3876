namespace Vantor;

/// <summary>The avatar of 2D games. Its dressing comes with its own issue; the registry creates it now.</summary>
public class UAvatarActor2D : UMovableActor
{
    public UAvatarActor2D(UActorMgr? actorMgr, SActorGUID guid, long group) : base(actorMgr, guid, group)
    {
    }
}
