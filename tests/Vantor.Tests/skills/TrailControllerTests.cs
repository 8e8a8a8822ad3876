/*
 * Steps LineTrailController through a SkillWorld and checks how a skill ends and what becomes of
 * its effect instances. A test builds an Entry from start, fly, hit and damage effects, starts the
 * controller with a Cast, then advances it through Update or Run and reads its instance lists. A
 * line skill ends when its targets are hit or gone, or when the start duration runs out, though
 * not by that duration in development mode. Out counts the instances still handed out by the
 * pools, so zero means that all went back.
 */
using System.Numerics;
using Vantor.Engine.Scene;
using Vantor.Logic.Skill;
using static Vantor.Tests.Skills.SkillWorld;

namespace Vantor.Tests.Skills;

[Collection("Static")]
public class TrailControllerTests
{
    const string kStart = "Assets/Resources/Effects/Start.vobj";
    const string kFly = "effects/fly.vobj";
    const string kHit = "effects/hit.vobj";
    const string kDamage = "effects/damage.vobj";

    [Theory]
    [InlineData(7f, 1.2f)]
    [InlineData(100f, 2.55f)]
    public void A_delayed_line_skill_ends_when_its_target_is_hit_or_else_when_its_start_duration_runs_out(float distance, float endsAt)
    {
        using var w = new SkillWorld();
        var cfg = Entry(1, 0, Fx(w.Effect(kStart), 2000), Fx(w.Effect(kFly), 5000), delay: 500);
        var c = w.Start<LineTrailController>(cfg, Cast("g", [new Vector3(0, 0, distance)]));

        // At speed 10 a target 7 units off comes within the half-unit radius after 0.65 s, which
        // with the 0.5 s delay makes 1.15 s. At 100 units the flight would take about 10 s, so the
        // 2 s start duration ends the skill first, at 0.5 + 2 = 2.5 s. The range is one 0.05 s
        // step wide.
        float ranFor = Run(c, 5f);

        Assert.True(c.mFinish);
        Assert.InRange(ranFor, endsAt - 0.051f, endsAt + 0.001f);
        Assert.Equal(0, Out(kStart) + Out(kFly));
    }

    [Theory]
    [InlineData(300, 100, 0.3f, 0.3f)] // freeing the damage instance waits for the hit duration too
    [InlineData(-1, 100, 0f, 0.1f)] // a negative hit duration frees the hit instance at the first bookkeeping
    public void Of_two_targets_the_first_hits_instances_are_freed_by_their_durations_while_the_second_still_flies(
        int hitMs, int damageMs, float hitFreed, float damageFreed)
    {
        using var w = new SkillWorld();
        var cfg = Entry(1, 0, Fx(w.Effect(kStart), 9000), Fx(w.Effect(kFly), 9000),
            Fx(w.Effect(kHit), hitMs, -2), Fx(w.Effect(kDamage), damageMs, -2));
        var c = w.Start<LineTrailController>(cfg, Cast("g", [new Vector3(0, 0, 2), new Vector3(0, 0, 100)]));

        // -1 stands for not seen yet. An instance that is not freed keeps it, so the difference
        // below turns negative and falls out of the range.
        float t = 0, hitAt = -1, hitGone = -1, damageGone = -1;
        while (t < 2f)
        {
            t += 0.05f;
            c.Update(0.05f);
            if (hitAt < 0 && c.HitTimes[0] >= 0)
                hitAt = t;
            // This check comes after the one that sets hitAt, so an instance freed in the hit's
            // own step counts as 0 s, which the row with -1 needs.
            if (hitGone < 0 && hitAt >= 0 && c.HitInstances[0] == null)
                hitGone = t;
            if (damageGone < 0 && hitAt >= 0 && c.DamageInstances[0] == null)
                damageGone = t;
        }

        Assert.False(c.mFinish);
        Assert.InRange(hitGone - hitAt, hitFreed - 0.051f, hitFreed + 0.001f);
        Assert.InRange(damageGone - hitAt, damageFreed - 0.051f, damageFreed + 0.001f);
        Assert.NotNull(c.FlyInstances[1]);
    }

