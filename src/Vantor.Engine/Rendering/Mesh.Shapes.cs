/*
 * Builds the built-in cube, plane and sphere as static instances shared by all code that uses
 * them, so a change to one shows everywhere; Clone gives a separate copy. Each maker gathers
 * vertices, normals, coordinates and indices in lists, which Fill turns into the mesh's arrays.
 * The cube and plane get their corners from AddQuad, while the sphere computes rings of points
 * itself.
 */
using System.Numerics;

namespace Vantor.Engine.Rendering;

public sealed partial class Mesh
{
    /// <summary>Unit cube centred on the origin, one quad per face.</summary>
    public static readonly Mesh Cube = MakeCube();

    /// <summary>Unit square in the x-z plane facing +y, centred on the origin.</summary>
    public static readonly Mesh Plane = MakePlane();

    /// <summary>Sphere of diameter 1 centred on the origin, 24 slices around by 12 stacks.</summary>
    public static readonly Mesh Sphere = MakeSphere();

    /// <summary>
    /// Marks the mesh as built-in: Destroy refuses any shape but Custom, which the public
    /// constructor sets.
    /// </summary>
    Mesh(string name, MeshShape shape) : base(name) => Shape = shape;

    public MeshShape Shape { get; }

    static Mesh MakeCube()
    {
        var m = new Mesh("Cube", MeshShape.Cube);
        // (normal, u, v) with u x v = normal, so each quad winds counter-clockwise seen from outside
        (Vector3 n, Vector3 u, Vector3 v)[] faces =
        [
            (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
        ];
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        // Faces share no corners, since each needs its own normal: 6 quads give 24 vertices and 36
        // indices.
        foreach (var (n, u, v) in faces)
            AddQuad(n * 0.5f, n, u * 0.5f, v * 0.5f, verts, normals, uv, idx);
        Fill(m, verts, normals, uv, idx);
        return m;
    }

    static Mesh MakePlane()
    {
        var m = new Mesh("Plane", MeshShape.Plane);
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        AddQuad(Vector3.Zero, Vector3.UnitY, Vector3.UnitZ * 0.5f, Vector3.UnitX * 0.5f, verts, normals, uv, idx);
        Fill(m, verts, normals, uv, idx);
        return m;
    }

    static Mesh MakeSphere()
    {
        const int slices = 24, stacks = 12;
        var m = new Mesh("Sphere", MeshShape.Sphere);
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        for (int i = 0; i <= stacks; i++)
        {
            float polar = MathF.PI * i / stacks;
            // Runs to slices inclusive, so the seam's position is stored twice, with u 0 and u 1;
            // otherwise the last slice would run the texture backwards.
            for (int j = 0; j <= slices; j++)
            {
                float around = 2 * MathF.PI * j / slices;
                var n = new Vector3(MathF.Sin(polar) * MathF.Cos(around), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(around));
                verts.Add(n * 0.5f);
                normals.Add(n);
                uv.Add(new Vector2((float)j / slices, 1 - (float)i / stacks));
            }
        }
        for (int i = 0; i < stacks; i++)
            for (int j = 0; j < slices; j++)
            {
                // Each ring holds 25 vertices, so b lies directly below a: i = 1, j = 2 gives a =
                // 27, b = 52.
                int a = i * (slices + 1) + j, b = a + slices + 1;
                // counter-clockwise seen from outside
                idx.AddRange([a, a + 1, b, a + 1, b + 1, b]);
            }
        Fill(m, verts, normals, uv, idx);
        return m;
    }

    /// <summary>
    /// Needs u x v along n, with u and v as half edges from the centre c; swapping them would flip
    /// the winding.
    /// </summary>
    static void AddQuad(Vector3 c, Vector3 n, Vector3 u, Vector3 v, List<Vector3> verts, List<Vector3> normals, List<Vector2> uv, List<int> idx)
    {
        // Indices start at the vertices already in the list, so a second quad uses 4 to 7.
        int b = verts.Count;
        verts.AddRange([c - u - v, c + u - v, c + u + v, c - u + v]);
        normals.AddRange([n, n, n, n]);
        uv.AddRange([new(0, 1), new(1, 1), new(1, 0), new(0, 0)]);
        idx.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
    }

    static void Fill(Mesh m, List<Vector3> verts, List<Vector3> normals, List<Vector2> uv, List<int> idx)
    {
        // Vertices must be set before SetTriangles, which throws on an index outside them, and
        // before the bounds are computed.
        m.mVertices = [.. verts];
        m.mNormals = [.. normals];
        m.mUV = [.. uv];
        m.SetTriangles([.. idx]);
        m.RecalculateBounds();
    }
}
