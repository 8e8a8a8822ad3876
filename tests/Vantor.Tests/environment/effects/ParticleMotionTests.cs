/*
 * Checks four movers: noise turbulence on particles, a tornado that sets positions from the clock,
 * a straight flight with decay and a distance limit, and a radial force on rigid bodies. Particle
 * tests emit still particles, run frames and compare positions or velocities with values worked
 * out from the component's own fields. The main rig steps 1/60 s, which decides how often
 * turbulence passes run; flight tests use their own 0.25 s rig for round numbers. Force tests go
 * through Field, which has a rig of its own and advances by fixed physics steps.
 */
using System.Numerics;
using Vantor.Engine.Animation;
using Vantor.Engine.Core;
using Vantor.Engine.Effects;
using Vantor.Engine.Physics;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.TestSupport;

namespace Vantor.Tests.environment.effects;

/// <summary>Turbulence, the tornado, the straight flight and the physics force field.</summary>
[Collection("Static")]
public sealed class ParticleMotionTests : IDisposable
{
    readonly EffectRig mRig = new(1.0 / 60.0);

    public void Dispose() => mRig.Dispose();

    static ParticleSystem StillSystem(SceneObject o, int max = 16) => StillParticles.Add(o, max);

    static Particle[] Read(ParticleSystem ps)
    {
        var buf = new Particle[ps.MaxParticles];
        return buf[..ps.GetParticles(buf)];
    }

    static ParticleSystem Sys(Component c) => c.GetComponent<ParticleSystem>()!;

    /// <summary>
    /// The coordinates avoid whole numbers, because Perlin noise has its middle value at
    /// whole-number points and a particle there would get no push.
    /// </summary>
    static void EmitRow(ParticleSystem ps, int count, float spacing = 1.37f, float y = 0.3f)
    {
        for (int i = 0; i < count; i++)
            ps.Emit(new Vector3(0.21f + i * spacing, y, 0.43f), new Vector3(0, 0, i), 1);
    }

    UEff_Turbulence Turbulence(int particles, Action<UEff_Turbulence>? set = null, int vsync = 0)
    {
        var o = mRig.Make("smoke");
        var ps = StillSystem(o);
        // The display sync is set before the component is added, so its first frame already works
        // with the wanted setting.
        mRig.Host.Host.Quality.VSyncCount = vsync;
        var t = mRig.Add<UEff_Turbulence>(o, set);
        // Particles are emitted after the activation inside Add and before any frame, so the first
        // pass finds all of them.
        EmitRow(ps, particles);
        return t;
    }

    /// <summary>
    /// The first index is the whole-number share times the chunk index, and the end is rounded up.
    /// For 5 particles in 2 chunks that gives 0 to 3 and 2 to 5, so no particle is left out but one
    /// can be in both. A single particle is in both chunks, 0 to 1 each time.
    /// </summary>
    [Theory]
    [InlineData(5, 2, 0, 0, 3)]   // first 0, end ceil(2.5)
    [InlineData(5, 2, 1, 2, 5)]   // first 2 × 1, end 5: particle 2 is in both
    [InlineData(4, 2, 1, 2, 4)]
    [InlineData(1, 2, 0, 0, 1)]
    [InlineData(1, 2, 1, 0, 1)]
    [InlineData(0, 2, 0, 0, 0)]
    [InlineData(7, 1, 0, 0, 7)]   // below 2 chunks: all, factor 1
    [InlineData(5, 2, 3, 5, 5)]   // an index left past the chunks (fewer chunks set meanwhile): nothing, no overrun
    public void Turbulence_chunks_the_particles(int count, int split, int current, int first, int end)
    {
        var (f, e, factor) = UEff_Turbulence.Chunk(count, split, current);
        Assert.Equal((first, end, split < 2 ? 1 : split), (f, e, factor));
    }

