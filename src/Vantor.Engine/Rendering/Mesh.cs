using System.Numerics;
using Vantor.Engine.Core;

namespace Vantor.Engine.Rendering;

/// <summary>Kinds of mesh: the two built-in shapes, or vertex data of its own.</summary>
public enum MeshShape
{
    /// <summary>Unit cube centred on the origin.</summary>
    Cube,

    /// <summary>Unit square in the x-z plane, facing +y, centred on the origin.</summary>
    Plane,

    /// <summary>Vertex data set by its maker.</summary>
    Custom,

    /// <summary>Sphere of diameter 1 centred on the origin.</summary>
    Sphere,
}

/// <summary>One sub-mesh: a range of the mesh's triangle index list, drawn with one material.</summary>
public readonly record struct SubMesh(int IndexStart, int IndexCount);

/// <summary>Up to four bones a vertex follows, with their weights (unused slots have weight 0).</summary>
public record struct BoneWeight(int Index0, float Weight0, int Index1 = 0, float Weight1 = 0, int Index2 = 0, float Weight2 = 0,
    int Index3 = 0, float Weight3 = 0);

/// <summary>
/// Triangle geometry: positions, normals, texture coordinates, up to four bone weights per vertex with the
/// bind poses they refer to, and sub-meshes as ranges of one index list. The backends upload a mesh once
/// and again after <see cref="MarkChanged"/>; a dynamic mesh keeps buffers that can be rewritten each frame.
/// </summary>
public sealed partial class Mesh : EngineObject
{
    Vector3[] mVertices = [];
    Vector3[] mNormals = [];
    Vector2[] mUV = [];
    Color32[] mColors = [];
    Vector2[] mUV2 = [];
    BoneWeight[] mBoneWeights = [];
    Matrix4x4[] mBindPoses = [];
    int[] mIndices = [];
    readonly List<SubMesh> mSubMeshes = [];

    public Mesh(string name = "Mesh") : base(name) => Shape = MeshShape.Custom;

    /// <summary>Positions of the vertices; assigning sets the vertex count.</summary>
    public Vector3[] Vertices
    {
        get => mVertices;
        set
        {
            mVertices = value ?? [];
            PositionVersion++;
            Version++;
        }
    }

    /// <summary>One normal per vertex, or none.</summary>
    public Vector3[] Normals
    {
        get => mNormals;
        set
        {
            mNormals = value ?? [];
            NormalVersion++;
            Version++;
        }
    }

    /// <summary>One texture coordinate per vertex, or none.</summary>
    public Vector2[] UV
    {
        get => mUV;
        set
        {
            mUV = value ?? [];
            UVVersion++;
            Version++;
        }
    }

    /// <summary>One colour per vertex, or none (shaders that read vertex colours then see white).</summary>
    public Color32[] Colors
    {
        get => mColors;
        set
        {
            mColors = value ?? [];
            ColorVersion++;
            Version++;
        }
    }

    /// <summary>Second texture coordinates (the lightmap's), one per vertex, or none: then the first set stands in.</summary>
    public Vector2[] UV2
    {
        get => mUV2;
        set
        {
            mUV2 = value ?? [];
            UVVersion++;
            Version++;
        }
    }

    /// <summary>One entry per vertex for a skinned mesh, or none.</summary>
    public BoneWeight[] BoneWeights
    {
        get => mBoneWeights;
        set => mBoneWeights = value ?? [];
    }

    /// <summary>Per bone: the inverse of the bone's world matrix when the mesh was bound (mesh space to bone space).</summary>
    public Matrix4x4[] BindPoses
    {
        get => mBindPoses;
        set => mBindPoses = value ?? [];
    }

    public int VertexCount => mVertices.Length;

    public int SubMeshCount => mSubMeshes.Count;

    /// <summary>The whole triangle index list, every sub-mesh in turn.</summary>
    public int[] Indices => mIndices;

    public IReadOnlyList<SubMesh> SubMeshes => mSubMeshes;

    public Bounds Bounds { get; set; }

    /// <summary>Kept in buffers that are rewritten often (skinned output).</summary>
    public bool IsDynamic { get; set; }

    /// <summary>Grows on every change of the vertex data, so backends know when to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>Grows with each assignment of that channel (positions, normals, coordinates, colours, indices), so a backend rewrites only what changed.</summary>
    public int PositionVersion { get; private set; }

    public int NormalVersion { get; private set; }

    public int UVVersion { get; private set; }

    public int ColorVersion { get; private set; }

    public int IndexVersion { get; private set; }

