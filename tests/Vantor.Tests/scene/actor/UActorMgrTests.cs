/*
 * Checks how UActorMgr files actors under group masks and answers queries over them: candidates,
 * nearest, strike shapes, angle, sorting and names. The query tests fill a bare manager through
 * Put, and the order of creation matters because unsorted results and ties follow it. A candidate
 * must share a bit with the wanted mask and none with the ignored one, then pass the state and
 * distance tests, before a shape or an angle is looked at. The tests of names, updates and
 * triggers use ActorWorld instead, which brings a level, loadable prefabs and frames.
 */
using System.Numerics;

namespace Vantor.Tests.Scene.Actor;

/// <summary>
/// xUnit runs the classes of one collection one after another; the actor count and the pools
/// reached from these tests are static, so parallel runs would disturb each other's numbers.
/// </summary>
[Collection("Static")]
public class UActorMgrTests
{
    /// <summary>
    /// Minus one has all 64 bits set, so it shares a bit with any group mask but zero.
    /// </summary>
    const long kAll = -1;

    /// <summary>
    /// Height comes after z in the parameters, so callers name it. The actor is filed at creation
    /// and placed afterwards, which works because queries read the position when they run. Its
    /// radius stays at the default 0.5, on which the distances in these tests rest.
    /// </summary>
    static UActor Put(UActorMgr mgr, long group, float x, float z = 0, float y = 0, float yaw = 0)
    {
        var a = mgr.CreateActor(new SActorGUID(1, 1), group, EActorType.eAT_Static)!;
        a.LocalTrans = new Vector3(x, y, z);
        a.SetLocalEuler(new Vector3(0, yaw, 0));
        return a;
    }

    /// <summary>
    /// The mask 6 is 2 + 4. Wanting 2 or 4 leaves a common bit, wanting 8 leaves none, and ignoring
    /// 4 refuses the actor even though the wanted bit 2 matches.
    /// </summary>
    [Theory]
    [InlineData(2L, 0L, true)]
    [InlineData(4L, 0L, true)]
    [InlineData(2L, 4L, false)]
    [InlineData(8L, 0L, false)]
    public void An_actor_filed_under_6_is_selected_by_either_bit_and_refused_by_an_ignore_sharing_one(long groupType, long ignore, bool found)
    {
        var mgr = new UActorMgr();
        var a = Put(mgr, 6, 1);
        Assert.Equal(found, mgr.GetTargetActor(Vector3.Zero, 0.5f, null, groupType, ignore, EFindActorType.eFAT_ALL, true, 0).Contains(a));
    }

    [Fact]
    public void Kinds_map_to_their_classes_and_any_other_kind_files_nothing()
    {
        var mgr = new UActorMgr();
        Assert.IsType<UActor>(mgr.CreateActor(default, 1, EActorType.eAT_Static));
        Assert.IsType<UMovableActor>(mgr.CreateActor(default, 1, EActorType.eAT_Movable));
        Assert.IsType<UAvatarActor>(mgr.CreateActor(default, 1, EActorType.eAT_Avatar));
        Assert.IsType<UAvatarActor2D>(mgr.CreateActor(default, 1, EActorType.eAT_Avatar2D));
        // Both failed creations ask for mask 2, so its absence from ActorGroups below shows that
        // nothing was filed for them.
        Assert.Null(mgr.CreateActor(default, 2, EActorType.eAT_Count));
        Assert.Null(mgr.CreateActor(default, 2, (EActorType)99));
        Assert.Equal([1L], mgr.ActorGroups);
        Assert.Equal(4, mgr.GetActors()[1].Count);

        Assert.False(mgr.AddActor(null));
        Assert.False(mgr.RmvActor(null));
        Assert.False(mgr.ChangeActorGroup(null, 3));
        mgr.DestroyActor(null);
        // A null asker gives a null list here, while FindActor further down gives an empty one;
        // callers have to treat the two differently.
        Assert.Null(mgr.GetTargetActor(null, kAll, 0, EFindActorType.eFAT_ALL, true, 0));
        Assert.Null(mgr.FindNearestActor(null, kAll, 0, EFindActorType.eFAT_ALL, true, 0));
        // Four live actors are filed by now, so the null comes from the missing asker and not from
        // a lack of candidates.
        Assert.Null(mgr.FindNearestActor(Vector3.Zero, 1, null, kAll, 0, EFindActorType.eFAT_ALL, true, 0));
        Assert.Empty(mgr.FindActor(null, kAll, 0, EFindActorType.eFAT_ALL, EStrikeType.eST_Cricle, 0, 9, 0, 0, 0, 9, 0, false, false));
        Assert.Null(mgr.FindNearestAngle(null, kAll, 0, EFindActorType.eFAT_ALL, Vector3.UnitZ, 9, 180, 0));
        Assert.Empty(mgr.SortActor(Vector3.Zero, (UActor[]?)null));
        // No actor was ever filed under 77, so there is no list to remove from and the answer is
        // false. A mask that has a list answers true even when the actor is not in it.
        Assert.False(mgr.RmvActor(new UActor(mgr, default, 77)));
    }

