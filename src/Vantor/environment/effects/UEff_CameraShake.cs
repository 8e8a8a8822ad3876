using Vantor.Engine.Scene;

namespace Vantor;

/// <summary>
/// Asks the game camera for one shake per enable, once more than <see cref="mDelay"/> seconds of real time have
/// passed; with <see cref="isShowSpecial"/> off (the skill's show flag) or without a camera the chance is spent.
/// </summary>
public class UEff_CameraShake : Behaviour
{
    public int mPriority = 100;
    public float mLength = 0.3f;
    public float mDelay;
    public float mSwingX = 0.25f;
    public float mSwingY = 0.25f;
    public float mSwingZ;
    public int mRateX = 15;
    public int mRateY = 30;
    public int mRateZ;
    public float mPlayTime;
    public bool mIsShaking;
    public bool isShowSpecial = true;

    protected override void OnEnable()
    {
        mIsShaking = false;
        mPlayTime = Host.Time.RealTimeSinceStartup;
    }

    protected override void OnFrame()
    {
        if (mIsShaking || !(Host.Time.RealTimeSinceStartup - mPlayTime > mDelay))
            return;
        mIsShaking = true;
        if (UCamera.Instance is { IsDestroyed: false } cam && isShowSpecial)
            cam.Shake(mSwingX, mSwingY, mSwingZ, mRateX, mRateY, mRateZ, mLength, mPriority);
    }
}
