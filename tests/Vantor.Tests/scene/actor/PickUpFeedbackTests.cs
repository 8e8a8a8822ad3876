using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Effects;
using Vantor.Engine.Rendering;
using Vantor.Logic.Skill;
using Vantor.Tests.Script;

namespace Vantor.Tests.Scene.Actor;

[Collection("Static")]
public class PickUpFeedbackTests
{
    const string kCoin = ParticleAttractorFollowPlayBhv.path;
    const string kStill = "effects/still.vobj";
    const string kText = "effects/damage_text.vobj";

    /// <summary>The shipped coin and damage text, and a coin that neither moves nor falls by itself.</summary>
    static ActorWorld World() => new(
        (kCoin, File.ReadAllText(Path.Combine(ActorWorld.RepoRoot, "content/sample/effects/coin_pickup.vobj"))),
        (kText, File.ReadAllText(Path.Combine(ActorWorld.RepoRoot, "content/sample/effects/damage_text.vobj"))),
        (kStill, """
            object Still
              component ParticleSystem
                playOnAwake = false
                startSpeed = 0
                startLifetime = 10
                simulationSpace = "World"
                rateOverTime = 0
                burstCount = 1
            """));

    /// <summary>
    /// A dropping actor on a plain model at the origin and a humanoid player 10 units away along x; the effects'
    /// pools are filled once, so that the pool answers inside the call as it does once an effect has been shown.
    /// </summary>
    static (UActor drop, UActor player, Vector3 chest) Pair(ActorWorld w)
    {
        Preload();
        var drop = new UActor(w.Mgr, new SActorGUID(1, 1), 1);
        drop.SyncLoadRes(ActorWorld.kPrefabs[0]);
        var player = new UActor(w.Mgr, new SActorGUID(2, 1), 1) { LocalTrans = new Vector3(10, 0, 0) };
        player.SyncLoadRes(ActorWorld.kHumanoid);
        var chest = player.Entity!.GetBone("HS_xiong01")!.Transform.Position;
        return (drop, player, chest);
    }

    [Theory]
    [InlineData(3, 30)]
    [InlineData(2, 20)]
    [InlineData(1, 10)]
    [InlineData(4, 10)]
    [InlineData(0, 10)]
    public void The_grade_sets_how_many_effects_spawn_whatever_the_settings_said(int grade, int spawned)
    {
        using var w = World();
        var (drop, player, _) = Pair(w);
        var fx = drop.GetGameObj()!.AddComponent<ParticleAttractorFollowPlayBhv>();
        var cfg = new FlySkillDropItemConfig(kStill, 1, 99, 20);
        fx.Init(player.GetGameObj()!.Transform, grade, cfg);
        Assert.Equal((spawned, spawned, spawned), (cfg.Count, fx.mDropEffectObjList.Count, ActorWorld.Used(kStill)));
        Assert.Equal(spawned, fx.particleSystems.Count);
    }

    [Fact]
    public void With_defaults_the_coins_play_one_second_in_place_then_fly_at_20_a_second_and_end_at_the_chest()
    {
        using var w = World();
        var (drop, player, chest) = Pair(w);
        drop.OnParticleFollowPlayer(player.Entity, 1);
        var fx = UActor.particleAttractorFollowPlay!;
        Assert.Same(drop.GetGameObj(), fx.SceneObject);
        Assert.Equal((kCoin, 1f, 10, 20f), (fx.flySkillDropItemConfig!.Path, fx.flySkillDropItemConfig.Duration, fx.flySkillDropItemConfig.Count, fx.flySkillDropItemConfig.Speed));
        Assert.Equal(10, ActorWorld.Used(kCoin));
        var first = fx.particleSystems[0];
        var one = new Particle[1];

        // a second of frames: the coins pop up in place under their own motion, not pulled
        w.Frames(59);
        Assert.False(fx.beginFollow);
        first.GetParticles(one);
        Assert.True(one[0].Position.Length() < 3, "still near the dropping actor");
        Assert.True(first.Loop);

        w.Frame();
        w.Frame();
        Assert.Equal((true, false), (fx.beginFollow, first.Loop));
        // the coins fly to the chest where it is now: the player's idle animation moves it from where it was at load
        var target = fx.target!;
        Assert.True(Vector3.Distance(target.Position, chest) < 0.5f);
        float before = Vector3.Distance(Coin(first), target.Position);
        w.Frame();
        // one frame of pulling moves the coin 20/60 closer (the coin's own fall adds a hair)
        Assert.Equal(20f / 60f, before - Vector3.Distance(Coin(first), target.Position), 2);

        w.Until(() => fx.isFinish, "the coins arrived");
        Assert.Equal((0, 10), (ActorWorld.Used(kCoin), ActorWorld.Free(kCoin)));
        Assert.True(Vector3.Distance(fx.particles[0].Position, target.Position) <= ParticleAttractorFollowPlayBhv.DestoryDistance);
        Assert.Empty(fx.mDropEffectObjList);
    }

