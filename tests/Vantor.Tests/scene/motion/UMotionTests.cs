/*
 * Checks how an actor's motion keeps its agents on the ground, finds paths and steps along them,
 * on foot and in flight. Heights fills the level's height map and Walker makes an actor whose
 * motion has been initialised; tests of stepping alone use WithPath, which sets the waypoints
 * directly and needs no agents. CalculatePath fills the path, and NavMeshResultPos then walks it
 * using mMoveIndex as its place. The mesh, the level and the path helper are static, so they are
 * cleared before and after each test.
 */
using System.Numerics;
using Vantor.Data;
using Vantor.Engine.Navigation;
using Vantor.Engine.Scene;
using Vantor.Tests.Support;

namespace Vantor.Tests.scene.motion;

/// <summary>A movable actor's motion over an L of walkable ground (x 0..10, z 0..2, then x 8..10, z 0..10) with a flat height map.</summary>
[Collection("Static")]
public sealed class UMotionTests : IDisposable
{
    /// <summary>
    /// Differs from the mesh, which lies at height 0, so a result at 0.25 shows that the height
    /// came from the height map.
    /// </summary>
    const float kFloor = 0.25f;

    readonly FrameworkHost mHost = new();

    public UMotionTests()
    {
        NavMesh.RemoveAllNavMeshData();
        ULevel.Instance = null;
        // The pieces touch at z 2 along x 8 to 10, so a path from one arm to the other has to turn
        // round the inner corner at (8, 2).
        NavMesh.AddNavMeshData(NavData.Rects("l", (0, 0, 10, 2), (8, 2, 10, 10)));
    }

    public void Dispose()
    {
        mHost.Dispose();
        NavMesh.RemoveAllNavMeshData();
        UNavHelper.path.ClearCorners();
        ULevel.Instance = null;
    }

    /// <summary>Heights <paramref name="floor"/> over x and z -5..15 in steps of 1, between <paramref name="min"/> and <paramref name="max"/>.</summary>
    static void Heights(float floor = kFloor, float min = -1, float max = 5)
    {
        var data = new USceneData.UHeightmapData { mInterval = 1, mStepX = 1, mStepZ = 1, mMinX = -5, mMinZ = -5, mMaxX = 15, mMaxZ = 15, mMinY = min, mMaxY = max };
        // Both ends are included, which makes 21 by 21 points, with z running fastest.
        for (int x = -5; x <= 15; x++)
            for (int z = -5; z <= 15; z++)
                data.mData.Add(new Vector3(x, floor, z));
        Assert.True(ULevel.Instance!.GetHeightMap().LoadHeightData(data));
    }

    static (UMovableActor actor, UMotion motion) Walker(Vector3 at, bool init = true)
    {
        // The position has to be set before OnInit, which seats the agents under the actor.
        var actor = new UMovableActor { LocalTrans = at };
        actor.EnableMotion(true);
        var m = actor.Motion!;
        if (init)
            Assert.True(m.OnInit(null));
        return (actor, m);
    }

    [Fact]
    public void Init_builds_the_container_and_both_agents_on_the_ground_under_the_actor_once()
    {
        Heights();
        var (_, m) = Walker(new Vector3(1, 3, 1));

        // A second init is refused and builds nothing, as the two children counted below confirm.
        Assert.False(m.OnInit(null));
        var container = m.mObject!.GameEntity!;
        Assert.Equal("w5n_motion", container.Name);
        Assert.Equal(["HeightAgent", "PositionAgent"], container.Children.Select(c => c.Name));
        // The height agent takes the motion's speed of 5, while the position agent keeps the 6
        // that an agent is made with.
        Assert.Equal((5f, 5f, 6f), (m.mSpeed, m.mHeightAgent!.GetNavMeshAgent()!.speed, m.mPosAgent!.GetNavMeshAgent()!.speed));
        // The actor stands at height 3; its motion starts on the floor below it.
        Assert.Equal(new Vector3(1, kFloor, 1), m.GetLocalTrans());
        Assert.Equal(kFloor, m.GetHeight());
        Assert.True(m.IsOnNavMesh());
    }

