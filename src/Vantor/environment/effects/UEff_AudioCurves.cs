using Vantor.Engine.Animation;
using Vantor.Engine.Audio;
using Vantor.Engine.Core;

namespace Vantor;

/// <summary>Runs the volume of the audio source on its object along a curve, times the volume it had at creation.</summary>
public class UEff_AudioCurves : UEffCurveComponent
{
    public AnimationCurve mAudioCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    public float mStartVolume;
    public AudioSource? mAudioSource;

    protected override void Create()
    {
        mAudioSource = GetComponent<AudioSource>();
        if (mAudioSource == null)
            return;
        mStartVolume = mAudioSource.Volume;
        mAudioSource.Volume = mAudioCurve.Evaluate(0);
    }

    protected override void Apply(float curveTime)
    {
        if (mAudioSource.IsAlive())
            mAudioSource!.Volume = mAudioCurve.Evaluate(curveTime) * mStartVolume;
    }
}
