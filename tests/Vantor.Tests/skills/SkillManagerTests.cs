/*
 * Drives the manager that fires a clip's skill entries, mostly by setting the animator's time by
 * hand and calling Update. World writes a table of JSON entries for one clip, starts the event
 * component and requests that clip, after which Manager and Fired read what the clip's manager has
 * done. PlaySkill and PreloadSkill are also called directly, to reach entries without any
 * animation. Controllers holds what is still running, while Played records what was started, in
 * order.
 */
using System.Numerics;
using Vantor.Logic.Skill;
using Vantor.Tests.Scene.Actor;

namespace Vantor.Tests.Skills;

[Collection("Static")]
public class SkillManagerTests
{
    const string kFly = "effects/fly.vobj";

    /// <summary>
    /// Times are in milliseconds. The extra text is pasted in after the last member, so it has to
    /// begin with its own comma, as Flying does.
    /// </summary>
    static string Entry(int id, int time, int startMs = 100, int trail = 0, string extra = "") =>
        $$"""{ "id": {{id}}, "time": {{time}}, "trail": { "type": {{trail}} }, "effect_start": [ { "duration": {{startMs}} } ]{{extra}} }""";

    static string Flying => $$""", "effect_fly": [ { "path": "{{kFly}}", "duration": 9000 } ]""";

    /// <summary>
    /// The table has to be in place before the clip is requested by DataInit, as the manager takes
    /// its entries from it. The caller owns the returned world and disposes it.
    /// </summary>
    static SkillWorld World(string clip, string entries, List<Vector3>? points = null)
    {
        var w = new SkillWorld();
        w.Effect(kFly);
        w.M.Table(clip, entries);
        w.M.Aes.Init(AnimatedModel.kAsset);
        w.M.Aes.DataInit(0, "g", clip, null, points ?? [], null, 0, true, -1);
        return w;
    }

    static SkillManager Manager(SkillWorld w, string clip) => w.M.Aes.SkillManagers[clip];

    static List<int> Fired(SkillWorld w, string clip) => Manager(w, clip).Played.Select(p => p.Id).ToList();

    [Fact]
    public void In_a_two_second_clip_entries_fire_strictly_after_their_time_and_equal_times_in_one_frame_in_table_order()
    {
        using var w = World("cast", string.Join(",", Entry(1, 0, 9000), Entry(2, 500, 9000), Entry(3, 500, 9000)));
        w.M.Anim!.Play("cast");

        var seen = new List<string>();
        // Frame 0 updates without advancing, so the clip stands at exactly 0 s. Steps of 0.125 s
        // are exact in binary: frame 4 is precisely 0.5 s and frame 5 is 0.625 s, the first one
        // past 500 ms.
        for (int frame = 0; frame <= 5; frame++)
        {
            if (frame > 0)
                w.M.Anim.Advance(0.125f);
            Manager(w, "cast").Update(0.125f);
            seen.Add(string.Join(" ", Fired(w, "cast")));
        }

        // at 0 s nothing; the first frame after the start fires the 0 ms entry; 0.5 s is not past 500 ms
        Assert.Equal(["", "1", "1", "1", "1", "1 2 3"], seen);
        Assert.Equal(3, Manager(w, "cast").Controllers.Count);
    }

    [Theory]
    [InlineData(1.03f, "7 8 9 7 8 9")] // the cursor resets in the frame past 1, and what lies below 0.03 s fires at once
    [InlineData(1.0f, "7 8 9")] // landing on 1.0 resets nothing: that loop's entries do not fire again
    public void A_looping_clip_fires_its_entries_again_once_per_loop(float next, string fired)
    {
        using var w = World("loop", string.Join(",", Entry(7, 0), Entry(8, 20), Entry(9, 500)));
        var m = Manager(w, "loop");

        // These are normalized times, where the whole part counts loops. 0.98 fires the three
        // entries of the first loop; 1.03 fires those at 0 and 20 ms again, and 1.6 the one at 500
        // ms.
        foreach (float t in new[] { 0.98f, next, 1.6f })
        {
            w.M.Anim!.Play("loop", -1, t);
            w.M.Anim.Advance(0);
            m.Update(0.02f);
        }

        Assert.Equal(fired, string.Join(" ", Fired(w, "loop")));
        Assert.All(m.Played, p => Assert.True(p.IsLoop));
    }

