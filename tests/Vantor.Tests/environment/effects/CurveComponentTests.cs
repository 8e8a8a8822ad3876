/*
 * Tests the effect components that play an AnimationCurve over time onto a light, an audio source,
 * a transform, a projector or a wind zone. Adding the component already applies a first value;
 * each frame of 0.25 s then evaluates the curve at elapsed time over mGraphTimeMultiplier and
 * scales it by mGraphIntensityMultiplier. The values found at creation serve as the base for
 * volume, position and scale, and an enable goes back to the start of the run. The tests choose
 * straight or constant curves so that each result can be worked out by hand.
 */
using System.Numerics;
using Vantor.Engine.Animation;
using Vantor.Engine.Audio;
using Vantor.Engine.Effects;
using Vantor.Engine.Rendering;

namespace Vantor.Tests.environment.effects;

/// <summary>The shared curve run of the effect components and what each one drives.</summary>
[Collection("Static")]
public sealed class CurveComponentTests : IDisposable
{
    readonly EffectRig mRig = new();

    public void Dispose() => mRig.Dispose();

    /// <summary>
    /// The value equals the curve time, so a light driven by it shows the fraction of the run that
    /// has passed.
    /// </summary>
    static AnimationCurve Ramp => AnimationCurve.Linear(0, 0, 1, 1);

    /// <summary>Light intensity after each 0.25 s frame, and whether the run is still active after the last.</summary>
    [Theory]
    [InlineData(1f, false, new[] { 0.25f, 0.5f, 0.75f, 1f, 1f, 1f }, false)]   // lands on the duration at frame 4, applies 1, stops
    [InlineData(1f, true, new[] { 0.25f, 0.5f, 0.75f, 1f, 0.25f, 0.5f }, true)] // restarts at frame 4
    [InlineData(0f, false, new[] { 1f, 1f, 1f }, false)]                        // every frame is an end: one frame, then stop
    [InlineData(0f, true, new[] { 1f, 1f, 1f }, true)]                          // or restart on every frame
    [InlineData(0.5f, false, new[] { 0.5f, 1f, 1f }, false)]
    public void A_run_applies_the_curve_at_elapsed_over_duration_and_on_its_end_stops_or_restarts(float duration, bool loop, float[] expected, bool running)
    {
        var o = mRig.Make("glow");
        var light = o.AddComponent<Light>();
        // Any value other than 0 would do: the check after the add must see it replaced by the
        // curve's value at time 0, before a frame has run.
        light.Intensity = 7;
        var fx = mRig.Add<UEff_LightCurves>(o, c =>
        {
            c.mLightCurve = Ramp;
            c.mGraphTimeMultiplier = duration;
            c.mIsLoop = loop;
        });
        Assert.Equal(0f, light.Intensity);
        var seen = new List<float>();
        foreach (var _ in expected)
        {
            mRig.Frames(1);
            seen.Add(light.Intensity);
        }
        // The floats are compared exactly, which works because quarters and their sums have exact
        // binary forms. Another frame length or duration may need a tolerance.
        Assert.Equal(expected, seen);
        Assert.Equal(running, fx.mCanUpdate);
    }

    [Fact]
    public void The_intensity_factor_scales_every_value_but_the_creation_value()
    {
        var o = mRig.Make("glow");
        var light = o.AddComponent<Light>();
        mRig.Add<UEff_LightCurves>(o, c =>
        {
            // A constant curve leaves the factor as the only thing that can change the result: 2
            // at creation, 2 * 3 = 6 from the first frame on.
            c.mLightCurve = new AnimationCurve(new Keyframe(0, 2), new Keyframe(1, 2));
            c.mGraphIntensityMultiplier = 3;
        });
        Assert.Equal(2f, light.Intensity);
        mRig.Frames(1);
        Assert.Equal(6f, light.Intensity);
    }

