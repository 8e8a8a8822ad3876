/*
 * Checks ray casts through a mesh's triangle tree against a plain loop over its triangles. The
 * theory builds a mesh, then calls Compare four times with one shared random source: on the fresh
 * mesh, after new vertices, after fewer indices and after an edit in place. Compare fires random
 * rays at the mesh as it stands and asks both MeshRayTree and Scan for the nearest hit. The order
 * of the edits matters, since each starts from the mesh the one before it left, and a tree that
 * missed a change would disagree with Scan.
 */
using System.Numerics;
using Vantor.Engine.Bundles;
using Vantor.Engine.Physics;
using Vantor.Engine.Rendering;
using Vantor.Engine.Tests.Bundles;

namespace Vantor.Engine.Tests.Physics;

/// <summary>Tests that a ray through the triangle tree finds what a scan of every triangle finds, before and after the mesh changes.</summary>
public sealed class MeshRayTreeTests
{
    static Mesh Hills()
    {
        var data = (MeshData)ContentBuild.ReadSource(Path.Combine(LevelBakeTests.RepoRoot, "content/sample/terrain/hills.vterrain"), "terrain/hills.vterrain", [])!.Asset;
        var m = new Mesh("hills") { Vertices = data.Positions };
        m.SetTriangles(data.Indices);
        return m;
    }

    /// <summary>
    /// The number is the count of rays for the first comparison; the three after the edits use a
    /// quarter of it, so 3000 gives 750 each.
    /// </summary>
    public static TheoryData<string, int> Meshes => new()
    {
        { "hills", 3000 },
        { "field 362", 2000 },
    };

    [Theory]
    [MemberData(nameof(Meshes))]
    public void A_ray_through_the_tree_finds_what_a_scan_of_every_triangle_finds(string name, int rays)
    {
        var mesh = name == "hills" ? Hills() : GeneratedLevel.Field(362, new Random(3));
        // The seed comes from the name's length and the ray count (5 * 31 + 3000 = 3155 for the
        // hills), so a failing ray comes back on the next run. A string's hash code would not do,
        // as .NET varies it from process to process.
        var rng = new Random(name.Length * 31 + rays);
        Compare(mesh, rng, rays);

        // moved vertices: the tree follows (refitted), and so do new indices (rebuilt)
        var moved = mesh.Vertices.Select((p, i) => p + new Vector3(0, (i % 5) * 0.3f, 0)).ToArray();
        // Only the property is assigned here, with no MarkChanged, so the assignment alone has to
        // make the tree follow.
        mesh.Vertices = moved;
        Compare(mesh, rng, rays / 4);
        // Half of the index count need not be a multiple of three; Scan's loop leaves out an
        // incomplete last triangle.
        mesh.SetTriangles(mesh.Indices[..(mesh.Indices.Length / 2)]);
        Compare(mesh, rng, rays / 4);
        // Writing one element goes through no property setter, so the mesh can't notice it by
        // itself and MarkChanged has to follow.
        mesh.Vertices[0] += Vector3.UnitY;
        mesh.MarkChanged();
        Compare(mesh, rng, rays / 4);
    }

    static void Compare(Mesh mesh, Random rng, int rays)
    {
        // The bounds are taken anew in each call because the vertices move between calls; rays
        // aimed by old bounds would drift off the mesh.
        Vector3 min = mesh.Vertices.Aggregate(Vector3.Min), max = mesh.Vertices.Aggregate(Vector3.Max);
        var size = max - min;
        int hits = 0;
        for (int r = 0; r < rays; r++)
        {
            Vector3 o, d;
            switch (rng.Next(4))
            {
                case 0:
                    // straight down from above, the ground pick
                    o = min + new Vector3(rng.NextSingle() * size.X, size.Y + 5, rng.NextSingle() * size.Z);
                    d = -Vector3.UnitY;
                    break;
                case 1:
                    // along the ground from the side, the camera's cast
                    o = min + new Vector3(-2, rng.NextSingle() * size.Y, rng.NextSingle() * size.Z);
                    d = Vector3.Normalize(new Vector3(1, rng.NextSingle() * 0.1f - 0.05f, rng.NextSingle() - 0.5f));
                    break;
                case 2:
                    // exactly through a vertex
                    var v = mesh.Vertices[rng.Next(mesh.Vertices.Length)];
                    // Triangles that share the vertex are hit at the same distance, so this case
                    // tests that the tree breaks ties as Scan does.
                    o = v + new Vector3(0, 4, 0);
                    d = -Vector3.UnitY;
                    break;
                default:
                    // The start lies anywhere in the bounds grown by 2 on each side, from min - 2
                    // to max + 2, so rays also begin inside the mesh's box.
                    o = min - new Vector3(2) + new Vector3(rng.NextSingle(), rng.NextSingle(), rng.NextSingle()) * (size + new Vector3(4));
                    d = Vector3.Normalize(new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f));
                    break;
            }
            // not unit, as a scaled object's ray in its mesh's space
            d *= 0.5f + rng.NextSingle();
            // About one ray in three has no limit; the others end somewhere within the box's
            // diagonal, so that some stop short of the mesh.
            float reach = rng.Next(3) == 0 ? float.PositiveInfinity : rng.NextSingle() * size.Length();
            bool hit = MeshRayTree.Of(mesh).Raycast(o, d, reach, out float t, out var n);
            bool hitRef = Scan(mesh, o, d, reach, out float tRef, out var nRef);
            // On a miss the distance and normal are replaced by defaults, so what the two leave in
            // them does not count. On a hit they must be equal to the last bit, with no tolerance.
            Assert.True((hit, hit ? t : 0, hit ? n : default) == (hitRef, hitRef ? tRef : 0, hitRef ? nRef : default),
                $"ray {o} {d} to {reach}: {hit} {t} {n} against {hitRef} {tRef} {nRef}");
            hits += hit ? 1 : 0;
        }
        // Guards against rays that mostly miss, where two empty answers would agree and prove
        // little: of 3000 rays at least 600 must hit.
        Assert.InRange(hits, rays / 5, rays);
    }

    // the nearest triangle by a scan, the last of equally near ones winning
    static bool Scan(Mesh mesh, Vector3 o, Vector3 d, float maxDistance, out float t, out Vector3 normal)
    {
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        // Starting at the limit makes the one test ti <= t serve both as the reach check and as
        // the search for the nearest. A triangle exactly at the limit still counts.
        t = maxDistance;
        normal = default;
        bool any = false;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            // The triangle test is the tree's own, so the comparison checks which triangles the
            // tree visits and how it picks among them, and equal floats can be expected.
            if (MeshRayTree.RayTriangle(o, d, v[idx[i]], v[idx[i + 1]], v[idx[i + 2]], out float ti, out var n) && ti <= t)
            {
                t = ti;
                normal = n;
                any = true;
            }
        }
        return any;
    }
}
