/*
 * Drops particles onto box colliders and checks the contact, the events it leaves and the messages
 * it sends. Box builds the obstacles and Drop a downward-facing system with one live particle; a
 * test then runs host frames until a collision shows up or a fixed number has passed. Collision
 * events describe the last step only, so they have to be read before another frame runs.
 * CollisionEar sits on the system's own object and records which objects the messages name.
 */
using System.Numerics;
using Vantor.Engine.Effects;
using Vantor.Engine.Physics;
using Vantor.Engine.Scene;
using Vantor.Engine.Tests.Support;

namespace Vantor.Engine.Tests.Effects;

/// <summary>Hears the collision messages of the particle systems on its object.</summary>
sealed class CollisionEar : Behaviour
{
    public readonly List<string> Heard = [];

    public bool Throw;

    protected override void OnParticleCollision(SceneObject other)
    {
        // Recorded before the throw, so a throwing ear still shows that it was called.
        Heard.Add(other.Name);
        if (Throw)
            throw new InvalidOperationException("ear");
    }
}

[Collection("Static")]
public sealed class ParticleCollisionTests : IDisposable
{
    readonly TestHost mHost = new(0.02);
    readonly LogCapture mLog = new();

    public void Dispose()
    {
        mLog.Dispose();
        mHost.Dispose();
    }

    /// <summary>
    /// The position is the box's centre and the size its full extent: a ground at y = -0.5 with
    /// height 1 has its top at 0.
    /// </summary>
    BoxCollider Box(string name, Vector3 at, Vector3 size, int layer = 0)
    {
        var o = mHost.Make(name);
        o.Transform.Position = at;
        o.Layer = layer;
        var b = o.AddComponent<BoxCollider>();
        b.size = size;
        return b;
    }

    /// <summary>One particle dropped straight down from 1 unit above the ground's top (y = 0) at 10 units/s.</summary>
    ParticleSystem Drop(Action<CollisionModule>? set = null, ParticleSystemSimulationSpace space = ParticleSystemSimulationSpace.World)
    {
        var o = mHost.Make("rain");
        o.SetActive(false);
        var ps = o.AddComponent<ParticleSystem>();
        // With no automatic play and a zero rate, particles come only from explicit Emit calls,
        // which keeps the counts exact.
        ps.PlayOnAwake = false;
        ps.RateOverTime = 0;
        ps.ShapeAngle = 0;
        ps.StartSpeed = 10;
        ps.StartLifetime = 5;
        ps.SimulationSpace = space;
        ps.Collision.Enabled = true;
        ps.Collision.Bounce = 0.5f;
        // Runs after the defaults above, so a test can override the bounce or switch collision
        // off.
        set?.Invoke(ps.Collision);
        o.Transform.Position = new Vector3(0, 1, 0);
        o.Transform.SetLocalEuler(new Vector3(180, 0, 0)); // up turns down
        o.SetActive(true);
        // Emitted last, because the particle starts from the object's position and rotation at
        // this moment.
        ps.Emit(1);
        return ps;
    }

    Particle One(ParticleSystem ps)
    {
        var b = new Particle[1];
        Assert.Equal(1, ps.GetParticles(b));
        return b[0];
    }

    [Theory]
    [InlineData(0.5f, 0f, 5f)]    // half the speed back up
    [InlineData(0f, 0f, 0f)]      // stops on the surface
    [InlineData(1f, 0.5f, 5f)]    // a full bounce, half of it lost
    public void A_particle_meeting_the_ground_stops_off_it_and_its_speed_into_it_is_reflected_and_dampened(float bounce, float dampen, float upAfter)
    {
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var ps = Drop(c =>
        {
            c.Bounce = bounce;
            c.Dampen = dampen;
        });
        var events = new List<ParticleCollisionEvent>();
        // Stops at the first step with a collision, since a further frame would replace its
        // events.
        for (int i = 0; i < 10 && ps.CollisionEventCount == 0; i++)
            mHost.Host.RunFrame();

        Assert.Equal(1, ps.CollisionEventCount);
        var ground = mHost.World.Find("ground")!;
        Assert.Equal(1, ps.GetCollisionEvents(ground, events));
        var e = events[0];
        // The intersection lies on the surface itself at y = 0, while the particle's centre is
        // held one radius above it.
        Assert.Equal((Vector3.UnitY, 0f), (e.Normal, e.Intersection.Y));
        // The event carries the velocity from before the bounce, so it is -10 whatever the bounce
        // and dampen values.
        Assert.Equal(-10f, e.Velocity.Y, 3);
        Assert.Same(ground, e.Collider.SceneObject);
        var p = One(ps);
        Assert.Equal(ps.Collision.Radius, p.Position.Y, 4);
        // The speed of 10 is scaled by bounce and then by what dampen leaves: 10 * 0.5 * 1 = 5 and
        // 10 * 1 * (1 - 0.5) = 5.
        Assert.Equal(upAfter, p.Velocity.Y, 3);

        // the events are the last step's: the next step has none
        mHost.Host.RunFrame();
        // Left out for the case with no bounce, where the particle stays on the surface and can
        // meet it again in the next step.
        if (upAfter > 0)
            Assert.Equal(0, ps.GetCollisionEvents(ground, events));
        // A null object or a null list yields a count of 0 instead of an exception.
        Assert.Equal(0, ps.GetCollisionEvents(null, events));
        Assert.Equal(0, ps.GetCollisionEvents(ground, null));
    }