    [Fact]
    public void Audio_volume_starts_at_the_curve_then_follows_it_times_the_volume_found_at_creation()
    {
        var o = mRig.Make("sound");
        var src = o.AddComponent<AudioSource>();
        src.Volume = 0.5f;
        var fx = mRig.Add<UEff_AudioCurves>(o, c => c.mAudioCurve = new AnimationCurve(new Keyframe(0, 1), new Keyframe(1, 1)));
        // The first value is the bare curve value 1, not yet scaled. The volume of 0.5 therefore
        // has to be saved before it is overwritten, or the frames below would multiply by 1.
        Assert.Equal((1f, 0.5f), (src.Volume, fx.mStartVolume));
        mRig.Frames(2);
        Assert.Equal(0.5f, src.Volume);
    }

    [Fact]
    public void Translate_mid_run_disable_and_enable_snaps_back_and_starts_again_at_curve_time_zero()
    {
        var o = mRig.Make("mover");
        o.Transform.LocalPosition = new Vector3(1, 2, 3);
        var fx = mRig.Add<UEff_TranslateCurves>(o, c =>
        {
            c.mCurveX = Ramp;
            c.mCurveY = AnimationCurve.Linear(0, 0, 1, -2);
            c.mCurveZ = new AnimationCurve(new Keyframe(0, 0));
            c.mGraphIntensityMultiplier = 2;
            c.mGraphTimeMultiplier = 2;
        });
        mRig.Frames(2);
        // Two frames are 0.5 s of 2 s, so the curve time is 0.25. X moves by 0.25 * 2 = 0.5 and y
        // by -0.5 * 2 = -1, both from the starting position.
        Assert.Equal(new Vector3(1.5f, 1f, 3f), o.Transform.LocalPosition);
        o.SetActive(false);
        // The disable leaves the object where it is; the jump back happens at the enable.
        Assert.Equal(new Vector3(1.5f, 1f, 3f), o.Transform.LocalPosition);
        o.SetActive(true);
        Assert.Equal(new Vector3(1, 2, 3), o.Transform.LocalPosition);
        mRig.Frames(1);
        // One frame after the restart the curve time is 0.125, which gives 0.25 in x and -0.5 in
        // y. Had the run gone on, x would be 1.75.
        Assert.Equal(new Vector3(1.25f, 1.5f, 3f), o.Transform.LocalPosition);
        Assert.Equal(new Vector3(1, 2, 3), fx.mStartPos);
    }

    [Fact]
    public void Scale_runs_from_the_creation_scale_restores_it_at_enable_and_drives_a_projector_size()
    {
        var o = mRig.Make("sphere");
        o.Transform.LocalScale = new Vector3(2, 2, 2);
        var proj = o.AddComponent<Projector>();
        mRig.Add<UEff_ScaleCurves>(o, c => c.mFloatCurve = AnimationCurve.Linear(0, 1, 1, 3));
        mRig.Frames(2);
        // Half way through the run the curve gives 2, which multiplies the creation scale of 2 to
        // 4. The projector size ends at the curve value 2.
        Assert.Equal(new Vector3(4, 4, 4), o.Transform.LocalScale);
        Assert.Equal(2f, proj.OrthographicSize);
        o.SetActive(false);
        o.SetActive(true);
        Assert.Equal(new Vector3(2, 2, 2), o.Transform.LocalScale);
    }

    [Fact]
    public void Wind_main_strength_follows_its_curve_and_a_missing_target_is_left_alone()
    {
        var o = mRig.Make("wind");
        var zone = o.AddComponent<WindZone>();
        mRig.Add<UEff_WindCurves>(o, c => c.mWindCurve = Ramp);
        Assert.Equal(0f, zone.WindMain);
        mRig.Frames(1);
        Assert.Equal(0.25f, zone.WindMain);

        // These objects have no wind zone, light or audio source. The components must run two
        // frames without a target and without a line in the engine log.
        var bare = mRig.Make("bare");
        mRig.Add<UEff_WindCurves>(bare);
        mRig.Add<UEff_LightCurves>(bare);
        mRig.Add<UEff_AudioCurves>(bare);
        mRig.Frames(2);
        Assert.Empty(mRig.EngineLog.Lines);
    }
}
