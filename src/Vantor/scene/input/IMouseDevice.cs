using System.Numerics;
using Vantor.Engine.Hosting;
using Vantor.Engine.Input;

namespace Vantor;

/// <summary>
/// The pointer device's state, filled once per frame by the mouse or the touch device: the tap position, whether a
/// press is held, the drag step and the zoom scale kept between its limits.
/// </summary>
public abstract class IMouseDevice
{
    /// <summary>The tap: called with <see cref="mTouchPos"/> when a tap completes.</summary>
    public Action<Vector2>? OnTouch;

    /// <summary>Called at every press, over interface elements too.</summary>
    public Action<Vector2>? OnTouch_withUI;

    public bool mIsDrag;
    public bool mIsScale;

    /// <summary>A press that began outside interface elements is under way.</summary>
    public bool mIsTouch;

    /// <summary>A press is under way, interface elements included.</summary>
    public bool mIsTouch_withUI;

    /// <summary>The button or finger is held.</summary>
    public bool mIsSaveTouch;

    /// <summary>Position of the last press, screen pixels.</summary>
    public Vector2 mTouchPos;

    /// <summary>The last drag step.</summary>
    public Vector2 mDragPos;

    public float mScale = 1;
    public float mMinScale = 0.1f;
    public float mMaxScale = 10;

    public virtual bool Init() => true;

    public virtual Vector2 GetTouchPos() => mTouchPos;

    public virtual void Update()
    {
    }

    /// <summary>Drops the gesture under way and puts the scale back to 1 (not clamped); the held state and press position stay.</summary>
    public virtual void Reset()
    {
        mIsTouch = false;
        mIsTouch_withUI = false;
        mIsDrag = false;
        mDragPos = Vector2.Zero;
        mIsScale = false;
        mScale = 1;
    }

    protected void ClampScale()
    {
        if (mScale < mMinScale)
            mScale = mMinScale;
        else if (mScale > mMaxScale)
            mScale = mMaxScale;
    }

    protected static InputState? Input => GameHost.Current?.InputState;

    /// <summary>The pointer of that id (mouse: -1, else a finger) is over an interface element.</summary>
    protected static bool OverInterface(int pointerId) => GameHost.Current?.Interface.IsPointerOverElement(pointerId) == true;

    // a failing script callback must not cut the rest of the frame short
    protected static void Call(Action<Vector2>? callback, Vector2 pos, string what)
    {
        if (callback == null)
            return;
        try
        {
            callback(pos);
        }
        catch (Exception e)
        {
            ULogger.Error("{0} callback failed: {1}", what, e);
        }
    }
}
