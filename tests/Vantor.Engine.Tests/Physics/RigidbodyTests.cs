/*
 * Tests how rigid bodies answer to forces, torques, drag, gravity and contact. The host's frame
 * time equals the fixed step of 0.02 s, so each RunFrame moves the bodies by one step and expected
 * values can be worked out per frame. Crate makes the unit box that the tests push; ground and
 * walls are colliders without a body. Forces are added between frames and take effect in the next
 * step.
 */
using System.Numerics;
using Vantor.Engine.Physics;
using Vantor.Engine.Scene;
using Vantor.Engine.Tests.Support;

namespace Vantor.Engine.Tests.Physics;

public sealed class RigidbodyTests : IDisposable
{
    // one fixed step per frame
    readonly TestHost mHost = new(PhysicsScene.kFixedStep);

    public void Dispose() => mHost.Dispose();

    /// <summary>
    /// Gravity is off unless asked for, and angular drag is set to 0 because the torque test
    /// expects the spin to last unchanged.
    /// </summary>
    Rigidbody Crate(Vector3 at, bool gravity = false, float mass = 1)
    {
        var o = mHost.Make("crate");
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>();
        var b = o.AddComponent<Rigidbody>();
        b.useGravity = gravity;
        b.mass = mass;
        b.angularDrag = 0;
        return b;
    }

    [Theory]
    [InlineData(ForceMode.Force, 2f, 0.02f * 4 / 2)]      // over one step, by the mass
    [InlineData(ForceMode.Acceleration, 2f, 0.02f * 4)]   // over one step
    [InlineData(ForceMode.Impulse, 2f, 4f / 2)]           // at once, by the mass
    [InlineData(ForceMode.VelocityChange, 2f, 4f)]        // at once
    public void A_force_changes_the_velocity_as_its_mode_says_and_moves_the_body_in_the_fixed_step(ForceMode mode, float mass, float speed)
    {
        var b = Crate(Vector3.Zero, mass: mass);
        // With a mass of 2, Force gives 4 / 2 * 0.02 = 0.04 and Impulse gives 4 / 2 = 2; the other
        // two modes leave the mass out.
        b.AddForce(new Vector3(4, 0, 0), mode);
        // If it were added, the velocity and then the position would turn into NaN and stay so.
        b.AddForce(new Vector3(float.NaN, 0, 0), mode); // ignored
        mHost.Host.RunFrame();
        Assert.Equal(speed, b.velocity.X, 4);
        // The step changes the velocity first and then moves the body by the new one, so the body
        // has already travelled speed * 0.02 after a single step.
        Assert.Equal(speed * 0.02f, b.Transform.Position.X, 4);
        // a continuous force lasts its step only
        mHost.Host.RunFrame();
        Assert.Equal(speed, b.velocity.X, 4);
    }