    [Fact]
    public void Without_a_height_map_init_keeps_the_actors_own_height_instead_of_the_no_height_mark()
    {
        var (_, m) = Walker(new Vector3(1, 0.5f, 1));

        Assert.Equal(new Vector3(1, 0.5f, 1), m.GetLocalTrans());
        // With no height to go by, the target is handed back unchanged and the agent stays where
        // it was.
        Assert.Equal(new Vector3(4, 0, 1), m.SetLocalTrans(new Vector3(4, 0, 1)));
        Assert.Equal(new Vector3(1, 0.5f, 1), m.GetLocalTrans());
    }

    [Fact]
    public void After_on_destroy_the_hidden_objects_are_gone_and_the_queries_take_their_fallbacks()
    {
        Heights();
        var (_, m) = Walker(new Vector3(1, 0, 1));
        var container = m.mObject!.GameEntity!;

        m.OnDestroy();

        Assert.True(container.IsDestroyed);
        Assert.Equal((Vector3.Zero, false, false), (m.GetLocalTrans(), m.IsOnNavMesh(), m.CanMoveTo(new Vector3(2, 0, 1))));
        // Destroying clears the way for a new init, which would answer false if the old agents
        // still counted.
        Assert.True(m.OnInit(null));
    }

    [Fact]
    public void Before_init_every_query_takes_its_fallback()
    {
        Heights();
        var (_, m) = Walker(new Vector3(1, 0, 1), init: false);

        // The height is read from the map under the actor, so it is known even without agents.
        Assert.Equal(kFloor, m.GetHeight());
        Assert.Equal(Vector3.Zero, m.GetLocalTrans());
        Assert.Equal(new Vector3(9, 7, 9), m.SetLocalTrans(new Vector3(9, 7, 9)));
        Assert.False(m.CanMoveTo(new Vector3(2, 0, 1)) || m.CanMoveToWithHitPos(new Vector3(2, 0, 1)) || m.IsOnNavMesh() || m.CanReach(new Vector3(2, 0, 1)));
        // Without agents a ground path cannot be searched for, so the answer is false. That
        // differs from a search that finds nothing, which answers true with an empty path.
        Assert.False(m.CalculatePath(new Vector3(9, 0, 9), null));
        // This call and the reset have no result to compare; the test fails if either throws for
        // want of an agent.
        m.Update(0.1f);
        m.Reset();
        m.SetSpeed(7);
        Assert.Equal(7, m.mSpeed);
    }

    [Theory]
    [InlineData(-1f, false)] // the height map's minimum: not strictly inside the range
    [InlineData(5f, false)]  // its maximum
    [InlineData(4.99f, true)]
    public void Set_local_trans_moves_the_height_agent_only_over_a_height_strictly_inside_the_range(float floor, bool moves)
    {
        Heights(floor, -1, 5);
        var (_, m) = Walker(new Vector3(1, 0, 1));
        var before = m.GetLocalTrans();

        // The asked height of 9 is replaced by the floor when the move is accepted, so 4.99 gives
        // (2, 4.99, 1.5). When refused, the request comes back with its 9.
        var got = m.SetLocalTrans(new Vector3(2, 9, 1.5f));

        Assert.Equal(moves ? new Vector3(2, floor, 1.5f) : new Vector3(2, 9, 1.5f), got);
        Assert.Equal(moves ? new Vector3(2, floor, 1.5f) : before, m.GetLocalTrans());
    }

