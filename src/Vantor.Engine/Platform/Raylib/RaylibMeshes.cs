using System.Numerics;
using System.Runtime.CompilerServices;
using Vantor.Engine.Core;
using Raylib_cs;
using Mesh = Vantor.Engine.Rendering.Mesh;

namespace Vantor.Engine.Platform.Raylib;

/// <summary>A mesh's GL buffers: positions, both sets of texture coordinates, normals, colours and the index list of all its sub-meshes.</summary>
sealed class GpuMesh
{
    public uint Vao, Positions, UV, UV2, Normals, Colors, Indices;
    public int VertexCount, IndexCount, Version;
    public int PositionVersion, NormalVersion, UVVersion, ColorVersion, IndexVersion;
    public bool Dynamic;

    /// <summary>The 16-bit index list of a dynamic mesh, kept so rewriting it allocates nothing.</summary>
    public ushort[] Scratch = [];
}

/// <summary>
/// Uploads meshes once (dynamic buffers for dynamic meshes: of the same size, only the channels that changed are
/// rewritten in place) and frees the
/// buffers of meshes that were destroyed or collected. GL indices are 16-bit here, so a mesh of more than 65,535
/// vertices is refused with one error line.
/// </summary>
sealed class RaylibMeshes : IDisposable
{
    const int kFloat = 0x1406; // GL_FLOAT
    const int kUnsignedByte = 0x1401; // GL_UNSIGNED_BYTE
    const int kColorAttribute = 3; // vertexColor in the programs Raylib links
    const int kMaxVertices = ushort.MaxValue;

    readonly ConditionalWeakTable<Mesh, GpuMesh> mByMesh = [];
    readonly List<(WeakReference<Mesh> mesh, GpuMesh gpu)> mAll = [];
    readonly HashSet<int> mRefused = [];

    /// <summary>The mesh's buffers, uploaded or refreshed as needed; null when it cannot be drawn.</summary>
    public GpuMesh? For(Mesh mesh)
    {
        if (mByMesh.TryGetValue(mesh, out var gpu))
        {
            if (gpu.Version == mesh.Version)
                return gpu;
            if (gpu.Dynamic && gpu.VertexCount == mesh.VertexCount && gpu.IndexCount == mesh.Indices.Length)
            {
                Refresh(gpu, mesh);
                return gpu;
            }
            Free(gpu);
            mByMesh.Remove(mesh);
            // a loop, not RemoveAll: its lambda would capture gpu and allocate on every call
            for (int i = mAll.Count - 1; i >= 0; i--)
                if (mAll[i].gpu == gpu)
                    mAll.RemoveAt(i);
        }
        if (mesh.VertexCount > kMaxVertices)
        {
            if (mRefused.Add(mesh.InstanceId))
                EngineLog.Error("mesh " + mesh.Name + " has " + mesh.VertexCount + " vertices; the window draws at most " + kMaxVertices);
            return null;
        }
        if (mesh.VertexCount == 0 || mesh.Indices.Length == 0)
            return null;
        gpu = Upload(mesh);
        mByMesh.Add(mesh, gpu);
        mAll.Add((new WeakReference<Mesh>(mesh), gpu));
        return gpu;
    }

    /// <summary>Frees the buffers of meshes that are gone; run once per frame on the GL thread.</summary>
    public void Sweep()
    {
        for (int i = mAll.Count - 1; i >= 0; i--)
        {
            var (weak, gpu) = mAll[i];
            if (weak.TryGetTarget(out var m) && !m.IsDestroyed)
                continue;
            if (m != null)
                mByMesh.Remove(m);
            Free(gpu);
            mAll.RemoveAt(i);
        }
    }

