using System.Numerics;

namespace Vantor.Engine.Input;

/// <summary>Mouse buttons in the order the window reports them.</summary>
public enum MouseButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}

/// <summary>
/// What the pointer and keyboard did since the last frame, read once at the start of each frame.
/// Key codes are the window layer's (letters and digits are their upper-case ASCII codes).
/// </summary>
public sealed class InputState
{
    readonly bool[] mDown = new bool[3];
    readonly bool[] mPressed = new bool[3];
    readonly bool[] mReleased = new bool[3];

    public Vector2 MousePosition { get; set; }

    public float WheelDelta { get; set; }

    public HashSet<int> KeysDown { get; } = new();

    public HashSet<int> KeysPressed { get; } = new();

    /// <summary>Characters typed this frame, in order.</summary>
    public List<int> Characters { get; } = new();

    public bool IsDown(MouseButton b) => mDown[(int)b];

    public bool WasPressed(MouseButton b) => mPressed[(int)b];

    public bool WasReleased(MouseButton b) => mReleased[(int)b];

    public bool IsKeyDown(int key) => KeysDown.Contains(key);

    public bool WasKeyPressed(int key) => KeysPressed.Contains(key);

    /// <summary>Sets a button's state; pressed and released follow from the change against the last frame.</summary>
    public void SetButton(MouseButton b, bool down)
    {
        int i = (int)b;
        mPressed[i] = down && !mDown[i];
        mReleased[i] = !down && mDown[i];
        mDown[i] = down;
    }

    /// <summary>Clears what lasts one frame only (presses, wheel, typed characters).</summary>
    public void BeginFrame()
    {
        Array.Clear(mPressed);
        Array.Clear(mReleased);
        WheelDelta = 0;
        KeysPressed.Clear();
        Characters.Clear();
    }
}
