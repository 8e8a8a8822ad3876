using System.Numerics;
using Vantor.Tests.Script;

namespace Vantor.Tests.Scene.Actor;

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
        w.Until(() => t.Eval("heard[1]") != null, "the load callback");
        t.Env.DoString("step(2.5)");
        w.Frame();

        var actor = Assert.IsType<UMovableActor>(w.Mgr.GetActors()[6].Single());
        Assert.Equal(true, t.Eval("heard[1]"));
        Assert.Equal("4_12", actor.GUID.ToString());
        Assert.Equal(new Vector3(2.5f, 0, 0), actor.GetGameObj()!.Transform.LocalPosition);
        Assert.Equal(true, t.Eval("near() == actor"));
        Assert.Equal(true, t.Eval("actor.Entity.Name == 'humanoid'"));
        Assert.Empty(t.Errors);
    }
}