    static unsafe GpuMesh Upload(Mesh mesh)
    {
        int n = mesh.VertexCount;
        var gpu = new GpuMesh { VertexCount = n, IndexCount = mesh.Indices.Length, Dynamic = mesh.IsDynamic };
        TakeVersions(gpu, mesh);
        var uv = mesh.UV.Length == n ? mesh.UV : new Vector2[n];
        // without lightmap coordinates of its own a mesh is lightmapped by its first set
        var uv2 = mesh.UV2.Length == n ? mesh.UV2 : uv;
        var normals = mesh.Normals.Length == n ? mesh.Normals : Mesh.SmoothNormals(mesh.Vertices, mesh.Indices);
        var colours = mesh.Colors.Length == n ? mesh.Colors : White(n);
        var indices = ToShorts(mesh.Indices, null);
        if (gpu.Dynamic)
            gpu.Scratch = indices;
        gpu.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(gpu.Vao);
        fixed (Vector3* p = mesh.Vertices)
            gpu.Positions = Rlgl.LoadVertexBuffer(p, n * sizeof(Vector3), gpu.Dynamic);
        Rlgl.SetVertexAttribute(0, 3, kFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(0);
        fixed (Vector2* p = uv)
            gpu.UV = Rlgl.LoadVertexBuffer(p, n * sizeof(Vector2), gpu.Dynamic);
        Rlgl.SetVertexAttribute(1, 2, kFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(1);
        fixed (Vector3* p = normals)
            gpu.Normals = Rlgl.LoadVertexBuffer(p, n * sizeof(Vector3), gpu.Dynamic);
        Rlgl.SetVertexAttribute(2, 3, kFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(2);
        fixed (Color32* p = colours)
            gpu.Colors = Rlgl.LoadVertexBuffer(p, n * sizeof(Color32), gpu.Dynamic);
        Rlgl.SetVertexAttribute(kColorAttribute, 4, kUnsignedByte, true, 0, 0);
        Rlgl.EnableVertexAttribute(kColorAttribute);
        fixed (Vector2* p = uv2)
            gpu.UV2 = Rlgl.LoadVertexBuffer(p, n * sizeof(Vector2), gpu.Dynamic);
        // rlgl binds "vertexTexCoord2" to location 5
        Rlgl.SetVertexAttribute(5, 2, kFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(5);
        fixed (ushort* p = indices)
            gpu.Indices = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), gpu.Dynamic);
        Rlgl.DisableVertexArray();
        return gpu;
    }

    /// <summary>Rewrites in place the channels whose version moved; allocates nothing.</summary>
    static unsafe void Refresh(GpuMesh gpu, Mesh mesh)
    {
        int n = gpu.VertexCount;
        if (gpu.PositionVersion != mesh.PositionVersion)
            fixed (Vector3* p = mesh.Vertices)
                Rlgl.UpdateVertexBuffer(gpu.Positions, p, n * sizeof(Vector3), 0);
        if (gpu.NormalVersion != mesh.NormalVersion && mesh.Normals.Length == n)
            fixed (Vector3* p = mesh.Normals)
                Rlgl.UpdateVertexBuffer(gpu.Normals, p, n * sizeof(Vector3), 0);
        if (gpu.UVVersion != mesh.UVVersion && mesh.UV.Length == n)
            fixed (Vector2* p = mesh.UV)
                Rlgl.UpdateVertexBuffer(gpu.UV, p, n * sizeof(Vector2), 0);
        if (gpu.UVVersion != mesh.UVVersion && (mesh.UV2.Length == n ? mesh.UV2 : mesh.UV) is { } uv2 && uv2.Length == n)
            fixed (Vector2* p = uv2)
                Rlgl.UpdateVertexBuffer(gpu.UV2, p, n * sizeof(Vector2), 0);
        if (gpu.ColorVersion != mesh.ColorVersion && mesh.Colors.Length == n)
            fixed (Color32* p = mesh.Colors)
                Rlgl.UpdateVertexBuffer(gpu.Colors, p, n * sizeof(Color32), 0);
        if (gpu.IndexVersion != mesh.IndexVersion)
        {
            var shorts = gpu.Scratch = ToShorts(mesh.Indices, gpu.Scratch);
            // the element buffer binding belongs to the bound vertex array: bind ours first
            Rlgl.EnableVertexArray(gpu.Vao);
            fixed (ushort* p = shorts)
                Rlgl.UpdateVertexBufferElements(gpu.Indices, p, shorts.Length * sizeof(ushort), 0);
            Rlgl.DisableVertexArray();
        }
        TakeVersions(gpu, mesh);
    }

    static void TakeVersions(GpuMesh gpu, Mesh mesh)
    {
        gpu.Version = mesh.Version;
        gpu.PositionVersion = mesh.PositionVersion;
        gpu.NormalVersion = mesh.NormalVersion;
        gpu.UVVersion = mesh.UVVersion;
        gpu.ColorVersion = mesh.ColorVersion;
        gpu.IndexVersion = mesh.IndexVersion;
    }

    /// <summary>The index list as 16-bit indices, into <paramref name="into"/> when it has the length.</summary>
    static ushort[] ToShorts(int[] indices, ushort[]? into)
    {
        var shorts = into != null && into.Length == indices.Length ? into : new ushort[indices.Length];
        for (int i = 0; i < shorts.Length; i++)
            shorts[i] = (ushort)indices[i];
        return shorts;
    }

    static Color32[] White(int n)
    {
        var c = new Color32[n];
        Array.Fill(c, new Color32(255, 255, 255, 255));
        return c;
    }

    static void Free(GpuMesh gpu)
    {
        Rlgl.UnloadVertexBuffer(gpu.Positions);
        Rlgl.UnloadVertexBuffer(gpu.UV);
        Rlgl.UnloadVertexBuffer(gpu.UV2);
        Rlgl.UnloadVertexBuffer(gpu.Normals);
        Rlgl.UnloadVertexBuffer(gpu.Colors);
        Rlgl.UnloadVertexBuffer(gpu.Indices);
        Rlgl.UnloadVertexArray(gpu.Vao);
    }

    public void Dispose()
    {
        foreach (var (_, gpu) in mAll)
            Free(gpu);
        mAll.Clear();
        mByMesh.Clear();
    }
}
