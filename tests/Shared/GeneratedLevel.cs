using System.Globalization;
using System.Numerics;
using System.Text;
using Vantor.Engine.Bundles;
using Vantor.Engine.Rendering;

namespace Vantor.TestSupport;

/// <summary>
/// A walking level made up for tests and benchmarks: a flat square of ground <c>size</c> across, centred on the
/// origin, with box obstacles of 0.5 to 3 on a side, turned any way, strewn over it from a seed.
/// </summary>
public static class GeneratedLevel
{
    public static SceneAsset Scene(float size, int obstacles, int seed)
    {
        var c = CultureInfo.InvariantCulture;
        var rng = new Random(seed);
        var sb = new StringBuilder();
        sb.Append("object WalkableGround\n  component Transform\n    scale = [").Append(size.ToString(c)).Append(", 1, ").Append(size.ToString(c))
            .Append("]\n  component MeshRenderer\n    mesh = \"Plane\"\n");
        for (int i = 0; i < obstacles; i++)
        {
            float x = (rng.NextSingle() - 0.5f) * size, z = (rng.NextSingle() - 0.5f) * size;
            float sx = 0.5f + rng.NextSingle() * 2.5f, sz = 0.5f + rng.NextSingle() * 2.5f, yaw = rng.NextSingle() * 180;
            sb.Append(CultureInfo.InvariantCulture, $"object Obstacle{i}\n  component Transform\n    position = [{x}, 1, {z}]\n    rotation = [0, {yaw}, 0]\n")
                .Append(CultureInfo.InvariantCulture, $"    scale = [{sx}, 2, {sz}]\n  component MeshRenderer\n    mesh = \"Cube\"\n");
        }
        var scene = new SceneAsset { Path = $"levels/generated_{size}_{obstacles}.vscene" };
        scene.Roots.AddRange(TemplateText.Parse(sb.ToString(), scene.Path));
        return scene;
    }

    /// <summary>The level's navigation data as the bake makes it.</summary>
    public static NavMeshData NavMesh(float size, int obstacles, int seed) =>
        LevelBake.Bake(Scene(size, obstacles, seed), null, []).NavMesh ?? throw new InvalidOperationException("the generated level baked no navigation data");

    /// <summary>A scene source of one walkable plane 499 across with 1,500 obstacles on it: more cells than a bake takes.</summary>
    public static string WidePlane()
    {
        var sb = new StringBuilder("object WalkableGround\n  component Transform\n    scale = [499, 1, 499]\n  component MeshRenderer\n    mesh = \"Plane\"\n");
        var rng = new Random(1);
        for (int i = 0; i < 1500; i++)
            sb.Append(CultureInfo.InvariantCulture, $"object Obstacle{i}\n  component Transform\n    position = [{rng.Next(-240, 240)}, 1, {rng.Next(-240, 240)}]\n  component MeshRenderer\n    mesh = \"Cube\"\n");
        return sb.ToString();
    }

    /// <summary>A scene source of 800 walkable planes 100 across stacked on one another: more faces over a cell than a bake takes.</summary>
    public static string StackedPlanes()
    {
        var sb = new StringBuilder();
        for (int i = 0; i < 800; i++)
            sb.Append(CultureInfo.InvariantCulture, $"object WalkableFloor{i}\n  component Transform\n    position = [0, {i * 0.05f}, 0]\n    scale = [100, 1, 100]\n  component MeshRenderer\n    mesh = \"Plane\"\n");
        return sb.ToString();
    }

    /// <summary>
    /// A rolling height field of side × side squares, two triangles each (362 gives 262,088 triangles), its heights
    /// roughened by up to 0.2 from <paramref name="bumps"/> when given.
    /// </summary>
    public static Mesh Field(int side, Random? bumps = null)
    {
        int n = side + 1;
        var v = new Vector3[n * n];
        for (int i = 0; i < n; i++)
            for (int k = 0; k < n; k++)
                v[i * n + k] = new Vector3(i, 3 * MathF.Sin(i * 0.07f) * MathF.Cos(k * 0.05f) + (bumps != null ? bumps.NextSingle() * 0.2f : 0), k);
        var idx = new int[side * side * 6];
        int at = 0;
        for (int i = 0; i < side; i++)
            for (int k = 0; k < side; k++)
            {
                int a = i * n + k, b = a + n;
                idx[at++] = a; idx[at++] = b; idx[at++] = b + 1;
                idx[at++] = a; idx[at++] = b + 1; idx[at++] = a + 1;
            }
        var m = new Mesh("field") { Vertices = v };
        m.SetTriangles(idx);
        return m;
    }
}
