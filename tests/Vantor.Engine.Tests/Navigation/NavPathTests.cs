using System.Numerics;
using Vantor.Engine.Navigation;

namespace Vantor.Engine.Tests.Navigation;

/// <summary>
/// Tests that paths are the shortest through the walkable area: against a visibility graph over the area's
/// reflex corners (<see cref="ShortestPathReference"/>), on the sample levels and generated levels of 100 m
/// and 200 m with 200 and 800 obstacles, between seeded random points.
/// </summary>
[Collection("Static")]
public sealed class NavPathTests : IDisposable
{
    public NavPathTests() => NavMesh.RemoveAllNavMeshData();

    public void Dispose() => NavMesh.RemoveAllNavMeshData();

    public static TheoryData<string, int> Levels => new()
    {
        { "court", 40 },
        { "hills", 30 },
        { "100 m", 20 },
        { "200 m", 10 },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_path_is_walkable_and_at_most_five_hundredths_longer_than_the_shortest(string level, int pairs)
    {
        var data = level switch
        {
            "court" => SampleNavData.Court,
            "hills" => SampleNavData.Hills,
            "100 m" => GeneratedLevel.NavMesh(100, 200, 11),
            _ => GeneratedLevel.NavMesh(200, 800, 12),
        };
        Assert.True(NavMesh.AddNavMeshData(data).valid);
        var surface = NavMesh.Surfaces[0];
        var reference = new ShortestPathReference(surface);
        var rng = new Random(level.Length * 101 + pairs);
        var path = new NavMeshPath();
        float worst = 0;
        int complete = 0;
        for (int tries = 0; complete < pairs && tries < pairs * 20; tries++)
        {
            var a = OnMesh(surface, rng);
            var b = OnMesh(surface, rng);
            Assert.True(NavMesh.Locate(a, NavMesh.AllAreas, out var pa, out _));
            Assert.True(NavMesh.Locate(b, NavMesh.AllAreas, out var pb, out _));
            bool reachable = surface.Component[pa.Index] == surface.Component[pb.Index];
            Assert.True(NavMesh.CalculatePath(a, b, NavMesh.AllAreas, path));
            // a target linked to the start always gets the whole way
            Assert.Equal(reachable ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial, path.status);
            if (!reachable)
                continue;
            complete++;
            var c = path.corners;
            double length = 0;
            for (int i = 0; i + 1 < c.Length; i++)
            {
                Assert.True(reference.Visible(c[i].X, c[i].Z, c[i + 1].X, c[i + 1].Z), $"leg {i} of the path {string.Join(" ", c)} leaves the walkable area");
                length += Vector2.Distance(new(c[i].X, c[i].Z), new(c[i + 1].X, c[i + 1].Z));
            }
            double shortest = reference.Shortest(new(c[0].X, c[0].Z), new(c[^1].X, c[^1].Z), length);
            // the path walks, so nothing shorter than it can be missing from the reference
            Assert.True(shortest <= length + 1e-3, $"the reference finds nothing as short as the walkable path {string.Join(" ", c)} ({length}): {shortest}");
            Assert.True(length <= 1.05 * shortest + 1e-3, $"path {string.Join(" ", c)}: {length} against the shortest {shortest}");
            worst = MathF.Max(worst, (float)(length / shortest));
        }
        Assert.Equal(pairs, complete);
        Console.WriteLine($"{level}: {pairs} paths, {reference.CornerCount} corners, worst {worst:F4}");
    }

    // a random point on a random triangle, weighted by nothing: every part of the level comes up
    static Vector3 OnMesh(NavSurface s, Random rng)
    {
        var p = s.Polys[rng.Next(s.Polys.Length)];
        float u = rng.NextSingle(), v = rng.NextSingle();
        if (u + v > 1)
            (u, v) = (1 - u, 1 - v);
        return p.V0 + (p.V1 - p.V0) * u + (p.V2 - p.V0) * v;
    }
}
