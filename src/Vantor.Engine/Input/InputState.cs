using System.Numerics;
using Vantor.Engine.Core;

namespace Vantor.Engine.Input;

/// <summary>Mouse buttons in the order the window reports them.</summary>
public enum MouseButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}

/// <summary>
/// What the pointer, the keys and the fingers did, as of this frame. The host clears the one-frame parts
/// (<see cref="BeginFrame"/>), the input source sets what it sees, and <see cref="CompletePoll"/> derives the
/// pointer movement and the touches. Went-down and went-up marks gather over a frame, so a key or button pressed
/// and released between two polls still shows both.
/// </summary>
public sealed partial class InputState
{
    /// <summary>Key codes at or above this read as never pressed.</summary>
    public const int kKeySlots = 256;

    readonly bool[] mDown = new bool[3];
    readonly bool[] mPressed = new bool[3];
    readonly bool[] mReleased = new bool[3];
    readonly bool[] mKeyHeld = new bool[kKeySlots];
    readonly bool[] mKeyWentDown = new bool[kKeySlots];
    readonly bool[] mKeyWentUp = new bool[kKeySlots];
    readonly bool[] mKeyRepeated = new bool[kKeySlots];
    readonly HashSet<string> mUnknownAxes = new(StringComparer.Ordinal);
    Vector2 mMousePosition;
    Vector2? mLastPolledPosition;
    bool mPositionSet;

    /// <summary>Screen pixels, origin top left.</summary>
    public Vector2 MousePosition
    {
        get => mMousePosition;
        set
        {
            mMousePosition = value;
            mPositionSet = true;
        }
    }

    /// <summary>The source has reported a pointer position (headless runs have none until a test sets one).</summary>
    public bool PointerKnown => mPositionSet;

    /// <summary>Pointer movement since the last frame, in pixels (y down); zero until the position is known.</summary>
    public Vector2 MouseDelta { get; private set; }

    /// <summary>Wheel notches this frame; away from the user is positive.</summary>
    public float WheelDelta { get; set; }

    /// <summary>Characters typed this frame (code points), in order.</summary>
    public List<int> Characters { get; } = new();

    public bool IsDown(MouseButton b) => mDown[(int)b];

    public bool WasPressed(MouseButton b) => mPressed[(int)b];

    public bool WasReleased(MouseButton b) => mReleased[(int)b];

    /// <summary>Sets a button's state; pressed and released follow from the change.</summary>
    public void SetButton(MouseButton b, bool down)
    {
        int i = (int)b;
        mPressed[i] |= down && !mDown[i];
        mReleased[i] |= !down && mDown[i];
        mDown[i] = down;
    }

    /// <summary>The key is held.</summary>
    public bool GetKey(KeyCode key) => InTable(key) && mKeyHeld[(int)key];

    /// <summary>The key went down this frame.</summary>
    public bool GetKeyDown(KeyCode key) => InTable(key) && mKeyWentDown[(int)key];

    /// <summary>The key was released this frame.</summary>
    public bool GetKeyUp(KeyCode key) => InTable(key) && mKeyWentUp[(int)key];

    /// <summary>The key went down this frame, or is held and the keyboard repeated it (for editing keys).</summary>
    public bool GetKeyRepeat(KeyCode key) => InTable(key) && (mKeyWentDown[(int)key] || mKeyRepeated[(int)key]);

    /// <summary>Marks a held key as repeated this frame (the window's key repeat). Codes outside the table are ignored.</summary>
    public void MarkKeyRepeat(KeyCode key)
    {
        if (InTable(key))
            mKeyRepeated[(int)key] = true;
    }

    /// <summary>Sets a key's held state; went-down and went-up follow from the change. Codes outside the table are ignored.</summary>
    public void SetKey(KeyCode key, bool down)
    {
        if (!InTable(key))
            return;
        int i = (int)key;
        mKeyWentDown[i] |= down && !mKeyHeld[i];
        mKeyWentUp[i] |= !down && mKeyHeld[i];
        mKeyHeld[i] = down;
    }

    static bool InTable(KeyCode key) => (uint)key < kKeySlots;

    /// <summary>
    /// The value of a named axis this frame (<see cref="InputAxes"/>): pointer movement in pixels x 0.1 with y up,
    /// wheel notches x 0.1. An unknown name answers 0 and is warned about once.
    /// </summary>
    public float GetAxis(string name)
    {
        switch (name)
        {
            case InputAxes.PointerX:
                return MouseDelta.X * InputAxes.kScale;
            case InputAxes.PointerY:
                return -MouseDelta.Y * InputAxes.kScale;
            case InputAxes.PointerWheel:
                return WheelDelta * InputAxes.kScale;
        }
        // a caller asking every frame must not flood the log, nor grow the set without bound
        if (mUnknownAxes.Count < 16 && mUnknownAxes.Add(name ?? ""))
            EngineLog.Warning("unknown input axis: " + name);
        return 0;
    }

    /// <summary>Clears what lasts one frame only (went-down and went-up marks, wheel, typed characters).</summary>
    public void BeginFrame()
    {
        Array.Clear(mPressed);
        Array.Clear(mReleased);
        Array.Clear(mKeyWentDown);
        Array.Clear(mKeyWentUp);
        Array.Clear(mKeyRepeated);
        WheelDelta = 0;
        Characters.Clear();
    }

    /// <summary>Called by the host once the source has polled: derives the pointer movement and this frame's touches.</summary>
    public void CompletePoll()
    {
        if (mPositionSet)
        {
            MouseDelta = mLastPolledPosition is { } last ? mMousePosition - last : Vector2.Zero;
            mLastPolledPosition = mMousePosition;
        }
        DeriveTouches();
    }
}
