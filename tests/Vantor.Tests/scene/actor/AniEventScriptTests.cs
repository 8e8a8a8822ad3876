/*
 * Tests AniEventScript, the component that ties a model to a folder of per-clip event tables and
 * fires their entries as the clips play. AnimatedModel writes the name map and the tables, and the
 * tests do that before Init binds the component to the folder. A DataInit request then puts a
 * manager for the clip into SkillManagers, and Play or Run advances the animator and those
 * managers by hand, so results do not depend on real time. Loaded files are cached statically and
 * shared between models; AnimatedModel clears that cache when it is created and disposed.
 */
using System.Numerics;
using Thrift;
using Vantor.Engine.Scene;

namespace Vantor.Tests.Scene.Actor;

[Collection("Static")]
public class AniEventScriptTests
{
    /// <summary>
    /// The model operation on its start effect is what makes the following request gain a restore
    /// entry.
    /// </summary>
    const string kHide = """{ "id": 9, "time": 100, "effect_start": [ { "modelopr": [1] } ] }""";

    /// <summary>
    /// Played accumulates, so an expected list also holds what fired in earlier Run calls and
    /// earlier loops.
    /// </summary>
    static List<int> Fired(AniEventScript aes, string clip) => aes.SkillManagers[clip].Played.Select(p => p.Id).ToList();

    [Fact]
    public void Graphic_level_and_copy_markers_find_the_base_map_and_a_piece_without_equals_is_ignored_untrimmed()
    {
        using var m = new AnimatedModel();
        m.Map("idle=idle, attack=attack,broken");
        m.Make().Aes.Init(AnimatedModel.kAsset);

        // From Models/Hero_lod2.glb the folder comes out in lower case and without the _lod2
        // marker, so variants of one model can share its data.
        Assert.Equal(AnimatedModel.kFolder, m.Aes.BytesPath);
        Assert.Equal(new Dictionary<string, string> { ["idle"] = "idle", [" attack"] = "attack" }, m.Aes.StateClipNames);
        // A piece gives its first two parts, so a=b=c maps a to b; the empty piece is skipped, and
        // the later a=x does not replace the first entry.
        Assert.Equal(new Dictionary<string, string> { ["a"] = "b" }, AniEventScript.ParseStateMap("a=b=c,,a=x"));
    }

    [Fact]
    public void Entries_fire_in_time_order_strictly_after_their_time_and_again_on_every_loop()
    {
        using var m = new AnimatedModel();
        m.Map("attack=attack,loop=loop");
        // Entry times are in milliseconds. The entries are out of order on purpose, with two
        // sharing 500, to show that sorting keeps the file order of equal times.
        m.Table("attack", """{ "id": 2, "time": 500, "trail": {} }, { "id": 1, "time": 100 }, { "id": 3, "time": 500 }""");
        m.Table("loop", """{ "id": 7, "time": 0 }""");
        m.Make().Aes.Init(AnimatedModel.kAsset);

        m.Aes.DataInit(0, "g", "attack", null, null, null, 0, true, -1);
        // The clip stands at 0.5 s here: the entry at 100 has fired, while those at 500 wait
        // because the time must be passed, not just reached.
        m.Play("attack", 0.5f, 0.1f);
        Assert.Equal([1], Fired(m.Aes, "attack"));
        m.Run(0.1f, 0.1f);
        Assert.Equal([1, 2, 3], Fired(m.Aes, "attack"));
        m.Run(1f, 0.1f); // past its end a clip that does not loop fires nothing more
        Assert.Equal(3, Fired(m.Aes, "attack").Count);

        m.Aes.DataInit(0, "g", "loop", null, null, null, 0, true, -1);
        // In 2.2 s the one-second clip passes its start three times, just after 0, 1 and 2 s, so
        // the entry at time 0 fires three times.
        m.Play("loop", 2.2f, 0.1f);
        Assert.Equal([7, 7, 7], Fired(m.Aes, "loop"));
        Assert.All(m.Aes.SkillManagers["loop"].Played, p => Assert.Equal((true, -1), (p.IsLoop, p.ChangeLayer)));
    }