    [Fact]
    public void A_ground_path_goes_round_the_corner_without_the_agents_own_point_and_is_walked_from_its_first_waypoint()
    {
        Heights();
        var (actor, m) = Walker(new Vector3(1, 0, 1));
        m.mMoveIndex = 5; // left over from an earlier walk

        Assert.True(m.CalculatePath(new Vector3(9, 0, 9), null));

        var path = m.GetPath();
        // The two points are the turn and the target. The start is left out of the path and kept
        // as the result position instead.
        Assert.Equal(2, path.Length);
        Assert.Equal((9f, 9f), (path[^1].X, path[^1].Z));
        Assert.Equal(new Vector3(1, 0, 1), m.GetResultPos());
        Assert.Equal(0, m.mMoveIndex);
        // the first step heads for the corner, not for the origin
        var step = m.NavMeshResultPos(1, 0.5f);
        Assert.Equal(0.5f, Vector3.Distance(step with { Y = 0 }, new Vector3(1, 0, 1)), 4);
        // From (1, 1) the turn lies towards larger x and z, while a step towards the origin would
        // lower both.
        Assert.True(step.X > 1 && step.Z > 1, "stepped towards " + step);
    }

    [Fact]
    public void A_target_off_the_mesh_gives_an_empty_path_and_the_step_then_answers_the_actors_own_position()
    {
        Heights();
        var (actor, m) = Walker(new Vector3(1, 0, 1));

        // The target lies outside both arms of the L. The answer is still true, so callers have to
        // look at the path's length to know whether there is a way.
        Assert.True(m.CalculatePath(new Vector3(4, 0, 8), null));

        Assert.Empty(m.GetPath());
        Assert.Equal(Vector3.Zero, m.GetResultPos());
        Assert.Equal(actor.LocalTrans, m.NavMeshResultPos(5, 1));
    }

    /// <summary>
    /// Steps scale a direction by a length, so rounding can leave a tiny difference that an exact
    /// comparison would reject.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");

    static UMotion WithPath(UMovableActor actor, params Vector3[] path)
    {
        actor.EnableMotion(true);
        var m = actor.Motion!;
        // Sets the waypoints without a search, so neither OnInit nor a height map is needed and
        // mMoveIndex is still 0.
        m.mPath = [.. path];
        return m;
    }

    [Fact]
    public void A_step_exactly_as_long_as_the_way_to_the_waypoint_lands_on_it_with_the_current_height_and_stays_in_its_segment()
    {
        var actor = new UMovableActor { LocalTrans = new Vector3(0, 1, 0) };
        var m = WithPath(actor, new Vector3(3, 7, 4), new Vector3(6, 9, 4));

        // The way from (0, 0) to (3, 4) is 5 long and so is the step, 2 times 2.5. The height
        // stays at the actor's 1, not the waypoint's 7, and the index moves on only when a step is
        // longer than the way left.
        Near(new Vector3(3, 1, 4), m.NavMeshResultPos(2, 2.5f));
        Assert.Equal(0, m.mMoveIndex);
    }

    [Fact]
    public void A_step_of_nothing_on_a_waypoint_stays_put_instead_of_dividing_by_zero()
    {
        var actor = new UMovableActor { LocalTrans = new Vector3(3, 1, 4) };
        var m = WithPath(actor, new Vector3(3, 7, 4), new Vector3(6, 9, 4));

        // The way and the step are both 0 here, and 0 divided by 0 would give coordinates that are
        // not numbers.
        Assert.Equal(new Vector3(3, 1, 4), m.NavMeshResultPos(2, 0));
        Assert.Equal(0, m.mMoveIndex);
    }