    [Fact]
    public void A_mask_emptied_leaves_the_group_list_and_comes_back_at_its_end_with_its_old_list()
    {
        var mgr = new UActorMgr();
        var a = Put(mgr, 2, 0);
        Put(mgr, 4, 0);
        // Held to compare by reference later: emptying a mask takes it out of ActorGroups but
        // keeps its list in the dictionary.
        var list = mgr.GetActors()[2];
        Assert.True(mgr.RmvActor(a));
        Assert.True(mgr.RmvActor(a)); // not in the list any more, still true
        Assert.Equal([4L], mgr.ActorGroups);
        mgr.AddActor(a);
        Assert.Equal([4L, 2L], mgr.ActorGroups);
        Assert.Same(list, mgr.GetActors()[2]);

        // The move empties mask 2, which leaves the group list again, and appends 8 behind 4.
        Assert.True(mgr.ChangeActorGroup(a, 8));
        Assert.Equal(8L, a.ActorGroup);
        Assert.Equal([4L, 8L], mgr.ActorGroups);
    }

    [Fact]
    public void Candidates_by_state_and_rim_distance()
    {
        var mgr = new UActorMgr();
        var near = Put(mgr, 1, 3);
        var far = Put(mgr, 1, 3.01f);
        var dead = Put(mgr, 1, 1);
        dead.IsAlive = false;
        var hidden = Put(mgr, 1, 1);
        hidden.IsActive = false;
        var distant = Put(mgr, 1, 500);

        // With the flag false neither state nor distance filters: the dead, the hidden and the one
        // 500 away come back in spite of the range of 2.
        var all = mgr.GetTargetActor(Vector3.Zero, 0.5f, null, kAll, 0, EFindActorType.eFAT_ALL, false, 2);
        Assert.Equal(new UActor?[] { near, far, dead, hidden, distant }, all);
        // With the flag true the dead and the hidden drop out, but a range of 0 means no distance
        // limit, so the actor at 500 stays.
        Assert.Equal(new UActor?[] { near, far, distant }, mgr.GetTargetActor(Vector3.Zero, 0.5f, null, kAll, 0, EFindActorType.eFAT_ALL, true, 0));
        // the gap between the rims is 3 - (0.5 + 0.5) = 2: taken at 3, not at 3.01
        Assert.Equal(new UActor?[] { near }, mgr.GetTargetActor(Vector3.Zero, 0.5f, null, kAll, 0, EFindActorType.eFAT_ALL, true, 2));
        // The self scope answers with the asker as given, so a null asker yields a list of one
        // null entry, not an empty list.
        Assert.Equal(new UActor?[] { null }, mgr.GetTargetActor(Vector3.Zero, 0.5f, null, kAll, 0, EFindActorType.eFAT_SELF, true, 0));
        Assert.Empty(mgr.GetTargetActor(Vector3.Zero, 0.5f, near, kAll, 0, EFindActorType.eFAT_MAX, true, 0));
        Assert.DoesNotContain(near, mgr.GetTargetActor(near, kAll, 0, EFindActorType.eFAT_ALL_EXCLOUD_SELF, true, 0)!);
    }

