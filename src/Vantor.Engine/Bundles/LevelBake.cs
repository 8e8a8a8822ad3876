using System.Globalization;
using System.Numerics;
using System.Text;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using static Vantor.Engine.Scene.TemplateValues;

namespace Vantor.Engine.Bundles;

/// <summary>What baking a scene gave: its navigation data (null without walkable geometry) and its height-map points.</summary>
public sealed class LevelBakeResult
{
    public NavMeshData? NavMesh { get; init; }

    /// <summary>Ground points (x, height, z) every <see cref="LevelBake.kHeightInterval"/>, only where there is ground.</summary>
    public List<Vector3> HeightPoints { get; } = [];

    public float MinX, MaxX, MinZ, MaxZ, MinY, MaxY;

    /// <summary>The height map in the grid file format the scene data reads.</summary>
    public string HeightMapXml()
    {
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append("<grid>\n  <desc>\n");
        void Tag(string name, float v) => sb.Append("    <").Append(name).Append('>').Append(v.ToString("R", c)).Append("</").Append(name).Append(">\n");
        Tag("interval", LevelBake.kHeightInterval);
        Tag("stepX", LevelBake.kHeightInterval);
        Tag("stepZ", LevelBake.kHeightInterval);
        Tag("mMinX", MinX);
        Tag("mMaxX", MaxX);
        Tag("mMinY", MinY);
        Tag("mMaxY", MaxY);
        Tag("mMinZ", MinZ);
        Tag("mMaxZ", MaxZ);
        sb.Append("  </desc>\n  <grids>\n");
        foreach (var p in HeightPoints)
            sb.Append("    <p>(").Append(p.X.ToString("R", c)).Append(',').Append(p.Y.ToString("R", c)).Append(',').Append(p.Z.ToString("R", c)).Append(")</p>\n");
        sb.Append("  </grids>\n</grid>\n");
        return sb.ToString();
    }
}

/// <summary>
/// Bakes a scene's walkable geometry into navigation data and height-map points (docs/formats/navmesh.md):
/// terrains and objects named "Walkable…" give the faces walked on (slope at most <see cref="kMaxSlope"/>), objects named
/// "Obstacle…" cut out their ground-plane footprint grown by <see cref="kAgentRadius"/>. The ground plane is
/// sampled in cells of <see cref="kCellSize"/>; walkable cells on one face are merged into rectangles. Each face and
/// obstacle triangle visits only the cells under its ground-plane box, so the work grows with the area and the
/// geometry, and both are bounded (<see cref="kMaxTriangles"/>, <see cref="kMaxCells"/>,
/// <see cref="kMaxTrianglesPerCell"/>): a scene beyond a bound is refused with a warning naming it.
/// </summary>
public static class LevelBake
{
    public const string kWalkablePrefix = "Walkable";
    public const string kObstaclePrefix = "Obstacle";
    public const float kCellSize = 0.25f;
    public const float kAgentRadius = 0.5f;
    public const float kMaxSlope = 45f;
    public const float kHeightInterval = 0.5f;

    /// <summary>Most walkable and obstacle triangles a scene may hold in all.</summary>
    public const int kMaxTriangles = 2_000_000;

    /// <summary>Most cells a bake samples (a square of about 433 m); a scene spread wider is refused rather than eating memory.</summary>
    public const long kMaxCells = 3_000_000;

    /// <summary>
    /// Most walkable faces, and most obstacle triangles, whose ground-plane boxes (an obstacle's grown by the agent
    /// radius) may cover one cell: faces heaped on one place make work without making ground.
    /// </summary>
    public const int kMaxTrianglesPerCell = 256;

    readonly record struct Tri(Vector3 A, Vector3 B, Vector3 C)
    {
        public float MinX => MathF.Min(A.X, MathF.Min(B.X, C.X));
        public float MaxX => MathF.Max(A.X, MathF.Max(B.X, C.X));
        public float MinZ => MathF.Min(A.Z, MathF.Min(B.Z, C.Z));
        public float MaxZ => MathF.Max(A.Z, MathF.Max(B.Z, C.Z));
    }

    // A face's plane n·p = d with n.y > 0, rounded so the triangles of one flat face share a key.
    readonly record struct PlaneKey(int Nx, int Ny, int Nz, int D);