    [Theory]
    [InlineData(false, 9f)] // on foot: the waypoints' own heights
    [InlineData(true, 1f)]  // flying: the actor's height
    public void Steps_pass_waypoints_and_past_the_end_answer_the_last_waypoint_until_stop_rewinds(bool flying, float y)
    {
        var actor = new UMovableActor { LocalTrans = new Vector3(0, 1, 0) };
        actor.Flying(flying);
        var m = WithPath(actor, new Vector3(3, 7, 4), new Vector3(6, 9, 4), new Vector3(6, 9, 8));

        var mid = m.NavMeshResultPos(1, 6); // 5 to the first waypoint, 1 on along the second leg
        // On foot the height is that of the waypoint just passed, 7, and not a blend towards the 9
        // of the next one.
        Assert.Equal(new Vector3(4, flying ? 1 : 7, 4), mid);
        Assert.Equal(1, m.mMoveIndex);

        Assert.Equal(new Vector3(6, y, 8), m.NavMeshResultPos(1, 100));
        // An index equal to the path's length marks the end, so the next step answers the last
        // waypoint again instead of reading past the array.
        Assert.Equal(3, m.mMoveIndex);
        Assert.Equal(new Vector3(6, y, 8), m.NavMeshResultPos(1, 1));
        m.Stop();
        Assert.Equal((0, Vector3.Zero, false), (m.mMoveIndex, m.GetResultPos(), m.GetIsOnFinding()));
        // Stop rewinds the index and clears the result position but leaves the waypoints in place.
        Assert.Equal(3, m.GetPath().Length);
    }

    [Fact]
    public void A_flying_actor_gets_a_one_point_path_to_a_target_with_a_height_and_walks_to_it_not_to_the_origin()
    {
        Heights();
        var actor = new UMovableActor { LocalTrans = new Vector3(1, 3, 1) };
        actor.EnableMotion(true);
        var m = actor.Motion!;
        actor.Flying(true);
        // A straight flight path needs flying on and landing off; the end of this test turns
        // landing back on.
        actor.Landing(false);

        Assert.True(m.CalculatePath(new Vector3(4, 0, 5), null));
        Assert.Equal([new Vector3(4, 0, 5)], m.GetPath());
        // The target is 3 along x and 4 along z away, 5 in all, so the direction is (0.6, 0.8) and
        // a step of 2 ends at (2.2, 2.6). The height of 3 is kept.
        Near(new Vector3(1 + 0.6f * 2, 3, 1 + 0.8f * 2), m.NavMeshResultPos(1, 2));
        Assert.Equal(new Vector3(4, 3, 5), m.NavMeshResultPos(1, 10));

        // no height there: refused, the path stays
        Assert.False(m.CalculatePath(new Vector3(40, 0, 5), null));
        // The height map ends at x 15, so 40 has no height. A refused target must not wipe the
        // path already being flown.
        Assert.Equal([new Vector3(4, 0, 5)], m.GetPath());
        // a refusing check, or landing, takes the ground path: without agents that is false
        Assert.False(m.CalculatePath(new Vector3(6, 0, 5), () => false));
        using (var log = new LogCapture())
        {
            // A check that throws counts as a refusal: the exception goes to the log and does not
            // reach the caller.
            Assert.False(m.CalculatePath(new Vector3(6, 0, 5), () => throw new InvalidOperationException("no scene")));
            Assert.True(log.Has("no scene"));
        }
        // Landing wins over flying, so the ground path is tried although the actor is still
        // flying.
        actor.Landing(true);
        Assert.False(m.CalculatePath(new Vector3(6, 0, 5), null));
        Assert.Equal([new Vector3(4, 0, 5)], m.GetPath());
    }

    /// <summary>Counts how often its object is activated: each agent reset deactivates and reactivates it.</summary>
    sealed class Activations : Behaviour
    {
        public int Count;

        protected override void OnEnable() => Count++;
    }

