using System.Numerics;
using Vantor.Engine.Animation;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;

namespace Vantor;

/// <summary>Scales its object from the scale it had at creation along a curve; a projector on it takes the value as its orthographic size.</summary>
public class UEff_ScaleCurves : UEffCurveComponent
{
    public AnimationCurve mFloatCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    public float mGraphIntensityMultiplier = 1f;
    public Transform? mTrans;
    public Projector? mProj;
    public Vector3 mStartScale;

    protected override void Create()
    {
        mTrans = Transform;
        mProj = GetComponent<Projector>();
        mStartScale = mTrans.LocalScale;
    }

    protected override void Restore()
    {
        if (mTrans.IsAlive())
            mTrans!.LocalScale = mStartScale;
    }

    protected override void Apply(float curveTime)
    {
        float v = mFloatCurve.Evaluate(curveTime) * mGraphIntensityMultiplier;
        if (mTrans.IsAlive())
            mTrans!.LocalScale = mStartScale * v;
        if (mProj.IsAlive())
            mProj!.OrthographicSize = v;
    }
}
