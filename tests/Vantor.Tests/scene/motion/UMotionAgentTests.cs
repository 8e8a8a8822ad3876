/*
 * Checks the agent wrapper against two separate islands of flat mesh: when a move warps the agent,
 * how paths and reachability rays answer, and what a reset does for an agent off the mesh. The
 * constructor lays the islands and Agent places a wrapper on the first one. Object and agent
 * positions can differ, and several tests pull them apart on purpose. Mesh data, level and path
 * helper are static, so setup and Dispose both clear them.
 */
using System.Numerics;
using Vantor.Engine.Navigation;
using Vantor.Tests.Support;

namespace Vantor.Tests.scene.motion;

[Collection("Static")]
public sealed class UMotionAgentTests : IDisposable
{
    readonly FrameworkHost mHost = new();

    public UMotionAgentTests()
    {
        NavMesh.RemoveAllNavMeshData();
        ULevel.Instance = null;
        // two islands: x 0..1 and x 2.5..4, z 0..1
        NavMesh.AddNavMeshData(NavData.Rects("islands", (0, 0, 1, 1), (2.5f, 0, 4, 1)));
    }

    public void Dispose()
    {
        mHost.Dispose();
        NavMesh.RemoveAllNavMeshData();
        // The helper's path is shared, so its corners would otherwise carry over into a later
        // test.
        UNavHelper.path.ClearCorners();
        ULevel.Instance = null;
    }

    UMotionAgent Agent(Vector3 at)
    {
        var container = UMotionAgent.CreateHidden("w5n_motion");
        var a = new UMotionAgent("HeightAgent", container);
        // The object is placed before the reset because a reset seats the agent where its object
        // stands; doing it the other way round would seat it at the old place.
        a.mObject!.GameEntity!.Transform.LocalPosition = at;
        a.ForceReset();
        a.SetLocalTrans(at);
        return a;
    }

    [Fact]
    public void An_agent_is_made_under_its_parent_with_radius_half_and_speed_six()
    {
        var a = Agent(new Vector3(0.5f, 0, 0.5f));

        Assert.Equal((0.5f, 6f), (a.GetNavMeshAgent()!.radius, a.GetNavMeshAgent()!.speed));
        Assert.Equal("w5n_motion", a.mObject!.GameEntity!.Parent!.Name);
        Assert.True(a.IsOnNavMesh());
    }

    [Theory]
    [InlineData(2.5f, 1f)]      // exactly 2 away: only moved, the agent follows and stops at its island's edge
    [InlineData(2.5001f, 2.5001f)] // a little more: warped across
    public void A_move_warps_the_agent_only_when_more_than_two_units_away(float x, float agentX)
    {
        var a = Agent(new Vector3(0.5f, 0, 0.5f));

        Assert.Equal(new Vector3(x, 0, 0.5f), a.SetLocalTrans(new Vector3(x, 0, 0.5f)));

        Assert.Equal(new Vector3(x, 0, 0.5f), a.GetLocalTrans());
        // The object reaches x in both cases. The agent differs: 1 is the edge of the first
        // island, while 2.5001 lies on the second.
        Assert.Equal(agentX, a.GetNavMeshAgent()!.nextPosition.X, 4);
    }

    [Theory]
    [InlineData(0f, 1)]       // the first corner is the object's own point: dropped
    [InlineData(-0.001f, 2)]  // the object stands a hair off the mesh: the corner differs and stays
    public void A_first_corner_on_the_objects_own_x_and_z_is_dropped(float z, int corners)
    {
        var a = Agent(new Vector3(0.5f, 0, 0.5f));
        a.SetLocalTrans(new Vector3(0.5f, 0, z));

        // At z -0.001 the object is just outside the mesh, which begins at z 0, so the path starts
        // at a point other than the object's.
        var path = a.CalculatePath(new Vector3(0.9f, 0, 0.9f));

        Assert.Equal(corners, path.Count);
        Assert.Equal(new Vector3(0.9f, 0, 0.9f), path[^1]);
    }

    [Theory]
    [InlineData(0.0009f, true)]
    [InlineData(0.0011f, false)]
    public void A_point_within_a_thousandth_counts_as_reachable_without_a_ray(float dx, bool reachable)
    {
        var a = Agent(new Vector3(0.5f, 0, 0.5f));
        a.GetNavMeshAgent()!.Warp(new Vector3(9, 0, 9)); // off the mesh: every agent ray is blocked

        // A distance of 0.0009 is accepted although no ray would get through; 0.0011 needs a ray
        // and fails.
        Assert.Equal(reachable, a.CanMoveToByNavMeshResult(new Vector3(0.5f + dx, 0, 0.5f)));
    }

    [Fact]
    public void Rays_from_the_agent_and_from_the_object_report_the_stop()
    {
        var a = Agent(new Vector3(0.5f, 0, 0.5f));

        Assert.True(a.CanMoveToByAgent(new Vector3(0.9f, 0, 0.5f), out var free));
        Assert.Equal(new Vector3(0.9f, 0, 0.5f), free);
        Assert.False(a.CanMoveToByNavMesh(new Vector3(3, 0, 0.5f), out var stop));
        // The mesh ends at x 1 and begins again at 2.5, so the ray stops at the near side of the
        // gap.
        Assert.Equal(1, stop.X, 4);
        Assert.False(a.CanMoveToByAgentResult(new Vector3(3, 0, 0.5f)));
    }

    [Fact]
    public void An_agent_off_the_mesh_is_reseated_by_reset_and_its_queries_say_no()
    {
        var a = Agent(new Vector3(0.5f, 0, 0.5f));
        a.GetNavMeshAgent()!.Warp(new Vector3(9, 0, 9));

        Assert.False(a.CanMoveToByAgent(new Vector3(0.9f, 0, 0.5f), out _));

        // Only the agent was warped away; its object stayed on the island, so a reset can seat the
        // agent there again.
        Assert.True(a.IsOnNavMesh());
    }

    [Fact]
    public void Each_move_writes_its_position_line_at_debug_level()
    {
        using var log = new LogCapture();
        var a = Agent(new Vector3(0.5f, 0, 0.5f));

        a.SetLocalTrans(new Vector3(0.25f, 0, 0.75f));

        // Compares just the end of the line, so what stands before the marker may vary. The check
        // after it rules out the same marker at another log level.
        Assert.Contains(log.Lines, l => l.Type == ELogType.eLT_Debug && l.Msg.EndsWith("=================>Pos:0.25   0   0.75", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Lines, l => l.Type != ELogType.eLT_Debug && l.Msg.Contains("=================>Pos:"));
    }
}
