/*
 * Builds flat navigation meshes from rectangles, and source resources that have only a path, for
 * use by tests.
 */
using System.Numerics;
using Vantor.Engine.Bundles;

namespace Vantor.Tests.scene.motion;

/// <summary>Flat navigation data made of axis-aligned rectangles (two triangles each).</summary>
internal static class NavData
{
    public static NavMeshData Rects(string name, params (float x0, float z0, float x1, float z1)[] rects)
    {
        var v = new List<Vector3>();
        var t = new List<int>();
        foreach (var (x0, z0, x1, z1) in rects)
        {
            // Index of this rectangle's first corner: 0, then 4, and so on. Rectangles share no
            // vertices even where they touch.
            int b = v.Count;
            v.AddRange([new(x0, 0, z0), new(x1, 0, z0), new(x1, 0, z1), new(x0, 0, z1)]);
            // Both triangles use the diagonal from b to b + 2 and wind the same way.
            t.AddRange([b, b + 2, b + 1, b, b + 3, b + 2]);
        }
        return new NavMeshData { Name = name, Vertices = [.. v], Triangles = [.. t], Areas = new int[t.Count / 3] };
    }

    public static USourceResource Res(string path) => new(path, path, static _ => null);
}
