/*
 * Checks three kinds of trail controller: line flights that steer to a target, links stretched
 * from the caster to its targets, and meteors falling around the caster. The helpers Line, Link
 * and Meteor build configs with long start and flight durations, so that the behaviour under test
 * and not the clock decides the end; a test then starts the controller and steps it. Config
 * lengths and times are in thousandths, so 5000 means 5 units or 5 s, and 30000 is an angle of 30
 * degrees. Expected values follow from step length and speed, which is 10 where a test gives none.
 */
using System.Numerics;
using Vantor.Engine.Scene;
using Vantor.Logic.Skill;
using static Vantor.Tests.Skills.SkillWorld;

namespace Vantor.Tests.Skills;

[Collection("Static")]
public class TrailKindTests
{
    const string kFly = "effects/fly.vobj";
    const string kLink = "effects/link.vobj";
    const string kMeteor = "effects/meteor.vobj";

    /// <summary>
    /// limitType picks the limit that counts: 1 uses limitMs, 2 uses limitDistance, 0 leaves the
    /// targets alone. With flyReady false the flight's load stays open, so no instance exists at
    /// set-up.
    /// </summary>
    static FlySkillConfig Line(SkillWorld w, int limitType = 0, int limitMs = 0, int limitDistance = 0, bool flyReady = true)
    {
        var cfg = Entry(1, 0, Fx(null, 9000), Fx(w.Effect(kFly, flyReady), 9000));
        cfg.Limit_type = limitType;
        cfg.Limit_duration = limitMs;
        cfg.Limit_distance = limitDistance;
        return cfg;
    }

    [Theory]
    [InlineData(40f, 0.49f, true)]
    [InlineData(40f, 0.51f, false)]
    [InlineData(2f, 0.49f, true)]
    [InlineData(2f, 0.51f, false)]
    [InlineData(40f, -0.6f, false)] // a step past the aim by more than the radius
    public void At_constant_speed_a_flight_arrives_within_half_a_unit_whatever_its_speed(float speed, float remaining, bool hit)
    {
        using var w = new SkillWorld();
        // The target is set so that `remaining` is left after one step. At speed 40 the step is 2
        // units: a target at 2.49 leaves 0.49 and is hit, one at 1.4 is overshot by 0.6 and is
        // not, because the distance is taken where the step ends.
        float step = speed * 0.05f;
        var c = w.Start<LineTrailController>(Line(w), Cast("g", [new Vector3(0, 0, step + remaining)]), speed);

        c.Update(0.05f);

        Assert.Equal(hit, c.mFinish); // its one target hit ends the skill
    }

    [Fact]
    public void With_acceleration_the_arrival_radius_grows_with_the_speed_while_the_step_stays()
    {
        using var w = new SkillWorld();
        // start speed 2, acceleration 100: steps of 0.225, radius (2 + 5k) / 9 after k frames
        var c = w.Start<LineTrailController>(Line(w), Cast("g", [new Vector3(0, 0, 3)]), 2, 100);
        int frames = 0;
        while (!c.mFinish && frames < 100)
        {
            c.Update(0.05f);
            frames++;
        }

        // After 3 frames 0.675 units are covered and 2.325 are left against a radius of 17 / 9 =
        // 1.89; after 4 it is 2.1 against 2.44. The step is 2 × 0.05 + 0.5 × 100 × 0.05² = 0.225.
        Assert.Equal(4, frames);
        Assert.Equal(4 * 0.225f, c.HitPositions[0].Z, 1e-4f); // arrived 2.1 units short: radius 22 / 9
    }

    [Fact]
    public void After_the_last_hit_the_impact_and_damage_marks_play_their_durations_before_the_skill_ends()
    {
        using var w = new SkillWorld();
        var cfg = Entry(1, 0, Fx(null, 9000), Fx(w.Effect(kFly), 9000), Fx(w.Effect("effects/hit.vobj"), 300), Fx(w.Effect("effects/damage.vobj"), 500));
        var c = w.Start<LineTrailController>(cfg, Cast("g", [new Vector3(0, 0, 0.3f)]));

        // The first step of 0.5 ends 0.2 past the target, inside the radius, so the hit falls in
        // this update. The marks' times count from here: six more steps free the impact, ten end
        // the skill.
        c.Update(0.05f);
        Assert.False(c.mFinish);
        var hit = c.HitInstances[0]!;
        var damage = c.DamageInstances[0]!;
        Assert.True(hit.ActiveSelf && damage.ActiveSelf, "the marks show at the hit");
        Assert.Null(c.FlyInstances[0]);
        for (int i = 0; i < 6; i++)
            c.Update(0.05f);
        // past the impact's 300 ms: it went back, the damage mark stays
        Assert.Null(c.HitInstances[0]);
        Assert.False(c.mFinish);
        for (int i = 0; i < 4; i++)
            c.Update(0.05f);
        Assert.True(c.mFinish);
    }

