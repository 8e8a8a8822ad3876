/*
 * Finds the frame on which UEff_CameraShake passes its shake to UCamera.Instance, in frames of
 * 0.25 s. The camera has to exist and have run a frame before the effect is added.
 * UCamera.Instance is static, so the test with a camera destroys it at the end.
 */
using Vantor.Engine.Rendering;

namespace Vantor.Tests.environment.effects;

[Collection("Static")]
public sealed class CameraShakeTests : IDisposable
{
    readonly EffectRig mRig = new();

    public void Dispose() => mRig.Dispose();

    UCamera MakeCamera()
    {
        var o = mRig.Make("MainCamera", active: true);
        o.AddComponent<Camera>();
        var cam = o.AddComponent<UCamera>();
        mRig.Frames(1);
        Assert.Same(cam, UCamera.Instance);
        return cam;
    }

    /// <summary>The frame (1-based) on which the camera starts shaking, or 0 when it never does within 4 frames.</summary>
    [Theory]
    [InlineData(0f, true, 1)]     // the first frame in which real time has passed the enable
    [InlineData(0.3f, true, 2)]
    [InlineData(0.5f, true, 3)]   // strictly more than the delay
    [InlineData(0f, false, 0)]    // not shown: the chance is spent
    public void A_shake_is_asked_for_once_after_the_delay_and_only_when_shown(float delay, bool show, int frame)
    {
        var cam = MakeCamera();
        var fx = mRig.Add<UEff_CameraShake>(mRig.Make("hit"), c =>
        {
            c.mDelay = delay;
            c.isShowSpecial = show;
            c.mPriority = 7;
            c.mLength = 5;
        });
        // The loop stops at the first shaking frame. With a delay of 0.3 that is frame 2, as 0.5 >
        // 0.3; with 0.5 it is frame 3, since 0.5 is not more than 0.5.
        int started = 0;
        for (int i = 1; i <= 4 && started == 0; i++)
        {
            mRig.Frames(1);
            if (cam.mIsShaking)
                started = i;
        }
        Assert.Equal(frame, started);
        // The component's flag means that its chance is used, so it is also true when nothing was
        // shown.
        Assert.Equal(frame > 0 || !show, fx.mIsShaking);
        // Swing and rate were not set above, so they are the component's own values; only the
        // priority was given.
        if (frame > 0)
            Assert.Equal((0.25f, 30, 7), (cam.mCurrentShake!.SwingY, cam.mCurrentShake.RateY, cam.mCurrentShake.Priority));
        cam.SceneObject.DestroyNow();
    }

    [Fact]
    public void Without_a_camera_the_shake_is_spent_silently_and_a_new_enable_arms_it_again()
    {
        var o = mRig.Make("hit");
        var fx = mRig.Add<UEff_CameraShake>(o);
        mRig.Frames(2);
        Assert.True(fx.mIsShaking);
        Assert.Empty(mRig.Log.Lines);
        o.SetActive(false);
        o.SetActive(true);
        Assert.False(fx.mIsShaking);
    }
}
