/*
 * Checks how a UActorController is bound to an actor and how an actor runs its controllers.
 * Recorder instances write each call into one shared list, so the order across controllers can be
 * compared as a whole.
 */
using Vantor.Tests.Scene.Actor;

namespace Vantor.Tests.scene.input;

[Collection("Static")]
public sealed class UActorControllerTests
{
    sealed class Recorder(string name, List<string> heard, UActor? addOnUpdate = null) : UActorController
    {
        public override void Update(float dTime)
        {
            heard.Add(FormattableString.Invariant($"{name} update {dTime}"));
            if (addOnUpdate != null)
            {
                // Appends to the controller list while the actor is running through it. The new
                // recorder gets no actor to add to and the field is cleared next, so just one is
                // added.
                addOnUpdate.AddController(new Recorder(name + "'", heard));
                addOnUpdate = null;
            }
        }

        public override void Tick(int dTick) => heard.Add(name + " tick " + dTick);
    }

    [Fact]
    public void Binding_takes_the_actors_model_and_binding_none_keeps_it_but_is_not_valid()
    {
        using var w = new ActorWorld();
        var actor = w.Mgr.CreateActor(new SActorGUID(1, 1), 1, EActorType.eAT_Movable)!;
        actor.SyncLoadRes(ActorWorld.kPrefabs[0]);
        var c = new UActorController();
        Assert.False(c.IsValid());

        c.BindActor(actor);
        Assert.Same(actor.Entity, c.mTarget);
        Assert.True(c.IsValid());

        // Unbinding clears mActor but leaves mTarget on the old model, so a set mTarget does not
        // mean the controller is valid.
        c.BindActor(null);
        Assert.Null(c.mActor);
        Assert.Same(actor.Entity, c.mTarget);
        Assert.False(c.IsValid());
    }

    [Fact]
    public void Controllers_run_in_list_order_in_the_actors_update_and_tick_and_one_added_meanwhile_runs_in_the_same_frame()
    {
        using var w = new ActorWorld();
        var actor = w.Mgr.CreateActor(new SActorGUID(1, 1), 1, EActorType.eAT_Static)!;
        var heard = new List<string>();
        actor.AddController(new Recorder("a", heard, actor));
        actor.AddController(new Recorder("b", heard));

        UCore.CurrentFrame = 1;
        actor.Update(0.5f);
        actor.Tick(3);

        Assert.Equal(["a update 0.5", "b update 0.5", "a' update 0.5", "a tick 3", "b tick 3", "a' tick 3"], heard);
    }
}
