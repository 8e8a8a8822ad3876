/*
 * Follows a UActor through its life: identity and defaults, values set before a model is bound,
 * loading, swapping and restoring models, destruction, and then headings, bones, controllers and
 * mesh lookup. LoadRes and SyncLoadRes replace the bound model, while the change calls put it
 * aside on a stack that RestoreRes and RestoreResAll unwind. ActorWorld.Used and ActorWorld.Free
 * count the pooled instances of a prefab, and the tests use them to show that each model goes back
 * exactly once. Asynchronous loads are waited for with Until, so their callbacks are checked only
 * after they had the chance to run.
 */
using System.Numerics;
using Vantor.Engine.Platform;
using Vantor.Engine.Scene;

namespace Vantor.Tests.Scene.Actor;

/// <summary>
/// Layers, pools and UActor.ActorCount are shared by the whole process, so these tests must not
/// overlap with others that touch them.
/// </summary>
[Collection("Static")]
public class UActorTests
{
    /// <summary>
    /// The loaded models are named M, A and B, which is what the name checks below compare; M
    /// serves as the first, lowest model.
    /// </summary>
    static readonly string kM = ActorWorld.kPrefabs[0], kA = ActorWorld.kPrefabs[1], kB = ActorWorld.kPrefabs[2];

    /// <summary>
    /// Counts the two paths separately because they behave differently: updates are limited to one
    /// per frame, ticks are not.
    /// </summary>
    sealed class Counter : UActorController
    {
        public int Updates;
        public int Ticks;

        public override void Update(float dTime) => Updates++;

        public override void Tick(int dTick) => Ticks++;
    }

    [Fact]
    public void Identities_read_type_then_id_and_a_bare_actor_is_minus_one_of_every_group()
    {
        var guid = new SActorGUID(3, 1001);
        Assert.Equal((3, 1001, "3_1001"), (guid.mType, guid.mID, guid.ToString()));
        using var w = new ActorWorld();
        var bare = new UActor();
        // A group of -1 has all bits set, so the bare actor matches any mask other than zero.
        Assert.Equal(("-1_-1", -1L), (bare.GUID.ToString(), bare.ActorGroup));
        var a = w.Mgr.CreateActor(guid, 6, EActorType.eAT_Static)!;
        Assert.Equal((3, 1001), (a.GetActorType(), a.GetActorID()));
        // The default radius of 0.5 is what the rim distances in the manager's tests are worked
        // out from.
        Assert.Equal((true, true, false, 0.5f, 2f), (a.IsAlive, a.IsHittable, a.IsStatic, a.Radius, a.Height));
    }

    [Fact]
    public void Values_set_before_binding_appear_on_the_model_and_the_layer_only_when_it_was_set()
    {
        using var w = new ActorWorld();
        // The layer table is static; the finally block resets it even when an assertion fails, so
        // the name does not leak into later tests.
        Layers.Define(4, "Water");
        try
        {
            var a = new UActor(w.Mgr, new SActorGUID(1, 1), 1);
            a.LocalTrans = new Vector3(1, 2, 3);
            a.LocalScale = new Vector3(2, 2, 2);
            a.SetLocalEuler(new Vector3(0, 90, 0));
            a.IsActive = false;
            a.Layer = "Default"; // the name it has: not marked as set
            a.SyncLoadRes(kM);
            var go = a.GetGameObj()!;
            // Position, scale and the inactive state are carried over to the model, but its layer
            // stays 3 because assigning the name already held did not count as setting one.
            Assert.Equal((new Vector3(1, 2, 3), new Vector3(2, 2, 2), false, 3), (go.Transform.LocalPosition, go.Transform.LocalScale, go.ActiveSelf, go.Layer));
            Assert.Equal(90f, Rotations.ToEuler(go.Transform.LocalRotation).Y, 3);
            // Binding registers the model's instance id with the manager, which is how an actor is
            // found from its object.
            Assert.Same(a, w.Mgr.GetActorByInstanceID(a.Entity!.InstanceID));

            var b = new UActor(w.Mgr, new SActorGUID(1, 2), 1) { Layer = "Water" };
            b.SyncLoadRes(kM);
            Assert.Equal(4, b.GetGameObj()!.Layer);
            // Once a model is bound, a new position reaches its transform at once, with no reload.
            b.LocalTrans = new Vector3(5, 0, 0);
            Assert.Equal(new Vector3(5, 0, 0), b.GetGameObj()!.Transform.LocalPosition);
        }
        finally
        {
            Layers.Reset();
        }
    }