    [Fact]
    public void A_clip_that_hides_the_model_gives_the_next_clip_one_restore_entry_in_its_own_copy()
    {
        using var m = new AnimatedModel();
        m.Map("hide=hide,attack=attack");
        m.Table("hide", kHide);
        m.Table("attack", """{ "id": 1, "time": 300 }""");
        m.Make().Aes.Init(AnimatedModel.kAsset);

        m.Aes.DataInit(0, "g", "hide", null, null, null, 0, true, -1);
        Assert.DoesNotContain(m.Aes.GetTable("hide")!.Data!, e => e.Id == -1);
        m.Aes.DataInit(0, "g", "attack", null, null, null, 0, true, -1);

        var attack = m.Aes.GetTable("attack")!.Data!;
        // The restore entry has id -1 and time 0, which puts it ahead of the clip's own entry at
        // 300.
        Assert.Equal([-1, 1], attack.Select(e => e.Id));
        var restore = attack[0];
        Assert.Equal(0, restore.Time);
        Assert.Equal([3, 4], restore.Effect_start_list![0].ModelOpration);
        Assert.Equal(60, restore.Effect_start_list[0].Duration);
        Assert.Equal([1, 1, 1], new[] { restore.Effect_fly_list!.Count, restore.Effect_hit_list!.Count, restore.Effect_damage_list!.Count });
        // the cached file's table, which other models share, is untouched
        Assert.Single(AniEventScript.LoadData(AnimatedModel.kFolder + "/attack.bytes")!.Data!);

        // the same clip again gains it too, once however often it comes back
        m.Aes.DataInit(0, "g", "hide", null, null, null, 0, true, -1);
        // This request follows another for hide, so the clip now has to undo its own earlier
        // hiding. The repeat below finds the entry already there and adds no second one.
        m.Aes.DataInit(0, "g", "hide", null, null, null, 0, true, -1);
        m.Aes.DataInit(0, "g", "hide", null, null, null, 0, true, -1);
        Assert.Equal([-1, 9], m.Aes.GetTable("hide")!.Data!.Select(e => e.Id));
    }

    [Fact]
    public void Reloading_a_clips_table_stores_what_the_file_gives_sorted_by_time_in_place_of_the_clips_own_copy()
    {
        using var m = new AnimatedModel();
        m.Map("hide=hide,attack=attack");
        m.Table("hide", kHide);
        m.Table("attack", """{ "id": 1, "time": 300 }""");
        m.Table("swing", """{ "id": 5, "time": 400 }, { "id": 4, "time": 200 }, { "id": 6, "time": 300 }""");
        m.Make().Aes.Init(AnimatedModel.kAsset);
        m.Aes.DataInit(0, "g", "hide", null, null, null, 0, true, -1);
        m.Aes.DataInit(0, "g", "attack", null, null, null, 0, true, -1);
        Assert.Equal([-1, 1], m.Aes.GetTable("attack")!.Data!.Select(e => e.Id));

        // The added -1 entry lived only in the clip's own copy, so taking the table from the file
        // again drops it.
        m.Aes.UpdateFile("attack");
        Assert.Equal([1], m.Aes.GetTable("attack")!.Data!.Select(e => e.Id));
        // No request was made for swing and the map does not name it, yet its table loads; times
        // 200, 300 and 400 give the order 4, 6, 5.
        m.Aes.UpdateFile("swing");
        Assert.Equal([4, 6, 5], m.Aes.GetTable("swing")!.Data!.Select(e => e.Id));
        m.Aes.UpdateFile("none");
        Assert.Null(m.Aes.GetTable("none"));
        // a component bound to no folder reads nothing
        var bare = m.W.Host.Make("bare").AddComponent<AniEventScript>();
        bare.UpdateFile("swing");
        Assert.Null(bare.GetTable("swing"));
    }

