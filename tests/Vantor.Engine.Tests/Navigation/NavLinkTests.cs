/*
 * Compares the links and boundary edges that NavSurface.Build gives each triangle with those
 * EveryPair works out, and checks that heaped triangles are refused before they use much memory.
 * EveryPair works on the Polys of the surface just built, so triangle numbers mean the same on
 * both sides. It also uses the engine's own Overlap, Param and tolerances, which leaves the choice
 * of pairs and the order of the results as the main things compared.
 */
using System.Numerics;
using Vantor.Engine.Bundles;
using Vantor.Engine.Navigation;
using Vantor.Engine.Tests.Support;

namespace Vantor.Engine.Tests.Navigation;

/// <summary>Linking through the grid of triangle boxes, against a test of every pair; and data that would make it work without end.</summary>
[Collection("Static")]
public sealed class NavLinkTests : IDisposable
{
    public NavLinkTests() => NavMesh.RemoveAllNavMeshData();

    public void Dispose() => NavMesh.RemoveAllNavMeshData();

    public static TheoryData<string> Meshes => ["court", "hills", "generated", "terrain"];

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Linking_finds_the_portals_and_boundary_a_test_of_every_pair_finds(string mesh)
    {
        var data = mesh switch
        {
            "court" => SampleNavData.Court,
            "hills" => SampleNavData.Hills,
            "generated" => GeneratedLevel.NavMesh(50, 50, 3),
            _ => SampleNavData.Terrain(60, 2),
        };
        var surface = NavSurface.Build(1, data.Name, data.Vertices, data.Triangles, data.Areas, out string? error);
        Assert.True(surface != null, error);

        var (links, boundary) = EveryPair(surface.Polys);

        for (int i = 0; i < surface.Polys.Length; i++)
        {
            // Compared as sequences, so order counts: links must come by rising number of the
            // other triangle, and within a pair by the edges of the lower-numbered one first.
            Assert.Equal(links[i], surface.Polys[i].Links.ToArray().Select(l => (l.Edge, l.To, l.A, l.B)));
            Assert.Equal(boundary[i], surface.Polys[i].Boundary);
        }
    }

    [Theory]
    [InlineData(0f)]   // one triangle 2,000 times: every edge on 1,999 others
    [InlineData(7f)]   // turned 7° each: no shared edge, but every box on every other
    public void Triangles_heaped_on_one_another_are_refused_within_little_memory(float turn)
    {
        var verts = new List<Vector3>();
        for (int i = 0; i < 2000; i++)
        {
            var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * turn * MathF.PI / 180);
            verts.AddRange([Vector3.Transform(new Vector3(-1, 0, -1), q), Vector3.Transform(new Vector3(1, 0, -1), q), Vector3.Transform(new Vector3(0, 0, 1), q)]);
        }
        var data = new NavMeshData { Name = "heap", Vertices = [.. verts], Triangles = Enumerable.Range(0, 6000).ToArray(), Areas = new int[2000] };
        using var log = new LogCapture();

