using Vantor.Engine.Core;
using Vantor.Engine.Animation;
using Vantor.Engine.Audio;
using Vantor.Engine.Scene;

namespace Vantor;

/// <summary>Runs the volume of the audio source on its object along a curve, times the volume it had at creation.</summary>
public class UEff_AudioCurves : Behaviour
{
    public AnimationCurve mAudioCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    public float mGraphTimeMultiplier = 1f;
    public bool mIsLoop;
    public bool mCanUpdate;
    public float mStartTime;
    public float mStartVolume;
    public AudioSource? mAudioSource;

    bool mCreated;

    // creation runs at the first enable: template values are in place by then
    void Create()
    {
        mCreated = true;
        mAudioSource = GetComponent<AudioSource>();
        if (mAudioSource == null)
            return;
        mStartVolume = mAudioSource.Volume;
        mAudioSource.Volume = mAudioCurve.Evaluate(0);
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
            && mAudioSource.IsAlive())
            mAudioSource!.Volume = mAudioCurve.Evaluate(t) * mStartVolume;
    }
}
