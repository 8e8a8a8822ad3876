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

    /// <summary>Types <paramref name="text"/> in one frame, as the window delivers the characters typed between two frames.</summary>
    public void Type(string text)
    {
        var chars = (text ?? "").EnumerateRunes().Select(static r => r.Value).ToArray();
        Enqueue(s => s.Characters.AddRange(chars));
    }

    /// <summary>
    /// Presses <paramref name="key"/> with <paramref name="modifiers"/> held for one frame, then releases them all
    /// in the next; each further repeat adds a frame in which the held key repeats.
    /// </summary>
    public void PressKey(KeyCode key, int repeats = 0, params KeyCode[] modifiers)
    {
        Enqueue(s =>
        {
            foreach (var m in modifiers)
                s.SetKey(m, true);
            s.SetKey(key, true);
        });
        for (int i = 0; i < repeats; i++)
            Enqueue(s => s.MarkKeyRepeat(key));
        Enqueue(s =>
        {
            s.SetKey(key, false);
            foreach (var m in modifiers)
                s.SetKey(m, false);
        });
    }

    public void Poll(InputState state)
    {
        state.TouchSupported = TouchSupported;
        if (mNext.Count > 0)
            mNext.Dequeue()(state);
    }
}