    [Fact]
    public void Hit_and_damage_instances_stay_hidden_until_their_target_is_hit()
    {
        using var w = new SkillWorld();
        var cfg = Entry(1, 0, Fx(w.Effect(kStart), 9000), Fx(w.Effect(kFly), 9000), Fx(w.Effect(kHit), 500, -2), Fx(w.Effect(kDamage), 500, -2));
        var c = w.Start<LineTrailController>(cfg, Cast("g", [new Vector3(0, 0, 3), new Vector3(0, 0, 100)]));

        c.Update(0.05f);
        Assert.True(c.FlyInstances[0]!.ActiveSelf);
        Assert.False(c.HitInstances[0]!.ActiveSelf);
        Assert.False(c.DamageInstances[0]!.ActiveSelf);
        // The flight to z = 3 arrives after about 0.25 s, so at 0.4 s in all it has hit, and the
        // mark's 500 ms are not over yet.
        Run(c, 0.35f);
        Assert.True(c.HitInstances[0]!.ActiveSelf);
        Assert.Equal(new Vector3(0, 0, 3), c.HitInstances[0]!.Transform.Position, new Vec3Tolerance(0.5f));
        Assert.False(c.HitInstances[1]!.ActiveSelf);
    }

    [Fact]
    public void An_object_target_destroyed_in_flight_ends_the_skill_and_gives_everything_back()
    {
        using var w = new SkillWorld();
        var target = w.Target(new Vector3(0, 0, 20));
        var cfg = Entry(1, 0, Fx(w.Effect(kStart), 9000), Fx(w.Effect(kFly), 9000), Fx(w.Effect(kHit), 100, -2));
        var c = w.Start<LineTrailController>(cfg, Cast("g", objects: [target]));
        Run(c, 0.2f);
        Assert.False(c.mFinish);

        // The flight has covered about 2 of 20 units and the start and fly durations are 9 s, so
        // an end in the next step comes from the lost target.
        target.GameEntity!.DestroyNow();
        c.Update(0.05f);

        Assert.True(c.mFinish);
        Assert.Equal(0, Out(kStart) + Out(kFly) + Out(kHit));
    }

    [Fact]
    public void A_path_the_pool_cannot_load_leaves_an_empty_slot_and_the_skill_ends_by_time()
    {
        using var w = new SkillWorld();
        w.Loader.Missing.Add("effects/missing.vobj");
        var cfg = Entry(1, 0, Fx(w.Effect(kStart), 400), Fx("Effects/Missing.vobj", 9000));
        var c = w.Start<LineTrailController>(cfg, Cast("g", [new Vector3(0, 0, 1)]));
        Assert.Empty(c.FlyInstances); // the load is under way
        w.Loader.Deliver();

        // The failed load still takes a slot, as null. A real flight would reach the target 1 unit
        // away within the first steps, so the end at 0.4 s shows that an empty slot hits nothing
        // and the 400 ms start duration decides.
        Assert.Equal([null], c.FlyInstances);
        Assert.InRange(Run(c, 2f), 0.4f, 0.451f);
        Assert.True(c.mFinish);
    }

    [Fact]
    public void A_start_effect_without_path_ends_by_its_duration_and_a_late_instance_goes_straight_back()
    {
        using var w = new SkillWorld();
        w.Effect(kFly, ready: false);
        var cfg = Entry(1, 0, Fx(null, 300), Fx(kFly, 9000));
        var c = w.Start<LineTrailController>(cfg, Cast("g", [new Vector3(0, 0, 50)]));

        Assert.InRange(Run(c, 2f), 0.3f, 0.351f);
        w.Loader.Deliver(); // the fly instance arrives after the end
        Assert.Equal(0, Out(kFly));
    }

