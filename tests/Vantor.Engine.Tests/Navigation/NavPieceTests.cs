using System.Numerics;
using Vantor.Engine.Navigation;

namespace Vantor.Engine.Tests.Navigation;

/// <summary>
/// The convex pieces the path search walks: what they are made of, and what they spare the search on the hills,
/// whose flat ground the bake leaves as strips of cells a quarter wide and tens of metres long.
/// </summary>
[Collection("Static")]
public sealed class NavPieceTests : IDisposable
{
    public NavPieceTests() => NavMesh.RemoveAllNavMeshData();

    public void Dispose() => NavMesh.RemoveAllNavMeshData();

    public static TheoryData<string> Levels => new() { "court", "hills", "100 m" };

    static NavSurface Add(string level)
    {
        var data = level switch
        {
            "court" => SampleNavData.Court,
            "hills" => SampleNavData.Hills,
            _ => GeneratedLevel.NavMesh(100, 200, 11),
        };
        Assert.True(NavMesh.AddNavMeshData(data).valid);
        return NavMesh.Surfaces[0];
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_piece_is_convex_of_one_area_and_its_portals_cover_every_link_between_pieces_both_ways(string level)
    {
        var s = Add(level);
        var pieces = s.Pieces;
        var triangles = new List<int>[pieces.Count];
        for (int t = 0; t < s.Polys.Length; t++)
            (triangles[pieces.Of[t]] ??= []).Add(t);
        for (int piece = 0; piece < pieces.Count; piece++)
        {
            var members = triangles[piece];
            Assert.NotNull(members);
            Assert.All(members, t => Assert.Equal(pieces.Area[piece], s.Polys[t].Area));
            // convex and without overlap: the hull of its triangles holds just their area
            var points = members.SelectMany(t => new[] { s.Polys[t].V0, s.Polys[t].V1, s.Polys[t].V2 }).Select(v => new Vector2(v.X, v.Z)).ToList();
            double area = members.Sum(t => (double)TriangleArea(s.Polys[t]));
            Assert.True(Math.Abs(HullArea(points) - area) <= 1e-3 + 1e-5 * area, $"{level}: piece {piece} of {members.Count} triangles is not convex ({HullArea(points)} against {area})");
        }
        // every link between triangles of two pieces lies within a portal of the first to the second, and back
        for (int t = 0; t < s.Polys.Length; t++)
            foreach (var l in s.Polys[t].Links)
            {
                int from = pieces.Of[t], to = pieces.Of[l.To];
                if (from == to)
                    continue;
                var mid = (l.A + l.B) / 2;
                Assert.True(Within(pieces.Links(from), to, mid), $"{level}: link {t}->{l.To} at {mid} has no portal from piece {from} to {to}");
                Assert.True(Within(pieces.Links(to), from, mid), $"{level}: link {t}->{l.To} at {mid} has no portal back from piece {to} to {from}");
            }
        if (level == "hills")
            Assert.True(pieces.Count * 5 < s.Polys.Length, $"{pieces.Count} pieces of {s.Polys.Length} triangles");
    }

    [Fact]
    public void A_search_across_the_hills_strips_stays_small_and_reaches_every_reachable_target()
    {
        // A view split at every strip end, and copied where a strip's long edge is linked (within the tolerance)
        // to a short edge beyond its neighbour, so the copies doubled along the strips: these two searches took
        // the search to its bound of a million nodes and answered a partial path to a reachable target.
        var s = Add("hills");
        var pairs = new List<(Vector3, Vector3)>
        {
            (new(9.05258f, 0.627451f, -21.44045f), new(-12.5f, 4.392157f, 13.5f)),
            (new(6.25f, 0.627451f, -18f), new(-11.5f, 4.392157f, 14.539764f)),
        };
        float minX = s.Polys.Min(p => p.MinX), maxX = s.Polys.Max(p => p.MaxX), minZ = s.Polys.Min(p => p.MinZ), maxZ = s.Polys.Max(p => p.MaxZ);
        var rng = new Random(5);
        while (pairs.Count < 400)
        {
            // points even over the area, not over the triangles: the long searches start on the wide strips
            Vector3 Any() => new(minX + rng.NextSingle() * (maxX - minX), 50, minZ + rng.NextSingle() * (maxZ - minZ));
            if (NavMesh.SamplePosition(Any(), out var a, 100, NavMesh.AllAreas) && NavMesh.SamplePosition(Any(), out var b, 100, NavMesh.AllAreas))
                pairs.Add((a.position, b.position));
        }
        var path = new NavMeshPath();
        int most = 0;
        foreach (var (a, b) in pairs)
        {
            Assert.True(NavMesh.Locate(a, NavMesh.AllAreas, out var pa, out _));
            Assert.True(NavMesh.Locate(b, NavMesh.AllAreas, out var pb, out _));
            Assert.True(NavMesh.CalculatePath(a, b, NavMesh.AllAreas, path));
            if (s.Component[pa.Index] == s.Component[pb.Index])
                Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
            if (pa.Index != pb.Index)
                most = Math.Max(most, NavPathSearch.LastExpansions);
        }
        // the longest of these takes about 6,500 nodes
        Assert.True(most < 20_000, $"a search took {most} nodes");
    }

    [Fact]
    public void A_disc_of_thin_strips_joins_into_pieces_of_bounded_outline_and_paths_across_it_are_straight()
    {
        // a 2,000-sided disc cut into 1,998 strips across it: joined without bound, each join would redo an
        // outline of up to 2,000 corners
        const int n = 2000;
        var vertices = new Vector3[n];
        for (int i = 0; i < n; i++)
            vertices[i] = new(50 * MathF.Cos(2 * MathF.PI * i / n), 0, 50 * MathF.Sin(2 * MathF.PI * i / n));
        var triangles = new List<int>();
        for (int i = 0; i + 1 < n / 2; i++)
            triangles.AddRange([i, i + 1, n - 1 - i, i + 1, n - 2 - i, n - 1 - i]);
        Assert.True(NavMesh.AddNavMeshData(new() { Name = "disc", Vertices = vertices, Triangles = [.. triangles], Areas = new int[n - 2] }).valid);
        var s = NavMesh.Surfaces[0];
        // a piece holds at most the strips whose outline fits the bound
        Assert.InRange(s.Pieces.Count, (n - 2) / (NavRegions.kMaxOutline - 2), (n - 2) / 4);
        var rng = new Random(9);
        var path = new NavMeshPath();
        for (int i = 0; i < 50; i++)
        {
            float a0 = rng.NextSingle() * 2 * MathF.PI, a1 = a0 + MathF.PI * (0.5f + rng.NextSingle());
            var from = new Vector3(40 * MathF.Cos(a0), 0, 40 * MathF.Sin(a0));
            var to = new Vector3(40 * MathF.Cos(a1), 0, 40 * MathF.Sin(a1));
            Assert.True(NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path));
            Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
            Assert.Equal(2, path.corners.Length);
        }
    }