    [Fact]
    public void A_target_straight_above_is_hit_at_the_first_step()
    {
        using var w = new SkillWorld();
        var c = w.Start<LineTrailController>(Line(w), Cast("g", [new Vector3(0, 5, 0)]));

        // One step covers 0.5 units, far short of the 5 units up, so the hit shows that height
        // does not hold the arrival back when the horizontal gap is zero.
        c.Update(0.05f);

        Assert.True(c.mFinish);
    }

    [Theory]
    [InlineData(1, 500, 0, 5.5f)] // 10 × 0.5 + 0.5 × 4 × 0.25
    [InlineData(2, 0, 10000, 10f)]
    [InlineData(3, 0, 10000, 0f)]
    [InlineData(0, 0, 10000, 30f)] // no limit
    public void Point_targets_beyond_the_flight_limit_move_to_it_at_the_starts_height(int type, int ms, int distance, float expected)
    {
        using var w = new SkillWorld();
        w.Caster.Transform.Position = new Vector3(2, 1, 0);
        var c = w.Start<LineTrailController>(Line(w, type, ms, distance), Cast("g", [new Vector3(2, 4, 30)]), 10, 4);

        // The reach is measured from the flight's start at the caster, z = 0. A moved point takes
        // the caster's height 1, while with type 0 it stays at height 4. Type 3 gives a reach of 0
        // although a distance is set.
        var p = c.TargetPoints[0];
        float y = type == 0 ? 4 : 1;
        Assert.Equal(new Vector3(2, y, expected), p, new Vec3Tolerance(1e-3f));
    }

    [Fact]
    public void Without_a_flying_effect_at_set_up_the_limit_is_measured_from_the_world_origin()
    {
        using var w = new SkillWorld();
        w.Caster.Transform.Position = new Vector3(0, 0, 5);
        var c = w.Start<LineTrailController>(Line(w, 2, 0, 10000, flyReady: false), Cast("g", [new Vector3(0, 0, 30)]));

        // Measured from the caster at z = 5 the point would be at 15; with no flight instance to
        // measure from, it is 10.
        Assert.Equal(new Vector3(0, 0, 10), c.TargetPoints[0]);
    }

    [Fact]
    public void Flights_steer_to_the_aim_bone_of_a_moving_actor_or_to_its_origin_without_one()
    {
        using var w = new SkillWorld();
        var withBone = w.Target(new Vector3(0, 0, 6));
        var without = w.Target(new Vector3(4, 0, 4), aimBone: false);
        var c = w.Start<LineTrailController>(Line(w), Cast("g", objects: [withBone, without]), 20);
        // The actor moves after the start, so a hit near its new place shows that the aim is read
        // again in flight. The tolerance of 0.6 leaves room for the half-unit arrival radius.
        withBone.GameEntity!.Transform.Position = new Vector3(-3, 0, 6);

        Run(c, 0.4f);
        Assert.Equal(new Vector3(-3, 1.5f, 6), c.HitPositions[0], new Vec3Tolerance(0.6f));
        Run(c, 2f);
        Assert.True(c.mFinish);
        Assert.Equal(new Vector3(4, 0, 4), c.HitPositions[1], new Vec3Tolerance(0.6f));
    }

    /// <summary>
    /// The shape refers to its three line objects by name, so A, B and C must match the objects
    /// below it. The blank last line gives the text its closing line break, which a raw string
    /// would otherwise drop.
    /// </summary>
    const string kLinkBody = """
        object Link
          component LightShape
            LineRender1 = "A"
            LineRender2 = "B"
            LineRender3 = "C"
          object A
            component LineRenderer
          object B
            component LineRenderer
          object C
            component LineRenderer

        """;

    static FlySkillConfig Link(SkillWorld w, int durMs, int delayMs = 300)
    {
        var fly = Fx(w.Effect(kLink, body: kLinkBody), 9000, 0, SkillWorld.kBone);
        fly.Offset = new Communication.ThriftVector3 { X = 0, Y = 1000, Z = 0 };
        var cfg = Entry(2, 1, Fx(null, 9000), fly, damage: Fx(null, 50), delay: delayMs);
        cfg.Trail!.Dur_time = durMs;
        return cfg;
    }