    /// <summary>Bakes the scene; <paramref name="warnings"/> gets why a scene has no navigation data.</summary>
    public static LevelBakeResult Bake(SceneAsset scene, Func<string, AssetObject?>? resolve, List<string> warnings)
    {
        resolve ??= static _ => null;
        long total = 0;
        foreach (var root in scene.Roots)
            total += Count(root, resolve);
        if (total > kMaxTriangles)
        {
            warnings.Add($"{scene.Path}: {total} walkable and obstacle triangles, more than the bake's limit of {kMaxTriangles}; the scene gets no navigation data");
            return new LevelBakeResult();
        }
        var walk = new List<Tri>();
        var block = new List<Tri>();
        foreach (var root in scene.Roots)
            Collect(root, Matrix4x4.Identity, walk, block, resolve);
        float cos = MathF.Cos(kMaxSlope * MathF.PI / 180f);
        walk.RemoveAll(t => Up(t).Y < cos - 1e-5f || Area2(t) < 1e-8f);
        if (walk.Count == 0)
        {
            warnings.Add($"{scene.Path}: no walkable geometry (objects named {kWalkablePrefix}...); the scene gets no navigation data");
            return new LevelBakeResult();
        }
        float minX = walk.Min(t => t.MinX), maxX = walk.Max(t => t.MaxX), minZ = walk.Min(t => t.MinZ), maxZ = walk.Max(t => t.MaxZ);
        if (!float.IsFinite(maxX - minX) || !float.IsFinite(maxZ - minZ)
            || (long)MathF.Ceiling((maxX - minX) / kCellSize - 1e-4f) * (long)MathF.Ceiling((maxZ - minZ) / kCellSize - 1e-4f) > kMaxCells)
        {
            warnings.Add($"{scene.Path}: walkable geometry spans {maxX - minX} x {maxZ - minZ}, more than the bake's limit of {kMaxCells} cells of {kCellSize}; the scene gets no navigation data");
            return new LevelBakeResult();
        }
        int nx = (int)MathF.Ceiling((maxX - minX) / kCellSize - 1e-4f), nz = (int)MathF.Ceiling((maxZ - minZ) / kCellSize - 1e-4f);
        var cells = new Lattice(minX, minZ, 0.5f, kCellSize, nx, nz);
        foreach (var (faces, grow, what) in (ReadOnlySpan<(List<Tri>, float, string)>)[(walk, 0f, "walkable faces"), (block, kAgentRadius, "obstacle triangles")])
        {
            int most = cells.MostCovered(faces, grow);
            if (most <= kMaxTrianglesPerCell)
                continue;
            warnings.Add($"{scene.Path}: a cell lies under {most} {what}, more than the bake's limit of {kMaxTrianglesPerCell} per cell; the scene gets no navigation data");
            return new LevelBakeResult();
        }
        cells.Ground(walk, out var top, out _);
        var blocked = Blocked(cells, block, top);
        // each cell's face plane, numbered in cell order (x outer, z inner) as the first cell on it found it
        var plane = new int[nx * nz];
        var planeIds = new Dictionary<PlaneKey, int>();
        var planes = new List<(Vector3 n, float d)>();
        for (int ix = 0; ix < nx; ix++)
        {
            for (int iz = 0; iz < nz; iz++)
            {
                int c = ix * nz + iz;
                plane[c] = -1;
                if (top[c] < 0 || blocked[c])
                    continue;
                var n = Up(walk[top[c]]);
                float d = Vector3.Dot(n, walk[top[c]].A);
                var key = new PlaneKey(R(n.X), R(n.Y), R(n.Z), R(d));
                if (!planeIds.TryGetValue(key, out int id))
                {
                    planeIds[key] = id = planes.Count;
                    planes.Add((n, d));
                }
                plane[c] = id;
            }
        }
        var verts = new List<Vector3>();
        var tris = new List<int>();
        Merge(plane, nx, nz, (ix0, iz0, ix1, iz1, id) =>
        {
            var (n, d) = planes[id];
            float x0 = minX + ix0 * kCellSize, x1 = minX + ix1 * kCellSize, z0 = minZ + iz0 * kCellSize, z1 = minZ + iz1 * kCellSize;
            Vector3 P(float x, float z) => new(x, (d - n.X * x - n.Z * z) / n.Y, z);
            int b = verts.Count;
            verts.AddRange([P(x0, z0), P(x1, z0), P(x1, z1), P(x0, z1)]);
            tris.AddRange([b, b + 2, b + 1, b, b + 3, b + 2]);
        });
        string name = Path.GetFileNameWithoutExtension(scene.Path) + "_navmesh";
        var result = new LevelBakeResult
        {
            NavMesh = tris.Count == 0 ? null : new NavMeshData { Name = name, Vertices = [.. verts], Triangles = [.. tris], Areas = new int[tris.Count / 3] },
        };
        if (result.NavMesh == null)
            warnings.Add($"{scene.Path}: obstacles cover all walkable geometry; the scene gets no navigation data");
        SampleHeights(walk, minX, maxX, minZ, maxZ, result);
        return result;
    }

