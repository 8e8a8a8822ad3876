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
/// sampled in cells of <see cref="kCellSize"/>; walkable cells on one face are merged into rectangles.
/// </summary>
public static class LevelBake
{
    public const string kWalkablePrefix = "Walkable";
    public const string kObstaclePrefix = "Obstacle";
    public const float kCellSize = 0.25f;
    public const float kAgentRadius = 0.5f;
    public const float kMaxSlope = 45f;
    public const float kHeightInterval = 0.5f;

    /// <summary>Most cells a bake samples; a scene spread wider than this is refused rather than eating memory.</summary>
    public const long kMaxCells = 4_000_000;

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
        int nx = (int)MathF.Ceiling((maxX - minX) / kCellSize - 1e-4f), nz = (int)MathF.Ceiling((maxZ - minZ) / kCellSize - 1e-4f);
        if (!float.IsFinite(maxX - minX) || !float.IsFinite(maxZ - minZ) || (long)nx * nz > kMaxCells)
        {
            warnings.Add($"{scene.Path}: walkable geometry spans {maxX - minX} x {maxZ - minZ}, too wide to bake; the scene gets no navigation data");
            return new LevelBakeResult();
        }
        var ground = new Ground(walk, minX, maxX, minZ, maxZ);
        var keys = new PlaneKey?[nx, nz];
        var planes = new Dictionary<PlaneKey, (Vector3 n, float d)>();
        for (int ix = 0; ix < nx; ix++)
        {
            for (int iz = 0; iz < nz; iz++)
            {
                float x = minX + (ix + 0.5f) * kCellSize, z = minZ + (iz + 0.5f) * kCellSize;
                if (!ground.Highest(x, z, out var tri, out _) || Blocked(block, x, z))
                    continue;
                var n = Up(tri);
                float d = Vector3.Dot(n, tri.A);
                var key = new PlaneKey(R(n.X), R(n.Y), R(n.Z), R(d));
                planes.TryAdd(key, (n, d));
                keys[ix, iz] = key;
            }
        }
        var verts = new List<Vector3>();
        var tris = new List<int>();
        Merge(keys, nx, nz, (ix0, iz0, ix1, iz1, key) =>
        {
            var (n, d) = planes[key];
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
        SampleHeights(ground, minX, maxX, minZ, maxZ, result);
        return result;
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

    /// <summary>The walkable faces in buckets of the ground plane, so a point looks only at the faces over it.</summary>
    sealed class Ground
    {
        const float kBucket = 2f;
        const int kMaxBuckets = 512;
        readonly List<Tri>[,] mBuckets;
        readonly float mMinX, mMinZ, mSize;

        public Ground(List<Tri> walk, float minX, float maxX, float minZ, float maxZ)
        {
            mMinX = minX;
            mMinZ = minZ;
            mSize = MathF.Max(kBucket, MathF.Max(maxX - minX, maxZ - minZ) / kMaxBuckets);
            int bx = Index(maxX, minX) + 1, bz = Index(maxZ, minZ) + 1;
            mBuckets = new List<Tri>[bx, bz];
            foreach (var t in walk)
                for (int i = Index(t.MinX, minX); i <= Index(t.MaxX, minX); i++)
                    for (int k = Index(t.MinZ, minZ); k <= Index(t.MaxZ, minZ); k++)
                        (mBuckets[i, k] ??= []).Add(t);
        }

        int Index(float v, float min) => Math.Clamp((int)MathF.Floor((v - min) / mSize), 0, kMaxBuckets + 1);

        /// <summary>The highest walkable face above or below the ground-plane point (the first of equal ones in scene order).</summary>
        public bool Highest(float x, float z, out Tri best, out float height)
        {
            best = default;
            height = float.NegativeInfinity;
            int i = Index(x, mMinX), k = Index(z, mMinZ);
            if (i >= mBuckets.GetLength(0) || k >= mBuckets.GetLength(1) || mBuckets[i, k] is not { } faces)
                return false;
            foreach (var t in faces)
            {
                if (x < t.MinX || x > t.MaxX || z < t.MinZ || z > t.MaxZ || !Inside(t, x, z, out float h))
                    continue;
                if (h > height)
                {
                    height = h;
                    best = t;
                }
            }
            return height > float.NegativeInfinity;
        }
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

    /// <summary>Whether the point lies within the agent radius of an obstacle's footprint.</summary>
    static bool Blocked(List<Tri> block, float x, float z)
    {
        foreach (var t in block)
        {
            if (x < t.MinX - kAgentRadius || x > t.MaxX + kAgentRadius || z < t.MinZ - kAgentRadius || z > t.MaxZ + kAgentRadius)
                continue;
            if (Area2(t) > 1e-8f && Inside(t, x, z, out _))
                return true;
            if (SegDist(t.A, t.B, x, z) <= kAgentRadius || SegDist(t.B, t.C, x, z) <= kAgentRadius || SegDist(t.C, t.A, x, z) <= kAgentRadius)
                return true;
        }
        return false;
    }

    static float SegDist(Vector3 a, Vector3 b, float x, float z)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        float len2 = dx * dx + dz * dz;
        float t = len2 < 1e-12f ? 0 : Math.Clamp(((x - a.X) * dx + (z - a.Z) * dz) / len2, 0, 1);
        float px = a.X + dx * t - x, pz = a.Z + dz * t - z;
        return MathF.Sqrt(px * px + pz * pz);
    }

    /// <summary>Greedy rectangles over equal keys: runs along x, then grown along z while the whole run matches.</summary>
    static void Merge(PlaneKey?[,] keys, int nx, int nz, Action<int, int, int, int, PlaneKey> emit)
    {
        var used = new bool[nx, nz];
        for (int iz = 0; iz < nz; iz++)
        {
            for (int ix = 0; ix < nx; ix++)
            {
                if (used[ix, iz] || keys[ix, iz] is not { } key)
                    continue;
                int x1 = ix + 1;
                while (x1 < nx && !used[x1, iz] && keys[x1, iz] == key)
                    x1++;
                int z1 = iz + 1;
                while (z1 < nz && RowMatches(keys, used, ix, x1, z1, key))
                    z1++;
                for (int a = ix; a < x1; a++)
                    for (int b = iz; b < z1; b++)
                        used[a, b] = true;
                emit(ix, iz, x1, z1, key);
            }
        }
    }

    static bool RowMatches(PlaneKey?[,] keys, bool[,] used, int x0, int x1, int z, PlaneKey key)
    {
        for (int x = x0; x < x1; x++)
            if (used[x, z] || keys[x, z] != key)
                return false;
        return true;
    }

    static void SampleHeights(Ground ground, float minX, float maxX, float minZ, float maxZ, LevelBakeResult result)
    {
        float x0 = MathF.Floor(minX / kHeightInterval) * kHeightInterval, z0 = MathF.Floor(minZ / kHeightInterval) * kHeightInterval;
        int nx = (int)MathF.Ceiling((maxX - x0) / kHeightInterval - 1e-4f), nz = (int)MathF.Ceiling((maxZ - z0) / kHeightInterval - 1e-4f);
        float lo = float.PositiveInfinity, hi = float.NegativeInfinity;
        for (int ix = 0; ix <= nx; ix++)
        {
            for (int iz = 0; iz <= nz; iz++)
            {
                float x = x0 + ix * kHeightInterval, z = z0 + iz * kHeightInterval;
                if (!ground.Highest(x, z, out _, out float h))
                    continue;
                result.HeightPoints.Add(new Vector3(x, h, z));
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
