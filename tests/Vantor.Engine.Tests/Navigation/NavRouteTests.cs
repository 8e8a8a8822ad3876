using System.Numerics;
using Vantor.Engine.Bundles;
using Vantor.Engine.Navigation;

namespace Vantor.Engine.Tests.Navigation;

/// <summary>Which way a path goes where there is a choice, and where it bends in a corridor that turns both ways.</summary>
[Collection("Static")]
public sealed class NavRouteTests : IDisposable
{
    public NavRouteTests() => NavMesh.RemoveAllNavMeshData();

    public void Dispose() => NavMesh.RemoveAllNavMeshData();

    static float Length(Vector3[] c)
    {
        float sum = 0;
        for (int i = 0; i + 1 < c.Length; i++)
            sum += Vector3.Distance(c[i], c[i + 1]);
        return sum;
    }

    static void Near(Vector3[] expected, Vector3[] corners) =>
        Assert.True(expected.Length == corners.Length && expected.Zip(corners).All(p => Vector3.Distance(p.First, p.Second) < 1e-4f),
            $"corners {string.Join(" ", corners)}, not {string.Join(" ", expected)}");

    /// <summary>A 10 x 6 floor round a hole over x 2..8 and z <paramref name="z0"/>..<paramref name="z1"/>.</summary>
    static NavMeshData Ring(float z0, float z1) => new NavFixtures()
        .Rect(0, 0, 10, z0).Rect(0, z1, 10, 6).Rect(0, z0, 2, z1).Rect(8, z0, 10, z1).Data("ring");

    [Theory]
    // the hole nearer the bottom: over the top is the short way; nearer the top: under the bottom
    [InlineData(1f, 4f, 4f)]
    [InlineData(2f, 5f, 2f)]
    public void A_path_round_a_hole_takes_the_shorter_side(float z0, float z1, float side)
    {
        NavMesh.AddNavMeshData(Ring(z0, z1));
        var path = new NavMeshPath();
        var from = new Vector3(1, 0, 3);
        var to = new Vector3(9, 0, 3);
        Assert.True(NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Near([from, new Vector3(2, 0, side), new Vector3(8, 0, side), to], path.corners);
        // the long way is a fifth longer
        float other = side == z1 ? z0 : z1;
        float shortWay = 6 + 2 * Vector2.Distance(new(1, 3), new(2, side)), longWay = 6 + 2 * Vector2.Distance(new(1, 3), new(2, other));
        Assert.Equal(shortWay, Length(path.corners), 4);
        Assert.True(longWay > shortWay * 1.15f);
    }

    /// <summary>
    /// A corridor along +x, up along z at its far end, then along +x again: its first turn goes one way, its second
    /// the other. <paramref name="flip"/> mirrors it in z, which swaps the sides and the order of each portal.
    /// </summary>
    static NavMeshData ZigZag(float flip) => flip > 0
        ? new NavFixtures().Rect(0, 0, 4, 1).Rect(3, 1, 4, 4).Rect(4, 3, 8, 4).Data("zig")
        : new NavFixtures().Rect(0, -1, 4, 0).Rect(3, -4, 4, -1).Rect(4, -4, 8, -3).Data("zag");

    [Theory]
    [InlineData(1f, false)]
    [InlineData(1f, true)]
    [InlineData(-1f, false)]
    [InlineData(-1f, true)]
    public void A_zig_zag_corridor_bends_at_each_inner_corner_whichever_way_it_turns_and_is_walked(float flip, bool back)
    {
        NavMesh.AddNavMeshData(ZigZag(flip));
        var path = new NavMeshPath();
        Vector3[] expected =
        [
            new(0.5f, 0, 0.5f * flip), new(3, 0, 1 * flip), new(4, 0, 3 * flip), new(7.5f, 0, 3.5f * flip),
        ];
        if (back)
            Array.Reverse(expected);
        Assert.True(NavMesh.CalculatePath(expected[0], expected[^1], NavMesh.AllAreas, path));
        Near(expected, path.corners);
    }

    [Theory]
    [InlineData(20f, 0f, 3f)]  // the target beside the mesh
    [InlineData(9f, 5f, 3f)]   // above it, past the vertical reach
    public void A_failed_search_leaves_no_corners_of_the_path_before_it(float x, float y, float z)
    {
        NavMesh.AddNavMeshData(Ring(1, 4));
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(1, 0, 3), new Vector3(9, 0, 3), NavMesh.AllAreas, path));
        Assert.Equal(4, path.CornerCount);

        Assert.False(NavMesh.CalculatePath(new Vector3(1, 0, 3), new Vector3(x, y, z), NavMesh.AllAreas, path));
        Assert.Equal((0, NavMeshPathStatus.PathInvalid), (path.CornerCount, path.status));
        Assert.Empty(path.corners);
        Assert.Equal(Vector3.Zero, path.GetCorner(0));
    }
}
