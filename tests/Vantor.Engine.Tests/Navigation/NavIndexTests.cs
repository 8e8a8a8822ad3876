/*
 * Puts each random query both to NavMesh and to LinearNavQueries and requires equal answers, with
 * no tolerance. Both sides read the static list NavMesh.Surfaces, so it is emptied before and
 * after each test case, and the shared "Static" collection keeps its tests from running side by
 * side. The reference takes its geometry from helpers of NavSurface and NavMesh, so the comparison
 * is about which triangle is chosen and does not check those helpers on their own.
 */
using System.Numerics;
using Vantor.Engine.Bundles;
using Vantor.Engine.Navigation;

namespace Vantor.Engine.Tests.Navigation;

/// <summary>
/// Tests that the indexed queries (place, nearest point, closest edge, surface ray) answer exactly what a scan of
/// every triangle answers, over seeded random queries on the sample levels and a generated terrain of about 262,000 triangles.
/// </summary>
[Collection("Static")]
public sealed class NavIndexTests : IDisposable
{
    public NavIndexTests() => NavMesh.RemoveAllNavMeshData();

    public void Dispose() => NavMesh.RemoveAllNavMeshData();

    /// <summary>
    /// Mesh name and number of queries. A "+" adds several data sets at once, so triangles of
    /// different surfaces compete for the same answer. Each query makes the reference scan every
    /// triangle, so the run time grows with mesh size times count.
    /// </summary>
    public static TheoryData<string, int> Meshes => new()
    {
        { "court", 3000 },
        { "hills", 3000 },
        { "court+hills", 2000 },
        { "terrain", 600 },
    };

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Indexed_queries_answer_what_a_scan_of_every_triangle_answers(string mesh, int queries)
    {
        foreach (var part in mesh.Split('+'))
        {
            var data = part switch
            {
                "court" => SampleNavData.Court,
                "hills" => SampleNavData.Hills,
                // 370 × 370 squares less the holes: about 262,000 triangles
                _ => SampleNavData.Terrain(370, 5),
            };
            Assert.True(NavMesh.AddNavMeshData(data).valid);
        }
        // A full grid would have 370 × 370 × 2 = 273,800 triangles, above the range, so this also
        // proves that the terrain has holes.
        if (mesh == "terrain")
            Assert.InRange(NavMesh.Surfaces[0].Polys.Length, 255_000, 270_000);
        // The bounds start inside out, so the first triangle sets both of them.
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var s in NavMesh.Surfaces)
            foreach (var p in s.Polys)
            {
                min = Vector3.Min(min, Vector3.Min(p.V0, Vector3.Min(p.V1, p.V2)));
                max = Vector3.Max(max, Vector3.Max(p.V0, Vector3.Max(p.V1, p.V2)));
            }
        // The seed depends only on the row, for "court" 5 × 7919 + 3000 = 42,595, so a failing
        // query comes back on the next run. string.GetHashCode would not do, as it changes from
        // process to process.
        var rng = new Random(mesh.Length * 7919 + queries);
        Vector3 Any()
        {
            // mostly over the mesh, some beyond it, some exactly on a vertex
            if (rng.Next(10) == 0)
            {
                var s = NavMesh.Surfaces[rng.Next(NavMesh.Surfaces.Count)];
                var p = s.Polys[rng.Next(s.Polys.Length)];
                // Keeps the exact X and Z of a vertex, where neighbouring triangles tie, and
                // shifts only the height, by up to half a unit either way.
                return p.Vertex(rng.Next(3)) + new Vector3(0, rng.NextSingle() - 0.5f, 0);
            }
            // The box is grown by 3 on each side, hence 6 in size, so some points lie off the
            // mesh.
            var lo = min - new Vector3(3);
            var size = max - min + new Vector3(6);
            return lo + new Vector3(rng.NextSingle() * size.X, rng.NextSingle() * size.Y, rng.NextSingle() * size.Z);
        }
        for (int q = 0; q < queries; q++)
        {
            var a = Any();
            // One query in eight allows no area at all, so both sides must agree on finding
            // nothing.
            int mask = rng.Next(8) == 0 ? 0 : NavMesh.AllAreas;
            float reach = rng.Next(4) switch { 0 => float.PositiveInfinity, 1 => 0.1f, _ => rng.NextSingle() * 10 };

            bool on = NavMesh.Locate(a, mask, out var poly, out var at);
            bool onRef = LinearNavQueries.Locate(a, mask, out var polyRef, out var atRef);
            // The tuple includes the PolyRef, so where two triangles are equally good both sides
            // must pick the same one, not just the same point.
            Assert.True((on, poly, at) == (onRef, polyRef, atRef), $"place of {a}: {poly.Index} {at} against {polyRef.Index} {atRef}");

            Assert.Equal(LinearNavQueries.SamplePosition(a, out var sampleRef, reach, mask), NavMesh.SamplePosition(a, out var sample, reach, mask));
            // Compared after a miss too, so the fields of an unsuccessful hit are part of what
            // must agree.
            Assert.Equal(sampleRef, sample);

            Assert.Equal(LinearNavQueries.FindClosestEdge(a, out var edgeRef, mask), NavMesh.FindClosestEdge(a, out var edge, mask));
            Assert.Equal(edgeRef, edge);

            // a surface ray starts with a place: it must walk the same way from it
            var b = Any();
            Assert.Equal(LinearNavQueries.Raycast(a, b, out var rayRef, mask), NavMesh.Raycast(a, b, out var ray, mask));
            Assert.Equal(rayRef, ray);
        }
    }

    [Fact]
    public void Queries_from_a_point_that_is_not_finite_find_nothing()
    {
        NavMesh.AddNavMeshData(SampleNavData.Court);

        // The reach is infinite and all areas are allowed, so only the bad coordinate can be the
        // reason for a miss.
        foreach (var p in (Vector3[])[new(float.NaN, 0, 0), new(0, float.PositiveInfinity, 0)])
        {
            Assert.False(NavMesh.FindClosestEdge(p, out var hit, NavMesh.AllAreas));
            Assert.False(hit.hit);
            Assert.False(NavMesh.SamplePosition(p, out _, float.PositiveInfinity, NavMesh.AllAreas));
        }
    }
}

