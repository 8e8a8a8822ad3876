using Vantor.Engine.Core;
using System.Numerics;
using Vantor.Engine.Animation;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;

namespace Vantor;

/// <summary>Scales its object from the scale it had at creation along a curve; a projector on it takes the value as its orthographic size.</summary>
public class UEff_ScaleCurves : Behaviour
{
    public AnimationCurve mFloatCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    public float mGraphTimeMultiplier = 1f;
    public float mGraphIntensityMultiplier = 1f;
    public bool mIsLoop;
    public bool mCanUpdate;
    public float mStartTime;
    public Transform? mTrans;
    public Projector? mProj;
    public Vector3 mStartScale;

    bool mCreated;

    void Create()
    {
        mCreated = true;
        mTrans = Transform;
        mProj = GetComponent<Projector>();
        mStartScale = mTrans.LocalScale;
    }

    protected override void OnEnable()
    {
        if (!mCreated)
            Create();
        else if (mTrans.IsAlive())
            mTrans!.LocalScale = mStartScale;
        mStartTime = UEffShared.GameTime(this);
        mCanUpdate = true;
    }

    protected override void OnFrame()
    {
        if (!UEffShared.Step(UEffShared.GameTime(this), ref mStartTime, ref mCanUpdate, mGraphTimeMultiplier, mIsLoop, out float t))
            return;
        float v = mFloatCurve.Evaluate(t) * mGraphIntensityMultiplier;
        if (mTrans.IsAlive())
            mTrans!.LocalScale = mStartScale * v;
        if (mProj.IsAlive())
            mProj!.OrthographicSize = v;
    }
}
