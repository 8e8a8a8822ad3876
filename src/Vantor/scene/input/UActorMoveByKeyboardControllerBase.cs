using System.Numerics;
using Vantor.Engine.Input;

namespace Vantor;

/// <summary>
/// Turns held move keys into a normalised move direction (x right, z forward, y 0) and reports the start, the
/// stop and every change of the held keys during movement. The owner calls <see cref="Update"/> once per frame.
/// </summary>
public class UActorMoveByKeyboardControllerBase
{
    const int kLeft = 0;
    const int kRight = 1;
    const int kForward = 2;
    const int kBack = 3;

    /// <summary>At least one move key was held at the last update.</summary>
    public bool mIsMoving;

    /// <summary>The move direction of the last update.</summary>
    public Vector3 mMovePosiNorm;

    public Action? onStart;
    public Action? onStop;

    /// <summary>Called with the new direction in the updates in which the held keys change during movement.</summary>
    public Action<Vector3>? onMove;

    /// <summary>Held state of left, right, forward and back at the last update.</summary>
    public bool[] mKeyState = new bool[4];

    public KeyCode MoveLeftKey { get; set; } = KeyCode.A;

    public KeyCode MoveRightKey { get; set; } = KeyCode.D;

    public KeyCode MoveForwardKey { get; set; } = KeyCode.W;

    public KeyCode MoveBackKey { get; set; } = KeyCode.S;

    public virtual void Update()
    {
    }

    /// <summary>One update over the first <paramref name="keys"/> keys of left, right, forward, back.</summary>
    protected void Step(int keys)
    {
        mMovePosiNorm = Vector3.Zero;
        bool changed = false;
        bool any = false;
        for (int i = 0; i < keys; i++)
        {
            bool pressed = UKeyboard.IsKeyPress(KeyOf(i));
            changed |= pressed != mKeyState[i];
            mKeyState[i] = pressed;
            if (!pressed)
                continue;
            any = true;
            switch (i)
            {
                case kLeft: mMovePosiNorm.X -= 1; break;
                case kRight: mMovePosiNorm.X += 1; break;
                case kForward: mMovePosiNorm.Z += 1; break;
                case kBack: mMovePosiNorm.Z -= 1; break;
            }
        }
        if (any)
        {
            float length = mMovePosiNorm.Length();
            // opposite keys cancel out: too short to normalise, so no direction at all
            mMovePosiNorm = length > 1e-5f ? mMovePosiNorm / length : Vector3.Zero;
            if (!mIsMoving)
            {
                mIsMoving = true;
                Call(onStart, "start");
            }
        }
        else if (mIsMoving)
        {
            mIsMoving = false;
            Call(onStop, "stop");
        }
        if (mIsMoving && changed && onMove != null)
        {
            try
            {
                onMove(mMovePosiNorm);
            }
            catch (Exception e)
            {
                ULogger.Error("keyboard move callback failed: {0}", e);
            }
        }
    }

    KeyCode KeyOf(int i) => i switch
    {
        kLeft => MoveLeftKey,
        kRight => MoveRightKey,
        kForward => MoveForwardKey,
        _ => MoveBackKey,
    };

    static void Call(Action? callback, string what)
    {
        try
        {
            callback?.Invoke();
        }
        catch (Exception e)
        {
            ULogger.Error("keyboard {0} callback failed: {1}", what, e);
        }
    }
}
