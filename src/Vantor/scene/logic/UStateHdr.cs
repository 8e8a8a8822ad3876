namespace Vantor;

/// <summary>The handler of a state: entry, leave and do hooks, each answering true by default.</summary>
public class UStateHdr
{
    /// <summary>The handler's state is entered and not yet left.</summary>
    public bool IsEntry { get; set; }

    /// <summary>Asked before the transition; false refuses it.</summary>
    public virtual bool Entry(UStateMachine fsm, string from, int evt, string to) => true;

    public virtual bool Leave(UStateMachine fsm, string from, int evt, string to) => true;

    public virtual bool Do(UStateMachine fsm, int evt) => true;
}

/// <summary>A transition's target: the state and its handler.</summary>
public readonly struct SStateEvent(UStateHdr hdr, string state)
{
    public readonly UStateHdr mHdr = hdr;
    public readonly string mState = state;
}