    [Fact]
    public void Each_restore_takes_one_model_off_the_swap_stack_and_gives_the_current_one_back()
    {
        using var w = new ActorWorld();
        var a = new UActor(w.Mgr, new SActorGUID(1, 1), 1);
        a.SyncLoadRes(kM);
        var m = a.Entity;
        // Puts M aside, still in use but inactive. After the second change the stack holds M below
        // A, with B bound.
        a.SyncChangeRes(kA);
        var ma = a.Entity;
        a.SyncChangeRes(kB);
        Assert.Equal(("B", false, false), (a.Entity!.Name, m!.IsActive(), ma!.IsActive()));
        // A model put aside loses its registration: its id finds the actor again only after it is
        // restored.
        Assert.Null(w.Mgr.GetActorByInstanceID(m.InstanceID));

        a.RestoreRes();
        Assert.Same(ma, a.Entity);
        // B is back in the pool and A, taken off the stack, counts as used again.
        Assert.Equal((1, 0, 1), (ActorWorld.Free(kB), ActorWorld.Used(kB), ActorWorld.Used(kA)));
        a.RestoreRes();
        Assert.Same(m, a.Entity);
        Assert.Equal((1, true), (ActorWorld.Free(kA), m.IsActive()));
        Assert.Same(a, w.Mgr.GetActorByInstanceID(m.InstanceID));
        a.RestoreRes(); // an empty stack
        Assert.Same(m, a.Entity);
    }

    [Fact]
    public void Restoring_all_binds_the_bottom_model_and_gives_back_every_one_above_it()
    {
        using var w = new ActorWorld();
        var a = new UActor(w.Mgr, new SActorGUID(1, 1), 1);
        a.SyncLoadRes(kM);
        var m = a.Entity;
        a.SyncChangeRes(kA);
        a.SyncChangeRes(kB);
        // The stack still holds M and A here, so only B is returned.
        a.SyncLoadRes(ActorWorld.kPrefabs[3]); // a load replaces only the bound model
        Assert.Equal(1, ActorWorld.Free(kB));

        // Unlike a single restore this goes straight to M, returning both A and the model loaded
        // last.
        a.RestoreResAll();
        Assert.Same(m, a.Entity);
        Assert.Equal((0, 0, 1), (ActorWorld.Used(kA), ActorWorld.Used(ActorWorld.kPrefabs[3]), ActorWorld.Used(kM)));
    }

    [Fact]
    public void Destroying_gives_back_the_bound_model_and_every_model_put_aside_once()
    {
        using var w = new ActorWorld();
        // The count is static and other tests may leave actors behind, so only the return to this
        // starting value means anything.
        int before = UActor.ActorCount;
        var a = w.Mgr.CreateActor(new SActorGUID(1, 1), 1, EActorType.eAT_Static)!;
        a.SyncLoadRes(kM);
        a.SyncChangeRes(kA);
        a.SyncChangeRes(kB);

        a.Destroy();
        // The second call must change nothing: a repeated release would lower the count twice or
        // return a model twice.
        a.Destroy();
        Assert.Equal(before, UActor.ActorCount);
        Assert.Equal((0, 0, 0), (ActorWorld.Used(kM), ActorWorld.Used(kA), ActorWorld.Used(kB)));
        Assert.Equal((false, true, null), (a.IsAlive, a.IsDestroy, a.Entity));
        // The list under mask 1 remains in the dictionary, only emptied.
        Assert.Empty(w.Mgr.GetActors()[1]);
        Assert.Equal("total actor in scele = 0", w.Mgr.Print());
        Assert.Equal($"total actor = {UActor.ActorCount}", UActor.Print());
    }