    [Fact]
    public void In_development_mode_copies_come_from_the_engine_folder_and_the_start_duration_does_not_end_the_skill()
    {
        using var w = new SkillWorld();
        string folder = Path.Combine(w.W.Host.Folder, "builtin");
        Directory.CreateDirectory(Path.Combine(folder, "effects"));
        // Reading the name DevStart back proves that the copy came from this folder and not from
        // the pool.
        File.WriteAllText(Path.Combine(folder, "effects/start.vobj"), "object DevStart\n");
        w.W.Host.Host.Builtin.Folder = folder;
        USystemConfig.Instance.IsDevelopMode = true;
        var c = w.Start<LineTrailController>(Entry(1, 0, Fx("Effects/Start.vobj", 200)), Cast("g"));

        var copy = c.StartInstance!;
        Assert.Equal("DevStart", copy.Name);
        Run(c, 0.15f);
        Assert.True(copy.ActiveSelf);
        Run(c, 0.5f);
        Assert.False(c.mFinish);
        Assert.True(copy.IsDestroyed); // the engine destroyed it after its duration

        c.DisposeEffectAndAudio(true);
        Assert.True(c.mFinish);
    }

    [Fact]
    public void In_development_mode_the_development_loader_s_sources_come_through_the_pools_with_their_materials()
    {
        using var w = new SkillWorld();
        Vantor.Tests.resources.SourceContent.Write(w.W.Res);
        File.WriteAllText(Path.Combine(w.W.Res, "Prefabs/Bolt.vobj"), "object Bolt\n  component MeshRenderer\n    material = @material/stone.vmat\n");
        USystemConfig.Instance.IsDevelopMode = true;
        // The loader must be replaced before the preload below, since the pool is filled through
        // whichever loader is current.
        UResourceManager.Destroy();
        UResourceManager.Create(true, null);
        Assert.IsType<UResourceLoader>(UResourceManager.Loader);
        // warmed, so the pool answers at once
        UPoolManager.PreloadGameObjectInstance("prefabs/bolt.vobj", false, true);
        var c = w.Start<LineTrailController>(Entry(1, 0, Fx(null, 9000), Fx("Prefabs/Bolt.vobj", 9000)), Cast("g", [new Vector3(0, 0, 50)]));

        var bolt = c.FlyInstances[0]!;
        Assert.Equal("Vantor/Lit", bolt.GetComponent<Vantor.Engine.Rendering.MeshRenderer>()!.SharedMaterial!.Shader!.Name);
        c.DisposeEffectAndAudio(true);
        Assert.False(bolt.IsDestroyed); // back in its pool, not destroyed as a development copy
    }

    [Fact]
    public void Override_layer_nine_holds_every_object_of_every_instance_and_each_gets_its_own_back_when_freed()
    {
        using var w = new SkillWorld();
        const string body = "object Fx\n  layer = 4\n  object Glow\n    layer = 6\n";
        var cfg = Entry(1, 0, Fx(w.Effect(kStart, body: body), 9000), Fx(w.Effect(kFly, body: body), 9000));
        var c = w.Start<LineTrailController>(cfg, Cast("g", [new Vector3(0, 0, 3), new Vector3(0, 0, 100)]), layer: 9);

        // The instances are collected up front because the controller empties the slot of a flight
        // that has landed, while the pooled object itself can still be inspected.
        var instances = new[] { c.StartInstance!, c.FlyInstances[0]!, c.FlyInstances[1]! };
        Assert.All(instances.SelectMany(i => i.SelfAndDescendants()), o => Assert.Equal(9, o.Layer));
        Run(c, 0.4f); // the first flight lands: its instance goes back, the other stays on 9
        // The root is listed before its child, so 4 and 6 are back where the effect's text set
        // them.
        Assert.Equal([4, 6], instances[1].SelfAndDescendants().Select(o => o.Layer));
        Assert.All(instances[2].SelfAndDescendants(), o => Assert.Equal(9, o.Layer));

        c.DisposeEffectAndAudio(true);
        Assert.All(instances, i => Assert.Equal([4, 6], i.SelfAndDescendants().Select(o => o.Layer)));
    }

