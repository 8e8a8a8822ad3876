using System.Numerics;
using Vantor.Engine.Scene;

namespace Vantor.Tests.Scene.Actor;

[Collection("Static")]
public class UActorChildrenTests
{
    const string kArmed = "prefabs/armed.vobj";
    const string kBare = "prefabs/bare.vobj";
    const string kSword = "prefabs/sword.vobj";
    const string kMissing = "prefabs/missing.vobj";

    /// <summary>Exposes the id counter.</summary>
    sealed class Owner(UActorMgr? mgr) : UActor(mgr, new SActorGUID(1, 1), 1)
    {
        public uint Counter
        {
            get => mCurrentChildID;
            set => mCurrentChildID = value;
        }
    }

    /// <summary>The sample prefabs, plus a model whose hand bone is away from its root and one without a hand.</summary>
    static ActorWorld World() => new(
        (kArmed, """
            object Armed
              object Arm
                component Transform
                  position = [1, 0, 0]
                  rotation = [0, 90, 0]
                object Hand
                  component Transform
                    position = [0, 1, 0]
            """),
        (kBare, "object Bare\n"),
        (kSword, "object Sword\n"));

    static Vector3 Round(Vector3 v) => Vector3.Round(v * 1000) / 1000;

    [Fact]
    public void Ids_start_at_1_wrap_past_the_invalid_id_to_0_and_skip_ids_in_use()
    {
        var owner = new Owner(null);
        Assert.Equal(1u, owner.AddChild(new UActor(), "", false));
        Assert.Equal(2u, owner.AddChild(new UActor(), "", false));
        owner.Counter = 4294967293;
        Assert.Equal(4294967294u, owner.AddChild(new UActor(), "", false));
        Assert.Equal(0u, owner.AddChild(new UActor(), "", false)); // 4294967295 is never handed out
        Assert.Equal(3u, owner.AddChild(new UActor(), "", false)); // 1 and 2 are still in use
        owner.RmvChild(1);
        owner.Counter = 0;
        Assert.Equal(1u, owner.AddChild(new UActor(), "", false)); // free again
        Assert.Equal(UActor.InvalidID, owner.AddChild((UActor?)null, "", false));
        Assert.Equal(uint.MaxValue, UActor.InvalidID);
    }

    [Fact]
    public void An_attached_actor_is_detached_alive_by_remove_but_destroyed_by_the_owner_and_clear_false_keeps_it()
    {
        using var w = World();
        var owner = new UActor(w.Mgr, new SActorGUID(1, 1), 1);
        owner.SyncLoadRes(kArmed);
        var hand = owner.Entity!.GetBone("Hand")!;

        var existing = new UActor(w.Mgr, new SActorGUID(2, 2), 1);
        existing.SyncLoadRes(kSword);
        uint id = owner.AddChild(existing, "Hand", false);
        Assert.Same(hand, existing.GetGameObj()!.Parent);
        owner.RmvChild(id);
        Assert.Equal((null, false), (existing.GetGameObj()!.Parent, existing.IsDestroy));
        Assert.Null(owner.GetChild(id));

        // clear without releasing: the children made from paths go, the attached one stays
        uint kept = owner.AddChild(existing, "Hand", false);
        uint made = owner.AddChild(kSword, "Hand", false);
        var madeActor = owner.GetChild(made)!;
        Assert.Same(hand, madeActor.GetGameObj()!.Parent);
        // loaded before it was recorded as a child: its model got an animation-event component; a child
        // requested with a later load is one already when its model is bound, and gets none
        Assert.NotNull(madeActor.GetGameObj()!.GetComponent<AniEventScript>());
        uint laterId = owner.AsyncAddChild(kBare, "Hand", null, false);
        var later = owner.GetChild(laterId)!;
        w.Until(() => later.GetGameObj() != null, "the later child arrived");
        Assert.Null(later.GetGameObj()!.GetComponentInChildren<AniEventScript>(true));
        owner.RmvChild(laterId);
        owner.ClsChild(false);
        Assert.Equal((false, true), (existing.IsDestroy, madeActor.IsDestroy));
        Assert.Equal(1, ActorWorld.Used(kSword)); // only the attached actor's sword is still out

        // attached and never removed: the owner's end takes it along
        uint again = owner.AddChild(existing, "Hand", false);
        Assert.Same(existing, owner.GetChild(again));
        Assert.Null(owner.GetChild(kept));
        owner.Destroy();
        Assert.True(existing.IsDestroy);
        Assert.Equal(0, ActorWorld.Used(kSword));
    }