    [Fact]
    public void The_nearest_is_never_static_and_is_the_asker_itself_only_when_its_scope_holds_it()
    {
        var mgr = new UActorMgr();
        var me = Put(mgr, 1, 0);
        // At 0.5 the wall is nearer than b and c at 2, so only its static mark keeps it from being
        // the answer.
        var wall = Put(mgr, 1, 0.5f);
        wall.IsStatic = true;
        var b = Put(mgr, 1, 2);
        var c = Put(mgr, 1, 2); // as near as b: the first wins

        // The asker is at distance 0 from itself and beats the others whenever the scope lets it
        // in.
        Assert.Same(me, mgr.FindNearestActor(me, kAll, 0, EFindActorType.eFAT_ALL, true, 0));
        Assert.Same(me, mgr.FindNearestActor(me, kAll, 0, EFindActorType.eFAT_SELF, true, 0));
        Assert.Same(b, mgr.FindNearestActor(me, kAll, 0, EFindActorType.eFAT_ALL_EXCLOUD_SELF, true, 0));
        // the point only picks the candidates: distances are the asker's
        Assert.Same(b, mgr.FindNearestActor(new Vector3(2, 0, 0), 0.1f, me, kAll, 0, EFindActorType.eFAT_ALL_EXCLOUD_SELF, true, 0));
        Assert.NotSame(c, mgr.FindNearestActor(me, kAll, 0, EFindActorType.eFAT_ALL_EXCLOUD_SELF, true, 0));

        var lone = new UActorMgr();
        var asker = Put(lone, 2, 0);
        Put(lone, 1, 99999);
        // A range of 0 lets the actor at 99999 in as a candidate, yet it is not chosen: the
        // nearest search has a bound of its own that this distance does not get under.
        Assert.Null(lone.FindNearestActor(asker, 1, 0, EFindActorType.eFAT_ALL, true, 0));
    }

    /// <summary>
    /// The strike has size 0, so a hit needs the two rims of 0.5 to meet: a ground distance of 1.0
    /// still counts and 1.01 does not. Heights of 30 and -5 change nothing. The asker is filed
    /// under 2 and the query wants 1, so it cannot hit itself.
    /// </summary>
    [Fact]
    public void A_circle_at_the_asker_hits_every_touching_footprint_whatever_the_height_up_to_the_nearest_two()
    {
        var mgr = new UActorMgr();
        var me = Put(mgr, 2, 0);
        var far = Put(mgr, 1, 1.0f, y: 30);
        var touching = Put(mgr, 1, 0.99f, y: -5);
        var apart = Put(mgr, 1, 1.01f);
        var closest = Put(mgr, 1, 0.2f);

        // Unsorted hits come in creation order, not by distance.
        Assert.Equal([far, touching, closest], mgr.FindActor(me, 1, 0, EFindActorType.eFAT_ALL, EStrikeType.eST_Cricle, 0, 0, 0, 0, 0, 9, 0, false, false));
        // Sorting happens before the cut to two, so 0.2 and 0.99 stay and the one at 1.0 is
        // dropped.
        Assert.Equal([closest, touching], mgr.FindActor(me, 1, 0, EFindActorType.eFAT_ALL, EStrikeType.eST_Cricle, 0, 0, 0, 0, 0, 2, 0, true, false));
        // A maximum of 0 still returns one hit.
        Assert.Single(mgr.FindActor(me, 1, 0, EFindActorType.eFAT_ALL, EStrikeType.eST_Cricle, 0, 0, 0, 0, 0, 0, 0, false, false));
        Assert.DoesNotContain(apart, mgr.FindActor(me, 1, 0, EFindActorType.eFAT_ALL, EStrikeType.eST_Cricle, 0, 0, 0, 0, 0, 9, 0, false, false));
    }