    [Fact]
    public void A_pass_moves_one_chunk_by_the_noise_times_the_chunk_count_and_the_next_the_other()
    {
        var t = Turbulence(5);
        var before = Read(Sys(t));
        mRig.Frames(1); // begin: the settings; and the first pass (1/60 ≥ 1/80)
        var after = Read(Sys(t));
        Assert.Equal((80, 2), (t.mFPS, t.mSplitUpdate));
        Assert.Equal(1, t.mCurrentSplit);
        // The offset and time step are read after the frame, as the pass left them; the expected
        // positions are rebuilt from these.
        var o = t.mCurrentOffset;
        float dt = t.mDeltaTime;
        for (int i = 0; i < 5; i++)
        {
            var p = before[i].Position;
            // Only chunk 0, particles 0 to 2, moves in the first pass. The factor 2 is the chunk
            // count: it makes up for a particle being moved in only one pass out of two.
            var expected = i < 3
                ? p + 2 * dt * new Vector3(5) * new Vector3(
                    2 * PerlinNoise.Sample(p.Z - o.Z, p.Y - o.Y) - 1,
                    2 * PerlinNoise.Sample(p.X - o.X, p.Z - o.Z) - 1,
                    2 * PerlinNoise.Sample(p.Y - o.Y, p.X - o.X) - 1)
                : p;
            Assert.True(Vector3.Distance(expected, after[i].Position) < 1e-4f, $"particle {i}: {after[i].Position} not {expected}");
        }
        Assert.NotEqual(before[0].Position, after[0].Position);

        mRig.Frames(1);
        var third = Read(Sys(t));
        // After the last chunk the index wraps to 0, so a third pass would start over with
        // particles 0 to 2.
        Assert.Equal(0, t.mCurrentSplit);
        Assert.Equal(after[0].Position, third[0].Position);
        Assert.Equal(after[1].Position, third[1].Position);
        // Particle 2 moves here for the second time, as it belongs to both chunks.
        for (int i = 2; i < 5; i++)
            Assert.NotEqual(after[i].Position, third[i].Position);
    }

    /// <summary>
    /// High aims at 80 passes a second and Low at 40. A 1/60 s frame exceeds 1/80 s, so High passes
    /// on each frame; it is short of 1/40 s, so Low waits for two frames, or 1/30 s. With display
    /// sync on, the pattern depends on the sync count instead: Low at count 2 passes on each frame.
    /// </summary>
    [Theory]
    [InlineData(UEff_Turbulence.EPerfomanceEnum.High, 0, new[] { 1, 1, 1, 1 }, 1)]
    [InlineData(UEff_Turbulence.EPerfomanceEnum.Low, 0, new[] { 0, 1, 0, 1 }, 2)]  // every second frame, over both frames
    [InlineData(UEff_Turbulence.EPerfomanceEnum.High, 1, new[] { 1, 1, 1, 1 }, 1)]
    [InlineData(UEff_Turbulence.EPerfomanceEnum.Low, 1, new[] { 0, 1, 0, 1 }, 1)]
    [InlineData(UEff_Turbulence.EPerfomanceEnum.Low, 2, new[] { 1, 1, 1, 1 }, 1)]
    [InlineData(UEff_Turbulence.EPerfomanceEnum.High, 3, new[] { 0, 0, 0, 0 }, 0)] // no other setting runs any
    public void Passes_follow_the_mode_and_the_display_sync_at_sixty_frames_a_second(UEff_Turbulence.EPerfomanceEnum mode, int vsync, int[] passes, int framesPerPass)
    {
        var t = Turbulence(2, c => c.mPerfomance = mode, vsync);
        var seen = new List<int>();
        var prev = Read(Sys(t)).Select(p => p.Position).ToArray();
        float lastDt = 0;
        for (int f = 0; f < passes.Length; f++)
        {
            // The offset is read before the frame, because a pass in that frame may change it and
            // the elapsed time is checked against the earlier value.
            float offsetBefore = t.mDeltaTimeLastUpdateOffset;
            mRig.Frames(1);
            var now = Read(Sys(t)).Select(p => p.Position).ToArray();
            bool moved = !now.SequenceEqual(prev);
            seen.Add(moved ? 1 : 0);
            if (moved)
                lastDt = t.mDeltaTime + offsetBefore;
            prev = now;
        }
        Assert.Equal(passes, seen);
        // The elapsed time is checked only without display sync: 1/60 s for a High pass and 2/60 s
        // for a Low one.
        if (framesPerPass > 0 && vsync == 0)
            Assert.Equal(framesPerPass / 60f, lastDt, 4);
    }

