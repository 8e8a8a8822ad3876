/*
 * Puts one agent on an L-shaped mesh and checks how its position follows the mesh when it is
 * enabled, steered, warped, moved from outside or loses its data. The mesh covers X 0 to 4 at Z 0
 * to 1, and X 3 to 4 at Z 1 to 4, so the inside of the corner is off it.
 */
using System.Numerics;
using Vantor.Engine.Navigation;
using Vantor.Engine.Tests.Support;

namespace Vantor.Engine.Tests.Navigation;

[Collection("Static")]
public sealed class NavMeshAgentTests : IDisposable
{
    readonly TestHost mHost = new();
    readonly NavMeshDataInstance mData;

    public NavMeshAgentTests()
    {
        NavMesh.RemoveAllNavMeshData();
        // the L-shaped corridor of the mesh tests
        mData = NavMesh.AddNavMeshData(new NavFixtures().Rect(0, 0, 4, 1).Rect(3, 1, 4, 4).Data("ell"));
    }

    public void Dispose()
    {
        mHost.Dispose();
        NavMesh.RemoveAllNavMeshData();
    }

    NavMeshAgent Agent(Vector3 at)
    {
        var o = mHost.Make("walker");
        // Set before the component is added, because the add is what seats the agent, at the
        // position it finds then.
        o.Transform.Position = at;
        return o.AddComponent<NavMeshAgent>();
    }

    [Fact]
    public void An_agent_is_seated_on_the_nearest_mesh_point_when_it_becomes_active_again()
    {
        var a = Agent(new Vector3(0.5f, 1, 0.5f));
        Assert.True(a.isOnNavMesh);
        Assert.Equal(new Vector3(0.5f, 0, 0.5f), a.Transform.Position);

        a.SceneObject.SetActive(false);
        Assert.False(a.isOnNavMesh);
        a.Transform.Position = new Vector3(2, 0, 3);
        a.SceneObject.SetActive(true);

        Assert.True(a.isOnNavMesh);
        // From (2, 0, 3) the upright arm at X = 3 is 1 away and the lower arm at Z = 1 is 2 away.
        Assert.Equal(new Vector3(3, 0, 3), a.Transform.Position);
    }

    [Fact]
    public void An_agent_steers_along_its_path_at_its_speed()
    {
        var a = Agent(new Vector3(0.5f, 0, 0.5f));
        a.speed = 6;
        Assert.True(a.SetDestination(new Vector3(3.5f, 0, 3.5f)));
        float total = a.remainingDistance;

        mHost.Host.RunFrame();
        Assert.Equal(total - 6f / 60f, a.remainingDistance, 3);
        // 120 frames of 0.1 allow 12 units, while the way round the corner at (3, 1) is about 5.1,
        // so the agent has arrived and dropped its path.
        mHost.Host.RunFrames(120);

        Assert.False(a.hasPath);
        Assert.Equal(new Vector3(3.5f, 0, 3.5f), a.Transform.Position);
    }

    [Fact]
    public void Warping_off_the_mesh_fails_and_leaves_the_agent_off_it()
    {
        var a = Agent(new Vector3(0.5f, 0, 0.5f));

        Assert.True(a.Warp(new Vector3(3.5f, 0.5f, 2)));
        Assert.Equal(new Vector3(3.5f, 0, 2), a.nextPosition);
        // This point is 2 units from both arms. The failed warp also costs the agent the place it
        // held before.
        Assert.False(a.Warp(new Vector3(1, 0, 3)));
        Assert.False(a.isOnNavMesh);
        Assert.False(a.CalculatePath(new Vector3(3.5f, 0, 3.5f), new NavMeshPath()));
    }

    [Fact]
    public void Moved_from_outside_the_agent_follows_over_the_surface_and_stops_at_the_boundary()
    {
        var a = Agent(new Vector3(0.5f, 0, 0.5f));

        a.Transform.Position = new Vector3(1.5f, 0, 0.5f);
        Assert.Equal(new Vector3(1.5f, 0, 0.5f), a.nextPosition);
        // Straight ahead the mesh ends at Z = 1, so the agent stops there, and a ray further the
        // same way is blocked at distance 0.
        a.Transform.Position = new Vector3(1.5f, 0, 2.5f);

        Assert.True(a.isOnNavMesh);
        Assert.Equal(1, a.nextPosition.Z, 4);
        Assert.True(a.Raycast(new Vector3(1.5f, 0, 3), out var hit));
        Assert.Equal(0, hit.distance, 4);
    }

    [Fact]
    public void Removing_the_data_takes_the_agent_off_the_mesh()
    {
        var a = Agent(new Vector3(0.5f, 0, 0.5f));

        mData.Remove();

        // No frame runs in between, so the removal itself must reach the agent.
        Assert.False(a.isOnNavMesh);
    }
}
