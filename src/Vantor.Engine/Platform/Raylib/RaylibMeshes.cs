using System.Numerics;
using System.Runtime.CompilerServices;
using Vantor.Engine.Core;
using Raylib_cs;
using Mesh = Vantor.Engine.Rendering.Mesh;

namespace Vantor.Engine.Platform.Raylib;

/// <summary>A mesh's GL buffers: positions, texture coordinates, normals and the index list of all its sub-meshes.</summary>
sealed class GpuMesh
{
    public uint Vao, Positions, UV, Normals, Indices;
    public int VertexCount, IndexCount, Version;
    public bool Dynamic;
}

/// <summary>
/// Uploads meshes once (dynamic buffers for dynamic meshes, rewritten when their version changes) and frees the
/// buffers of meshes that were destroyed or collected. GL indices are 16-bit here, so a mesh of more than 65,535
/// vertices is refused with one error line.
/// </summary>
sealed class RaylibMeshes : IDisposable
{
    const int kFloat = 0x1406; // GL_FLOAT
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
            mAll.RemoveAll(e => e.gpu == gpu);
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
        var gpu = new GpuMesh { VertexCount = n, IndexCount = mesh.Indices.Length, Version = mesh.Version, Dynamic = mesh.IsDynamic };
        var uv = mesh.UV.Length == n ? mesh.UV : new Vector2[n];
        var normals = mesh.Normals.Length == n ? mesh.Normals : Mesh.SmoothNormals(mesh.Vertices, mesh.Indices);
        var indices = new ushort[mesh.Indices.Length];
        for (int i = 0; i < indices.Length; i++)
            indices[i] = (ushort)mesh.Indices[i];
        gpu.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(gpu.Vao);
        fixed (Vector3* p = mesh.Vertices)
            gpu.Positions = Rlgl.LoadVertexBuffer(p, n * sizeof(Vector3), gpu.Dynamic);
        Rlgl.SetVertexAttribute(0, 3, kFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(0);
        fixed (Vector2* p = uv)
            gpu.UV = Rlgl.LoadVertexBuffer(p, n * sizeof(Vector2), false);
        Rlgl.SetVertexAttribute(1, 2, kFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(1);
        fixed (Vector3* p = normals)
            gpu.Normals = Rlgl.LoadVertexBuffer(p, n * sizeof(Vector3), gpu.Dynamic);
        Rlgl.SetVertexAttribute(2, 3, kFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(2);
        fixed (ushort* p = indices)
            gpu.Indices = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        return gpu;
    }

    static unsafe void Refresh(GpuMesh gpu, Mesh mesh)
    {
        int n = gpu.VertexCount;
        fixed (Vector3* p = mesh.Vertices)
            Rlgl.UpdateVertexBuffer(gpu.Positions, p, n * sizeof(Vector3), 0);
        if (mesh.Normals.Length == n)
            fixed (Vector3* p = mesh.Normals)
                Rlgl.UpdateVertexBuffer(gpu.Normals, p, n * sizeof(Vector3), 0);
        gpu.Version = mesh.Version;
    }

    static void Free(GpuMesh gpu)
    {
        Rlgl.UnloadVertexBuffer(gpu.Positions);
        Rlgl.UnloadVertexBuffer(gpu.UV);
        Rlgl.UnloadVertexBuffer(gpu.Normals);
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