    /// <summary>
    /// The target is 4 away, inside the reach of 5, so only the angle decides. An opening of 90
    /// allows 45 to each side, which 60 exceeds. An opening of 270 acts as 360 - 270 = 90 and gives
    /// the same answers.
    /// </summary>
    [Theory]
    [InlineData(90f, 0f, true)]
    [InlineData(90f, 60f, false)]
    [InlineData(270f, 0f, true)]
    [InlineData(270f, 60f, false)]
    public void A_sector_hits_straight_ahead_and_not_sixty_degrees_off_and_above_half_a_turn_opens_like_its_rest(float opening, float off, bool hit)
    {
        var mgr = new UActorMgr();
        var me = Put(mgr, 2, 0, yaw: 90); // facing +x
        // Headings count from +z towards +x, hence sine for x and cosine for z. With off = 60 the
        // heading is 30 and the target stands near (2, 3.46).
        float rad = (90 - off) * MathF.PI / 180;
        var target = Put(mgr, 1, 4 * MathF.Sin(rad), 4 * MathF.Cos(rad));
        Assert.Equal(hit, mgr.FindActor(me, 1, 0, EFindActorType.eFAT_ALL, EStrikeType.eST_Sector, 0, 5, opening, 0, 0, 9, 0, false, false).Contains(target));
    }

    [Fact]
    public void Rectangles_and_ellipses_reach_forward_and_the_multi_circle_hits_nothing()
    {
        var mgr = new UActorMgr();
        var me = Put(mgr, 2, 0);
        // Both targets are 3 away, so distance alone cannot tell them apart; only a shape that
        // reaches forward picks the one on z.
        var ahead = Put(mgr, 1, 0, 3);
        var beside = Put(mgr, 1, 3, 0);
        Assert.Equal([ahead], mgr.FindActor(me, 1, 0, EFindActorType.eFAT_ALL, EStrikeType.eST_Rect, 0, 3, 1, 0, 0, 9, 0, false, false));
        Assert.Equal([ahead], mgr.FindActor(me, 1, 0, EFindActorType.eFAT_ALL, EStrikeType.eST_Ellipse, 2, 2, 4, 0, 0, 9, 0, false, false));
        // Sizes of 9 would cover both targets, so the empty result comes from the shape itself.
        Assert.Empty(mgr.FindActor(me, 1, 0, EFindActorType.eFAT_ALL, EStrikeType.eST_MulC, 0, 9, 9, 0, 0, 9, 0, false, false));
        Assert.NotNull(beside);
    }

    [Fact]
    public void The_angle_query_takes_the_candidate_most_along_the_direction_within_the_angle()
    {
        var mgr = new UActorMgr();
        var me = Put(mgr, 2, 0);
        Vector3 At(float deg, float r = 4) => new(r * MathF.Sin(deg * MathF.PI / 180), 0, r * MathF.Cos(deg * MathF.PI / 180));
        var off31 = Put(mgr, 1, 0);
        off31.LocalTrans = At(31);
        // 31 degrees is just over the limit of 30, so the only candidate is refused; the one added
        // next at 29 passes.
        Assert.Null(mgr.FindNearestAngle(me, 1, 0, EFindActorType.eFAT_ALL, Vector3.UnitZ, 10, 30, 0));
        var off29 = Put(mgr, 1, 0);
        off29.LocalTrans = At(29);
        Assert.Same(off29, mgr.FindNearestAngle(me, 1, 0, EFindActorType.eFAT_ALL, Vector3.UnitZ, 10, 30, 0));

        var wide = new UActorMgr();
        var asker = Put(wide, 2, 0);
        var behind = Put(wide, 1, 0, -4);
        var above = Put(wide, 1, 0, 0, y: 3);
        // At 180 degrees no direction is shut out, so the alignment decides: straight above has
        // cosine 0 with +z and beats -1 for the one behind.
        Assert.Same(above, wide.FindNearestAngle(asker, 1, 0, EFindActorType.eFAT_ALL, Vector3.UnitZ, 10, 180, 0));
        var side = Put(wide, 1, 4, 1);
        var outOfReach = Put(wide, 1, 0, 20);
        // The side actor at (4, 1) has cosine 1 / sqrt(17), about 0.24, and beats 0. The one dead
        // ahead would win with 1 but is 20 away, beyond the reach of 10.
        Assert.Same(side, wide.FindNearestAngle(asker, 1, 0, EFindActorType.eFAT_ALL, Vector3.UnitZ, 10, 180, 0));
        Assert.NotNull(behind);
        Assert.NotNull(outOfReach);
    }

