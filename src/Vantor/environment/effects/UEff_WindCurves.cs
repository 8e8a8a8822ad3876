/*
 * Finds the object's wind zone once in Create and sets its main strength to the bare curve value
 * at 0; Apply then overwrites it with the curve value times the multiplier, unless the zone is
 * missing or destroyed.
 */
using Vantor.Engine.Animation;
using Vantor.Engine.Core;
using Vantor.Engine.Effects;

namespace Vantor;

/// <summary>Runs the main strength of the wind zone on its object along a curve.</summary>
public class UEff_WindCurves : UEffCurveComponent
{
    public AnimationCurve mWindCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    public float mGraphIntensityMultiplier = 1f;
    public WindZone? mWindZone;

    protected override void Create()
    {
        mWindZone = GetComponent<WindZone>();
        if (mWindZone != null)
            mWindZone.WindMain = mWindCurve.Evaluate(0);
    }

    protected override void Apply(float curveTime)
    {
        if (mWindZone.IsAlive())
            mWindZone!.WindMain = mWindCurve.Evaluate(curveTime) * mGraphIntensityMultiplier;
    }
}
