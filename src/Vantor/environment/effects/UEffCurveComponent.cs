using Vantor.Engine.Scene;

namespace Vantor;

/// <summary>
/// The curve run the curve components share: their creation step at the first enable (template values are in
/// place by then), a restart at every enable (the run's start at the game time of the enable), and each frame the
/// curve applied at elapsed ÷ <see cref="mGraphTimeMultiplier"/> until the run ends (then looping or stopping with
/// the last value kept).
/// </summary>
public abstract class UEffCurveComponent : Behaviour
{
    public float mGraphTimeMultiplier = 1f;
    public bool mIsLoop;
    public bool mCanUpdate;
    public float mStartTime;

    bool mCreated;

    /// <summary>Finds the target and applies the curve's first value; once, at the first enable.</summary>
    protected abstract void Create();

    /// <summary>Puts back what the component remembered at creation; at every enable after the first.</summary>
    protected virtual void Restore() { }

    /// <summary>Applies the curve at <paramref name="curveTime"/>.</summary>
    protected abstract void Apply(float curveTime);

    protected override void OnEnable()
    {
        if (!mCreated)
        {
            mCreated = true;
            Create();
        }
        else
            Restore();
        mStartTime = UEffShared.GameTime(this);
        mCanUpdate = true;
    }

    protected override void OnFrame()
    {
        if (UEffShared.Step(UEffShared.GameTime(this), ref mStartTime, ref mCanUpdate, mGraphTimeMultiplier, mIsLoop, out float t))
            Apply(t);
    }
}
