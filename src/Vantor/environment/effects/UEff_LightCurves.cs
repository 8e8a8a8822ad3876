using Vantor.Engine.Core;
using Vantor.Engine.Animation;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;

namespace Vantor;

/// <summary>Runs the intensity of the light on its object along a curve.</summary>
public class UEff_LightCurves : Behaviour
{
    public AnimationCurve mLightCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    public float mGraphTimeMultiplier = 1f;
    public float mGraphIntensityMultiplier = 1f;
    public bool mIsLoop;
    public bool mCanUpdate;
    public float mStartTime;
    public Light? mLightSource;

    bool mCreated;

    void Create()
    {
        mCreated = true;
        mLightSource = GetComponent<Light>();
        if (mLightSource != null)
            mLightSource.Intensity = mLightCurve.Evaluate(0);
    }

    protected override void OnEnable()
    {
        if (!mCreated)
            Create();
        mStartTime = UEffShared.GameTime(this);
        mCanUpdate = true;
    }

    protected override void OnFrame()
    {
        if (UEffShared.Step(UEffShared.GameTime(this), ref mStartTime, ref mCanUpdate, mGraphTimeMultiplier, mIsLoop, out float t)
            && mLightSource.IsAlive())
            mLightSource!.Intensity = mLightCurve.Evaluate(t) * mGraphIntensityMultiplier;
    }
}