    // The triangles Collect would gather, without gathering them.
    static long Count(TemplateNode node, Func<string, AssetObject?> resolve)
    {
        bool terrain = node.Components.Exists(static c => c.Type == "Terrain");
        long n = (terrain || node.Name.StartsWith(kWalkablePrefix, StringComparison.Ordinal) || node.Name.StartsWith(kObstaclePrefix, StringComparison.Ordinal))
            && MeshOf(node, resolve) is var (_, indices) ? indices.Length / 3 : 0;
        foreach (var child in node.Children)
            n += Count(child, resolve);
        return n;
    }

    static int R(float v) => (int)MathF.Round(v * 1000f);

    static void Collect(TemplateNode node, Matrix4x4 parent, List<Tri> walk, List<Tri> block, Func<string, AssetObject?> resolve)
    {
        var world = Local(node) * parent;
        // a terrain is ground whatever its name
        bool terrain = node.Components.Exists(static c => c.Type == "Terrain");
        List<Tri>? into = terrain || node.Name.StartsWith(kWalkablePrefix, StringComparison.Ordinal) ? walk
            : node.Name.StartsWith(kObstaclePrefix, StringComparison.Ordinal) ? block : null;
        if (into != null && MeshOf(node, resolve) is var (positions, indices))
        {
            for (int i = 0; i + 2 < indices.Length; i += 3)
            {
                if ((uint)indices[i] >= (uint)positions.Length || (uint)indices[i + 1] >= (uint)positions.Length || (uint)indices[i + 2] >= (uint)positions.Length)
                    continue;
                into.Add(new Tri(Vector3.Transform(positions[indices[i]], world), Vector3.Transform(positions[indices[i + 1]], world),
                    Vector3.Transform(positions[indices[i + 2]], world)));
            }
        }
        foreach (var child in node.Children)
            Collect(child, world, walk, block, resolve);
    }

    static Matrix4x4 Local(TemplateNode node)
    {
        var t = node.Components.Find(c => c.Type == "Transform")?.Properties;
        if (t == null)
            return Matrix4x4.Identity;
        var pos = Vec3(t["position"]) ?? Vector3.Zero;
        var scale = Vec3(t["scale"]) ?? Vector3.One;
        var rot = t["rotation"] is { Kind: DataKind.List, Items.Count: 4 } q && Floats(q) is { } f
            ? Quaternion.Normalize(new Quaternion(f[0], f[1], f[2], f[3]))
            : Vec3(t["rotation"]) is { } e ? Rotations.FromEuler(e) : Quaternion.Identity;
        return Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(pos);
    }

    static (Vector3[], int[])? MeshOf(TemplateNode node, Func<string, AssetObject?> resolve)
    {
        if (node.Components.Find(static c => c.Type == "Terrain")?.Properties is { } t)
            return t["mesh"] is { Kind: DataKind.AssetRef } tm && resolve(tm.Text!) is MeshData terrain ? (terrain.Positions, terrain.Indices) : null;
        var r = node.Components.Find(c => c.Type == "MeshRenderer")?.Properties;
        if (r == null)
            return null;
        var m = r["mesh"];
        if (m is { Kind: DataKind.AssetRef } && resolve(m.Text!) is MeshData data)
            return (data.Positions, data.Indices);
        var mesh = Text(m) == "Plane" ? Mesh.Plane : Mesh.Cube;
        return (mesh.Vertices, mesh.Indices);
    }

    static Vector3 Up(Tri t)
    {
        var n = Vector3.Cross(t.B - t.A, t.C - t.A);
        float len = n.Length();
        if (len < 1e-12f)
            return Vector3.Zero;
        n /= len;
        return n.Y < 0 ? -n : n;
    }

    static float Area2(Tri t) => MathF.Abs((t.B.X - t.A.X) * (t.C.Z - t.A.Z) - (t.B.Z - t.A.Z) * (t.C.X - t.A.X));

