using Vantor.Engine.Core;
using System.Numerics;
using Vantor.Engine.Animation;
using Vantor.Engine.Scene;

namespace Vantor;

/// <summary>Moves its object from the local position it had at creation by three curves, one per axis.</summary>
public class UEff_TranslateCurves : Behaviour
{
    public AnimationCurve mCurveX = AnimationCurve.EaseInOut(0, 0, 1, 1);
    public AnimationCurve mCurveY = AnimationCurve.EaseInOut(0, 0, 1, 1);
    public AnimationCurve mCurveZ = AnimationCurve.EaseInOut(0, 0, 1, 1);
    public float mGraphTimeMultiplier = 1f;
    public float mGraphIntensityMultiplier = 1f;
    public bool mIsLoop;
    public bool mCanUpdate;
    public float mStartTime;
    public Transform? mTrans;
    public Vector3 mStartPos;

    bool mCreated;

    void Create()
    {
        mCreated = true;
        mTrans = Transform;
        mStartPos = mTrans.LocalPosition;
    }

    protected override void OnEnable()
    {
        if (!mCreated)
            Create();
        else if (mTrans.IsAlive())
            mTrans!.LocalPosition = mStartPos;
        mStartTime = UEffShared.GameTime(this);
        mCanUpdate = true;
    }

    protected override void OnFrame()
    {
        if (!UEffShared.Step(UEffShared.GameTime(this), ref mStartTime, ref mCanUpdate, mGraphTimeMultiplier, mIsLoop, out float t)
            || !mTrans.IsAlive())
            return;
        var d = new Vector3(mCurveX.Evaluate(t), mCurveY.Evaluate(t), mCurveZ.Evaluate(t));
        mTrans!.LocalPosition = mStartPos + d * mGraphIntensityMultiplier;
    }
}