    [Fact]
    public void A_load_that_brings_nothing_leaves_the_model_and_its_path()
    {
        using var w = new ActorWorld();
        var a = new UActor(w.Mgr, new SActorGUID(1, 1), 1);
        a.SyncLoadRes(kM);
        var m = a.Entity;
        var heard = new List<bool>();
        // True means the request was taken, not that a model came; the failure arrives through the
        // callback as false.
        Assert.True(a.LoadRes("prefabs/missing.vobj", ok => heard.Add(ok)));
        Assert.True(a.ChangeRes("prefabs/missing.vobj", ok => heard.Add(ok)));
        Assert.True(a.SyncChangeRes("prefabs/missing.vobj"));
        w.Until(() => heard.Count == 2, "both answers");

        Assert.Equal([false, false], heard);
        Assert.Same(m, a.Entity);
        a.Destroy();
        // One free and none used shows that the failed changes did not push M on the stack, where
        // it would have been returned a second time.
        Assert.Equal((0, 1), (ActorWorld.Used(kM), ActorWorld.Free(kM)));
    }

    [Fact]
    public void Two_loads_in_a_row_both_complete_and_the_later_model_stays_bound()
    {
        using var w = new ActorWorld();
        var a = new UActor(w.Mgr, new SActorGUID(1, 1), 1);
        var answers = new List<(bool, string)>();
        a.LoadRes(kA, (ok, path) => answers.Add((ok, path)));
        a.LoadRes(kB, (ok, path) => answers.Add((ok, path)));
        w.Until(() => answers.Count == 2, "both loads");

        Assert.Equal([(true, kA), (true, kB)], answers);
        Assert.Equal("B", a.Entity!.Name);
        // A's instance was given up in favour of B and waits in the pool, not left in use.
        Assert.Equal((0, 1), (ActorWorld.Used(kA), ActorWorld.Free(kA)));
    }

    [Fact]
    public void A_model_arriving_after_destroy_goes_back_through_a_timer_and_the_caller_hears_nothing()
    {
        using var w = new ActorWorld();
        var a = new UActor(w.Mgr, new SActorGUID(1, 1), 1);
        bool heard = false;
        a.LoadRes(kA, _ => heard = true);
        // Destroyed while the load is still pending, so the model arrives with no actor to take
        // it.
        a.Destroy();
        w.Until(() => ActorWorld.Free(kA) == 1, "the late model given back");

        // Checked only after the model has reached the pool, so the silence cannot be due to a
        // load still running.
        Assert.False(heard);
        Assert.Null(a.Entity);
    }

    /// <summary>
    /// With heading 0, angle 0 points along +z and 90 along +x; at distance 0 the angle of 37 has
    /// no effect.
    /// </summary>
    [Theory]
    [InlineData(0f, 37f, 0f, 0f, 0f)]
    [InlineData(4f, 0f, 0f, 0f, 4f)]
    [InlineData(2f, 90f, 2f, 0f, 0f)]
    public void Target_points_lie_along_the_heading_turned_by_the_angle(float dist, float angle, float x, float y, float z)
    {
        var a = new UActor { LocalTrans = new Vector3(1, 5, 1) };
        var p = a.GetTargetPos(dist, angle) - a.LocalTrans;
        // The sine and cosine of 90 degrees are not exact in float, so the points are compared
        // within a tolerance.
        Assert.True(Vector3.Distance(new Vector3(x, y, z), p) < 1e-4f, p.ToString());
        a.Dispose();
    }

    [Fact]
    public void Facing_a_direction_turns_about_up_and_a_point_too_close_or_straight_above_turns_nothing()
    {
        var a = new UActor();
        // The arguments are x and z and the result is Euler angles in degrees: +x gives a yaw of
        // 90, -z gives 180.
        Assert.Equal(new Vector3(0, 90, 0), a.CalcFaceDir(1, 0));
        Assert.Equal(new Vector3(0, 180, 0), a.CalcFaceDir(0, -1));

        a.SetLocalEuler(new Vector3(0, 30, 0));
        var before = a.LocalRotation;
        a.RotateTo(new Vector3(0.03f, 0, 0.04f)); // 0.05 away
        // 7 away but with no ground distance, so there is no heading to turn to; height does not
        // count towards the limit.
        a.RotateTo(new Vector3(0, 7, 0));
        Assert.Equal(before, a.LocalRotation);
        a.RotateTo(new Vector3(0.05f, 0, 0)); // compared in double, 0.05f is 0.0500000007 away: beyond
        Assert.Equal(90f, a.GetLocalEuler().Y, 3);
        // The new heading is absolute: 180 replaces the 90 from before and is not added to it.
        a.RotateTo(new Vector3(0, 0, -3));
        Assert.Equal(180f, a.GetLocalEuler().Y, 3);
        Assert.Equal(Vector3.Zero, a.CalcMoveDir(0, 0, 0, false));
        a.Dispose();
    }