        // Counts the bytes this thread allocates, freed or not. 2,000 triangles make 1,999,000
        // pairs; two links for each, with two 12-byte Vector3 per link, would come to about 96
        // million bytes, well over the 64 MiB allowed below.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var handle = NavMesh.AddNavMeshData(data);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.False(handle.valid);
        Assert.Contains(log.Errors, e => e.Contains("\"heap\"") && e.Contains("lie on one another"));
        Assert.True(allocated < 64L << 20, $"{allocated >> 20} MiB allocated");
    }

    // Every pair of triangles tried, as the links were first made: the reference.
    static (List<(int, int, Vector3, Vector3)>[] Links, List<(Vector3, Vector3)>[] Boundary) EveryPair(NavSurface.Poly[] polys)
    {
        const float kTol = NavSurface.kEdgeTolerance;
        var links = new List<(int, int, Vector3, Vector3)>[polys.Length];
        // One slot per edge, at triangle × 3 + edge, so edge 2 of triangle 4 is at 14. A slot
        // stays null until the edge gets its first link.
        var covered = new List<(float, float)>[polys.Length * 3];
        for (int i = 0; i < polys.Length; i++)
            links[i] = [];
        for (int i = 0; i < polys.Length; i++)
        {
            var p = polys[i];
            // Starting at i + 1 tries each pair once, which is why a match is written to both
            // triangles.
            for (int j = i + 1; j < polys.Length; j++)
            {
                var q = polys[j];
                // Rejects by X and Z only; the height difference is tested at both ends of the
                // shared stretch further down.
                if (p.MaxX < q.MinX - kTol || q.MaxX < p.MinX - kTol || p.MaxZ < q.MinZ - kTol || q.MaxZ < p.MinZ - kTol)
                    continue;
                for (int e = 0; e < 3; e++)
                {
                    Vector3 a0 = p.Vertex(e), a1 = p.Vertex((e + 1) % 3);
                    for (int f = 0; f < 3; f++)
                    {
                        Vector3 b0 = q.Vertex(f), b1 = q.Vertex((f + 1) % 3);
                        if (!NavSurface.Overlap(a0, a1, b0, b1, out float t0, out float t1))
                            continue;
                        Vector3 pa = Vector3.Lerp(a0, a1, t0), pb = Vector3.Lerp(a0, a1, t1);
                        // The same stretch as fractions along the other edge. That edge may run
                        // the opposite way, so u0 can be larger than u1, and the pair is put in
                        // order before it is stored as covered.
                        float u0 = NavSurface.Param(b0, b1, pa), u1 = NavSurface.Param(b0, b1, pb);
                        Vector3 qa = Vector3.Lerp(b0, b1, u0), qb = Vector3.Lerp(b0, b1, u1);
                        if (MathF.Abs(pa.Y - qa.Y) > NavSurface.kMaxClimb || MathF.Abs(pb.Y - qb.Y) > NavSurface.kMaxClimb)
                            continue;
                        // The portal lies halfway between the two edges, so both triangles store
                        // identical end points even where their heights differ slightly.
                        Vector3 ma = (pa + qa) * 0.5f, mb = (pb + qb) * 0.5f;
                        links[i].Add((e, j, ma, mb));
                        links[j].Add((f, i, ma, mb));
                        (covered[i * 3 + e] ??= []).Add((t0, t1));
                        (covered[j * 3 + f] ??= []).Add((MathF.Min(u0, u1), MathF.Max(u0, u1)));
                    }
                }
            }
        }
        var boundary = new List<(Vector3, Vector3)>[polys.Length];
        for (int i = 0; i < polys.Length; i++)
        {
            boundary[i] = [];
            for (int e = 0; e < 3; e++)
            {
                Vector3 a0 = polys[i].Vertex(e), a1 = polys[i].Vertex((e + 1) % 3);
                var cover = covered[i * 3 + e] ?? [];
                // Sweeps the edge from 0 to 1, with "at" marking how far it is covered. Stretches
                // (0.2, 0.5) and (0.4, 0.7) leave 0 to 0.2 and 0.7 to 1 as boundary.
                cover.Sort(static (x, y) => x.Item1.CompareTo(y.Item1));
                float at = 0f;
                foreach (var (s, t) in cover)
                {
                    if (s > at + 1e-4f)
                        boundary[i].Add((Vector3.Lerp(a0, a1, at), Vector3.Lerp(a0, a1, s)));
                    // Max, because a short stretch inside a longer one would otherwise move the
                    // mark back and open a false gap.
                    at = MathF.Max(at, t);
                }
                // An edge without links skips the loop and becomes boundary over its whole length.
                if (at < 1f - 1e-4f)
                    boundary[i].Add((Vector3.Lerp(a0, a1, at), Vector3.Lerp(a0, a1, 1f)));
            }
        }
        return (links, boundary);
    }
}