    [Fact]
    public void A_child_removed_before_its_model_arrives_gives_the_model_back_and_never_calls_back()
    {
        using var w = World();
        var owner = new UActor(w.Mgr, new SActorGUID(1, 1), 1);
        owner.SyncLoadRes(kArmed);
        int ownerCalls = 0;
        owner.onAddchild = () => ownerCalls++;
        var heard = new List<uint>();
        uint id = owner.AsyncAddChild(kSword, "Hand", heard.Add, false);
        var child = owner.GetChild(id)!;
        owner.RmvChild(id);
        w.Until(() => child.IsDestroy, "the late child ended");
        Assert.Equal((0, 1), (ActorWorld.Used(kSword), ActorWorld.Free(kSword)));

        // one that arrives is hung under the bone, then both callbacks run
        uint second = owner.AsyncAddChild(kSword, "Hand", heard.Add, false);
        owner.SetChildOffset(second, new Vector3(0, 0.5f, 0)); // before it arrives: kept in the record
        w.Until(() => heard.Count > 0, "the child arrived");
        var sword = owner.GetChild(second)!.GetGameObj()!;
        Assert.Equal([second], heard);
        Assert.Equal(1, ownerCalls);
        Assert.Same(owner.Entity!.GetBone("Hand"), sword.Parent);
        Assert.Equal(new Vector3(0, 0.5f, 0), sword.Transform.LocalPosition);
        owner.SetChildScale(second, new Vector3(2, 2, 2));
        owner.SetChildRotation(second, new Vector3(0, 90, 0));
        Assert.Equal((new Vector3(2, 2, 2), 90f), (sword.Transform.LocalScale, MathF.Round(Rotations.ToEuler(sword.Transform.LocalRotation).Y)));

        // a failed load is destroyed without a word
        uint failed = owner.AsyncAddChild(kMissing, "Hand", heard.Add, false);
        var lost = owner.GetChild(failed)!;
        w.Until(() => lost.IsDestroy, "the failed child ended");
        Assert.Equal([second], heard);
        Assert.Equal(1, ownerCalls);

        // removing a made child destroys it
        owner.RmvChild(second);
        Assert.Equal((0, 1), (ActorWorld.Used(kSword), ActorWorld.Free(kSword)));
    }

    [Fact]
    public void A_change_of_model_re_attaches_only_the_children_that_follow_changes_and_the_restore_all_of_them()
    {
        using var w = World();
        var owner = new UActor(w.Mgr, new SActorGUID(1, 1), 1);
        owner.SyncLoadRes(kArmed);
        var first = owner.Entity!;
        var follows = owner.GetChild(owner.AddChild(kSword, "Hand", true))!;
        var stays = owner.GetChild(owner.AddChild(kSword, "Hand", false))!;

        owner.SyncChangeRes(ActorWorld.kPrefabs[1]); // A has a Hand too
        var temp = owner.Entity!;
        Assert.Same(temp.GetBone("Hand"), follows.GetGameObj()!.Parent);
        Assert.Same(first.GetBone("Hand"), stays.GetGameObj()!.Parent);
        Assert.False(stays.GetGameObj()!.ActiveInHierarchy); // put aside with the first model

        owner.RestoreRes();
        Assert.Same(first, owner.Entity);
        Assert.Same(first.GetBone("Hand"), follows.GetGameObj()!.Parent);
        Assert.Same(first.GetBone("Hand"), stays.GetGameObj()!.Parent);
        Assert.True(stays.GetGameObj()!.ActiveInHierarchy);
    }

