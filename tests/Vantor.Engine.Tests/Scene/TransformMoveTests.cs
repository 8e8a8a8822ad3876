/*
 * Checks how a transform moves and turns, and what a line query in the physics world hits. Each
 * test builds its own headless TestHost, places objects through their transforms and reads the
 * result back at once. No frame is run in between, so moves must be visible to the next read or
 * query immediately. Near compares vectors within a small distance, because turning leaves
 * rounding errors.
 */
using System.Numerics;
using Vantor.Engine.Physics;
using Vantor.Engine.Scene;
using Vantor.Engine.Tests.Support;

namespace Vantor.Engine.Tests.Scene;

public class TransformMoveTests
{
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Rotate_around_swings_the_position_about_a_point_and_turns_the_rotation_with_it()
    {
        using var t = new TestHost();
        var parent = t.Make("parent");
        // The parent's offset makes local and world coordinates differ: o ends up at local (1, 0,
        // -5), so turning the local position instead of the world one would miss the expected
        // point.
        parent.Transform.Position = new Vector3(0, 0, 5);
        var o = t.Make("o");
        o.SetParent(parent, false);
        o.Transform.Position = new Vector3(1, 0, 0);

        o.Transform.RotateAround(new Vector3(1, 0, 2), Vector3.UnitY, 90);
        // (0, 0, -2) from the point turned a quarter about +y lands at (-2, 0, 0) from it
        Near(new Vector3(-1, 0, 2), o.Transform.Position);
        // The same quarter turn carries +z to +x, so an untouched rotation would still give (0, 0,
        // 1) here.
        Near(new Vector3(1, 0, 0), o.Transform.Forward);

        var before = o.Transform.Position;
        // An axis without length and an angle that is not a number must both be ignored. A NaN
        // leaking into the position would fail Near, since no comparison with NaN is true.
        o.Transform.RotateAround(Vector3.Zero, Vector3.Zero, 45);
        o.Transform.RotateAround(Vector3.Zero, Vector3.UnitX, float.NaN);
        Near(before, o.Transform.Position);
    }

    [Fact]
    public void Translate_in_own_axes_follows_the_rotation_and_in_world_axes_does_not()
    {
        using var t = new TestHost();
        var o = t.Make("o").Transform;
        o.SetLocalEuler(new Vector3(0, 90, 0));
        o.Translate(new Vector3(0, 0, 2), Space.Self);
        Near(new Vector3(2, 0, 0), o.Position);
        o.Translate(new Vector3(0, 0, 2), Space.World);
        Near(new Vector3(2, 0, 2), o.Position);
    }

    [Fact]
    public void A_linecast_meets_the_nearest_collider_of_its_mask_within_the_line_only()
    {
        using var t = new TestHost();
        var ground = t.Make("ground");
        ground.AddComponent<BoxCollider>().size = new Vector3(10, 1, 10);
        // A box one unit high centred at -0.5 has its top at y = 0, which gives the distance of 2
        // from the start at y = 2.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        var skipped = t.Make("skipped");
        skipped.Layer = 2;
        skipped.AddComponent<BoxCollider>();
        skipped.Transform.Position = new Vector3(0, 1, 0);

        // The mask has every bit set but that of layer 2, so the nearer box is passed over.
        Assert.True(t.Host.Physics.Linecast(new Vector3(0, 2, 0), new Vector3(0, -1, 0), out var hit, ~(1 << 2), true));
        Assert.Equal("ground", hit.collider.Name);
        Assert.Equal(2, hit.distance, 4);
        Assert.True(t.Host.Physics.Linecast(new Vector3(0, 2, 0), new Vector3(0, -1, 0), out hit, PhysicsCasts.AllLayers, true));
        Assert.Equal("skipped", hit.collider.Name);
        // short of the ground, and no line at all
        Assert.False(t.Host.Physics.Linecast(new Vector3(0, 2, 0), new Vector3(0, 0.5f, 0), out _, ~(1 << 2), true));
        Assert.False(t.Host.Physics.Linecast(Vector3.Zero, Vector3.Zero, out _, PhysicsCasts.AllLayers, true));
    }
}
