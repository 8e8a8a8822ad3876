using Vantor.Engine.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RMouse = Raylib_cs.MouseButton;

namespace Vantor.Engine.Platform.Raylib;

/// <summary>Reads the mouse and keyboard of the Raylib window (events were pumped by the last frame's end).</summary>
public sealed class RaylibInput : IInputSource
{
    public void Poll(InputState state)
    {
        state.MousePosition = RL.GetMousePosition();
        state.WheelDelta = RL.GetMouseWheelMove();
        state.SetButton(Input.MouseButton.Left, RL.IsMouseButtonDown(RMouse.Left));
        state.SetButton(Input.MouseButton.Right, RL.IsMouseButtonDown(RMouse.Right));
        state.SetButton(Input.MouseButton.Middle, RL.IsMouseButtonDown(RMouse.Middle));
        for (int key = RL.GetKeyPressed(); key != 0; key = RL.GetKeyPressed())
        {
            state.KeysPressed.Add(key);
            state.KeysDown.Add(key);
        }
        state.KeysDown.RemoveWhere(static k => !RL.IsKeyDown((KeyboardKey)k));
        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
            state.Characters.Add(c);
    }
}