    [Theory]
    [InlineData(ForceMode.Force, 2f, 0.02f * 4 / 2)]
    [InlineData(ForceMode.Acceleration, 2f, 0.02f * 4)]
    [InlineData(ForceMode.Impulse, 2f, 4f / 2)]
    [InlineData(ForceMode.VelocityChange, 2f, 4f)]
    public void A_torque_changes_the_spin_as_its_mode_says_and_turns_the_body_about_its_axis_in_the_fixed_step(ForceMode mode, float mass, float spin)
    {
        var b = Crate(Vector3.Zero, mass: mass);
        // The expected spin divides the torque by the mass itself; no inertia worked out from the
        // box's shape enters. Force with mass 2 gives 0.02 * 4 / 2 = 0.04 radians a second.
        b.AddTorque(new Vector3(0, 4, 0), mode);
        b.AddTorque(new Vector3(0, float.PositiveInfinity, 0), mode); // ignored
        mHost.Host.RunFrame();
        Assert.Equal(new Vector3(0, spin, 0), b.angularVelocity);
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, spin * 0.02f);
        // A quaternion and its negative are the same rotation, so the absolute dot product is
        // compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(turned, b.Transform.Rotation)) > 1 - 1e-6f, b.Transform.Rotation.ToString());
        // a continuous torque lasts its step only
        mHost.Host.RunFrame();
        Assert.Equal(spin, b.angularVelocity.Y, 5);
        // A torque alone turns the body and must not set it moving.
        Assert.Equal(Vector3.Zero, b.velocity);
    }

    [Fact]
    public void Drag_and_angular_drag_slow_the_body_a_kinematic_body_stays_and_gravity_rests_it_on_the_ground()
    {
        var b = Crate(Vector3.Zero);
        b.velocity = new Vector3(10, 0, 0);
        b.angularVelocity = new Vector3(0, 10, 0);
        b.drag = 5;
        b.angularDrag = 10;
        mHost.Host.RunFrame();
        // Drag takes its share of one step from the speed: 10 * (1 - 0.1) = 9, and for the spin 10
        // * (1 - 0.2) = 8.
        Assert.Equal(10 * (1 - 5 * 0.02f), b.velocity.X, 4);
        Assert.Equal(10 * (1 - 10 * 0.02f), b.angularVelocity.Y, 4);
        Assert.NotEqual(Quaternion.Identity, b.Transform.Rotation);
        // A negative drag would speed the body up; the setter keeps the old value of 5.
        b.drag = -1; // refused
        Assert.Equal(5f, b.drag);

        var still = Crate(new Vector3(5, 0, 0), gravity: true);
        // Gravity is on and a force is added, so both would move the crate if kinematic bodies
        // took part in them.
        still.isKinematic = true;
        still.AddForce(Vector3.One * 100, ForceMode.Force);
        mHost.Host.RunFrames(5);
        Assert.Equal(new Vector3(5, 0, 0), still.Transform.Position);

        var ground = mHost.Make("ground");
        // The box is 1 high, so its top is at -10.5 + 0.5 = -10; the crate's bottom starts 1.5
        // above it at -8.5.
        ground.Transform.Position = new Vector3(0, -10.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(100, 1, 100);
        var falling = Crate(new Vector3(-5, -8, 0), gravity: true);
        mHost.Host.RunFrames(100);
        // the unit crate rests with its bottom on the ground's top (y = -10), its fall stopped
        Assert.Equal(-9.5f, falling.Transform.Position.Y, 1);
        Assert.Equal(0f, falling.velocity.Y, 3);
        // Landing must not push the crate sideways.
        Assert.Equal(-5f, falling.Transform.Position.X, 4);
    }

    [Fact]
    public void A_body_pushed_along_the_ground_slides_and_one_pushed_into_a_wall_stops_at_it()
    {
        var ground = mHost.Make("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(100, 1, 100);
        var wall = mHost.Make("wall");
        wall.Transform.Position = new Vector3(3, 1, 0);
        wall.AddComponent<BoxCollider>().size = new Vector3(1, 4, 10);
        // The crate starts exactly on the ground, whose top is at y 0.
        var b = Crate(new Vector3(0, 0.5f, 0), gravity: true);
        // The downward part presses the crate into the ground from the first step; contact has to
        // take that part away and leave the sideways part.
        b.velocity = new Vector3(5, -2, 0);
        // 60 frames are 1.2 s, enough for 6 units at this speed, so without the wall the crate
        // would end far past x 2.
        mHost.Host.RunFrames(60);
        Assert.Equal(0.5f, b.Transform.Position.Y, 2);
        // stopped by the wall's face at x = 2.5, the crate's half width before it
        Assert.Equal(2f, b.Transform.Position.X, 1);
        Assert.Equal(0f, b.velocity.X, 3);
        // Ground and wall have colliders only and are not counted as bodies.
        Assert.Equal(1, mHost.Host.Physics.BodyCount);
        // The count falls at once, with no frame run in between.
        b.SceneObject.DestroyNow();
        Assert.Equal(0, mHost.Host.Physics.BodyCount);
    }
}