    [Fact]
    public void Sorting_puts_the_moving_actors_by_distance_before_the_static_ones()
    {
        var mgr = new UActorMgr();
        var a = Put(mgr, 1, 1);
        a.IsStatic = true;
        var b = Put(mgr, 1, 5);
        var c = Put(mgr, 1, 2);
        Assert.Equal([c, b, a], mgr.SortActor(Vector3.Zero, [a, b, c]));

        var s2 = Put(mgr, 1, 0);
        s2.IsStatic = true;
        var d = Put(mgr, 1, -2); // as far as c: input order keeps c first
        // s2 stands on the very point and still follows b at 5, because being static outranks
        // distance.
        Assert.Equal([c, d, b, s2, a], mgr.SortActor(Vector3.Zero, [s2, b, c, a, d]));
    }

    [Fact]
    public void By_name_the_first_live_active_actor_with_that_model_name_answers()
    {
        using var w = new ActorWorld();
        // Filed first and given the same model, so a search that ignored the state would return
        // this one.
        var dead = w.Level.CreateActor(default, 1, EActorType.eAT_Static)!;
        dead.SyncLoadRes(ActorWorld.kPrefabs[1]);
        dead.IsAlive = false;
        var live = w.Level.CreateActor(default, 2, EActorType.eAT_Static)!;
        live.SyncLoadRes(ActorWorld.kPrefabs[1]);
        Assert.Same(live, w.Mgr.FindActorbyName("A"));
        Assert.Null(w.Mgr.FindActorbyName("a"));
        // The printed count includes the dead actor, unlike the name search.
        Assert.Equal("total actor in scele = 2", w.Mgr.Print());
    }

    /// <summary>
    /// Files a new actor from inside an update, so the manager's groups grow while they are being
    /// walked. The same controller then runs on both actors and Updates sums the two.
    /// </summary>
    sealed class Spawner(UActorMgr mgr) : UActorController
    {
        public UActor? Spawned;
        public int Updates;

        public override void Update(float dTime)
        {
            Updates++;
            // Creates once only. The shift needs the long literal: on an int, 40 would wrap to 8
            // and give mask 256.
            Spawned ??= mgr.CreateActor(default, 1L << 40, EActorType.eAT_Static);
            // Repeated on each update without effect on the count, since adding a controller twice
            // runs it once.
            Spawned!.AddController(this);
        }
    }

    [Fact]
    public void An_actor_filed_under_a_new_mask_during_the_update_does_not_break_the_walk()
    {
        using var w = new ActorWorld();
        var first = w.Level.CreateActor(default, 1, EActorType.eAT_Static)!;
        var s = new Spawner(w.Mgr);
        first.AddController(s);
        w.Frame();
        Assert.NotNull(s.Spawned);
        w.Frame();
        // Two actors over two frames, each updating at most once a frame, make 4.
        Assert.Equal(4, s.Updates); // both actors run the controller from the next frame at the latest
    }

    sealed class Probe : UPhysicsTrigger
    {
        public int Checks;

        public override void ManualCheckTrigger(UActor actor, Vector3 pos, Vector3 v) => Checks++;
    }

    [Fact]
    public void Crossing_checks_reach_every_trigger_and_drop_those_whose_object_is_gone()
    {
        using var w = new ActorWorld();
        var keep = new Probe();
        keep.Attach(w.W.Host.Make("zone"));
        var gone = new Probe();
        var go = w.W.Host.Make("old zone");
        gone.Attach(go);
        w.Mgr.AddTrigger(keep);
        w.Mgr.AddTrigger(gone);
        // Destroyed after registering, so the manager still holds the trigger when the check below
        // starts and has to drop it there.
        go.DestroyNow();

        w.Mgr.ManualCheckTrigger(new UActor(), Vector3.Zero, Vector3.UnitX);
        Assert.Equal((1, 0, 1), (keep.Checks, gone.Checks, w.Mgr.TriggerCount));
    }
}
