/*
 * Turns the engine's touch list into tap, drag and pinch state. Update first records the fingers
 * that began and notes those that ended, then hands the frame to HandleTouchOrDrag or HandleScale
 * by touch count, and last removes the ended entries. Removal waits because Valid reads the list
 * by touch index while the gesture is handled. A frame that no handler claims closes the gesture,
 * and a pending tap is reported there.
 */
using System.Numerics;
using Vantor.Engine.Hosting;
using Vantor.Engine.Input;

namespace Vantor;

/// <summary>
/// The touch screen: one finger taps and drags, two fingers pinch. Finger entry i belongs to touch i; a finger
/// that began over an interface element is not valid and steers nothing.
/// </summary>
public class UTouchDevice : IMouseDevice
{
    /// <summary>
    /// Scales a finger's movement to a drag value: 20 pixels in a frame give 1.
    /// </summary>
    const float kDragFactor = 0.05f;

    /// <summary>A finger as it began: valid when it did not begin over an interface element.</summary>
    public struct STouchFinger
    {
        public bool mIsValid;
        public int mFingerID;

        public static STouchFinger NewFinger(bool valid, int fingerID) => new() { mIsValid = valid, mFingerID = fingerID };
    }

    /// <summary>The current single press is still a tap candidate.</summary>
    public bool mOnlyTouch;

    /// <summary>The two fingers of the previous pinch frame.</summary>
    public Touch[] mTouchs = new Touch[2];

    public List<STouchFinger> mTouchFinger = new();

    /// <summary>
    /// Indices into mTouchFinger that ended this frame, kept as a field so that the list is reused.
    /// </summary>
    readonly List<int> mEnded = new();

    public override bool Init()
    {
        mTouchFinger.Clear();
        var input = Input;
        if (input == null || !input.TouchSupported)
            return false;
        input.MultiTouchEnabled = true;
        return true;
    }

    /// <summary>
    /// Follows the first finger while one is down, otherwise answers the last stored press
    /// position.
    /// </summary>
    public override Vector2 GetTouchPos()
    {
        var input = Input;
        return input != null && input.TouchCount > 0 ? input.GetTouch(0).Position : mTouchPos;
    }

    public override void Reset()
    {
        base.Reset();
        mOnlyTouch = false;
    }

    public override void Update()
    {
        var input = Input;
        if (input == null)
            return;
        int count = input.TouchCount;
        mEnded.Clear();
        for (int i = 0; i < count; i++)
        {
            var t = input.GetTouch(i);
            if (t.Phase == TouchPhase.Began)
            {
                mTouchFinger.Add(STouchFinger.NewFinger(!OverInterface(t.FingerId), t.FingerId));
                Call(OnTouch_withUI, t.Position, "press");
            }
            else if (t.Phase is TouchPhase.Ended or TouchPhase.Cancelled)
            {
                // Looked up by finger id; the Contains test keeps an index from being removed
                // twice.
                int at = mTouchFinger.FindIndex(f => f.mFingerID == t.FingerId);
                if (at >= 0 && !mEnded.Contains(at))
                    mEnded.Add(at);
            }
        }

        bool handled = false;
        if (count == 1)
        {
            mIsScale = false;
            handled = Valid(0) && HandleTouchOrDrag(input, 0);
        }
        else if (count == 2)
        {
            // a second finger ends any tap
            mOnlyTouch = false;
            if (Valid(0) && Valid(1))
                handled = HandleScale(input);
            else if (Valid(0))
                handled = HandleTouchOrDrag(input, 0);
            else if (Valid(1))
                handled = HandleTouchOrDrag(input, 1);
        }
        // A new press returns true and leaves the tap pending, a move cancels it, and the end of
        // the touch returns false, so a press released without moving reports its tap here.
        if (!handled)
        {
            if (mOnlyTouch)
                Call(OnTouch, mTouchPos, "tap");
            mOnlyTouch = false;
            mIsDrag = false;
            mIsScale = false;
            mIsTouch = false;
            mIsTouch_withUI = false;
        }

        // Removing from the highest index down keeps the remaining indices right: with 0 and 1
        // ended, taking 0 first would shift entry 1.
        mEnded.Sort();
        for (int i = mEnded.Count - 1; i >= 0; i--)
            mTouchFinger.RemoveAt(mEnded[i]);
        if (count == 0)
            mTouchFinger.Clear();
    }

    bool Valid(int i) => i < mTouchFinger.Count && mTouchFinger[i].mIsValid;

    bool HandleTouchOrDrag(InputState input, int touchID)
    {
        var t = input.GetTouch(touchID);
        switch (t.Phase)
        {
            case TouchPhase.Began:
                mTouchPos = t.Position;
                mIsTouch_withUI = true;
                mIsSaveTouch = true;
                if (OverInterface(t.FingerId))
                    return false;
                mIsTouch = true;
                mOnlyTouch = true;
                return true;
            case TouchPhase.Moved:
                mIsDrag = true;
                mDragPos = t.DeltaPosition * kDragFactor;
                mOnlyTouch = false;
                return true;
            case TouchPhase.Ended:
                mIsSaveTouch = false;
                return false;
            default:
                return false;
        }
    }

    /// <summary>
    /// The frame in which the second finger begins only stores both touches as the baseline; later
    /// frames compare against the previous one. Without that start mIsScale is false and the pinch
    /// is refused.
    /// </summary>
    bool HandleScale(InputState input)
    {
        var t0 = input.GetTouch(0);
        var t1 = input.GetTouch(1);
        if (t1.Phase == TouchPhase.Began)
        {
            if (OverInterface(t1.FingerId))
                return false;
            mIsScale = true;
        }
        else
        {
            if (!mIsScale)
                return false;
            // On a 1920 by 1080 screen, fingers going from 300 to 780 pixels apart change the
            // scale by 480 / -960 = -0.5.
            float before = Vector2.Distance(mTouchs[0].Position, mTouchs[1].Position);
            float now = Vector2.Distance(t0.Position, t1.Position);
            var screen = GameHost.Current?.Renderer;
            int side = screen == null ? 0 : Math.Max(screen.ScreenWidth, screen.ScreenHeight);
            // spreading the fingers by half the larger screen side lowers the scale by 1
            if (side > 0)
                mScale += (now - before) / (-0.5f * side);
            ClampScale();
        }
        mTouchs[0] = t0;
        mTouchs[1] = t1;
        return true;
    }
}