/// <summary>The queries as a scan of every triangle of every added data, first of equals winning: the reference.</summary>
internal static class LinearNavQueries
{
    /// <summary>
    /// The area number is a bit position: area 3 needs the bit of value 8 in the mask.
    /// </summary>
    static bool Allowed(int mask, NavSurface.Poly p) => (mask & (1 << p.Area)) != 0;

    public static bool SamplePosition(Vector3 pos, out NavMeshHit hit, float maxDistance, int mask)
    {
        hit = new NavMeshHit { position = Vector3.Zero, distance = float.PositiveInfinity };
        // Written as a negated >= so that a NaN distance is refused as well; maxDistance < 0 would
        // let it through.
        if (!float.IsFinite(pos.X) || !float.IsFinite(pos.Y) || !float.IsFinite(pos.Z) || !(maxDistance >= 0))
            return false;
        float best = float.PositiveInfinity;
        foreach (var s in NavMesh.Surfaces)
        {
            foreach (var p in s.Polys)
            {
                if (!Allowed(mask, p))
                    continue;
                var c = NavSurface.ClosestPoint(p, pos);
                float d = Vector3.Distance(c, pos);
                // The limit is inclusive, so a reach of 0 still finds a point that lies exactly on
                // the mesh.
                if (d < best && d <= maxDistance)
                {
                    best = d;
                    hit = new NavMeshHit { position = c, normal = p.Normal, distance = d, mask = 1 << p.Area, hit = true };
                }
            }
        }
        return hit.hit;
    }