    static bool Within(ReadOnlySpan<NavSurface.Link> links, int to, Vector3 p)
    {
        foreach (var l in links)
        {
            if (l.To != to)
                continue;
            Vector2 a = new(l.A.X, l.A.Z), b = new(l.B.X, l.B.Z), q = new(p.X, p.Z);
            var ab = b - a;
            float t = Math.Clamp(Vector2.Dot(q - a, ab) / ab.LengthSquared(), 0, 1);
            if (Vector2.Distance(a + ab * t, q) <= 2 * NavSurface.kEdgeTolerance)
                return true;
        }
        return false;
    }

    static float TriangleArea(NavSurface.Poly p) => MathF.Abs(NavSurface.Cross2(p.V1 - p.V0, p.V2 - p.V0)) / 2;

    static double HullArea(List<Vector2> points)
    {
        points.Sort((p, q) => p.X != q.X ? p.X.CompareTo(q.X) : p.Y.CompareTo(q.Y));
        var h = new List<Vector2>();
        static double Cross(Vector2 o, Vector2 a, Vector2 b) => ((double)a.X - o.X) * ((double)b.Y - o.Y) - ((double)a.Y - o.Y) * ((double)b.X - o.X);
        foreach (var pass in new[] { points, Enumerable.Reverse(points).ToList() })
        {
            int floor = h.Count;
            foreach (var p in pass)
            {
                while (h.Count >= floor + 2 && Cross(h[^2], h[^1], p) <= 0)
                    h.RemoveAt(h.Count - 1);
                h.Add(p);
            }
            h.RemoveAt(h.Count - 1);
        }
        double twice = 0;
        for (int i = 0; i < h.Count; i++)
            twice += (double)h[i].X * h[(i + 1) % h.Count].Y - (double)h[(i + 1) % h.Count].X * h[i].Y;
        return Math.Abs(twice) / 2;
    }
}
