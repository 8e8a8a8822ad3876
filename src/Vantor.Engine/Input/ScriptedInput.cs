namespace Vantor.Engine.Input;

/// <summary>
/// Input for headless runs: tests queue changes of keys, buttons, wheel, pointer and fingers (through the
/// <see cref="InputState"/> setters), one queued change applied at the start of each following frame.
/// What a change sets stays set until a later change undoes it, as held keys and fingers do.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    readonly Queue<Action<InputState>> mNext = new();

    /// <summary>Reported to the state at every poll: whether this stands in for a touch screen.</summary>
    public bool TouchSupported { get; set; }

    /// <summary>Changes not yet applied.</summary>
    public int Pending => mNext.Count;

    /// <summary>Applied at the start of the next frame that has none queued before it.</summary>
    public void Enqueue(Action<InputState> change) => mNext.Enqueue(change);

    public void Poll(InputState state)
    {
        state.TouchSupported = TouchSupported;
        if (mNext.Count > 0)
            mNext.Dequeue()(state);
    }
}
