/*
 * Tests the physics scene's queries, trigger messages and fixed steps on small worlds with
 * distances worked out by hand. Put places one collider of default size on an object of its own,
 * and the query tests then cast or overlap through Scene. The trigger test moves a body between
 * frames and reads what Listener heard on both objects. The last two tests build hosts of their
 * own with a chosen frame time, because the number of fixed steps per frame depends on it.
 */
using System.Collections;
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Physics;
using Vantor.Engine.Routines;
using Vantor.Engine.Scene;
using Vantor.Engine.Tests.Support;

namespace Vantor.Engine.Tests.Physics;

public sealed class PhysicsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no test sees another's
    /// colliders; Dispose closes the host after it.
    /// </summary>
    readonly TestHost mHost = new();

    public void Dispose() => mHost.Dispose();

    PhysicsScene Scene => mHost.Host.Physics;

    /// <summary>
    /// The expected distances rest on the default shapes: each reaches 0.5 from its centre along z,
    /// so a collider placed at z 10 is met at 9.5.
    /// </summary>
    T Put<T>(string name, Vector3 at, int layer = 0) where T : Collider, new()
    {
        var o = mHost.Make(name);
        o.Transform.Position = at;
        o.Layer = layer;
        return o.AddComponent<T>();
    }

    [Fact]
    public void A_ray_for_all_hits_answers_every_collider_of_the_mask_within_its_distance_in_the_order_they_were_added()
    {
        var far = Put<BoxCollider>("far", new Vector3(0, 0, 10));
        var near = Put<SphereCollider>("near", new Vector3(0, 0, 4), layer: 3);
        var trigger = Put<BoxCollider>("trigger", new Vector3(0, 0, 6));
        trigger.isTrigger = true;
        // Its front face is at 299.5, past the reach of 256; the next box spans x 4.5 to 5.5 and
        // is missed by a ray along x 0.
        Put<BoxCollider>("beyond", new Vector3(0, 0, 300));
        Put<BoxCollider>("aside", new Vector3(5, 0, 5));
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        var hits = Scene.RaycastAll(ray, 256, -1, true);
        // The order is that of adding, not of distance: the far box comes first although it is hit
        // last.
        Assert.Equal([far, near, trigger], hits.Select(h => h.collider));
        Assert.Equal([9.5f, 3.5f, 5.5f], hits.Select(h => h.distance));
        Assert.Equal(new Vector3(0, 0, 3.5f), hits[1].point);
        Assert.Equal(new Vector3(0, 0, -1), hits[1].normal);
        Assert.Equal(near.SceneObject.InstanceId, hits[1].collider.SceneObject.InstanceId);

        // The mask clears bit 3 and so drops the sphere on layer 3, and false leaves out the
        // trigger, which leaves the far box only.
        Assert.Equal([far], Scene.RaycastAll(ray, 256, ~(1 << 3), false).Select(h => h.collider));
        // A reach of 5 takes in the sphere at 3.5 but not the trigger at 5.5 or the box at 9.5.
        Assert.Equal([near], Scene.RaycastAll(ray, 5, -1, true).Select(h => h.collider));
        // A ray without a direction and a reach that is not a number answer an empty list instead
        // of throwing.
        Assert.Empty(Scene.RaycastAll(new Ray(Vector3.Zero, Vector3.Zero), 256, -1, true));
        Assert.Empty(Scene.RaycastAll(ray, float.NaN, -1, true));
    }

    [Fact]
    public void A_world_ray_answers_the_nearest_collider_of_the_mask()
    {
        // Added from far to near, so an answer that took the first collider instead of the nearest
        // would fail.
        var far = Put<BoxCollider>("far", new Vector3(0, 0, 10));
        var sphere = Put<SphereCollider>("sphere", new Vector3(0, 0, 6), layer: 3);
        var capsule = Put<CapsuleCollider>("capsule", new Vector3(0, 0, 4), layer: 4);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        Assert.True(Scene.Raycast(ray, out var hit, 100, Vantor.Engine.Physics.PhysicsCasts.AllLayers, true));
        Assert.Same(capsule, hit.collider);
        Assert.Equal(3.5f, hit.distance, 4);
        Assert.Equal(new Vector3(0, 0, -1), hit.normal);

        // With the capsule's layer 4 masked out, the next nearest answers: the sphere, at 6 - 0.5
        // = 5.5.
        Assert.True(Scene.Raycast(ray, out hit, 100, ~(1 << 4), true));
        Assert.Same(sphere, hit.collider);
        Assert.Equal(5.5f, hit.distance, 4);

        // Mask 1 holds bit 0 only, which is layer 0, where Put places objects unless told
        // otherwise. The box's face at 9.5 is then out of reach for the ray of length 9 below.
        Assert.True(Scene.Raycast(ray, out hit, 100, 1, true));
        Assert.Same(far, hit.collider);
        Assert.Equal(new Vector3(0, 0, 9.5f), hit.point);
        Assert.False(Scene.Raycast(ray, out _, 9, 1, true));
    }

    [Fact]
    public void Scale_and_rotation_place_the_box()
    {
        var box = Put<BoxCollider>("wall", new Vector3(0, 0, 5));
        box.Transform.LocalScale = new Vector3(4, 1, 1);
        box.Transform.SetLocalEuler(new Vector3(0, 90, 0)); // now 1 wide along x, 4 deep along z

        Assert.True(box.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit, 10));
        // The four units now lie along z, so the front face is at 5 - 4 / 2 = 3. Without the turn
        // it would be at 4.5, and the ray at x 1 below would hit.
        Assert.Equal(3, hit.distance, 4);
        Assert.False(box.Raycast(new Ray(new Vector3(1, 0, 0), Vector3.UnitZ), out _, 10));
        Assert.False(box.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out _, 2.9f));
    }

    [Fact]
    public void A_sphere_cast_touches_what_a_thin_ray_misses()
    {
        // The box spans x 0.3 to 1.3, so the ray along x 0 passes it by 0.3, less than the
        // sphere's radius of 0.5.
        var box = Put<BoxCollider>("post", new Vector3(0.8f, 0, 5));
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        Assert.False(Scene.Raycast(ray, out _, 20, -1, true));
        Assert.True(Scene.SphereCast(ray, 0.5f, out var hit, 20, -1, true));

        Assert.Same(box, hit.collider);
        // the sphere meets the box's near edge at x 0.3
        Assert.Equal(4.5f - MathF.Sqrt(0.5f * 0.5f - 0.3f * 0.3f), hit.distance, 3);
        // The point is where the sphere touches the box, not the sphere's centre, which has
        // stopped at z 4.5 - 0.4 = 4.1.
        Assert.Equal(new Vector3(0.3f, 0, 4.5f), hit.point);
    }

    [Fact]
    public void Overlap_sphere_lists_what_it_touches_and_skips_what_is_off()
    {
        // Its surface comes to 1.4 - 0.5 = 0.9 from the origin, inside the radius of 1, though its
        // centre is outside; the next one comes no nearer than 2.5.
        var near = Put<SphereCollider>("near", new Vector3(1.4f, 0, 0));
        Put<SphereCollider>("away", new Vector3(3, 0, 0));
        // This box would be touched, its near face being at 0.5, so only its disabled state keeps
        // it off the list.
        var off = Put<BoxCollider>("off", new Vector3(0, 0, 1));
        var trigger = Put<CapsuleCollider>("zone", new Vector3(0, 0, -1));
        trigger.isTrigger = true;
        off.enabled = false;

        Assert.Equal([near, trigger], Scene.OverlapSphere(Vector3.Zero, 1, -1, true));
        Assert.Equal([near], Scene.OverlapSphere(Vector3.Zero, 1, -1, false));
    }

    /// <summary>
    /// Records the trigger messages in the order they come, so a test sees missing, repeated and
    /// swapped ones alike.
    /// </summary>
    sealed class Listener : Behaviour
    {
        public readonly List<string> Heard = [];

        protected override void OnTriggerEnter(Collider other) => Heard.Add("enter " + other.SceneObject.Name);

        protected override void OnTriggerExit(Collider other) => Heard.Add("leave " + other.SceneObject.Name);
    }

    [Fact]
    public void Entering_and_leaving_a_trigger_is_told_to_both_objects_at_the_fixed_step()
    {
        var zone = Put<BoxCollider>("zone", Vector3.Zero);
        zone.isTrigger = true;
        zone.size = new Vector3(2, 2, 2);
        var zoneEar = zone.SceneObject.AddComponent<Listener>();
        var body = Put<CharacterController>("body", new Vector3(5, 0, 0));
        var bodyEar = body.SceneObject.AddComponent<Listener>();
        // Messages come at a fixed step and not every frame need have one, so the test runs
        // several frames after each move.
        mHost.Host.RunFrames(3);

        // The zone reaches to x 1, so the body's centre stays 0.2 outside it; the body enters by
        // its own width.
        body.Transform.Position = new Vector3(1.2f, 0, 0);
        mHost.Host.RunFrames(3);
        Assert.Equal(["enter body"], zoneEar.Heard);
        Assert.Equal(["enter zone"], bodyEar.Heard);

        // Three more frames inside the zone must add nothing: the lists below still hold a single
        // enter.
        mHost.Host.RunFrames(3);
        body.Transform.Position = new Vector3(5, 0, 0);
        mHost.Host.RunFrames(3);
        Assert.Equal(["enter body", "leave body"], zoneEar.Heard);
        Assert.Equal(["enter zone", "leave zone"], bodyEar.Heard);
    }

    [Theory]
    [InlineData(1.0 / 60, 60, 50)]  // 1 s of frames: 50 steps of 0.02 s
    [InlineData(0.01, 10, 5)]       // two frames per step
    [InlineData(0.05, 4, 10)]       // two or three steps per frame
    [InlineData(0.5, 2, 16)]        // a long frame (clipped to 1/3 s) runs the capped 8 steps
    public void A_frame_runs_as_many_fixed_steps_as_its_time_covers_up_to_the_cap(double frame, int frames, long steps)
    {
        // Uses a host of its own because the frame time is set when the host is made.
        using var t = new TestHost(frame);

        t.Host.RunFrames(frames);

        // Time left over from a frame is carried to the next: 0.05 s covers 2.5 steps, so four
        // frames run 2, 3, 2 and 3, which makes 10.
        Assert.Equal(steps, t.Host.FixedStepCount);
    }

    sealed class Stepper : Behaviour
    {
        public readonly List<string> Log = [];

        /// <summary>
        /// The count already includes the step being run, so the first entry reads "step 1".
        /// </summary>
        protected override void OnFixedStep() => Log.Add("step " + Host.FixedStepCount);
    }

    [Fact]
    public void A_routine_waiting_for_the_fixed_step_resumes_after_the_next_one()
    {
        using var t = new TestHost(0.05);
        var s = t.Make("s").AddComponent<Stepper>();
        t.Host.RunFrame(); // starts the behaviour; 0.05 s runs two steps, the next frame three
        // Started between frames, after step 2, so the first step it can wait for is step 3.
        s.StartRoutine(Body());
        t.Host.RunFrame();

        // Each "resumed" comes after the "step" with the same number, so routines go on after the
        // behaviours' own step. The second wait holds until step 4 and does not end again within
        // step 3.
        Assert.Equal(["step 1", "step 2", "step 3", "resumed 3", "step 4", "resumed 4", "step 5"], s.Log);

        IEnumerator Body()
        {
            yield return WaitForFixedStep.Instance;
            s.Log.Add("resumed " + t.Host.FixedStepCount);
            yield return WaitForFixedStep.Instance;
            s.Log.Add("resumed " + t.Host.FixedStepCount);
        }
    }
}