    [Fact]
    public void At_a_higher_effect_stage_the_restore_entry_still_carries_its_operations_on_its_one_effect()
    {
        using var m = new AnimatedModel();
        m.Map("hide=hide,attack=attack");
        // The operation sits on the third start effect, index 2, so it counts only for requests
        // made at stage 2.
        m.Table("hide", """{ "id": 9, "time": 100, "effect_start": [ {}, {}, { "modelopr": [2] } ] }""");
        m.Make().Aes.Init(AnimatedModel.kAsset);

        m.Aes.DataInit(0, "g", "hide", null, null, null, 2, true, -1);
        m.Aes.DataInit(0, "g", "attack", null, null, null, 2, true, -1);

        // No table file exists for attack, so the restore entry is the only one in its table. It
        // has a single start effect even though the stage is 2.
        var restore = Assert.Single(m.Aes.GetTable("attack")!.Data!);
        Assert.Equal([3, 4], Assert.Single(restore.Effect_start_list!).ModelOpration);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_clear_flag_of_one_attack_frees_its_effects_when_the_next_attack_starts(bool clear, bool firstKept)
    {
        using var m = new AnimatedModel();
        m.Map("attack=attack,swing=swing");
        m.Make().Aes.Init(AnimatedModel.kAsset);

        // The flag does nothing to its own attack, whose manager exists either way; it is read
        // when the next attack starts. The second attack passes false in both cases, so the
        // outcome depends on the first flag alone.
        new UAttackEffectInfo("a1", "attack", clear).Init(m.Aes, 0, true, -1);
        Assert.True(m.Aes.SkillManagers.ContainsKey("attack"));
        new UAttackEffectInfo("a2", "swing", false).Init(m.Aes, 0, true, -1);

        Assert.Equal(firstKept, m.Aes.SkillManagers.ContainsKey("attack"));
        Assert.True(m.Aes.SkillManagers.ContainsKey("swing"));
    }

    [Fact]
    public void Requests_aim_fifty_ahead_and_twenty_to_each_side_with_effect_scale_two_or_at_live_targets()
    {
        using var m = new AnimatedModel();
        m.Map("attack=attack");
        m.Make();
        m.Root.Transform.Position = new Vector3(1, 0, 2);
        m.Anim!.Advance(0); // the default state's clip is set up at initialisation
        m.Aes.Init(AnimatedModel.kAsset);

        // With the model at (1, 0, 2), fifty ahead along z is (1, 0, 52), and twenty to either
        // side gives x = 21 and x = -19.
        Assert.Equal([new(1, 0, 52), new(21, 0, 52), new(-19, 0, 52)], m.Aes.Pos_List);
        var manager = m.Aes.SkillManagers["idle"];
        Assert.Equal(2.0f, manager.CastData.EffectScale);
        Assert.Equal(3, manager.CastData.TargetPosList.Count);

        var live = new UObject(m.W.Host.Make("target"), true);
        live.GameEntity!.Transform.Position = new Vector3(5, 0, 5);
        var gone = new UObject(m.W.Host.Make("gone"), true);
        gone.GameEntity!.DestroyNow();
        var info = new UAttackEffectInfo(EAttackEffectType.eAET_Object, "g", "attack", null, 3, 4, new Vector3(7, 0, 7));
        info.AddObject(live);
        info.AddObject(gone);
        info.AddObject(null);
        info.Init(m.Aes, 1, false, 5);

        var attack = m.Aes.SkillManagers["attack"];
        // The destroyed and the null target are dropped, so the lists hold the live one alone. Its
        // own position is aimed at, while the (7, 0, 7) given to the request ends up in targetPos.
        Assert.Equal(new UObjectBase?[] { live }, attack.CastData.TargetObjectList);
        Assert.Equal([new Vector3(5, 0, 5)], attack.CastData.TargetPosList);
        Assert.Equal((3f, 4f, new Vector3(7, 0, 7), 1, false), (attack.StartSpeed, attack.AccSpeed, attack.targetPos, attack.Stage, attack.IsShowSpecil));
        Assert.Equal(5, m.Aes.GetChangeLayer);
    }

    [Fact]
    public void Mount_points_are_the_HS_objects_the_first_of_a_name_in_depth_first_order()
    {
        using var m = new AnimatedModel();
        m.Make();
        SceneObject Child(SceneObject parent, string name)
        {
            var o = new SceneObject(m.W.Host.World, name);
            o.SetParent(parent, false);
            return o;
        }
        // Spine comes before the second HS_hand among the root's children, so a depth-first walk
        // meets the deeper hand first. A breadth-first walk would pick the other one. Spine itself
        // is left out, as its name lacks the HS prefix.
        var spine = Child(m.Root, "Spine");
        var deep = Child(spine, "HS_hand");
        var later = Child(m.Root, "HS_hand");
        var chest = Child(m.Root, "HS_chest");

        var map = m.Aes.GetPointTransMap();
        Assert.Same(deep.Transform, map["HS_hand"]);
        Assert.Same(chest.Transform, map["HS_chest"]);
        Assert.Equal(2, map.Count);

        // The map is built once and kept, so points added later stay invisible until
        // ClearPointTransMap. The new point hangs under the HS_hand that lost to the first, which
        // shows that its children are still searched.
        Child(later, "HS_new");
        Assert.False(m.Aes.GetPointTransMap().ContainsKey("HS_new"));
        m.Aes.ClearPointTransMap();
        Assert.True(m.Aes.GetPointTransMap().ContainsKey("HS_new"));
    }

    [Fact]
    public void Preloads_warm_every_entry_still_ahead_and_a_model_without_state_component_still_answers()
    {
        using var m = new AnimatedModel();
        m.Map("attack=attack");
        m.Table("attack", """{ "id": 1, "time": 100, "trail": { "type": 1 } }, { "id": 2, "time": 200, "trail": { "type": 5 } }, { "id": 3, "time": 300 }""");
        m.Make(withAnimator: false).Aes.Init(AnimatedModel.kAsset);

        m.Aes.PreloadData("attack", true, false);
        m.Aes.DataInit(0, "g", "attack", null, null, null, 0, true, -1);
        m.Aes.PreloadData("attack", false, false);
        m.Aes.FreeOne("attack");
        m.Aes.FreeOne();
        Assert.Empty(m.Aes.SkillManagers); // a preload ends with the removable managers freed
        // Freeing the managers does not discard the clip's table.
        Assert.NotNull(m.Aes.GetTable("attack"));
    }

    [Fact]
    public void A_corrupt_clip_table_is_one_error_line_naming_the_file_and_no_table_and_a_missing_map_ignores_requests()
    {
        using var m = new AnimatedModel();
        m.Map("attack=attack,swing=swing");
        File.WriteAllBytes(m.W[AnimatedModel.kFolder + "/attack.bytes"], [0x19, 0x1C, 0x15]);
        m.Make().Aes.Init(AnimatedModel.kAsset);

        // LoadData lets the parse failure out as an exception, whereas DataInit turns it into a
        // log line.
        Assert.ThrowsAny<TException>(() => AniEventScript.LoadData(AnimatedModel.kFolder + "/attack.bytes"));
        m.Aes.DataInit(0, "g", "attack", null, null, null, 0, true, -1);
        // The second request must not log again: the check below expects one line for the file in
        // total.
        m.Aes.DataInit(0, "g", "attack", null, null, null, 0, true, -1);
        Assert.Single(m.W.Log.Lines, l => l.Msg.Contains("models/hero_anibytes/attack.bytes", StringComparison.Ordinal));
        Assert.Null(m.Aes.GetTable("attack"));
        // A manager is still created for the clip, but it is marked as having no data.
        Assert.False(m.Aes.SkillManagers["attack"].DataReady);

        // This model has no animation-data folder and so no map, which means the request creates
        // no manager at all, unlike the corrupt table above.
        var bare = m.W.Host.Make("Other").AddComponent<AniEventScript>();
        bare.Init("Models/Other.glb");
        bare.DataInit(0, "g", "attack", null, null, null, 0, true, -1);
        Assert.Empty(bare.SkillManagers);
    }
}