    /// <summary>
    /// Points of the ground plane in rows: point (ix, iz) at (x0 + (ix + offset) × step, z0 + (iz + offset) × step),
    /// stored x outer, z inner. A triangle meets only the points under its ground-plane box.
    /// </summary>
    readonly struct Lattice(float x0, float z0, float offset, float step, int nx, int nz)
    {
        public readonly int Nx = nx, Nz = nz;

        public float X(int ix) => x0 + (ix + offset) * step;

        public float Z(int iz) => z0 + (iz + offset) * step;

        // the points whose coordinate may lie in [lo, hi] (one more each side against rounding; the callers test exactly)
        public void Range(float lo, float hi, float origin, int count, out int first, out int last)
        {
            first = (int)Math.Clamp(MathF.Floor((lo - origin) / step - offset) - 1, 0, count);
            last = (int)Math.Clamp(MathF.Ceiling((hi - origin) / step - offset) + 1, -1, count - 1);
        }

        public void Box(Tri t, float grow, out int ix0, out int ix1, out int iz0, out int iz1)
        {
            Range(t.MinX - grow, t.MaxX + grow, x0, Nx, out ix0, out ix1);
            Range(t.MinZ - grow, t.MaxZ + grow, z0, Nz, out iz0, out iz1);
        }

        /// <summary>The most triangles whose boxes (grown) cover one point, counted by running sums over the box corners.</summary>
        public int MostCovered(List<Tri> tris, float grow)
        {
            if (tris.Count == 0)
                return 0;
            var sum = new int[(Nx + 1) * (Nz + 1)];
            foreach (var t in tris)
            {
                Box(t, grow, out int ix0, out int ix1, out int iz0, out int iz1);
                if (ix0 > ix1 || iz0 > iz1)
                    continue;
                sum[ix0 * (Nz + 1) + iz0]++;
                sum[(ix1 + 1) * (Nz + 1) + iz0]--;
                sum[ix0 * (Nz + 1) + iz1 + 1]--;
                sum[(ix1 + 1) * (Nz + 1) + iz1 + 1]++;
            }
            int most = 0;
            for (int ix = 0; ix <= Nx; ix++)
            {
                for (int iz = 0; iz <= Nz; iz++)
                {
                    int at = ix * (Nz + 1) + iz;
                    if (ix > 0)
                        sum[at] += sum[at - (Nz + 1)];
                    if (iz > 0)
                        sum[at] += sum[at - 1];
                    if (ix > 0 && iz > 0)
                        sum[at] -= sum[at - (Nz + 1) - 1];
                    most = Math.Max(most, sum[at]);
                }
            }
            return most;
        }

        /// <summary>Per point the highest walkable face above or below it (the first of equal ones in scene order), -1 where none is.</summary>
        public void Ground(List<Tri> walk, out int[] top, out float[] height)
        {
            top = new int[Nx * Nz];
            height = new float[Nx * Nz];
            Array.Fill(top, -1);
            Array.Fill(height, float.NegativeInfinity);
            for (int f = 0; f < walk.Count; f++)
            {
                var t = walk[f];
                Box(t, 0, out int ix0, out int ix1, out int iz0, out int iz1);
                for (int ix = ix0; ix <= ix1; ix++)
                {
                    float x = X(ix);
                    if (x < t.MinX || x > t.MaxX)
                        continue;
                    for (int iz = iz0; iz <= iz1; iz++)
                    {
                        float z = Z(iz);
                        if (z < t.MinZ || z > t.MaxZ || !Inside(t, x, z, out float h))
                            continue;
                        int c = ix * Nz + iz;
                        if (h > height[c])
                        {
                            height[c] = h;
                            top[c] = f;
                        }
                    }
                }
            }
        }
    }

    /// <summary>Per cell with ground, whether its centre lies within the agent radius of an obstacle's footprint.</summary>
    static bool[] Blocked(in Lattice cells, List<Tri> block, int[] top)
    {
        var blocked = new bool[cells.Nx * cells.Nz];
        foreach (var t in block)
        {
            bool flat = Area2(t) > 1e-8f;
            cells.Box(t, kAgentRadius, out int ix0, out int ix1, out int iz0, out int iz1);
            for (int ix = ix0; ix <= ix1; ix++)
            {
                float x = cells.X(ix);
                if (x < t.MinX - kAgentRadius || x > t.MaxX + kAgentRadius)
                    continue;
                for (int iz = iz0; iz <= iz1; iz++)
                {
                    int c = ix * cells.Nz + iz;
                    if (blocked[c] || top[c] < 0)
                        continue;
                    float z = cells.Z(iz);
                    if (z < t.MinZ - kAgentRadius || z > t.MaxZ + kAgentRadius)
                        continue;
                    if ((flat && Inside(t, x, z, out _)) || SegDist(t.A, t.B, x, z) <= kAgentRadius || SegDist(t.B, t.C, x, z) <= kAgentRadius
                        || SegDist(t.C, t.A, x, z) <= kAgentRadius)
                        blocked[c] = true;
                }
            }
        }
        return blocked;
    }