    [Fact]
    public void A_missing_bone_answers_zero_and_warns_with_the_exact_text_except_on_phones()
    {
        using var w = new ActorWorld();
        var a = new UActor(w.Mgr, new SActorGUID(1, 1), 1) { LocalTrans = new Vector3(4, 0, 0) };
        // Without a model there are no bones to search, so the actor's own position answers
        // instead of zero.
        Assert.Equal(new Vector3(4, 0, 0), a.GetPos("Hand"));
        a.SyncLoadRes(kM);
        Assert.Equal(new Vector3(4, 0, 0), a.GetPos(""));
        Assert.Equal(new Vector3(4, 0, 0), a.GetPos("Hand"));

        // The braces check that the bone name reaches the log untouched; used as a format string
        // it would be altered or throw.
        Assert.Equal(Vector3.Zero, a.GetPos("Tail{0}"));
        Assert.Contains(w.W.Log.Lines, l => l.Msg == "[Warn]:骨骼点: Tail{0}不存在于M上");
        var platform = w.W.Host.Host.Platform;
        platform.Simulate(PlatformCode.Android);
        try
        {
            int lines = w.W.Log.Lines.Count;
            Assert.Equal(Vector3.Zero, a.GetPos("Tail"));
            // Comparing the number of lines shows that nothing at all was logged, while the answer
            // is still zero.
            Assert.Equal(lines, w.W.Log.Lines.Count);
        }
        finally
        {
            platform.Simulate(PlatformCode.DesktopPlayer);
        }
    }

    [Fact]
    public void An_actor_updates_once_per_core_frame_however_many_paths_reach_it()
    {
        using var w = new ActorWorld();
        var a = w.Level.CreateActor(new SActorGUID(1, 1), 1, EActorType.eAT_Movable)!;
        var c = new Counter();
        a.AddController(c);
        a.AddController(c);
        w.Frame();
        // The frame has already updated the actor, so this call and the two after it, through the
        // actor and the level, add nothing.
        w.Mgr.Update(0.1f);
        a.Update(0.1f);
        w.Level.Update(0.1f);
        Assert.Equal(1, c.Updates);
        w.Frame();
        Assert.Equal(2, c.Updates);
        a.Tick(1);
        a.Tick(1);
        // Both ticks fall in one frame and both count, since the limit of one per frame covers
        // Update only. The controller was added twice but runs once per tick.
        Assert.Equal(2, c.Ticks);
        a.RmvController(c);
        w.Frame();
        Assert.Equal(2, c.Updates);
    }

    [Theory]
    // the root's own mesh first, then the first skinned mesh below it, then the first plain one below it
    [InlineData("root", "root")]
    [InlineData("skinned plain", "skinned")]
    [InlineData("plain", "plain")]
    [InlineData("", null)]
    public void The_mesh_of_an_actor_is_its_roots_else_the_first_skinned_else_the_first_plain_one_below(string renderers, string? expected)
    {
        using var w = new ActorWorld();
        var world = w.W.Host.Host.World;
        var root = new SceneObject(world, "Root");
        var below = new SceneObject(world, "Below");
        below.SetParent(root, false);
        var deeper = new SceneObject(world, "Deeper");
        deeper.SetParent(below, false);
        // Dropping empty entries gives the empty case no renderer at all; otherwise one empty name
        // would add a plain mesh.
        foreach (string r in renderers.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var mesh = new Vantor.Engine.Rendering.Mesh(r);
            if (r == "root")
                root.AddComponent<Vantor.Engine.Rendering.MeshRenderer>().Mesh = mesh;
            else if (r == "skinned")
                deeper.AddComponent<Vantor.Engine.Rendering.SkinnedMeshRenderer>().SharedMesh = mesh;
            else
                below.AddComponent<Vantor.Engine.Rendering.MeshRenderer>().Mesh = mesh;
        }
        Assert.Equal(expected, new Vantor.Tests.environment.TestActor(root).GetMesh()?.Name);
        Assert.Null(new UActor().GetMesh());
        Assert.Null(Vantor.Tests.environment.TestActor.WithEmptyModel().GetMesh());
    }
}
