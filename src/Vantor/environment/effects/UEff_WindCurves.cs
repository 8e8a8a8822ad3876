using Vantor.Engine.Core;
using Vantor.Engine.Animation;
using Vantor.Engine.Effects;
using Vantor.Engine.Scene;

namespace Vantor;

/// <summary>Runs the main strength of the wind zone on its object along a curve.</summary>
public class UEff_WindCurves : Behaviour
{
    public AnimationCurve mWindCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    public float mGraphTimeMultiplier = 1f;
    public float mGraphIntensityMultiplier = 1f;
    public bool mIsLoop;
    public bool mCanUpdate;
    public float mStartTime;
    public WindZone? mWindZone;

    bool mCreated;

    void Create()
    {
        mCreated = true;
        mWindZone = GetComponent<WindZone>();
        if (mWindZone != null)
            mWindZone.WindMain = mWindCurve.Evaluate(0);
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
            && mWindZone.IsAlive())
            mWindZone!.WindMain = mWindCurve.Evaluate(t) * mGraphIntensityMultiplier;
    }
}