    static void Preload()
    {
        UPoolManager.PreloadGameObjectInstance(kCoin, false, true);
        UPoolManager.PreloadGameObjectInstance(kStill, false, true);
    }

    static Vector3 Coin(ParticleSystem ps)
    {
        var one = new Particle[1];
        ps.GetParticles(one);
        return one[0].Position;
    }

    [Fact]
    public void A_second_start_gives_the_first_effects_back_before_asking_again()
    {
        using var w = World();
        var (drop, player, _) = Pair(w);
        var fx = drop.GetGameObj()!.AddComponent<ParticleAttractorFollowPlayBhv>();
        fx.Init(player.GetGameObj()!.Transform, 2, new FlySkillDropItemConfig(kStill, 0.1f, 1, 20));
        w.Frames(10); // pulling
        Assert.True(fx.beginFollow);
        var firstSet = fx.mDropEffectObjList.ToList();
        fx.Init(player.GetGameObj()!.Transform, 1, null); // keeps the settings in use
        Assert.Equal((10, 10, false), (ActorWorld.Used(kStill), fx.mDropEffectObjList.Count, fx.beginFollow));
        Assert.All(fx.mDropEffectObjList, o => Assert.Contains(o, firstSet)); // the given-back ones are handed out again

        // settings without a path: the error, and nothing asked for; the grade makes every count 10 or more
        fx.Init(player.GetGameObj()!.Transform, 0, new FlySkillDropItemConfig("", 1, 0, 20));
        Assert.True(w.W.Log.Has("[Error]:the fly skill state is wrong"));
        Assert.Equal(10, ActorWorld.Used(kStill));
        fx.SceneObject.SetActive(false); // disabling gives everything back
        Assert.Equal(0, ActorWorld.Used(kStill));
    }

    [Fact]
    public void A_player_without_the_chest_point_gets_every_effect_straight_back_and_the_effect_ends_next_frame()
    {
        using var w = World();
        Preload();
        var drop = new UActor(w.Mgr, new SActorGUID(1, 1), 1);
        drop.SyncLoadRes(ActorWorld.kPrefabs[0]);
        var player = new UActor(w.Mgr, new SActorGUID(2, 1), 1);
        player.SyncLoadRes(ActorWorld.kPrefabs[1]);
        drop.OnParticleFollowPlayer(player.Entity, 3);
        var fx = UActor.particleAttractorFollowPlay!;
        // each copy comes straight back before the next request, so one copy answers all 30
        Assert.Equal((0, 1, 0, false), (ActorWorld.Used(kCoin), ActorWorld.Free(kCoin), fx.mDropEffectObjList.Count, fx.isFinish));
        w.Frame();
        Assert.True(fx.isFinish);

        // no target object, or no model: nothing starts
        UActor.particleAttractorFollowPlay = null;
        drop.OnParticleFollowPlayer(null, 1);
        new UActor(w.Mgr, new SActorGUID(3, 1), 1).OnParticleFollowPlayer(player.Entity, 1);
        Assert.Null(UActor.particleAttractorFollowPlay);
    }