    [Fact]
    public void A_particle_at_rest_on_a_surface_meets_it_every_step_with_the_speed_gravity_gave_it()
    {
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var ps = Drop(c => c.Bounce = 0);
        ps.GravityModifier = 1;
        // Gives the particle time to fall and settle before the steps that are counted.
        mHost.Host.RunFrames(20);
        for (int i = 0; i < 5; i++)
        {
            mHost.Host.RunFrame();
            Assert.Equal(1, ps.CollisionEventCount);
        }
        var events = new List<ParticleCollisionEvent>();
        ps.GetCollisionEvents(mHost.World.Find("ground"), events);
        // A squared length of 0.1 is a speed of about 0.32, far below the 10 of the fall, so this
        // contact comes from resting and not from the first impact.
        Assert.InRange(events[0].Velocity.LengthSquared(), 0f, 0.1f);
        Assert.Equal(ps.Collision.Radius, One(ps).Position.Y, 3);
    }

    [Fact]
    public void Only_live_solid_colliders_of_the_layers_asked_for_are_met_and_lifetime_loss_can_end_a_particle()
    {
        // Both obstacles lie in the path from y = 1 to 0: the trigger spans 0.4 to 0.6 and the box
        // on layer 3 spans 0.1 to 0.3.
        var trigger = Box("trigger", new Vector3(0, 0.5f, 0), new Vector3(4, 0.2f, 4));
        trigger.isTrigger = true;
        var other = Box("other layer", new Vector3(0, 0.2f, 0), new Vector3(4, 0.2f, 4), layer: 3);
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var ps = Drop(c =>
        {
            // One bit per layer: all bits set except bit 3.
            c.CollidesWith = ~(1 << 3);
            c.LifetimeLoss = 1;
        });
        for (int i = 0; i < 10 && ps.CollisionEventCount == 0; i++)
            mHost.Host.RunFrame();
        // passed the trigger and the other layer, then met the ground and lost all its life there
        Assert.Equal(0, ps.ParticleCount);
        // The ground's event can still be read although the particle that caused it is gone.
        Assert.Equal((1, 0, 0), (ps.GetCollisionEvents(mHost.World.Find("ground"), []), ps.GetCollisionEvents(other.SceneObject, []), ps.GetCollisionEvents(trigger.SceneObject, [])));

        // off: no collision at all
        var free = Drop(c => c.Enabled = false);
        mHost.Host.RunFrames(10);
        // The ground's top is at 0, so a height below -0.5 shows that the particle went through
        // it.
        Assert.True(One(free).Position.Y < -0.5f);
    }

    [Fact]
    public void A_local_system_collides_in_the_world_and_its_particle_comes_back_into_its_space()
    {
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var ps = Drop(c => c.Bounce = 0, ParticleSystemSimulationSpace.Local);
        // Moved after the emission: a particle in local space goes along with its object, so it
        // must land at x = 3 and not at 0, where it was emitted.
        ps.Transform.Position = new Vector3(3, 1, 0);
        mHost.Host.RunFrames(10);
        var p = One(ps);
        // the object is turned upside down, 1 unit up: its local +y is world down
        var world = Vector3.Transform(p.Position, ps.Transform.WorldMatrix);
        // Rounded to thousandths, because the way through the rotated matrix leaves small float
        // errors.
        Assert.Equal(new Vector3(3, ps.Collision.Radius, 0), Vector3.Round(world * 1000) / 1000);
        Assert.Equal(0f, p.Velocity.Length(), 3);
    }

    [Fact]
    public void Messages_reach_the_behaviours_of_the_system_object_once_per_object_met_and_a_throwing_one_is_logged()
    {
        // The boxes cover x from -3 to -1 and from 1 to 3, with both tops at y = 0, so each group
        // of particles meets just one of them.
        Box("left", new Vector3(-2, -0.5f, 0), new Vector3(2, 1, 2));
        Box("right", new Vector3(2, -0.5f, 0), new Vector3(2, 1, 2));
        var ps = Drop(c => c.SendCollisionMessages = true);
        // Removes the particle Drop emitted, leaving only the 3 and 2 placed below.
        ps.Clear();
        // Added ahead of the quiet ear, whose full list then shows that an exception does not keep
        // the message from the next behaviour.
        var throwing = ps.SceneObject.AddComponent<CollisionEar>();
        throwing.Throw = true;
        var ear = ps.SceneObject.AddComponent<CollisionEar>();
        ps.Emit(new Vector3(-2, 1, 0), Vector3.Zero, 3);
        ps.Emit(new Vector3(2, 1, 0), Vector3.Zero, 2);
        mHost.Host.RunFrame(); // the ears start
        for (int i = 0; i < 10 && ps.CollisionEventCount == 0; i++)
            mHost.Host.RunFrame();
        // Five particles give five events but only two messages per ear, one for each box met.
        Assert.Equal(5, ps.CollisionEventCount);
        Assert.Equal(["left", "right"], ear.Heard);
        Assert.Equal(["left", "right"], throwing.Heard);
        // The throwing ear fails once per box, hence two log lines.
        Assert.Equal(2, mLog.Lines.Count(l => l.Message.Contains("particle collision hook", StringComparison.Ordinal)));

        // Particles go on colliding with messages off, so the ear's count must stay at the two
        // from before.
        ps.Collision.SendCollisionMessages = false;
        ps.Emit(new Vector3(2, 1, 0), Vector3.Zero, 1);
        mHost.Host.RunFrames(10);
        Assert.Equal(2, ear.Heard.Count);
    }
}
