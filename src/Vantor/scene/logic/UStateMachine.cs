namespace Vantor;

/// <summary>A machine of named states whose transitions are keyed by the current state and an event number.</summary>
public class UStateMachine(string initState)
{
    public string mState = initState;

    /// <summary>The handler of the current state; none at first.</summary>
    public UStateHdr? mHdr;

    public readonly Dictionary<string, Dictionary<int, SStateEvent>> mTransitions = new();

    /// <summary>Event <paramref name="evt"/> in state <paramref name="from"/> leads to <paramref name="to"/>; a second one for the same pair throws.</summary>
    public void AddTransition(string from, int evt, string to, UStateHdr hdr)
    {
        if (!mTransitions.TryGetValue(from, out var byEvent))
            mTransitions[from] = byEvent = new Dictionary<int, SStateEvent>();
        byEvent.Add(evt, new SStateEvent(hdr, to));
    }

    /// <summary>
    /// Runs the transition of <paramref name="evt"/> from the current state: the new handler's entry (false
    /// refuses), the old handler's leave, the new handler's do, then the state changes. The hooks may post events
    /// themselves; a nested transition that a self-transition's hooks make keeps the state it produced.
    /// </summary>
    public bool PostEvent(int evt)
    {
        if (!mTransitions.TryGetValue(mState, out var byEvent) || !byEvent.TryGetValue(evt, out var next) || next.mHdr == null)
            return false;
        var hdr = next.mHdr;
        string to = next.mState;
        string from = mState;
        var watched = mHdr;
        if (!hdr.Entry(this, from, evt, to))
            return false;
        hdr.IsEntry = true;
        LeaveIfEntered(watched, evt, to);

        // hooks that posted events moved the machine on: follow it, leaving each handler passed on the way
        bool changed = true;
        bool firstPass = true;
        while (mState != from)
        {
            changed = from != to;
            from = mState;
            if (!firstPass)
                LeaveIfEntered(watched, evt, to);
            watched = mHdr;
            firstPass = false;
        }
        if (!changed)
            return true;
        LeaveIfEntered(watched, evt, to);
        hdr.Do(this, evt);
        mState = to;
        mHdr = hdr;
        return true;
    }

    void LeaveIfEntered(UStateHdr? watched, int evt, string to)
    {
        if (watched is not { IsEntry: true })
            return;
        watched.IsEntry = false;
        watched.Leave(this, mState, evt, to);
    }
}
