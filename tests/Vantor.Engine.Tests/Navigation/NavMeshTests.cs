/*
 * Runs the static NavMesh queries (paths, rays, nearest points, closest edges) against meshes of a
 * few rectangles, small enough that each expected point, distance and normal can be worked out by
 * hand. A test adds its data first, then queries it, since the queries read whatever surfaces are
 * loaded at that moment. Those surfaces are shared static state, so they are cleared both before
 * and after each test. Heights run along y, and the rectangles are laid out in x and z.
 */
using System.Numerics;
using Vantor.Engine.Bundles;
using Vantor.Engine.Core;
using Vantor.Engine.Navigation;
using Vantor.Engine.Tests.Support;

namespace Vantor.Engine.Tests.Navigation;

/// <summary>
/// xUnit runs the classes of one collection one after another, which keeps other tests in "Static"
/// from adding or removing surfaces while a test here is querying.
/// </summary>
[Collection("Static")]
public sealed class NavMeshTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, each InlineData row included, so every case
    /// starts with no surfaces loaded.
    /// </summary>
    public NavMeshTests() => NavMesh.RemoveAllNavMeshData();

    public void Dispose() => NavMesh.RemoveAllNavMeshData();

    // A 2 x 2 square whose right edge meets two 1 x 1 squares: the long edge is joined to both short ones.
    static NavMeshData TJunction() => new NavFixtures().Rect(0, 0, 2, 2).Rect(2, 0, 3, 1).Rect(2, 1, 3, 2).Data("tee");

    // An L: a corridor along +x, then one along +z from its far end.
    static NavMeshData Ell() => new NavFixtures().Rect(0, 0, 4, 1).Rect(3, 1, 4, 4).Data("ell");

    /// <summary>
    /// One target in each short square: z = 0.5 lies in the lower one, z = 1.5 in the upper.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 0.5f)]
    [InlineData(2.5f, 1.5f)]
    public void A_long_edge_meeting_two_short_ones_stays_connected_to_both(float x, float z)
    {
        NavMesh.AddNavMeshData(TJunction());
        var path = new NavMeshPath();

        Assert.True(NavMesh.CalculatePath(new Vector3(0.5f, 0, 1), new Vector3(x, 0, z), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        // Raycast returns true when something blocks the way, so false means the ray got through,
        // and the hit then holds the target itself.
        Assert.False(NavMesh.Raycast(new Vector3(0.5f, 0, 1), new Vector3(x, 0, z), out var hit, NavMesh.AllAreas));
        Assert.Equal(new Vector3(x, 0, z), hit.position);
    }

    [Fact]
    public void A_path_round_a_corner_bends_at_the_inner_corner_only()
    {
        NavMesh.AddNavMeshData(Ell());
        var path = new NavMeshPath();

        Assert.True(NavMesh.CalculatePath(new Vector3(0.5f, 0, 0.5f), new Vector3(3.5f, 0, 3.5f), NavMesh.AllAreas, path));

        // The direct line would leave the first corridor at (1, 1), so the path has to touch the
        // inner corner (3, 1). Crossing from one rectangle to the other adds no corner of its own.
        Assert.Equal([new Vector3(0.5f, 0, 0.5f), new Vector3(3, 0, 1), new Vector3(3.5f, 0, 3.5f)], path.corners);
    }

    [Fact]
    public void A_straight_walk_inside_the_mesh_has_only_its_two_ends()
    {
        NavMesh.AddNavMeshData(Ell());
        var path = new NavMeshPath();

        NavMesh.CalculatePath(new Vector3(0.5f, 0, 0.5f), new Vector3(3.8f, 0, 0.2f), NavMesh.AllAreas, path);

        Assert.Equal([new Vector3(0.5f, 0, 0.5f), new Vector3(3.8f, 0, 0.2f)], path.corners);
    }

    [Theory]
    [InlineData(10f, 0f, 10f)]   // beside the mesh
    [InlineData(3.5f, 5f, 3.5f)] // above it, past the vertical reach
    public void A_target_off_the_mesh_gives_an_empty_invalid_path(float x, float y, float z)
    {
        NavMesh.AddNavMeshData(Ell());
        var path = new NavMeshPath();

        Assert.False(NavMesh.CalculatePath(new Vector3(0.5f, 0, 0.5f), new Vector3(x, y, z), NavMesh.AllAreas, path));

        Assert.Equal(0, path.CornerCount);
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.status);
    }

    [Fact]
    public void An_unreachable_target_gives_a_partial_path_to_the_nearest_reachable_point()
    {
        NavMesh.AddNavMeshData(new NavFixtures().Rect(0, 0, 2, 1).Rect(5, 0, 7, 1).Data());
        var path = new NavMeshPath();

        // A partial path still returns true, so only the status tells it from a complete one.
        Assert.True(NavMesh.CalculatePath(new Vector3(0.5f, 0, 0.5f), new Vector3(6, 0, 0.5f), NavMesh.AllAreas, path));

        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        // The islands are 3 apart, at x = 2 and x = 5. The point of the first nearest to (6, 0.5)
        // is on its right edge, at the same z.
        Assert.Equal(new Vector3(2, 0, 0.5f), path.corners[^1]);
    }

    [Fact]
    public void A_ray_stops_at_the_boundary_with_the_edge_normal_and_the_distance_walked()
    {
        NavMesh.AddNavMeshData(Ell());

        Assert.True(NavMesh.Raycast(new Vector3(1, 0, 0.5f), new Vector3(1, 0, 3), out var hit, NavMesh.AllAreas));

        Assert.True(hit.hit);
        Assert.Equal(1, hit.position.X, 4);
        Assert.Equal(1, hit.position.Z, 4);
        // Measured from the start to the hit, z = 0.5 to z = 1, not what is left to the target.
        Assert.Equal(0.5f, hit.distance, 4);
        // The normal points back into the walkable side, here towards lower z.
        Assert.Equal(new Vector3(0, 0, -1), hit.normal);
        // A mask has one bit per area, so 1 is area 0.
        Assert.Equal(1, hit.mask);
    }

    [Fact]
    public void Areas_outside_the_mask_block_rays_and_paths()
    {
        NavMesh.AddNavMeshData(new NavFixtures().Rect(0, 0, 2, 1).Rect(2, 0, 4, 1, area: 3).Data());
        var path = new NavMeshPath();
        int noArea3 = ~(1 << 3);

        Assert.True(NavMesh.Raycast(new Vector3(0.5f, 0, 0.5f), new Vector3(3.5f, 0, 0.5f), out var hit, noArea3));
        Assert.Equal(2, hit.position.X, 4);
        // A target in an excluded area fails outright, unlike one on a separate island, which gets
        // a partial path.
        Assert.False(NavMesh.CalculatePath(new Vector3(0.5f, 0, 0.5f), new Vector3(3.5f, 0, 0.5f), noArea3, path));
        // The same query with all areas succeeds, so it is the mask alone that blocks the way.
        Assert.True(NavMesh.CalculatePath(new Vector3(0.5f, 0, 0.5f), new Vector3(3.5f, 0, 0.5f), NavMesh.AllAreas, path));
    }

    [Fact]
    public void A_ramp_carries_its_height_and_a_cliff_does_not_join()
    {
        // ground, then a ramp rising 1 over 2 along z, then a ledge 1.5 above the ground beside the ground
        NavMesh.AddNavMeshData(new NavFixtures().Rect(0, 0, 2, 2).Rect(0, 2, 2, 4, 0, y1: 1).Rect(2, 0, 4, 2, 1.5f).Data());
        var path = new NavMeshPath();

        // Halfway up the ramp, at z = 3, the surface is at 0.5, so the point lies on it and even a
        // reach of 0.01 finds it.
        Assert.True(NavMesh.SamplePosition(new Vector3(1, 0.5f, 3), out var on, 0.01f, NavMesh.AllAreas));
        Assert.Equal(0, on.distance, 4);
        // Ground and ledge share the edge x = 2 when seen from above, but the 1.5 step keeps them
        // unlinked, so the ray stops there.
        Assert.True(NavMesh.Raycast(new Vector3(1, 0, 1), new Vector3(3, 1.5f, 1), out var hit, NavMesh.AllAreas));
        Assert.Equal(2, hit.position.X, 4);
        NavMesh.CalculatePath(new Vector3(1, 0, 1), new Vector3(1, 1, 3.9f), NavMesh.AllAreas, path);
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        // The target was given at y = 1, but the ramp at z = 3.9 is at (3.9 - 2) / 2 = 0.95: the
        // last corner takes the height of the surface.
        Assert.Equal(0.95f, path.corners[^1].Y, 4);
    }

    [Fact]
    public void Sampling_finds_the_nearest_point_within_the_distance_only()
    {
        NavMesh.AddNavMeshData(Ell());

        Assert.True(NavMesh.SamplePosition(new Vector3(1, 0.5f, -0.5f), out var hit, 1f, NavMesh.AllAreas));
        Assert.Equal(new Vector3(1, 0, 0), hit.position);
        // The point is 0.5 above the mesh and 0.5 beside it, about 0.707 in all. That is within 1
        // but past 0.5, so the limit applies to the full distance, not to height or ground
        // distance alone.
        Assert.Equal(MathF.Sqrt(0.5f), hit.distance, 4);
        Assert.False(NavMesh.SamplePosition(new Vector3(1, 0.5f, -0.5f), out hit, 0.5f, NavMesh.AllAreas));
        Assert.False(hit.hit);
    }

    [Fact]
    public void The_closest_edge_is_a_boundary_edge_never_a_shared_one()
    {
        NavMesh.AddNavMeshData(TJunction());

        // nearest to the seam at x = 2 is the outer edge at z = 2, not the seam itself
        Assert.True(NavMesh.FindClosestEdge(new Vector3(2.1f, 0, 1.7f), out var hit, NavMesh.AllAreas));

        Assert.Equal(new Vector3(2.1f, 0, 2), hit.position);
        Assert.Equal(new Vector3(0, 0, -1), hit.normal);
        // The outer edge is 2 - 1.7 = 0.3 away and the seam only 0.1, so counting shared edges
        // would change the answer.
        Assert.Equal(0.3f, hit.distance, 4);
    }

    [Fact]
    public void Instances_come_and_go_by_handle()
    {
        var a = NavMesh.AddNavMeshData(new NavFixtures().Rect(0, 0, 1, 1).Data("a"));
        // The squares are 4 apart, so a sample with a reach of 0.1 can only find the square it is
        // aimed at.
        var b = NavMesh.AddNavMeshData(new NavFixtures().Rect(5, 0, 6, 1).Data("b"));

        Assert.True(a.valid && b.valid);
        a.Remove();

        Assert.False(a.valid);
        Assert.True(b.valid);
        Assert.False(NavMesh.SamplePosition(new Vector3(0.5f, 0, 0.5f), out _, 0.1f, NavMesh.AllAreas));
        Assert.True(NavMesh.SamplePosition(new Vector3(5.5f, 0, 0.5f), out _, 0.1f, NavMesh.AllAreas));
    }

    /// <summary>
    /// Each row is a triangle's vertex indices and the words its error must contain. The mesh has
    /// four vertices, so 9 is out of range.
    /// </summary>
    public static TheoryData<int[], string> BadData => new()
    {
        { [0, 1, 9], "index out of range" },
        { [0, 1, 1], "degenerate" },
        { [0, 1, 3], "degenerate" },  // three points on one line
    };

    [Theory]
    [MemberData(nameof(BadData))]
    public void Bad_data_is_refused_naming_the_asset_and_queries_find_nothing(int[] triangle, string why)
    {
        // Capture has to begin before the data is added, because the refusal shows up as a logged
        // error and an invalid handle.
        using var log = new LogCapture();
        var data = new NavMeshData { Name = "broken", Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, new Vector3(2, 0, 0)], Triangles = triangle, Areas = [0] };

        var handle = NavMesh.AddNavMeshData(data);

        Assert.False(handle.valid);
        Assert.Contains(log.Errors, e => e.Contains("\"broken\"") && e.Contains(why));
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out _, 10, NavMesh.AllAreas));
        // With nothing loaded a ray counts as blocked, so no caller takes a missing mesh for a
        // clear way.
        Assert.True(NavMesh.Raycast(Vector3.Zero, Vector3.UnitX, out _, NavMesh.AllAreas));
        Assert.False(NavMesh.CalculatePath(Vector3.Zero, Vector3.UnitX, NavMesh.AllAreas, new NavMeshPath()));
    }
}