    [Fact]
    public void Position_checks_off_the_mesh_count_ten_then_reset_the_agent_and_start_over_after_sixty()
    {
        var (_, m) = Walker(new Vector3(1, 0, 1));
        m.mHeightAgent!.GetNavMeshAgent()!.Warp(new Vector3(30, 0, 30));
        m.mLocalTrans = new Vector3(30, 0, 30);
        // The object and the stored position go off the mesh along with the agent. Left on the
        // ground, either could let a reset seat the agent again and end the count.
        m.mHeightAgent.mObject!.GameEntity!.Transform.LocalPosition = new Vector3(30, 0, 30);
        // Adding the probe to an active object enables it at once, so its count starts at 1.
        var probe = m.mHeightAgent.mObject.GameEntity.AddComponent<Activations>();
        m.PositionCheck();
        Assert.Equal((0, 1), (m.mCheckCount, probe.Count)); // before the actor has entered: nothing
        // Position checks begin to count only once the actor has entered.
        m.SyncNearbyPlayerEnter();

        var resets = new List<int>();
        var counts = new List<int>();
        for (int call = 1; call <= 62; call++)
        {
            int before = probe.Count;
            m.PositionCheck();
            // the on-mesh test resets the agent once by itself; the escalation adds one more
            resets.Add(probe.Count - before - 1);
            counts.Add(m.mCheckCount);
        }

        Assert.All(resets.Take(10), r => Assert.Equal(0, r));
        // Calls 11 to 61 each add a reset. Call 61 also finds the count at 60 and sets it back to
        // 0, so call 62 counts 1 and adds none.
        Assert.All(resets.Skip(10).Take(51), r => Assert.Equal(1, r));
        Assert.Equal(0, resets[61]);
        Assert.Equal([.. Enumerable.Range(1, 60), 0, 1], counts);
        m.SyncEnter();
        m.PositionCheck();
        // The count stood at 1 before SyncEnter, so reading 1 again and not 2 shows that entering
        // set it back to 0.
        Assert.Equal(1, m.mCheckCount);
    }

    [Theory]
    [InlineData(10f, false)]
    [InlineData(10.01f, true)]
    public void After_a_scene_load_the_height_agent_is_put_back_under_the_actor_only_when_more_than_ten_away(float away, bool replaced)
    {
        Heights();
        var (actor, m) = Walker(new Vector3(1, kFloor, 1));
        m.SyncEnter();
        // Moves the actor alone, so the agent stays at z 1 until the scene load compares the two.
        // A gap of exactly 10 is left as it is, and 10.01 is closed.
        actor.LocalTrans = new Vector3(1, kFloor, 1 + away);

        m.OnSceneLoaded();

        Assert.Equal(replaced ? new Vector3(1, kFloor, 1 + away) : new Vector3(1, kFloor, 1), m.GetLocalTrans());
        // The loading flag is cleared in both cases, whether or not the agent was moved.
        Assert.False(m.mLoadingScene);
    }

    [Fact]
    public void Reach_move_and_wrap_queries_answer_from_the_agents_and_the_mesh()
    {
        Heights();
        var (_, m) = Walker(new Vector3(1, 0, 1));

        // Reaching allows for a path round the corner, while the move checks further down want a
        // straight line.
        Assert.True(m.CanReach(new Vector3(9, 0, 9)));
        Assert.False(m.CanReach(new Vector3(4, 0, 8)));
        Assert.True(m.CanMoveTo(new Vector3(5, 0, 1)));
        Assert.True(m.CanMoveTo(new Vector3(1.0005f, 0, 1))); // within a thousandth: no ray needed
        // The straight line from (1, 1) to (5, 5) leaves the mesh at z 2, whereas a target at z
        // 1.5 stays inside the arm.
        Assert.False(m.CanMoveToWithHitPos(new Vector3(5, 0, 5)));
        Assert.True(m.CanMoveToWithHitPos(new Vector3(5, 0, 1.5f)));
        var stop = m.Wrap(new Vector3(1, kFloor, 5));
        // The way from z 1 to 5 is cut at the edge of the arm, z 2; a point that can be reached
        // comes back unchanged.
        Assert.Equal(2, stop.Z, 3);
        Assert.Equal(new Vector3(5, kFloor, 1), m.Wrap(new Vector3(5, kFloor, 1)));
        Assert.True(m.IsOnHeightMap(new Vector3(0, 0, 0)) && m.TryFlyMove(new Vector3(0, 0, 0)));
        // The map spans -5 to 15, so x 20 is outside it.
        Assert.False(m.IsOnHeightMap(new Vector3(20, 0, 0)));
    }
}
