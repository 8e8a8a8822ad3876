using Vantor.Engine.Hosting;
using Vantor.Engine.Input;

namespace Vantor;

/// <summary>Key states of this frame. Codes outside the engine's table read as not pressed.</summary>
public static class UKeyboard
{
    /// <summary>The key is held.</summary>
    public static bool IsKeyPress(KeyCode key) => GameHost.Current?.InputState.GetKey(key) ?? false;

    /// <summary>The key went down this frame.</summary>
    public static bool IsKeyDown(KeyCode key) => GameHost.Current?.InputState.GetKeyDown(key) ?? false;

    /// <summary>The key was released this frame.</summary>
    public static bool IsKeyUp(KeyCode key) => GameHost.Current?.InputState.GetKeyUp(key) ?? false;
}