    [Fact]
    public void A_change_of_mode_takes_effect_at_the_next_frame_and_a_delay_holds_everything_back()
    {
        var t = Turbulence(2, c => c.mTimeDelay = 0.05f);
        var start = Read(Sys(t))[0].Position;
        mRig.Frames(2); // 2/60 < 0.05
        Assert.Equal(start, Read(Sys(t))[0].Position);
        // The third frame brings the elapsed time to 3/60 = 0.05 s, which is enough to start.
        mRig.Frames(1);
        Assert.NotEqual(start, Read(Sys(t))[0].Position);
        t.mPerfomance = UEff_Turbulence.EPerfomanceEnum.Low;
        mRig.Frames(1);
        Assert.Equal((40, 1f / 40), (t.mFPS, t.mFpsTime));
    }

    [Fact]
    public void Below_the_threshold_strength_a_pass_writes_nothing_and_the_same_chunk_is_tried_again()
    {
        var t = Turbulence(4, c =>
        {
            c.mTurbulenceByTime = true;
            c.mThreshholdSpeed = 0.5f;
            // The strength equals the share of life lived, so a new particle has almost none and
            // stays below the threshold of 0.5.
            c.mTurbulenceStrengthByTime = new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 1));
        });
        var ps = Sys(t);
        var young = Read(ps);
        mRig.Frames(3);
        Assert.Equal(young.Select(p => p.Position), Read(ps).Select(p => p.Position));
        // The chunk index does not advance on a skipped pass, so the same particles are tested
        // again next time.
        Assert.Equal(0, t.mCurrentSplit);

        // the chunk's first particle old enough: the pass goes ahead
        var aged = Read(ps);
        // With a fifth of its life left a particle has lived 0.8 of it, which gives strength 0.8
        // and clears the threshold. Four particles in 2 chunks put 0 and 1 in the first chunk, so
        // only these are aged.
        aged[0].RemainingLifetime = aged[0].StartLifetime * 0.2f;
        aged[1].RemainingLifetime = aged[1].StartLifetime * 0.2f;
        ps.SetParticles(aged, aged.Length);
        mRig.Frames(1);
        Assert.Equal(1, t.mCurrentSplit);
        Assert.NotEqual(young[0].Position, Read(ps)[0].Position);
    }

    [Theory]
    [InlineData(-1f, true)]   // the distance curve is not used
    [InlineData(10f, false)]  // 15 units off: the curve at time 1, which is 0
    public void The_fly_distance_scales_by_the_distance_curve_only_when_set(float distance, bool moves)
    {
        var o = mRig.Make("smoke");
        var ps = StillSystem(o);
        mRig.Host.Host.Quality.VSyncCount = 0;
        mRig.Add<UEff_Turbulence>(o, c =>
        {
            c.mAproximatedFlyDistance = distance;
            // The scale falls from 1 at the object to 0 at the fly distance. A particle 15 units
            // off with a distance of 10 is past the end and gets no push, while a negative
            // distance leaves the push unscaled.
            c.mVelocityByDistance = new AnimationCurve(new Keyframe(0, 1), new Keyframe(1, 0));
        });
        ps.Emit(new Vector3(15, 0.3f, 0.2f), Vector3.Zero, 1);
        var before = Read(ps)[0].Position;
        mRig.Frames(2);
        Assert.Equal(moves, Read(ps)[0].Position != before);
    }

    [Fact]
    public void Velocity_mode_changes_the_velocities_and_relative_mode_blends_them_with_the_global_force()
    {
        var a = Turbulence(1, c => c.mMoveMethod = UEff_Turbulence.EMoveMethodEnum.Velocity);
        mRig.Frames(1);
        Assert.NotEqual(Vector3.Zero, Read(Sys(a))[0].Velocity);

        var b = Turbulence(1, c =>
        {
            c.mMoveMethod = UEff_Turbulence.EMoveMethodEnum.RelativePosition;
            c.mGlobalForce = new Vector3(0, 10, 0);
        });
        var ps = Sys(b);
        var p = Read(ps);
        // The particle starts along x only and the global force acts along y only, so each part of
        // the blend can be read from its own axis.
        p[0].Velocity = new Vector3(2, 0, 0);
        ps.SetParticles(p, 1);
        mRig.Frames(1);
        var v = Read(ps)[0].Velocity;
        // The x speed keeps about 0.85 of its 2 units, and y takes on the full global force of 10.
        // The 0.15 either side leaves room for the noise.
        Assert.InRange(v.X, 1.7f - 0.15f, 1.7f + 0.15f);
        Assert.InRange(v.Y, 10 - 0.15f, 10 + 0.15f);
    }

    /// <summary>
    /// The radius is the height times the factor: 4 × 0.5 = 2, 2 × 0.5 = 1 and 4 × 0.25 = 1. The
    /// twist shifts the angle by the height without changing the radius.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, 2f, 4f, 2f)]
    [InlineData(0.3f, 0.5f, 2f, 2f, 1f)]
    [InlineData(0f, 0.25f, 1f, 4f, 1f)]
    public void The_tornado_circles_a_particle_at_its_height_times_the_radius_factor(float twist, float radiusFactor, float speed, float height, float radius)
    {
        var o = mRig.Make("tornado");
        var ps = StillSystem(o);
        var m = new Material();
        m.SetVector("_TwistScale", new Vector4(twist, radiusFactor, speed, 0));
        var tornado = mRig.Add<UEff_TornadoParticles>(o, c => c.mTornadoMaterial = m);
        // The starting x and z of 3 and 1 have no effect; the height alone sets the circle.
        ps.Emit(new Vector3(3, height, 1), Vector3.Zero, 1);
        for (int f = 1; f <= 6; f++)
        {
            mRig.Frames(1);
            var p = Read(ps)[0].Position;
            // The angle comes from the total game time and not from a sum of steps, so the
            // expected place can be worked out afresh for each frame.
            float t = (float)mRig.Host.Host.Time.GameTime;
            float a = t * speed + height * twist;
            Assert.Equal(height, p.Y, 4);
            Assert.Equal(radius * MathF.Sin(a), p.X, 4);
            Assert.Equal(radius * MathF.Sin(a + 1.57075f), p.Z, 4); // the phase as given, not a quarter turn
            // The phase falls slightly short of a quarter turn, so the path is not an exact
            // circle; two decimals allow for that.
            Assert.Equal(radius, new Vector2(p.X, p.Z).Length(), 2);
        }
        Assert.Equal(new Vector4(twist, radiusFactor, speed, 0), tornado.mTwistScale);
    }

    [Fact]
    public void A_tornado_without_its_material_puts_particles_on_the_axis_and_turns_its_light()
    {
        var o = mRig.Make("tornado");
        var ps = StillSystem(o);
        mRig.Add<UEff_TornadoParticles>(o);
        ps.Emit(new Vector3(3, 4, 1), Vector3.Zero, 1);
        mRig.Frames(2);
        // Without a material the twist values are zero, so the radius is 0 and the particle sits
        // on the axis at its own height.
        Assert.Equal(new Vector3(0, 4, 0), Read(ps)[0].Position);

        var parent = mRig.Make("column", active: true);
        var lit = mRig.Make("glow");
        lit.SetParent(parent, false);
        // For a light the local height plays the part of the particle's height: 2 × factor 1 gives
        // radius 2, turning at 3 radians a second.
        lit.Transform.LocalPosition = new Vector3(0, 2, 0);
        lit.AddComponent<Light>();
        var m = new Material();
        m.SetVector("_TwistScale", new Vector4(0, 1, 3, 0));
        mRig.Add<UEff_TornadoParticles>(lit, c => c.mTornadoMaterial = m);
        mRig.Frames(1);
        float a = (float)mRig.Host.Host.Time.GameTime * 3;
        var lp = lit.Transform.LocalPosition;
        Assert.Equal(2 * MathF.Sin(a), lp.X, 4);
        Assert.Equal(2 * MathF.Sin(a + 1.57075f), lp.Z, 4);

        // neither system nor light: nothing happens, nothing is logged; turbulence without its system likewise
        mRig.Add<UEff_TornadoParticles>(mRig.Make("bare"));
        var idle = mRig.Add<UEff_Turbulence>(mRig.Make("bare smoke"));
        mRig.Frames(3);
        // The direct call gets past the frame's own timing and reaches the pass with no particle
        // system to work on.
        idle.UpdateTurbulence();
        Assert.Empty(mRig.Log.Lines);
    }

    UEff_TransformMotion Motion(Action<UEff_TransformMotion> set, SceneObject? parent = null)
    {
        var o = mRig.Make("bolt");
        if (parent != null)
            o.SetParent(parent, false);
        return mRig.Add<UEff_TransformMotion>(o, set);
    }

    /// <summary>
    /// The loss per second is the start speed times the dampening, 4 × 0.5 = 2, or 0.5 in each 0.25
    /// s frame. It stays linear instead of shrinking with the current speed, until the floor of 1
    /// holds.
    /// </summary>
    [Theory]
    [InlineData(4f, 0.5f, 1f, new[] { 3.5f, 3f, 2.5f, 2f, 1.5f, 1f, 1f, 1f })]  // falls by 2 per second to the floor
    [InlineData(4f, 0.5f, 6f, new[] { 6f, 6f, 6f })]                             // a floor above the speed wins
    [InlineData(2f, 0f, 1f, new[] { 2f, 2f, 2f })]
    public void The_flight_speed_decays_to_its_floor(float speed, float dampen, float min, float[] speeds)
    {
        var rig = new EffectRig(0.25);
        try
        {
            var o = rig.Make("bolt");
            var m = rig.Add<UEff_TransformMotion>(o, c =>
            {
                c.mSpeed = speed;
                c.mDampeen = dampen;
                c.mMinSpeed = min;
                // The longest case covers under 4 units, so the limit of 1000 keeps the distance
                // stop out of this test.
                c.mDistance = 1000;
            });
            rig.Frames(1); // the first frame after the start does not move
            Assert.Equal(Vector3.Zero, o.Transform.Position);
            float z = 0;
            foreach (float s in speeds)
            {
                rig.Frames(1);
                // The speed is lowered before the move, so the first moving frame already covers
                // 3.5 × 0.25 units and not 4 × 0.25.
                z += s * 0.25f;
                Assert.Equal(s, m.mCurrentSpeed, 4);
                Assert.Equal(z, o.Transform.Position.Z, 3);
            }
        }
        finally
        {
            rig.Dispose();
        }
    }

    [Fact]
    public void The_flight_snaps_to_its_distance_ahead_and_holds_in_the_world_while_its_parent_moves()
    {
        var rig = new EffectRig(0.25);
        try
        {
            var parent = rig.Make("caster", active: true);
            var o = rig.Make("bolt");
            o.SetParent(parent, false);
            o.Transform.LocalPosition = new Vector3(1, 0, 0);
            o.Transform.SetLocalEuler(new Vector3(0, 90, 0)); // ahead is world +x
            var m = rig.Add<UEff_TransformMotion>(o, c => { c.mSpeed = 10; c.mDistance = 30; });
            rig.Frames(1);
            int frames = 0;
            // The cap of 40 frames ends the loop if the flight never reports its distance; the
            // range check below would then fail.
            while (!m.mIsOutDistance && frames++ < 40)
                rig.Frames(1);
            Assert.InRange(frames * 0.25f, 2.75f, 3.25f); // about three seconds
            // The end lies exactly 30 units ahead of the start at x = 1, whatever the last step
            // would have overshot.
            Assert.Equal(31f, o.Transform.LocalPosition.X, 3);
            Assert.Equal(0f, o.Transform.LocalPosition.Z, 3);
            var held = o.Transform.Position;
            // The move is across the flight's direction, so any drift with the parent would show
            // in z.
            parent.Transform.Position = new Vector3(0, 0, 50);
            rig.Frames(3);
            Assert.True(Vector3.Distance(held, o.Transform.Position) < 1e-3f, o.Transform.Position.ToString());

            // a disable resets to the start pose; the enable after it flies again
            o.SetActive(false);
            Assert.Equal(new Vector3(1, 0, 0), o.Transform.LocalPosition);
            o.SetActive(true);
            Assert.False(m.mIsOutDistance);
            rig.Frames(2);
            // The new flight starts at (1, 0, 50), as the parent is still at z = 50. The first of
            // the two frames does not move, and the second covers 10 × 0.25 = 2.5.
            Assert.True(Vector3.Distance(new Vector3(1 + 2.5f, 0, 50), o.Transform.Position) < 1e-4f, o.Transform.Position.ToString());
        }
        finally
        {
            rig.Dispose();
        }
    }

    [Fact]
    public void A_delay_holds_the_flight_back()
    {
        var m = Motion(c => { c.mTimeDelay = 0.1f; c.mSpeed = 6; });
        mRig.Frames(6); // the dropped frame, then 5 × 1/60 < 0.1
        Assert.Equal(Vector3.Zero, m.Transform.Position);
        // Seven counted frames make about 0.117 s, past the delay of 0.1 s.
        mRig.Frames(2);
        Assert.True(m.Transform.Position.Z > 0);
    }

    // the force field and a few bodies, one fixed step a frame
    sealed class Field : IDisposable
    {
        public readonly EffectRig Rig = new(0.02);
        public UEff_PhysicsForceCurves Force = null!;

        public Field(Action<UEff_PhysicsForceCurves>? set = null)
        {
            var o = Rig.Make("shock");
            Force = Rig.Add<UEff_PhysicsForceCurves>(o, c =>
            {
                // A curve held at 1 removes time from the result, and VelocityChange ignores mass
                // and step length, so a body's velocity after one step is the push itself. The
                // caller's settings run last and can override these.
                c.mForceCurve = new AnimationCurve(new Keyframe(0, 1), new Keyframe(1, 1));
                c.mForceMode = ForceMode.VelocityChange;
                c.mIsLoop = true;
                set?.Invoke(c);
            });
        }

        /// <summary>
        /// Makes a sphere at rest with gravity and drag off, so any velocity comes from the field.
        /// With body false there is only a collider and the result is null, so the caller must not
        /// use it.
        /// </summary>
        public Rigidbody Body(string name, Vector3 at, float radius = 0.25f, bool body = true)
        {
            var o = Rig.Make(name, active: true);
            o.Transform.Position = at;
            o.AddComponent<SphereCollider>().radius = radius;
            if (!body)
                return null!;
            var b = o.AddComponent<Rigidbody>();
            b.useGravity = false;
            b.drag = 0;
            return b;
        }

        public void Step()
        {
            long before = Rig.Host.Host.FixedStepCount;
            // A rendered frame need not contain a fixed step, so frames run until the step count
            // has grown.
            Rig.Host.RunUntil(() => Rig.Host.Host.FixedStepCount > before, "a fixed step");
        }

        public void Dispose() => Rig.Dispose();
    }

    [Fact]
    public void The_field_pushes_by_the_share_of_the_radius_left_and_pulls_a_body_reaching_in_from_beyond()
    {
        using var f = new Field(c => c.mForceMultiplier = 10);
        var near = f.Body("crate near", new Vector3(4, 0, 0));
        // The centre is 6 units off, beyond the radius of 5, but a sphere of 1.5 reaches in to 4.5
        // and is found. The share 1 - 6 ÷ 5 is then -0.2, which turns the push into a pull.
        var beyond = f.Body("crate beyond", new Vector3(0, 0, 6), radius: 1.5f);
        // This sphere reaches in only to 5.75, so the field does not touch it.
        var outside = f.Body("crate outside", new Vector3(0, 0, -6));
        // A collider without a body must be passed over without an error, which the empty log
        // confirms.
        f.Body("rock", new Vector3(-2, 0, 0), body: false);
        f.Step();
        Assert.Equal(new Vector3(2, 0, 0), Vector3.Round(near.velocity * 1e3f) / 1e3f);       // 10 × 0.2, outwards
        Assert.Equal(new Vector3(0, 0, -2), Vector3.Round(beyond.velocity * 1e3f) / 1e3f);    // 10 × −0.2: inwards
        Assert.Equal(Vector3.Zero, outside.velocity);
        Assert.Empty(f.Rig.Log.Lines);
    }

    [Fact]
    public void The_up_vector_pushes_straight_up_by_the_height_and_distance_shares()
    {
        using var f = new Field(c => c.mUseUPVector = true);
        // The x is chosen so that the distance is exactly 2 at a height of 0.5: 3.75 + 0.25 = 4.
        var b = f.Body("crate", new Vector3(MathF.Sqrt(4 - 0.25f), 0.5f, 0));
        f.Step();
        Assert.Equal(0f, b.velocity.X, 4);
        Assert.Equal(0.3f, b.velocity.Y, 4);  // (1 − 0.5) × (1 − 2 ÷ 5)
    }

    [Theory]
    [InlineData(null, true, true)]       // absent counts as empty: all
    [InlineData("", true, true)]
    [InlineData("crate", true, false)]
    [InlineData("barrel", false, true)]
    public void Only_bodies_whose_name_holds_the_affected_name_are_pushed(string? affected, bool crate, bool barrel)
    {
        using var f = new Field(c => c.mAffectedName = affected);
        var a = f.Body("crate 1", new Vector3(2, 0, 0));
        // Both bodies stand 2 units from the centre, so only their names can make the difference.
        var b = f.Body("barrel 1", new Vector3(-2, 0, 0));
        f.Step();
        Assert.Equal((crate, barrel), (a.velocity != Vector3.Zero, b.velocity != Vector3.Zero));
    }

    [Fact]
    public void The_field_sets_drag_from_its_curve_destroys_bodies_too_near_and_stops_after_its_run()
    {
        using var f = new Field(c =>
        {
            c.mIsLoop = false;
            // The curve's one unit of time is shortened to 0.1 s, five fixed steps of 0.02 s.
            c.mGraphTimeMultiplier = 0.1f;
            c.mDragCurve = new AnimationCurve(new Keyframe(0, 3), new Keyframe(1, 3));
            c.mDragGraphTimeMultiplier = 1;
            c.mDragGraphIntensityMultiplier = 2;
            c.mDestoryDistance = 1;
        });
        var far = f.Body("crate", new Vector3(3, 0, 0));
        var close = f.Body("crate close", new Vector3(0.5f, 0, 0));
        f.Step();
        // The drag is the curve's 3 times the intensity 2, and the angular drag is a tenth of it.
        Assert.Equal((6f, 0.6f), (far.drag, far.angularDrag));
        Assert.True(close.velocity.X > 0, "it still gets this step's push");
        // The body is still there right after the step; its destruction is looked for after one
        // more frame.
        f.Rig.Frames(1);
        Assert.True(close.SceneObject.IsDestroyed);

        // the run of 0.1 s ends; the body keeps its speed but gets no more
        f.Rig.Frames(10);
        Assert.False(f.Force.mCanUpdate);
        // The field's drag of 6 is still on the body and would slow it, so it is cleared to leave
        // a push as the only thing that could change the speed.
        far.drag = 0;
        var v = far.velocity;
        f.Step();
        Assert.Equal(v, far.velocity);

        // an enable restarts the run and the extra factor
        f.Force.mForceAdditionalMultiplier = 0;
        f.Force.Enabled = false;
        f.Force.Enabled = true;
        Assert.Equal((true, 1f), (f.Force.mCanUpdate, f.Force.mForceAdditionalMultiplier));
    }
}