    [Fact]
    public void A_link_reports_every_target_in_the_first_frame_after_its_delay_and_ends_there()
    {
        using var w = new SkillWorld();
        var a = w.Target(new Vector3(3, 0, 5));
        var b = w.Target(new Vector3(-3, 0, 5));
        var calls = new List<(string, int, UObjectBase)>();
        var c = w.Start<LinkTrailController>(Link(w, 0, 250), Cast("g7", objects: [a, b], hit: (s, i, o) => calls.Add((s, i, o))));

        // 0.0625 is a power of two, so four steps add up to exactly 0.25 and rounding cannot push
        // the report into a fifth frame.
        for (int i = 0; i < 3; i++)
            c.Update(0.0625f);
        Assert.Empty(calls);
        c.Update(0.0625f); // 0.25

        Assert.Equal([("g7,0,0", 0, (UObjectBase)a), ("g7,0,0", 1, b)], calls);
        Assert.True(c.mFinish);
    }

    [Fact]
    public void A_link_with_a_duration_stays_stretched_from_the_caster_to_each_aim_bone_for_it()
    {
        using var w = new SkillWorld();
        w.Caster.Transform.Position = new Vector3(0, 0, -2);
        var a = w.Target(new Vector3(3, 0, 5));
        var b = w.Target(new Vector3(-3, 0, 5), aimBone: false);
        var cfg = Link(w, 500, 0);
        var c = w.Start<LinkTrailController>(cfg, Cast("g", objects: [a, b]));

        Assert.Equal(700, cfg.Effect_damage_list![0].Duration); // the link's duration + 200, in the shared entry
        c.Update(0.05f);
        var shapes = c.FlyInstances.Select(f => f!.GetComponent<LightShape>()!).ToArray();
        Assert.Equal(new Vector3(0, 1, -2), shapes[0].m_SrcPos); // the caster's place + the offset, world axes
        // The aim bone sits 1.5 above the actor's origin; the second actor has none, so its link
        // ends at the origin. From (0, 1, -2) to this point is (3, 0.5, 7), the forward direction
        // checked below.
        Assert.Equal(new Vector3(3, 1.5f, 5), shapes[0].m_DesPos);
        Assert.Equal(new Vector3(-3, 0, 5), shapes[1].m_DesPos);
        Assert.Equal(Vector3.Normalize(new Vector3(3, 0.5f, 7)), c.FlyInstances[0]!.Transform.Forward, new Vec3Tolerance(1e-4f));
        for (int i = 0; i < 3; i++)
            w.W.Host.Host.RunFrame(); // the shape rebuilds its three lines on its third frame
        var lines = c.FlyInstances[0]!.GetComponentsInChildren<Vantor.Engine.Rendering.LineRenderer>();
        Assert.Equal(3, lines.Count);
        Assert.All(lines, l => Assert.Equal((shapes[0].m_LinePartCount, new Vector3(0, 1, -2), new Vector3(3, 1.5f, 5)),
            (l.PositionCount, l.GetPosition(0), l.GetPosition(l.PositionCount - 1))));
        Assert.Equal(lines[0].GetPosition(1), lines[2].GetPosition(1));

        // One step of 0.05 s has gone, which leaves 0.45 s of the 0.5; the RunFrame calls advance
        // the host and not this controller.
        Assert.InRange(Run(c, 2f), 0.449f, 0.501f);
        Assert.Equal(0, Out(kLink));
        // point targets: no link at all
        var points = w.Start<LinkTrailController>(Link(w, 500), Cast("g", [new Vector3(1, 0, 1)]));
        Assert.Empty(points.FlyInstances);
    }

    static FlySkillConfig Meteor(SkillWorld w, int radii, int zAngle, int high)
    {
        var cfg = Entry(3, 2, Fx(null, 20000), Fx(w.Effect(kMeteor), 20000));
        cfg.Trail!.Radom_radii = radii;
        cfg.Trail.Z_angle = zAngle;
        cfg.Trail.High = high;
        return cfg;
    }

