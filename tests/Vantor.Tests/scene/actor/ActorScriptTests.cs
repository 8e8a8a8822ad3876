/*
 * Runs Lua scripts against actors and checks from C# what the scripts caused. Each test builds an
 * ActorWorld first, for a fresh level, timers and pools, and then a GenTestEnv, whose Lua globals
 * carry results from one DoString to the later Eval calls. Asynchronous loads finish while frames
 * run, so a test that waits for one pumps frames through Until, while the synchronous calls need
 * no frame. The last check of each test is that the script environment recorded no errors.
 */
using System.Numerics;
using Vantor.Tests.Script;

namespace Vantor.Tests.Scene.Actor;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters because ActorWorld
/// resets process-wide statics that a parallel test would see change under it.
/// </summary>
[Collection("Static")]
public class ActorScriptTests
{
    [Fact]
    public void A_script_creates_a_movable_actor_through_the_level_loads_the_humanoid_and_drives_it()
    {
        using var w = new ActorWorld();
        using var t = GenTestEnv.Create();
        t.Env.DoString("""
            local V = CS.System.Numerics.Vector3
            heard = {}
            actor = CS.Vantor.ULevel.Instance:CreateActor(CS.Vantor.SActorGUID(4, 12), 6, CS.Vantor.EActorType.eAT_Movable)
            actor:LoadRes("models/humanoid.glb", function(ok)
                heard[#heard + 1] = ok
                actor:PlayAni("attack", 0, false, nil, 0, true, -1, 0)
            end)
            function step(x) actor.LocalTrans = V(x, 0, 0) end
            function near() return CS.Vantor.ULevel.Instance.ActorMgr:FindNearestActor(actor, 2, 0, CS.Vantor.EFindActorType.eFAT_ALL, true, 0) end
            """);
        // Lua's nil arrives as null, so this holds until the load callback has stored its first
        // value.
        w.Until(() => t.Eval("heard[1]") != null, "the load callback");
        t.Env.DoString("step(2.5)");
        w.Frame();

        // The 6 passed to CreateActor is the key under which the manager lists the actor, and
        // eAT_Movable decides the class; IsType accepts no subclass.
        var actor = Assert.IsType<UMovableActor>(w.Mgr.GetActors()[6].Single());
        Assert.Equal(true, t.Eval("heard[1]"));
        Assert.Equal("4_12", actor.GUID.ToString());
        Assert.Equal(new Vector3(2.5f, 0, 0), actor.GetGameObj()!.Transform.LocalPosition);
        // The search starts at the only actor this test creates, so it has to return that actor.
        // Comparing inside the script also checks that two Lua references to one C# object are
        // equal.
        Assert.Equal(true, t.Eval("near() == actor"));
        Assert.Equal(true, t.Eval("actor.Entity.Name == 'humanoid'"));
        Assert.Empty(t.Errors);
    }
    [Fact]
    public void A_script_plays_and_stops_an_actors_sound_and_sets_the_mute_master_volume_and_placement_it_mixes_by()
    {
        using var w = new ActorWorld();
        using var t = GenTestEnv.Create();
        try
        {
            t.Env.DoString($$"""
                local Audio = CS.Vantor.Engine.Audio
                local V = CS.System.Numerics.Vector3
                actor = CS.Vantor.UActor()
                actor:SyncLoadRes("prefabs/m.vobj")
                actor:PlaySound("{{ActorWorld.kSound}}")
                actor:PlaySound("{{ActorWorld.kSound}}")
                src = actor.Entity.GameEntity:GetComponent(typeof(Audio.AudioSource))
                playing = src.IsPlaying
                actor:StopSound("{{ActorWorld.kSound}}")
                stopped = not src.IsPlaying
                Audio.AudioListener.Volume = 0.5
                src.Volume = 0.5
                g1, p1 = src:Mix(1)
                src.Mute = true
                g2 = src:Mix(1)
                src.Mute = false
                src.SpatialBlend = 1
                src.Transform.Position = V(-2, 0, 0)
                hasEar, ear, right = Audio.AudioListener.TryGetPose()
                """);
            // Everything was read within one chunk with no frame between, so the source went quiet
            // through StopSound and not because the half-second clip ran out. One stop is enough
            // after two plays.
            Assert.Equal(true, t.Eval("playing and stopped"));
            Assert.Equal((0.25, 0.0, 0.0), (Convert.ToDouble(t.Eval("g1")), Convert.ToDouble(t.Eval("p1")), Convert.ToDouble(t.Eval("g2"))));
            // no listener and no main camera in this world: spatial sources play 2D
            Assert.Equal(false, t.Eval("hasEar"));
            Assert.Empty(t.Errors);
        }
        finally
        {
            // The listener volume is static and outlives the world, so it must go back to 1 even
            // when an assertion fails, or later tests would mix at half gain.
            Vantor.Engine.Audio.AudioListener.Volume = 1;
        }
    }

