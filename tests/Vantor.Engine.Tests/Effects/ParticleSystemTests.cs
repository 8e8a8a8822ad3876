/*
 * Exercises particle systems by running a real engine host frame by frame at 0.02 s and reading
 * the particles and draw commands that come out. Each test builds its system through a Make
 * helper, starts it with Play or Emit, advances it with RunFrames or Simulate, then copies the
 * live particles out with GetParticles. Drawing is checked on the last frame kept by the recording
 * renderer, which needs a camera in the scene. The first class covers the play cycle, the step,
 * ordering and templates; the second covers direct emission, writing particles back and how single
 * fields reach the quads.
 */
using System.Numerics;
using Vantor.Engine.Bundles;
using Vantor.Engine.Core;
using Vantor.Engine.Effects;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.Tests.Support;

namespace Vantor.Engine.Tests.Effects;

/// <summary>
/// Classes that share an xUnit collection name run one after another, not in parallel, so this
/// class does not overlap the others marked "Static".
/// </summary>
[Collection("Static")]
public sealed class ParticleSystemTests : IDisposable
{
    readonly TestHost mHost = new(0.02);
    readonly LogCapture mLog = new();

    public void Dispose()
    {
        mLog.Dispose();
        mHost.Dispose();
    }

    /// <summary>A system that plays only when told, with a fixed seed, straight up at 2 units/s.</summary>
    ParticleSystem Make(string name = "fx", Action<ParticleSystem>? set = null)
    {
        var o = mHost.Make(name);
        // The object is switched off before the component is added and on again only after set has
        // run, so the system becomes active with its final settings. With PlayOnAwake off it then
        // waits for an explicit Play.
        o.SetActive(false);
        var ps = o.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.UseAutoRandomSeed = false;
        ps.ShapeAngle = 0;
        ps.StartSpeed = 2;
        ps.RateOverTime = 0;
        // Runs after the defaults above, so a test can override any of them, such as the rate or
        // the start speed.
        set?.Invoke(ps);
        o.SetActive(true);
        return ps;
    }

    /// <summary>
    /// Copies out the live particles in the system's own order, oldest first. It is a snapshot:
    /// changing an element does nothing to the system until it goes back through SetParticles.
    /// </summary>
    static Particle[] All(ParticleSystem ps)
    {
        var buf = new Particle[ps.ParticleCount];
        ps.GetParticles(buf);
        return buf;
    }

