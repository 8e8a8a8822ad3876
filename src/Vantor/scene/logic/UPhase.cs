namespace Vantor;

/// <summary>A phase of the game's flow: a state handler that can load what it needs.</summary>
public class UPhase : UStateHdr
{
    public virtual void Load()
    {
    }
}

/// <summary>The login phase.</summary>
public class UPhase_Login : UPhase
{
    public override bool Entry(UStateMachine fsm, string from, int evt, string to) => base.Entry(fsm, from, evt, to);

    public override bool Leave(UStateMachine fsm, string from, int evt, string to) => base.Leave(fsm, from, evt, to);

    public override bool Do(UStateMachine fsm, int evt) => base.Do(fsm, evt);
}