    static bool Inside(Tri t, float x, float z, out float h)
    {
        h = 0;
        float d = (t.B.X - t.A.X) * (t.C.Z - t.A.Z) - (t.B.Z - t.A.Z) * (t.C.X - t.A.X);
        if (MathF.Abs(d) < 1e-12f)
            return false;
        float w1 = ((x - t.A.X) * (t.C.Z - t.A.Z) - (z - t.A.Z) * (t.C.X - t.A.X)) / d;
        float w2 = ((t.B.X - t.A.X) * (z - t.A.Z) - (t.B.Z - t.A.Z) * (x - t.A.X)) / d;
        float w0 = 1 - w1 - w2;
        const float e = -1e-5f;
        if (w0 < e || w1 < e || w2 < e)
            return false;
        h = w0 * t.A.Y + w1 * t.B.Y + w2 * t.C.Y;
        return true;
    }

    static float SegDist(Vector3 a, Vector3 b, float x, float z)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        float len2 = dx * dx + dz * dz;
        float t = len2 < 1e-12f ? 0 : Math.Clamp(((x - a.X) * dx + (z - a.Z) * dz) / len2, 0, 1);
        float px = a.X + dx * t - x, pz = a.Z + dz * t - z;
        return MathF.Sqrt(px * px + pz * pz);
    }

    /// <summary>Greedy rectangles over equal planes: runs along x, then grown along z while the whole run matches.</summary>
    static void Merge(int[] plane, int nx, int nz, Action<int, int, int, int, int> emit)
    {
        var used = new bool[nx * nz];
        for (int iz = 0; iz < nz; iz++)
        {
            for (int ix = 0; ix < nx; ix++)
            {
                int id = plane[ix * nz + iz];
                if (used[ix * nz + iz] || id < 0)
                    continue;
                int x1 = ix + 1;
                while (x1 < nx && !used[x1 * nz + iz] && plane[x1 * nz + iz] == id)
                    x1++;
                int z1 = iz + 1;
                while (z1 < nz && RowMatches(plane, used, nz, ix, x1, z1, id))
                    z1++;
                for (int a = ix; a < x1; a++)
                    for (int b = iz; b < z1; b++)
                        used[a * nz + b] = true;
                emit(ix, iz, x1, z1, id);
            }
        }
    }

    static bool RowMatches(int[] plane, bool[] used, int nz, int x0, int x1, int z, int id)
    {
        for (int x = x0; x < x1; x++)
            if (used[x * nz + z] || plane[x * nz + z] != id)
                return false;
        return true;
    }

    static void SampleHeights(List<Tri> walk, float minX, float maxX, float minZ, float maxZ, LevelBakeResult result)
    {
        float x0 = MathF.Floor(minX / kHeightInterval) * kHeightInterval, z0 = MathF.Floor(minZ / kHeightInterval) * kHeightInterval;
        int nx = (int)MathF.Ceiling((maxX - x0) / kHeightInterval - 1e-4f), nz = (int)MathF.Ceiling((maxZ - z0) / kHeightInterval - 1e-4f);
        var points = new Lattice(x0, z0, 0, kHeightInterval, nx + 1, nz + 1);
        points.Ground(walk, out var top, out var height);
        float lo = float.PositiveInfinity, hi = float.NegativeInfinity;
        for (int ix = 0; ix <= nx; ix++)
        {
            for (int iz = 0; iz <= nz; iz++)
            {
                int c = ix * (nz + 1) + iz;
                if (top[c] < 0)
                    continue;
                float h = height[c];
                result.HeightPoints.Add(new Vector3(points.X(ix), h, points.Z(iz)));
                lo = MathF.Min(lo, h);
                hi = MathF.Max(hi, h);
            }
        }
        result.MinX = x0;
        result.MaxX = x0 + nx * kHeightInterval;
        result.MinZ = z0;
        result.MaxZ = z0 + nz * kHeightInterval;
        // heights count as valid strictly inside the bounds: keep every sampled one inside
        result.MinY = float.IsFinite(lo) ? lo - 1 : 0;
        result.MaxY = float.IsFinite(hi) ? hi + 1 : 0;
    }
}
