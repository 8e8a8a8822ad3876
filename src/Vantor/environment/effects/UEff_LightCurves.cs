/*
 * Create finds the light and gives it the curve's value at 0; Apply then overwrites the intensity
 * with the curve's value times mGraphIntensityMultiplier, so the light's own starting intensity is
 * neither kept nor used as a factor.
 */
using Vantor.Engine.Animation;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;

namespace Vantor;

/// <summary>Runs the intensity of the light on its object along a curve.</summary>
public class UEff_LightCurves : UEffCurveComponent
{
    public AnimationCurve mLightCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    public float mGraphIntensityMultiplier = 1f;
    public Light? mLightSource;

    protected override void Create()
    {
        mLightSource = GetComponent<Light>();
        if (mLightSource != null)
            mLightSource.Intensity = mLightCurve.Evaluate(0);
    }

    protected override void Apply(float curveTime)
    {
        if (mLightSource.IsAlive())
            mLightSource!.Intensity = mLightCurve.Evaluate(curveTime) * mGraphIntensityMultiplier;
    }
}