    [Fact]
    public void A_looping_skill_fired_again_reuses_its_running_controller_and_a_blend_into_the_clip_starts_a_new_one()
    {
        using var w = World("loop", Entry(7, 0, -1));
        var m = Manager(w, "loop");
        var anim = w.M.Anim!;
        anim.Play("loop", -1, 0.5f);
        anim.Advance(0);
        m.Update(0.02f);
        var running = Assert.Single(m.Controllers);
        Assert.True(running.IsLoop);
        // An odd scale marks the running controller. Finding it back at 1 shows that the second
        // firing reached this same object.
        running.SetSpeedScale(3);

        anim.Play("loop", -1, 1.5f);
        anim.Advance(0);
        m.Update(0.02f);
        Assert.Same(running, Assert.Single(m.Controllers));
        Assert.Equal(1f, running.SpeedScale); // the manager's scale is passed on

        anim.Play("idle");
        anim.Advance(0);
        // The clip is requested again, then stepped only 0.1 s into a fade of 0.5 s, so the update
        // sees it while it is still being blended in.
        w.M.Aes.Enqueue("loop");
        anim.CrossFade("loop", 0.5f);
        anim.Advance(0.1f);
        m.Update(0.02f);
        Assert.Equal(2, m.Controllers.Count);
        Assert.False(m.Played[^1].IsLoop);
    }

    [Fact]
    public void A_new_request_ends_idle_controllers_but_a_line_in_flight_outlives_an_unforced_free()
    {
        using var w = World("cast", string.Join(",", Entry(1, 0, 9000), Entry(2, 0, 9000, 0, Flying)), [new Vector3(0, 0, 3)]);
        var m = Manager(w, "cast");
        for (int i = 0; i < 3; i++)
            m.PlaySkill(1, false, -1);
        Assert.Equal(3, m.Controllers.Count);
        w.M.Aes.DataInit(0, "g", "cast", null, [new Vector3(0, 0, 3)], null, 0, true, -1);
        Assert.True(m.CanRemove());

        m.SpeedInit(10, 0);
        m.PlaySkill(2, false, -1);
        w.M.Aes.DestroyEffcts(false);
        Assert.Same(m, Manager(w, "cast"));
        Assert.False(m.CanRemove());
        // At most 20 updates of 0.05 s, one second in all. The effect's own duration is 9 s, so
        // becoming removable this early can only come from reaching its point.
        for (int i = 0; i < 20 && !m.CanRemove(); i++)
            m.Update(0.05f);
        Assert.True(m.CanRemove()); // it landed

        m.PlaySkill(2, false, -1);
        // A forced free takes the line down in mid flight and leaves no effect out of the pool.
        m.FreeEffs(true);
        Assert.True(m.CanRemove());
        Assert.Equal(0, SkillWorld.Out(kFly));
    }

    [Fact]
    public void Bad_entries_unknown_ids_other_trail_kinds_and_entries_without_a_start_play_nothing()
    {
        // The first entry has a trail kind that is not handled, the second lacks "effect_start",
        // and the third is good. The third proves that the manager still works after the others.
        using var w = World("cast", string.Join(",", Entry(1, 0, 100, 7), """{ "id": 2, "time": 0, "trail": {} }""", Entry(3, 0)));
        var m = Manager(w, "cast");

        m.PlaySkill(77, false, -1);
        m.PlaySkill(1, false, -1);
        m.PlaySkill(2, false, -1);
        m.PreloadSkill(1, true, false);
        Assert.Empty(m.Controllers);
        m.PlaySkill(3, false, -1);
        Assert.Single(m.Controllers);

        // Only the unknown id gives a warning; the two unusable entries are passed over without
        // one.
        Assert.Equal(["[Warn]:skill id 77 is null"], w.Log.Lines.Where(l => l.Type == ELogType.eLT_Warn).Select(l => l.Msg));
        // This controller was not started by the manager, so its end is logged and the running one
        // is kept.
        m.OnSkillEnded(new MeteorTrailController());
        Assert.Contains(w.Log.Lines, l => l.Msg.EndsWith("please check itMeteorTrailController", StringComparison.Ordinal));
        Assert.Single(m.Controllers);
    }

    [Fact]
    public void Preloading_warms_the_pools_of_the_entrys_effects()
    {
        using var w = World("cast", Entry(2, 0, 9000, 0, Flying));
        // Pools and the load record are emptied first, so the one load and the one free object
        // below come from the preload alone.
        UPoolManager.Cleanup(true);
        w.Loader.Loads.Clear();

        Manager(w, "cast").PreloadSkill(2, true, false);

        Assert.Equal([kFly], w.Loader.Loads);
        Assert.Equal(1, UPoolManager.FreePools[kFly].FreeCount);
    }
}