    [Fact]
    public void Meteors_land_on_a_ring_and_in_a_square_around_the_caster_and_fall_straight_down()
    {
        using var w = new SkillWorld();
        w.Caster.Transform.Position = new Vector3(1, 2, 1);
        var c = w.Start<MeteorTrailController>(Meteor(w, 3000, 0, 5000), Cast("g"));

        Assert.InRange(c.MeteorCount, 12, 15);
        var p = c.LandingPoints;
        Assert.All(p, q => Assert.Equal(4f, q.Y, 1e-5f)); // P.y + P.y / scale.y
        // The radius of 3 fixes the distance of the first eight points: four on the ring, and four
        // offset by 0.707 × 3 on both axes, which puts them 2.9995 from the centre. The remaining
        // four to seven are scattered in the square.
        for (int i = 0; i < 8; i++)
            Assert.Equal(i < 4 ? 3f : 3f * 0.707f * MathF.Sqrt(2), Vector2.Distance(new(p[i].X, p[i].Z), new(1, 1)), 1e-4f);
        Assert.Equal(0f, Vector3.Dot(p[0] - p[1], p[2] - p[3]), 1e-4f); // the ring is one turned cross
        for (int i = 8; i < c.MeteorCount; i++)
        {
            Assert.InRange(p[i].X - 1, -2.1f, 2.1f);
            Assert.InRange(p[i].Z - 1, -2.1f, 2.1f);
        }
        Assert.Equal(-Vector3.UnitY, c.FallDirection, new Vec3Tolerance(1e-6f));
        Assert.Equal(new Vector3(0, 5, 0), c.ReverseOffset, new Vec3Tolerance(1e-5f));
        foreach (var (m, i) in c.FlyInstances.Select((m, i) => (m!, i)))
        {
            // Landing height 4 plus the fall height 5 makes 9; what is left above that is the
            // meteor's own extra height, a whole number from 1 to 10.
            float above = m.Transform.Position.Y - 9f;
            Assert.InRange(above, 1f, 10f);
            Assert.Equal(above, MathF.Round(above), 1e-4f);
            Assert.Equal(p[i].X, m.Transform.Position.X, 1e-4f);
        }

        var first = c.FlyInstances[0]!;
        float y0 = first.Transform.Position.Y;
        c.Update(0.02f);
        Assert.Equal(y0 - 0.2f, first.Transform.Position.Y, 1e-4f); // speed 10 for 0.02 s
    }

    [Fact]
    public void A_tilted_fall_line_starts_its_length_up_the_slope()
    {
        using var w = new SkillWorld();
        var c = w.Start<MeteorTrailController>(Meteor(w, 3000, 30000, 5000), Cast("g"));

        // The configured height is the vertical part of the line: at 30 degrees its length is 5 /
        // cos 30° = 5.77, of which 5 units are height.
        Assert.Equal(5f / MathF.Cos(MathF.PI / 6), c.ReverseOffset.Length(), 1e-4f);
        Assert.Equal(MathF.Cos(MathF.PI / 6), -c.FallDirection.Y, 1e-5f);
        Assert.Equal(0f, c.FallDirection.X, 1e-5f); // turned about the caster's right axis (world x here)
    }

    [Fact]
    public void The_first_landing_is_reported_once_with_its_place_in_thousandths_truncated()
    {
        using var w = new SkillWorld();
        w.Caster.Transform.Position = new Vector3(12.3456f, 0, -7.0009f);
        var calls = new List<(string, int, UObjectBase?)>();
        // A radius of 0 leaves the first landing on the caster's own place. 12.3456 becomes 12345
        // and -7.0009 becomes -7000, cut toward zero, where rounding down would give -7001. Speed
        // 40 clears the highest start, 11 units, in under 0.3 s.
        var c = w.Start<MeteorTrailController>(Meteor(w, 0, 0, 1000), Cast("m", hit: (s, i, o) => calls.Add((s, i, o))), 40);

        Run(c, 1f);

        Assert.Equal([("m,12345,-7000", 0, (UObjectBase?)null)], calls);
        Assert.True(c.mFinish); // every meteor landed
    }

    [Fact]
    public void A_meteor_shower_that_loses_its_first_target_gives_its_meteors_and_marks_back_to_the_pools_and_ends_by_time()
    {
        using var w = new SkillWorld();
        var target = w.Target(new Vector3(0, 0, 5));
        var cfg = Meteor(w, 3000, 0, 5000);
        cfg.Effect_start_list = [Fx(w.Effect("effects/start.vobj"), 1000)];
        cfg.Effect_hit_list = [Fx(w.Effect("effects/hit.vobj"), 300)];
        cfg.Effect_damage_list = [Fx(w.Effect("effects/damage.vobj"), 300)];
        // At speed 1 the meteors need several seconds to land, so they are still falling when the
        // target goes. A meteor holds one hit and one damage instance, which makes twice the
        // meteor count.
        var c = w.Start<MeteorTrailController>(cfg, Cast("g", objects: [target]), 1);
        c.Update(0.05f);
        Assert.Equal(2 * c.MeteorCount, c.HitInstances.Concat(c.DamageInstances).Count(m => m != null));

        target.GameEntity!.DestroyNow();
        c.Update(0.05f);

        Assert.False(c.mFinish);
        // given back: destroyed outright they would stay counted as handed out, and their pools would never unload
        Assert.Equal(0, Out(kMeteor) + Out("effects/hit.vobj") + Out("effects/damage.vobj"));
        // Two steps, 0.1 s, of the 1 s start duration are gone, so about 0.9 s remain.
        Assert.InRange(Run(c, 3f), 0.85f, 0.951f); // the start duration ends it
    }
}
