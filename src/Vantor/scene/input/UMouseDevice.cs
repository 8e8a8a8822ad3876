/*
 * Polls the mouse in Update and turns button changes into the gesture state inherited from
 * IMouseDevice. A left press outside the interface arms a tap and the release reports it, while a
 * right press outside it starts a drag and disarms the tap. Presses are checked before releases,
 * so both seen in one frame still give a tap.
 */
using Vantor.Engine.Input;
using Vantor.Engine.UI;

namespace Vantor;

/// <summary>The desktop mouse: the left button taps, the right button drags with the pointer axes, the wheel zooms.</summary>
public class UMouseDevice : IMouseDevice
{
    public override void Update()
    {
        var input = Input;
        if (input == null)
            return;
        if (input.WasPressed(MouseButton.Left))
        {
            mIsSaveTouch = true;
            if (!mIsTouch)
                mTouchPos = input.MousePosition;
            mIsTouch_withUI = true;
            Call(OnTouch_withUI, mTouchPos, "press");
            if (!OverInterface(PointerEventData.kMousePointerId))
            {
                mIsDrag = false;
                mIsTouch = true;
            }
        }
        if (input.WasReleased(MouseButton.Left))
        {
            mIsSaveTouch = false;
            // The tap is reported at the stored press position, not where the button came up.
            if (mIsTouch)
                Call(OnTouch, mTouchPos, "tap");
            mIsTouch = false;
            mIsTouch_withUI = false;
        }
        if (input.WasPressed(MouseButton.Right) && !OverInterface(PointerEventData.kMousePointerId))
        {
            // a right press cancels a pending left tap
            mIsDrag = true;
            mIsTouch = false;
            mIsTouch_withUI = false;
        }
        if (input.WasReleased(MouseButton.Right))
            mIsDrag = false;
        if (input.IsDown(MouseButton.Right) && mIsDrag)
            mDragPos = new(input.GetAxis(InputAxes.PointerX), input.GetAxis(InputAxes.PointerY));
        // From scale 1, a wheel value of 0.1 gives 0.9 before the clamp.
        mScale -= input.GetAxis(InputAxes.PointerWheel);
        ClampScale();
    }
}
