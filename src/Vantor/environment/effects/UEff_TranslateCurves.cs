/*
 * Create records the starting local position, which Restore puts back and Apply offsets by the
 * three curves. Create therefore has to run before either of them.
 */
using System.Numerics;
using Vantor.Engine.Animation;
using Vantor.Engine.Core;
using Vantor.Engine.Scene;

namespace Vantor;

/// <summary>Moves its object from the local position it had at creation by three curves, one per axis.</summary>
public class UEff_TranslateCurves : UEffCurveComponent
{
    public AnimationCurve mCurveX = AnimationCurve.EaseInOut(0, 0, 1, 1);
    public AnimationCurve mCurveY = AnimationCurve.EaseInOut(0, 0, 1, 1);
    public AnimationCurve mCurveZ = AnimationCurve.EaseInOut(0, 0, 1, 1);
    public float mGraphIntensityMultiplier = 1f;
    public Transform? mTrans;
    public Vector3 mStartPos;

    protected override void Create()
    {
        mTrans = Transform;
        mStartPos = mTrans.LocalPosition;
    }

    protected override void Restore()
    {
        if (mTrans.IsAlive())
            mTrans!.LocalPosition = mStartPos;
    }

    protected override void Apply(float curveTime)
    {
        if (!mTrans.IsAlive())
            return;
        var d = new Vector3(mCurveX.Evaluate(curveTime), mCurveY.Evaluate(curveTime), mCurveZ.Evaluate(curveTime));
        // Adds to the start, not to the current position, so repeated calls do not drift: start
        // (3, 0, 0), curves (1, 0.5, 0) and multiplier 2 give (5, 1, 0).
        mTrans!.LocalPosition = mStartPos + d * mGraphIntensityMultiplier;
    }
}