    /// <summary>Tells the backends the vertex data changed (every channel).</summary>
    public void MarkChanged()
    {
        PositionVersion++;
        NormalVersion++;
        UVVersion++;
        ColorVersion++;
        IndexVersion++;
        Version++;
    }

    /// <summary>The positions and normals were rewritten in place (skinning).</summary>
    internal void MarkVerticesChanged()
    {
        PositionVersion++;
        NormalVersion++;
        Version++;
    }

    /// <summary>Empties the mesh: no vertices, channels, indices or sub-meshes.</summary>
    public void Clear()
    {
        mVertices = [];
        mNormals = [];
        mUV = [];
        mColors = [];
        mBoneWeights = [];
        mIndices = [];
        mSubMeshes.Clear();
        Bounds = default;
        MarkChanged();
    }

    /// <summary>Replaces the index list with one sub-mesh per given list (each of whole triangles).</summary>
    /// <exception cref="ArgumentException">an index outside the vertices, or a list that is not whole triangles.</exception>
    public void SetSubMeshes(IReadOnlyList<int[]> lists)
    {
        int total = 0;
        foreach (var l in lists)
        {
            if (l.Length % 3 != 0)
                throw new ArgumentException("mesh " + Name + ": a sub-mesh index list is not whole triangles");
            foreach (int i in l)
                if ((uint)i >= (uint)mVertices.Length)
                    throw new ArgumentException("mesh " + Name + ": index " + i + " outside " + mVertices.Length + " vertices");
            total += l.Length;
        }
        var all = new int[total];
        mSubMeshes.Clear();
        int at = 0;
        foreach (var l in lists)
        {
            l.CopyTo(all, at);
            mSubMeshes.Add(new SubMesh(at, l.Length));
            at += l.Length;
        }
        mIndices = all;
        IndexVersion++;
        Version++;
    }

    /// <summary>One sub-mesh of all the given triangles.</summary>
    public void SetTriangles(int[] indices) => SetSubMeshes([indices]);

    /// <summary>The indices of one sub-mesh, as a new array; empty for an index out of range.</summary>
    public int[] GetTriangles(int subMesh) =>
        subMesh >= 0 && subMesh < mSubMeshes.Count ? mIndices.AsSpan(mSubMeshes[subMesh].IndexStart, mSubMeshes[subMesh].IndexCount).ToArray() : [];

    /// <summary>Bounds of the vertices (empty at the origin when there are none).</summary>
    public void RecalculateBounds()
    {
        if (mVertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        Vector3 min = mVertices[0], max = mVertices[0];
        foreach (var v in mVertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = new Bounds((min + max) * 0.5f, max - min);
    }

    /// <summary>Sets each normal to the normalised sum of the faces around its vertex.</summary>
    public void RecalculateNormals() => Normals = SmoothNormals(mVertices, mIndices);

    /// <summary>Per vertex, the normalised sum of the (area-weighted) normals of the triangles using it.</summary>
    public static Vector3[] SmoothNormals(Vector3[] vertices, int[] indices)
    {
        var n = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            if ((uint)a >= (uint)n.Length || (uint)b >= (uint)n.Length || (uint)c >= (uint)n.Length)
                continue;
            var f = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += f;
            n[b] += f;
            n[c] += f;
        }
        for (int i = 0; i < n.Length; i++)
        {
            float len = n[i].Length();
            n[i] = len > 1e-12f ? n[i] / len : Vector3.UnitY;
        }
        return n;
    }

    /// <summary>A copy with arrays of its own (same vertex data, sub-meshes and bone data).</summary>
    public Mesh Clone(string? name = null)
    {
        var m = new Mesh(name ?? Name)
        {
            mVertices = (Vector3[])mVertices.Clone(),
            mNormals = (Vector3[])mNormals.Clone(),
            mUV = (Vector2[])mUV.Clone(),
            mColors = (Color32[])mColors.Clone(),
            mUV2 = (Vector2[])mUV2.Clone(),
            mBoneWeights = (BoneWeight[])mBoneWeights.Clone(),
            mBindPoses = (Matrix4x4[])mBindPoses.Clone(),
            mIndices = (int[])mIndices.Clone(),
            Bounds = Bounds,
        };
        m.mSubMeshes.AddRange(mSubMeshes);
        return m;
    }

    /// <summary>Destroys the mesh; backends free its buffers at the end of their frame.</summary>
    public void Destroy()
    {
        if (Shape != MeshShape.Custom)
        {
            EngineLog.Error("the built-in mesh " + Name + " cannot be destroyed");
            return;
        }
        MarkDestroyed();
    }
}
