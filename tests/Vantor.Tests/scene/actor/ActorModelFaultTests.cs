/*
 * Checks that an actor keeps a working model when a load goes wrong, and that a pooled model
 * carries nothing over from its last user. Each test runs in an ActorWorld, which creates the
 * actors and steps the frames that asynchronous loads and fades need. The first binds a good model
 * and then tries a broken one through four load calls. The second tints and fades a model,
 * destroys its actor and lets a new actor take the same object from the pool.
 */
namespace Vantor.Tests.Scene.Actor;

/// <summary>Model files that are present but cannot be read, and pooled models handed out again.</summary>
[Collection("Static")]
public class ActorModelFaultTests
{
    public static TheoryData<string, string> BrokenModels => new()
    {
        { "prefabs/broken.vobj", "object\n  component NoSuchComponent\n    = = =\n" },
        { "models/broken.glb", "glTF but not really a binary glTF file" },
    };

    [Theory]
    [MemberData(nameof(BrokenModels))]
    public void A_present_but_broken_model_leaves_the_good_model_bound_and_mapped_and_answers_false(string path, string body)
    {
        using var w = new ActorWorld((path, body));
        using var log = new Vantor.Tests.LogCapture();
        var actor = w.Mgr.CreateActor(new SActorGUID(1, 1), 1, EActorType.eAT_Movable)!;
        actor.SyncLoadRes("prefabs/m.vobj");
        var good = actor.Entity!;
        // Errors logged up to here belong to the setup and are skipped later, so only those of the
        // failing loads are checked for the file's name.
        int before = log.Lines.Count(l => l.Type >= ELogType.eLT_Error);

        // Null means the callback has not run yet, which keeps "no answer so far" apart from the
        // answer false.
        bool? changed = null, loaded = null;
        actor.ChangeRes(path, ok => changed = ok);
        w.Until(() => changed != null, "the change");
        actor.LoadRes(path, ok => loaded = ok);
        w.Until(() => loaded != null, "the load");
        actor.SyncChangeRes(path);
        actor.SyncLoadRes(path);

        Assert.Equal((false, false), (changed, loaded));
        Assert.Same(good, actor.Entity);
        Assert.True(good.GameEntity is { IsDestroyed: false, ActiveSelf: true });
        Assert.Same(actor, w.Mgr.GetActorByInstanceID(good.InstanceID));
        // An unbound wrapper has the id -1, so a failed load must not have entered the actor under
        // it.
        Assert.Null(w.Mgr.GetActorByInstanceID(-1));
        var errors = log.Lines.Where(l => l.Type >= ELogType.eLT_Error).Skip(before).Select(l => l.Msg).ToList();
        Assert.NotEmpty(errors);
        Assert.All(errors, e => Assert.Contains(Path.GetFileNameWithoutExtension(path), e, StringComparison.Ordinal));
        // nothing was put aside for the failed changes, and the model still goes back to its own pool
        actor.RestoreRes();
        Assert.Same(good, actor.Entity);
        actor.Destroy();
        // The pool returns the same scene object for the good path, so Destroy gave it back and
        // did not delete it.
        Assert.Same(good.GameEntity, UPoolManager.SyncGetUObjectInstance("prefabs/m.vobj", out _, false)!.GameEntity);
    }

    [Fact]
    public void A_model_given_back_by_a_faded_dead_actor_comes_out_with_its_own_materials_alpha_and_colours()
    {
        using var w = new ActorWorld();
        var first = w.Mgr.CreateActor(new SActorGUID(1, 1), 1, EActorType.eAT_Movable)!;
        first.SyncLoadRes(ActorWorld.kHumanoid);
        var model = first.Entity!;
        // The materials are collected before anything is changed and held directly, so they can
        // still be compared once the first actor is gone. Distinct is needed because renderers may
        // share one.
        var materials = model.GameEntity!.GetComponentsInChildren<Vantor.Engine.Rendering.Renderer>(true)
            .SelectMany(r => r.Materials).OfType<Vantor.Engine.Rendering.Material>().Distinct().ToList();
        Assert.NotEmpty(materials);
        var colours = materials.Select(m => m.Color).ToList();

        // dies: tinted, faded out to nothing, then destroyed
        model.SetMaterialProperty("_Color", Vantor.Engine.Core.Color.Red);
        model.CrossFadeAlpha(0, 0.1f);
        // The frames must cover more than the 0.1 s of the fade, or the alpha would not have
        // reached 0.
        w.Frames(20);
        Assert.All(materials, m => Assert.Equal(0f, m.Color.A));
        first.Destroy();

        // respawns: the next actor of the model gets the same object, as the model itself is
        var second = w.Mgr.CreateActor(new SActorGUID(1, 2), 1, EActorType.eAT_Movable)!;
        second.SyncLoadRes(ActorWorld.kHumanoid);
        Assert.Same(model.GameEntity, second.Entity!.GameEntity);
        Assert.Equal(colours, materials.Select(m => m.Color).ToList());
        Assert.False(second.Entity.IsCrossFadeAlpha());
        Assert.True(second.Entity.GameEntity!.ActiveSelf);
        // A fade left running on the pooled object would write the alpha again in these frames,
        // which the check straight after loading could miss.
        w.Frames(3);
        Assert.Equal(colours, materials.Select(m => m.Color).ToList());
    }
}