    /// <summary>
    /// Follows one non-looping cycle on a timeline: burst at 0, rate emission up to 1 s, and the
    /// last particles dying by about 1.5 s because each lives 0.5 s.
    /// </summary>
    [Fact]
    public void A_play_bursts_at_once_emits_by_rate_moves_along_the_up_axis_and_ends_after_its_cycle_and_lifetimes()
    {
        var ps = Make(set: p =>
        {
            p.BurstCount = 3;
            p.RateOverTime = 10;
            p.Duration = 1;
            p.Loop = false;
            p.StartLifetime = 0.5f;
            p.SimulationSpace = ParticleSystemSimulationSpace.World;
        });
        // Set before Play, because in world space the particles take their start position and
        // direction from the object at the moment of emission.
        ps.Transform.Position = new Vector3(1, 0, 0);
        ps.Transform.SetLocalEuler(new Vector3(0, 0, 90)); // up turns to -x
        Assert.False(ps.IsAlive());

        // The burst is emitted inside Play itself, so three particles can be counted before any
        // frame has run, still at the emitter's position.
        ps.Play();
        Assert.Equal((3, true), (ps.ParticleCount, ps.IsPlaying));
        Assert.All(All(ps), p => Assert.Equal(new Vector3(1, 0, 0), p.Position));

        mHost.Host.RunFrames(10); // 0.2 s: two more from the rate
        var now = All(ps);
        Assert.Equal(5, now.Length);
        // The first burst particle started at x = 1 and has moved at 2 units/s along -x for 0.2 s,
        // so it stands at 1 - 0.4 = 0.6.
        Assert.Equal(1 - 0.4f, now[0].Position.X, 3);
        Assert.Equal(0f, now[0].Position.Y, 3);
        Assert.Equal(new Vector3(-2, 0, 0), Vector3.Round(now[0].Velocity * 1000) / 1000);

        mHost.Host.RunFrames(20); // 0.6 s: the burst has died, the oldest left is the first from the rate
        Assert.InRange(All(ps)[0].RemainingLifetime, 0f, 0.5f);
        // Age is start lifetime minus remaining lifetime. The first element must be older than the
        // last, which shows that the order survives the removal of the dead burst particles.
        Assert.True(All(ps)[0].StartLifetime - All(ps)[0].RemainingLifetime > All(ps)[^1].StartLifetime - All(ps)[^1].RemainingLifetime);

        mHost.Host.RunFrames(30); // 1.2 s: the cycle has ended; particles still live out
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsAlive());
        // Brings the time to 1.8 s, past the last possible death at about 1.5 s, so the system is
        // empty and no longer alive.
        mHost.Host.RunFrames(30);
        Assert.Equal((0, false), (ps.ParticleCount, ps.IsAlive()));
    }

    [Fact]
    public void Gravity_pulls_down_in_the_world_and_a_local_system_moves_its_particles_with_the_object()
    {
        // Without a camera there would be no view to draw the quads in, and the checks on the
        // recorded frame below need them.
        mHost.Make("cam").AddComponent<Camera>().Transform.Position = new Vector3(0, 0, -10);
        var world = Make("world", p => { p.BurstCount = 1; p.StartSpeed = 0; p.GravityModifier = 1; p.SimulationSpace = ParticleSystemSimulationSpace.World; });
        var local = Make("local", p => { p.BurstCount = 1; p.StartSpeed = 0; p.SimulationSpace = ParticleSystemSimulationSpace.Local; });
        world.Play();
        local.Play();
        mHost.Host.RunFrames(50); // 1 s
        Assert.Equal(-9.81f, All(world)[0].Velocity.Y, 2);
        // Exact free fall over 1 s gives -4.905. Stepping at 0.02 s lands near -4.81 or -5.00,
        // depending on whether position or velocity is advanced first, and the range admits both.
        Assert.InRange(All(world)[0].Position.Y, -5.1f, -4.8f);

        // moving the objects: the world particle stays where it is, the local one is drawn with its object
        world.Transform.Position = new Vector3(5, 0, 0);
        local.Transform.Position = new Vector3(-5, 0, 0);
        mHost.Host.RunFrame();
        Assert.Equal(0f, All(world)[0].Position.X);
        // A local particle is stored relative to its object, so its buffer position stays zero
        // while the object moves. The object's offset shows up only in the drawn vertices.
        Assert.Equal(Vector3.Zero, All(local)[0].Position);
        var quads = ((RecordingBackend)mHost.Host.Renderer).LastFrame!.Of<UIMeshCommand>().ToList();
        // The mean x of a quad's vertices is its centre: -5 for the local system, which follows
        // its object, and 0 for the world system, whose object moved to 5 without it.
        Assert.Contains(quads, q => MathF.Abs(q.Vertices.Average(v => v.Position.X) - -5f) < 1e-3f);
        Assert.Contains(quads, q => MathF.Abs(q.Vertices.Average(v => v.Position.X)) < 1e-3f);
    }

    /// <summary>
    /// Each row gives the speed that is set and the factor expected to apply. At 2.5, ten frames
    /// make 0.5 s of simulated time: the burst particle rises 1 unit, has 9.5 s left, and the rate
    /// adds 25 particles to the burst's one.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2.5f, 2.5f)]
    [InlineData(0f, 0f)]   // held still: nothing moves, ages or emits
    [InlineData(-3f, 0f)]  // below 0: held still
    public void Simulation_speed_scales_the_frame_step(float speed, float factor)
    {
        var ps = Make(set: p => { p.BurstCount = 1; p.RateOverTime = 50; p.StartLifetime = 10; p.SimulationSpeed = speed; });
        ps.Play();
        mHost.Host.RunFrames(10); // 0.2 s of frames
        // The property reads back bounded, so -3 is already 0 here and not merely treated as 0
        // during the step.
        Assert.Equal(factor, ps.SimulationSpeed);
        Assert.Equal(2 * 0.2f * factor, All(ps)[0].Position.Y, 3);
        Assert.Equal(10 - 0.2f * factor, All(ps)[0].RemainingLifetime, 3);
        Assert.Equal(1 + (int)MathF.Round(50 * 0.2f * factor), ps.ParticleCount);
        // Simulate takes its time as given, so even a system held still at speed 0 moves its
        // particle by 2 × 0.1 = 0.2 units.
        ps.Simulate(0.1f); // a direct step is not scaled
        Assert.Equal(2 * (0.2f * factor + 0.1f), All(ps)[0].Position.Y, 3);
    }

    /// <summary>
    /// The 10 s lifetime outlasts the whole test, so the particle count equals the number of bursts
    /// so far.
    /// </summary>
    [Fact]
    public void A_looping_system_starts_a_cycle_with_its_burst_until_looping_is_switched_off()
    {
        var ps = Make(set: p => { p.BurstCount = 1; p.Duration = 0.2f; p.StartLifetime = 10; });
        ps.Play();
        mHost.Host.RunFrames(25); // 0.5 s: bursts at 0, 0.2, 0.4
        Assert.Equal(3, ps.ParticleCount);
        // Switched off at 0.5 s, within the third cycle. That cycle runs out at 0.6 s without
        // another burst, so the count stays at 3 and the system is alive only through its
        // remaining particles.
        ps.Loop = false;
        mHost.Host.RunFrames(25);
        Assert.Equal((3, false, true), (ps.ParticleCount, ps.IsPlaying, ps.IsAlive()));
        ps.Play(); // a play after the end starts over
        Assert.Equal((4, true), (ps.ParticleCount, ps.IsPlaying));
        ps.Play(); // while emitting: goes on
        Assert.Equal(4, ps.ParticleCount);
    }

    /// <summary>
    /// Reading fills as much as the given array holds; writing replaces particles from the oldest
    /// on and leaves the count and the rest alone.
    /// </summary>
    [Fact]
    public void The_buffer_reads_the_oldest_first_and_writes_back_over_the_first_only()
    {
        var ps = Make(set: p => { p.BurstCount = 1; p.RateOverTime = 50; p.StartLifetime = 5; });
        ps.Play();
        mHost.Host.RunFrames(5);
        int n = ps.ParticleCount;
        var before = All(ps);
        var one = new Particle[1];
        Assert.Equal(1, ps.GetParticles(one));
        Assert.Equal(before[0].Position, one[0].Position);
        one[0].Position = new Vector3(7, 7, 7);
        one[0].Velocity = Vector3.Zero;
        ps.SetParticles(one, 1);
        // The count is bounded by the array's length, so this writes the same single particle
        // again. The null array on the next call changes nothing.
        ps.SetParticles(one, 99); // more than the buffer holds: only what is there
        ps.SetParticles(null, 1);
        var after = All(ps);
        Assert.Equal((n, new Vector3(7, 7, 7)), (after.Length, after[0].Position));
        Assert.Equal(before[1].Position, after[1].Position);
        // The frame may emit more particles, but new ones go in behind the older ones, so index 0
        // is still the particle that was written.
        mHost.Host.RunFrame();
        Assert.Equal(new Vector3(7, 7, 7), All(ps)[0].Position); // zero velocity: it stays
        Assert.Equal(0, ps.GetParticles(null));
    }

    /// <summary>
    /// Play, Stop and IsAlive include child systems unless told otherwise, so the root answers for
    /// the whole group.
    /// </summary>
    [Fact]
    public void Play_stop_and_alive_reach_the_active_systems_below_and_a_disabled_system_comes_back_empty()
    {
        var root = Make("root");
        var child = Make("child", p => p.BurstCount = 2);
        child.SceneObject.SetParent(root.SceneObject);
        root.Play(withChildren: false);
        Assert.Equal(0, child.ParticleCount);
        // The root is already playing from the call above, yet the call still reaches the child,
        // which starts with its burst of 2.
        root.Play();
        Assert.Equal((2, true, true), (child.ParticleCount, child.IsPlaying, root.IsAlive()));
        // Stop ends emission but keeps the particles already out, which is why the child stops
        // playing while the group stays alive.
        root.Stop();
        Assert.False(child.IsPlaying);
        // the root has stopped with nothing left; the child's particles keep the whole alive
        Assert.Equal((false, true), (root.IsAlive(withChildren: false), root.IsAlive()));

        // Switching the object off drops its particles, and PlayOnAwake is off, so nothing plays
        // when it comes back.
        child.SceneObject.SetActive(false);
        child.SceneObject.SetActive(true);
        Assert.Equal(0, child.ParticleCount);
        Assert.False(root.IsAlive());
    }

    /// <summary>
    /// The camera is yawed by 30 degrees so that quads merely aligned to the world axes would fail
    /// the facing checks.
    /// </summary>
    [Fact]
    public void Quads_face_the_camera_far_ones_first_in_the_transparent_queue_after_opaque_meshes()
    {
        var cam = mHost.Make("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.Transform.SetLocalEuler(new Vector3(0, 30, 0));
        var cube = mHost.Make("cube").AddComponent<MeshRenderer>();
        cube.Mesh = Mesh.Cube;
        var ps = Make(set: p =>
        {
            p.BurstCount = 2;
            p.StartSize = 2;
            p.StartColor = new Color(1, 0.5f, 0, 1);
            p.SimulationSpace = ParticleSystemSimulationSpace.World;
        });
        // The drawn colour is the particle's colour times the material's: (1, 0.5, 0, 1) × (1, 1,
        // 1, 0.5), which rounds to the bytes 255, 128, 0, 128 checked below.
        ps.Renderer!.Material!.Color = new Color(1, 1, 1, 0.5f);
        ps.Play();
        var one = new Particle[2];
        ps.GetParticles(one);
        // Moving the second particle behind the first makes the buffer order, oldest first, differ
        // from the draw order, farthest first. Without the move the sorting would go unproved.
        one[1].Position = new Vector3(0, 0, 5); // farther from the camera than particle 0
        ps.SetParticles(one, 2);
        ps.Renderer!.Enabled = true;
        mHost.Clock.StepPerFrame = 0; // no movement this frame
        mHost.Host.RunFrame();

        var frame = ((RecordingBackend)mHost.Host.Renderer).LastFrame!;
        int meshAt = frame.Commands.ToList().FindIndex(c => c is MeshCommand);
        int quadAt = frame.Commands.ToList().FindIndex(c => c is UIMeshCommand);
        // FindIndex gives -1 when there is no match, so the lower bound of 0 also proves that a
        // mesh was drawn at all.
        Assert.InRange(meshAt, 0, quadAt - 1);
        var q = Assert.Single(frame.Of<UIMeshCommand>());
        // Both particles share one command of 8 vertices, four to a quad, so the slices below are
        // the first and the second quad drawn.
        Assert.Equal((true, 8, "Default-Particle", "Vantor/UI/Default"), (q.World, q.VertexCount, q.TextureName, q.Shader));
        Assert.Equal(new Color32(255, 128, 0, 128), q.Vertices[0].Color);
        // the farther particle is drawn first
        Assert.True(q.Vertices[..4].Average(v => v.Position.Z) > q.Vertices[4..].Average(v => v.Position.Z));
        // each quad lies across the view: its edges are square to the camera's forward, 2 units long
        var f = cam.Transform.Forward;
        // A dot product of 0 with the forward vector means the edge has no depth. Testing two
        // edges from the same corner fixes the plane of the whole quad.
        Assert.Equal(0f, Vector3.Dot(q.Vertices[1].Position - q.Vertices[0].Position, f), 4);
        Assert.Equal(0f, Vector3.Dot(q.Vertices[3].Position - q.Vertices[0].Position, f), 4);
        Assert.Equal(2f, Vector3.Distance(q.Vertices[0].Position, q.Vertices[1].Position), 4);
    }

    /// <summary>
    /// The template mixes valid values with ones outside their range, so one pass proves both that
    /// each key reaches its property and that the bounds hold for text input.
    /// </summary>
    [Fact]
    public void A_template_sets_every_property_and_out_of_range_values_are_bounded()
    {
        var root = TemplateText.Parse("""
            object Coin
              component ParticleSystem
                duration = 0
                loop = false
                playOnAwake = false
                startLifetime = -1
                startSpeed = 3.5
                startSize = 0.25
                startColor = [1, 0.8, 0]
                gravityModifier = 0.5
                simulationSpace = "World"
                maxParticles = 1000000000
                rateOverTime = 12
                burstCount = 4
                shapeAngle = 720
                randomSeed = 9
                simulationSpeed = 0.5
                startRotation = {min: [0, 0, 0], max: [0, 90, 360]}
                renderMode = "Oriented"
                collision = true
                collisionBounce = 9
                collisionDampen = 0.25
                collisionLifetimeLoss = 0.5
                collisionRadius = 0.05
                collidesWith = ["Default", "UI", "Nowhere"]
                sendCollisionMessages = true
                colour = [1, 1, 1]
              component Rigidbody
                mass = 0
                drag = 2
                angularDrag = 3
                useGravity = false
                isKinematic = true
            """, "coin.vobj")[0];
        var o = TemplateInstantiator.Instantiate(root, null, mHost.World);
        var ps = o.GetComponent<ParticleSystem>()!;
        Assert.NotNull(ps.Renderer);
        // The duration of 0 is raised to the smallest allowed and the lifetime of -1 becomes 0;
        // the other values pass through unchanged.
        Assert.Equal((ParticleSystem.kMinDuration, false, false, 0f, 3.5f, 0.25f), (ps.Duration, ps.Loop, ps.PlayOnAwake, ps.StartLifetime, ps.StartSpeed, ps.StartSize));
        Assert.Equal((new Color(1, 0.8f, 0), 0.5f, ParticleSystemSimulationSpace.World), (ps.StartColor, ps.GravityModifier, ps.SimulationSpace));
        // The particle limit and the 720 degree angle are cut to their maxima. Giving a randomSeed
        // also turns the automatic seed off, although the template has no key for that.
        Assert.Equal((ParticleSystem.kMaxParticlesLimit, 12f, 4, 180f, false, 9), (ps.MaxParticles, ps.RateOverTime, ps.BurstCount, ps.ShapeAngle, ps.UseAutoRandomSeed, ps.RandomSeed));
        Assert.Equal(0.5f, ps.SimulationSpeed);
        Assert.Equal(new MinMaxVector3(Vector3.Zero, new Vector3(0, 90, 360)), ps.StartRotation3D);
        Assert.Equal(ParticleSystemRenderMode.Oriented, ps.Renderer!.RenderMode);
        var c = ps.Collision;
        // The bounce of 9 is cut to 2. The layer names become a bit mask: "Default" is bit 0 and
        // "UI" is bit 5, giving 33, while "Nowhere" adds no bit.
        Assert.Equal((true, 2f, 0.25f, 0.5f, 0.05f, 1 | 1 << 5, true), (c.Enabled, c.Bounce, c.Dampen, c.LifetimeLoss, c.Radius, c.CollidesWith, c.SendCollisionMessages));
        var body = o.GetComponent<Vantor.Engine.Physics.Rigidbody>()!;
        // The mass of 0 is not taken over; the body ends up with 1.
        Assert.Equal((1f, 2f, 3f, false, true), (body.mass, body.drag, body.angularDrag, body.useGravity, body.isKinematic));
        // An unknown key is reported in the log and does not stop the keys after it or the next
        // component from being read.
        Assert.Contains(mLog.Lines, l => l.Message.Contains("ParticleSystem has no property colour", StringComparison.Ordinal));

        // no lifetime: nothing is emitted, nothing allocated
        ps.Play();
        // The template asks for a burst of 4, but with a lifetime of 0 Play emits none of them.
        Assert.Equal(0, ps.ParticleCount);
        // Values that are not finite fall back to the lower bound: NaN gives a lifetime of 0, and
        // an infinite duration gives the minimum.
        ps.StartLifetime = float.NaN;
        ps.Duration = float.PositiveInfinity;
        Assert.Equal((0f, ParticleSystem.kMinDuration), (ps.StartLifetime, ps.Duration));
    }
}

