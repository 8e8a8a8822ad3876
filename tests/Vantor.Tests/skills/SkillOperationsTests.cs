/*
 * Checks what a skill does besides moving its effects: hiding the caster, darkening the camera,
 * playing a sound and allowing camera shakes. Each test builds a config entry, starts a controller
 * on the caster of a SkillWorld and steps it by hand with Update or Run, then reads the camera,
 * the body renderer or the audio sources. The main camera, layers, timer clock and volume are
 * static state, so the constructor sets them up after the world has reset its own and Dispose puts
 * them back. Time has two sources: the controller advances by the seconds given to it, timers by
 * mTimerMs.
 */
using System.Numerics;
using Vantor.Engine.Audio;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Logic.Skill;
using static Vantor.Tests.Skills.SkillWorld;

namespace Vantor.Tests.Skills;

/// <summary>
/// Tests of one xunit collection do not run in parallel with each other, which these need because
/// they change static state.
/// </summary>
[Collection("Static")]
public sealed class SkillOperationsTests : IDisposable
{
    static readonly Color kSky = new(0.2f, 0.5f, 0.9f);
    /// <summary>
    /// Must agree with the layers defined in the constructor and named in CameraBlackCullMaskName:
    /// (1 &lt;&lt; 1) | (1 &lt;&lt; 3) = 10.
    /// </summary>
    const int kBlackMask = 0b1010; // layers 1 and 3

    readonly SkillWorld mW = new();
    readonly Camera mCamera;
    long mTimerMs;

    public SkillOperationsTests()
    {
        mCamera = mW.W.Host.Make("Main Camera").AddComponent<Camera>();
        mCamera.CullingMask = -1;
        mCamera.BackgroundColor = kSky;
        // Has to come after the world is built, since the SkillWorld constructor sets the main
        // camera to null; field initialisers run before this body.
        UCore.MainCamera = mCamera;
        Layers.Define(1, "Game_Player");
        Layers.Define(3, "Game_Effect1");
        USystemConfig.Instance.CameraBlackCullMaskName = "Game_Player;Game_Effect1";
        // The second delegate restarts the clock at zero, so a test sets mTimerMs to the
        // milliseconds passed since the last restart.
        UTimer.SetClock(() => mTimerMs, () => mTimerMs = 0);
    }

    public void Dispose()
    {
        UTimer.UseStopwatch();
        Layers.Reset();
        mW.Dispose();
    }

    /// <summary>
    /// Starts a skill whose only content is a start stage of 3000 ms without an effect path, so
    /// anything seen on the caster or camera comes from the operations.
    /// </summary>
    TrailController Darken(int delay = 0, bool special = true, params int[] ops) =>
        mW.Start<LineTrailController>(Entry(1, 0, Fx(null, 3000, -1, null, ops), delay: delay), Cast("g"), special: special);

    [Theory]
    [InlineData(CameraClear.SolidColor)]
    [InlineData(CameraClear.Skybox)]
    public void Hide_and_black_screen_run_after_the_delay_and_the_end_shows_the_caster_and_restores_the_camera(CameraClear clear)
    {
        mCamera.ClearFlags = clear;
        var c = Darken(500, true, 1, 2);
        // Eight frames of 0.05 s reach 0.4 s, still short of the 500 ms delay; the next run ends
        // at 0.6 s, past it.
        Run(c, 0.4f);
        Assert.True(mW.Body.Enabled);
        Assert.Equal(-1, mCamera.CullingMask);

        Run(c, 0.2f);
        Assert.False(mW.Body.Enabled);
        Assert.Equal((kBlackMask, CameraClear.SolidColor, new Color(0, 0, 0, 1)), (mCamera.CullingMask, mCamera.ClearFlags, mCamera.BackgroundColor));

        // Delay and duration add up to 3.5 s, so this run ends early through mFinish rather than
        // by using up its 5 s.
        Run(c, 5f);
        Assert.True(c.mFinish);
        Assert.True(mW.Body.Enabled);
        // a sky camera gets its mask and clear mode back; its background colour is left as it is
        var background = clear == CameraClear.SolidColor ? kSky : new Color(0, 0, 0, 1);
        Assert.Equal((-1, clear, background), (mCamera.CullingMask, mCamera.ClearFlags, mCamera.BackgroundColor));
    }

    [Fact]
    public void A_hit_stage_black_screen_waits_for_the_hit_of_a_target()
    {
        // Operation 2 sits on the hit stage alone. At speed 10 the target three units away takes
        // about 0.3 s to reach, so one frame is too early and 0.35 s is enough.
        var cfg = Entry(1, 0, Fx(null, 3000), Fx(mW.Effect("effects/fly.vobj"), 3000), Fx(mW.Effect("effects/hit.vobj"), 2000, -2, null, 2));
        var c = mW.Start<LineTrailController>(cfg, Cast("g", [new Vector3(0, 0, 3)]));

        c.Update(0.05f);
        Assert.Equal(-1, mCamera.CullingMask); // nothing is hit while the bolt flies
        Run(c, 0.3f);
        Assert.True(c.HitTimes[0] >= 0);
        Assert.Equal(kBlackMask, mCamera.CullingMask);
    }

    [Fact]
    public void Two_black_screens_at_once_restore_what_the_first_saved_when_either_ends()
    {
        var first = Darken(0, true, 2);
        first.Update(0.05f);
        mCamera.CullingMask = 77; // changed while dark: the second skill must not save it
        var second = Darken(0, true, 2);
        second.Update(0.05f);

        // The later skill ends first. A mask of 77 here would mean it had saved its own copy; -1
        // shows that one saved state is shared and that either end uses it up.
        second.DisposeEffectAndAudio(true);
        Assert.Equal((-1, kSky), (mCamera.CullingMask, mCamera.BackgroundColor));
        Assert.Null(TrailController.DarkenedCamera);
        mCamera.CullingMask = 5;
        first.DisposeEffectAndAudio(true);
        Assert.Equal(5, mCamera.CullingMask); // nothing saved any more, nothing restored
    }

