namespace Vantor.Engine.Input;

/// <summary>Fills the input state at the start of every frame.</summary>
public interface IInputSource
{
    void Poll(InputState state);
}