[Collection("Static")]
public sealed class ParticleAccessTests : IDisposable
{
    readonly TestHost mHost = new(0.02);

    public void Dispose() => mHost.Dispose();

    /// <summary>
    /// Same order as in the class above: configure while inactive, then activate. Speed and rate
    /// are 0, so particles come only from Emit and stay put unless a test gives them a velocity.
    /// </summary>
    ParticleSystem Make(Action<ParticleSystem>? set = null)
    {
        var o = mHost.Make("fx");
        o.SetActive(false);
        var ps = o.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.UseAutoRandomSeed = false;
        ps.RateOverTime = 0;
        ps.StartSpeed = 0;
        ps.SimulationSpace = ParticleSystemSimulationSpace.World;
        set?.Invoke(ps);
        o.SetActive(true);
        return ps;
    }

    /// <summary>
    /// Also asserts that the last frame holds exactly one particle draw command, so a test with two
    /// drawn systems cannot use it.
    /// </summary>
    UIMeshCommand Quads() => Assert.Single(((RecordingBackend)mHost.Host.Renderer).LastFrame!.Of<UIMeshCommand>());

    [Fact]
    public void Start_rotations_are_one_value_or_a_spread_and_emits_at_a_point_take_the_rotation_given()
    {
        var same = Make(p => p.StartRotation3D = MinMaxVector3.Constant(new Vector3(10, 20, 30)));
        same.Emit(3);
        Assert.Equal((3, false), (same.ParticleCount, same.IsPlaying)); // emitted without playing
        var buf = new Particle[8];
        same.GetParticles(buf);
        Assert.All(buf[..3], p => Assert.Equal(new Vector3(10, 20, 30), p.Rotation3D));

        var spread = Make(p =>
        {
            p.StartRotation3D = new MinMaxVector3(Vector3.Zero, new Vector3(360, 360, 360));
            // The NaN makes the whole assignment void, so the spread of 0 to 360 from the line
            // above stays in force.
            p.StartRotation3D = new MinMaxVector3(Vector3.Zero, new Vector3(float.NaN, 0, 0)); // refused
            p.MaxParticles = 5;
        });
        spread.Emit(40);
        Assert.Equal(5, spread.ParticleCount); // capped
        spread.GetParticles(buf);
        // Five different rotations show that the spread is drawn anew for each particle, not once
        // per Emit call.
        Assert.Equal(5, buf[..5].Select(p => p.Rotation3D).Distinct().Count());
        Assert.All(buf[..5], p => Assert.InRange(p.Rotation3D.X, 0f, 360f));

        spread.Clear();
        spread.Emit(new Vector3(1, 2, 3), new Vector3(0, 0, 45), 2);
        // Neither the call with a NaN position nor the negative count below adds a particle, so
        // only the two from the line above are counted.
        spread.Emit(new Vector3(float.NaN, 0, 0), Vector3.Zero); // refused
        spread.Emit(-4);
        Assert.Equal(2, spread.GetParticles(buf.AsSpan()));
        // Position and rotation come from the call, while lifetime and size still come from the
        // system, here its defaults of 5 s and 1 unit.
        Assert.All(buf[..2], p => Assert.Equal((new Vector3(1, 2, 3), new Vector3(0, 0, 45), 5f, 1f), (p.Position, p.Rotation3D, p.StartLifetime, p.Size)));

        // The single-value property touches z only: (10, 20, 30) becomes (10, 20, 90).
        same.StartRotation = 90; // the z of one value
        Assert.Equal(new Vector3(10, 20, 90), same.StartRotation3D.Max);
    }

