using System.Numerics;
using Vantor.Engine.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RMouse = Raylib_cs.MouseButton;

namespace Vantor.Engine.Platform.Raylib;

/// <summary>
/// Reads the mouse and keyboard of the Raylib window (events were pumped by the last frame's end). With
/// <see cref="SimulateTouch"/> (a desktop run standing in for a phone) the left button is also finger 0, and while
/// <see cref="kSecondFingerKey"/> is held a finger 1 mirrored around the window centre joins it, for pinches.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    /// <summary>Held with the left button on a simulated phone: adds the mirrored second finger.</summary>
    public const KeyCode kSecondFingerKey = KeyCode.LeftControl;

    readonly HashSet<int> mQueued = new();

    /// <summary>Keys whose holding repeats them, for text editing.</summary>
    static readonly (KeyCode Code, KeyboardKey Key)[] kEditingKeys =
    [
        (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Delete, KeyboardKey.Delete), (KeyCode.LeftArrow, KeyboardKey.Left),
        (KeyCode.RightArrow, KeyboardKey.Right), (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
        (KeyCode.Enter, KeyboardKey.Enter),
    ];
    bool mFinger0;
    bool mFinger1;

    /// <summary>Report touches from the mouse, as a phone would report fingers.</summary>
    public bool SimulateTouch { get; set; }

    public void Poll(InputState state)
    {
        var pos = RL.GetMousePosition();
        state.MousePosition = pos;
        state.WheelDelta = RL.GetMouseWheelMove();
        state.SetButton(Input.MouseButton.Left, RL.IsMouseButtonDown(RMouse.Left));
        state.SetButton(Input.MouseButton.Right, RL.IsMouseButtonDown(RMouse.Right));
        state.SetButton(Input.MouseButton.Middle, RL.IsMouseButtonDown(RMouse.Middle));
        PollKeys(state);
        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
            state.Characters.Add(c);
        state.TouchSupported = SimulateTouch;
        if (SimulateTouch)
            Simulate(state, pos);
    }

    void PollKeys(InputState state)
    {
        // a key pressed and released between two polls only shows in the window's queue of pressed keys
        mQueued.Clear();
        for (int key = RL.GetKeyPressed(); key != 0; key = RL.GetKeyPressed())
            mQueued.Add(key);
        foreach (var (code, key) in RaylibKeys.kTable)
        {
            bool down = RL.IsKeyDown(key);
            if (!down && mQueued.Contains((int)key))
                state.SetKey(code, true);
            state.SetKey(code, down);
        }
        foreach (var key in kEditingKeys)
            if (RL.IsKeyPressedRepeat(key.Key))
                state.MarkKeyRepeat(key.Code);
    }

    void Simulate(InputState state, Vector2 pos)
    {
        if (state.IsDown(Input.MouseButton.Left))
        {
            state.SetFinger(0, pos);
            mFinger0 = true;
            if (state.GetKey(kSecondFingerKey))
            {
                var centre = new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight()) / 2;
                state.SetFinger(1, 2 * centre - pos);
                mFinger1 = true;
                return;
            }
        }
        else if (mFinger0)
        {
            state.ReleaseFinger(0);
            mFinger0 = false;
        }
        if (mFinger1)
        {
            state.ReleaseFinger(1);
            mFinger1 = false;
        }
    }
}