    [Fact]
    public void A_script_hangs_a_child_and_a_linker_calls_back_at_once_and_shows_a_damage_text()
    {
        using var w = new ActorWorld(("effects/damage_text.vobj", File.ReadAllText(Path.Combine(ActorWorld.RepoRoot, "content/sample/effects/damage_text.vobj"))));
        using var t = GenTestEnv.Create();
        t.Env.DoString("""
            local V = CS.System.Numerics.Vector3
            owner = CS.Vantor.UActor()
            owner:SyncLoadRes("prefabs/m.vobj")
            added = {}
            cid = owner:AsyncAddChild("prefabs/a.vobj", "Hand", function(id) added[#added + 1] = id end, true)
            linker = owner:SyncAddLinker("prefabs/b.vobj", "Hand", V(0, 1, 0))
            isLinker, at = owner:GetLinker(linker)
            owner:AddCallbackInFrames(function() now = true end, 0)
            owner.LocalTrans = V(1, 0, 1)
            owner:ShowDamageText("effects/damage_text.vobj", "99", 30, false, CS.Vantor.Engine.Core.Color(1, 0, 0, 1))
            """);
        w.Until(() => t.Eval("added[1]") != null, "the child");
        // The id that AsyncAddChild returns is the one its callback receives later, and the first
        // child gets 1.
        Assert.Equal(true, t.Eval("added[1] == cid and cid == 1"));
        Assert.Equal(true, t.Eval("isLinker and at == 0 and now"));
        // The owner's (1, 0, 1) plus the linker's offset (0, 1, 0) gives (1, 1, 1).
        Assert.Equal(new Vector3(1, 1, 1), ((UActor)t.Eval("linker")!).LocalTrans); // the linker followed the owner's move
        Assert.Equal("99", w.W.Host.Host.World.FindAll<Vantor.Engine.Rendering.TextMesh>().Single().Text);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void A_script_switches_the_shadow_of_every_renderer_of_its_model_off_and_on_by_the_scripts_name()
    {
        // One renderer sits on the root and one on a child object, so the switch has to reach the
        // whole hierarchy and not just the top object.
        using var w = new ActorWorld(("prefabs/s.vobj", "object S\n  component MeshRenderer\n    mesh = \"Cube\"\n  object Arm\n    component MeshRenderer\n      mesh = \"Cube\"\n"));
        using var t = GenTestEnv.Create();
        t.Env.DoString("""
            owner = CS.Vantor.UActor()
            owner:SyncLoadRes("prefabs/s.vobj")
            owner.Entity:EanbleShadow(false)
            """);
        // The renderers are fetched once and read after each call, so both checks look at the same
        // two components.
        var renderers = ((UActor)t.Eval("owner")!).Entity!.GameEntity!.GetComponentsInChildren<Vantor.Engine.Rendering.MeshRenderer>();
        Assert.Equal([false, false], renderers.Select(r => r.CastShadows));
        t.Env.DoString("owner.Entity:EanbleShadow(true)");
        Assert.Equal([true, true], renderers.Select(r => r.CastShadows));
        Assert.Empty(t.Errors);
    }
}