    [Fact]
    public void Linkers_follow_the_owner_or_a_bone_in_world_space_and_find_their_bone_on_a_new_model()
    {
        using var w = World();
        var owner = new UActor(w.Mgr, new SActorGUID(1, 1), 1);
        owner.SyncLoadRes(kBare);
        var offset = new Vector3(0, 0, 2);
        var byDefault = owner.SyncAddLinker(kSword, "default", offset);
        var byEmpty = owner.SyncAddLinker(kSword, "", offset);
        var byHand = owner.SyncAddLinker(kSword, "Hand", offset); // the bare model has no hand

        owner.LocalTrans = new Vector3(5, 0, 0);
        owner.SetLocalEuler(new Vector3(0, 90, 0));
        foreach (var l in new[] { byDefault, byEmpty, byHand })
        {
            // the offset is added in world space, not turned with the owner
            Assert.Equal(new Vector3(5, 0, 2), l.LocalTrans);
            Assert.Equal(90f, MathF.Round(l.GetLocalEuler().Y));
        }
        owner.LocalScale = new Vector3(3, 3, 3);
        Assert.Equal(new Vector3(5, 0, 2), byHand.GetGameObj()!.Transform.Position);

        // on a model with the bone, the bind finds it and the linker follows it
        owner.SyncLoadRes(kArmed);
        var hand = owner.Entity!.GetBone("Hand")!.Transform;
        Assert.Equal(Round(hand.Position + offset), Round(byHand.LocalTrans));
        Assert.Equal(new Vector3(5, 0, 2), byDefault.LocalTrans);
        owner.LocalTrans = new Vector3(-5, 0, 0);
        Assert.Equal(Round(hand.Position + offset), Round(byHand.LocalTrans));
        Assert.True(MathF.Abs(Quaternion.Dot(hand.Rotation, byHand.LocalRotation)) > 0.9999f, "turned as the hand");

        // back to a model without it: the old model's hand is not followed any more
        owner.SyncLoadRes(kBare);
        Assert.Equal(new Vector3(-5, 0, 2), byHand.LocalTrans);

        // offsets place at once; rotations are kept only; others are ignored
        owner.SetLinkerOffset(byDefault, new Vector3(1, 1, 1));
        Assert.Equal(new Vector3(-4, 1, 1), byDefault.LocalTrans);
        owner.SetLinkerRotation(byDefault, new Vector3(10, 0, 0));
        Assert.Equal(new Vector3(-4, 1, 1), byDefault.LocalTrans);
        var stranger = new UActor();
        owner.SetLinkerOffset(stranger, Vector3.One);
        owner.RmvLinker(stranger);
        Assert.Equal((false, -1), (owner.GetLinker(stranger, out int none), none));
        Assert.Equal((true, 2), (owner.GetLinker(byHand, out int at), at));

        owner.RmvLinker(byEmpty);
        Assert.Equal((true, true, 1), (byEmpty.IsDestroy, owner.GetLinker(byHand, out at), at));
        owner.Destroy();
        Assert.True(byDefault.IsDestroy && byHand.IsDestroy);
        Assert.Equal(0, ActorWorld.Used(kSword));
    }

    [Fact]
    public void The_owner_hears_of_additions_exactly_for_sync_children_arrived_async_children_and_sync_linkers()
    {
        using var w = World();
        var owner = new UActor(w.Mgr, new SActorGUID(1, 1), 1);
        owner.SyncLoadRes(kArmed);
        int calls = 0;
        owner.onAddchild = () => calls++;
        owner.AddChild(kMissing, "Hand", false); // recorded although nothing loaded
        owner.AddChild((UActor?)null, "Hand", false);
        owner.AddChild(new UActor(), "Hand", false);
        Assert.Equal(3, calls);
        owner.SyncAddLinker(kSword, "Hand", Vector3.Zero);
        Assert.Equal(4, calls);

        var entities = new List<UObjectBase>();
        var linker = owner.AddLinker(kSword, "Hand", Vector3.Zero, entities.Add);
        var failedLinker = owner.AddLinker(kMissing, "Hand", Vector3.Zero, entities.Add);
        owner.AsyncAddChild(kMissing, "Hand", null, false);
        w.Until(() => failedLinker.IsDestroy && entities.Count == 1, "both linkers answered");
        w.Frames(3);
        Assert.Equal(4, calls);
        Assert.Same(linker.Entity, entities[0]);
        Assert.True(owner.GetLinker(failedLinker, out _)); // its record stays, harmlessly
        owner.LocalTrans = Vector3.One;

        // ids and actors that are not recorded are ignored
        owner.RmvChild(12345);
        owner.SetChildOffset(12345, Vector3.One);
        Assert.Null(owner.GetChild(12345));
        Assert.Equal(4, calls);
    }
}