    [Fact]
    public void Without_special_presentation_no_operation_runs_and_a_missing_camera_changes_nothing()
    {
        var c = Darken(0, false, 1, 2);
        c.Update(0.05f);
        Assert.True(mW.Body.Enabled);
        Assert.Equal(-1, mCamera.CullingMask);
        c.DisposeEffectAndAudio(true);

        UCore.MainCamera = null;
        // Clearing the static reference and destroying the object leaves this camera neither
        // registered nor in the scene.
        mCamera.SceneObject.DestroyNow();
        var d = Darken(0, true, 2, 4);
        d.Update(0.05f);
        d.DisposeEffectAndAudio(true);
        Assert.Null(TrailController.DarkenedCamera);
    }

    /// <summary>
    /// The default path carries an "Assets/Resources/" prefix while the clip is registered as
    /// "Sound/Cast.wav", so it is found only if the prefix is dropped and the case normalised. The
    /// 100 ms stage ends long before the sounds used here.
    /// </summary>
    TrailController Sounding(string path = "Assets/Resources/Sound/Cast.wav") =>
        mW.Start<LineTrailController>(WithSound(Entry(1, 0, Fx(null, 100)), path), Cast("g"));

    static FlySkillConfig WithSound(FlySkillConfig c, string path)
    {
        c.AudioClipPath = path;
        return c;
    }

    [Fact]
    public void The_sound_starts_after_the_delay_at_the_effect_volume_follows_it_and_is_given_back_after_its_length()
    {
        mW.Sound("Sound/Cast.wav", 1.25f);
        UGameSettings.SFXVolume = 0.6f;
        var c = Sounding();
        UTimer.Tick();
        c.Update(0.05f);
        var source = Assert.Single(mW.Caster.GetComponents<AudioSource>());
        Assert.True(source.IsPlaying);
        Assert.Equal(0.6f, source.Volume);
        Assert.Equal(1, Out("sound/cast.wav"));
        UGameSettings.SFXVolume = 0.3f;
        // No Update or Tick runs in between, so the new volume reaches the source from the setting
        // itself.
        Assert.Equal(0.3f, source.Volume);

        Run(c, 1f); // the end of the skill does not stop its sound
        Assert.True(c.mFinish);
        // The clip lasts 1250 ms. At exactly that time it is still held; the one further
        // millisecond below releases it.
        mTimerMs = 1250;
        UTimer.Tick();
        Assert.Equal(1, Out("sound/cast.wav"));
        mTimerMs = 1;
        UTimer.Tick();

        Assert.Equal(0, Out("sound/cast.wav"));
        Assert.Null(source.Clip);
        UGameSettings.SFXVolume = 0.9f;
        Assert.Equal(0.3f, source.Volume); // no longer listening
    }

    [Fact]
    public void A_caster_with_every_source_busy_gets_a_new_one_which_the_next_skill_reuses_once_it_stopped()
    {
        mW.Sound("Sound/Cast.wav", 3f);
        var busy = mW.Caster.AddComponent<AudioSource>();
        busy.Clip = new AudioClip("other", 10f);
        busy.Play();

        var a = Sounding();
        a.Update(0.05f);
        // Index 0 is the busy source added above, so index 1 is the one the skill had to add.
        var added = mW.Caster.GetComponents<AudioSource>()[1];
        var first = added.Clip;
        added.Stop(); // the first sound has run out
        var b = Sounding();
        b.Update(0.05f);

        Assert.Equal(2, mW.Caster.GetComponents<AudioSource>().Count);
        Assert.NotSame(first, added.Clip);
        Assert.True(added.IsPlaying);
        // the first skill's release leaves the second's sound on the reused source alone
        var second = added.Clip;
        // The first skill still refers to a source that now carries another clip, so its release
        // must not stop or clear what it finds there.
        a.DisposeEffectAndAudio(true);
        Assert.Same(second, added.Clip);
        Assert.True(added.IsPlaying);
    }

    [Fact]
    public void A_path_that_yields_no_clip_plays_nothing_and_sets_no_timer()
    {
        mW.Loader.Missing.Add("sound/none.wav");
        var c = Sounding("sound/none.wav");
        // Counted after the start and before the update, so only a timer set by the update could
        // change it.
        int timers = UTimer.Count;
        c.Update(0.05f);
        Assert.Empty(mW.Caster.GetComponents<AudioSource>());
        Assert.Equal(timers, UTimer.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_camera_shakes_of_every_instance_may_shake_only_with_special_presentation(bool special)
    {
        string shaking = mW.Effect("effects/shake.vobj", body: "object Shake\n  object Inner\n    component UEff_CameraShake\n");
        var cfg = Entry(1, 0, Fx(shaking, 1000), Fx(shaking, 1000));
        var c = mW.Start<LineTrailController>(cfg, Cast("g", [new Vector3(0, 0, 9)]), special: special);

        // No update is needed: the template is warmed, so the start and fly instances exist once
        // Start returns. Passing true also finds shakes on inactive objects.
        var shakes = new[] { c.StartInstance!, c.FlyInstances[0]! }.Select(i => i.GetComponentInChildren<UEff_CameraShake>(true)!);
        Assert.All(shakes, s => Assert.Equal(special, s.isShowSpecial));
    }
}