    public static bool Locate(Vector3 pos, int mask, out NavMesh.PolyRef poly, out Vector3 onMesh)
    {
        poly = default;
        onMesh = pos;
        if (!float.IsFinite(pos.X) || !float.IsFinite(pos.Y) || !float.IsFinite(pos.Z))
            return false;
        // First pass: among triangles straight above or below the point, the smallest height gap
        // within kVerticalExtent wins. X and Z stay as given and only the height is taken from the
        // triangle.
        float bestDy = float.PositiveInfinity;
        foreach (var s in NavMesh.Surfaces)
        {
            for (int i = 0; i < s.Polys.Length; i++)
            {
                var p = s.Polys[i];
                if (!Allowed(mask, p) || !NavSurface.ContainsXZ(p, pos.X, pos.Z))
                    continue;
                float h = NavSurface.HeightAt(p, pos.X, pos.Z);
                float dy = MathF.Abs(h - pos.Y);
                if (dy <= NavMesh.kVerticalExtent && dy < bestDy)
                {
                    bestDy = dy;
                    poly = new NavMesh.PolyRef(s, i);
                    onMesh = new Vector3(pos.X, h, pos.Z);
                }
            }
        }
        // A triangle above or below settles the place, even if another one is nearer in space; the
        // sideways pass runs only when there is none.
        if (bestDy < float.PositiveInfinity)
            return true;
        float best = float.PositiveInfinity;
        foreach (var s in NavMesh.Surfaces)
        {
            for (int i = 0; i < s.Polys.Length; i++)
            {
                var p = s.Polys[i];
                if (!Allowed(mask, p))
                    continue;
                var c = NavSurface.ClosestPoint(p, pos);
                // Candidates are ranked by distance in the XZ plane alone. Height only decides
                // whether a triangle may take part.
                float dxz = MathF.Sqrt((c.X - pos.X) * (c.X - pos.X) + (c.Z - pos.Z) * (c.Z - pos.Z));
                if (dxz <= NavMesh.kHorizontalExtent && MathF.Abs(c.Y - pos.Y) <= NavMesh.kVerticalExtent && dxz < best)
                {
                    best = dxz;
                    poly = new NavMesh.PolyRef(s, i);
                    onMesh = c;
                }
            }
        }
        return best < float.PositiveInfinity;
    }

    public static bool FindClosestEdge(Vector3 pos, out NavMeshHit hit, int mask)
    {
        hit = new NavMeshHit { distance = float.PositiveInfinity };
        if (!float.IsFinite(pos.X) || !float.IsFinite(pos.Y) || !float.IsFinite(pos.Z))
            return false;
        float best = float.PositiveInfinity;
        foreach (var s in NavMesh.Surfaces)
        {
            foreach (var p in s.Polys)
            {
                if (!Allowed(mask, p))
                    continue;
                foreach (var (a, b) in p.Boundary)
                {
                    var c = NavMesh.ClosestOnSegment(a, b, pos);
                    float d = Vector3.Distance(c, pos);
                    if (d >= best)
                        continue;
                    best = d;
                    // The edge direction turned by 90° in the XZ plane: an edge along +X gives a
                    // normal along +Z.
                    var n = new Vector3(-(b.Z - a.Z), 0, b.X - a.X);
                    // An edge with no extent in XZ keeps a zero normal, as normalizing it would
                    // give NaN.
                    if (n.LengthSquared() > 0)
                        n = Vector3.Normalize(n);
                    // Of the two perpendiculars, the one pointing into the triangle is kept,
                    // whichever way the edge runs.
                    if (Vector3.Dot(n, p.Centroid - c) < 0)
                        n = -n;
                    hit = new NavMeshHit { position = c, normal = n, distance = d, mask = 1 << p.Area, hit = true };
                }
            }
        }
        return hit.hit;
    }

    /// <summary>The engine's surface ray from the reference's place (the walk itself reads only links).</summary>
    public static bool Raycast(Vector3 from, Vector3 to, out NavMeshHit hit, int mask)
    {
        // A start without a place on the mesh counts as blocked at once: true, with a hit at
        // distance 0.
        if (!Locate(from, mask, out var poly, out var at))
        {
            hit = new NavMeshHit { position = from, distance = 0, hit = true };
            return true;
        }
        return NavMesh.Walk(poly, at, to, out hit, mask);
    }
}