    [Fact]
    public void A_destroyed_particle_system_ends_the_pull_without_an_exception()
    {
        using var w = World();
        var (drop, player, _) = Pair(w);
        var fx = drop.GetGameObj()!.AddComponent<ParticleAttractorFollowPlayBhv>();
        fx.Init(player.GetGameObj()!.Transform, 1, new FlySkillDropItemConfig(kStill, 0.1f, 1, 1));
        w.Frames(10);
        fx.particleSystems[3].DestroyNow();
        var engine = new List<string>();
        var sink = EngineLog.Sink;
        EngineLog.Sink = (_, m) => engine.Add(m);
        try
        {
            w.Frame();
        }
        finally
        {
            EngineLog.Sink = sink;
        }
        Assert.True(fx.isFinish);
        Assert.Empty(engine);
        Assert.DoesNotContain(w.W.Log.Lines, l => l.Type == ELogType.eLT_Error);
        Assert.Equal(10, ActorWorld.Used(kStill)); // back when the component goes
        fx.DestroyNow();
        Assert.Equal(0, ActorWorld.Used(kStill));
    }

    [Fact]
    public void A_damage_text_rises_0_75_while_fading_out_in_half_a_second_and_is_unloaded_once_at_the_next_tick()
    {
        using var w = World();
        var a = new UActor(w.Mgr, new SActorGUID(1, 1), 1);
        a.ShowDamageText(kText, "123", 40, false, new Color(1, 1, 0, 1));
        var text = w.W.Host.Host.World.FindAll<UDamageText>().Single();
        var obj = text.SceneObject;
        var material = obj.GetComponent<TextMesh>()!.Renderer!.Material!;
        var host = w.W.Host.Host;
        int frames = 0;
        while (material.Color.A > 1e-4f)
        {
            host.RunFrame(); // frames without a timer tick
            frames++;
        }
        Assert.InRange(frames, 30, 31); // 0.5 s at 60 frames a second
        Assert.Equal(frames * 1.5f / 60f, obj.Transform.LocalPosition.Y, 3);
        Assert.InRange(obj.Transform.LocalPosition.Y, 0.74f, 0.78f);
        Assert.Equal((1f, 1f, 0f), (material.Color.R, material.Color.G, material.Color.B));
        int timers = UTimer.Count;
        host.RunFrame();
        host.RunFrame();
        Assert.Equal(timers, UTimer.Count); // scheduled once, not once per frame
        Assert.True(obj.IsAlive());
        UTimer.Tick();
        Assert.False(obj.IsAlive());
        Assert.Empty(host.World.FindAll<UDamageText>());
    }

    [Fact]
    public void Hit_surface_kinds_reach_scripts_by_name_and_number_and_templates_set_them()
    {
        using var w = new ActorWorld(("prefabs/grass.vobj", "object Lawn\n  component UHitEffectType\n    hitEffect = \"GRASS\"\n"));
        using var t = GenTestEnv.Create();
        Assert.Equal(true, t.Eval("CS.Vantor.EHitEffectType.MAGMA == CS.Vantor.EHitEffectType.__CastFrom(5)"));
        Assert.Equal(EHitEffectType.SNOW, t.Eval("CS.Vantor.EHitEffectType.__CastFrom('SNOW')"));
        Assert.Equal(EHitEffectType.DEFAULT, t.Eval("CS.Vantor.EHitEffectType.DEFAULT"));
        Assert.Empty(t.Errors);
        Assert.Equal([0, 1, 2, 3, 4, 5], Enum.GetValues<EHitEffectType>().Select(e => (int)e));

        var lawn = UResourceManager.SynLoadInstance<Vantor.Engine.Bundles.SceneObjectTemplate>("prefabs/grass.vobj")!;
        Assert.Equal(EHitEffectType.GRASS, lawn.GameEntity!.GetComponent<UHitEffectType>()!.HitEffect);
    }
}
