/*
 * Each test builds objects with EffectRig, adds a component whose fields are set in the callback,
 * then advances whole frames of 0.25 s and reads the scene. The callback's values already count at
 * the component's first enable, which is why some results are checked before any frame has run.
 * Disabling and enabling again is part of several tests, since these components reset their state
 * at the enable. Dispose releases the rig after every test.
 */
using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Core;
using Vantor.Engine.Effects;
using Vantor.Engine.Physics;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;

namespace Vantor.Tests.environment.effects;

/// <summary>The effect components that act on objects: start delay, rotation, particle lights, the collision effect.</summary>
[Collection("Static")]
public sealed class BehaviourComponentTests : IDisposable
{
    readonly EffectRig mRig = new();

    public void Dispose() => mRig.Dispose();

    [Fact]
    public void A_start_delay_activates_its_target_after_the_delay_and_a_disable_before_leaves_it_inactive()
    {
        var root = mRig.Make("fx");
        var target = mRig.Make("burst", active: true);
        target.SetParent(root, false);
        var delay = mRig.Add<UEff_StartDelay>(root, c =>
        {
            c.mActivatedObject = target;
            c.mDelay = 0.5f;
        });
        // The target was made active, so the enable itself has switched it off. The delay of 0.5 s
        // then takes two frames.
        Assert.False(target.ActiveSelf);
        mRig.Frames(2);
        Assert.True(target.ActiveSelf);

        // The new enable hides the target again and starts a new delay. One frame uses up 0.25 s
        // of it, then the disable must cancel the pending call: four more frames would otherwise
        // be well past the delay.
        root.SetActive(false);
        root.SetActive(true);
        mRig.Frames(1);
        delay.Enabled = false;
        mRig.Frames(4);
        Assert.False(target.ActiveSelf);
        Assert.False(delay.IsInvoking(nameof(UEff_StartDelay.ActivateGO)));
    }

    [Theory]
    [InlineData(0f, 8, 8)]        // 0.0001 or less turns without end
    [InlineData(1f, 8, 4)]        // stops after the frame that counted one second
    [InlineData(0.5f, 1, 1)]
    public void Rotation_turns_about_the_own_axes_for_its_life_time(float life, int frames, int turning)
    {
        var o = mRig.Make("spin");
        var fx = mRig.Add<UEff_RotateAround>(o, c =>
        {
            c.mRotateVector = new Vector3(0, 40, 0);
            c.mLifeTime = life;
        });
        mRig.Frames(frames);
        var yaw = Rotations.ToEuler(o.Transform.Rotation).Y;
        // 40 degrees a second over 0.25 s is 10 degrees a frame. A life of 1 s allows four turning
        // frames out of eight, so the yaw stops at 40.
        Assert.Equal(turning * 10f % 360f, yaw, 2);
        // The counted time stops with the rotation: for a life of 1, min(8, 4) * 0.25 = 1. Without
        // an end it runs on to 8 * 0.25 = 2.
        Assert.Equal(MathF.Min(frames, life > 0.0001f ? MathF.Ceiling(life / 0.25f) : frames) * 0.25f, fx.mCurrentTime, 4);
    }

    [Fact]
    public void An_enable_puts_the_first_frame_rotation_back()
    {
        var o = mRig.Make("spin");
        o.Transform.SetLocalEuler(new Vector3(0, 0, 30));
        mRig.Add<UEff_RotateAround>(o, c => c.mRotateVector = new Vector3(0, 0, 20));
        mRig.Frames(2);
        // Two frames at 20 degrees a second add 10 to the starting 30. The enable below must
        // return to 30 and not go on from 40.
        Assert.Equal(40f, Rotations.ToEuler(o.Transform.Rotation).Z, 2);
        o.SetActive(false);
        o.SetActive(true);
        Assert.Equal(30f, Rotations.ToEuler(o.Transform.Rotation).Z, 2);
    }

    [Fact]
    public void Particle_lights_lower_a_system_of_50_to_20_and_light_only_the_live_particles()
    {
        var o = mRig.Make("sparks");
        var ps = o.AddComponent<ParticleSystem>();
        ps.MaxParticles = 50;
        // No play on awake and a rate of 0 leave the later burst of 7 as the only source of
        // particles, so the counts are exact.
        ps.PlayOnAwake = false;
        ps.RateOverTime = 0;
        ps.StartSize = 1.5f;
        ps.StartColor = new Color(1, 0.5f, 0, 0.6f);
        var fx = mRig.Add<UEff_ParticleLight>(o, c => c.mLightIntencityMultiplayer = 2);
        mRig.Frames(1);
        Assert.Equal(20, ps.MaxParticles);
        Assert.Equal(20, fx.mLights.Length);
        Assert.All(fx.mLights, l => Assert.Same(o.Transform, l.Transform.Parent));

        ps.BurstCount = 7;
        ps.Play();
        // the lights take the particles as this frame's hooks see them, before the particle step moves them
        var buf = new Particle[7];
        ps.GetParticles(buf);
        mRig.Frames(1);
        Assert.Equal(7, ps.ParticleCount);
        Assert.Equal(7, fx.mLights.Count(l => l.SceneObject.ActiveSelf));
        Assert.All(fx.mLights.Skip(7), l => Assert.False(l.SceneObject.ActiveSelf));
        var first = fx.mLights[0];
        Assert.Equal((LightKind.Point, 1.5f), (first.Kind, first.Range));
        // The intensity is the multiplier times the particle's alpha: 2 * 0.6 = 1.2. The colour
        // has passed through bytes, so 0.5 comes back as 128 / 255 and the alpha as 153 / 255.
        Assert.Equal(2 * 153 / 255f, first.Intensity, 4);
        Assert.Equal(Color.FromBytes(255, 128, 0, 153), first.Color);
        // The particles have moved since the lights were placed. The lights reach these positions
        // one frame later, as local positions under the system's own transform.
        ps.GetParticles(buf);
        Assert.NotEqual(Vector3.Zero, buf[6].Position);
        mRig.Frames(1);
        Assert.Equal(buf[6].Position, fx.mLights[6].Transform.LocalPosition);
    }

    [Fact]
    public void A_collider_entering_the_trigger_moves_the_collision_effect_there_and_plays_it()
    {
        var zone = mRig.Make("zone", active: true);
        var box = zone.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(2, 2, 2);
        var burst = mRig.Make("burst");
        var ps = mRig.Add<ParticleSystem>(burst, p => p.PlayOnAwake = false);
        mRig.Add<UCollisionEffect>(zone, c => c.m_CollisionEffect = ps);
        var body = mRig.Make("body", active: true);
        body.AddComponent<SphereCollider>();
        // The box reaches only to x 1, so the first frame sees the body outside. Without that
        // frame the move below would not be an entry from outside.
        body.Transform.Position = new Vector3(6, 0, 0);
        mRig.Frames(1);
        Assert.False(ps.IsPlaying);
        body.Transform.Position = new Vector3(0.5f, 0.2f, 0);
        mRig.Frames(1);
        Assert.True(ps.IsPlaying);
        Assert.Equal(new Vector3(0.5f, 0.2f, 0), burst.Transform.Position);
    }
}
