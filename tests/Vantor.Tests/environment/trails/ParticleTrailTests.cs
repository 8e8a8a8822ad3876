/*
 * Checks how a particle trail component gives particles line objects of their own, keeps those
 * objects with their particles, and removes them. Each test builds a motionless particle system
 * and its trail through Rig, emits particles by hand, then steps frames of 0.1 s and reads the
 * trail's mRenders. The expectations rest on frame counts: the first frame after an emission
 * creates the trail object, and the second starts its line. Positions and lifetimes are edited
 * between frames, so the next update is the first to see them.
 */
using System.Numerics;
using Vantor.Engine.Animation;
using Vantor.Engine.Core;
using Vantor.Engine.Effects;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.TestSupport;
using Vantor.Tests.environment.effects;

namespace Vantor.Tests.environment.trails;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters for tests
/// that touch shared static state.
/// </summary>
[Collection("Static")]
public sealed class ParticleTrailTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test starts with its own rig
    /// and frame count. The lifetimes below are picked as multiples of this 0.1 s step.
    /// </summary>
    readonly EffectRig mRig = new(0.1);

    public void Dispose() => mRig.Dispose();

    /// <summary>A still world-space system (no speed, gravity or emission of its own) with a particle trail beside it.</summary>
    (ParticleSystem Ps, UEff_ParticleTrail Trail) Rig(Action<UEff_ParticleTrail>? set = null, bool local = false)
    {
        var o = mRig.Make("sparks");
        // A life of 10 s is 100 frames, so no particle runs out by itself within these short
        // tests.
        var ps = StillParticles.Add(o, 8, lifetime: 10, world: !local);
        ps.StartSize = 0.5f;
        var trail = mRig.Add<UEff_ParticleTrail>(o, t =>
        {
            var m = new Material();
            m.SetColor("_TintColor", new Color(1, 0.5f, 1, 0.5f));
            t.mTrailMaterial = m;
            // Runs after the default material is assigned, so a test can replace that material or
            // set it to null.
            set?.Invoke(t);
        });
        return (ps, trail);
    }

    /// <summary>
    /// Reads the live particles into a buffer, edits one slot and writes the same number back. The
    /// index must lie below the live count, because slots from n on are not part of what is
    /// written.
    /// </summary>
    static void Move(ParticleSystem ps, int index, Vector3 to)
    {
        var buf = new Particle[ps.MaxParticles];
        int n = ps.GetParticles(buf);
        buf[index].Position = to;
        ps.SetParticles(buf, n);
    }

    [Fact]
    public void A_new_particle_gets_its_object_at_once_and_its_line_from_where_it_is_at_its_next_update()
    {
        // With the start size of 0.5 this gives the widths checked below: 0.5 × 2 = 1 at the start
        // and 0.5 × 0.25 = 0.125 at the end.
        var (ps, fx) = Rig(t => t.mDefaultSizeMultiplayer = new Vector2(0.25f, 2));
        ps.Emit(new Vector3(1, 0, 0), new Vector3(0, 0, 7), 1);
        mRig.Frames(1);
        var lr = Assert.Single(fx.mRenders).Value;
        Assert.Equal(fx.SceneObject, lr.SceneObject.Transform.Parent?.SceneObject);
        // The expected key comes from a particle that has only its rotation set, so a name that
        // also depended on position would fail here.
        Assert.Equal(UEff_ParticleTrail.ParticleKey(new Particle { Rotation3D = new Vector3(0, 0, 7) }).ToString(System.Globalization.CultureInfo.InvariantCulture), lr.SceneObject.Name);
        Assert.False(lr.UseWorldSpace); // not started yet
        Assert.Equal((0f, 0f), (lr.StartWidth, lr.EndWidth));
        Assert.Null(lr.GetComponent<UEff_TrailRenderer>());

        // Moved between creation and the second update, so the line's start shows which position
        // was used: (3, 0, 0) and not the emission point (1, 0, 0).
        Move(ps, 0, new Vector3(3, 0, 0));
        mRig.Frames(2);
        var trail = lr.GetComponent<UEff_TrailRenderer>()!;
        Assert.True(lr.UseWorldSpace);
        Assert.Equal(new Vector3(3, 0, 0), trail.mStartPosition);
        Assert.Equal(new Vector3(3, 0, 0), lr.Transform.Position);
        // widths per unit of size: .y the start, .x the end
        Assert.Equal((1f, 0.125f), (lr.StartWidth, lr.EndWidth));
        // the trail takes the component's settings
        Assert.Equal((fx.mSmoothCurves, fx.mForce, fx.mVelocityByDistance), (trail.mSmoothCurves, trail.mForce, trail.mVelocityByDistance));
        // tinted by the material's tint times the particle's colour
        Assert.Equal(new Color(1, 0.5f, 1, 0.5f), lr.StartColor);
    }

    [Fact]
    public void Trails_follow_their_particles_and_are_destroyed_by_their_timer()
    {
        // The two times add up to the 0.5 s the object lasts. Created in frame 1, it is gone after
        // frame 6, which the 2 + 2 + 2 frames below reach.
        var (ps, fx) = Rig(t => { t.mTrailLifeTime = 0.3f; t.mVertexLifeTime = 0.2f; });
        ps.Emit(Vector3.Zero, new Vector3(0, 0, 1), 1);
        mRig.Frames(2);
        var lr = fx.mRenders.Values.Single();
        for (int i = 1; i <= 2; i++)
        {
            Move(ps, 0, new Vector3(i, 0, 0));
            mRig.Frames(1);
            Assert.Equal(new Vector3(i, 0, 0), lr.Transform.Position);
        }
        mRig.Frames(2);
        Assert.True(lr.SceneObject.IsDestroyed); // 0.5 s after its creation
        // its key stays until the tidy: no new trail for the same particle
        mRig.Frames(2);
        Assert.Single(fx.mRenders);
    }

    [Fact]
    public void Local_space_particles_place_their_trails_through_the_system_transform()
    {
        var (ps, fx) = Rig(local: true);
        // Only the system moves, so the local point (0, 1, 0) must come out at (10, 1, 0) in the
        // world.
        fx.Transform.Position = new Vector3(10, 0, 0);
        ps.Emit(new Vector3(0, 1, 0), Vector3.Zero, 1);
        mRig.Frames(2);
        Assert.Equal(new Vector3(10, 1, 0), fx.mRenders.Values.Single().Transform.Position);
    }

    [Theory]
    [InlineData(0.001f)]
    [InlineData(0f)]
    public void With_a_target_a_particle_at_the_end_of_its_life_puts_its_trail_at_the_target(float lifeLeft)
    {
        var target = mRig.Make("target", active: true);
        target.Transform.Position = new Vector3(0, 5, 20);
        var (ps, fx) = Rig(t => t.mTarget = target);
        ps.Emit(Vector3.Zero, Vector3.Zero, 1);
        mRig.Frames(2);
        var buf = new Particle[8];
        ps.GetParticles(buf);
        // The parameter is a share of the start lifetime: 0.001 of 10 s leaves 0.01 s. Zero is
        // replaced by a tiny positive time, so that the particle still has life left when the next
        // update reads it.
        buf[0].RemainingLifetime = lifeLeft == 0 ? 1e-6f : buf[0].StartLifetime * lifeLeft;
        ps.SetParticles(buf, 1);
        // the update before the step that removes it
        fx.mPS!.Stop();
        mRig.Frames(1);
        var at = fx.mRenders.Values.Single().Transform.Position;
        // The origin is about 20.6 from the target, so a share of 0.001 still to go is about
        // 0.021, just inside the tolerance.
        Assert.True(Vector3.Distance(at, target.Transform.Position) < 0.03f, at.ToString());
    }

    [Fact]
    public void Halfway_through_its_life_a_targeted_trail_is_half_way_and_a_frame_share_on()
    {
        var target = mRig.Make("target", active: true);
        target.Transform.Position = new Vector3(0, 0, 10);
        var (ps, fx) = Rig(t => t.mTarget = target);
        ps.Emit(Vector3.Zero, Vector3.Zero, 1);
        mRig.Frames(2);
        var buf = new Particle[8];
        ps.GetParticles(buf);
        // Half the life gives t = 0.5, and 0.5 × 0.1 s is the share of 0.05, so Z is expected at 5
        // + 0.25 = 5.25.
        buf[0].RemainingLifetime = buf[0].StartLifetime * 0.5f;
        ps.SetParticles(buf, 1);
        mRig.Frames(1);
        // p = half way (5); then t × frame time = 0.05 of the rest
        Assert.Equal(5 + 0.05f * 5, fx.mRenders.Values.Single().Transform.Position.Z, 4);
    }

    [Fact]
    public void Disabling_destroys_every_trail_object_at_once()
    {
        var (ps, fx) = Rig();
        // Each particle gets a different rotation, since equal rotations would share one trail
        // object and the count would not reach three.
        for (int i = 0; i < 3; i++)
            ps.Emit(new Vector3(i, 0, 0), new Vector3(0, 0, i), 1);
        mRig.Frames(2);
        // The list is taken before disabling, because mRenders is empty afterwards and the objects
        // could no longer be reached through it. No frame runs in between, so destruction on a
        // timer would fail.
        var objects = fx.mRenders.Values.Select(l => l.SceneObject).ToList();
        Assert.Equal(3, objects.Count);
        fx.Enabled = false;
        Assert.All(objects, o => Assert.True(o.IsDestroyed));
        Assert.Empty(fx.mRenders);
        Assert.Equal(0, fx.SceneObject.ChildCount);
    }

    [Fact]
    public void Two_particles_of_one_rotation_share_one_trail_object()
    {
        var (ps, fx) = Rig();
        ps.Emit(new Vector3(1, 0, 0), new Vector3(0, 0, 45), 1);
        ps.Emit(new Vector3(-1, 0, 0), new Vector3(0, 0, 45), 1);
        ps.Emit(new Vector3(0, 0, 3), new Vector3(0, 0, -0f), 1);
        ps.Emit(new Vector3(0, 0, 4), new Vector3(0, 0, 0f), 1); // −0 and 0 are one rotation
        mRig.Frames(2);
        Assert.Equal(2, fx.mRenders.Count);
        Assert.Equal(2, fx.SceneObject.ChildCount);
    }

    [Fact]
    public void Colour_over_life_and_the_sprite_sheet_go_on_each_trail_object_when_asked()
    {
        var g = new Gradient();
        var (ps, fx) = Rig(t =>
        {
            t.mUseColorOverLifeTime = true;
            t.mColorOverLifeTime = g;
            t.mColorLifeTime = 3;
            t.mUseUvAnimation = true;
            t.mTilesX = 2;
            t.mTilesY = 8;
        });
        ps.Emit(Vector3.Zero, Vector3.Zero, 1);
        // One frame is enough, because the extra components are present as soon as the object is
        // created, before its line starts.
        mRig.Frames(1);
        var o = fx.mRenders.Values.Single().SceneObject;
        var grad = o.GetComponent<UEff_ShaderColorGradient>()!;
        Assert.Equal((g, 3f), (grad.mColor, grad.mTimeMultiplier));
        var uv = o.GetComponent<UEff_UVAnimation>()!;
        Assert.Equal((2, 8, 30, true), (uv.mTilesX, uv.mTilesY, uv.mFPS, uv.mIsLoop));
    }

    [Fact]
    public void The_tint_comes_from_the_colour_property_without_a_tint_and_no_material_leaves_lines_transparent()
    {
        var (ps, fx) = Rig(t =>
        {
            var m = new Material();
            m.SetColor("_Color", new Color(0, 1, 0, 1));
            t.mTrailMaterial = m;
        });
        // Read without an emission or a frame, so the tint must already be resolved once the
        // component has been added.
        Assert.Equal(new Color(0, 1, 0, 1), fx.mPSColor);

        var (ps2, bare) = Rig(t => t.mTrailMaterial = null);
        ps2.Emit(Vector3.Zero, Vector3.Zero, 1);
        mRig.Frames(2);
        Assert.Equal(new Color(0, 0, 0, 0), bare.mRenders.Values.Single().StartColor);
        Assert.Empty(mRig.Log.Lines);
    }

    [Fact]
    public void Without_a_particle_system_nothing_happens()
    {
        var fx = mRig.Add<UEff_ParticleTrail>(mRig.Make("bare"));
        mRig.Frames(3);
        Assert.Empty(fx.mRenders);
        Assert.Empty(mRig.Log.Lines);
        Assert.Empty(mRig.EngineLog.Lines);
    }

    [Fact]
    public void More_than_ten_entries_are_tidied_of_destroyed_trails()
    {
        // Together 0.1 s, a single frame: trails made in frame 1 are destroyed at the end of frame
        // 2.
        var (ps, fx) = Rig(t => { t.mTrailLifeTime = 0.05f; t.mVertexLifeTime = 0.05f; });
        ps.MaxParticles = 12;
        // Switched off and on after the capacity change, so that the trail's enable step runs with
        // room for 12 particles.
        fx.Enabled = false;
        fx.Enabled = true;
        for (int i = 0; i < 12; i++)
            ps.Emit(new Vector3(i, 0, 0), new Vector3(0, 0, i), 1);
        mRig.Frames(1);
        Assert.Equal(12, fx.mRenders.Count);
        // Keeps the first renderers, so the later check can tell replacements from survivors. The
        // count alone stays at 12 throughout.
        var first = fx.mRenders.Values.ToList();
        mRig.Frames(1); // destroyed by their timers at this frame's end
        Assert.All(first, l => Assert.True(l.SceneObject.IsDestroyed));
        Assert.Equal(12, fx.mRenders.Count);
        // the tidy runs before the next read: the live particles get new trails
        mRig.Frames(1);
        Assert.Equal(12, fx.mRenders.Count);
        Assert.All(fx.mRenders.Values, l => Assert.True(l.IsAlive() && !first.Contains(l)));
        // The replacements from the third frame expire at the end of the fourth. The tidy in the
        // fifth then drops all 12 entries, and no live particle is left to add new ones.
        ps.Clear();
        mRig.Frames(2);
        Assert.Empty(fx.mRenders);
    }
}