    [Fact]
    public void Every_field_written_in_place_is_kept_stepped_and_drawn()
    {
        mHost.Make("cam").AddComponent<Camera>().Transform.Position = new Vector3(0, 0, -10);
        var ps = Make(p => p.StartLifetime = 4);
        ps.Emit(2);
        // Larger than needed, so the count returned by GetParticles, and not the span's length,
        // says how much is valid and has to be written back.
        Span<Particle> live = stackalloc Particle[4];
        int n = ps.GetParticles(live);
        live[0].Position = new Vector3(1, 0, 0);
        live[0].Velocity = new Vector3(0, 5, 0);
        live[0].RemainingLifetime = 0.5f;
        live[0].Size = 3;
        live[0].Color = new Color(1, 0, 0, 0.5f);
        live[0].Rotation = 90;
        live[1].RemainingLifetime = 0; // dies at the next step
        ps.SetParticles(live[..n]);
        mHost.Host.RunFrame();

        Assert.Equal(1, ps.GetParticles(live));
        // One frame of 0.02 s after the write: y = 5 × 0.02 = 0.1, and the lifetime falls from 0.5
        // to 0.48. The values are rounded to hide floating-point noise.
        Assert.Equal((new Vector3(1, 0.1f, 0), 0.48f), (Vector3.Round(live[0].Position * 1000) / 1000, MathF.Round(live[0].RemainingLifetime, 3)));
        Assert.Equal((3f, new Color32(255, 0, 0, 128)), (ps.GetCurrentSize(live[0]), ps.GetCurrentColor(live[0])));
        var q = Quads();
        Assert.Equal(new Color32(255, 0, 0, 128), q.Vertices[0].Color);
        // turned a quarter: the quad's first edge runs across the screen instead of up it
        var edge = q.Vertices[1].Position - q.Vertices[0].Position;
        // The edge is as long as the size written, 3, and having no y part shows that the 90
        // degree turn was applied.
        Assert.Equal(3f, edge.Length(), 3);
        Assert.Equal(0f, edge.Y, 3);
    }

    [Fact]
    public void An_oriented_quad_lies_in_the_plane_of_its_rotation()
    {
        // The camera looks on from 5 units up, off the plane of the quad, while the equal heights
        // below show that the quad follows its own rotation.
        mHost.Make("cam").AddComponent<Camera>().Transform.Position = new Vector3(0, 5, -10);
        var ps = Make(p => p.StartSize = 2);
        ps.Renderer!.RenderMode = ParticleSystemRenderMode.Oriented;
        // facing down onto the ground: the quad lies flat
        ps.Emit(new Vector3(0, 0.5f, 0), new Vector3(90, 0, 0));
        mHost.Clock.StepPerFrame = 0;
        mHost.Host.RunFrame();
        var q = Quads();
        Assert.All(q.Vertices, v => Assert.Equal(0.5f, v.Position.Y, 4));
        Assert.Equal(2f, Vector3.Distance(q.Vertices[0].Position, q.Vertices[1].Position), 4);

        // The render mode belongs to the renderer component, so the copy is checked there rather
        // than on the system.
        var clone = ps.SceneObject.Clone(null);
        Assert.Equal(ParticleSystemRenderMode.Oriented, clone.GetComponent<ParticleSystemRenderer>()!.RenderMode);
    }
}
