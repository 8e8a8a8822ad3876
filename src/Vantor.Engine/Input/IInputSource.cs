namespace Vantor.Engine.Input;

/// <summary>Fills the input state at the start of every frame.</summary>
public interface IInputSource
{
    void Poll(InputState state);
}

/// <summary>Input for headless runs: tests queue actions that are applied at the start of the next frame.</summary>
public sealed class ScriptedInput : IInputSource
{
    readonly Queue<Action<InputState>> mNext = new();

    /// <summary>Applied at the start of the next frame only.</summary>
    public void Enqueue(Action<InputState> change) => mNext.Enqueue(change);

    public void Poll(InputState state)
    {
        if (mNext.Count > 0)
            mNext.Dequeue()(state);
    }
}