    [Fact]
    public void Placement_by_mount_point_bone_caster_and_target_point()
    {
        using var w = new SkillWorld();
        w.Caster.Transform.Position = new Vector3(1, 0, 0);
        var onBone = Fx(w.Effect(kStart), 9000, 0, SkillWorld.kBone);
        // Offsets are in thousandths: Z 2000 moves the effect 2 units, from the bone at (1, 1,
        // 0.5) to (1, 1, 2.5). In the Fx calls here 0 mounts the effect on the named bone, -1
        // starts the flight there without a parent, and -2 places the hit at the target point.
        onBone.Offset = new Communication.ThriftVector3 { X = 0, Y = 0, Z = 2000 };
        var atTarget = Fx(w.Effect(kHit), 100, -2);
        atTarget.Offset = new Communication.ThriftVector3 { X = 0, Y = 1000, Z = 0 };
        var cfg = Entry(1, 0, onBone, Fx(w.Effect(kFly), 9000, -1, SkillWorld.kBone), atTarget);
        var c = w.Start<LineTrailController>(cfg, Cast("g", [new Vector3(1, 0, 30)]), targetPos: new Vector3(5, 0, 5));

        Assert.Same(w.Bone.SceneObject, c.StartInstance!.Parent);
        Assert.Equal(new Vector3(1, 1, 2.5f), c.StartInstance.Transform.Position, new Vec3Tolerance(1e-4f));
        Assert.Null(c.FlyInstances[0]!.Parent); // flights fly under the scene root, from the named bone
        Assert.Equal(new Vector3(1, 1, 0.5f), c.FlyInstances[0]!.Transform.Position, new Vec3Tolerance(1e-4f));
        // The hit goes to targetPos plus 1 unit up, not to the flight's own target at (1, 0, 30).
        Assert.Equal(new Vector3(5, 1, 5), c.HitInstances[0]!.Transform.Position, new Vec3Tolerance(1e-4f));
    }

    [Fact]
    public void The_speed_scale_reaches_every_particle_system_of_every_instance_shown_or_not()
    {
        using var w = new SkillWorld();
        const string sparks = "object Sparks\n  component ParticleSystem\n  object Inner\n    component ParticleSystem\n";
        var cfg = Entry(1, 0, Fx(w.Effect(kStart, body: sparks), 9000), Fx(w.Effect(kFly, body: sparks), 9000), Fx(w.Effect(kHit, body: sparks), 100, -2));
        var c = w.Start<LineTrailController>(cfg, Cast("g", [new Vector3(0, 0, 30)]), layer: -1);

        c.SetSpeedScale(0.5f);
        // The argument true includes inactive objects, needed because the hit instance stays
        // hidden until a hit. Three instances with two systems each make six.
        var systems = new[] { c.StartInstance!, c.FlyInstances[0]!, c.HitInstances[0]! }
            .SelectMany(i => i.GetComponentsInChildren<Vantor.Engine.Effects.ParticleSystem>(true)).ToList();
        Assert.Equal(6, systems.Count);
        Assert.All(systems, ps => Assert.Equal(0.5f, ps.SimulationSpeed));
    }
}

/// <summary>Component-wise closeness of vectors.</summary>
sealed class Vec3Tolerance(float tolerance) : IEqualityComparer<Vector3>
{
    /// <summary>
    /// The bound is on the straight distance, not on single axes: with 0.5, an error of 0.4 on all
    /// three axes gives 0.69 and does not pass.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

    /// <summary>
    /// Two vectors within the tolerance must share a hash code, and closeness cannot be cut into
    /// buckets, so one constant serves for all.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
